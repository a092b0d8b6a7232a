using System.Globalization;

namespace TinyDiner.Engine;

/// <summary>
/// A text that may hold a whole number, or a format with up to three whole numbers, instead:
/// the text is made only when it is read (by a renderer, once per drawn frame), so counters and
/// clocks that change often cost nothing where nobody draws them.
/// </summary>
internal struct LazyText
{
    private string text;
    private string format;
    private long number;
    private int a, b, c;
    private bool pending, isNumber, grouped, isFormat;

    public string Get()
    {
        if (pending)
        {
            pending = false;
            text = isFormat ? string.Format(CultureInfo.InvariantCulture, format, a, b, c) : number.ToString(grouped ? "#,0" : "0", CultureInfo.InvariantCulture);
        }
        return text ?? "";
    }

    public void Set(string value)
    {
        pending = false;
        isNumber = false;
        isFormat = false;
        text = value ?? "";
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

    public void SetFormat(string value, int first, int second, int third)
    {
        if (isFormat && ReferenceEquals(format, value) && a == first && b == second && c == third) return;
        format = value;
        a = first; b = second; c = third;
        pending = true;
        isFormat = true;
        isNumber = false;
    }
}
