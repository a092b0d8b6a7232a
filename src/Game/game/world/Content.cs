#nullable enable
using System.Text.Json;
using System.Text.Json.Serialization;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The game's authored content (content/ beside the program), read once per process and never
/// written: the tables are shared by every runtime. A runtime that plays another layout
/// (benchmark variants) passes it in <see cref="GameOptions.Maps"/>.
/// </summary>
public static class Content
{
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static string? root;

    /// <summary>Folder of the content files; set by tests, defaults to content/ beside the assemblies.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set => root = value;
    }

    private static ItemConfig? itemConfig;
    private static CustomizeConfig? customizeConfig;
    private static readonly Dictionary<string, MapLayout> maps = new();

    public static ItemConfig Items => itemConfig ??= Read<ItemConfig>("config/items.json");
    public static CustomizeConfig Customize => customizeConfig ??= Read<CustomizeConfig>("config/customize.json");

    public static bool HasMap(string sceneName) => File.Exists(MapPath(sceneName));

    /// <summary>The layout of a map scene ("Map01" …); throws when the file is missing or malformed.</summary>
    public static MapLayout Map(string sceneName)
    {
        lock (maps)
        {
            if (maps.TryGetValue(sceneName, out var m)) return m;
            m = Read<MapLayout>("maps/" + sceneName + ".json");
            maps[sceneName] = m;
            return m;
        }
    }

    private static string MapPath(string sceneName) => Path.Combine(Root, "maps", sceneName + ".json");

    public static T Read<T>(string relative)
    {
        var path = Path.Combine(Root, relative);
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<T>(stream, Json) ?? throw new InvalidDataException($"{relative} is empty.");
    }

    public static System.Numerics.Vector3 Vec(float[] p, float y = 0f) =>
        p == null || p.Length < 2 ? default
        : p.Length >= 3 ? new System.Numerics.Vector3(p[0], p[1], p[2])
        : new System.Numerics.Vector3(p[0], y, p[1]);

    public static Color ParseColor(string hex, Color fallback) => Color.TryParseHex(hex, out var c) ? c : fallback;
}
