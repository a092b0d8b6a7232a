/*
 * Covers how save files reach the disk: plain text writes and reads, replacement through a
 * temporary file, disk-full and other failures, setting damaged files aside, and the map saves
 * built on top. Each test works in the data folder of its own harness, checking results through
 * real files, log lines and the toasts shown. Ordinary write failures come back as false with a
 * toast, whereas the lower-level rewritten file throws. Test hooks and log switches are static, so
 * their order and reset matter.
 */
using NivraSdk;
using NivraSdk.Notify;
using Xunit;

namespace TinyDiner.Tests.Game.Data;

public class FileHelperTests
{
    /// <summary>
    /// Create this before provoking a failure; the tests read the messages back from its shown
    /// list.
    /// </summary>
    private static NivraNotifyController Toasts(Harness h) =>
        h.NewObject("NivraNotifyController").AddComponent<NivraNotifyController>();

    [Fact]
    public void Writes_utf8_without_bom_and_reads_it_back()
    {
        using var h = new Harness();
        Assert.Equal(Path.Combine(h.DataPath, "a.rest"), FileHelper.GetPath("a.rest"));
        Assert.False(FileHelper.CheckFileExists("a.rest"));
        Assert.True(FileHelper.WriteTextToFile("a.rest", "{\"n\":\"Bếp\"}"));
        // The second write must replace the first completely, and the accented letters would
        // expose a wrong encoding.
        Assert.True(FileHelper.WriteTextToFile("a.rest", "{\"n\":\"ăn\"}"));
        Assert.True(FileHelper.CheckFileExists("a.rest"));
        var bytes = File.ReadAllBytes(FileHelper.GetPath("a.rest"));
        // A byte order mark would put 0xEF here instead of the brace.
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal("{\"n\":\"ăn\"}", FileHelper.LoadTextFromFile("a.rest"));
        // The wildcard would also catch a temporary file left beside the target.
        Assert.Equal(new[] { "a.rest" }, Directory.GetFiles(h.DataPath, "a.rest*").Select(Path.GetFileName));
    }

    [Fact]
    public void Missing_file_reads_as_none_with_both_log_lines_the_failure_at_debug_level()
    {
        using var h = new Harness();
        Assert.Null(FileHelper.LoadTextFromFile("none.rest"));
        Assert.Contains(h.LogLines, l => l.EndsWith("Load Text File From : none.rest"));
        // a first start has no files yet: no error in the default log
        Assert.Contains(h.LogLines, l => l.StartsWith("Debug: Error when read text file from " + FileHelper.GetPath("none.rest") + " with exception : "));
    }

    [Fact]
    public void Full_disk_keeps_the_old_file_and_shows_the_toast()
    {
        if (!File.Exists("/dev/full")) return; // needs a device that answers every write with ENOSPC
        using var h = new Harness();
        var toasts = Toasts(h);
        // Written before the hook is set, so this goes through normally and gives the failed
        // writes something to preserve.
        FileHelper.WriteTextToFile("user.rest", "old");
        // The temporary file of the next writes lands on the full device.
        var link = FileHelper.GetPath("user.rest") + ".full";
        // The hook is static and must be cleared in the finally block, or later writes in the
        // process would go to the full device too.
        TinyDiner.Engine.AtomicFile.TempPathForTest = _ =>
        {
            if (!File.Exists(link)) File.CreateSymbolicLink(link, "/dev/full"); // a failed write removes its temporary file
            return link;
        };
        try
        {
            Assert.False(FileHelper.WriteTextToFile("user.rest", new string('x', 10000)));
            Assert.False(FileHelper.WriteTextToFile("user.rest", new string('y', 10000)));
        }
        finally { TinyDiner.Engine.AtomicFile.TempPathForTest = null; }
        Assert.Equal("old", FileHelper.LoadTextFromFile("user.rest"));
        // one toast and one error line for the two failed writes
        Assert.Equal(new[] { "Disk full. Please check!" }, toasts.shown);
        Assert.Single(h.LogLines, l => l.StartsWith("Error: Error when write text file to"));
        // The failing state lasts until a write of the same file succeeds, which clears it.
        Assert.True(FileHelper.IsFailing("user.rest"));
        Assert.True(FileHelper.WriteTextToFile("user.rest", "new"));
        Assert.False(FileHelper.IsFailing("user.rest"));
    }

    [Fact]
    public void A_file_written_again_and_again_is_replaced_whole_without_garbage_and_its_folder_made_again()
    {
        using var h = new Harness();
        // The saves folder does not exist yet; the first write has to create it.
        var file = new TinyDiner.Engine.AtomicFile.Rewritten(Path.Combine(h.DataPath, "saves", "user.rest"));
        file.Write("first"u8);
        Assert.Equal("first", File.ReadAllText(file.Path));
        var bytes = new byte[3000];
        bytes.AsSpan().Fill((byte)'z');
        // Grows the content from 5 to 3000 bytes before measuring, so setup for this size is not
        // counted.
        file.Write(bytes);
        long allocated = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 20; i++) file.Write(bytes);
        });
        // Zero allocation is demanded on Linux; elsewhere the writes still run and their content
        // is checked.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, allocated);
        Assert.Equal(new string('z', 3000), File.ReadAllText(file.Path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file.Path), "*" + TinyDiner.Engine.AtomicFile.TempSuffix));
        // the folder taken away under it: made again; a folder where the file belongs: an error, nothing left behind
        Directory.Delete(Path.GetDirectoryName(file.Path), true);
        file.Write("again"u8);
        Assert.Equal("again", File.ReadAllText(file.Path));
        var blocked = new TinyDiner.Engine.AtomicFile.Rewritten(Path.Combine(h.DataPath, "saves", "folder"));
        Directory.CreateDirectory(blocked.Path);
        Assert.Throws<IOException>(() => blocked.Write("x"u8));
        // The single match is the blocking folder itself, so the failed write removed its
        // temporary file.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(file.Path), "folder*"));
    }

    [Fact]
    public void Disk_full_is_decided_by_error_code_or_message()
    {
        using var h = new Harness();
        var toasts = Toasts(h);
        FileHelper.ShowErrorDiskFull(new IOException("No room", 28));           // ENOSPC
        FileHelper.ShowErrorDiskFull(new IOException("Quota", 122));            // EDQUOT
        FileHelper.ShowErrorDiskFull("There is not enough space: DISK FULL");
        FileHelper.ShowErrorDiskFull(new IOException("Access denied", 13));
        FileHelper.ShowErrorDiskFull(new UnauthorizedAccessException("denied"));
        // The cast picks the string overload; a null message must be ignored rather than throw.
        FileHelper.ShowErrorDiskFull((string)null);
        // The first three calls show a toast. Access errors and the null message do not count as a
        // full disk.
        Assert.Equal(3, toasts.shown.Count);

        // Any other write failure is swallowed, and the player is told progress was not saved.
        Directory.CreateDirectory(FileHelper.GetPath("dir.rest"));
        Assert.False(FileHelper.WriteTextToFile("dir.rest", "x"));
        Assert.Equal(4, toasts.shown.Count);
        Assert.Equal(FileHelper.SaveFailedText, toasts.shown[3]);
    }

    [Fact]
    public void MoveAside_renames_with_a_time_stamp_and_never_overwrites()
    {
        // The fixed clock gives both moves the same second, so the second name needs something
        // more than the stamp to avoid the first.
        using var h = new Harness(now: new DateTime(2026, 12, 23, 10, 0, 0));
        File.WriteAllText(FileHelper.GetPath("Map01.rest"), "one");
        var first = FileHelper.MoveAside("Map01.rest");
        File.WriteAllText(FileHelper.GetPath("Map01.rest"), "two");
        var second = FileHelper.MoveAside("Map01.rest");
        Assert.EndsWith("Map01.rest.corrupt-20261223100000", first);
        Assert.NotEqual(first, second);
        Assert.Equal("one", File.ReadAllText(first));
        Assert.Equal("two", File.ReadAllText(second));
        // Both files were moved away, so nothing is left to rename and the answer is null.
        Assert.Null(FileHelper.MoveAside("Map01.rest"));
    }

    [Fact]
    public void Map_save_file_loads_fresh_for_missing_empty_and_corrupt_files()
    {
        using var h = new Harness();
        Assert.Null(MapSaveFile.Load("Map01"));
        File.WriteAllText(FileHelper.GetPath("Map01.rest"), "");
        Assert.Null(MapSaveFile.Load("Map01"));
        File.WriteAllText(FileHelper.GetPath("Map01.rest"), "{\"locations\":");
        Assert.Null(MapSaveFile.Load("Map01"));
        // Three loads returned null, but just the truncated file was set aside; missing and empty
        // files are normal fresh starts.
        Assert.Single(Directory.GetFiles(h.DataPath, "Map01.rest.corrupt-*"));

        var save = new SaveGame { mapName = "Map01", tipMoney = 3 };
        Assert.True(MapSaveFile.Write(save));
        var json = SaveJson.Write(save);
        Assert.Equal(json, File.ReadAllText(FileHelper.GetPath("Map01.rest")));
        Assert.DoesNotContain(h.LogLines, l => l.EndsWith(json)); // the game's log is off at start
        // With the log switched on, a write also logs the full JSON, which the same write did not
        // do before.
        GameConfig.isEnableLog = true;
        Assert.True(MapSaveFile.Write(save));
        Assert.Contains(h.LogLines, l => l.EndsWith(json));
        Assert.Equal(3, MapSaveFile.Load("Map01").tipMoney);
    }
}
