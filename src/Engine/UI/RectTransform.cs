using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>Axis-aligned rectangle in canvas units, origin bottom-left, +Y up.</summary>
public readonly struct Rect
{
    public readonly float X, Y, Width, Height;
    public Rect(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#})";
}

/// <summary>
/// Placement of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), a position of the pivot relative to the anchors and a size delta.
/// Local scale and rotation of the object's transform scale and spin the element about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Stretches to fill the parent, inset by nothing.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }

    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = anchor; AnchoredPosition = position; SizeDelta = size;
        return this;
    }

    /// <summary>The parent element's rectangle, or the canvas rectangle at the top.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>
    /// Rectangle in canvas units, ignoring scale and rotation. The transform's local x and y
    /// shift the element on top of its anchored placement (move tweens use it).
    /// </summary>
    public Rect GetRect()
    {
        // a canvas is the root of its own tree, nested or not
        var canvas = GetComponent<Canvas>();
        if (canvas != null) return canvas.CanvasRect;
        var p = ParentRect;
        if (p != null) return ComputeRect(p.GetRect());
        return ComputeRect(new Rect(0, 0, SizeDelta.X, SizeDelta.Y));
    }

    /// <summary>This element's rectangle inside a parent rectangle (canvas units, unscaled).</summary>
    public Rect ComputeRect(Rect parent)
    {
        float minX = parent.X + parent.Width * AnchorMin.X, maxX = parent.X + parent.Width * AnchorMax.X;
        float minY = parent.Y + parent.Height * AnchorMin.Y, maxY = parent.Y + parent.Height * AnchorMax.Y;
        float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
        var lp = Transform.LocalPosition;
        float px = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X + lp.X;
        float py = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y + lp.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The pivot point of a rectangle computed for this element.</summary>
    public Vector2 PivotPoint(Rect r) => new(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);

    public Vector2 Size { get { var r = GetRect(); return new Vector2(r.Width, r.Height); } }
}

public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>Root of a UI tree, drawn over the world in sort order (higher on top).</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public float PlaneDistance { get; set; } = 100f;
    /// <summary>Overlay, or in front of <see cref="WorldCamera"/> at <see cref="PlaneDistance"/>; both draw over the world in sort order.</summary>
    public CanvasRenderMode RenderMode { get; set; }
    public CameraView? WorldCamera { get; set; }
    /// <summary>Size of the canvas in canvas units, from the scaler (the reference size when there is none).</summary>
    public Rect CanvasRect
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            float s = scaler?.ScaleFactor(Runtime.Screen) ?? 1f;
            return new Rect(0, 0, Runtime.Screen.Width / s, Runtime.Screen.Height / s);
        }
    }

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float Scale => GetComponent<CanvasScaler>()?.ScaleFactor(Runtime.Screen) ?? 1f;

    internal override void Attached() => Runtime.Views.Canvases.Attached();
    internal override void Detached() => Runtime.Views.Canvases.Detached();
    protected internal override void OnEnable() => Runtime.Views.Canvases.Add(this);
    protected internal override void OnDisable() => Runtime.Views.Canvases.Remove(this);
}

/// <summary>Scales a canvas from a reference resolution, matching width (0) or height (1) or between.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(750f, 1334f);
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactor(ScreenInfo screen)
    {
        float lw = MathF.Log2(screen.Width / ReferenceResolution.X);
        float lh = MathF.Log2(screen.Height / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight) * screen.UiScale;
    }
}
