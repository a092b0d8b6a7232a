/*
 * Tests the log file and the lock on a folder. LogFile is attached to a runtime's log, after which
 * each line goes to the file, and warnings and errors also go to the writer given as stderr. The
 * failure tests swap in a stream that refuses writes, or block the file's path, and expect the
 * game to carry on with stderr alone. The lock test takes the same folder twice, then releases it.
 */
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
        // Leaves an earlier log in place, so that opening a new one has to move it to the old
        // file's name rather than append to it or lose it.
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
        // Line ends are normalised because StringWriter uses the platform's own.
        Assert.Equal("tinydiner: warn: low disk\ntinydiner: error: save failed\n", stderr.ToString().Replace("\r\n", "\n"));
        Assert.Equal("previous run\n", File.ReadAllText(dir.File(LogFile.OldFileName)));
    }

    [Fact]
    public void An_interpolated_line_reaches_the_file_and_a_string_sink_alike_and_the_file_alone_costs_nothing()
    {
        using var dir = new TempDir();
        using var h = new Harness(dataPath: dir.File("data"));
        var log = h.Runtime.Log;
        using var file = new LogFile(dir.Path, new StringWriter());
        file.Attach(h.Runtime);
        float t = 12.34f;
        string what = "interstitial";
        log.Info($"advert: {what} {new string('y', 300)} (t={t:0.0} s, {42})"); // past the first buffer's size
        // The harness collects lines as strings, so this message is delivered both as text and to
        // the file, and the two must agree apart from their prefixes.
        Assert.Equal("Info: advert: " + what + " " + new string('y', 300) + " (t=12.3 s, 42)", h.LogLines[^1]);
        Assert.EndsWith("info advert: " + what + " " + new string('y', 300) + " (t=12.3 s, 42)", File.ReadAllLines(file.Path)[^1]);

        // the file alone listens: the line is built and written without garbage
        var quiet = new Runtime(dir.File("quiet"));
        try
        {
            using var own = new LogFile(dir.File("quiet"), new StringWriter());
            own.Attach(quiet);
            // Three lines go first so that one-off costs, such as growing a buffer, fall outside
            // the measured stretch.
            for (int i = 0; i < 3; i++) quiet.Log.Info($"advert: {what} (t={t + i:0.0} s)");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) quiet.Log.Info($"advert: {what} (t={t + i:0.0} s)");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The last pass has i = 49, so t is 12.34 + 49 = 61.34, written as 61.3.
            Assert.EndsWith("info advert: interstitial (t=61.3 s)", File.ReadAllLines(own.Path)[^1]);
        }
        finally { quiet.Dispose(); }
    }
}

public class LogFileFailureTests
{
    /// <summary>A device with no room: every write fails as a full disk does.</summary>
    private sealed class FullStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device", 28);
        public override void Flush() => throw new IOException("No space left on device", 28);
    }

    [Fact]
    public void A_full_device_never_throws_says_so_once_and_still_shows_warnings_on_stderr()
    {
        using var dir = new TempDir();
        var stderr = new StringWriter();
        using var h = new Harness(dataPath: dir.File("data"));
        // The third argument takes the place of the opened file, so the failure comes on writing
        // and not on opening.
        var log = new LogFile(dir.Path, stderr, new FullStream());
        log.Attach(h.Runtime);
        h.Runtime.Log.Info("one");
        h.Runtime.Log.Warn("save failed");
        // A long line after the failure must not bring a second complaint, and as plain info it
        // must not reach stderr either.
        h.Runtime.Log.Info(new string('x', 100_000));
        log.Dispose();
        // Disposing twice must neither throw nor add another line to stderr.
        log.Dispose();
        var lines = stderr.ToString().Replace("\r\n", "\n").TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains("cannot be written (the disk is full)", lines[0]);
        Assert.Equal("tinydiner: warn: save failed", lines[1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_warnings_on_stderr_and_long_lines_are_cut()
    {
        using var dir = new TempDir();
        // A folder bearing the log's name makes opening the file fail.
        Directory.CreateDirectory(dir.File(LogFile.FileName));
        var stderr = new StringWriter();
        using var log = new LogFile(dir.Path, stderr);
        Assert.False(log.WritesFile);
        log.Write(LogLevel.Info, "quiet");
        log.Write(LogLevel.Error, new string('y', 20_000));
        var text = stderr.ToString();
        Assert.Contains("log.txt cannot be opened", text);
        Assert.DoesNotContain("quiet", text);
        Assert.Contains("more characters)", text);
        // The 20,000 characters must come out shortened, with a note of how many were left off.
        Assert.True(text.Length < 10_000, "a line of " + text.Length);
    }
}

/// <summary>
/// The lock is held for as long as the returned object lives. A second attempt gets null with inUse
/// set, even from the same process, and disposing the first holder frees the folder.
/// </summary>
public class FolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_free_again_once_released()
    {
        using var dir = new TempDir();
        var first = FolderLock.TryTake(dir.Path, out bool inUse, out _);
        Assert.NotNull(first);
        Assert.False(inUse);
        Assert.Null(FolderLock.TryTake(dir.Path, out inUse, out var problem));
        Assert.True(inUse, problem);
        first.Dispose();
        using var again = FolderLock.TryTake(dir.Path, out inUse, out _);
        Assert.NotNull(again);
    }
}
