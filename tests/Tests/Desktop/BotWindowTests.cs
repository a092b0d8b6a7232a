/*
 * Runs the game twice with the bot and the same seed, to 240 and to 600 frames, and compares the
 * two screenshots.
 */
using Xunit;

namespace TinyDiner.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class BotWindowTests
{
    [XvfbFact]
    public void Bot_walks_the_player_on_its_own_in_the_window()
    {
        using var dir = new TempDir();
        Png Shot(int frames)
        {
            var file = dir.File($"bot-{frames}.png");
            // Each run gets its own data folder, so the second cannot pick up anything the first
            // saved.
            var r = DesktopProgram.RunUnderXvfb(TimeSpan.FromMinutes(2), "--bot", "--check", "--size", "750x1334", "--seed", "4",
                "--frames", frames.ToString(), "--screenshot", file, "--data-dir", dir.File($"data-{frames}"));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstderr:\n{r.Stderr}");
            return Png.Read(File.ReadAllBytes(file));
        }
        var early = Shot(240);
        var later = Shot(600);
        Assert.Equal((early.Width, early.Height), (later.Width, later.Height));
        // More than 2000 pixels must differ, so a few changed pixels are not enough.
        Assert.True(early.DifferentPixels(later) > 2000, "the two screenshots look the same");
    }
}
