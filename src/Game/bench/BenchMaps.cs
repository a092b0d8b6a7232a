#nullable enable
using System.Text.Json;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The benchmarks' maps: Map01 fully built, variants with more tables and customers, and a
/// running map built out through the game's own unlock.
/// </summary>
public static class BenchMaps
{
    public const string Scene = "Map01";

    /// <summary>
    /// Writes a profile and a map save into <paramref name="dir"/> that open Map01 with every
    /// build site paid off; for <paramref name="scale"/> above 1 the map is a variant with that
    /// many times the tables (in extra floor sections to the right) and the customers. Answers
    /// the layouts to boot with (<see cref="GameOptions.Maps"/>).
    /// </summary>
    public static Dictionary<string, MapLayout> PrepareFullyBuilt(string dir, int scale)
    {
        Directory.CreateDirectory(dir);
        var layout = Scaled(Content.Map(Scene), scale);

        var save = new SaveGame { mapName = Scene };
        foreach (var l in layout.locations)
            if (!l.unlocked) save.locations.Add(new MapLocationSave { isUnlock = true, isBuildActive = false });
        File.WriteAllText(Path.Combine(dir, Scene + ".rest"), SaveJson.Write(save));
        var user = new UserData { currentMart = Scene, money = 5000 };
        File.WriteAllText(Path.Combine(dir, "user.rest"), SaveJson.Write(user));
        return new Dictionary<string, MapLayout> { [Scene] = layout };
    }

    /// <summary>A copy of the layout with <paramref name="scale"/> times the tables and customers.</summary>
    public static MapLayout Scaled(MapLayout source, int scale)
    {
        var layout = Copy(source);
        if (scale <= 1) return layout;
        float width = layout.floor.size[0];
        float step = width + 1f;
        var tables = layout.locations.FindAll(l => l.type == LocationType.TABLE && !l.unlocked);
        int insertAt = layout.locations.FindIndex(l => l.unlocked);
        if (insertAt < 0) insertAt = layout.locations.Count;
        for (int j = 1; j < scale; j++)
            foreach (var t in tables)
            {
                var copy = Copy(t);
                copy.name = (t.name ?? "Table") + "x" + j;
                Shift(copy.pos, j * step);
                if (copy.buildPos != null) Shift(copy.buildPos, j * step);
                copy.locationUnlocks = new List<int>();
                layout.locations.Insert(insertAt++, copy);
            }
        // one long floor; the side walls would cut the sections apart
        layout.floor.size = new[] { width + step * (scale - 1), layout.floor.size[1] };
        layout.floor.center = new[] { layout.floor.center[0] + step * (scale - 1) / 2f, layout.floor.center[1] };
        layout.walls.Clear();
        layout.customers *= scale;
        return layout;
    }

    private static void Shift(float[] p, float dx)
    {
        if (p != null && p.Length >= 1) p[0] += dx;
    }

    private static T Copy<T>(T value) => JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(value, Content.Json), Content.Json)!;

    /// <summary>Characters switched on in the map (player, customers, staff).</summary>
    public static int ActiveCharacters(Runtime runtime)
    {
        var list = new List<PlayerBaseController>();
        foreach (var root in runtime.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(list);
        return list.Count;
    }

    /// <summary>
    /// Builds the whole map through the game's own unlock, site by site, as a player paying
    /// them all off would (without the camera visits, which would move the view while it is
    /// measured); a scene without a map controller gets its switched-off locations switched on.
    /// Answers how many locations it opened.
    /// </summary>
    public static int BuildEverything(Scene scene)
    {
        var map = GamePlayController.instance;
        if (map != null)
        {
            bool zoom = map.cameraFollow != null && map.cameraFollow.allowZoom;
            if (map.cameraFollow != null) map.cameraFollow.allowZoom = false;
            int opened = 0;
            for (int pass = 0; pass < 3; pass++)
                for (int i = 0; i < map._builds.Count; i++)
                {
                    var site = map._builds[i];
                    if (site == null || site.goResult == null || site.goResult.ActiveSelf) continue;
                    map.UnlockLocation(site);
                    opened++;
                }
            if (map.cameraFollow != null) map.cameraFollow.allowZoom = zoom;
            return opened;
        }
        int switched = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Name != "Locations") continue;
            var t = root.Transform;
            for (int c = 0; c < t.ChildCount; c++)
            {
                var child = t.GetChild(c).SceneObject;
                if (child.ActiveSelf) continue;
                child.SetActive(true);
                switched++;
            }
        }
        return switched;
    }
}
