#nullable enable
using System.Diagnostics;

namespace TinyDiner;

/// <summary>
/// Where start-up time goes: named moments in milliseconds since the process started, each kept
/// the first time it is reached (the benchmark prints them). Marking costs a clock read.
/// </summary>
public static class StartupMarks
{
    private static readonly object Gate = new();
    private static readonly List<(string Name, double Ms)> marks = new();
    private static DateTime? processStart;

    /// <summary>When the process started (the operating system's record, to about 10 ms).</summary>
    public static DateTime ProcessStart
    {
        get
        {
            if (processStart is DateTime known) return known;
            DateTime at;
            // the process class takes tens of milliseconds to load, before the first frame: on Linux /proc says it at once
            if (StartFromProc() is DateTime read) at = read;
            else
                try { at = Process.GetCurrentProcess().StartTime; }
                catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { at = DateTime.Now; }
            processStart = at;
            return at;
        }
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
            return DateTime.Now - TimeSpan.FromSeconds(age);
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
    public static double Now => (DateTime.Now - ProcessStart).TotalMilliseconds;

    public static void Mark(string name)
    {
        double ms = Now;
        lock (Gate)
        {
            foreach (var m in marks)
                if (m.Name == name) return;
            marks.Add((name, ms));
        }
    }

    /// <summary>The moments reached so far, in the order reached.</summary>
    public static List<(string Name, double Ms)> All()
    {
        lock (Gate) return new List<(string, double)>(marks);
    }

    /// <summary>The moment's time, or NaN when it was not reached.</summary>
    public static double Of(string name)
    {
        lock (Gate)
            foreach (var m in marks)
                if (m.Name == name) return m.Ms;
        return double.NaN;
    }
}
