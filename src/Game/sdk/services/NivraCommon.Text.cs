/*
 * Offers stateless helpers for rich-text tags, masking, validation, parsing, encoding and digests.
 * They can be called in any order, and most accept null, giving back null, an empty result or the
 * input; ParseColor instead throws on text it can't read. The only state is held per runtime: the
 * banned word list, which ReplaceBadMessage fills through LoadTextResource on first use, and that
 * loader itself.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using TinyDiner.Engine;

namespace NivraSdk;

// String, rich-text, parsing and digest helpers.
public static partial class NivraCommon
{
    /// <summary>
    /// Counted by CountSpecialCharacter. HasSpecialChar uses the longer set below, which lacks the
    /// space and the colon found here.
    /// </summary>
    public static readonly char[] specialCharNames = { ' ', '.', '*', '!', ',', ';', ':', '`' };
    private const string SpecialCharSet = "\\|!#$%&/()=?»«@£§€{}.-;'<>*^@><~`+,_";
    /// <summary>
    /// The domain must end in 2 to 4 letters or 1 to 3 digits, so an ending such as ".museum" is
    /// refused.
    /// </summary>
    private const string EmailPattern = @"^([a-zA-Z0-9_\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([a-zA-Z0-9\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$";
    /// <summary>
    /// Needs at least one character between the brackets: "&lt;b&gt;Hi&lt;/b&gt;" becomes "Hi",
    /// while "&lt;&gt;" stays.
    /// </summary>
    private static readonly Regex TagPattern = new("<[^>]+>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    /// <summary>
    /// Group 2 is the name and group 3 the value, which may be empty and ends before the next
    /// "&amp;", "=" or "#".
    /// </summary>
    private static readonly Regex UrlParamPattern = new(@"[\?&](([^&=]+)=([^&=#]*))", RegexOptions.CultureInvariant);
    private static readonly Regex EmailRegex = new(EmailPattern, RegexOptions.CultureInvariant);
    private static readonly Regex WhiteSpace = new(@"\s", RegexOptions.CultureInvariant);
    private static readonly string[] ErrorMarks = { "<!DOCTYPE ", "<?xml version=", "<Error><Code>", "<div", "<head>" };
    private static readonly string[] AlignTags = { "<align=\"left\">", "<align=\"center\">", "<align=\"right\">" };

    /// <summary>
    /// Null means not read yet; an empty list means read, with nothing to mask.
    /// </summary>
    private static readonly RuntimeValue<List<string>> banned = new();
    private static readonly RuntimeValue<Func<string, string>> loadTextResource = new(DefaultTextResource);

    /// <summary>The banned words, read on first use (per runtime); none until then.</summary>
    public static List<string> badMessages
    {
        get => banned.Value;
        set => banned.Value = value;
    }

    /// <summary>Reads a text resource by path ("Config/badMessage"); none when missing. Replaceable for tests.</summary>
    public static Func<string, string> LoadTextResource
    {
        get => loadTextResource.Value;
        set => loadTextResource.Value = value;
    }

    private static string DefaultTextResource(string path)
    {
        var baseDir = Path.Combine(AppContext.BaseDirectory, "content");
        // The order decides which file wins: "Config/badMessage" is tried as .json, then as .txt,
        // then as written.
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var file = Path.Combine(baseDir, path + ext);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    public static string FillColorString(string text, string codeColor) => "<color=" + codeColor + ">" + text + "</color>";
    public static string SetSizeString(string text, int percent) => "<size=" + percent.ToString(Invariant) + "%>" + text + "</size>";
    public static string SetItalicsString(string text) => "<i>" + text + "</i>";
    public static string SetBoldString(string text) => "<b>" + text + "</b>";
    /// <summary>
    /// The size tag ends up inside the italics tag, so the two close in the right order.
    /// </summary>
    public static string SetSizeItalicsString(string text, int percent) => SetItalicsString(SetSizeString(text, percent));

    /// <summary>
    /// Takes 0 for left, 1 for center and 2 for right; any other number leaves the text without a
    /// tag.
    /// </summary>
    public static string SetAlign(string text, int align) =>
        align >= 0 && align < AlignTags.Length ? AlignTags[align] + text + "</align>" : text;

    public static string StringReplate(string str) => str?.Replace("<br/>", "\n");
    public static string GetStraightString(string text) => text?.Replace(" ", "\n");
    public static string ConvertStringHTML(string HTMLText) => HTMLText == null ? null : TagPattern.Replace(HTMLText, "");

    /// <summary>
    /// The dots come on top of the limit: "Hello" with 3 gives "Hel...", six characters. Text that
    /// just fits is unchanged.
    /// </summary>
    public static string ConvertEllipseText(string txtInfo, int contentLength) =>
        txtInfo != null && txtInfo.Length > contentLength && contentLength >= 0 ? txtInfo.Substring(0, contentLength) + "..." : txtInfo;

    public static string ConvertStringStar(string str, int idxStart, int count)
    {
        if (string.IsNullOrEmpty(str)) return "";
        // A range that doesn't lie wholly inside the text masks nothing.
        if (idxStart < 0 || count <= 0 || idxStart + count > str.Length) return str;
        // The mask is four characters whatever the count: "abcdef" from 2 for 3 gives "abxxxxf".
        // The cut piece is replaced by value, so its other occurrences are masked too.
        return str.Replace(str.Substring(idxStart, count), "xxxx");
    }

    /// <summary>Replaces the occurrences of <paramref name="key"/> one at a time by the next entry of <paramref name="childs"/>.</summary>
    public static string CustomString(string parent, string key, params string[] childs)
    {
        if (string.IsNullOrEmpty(parent) || string.IsNullOrEmpty(key) || childs == null) return parent;
        var sb = new StringBuilder(parent.Length);
        int from = 0;
        // "# of #" with key "#" and the entries "3" and "5" gives "3 of 5". Spare entries are
        // ignored, and keys without an entry stay in the text.
        for (int i = 0; i < childs.Length; i++)
        {
            int at = parent.IndexOf(key, from, StringComparison.Ordinal);
            if (at < 0) break;
            sb.Append(parent, from, at - from).Append(childs[i]);
            // The search moves on in the parent only, so a key inside an inserted entry is not
            // replaced.
            from = at + key.Length;
        }
        sb.Append(parent, from, parent.Length - from);
        return sb.ToString();
    }

    /// <summary>
    /// The key is a regular expression: a separator with a meaning there, such as "|", must come
    /// escaped. Null text is split as an empty one.
    /// </summary>
    public static string[] SplitString(string strBase, string key) => Regex.Split(strBase ?? "", key);

    public static bool IsStringContains(string str, string value, bool isUpper)
    {
        if (str == null || value == null) return false;
        // Only the searched text is raised to capitals, so with isUpper the value must already be
        // in capitals: "Abc" matches "AB" but not "Ab".
        return (isUpper ? str.ToUpperInvariant() : str).Contains(value, StringComparison.Ordinal);
    }

    public static string TrimString(string strBase) => strBase?.Trim();
    public static string UnescapeString(string data) => data == null ? null : Regex.Unescape(data);
    public static bool IsMatch(string str) => str != null && WhiteSpace.IsMatch(str);

    public static bool HasSpecialChar(string input, params string[] ignores)
    {
        if (string.IsNullOrEmpty(input)) return false;
        // The double quote is not in the set and is tested before the ignores, so it can't be
        // excused by them.
        if (input.Contains('"')) return true;
        foreach (var ch in SpecialCharSet)
        {
            // Each ignore must be a one-character string to match; a longer one excuses nothing.
            if (ignores != null && Array.IndexOf(ignores, ch.ToString()) >= 0) continue;
            if (input.Contains(ch)) return true;
        }
        return false;
    }

    public static int CountSpecialCharacter(string data, string special = null)
    {
        if (string.IsNullOrEmpty(data)) return 0;
        int n = 0;
        foreach (var ch in data) if (Array.IndexOf(specialCharNames, ch) >= 0) n++;
        return n;
    }

    public static bool IsEmail(string inputEmail) => !string.IsNullOrEmpty(inputEmail) && EmailRegex.IsMatch(inputEmail);

    /// <summary>Masks banned words (also written with spaces between their letters) by stars; on any failure the message comes back as it was.</summary>
    public static string ReplaceBadMessage(string msg)
    {
        if (string.IsNullOrEmpty(msg)) return msg;
        try
        {
            if (badMessages == null)
            {
                var json = LoadTextResource("Config/badMessage");
                // The list stays null here, so the next message tries the resource again.
                if (json == null) return msg;
                badMessages = JsonSerializer.Deserialize<List<string>>(json) ?? new List<string>();
            }
            if (badMessages.Count == 0) return msg;
            var words = new List<string>(badMessages.Count);
            foreach (var w in badMessages)
            {
                if (string.IsNullOrEmpty(w)) continue;
                var letters = new string[w.Length];
                // Each letter is escaped on its own so that a sign such as "." stands for itself;
                // joined, "bad" becomes b\s*a\s*d and also finds "b a d".
                for (int i = 0; i < w.Length; i++) letters[i] = Regex.Escape(w[i].ToString());
                words.Add(string.Join(@"\s*", letters));
            }
            if (words.Count == 0) return msg;
            // The word boundaries leave "badge" alone when "bad" is banned. The pattern is built
            // anew for each message, so a changed list takes effect at once.
            var pattern = new Regex(@"\b(" + string.Join("|", words) + @")\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
            // Spaces inside a match are starred too: "b a d" becomes five stars, and the message
            // keeps its length.
            return pattern.Replace(msg, m => new string('*', m.Length));
        }
        catch (Exception) { return msg; }
    }

    public static Dictionary<string, string> GetParamsFromURL(string uri)
    {
        var result = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(uri)) return result;
        // Assigning by key lets the last duplicate win: "?a=1&a=2" gives a = 2. A name without "="
        // is left out, and a "+" is not turned into a space.
        foreach (Match m in UrlParamPattern.Matches(uri))
            result[Uri.UnescapeDataString(m.Groups[2].Value)] = Uri.UnescapeDataString(m.Groups[3].Value);
        return result;
    }

    /// <summary>True when the answer is empty or an HTML or XML error page instead of data.</summary>
    public static bool CheckResponseError(string data)
    {
        if (string.IsNullOrEmpty(data)) return true;
        // The marks are matched with their exact case and anywhere in the answer, not just at its
        // start.
        foreach (var mark in ErrorMarks)
            if (data.Contains(mark, StringComparison.Ordinal)) return true;
        return false;
    }

    public static double GetInputFieldNumber(string s)
    {
        var digits = ConvertStringMoneyToNormalString(s);
        // NumberStyles.None admits digits only, so text still holding a sign, a point or a space
        // gives 0, the same as no number.
        return digits.Length > 0 && double.TryParse(digits, NumberStyles.None, Invariant, out var v) ? v : 0d;
    }

    public static string ConvertDictionaryToString(Dictionary<string, object> dict) => Describe(dict);
    public static string ConvertDictionaryToString(Dictionary<string, string> dict) => Describe(dict);

    private static string Describe<T>(Dictionary<string, T> dict)
    {
        if (dict == null) return "";
        var sb = new StringBuilder();
        // The type is that of the value itself, not of T: an object holding 5 is written as "KEY:
        // a - Type: Int32 - value: 5". A null value has the type "null" and an empty value.
        foreach (var (k, v) in dict)
            sb.Append("KEY: ").Append(k).Append(" - Type: ").Append(v?.GetType().Name ?? "null")
              .Append(" - value: ").Append(Convert.ToString(v, Invariant)).Append('\n');
        return sb.ToString();
    }

    public static void PrintType(object o) =>
        NivraDebug.Log("type:" + (o?.GetType().Name ?? "null") + ", value:" + Convert.ToString(o, Invariant));

    /// <summary>A colour from "#RRGGBB", "#RRGGBBAA" or the same with "0x"; anything else fails with "… is not a valid color string."</summary>
    public static Color ParseColor(string hexstring)
    {
        var s = hexstring ?? "";
        if (s.StartsWith('#')) s = s.Substring(1);
        if (s.StartsWith("0x", StringComparison.Ordinal)) s = s.Substring(2);
        // With at most eight hex digits the number always fits the 32 bits of v.
        if ((s.Length != 6 && s.Length != 8) ||
            !uint.TryParse(s, NumberStyles.AllowHexSpecifier, Invariant, out var v))
            throw new FormatException(string.Format(Invariant, "{0} is not a valid color string.", hexstring));
        // Makes room for an opaque alpha, so both forms are read alike: "#FF8000" becomes
        // FF8000FF, that is red 1, green about 0.5, blue 0, alpha 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// Gives 32 lower-case hex digits, with null hashed as empty text. CreateSprite and
    /// DeviceUniqueIdentifier build ids from it, so a change of form changes those ids.
    /// </summary>
    public static string MD5Encode(string input)
    {
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(input ?? ""));
        return Convert.ToHexString(hash).ToLowerInvariant();
    }

    public static string Base64Encode(string input) =>
        string.IsNullOrEmpty(input) ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(input));

    /// <summary>
    /// Malformed Base64 gives an empty string, which a caller can't tell from empty input.
    /// </summary>
    public static string Base64Decode(string base64EncodedData)
    {
        if (string.IsNullOrEmpty(base64EncodedData)) return "";
        try { return Encoding.UTF8.GetString(Convert.FromBase64String(base64EncodedData)); }
        catch (FormatException) { return ""; }
    }
}
