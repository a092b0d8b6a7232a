using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using Color = TinyDiner.Engine.Color;
using Rect = TinyDiner.Engine.Rect;
using Transform = TinyDiner.Engine.Transform;

namespace TinyDiner.Desktop;

/// <summary>Draws every active canvas of the loaded scenes over the world, in sort order.</summary>
public static class UiRenderer
{
    private static readonly List<Canvas> canvases = new();
    private static readonly List<Canvas> scratch = new();
    private static readonly Comparison<Canvas> bySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    public static void Load() { }
    public static void Unload() { }

    public static void Draw(Runtime runtime)
    {
        canvases.Clear();
        Collect(runtime.Scenes.Persistent);
        Collect(runtime.Scenes.ActiveScene);
        canvases.Sort(bySortOrder);
        float h = runtime.Screen.Height;
        foreach (var canvas in canvases)
            DrawNode(canvas.Transform, canvas.Scale, h);
    }

    private static void Collect(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            scratch.Clear();
            root.GetComponentsInChildren(scratch);
            canvases.AddRange(scratch);
        }
    }

    private static void DrawNode(Transform node, float scale, float screenH)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null)
        {
            var r = rt.GetRect();
            var px = new Rectangle(r.X * scale, screenH - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);
            var img = obj.GetComponent<UIImage>();
            if (img != null && img.Enabled) DrawImage(img, px);
            var txt = obj.GetComponent<UIText>();
            if (txt != null && txt.Enabled && !string.IsNullOrEmpty(txt.Text)) DrawText(txt, px, scale);
        }
        for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), scale, screenH);
    }

    private static Raylib_cs.Color ToRay(Color c) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));

    private static void DrawImage(UIImage img, Rectangle px)
    {
        float f = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.FillMethod == FillMethod.Horizontal) px.Width *= f;
        else if (img.FillMethod == FillMethod.Vertical) { px.Y += px.Height * (1 - f); px.Height *= f; }
        if (px.Width <= 0 || px.Height <= 0) return;
        Raylib.DrawRectangleRec(px, ToRay(img.Color));
    }

    private static void DrawText(UIText txt, Rectangle px, float scale)
    {
        int size = Math.Max(8, (int)(txt.FontSize * scale));
        int w = Raylib.MeasureText(txt.Text, size);
        float x = px.X + (px.Width - w) / 2f, y = px.Y + (px.Height - size) / 2f;
        Raylib.DrawText(txt.Text, (int)x, (int)y, size, ToRay(txt.Color));
    }
}
