using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>
/// Time of each pass of a frame, for the render benchmark when TINYDINER_PASS_TIMES=on: at each
/// mark the batch is drawn and the GL driver waits until it is done (TINYDINER_PASS_TIMES=cpu: the main thread's CPU time), so the time between two
/// marks is what that pass cost (the waits make the whole frame a little slower). Off: a mark
/// does nothing.
/// </summary>
public static class PassTimes
{
    public const int Scene = 0, Redraw = 1, Picture = 2, Moving = 3, Labels = 4, Arrows = 5, Ui = 6, Swap = 7, Damage = 8, Count = 9;
    public static readonly string[] Names = { "scene", "redraw", "picture", "moving", "labels", "arrows", "ui", "swap", "damage" };

    public static readonly bool Enabled =
        Environment.GetEnvironmentVariable("TINYDINER_PASS_TIMES") is string v && (v.Equals("on", StringComparison.OrdinalIgnoreCase) || v.Equals("cpu", StringComparison.OrdinalIgnoreCase));
    /// <summary>TINYDINER_PASS_TIMES=cpu: the main thread's CPU time instead of the wall clock (with LP_NUM_THREADS=0 the software renderer draws in that thread, so a loaded machine does not inflate the figures).</summary>
    public static readonly bool Cpu = Enabled && OperatingSystem.IsLinux() &&
        string.Equals(Environment.GetEnvironmentVariable("TINYDINER_PASS_TIMES"), "cpu", StringComparison.OrdinalIgnoreCase);

    private struct TimeSpec { public long Seconds, Nanoseconds; }
    [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Now, in stopwatch ticks: the wall clock, or the thread's CPU time.</summary>
    private static long Now()
    {
        if (!Cpu) return Stopwatch.GetTimestamp();
        ClockGetTime(3, out var t); // CLOCK_THREAD_CPUTIME_ID
        return (long)((t.Seconds * 1_000_000_000L + t.Nanoseconds) * (Stopwatch.Frequency / 1e9));
    }

    private static readonly double[] total = new double[Count];
    private static readonly long[] bytes = new long[Count];
    private static long last, lastBytes;
    private static int frames;

    /// <summary>Starts a frame's timing.</summary>
    public static void Begin()
    {
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        SystemGl.Finish();
        last = Now();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the pass <paramref name="pass"/>: what was drawn since the last mark is finished and timed.</summary>
    public static void Mark(int pass)
    {
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        SystemGl.Finish();
        long now = Now();
        total[pass] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        long b = GC.GetAllocatedBytesForCurrentThread();
        bytes[pass] += b - lastBytes;
        lastBytes = b;
    }

    /// <summary>After the swap: counts the frame (when <paramref name="measured"/>) or forgets it.</summary>
    public static void EndFrame(bool measured)
    {
        if (!Enabled) return;
        Mark(Swap);
        if (measured) frames++;
        else if (frames == 0) { Array.Clear(total); Array.Clear(bytes); }
    }

    /// <summary>"pass ms: scene 0.10 …" and "pass bytes: …" (a frame's mean over the measured frames), or null when off.</summary>
    public static string? Report()
    {
        if (!Enabled || frames == 0) return null;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder("pass ms:");
        for (int i = 0; i < Count; i++) sb.Append(ci, $" {Names[i]} {total[i] / frames:0.00}");
        sb.Append("\npass bytes:");
        for (int i = 0; i < Count; i++) sb.Append(ci, $" {Names[i]} {bytes[i] / (double)frames:0.#}");
        return sb.ToString();
    }
}
