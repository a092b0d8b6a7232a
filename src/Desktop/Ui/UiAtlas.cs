using System.Numerics;
using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>
/// One texture for everything the UI draws, so a screen of buttons, icons and texts is one
/// draw instead of one per change of texture: a smooth disc (rounded shapes, and the plain
/// fills from its white middle), the item icons the UI shows (copied from the icon atlas on
/// first use) and every text drawn once with its outline and underlay, then copied as one quad.
/// The texture holds colours multiplied by their alpha, so the UI is laid over the screen
/// premultiplied (<see cref="BeginOverlay"/>) and its colours are given premultiplied too
/// (<see cref="Premultiply"/>). When the texture runs full it starts empty again and what is
/// shown is drawn into it anew (<see cref="Generation"/> tells a kept place from an old one).
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    public const int Side = 2048;
    private const int IconSide = IconAtlas.Size;

    private readonly ShelfPacker shelves = new(Side);
    private readonly Dictionary<string, LabelAtlas.Place> icons = new(64, StringComparer.Ordinal);
    private RenderTexture2D target;
    private Texture2D discSource;
    private LabelAtlas.Place disc;
    private bool loaded, cleared, drawing;

    public bool Loaded => loaded;
    public Texture2D Texture => target.Texture;
    /// <summary>Counts the times the texture was emptied: a place handed out under another generation is gone.</summary>
    public int Generation { get; private set; }
    /// <summary>Texts and icons drawn into the texture so far (for tests and the benchmark).</summary>
    public int Drawn { get; private set; }

    /// <summary>The screen's clip while the UI draws, taken off while drawing into the texture and put back after.</summary>
    public Rectangle? Clip { get; set; }

    public unsafe void Load()
    {
        if (loaded) return;
        target = Raylib.LoadRenderTexture(Side, Side);
        if (target.Id == 0) return;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // the disc, premultiplied, with its edge texels repeated once around it: a quad that
        // reaches the disc's rim reads what the disc's own texture gives at its border
        int side = RoundShapes.Side + 2;
        var image = Raylib.GenImageColor(side, side, new Color(0, 0, 0, 0));
        var pixels = (Color*)image.Data;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                byte a = (byte)(RoundShapes.Coverage(Math.Clamp(x - 1, 0, RoundShapes.Side - 1), Math.Clamp(y - 1, 0, RoundShapes.Side - 1)) * 255f + 0.5f);
                pixels[y * side + x] = new Color(a, a, a, a);
            }
        discSource = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        loaded = true;
        Empty();
    }

    private void Empty()
    {
        shelves.Empty();
        icons.Clear();
        iconsWaiting.Clear();
        cleared = false;
        Generation++;
        shelves.TryAdd(RoundShapes.Side + 2, RoundShapes.Side + 2, out int x, out int y);
        disc = new LabelAtlas.Place(x, y, RoundShapes.Side + 2, RoundShapes.Side + 2);
    }

    /// <summary>A free place of <paramref name="width"/> × <paramref name="height"/>; a full texture is emptied first (false only when it never fits).</summary>
    public bool TryPlace(int width, int height, out LabelAtlas.Place place)
    {
        place = default;
        if (!loaded || width > Side || height > Side - disc.Height) return false;
        if (!shelves.TryAdd(width, height, out int x, out int y))
        {
            Empty();
            if (!shelves.TryAdd(width, height, out x, out y)) return false;
        }
        place = new LabelAtlas.Place(x, y, width, height);
        return true;
    }

    /// <summary>
    /// Starts drawing into the texture (what is queued for the screen is drawn before). Done at
    /// the end of the UI, after everything that reads the texture this frame: a software
    /// renderer then neither waits for the frame so far nor for the texture when it is next read.
    /// </summary>
    public void BeginDrawing()
    {
        if (drawing) return;
        if (Clip != null) Raylib.EndScissorMode();
        Repaint.Aside();
        Raylib.BeginTextureMode(target);
        drawing = true;
        ClearOnce();
        // colours come out multiplied by their alpha, the alpha added up on its own
        const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Empties a place and lets only it be drawn on, until the next place or <see cref="EndDrawing"/>.</summary>
    public void Into(in LabelAtlas.Place place)
    {
        // a texture emptied for this place is cleared first, whole
        if (!cleared)
        {
            Raylib.EndScissorMode();
            ClearOnce();
        }
        Raylib.BeginScissorMode(place.X, place.Y, place.Width, place.Height);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Drawn++;
    }

    // an emptied texture is cleared when next drawn into, and takes its disc again
    private void ClearOnce()
    {
        if (cleared) return;
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        cleared = true;
        Copy(discSource, new Rectangle(0, 0, discSource.Width, discSource.Height), new Rectangle(disc.X, disc.Y, disc.Width, disc.Height));
        if (drawing) Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Back to the screen, laid over premultiplied while the overlay is begun, in the clip it had.</summary>
    public void EndDrawing()
    {
        if (!drawing) return;
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        Repaint.Back();
        drawing = false;
        if (Overlaying) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (Clip is Rectangle c) Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    // a texture's texels as they are (the place was emptied): one, zero
    private static void Copy(Texture2D texture, Rectangle source, Rectangle to)
    {
        const int One = 1, Zero = 0, Add = 0x8006;
        Rlgl.SetBlendFactors(One, Zero, Add);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(texture, source, to, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>An item icon's place (its picture one texel inside it); an icon not in the texture yet is copied into it with <see cref="DrawWaitingIcons"/> (false until then).</summary>
    public bool TryIcon(IconAtlas? from, string id, out LabelAtlas.Place place)
    {
        place = default;
        if (!loaded || from == null) return false;
        if (icons.TryGetValue(id, out place)) return true;
        if (iconsWaiting.Count < iconsWaiting.Capacity && !iconsWaiting.Contains(id) && from.TryGet(id, out _))
        {
            iconsWaiting.Add(id);
            iconSource = from;
        }
        return false;
    }

    private readonly List<string> iconsWaiting = new(16);
    private IconAtlas? iconSource;

    /// <summary>Copies the icons asked for since the last call; call between <see cref="BeginDrawing"/> and <see cref="EndDrawing"/>.</summary>
    public void DrawWaitingIcons()
    {
        for (int i = 0; i < iconsWaiting.Count; i++)
        {
            var id = iconsWaiting[i];
            if (iconSource == null || !iconSource.TryGet(id, out var texture) || !TryPlace(IconSide + 2, IconSide + 2, out var place)) continue;
            Into(place);
            // render textures are stored upside down
            Copy(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(place.X + 1, place.Y + 1, IconSide, IconSide));
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            icons[id] = place;
        }
        iconsWaiting.Clear();
    }

    /// <summary>Whether icons wait to be copied.</summary>
    public bool IconsWaiting => iconsWaiting.Count > 0;

    /// <summary>The texture's rectangle (in its stored rows) of a rectangle of drawing pixels.</summary>
    public static Rectangle Source(float x, float y, float width, float height) => new(x, Side - y - height, width, -height);

    /// <summary>Lays <paramref name="source"/> (drawing pixels of the texture) over <paramref name="to"/>; <paramref name="tint"/> premultiplied.</summary>
    public void Draw(float x, float y, float width, float height, Rectangle to, Color tint) =>
        Raylib.DrawTexturePro(target.Texture, Source(x, y, width, height), to, Vector2.Zero, 0f, tint);

    /// <summary>Whether the overlay is begun: colours given to the screen now are to be premultiplied.</summary>
    public bool Overlaying { get; private set; }

    /// <summary>A colour for the screen: premultiplied while the overlay is begun.</summary>
    public Color Paint(Color c) => Overlaying ? Premultiply(c) : c;

    /// <summary>Starts laying the UI over the screen: premultiplied, the round shapes and plain fills from this texture's disc.</summary>
    public void BeginOverlay()
    {
        if (!loaded || Overlaying) return;
        Overlaying = true;
        if (!cleared)
        {
            Repaint.Aside();
            Raylib.BeginTextureMode(target);
            ClearOnce();
            Raylib.EndTextureMode();
            Repaint.Back();
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawFromDisc();
    }

    /// <summary>Straight colours and the shapes' own disc for a while inside the overlay (something drawn piece by piece); <see cref="Resume"/> after.</summary>
    public void Pause()
    {
        if (!Overlaying) return;
        RoundShapes.DrawFromOwn();
        Raylib.BeginBlendMode(BlendMode.Alpha);
    }

    public void Resume()
    {
        if (!Overlaying) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawFromDisc();
    }

    private void DrawFromDisc()
    {
        // the disc's texels without its repeated rim, in the texture's stored rows
        var texels = new Rectangle(disc.X + 1, Side - disc.Y - disc.Height + 1, RoundShapes.Side, RoundShapes.Side);
        RoundShapes.DrawFrom(target.Texture, texels);
        float mid = RoundShapes.Side / 2f;
        Raylib.SetShapesTexture(target.Texture, new Rectangle(texels.X + mid - 2, texels.Y + mid - 2, 4, 4));
    }

    public void EndOverlay()
    {
        if (!Overlaying) return;
        Overlaying = false;
        RoundShapes.DrawFromOwn();
        Raylib.EndBlendMode();
    }

    /// <summary>A straight colour as the premultiplied overlay wants it.</summary>
    public static Color Premultiply(Color c) => new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(discSource);
        loaded = false;
    }
}
