#nullable enable
using System.Numerics;
using System.Text.Json;
using NivraSdk;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>What a seasonal set puts on the maps: decorations per map scene name ("*" for every map).</summary>
public sealed class SeasonalSet
{
    public Dictionary<string, List<BoxLayout>> maps = new();
}

/// <summary>
/// The optional seasonal decoration set: when a content server is configured (<c>--bundles FILE</c>)
/// each map, once it is ready, asks the bundle "season" for its "decorations.json" and puts what it
/// lists on the floor. The decorations are looks only: they never block a path, a decoration off the
/// floor is left out, and no more than <see cref="MaxPerMap"/> are placed. Without a server, or when
/// the download fails, the map is as it always is.
/// </summary>
public sealed class SeasonalDecorations : SingleInstance<SeasonalDecorations>
{
    public const string Bundle = "season";
    public const string Asset = "decorations.json";
    public const string RootName = "SeasonDecor";
    public const int MaxPerMap = 64;
    public const int MaxConfigBytes = 64 * 1024;

    private static readonly RuntimeValue<string> configText = new();

    /// <summary>The bundle configuration of this run (read from the --bundles file); none for no content server.</summary>
    public static string ConfigText
    {
        get => configText.Value;
        set => configText.Value = value;
    }

    /// <summary>Reads the configuration file for the runtime of this thread; false (and a warning) when it cannot be read.</summary>
    public static bool ReadConfig(Runtime runtime, string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxConfigBytes) throw new IOException(info.Exists ? "larger than " + MaxConfigBytes + " bytes" : "no such file");
            configText.Value = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warn("Bundle configuration " + path + " not read: " + e.Message);
            return false;
        }
    }

    // one request per loaded map scene, whatever it answers
    private Scene? asked;

    protected override bool KeepAcrossLoads => true;

    protected override void Start()
    {
        var bundles = NivraAssetBundleController.Instance;
        if (bundles != null && !string.IsNullOrEmpty(ConfigText)) bundles.Init(ConfigText);
    }

    protected override void Update()
    {
        if (!GamePlayController.HasInstance || GamePlayController.Instance is not { allowSaveGame: true }) return;
        var active = Runtime.Scenes.ActiveScene;
        if (ReferenceEquals(active, asked)) return;
        asked = active;
        var scene = active.Name;
        var bundles = NivraAssetBundleController.Instance;
        if (bundles?.assetConfig == null) return;
        string forScene = scene;
        bundles.LoadAsset<string>(Bundle, Asset, null, (_, text) => Place(forScene, text), true);
    }

    /// <summary>Puts the set's decorations for this map (and those for every map) into the map, if it is still the one shown.</summary>
    public int Place(string scene, string json)
    {
        if (json == null || scene != Runtime.Scenes.ActiveSceneName) return 0;
        SeasonalSet? set;
        try { set = JsonSerializer.Deserialize<SeasonalSet>(json, Content.Json); }
        catch (JsonException e)
        {
            Runtime.Log.Warn("Seasonal set unreadable: " + e.Message);
            return 0;
        }
        if (set?.maps == null) return 0;
        var floor = Runtime.Physics.FloorBounds;
        var root = new SceneObject(RootName);
        int placed = 0, skipped = 0;
        foreach (var key in new[] { "*", scene })
        {
            if (!set.maps.TryGetValue(key, out var list) || list == null) continue;
            foreach (var box in list)
            {
                if (box == null || placed >= MaxPerMap) { skipped++; continue; }
                var at = Content.Vec(box.pos);
                if (floor is RectXZ f && (at.X < f.MinX || at.X > f.MaxX || at.Z < f.MinZ || at.Z > f.MaxZ)) { skipped++; continue; }
                var size = box.size is { Length: 3 } s ? new Vector3(Math.Clamp(s[0], 0.1f, 4f), Math.Clamp(s[1], 0.1f, 4f), Math.Clamp(s[2], 0.1f, 4f)) : Vector3.One;
                var go = new SceneObject(box.name ?? box.look ?? "Decoration", root.Transform);
                go.Transform.Position = at + new Vector3(0f, size.Y / 2f, 0f);
                go.Transform.LocalEulerAngles = new Vector3(0f, box.rot, 0f);
                var view = go.AddComponent<ModelView>();
                view.Look = string.IsNullOrEmpty(box.look) ? "plant" : box.look;
                view.Size = size;
                view.Tint = Content.ParseColor(box.color, Color.White);
                placed++;
            }
        }
        Runtime.Log.Info($"Seasonal set on {scene}: {placed} decorations" + (skipped > 0 ? $", {skipped} left out (off the floor or over {MaxPerMap})" : ""));
        return placed;
    }
}
