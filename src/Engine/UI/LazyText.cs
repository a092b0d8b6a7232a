namespace TinyDiner.Engine;

/// <summary>
/// A text that may hold a whole number instead: the number is turned into text only when the
/// text is read (by a renderer, once per drawn frame), so counters that change often cost
/// nothing where nobody draws them.
/// </summary>
internal struct LazyText
{
    private string text;
    private long number;
    private bool pending, isNumber, grouped;

    public string Get()
    {
        if (pending)
        {
            pending = false;
            text = number.ToString(grouped ? "#,0" : "0", System.Globalization.CultureInfo.InvariantCulture);
        }
        return text ?? "";
    }

    public void Set(string value)
    {
        pending = false;
        isNumber = false;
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
    }
}
