/*
 * Starts the desktop program as a separate process and ends it by signal, kill, full or read-only
 * disk and loss of the display, then examines exit codes, stderr, the log and the save files.
 * Running wraps a game that stays alive while a test acts on it, whereas DesktopProgram.Run is
 * used for copies that end by themselves. Tests that interrupt a game first wait for a save to
 * appear, act, wait for the exit and only then judge the files. SmallDisk supplies a separate
 * small file system, and tests that need a facility the machine lacks return early.
 */
using System.Diagnostics;
using System.Text.Json;
using TinyDiner.Desktop;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The program running in the background, with its output collected.</summary>
internal sealed class Running : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Both pipes are read from the moment the process starts. If one were left unread, it could
    /// fill up and block the game in the middle of a write, which would look like a hang.
    /// </summary>
    private readonly Task<string> stdout, stderr;

    public Running(string[] args, IDictionary<string, string> environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the test runner's environment, and a data folder set there could
        // point the game at another place. It is removed before the caller's variables are
        // applied, so a test can still set it on purpose.
        psi.Environment.Remove("TINYDINER_DATA_DIR");
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        process = Process.Start(psi)!;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Uses the kill command because Process.Kill cannot send a signal of choice. Waiting for it
    /// means the signal has been sent, not that the game has reacted; Wait is for that.
    /// </summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", new[] { "-s", name, process.Id.ToString() })!;
        kill.WaitForExit();
    }

    /// <summary>
    /// Ends the process together with its children. The exception means that it had already ended,
    /// which is as good here, and the wait ensures its files are no longer being written when the
    /// caller reads them.
    /// </summary>
    public void Kill() { try { process.Kill(true); } catch (InvalidOperationException) { } process.WaitForExit(); }

    /// <summary>Exit status, stderr and how long the exit took after the call.</summary>
    public (int code, string stderr, TimeSpan took) Wait(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // The kill comes before stderr.Result is read: that task completes when the pipe closes,
        // so asking for it while the game still runs would block the test forever.
        if (!process.WaitForExit(timeout)) { Kill(); Assert.Fail("the program did not end in time\n" + stderr.Result); }
        process.WaitForExit();
        return (process.ExitCode, stderr.Result, clock.Elapsed);
    }

    public void Dispose() { if (!process.HasExited) Kill(); process.Dispose(); }
}


/// <summary>
/// The program as a process, ended every way it can be and run where it cannot write: the
/// saves on disk always hold the player's money and the program always quits cleanly.
/// </summary>
public class NothingLostTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Polls every 50 ms and checks once more after the deadline, so a condition that came true
    /// during the last sleep still counts.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout) { if (condition()) return true; Thread.Sleep(50); }
        return condition();
    }

    private static string ReadShared(string path)
    {
        try
        {
            // The running game keeps its log open, so this reader has to permit others to write
            // and delete. A missing file is an IOException too and reads as empty text.
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(fs).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    private static bool MapReady(string dir) => File.Exists(Path.Combine(dir, "Map01.rest"));

    [Theory]
    [InlineData("HUP")]
    [InlineData("USR1")]
    [InlineData("INT", "INT")]
    [InlineData("TERM", "TERM")]
    public void Every_catchable_signal_quits_through_the_quit_path_and_saves(params string[] signals)
    {
        if (!OperatingSystem.IsLinux()) return; // signals by name through kill(1)
        using var dir = new TempDir();
        using var game = new Running(new[] { "--headless", "--bot", "--seconds", "36000", "--data-dir", dir.Path, "--seed", "2" });
        Assert.True(WaitFor(() => MapReady(dir.Path), Timeout), "the map never saved");
        // With the old save gone, a file found under that name at the end must have been written
        // after this point. Without the deletion the last check would pass on a stale save.
        File.Delete(dir.File("Map01.rest"));
        // The rows with two signals send the second about 20 ms after the first, when the quit may
        // already be under way. It must not turn the clean exit into an abrupt one.
        foreach (var s in signals) { game.Signal(s); Thread.Sleep(20); }
        var (code, stderr, took) = game.Wait(Timeout);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.True(took < TimeSpan.FromSeconds(30), "quit took " + took); // the run itself would take minutes
        // The first signal is the one that has to be logged as the reason, for example "(SIGHUP)"
        // for the row HUP.
        Assert.Contains($"(SIG{signals[0]})", File.ReadAllText(dir.File(LogFile.FileName)));
        Assert.True(File.Exists(dir.File("Map01.rest")), "no save on the way out");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_exits_1_and_touches_nothing_of_the_first()
    {
        using var dir = new TempDir();
        using var first = new Running(new[] { "--headless", "--seconds", "36000", "--data-dir", dir.Path });
        Assert.True(WaitFor(() => MapReady(dir.Path), Timeout), "the first copy never saved");
        // The first copy is known to be running and to own the folder, since its save has
        // appeared. Starting the second any earlier would leave open which of them got the folder.
        var second = DesktopProgram.Run(Timeout, "--headless", "--seconds", "1", "--data-dir", dir.Path);
        Assert.Equal(1, second.ExitCode);
        Assert.Contains("is in use by another copy of the game", second.Stderr);
        // A start that rotates the log would leave a file under the old name. Its absence,
        // together with the first copy's text still being in the current log, shows that the
        // second copy stopped before touching either.
        Assert.False(File.Exists(dir.File(LogFile.OldFileName)), "the second copy moved the first one's log away");
        Assert.Contains("Load Text File From : Map01.rest", ReadShared(dir.File(LogFile.FileName))); // its own log, not rotated away
        first.Signal("TERM");
        Assert.Equal(0, first.Wait(Timeout).code);
        // once the first is gone the folder is free again
        Assert.Equal(0, DesktopProgram.Run(Timeout, "--headless", "--frames", "10", "--data-dir", dir.Path).ExitCode);
    }

    [Fact]
    public void Bad_screenshot_paths_are_refused_before_anything_runs()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("plain"), "a file, not a folder");
        // The first path needs a folder where a plain file stands, so it can never be created. The
        // second has an extension the option does not accept.
        foreach (var shot in new[] { dir.File("plain/shot.png"), dir.File("shot.bmp") })
        {
            var r = DesktopProgram.Run(Timeout, "--frames", "5", "--screenshot", shot, "--data-dir", dir.File("data"));
            Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
            Assert.Contains("--screenshot", r.Stderr);
            // The data folder is never created by the test, so its absence shows that the
            // arguments were refused before the game set up its files.
            Assert.False(Directory.Exists(dir.File("data")), "the game started");
        }
    }

    [Fact]
    public void A_log_that_cannot_be_opened_does_not_stop_the_game()
    {
        using var dir = new TempDir();
        // A folder under the log's name makes opening it as a file fail for any user. Removing
        // permissions instead would not stop a test run as root.
        Directory.CreateDirectory(dir.File(LogFile.FileName));
        var r = DesktopProgram.Run(Timeout, "--headless", "--seconds", "5", "--data-dir", dir.Path);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("log.txt cannot be opened"));
        Assert.True(File.Exists(dir.File("user.rest")) && File.Exists(dir.File("Map01.rest")), "the saves were not written");
    }

    /// <summary>The player's wealth as the files on disk hold it: money, piles, and what was paid into sites and upgrades.</summary>
    private static long Wealth(string dir, MapConfig map)
    {
        using var user = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "user.rest")));
        long w = user.RootElement.GetProperty("money").GetInt32();
        var mapFile = Path.Combine(dir, "Map01.rest");
        // Before the first map save there is only the money in the profile, so that is the whole
        // wealth.
        if (!File.Exists(mapFile)) return w;
        using var save = JsonDocument.Parse(File.ReadAllText(mapFile));
        var s = save.RootElement;
        int i = 0;
        foreach (var e in s.GetProperty("locations").EnumerateArray())
        {
            // Entries in the save are matched to the map's locations by position, so i must
            // advance once per entry. A negative unlock price counts as 0.
            int price = Math.Max(0, map.locations[i++].priceUnlock);
            if (e.GetProperty("isUnlock").GetBoolean()) w += price;
            else { int left = e.GetProperty("currentPrice").GetInt32(); if (left >= 1) w += price - left; }
            if (e.GetProperty("moneys").ValueKind == JsonValueKind.Array)
                foreach (var m in e.GetProperty("moneys").EnumerateArray()) w += m.GetInt32();
        }
        w += s.GetProperty("tipMoney").GetInt32();
        int u = 0;
        foreach (var e in s.GetProperty("upgrades").EnumerateArray())
        {
            var config = map.upgrades[u++];
            // A level is the number of upgrades bought, so level 2 adds the prices at index 0 and
            // 1. Counting spent money this way means that buying moves wealth around without
            // lowering the total.
            for (int k = 0; k < e.GetProperty("speedLevel").GetInt32(); k++) w += config.priceSpeeds[k];
            for (int k = 0; k < e.GetProperty("stackLevel").GetInt32(); k++) w += config.priceStacks[k];
        }
        return w;
    }

    [Fact]
    public void Killed_at_random_moments_of_a_bot_run_the_next_start_has_all_the_money_of_the_last_save()
    {
        if (!OperatingSystem.IsLinux()) return; // SIGKILL through Process.Kill is the same everywhere, but timings are tuned here
        var map = Content.Map("Map01").ToConfig();
        using var dir = new TempDir();
        // The fixed seed repeats the same choice of waits on each run of the test. The exact
        // moment of a kill still varies with the speed of the machine.
        var rng = new Random(11);
        long wealth = 0;
        var seen = new List<string>();
        for (int kill = 0; kill < 6; kill++)
        {
            using (var game = new Running(new[] { "--headless", "--bot", "--seconds", "36000", "--data-dir", dir.Path, "--seed", (kill + 1).ToString() }))
            {
                // a few periodic saves in (however fast the machine runs the game), then a moment at random
                var profile = dir.File("user.rest");
                // The upper limit is exclusive, so this asks for one to four saves.
                int saves = rng.Next(1, 5);
                for (int n = 0; n < saves; n++)
                {
                    // From the second round on the profile already exists, so its presence proves
                    // nothing. A changed write time is what shows that this run has saved.
                    var last = File.Exists(profile) ? File.GetLastWriteTimeUtc(profile) : DateTime.MinValue;
                    Assert.True(WaitFor(() => File.Exists(profile) && File.GetLastWriteTimeUtc(profile) != last, Timeout), "no periodic save");
                }
                Thread.Sleep(rng.Next(0, 400));
                game.Kill();
            }
            // every file reads whole (the writes are atomic), and the money of the previous run is all there
            long now = Wealth(dir.Path, map);
            seen.Add($"kill {kill}: wealth {now}");
            Assert.True(now >= wealth, "money lost over a kill:\n" + string.Join("\n", seen));
            wealth = now;
        }
        // Guards against an empty success: with a bot that earned nothing, the comparisons above
        // would hold at 0 throughout.
        Assert.True(wealth > 200, "the bot earned too little to tell:\n" + string.Join("\n", seen));
        // the next start loads it all, and clears the temporary files a kill left behind
        var next = DesktopProgram.Run(Timeout, "--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.Equal(0, next.ExitCode);
        Assert.True(Wealth(dir.Path, map) >= wealth, "the next start lost money");
        // A kill between writing a temporary file and renaming it leaves that file behind. The run
        // just finished must have removed such leftovers.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }
}

/// <summary>A small file system of its own (root only), filled up or made read-only under a running game.</summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; }
    /// <summary>
    /// Null means the file system is mounted. Otherwise it holds the reason, which the tests print
    /// before returning.
    /// </summary>
    public string Problem { get; }

    public SmallDisk(string size = "512k")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tinydiner-disk-" + Guid.NewGuid().ToString("N"));
        // The folder serves as the mount point and is created before the platform check, so
        // Dispose has something to delete even when nothing gets mounted.
        Directory.CreateDirectory(Path);
        if (!OperatingSystem.IsLinux()) { Problem = "needs Linux's tmpfs"; return; }
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", Path);
        if (code != 0) Problem = "cannot mount a small tmpfs (needs root): " + output.Trim();
    }

    public bool Ready => Problem == null;

    /// <summary>Fills the disk to the last byte.</summary>
    public void Fill()
    {
        // unbuffered: a buffer left over would fail again at the close
        using var fs = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 0);
        var block = new byte[4096];
        // Whole blocks fill the disk quickly, but the last failure can leave less than 4096 bytes
        // free. The second loop uses those up one byte at a time, so that even a tiny write fails
        // afterwards.
        try { while (true) fs.Write(block); } catch (IOException) { }
        try { while (true) fs.Write(block, 0, 1); } catch (IOException) { }
    }

    /// <summary>
    /// Remounting makes writes fail for root too. Permission bits would not, and mounting needs
    /// root in the first place.
    /// </summary>
    public void ReadOnly() => Assert.Equal(0, Run("mount", "-o", "remount,ro", Path).code);

    private static (int code, string output) Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var err = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, err);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }

    public void Dispose()
    {
        // Unmounting has to come before the delete, since a mounted folder cannot be removed. The
        // -l option detaches it even if something still has a file open there.
        if (Ready) Run("umount", "-l", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

public class FullDiskTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void On_a_full_disk_the_game_runs_and_quits_cleanly_says_so_once_and_keeps_the_last_saves()
    {
        using var disk = new SmallDisk();
        if (!disk.Ready) { Console.WriteLine("skipped: " + disk.Problem); return; }
        var data = Path.Combine(disk.Path, "data");
        Assert.Equal(0, DesktopProgram.Run(Timeout, "--headless", "--bot", "--seconds", "120", "--data-dir", data, "--seed", "4").ExitCode);
        // Copies taken while the disk still had room. They are compared byte for byte later, so a
        // save that was cut short or emptied by a failed write would show.
        var saves = new[] { "user.rest", "Map01.rest", "prefs.json" }.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(data, f)));

        disk.Fill();
        // Runs for longer than the first time, so the failing saves come round repeatedly. The
        // checks for a single message below would mean little after one attempt.
        var r = DesktopProgram.Run(Timeout, "--headless", "--bot", "--seconds", "300", "--data-dir", data, "--seed", "4");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("log.txt cannot be written (the disk is full)"));
        // each failing file is reported once, not at every save
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("write text file to " + Path.Combine(data, "Map01.rest")));
        foreach (var (name, bytes) in saves)
            Assert.True(File.ReadAllBytes(Path.Combine(data, name)).AsSpan().SequenceEqual(bytes), name + " changed on the full disk");
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void On_a_read_only_data_folder_the_game_starts_from_its_saves_and_says_progress_cannot_be_saved()
    {
        using var disk = new SmallDisk();
        if (!disk.Ready) { Console.WriteLine("skipped: " + disk.Problem); return; }
        var data = Path.Combine(disk.Path, "data");
        Assert.Equal(0, DesktopProgram.Run(Timeout, "--headless", "--bot", "--seconds", "120", "--data-dir", data, "--seed", "4").ExitCode);
        // Read before the remount and compared at the end. The second run must load this profile
        // and leave it as it was.
        var profile = File.ReadAllText(Path.Combine(data, "user.rest"));
        disk.ReadOnly();
        var r = DesktopProgram.Run(Timeout, "--headless", "--seconds", "20", "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("log.txt cannot be opened", r.Stderr);
        Assert.Contains("Progress cannot be saved", r.Stderr);
        Assert.Equal(profile, File.ReadAllText(Path.Combine(data, "user.rest")));
    }
}

/// <summary>
/// xUnit does not run tests of the same collection in parallel, so this one does not share its time
/// with other tests of that collection.
/// </summary>
[Collection(WindowCollection.Name)]
public class DisplayLossTests
{
    [Fact]
    public void When_the_display_goes_away_the_game_saves_and_exits_1()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) { Console.WriteLine("skipped: needs /usr/bin/Xvfb"); return; }
        using var dir = new TempDir();
        // a display number of its own, far from the ones xvfb-run -a hands out; tried until a server stays up
        int display = 0;
        Process server = null!;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // Picks a number from 600 to 3599. If a socket already exists for it the attempt is
            // used up and server stays null.
            display = 600 + Random.Shared.Next(3000);
            if (File.Exists($"/tmp/.X11-unix/X{display}")) continue;
            server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", new[] { ":" + display, "-screen", "0", "1280x1400x24", "-nolisten", "tcp" })
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
            // The output is drained and thrown away, so the server cannot block on a full pipe.
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var up = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{display}") && !server.HasExited && up.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            // The loop is left only with a live server whose socket exists. A failed attempt is
            // killed, disposed and set back to null, so null after the loop means that no attempt
            // worked.
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{display}")) break;
            if (!server.HasExited) server.Kill();
            server.Dispose();
            server = null!;
        }
        if (server == null) { Console.WriteLine("skipped: no virtual display could be started"); return; }
        // Disposes the process object when the test ends. The finally block runs before that and
        // needs the object to stop a server that is still alive.
        using var serverProcess = server;
        try
        {
            // There is no --headless here, so the game opens a real window on the display named in
            // its environment.
            using var game = new Running(new[] { "--frames", "1000000", "--bot", "--data-dir", dir.Path }, new Dictionary<string, string> { ["DISPLAY"] = ":" + display });
            var clock = Stopwatch.StartNew();
            while (!File.Exists(dir.File("Map01.rest")) && clock.Elapsed < TimeSpan.FromSeconds(120) && !game.HasExited) Thread.Sleep(100);
            Assert.True(File.Exists(dir.File("Map01.rest")), "the map never saved" + (game.HasExited ? "; the game ended: " + game.Wait(TimeSpan.FromSeconds(5)).stderr : ""));
            File.Delete(dir.File("Map01.rest"));
            // Killing the server cuts the connection under the running game. The map save was
            // deleted just before, so one found afterwards was written after that deletion.
            server.Kill();
            var (code, stderr, _) = game.Wait(TimeSpan.FromSeconds(30));
            Assert.Equal(1, code);
            Assert.Contains("The display connection was lost", stderr);
            Assert.True(File.Exists(dir.File("Map01.rest")), "nothing saved when the display went away");
            // The log line comes from the ordinary quit, so the game has to end in order even
            // though its exit code of 1 reports a failure.
            Assert.Contains("Quit after", File.ReadAllText(dir.File(LogFile.FileName)));
        }
        finally { if (!server.HasExited) server.Kill(); }
    }
}
