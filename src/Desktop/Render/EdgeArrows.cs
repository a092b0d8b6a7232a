using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using RayColor = Raylib_cs.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// Arrows at the screen's edge towards what the game hints at (<see cref="EdgeHints"/>) when it
/// is out of sight: a badge with the hint's icon and a point towards the place. Nothing is
/// drawn for a place on screen.
/// </summary>
public sealed class EdgeArrows
{
    private static readonly RayColor SiteColour = new(255, 193, 7, 240);
    private static readonly RayColor TableColour = new(239, 108, 0, 240);
    private static readonly RayColor Rim = new(255, 255, 255, 255);

    public IconAtlas? Icons { get; set; }

    /// <summary>Arrows drawn in the last frame (for tests and the benchmark).</summary>
    public int LastDrawn { get; private set; }

    public void Draw(Camera3D camera, int width, int height, float hudShare)
    {
        LastDrawn = 0;
        var hints = EdgeHints.Current;
        if (hints == null || width <= 0 || height <= 0) return;
        float r = Math.Clamp(MathF.Min(width, height) * 0.045f, 14f, 30f);
        float edge = r * 1.8f, seen = r * 0.6f;
        // the part of the screen a place counts as seen in: below the HUD strip, off the edges
        var inner = new Rectangle(edge, height * hudShare + edge, width - 2f * edge, height * (1f - hudShare) - 2f * edge);
        if (inner.Width <= 0f || inner.Height <= 0f) return;
        var centre = new Vector2(inner.X + inner.Width / 2f, inner.Y + inner.Height / 2f);
        var list = hints.Hints;
        for (int i = 0; i < list.Count; i++)
        {
            var (position, kind) = list[i];
            var screen = Raylib.GetWorldToScreenEx(WorldRenderer.Mirror(position), camera, width, height);
            // seen when its centre is on screen below the HUD; the arrow itself keeps clear of the edge
            if (screen.X >= seen && screen.X <= width - seen && screen.Y >= height * hudShare + seen && screen.Y <= height - seen) continue;
            var dir = screen - centre;
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector2.Normalize(dir);
            // where the way from the centre leaves the inner rectangle
            float tx = dir.X != 0f ? (inner.Width / 2f) / MathF.Abs(dir.X) : float.MaxValue;
            float ty = dir.Y != 0f ? (inner.Height / 2f) / MathF.Abs(dir.Y) : float.MaxValue;
            var at = centre + dir * MathF.Min(tx, ty);
            DrawOne(at, dir, r, kind);
            LastDrawn++;
        }
    }

    private void DrawOne(Vector2 at, Vector2 dir, float r, EdgeHintKind kind)
    {
        var colour = kind == EdgeHintKind.BuildSite ? SiteColour : TableColour;
        var side = new Vector2(-dir.Y, dir.X);
        var tip = at + dir * (r * 1.75f);
        var b1 = at + dir * (r * 0.6f) + side * (r * 0.7f);
        var b2 = at + dir * (r * 0.6f) - side * (r * 0.7f);
        // Raylib wants the corners counter-clockwise on screen
        if (Cross(b1 - tip, b2 - tip) > 0f) (b1, b2) = (b2, b1);
        Raylib.DrawCircleV(at + new Vector2(0f, r * 0.12f), r * 1.08f, new RayColor(0, 0, 0, 60));
        Raylib.DrawTriangle(tip, b1, b2, colour);
        Raylib.DrawCircleV(at, r * 1.08f, Rim);
        Raylib.DrawCircleV(at, r, colour);
        string icon = kind == EdgeHintKind.BuildSite ? "icon_MONEY" : "icon_TABLE";
        if (Icons != null && Icons.TryGet(icon, out var texture))
            IconAtlas.Draw(texture, new Rectangle(at.X - r * 0.85f, at.Y - r * 0.85f, r * 1.7f, r * 1.7f), new RayColor(255, 255, 255, 255));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
