using System.Text.Json;
using Xunit;

namespace TinyDiner.Tests.Desktop;

public class BenchmarkTests
{
    [Fact]
    public void Bench_prints_a_table_and_ends_with_one_json_line_of_every_figure()
    {
        var r = DesktopProgram.Run(TimeSpan.FromMinutes(4), "--bench", "--seed", "2");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstderr:\n{r.Stderr}");
        var lines = r.Stdout.TrimEnd().Split('\n');
        Assert.Contains(lines, l => l.Contains("simulation per frame, mean"));
        using var json = JsonDocument.Parse(lines[^1]);
        foreach (var key in new[] { "simMsMean", "simMsP99", "allocBytesPerFrame", "startupMs", "firstFrameMs", "saveMs", "sim4xMsMean", "sim16xMsMean" })
            Assert.True(json.RootElement.GetProperty(key).GetDouble() >= 0, key);
    }
}
