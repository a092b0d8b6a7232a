using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using EngineColor = TinyDiner.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// World labels drawn flat on the screen over the 3D pass, so they always face the camera and
/// stay crisp: prices, order bubbles, timers (WorldLabel) and "label:TEXT" looks such as the
/// MAX marker. Text is read on a plate or with an outline. Each text is turned into UTF-8 and
/// measured once and kept; the keep is emptied only when it grows past a bound.
/// </summary>
public sealed unsafe class LabelPainter : IDisposable
{
    public const float FontBase = 64f;
    /// <summary>World height of a "label:TEXT" look's text.</summary>
    public const float LookLabelHeight = 0.55f;

    // UTF-8 and width at FontBase of each text
    private readonly TextKeep texts;
    private readonly List<WorldLabel> ordered = new(64);
    private readonly Font font;
    private readonly bool ownFont;
    // the labels' looks drawn once and copied (null: TINYDINER_LABEL_CACHE=off, every label drawn each frame)
    private readonly LabelAtlas? atlas = CacheWanted() ? new LabelAtlas() : null;
    private readonly List<(WorldLabel label, LabelAtlas.Look look, LabelAtlas.Place place)> newLooks = new(64);
    // a shown label's place and whole-pixel top left; fresh: its look is new this frame (its index in newLooks), else -1
    private readonly List<(LabelAtlas.Place place, int x, int y, int fresh)> copies = new(64);

    private static bool CacheWanted() =>
        !string.Equals(Environment.GetEnvironmentVariable("TINYDINER_LABEL_CACHE"), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>When set, the labels' copies from the atlas wait for <see cref="DrawCopies"/> (to go with the UI's overlay, in its one draw).</summary>
    public bool DeferCopies { get; set; }
    private bool copiesWaiting, looksWaiting;

    /// <summary>The UI's atlas, whose overlay the deferred copies are drawn in: paused for a label drawn directly.</summary>
    internal UiAtlas? Overlay { get; set; }

    /// <summary>The labels' atlas, when labels are drawn from one.</summary>
    public LabelAtlas? Atlas => atlas;

    public IconAtlas? Icons { get; set; }

    public LabelPainter()
    {
        var path = FindFont();
        if (path != null)
        {
            font = Raylib.LoadFontEx(path, (int)FontBase, null, 0);
            ownFont = font.Texture.Id != 0;
        }
        if (!ownFont) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        texts = new TextKeep(MeasureAtBase);
    }

    private float MeasureAtBase(byte[] utf8)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, FontBase, FontBase * 0.04f).X;
    }

    /// <summary>A bold sans-serif through fontconfig, else a few usual places; null for the built-in font.</summary>
    private static string? FindFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", "-f %{file} sans-serif:bold") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            var file = p?.StandardOutput.ReadToEnd().Trim();
            p?.WaitForExit(2000);
            if (!string.IsNullOrEmpty(file) && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))) return file;
        }
        catch (Exception) { /* no fontconfig: try the usual places */ }
        foreach (var f in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" })
            if (File.Exists(f)) return f;
        return null;
    }

    public int CachedTexts => texts.Count;

    /// <summary>UTF-8 and width of a text, made on first sight.</summary>
    private TextKeep.Entry Text(string text) => texts.Get(text);

    /// <summary>The clock the looks pulse with, when held (a frame drawn again for a check); null: the window's.</summary>
    internal float? HeldTime { get; set; }

    /// <summary>Texts kept per label: a label's text changes a few times in the two turns a text is kept (a timer every second, a count at each delivery).</summary>
    public const int TextsPerLabel = 8;

    /// <summary>Room for <paramref name="labels"/> labels a frame, and for their texts.</summary>
    public void Reserve(int labels)
    {
        ordered.EnsureCapacity(labels);
        copies.EnsureCapacity(labels);
        texts.Reserve(labels * TextsPerLabel);
    }

    public void Draw(List<WorldLabel> labels, List<ModelView> looks, Camera3D camera, int width, int height)
    {
        float pxPerUnit = PixelsPerUnit(camera, height);
        float t = HeldTime ?? (float)Raylib.GetTime();
        copiesWaiting = false;
        DrawWaitingLooks();
        for (int i = 0; i < looks.Count; i++)
        {
            var view = looks[i];
            var recipe = view.Look;
            if (recipe == null || recipe.Length <= 6) continue;
            var at = view.Transform.Position + view.Offset;
            var screen = Raylib.GetWorldToScreenEx(WorldRenderer.Mirror(at), camera, width, height);
            float pulse = 1f + 0.06f * MathF.Sin(t * 7f);
            float size = LookLabelHeight * view.Transform.LossyScale.X * pxPerUnit * pulse;
            DrawOutlined(Text(TextOfLook(recipe)), screen, size, WorldRenderer.ToRaylib(view.Tint), new RayColor(255, 255, 255, 255));
        }

        // an insertion sort by order, stable and without the delegate List.Sort makes of a comparer
        ordered.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].Order > label.Order) at--;
            ordered.Insert(at, label);
        }
        if (!DrawFromAtlas(camera, width, height, pxPerUnit))
            for (int i = 0; i < ordered.Count; i++) DrawLabel(ordered[i], camera, width, height, pxPerUnit);
        texts.EndFrame();
    }

    /// <summary>
    /// The ordered labels from the atlas: looks not in it yet are drawn into it first, then every
    /// label is one quad at its whole-pixel place. False when there is no atlas, or this frame's
    /// labels do not fit even an empty one (they are then drawn directly).
    /// </summary>
    private bool DrawFromAtlas(Camera3D camera, int width, int height, float pxPerUnit)
    {
        if (atlas == null) return false;
        if (!atlas.Loaded) atlas.Load();
        if (!atlas.Loaded) return false;
        for (int attempt = 0; ; attempt++)
        {
            if (Place(camera, width, height, pxPerUnit)) break;
            if (attempt > 0) return false;
            atlas.Reset();
        }
        looksWaiting = newLooks.Count > 0;
        copiesWaiting = true;
        if (DeferCopies) return true;
        DrawWaitingLooks();
        DrawCopies(false);
        return true;
    }

    /// <summary>
    /// Lays this frame's labels from the atlas over the screen, once; <paramref name="premultiplied"/>:
    /// inside the UI's overlay. Deferred, a look new this frame is drawn directly (it goes into
    /// the atlas with <see cref="DrawWaitingLooks"/> at the frame's end).
    /// </summary>
    public void DrawCopies(bool premultiplied)
    {
        if (!copiesWaiting || atlas == null) return;
        copiesWaiting = false;
        if (!premultiplied) LabelAtlas.BeginCopies();
        for (int i = 0; i < copies.Count; i++)
        {
            var (place, x, y, fresh) = copies[i];
            if (fresh < 0 || !looksWaiting)
            {
                atlas.Copy(place, x, y);
                continue;
            }
            if (premultiplied) Overlay?.Pause();
            else LabelAtlas.EndCopies();
            var (label, look, _) = newLooks[fresh];
            DrawPanel(look.Text, look.Icon, label.TextColor, label.Background, label.IconColor, look.DrawnFill, label.FillColor, look.Radial,
                new Vector2(x + place.Width / 2, y + place.Height / 2), look.DrawnSize);
            if (premultiplied) Overlay?.Resume();
            else LabelAtlas.BeginCopies();
        }
        if (!premultiplied) LabelAtlas.EndCopies();
    }

    /// <summary>Draws the looks new this frame into the atlas (outside the UI's overlay); done at the frame's end, when nothing waits on it.</summary>
    public void DrawWaitingLooks()
    {
        if (!looksWaiting || atlas == null) return;
        looksWaiting = false;
        atlas.BeginDrawing();
        for (int i = 0; i < newLooks.Count; i++)
        {
            var (label, look, p) = newLooks[i];
            DrawPanel(look.Text, look.Icon, label.TextColor, label.Background, label.IconColor, look.DrawnFill, label.FillColor, look.Radial,
                new Vector2(p.X + p.Width / 2, p.Y + p.Height / 2), look.DrawnSize);
        }
        atlas.EndDrawing();
    }

    /// <summary>Finds or makes each shown label's place; false when the atlas ran full.</summary>
    private bool Place(Camera3D camera, int width, int height, float pxPerUnit)
    {
        newLooks.Clear();
        copies.Clear();
        for (int i = 0; i < ordered.Count; i++)
        {
            var label = ordered[i];
            if (!Shown(label, camera, width, height, pxPerUnit, out var screen, out float size)) continue;
            var look = new LabelAtlas.Look(label.Text, label.Icon, label.TextColor, label.Background, label.IconColor, label.Fill, label.FillColor, label.RadialFill, size);
            int fresh = -1;
            // a look made this frame for another label is not in the atlas yet either: drawn directly too
            if (atlas!.TryGet(look, out var place)) fresh = FreshIndex(place);
            else
            {
                var (w, h) = Extent(look);
                if (!atlas.TryAdd(look, w, h, out place)) return false;
                fresh = newLooks.Count;
                newLooks.Add((label, look, place));
            }
            copies.Add((place, (int)MathF.Round(screen.X) - place.Width / 2, (int)MathF.Round(screen.Y) - place.Height / 2, fresh));
        }
        return true;
    }

    // the index in newLooks of the look made this frame at this place, else -1
    private int FreshIndex(in LabelAtlas.Place place)
    {
        for (int j = 0; j < newLooks.Count; j++)
            if (newLooks[j].place == place) return j;
        return -1;
    }

    /// <summary>
    /// Width and height (even, so the look's centre is a whole pixel) of what <see cref="DrawPanel"/>
    /// draws for a look around its centre: plate and its shadow, ring, outline, or the bar alone.
    /// </summary>
    private (int width, int height) Extent(in LabelAtlas.Look look)
    {
        float size = look.DrawnSize, halfW, halfH;
        var text = look.Text != null ? Text(look.Text) : null;
        bool hasIcon = look.Icon != null;
        if (text == null && !hasIcon && look.Fill >= 0 && !look.Radial)
        {
            var bar = BarLayout.Of(size);
            halfW = bar.W / 2f + bar.Frame;
            halfH = bar.H / 2f + bar.Frame * 2f;
        }
        else
        {
            var panel = PanelLayout.Of(text, hasIcon, size);
            float outline = MathF.Max(1.5f, size * 0.07f);
            halfW = panel.ContentW / 2f + panel.Pad + outline;
            halfH = MathF.Max(panel.BoxH / 2f + size * 0.08f, size / 2f + outline);
            if (look.Fill >= 0 && look.Radial)
            {
                float outer = panel.RingRadius(hasIcon);
                halfW = MathF.Max(halfW, outer);
                halfH = MathF.Max(halfH, outer);
            }
        }
        return (2 * (int)MathF.Ceiling(halfW + 2f), 2 * (int)MathF.Ceiling(halfH + 2f));
    }

    // "label:MAX" → "MAX" (in the current language); kept per look string so it is cut and looked up once per language
    private readonly Dictionary<string, (int version, string text)> lookTexts = new(StringComparer.Ordinal);
    private string TextOfLook(string look)
    {
        var terms = TinyDiner.Engine.Runtime.Current?.Localization;
        int version = terms?.Version ?? 0;
        if (!lookTexts.TryGetValue(look, out var entry) || entry.version != version)
        {
            var text = look.StartsWith("label:", StringComparison.Ordinal) ? look.Substring(6) : look;
            entry = (version, terms?.Lookup(text) ?? text);
            lookTexts[look] = entry;
        }
        return entry.text;
    }

    private void DrawLabel(WorldLabel label, Camera3D camera, int width, int height, float pxPerUnit)
    {
        if (!Shown(label, camera, width, height, pxPerUnit, out var screen, out float size)) return;
        DrawPanel(label.Text, label.Icon, label.TextColor, label.Background, label.IconColor, label.Fill, label.FillColor, label.RadialFill, screen, size);
    }

    /// <summary>Where a label's centre is on the screen and its text's height in pixels; false when too small or far off the screen.</summary>
    private static bool Shown(WorldLabel label, Camera3D camera, int width, int height, float pxPerUnit, out Vector2 screen, out float size)
    {
        var at = label.Transform.Position + label.Offset;
        screen = Raylib.GetWorldToScreenEx(WorldRenderer.Mirror(at), camera, width, height);
        size = label.Height * label.Scale * MathF.Abs(label.Transform.LossyScale.X) * pxPerUnit;
        return !(size < 3f || screen.X < -200 || screen.Y < -200 || screen.X > width + 200 || screen.Y > height + 200);
    }

    /// <summary>
    /// A label centred on a screen point: an optional icon (an item icon, else a swatch), the
    /// text on a plate (or outlined when the plate is clear), and a fill bar or ring (fill below 0: none).
    /// </summary>
    public void DrawPanel(string? label, string? icon, EngineColor textColour, EngineColor background, EngineColor iconColour,
        float fillAmount, EngineColor fillColour, bool radial, Vector2 screen, float size)
    {
        TextKeep.Entry? text = string.IsNullOrEmpty(label) ? null : Text(label);
        bool hasIcon = !string.IsNullOrEmpty(icon);
        if (text == null && !hasIcon && fillAmount >= 0f && !radial)
        {
            DrawBar(fillAmount, fillColour, background, screen, size);
            return;
        }
        var panel = PanelLayout.Of(text, hasIcon, size);
        float textW = panel.TextW, iconW = panel.IconW, gap = panel.Gap, pad = panel.Pad, contentW = panel.ContentW, boxH = panel.BoxH;
        var box = new Rectangle(screen.X - contentW / 2f - pad, screen.Y - boxH / 2f, contentW + pad * 2f, boxH);
        bool plate = background.A > 0.01f;
        if (plate)
        {
            RoundShapes.Rectangle(new Rectangle(box.X, box.Y + size * 0.08f, box.Width, box.Height), 0.5f, new RayColor(0, 0, 0, 50));
            RoundShapes.Rectangle(box, 0.5f, WorldRenderer.ToRaylib(background));
        }

        float x = box.X + pad;
        if (fillAmount >= 0f)
        {
            float fill = Math.Clamp(fillAmount, 0f, 1f);
            var fc = WorldRenderer.ToRaylib(fillColour);
            if (radial)
            {
                var c = hasIcon ? new Vector2(x + iconW / 2f, screen.Y) : new Vector2(screen.X, screen.Y);
                float outer = panel.RingRadius(hasIcon);
                Raylib.DrawRing(c, outer * 0.8f, outer, 0f, 360f, 36, new RayColor(0, 0, 0, 70));
                if (fill > 0f) Raylib.DrawRing(c, outer * 0.8f, outer, 180f, 180f - 360f * fill, 36, fc);
            }
            else
            {
                var bar = new Rectangle(box.X + pad * 0.5f, box.Y + box.Height - pad * 0.45f, box.Width - pad, pad * 0.3f);
                Raylib.DrawRectangleRec(bar, new RayColor(0, 0, 0, 90));
                Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * fill, bar.Height), fc);
            }
        }
        if (hasIcon)
        {
            var to = new Rectangle(x, screen.Y - iconW / 2f, iconW, iconW);
            if (Icons != null && Icons.TryGet(icon, out var tex)) IconAtlas.Draw(tex, to, new RayColor(255, 255, 255, 255));
            else RoundShapes.Circle(new Vector2(to.X + iconW / 2f, screen.Y), iconW * 0.4f, WorldRenderer.ToRaylib(iconColour));
            x += iconW + gap;
        }
        if (text != null)
        {
            var pos = new Vector2(x + textW / 2f, screen.Y);
            if (plate) DrawPlain(text, pos, size, WorldRenderer.ToRaylib(textColour));
            else DrawOutlined(text, pos, size, WorldRenderer.ToRaylib(textColour), new RayColor((byte)70, (byte)38, (byte)18, (byte)(Math.Clamp(textColour.A, 0f, 1f) * 255f)));
        }
    }

    public const float BarMinWidth = 56f, BarMinHeight = 10f;

    // sizes of a label's plate, shared by its drawing and its place in the atlas
    private readonly record struct PanelLayout(float TextW, float IconW, float Gap, float Pad, float BoxH)
    {
        public float ContentW => IconW + Gap + TextW;

        public float RingRadius(bool hasIcon) => (hasIcon ? IconW : BoxH) * 0.62f;

        public static PanelLayout Of(TextKeep.Entry? text, bool hasIcon, float size)
        {
            float iconW = hasIcon ? size * 1.35f : 0f, pad = size * 0.35f;
            return new PanelLayout(text != null ? text.Width * size / FontBase : 0f, iconW,
                hasIcon && text != null ? size * 0.2f : 0f, pad, MathF.Max(size, iconW) + pad);
        }
    }

    private readonly record struct BarLayout(float W, float H, float Frame)
    {
        public static BarLayout Of(float size)
        {
            float w = MathF.Max(size * 5f, BarMinWidth), h = MathF.Max(size * 0.8f, BarMinHeight);
            return new BarLayout(w, h, MathF.Max(2f, h * 0.2f));
        }
    }

    /// <summary>
    /// A progress bar alone (a machine making): a framed bar five text heights wide, never
    /// smaller than <see cref="BarMinWidth"/> × <see cref="BarMinHeight"/> pixels, so it reads on a small window.
    /// </summary>
    private static void DrawBar(float fillAmount, EngineColor fillColour, EngineColor background, Vector2 screen, float size)
    {
        var (w, h, frame) = BarLayout.Of(size);
        var outer = new Rectangle(screen.X - w / 2f - frame, screen.Y - h / 2f - frame, w + frame * 2f, h + frame * 2f);
        var back = background.A > 0.01f ? WorldRenderer.ToRaylib(background) : new RayColor(40, 30, 25, 200);
        RoundShapes.Rectangle(new Rectangle(outer.X, outer.Y + frame, outer.Width, outer.Height), 0.5f, new RayColor(0, 0, 0, 50));
        RoundShapes.Rectangle(outer, 0.5f, back);
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill > 0f)
            RoundShapes.Rectangle(new Rectangle(screen.X - w / 2f, screen.Y - h / 2f, MathF.Max(h, w * fill), h), 0.5f, WorldRenderer.ToRaylib(fillColour));
    }

    /// <summary>An outlined text centred on a screen point (the gallery's names).</summary>
    public void DrawText(string text, Vector2 centre, float size, RayColor colour) =>
        DrawOutlined(Text(text), centre, size, colour, new RayColor(70, 38, 18, 255));

    /// <summary>A text with a drop shadow, cheaper than an outline (the gallery's names).</summary>
    public void DrawShadowed(string text, Vector2 centre, float size, RayColor colour)
    {
        var e = Text(text);
        float o = MathF.Max(1f, size * 0.08f);
        DrawPlain(e, centre + new Vector2(o, o), size, new RayColor(70, 38, 18, 220));
        DrawPlain(e, centre, size, colour);
    }

    private void DrawPlain(TextKeep.Entry text, Vector2 centre, float size, RayColor colour)
    {
        float w = text.Width * size / FontBase;
        var at = new Vector2(MathF.Round(centre.X - w / 2f), MathF.Round(centre.Y - size / 2f));
        fixed (byte* p = text.Utf8) Raylib.DrawTextEx(font, (sbyte*)p, at, size, size * 0.04f, colour);
    }

    /// <summary>Text with a thick outline: four diagonal copies in the outline colour, then the text.</summary>
    private void DrawOutlined(TextKeep.Entry text, Vector2 centre, float size, RayColor colour, RayColor outline)
    {
        float w = text.Width * size / FontBase;
        var at = new Vector2(MathF.Round(centre.X - w / 2f), MathF.Round(centre.Y - size / 2f));
        float o = MathF.Max(1.5f, size * 0.07f);
        fixed (byte* p = text.Utf8)
        {
            for (int i = 0; i < 4; i++)
            {
                var d = new Vector2((i & 1) == 0 ? -o : o, (i & 2) == 0 ? -o : o);
                Raylib.DrawTextEx(font, (sbyte*)p, at + d, size, size * 0.04f, outline);
            }
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, size * 0.04f, colour);
        }
    }

    /// <summary>Screen pixels per world unit at the camera's focus.</summary>
    public static float PixelsPerUnit(Camera3D camera, int height)
    {
        if (camera.Projection == CameraProjection.Orthographic) return height / MathF.Max(camera.FovY, 1e-3f);
        float d = Vector3.Distance(camera.Position, camera.Target);
        return height / MathF.Max(2f * d * MathF.Tan(camera.FovY * MathF.PI / 360f), 1e-3f);
    }

    public void Dispose()
    {
        atlas?.Dispose();
        if (ownFont) Raylib.UnloadFont(font);
    }
}
