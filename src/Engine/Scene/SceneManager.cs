namespace TinyDiner.Engine;

/// <summary>Progress of a background scene load; the switch happens at the end of a frame.</summary>
public sealed class SceneLoad
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    internal readonly Task<Action> Prepare;
    public Exception? Error { get; internal set; }

    internal SceneLoad(string sceneName, Task<Action> prepare)
    {
        SceneName = sceneName;
        Prepare = prepare;
    }
}

/// <summary>
/// Builds the content of a scene. Preparation (reading and parsing files) may run on a worker
/// thread; the returned action creates the scene objects on the frame loop.
/// </summary>
public interface ISceneSource
{
    /// <summary>Names of the build list: index 0 is the start scene, index n the scene of map n.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Off-loop work for a scene; answers the action that builds its objects.</summary>
    Action Prepare(string sceneName);
}

/// <summary>The build list, the active scene and the objects kept across loads.</summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private SceneLoad? pending;

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }
    public ISceneSource? Source { get; set; }

    /// <summary>
    /// The pending switch waits for the preparation to finish instead of polling it, so a
    /// headless run switches scenes at the same frame whatever the machine's speed.
    /// </summary>
    public bool DeterministicLoads { get; set; }

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("KeepAcrossLoads", -1, persistent: true);
        ActiveScene = new Scene("Untitled", -1);
    }

    public string ActiveSceneName => ActiveScene.Name;
    public bool IsLoading => pending != null;

    public int IndexOf(string name)
    {
        if (Source == null) return -1;
        for (int i = 0; i < Source.BuildList.Count; i++)
            if (Source.BuildList[i] == name) return i;
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Starts loading a scene of the build list in the background; answers none for an unknown name.</summary>
    public SceneLoad? LoadAsync(string name)
    {
        if (Source == null || !Exists(name)) { runtime.Log.Error($"Scene '{name}' is not in the build list."); return null; }
        if (pending != null) return pending;
        var source = Source;
        var load = new SceneLoad(name, Task.Run(() => source.Prepare(name)));
        pending = load;
        return load;
    }

    public SceneLoad? LoadAsync(int index) =>
        Source != null && index >= 0 && index < Source.BuildList.Count ? LoadAsync(Source.BuildList[index]) : null;

    /// <summary>Loads at once (tests and start-up): prepares and switches before returning.</summary>
    public void Load(string name)
    {
        var load = LoadAsync(name) ?? throw new ArgumentException($"Unknown scene '{name}'.");
        load.Prepare.Wait();
        ApplyPending();
    }

    /// <summary>Pending scene switch step of the frame.</summary>
    internal void ApplyPending()
    {
        var load = pending;
        if (load == null) return;
        if (DeterministicLoads) ((IAsyncResult)load.Prepare).AsyncWaitHandle.WaitOne();
        if (!load.Prepare.IsCompleted) { load.Progress = 0.5f; return; }
        pending = null;
        Action build;
        try { build = load.Prepare.Result; }
        catch (Exception e)
        {
            load.Error = e.InnerException ?? e;
            runtime.Log.Error($"Scene '{load.SceneName}' failed to load: {load.Error}");
            load.IsDone = true; load.Progress = 1f;
            return;
        }
        Unload(ActiveScene);
        runtime.OnSceneUnloaded();
        ActiveScene = new Scene(load.SceneName, IndexOf(load.SceneName));
        runtime.Lifecycle.BeginBuild();
        try { build?.Invoke(); }
        catch (Exception e) { runtime.ReportException(null, e); }
        finally { runtime.Lifecycle.EndBuild(); }
        load.Progress = 1f;
        load.IsDone = true;
    }

    /// <summary>Creates an empty scene and makes it active (fixtures and tests).</summary>
    public Scene CreateEmpty(string name)
    {
        Unload(ActiveScene);
        runtime.OnSceneUnloaded();
        ActiveScene = new Scene(name, IndexOf(name));
        return ActiveScene;
    }

    private void Unload(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var r in roots) SceneObject.DestroyImmediate(r);
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        if (obj.Scene == Persistent) return;
        obj.Scene?.RemoveRoot(obj);
        SetScene(obj, Persistent);
        Persistent.AddRoot(obj);
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (int i = 0; i < obj.Transform.ChildCount; i++) SetScene(obj.Transform.GetChild(i).SceneObject, scene);
    }

    internal void UnloadAll()
    {
        Unload(ActiveScene);
        Unload(Persistent);
    }
}
