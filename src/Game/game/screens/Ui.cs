using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Small builders for UI trees laid out in the 750 × 1334 reference resolution.</summary>
public static class Ui
{
    public static readonly Vector2 Reference = new(750f, 1334f);

    public static SceneObject Canvas(string name, int sortOrder, Transform parent = null)
    {
        var go = new SceneObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        go.AddComponent<RectTransform>();
        return go;
    }

    public static RectTransform Rect(string name, Transform parent)
    {
        var go = new SceneObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>An image stretched over its parent.</summary>
    public static UIImage FullImage(string name, Transform parent, Color color)
    {
        var rt = Rect(name, parent).Stretch();
        var img = rt.SceneObject.AddComponent<UIImage>();
        img.Color = color;
        return img;
    }

    /// <summary>An image placed by one anchor point (also its pivot).</summary>
    public static UIImage Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = Rect(name, parent).Place(anchor, position, size);
        var img = rt.SceneObject.AddComponent<UIImage>();
        img.Color = color;
        return img;
    }

    public static UIText Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var rt = Rect(name, parent).Place(anchor, position, size);
        var t = rt.SceneObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    /// <summary>A horizontal progress bar: a backing plate with a fill image (returned) inside it.</summary>
    public static UIImage ProgressBar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color back, Color fill)
    {
        var plate = Image(name, parent, anchor, position, size, back);
        plate.CornerRadius = size.Y / 2f;
        var rt = Rect("Fill", plate.Transform).Stretch();
        rt.SizeDelta = new Vector2(-8f, -8f);
        var img = rt.SceneObject.AddComponent<UIImage>();
        img.Color = fill;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0f;
        img.CornerRadius = (size.Y - 8f) / 2f;
        return img;
    }
}
