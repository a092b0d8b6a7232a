/*
 * Checks on Linux that the process start time read from proc is present, not in the future and
 * within 1.5 seconds of the framework's own value; on other systems the test passes unchecked.
 */
using System.Diagnostics;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class StartupMarksTests
{
    [Fact]
    public void The_process_start_read_from_proc_agrees_with_the_process_record()
    {
        if (!OperatingSystem.IsLinux()) return;
        var read = StartupMarks.StartFromProc();
        Assert.NotNull(read);
        // the process record counts from the boot time in whole seconds
        var record = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Assert.InRange((read.Value - record).TotalSeconds, -1.5, 1.5);
        Assert.True(read.Value <= DateTime.UtcNow);
    }
}
