using TinyDiner.Desktop;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Desktop;

public class LogFileTests
{
    [Fact]
    public void Every_line_reaches_the_file_at_once_and_only_warnings_and_errors_reach_stderr()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(LogFile.FileName), "previous run\n");
        var stderr = new StringWriter();
        using var h = new Harness(dataPath: dir.File("data"));
        using (var log = new LogFile(dir.Path, stderr))
        {
            log.Attach(h.Runtime);
            h.Runtime.Log.Info("started");
            h.Runtime.Log.Warn("low disk");
            h.Runtime.Log.Error("save failed");

            // flushed per line: readable while the game still runs
            var lines = File.ReadAllLines(dir.File(LogFile.FileName));
            Assert.Equal(3, lines.Length);
            Assert.Equal("2026-12-23 10:00:00.000 info started", lines[0]);  // stamped by the runtime's clock
            Assert.EndsWith("error save failed", lines[2]);
        }
        Assert.Equal("tinydiner: warn: low disk\ntinydiner: error: save failed\n", stderr.ToString().Replace("\r\n", "\n"));
        Assert.Equal("previous run\n", File.ReadAllText(dir.File(LogFile.OldFileName)));
    }
}
