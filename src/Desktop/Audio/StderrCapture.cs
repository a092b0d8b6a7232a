using System.Runtime.InteropServices;

namespace TinyDiner.Desktop;

/// <summary>
/// Catches what native code writes to the process's standard error for a while (the sound
/// library's many lines on a machine without a sound card), so it can be told in one log
/// line. Unix only; elsewhere it catches nothing and lets the text through.
/// </summary>
public sealed class StderrCapture : IDisposable
{
    private const int StderrFd = 2;
    private readonly string file;
    private readonly FileStream stream;
    private int saved = -1;

    [DllImport("libc", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int Dup2(int from, int to);
    [DllImport("libc", EntryPoint = "close")] private static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "fflush")] private static extern int Fflush(IntPtr stream);

    private StderrCapture()
    {
        file = Path.Combine(Path.GetTempPath(), "tinydiner-stderr-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + ".txt");
        stream = new FileStream(file, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite);
    }

    /// <summary>Starts catching; none when this system cannot.</summary>
    public static StderrCapture? Start()
    {
        if (OperatingSystem.IsWindows()) return null;
        StderrCapture? c = null;
        try
        {
            c = new StderrCapture();
            Console.Error.Flush();
            c.saved = Dup(StderrFd);
            if (c.saved < 0 || Dup2((int)c.stream.SafeFileHandle.DangerousGetHandle(), StderrFd) < 0)
            {
                c.Dispose();
                return null;
            }
            return c;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            c?.Dispose();
            return null;
        }
    }

    /// <summary>Stops catching and answers the lines caught (none when nothing was written).</summary>
    public List<string> Stop()
    {
        var lines = new List<string>();
        if (saved < 0) return lines;
        Fflush(IntPtr.Zero);
        Dup2(saved, StderrFd);
        Close(saved);
        saved = -1;
        stream.Position = 0;
        using var reader = new StreamReader(stream, leaveOpen: true);
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
            if (line.Length > 0) lines.Add(line);
        return lines;
    }

    public void Dispose()
    {
        if (saved >= 0) Stop();
        stream.Dispose();
        try { File.Delete(file); } catch (IOException) { /* a temporary file */ }
    }
}
