using System.Runtime.CompilerServices;

namespace TinyDiner.Engine;

public enum LogLevel { Debug, Info, Warn, Error }

/// <summary>A sink that reads a line where it lies (it keeps no string of it).</summary>
public delegate void LogSpanSink(LogLevel level, ReadOnlySpan<char> message);

/// <summary>
/// Log facility of a runtime; sinks are added by the host (console, log file, tests). A line
/// given as an interpolated text is built into a buffer of the thread only while a sink listens,
/// and a string of it is made only for sinks that take strings: a line that only span sinks
/// read (the log file) makes no garbage.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> sinks = new();
    private readonly List<LogSpanSink> spanSinks = new();
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);
    public void AddSpanSink(LogSpanSink sink) => spanSinks.Add(sink);
    public void RemoveSink(Action<LogLevel, string> sink) => sinks.Remove(sink);

    /// <summary>Whether any sink listens (at the highest level).</summary>
    public bool Listened => MinimumLevel <= LogLevel.Error && (sinks.Count > 0 || spanSinks.Count > 0);

    /// <summary>Whether a line of <paramref name="level"/> reaches a sink.</summary>
    public bool IsOn(LogLevel level) => level >= MinimumLevel && (sinks.Count > 0 || spanSinks.Count > 0);

    public void Write(LogLevel level, string message)
    {
        if (!IsOn(level)) return;
        for (int i = 0; i < spanSinks.Count; i++)
        {
            try { spanSinks[i](level, message); } catch { /* a broken sink never stops the game */ }
        }
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i](level, message); } catch { /* a broken sink never stops the game */ }
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (!IsOn(level)) return;
        for (int i = 0; i < spanSinks.Count; i++)
        {
            try { spanSinks[i](level, message); } catch { /* a broken sink never stops the game */ }
        }
        if (sinks.Count == 0) return;
        var text = message.ToString();
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i](level, text); } catch { /* a broken sink never stops the game */ }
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

    public void Debug([InterpolatedStringHandlerArgument("")] ref LogLine<DebugLine> line) => line.WriteTo(this);
    public void Info([InterpolatedStringHandlerArgument("")] ref LogLine<InfoLine> line) => line.WriteTo(this);
    public void Warn([InterpolatedStringHandlerArgument("")] ref LogLine<WarnLine> line) => line.WriteTo(this);
    public void Error([InterpolatedStringHandlerArgument("")] ref LogLine<ErrorLine> line) => line.WriteTo(this);
}

/// <summary>The level of an interpolated line, known before the line is built.</summary>
public interface ILineLevel { static abstract LogLevel Level { get; } }
public readonly struct DebugLine : ILineLevel { public static LogLevel Level => LogLevel.Debug; }
public readonly struct InfoLine : ILineLevel { public static LogLevel Level => LogLevel.Info; }
public readonly struct WarnLine : ILineLevel { public static LogLevel Level => LogLevel.Warn; }
public readonly struct ErrorLine : ILineLevel { public static LogLevel Level => LogLevel.Error; }

/// <summary>
/// An interpolated log line built into a buffer of the thread (taken while in use, so a line
/// built while another is being built gets one of its own); nothing is built when no sink takes
/// lines of its level.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine<TLevel> where TLevel : struct, ILineLevel
{
    [ThreadStatic] private static char[]? spare;
    private char[]? buffer;
    private int length;

    public LogLine(int literalLength, int formattedCount, Log log, out bool wanted)
    {
        wanted = log.IsOn(TLevel.Level);
        length = 0;
        buffer = null;
        if (!wanted) return;
        buffer = spare ?? new char[Math.Max(256, literalLength + formattedCount * 16)];
        spare = null;
    }

    public void AppendLiteral(string s) => Append(s.AsSpan());

    public void AppendFormatted(string? s) => Append(s.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> s) => Append(s);

    // the common numbers without the generic path (which boxes until the method is optimised)
    public void AppendFormatted(int value, string? format = null) { int n; while (!value.TryFormat(Free, out n, format, Invariant)) Grow(buffer!.Length); length += n; }
    public void AppendFormatted(long value, string? format = null) { int n; while (!value.TryFormat(Free, out n, format, Invariant)) Grow(buffer!.Length); length += n; }
    public void AppendFormatted(float value, string? format = null) { int n; while (!value.TryFormat(Free, out n, format, Invariant)) Grow(buffer!.Length); length += n; }
    public void AppendFormatted(double value, string? format = null) { int n; while (!value.TryFormat(Free, out n, format, Invariant)) Grow(buffer!.Length); length += n; }

    private readonly Span<char> Free => buffer.AsSpan(length);
    private static System.Globalization.CultureInfo Invariant => System.Globalization.CultureInfo.InvariantCulture;

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            while (true)
            {
                if (((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out int written, format, System.Globalization.CultureInfo.InvariantCulture))
                {
                    length += written;
                    return;
                }
                Grow(buffer!.Length);
            }
        }
        Append((value is IFormattable f ? f.ToString(format, System.Globalization.CultureInfo.InvariantCulture) : value?.ToString()).AsSpan());
    }

    private void Append(ReadOnlySpan<char> s)
    {
        if (buffer == null) return;
        if (length + s.Length > buffer.Length) Grow(s.Length);
        s.CopyTo(buffer.AsSpan(length));
        length += s.Length;
    }

    private void Grow(int more)
    {
        var bigger = new char[Math.Max(buffer!.Length * 2, length + more)];
        buffer.AsSpan(0, length).CopyTo(bigger);
        buffer = bigger;
    }

    internal void WriteTo(Log log)
    {
        if (buffer == null) return;
        log.Write(TLevel.Level, buffer.AsSpan(0, length));
        spare = buffer;
        buffer = null;
    }

    public override readonly string ToString() => buffer == null ? "" : new string(buffer, 0, length);
}
