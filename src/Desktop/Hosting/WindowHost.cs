using System.Diagnostics;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// A resizable portrait window: each frame it forwards input, steps the game with the real
/// frame time, draws the world and the UI, and plays audio. Minimised or unfocused pauses the
/// game; closing the window quits through the normal quit path.
/// </summary>
public sealed class WindowHost : Host
{
    public const string Title = "Tiny Diner";
    public const int DesignWidth = 750, DesignHeight = 1334;
    private const float MonitorShare = 0.9f;
    /// <summary>Wait of one round of the loop while minimised: a quit request is heard well within a second.</summary>
    public const int MinimisedSleepMs = 100;

    private readonly WorldRenderer world = new();
    private bool windowOpen, uiLoaded, audioOpen;
    private bool hadFocus;
    private bool screenshotTaken, screenshotFailed;
    private readonly RenderBench? bench;
    private string? gallery;
    /// <summary>Bytes the world pass allocated in all frames so far (the benchmark reports its share).</summary>
    private long worldAllocated;

    public WindowHost(DesktopOptions options) : base(options)
    {
        gallery = options.Gallery;
        if (options.BenchRender) bench = new RenderBench(options.Frames) { Gallery = gallery };
    }


    protected override void Attach(Runtime runtime)
    {
        var noDisplay = DisplayProbe.Problem();
        if (noDisplay != null) throw new InvalidOperationException($"no window can be opened: {noDisplay} (--headless runs without one)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the benchmark measures the frame, not the wait for the display
        // AlwaysRun: minimised, the loop keeps polling instead of blocking in the event wait, so the
        // pause save happens at once and a quit request is heard
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (Multisampling() ? ConfigFlags.Msaa4xHint : 0) | (bench != null ? 0 : ConfigFlags.VSyncHint));
        if (bench != null && Options.Width <= 0) { Options.Width = DesignWidth; Options.Height = DesignHeight; }
        Raylib.InitWindow(Options.Width > 0 ? Options.Width : DesignWidth / 2, Options.Height > 0 ? Options.Height : DesignHeight / 2, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("no window could be opened (no display? --headless runs without one)");
        windowOpen = true;
        DisplayLoss.Watch(this);
        if (Options.Width <= 0) FitToMonitor();
        Raylib.SetWindowMinSize(DesignWidth / 4, DesignHeight / 4);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it closes popups)
        Raylib.SetTargetFPS(bench != null ? 0 : 60);
        UpdateScreen(runtime);
        world.Load();
        UiRenderer.Load();
        uiLoaded = true;
        AudioOutput.Init(runtime);
        audioOpen = true;
    }

    /// <summary>
    /// 4x multisampling, unless TINYDINER_MSAA=off, or the machine has no render device
    /// (/dev/dri) and so draws with a software GL, where it costs more than a frame can spare.
    /// </summary>
    public static bool Multisampling()
    {
        var setting = Environment.GetEnvironmentVariable("TINYDINER_MSAA");
        if (string.Equals(setting, "on", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(setting, "off", StringComparison.OrdinalIgnoreCase)) return false;
        return !OperatingSystem.IsLinux() || Directory.Exists("/dev/dri");
    }

    /// <summary>The design size scaled to a share of the monitor, aspect kept, centred.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = FitSize(mw, mh);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    /// <summary>Largest design-aspect size within 90% of the monitor's width and height.</summary>
    public static (int width, int height) FitSize(int monitorWidth, int monitorHeight)
    {
        float scale = MathF.Min(monitorWidth * MonitorShare / DesignWidth, monitorHeight * MonitorShare / DesignHeight);
        return ((int)MathF.Round(DesignWidth * scale), (int)MathF.Round(DesignHeight * scale));
    }

    public override int Run(Runtime runtime)
    {
        bench?.MeasureFloor(EmptyFrame);
        while (!runtime.HasQuit && !QuitSignalled && !Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (gallery != null) FlipGallery();
            UpdatePause(runtime);
            UpdateScreen(runtime);
            InputMapper.Feed(runtime.Input.Feed);
            BeforeFrame(runtime);

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(Raylib.GetFrameTime());
            AfterFrame();
            FramesRun++;
            bench?.Prepare(runtime);
            bool last = runtime.HasQuit || LimitReached(runtime);

            if (!last && Raylib.IsWindowMinimized())
            {
                // nothing to see: no drawing, events polled by hand, a few rounds a second
                Raylib.PollInputEvents();
                Thread.Sleep(MinimisedSleepMs);
                continue;
            }

            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long world0 = worldAllocated;
            DrawFrame(runtime, capture: last);
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            AudioOutput.Update(runtime);
            if (bench != null)
            {
                bench.Record(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, a2 - a1, a2 - a0, worldAllocated - world0);
                if (bench.Measuring)
                {
                    bench.Models = gallery != null ? LookGallery.ModelCount(gallery) : world.Views.Models.Count;
                    bench.Labels = world.Views.Labels.Count;
                    bench.Triangles = world.LastTriangles;
                }
            }
            if (last) break;
        }
        if (bench != null) Console.Out.WriteLine(bench.Report(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        // closed or signalled: the screenshot shows the game as it was, before the quit clears it
        if (Options.Screenshot != null && !screenshotTaken) DrawFrame(runtime, capture: true);
        int status = ExitStatus(runtime, screenshotFailed ? 1 : 0);
        Quit(runtime);
        return status;
    }

    /// <summary>The benchmark ends after its measured frames, not at --frames.</summary>
    protected override bool LimitReached(Runtime r) =>
        bench != null ? bench.Done || (Options.Seconds > 0f && r.Time.UnscaledTime >= Options.Seconds) : base.LimitReached(r);

    private void FlipGallery()
    {
        int step = Raylib.IsKeyPressed(KeyboardKey.Right) ? 1 : Raylib.IsKeyPressed(KeyboardKey.Left) ? -1 : 0;
        if (step == 0) return;
        int i = Array.IndexOf(LookGallery.Groups, gallery);
        gallery = LookGallery.Groups[(i + step + LookGallery.Groups.Length) % LookGallery.Groups.Length];
    }

    /// <summary>The floor of a frame: clear and swap, nothing drawn.</summary>
    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    private void DrawFrame(Runtime runtime, bool capture)
    {
        Raylib.BeginDrawing();
        if (gallery != null) LookGallery.Draw(world, gallery, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), (float)Raylib.GetTime());
        else
        {
            long w0 = GC.GetAllocatedBytesForCurrentThread();
            world.Draw(runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            worldAllocated += GC.GetAllocatedBytesForCurrentThread() - w0;
            JoystickOverlay.Draw(runtime);
            UiRenderer.Draw(runtime);
        }
        if (capture && Options.Screenshot != null) Capture(runtime, Options.Screenshot);
        Raylib.EndDrawing();
    }

    /// <summary>Pauses while minimised, or unfocused after having had the focus (a bare X server never gives it).</summary>
    private void UpdatePause(Runtime runtime)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) hadFocus = true;
        bool paused = Raylib.IsWindowMinimized() || (hadFocus && !focused);
        // only on a change: SetPaused allocates its broadcast closure even when nothing changes
        if (paused != runtime.IsPaused) runtime.SetPaused(paused);
    }

    private static void UpdateScreen(Runtime runtime)
    {
        runtime.Screen.Width = Raylib.GetRenderWidth();
        runtime.Screen.Height = Raylib.GetRenderHeight();
    }

    /// <summary>Writes what is drawn so far as a PNG at a full path (TakeScreenshot would write beside the working folder).</summary>
    private void Capture(Runtime runtime, string file)
    {
        screenshotTaken = true;
        var path = Path.GetFullPath(file);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // read back what is queued, not only what was flushed
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) runtime.Log.Info($"Screenshot written to {path}");
            else { screenshotFailed = true; runtime.Log.Error($"Screenshot not written to {path}"); }
        }
        catch (Exception e)
        {
            screenshotFailed = true;
            runtime.Log.Error($"Screenshot not written to {path}: {e.Message}");
        }
    }

    /// <summary>The display went away (X server gone, connection killed): save and end, since no call can reach it again.</summary>
    internal void DisplayLost(string reason)
    {
        windowOpen = false; // closing the window would need the display
        uiLoaded = false;
        audioOpen = false;
        EmergencyQuit(reason);
    }

    /// <summary>An X error on the window (it was destroyed under the game): quit through the normal path.</summary>
    internal void WindowLost(string reason) => RequestQuit(reason);

    public override void Dispose()
    {
        base.Dispose();
        if (audioOpen) AudioOutput.Close();
        if (uiLoaded) UiRenderer.Unload();
        if (windowOpen) world.Dispose();
        DisplayLoss.Unwatch();
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
    }
}
