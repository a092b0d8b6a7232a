#nullable enable
using System.Globalization;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Local wall-clock time stamps as saved: "yyyyMMddHHmmss", culture-independent.</summary>
public static class TimeStamp
{
    public const string Pattern = "yyyyMMddHHmmss";

    private static readonly IClock FallbackClock = new SystemClock();

    /// <summary>"Now" from the running runtime's clock (the system clock when no runtime runs).</summary>
    public static DateTime Now => (Runtime.Current?.Clock ?? FallbackClock).Now;

    public static string Format(DateTime time) => time.ToString(Pattern, CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateTime time)
    {
        if (string.IsNullOrEmpty(text))
        {
            time = default;
            return false;
        }
        return DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
    }
}
