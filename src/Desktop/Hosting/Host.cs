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
    private FolderLock? folderLock;
    // kept for the whole process: a signal that comes while the program winds down after the quit
    // must still be caught, not end it with the signal's default action
    private static readonly List<PosixSignalRegistration> signals = new();
    private volatile bool quitSignalled;
    private string? signalName;
    private long signalledAt;

    protected Host(DesktopOptions options) => Options = options;

    public static Host Create(DesktopOptions options) =>
        options.Headless ? new HeadlessHost(options) : new WindowHost(options);

    public Runtime? Runtime { get; private set; }
    public AutoPlayer? Bot { get; private set; }
    public InvariantChecker? Checker { get; private set; }
    public const int CheckFailedExitCode = 3;
    public int FramesRun { get; protected set; }

    /// <summary>What watches the frame loop: the bot and the checker first, then the host's own.</summary>
    protected readonly FrameObservers Observers = new();

    /// <summary>Exit status when the game could not start (or the data folder is in use).</summary>
    public const int StartFailedExitCode = 1;

    /// <summary>Makes the game; null when it could not start (the reason is on stderr and in the log).</summary>
    public Runtime? Boot()
    {
        var dataDir = GameApp.Data.Resolve(Options.DataDir);
        int seed = Options.Seed ?? Environment.TickCount;
        // before the log: a second copy must not touch the first one's files, its log included
        folderLock = FolderLock.TryTake(dataDir, out bool inUse, out var lockProblem);
        if (inUse)
        {
            Console.Error.WriteLine($"tinydiner: error: the data folder {dataDir} is in use by another copy of the game; quit that one first (or use another --data-dir)");
            return null;
        }
        if (folderLock != null) AtomicFile.RemoveLeftovers(dataDir);
        try
        {
            log = new LogFile(dataDir);
            var game = new GameOptions { DataDir = dataDir, Seed = seed, Headless = Options.Headless, AdsMode = Options.AdsMode, StartScene = Options.Scene, Locale = NivraSdk.NivraLanguage.SystemLocale(), Language = Options.Language, Bundles = Options.Bundles, LoadingSince = Options.Headless ? null : StartupMarks.ProcessStart };
            Runtime = GameApp.Boot(game, r =>
            {
                log.Attach(r);
                r.Services.Register<IDeviceInfo>(new SystemInfo());
                r.Services.Register<INetworkReachability>(new NetworkReachability());
                if (Options.RemoteConfig != null)
                {
                    r.Services.Register<IRemoteConfigService>(new RemoteConfigSource(Options.RemoteConfig));
                    r.Log.Info($"Remote configuration from {RemoteConfigSource.Describe(Options.RemoteConfig)}");
                }
                r.Log.Info($"Tiny Diner {CommandLine.Version}, {(Options.Headless ? "headless" : "window")}, seed {seed}, data folder {dataDir}");
                if (folderLock == null) r.Log.Warn($"The data folder {dataDir} cannot be locked ({Log.Bounded(lockProblem)}); progress may not be saved");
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
        if (Options.Check)
        {
            Checker = new InvariantChecker(Runtime);
            Observers.AddFirst(new CheckObserver(Checker));
        }
        if (Options.Bot)
        {
            Bot = new AutoPlayer(Runtime);
            Observers.AddFirst(new BotObserver(Bot));
        }
        ListenForSignals();
        return Runtime;
    }

    // Every signal that ends a process by default and can be caught goes through the quit path.
    // Raw numbers are Linux's (SIGUSR1, SIGUSR2, SIGALRM, SIGXCPU, SIGXFSZ, SIGVTALRM, SIGPROF).
    private static readonly int[] LinuxSignals = { 10, 12, 14, 24, 25, 26, 27 };

    private void ListenForSignals()
    {
        current = this;
        if (signals.Count > 0) return;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
            Listen(signal);
        if (OperatingSystem.IsLinux())
            foreach (int raw in LinuxSignals) Listen((PosixSignal)raw);
    }

    private void Listen(PosixSignal signal)
    {
        try { signals.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException or ArgumentOutOfRangeException) { /* not on this system */ }
    }

    /// <summary>Seconds a quit may take before a further signal ends the process at once.</summary>
    public const double QuitPatience = 10.0;

    private static Host? current;

    private static void OnSignal(PosixSignalContext context) => current?.Signalled(context);

    private void Signalled(PosixSignalContext context)
    {
        // a signal during the quit does not cut the quit short; only a quit stuck for long gives way
        context.Cancel = true;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!quitSignalled)
        {
            signalName = SignalName(context.Signal);
            signalledAt = now;
            quitSignalled = true;
            return;
        }
        if (System.Diagnostics.Stopwatch.GetElapsedTime(signalledAt, now).TotalSeconds < QuitPatience) return;
        try { Console.Error.WriteLine($"tinydiner: error: the quit after {signalName} has not finished in {QuitPatience:0} s; ending now"); } catch (IOException) { }
        Environment.Exit(StartFailedExitCode);
    }

    private static string SignalName(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal.SIGQUIT => "SIGQUIT",
        (PosixSignal)10 => "SIGUSR1",
        (PosixSignal)12 => "SIGUSR2",
        (PosixSignal)14 => "SIGALRM",
        (PosixSignal)24 => "SIGXCPU",
        (PosixSignal)25 => "SIGXFSZ",
        _ => "signal " + (int)signal,
    };

    /// <summary>Input of the frame about to run, after the real devices: scripted clicks, then the observers (the bot).</summary>
    protected void BeforeFrame(Runtime runtime)
    {
        ApplyScriptedInput(runtime);
        Observers.BeforeFrame(runtime);
    }

    /// <summary>One frame of the game at <paramref name="deltaTime"/>, then the observers (the checker).</summary>
    protected void StepGame(Runtime runtime, float deltaTime)
    {
        runtime.Frame(deltaTime);
        Observers.AfterFrame(runtime);
        FramesRun++;
    }

    /// <summary>The exit status after the run: 1 when the game failed (no map could be opened), 3 when the invariant checker found failures (they go to the log).</summary>
    protected int ExitStatus(Runtime r, int status)
    {
        if (r.FatalError != null && status == 0) status = StartFailedExitCode;
        if (Checker == null) return status;
        if (Checker.Ok) { r.Log.Info($"Invariants held over {Checker.FramesChecked} frames"); return status; }
        r.Log.Error($"{Checker.FailureCount} invariant failures over {Checker.FramesChecked} frames:");
        foreach (var f in Checker.Failures) r.Log.Error("  " + f);
        return status == 0 ? CheckFailedExitCode : status;
    }

    /// <summary>
    /// Scripted clicks, stick holds and keys of the command line, applied over the real input of the frame about to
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
        var keys = Options.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, f) = keys[i];
            if (frame == f) runtime.Input.Feed.Keys[(int)key] = true;
            else if (frame == f + 1) runtime.Input.Feed.Keys[(int)key] = false;
        }
    }

    /// <summary>True when the command line presses <paramref name="key"/> on the frame about to run.</summary>
    protected bool ScriptedKeyPressed(Key key)
    {
        int frame = FramesRun + 1;
        var keys = Options.Keys;
        for (int i = 0; i < keys.Count; i++)
            if (keys[i].key == key && keys[i].frame == frame) return true;
        return false;
    }

    /// <summary>Host set-up that must exist before the start scene is built (window, audio).</summary>
    protected virtual void Attach(Runtime runtime) { }

    /// <summary>Steps frames until done; answers the exit status.</summary>
    public abstract int Run(Runtime runtime);

    /// <summary>True when a signal (Ctrl+C, SIGTERM, SIGHUP…) or a lost window asked the program to stop.</summary>
    protected bool QuitSignalled => quitSignalled;

    /// <summary>Asks the frame loop to end through the quit path, for a reason the log gives.</summary>
    protected void RequestQuit(string reason)
    {
        signalName ??= reason;
        quitSignalled = true;
    }

    /// <summary>
    /// The quit path at once, from inside a callback after which the process cannot go on (the
    /// display went away): saves, closes the log and ends the process with status 1.
    /// </summary>
    protected void EmergencyQuit(string reason)
    {
        try
        {
            var r = Runtime;
            if (r != null)
            {
                r.Log.Error(reason + "; saving and quitting");
                Quit(r);
            }
        }
        catch (Exception e) { try { Console.Error.WriteLine($"tinydiner: error: the quit failed: {e.Message}"); } catch (IOException) { } }
        log?.Dispose();
        folderLock?.Dispose();
        Environment.Exit(StartFailedExitCode);
    }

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
        var why = quitSignalled && signalName != null ? $" ({signalName})" : "";
        r.Log.Info($"Quit after {FramesRun} frames, {r.Time.UnscaledTime:0.###} s of game time{why}");
    }

    public virtual void Dispose()
    {
        Runtime?.Dispose();
        log?.Dispose();
        folderLock?.Dispose();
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
        Observers.Started(runtime);
        while (!runtime.HasQuit && !QuitSignalled)
        {
            BeforeFrame(runtime);
            StepGame(runtime, Step);
            if (LimitReached(runtime)) break;
        }
        Observers.Finished(runtime);
        int status = ExitStatus(runtime, 0);
        Quit(runtime);
        return status;
    }
}
