using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// A scrolling list: <see cref="Content"/> (usually taller than this viewport) moves with pointer
/// drags and the mouse wheel, kept inside the viewport's bounds. The renderer clips the content
/// to the viewport. Presses on buttons inside still click unless the pointer moved past
/// <see cref="DragThreshold"/> first.
/// </summary>
public sealed class UIScrollList : Component
{
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;
    public float DragThreshold { get; set; } = 10f;
    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>Moves the content by <paramref name="delta"/> canvas units, clamped to the scroll range.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null) return;
        var viewport = GetComponent<RectTransform>();
        if (viewport == null) return;
        if (!Vertical) delta.Y = 0f;
        if (!Horizontal) delta.X = 0f;
        if (delta == Vector2.Zero) return;
        var before = Content.AnchoredPosition;
        var pos = before + delta;
        var view = viewport.GetRect();
        var content = Content.GetRect();
        // how far the content may travel from its current place
        var moved = pos - before;
        float x = content.X + moved.X, y = content.Y + moved.Y;
        if (Horizontal)
        {
            float minX = MathF.Min(view.X, view.XMax - content.Width), maxX = view.X;
            pos.X += Math.Clamp(x, minX, maxX) - x;
        }
        if (Vertical)
        {
            // the top of the content stays between the top of the view and the point where its bottom meets the view's bottom
            float top = y + content.Height;
            float clampedTop = Math.Clamp(top, view.YMax, MathF.Max(view.YMax, view.Y + content.Height));
            pos.Y += clampedTop - top;
        }
        Content.AnchoredPosition = pos;
        if (pos != before) onValueChanged.Invoke(pos);
    }

    /// <summary>0 at the top, 1 at the bottom of the scroll range (vertical lists).</summary>
    public float VerticalPosition
    {
        get
        {
            if (Content == null) return 0f;
            var view = GetComponent<RectTransform>()?.GetRect() ?? default;
            var content = Content.GetRect();
            float range = content.Height - view.Height;
            if (range <= 0f) return 0f;
            return Math.Clamp((content.YMax - view.YMax) / range, 0f, 1f);
        }
    }
}
