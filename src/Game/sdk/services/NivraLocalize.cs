#nullable enable
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// Looks a text up as a translation term: through <see cref="Translate"/> when a test or host sets
/// one, else in the runtime's language tables (<see cref="NivraLanguage"/>). A term without a
/// translation (an answer of none or empty) is shown unchanged.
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
        if (t == null) return Runtime.Current?.Localization.Lookup(term) ?? term;
        string text;
        try { text = t(term); }
        catch (Exception) { return term; }
        return string.IsNullOrEmpty(text) ? term : text;
    }
}
