/*
 * Checks the title strip the game draws for a borderless window. The theory tests
 * WindowFrame.HitTest alone, without a window; the other test runs the whole program under Xvfb,
 * clicks close and then "Quit", and reads the log and data folder afterwards.
 */
using TinyDiner.Desktop;
using Xunit;
using Part = TinyDiner.Desktop.WindowFrame.Part;

namespace TinyDiner.Tests.Desktop;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(WindowCollection.Name)]
public class BorderlessWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Several points sit on the edges for a width of 375: y 39 is still the strip and y 40 the
    /// game, while x -1 and x 375 fall just outside.
    /// </summary>
    [Theory]
    [InlineData(370f, 10f, Part.Close)]
    [InlineData(336f, 39f, Part.Close)]
    [InlineData(300f, 20f, Part.Maximise)]
    [InlineData(260f, 20f, Part.Minimise)]
    [InlineData(100f, 20f, Part.Strip)]
    [InlineData(100f, 40f, Part.None)]
    [InlineData(-1f, 10f, Part.None)]
    [InlineData(375f, 10f, Part.None)]
    public void The_strip_has_close_maximise_and_minimise_from_the_right_and_the_game_below(float x, float y, Part part) =>
        Assert.Equal(part, WindowFrame.HitTest(new System.Numerics.Vector2(x, y), 375));

    [XvfbFact]
    public void The_windows_own_close_button_asks_first_and_quit_ends_the_game_through_the_quit_path()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // Written before the start, so the program finds the borderless setting in its data
        // folder.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"WINDOW_BORDERLESS":{"i":1}}""");
        // at 375 x 667 the close cross is the top right 40 px; the popup's "Quit" sits at (112, 425)
        var r = DesktopProgram.RunUnderXvfb(Timeout, "--size", "375x667", "--frames", "900", "--data-dir", data, "--seed", "1",
            "--click", "355,20@150", "--click", "112,425@200");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstderr:\n{r.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        // Exit code 0 does not tell what ended the run, so the log must show the strip, the
        // request and the confirmed close.
        Assert.Contains("Borderless window: the game's own title strip", log);
        Assert.Contains("Close asked from the window's own button", log);
        Assert.Contains("closed with the window's own button", log);
        // the quit path saved the map
        Assert.True(File.Exists(Path.Combine(data, "Map01.rest")));
    }
}
