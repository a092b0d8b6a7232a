using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// Text drawing with the system's sans-serif font (found through fontconfig, loaded with the
/// Latin and Vietnamese glyphs), falling back to Raylib's built-in font. Each text's layout
/// (rich-text tags removed, shrunk to fit when the text asks for it, wrapped to its rectangle,
/// lines as UTF-8 in native memory) is kept until its text, size or width changes. A change is
/// laid out without strings: the text writes itself into a kept buffer (a counter or a clock
/// formats its numbers there) and lines are measured and kept as UTF-8, so drawing allocates
/// nothing even while the texts change.
/// </summary>
internal sealed unsafe class UiText
{
    private const int AtlasSize = 64;

    private sealed class Layout
    {
        // what the layout was made from: the text's change count, the language, the size asked for, the width
        public int Changes = -1, Terms, Size, Width;
        // the size drawn (smaller when a text shrinks to fit)
        public int Drawn;
        public bool Bold, Shrink;
        // the lines as UTF-8, each ended by a NUL, one after another in one native buffer
        public readonly List<(int offset, float width)> Lines = new(4);
        public byte* Bytes;
        public int Capacity, Used;
        public int LastUsed;
        // bumped each time the lines are laid out again
        public int Version;
        // the look last drawn, where it sits in the atlas (under which generation) and how many frames in a row it changed
        public TextLook Look;
        public LabelAtlas.Place Place;
        public int Generation = -1;
        public bool Waiting;

        public sbyte* Line(int i) => (sbyte*)(Bytes + Lines[i].offset);

        /// <summary>Lets go of the lines; the buffer stays for the next text.</summary>
        public void Clear()
        {
            Lines.Clear();
            Used = 0;
            Changes = -1;
            Version++;
        }

        /// <summary>Appends a line (UTF-8 of <paramref name="text"/>, then a NUL) of the given width.</summary>
        public void Add(ReadOnlySpan<char> text, float width)
        {
            int n = Encoding.UTF8.GetByteCount(text) + 1;
            if (Used + n > Capacity)
            {
                Capacity = Math.Max(Math.Max(64, Capacity * 2), Used + n);
                Bytes = (byte*)NativeMemory.Realloc(Bytes, (nuint)Capacity);
            }
            int written = Encoding.UTF8.GetBytes(text, new Span<byte>(Bytes + Used, Capacity - Used));
            Bytes[Used + written] = 0;
            Lines.Add((Used, width));
            Used += written + 1;
        }

        public void Free()
        {
            Clear();
            NativeMemory.Free(Bytes);
            Bytes = null;
            Capacity = 0;
        }
    }

    private readonly Dictionary<UIText, Layout> layouts = new(SpareLayouts * 4);
    // room for every layout: the texts let go at once, and all of them back among the spare ones
    private readonly List<UIText> stale = new(SpareLayouts * 4);
    // layouts of texts that went away, for the next new texts (a booster offer's panel comes and goes)
    private readonly Stack<Layout> spare = new(SpareLayouts * 4);
    private Font regular, bold;
    private bool ownRegular, ownBold;

    /// <summary>Layouts made at load for the texts that come later (offers, toasts), so those allocate nothing either.</summary>
    public const int SpareLayouts = 64;

    public void Load()
    {
        for (int i = spare.Count; i < SpareLayouts; i++) spare.Push(new Layout());
        var codepoints = Codepoints();
        ownRegular = TryLoad(FindFont("sans-serif"), codepoints, out regular);
        if (!ownRegular) regular = Raylib.GetFontDefault();
        ownBold = TryLoad(FindFont("sans-serif:bold"), codepoints, out bold);
        if (!ownBold) bold = regular;
        regularInk = Ink.Of(regular);
        boldInk = Ink.Of(bold);
    }

    /// <summary>
    /// How far a font's glyph quads (with their padding) reach around a line, as shares of the
    /// font size: above and below the line's top, left of the pen and right past the last advance.
    /// </summary>
    private readonly record struct Ink(float Top, float Bottom, float Left, float Right)
    {
        public static Ink Of(Font font)
        {
            if (font.GlyphCount <= 0 || font.BaseSize <= 0 || font.Glyphs == null || font.Recs == null) return new Ink(-0.5f, 1.5f, -0.5f, 0.5f);
            float top = 0f, bottom = font.BaseSize, left = 0f, right = 0f, pad = font.GlyphPadding;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                float advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
                top = MathF.Min(top, g.OffsetY - pad);
                bottom = MathF.Max(bottom, g.OffsetY + r.Height + pad);
                left = MathF.Min(left, g.OffsetX - pad);
                right = MathF.Max(right, g.OffsetX + r.Width + pad - advance);
            }
            float b = font.BaseSize;
            return new Ink(top / b, bottom / b, left / b, right / b);
        }
    }

    private Ink regularInk, boldInk;

    public void Unload()
    {
        foreach (var l in layouts.Values) l.Free();
        layouts.Clear();
        while (spare.Count > 0) spare.Pop().Free();
        if (ownBold) Raylib.UnloadFont(bold);
        if (ownRegular) Raylib.UnloadFont(regular);
        ownBold = ownRegular = false;
        NativeMemory.Free(measureBytes);
        measureBytes = null;
        measureCapacity = 0;
    }

    /// <summary>The font file fontconfig picks for a pattern, or none.</summary>
    internal static string? FindFont(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && File.Exists(file) ? file : null;
        }
        catch (Exception) { return null; }
    }

    private static bool TryLoad(string? file, int[] codepoints, out Font font)
    {
        font = default;
        if (file == null) return false;
        font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
        // without a window the glyphs still load (no texture): enough to measure texts
        bool window = Raylib.IsWindowReady();
        if (font.GlyphCount == 0 || (window && font.Texture.Id == 0)) return false;
        if (window) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A and B, the Vietnamese letters and a few signs.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x24F; c++) list.Add(c);
        for (int c = 0x300; c <= 0x323; c++) list.Add(c);
        for (int c = 0x1EA0; c <= 0x1EF9; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AB, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    /// <summary>Whether the system's fonts were found (otherwise texts are drawn in Raylib's own font).</summary>
    internal bool HasOwnFonts => ownRegular;

    /// <summary>How a text lays out at a font size in a width, as drawn: the size drawn at, its lines and the widest line.</summary>
    internal (int Drawn, int Lines, float Widest) Fit(UIText txt, int size, int width)
    {
        var layout = LayoutOf(txt, size, width);
        float widest = 0f;
        foreach (var (_, w) in layout.Lines) widest = MathF.Max(widest, w);
        return (layout.Drawn, layout.Lines.Count, widest);
    }

    /// <summary>
    /// Draws a text into <paramref name="px"/>. With an atlas the text's look (lines, size,
    /// colours, outline, underlay and where it falls between pixels) is copied from it as one
    /// quad, faded by <paramref name="alpha"/>. A new or changed look is drawn directly; once it
    /// held for a frame it goes into the atlas at the end of the UI (<see cref="DrawWaiting"/>),
    /// so a text that grows, slides or counts every frame is never drawn into it in vain.
    /// </summary>
    public void Draw(UIText txt, Rectangle px, float scale, float alpha, UiAtlas? atlas = null)
    {
        int size = Math.Max(6, (int)MathF.Round(txt.FontSize * scale));
        var layout = LayoutOf(txt, size, (int)px.Width);
        size = layout.Drawn;
        var font = txt.Bold ? bold : regular;
        float lineHeight = size * 1.15f;
        float total = layout.Lines.Count * lineHeight;
        int a = (int)txt.Alignment;
        int column = a % 3, row = a / 3;
        float y = row switch { 0 => px.Y, 1 => px.Y + (px.Height - total) / 2f, _ => px.Y + px.Height - total };
        float left = float.MaxValue, widest = 0f;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            left = MathF.Min(left, LineX(px, column, layout.Lines[i].width));
            widest = MathF.Max(widest, layout.Lines[i].width);
        }
        var outline = txt.Outline;
        float o = outline.A > 0f ? MathF.Max(1f, size * txt.OutlineWidth) : 0f;
        var shift = txt.Underlay.A > 0f ? txt.UnderlayOffset * size : Vector2.Zero;
        if (atlas == null || !atlas.Loaded)
        {
            DrawLines(txt, layout, font, px, column, y, 0f, 0f, alpha);
            return;
        }
        // the quad's top left on whole pixels, the text where it falls between them (to 1/16 px)
        var ink = txt.Bold ? boldInk : regularInk;
        float x0 = left + ink.Left * size - o - MathF.Max(0f, -shift.X) - 1f;
        float x1 = left + widest + ink.Right * size + o + MathF.Max(0f, shift.X) + 1f;
        float firstTop = y + (lineHeight - size) / 2f;
        float y0 = firstTop + ink.Top * size - o - MathF.Max(0f, -shift.Y) - 1f;
        float y1 = firstTop + (layout.Lines.Count - 1) * lineHeight + ink.Bottom * size + o + MathF.Max(0f, shift.Y) + 1f;
        int qx = (int)MathF.Floor(x0), qy = (int)MathF.Floor(y0);
        var look = new TextLook(layout.Version, size, txt.Bold, column, Pack(UiRenderer.ToRay(txt.Color)), Pack(UiRenderer.ToRay(outline)), Pack(UiRenderer.ToRay(txt.Underlay)),
            o, shift, Sixteenths(left - qx), Sixteenths(firstTop - qy));
        int w = (int)MathF.Ceiling(x1 - qx) + 1, h = (int)MathF.Ceiling(y1 - qy) + 1;
        if (look.Equals(layout.Look))
        {
            if (layout.Generation == atlas.Generation)
            {
                var p = layout.Place;
                byte k = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f);
                atlas.Draw(p.X, p.Y, w, h, new Rectangle(qx, qy, w, h), new Raylib_cs.Color(k, k, k, k));
                return;
            }
            // the same look as the last frame: into the atlas at the end of this one
            if (!layout.Waiting && waiting.Count < waiting.Capacity)
            {
                layout.Waiting = true;
                waiting.Add((layout, txt, px, column, y, qx, qy, w, h));
            }
        }
        else
        {
            layout.Look = look;
            layout.Generation = -1;
        }
        // a new or changing look is drawn as it is
        Raylib.BeginBlendMode(BlendMode.Alpha);
        DrawLines(txt, layout, font, px, column, y, 0f, 0f, alpha);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    // looks that held for a frame, to go into the atlas at the end of the UI
    private readonly List<(Layout layout, UIText txt, Rectangle px, int column, float y, int qx, int qy, int w, int h)> waiting = new(SpareLayouts);

    /// <summary>
    /// Draws the looks that held still for a frame into the atlas (and the icons it was asked
    /// for), all at once; from the next frame on each is one quad.
    /// </summary>
    public void DrawWaiting(UiAtlas atlas)
    {
        if (waiting.Count == 0 && !atlas.IconsWaiting) return;
        atlas.BeginDrawing();
        for (int i = 0; i < waiting.Count; i++)
        {
            var (layout, txt, px, column, y, qx, qy, w, h) = waiting[i];
            layout.Waiting = false;
            bool fits = layout.Generation == atlas.Generation && layout.Place.Width >= w && layout.Place.Height >= h;
            if (!fits)
            {
                if (!atlas.TryPlace(w, h, out var place)) continue;
                layout.Place = place;
            }
            int generation = atlas.Generation;
            atlas.Into(layout.Place);
            // the lines where they fall on screen, moved by whole pixels into the place
            DrawLines(txt, layout, txt.Bold ? bold : regular, px, column, y, layout.Place.X - qx, layout.Place.Y - qy, 1f);
            layout.Generation = generation;
        }
        waiting.Clear();
        atlas.DrawWaitingIcons();
        atlas.EndDrawing();
    }

    private static uint Pack(Raylib_cs.Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private static int Sixteenths(float v) => (int)MathF.Round((v - MathF.Floor(v)) * 16f);

    private static float LineX(Rectangle px, int column, float width) =>
        column switch { 0 => px.X, 1 => px.X + (px.Width - width) / 2f, _ => px.X + px.Width - width };

    // the text's lines, underlay and outline, moved by (dx, dy)
    private static void DrawLines(UIText txt, Layout layout, Font font, Rectangle px, int column, float y, float dx, float dy, float alpha)
    {
        int size = layout.Drawn;
        float spacing = size * 0.02f;
        float lineHeight = size * 1.15f;
        var color = UiRenderer.ToRay(txt.Color, alpha);
        var outline = txt.Outline;
        bool outlined = outline.A > 0f;
        var outlineColor = UiRenderer.ToRay(outline, alpha);
        float o = MathF.Max(1f, size * txt.OutlineWidth);
        var underlay = txt.Underlay;
        bool underlaid = underlay.A > 0f;
        var underlayColor = UiRenderer.ToRay(underlay, alpha);
        var underlayShift = txt.UnderlayOffset * size;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float x = LineX(px, column, layout.Lines[i].width);
            var pos = new Vector2(x + dx, y + dy + i * lineHeight + (lineHeight - size) / 2f);
            var text = layout.Line(i);
            if (underlaid) Raylib.DrawTextEx(font, text, pos + underlayShift, size, spacing, underlayColor);
            if (outlined)
            {
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, text, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o, size, spacing, outlineColor);
                }
            }
            Raylib.DrawTextEx(font, text, pos, size, spacing, color);
        }
    }

    private Layout LayoutOf(UIText txt, int size, int width)
    {
        if (!layouts.TryGetValue(txt, out var layout))
        {
            layouts[txt] = layout = spare.Count > 0 ? spare.Pop() : new Layout();
            stale.EnsureCapacity(layouts.Count);
            spare.EnsureCapacity(spare.Count + layouts.Count);
            layout.Clear();
            layout.Generation = -1;
        }
        layout.LastUsed = Environment.TickCount;
        int terms = txt.Runtime.Localization.Version;
        if (layout.Changes == txt.TextChanges && layout.Terms == terms && layout.Size == size && layout.Width == width && layout.Bold == txt.Bold && layout.Shrink == txt.ShrinkToFit)
            return layout;
        layout.Clear();
        layout.Changes = txt.TextChanges;
        layout.Terms = terms;
        layout.Size = size;
        layout.Width = width;
        layout.Bold = txt.Bold;
        layout.Shrink = txt.ShrinkToFit;
        var font = txt.Bold ? bold : regular;
        var text = Plain(TextOf(txt));
        // a shrinking text keeps clear of its rectangle's ends (a rounded button's corners)
        if (txt.ShrinkToFit)
        {
            var paragraphs = new Paragraphs(this, font, text);
            size = FittedSize(ref paragraphs, size, width - (int)(size * 0.5f));
        }
        layout.Drawn = size;
        float spacing = size * 0.02f;
        while (text.Length > 0 || layout.Lines.Count == 0)
        {
            int end = text.IndexOf('\n');
            Wrap(end < 0 ? text : text[..end], font, size, spacing, width, layout);
            if (end < 0) break;
            text = text[(end + 1)..];
            if (text.Length == 0) { layout.Add(text, 0f); break; } // a text ending in a line break ends in an empty line
        }
        return layout;
    }

    // the text's characters, kept in one buffer that grows to the longest text
    private char[] chars = new char[256];

    private Span<char> TextOf(UIText txt)
    {
        while (true)
        {
            int n = txt.WriteText(chars);
            if (n >= 0) return chars.AsSpan(0, n);
            if (n == -2)
            {
                var s = txt.Text; // a format only string.Format can fill
                if (s.Length > chars.Length) chars = new char[s.Length];
                s.CopyTo(chars);
                return chars.AsSpan(0, s.Length);
            }
            chars = new char[chars.Length * 2];
        }
    }

    /// <summary>Removes rich-text tags (a "&lt;" up to the next "&gt;" with something between) and carriage returns, in place.</summary>
    internal static Span<char> Plain(Span<char> text)
    {
        int w = 0;
        for (int r = 0; r < text.Length; r++)
        {
            char c = text[r];
            if (c == '\r') continue;
            if (c == '<' && r + 1 < text.Length && text[r + 1] != '>')
            {
                int close = text[(r + 1)..].IndexOf('>');
                if (close >= 0) { r += close + 1; continue; }
            }
            text[w++] = c;
        }
        return text[..w];
    }

    /// <summary>The widths of a text's lines (split at line breaks) at a size.</summary>
    internal interface IParagraphs
    {
        int Count { get; }
        float Width(int paragraph, int size);
    }

    private readonly struct Paragraphs : IParagraphs
    {
        private readonly UiText owner;
        private readonly Font font;
        private readonly char[] text;
        private readonly int length;

        public Paragraphs(UiText owner, Font font, Span<char> text)
        {
            this.owner = owner;
            this.font = font;
            this.text = owner.chars;
            length = text.Length;
        }

        public int Count => text.AsSpan(0, length).Count('\n') + 1;

        public float Width(int paragraph, int size)
        {
            var rest = text.AsSpan(0, length);
            for (int i = 0; i < paragraph; i++) rest = rest[(rest.IndexOf('\n') + 1)..];
            int end = rest.IndexOf('\n');
            return owner.Measure(font, end < 0 ? rest : rest[..end], size, size * 0.02f);
        }
    }

    private readonly struct StringParagraphs(string[] lines, Func<string, int, float> measure) : IParagraphs
    {
        public int Count => lines.Length;
        public float Width(int paragraph, int size) => measure(lines[paragraph], size);
    }

    internal static int FittedSize(string[] paragraphs, Func<string, int, float> measure, int size, int width)
    {
        var lines = new StringParagraphs(paragraphs, measure);
        return FittedSize(ref lines, size, width);
    }

    // the largest size from the one asked for down to its smallest share at which every line fits the width
    internal static int FittedSize<T>(ref T paragraphs, int size, int width) where T : struct, IParagraphs
    {
        int smallest = Math.Max(6, (int)MathF.Ceiling(size * UIText.MinFitShare));
        int count = paragraphs.Count;
        for (int s = size; s > smallest; s--)
        {
            bool fits = true;
            for (int p = 0; p < count; p++)
                if (paragraphs.Width(p, s) > width) { fits = false; break; }
            if (fits) return s;
        }
        return Math.Min(size, smallest);
    }

    // Greedy word wrap: words join a line while it fits the rectangle's width.
    private void Wrap(ReadOnlySpan<char> paragraph, Font font, int size, float spacing, int width, Layout layout)
    {
        float full = Measure(font, paragraph, size, spacing);
        if (full <= width || paragraph.IndexOf(' ') < 0) { layout.Add(paragraph, full); return; }
        // the line is paragraph[start..end]; a word joins it with the one space before it
        int start = 0, end = 0, at = 0;
        while (true)
        {
            int space = paragraph[at..].IndexOf(' ');
            int wordEnd = space < 0 ? paragraph.Length : at + space;
            if (end == start) { start = at; end = wordEnd; }
            else if (Measure(font, paragraph[start..wordEnd], size, spacing) > width)
            {
                layout.Add(paragraph[start..end], Measure(font, paragraph[start..end], size, spacing));
                start = at;
                end = wordEnd;
            }
            else end = wordEnd;
            if (space < 0) break;
            at = wordEnd + 1;
        }
        layout.Add(paragraph[start..end], Measure(font, paragraph[start..end], size, spacing));
    }

    // a native copy of what is measured, kept for the next measure
    private byte* measureBytes;
    private int measureCapacity;

    private float Measure(Font font, ReadOnlySpan<char> text, int size, float spacing)
    {
        int n = Encoding.UTF8.GetByteCount(text) + 1;
        if (n > measureCapacity)
        {
            measureCapacity = Math.Max(256, n * 2);
            measureBytes = (byte*)NativeMemory.Realloc(measureBytes, (nuint)measureCapacity);
        }
        int written = Encoding.UTF8.GetBytes(text, new Span<byte>(measureBytes, measureCapacity));
        measureBytes[written] = 0;
        return Raylib.MeasureTextEx(font, (sbyte*)measureBytes, size, spacing).X;
    }

    /// <summary>Every few seconds, drops the layouts of texts that were destroyed or not drawn for a while.</summary>
    public void EndFrame(int frame)
    {
        if (frame % 300 != 0 || layouts.Count == 0) return;
        int now = Environment.TickCount;
        foreach (var (t, l) in layouts)
            if (t.SceneObject.IsDestroyed || now - l.LastUsed > 10000) stale.Add(t);
        foreach (var t in stale)
        {
            var l = layouts[t];
            l.Clear();
            l.Generation = -1;
            spare.Push(l);
            layouts.Remove(t);
        }
        stale.Clear();
    }
}

/// <summary>What a text's picture in the UI atlas was drawn from.</summary>
internal readonly record struct TextLook(int Version, int Size, bool Bold, int Column, uint Colour, uint Outline, uint Underlay,
    float OutlineWidth, Vector2 UnderlayShift, int PhaseX, int PhaseY);
