/*
 * Runs the real program in a window on a virtual X display with scripted key presses, then judges
 * it by its log, the saved picture and the stored preferences.
 */
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these windows do not overlap with
/// others in it.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowKeysTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [XvfbFact]
    public void F11_makes_the_window_the_monitor_and_is_kept_and_F12_saves_the_frame_into_the_pictures_folder()
    {
        using var dir = new TempDir();
        var pictures = dir.File("pictures");
        // Both variables point into the temporary folder, which keeps the screenshot out of the
        // user's own pictures.
        var env = new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures, ["HOME"] = dir.Path };
        // F12 comes 70 frames after F11, so the window has its new size by the time the picture is
        // taken.
        var r = DesktopProgram.RunUnderXvfbWithEnvironment(Timeout, env, "--size", "375x667", "--frames", "160",
            "--key", "F11@60", "--key", "F12@130", "--data-dir", dir.File("data"), "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstderr:\n{r.Stderr}");

        var log = File.ReadAllText(dir.File("data/log.txt"));
        Assert.Contains("Frame rate: 60 a second", log);
        var saved = Directory.GetFiles(Path.Combine(pictures, "Tiny Diner"), "tinydiner-*.png");
        Assert.Single(saved);
        Assert.Contains("Screenshot written to " + saved[0], log);
        Assert.Contains("Toast (Success): Screenshot saved to Tiny Diner", log);
        // taken in fullscreen: the picture is the whole virtual monitor
        var png = Png.Read(File.ReadAllBytes(saved[0]));
        Assert.Equal((1280, 1400), (png.Width, png.Height));
        Assert.True(png.CountColours() > 10, "the picture shows nothing");
        // F11 went through the settings' switch, so the choice is kept
        Assert.Contains("\"WINDOW_FULLSCREEN\":{\"i\":1}", File.ReadAllText(dir.File("data/prefs.json")));
    }
}
