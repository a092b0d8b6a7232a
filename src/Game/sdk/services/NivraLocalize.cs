using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// Looks a text up as a translation term. Until the language service sets <see cref="Translate"/>
/// every text is shown as it is; a term the service does not know (an answer of none or empty) is
/// shown unchanged as well.
/// </summary>
public static class NivraLocalize
{
    private static readonly RuntimeValue<Func<string, string>> translate = new();

    /// <summary>The language service's lookup for the current runtime; none shows every text as it is.</summary>
    public static Func<string, string> Translate
    {
        get => translate.Value;
        set => translate.Value = value;
    }

    public static string Get(string term)
    {
        if (string.IsNullOrEmpty(term)) return term ?? "";
        var t = Translate;
        if (t == null) return term;
        string text;
        try { text = t(term); }
        catch (Exception) { return term; }
        return string.IsNullOrEmpty(text) ? term : text;
    }
}
