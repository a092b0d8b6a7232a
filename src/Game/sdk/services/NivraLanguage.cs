using TinyDiner;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>One shipped language: its code, its own name and its terms (content/lang/CODE.json).</summary>
public sealed class LanguagePack
{
    public string code = "";
    public string name = "";
    public Dictionary<string, string> terms = new();

    private static readonly System.Text.Json.JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Reads a pack file. Read as a document, not through the serializer, whose first use costs
    /// a good part of a second before the first frame. Throws when the file is missing or malformed.
    /// </summary>
    public static LanguagePack Read(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path), ReadOptions);
        var root = doc.RootElement;
        var file = Path.GetFileName(path);
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object) throw new InvalidDataException($"{file} is not a JSON object.");
        var pack = new LanguagePack();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "code": pack.code = p.Value.GetString() ?? ""; break;
                case "name": pack.name = p.Value.GetString() ?? ""; break;
                case "terms":
                    if (p.Value.ValueKind == System.Text.Json.JsonValueKind.Null) break;
                    foreach (var t in p.Value.EnumerateObject()) pack.terms[t.Name] = t.Value.GetString();
                    break;
            }
        }
        return pack;
    }
}

/// <summary>
/// The game's access to the translated terms: a term in the current language with a fallback,
/// the switch of language (kept in "GAME_LANGUAGE") and a few questions about the current code.
/// Texts shown by <see cref="UIText"/> and <see cref="WorldLabel"/> follow the language by
/// themselves when they were given a term; code that builds a text from parts asks here.
/// </summary>
public static class NivraLanguage
{
    public const string PrefLanguage = "GAME_LANGUAGE";
    public const string DefaultCode = "en";
    /// <summary>The shipped languages, in the order the settings list them.</summary>
    public static readonly string[] ShippedCodes = { "en", "vi" };

    private static LanguagePack[] packs;
    private static readonly object packLock = new();

    /// <summary>
    /// Reads the shipped packs (the program does so on a worker first thing, so that the read
    /// overlaps the rest of the start); <see cref="Packs"/> waits for it. A pack that cannot be
    /// read fails again, and is reported, when the packs are installed.
    /// </summary>
    public static void ReadAhead()
    {
        try { _ = Packs; }
        catch (Exception) { /* read again and reported by Install */ }
    }

    /// <summary>The shipped language packs, read once per process.</summary>
    public static IReadOnlyList<LanguagePack> Packs
    {
        get
        {
            lock (packLock)
            {
                if (packs != null) return packs;
                var read = new LanguagePack[ShippedCodes.Length];
                for (int i = 0; i < read.Length; i++)
                    read[i] = LanguagePack.Read(Path.Combine(Content.Root, "lang", ShippedCodes[i] + ".json"));
                packs = read;
                return packs;
            }
        }
    }

    private static Localization Terms => Runtime.Current?.Localization;

    /// <summary>
    /// Gives the runtime every shipped language and picks one: the one kept from an earlier
    /// start, else the one of the system locale ("vi_VN.UTF-8" → "vi") when shipped, else English.
    /// A first start keeps its choice; <paramref name="chosen"/> (a shipped code) is chosen and kept.
    /// </summary>
    public static void Install(Runtime runtime, string systemLocale, string chosen = null)
    {
        foreach (var p in Packs) runtime.Localization.AddLanguage(p.code, p.terms);
        var prefs = runtime.Prefs;
        if (!string.IsNullOrEmpty(chosen))
        {
            if (runtime.Localization.HasLanguage(chosen)) prefs.SetString(PrefLanguage, chosen);
            else runtime.Log.Warn("Language \"" + chosen + "\" is not shipped");
        }
        string kept = prefs.GetString(PrefLanguage, "");
        string code = runtime.Localization.HasLanguage(kept) ? kept : CodeOfLocale(systemLocale);
        if (!runtime.Localization.HasLanguage(code)) code = DefaultCode;
        runtime.Localization.SetLanguage(code);
        if (kept != code)
        {
            if (kept.Length > 0) runtime.Log.Warn("Language \"" + kept + "\" is not shipped; using " + code);
            prefs.SetString(PrefLanguage, code);
        }
    }

    /// <summary>The language code of a POSIX locale name: "vi_VN.UTF-8" → "vi", "zh_TW" → "zh-TW"; "" for C/POSIX or none.</summary>
    public static string CodeOfLocale(string locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "";
        var s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s.Substring(0, cut);
        if (s == "C" || s == "POSIX" || s.Length == 0) return "";
        var parts = s.Replace('-', '_').Split('_');
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh" && parts.Length > 1) return "zh-" + parts[1].ToUpperInvariant();
        return lang;
    }

    /// <summary>The system's locale as the environment names it (LC_ALL, then LC_MESSAGES, then LANG).</summary>
    public static string SystemLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v)) return v;
        }
        return "";
    }

    /// <summary>The term in the current language; the term itself when it has no translation.</summary>
    public static string GetTranslation(string key) => GetTranslation(key, key);

    /// <summary>The term in the current language; <paramref name="strDefault"/> when it has no translation.</summary>
    public static string GetTranslation(string key, string strDefault) => Terms?.Lookup(key) ?? strDefault;

    /// <summary>A format term in the current language filled with one text ("Version {0}").</summary>
    public static string Format(string key, string value) => GetTranslation(key).Replace("{0}", value ?? "");

    /// <summary>Switches to a shipped language and keeps it; an unknown code changes nothing.</summary>
    public static bool ChangeLanguage(string langName, string langCode)
    {
        var runtime = Runtime.Current;
        if (runtime == null) return false;
        if (!runtime.Localization.SetLanguage(langCode))
        {
            NivraDebug.LogWarning("No language " + langName + " (" + langCode + ")");
            return false;
        }
        runtime.Prefs.SetString(PrefLanguage, langCode);
        return true;
    }

    public static string CurrentCode => Terms?.Code ?? "";

    public static string GetLanguageCodeForLink()
    {
        var code = CurrentCode;
        return code == "zh-CN" || code == "zh-TW" ? "cn" : code;
    }

    public static bool IsLanguageChinese() => CurrentCode is "zh-CN" or "zh-TW";

    public static bool IsLanguageVietnamese() => CurrentCode == "vi";

    /// <summary>The own names of the shipped languages ("English", "Tiếng Việt"), in the settings' order.</summary>
    public static List<string> LanguageNames()
    {
        var names = new List<string>();
        foreach (var p in Packs) names.Add(p.name);
        return names;
    }

    /// <summary>Position of the current language among <see cref="Packs"/>; 0 when none.</summary>
    public static int CurrentIndex()
    {
        var code = CurrentCode;
        var all = Packs;
        for (int i = 0; i < all.Count; i++)
            if (all[i].code == code) return i;
        return 0;
    }
}
