namespace TinyDiner.Engine;

/// <summary>
/// One running game: time, scenes, components, routines, tweens, input, storage and services.
/// The host calls <see cref="Frame"/> once per displayed (or simulated) frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    /// <summary>The runtime of this thread (the most recently created one that is not disposed).</summary>
    public static Runtime? Current => current;

    public GameTime Time { get; } = new();
    public IClock Clock { get; set; }
    public GameRandom Random { get; }
    public Log Log { get; } = new();
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public SceneManager Scenes { get; }
    public Templates Templates { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    internal AnimatorSteps Animators { get; } = new();
    private PreferenceStore? prefs;

    /// <summary>The preference store, read from the data folder on first use (after the host has attached its log).</summary>
    public PreferenceStore Prefs
    {
        get => prefs ??= new PreferenceStore(Path.Combine(DataPath, "prefs.json"), Log);
        set => prefs = value;
    }
    public string DataPath { get; }
    public Services Services { get; } = new();
    /// <summary>What is drawn: the canvases, models, world labels and cameras that are switched on.</summary>
    public ViewRegistry Views { get; } = new();
    /// <summary>The translated terms and the current language.</summary>
    public Localization Localization { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal LocalSlots Locals { get; } = new();

    /// <summary>Component callbacks that threw, counted (the game goes on; checks read it).</summary>
    public int ExceptionCount { get; private set; }
    public Exception? LastException { get; private set; }
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    public Runtime(string dataPath, int seed = 0, IClock? clock = null)
    {
        DataPath = dataPath;
        Directory.CreateDirectory(dataPath);
        Random = new GameRandom(seed);
        Clock = clock ?? new SystemClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        AddFixedSystem(Physics);     // triggers
        AddFixedSystem(Navigation);  // agents (character motion moves at once, inside Move)
        Templates = new Templates(this);
        Scenes = new SceneManager(this);
        current = this;
    }

    /// <summary>
    /// One frame, in this order: input snapshot → input routing (the UI takes its presses) → fixed steps → starts and updates → waiting
    /// routines → tweens and delayed calls → late updates → animators → end-of-frame routines → destroyed
    /// objects → pending scene switch → quit.
    /// </summary>
    public void Frame(float realDelta)
    {
        current = this;
        Time.Advance(IsPaused ? 0f : realDelta);
        Input.Snapshot();
        for (int i = 0; i < inputSystems.Count; i++) inputSystems[i].InputStep();
        RunFixedSteps();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeWaiting();
        Tweens.Step();
        Lifecycle.RunLateUpdates();
        Animators.Step(Time.DeltaTime);
        Routines.ResumeEndOfFrame();
        Lifecycle.FlushDestroyed();
        Scenes.ApplyPending();
        if (QuitRequested && !HasQuit) FinishQuit();
    }

    private float fixedAccumulator;

    /// <summary>Fixed steps: physics systems first (triggers, motion, agents), then components' FixedUpdate.</summary>
    private void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        float step = Time.FixedDeltaTime;
        while (fixedAccumulator >= step && steps < 5)
        {
            fixedAccumulator -= step;
            Time.FixedTime += step;
            for (int i = 0; i < fixedSystems.Count; i++) fixedSystems[i].FixedStep(step);
            Lifecycle.RunFixedUpdates();
            steps++;
        }
        if (steps == 5) fixedAccumulator = 0f;
    }

    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly List<IInputStepSystem> inputSystems = new();

    /// <summary>Adds a system that sees each frame's input first, right after the snapshot (the UI's pointer routing).</summary>
    public void AddInputSystem(IInputStepSystem system)
    {
        if (!inputSystems.Contains(system)) inputSystems.Add(system);
    }

    public void RemoveInputSystem(IInputStepSystem system) => inputSystems.Remove(system);

    /// <summary>Adds a system that runs at every fixed step before components' FixedUpdate, in the order added.</summary>
    public void AddFixedSystem(IFixedStepSystem system) => fixedSystems.Add(system);

    /// <summary>A scene's objects are gone: its walkable area and floor bounds go with them.</summary>
    internal void OnSceneUnloaded()
    {
        Navigation.Clear();
        Physics.FloorBounds = null;
    }

    /// <summary>Application pause (window minimised or unfocused) and resume.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused));
    }

    /// <summary>Asks for a quit; it happens at the end of the current (or next) frame, through the quit path.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Why the game cannot go on (set by <see cref="Fail"/>); none while all is well.</summary>
    public string? FatalError { get; private set; }

    /// <summary>The game cannot go on: logs the reason as an error and quits through the quit path.</summary>
    public void Fail(string reason)
    {
        FatalError ??= reason;
        Log.Error(reason);
        RequestQuit();
    }

    /// <summary>Quit path: every active component hears OnApplicationQuit, then all objects are destroyed.</summary>
    public void FinishQuit()
    {
        if (HasQuit) return;
        QuitRequested = true;
        HasQuit = true;
        Broadcast(static c => c.OnApplicationQuit());
        Scenes.UnloadAll();
        try { prefs?.Save(); } catch (Exception e) { Log.Error($"Preferences not saved: {e.Message}"); }
    }

    private readonly List<Component> broadcastList = new();

    private void Broadcast(Action<Component> call)
    {
        broadcastList.Clear();
        Collect(Scenes.Persistent, broadcastList);
        Collect(Scenes.ActiveScene, broadcastList);
        foreach (var c in broadcastList)
            if (c.IsActiveAndEnabled) Lifecycle.Guard(c, call);
        broadcastList.Clear();
    }

    private static void Collect(Scene scene, List<Component> into)
    {
        for (int i = 0; i < scene.Roots.Count; i++) scene.Roots[i].GetComponentsInChildren(into);
    }

    /// <summary>First active component of type T in the loaded scenes (persistent first), or none.</summary>
    public T? FindAny<T>() where T : Component
    {
        return Find<T>(Scenes.Persistent, false) ?? Find<T>(Scenes.ActiveScene, false);
    }

    /// <summary>First component of type T in the loaded scenes, active or not.</summary>
    public T? FindAnyIncludingInactive<T>() where T : Component =>
        Find<T>(Scenes.Persistent, true) ?? Find<T>(Scenes.ActiveScene, true);

    private static T? Find<T>(Scene scene, bool includeInactive) where T : Component
    {
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            var found = scene.Roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null && !found.Destroyed) return found;
        }
        return null;
    }

    /// <summary>Builds objects as one batch: Awake and OnEnable run when the batch ends.</summary>
    public BuildScope Build() => new(this);

    public readonly struct BuildScope : IDisposable
    {
        private readonly Runtime r;
        internal BuildScope(Runtime runtime) { r = runtime; r.Lifecycle.BeginBuild(); }
        public void Dispose() => r.Lifecycle.EndBuild();
    }

    internal void ReportException(Component? c, Exception e)
    {
        ExceptionCount++;
        LastException = e;
        Log.Error($"{(c != null ? c.GetType().Name + " on '" + c.Name + "'" : "frame loop")}: {e}");
    }

    /// <summary>Unloads everything; objects hear OnDestroy with this runtime current, whichever runtime the thread had.</summary>
    public void Dispose()
    {
        var previous = current;
        current = this;
        try
        {
            if (!HasQuit)
            {
                HasQuit = true;
                Scenes.UnloadAll();
            }
        }
        finally { current = previous == this ? null : previous; }
    }
}

/// <summary>A system that reads a frame's input before anything else does.</summary>
public interface IInputStepSystem
{
    void InputStep();
}

/// <summary>A system stepped at every fixed step (triggers, character motion, navigation).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>Platform services by interface, registered by the host (or by tests with doubles).</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> map = new();
    public void Register<T>(T service) where T : class => map[typeof(T)] = service;
    public T? Get<T>() where T : class => map.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
