/*
 * Pins down how the desktop program reads its arguments. A good list gives Parse's options and a
 * null error, while a bad one gives null options and a reason in the out parameter. Further tests
 * tie the usage text to the options it must name and check how a length in seconds becomes a whole
 * number of frames. Nothing is launched, because the tests call CommandLine and HeadlessHost
 * directly.
 */
using TinyDiner.Desktop;
using Xunit;

namespace TinyDiner.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value", so both spellings go through one parse. The
        // value -7 starts with a dash and must still be read as a number.
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--seed=-7", "--frames", "120", "--seconds=2.5",
            "--screenshot", "shot.png", "--size=600x1000", "--ads", "instant",
            "--key", "f11@30", "--key=Escape@31", "--unfocus", "90", "--scene=advert",
            "--remote-config=http://127.0.0.1:8080/remote.json",
        }, out var error);
        Assert.Null(error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal((600, 1000), (o.Width, o.Height));
        Assert.Equal("instant", o.AdsMode);
        // A repeated --key adds to the list in the order given, and the name is matched whatever
        // its case: "f11@30" becomes F11 at frame 30.
        Assert.Equal(new[] { (TinyDiner.Engine.Key.F11, 30), (TinyDiner.Engine.Key.Escape, 31) }, o.Keys);
        Assert.Equal(90, o.UnfocusFrame);
        Assert.Equal("advert", o.Scene);
        Assert.Equal("http://127.0.0.1:8080/remote.json", o.RemoteConfig);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Defaults_leave_the_choices_to_the_host()
    {
        var o = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.Null(o.Seed);
        Assert.Null(o.DataDir);
        Assert.Equal("simulated", o.AdsMode);
        // Zero stands for "not given" here, which is unambiguous for frames and seconds because
        // the parser refuses an explicit 0.
        Assert.Equal((0, 0, 0f), (o.Width, o.Frames, o.Seconds));
    }

    /// <summary>
    /// Each row is one whole argument list. Some rows are well formed but still refused: 10x10 has
    /// the right shape, the stick range 5-1 runs backwards, and --headless cannot be combined with
    /// a screenshot, a gallery or the render benchmark.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("-h")]
    [InlineData("frames")]
    [InlineData("--frames")]              // value missing
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "1.5")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seed", "x")]
    [InlineData("--size", "750")]
    [InlineData("--size", "750x")]
    [InlineData("--size", "x1334")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "-750x1334")]
    [InlineData("--ads", "always")]
    [InlineData("--ads=")]
    [InlineData("--data-dir=")]
    [InlineData("--data-dir", " ")]      // blank: would fall back to the real profile
    [InlineData("--screenshot", "shot.jpeg")]
    [InlineData("--screenshot", "shot")]
    [InlineData("--scene", "Map01")]
    [InlineData("--remote-config", " ")]
    [InlineData("--remote-config", "ftp://example.org/remote.json")]
    [InlineData("--click", "10,20")]
    [InlineData("--click", "10,20@0")]
    [InlineData("--click", "a,20@5")]
    [InlineData("--stick", "2,0@1-5")]
    [InlineData("--stick", "0.5,0@5-1")]
    [InlineData("--key", "F11")]
    [InlineData("--key", "Shift@5")]
    [InlineData("--key", "None@5")]
    [InlineData("--key", "F11@0")]
    [InlineData("--unfocus", "0")]
    [InlineData("--headless=yes")]       // a flag takes no value
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--gallery", "cars")]
    [InlineData("--gallery")]
    [InlineData("--headless", "--bench-render")]
    [InlineData("--headless", "--gallery", "items")]
    [InlineData("--bench-render=yes")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Help_names_every_option_and_its_value()
    {
        var usage = CommandLine.Usage;
        foreach (var expected in new[]
                 {
                     "--data-dir DIR", "--seed N", "--headless", "--frames N", "--seconds S", "--screenshot FILE",
                     "--size WxH", "--ads MODE", "simulated", "instant", "unavailable", "--help", "--version",
                     "TINYDINER_DATA_DIR", "F11", "--bench-render", "--gallery GROUP",
                 })
            Assert.Contains(expected, usage);
    }

    /// <summary>
    /// Sixty steps make a second and a part step counts as one: 2.51 s is 150.6 steps, so 151.
    /// Taken exactly, 0.1f times 60 is just over 6, and rounding that straight up would give 7
    /// instead of 6.
    /// </summary>
    [Theory]
    [InlineData(30f, 1800)]
    [InlineData(600f, 36000)]
    [InlineData(0.1f, 6)]      // 0.1f is a hair above 0.1
    [InlineData(2.51f, 151)]   // a part frame still runs
    [InlineData(0.001f, 1)]
    [InlineData(0f, 0)]
    public void Headless_seconds_are_whole_fixed_steps(float seconds, int frames)
    {
        Assert.Equal(frames, HeadlessHost.FramesFor(seconds));
    }
}
