using System.Globalization;
using System.Text;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// A runtime log sink: every line goes to "log.txt" in the data folder (the previous run's log
/// is kept as "log.old.txt"), warnings and errors also to stderr. Each line is flushed; writing
/// a line allocates nothing beyond the message the caller built.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt";
    public const string OldFileName = "log.old.txt";

    private readonly object gate = new();
    private readonly StreamWriter writer;
    private readonly TextWriter errors;
    private readonly char[] stamp = new char[32];
    private Runtime? runtime;

    public string Path { get; }

    public LogFile(string dataDir, TextWriter? errors = null)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(dataDir, OldFileName), overwrite: true);
        }
        catch (IOException) { /* another instance holds it; append below */ }
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(false));
        this.errors = errors ?? Console.Error;
    }

    /// <summary>Adds this file as a sink of the runtime's log; lines are stamped with the runtime's clock.</summary>
    public void Attach(Runtime r)
    {
        runtime = r;
        r.Log.AddSink(Write);
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            var now = runtime?.Clock?.Now ?? DateTime.Now;
            if (now.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            {
                writer.Write(stamp, 0, n);
                writer.Write(' ');
            }
            writer.Write(Name(level));
            writer.Write(' ');
            writer.WriteLine(message);
            writer.Flush();
            if (level >= LogLevel.Warn)
            {
                errors.Write("tinydiner: ");
                errors.Write(Name(level));
                errors.Write(": ");
                errors.WriteLine(message);
            }
        }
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
        lock (gate) writer.Dispose();
    }
}
