#nullable enable
using System.Diagnostics;

namespace TinyDiner;

/// <summary>
/// Where start-up time goes: named moments in milliseconds since the process started, each kept
/// the first time it is reached (the benchmark prints them). Marking costs a clock read; the
/// process start is read once, on a worker (<see cref="ReadAhead"/>) or when first asked for.
/// Times are universal: the local time zone takes tens of milliseconds to read, and none of this needs it.
/// </summary>
public static class StartupMarks
{
    private static readonly object Gate = new(), StartGate = new();
    // two arrays rather than a list of pairs, whose code would be compiled at the first mark
    private static string[] names = new string[32];
    private static long[] stamps = new long[32];
    private static int count;
    private static DateTime? processStart;
    private static long startStamp;

    /// <summary>When the process started, in universal time (the operating system's record, to about 10 ms).</summary>
    public static DateTime ProcessStart
    {
        get
        {
            lock (StartGate)
            {
                if (processStart is DateTime known) return known;
                long now = Stopwatch.GetTimestamp();
                var utcNow = DateTime.UtcNow;
                DateTime at;
                // the process class takes tens of milliseconds to load, before the first frame: on Linux /proc says it at once
                if (StartFromProc() is DateTime read) at = read;
                else
                    try { at = Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
                    catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { at = utcNow; }
                if (at > utcNow) at = utcNow;
                processStart = at;
                startStamp = now - (long)((utcNow - at).TotalSeconds * Stopwatch.Frequency);
                return at;
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/> on a worker, and makes on another what start-up needs that
    /// takes long to make the first time (the process start, the local time zone, the thread
    /// pool's workers), while the main thread starts the game.
    /// </summary>
    public static void ReadAhead(Action read)
    {
        Start(read, "Start-up reader");
        Start(static () =>
        {
            _ = ProcessStart;
            _ = TimeZoneInfo.Local;
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
        }, "Start-up warm-up");
    }

    private static void Start(Action work, string name)
    {
        var worker = new Thread(() =>
        {
            try { work(); }
            catch (Exception) { /* done again, and reported, where it is needed */ }
        })
        { IsBackground = true, Name = name };
        worker.Start();
    }

    /// <summary>
    /// The process's start from /proc: its start in clock ticks after boot (the 22nd field of
    /// /proc/self/stat) against the time since boot now (/proc/uptime). None off Linux or when unreadable.
    /// </summary>
    internal static DateTime? StartFromProc()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // the command name in parentheses may hold spaces: the fields are counted after it, from the 3rd
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long startTicks = long.Parse(fields[22 - 3], System.Globalization.CultureInfo.InvariantCulture);
            var uptime = File.ReadAllText("/proc/uptime");
            double up = double.Parse(uptime[..uptime.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
            long hz = ClockTicks();
            double age = up - startTicks / (double)hz;
            if (age < 0 || !double.IsFinite(age)) return null;
            return DateTime.UtcNow - TimeSpan.FromSeconds(age);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    // _SC_CLK_TCK; 100 on every common Linux
    private static long ClockTicks()
    {
        long hz = SysConf(2);
        return hz > 0 ? hz : 100;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => MsOf(Stopwatch.GetTimestamp());

    private static double MsOf(long stamp)
    {
        _ = ProcessStart;
        return (stamp - startStamp) * 1000.0 / Stopwatch.Frequency;
    }

    public static void Mark(string name)
    {
        long stamp = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (IndexOf(name) >= 0) return;
            if (count == names.Length)
            {
                Array.Resize(ref names, count * 2);
                Array.Resize(ref stamps, count * 2);
            }
            names[count] = name;
            stamps[count++] = stamp;
        }
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The moments reached so far, in the order reached.</summary>
    public static List<(string Name, double Ms)> All()
    {
        lock (Gate)
        {
            var all = new List<(string, double)>(count);
            for (int i = 0; i < count; i++) all.Add((names[i], MsOf(stamps[i])));
            return all;
        }
    }

    /// <summary>The moment's time, or NaN when it was not reached.</summary>
    public static double Of(string name)
    {
        lock (Gate)
        {
            int i = IndexOf(name);
            return i >= 0 ? MsOf(stamps[i]) : double.NaN;
        }
    }
}
