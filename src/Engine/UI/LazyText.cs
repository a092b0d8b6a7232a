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
        this.value = null;
        value2 = null;
        format = value;
        a = first; b = second; c = third;
        pending = true;
        isFormat = true;
        isNumber = false;
    }
}
