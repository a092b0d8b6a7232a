using Xunit;

namespace TinyDiner.Tests.Game.World;

/// <summary>
/// The benchmark's own steady play (the fully built map with the bot, after its warm-up of five
/// minutes) at 1x, 4x and 16x the diner: not a byte in two minutes of play, every table served.
/// </summary>
[Collection(AloneCollection.Name)]
public class BenchSteadyPlayTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    [InlineData(16, 2)]
    public void The_bot_playing_the_fully_built_diner_allocates_nothing(int scale, int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-steady-" + Guid.NewGuid().ToString("N"));
        try
        {
            var f = Benchmark.MeasureFrames(dir, scale, seed, out _, out _);
            Assert.Equal(f.Tables, f.TablesServed);
            Assert.True(f.AllocBytesPerFrame == 0, $"{f.AllocBytesPerFrame * Benchmark.MeasuredFrames:0} bytes in {Benchmark.MeasuredFrames} frames at {scale}x");
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
