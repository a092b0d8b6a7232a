/*
 * Starts the desktop program once or more per test through DesktopProgram and judges it from
 * outside: by exit code, by what it prints and by the log and screenshot it leaves. Runs that play
 * the game get a temporary data directory, so each starts from its own files. The class shares its
 * xunit collection with the render tests, which keeps the two from running at the same time.
 */
using TinyDiner.Desktop;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The real program, run as a process: its command line, the headless loop and the window.</summary>
[Collection(WindowCollection.Name)]
public class ProgramTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "0")]
    [InlineData("--ads", "sometimes")]
    public void Bad_command_line_exits_2_with_the_usage_on_stderr(params string[] args)
    {
        var r = DesktopProgram.Run(Timeout, args);
        Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
        Assert.Contains("Usage: TinyDiner", r.Stderr);
        // The message has to name the offending option, and stdout stays empty so that errors
        // never mix with regular output.
        Assert.Contains(args[0], r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Help_and_version_print_to_stdout_and_exit_0()
    {
        var help = DesktopProgram.Run(Timeout, "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--screenshot FILE", help.Stdout);
        var version = DesktopProgram.Run(Timeout, "--version");
        Assert.Equal(0, version.ExitCode);
        Assert.StartsWith("Tiny Diner ", version.Stdout);
    }

    [Fact]
    public void Headless_30_seconds_run_much_faster_than_real_time_and_quit_cleanly()
    {
        using var dir = new TempDir();
        var r = DesktopProgram.Run(Timeout, "--headless", "--seconds", "30", "--seed", "7", "--data-dir", dir.Path);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstderr:\n{r.Stderr}");
        // Thirty game seconds at 60 frames each make the 1800 frames expected in the log;
        // finishing within 20 real seconds shows that the loop does not wait for the clock.
        Assert.True(r.Elapsed < TimeSpan.FromSeconds(20), $"took {r.Elapsed.TotalSeconds:0.0} s");
        var log = File.ReadAllText(dir.File(LogFile.FileName));
        Assert.Contains("seed 7", log);
        Assert.Contains("Quit after 1800 frames", log);
    }

    [Fact]
    public void Window_mode_without_a_display_fails_with_a_reason_instead_of_crashing()
    {
        using var dir = new TempDir();
        var env = new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = DesktopProgram.RunWithEnvironment(Timeout, env, "--frames", "5", "--data-dir", dir.Path);
        // A failure to open a window has exit code 1, apart from the code for a bad command line.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("no window can be opened", r.Stderr);
    }

    [XvfbFact]
    public void Window_runs_under_a_virtual_display_and_writes_a_screenshot()
    {
        using var dir = new TempDir();
        var shot = dir.File("shots/last.png");
        var r = DesktopProgram.RunUnderXvfb(Timeout, "--frames", "120", "--screenshot", shot, "--data-dir", dir.File("data"), "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstdout:\n{r.Stdout}\nstderr:\n{r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written");

        // The height is 1400 * 0.9 = 1260, and the width keeps the proportions: 750 * 1260 / 1334
        // is about 708.4, so 708.
        var png = Png.Read(File.ReadAllBytes(shot));
        // 750 x 1334 fitted to 90% of the 1400 px high virtual screen
        Assert.Equal((708, 1260), (png.Width, png.Height));
        Assert.True(png.CountColours() > 1, "the screenshot is one flat colour");
        Assert.Contains("Quit after 120 frames", File.ReadAllText(dir.File("data/" + LogFile.FileName)));
    }
}
