#nullable enable
using System.Diagnostics;
using System.Globalization;
using System.Text;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The headless benchmark (--bench): start-up time (on every core), the simulation cost and allocations per frame
/// on a fully built Map01 with the bot playing, the time of a full save, and the frame cost of
/// benchmark-only variants with 4× and 16× the tables and customers. Prints a table, then one
/// JSON line as the last line.
/// </summary>
public static class Benchmark
{
    // five minutes of play first: pools, piles, orders and paths reach their steady sizes
    public const int WarmupFrames = 5 * 3600;
    public const int MeasuredFrames = 7200;
    private const float Step = 1f / 60f;

    public sealed class FrameFigures
    {
        public double MeanMs, P99Ms, MaxMs;
        public double AllocBytesPerFrame;
        public int Characters;
        /// <summary>Characters walking (their agents switched on), the mean over the measured frames.</summary>
        public double Moving;
        /// <summary>Open tables, and those that served at least one group while measured.</summary>
        public int Tables, TablesServed;
    }

    /// <summary>
    /// Runs every measure with the seed and prints the table and the JSON line; the exit status.
    /// <paramref name="frames"/> above 0 measures that many frames instead of <see cref="MeasuredFrames"/>,
    /// after a warm-up shortened in proportion (a quick run for tests).
    /// </summary>
    public static int Run(int seed, int frames = 0)
    {
        int measured = frames > 0 ? frames : MeasuredFrames;
        int warmup = frames > 0 ? (int)((long)WarmupFrames * frames / MeasuredFrames) : WarmupFrames;
        var root = Path.Combine(Path.GetTempPath(), "tinydiner-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // start-up on every core, as a player's start (its readers and the sounds work on the side)
            double startup = MeasureStartup(Path.Combine(root, "startup"), seed);
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
                try
                {
                    // the frames on one core: the one it runs on now, so that benchmarks run side by side do not share core 0
                    int core = Thread.GetCurrentProcessorId();
                    Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)(1L << (core is >= 0 and < 64 ? core : 0));
                }
                catch { /* not allowed here */ }
            var built = MeasureFrames(Path.Combine(root, "x1"), 1, seed, warmup, measured, out double saveMs, out double profileMs);
            var x4 = MeasureFrames(Path.Combine(root, "x4"), 4, seed, warmup, measured, out _, out _);
            var x16 = MeasureFrames(Path.Combine(root, "x16"), 16, seed, warmup, measured, out _, out _);
            var x64 = MeasureFrames(Path.Combine(root, "x64"), 64, seed, warmup, measured, out _, out _);
            Print(startup, built, saveMs, profileMs, x4, x16, x64);
            return 0;
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }

    /// <summary>Where start-up time goes (milliseconds since the process started).</summary>
    public static double BootDoneMs, FirstFrameMs, MapSceneMs;

    /// <summary>Wall time from the process start to the first map frame with input enabled, the loop paced at 60 fps.</summary>
    private static double MeasureStartup(string dir, int seed)
    {
        var started = StartupMarks.ProcessStart;
        // paced like a window: the bar and the restore count wall-clock time, as the window's do
        using var runtime = GameApp.Boot(new GameOptions { DataDir = dir, Seed = seed, Headless = true, LoadingSince = started });
        BootDoneMs = (DateTime.UtcNow - started).TotalMilliseconds;
        MapSceneMs = FirstFrameMs = double.NaN;
        var clock = Stopwatch.StartNew();
        long last = 0;
        for (int i = 0; i < 60 * 10; i++)
        {
            long now = clock.ElapsedTicks;
            float dt = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            runtime.Frame(Math.Clamp(dt, 0.001f, 0.1f));
            if (i == 0)
            {
                FirstFrameMs = (DateTime.UtcNow - started).TotalMilliseconds;
                StartupMarks.Mark("first frame");
            }
            if (double.IsNaN(MapSceneMs) && GamePlayController.HasInstance) MapSceneMs = (DateTime.UtcNow - started).TotalMilliseconds;
            if (GamePlayController.Instance is { allowSaveGame: true })
                return (DateTime.UtcNow - started).TotalMilliseconds;
            Thread.Sleep(Math.Max(0, 16 - (int)((clock.ElapsedTicks - now) * 1000 / Stopwatch.Frequency)));
        }
        return double.NaN;
    }

    /// <summary>Frame cost on the fully built map (×<paramref name="scale"/> tables and customers) with the bot playing.</summary>
    public static FrameFigures MeasureFrames(string dir, int scale, int seed, out double saveMs, out double profileMs) =>
        MeasureFrames(dir, scale, seed, WarmupFrames, MeasuredFrames, out saveMs, out profileMs);

    /// <summary>As above, with <paramref name="warmup"/> frames of warm-up and <paramref name="measured"/> frames measured.</summary>
    public static FrameFigures MeasureFrames(string dir, int scale, int seed, int warmup, int measured, out double saveMs, out double profileMs)
    {
        var maps = BenchMaps.PrepareFullyBuilt(dir, scale);
        using var runtime = GameApp.Boot(new GameOptions { DataDir = dir, Seed = seed, Headless = true, Maps = maps });
        var bot = new AutoPlayer(runtime, ridesGate: false);
        int guard = 0;
        while (GamePlayController.Instance is not { allowSaveGame: true } && guard++ < 600) runtime.Frame(Step);
        BenchMaps.SeparateRooms(Content.Map(BenchMaps.Scene), scale);
        for (int i = 0; i < warmup; i++) { bot.BeforeFrame(); runtime.Frame(Step); }

        var served = new Dictionary<LocationTable, int>();
        BenchMaps.TablesServed(served);
        var before = new Dictionary<LocationTable, int>(served);
        var times = new double[measured];
        long moving = 0;
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            long a = Stopwatch.GetTimestamp();
            bot.BeforeFrame();
            runtime.Frame(Step);
            times[i] = (Stopwatch.GetTimestamp() - a) * 1000.0 / Stopwatch.Frequency;
            moving += runtime.Navigation.AgentCount;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        BenchMaps.TablesServed(served);
        int tablesServed = 0;
        foreach (var (table, groups) in served)
            if (groups > before.GetValueOrDefault(table)) tablesServed++;

        saveMs = MeasureSave(() => GamePlayController.Instance?.SaveGame());
        profileMs = MeasureSave(() => DatabaseController.Instance?.SaveUser());
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var t in times) sum += t;
        return new FrameFigures
        {
            MeanMs = sum / times.Length,
            P99Ms = sorted[(int)(sorted.Length * 0.99) - 1],
            MaxMs = sorted[^1],
            AllocBytesPerFrame = alloc / (double)measured,
            Characters = BenchMaps.ActiveCharacters(runtime),
            Moving = moving / (double)measured,
            Tables = served.Count,
            TablesServed = tablesServed,
        };
    }

    /// <summary>Mean time of one write (serialise, write a temporary file, flush it to the disk, rename).</summary>
    private static double MeasureSave(Action save)
    {
        if (!GamePlayController.HasInstance || !DatabaseController.HasInstance) return double.NaN;
        save();
        const int runs = 50;
        long a = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++) save();
        return (Stopwatch.GetTimestamp() - a) * 1000.0 / Stopwatch.Frequency / runs;
    }

    private static void Print(double startup, FrameFigures x1, double saveMs, double profileMs, FrameFigures x4, FrameFigures x16, FrameFigures x64)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("Tiny Diner benchmark (headless, Release when built so; start-up on every core, frames on one)");
        Console.WriteLine();
        Console.WriteLine("| figure                                                | value        | target    |");
        Console.WriteLine("|-------------------------------------------------------|--------------|-----------|");
        Row("simulation per frame, mean (full Map01)", $"{x1.MeanMs.ToString("0.000", inv)} ms", "≤ 0.2 ms");
        Row("simulation per frame, 99th percentile", $"{x1.P99Ms.ToString("0.000", inv)} ms", "");
        Row("managed bytes allocated per frame", $"{x1.AllocBytesPerFrame.ToString("0.0", inv)} B", "0 B");
        Row("start-up to the first interactive frame", $"{startup.ToString("0", inv)} ms", "≤ 2000 ms");
        Row("  of which: process start to the start scene built", $"{BootDoneMs.ToString("0", inv)} ms", "");
        Row("  first frame of the start scene", $"{FirstFrameMs.ToString("0", inv)} ms", "≤ 250 ms");
        Row("  the map scene running (after the 1.5 s bar)", $"{MapSceneMs.ToString("0", inv)} ms", "");
        Row("full map save (Map01.rest)", $"{saveMs.ToString("0.000", inv)} ms", "≤ 2 ms");
        Row("profile save (user.rest)", $"{profileMs.ToString("0.000", inv)} ms", "");
        Row($"4× the diner, mean ({x4.Characters} characters)", $"{x4.MeanMs.ToString("0.000", inv)} ms", "");
        Row($"16× the diner, mean ({x16.Characters} characters)", $"{x16.MeanMs.ToString("0.000", inv)} ms", "≤ 0.2 ms");
        Row($"64× the diner, mean ({x64.Characters} characters)", $"{x64.MeanMs.ToString("0.000", inv)} ms", "");
        Console.WriteLine();
        Console.WriteLine($"characters active: ×1 {x1.Characters}, ×4 {x4.Characters}, ×16 {x16.Characters}, ×64 {x64.Characters}");
        Console.WriteLine($"tables that served a group while measured: ×1 {x1.TablesServed}/{x1.Tables}, ×4 {x4.TablesServed}/{x4.Tables}, ×16 {x16.TablesServed}/{x16.Tables}, ×64 {x64.TablesServed}/{x64.Tables}");
        var timeline = new StringBuilder("start-up, ms since the process started:");
        foreach (var (name, ms) in StartupMarks.All()) timeline.Append(' ').Append(name).Append(' ').Append(ms.ToString("0", inv)).Append(',');
        timeline.Length--;
        Console.WriteLine(timeline.ToString());
        Console.WriteLine($"per character and frame: ×1 {PerCharacterUs(x1)} µs, ×4 {PerCharacterUs(x4)} µs, ×16 {PerCharacterUs(x16)} µs, ×64 {PerCharacterUs(x64)} µs");
        Console.WriteLine($"characters walking (mean): ×1 {Walking(x1)}, ×4 {Walking(x4)}, ×16 {Walking(x16)}, ×64 {Walking(x64)}; per walking character and frame: ×1 {PerWalkingUs(x1)} µs, ×4 {PerWalkingUs(x4)} µs, ×16 {PerWalkingUs(x16)} µs, ×64 {PerWalkingUs(x64)} µs");
        var json = new StringBuilder();
        json.Append('{');
        Num(json, "simMsMean", x1.MeanMs); Num(json, "simMsP99", x1.P99Ms); Num(json, "allocBytesPerFrame", x1.AllocBytesPerFrame);
        Num(json, "startupMs", startup); Num(json, "firstFrameMs", FirstFrameMs); Num(json, "saveMs", saveMs); Num(json, "profileSaveMs", profileMs);
        Num(json, "sim4xMsMean", x4.MeanMs); Num(json, "sim16xMsMean", x16.MeanMs);
        Num(json, "sim4xAllocBytesPerFrame", x4.AllocBytesPerFrame); Num(json, "sim16xAllocBytesPerFrame", x16.AllocBytesPerFrame);
        Num(json, "sim64xMsMean", x64.MeanMs); Num(json, "sim64xAllocBytesPerFrame", x64.AllocBytesPerFrame);
        Num(json, "characters16x", x16.Characters); Num(json, "characters64x", x64.Characters);
        Num(json, "walking", x1.Moving); Num(json, "walking4x", x4.Moving); Num(json, "walking16x", x16.Moving); Num(json, "walking64x", x64.Moving);
        Num(json, "tablesServed", x1.TablesServed); Num(json, "tables", x1.Tables);
        Num(json, "tablesServed16x", x16.TablesServed); Num(json, "tables16x", x16.Tables);
        Num(json, "tablesServed64x", x64.TablesServed); Num(json, "tables64x", x64.Tables);
        json.Length--;
        json.Append('}');
        Console.WriteLine(json.ToString());
    }

    private static string PerCharacterUs(FrameFigures f) =>
        (f.Characters > 0 ? f.MeanMs * 1000.0 / f.Characters : double.NaN).ToString("0.00", CultureInfo.InvariantCulture);

    private static string Walking(FrameFigures f) => f.Moving.ToString("0.0", CultureInfo.InvariantCulture);

    private static string PerWalkingUs(FrameFigures f) =>
        (f.Moving > 0 ? f.MeanMs * 1000.0 / f.Moving : double.NaN).ToString("0.00", CultureInfo.InvariantCulture);

    private static void Row(string name, string value, string target) =>
        Console.WriteLine($"| {name,-53} | {value,12} | {target,-9} |");

    private static void Num(StringBuilder sb, string key, double v) =>
        sb.Append('"').Append(key).Append("\":").Append(double.IsFinite(v) ? v.ToString("0.####", CultureInfo.InvariantCulture) : "null").Append(',');
}
