using System.Globalization;
using System.Text;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// A runtime log sink: every line goes to "log.txt" in the data folder (the previous run's log
/// is kept as "log.old.txt"), warnings and errors also to stderr. Each line is written through at
/// once; writing a line allocates nothing beyond the message the caller built. The log never
/// stops the game: when the file cannot be opened or written (a read-only folder, a full disk)
/// that is said once on stderr, and warnings and errors still reach stderr.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt";
    public const string OldFileName = "log.old.txt";
    /// <summary>Longest line written; the rest of a longer message is left out, and how much is said.</summary>
    public const int MaxLineLength = 8192;

    private readonly object gate = new();
    private FileStream? file;
    private readonly TextWriter errors;
    private readonly char[] stamp = new char[32];
    private char[] chars = new char[512];
    private byte[] bytes = new byte[1024];
    private static readonly Encoding Utf8 = new UTF8Encoding(false);
    private Runtime? runtime;

    public string Path { get; }

    /// <summary>Why the file is not written (it could not be opened, or a write failed); null while it is.</summary>
    public string? FileProblem { get; private set; }

    public LogFile(string dataDir, TextWriter? errors = null) : this(dataDir, errors, null) { }

    /// <summary>A log writing to <paramref name="stream"/> in place of the file (tests).</summary>
    internal LogFile(string dataDir, TextWriter? errors, Stream? stream)
    {
        this.errors = errors ?? Console.Error;
        Path = System.IO.Path.Combine(dataDir, FileName);
        if (stream != null) { file = stream as FileStream; testStream = stream; return; }
        try
        {
            Directory.CreateDirectory(dataDir);
            try
            {
                if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(dataDir, OldFileName), overwrite: true);
            }
            catch (IOException) { /* kept; appended to below */ }
            catch (UnauthorizedAccessException) { /* read-only: the open below says so */ }
            // no buffer of its own: a failed write leaves nothing behind to fail again at the close
            file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FileFailed("cannot be opened", e);
        }
    }

    private readonly Stream? testStream;
    private Stream? Target => testStream ?? file;

    /// <summary>True while lines reach the file.</summary>
    public bool WritesFile => FileProblem == null && Target != null;

    /// <summary>Adds this file as a sink of the runtime's log; lines are stamped with the runtime's clock.</summary>
    public void Attach(Runtime r)
    {
        runtime = r;
        r.Log.AddSpanSink(Write);
    }

    public void Write(LogLevel level, string? message) => Write(level, (message ?? "").AsSpan());

    /// <summary>Writes one line; allocates nothing (the line is read where it lies).</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (gate)
        {
            int cut = message.Length > MaxLineLength ? MaxLineLength : message.Length;
            // warnings and errors reach stderr first, whatever becomes of the file
            if (level >= LogLevel.Warn) ToStderr(level, message, cut);
            if (!WritesFile) return;
            int n = Format(level, message, cut);
            try
            {
                int count = Utf8.GetByteCount(chars, 0, n);
                if (bytes.Length < count) bytes = new byte[Math.Max(count, bytes.Length * 2)];
                Utf8.GetBytes(chars, 0, n, bytes, 0);
                Target!.Write(bytes, 0, count);
                Target.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                FileFailed("cannot be written", e);
            }
        }
    }

    private int Format(LogLevel level, ReadOnlySpan<char> message, int cut)
    {
        int need = 64 + cut;
        if (chars.Length < need) chars = new char[Math.Max(need, chars.Length * 2)];
        int n = 0;
        var now = runtime?.Clock?.Now ?? DateTime.Now;
        if (now.TryFormat(stamp, out int s, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
        {
            stamp.AsSpan(0, s).CopyTo(chars);
            n = s;
            chars[n++] = ' ';
        }
        var name = Name(level);
        name.AsSpan().CopyTo(chars.AsSpan(n));
        n += name.Length;
        chars[n++] = ' ';
        message.Slice(0, cut).CopyTo(chars.AsSpan(n));
        n += cut;
        if (cut < message.Length)
        {
            // rare: a text from outside (a file) far too long for one line
            var rest = $"… ({message.Length - cut} more characters)";
            if (chars.Length < n + rest.Length + 1) Array.Resize(ref chars, n + rest.Length + 1);
            rest.AsSpan().CopyTo(chars.AsSpan(n));
            n += rest.Length;
        }
        chars[n++] = '\n';
        return n;
    }

    private void ToStderr(LogLevel level, ReadOnlySpan<char> message, int cut)
    {
        try
        {
            errors.Write("tinydiner: ");
            errors.Write(Name(level));
            errors.Write(": ");
            errors.Write(message.Slice(0, cut));
            if (cut < message.Length) errors.Write($"… ({message.Length - cut} more characters)");
            errors.WriteLine();
            errors.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { /* no stderr either: nothing is left to tell */ }
    }

    private void FileFailed(string what, Exception e)
    {
        FileProblem = AtomicFile.IsDiskFull(e) ? "the disk is full" : e.Message;
        try
        {
            errors.WriteLine($"tinydiner: error: the log {Path} {what} ({Log.Bounded(FileProblem)}); only warnings and errors are kept, here on stderr");
            errors.Flush();
        }
        catch (Exception) { /* no stderr either */ }
        try { file?.Dispose(); } catch (Exception) { /* the handle is gone either way */ }
        file = null;
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warn => "warn",
        _ => "error",
    };

    public void Dispose()
    {
        lock (gate)
        {
            try { Target?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* written through already */ }
            file = null;
            FileProblem ??= "closed";
        }
    }
}
