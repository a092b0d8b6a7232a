using System.Text;

namespace TinyDiner.Desktop;

/// <summary>
/// The UTF-8 bytes and widths of the texts drawn lately, each made once. A text not asked for
/// during two turns (<see cref="TurnFrames"/> frames each) hands its entry and its buffer on to
/// the next new text, so a clock that shows a new text every second allocates nothing once a
/// few entries exist.
/// </summary>
public sealed class TextKeep
{
    public const int TurnFrames = 120;

    public sealed class Entry
    {
        /// <summary>The text in UTF-8, ended by a zero byte (the buffer may be longer).</summary>
        public byte[] Utf8 = new byte[64];
        public float Width;
    }

    private Dictionary<string, Entry> recent = new(64, StringComparer.Ordinal), older = new(64, StringComparer.Ordinal);
    private readonly Stack<Entry> spare = new(64);
    private readonly Func<byte[], float> measure;
    private int frames, made;

    /// <param name="measure">Width of a zero-ended UTF-8 text.</param>
    public TextKeep(Func<byte[], float> measure) => this.measure = measure;

    /// <summary>Texts kept now.</summary>
    public int Count => recent.Count + older.Count;

    /// <summary>Room for <paramref name="texts"/> texts kept at once, their entries made now: a text first shown in play takes a spare one.</summary>
    public void Reserve(int texts)
    {
        recent.EnsureCapacity(texts);
        older.EnsureCapacity(texts);
        spare.EnsureCapacity(texts);
        for (; made < texts; made++) spare.Push(new Entry());
    }

    public Entry Get(string text)
    {
        if (recent.TryGetValue(text, out var e)) return e;
        if (older.Remove(text, out e))
        {
            recent[text] = e;
            return e;
        }
        if (spare.Count > 0) e = spare.Pop();
        else { e = new Entry(); made++; }
        int n = Encoding.UTF8.GetByteCount(text) + 1;
        if (e.Utf8.Length < n) e.Utf8 = new byte[Math.Max(n, e.Utf8.Length * 2)];
        e.Utf8[Encoding.UTF8.GetBytes(text, 0, text.Length, e.Utf8, 0)] = 0;
        e.Width = measure(e.Utf8);
        recent[text] = e;
        return e;
    }

    /// <summary>Once a frame: every <see cref="TurnFrames"/> frames the texts not asked for since the last turn are let go.</summary>
    public void EndFrame()
    {
        if (++frames < TurnFrames) return;
        frames = 0;
        foreach (var e in older.Values) spare.Push(e);
        older.Clear();
        (recent, older) = (older, recent);
    }
}
