/*
 * Each frame, Draw walks the persistent scene and then the active one, gathers the enabled labels
 * into one reused list, sorts them by Order and paints them one by one as 2D text and shapes.
 * Lower orders are painted first, so higher ones end up on top. Positions go through the same
 * mirroring as the 3D renderer, so the camera passed in must be the one that drew the world.
 */
using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using RayColor = Raylib_cs.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// Draws the world's labels (order bubbles, prices, tips, progress fills) after the 3D pass, at
/// their projected positions, so they always face the camera. Sizes follow the camera's zoom.
/// </summary>
public sealed class WorldLabels
{
    private readonly List<WorldLabel> labels = new(128);
    /// <summary>
    /// Keeps each icon name's readable text, since DrawOne asks for it every frame and building it
    /// splits and joins strings.
    /// </summary>
    private readonly Dictionary<string, string> iconTexts = new();
    private static readonly OrderComparer ByOrder = new();

    private sealed class OrderComparer : IComparer<WorldLabel>
    {
        public int Compare(WorldLabel a, WorldLabel b) => a.Order.CompareTo(b.Order);
    }

    /// <summary>
    /// Labels gathered by the last Draw, including those that project off the screen.
    /// </summary>
    public int LastCount => labels.Count;

    public void Draw(Runtime runtime, Camera3D camera, CameraView view, int screenHeight)
    {
        labels.Clear();
        Walk(runtime.Scenes.Persistent);
        Walk(runtime.Scenes.ActiveScene);
        if (labels.Count == 0) return;
        labels.Sort(ByOrder);
        // Pixels per world unit. The orthographic size is half the view's height: 720 pixels at
        // size 5 give 72. Other cameras count as 20 units high, whatever the label's distance.
        float ppu = view.Orthographic ? screenHeight / (2f * MathF.Max(0.01f, view.OrthographicSize)) : screenHeight / 20f;
        for (int i = 0; i < labels.Count; i++) DrawOne(labels[i], camera, ppu);
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject obj)
    {
        // An inactive object ends the descent, so its whole subtree is skipped.
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is WorldLabel label && label.IsActiveAndEnabled) labels.Add(label);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }

    private void DrawOne(WorldLabel label, Camera3D camera, float ppu)
    {
        var t = label.Transform;
        var p = Raylib.GetWorldToScreen(WorldRenderer.Mirror(t.Position + label.Offset), camera);
        float worldHeight = label.Height * MathF.Abs(t.LossyScale.X) * label.Scale;
        // A label 0.3 units high at 72 pixels per unit gives 21; the clamp keeps text legible when
        // zoomed out and bounded when zoomed in.
        int size = Math.Clamp((int)(worldHeight * ppu), 9, 160);
        string text = label.Text ?? "";
        if (text.Length == 0 && !string.IsNullOrEmpty(label.Icon) && label.Fill < 0f) text = IconText(label.Icon);
        // False when the text already spells out the icon, so the disc appears only beside other
        // text or a fill.
        bool icon = !string.IsNullOrEmpty(label.Icon) && text != IconText(label.Icon);
        int textWidth = text.Length > 0 ? Raylib.MeasureText(text, size) : 0;
        float iconWidth = icon ? size * 1.1f : 0f;
        // A negative Fill means no progress; a straight bar is at least three text heights wide,
        // even without text.
        float barWidth = label.Fill >= 0f && !label.RadialFill ? MathF.Max(textWidth + iconWidth, size * 3f) : 0f;
        float width = MathF.Max(textWidth + iconWidth, barWidth);
        float pad = size * 0.3f;
        float height = size * 1.25f;

        if (label.RadialFill && label.Fill >= 0f)
        {
            float r = size * 0.9f;
            Raylib.DrawCircleV(p, r, new RayColor(0, 0, 0, 110));
            // Starts at the top and runs clockwise: a fill of 0.25 ends at the right.
            Raylib.DrawRing(p, r * 0.6f, r, -90f, -90f + 360f * Math.Clamp(label.Fill, 0f, 1f), 32, WorldRenderer.ToRaylib(label.FillColor));
            if (textWidth == 0) return;
        }

        var box = new Rectangle(p.X - width / 2f - pad, p.Y - height / 2f, width + pad * 2f, height);
        if (label.Background.A > 0f) Raylib.DrawRectangleRounded(box, 0.5f, 6, WorldRenderer.ToRaylib(label.Background));
        if (barWidth > 0f)
        {
            // Half a pad stays free at either end, so a full bar remains inside the box.
            var bar = new Rectangle(box.X + pad * 0.5f, box.Y + height * 0.2f, (box.Width - pad) * Math.Clamp(label.Fill, 0f, 1f), height * 0.6f);
            Raylib.DrawRectangleRounded(bar, 0.5f, 6, WorldRenderer.ToRaylib(label.FillColor));
        }
        float x = p.X - width / 2f;
        if (icon)
        {
            Raylib.DrawCircleV(new Vector2(x + size * 0.45f, p.Y), size * 0.45f, WorldRenderer.ToRaylib(label.IconColor));
            Raylib.DrawCircleLinesV(new Vector2(x + size * 0.45f, p.Y), size * 0.45f, new RayColor(60, 40, 30, 200));
            x += iconWidth;
        }
        if (textWidth > 0) Raylib.DrawText(text, (int)x, (int)(p.Y - size / 2f), size, WorldRenderer.ToRaylib(label.TextColor));
    }

    /// <summary>"icon_HOT_DOG" → "Hot Dog": a readable stand-in for an icon picture.</summary>
    private string IconText(string icon)
    {
        if (iconTexts.TryGetValue(icon, out var s)) return s;
        var raw = icon.StartsWith("icon_", StringComparison.Ordinal) ? icon.Substring(5) : icon;
        var words = raw.Split('_', StringSplitOptions.RemoveEmptyEntries);
        // Words of up to three letters keep their case: "icon_ICED_TEA" becomes "Iced TEA".
        for (int i = 0; i < words.Length; i++)
            words[i] = words[i].Length <= 3 ? words[i] : char.ToUpperInvariant(words[i][0]) + words[i].Substring(1).ToLowerInvariant();
        s = string.Join(" ", words);
        iconTexts[icon] = s;
        return s;
    }
}
