using Raylib_cs;
using EngineColor = TinyDiner.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// World labels drawn once into a texture and then copied to the screen as one quad each, in
/// one draw: a label's plate, shadow, icon, outlined text and bar cost a few dozen triangles and
/// several layers of blended pixels, and most labels look the same from frame to frame. A
/// label's look (text, icon, colours, size to a quarter pixel, fill to 1/128) finds its place;
/// a new look is drawn into a free place first. The places are shelves of rows; when none is
/// left the texture starts empty again. The texture holds colours multiplied by their alpha
/// (drawn with the alpha added up separately), so it is laid over the screen premultiplied and
/// looks as the layers drawn one over another would.
/// </summary>
public sealed class LabelAtlas : IDisposable
{
    public const int Side = 1024;
    private const int MaxLooks = 1024;

    /// <summary>A label's look: what it is drawn from, quantised where it changes smoothly.</summary>
    public readonly struct Look : IEquatable<Look>
    {
        public readonly string? Text, Icon;
        public readonly uint TextColour, Background, IconColour, FillColour;
        public readonly int Fill, Size;
        public readonly bool Radial;

        public Look(string? text, string? icon, EngineColor textColour, EngineColor background, EngineColor iconColour, float fill, EngineColor fillColour, bool radial, float size)
        {
            Text = string.IsNullOrEmpty(text) ? null : text;
            Icon = string.IsNullOrEmpty(icon) ? null : icon;
            TextColour = Pack(textColour); Background = Pack(background); IconColour = Pack(iconColour); FillColour = Pack(fillColour);
            Fill = fill < 0f ? -1 : (int)MathF.Round(Math.Clamp(fill, 0f, 1f) * 128f);
            Size = (int)MathF.Round(size * 4f);
            Radial = radial;
        }

        public float DrawnFill => Fill < 0 ? -1f : Fill / 128f;
        public float DrawnSize => Size / 4f;

        private static uint Pack(EngineColor c)
        {
            var r = WorldRenderer.ToRaylib(c);
            return (uint)(r.R << 24 | r.G << 16 | r.B << 8 | r.A);
        }

        public bool Equals(Look o) => TextColour == o.TextColour && Background == o.Background && IconColour == o.IconColour && FillColour == o.FillColour &&
            Fill == o.Fill && Size == o.Size && Radial == o.Radial && string.Equals(Text, o.Text, StringComparison.Ordinal) && string.Equals(Icon, o.Icon, StringComparison.Ordinal);
        public override bool Equals(object? obj) => obj is Look o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(Text == null ? 0 : StringComparer.Ordinal.GetHashCode(Text), Icon == null ? 0 : StringComparer.Ordinal.GetHashCode(Icon),
            HashCode.Combine(TextColour, Background, IconColour, FillColour), Fill, Size, Radial);
    }

    /// <summary>A place in the texture, in its drawing pixels (from the top left).</summary>
    public readonly record struct Place(int X, int Y, int Width, int Height);

    private readonly Dictionary<Look, Place> places = new(MaxLooks);
    private readonly ShelfPacker shelves = new(Side);
    private RenderTexture2D target;
    private bool loaded;

    /// <summary>Times the texture was emptied because it was full.</summary>
    public int Resets { get; private set; }
    public int Looks => places.Count;
    public Texture2D Texture => target.Texture;
    public bool Loaded => loaded;

    public void Load()
    {
        if (loaded) return;
        target = Raylib.LoadRenderTexture(Side, Side);
        if (target.Id == 0) return;
        loaded = true;
        Empty();
    }

    public bool TryGet(in Look look, out Place place) => places.TryGetValue(look, out place);

    /// <summary>A free place of at least <paramref name="width"/> × <paramref name="height"/> pixels for a look; false when the texture is full (or it never fits).</summary>
    public bool TryAdd(in Look look, int width, int height, out Place place)
    {
        place = default;
        if (places.Count >= MaxLooks || !shelves.TryAdd(width, height, out int x, out int y)) return false;
        place = new Place(x, y, width, height);
        places[look] = place;
        return true;
    }

    /// <summary>Forgets every place (the texture is cleared at the next <see cref="BeginDrawing"/>; a place is never handed out twice before that).</summary>
    public void Empty()
    {
        places.Clear();
        shelves.Empty();
        cleared = false;
    }

    /// <summary>Counts a reset of a full texture and empties it.</summary>
    public void Reset()
    {
        Resets++;
        Empty();
    }

    private bool cleared;

    /// <summary>Starts drawing looks into the texture: colours premultiplied, the alpha added up on its own.</summary>
    /// <summary>Times looks were drawn into the texture (one switch of target each).</summary>
    public int Drawings { get; private set; }

    public void BeginDrawing()
    {
        Drawings++;
        Repaint.Aside();
        Raylib.BeginTextureMode(target);
        if (!cleared)
        {
            Raylib.ClearBackground(new RayColor(0, 0, 0, 0));
            cleared = true;
        }
        const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndDrawing()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Repaint.Back();
    }

    /// <summary>Lays a place's look over the screen with its top left at (<paramref name="x"/>, <paramref name="y"/>); call between <see cref="BeginCopies"/> and <see cref="EndCopies"/>.</summary>
    public void Copy(in Place p, int x, int y)
    {
        // the texture's rows are stored from the bottom: its source is read upside down
        var source = new Rectangle(p.X, Side - p.Y - p.Height, p.Width, -p.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(x, y, p.Width, p.Height), System.Numerics.Vector2.Zero, 0f, RayColor.White);
    }

    public static void BeginCopies() => Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    public static void EndCopies() => Raylib.EndBlendMode();

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
    }
}
