using System.Diagnostics;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>
/// Runs the built desktop program (TinyDiner.dll, copied next to this test assembly by the
/// project reference) as its own process with `dotnet`, optionally under xvfb-run.
/// </summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, TimeSpan Elapsed);

    public const string XvfbScreen = "-screen 0 1280x1400x24";

    public static string DllPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "TinyDiner.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The desktop program is not beside the tests; build tests/Tests first.", path);
            return path;
        }
    }

    public static string XvfbRun { get; } = FindOnPath("xvfb-run");

    public static Result Run(TimeSpan timeout, params string[] args) => Start(null, timeout, args, null);

    /// <summary>Runs with some environment variables changed (a null value removes one).</summary>
    public static Result RunWithEnvironment(TimeSpan timeout, IDictionary<string, string> environment, params string[] args) =>
        Start(null, timeout, args, environment);

    /// <summary>
    /// Runs under a fresh virtual display. A display server that fails to come up (it can lose a
    /// race for a display number with one just shutting down or starting) is tried again, twice at most.
    /// </summary>
    public static Result RunUnderXvfb(TimeSpan timeout, params string[] args) => RunUnderXvfbWithEnvironment(timeout, null, args);

    /// <summary>Under a fresh virtual display, with some environment variables changed (a null value removes one).</summary>
    public static Result RunUnderXvfbWithEnvironment(TimeSpan timeout, IDictionary<string, string> environment, params string[] args)
    {
        var xvfb = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
        Result r = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            r = Start(xvfb, timeout, args, environment);
            // other runs on the machine start display servers too; one may take the number between the pick and the start
            bool serverFailed = r.ExitCode != 0 && (r.Stderr.Contains("xvfb-run: error", StringComparison.Ordinal) ||
                                                    r.Stderr.Contains("no window can be opened", StringComparison.Ordinal) ||
                                                    r.Stderr.Contains("Failed to open display", StringComparison.Ordinal) ||
                                                    // the window library could not reach the display and the program died opening the window
                                                    r.Stdout.Contains("GLFW: Failed to initialize GLFW", StringComparison.Ordinal));
            if (!serverFailed) break;
            Thread.Sleep(500);
        }
        return r;
    }

    private static Result Start(string xvfb, TimeSpan timeout, string[] args, IDictionary<string, string> environment)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb != null)
        {
            psi.FileName = xvfb;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(XvfbScreen);
            psi.ArgumentList.Add(DotnetHost);
        }
        else psi.FileName = DotnetHost;
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the program's own data folder rules must not pick up the developer's folder
        psi.Environment.Remove("TINYDINER_DATA_DIR");
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* already gone */ }
            process.WaitForExit();
            Assert.Fail($"TinyDiner {string.Join(' ', args)} did not finish within {timeout.TotalSeconds:0} s.\nstderr:\n{stderr.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result, clock.Elapsed);
    }

    /// <summary>The dotnet host running these tests, else the one on PATH.</summary>
    private static string DotnetHost
    {
        get
        {
            var self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
            if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
            return FindOnPath("dotnet") ?? "dotnet";
        }
    }

    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A fact that is skipped, with the reason, when xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (DesktopProgram.XvfbRun == null)
            Skip = "xvfb-run is not installed, so no virtual display for the window smoke test (apt-get install xvfb; .ci/run does)";
    }
}

/// <summary>A temporary data folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tinydiner-desktop-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { /* best effort */ }
    }
}

/// <summary>
/// Tests that open a window under a virtual display run one after another (beside the rest):
/// display servers started side by side race for the same display number.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
