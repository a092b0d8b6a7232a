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
            try { at = Process.GetCurrentProcess().StartTime; }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { at = DateTime.Now; }
            processStart = at;
            return at;
        }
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
