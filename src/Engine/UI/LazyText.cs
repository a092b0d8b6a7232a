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
    private bool pending, isNumber;

    public string Get()
    {
        if (pending)
        {
            pending = false;
            text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return text ?? "";
    }

    public void Set(string value)
    {
        pending = false;
        isNumber = false;
        text = value ?? "";
    }

    public void SetNumber(long value)
    {
        if (isNumber && number == value) return;
        number = value;
        pending = true;
        isNumber = true;
    }
}
