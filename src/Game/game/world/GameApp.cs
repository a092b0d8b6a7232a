using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>How the host wants the game started.</summary>
public sealed class GameOptions
{
    public string DataDir;
    public int Seed;
    public IClock Clock;
    public bool Headless;
    /// <summary>simulated | instant | unavailable</summary>
    public string AdsMode = "simulated";
    /// <summary>Scene to open instead of the start scene (tests, galleries); null for the normal start.</summary>
    public string StartScene;
}

/// <summary>Creates a runtime with the game's scenes and opens the start scene.</summary>
public static class GameApp
{
    public const string StartSceneName = "SceneStart";

    public static Runtime Boot(GameOptions options, Action<Runtime> configure = null)
    {
        var runtime = new Runtime(options.DataDir ?? DataFolder.Resolve(), options.Seed, options.Clock);
        runtime.Scenes.Source = new GameScenes();
        runtime.Scenes.DeterministicLoads = options.Headless;
        GameLayers.Register(runtime.Templates);
        ItemTemplates.Register(runtime.Templates);
        configure?.Invoke(runtime);
        runtime.Scenes.Load(options.StartScene ?? StartSceneName);
        return runtime;
    }
}
