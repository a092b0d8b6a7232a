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

    /// <summary>
    /// A copy of the layout with <paramref name="scale"/> times the diner: each extra section is a
    /// dining room of its own, a copy of the map's tables, machines, waiters, chefs, porters,
    /// material spots, trash can, queue and tip box (names suffixed "x1", "x2" …, the staff's
    /// tables and machine renamed alike), laid out in a grid of floor sections to the right and
    /// behind, with as many customers again as the map has. The player, the collector, the VIP
    /// tables and the one-off places stay in the first. <see cref="SeparateRooms"/> then gives
    /// each room's customers and tables its own queue, tip box and doors.
    /// </summary>
    public static MapLayout Scaled(MapLayout source, int scale)
    {
        var layout = Copy(source);
        if (scale <= 1) return layout;
        float width = layout.floor.size[0], depth = layout.floor.size[1];
        int columns = Columns(scale), rows = (scale + columns - 1) / columns;
        var sited = layout.locations.FindAll(l => !l.unlocked && !l.mine && Copied(l));
        var spots = layout.locations.FindAll(l => l.unlocked && l.type is LocationType.MATERIAL or LocationType.TRASH or LocationType.LINEUP);
        int insertAt = layout.locations.FindIndex(l => l.unlocked);
        if (insertAt < 0) insertAt = layout.locations.Count;
        // a waiter without a list fetches from every machine of the map: each room's from its room's
        var machines = layout.locations.FindAll(l => l.type == LocationType.MACHINE).ConvertAll(l => l.name);
        foreach (var l in sited)
            if (MapSceneBuilder.StaffKind(l) == HumanType.WAITER && l.extra != null && !l.extra.ContainsKey("machines"))
                l.extra["machines"] = JsonSerializer.SerializeToElement(machines);
        for (int j = 1; j < scale; j++)
        {
            var (dx, dz) = Offset(source, scale, j);
            foreach (var l in sited) layout.locations.Insert(insertAt++, Section(l, j, dx, dz));
            foreach (var l in spots) layout.locations.Add(Section(l, j, dx, dz));
        }
        // one big floor; the walls would cut the sections apart
        layout.floor.size = new[] { width + (width + Gap) * (columns - 1), depth + (depth + Gap) * (rows - 1) };
        layout.floor.center = new[] { layout.floor.center[0] + (width + Gap) * (columns - 1) / 2f, layout.floor.center[1] + (depth + Gap) * (rows - 1) / 2f };
        layout.walls.Clear();
        layout.customers *= scale;
        return layout;
    }

    private const float Gap = 1f;

    private static int Columns(int scale) => (int)Math.Ceiling(Math.Sqrt(scale));

    /// <summary>Where section <paramref name="j"/> lies from the first, on the ground.</summary>
    private static (float Dx, float Dz) Offset(MapLayout source, int scale, int j)
    {
        int columns = Columns(scale);
        return (j % columns * (source.floor.size[0] + Gap), j / columns * (source.floor.size[1] + Gap));
    }

    /// <summary>What each section has of its own: tables, machines, the tip box and the staff that work them (not the collector).</summary>
    private static bool Copied(LocationLayout l) =>
        l.type is LocationType.TABLE or LocationType.MACHINE ||
        l.type == LocationType.DECOR && MapSceneBuilder.Bool(l, "tipBox") ||
        MapSceneBuilder.StaffKind(l) is HumanType.WAITER or HumanType.CHEF or HumanType.PORTER;

    private static LocationLayout Section(LocationLayout l, int j, float dx, float dz)
    {
        var copy = Copy(l);
        string suffix = Suffix + j.ToString(System.Globalization.CultureInfo.InvariantCulture);
        copy.name = (l.name ?? l.type.ToString()) + suffix;
        Shift(copy.pos, dx, dz);
        if (copy.buildPos != null) Shift(copy.buildPos, dx, dz);
        copy.locationUnlocks = new List<int>();
        if (copy.extra != null)
        {
            // the staff's places are the section's own
            RenameAll(copy, "tables", suffix);
            RenameAll(copy, "machines", suffix);
            if (MapSceneBuilder.Str(copy, "machine") is string machine) copy.extra["machine"] = JsonSerializer.SerializeToElement(machine + suffix);
            if (copy.type == LocationType.LINEUP)
            {
                var queue = MapSceneBuilder.Points(copy, "queue");
                foreach (var p in queue) Shift(p, dx, dz);
                copy.extra["queue"] = JsonSerializer.SerializeToElement(queue);
            }
            // the tip per customer stays the map's: a second box takes tips, it does not add to them
            if (copy.extra.ContainsKey("tip")) copy.extra["tip"] = JsonSerializer.SerializeToElement(0);
        }
        return copy;
    }

    private const string Suffix = "x";

    /// <summary>The section a location of a scaled layout belongs to (0 for the map's own).</summary>
    public static int SectionOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int at = name.LastIndexOf(Suffix, StringComparison.Ordinal);
        if (at < 0 || at == name.Length - 1) return 0;
        int j = 0;
        for (int i = at + 1; i < name.Length; i++)
        {
            if (name[i] is < '0' or > '9') return 0;
            j = j * 10 + (name[i] - '0');
        }
        return j;
    }

    /// <summary>
    /// Gives every dining room after the first of a scaled map its own queue, tip box and doors:
    /// its tables seat from its queue, and customer i belongs to room i mod <paramref name="scale"/>
    /// (those already in are sent back to walk in again through their room's door). The map keeps
    /// the first room's tip box as its own. Every room's porters supply its own machines from its
    /// own material spots. Answers the rooms made.
    /// </summary>
    public static int SeparateRooms(MapLayout source, int scale)
    {
        var map = GamePlayController.instance;
        if (map == null || scale <= 1) return 0;
        var fronts = new CustomerFront[scale];
        for (int j = 1; j < scale; j++)
        {
            fronts[j] = new CustomerFront();
            var (dx, dz) = Offset(source, scale, j);
            var doors = new SceneObject("CustomerPoints" + Suffix + j);
            for (int i = 0; i < source.customerPoints.Count; i++)
            {
                var p = (float[])source.customerPoints[i].Clone();
                Shift(p, dx, dz);
                var door = new SceneObject("Point" + i, doors.Transform);
                door.Transform.Position = Content.Vec(p);
                fronts[j].doors.Add(door.Transform);
            }
        }
        foreach (var l in map._locations)
        {
            int j = SectionOf(l.SceneObject.Name);
            if (l is LocationDecor box && box.HasMoneyPile())
            {
                if (j == 0) map.locationTipBox = box;
                else if (j < scale) fronts[j].tipBox = box;
            }
            if (j <= 0 || j >= scale) continue;
            if (l is LocationLineUp queue) fronts[j].lineUp = queue;
            if (l is LocationTable table) table.front = fronts[j];
        }
        foreach (var staff in map.playerStaffs)
            if (staff is PlayerAIPorter porter) KeepToRoom(porter, scale);
        for (int i = 0; i < map.playerCustomers.Count; i++)
        {
            if (map.playerCustomers[i] is not PlayerAICustomer customer || i % scale == 0) continue;
            bool walking = customer.SceneObject.ActiveSelf;
            // leaves the map's queue as the map's customer, comes in again as the room's
            if (walking) customer.SceneObject.SetActive(false);
            customer.front = fronts[i % scale];
            if (walking) customer.SceneObject.SetActive(true);
        }
        return scale - 1;
    }

    /// <summary>
    /// A porter picks among every machine of its products on the map, and the rooms' machines are
    /// copies: it would walk to any room and leave its own short of materials.
    /// </summary>
    private static void KeepToRoom(PlayerAIPorter porter, int scale)
    {
        int room = SectionOf(porter.SceneObject.Name);
        if (room >= scale) return;
        porter.InitLocationTarget();
        porter.locationMachines.RemoveAll(m => SectionOf(m.SceneObject.Name) != room);
        porter.locationMaterials.RemoveAll(s => SectionOf(s.SceneObject.Name) != room);
    }

    private static void RenameAll(LocationLayout l, string key, string suffix)
    {
        if (!l.extra.ContainsKey(key)) return;
        var names = MapSceneBuilder.Names(l, key);
        for (int i = 0; i < names.Count; i++) names[i] += suffix;
        l.extra[key] = JsonSerializer.SerializeToElement(names);
    }

    private static void Shift(float[] p, float dx, float dz)
    {
        if (p == null) return;
        if (p.Length >= 1) p[0] += dx;
        if (p.Length >= 2) p[1] += dz;
    }

    private static T Copy<T>(T value) => JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(value, Content.Json), Content.Json)!;

    /// <summary>Every open table of the map (not the VIP tables, which call their guests on a clock) with the groups it has served so far.</summary>
    public static void TablesServed(Dictionary<LocationTable, int> into)
    {
        into.Clear();
        var map = GamePlayController.instance;
        if (map == null) return;
        foreach (var l in map._locations)
            if (l is LocationTable t && t.SceneObject.ActiveInHierarchy) into[t] = t.groupsServed;
    }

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
