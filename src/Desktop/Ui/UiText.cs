using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// Text drawing with the system's sans-serif font (found through fontconfig, loaded with the
/// Latin and Vietnamese glyphs), falling back to Raylib's built-in font. Each text's layout
/// (rich-text tags removed, shrunk to fit when the text asks for it, wrapped to its rectangle,
/// lines as UTF-8 in native memory) is kept until its text, size or width changes, so drawing
/// allocates nothing.
/// </summary>
internal sealed unsafe class UiText
{
    private const int AtlasSize = 64;
    private static readonly Regex Tags = new("<[^>]+>", RegexOptions.CultureInvariant);

    private sealed class Layout
    {
        public string Text = "";
        // the size asked for and the one drawn (smaller when a text shrinks to fit)
        public int Size, Drawn, Width;
        public bool Bold, Shrink;
        public readonly List<(IntPtr utf8, float width)> Lines = new();
        public int LastUsed;
        // the buffer of a text on one line, kept for its next text
        public IntPtr Single;
        public int SingleBytes;

        /// <summary>Lets go of the lines (the one-line buffer stays for the next text).</summary>
        public void Clear()
        {
            foreach (var (p, _) in Lines)
                if (p != Single) Marshal.FreeHGlobal(p);
            Lines.Clear();
        }

        public void Free()
        {
            Clear();
            if (Single != IntPtr.Zero) Marshal.FreeHGlobal(Single);
            Single = IntPtr.Zero;
            SingleBytes = 0;
        }
    }

    private readonly Dictionary<UIText, Layout> layouts = new();
    private readonly List<UIText> stale = new();
    // layouts of texts that went away, for the next new texts (a booster offer's panel comes and goes)
    private readonly Stack<Layout> spare = new();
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
    }

    public void Unload()
    {
        foreach (var l in layouts.Values) l.Free();
        layouts.Clear();
        while (spare.Count > 0) spare.Pop().Free();
        if (ownBold) Raylib.UnloadFont(bold);
        if (ownRegular) Raylib.UnloadFont(regular);
        ownBold = ownRegular = false;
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
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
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

    public void Draw(UIText txt, Rectangle px, float scale, float alpha)
    {
        int size = Math.Max(6, (int)MathF.Round(txt.FontSize * scale));
        var layout = LayoutOf(txt, size, (int)px.Width);
        size = layout.Drawn;
        var font = txt.Bold ? bold : regular;
        float spacing = size * 0.02f;
        float lineHeight = size * 1.15f;
        float total = layout.Lines.Count * lineHeight;
        int a = (int)txt.Alignment;
        int column = a % 3, row = a / 3;
        float y = row switch { 0 => px.Y, 1 => px.Y + (px.Height - total) / 2f, _ => px.Y + px.Height - total };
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
            var (ptr, width) = layout.Lines[i];
            float x = column switch { 0 => px.X, 1 => px.X + (px.Width - width) / 2f, _ => px.X + px.Width - width };
            var pos = new Vector2(x, y + i * lineHeight + (lineHeight - size) / 2f);
            var text = (sbyte*)ptr;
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
            layout.Text = "";
        }
        layout.LastUsed = Environment.TickCount;
        if (ReferenceEquals(layout.Text, txt.Text) && layout.Size == size && layout.Width == width && layout.Bold == txt.Bold && layout.Shrink == txt.ShrinkToFit)
            return layout;
        layout.Clear();
        layout.Text = txt.Text;
        layout.Size = size;
        layout.Width = width;
        layout.Bold = txt.Bold;
        layout.Shrink = txt.ShrinkToFit;
        var font = txt.Bold ? bold : regular;
        layout.Drawn = size;
        if (!txt.ShrinkToFit && OneLine(txt.Text, font, size, size * 0.02f, width, layout)) return layout;
        var paragraphs = (txt.Text.IndexOf('<') >= 0 ? Tags.Replace(txt.Text, "") : txt.Text).Replace("\r", "").Split('\n');
        // a shrinking text keeps clear of its rectangle's ends (a rounded button's corners)
        if (txt.ShrinkToFit) size = FittedSize(paragraphs, font, size, width - (int)(size * 0.5f));
        layout.Drawn = size;
        float spacing = size * 0.02f;
        foreach (var paragraph in paragraphs)
            Wrap(paragraph, font, size, spacing, width, layout);
        return layout;
    }

    // the largest size from the one asked for down to its smallest share at which every line fits the width
    // its own method: a closure over the font in LayoutOf would be made on every call, the kept layouts' too
    private static int FittedSize(string[] paragraphs, Font font, int size, int width) =>
        FittedSize(paragraphs, (t, s) => Measure(font, t, s, s * 0.02f), size, width);

    internal static int FittedSize(string[] paragraphs, Func<string, int, float> measure, int size, int width)
    {
        int smallest = Math.Max(6, (int)MathF.Ceiling(size * UIText.MinFitShare));
        for (int s = size; s > smallest; s--)
        {
            bool fits = true;
            foreach (var paragraph in paragraphs)
                if (measure(paragraph, s) > width) { fits = false; break; }
            if (fits) return s;
        }
        return Math.Min(size, smallest);
    }

    /// <summary>
    /// A text without tags or line breaks that fits its width (or cannot be wrapped) is written
    /// into the layout's own buffer and measured there, so a counter that changes allocates nothing.
    /// </summary>
    private static bool OneLine(string text, Font font, int size, float spacing, int width, Layout layout)
    {
        if (text.AsSpan().IndexOfAny('<', '\n', '\r') >= 0) return false;
        int n = Encoding.UTF8.GetByteCount(text) + 1;
        if (layout.SingleBytes < n)
        {
            if (layout.Single != IntPtr.Zero) Marshal.FreeHGlobal(layout.Single);
            layout.SingleBytes = Math.Max(n, 32);
            layout.Single = Marshal.AllocHGlobal(layout.SingleBytes);
        }
        var bytes = new Span<byte>((void*)layout.Single, layout.SingleBytes);
        bytes[Encoding.UTF8.GetBytes(text, bytes)] = 0;
        float w = Raylib.MeasureTextEx(font, (sbyte*)layout.Single, size, spacing).X;
        if (w > width && text.IndexOf(' ') >= 0) return false;
        layout.Lines.Add((layout.Single, w));
        return true;
    }

    // Greedy word wrap: words join a line while it fits the rectangle's width.
    private static void Wrap(string paragraph, Font font, int size, float spacing, int width, Layout layout)
    {
        float full = Measure(font, paragraph, size, spacing);
        if (full <= width || paragraph.IndexOf(' ') < 0) { Add(layout, paragraph, full); return; }
        var words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(font, candidate, size, spacing) > width)
            {
                var done = line.ToString();
                Add(layout, done, Measure(font, done, size, spacing));
                line.Clear().Append(word);
            }
            else line.Clear().Append(candidate);
        }
        var last = line.ToString();
        Add(layout, last, Measure(font, last, size, spacing));
    }

    private static float Measure(Font font, string s, int size, float spacing) => Raylib.MeasureTextEx(font, s, size, spacing).X;

    private static void Add(Layout layout, string line, float width)
    {
        var bytes = Encoding.UTF8.GetBytes(line);
        var p = Marshal.AllocHGlobal(bytes.Length + 1);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        ((byte*)p)[bytes.Length] = 0;
        layout.Lines.Add((p, width));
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
            spare.Push(l);
            layouts.Remove(t);
        }
        stale.Clear();
    }
}
