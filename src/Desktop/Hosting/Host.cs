using System.Runtime.InteropServices;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// Runs the game: boots a runtime with the log attached, steps its frame loop until a limit,
/// a close or a signal, then quits through the runtime's quit path (which saves).
/// </summary>
public abstract class Host : IDisposable
{
    protected readonly DesktopOptions Options;
    private LogFile? log;
    private PosixSignalRegistration? sigterm;
    private volatile bool quitSignalled;

    protected Host(DesktopOptions options) => Options = options;

    public static Host Create(DesktopOptions options) =>
        options.Headless ? new HeadlessHost(options) : new WindowHost(options);

    public Runtime? Runtime { get; private set; }
    public AutoPlayer? Bot { get; private set; }
    public InvariantChecker? Checker { get; private set; }
    public const int CheckFailedExitCode = 3;
    public int FramesRun { get; protected set; }

    /// <summary>Makes the game; null when it could not start (the reason is on stderr and in the log).</summary>
    public Runtime? Boot()
    {
        var dataDir = GameApp.Data.Resolve(Options.DataDir);
        int seed = Options.Seed ?? Environment.TickCount;
        try
        {
            log = new LogFile(dataDir);
            var game = new GameOptions { DataDir = dataDir, Seed = seed, Headless = Options.Headless, AdsMode = Options.AdsMode, StartScene = Options.Scene };
            Runtime = GameApp.Boot(game, r =>
            {
                log.Attach(r);
                r.Log.Info($"Tiny Diner {CommandLine.Version}, {(Options.Headless ? "headless" : "window")}, seed {seed}, data folder {dataDir}");
                Attach(r);
            });
        }
        catch (Exception e)
        {
            if (log != null)
            {
                log.Write(LogLevel.Error, $"Start failed: {e.Message}");
                log.Write(LogLevel.Info, e.ToString());
            }
            else Console.Error.WriteLine($"tinydiner: error: start failed: {e.Message}");
            return null;
        }
        if (Options.Bot) Bot = new AutoPlayer(Runtime);
        if (Options.Check) Checker = new InvariantChecker(Runtime);
        Console.CancelKeyPress += OnCancel;
        sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSigterm);
        return Runtime;
    }

    /// <summary>Input of the frame about to run, after the real devices: scripted clicks, then the bot.</summary>
    protected void BeforeFrame(Runtime runtime)
    {
        ApplyScriptedInput(runtime);
        Bot?.BeforeFrame();
    }

    protected void AfterFrame() => Checker?.AfterFrame();

    /// <summary>The exit status after the run: 3 when the invariant checker found failures (they go to the log).</summary>
    protected int ExitStatus(Runtime r, int status)
    {
        if (Checker == null) return status;
        if (Checker.Ok) { r.Log.Info($"Invariants held over {Checker.FramesChecked} frames"); return status; }
        r.Log.Error($"{Checker.FailureCount} invariant failures over {Checker.FramesChecked} frames:");
        foreach (var f in Checker.Failures) r.Log.Error("  " + f);
        return status == 0 ? CheckFailedExitCode : status;
    }

    /// <summary>
    /// Scripted clicks and stick holds of the command line, applied over the real input of the frame about to
    /// run (frame numbers count from 1): pressed on its frame, released on the next.
    /// </summary>
    protected void ApplyScriptedInput(Runtime runtime)
    {
        int frame = FramesRun + 1;
        var clicks = Options.Clicks;
        for (int i = 0; i < clicks.Count; i++)
        {
            var (x, y, f) = clicks[i];
            if (frame == f) { runtime.Input.Feed.PointerPosition = new System.Numerics.Vector2(x, y); runtime.Input.Feed.PointerHeld = true; }
            else if (frame == f + 1) { runtime.Input.Feed.PointerPosition = new System.Numerics.Vector2(x, y); runtime.Input.Feed.PointerHeld = false; }
        }
        var sticks = Options.Sticks;
        for (int i = 0; i < sticks.Count; i++)
        {
            var (x, y, from, to) = sticks[i];
            if (frame >= from && frame <= to) runtime.Input.Feed.Stick = new System.Numerics.Vector2(x, y);
        }
    }

    /// <summary>Host set-up that must exist before the start scene is built (window, audio).</summary>
    protected virtual void Attach(Runtime runtime) { }

    /// <summary>Steps frames until done; answers the exit status.</summary>
    public abstract int Run(Runtime runtime);

    /// <summary>True when a Ctrl+C or SIGTERM asked the program to stop.</summary>
    protected bool QuitSignalled => quitSignalled;

    /// <summary>
    /// True when --frames or --seconds is used up. Seconds are game-clock seconds (not slowed by
    /// the time scale, stopped while paused); the frame nearest to the limit is the last, so
    /// float sums of 1/60 steps land on exactly 60 frames a second.
    /// </summary>
    protected virtual bool LimitReached(Runtime r) =>
        (Options.Frames > 0 && FramesRun >= Options.Frames) ||
        (Options.Seconds > 0f && r.Time.UnscaledTime + r.Time.UnscaledDeltaTime * 0.5f >= Options.Seconds);

    /// <summary>The normal quit path: components hear the quit and save, preferences are written.</summary>
    protected void Quit(Runtime r)
    {
        if (!r.HasQuit) r.FinishQuit();
        r.Log.Info($"Quit after {FramesRun} frames, {r.Time.UnscaledTime:0.###} s of game time");
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        if (quitSignalled) return; // a second Ctrl+C ends the process at once
        e.Cancel = true;
        quitSignalled = true;
    }

    private void OnSigterm(PosixSignalContext context)
    {
        if (quitSignalled) return;
        context.Cancel = true;
        quitSignalled = true;
    }

    public virtual void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        sigterm?.Dispose();
        Runtime?.Dispose();
        log?.Dispose();
    }
}

/// <summary>No window and no audio: the frame loop at a fixed step, as fast as it goes.</summary>
public sealed class HeadlessHost : Host
{
    public const float Step = 1f / 60f;

    private readonly int secondsFrames;

    public HeadlessHost(DesktopOptions options) : base(options) => secondsFrames = FramesFor(options.Seconds);

    /// <summary>Frames of the fixed step that make up <paramref name="seconds"/> (0 for no limit).</summary>
    public static int FramesFor(float seconds)
    {
        if (seconds <= 0f) return 0;
        double frames = seconds * 60.0;
        double whole = Math.Round(frames);
        return Math.Max(1, (int)(Math.Abs(frames - whole) < 1e-3 ? whole : Math.Ceiling(frames)));
    }

    // counted in frames: a float clock summing 1/60 drifts by frames over long runs
    protected override bool LimitReached(Runtime r) =>
        (Options.Frames > 0 && FramesRun >= Options.Frames) || (secondsFrames > 0 && FramesRun >= secondsFrames);

    public override int Run(Runtime runtime)
    {
        while (!runtime.HasQuit && !QuitSignalled)
        {
            BeforeFrame(runtime);
            runtime.Frame(Step);
            AfterFrame();
            FramesRun++;
            if (LimitReached(runtime)) break;
        }
        int status = ExitStatus(runtime, 0);
        Quit(runtime);
        return status;
    }
}
