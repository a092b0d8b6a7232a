using System.Numerics;
using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>
/// Rounded rectangles, circles and ellipses as a few textured quads instead of fans of thin
/// triangles: a software renderer pays for every triangle it sets up, and a label's plate drawn
/// the window library's way takes about seventy. One texture holds a smooth white disc; its
/// centre is white, so it is the shapes' texture too, and plain rectangles, triangles and rings
/// stay in the same draw. A rounded rectangle's corner radius is what the window library's
/// <c>DrawRectangleRounded</c> gives for the same roundness. Before <see cref="Load"/> (or after
/// <see cref="Unload"/>) the window library draws them itself.
/// </summary>
public static class RoundShapes
{
    /// <summary>Side of the disc's texture, in texels.</summary>
    public const int Side = 64;
    private static Texture2D disc;
    private static int users;
    // the texture the shapes are drawn from and the disc's place in it (texture coordinates)
    private static uint source;
    private static float u0, v0, du = 1f, dv = 1f;

    public static bool Loaded => users > 0;

    /// <summary>Makes the disc (once for every caller; each <see cref="Load"/> wants an <see cref="Unload"/>).</summary>
    public static unsafe void Load()
    {
        if (users++ > 0) return;
        var image = Raylib.GenImageColor(Side, Side, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
                pixels[y * Side + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(Coverage(x, y) * 255f + 0.5f));
        disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(disc, TextureFilter.Bilinear);
        DrawFromOwn();
    }

    /// <summary>Draws from a disc of <see cref="Side"/> texels at <paramref name="texels"/> of another texture (an atlas the caller draws from too).</summary>
    public static void DrawFrom(Texture2D texture, Rectangle texels)
    {
        source = texture.Id;
        u0 = texels.X / texture.Width;
        v0 = texels.Y / texture.Height;
        du = texels.Width / texture.Width;
        dv = texels.Height / texture.Height;
    }

    /// <summary>Draws from the shapes' own disc again, which is also the window library's shapes texture.</summary>
    public static void DrawFromOwn()
    {
        source = disc.Id;
        u0 = v0 = 0f;
        du = dv = 1f;
        if (disc.Id != 0) Raylib.SetShapesTexture(disc, new Rectangle(Side / 2 - 2, Side / 2 - 2, 4, 4));
    }

    public static void Unload()
    {
        if (users == 0 || --users > 0) return;
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(disc);
        disc = default;
        source = 0;
    }

    /// <summary>How much of texel (x, y) the disc covers: one texel of soft edge.</summary>
    internal static float Coverage(int x, int y)
    {
        float dx = x + 0.5f - Side / 2f, dy = y + 0.5f - Side / 2f;
        return Math.Clamp(Side / 2f - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// The quads of a rounded rectangle: corner squares of <paramref name="radius"/> (each a
    /// quarter of the disc), the middle column and the two side strips; (x, y, w, h, u0, v0, u1, v1)
    /// in screen pixels and texture coordinates. At most seven; returns how many.
    /// </summary>
    internal static int Quads(Rectangle r, float radius, Span<(float x, float y, float w, float h, float u0, float v0, float u1, float v1)> into)
    {
        const float Mid = 0.5f;
        int n = 0;
        float x0 = r.X, x1 = r.X + r.Width, y0 = r.Y, y1 = r.Y + r.Height;
        into[n++] = (x0 + radius, y0, r.Width - 2f * radius, r.Height, Mid, Mid, Mid, Mid);
        if (r.Height > 2f * radius)
        {
            into[n++] = (x0, y0 + radius, radius, r.Height - 2f * radius, Mid, Mid, Mid, Mid);
            into[n++] = (x1 - radius, y0 + radius, radius, r.Height - 2f * radius, Mid, Mid, Mid, Mid);
        }
        into[n++] = (x0, y0, radius, radius, 0f, 0f, Mid, Mid);
        into[n++] = (x1 - radius, y0, radius, radius, Mid, 0f, 1f, Mid);
        into[n++] = (x0, y1 - radius, radius, radius, 0f, Mid, Mid, 1f);
        into[n++] = (x1 - radius, y1 - radius, radius, radius, Mid, Mid, 1f, 1f);
        return n;
    }

    /// <summary>The corner radius the window library gives a rounded rectangle of this roundness.</summary>
    public static float Radius(Rectangle r, float roundness) => MathF.Min(r.Width, r.Height) * Math.Min(roundness, 1f) * 0.5f;

    public static void Rectangle(Rectangle r, float roundness, Color colour)
    {
        if (roundness <= 0f || r.Width < 1f || r.Height < 1f)
        {
            Raylib.DrawRectangleRec(r, colour);
            return;
        }
        if (!Loaded)
        {
            Raylib.DrawRectangleRounded(r, roundness, 8, colour);
            return;
        }
        Span<(float x, float y, float w, float h, float u0, float v0, float u1, float v1)> quads = stackalloc (float, float, float, float, float, float, float, float)[7];
        int n = Quads(r, Radius(r, roundness), quads);
        Rlgl.SetTexture(source);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i < n; i++)
        {
            var (x, y, w, h, u0, v0, u1, v1) = quads[i];
            if (w <= 0f || h <= 0f) continue;
            Quad(x, y, w, h, u0, v0, u1, v1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled ellipse inside <paramref name="centre"/> ± (<paramref name="rx"/>, <paramref name="ry"/>).</summary>
    public static void Ellipse(Vector2 centre, float rx, float ry, Color colour)
    {
        if (rx <= 0f || ry <= 0f) return;
        if (!Loaded)
        {
            Raylib.DrawEllipse((int)centre.X, (int)centre.Y, rx, ry, colour);
            return;
        }
        Rlgl.SetTexture(source);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Quad(centre.X - rx, centre.Y - ry, 2f * rx, 2f * ry, 0f, 0f, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Circle(Vector2 centre, float radius, Color colour) => Ellipse(centre, radius, radius, colour);

    // the window library's order: top left, bottom left, bottom right, top right (kept by back-face culling)
    private static void Quad(float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        float a0 = RoundShapes.u0 + u0 * du, a1 = RoundShapes.u0 + u1 * du, b0 = RoundShapes.v0 + v0 * dv, b1 = RoundShapes.v0 + v1 * dv;
        Rlgl.TexCoord2f(a0, b0); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(a0, b1); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(a1, b1); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(a1, b0); Rlgl.Vertex2f(x + w, y);
    }
}
