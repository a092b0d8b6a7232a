using Raylib_cs;
using TinyDiner.Engine;
using Color = Raylib_cs.Color;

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
    private readonly UiRenderer ui = new();
    private readonly JoystickOverlay joystick = new();
    private readonly AudioOutput audio = new();
    private bool windowOpen, uiLoaded, audioOpen;
    private bool hadFocus;
    private DesktopNotifier? notifier;
    private readonly Screenshots screenshots;
    private WindowFullscreen? fullscreen;
    private WindowFrame? frame;
    private WindowAttention? attention;
    private QualitySettings? quality;
    private int appliedFps = -1, loggedFps = -1;
    private readonly RenderBench? bench;
    private readonly GalleryView? gallery;
    /// <summary>Bytes the world pass allocated in all frames so far (the benchmark reports its share).</summary>
    private long worldAllocated;

    public WindowHost(DesktopOptions options) : base(options)
    {
        if (options.Gallery != null) Observers.Add(gallery = new GalleryView(options.Gallery));
        Observers.Add(screenshots = new Screenshots(options.Screenshot, pictureKey: gallery == null));
        // last: its clock starts after every other observer's input and stops after their drawing
        if (options.BenchRender) Observers.Add(bench = new RenderBench(options.Frames, world, () => worldAllocated) { Gallery = gallery });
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
        try { Raylib.InitWindow(Options.Width > 0 ? Options.Width : DesignWidth / 2, Options.Height > 0 ? Options.Height : DesignHeight / 2, Title); }
        finally { DisplayProbe.Release(); }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("no window could be opened (no display? --headless runs without one)");
        windowOpen = true;
        DisplayLoss.Watch(this);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (Options.Width <= 0) FitToMonitor();
        else FitRequestedSize(runtime, Options.Width, Options.Height);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it closes popups)
        quality = QualitySettings.Of(runtime);
        runtime.Screen.RefreshRate = MonitorRefreshRate();
        ApplyFrameRate(runtime);
        UpdateScreen(runtime);
        fullscreen = new WindowFullscreen(new RaylibWindowOps(), runtime.Log.Info);
        frame = new WindowFrame(() => RequestQuit("closed with the window's own button"));
        runtime.Services.Register<IWindowSettings>(new WindowSettings(fullscreen, () => { if (Options.Width > 0) Raylib.SetWindowSize(Options.Width, Options.Height); else FitToMonitor(); }, frame));
        attention = new WindowAttention(Focused, runtime.Log);
        runtime.Services.Register<IWindowAttention>(attention);
        runtime.Services.Register<IHapticDevice>(new GamepadHaptics());
        notifier = DesktopNotifier.Start(DesktopNotifier.SessionAddress, runtime.Log);
        if (notifier != null) runtime.Services.Register<IDesktopNotifier>(notifier);
        else runtime.Log.Info("No session bus: notifications are shown in the game");
        world.Load();
        runtime.Services.Register<IScreenCapture>(new ScreenCapture(runtime, world));
        ui.Icons = world.Icons;
        world.Arrows.Atlas = ui.Atlas;
        joystick.Atlas = ui.Atlas;
        world.Labels.Overlay = ui.Atlas;
        ui.Load();
        uiLoaded = true;
        audio.Init(runtime);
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

    /// <summary>
    /// The smallest window: a quarter of the design size. Below it the HUD's buttons and texts
    /// are too small to read or hit.
    /// </summary>
    public const int MinWidth = DesignWidth / 4, MinHeight = DesignHeight / 4;

    /// <summary>
    /// The size a --size request gets: at least the smallest window, at most the monitor. Null
    /// when the request fits as it is, else the reason it was changed.
    /// </summary>
    public static string? Adjust(ref int width, ref int height, int monitorWidth, int monitorHeight)
    {
        string? why = null;
        if (width < MinWidth || height < MinHeight)
        {
            width = Math.Max(width, MinWidth);
            height = Math.Max(height, MinHeight);
            why = $"the smallest window is {MinWidth}x{MinHeight} (a quarter of the {DesignWidth}x{DesignHeight} design; smaller, the buttons and texts could not be read or hit)";
        }
        if (monitorWidth > 0 && monitorHeight > 0 && (width > monitorWidth || height > monitorHeight))
        {
            width = Math.Min(width, monitorWidth);
            height = Math.Min(height, monitorHeight);
            why = (why == null ? "" : why + "; ") + $"the monitor is {monitorWidth}x{monitorHeight}";
        }
        return why;
    }

    /// <summary>Gives the window the --size asked for, or the nearest it can take, and says so when it differs.</summary>
    private static void FitRequestedSize(Runtime runtime, int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = width, h = height;
        var why = Adjust(ref w, ref h, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        int gotW = Raylib.GetScreenWidth(), gotH = Raylib.GetScreenHeight();
        if (why != null) runtime.Log.Warn($"--size {width}x{height}: the window is {gotW}x{gotH}: {why}.");
        else if (gotW != w || gotH != h) runtime.Log.Warn($"--size {width}x{height}: the window is {gotW}x{gotH}: the window manager would not give more.");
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
        Observers.Started(runtime);
        while (!runtime.HasQuit && !QuitSignalled && !Raylib.WindowShouldClose())
        {
            FollowWindow(runtime);
            InputMapper.Feed(runtime.Input.Feed);
            BeforeFrame(runtime);
            frame?.Update(runtime, Raylib.GetFrameTime());
            attention?.Update();
            StepGame(runtime, Raylib.GetFrameTime());
            bool last = runtime.HasQuit || LimitReached(runtime);
            if (!last && Raylib.IsWindowMinimized())
            {
                // nothing to see: no drawing, events polled by hand, a few rounds a second
                world.Repaint.Reprobe();
                Raylib.PollInputEvents();
                Thread.Sleep(MinimisedSleepMs);
                continue;
            }
            DrawFrame(runtime, last);
            audio.Update(runtime);
            if (last) break;
        }
        // closed or signalled: the screenshot shows the game as it was, before the quit clears it
        if (screenshots.Pending) DrawFrame(runtime, last: true);
        Observers.Finished(runtime);
        int status = ExitStatus(runtime, screenshots.Failed ? 1 : 0);
        Quit(runtime);
        return status;
    }

    /// <summary>The window's own state before a frame: fullscreen, a scripted picture, pause on minimise or focus loss, the frame rate, the screen size.</summary>
    private void FollowWindow(Runtime runtime)
    {
        // F11 is the settings' switch: the same path, and the choice is kept
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || ScriptedKeyPressed(Key.F11)) GameSettings.SetFullscreen(!GameSettings.IsFullscreen);
        fullscreen?.Update();
        if (ScriptedKeyPressed(Key.F12)) screenshots.AskPicture();
        UpdatePause(runtime);
        ApplyFrameRate(runtime);
        UpdateScreen(runtime);
    }

    /// <summary>The benchmark ends after its measured frames, not at --frames.</summary>
    protected override bool LimitReached(Runtime r) =>
        bench != null ? bench.Done || (Options.Seconds > 0f && r.Time.UnscaledTime >= Options.Seconds) : base.LimitReached(r);

    // fullscreen and whether it was done by hand, as the last frame was drawn
    private (bool on, bool byHand) windowShape;

    /// <summary>One picture: the game (world, joystick, UI, the paused card) or the gallery, then the swap.</summary>
    private void DrawFrame(Runtime runtime, bool last)
    {
        // fullscreen on or off (F11, the settings' switch, the fallback by hand) gives the window a new
        // buffer, before the render size says so
        var shape = (fullscreen?.On ?? false, fullscreen?.ByHand ?? false);
        if (shape != windowShape) { windowShape = shape; world.Repaint.Reprobe(); }
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Observers.BeforeDraw(runtime);
        Raylib.BeginDrawing();
        PassTimes.Begin();
        if (gallery != null) gallery.Draw(world, width, height);
        else
        {
            if (Repaint.Checking) freshBefore = AtlasDrawings();
            DrawGame(runtime, width, height);
            if (Repaint.Checking && world.Repaint.Partial) CheckRepaint(runtime, width, height);
            world.EndRepaint(!runtime.IsPaused);
        }
        Observers.Drawn(runtime, last);
        if (gallery == null) world.Repaint.BeforeSwap();
        Raylib.EndDrawing();
        PassTimes.EndFrame(bench?.Measuring == true);
        Observers.AfterDraw(runtime);
    }

    /// <summary>The game's picture: the world, then over it the labels, arrows, stick and UI in one overlay, the paused card and the window's strip.</summary>
    private void DrawGame(Runtime runtime, int width, int height)
    {
        long w0 = GC.GetAllocatedBytesForCurrentThread();
        // the labels' copies and the edge arrows wait to join the UI's overlay, one draw with the stick and the UI
        world.Labels.DeferCopies = world.Arrows.Defer = true;
        world.Draw(runtime, width, height);
        world.Labels.DeferCopies = world.Arrows.Defer = false;
        worldAllocated += GC.GetAllocatedBytesForCurrentThread() - w0;
        ui.BeginOverlay();
        world.Labels.DrawCopies(ui.Overlaying);
        world.Arrows.DrawWaiting();
        joystick.Draw(runtime);
        ui.Draw(runtime);
        ui.EndOverlay();
        // new label looks go into their atlas at the end, when nothing waits on it
        world.Labels.DrawWaitingLooks();
        if (runtime.IsPaused) DrawPaused(runtime, width, height);
        frame?.Draw(runtime, world.Labels);
        PassTimes.Mark(PassTimes.Ui);
        world.Repaint.EndOverlay();
        PassTimes.Mark(PassTimes.Damage);
    }

    private uint[] checkPart = Array.Empty<uint>(), checkWhole = Array.Empty<uint>();
    // what had gone into the atlases before this frame was drawn
    private long freshBefore;

    /// <summary>Looks drawn into the label, pose and UI atlases so far.</summary>
    private long AtlasDrawings() => (world.Labels.Atlas?.Drawings ?? 0) + world.Atlas.Renders + (ui.Atlas?.Drawn ?? 0);

    /// <summary>TINYDINER_DAMAGE_CHECK=on: the frame just repainted in part is drawn again whole, at the same clock, and the two compared.</summary>
    private void CheckRepaint(Runtime runtime, int width, int height)
    {
        int n = width * height;
        if (checkPart.Length < n) { checkPart = new uint[n]; checkWhole = new uint[n]; }
        Rlgl.DrawRenderBatchActive();
        if (!SystemGl.ReadWindow(width, height, checkPart)) return;
        int redraws = world.Still.Redraws;
        long fresh = AtlasDrawings();
        world.Repaint.Whole = world.HoldTime = true;
        DrawGame(runtime, width, height);
        world.Repaint.Whole = world.HoldTime = false;
        Rlgl.DrawRenderBatchActive();
        SystemGl.ReadWindow(width, height, checkWhole);
        // a picture drawn again in between shows something else, and what was new in an atlas was
        // drawn directly the first time and copied the second: not a fair comparison
        if (world.Still.Redraws != redraws || AtlasDrawings() != fresh || freshBefore != fresh) return;
        world.Repaint.CheckedFrames++;
        for (int i = 0; i < n; i++)
        {
            if (Near(checkPart[i], checkWhole[i])) continue;
            world.Repaint.CheckFailures++;
            runtime.Log.Warn($"Repaint check: frame {runtime.Time.FrameCount} differs from the frame drawn whole at pixel ({i % width}, {height - 1 - i / width})");
            break;
        }
    }

    /// <summary>
    /// Two colours the same but for a step of rounding in a channel: a label new this frame is
    /// drawn directly, and copied from its atlas when the frame is drawn again.
    /// </summary>
    private static bool Near(uint a, uint b)
    {
        for (int s = 0; s < 24; s += 8)
            if (Math.Abs((int)(a >> s & 0xFF) - (int)(b >> s & 0xFF)) > 1) return false;
        return true;
    }

    /// <summary>Frames a second drawn while paused: enough to redraw the window, little work.</summary>
    public const int PausedFps = 10;

    /// <summary>
    /// Pauses while minimised, or unfocused after having had the focus (a bare X server never
    /// gives it; --unfocus stands in for it). A paused game draws at <see cref="PausedFps"/>.
    /// </summary>
    private bool Focused() => Raylib.IsWindowFocused() && !(Options.UnfocusFrame > 0 && FramesRun + 1 >= Options.UnfocusFrame);

    private void UpdatePause(Runtime runtime)
    {
        bool focused = Focused();
        if (focused) hadFocus = true;
        bool paused = Raylib.IsWindowMinimized() || (hadFocus && !focused) || (Options.UnfocusFrame > 0 && FramesRun + 1 >= Options.UnfocusFrame);
        // only on a change: SetPaused allocates its broadcast closure even when nothing changes
        if (paused == runtime.IsPaused) return;
        runtime.SetPaused(paused);
    }

    /// <summary>
    /// The frame rate to pace at: none for the benchmark, <see cref="PausedFps"/> while paused,
    /// else the quality's target (the monitor's refresh rate, at most 60). Set only on a change.
    /// </summary>
    private void ApplyFrameRate(Runtime runtime)
    {
        int target = quality?.TargetFrameRate ?? 60;
        int fps = bench != null ? 0 : runtime.IsPaused ? PausedFps : target > 0 ? target : 60;
        if (fps == appliedFps) return;
        if (!runtime.IsPaused && bench == null && fps != loggedFps)
        {
            loggedFps = fps;
            runtime.Log.Info($"Frame rate: {fps} a second (monitor {runtime.Screen.RefreshRate} Hz)");
        }
        appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>The current monitor's refresh rate; 0 when no monitor answers.</summary>
    private static int MonitorRefreshRate()
    {
        // the library reads the monitor's video mode without checking it: only ask a monitor that exists
        int count = Raylib.GetMonitorCount(), monitor = Raylib.GetCurrentMonitor();
        return count > 0 && monitor >= 0 && monitor < count ? Raylib.GetMonitorRefreshRate(monitor) : 0;
    }

    private const string PausedTitle = "Paused";
    private const string PausedHint = "Click the window to play on";

    /// <summary>The paused state over the game: the view dimmed, a card saying so.</summary>
    private void DrawPaused(Runtime runtime, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(20, 14, 28, 150));
        float scale = MathF.Min(width / (float)DesignWidth, height / (float)DesignHeight);
        float w = 520f * scale, h = 230f * scale;
        var card = new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
        Raylib.DrawRectangleRounded(new Rectangle(card.X, card.Y + 8f * scale, card.Width, card.Height), 0.3f, 8, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(card, 0.3f, 8, new Color(255, 243, 214, 255));
        var labels = world.Labels;
        labels.DrawText(runtime.Localization.Lookup(PausedTitle) ?? PausedTitle, new System.Numerics.Vector2(width / 2f, card.Y + h * 0.38f), 76f * scale, new Color(255, 244, 214, 255));
        labels.DrawShadowed(runtime.Localization.Lookup(PausedHint) ?? PausedHint, new System.Numerics.Vector2(width / 2f, card.Y + h * 0.75f), 30f * scale, new Color(120, 80, 50, 255));
    }

    private void UpdateScreen(Runtime runtime)
    {
        runtime.Screen.Width = Raylib.GetRenderWidth();
        runtime.Screen.Height = Raylib.GetRenderHeight();
        runtime.Screen.TopInset = frame?.TopInset ?? 0;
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
        if (audioOpen) audio.Close();
        notifier?.Dispose();
        notifier = null;
        attention?.Dispose();
        attention = null;
        if (uiLoaded) ui.Unload();
        if (windowOpen) world.Dispose();
        DisplayLoss.Unwatch();
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
    }
}
