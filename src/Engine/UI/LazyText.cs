using System.Globalization;

namespace TinyDiner.Engine;

/// <summary>
/// A text that may hold a whole number, or a format with up to three whole numbers, instead:
/// the text is made only when it is read (by a renderer, once per drawn frame), so counters and
/// clocks that change often cost nothing where nobody draws them. A text or a format that is a
/// term of the runtime's <see cref="Localization"/> is shown in the current language, looked up
/// again only after a switch.
/// </summary>
internal struct LazyText
{
    private string text;
    private string? shown;
    private string format;
    private string? value, value2;
    private long number;
    private int a, b, c;
    private int version;
    private bool pending, isNumber, grouped, isFormat, looked;

    /// <summary>Bumped whenever what the text shows changes (a reader that keeps a layout lays it out again).</summary>
    public int Changes { get; private set; }

    /// <summary>No text to show (nothing set, or an empty plain text).</summary>
    public readonly bool IsEmpty => !isNumber && (isFormat ? string.IsNullOrEmpty(format) : string.IsNullOrEmpty(text));

    /// <summary>
    /// Writes the text shown into <paramref name="into"/> without making a string: the number of
    /// characters written, -1 when it does not fit, -2 for a format this cannot fill (read
    /// <see cref="Get"/> instead).
    /// </summary>
    public readonly int Write(Span<char> into, Localization? terms)
    {
        if (isNumber) return number.TryFormat(into, out int n, grouped ? "#,0" : "0", CultureInfo.InvariantCulture) ? n : -1;
        if (!isFormat) return Copy(Translate(terms, text), into, 0);
        var f = Translate(terms, format);
        if (value == null) return FillNumbers(f, a, b, c, into);
        var first = Translate(terms, value);
        var second = value2 == null ? null : Translate(terms, value2);
        int w = 0;
        for (int i = 0; i < f.Length; i++)
        {
            if (f[i] == '{' && i + 2 < f.Length && f[i + 2] == '}' && (f[i + 1] == '0' || (f[i + 1] == '1' && second != null)))
            {
                w = Copy(f[i + 1] == '0' ? first : second!, into, w);
                if (w < 0) return -1;
                i += 2;
                continue;
            }
            if (w >= into.Length) return -1;
            into[w++] = f[i];
        }
        return w;
    }

    private static int Copy(ReadOnlySpan<char> s, Span<char> into, int at)
    {
        if (at < 0 || at + s.Length > into.Length) return -1;
        s.CopyTo(into[at..]);
        return at + s.Length;
    }

    // "{n}" and "{n:format}" for n up to 2, "{{" and "}}"; anything else is left to string.Format
    private static int FillNumbers(string f, int a, int b, int c, Span<char> into)
    {
        int w = 0;
        for (int i = 0; i < f.Length; i++)
        {
            char ch = f[i];
            if (ch == '}')
            {
                if (i + 1 >= f.Length || f[i + 1] != '}') return -2;
                i++;
            }
            else if (ch == '{')
            {
                if (i + 1 < f.Length && f[i + 1] == '{') { i++; }
                else
                {
                    int close = f.IndexOf('}', i + 1);
                    if (close < 0 || close == i + 1) return -2;
                    var hole = f.AsSpan(i + 1, close - i - 1);
                    int colon = hole.IndexOf(':');
                    var index = colon < 0 ? hole : hole[..colon];
                    if (index.Length != 1 || index[0] < '0' || index[0] > '2') return -2;
                    int v = index[0] == '0' ? a : index[0] == '1' ? b : c;
                    if (!v.TryFormat(into[w..], out int n, colon < 0 ? default : hole[(colon + 1)..], CultureInfo.InvariantCulture)) return -1;
                    w += n;
                    i = close;
                    continue;
                }
            }
            if (w >= into.Length) return -1;
            into[w++] = ch;
        }
        return w;
    }

    public string Get(Localization? terms)
    {
        if (terms != null && looked && version != terms.Version)
        {
            looked = false;
            if (isFormat) pending = true;
        }
        if (pending)
        {
            pending = false;
            if (isFormat)
            {
                var f = Translate(terms, format);
                text = value == null ? string.Format(CultureInfo.InvariantCulture, f, a, b, c)
                    : value2 == null ? f.Replace("{0}", Translate(terms, value))
                    : f.Replace("{0}", Translate(terms, value)).Replace("{1}", Translate(terms, value2));
                shown = text;
            }
            else
            {
                text = number.ToString(grouped ? "#,0" : "0", CultureInfo.InvariantCulture);
                shown = text;
                looked = true; // numbers need no look-up
                if (terms != null) version = terms.Version;
                return shown;
            }
        }
        else if (!looked && !isNumber)
        {
            shown = isFormat ? text : Translate(terms, text);
        }
        if (terms != null) { looked = true; version = terms.Version; }
        return shown ?? text ?? "";
    }

    /// <summary>What the text was given: the term, the format, or the number's text.</summary>
    public string Source(Localization? terms) => isFormat ? format ?? "" : isNumber ? Get(terms) : text ?? "";

    private static string Translate(Localization? terms, string value)
    {
        if (terms == null || string.IsNullOrEmpty(value)) return value ?? "";
        return terms.Lookup(value) ?? value;
    }

    public void Set(string value)
    {
        if (!isNumber && !isFormat && ReferenceEquals(text, value)) return;
        Changes++;
        pending = false;
        isNumber = false;
        isFormat = false;
        looked = false;
        text = value ?? "";
        shown = null;
    }

    /// <summary>A whole number, with thousands grouped by "," when <paramref name="groupThousands"/> (12,345).</summary>
    public void SetNumber(long value, bool groupThousands = false)
    {
        if (isNumber && number == value && grouped == groupThousands) return;
        Changes++;
        number = value;
        grouped = groupThousands;
        pending = true;
        isNumber = true;
        isFormat = false;
    }

    /// <summary>A format whose "{0}" (and "{1}") are filled with texts, each translated when it is a term ("{0} - {1}% completed").</summary>
    public void SetFormat(string format, string filler, string? filler2)
    {
        if (isFormat && ReferenceEquals(this.format, format) && value == filler && value2 == filler2) return;
        Changes++;
        this.format = format;
        value = filler ?? "";
        value2 = filler2;
        pending = true;
        isFormat = true;
        isNumber = false;
    }

    public void SetFormat(string value, int first, int second, int third)
    {
        if (isFormat && this.value == null && ReferenceEquals(format, value) && a == first && b == second && c == third) return;
        Changes++;
        this.value = null;
        value2 = null;
        format = value;
        a = first; b = second; c = third;
        pending = true;
        isFormat = true;
        isNumber = false;
    }
}
