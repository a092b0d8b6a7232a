#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.Support;

/// <summary>
/// Turns a press, a drag and a release on its object into one gesture: a swipe left or right
/// (<see cref="HandAction.Back"/> / <see cref="HandAction.Next"/>), up or down, or a click
/// (a release without a swipe, soon enough after the press). One gesture per press.
/// </summary>
public sealed class NivraHandAction : Component
{
    public enum HandAction { Up = 0, Down = 1, Next = 2, Back = 3, Click = 4 }

    public float maxRange = 60f;
    public float maxTimeClick = 0.3f;
    public bool allowNextBack = true;
    public bool allowUpDown;
    public HandAction handAction;
    public event Action? OnHandActionCallback;
    public Vector3 posDown;
    /// <summary>When the press began, in unscaled seconds of the frame loop.</summary>
    public double timeDown;
    public bool isCallback;

    private readonly Action<PointerEventData> down, drag, up;

    public NivraHandAction()
    {
        down = e => PointerDown(e.CanvasPosition);
        drag = e => Drag(e.CanvasPosition);
        up = e => PointerUp();
    }

    protected override void Awake()
    {
        var events = GetComponent<UIPointerEvents>() ?? SceneObject.AddComponent<UIPointerEvents>();
        events.onPointerDown.AddListener(down);
        events.onDrag.AddListener(drag);
        events.onPointerUp.AddListener(up);
    }

    /// <summary>A press at a point of the UI plane (canvas units, +y up).</summary>
    public void PointerDown(Vector2 at)
    {
        posDown = new Vector3(at, 0f);
        timeDown = Runtime.Time.UnscaledTime;
        isCallback = false;
    }

    public void Drag(Vector2 at)
    {
        if (isCallback) return;
        float dx = at.X - posDown.X, dy = at.Y - posDown.Y;
        if (allowNextBack && MathF.Abs(dx) > maxRange) Report(dx < 0f ? HandAction.Back : HandAction.Next);
        else if (allowUpDown && MathF.Abs(dy) > maxRange) Report(dy < 0f ? HandAction.Down : HandAction.Up);
    }

    public void PointerUp()
    {
        if (!isCallback && Runtime.Time.UnscaledTime - timeDown < maxTimeClick) Report(HandAction.Click);
        isCallback = true;
    }

    private void Report(HandAction action)
    {
        handAction = action;
        isCallback = true;
        OnHandActionCallback?.Invoke();
    }
}
