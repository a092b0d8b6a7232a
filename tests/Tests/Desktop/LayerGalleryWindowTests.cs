/*
 * Runs the real program on a virtual display, scripts a click at frame 90 of 120, and judges the
 * result from its exit code, its log and its screenshot.
 */
using Xunit;

namespace TinyDiner.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class LayerGalleryWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [XvfbFact]
    public void Layer_gallery_shows_a_popup_over_a_layer_with_a_toast_and_a_scripted_click_reaches_a_button()
    {
        using var dir = new TempDir();
        var shot = dir.File("layers.png");
        // the popup's "+12,345" button sits at (375, 537) of the 750 x 1334 window
        var r = DesktopProgram.RunUnderXvfb(Timeout, "--scene", "layers", "--size", "750x1334", "--frames", "120",
            "--click", "375,537@90", "--screenshot", shot, "--data-dir", dir.File("data"), "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstderr:\n{r.Stderr}");
        // The log lies in the data folder passed above, and is read only after the process has
        // ended.
        var log = File.ReadAllText(dir.File("data/log.txt"));
        Assert.Contains("Toast (Success): Welcome to the layer gallery!", log);
        Assert.Contains("Gallery button pressed: +12,345", log);
        var png = Png.Read(File.ReadAllBytes(shot));
        Assert.Equal((750, 1334), (png.Width, png.Height));
        // The size alone would also fit a blank picture, so a minimum of distinct colours is
        // required.
        Assert.True(png.CountColours() > 10, "the screenshot shows no layers");
    }
}
