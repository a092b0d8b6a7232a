#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The build list: the start scene at index 0, then one scene per map ("Map01" …).</summary>
public sealed class GameScenes : ISceneSource
{
    public const int MapCount = 7;

    private static readonly string[] Names = BuildNames();

    public IReadOnlyList<string> BuildList => Names;

    private readonly IReadOnlyDictionary<string, MapLayout>? maps;

    /// <param name="maps">Layouts used instead of the map files, by scene name; null for none.</param>
    public GameScenes(IReadOnlyDictionary<string, MapLayout>? maps = null) => this.maps = maps;

    private static string[] BuildNames()
    {
        var names = new string[MapCount + 1];
        names[0] = GameApp.StartSceneName;
        for (int i = 1; i <= MapCount; i++) names[i] = MapSceneName(i);
        return names;
    }

    /// <summary>Scene name of map id n: "Map0" followed by n ("Map01" … "Map07").</summary>
    public static string MapSceneName(int mapId) => "Map0" + mapId;

    /// <summary>True when the scene is a map with content to play (a layout given or a map file).</summary>
    public bool HasContent(string sceneName) =>
        maps != null && maps.TryGetValue(sceneName, out var own) ? own != null : Content.HasMap(sceneName);

    public Action Prepare(string sceneName)
    {
        if (sceneName == GameApp.StartSceneName) return StartSceneBuilder.Build;
        // read and parsed off the frame loop; a layout given as null stands for missing content
        var layout = maps != null && maps.TryGetValue(sceneName, out var own)
            ? own ?? throw new FileNotFoundException($"Map '{sceneName}' has no content.")
            : Content.Map(sceneName);
        return () => MapSceneBuilder.Build(layout);
    }
}
