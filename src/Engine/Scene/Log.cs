namespace TinyDiner.Engine;

public enum LogLevel { Debug, Info, Warn, Error }

/// <summary>Log facility of a runtime; sinks are added by the host (console, log file, tests).</summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> sinks = new();
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a broken sink never stops the game */ }
        }
    }

    /// <summary>Longest piece of outside text (a file name, a failure's message) put into a line.</summary>
    public const int MaxQuoted = 200;

    /// <summary>The text cut to <see cref="MaxQuoted"/> characters, saying how much was left out.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(text))]
    public static string? Bounded(string? text, int max = MaxQuoted)
    {
        if (text == null || text.Length <= max) return text;
        return string.Concat(text.AsSpan(0, max), $"… ({text.Length - max} more characters)");
    }

    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warn(string m) => Write(LogLevel.Warn, m);
    public void Error(string m) => Write(LogLevel.Error, m);
}
