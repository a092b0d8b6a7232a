using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using RayColor = Raylib_cs.Color;
using Rect = TinyDiner.Engine.Rect;

namespace TinyDiner.Desktop;

/// <summary>
/// Arrows at the screen's edge towards what the game hints at (<see cref="EdgeHints"/>) when it
/// is out of sight: a badge with the hint's icon and a point towards the place. Nothing is
/// drawn for a place on screen, and no arrow under the HUD's buttons and rows.
/// </summary>
public sealed class EdgeArrows
{
    private static readonly RayColor SiteColour = new(255, 193, 7, 240);
    private static readonly RayColor TableColour = new(239, 108, 0, 240);
    private static readonly RayColor Rim = new(255, 255, 255, 255);

    // the HUD's pieces and the arrows placed so far this frame
    private readonly List<Rect> keepOff = new(EdgeHints.MaxHints + 32);

    public IconAtlas? Icons { get; set; }

    /// <summary>The UI's atlas: with it the arrows' discs, points and icons are drawn from its one texture, in one draw.</summary>
    internal UiAtlas? Atlas { get; set; }
    private bool overlay;

    /// <summary>When set, the arrows placed by <see cref="Draw"/> wait for <see cref="DrawWaiting"/> (to go with the UI's overlay).</summary>
    public bool Defer { get; set; }
    private readonly List<(Vector2 at, Vector2 dir, float r, EdgeHintKind kind)> placed = new(EdgeHints.MaxHints);

    /// <summary>Arrows drawn in the last frame (for tests and the benchmark).</summary>
    public int LastDrawn { get; private set; }

    public void Draw(Camera3D camera, int width, int height, float hudShare)
    {
        LastDrawn = 0;
        placed.Clear();
        var hints = EdgeHints.Current;
        if (hints == null || width <= 0 || height <= 0) return;
        float r = Math.Clamp(MathF.Min(width, height) * 0.045f, 14f, 30f);
        float edge = r * 1.8f, seen = r * 0.6f;
        // the part of the screen a place counts as seen in: below the HUD strip, off the edges
        var inner = new Rect(edge, height * hudShare + edge, width - 2f * edge, height * (1f - hudShare) - 2f * edge);
        if (inner.Width <= 0f || inner.Height <= 0f) return;
        var list = hints.Hints;
        keepOff.Clear();
        var covers = hints.Covers;
        for (int i = 0; i < covers.Count; i++) keepOff.Add(covers[i]);
        for (int i = 0; i < list.Count; i++)
        {
            var (position, kind) = list[i];
            var screen = Raylib.GetWorldToScreenEx(WorldRenderer.Mirror(position), camera, width, height);
            // seen when its centre is on screen below the HUD; the arrow itself keeps clear of the edge
            if (screen.X >= seen && screen.X <= width - seen && screen.Y >= height * hudShare + seen && screen.Y <= height - seen) continue;
            // on the edge towards the place, slid off the HUD's buttons and rows and the other arrows
            var at = EdgeHints.Place(inner, screen, r * 1.75f + 2f, keepOff);
            var dir = screen - at;
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector2.Normalize(dir);
            placed.Add((at, dir, r, kind));
            keepOff.Add(new Rect(at.X - r * 1.1f, at.Y - r * 1.1f, r * 2.2f, r * 2.2f));
            LastDrawn++;
        }
        if (!Defer) DrawWaiting();
    }

    /// <summary>Draws the arrows placed last, once: from the UI atlas when it is loaded (inside its overlay if one is begun).</summary>
    public void DrawWaiting()
    {
        if (placed.Count == 0) return;
        bool own = Atlas != null && Atlas.Loaded && !Atlas.Overlaying;
        if (own) Atlas!.BeginOverlay();
        overlay = Atlas != null && Atlas.Overlaying;
        for (int i = 0; i < placed.Count; i++) DrawOne(placed[i].at, placed[i].dir, placed[i].r, placed[i].kind);
        placed.Clear();
        if (own) Atlas!.EndOverlay();
        overlay = false;
    }

    // premultiplied over the atlas's overlay
    private RayColor Paint(RayColor c) => overlay ? UiAtlas.Premultiply(c) : c;

    private void DrawOne(Vector2 at, Vector2 dir, float r, EdgeHintKind kind)
    {
        var colour = kind == EdgeHintKind.BuildSite ? SiteColour : TableColour;
        var side = new Vector2(-dir.Y, dir.X);
        var tip = at + dir * (r * 1.75f);
        var b1 = at + dir * (r * 0.6f) + side * (r * 0.7f);
        var b2 = at + dir * (r * 0.6f) - side * (r * 0.7f);
        // Raylib wants the corners counter-clockwise on screen
        if (Cross(b1 - tip, b2 - tip) > 0f) (b1, b2) = (b2, b1);
        colour = Paint(colour);
        RoundShapes.Circle(at + new Vector2(0f, r * 0.12f), r * 1.08f, Paint(new RayColor(0, 0, 0, 60)));
        Raylib.DrawTriangle(tip, b1, b2, colour);
        RoundShapes.Circle(at, r * 1.08f, Rim);
        RoundShapes.Circle(at, r, colour);
        string icon = kind == EdgeHintKind.BuildSite ? "icon_MONEY" : "icon_TABLE";
        var to = new Rectangle(at.X - r * 0.85f, at.Y - r * 0.85f, r * 1.7f, r * 1.7f);
        if (overlay && Atlas!.TryIcon(Icons, icon, out var place))
            Atlas.Draw(place.X + 1, place.Y + 1, IconAtlas.Size, IconAtlas.Size, to, RayColor.White);
        else if (Icons != null && Icons.TryGet(icon, out var texture))
            IconAtlas.Draw(texture, to, new RayColor(255, 255, 255, 255));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
