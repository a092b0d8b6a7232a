using System.Text.Json;
using Xunit;

namespace TinyDiner.Tests.Desktop;

public class BenchmarkTests
{
    [Fact]
    public void Bench_prints_a_table_and_ends_with_one_json_line_of_every_figure()
    {
        // a short window (and a warm-up shortened alike): the figures, not their values, are checked here
        var r = DesktopProgram.Run(TimeSpan.FromMinutes(4), "--bench", "--seed", "2", "--frames", "300");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstderr:\n{r.Stderr}");
        var lines = r.Stdout.TrimEnd().Split('\n');
        Assert.Contains(lines, l => l.Contains("simulation per frame, mean"));
        using var json = JsonDocument.Parse(lines[^1]);
        foreach (var key in new[] { "simMsMean", "simMsP99", "allocBytesPerFrame", "startupMs", "firstFrameMs", "saveMs", "sim4xMsMean", "sim16xMsMean", "sim64xMsMean", "walking16x", "walking64x" })
            Assert.True(json.RootElement.GetProperty(key).GetDouble() >= 0, key);
        // the variants grow the whole diner: 16x has sixteen times the tables, each with its waiter
        var root = json.RootElement;
        int tables = root.GetProperty("tables").GetInt32();
        Assert.Equal(tables * 16, root.GetProperty("tables16x").GetInt32());
        Assert.Equal(tables * 64, root.GetProperty("tables64x").GetInt32());
        // (customers come in one by one: after a short warm-up not all are in yet)
        Assert.True(root.GetProperty("characters64x").GetInt32() > root.GetProperty("characters16x").GetInt32());
        Assert.InRange(root.GetProperty("tablesServed64x").GetInt32(), 0, tables * 64);
    }
}
