using System.Numerics;
using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>
/// Blob shadows (the <c>shadow_round</c> look: a dark disc with a darker middle) as one textured
/// quad each instead of two fans of triangles: a software renderer pays for every triangle it
/// sets up, and the quad covers the same pixels. The texture holds both discs as they blend one
/// over the other, with a texel of soft edge. All of a frame's blobs are one draw.
/// </summary>
public sealed class BlobShadows : IDisposable
{
    /// <summary>Side of the blob's texture, in texels.</summary>
    public const int Side = 64;
    public const string Look = "shadow_round";

    /// <summary>A blob's corners (Raylib space) and its alpha.</summary>
    public readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, byte Alpha);

    private readonly List<Quad> quads = new(256);
    private Texture2D texture;
    private bool loaded;

    /// <summary>Room for <paramref name="blobs"/> blobs a frame.</summary>
    public void Reserve(int blobs) => quads.EnsureCapacity(blobs);

    /// <summary>The blobs gathered since the last <see cref="Draw"/>.</summary>
    public List<Quad> Quads => quads;

    /// <summary>Whether a recipe is the blob: its parts are discs, the first the widest.</summary>
    public static bool Is(LookRecipe recipe) => recipe.Kind == LookKind.Shadow && recipe.Name == Look && recipe.Parts.Length == 2
        && recipe.Parts[0].Shape == Shape.Disc && recipe.Parts[1].Shape == Shape.Disc;

    /// <summary>Makes the texture from the recipe's two discs (their alphas, the inner one's share of the outer's radius).</summary>
    public unsafe void Load(LookRecipe recipe)
    {
        if (loaded || !Is(recipe)) return;
        var image = Raylib.GenImageColor(Side, Side, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
                pixels[y * Side + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(Alpha(recipe, x, y) * 255f + 0.5f));
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        loaded = true;
    }

    /// <summary>The blob's alpha at texel (x, y): the inner disc laid over the outer one, a texel of soft edge each.</summary>
    internal static float Alpha(LookRecipe recipe, int x, int y)
    {
        ref readonly var outer = ref recipe.Parts[0];
        ref readonly var inner = ref recipe.Parts[1];
        float ratio = Radius(inner.Design) / Radius(outer.Design);
        float dx = x + 0.5f - Side / 2f, dy = y + 0.5f - Side / 2f, d = MathF.Sqrt(dx * dx + dy * dy);
        float o = Math.Clamp(Side / 2f - d + 0.5f, 0f, 1f) * outer.Alpha;
        float i = Math.Clamp(Side / 2f * ratio - d + 0.5f, 0f, 1f) * inner.Alpha;
        return 1f - (1f - o) * (1f - i);
    }

    private static float Radius(in Matrix4x4 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);

    /// <summary>A blob whose outer disc is the unit disc placed by <paramref name="disc"/> (game space), at <paramref name="alpha"/>.</summary>
    public void Add(in Matrix4x4 disc, float alpha)
    {
        if (alpha <= 0f) return;
        quads.Add(new Quad(Corner(disc, -0.5f, -0.5f), Corner(disc, 0.5f, -0.5f), Corner(disc, 0.5f, 0.5f), Corner(disc, -0.5f, 0.5f),
            (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f)));
    }

    private static Vector3 Corner(in Matrix4x4 m, float x, float z) => WorldRenderer.Mirror(Vector3.Transform(new Vector3(x, 0f, z), m));

    /// <summary>Draws the gathered blobs (inside the frame's BeginMode3D) without writing depth, and forgets them.</summary>
    public void Draw()
    {
        if (quads.Count == 0) return;
        if (!loaded) { quads.Clear(); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            Rlgl.Color4ub(0, 0, 0, q.Alpha);
            Vertex(q.A, 0f, 0f);
            Vertex(q.B, 1f, 0f);
            Vertex(q.C, 1f, 1f);
            Vertex(q.D, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        quads.Clear();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadTexture(texture);
        loaded = false;
        quads.Clear();
    }
}
