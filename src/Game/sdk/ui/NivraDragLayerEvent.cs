using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// Drag handle of a draggable mini window: pressing brings the window to the front, dragging
/// moves it with the pointer, kept inside <see cref="rectScreen"/> less the margins.
/// Positions are in UI units (the layer manager's pointer point).
/// </summary>
public sealed class NivraDragLayerEvent : Component
{
    public UIPointerEvents trigger;
    /// <summary>x = bottom margin, y = top margin.</summary>
    public Vector2 paddingTB;
    /// <summary>x = left margin, y = right margin.</summary>
    public Vector2 paddingLR;
    public RectTransform rectScreen;
    public bool allowLocalSort;
    public bool allowGlobalSort;
    public CanvasGroup canvasGroup;
    public Vector2 maxPos, minPos;
    public Vector3 offset;
    public bool isStop;

    private Action<PointerEventData> onDrag, onPotentialDrag;

    protected override void Start()
    {
        if (trigger != null)
        {
            trigger.onDrag.AddListener(onDrag ??= OnDrag);
            trigger.onInitializePotentialDrag.AddListener(onPotentialDrag ??= OnInitializePotentialDrag);
        }
        var size = rectScreen != null ? rectScreen.Size : Vector2.Zero;
        float w = size.X, h = size.Y;
        minPos = new Vector2(paddingLR.X - w / 2f, paddingTB.X - h / 2f);
        maxPos = new Vector2(w / 2f - paddingLR.Y, h / 2f - paddingTB.Y);
    }

    protected override void OnDestroy()
    {
        if (trigger == null) return;
        if (onDrag != null) trigger.onDrag.RemoveListener(onDrag);
        if (onPotentialDrag != null) trigger.onInitializePotentialDrag.RemoveListener(onPotentialDrag);
    }

    public void OnInitializePotentialDrag(PointerEventData data)
    {
        if (allowLocalSort) Transform.SetAsLastSibling();
        var manager = NivraLayerController.Instance;
        if (allowGlobalSort) manager?.FocusMiniGame(this);
        var mouse = manager != null ? manager.GetMousePoint() : new Vector3(data?.CanvasPosition ?? Vector2.Zero, 0f);
        offset = Transform.LocalPosition - mouse;
        offset.Z = 0f;
    }

    public void OnDrag(PointerEventData data)
    {
        if (isStop) return;
        var manager = NivraLayerController.Instance;
        var mouse = manager != null ? manager.GetMousePoint() : new Vector3(data?.CanvasPosition ?? Vector2.Zero, 0f);
        MoveTo(mouse + offset);
    }

    /// <summary>Places the window at a UI point, clamped to the movement bounds.</summary>
    public void MoveTo(Vector3 point)
    {
        float x = Math.Clamp(point.X, minPos.X, MathF.Max(minPos.X, maxPos.X));
        float y = Math.Clamp(point.Y, minPos.Y, MathF.Max(minPos.Y, maxPos.Y));
        Transform.LocalPosition = new Vector3(x, y, 0f);
    }
}
