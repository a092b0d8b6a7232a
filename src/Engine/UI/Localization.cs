namespace TinyDiner.Engine;

/// <summary>
/// The translated terms of a runtime: one table per language code and the current language.
/// Texts (<see cref="UIText"/>, <see cref="WorldLabel"/>) show the current language's
/// translation of what they were given when it is a term, and what they were given otherwise;
/// they look again after every switch (<see cref="Version"/>).
/// </summary>
public sealed class Localization
{
    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private Dictionary<string, string>? current;

    /// <summary>The current language code ("en", "vi"); empty before any language is chosen.</summary>
    public string Code { get; private set; } = "";

    /// <summary>Goes up with every switch and every table added, so texts know to look again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the language changed.</summary>
    public event Action? Changed;

    /// <summary>Adds (or replaces) a language's table.</summary>
    public void AddLanguage(string code, IReadOnlyDictionary<string, string> terms)
    {
        var table = new Dictionary<string, string>(terms.Count, StringComparer.Ordinal);
        foreach (var kv in terms) table[kv.Key] = kv.Value;
        tables[code] = table;
        if (code == Code) current = table;
        Version++;
    }

    public bool HasLanguage(string code) => code != null && tables.ContainsKey(code);

    /// <summary>Switches to a language that has a table; false (nothing changes) for any other code.</summary>
    public bool SetLanguage(string code)
    {
        if (code == null || !tables.TryGetValue(code, out var table)) return false;
        bool changed = code != Code;
        Code = code;
        current = table;
        Version++;
        if (changed) Changed?.Invoke();
        return true;
    }

    /// <summary>The current language's text of a term; none when the term has no (or an empty) translation.</summary>
    public string? Lookup(string? term)
    {
        if (current == null || string.IsNullOrEmpty(term)) return null;
        return current.TryGetValue(term, out var text) && !string.IsNullOrEmpty(text) ? text : null;
    }

    /// <summary>The text of a term in a given language; none when that language has no such term.</summary>
    public string? Lookup(string code, string term) =>
        code != null && term != null && tables.TryGetValue(code, out var t) && t.TryGetValue(term, out var text) && !string.IsNullOrEmpty(text) ? text : null;

    /// <summary>Whether the term has a translation in every language.</summary>
    public bool IsTerm(string? term)
    {
        if (string.IsNullOrEmpty(term) || tables.Count == 0) return false;
        foreach (var t in tables.Values)
            if (!t.TryGetValue(term, out var text) || string.IsNullOrEmpty(text)) return false;
        return true;
    }

    /// <summary>Whether the text is the current language's translation of some term.</summary>
    public bool IsTranslation(string? text)
    {
        if (current == null || string.IsNullOrEmpty(text)) return false;
        foreach (var v in current.Values)
            if (v == text) return true;
        return false;
    }

    /// <summary>The terms of a language (empty for an unknown code).</summary>
    public IReadOnlyDictionary<string, string> Terms(string code) =>
        code != null && tables.TryGetValue(code, out var t) ? t : new Dictionary<string, string>();
}
