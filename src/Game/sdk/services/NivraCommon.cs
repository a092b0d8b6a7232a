/*
 * Turns amounts of money, durations and dates into display text and reads such text back. Number
 * formatting and parsing go through one culture-independent format, so results do not change with
 * the machine's language; only the unit words of a duration come from the translation terms.
 * Grouped money text can be read back because the parsing methods first strip it to its digits.
 * Date methods share one UTC epoch, counted in seconds for the current time and in milliseconds
 * for incoming values. The fields here are set once and never reassigned, so no call has to come
 * before another.
 */
#nullable enable
using System.Globalization;
using System.Numerics;
using System.Text;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// Utilities shared by the whole program: money and number texts, time texts, random helpers,
/// string and rich-text helpers, object creation, preferences, device and image helpers.
/// The parts of this class are split by concern over several files.
/// </summary>
public static partial class NivraCommon
{
    /// <summary>
    /// The UTC kind matters: ConvertLongToDateTime calls ToLocalTime on values built from this,
    /// which shifts them only because they are marked as UTC.
    /// </summary>
    public static readonly DateTime dtStart = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// ConvertStringMoney relies on this culture grouping with ',' before it swaps separators.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public const string HEX_WHITE = "#FFFFFF";
    public const string HEX_BLACK = "#000000";
    public const string HEX_RED = "#FF090D";
    public const string HEX_RED_LIGHT = "#E65D47";
    public const string HEX_GREEN = "#0F922B";
    public const string HEX_GREEN_LIGHT = "#CFFF4C";
    public const string HEX_BLUE = "#3A3BF7";
    public const string HEX_BLUE_LIGHT = "#00D9F5";
    public const string HEX_VIOLET = "#9B15EF";
    public const string HEX_YELLOW = "#F1DE50";
    public const string HEX_YELLOW_DARK = "#DDC47A";
    public const string HEX_YELLOW_LIGHT = "#FFEFA2";
    public const string HEX_ORANGE = "#D65C2C";
    public const string HEX_ORANGE_LIGHT = "#FA6C32";
    public const string HEX_GRAY = "#7C7C7C";
    public const string HEX_GRAY_LOW = "#707070";
    public const string HEX_GRAY_LIGHT = "#868686";
    public const string HEX_VIOLET_LIGHT = "#CD7DFF";

    /// <summary>The 8 corners of the unit cube, x changing fastest, then y, then z.</summary>
    public static readonly Vector3[] boxExtents = BuildBoxExtents();

    private static Vector3[] BuildBoxExtents()
    {
        // Bits 0, 1 and 2 of the index pick the sign of x, y and z, so index 5 (binary 101) gives
        // (1, -1, 1). Coordinates are -1 or 1, which makes each edge 2 long.
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
        return v;
    }

    // ---- money and numbers ----

    /// <summary>Whole-number money text grouped by threes: "1,234,567" with ",", "1.234.567" with any other separator.</summary>
    public static string ConvertStringMoney(double money, string comma)
    {
        // Truncating before the sign is taken keeps -0.5 from becoming "-0": it equals zero here
        // and returns "0".
        double whole = Math.Truncate(money);
        if (whole == 0d || double.IsNaN(whole)) return "0";
        string prefix = whole < 0 ? "-" : "";
        whole = Math.Abs(whole);
        if (whole < 1000d) return prefix + whole.ToString("0", Invariant);
        // grouped with "." as the Greek culture writes it, then "," when asked for
        string grouped = whole.ToString("#,0", Invariant).Replace(',', '.');
        if (comma == ",") grouped = grouped.Replace('.', ',');
        return prefix + grouped;
    }

    /// <summary>Parses the text as a number (throws as the parser does) and formats it with ",".</summary>
    public static string ConvertStringMoney(string money) =>
        ConvertStringMoney(double.Parse(money, NumberStyles.Float, Invariant), ",");

    /// <summary>Short money text with "K", "M" or "B", truncated (not rounded) to fit <paramref name="maxLength"/> digits.</summary>
    public static string ConvertSubMoneyString(double money, int maxLength, bool space)
    {
        string suffix;
        double value;
        if (money < 1e3) { suffix = ""; value = money; }
        else if (money < 1e6) { suffix = "K"; value = money / 1e3; }
        else if (money < 1e9) { suffix = "M"; value = money / 1e6; }
        else if (money < 1e12) { suffix = "B"; value = money / 1e9; }
        else { suffix = ""; value = 0; }
        // Decimals are given up one at a time until the digits fit. With maxLength 3, 999999
        // becomes 999.999 K, then "999.99" (5 digits), "999.9" (4) and finally "999K"; rounding
        // would have shown 1000K. The whole part is never shortened, even if it alone exceeds
        // maxLength.
        string text = Truncated(value, 2);
        if (DigitCount(text) > maxLength) text = Truncated(value, 1);
        if (DigitCount(text) > maxLength) text = Truncated(value, 0);
        return space && suffix.Length > 0 ? text + " " + suffix : text + suffix;
    }

    /// <summary>
    /// Cuts toward zero after 2, 1 or 0 decimals; "0.##" then drops trailing zeros, so 1.50 shows
    /// as "1.5".
    /// </summary>
    private static string Truncated(double value, int decimals)
    {
        // Scaling in decimal avoids binary fractions landing just under a digit and losing it in
        // the cut. The cast throws for NaN and for values beyond decimal's range, which become
        // "0".
        decimal d;
        try { d = (decimal)value; } catch (OverflowException) { return "0"; }
        decimal scale = decimals == 2 ? 100m : decimals == 1 ? 10m : 1m;
        d = Math.Truncate(d * scale) / scale;
        return d.ToString("0.##", Invariant);
    }

    private static int DigitCount(string text)
    {
        int n = 0;
        foreach (var ch in text) if (ch != '.') n++;
        return n;
    }

    /// <summary>
    /// Keeps only the digits 0 to 9, so either grouping style gives the same result: "1,234" and
    /// "1.234" both become "1234". Pass whole-number text, because a sign or decimal point is
    /// dropped as well.
    /// </summary>
    public static string ConvertStringMoneyToNormalString(string money)
    {
        if (string.IsNullOrEmpty(money)) return "";
        var sb = new StringBuilder(money.Length);
        foreach (var ch in money) if (ch >= '0' && ch <= '9') sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>
    /// Gives 0 when no digits remain or when the number exceeds int's range; use
    /// ConvertStringMoneyToDouble for larger amounts.
    /// </summary>
    public static int ConvertStringMoneyToNumber(string money) =>
        int.TryParse(ConvertStringMoneyToNormalString(money), NumberStyles.None, Invariant, out var v) ? v : 0;

    public static double ConvertStringMoneyToDouble(string money) =>
        double.TryParse(ConvertStringMoneyToNormalString(money), NumberStyles.None, Invariant, out var v) ? v : 0d;

    public static string ToStringF(double str) => Math.Truncate(str).ToString("0", Invariant);

    public static string StringFormatNumber(string format, long number) => string.Format(Invariant, format, number);

    /// <summary>
    /// Cuts toward zero, unlike FloorNumber: -1.5 gives -1 here and -2 there.
    /// </summary>
    public static double TruncateNumber(double number) => Math.Truncate(number);
    public static double FloorNumber(double number) => Math.Floor(number);

    // ---- time texts ----

    /// <summary>Seconds as "mm:ss"; minutes are not capped (3600 gives 60:00).</summary>
    public static string ConvertIntegerToTime(int time)
    {
        if (time < 0) time = 0;
        int minutes = time / 60, seconds = time % 60;
        // Below 600 seconds the minutes have one digit and need the leading zero: 65 gives
        // "01:05", 605 gives "10:05".
        return (time < 600 ? "0" : "") + minutes.ToString(Invariant) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(Invariant);
    }

    /// <summary>A duration in words, for example "1 hour 0 minute 5 seconds"; unit words come from the translation terms.</summary>
    public static string ConvertIntegerToTimeString(int seconds, bool onlySeconds)
    {
        if (seconds < 0) seconds = 0;
        if (onlySeconds) return seconds.ToString(Invariant) + " " + Unit(seconds, "SECOND", "SECONDS");
        var sb = new StringBuilder();
        int rest = seconds;
        if (seconds >= 3600)
        {
            int hours = seconds / 3600;
            sb.Append(hours.ToString(Invariant)).Append(' ').Append(Unit(hours, "HOUR", "HOURS"));
            rest = seconds % 3600;
            // Exact hours end here, so 7200 reads as hours alone.
            if (rest == 0) return sb.ToString();
            // With hours but less than a minute left, a zero minute is written so that the seconds
            // do not directly follow the hours.
            if (rest < 60) sb.Append(" 0 ").Append(Unit(0, "MINUTE", "MINUTES"));
        }
        if (rest < 60)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(rest.ToString(Invariant)).Append(' ').Append(Unit(rest, "SECOND", "SECONDS"));
            return sb.ToString();
        }
        int minutes = rest / 60;
        if (sb.Length > 0) sb.Append(' ');
        sb.Append(minutes.ToString(Invariant)).Append(' ').Append(Unit(minutes, "MINUTE", "MINUTES"));
        int secs = rest % 60;
        if (secs == 0) return sb.ToString();
        sb.Append(' ').Append(secs.ToString(Invariant)).Append(' ').Append(Unit(secs, "SECOND", "SECONDS"));
        return sb.ToString();
    }

    /// <summary>
    /// Zero takes the singular term, as one does, which is why a duration can read "0 minute".
    /// </summary>
    private static string Unit(int count, string one, string many) =>
        NivraLocalize.Get(count > 1 ? many : one).ToLowerInvariant();

    /// <summary>"Now" from the runtime's clock (the system clock when no runtime runs).</summary>
    private static DateTime Now => Runtime.Current?.Clock.Now ?? DateTime.Now;

    /// <summary>
    /// Whole seconds since dtStart; multiply by 1000 before passing the result to
    /// ConvertLongToDateTime.
    /// </summary>
    public static long UnixTimeNow() => (long)(Now.ToUniversalTime() - dtStart).TotalSeconds;

    /// <summary>
    /// The argument is milliseconds since dtStart, not .NET ticks; the result is in local time.
    /// </summary>
    public static DateTime ConvertLongToDateTime(long ticks) => dtStart.AddMilliseconds(ticks).ToLocalTime();

    public static string FormatStringToStringDateTime(string formatType, string jsonDate)
    {
        if (string.IsNullOrEmpty(jsonDate)) return "";
        // Unwraps "/Date(1000)/" to "1000"; bare digits pass unchanged. Anything else left inside,
        // such as a zone offset, fails to parse and gives "".
        var digits = jsonDate.Replace("/Date(", "").Replace(")/", "");
        return long.TryParse(digits, NumberStyles.Integer, Invariant, out var ms)
            ? ConvertLongToDateTime(ms).ToString(formatType, Invariant)
            : "";
    }

    /// <summary>
    /// Slashed dates are read month first, as the invariant culture does; null or unreadable text
    /// gives "".
    /// </summary>
    public static string FormatOtherStringToStringDateTime(string formatType, string jsonDate) =>
        DateTime.TryParse(jsonDate, Invariant, DateTimeStyles.None, out var d) ? d.ToString(formatType, Invariant) : "";

    /// <summary>
    /// The text must match exactType completely, otherwise the result is "".
    /// </summary>
    public static string FormatExactStringToStringDateTime(string date, string exactType, string formatType) =>
        DateTime.TryParseExact(date, exactType, Invariant, DateTimeStyles.None, out var d) ? d.ToString(formatType, Invariant) : "";

    public static string FormatDateTimeToString(DateTime time, string formatType) => time.ToString(formatType, Invariant);
}
