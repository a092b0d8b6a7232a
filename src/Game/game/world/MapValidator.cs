/*
 * Looks for mistakes in a map layout without building a scene, and returns them as messages; an
 * empty list means none was found. Validate derives the build sites from the locked locations,
 * checks reveal order, customers and materials itself, then passes the same error list to the
 * Check methods and ValidateChain, which append to it. CheckReachable rasterises floor and solids
 * into a Grid, floods it from the player's start and asks whether areas and points were touched.
 * Location parameters are read through MapSceneBuilder's helpers and default constants.
 */
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Checks a map layout for what the game relies on: the parallel lists (one build site and one
/// configuration entry per locked location, reveal indices in range, every site revealable),
/// enough queue points for the customers, enough VIP guests for every VIP table, a trash can
/// before staff, what each worker serves, no gate on the last map, material sources for every
/// machine, every location, site, queue point and customer point reachable on foot from the
/// player's start with every piece of furniture in place, and the upgrade table (see
/// MapValidator.Upgrades.cs).
/// </summary>
public static partial class MapValidator
{
    /// <summary>
    /// Grid step and body radius in world units, equal to the defaults of MapWalkableArea. They
    /// must change together, or a map could pass here and still be unwalkable in the game.
    /// </summary>
    public const float CellSize = 0.25f;
    public const float AgentRadius = 0.4f;

    /// <param name="hasContent">Which maps have content (the map files by default).</param>
    public static List<string> Validate(MapLayout map, string name = "map", Func<string, bool> hasContent = null)
    {
        var errors = new List<string>();
        var locations = map.locations ?? new List<LocationLayout>();
        // Locked locations in list order. A position in this list, not in locations, is what
        // locationUnlocks refers to: with A unlocked and B and C locked, C is site 1.
        var sites = new List<LocationLayout>();
        foreach (var l in locations) if (!l.unlocked) sites.Add(l);

        var config = map.ToConfig();
        if (config.locations.Count != sites.Count)
            errors.Add($"{name}: {config.locations.Count} configuration entries for {sites.Count} build sites");

        // reveal order: from the sites shown at the start, following locationUnlocks
        var revealed = new bool[sites.Count];
        var queue = new Queue<int>();
        // The flood starts from sites shown at once and from the player's own spot, which counts
        // as revealed without buildActive.
        for (int i = 0; i < sites.Count; i++)
            if (sites[i].buildActive || sites[i].mine) { revealed[i] = true; queue.Enqueue(i); }
        // The player's own spot does not count as a site shown at the start, and a map with no
        // other site needs none.
        if (sites.Exists(x => !x.mine) && !sites.Exists(x => x.buildActive && !x.mine)) errors.Add($"{name}: no build site is shown at the start");
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            // Sites are marked when queued, so loops end: if 0 reveals 1 and 1 reveals 0 and 2,
            // the visits are 0, 1, 2. An index out of range is reported and skipped before it can
            // reach the array.
            foreach (int x in sites[i].locationUnlocks ?? new List<int>())
            {
                if (x < 0 || x >= sites.Count) { errors.Add($"{name}: site {i} ({sites[i].name}) reveals {x}, out of range"); continue; }
                if (!revealed[x]) { revealed[x] = true; queue.Enqueue(x); }
            }
        }
        for (int i = 0; i < sites.Count; i++)
            if (!revealed[i]) errors.Add($"{name}: site {i} ({sites[i].name}) is never revealed");

        // customers and the queue
        int customers = map.customers;
        int joined = 0;
        // Negative values count as 0, so they cannot hide an excess: 2, -1 and 3 bring 5
        // customers, too many for a map with 4.
        foreach (var s in sites) joined += Math.Max(0, s.activeCustomer);
        if (joined > customers) errors.Add($"{name}: sites bring {joined} customers but the map has {customers}");
        var lineUps = locations.FindAll(l => l.type == LocationType.LINEUP);
        if (customers > 0)
        {
            // Queue points are counted only when there is exactly one queue; with none or several,
            // that alone is reported.
            if (lineUps.Count != 1) errors.Add($"{name}: {lineUps.Count} queues, expected one");
            else
            {
                int points = MapSceneBuilder.Points(lineUps[0], "queue").Count;
                if (points < customers) errors.Add($"{name}: {points} queue points for {customers} customers");
            }
            if (map.customerPoints == null || map.customerPoints.Count == 0) errors.Add($"{name}: customers but no spawn points");
        }

        // a trash can before staff
        int trash = IndexOf(locations, sites, LocationType.TRASH);
        // The player's own spot is of type PLAYER too, so it is left out; otherwise it would pass
        // for the first staff member.
        int staff = IndexOf(locations.FindAll(l => !l.mine), sites, LocationType.PLAYER);
        // Site order stands for build order here. Without a trash can its index is int.MaxValue,
        // so any staff triggers the error; a trash can open from the start has -1 and always
        // passes.
        if (staff != int.MaxValue && trash > staff) errors.Add($"{name}: staff before any trash can");

        ValidateChain(map, name, locations, errors, hasContent ?? Content.HasMap);

        // every material a machine needs has a source
        foreach (var l in locations)
        {
            if (l.type == LocationType.MACHINE)
            {
                if (MapSceneBuilder.Item(l, "product") == ItemType.NONE) errors.Add($"{name}: machine {l.name} makes nothing");
                // A material may come from a material spot or from a machine that produces it.
                // Chained machines are therefore checked link by link, each for its own materials.
                foreach (var m in MapSceneBuilder.Items(l, "materials"))
                    if (!locations.Exists(s => (s.type == LocationType.MATERIAL && s.item == m) ||
                                               (s.type == LocationType.MACHINE && MapSceneBuilder.Item(s, "product") == m)))
                        errors.Add($"{name}: machine {l.name} needs {m}, which nothing gives");
            }
            if (l.type == LocationType.TABLE && MapSceneBuilder.Int(l, "chairs", 2) < 1) errors.Add($"{name}: table {l.name} has no chair");
            if (l.type == LocationType.TABLEVIP)
            {
                // a VIP table calls one guest per chair and waits until that many are free
                int chairs = MapSceneBuilder.Int(l, "chairs", 2);
                // Each table is compared with the map's guests on its own, not summed with the
                // others: two tables of 3 chairs pass with 3 guests, a table of 4 does not.
                // Without a chairs value a table has 2.
                if (chairs < 1) errors.Add($"{name}: VIP table {l.name} has no chair");
                else if (map.vipCustomers < chairs) errors.Add($"{name}: VIP table {l.name} has {chairs} chairs but the map has {map.vipCustomers} VIP guests");
                if (map.customerPoints == null || map.customerPoints.Count == 0) errors.Add($"{name}: VIP table {l.name} but no spawn points");
            }
        }

        CheckMineSpot(map, errors, name);
        CheckUpgrades(map, errors, name);
        CheckTutorial(map, locations, errors, name);
        CheckStaff(map, locations, errors, name);
        CheckReachable(map, locations, errors, name);
        return errors;
    }

    /// <summary>Every worker has what it serves: a waiter tables, a chef a machine that needs one, a porter a machine of its products that takes materials, the collector its waypoints.</summary>
    private static void CheckStaff(MapLayout map, List<LocationLayout> locations, List<string> errors, string name)
    {
        // Counted across the whole map, because the waypoints form a single list on the map rather
        // than one per collector.
        int collectors = 0;
        foreach (var l in locations)
        {
            // Spots of type PLAYER without a staff value are not workers and are skipped.
            if (l.type != LocationType.PLAYER || MapSceneBuilder.Str(l, "staff") == null) continue;
            var kind = MapSceneBuilder.StaffKind(l);
            // Gives the first location of that name or null. The tests below use ?.type, so an
            // unknown name fails in the same way as a location of the wrong type.
            LocationLayout Named(string n) => locations.Find(x => x.name == n);
            switch (kind)
            {
                case HumanType.WAITER:
                    var tables = MapSceneBuilder.Names(l, "tables");
                    if (tables.Count == 0) errors.Add($"{name}: waiter {l.name} has no tables");
                    foreach (var t in tables)
                        if (Named(t)?.type != LocationType.TABLE) errors.Add($"{name}: waiter {l.name} serves {t}, which is no table");
                    // Unlike tables, the machines may be left empty; only names that are given
                    // have to be machines.
                    foreach (var m in MapSceneBuilder.Names(l, "machines"))
                        if (Named(m)?.type != LocationType.MACHINE) errors.Add($"{name}: waiter {l.name} fetches from {m}, which is no machine");
                    break;
                case HumanType.CHEF:
                    var machine = Named(MapSceneBuilder.Str(l, "machine") ?? "");
                    if (machine == null || machine.type != LocationType.MACHINE || !MapSceneBuilder.Bool(machine, "needChef"))
                        errors.Add($"{name}: chef {l.name} has no machine that needs a chef");
                    break;
                case HumanType.PORTER:
                    var products = MapSceneBuilder.Items(l, "taskItems");
                    // One machine is enough, but it has to meet both conditions itself: its
                    // product is among the porter's task items and it takes materials.
                    if (!locations.Exists(m => m.type == LocationType.MACHINE && products.Contains(MapSceneBuilder.Item(m, "product")) &&
                                               MapSceneBuilder.Items(m, "materials").Count > 0))
                        errors.Add($"{name}: porter {l.name} has no machine to supply");
                    break;
                case HumanType.COLLECTOR:
                    collectors++;
                    if (map.collectorWayPoints == null || map.collectorWayPoints.Count == 0) errors.Add($"{name}: collector {l.name} has no waypoints");
                    break;
                default:
                    errors.Add($"{name}: staff spot {l.name} names no worker kind ({MapSceneBuilder.Str(l, "staff")})");
                    break;
            }
        }
        if (collectors > 1) errors.Add($"{name}: {collectors} collectors, at most one");
    }

    /// <summary>
    /// Gives the earliest place of a type in the build order: -1 when one is open from the start,
    /// otherwise the lowest site index, or int.MaxValue when there is none. The values can thus be
    /// compared directly, smaller meaning sooner.
    /// </summary>
    private static int IndexOf(List<LocationLayout> all, List<LocationLayout> sites, LocationType type)
    {
        int best = int.MaxValue;
        foreach (var l in all)
        {
            if (l.type != type) continue;
            int i = l.unlocked ? -1 : sites.IndexOf(l);
            if (i < best) best = i;
        }
        return best;
    }

    // ---- walking ----

    private sealed class Grid
    {
        /// <summary>
        /// Columns (w) run along X and rows (h) along Z; both arrays are flat, with cell (x, z) at
        /// z * w + x. A blocked cell is never marked reached.
        /// </summary>
        public RectXZ floor;
        public int w, h;
        public bool[] blocked;
        public bool[] reached;

        /// <summary>
        /// The indices are set even when the result is false, so test it before using them on the
        /// arrays. With MinX at -10, X = -9.6 gives 0.4 / 0.25 = 1.6, column 1. Floor matters just
        /// outside the edge: -10.1 gives -0.4, which becomes -1 and is rejected, where a plain cast
        /// would give column 0.
        /// </summary>
        public bool Cell(Vector3 p, out int x, out int z)
        {
            x = (int)MathF.Floor((p.X - floor.MinX) / CellSize);
            z = (int)MathF.Floor((p.Z - floor.MinZ) / CellSize);
            return x >= 0 && z >= 0 && x < w && z < h;
        }

        public Vector3 Centre(int x, int z) => new(floor.MinX + (x + 0.5f) * CellSize, 0f, floor.MinZ + (z + 0.5f) * CellSize);
    }

    /// <summary>
    /// Judges the finished map on one walk with all furniture, and each build site on a walk
    /// without its own location's furniture. Every locked location with a model costs a further
    /// full walk of the grid.
    /// </summary>
    private static void CheckReachable(MapLayout map, List<LocationLayout> locations, List<string> errors, string name)
    {
        var all = Walk(map, locations, null);
        // With the start blocked, everything else would be reported as unreachable too, so only
        // the cause is given.
        if (all == null) { errors.Add($"{name}: the player starts off the walkable floor"); return; }
        foreach (var l in locations)
        {
            // A location counts as reachable when any part of its area is; without a size the area
            // is 2 by 2.
            var size = l.size is { Length: >= 2 } s ? new Vector2(s[0], s[1]) : new Vector2(2f, 2f);
            if (!AreaReached(all, Content.Vec(l.pos), size * 0.5f)) errors.Add($"{name}: location {l.name} cannot be reached on foot");
            if (l.type == LocationType.LINEUP)
                foreach (var q in MapSceneBuilder.Points(l, "queue"))
                    if (!PointReached(all, Content.Vec(q))) errors.Add($"{name}: queue point [{q[0]}, {q[1]}] cannot be reached");
            if (l.unlocked || l.mine) continue;
            // the site stands before its location's furniture does
            var before = l.model != null ? Walk(map, locations, l) : all;
            // Furniture of all other locations stays in place during this walk, even of those
            // built later. The site is a 2 by 2 area at buildPos, or at the location's own
            // position when that is missing.
            if (before == null || !AreaReached(before, Content.Vec(l.buildPos ?? l.pos), new Vector2(1f, 1f)))
                errors.Add($"{name}: the build site of {l.name} cannot be reached on foot");
        }
        // Points are stricter than areas: the very cell a point falls in has to be reached.
        foreach (var c in map.customerPoints ?? new())
            if (!PointReached(all, Content.Vec(c))) errors.Add($"{name}: customer point [{c[0]}, {c[1]}] cannot be reached");
        foreach (var w in map.collectorWayPoints ?? new())
            if (!PointReached(all, Content.Vec(w))) errors.Add($"{name}: collector waypoint [{w[0]}, {w[1]}] cannot be reached");
        foreach (var l in locations)
            foreach (var pad in MapSceneBuilder.Points(l, "pad"))
                if (!PointReached(all, Content.Vec(pad))) errors.Add($"{name}: the pad of {l.name} cannot be reached");
    }

    /// <summary>The cells reached from the player's start with every solid but <paramref name="without"/>'s furniture; none when the start is blocked.</summary>
    private static Grid Walk(MapLayout map, List<LocationLayout> locations, LocationLayout without)
    {
        var g = new Grid { floor = MapSceneBuilder.FloorRect(map.floor ?? new FloorLayout()) };
        // Rounded up, so a strip narrower than a cell still gets one: 20 wide makes 80 columns,
        // 20.1 makes 81. The minimum of 1 keeps the grid from being empty on a floor without
        // extent.
        g.w = Math.Max(1, (int)MathF.Ceiling((g.floor.MaxX - g.floor.MinX) / CellSize));
        g.h = Math.Max(1, (int)MathF.Ceiling((g.floor.MaxZ - g.floor.MinZ) / CellSize));
        g.blocked = new bool[g.w * g.h];
        g.reached = new bool[g.w * g.h];

        var solids = new List<(Vector3 centre, Vector2 half, float rot)>();
        foreach (var b in map.walls ?? new()) if (b.solid) solids.Add(Solid(b, Vector3.Zero, 0f));
        foreach (var b in map.decorations ?? new()) if (b.solid) solids.Add(Solid(b, Vector3.Zero, 0f));
        // The location to leave out is matched by reference, so another one with the same name
        // keeps its furniture.
        foreach (var l in locations)
            if (l != without && l.model != null && l.model.solid) solids.Add(Solid(l.model, Content.Vec(l.pos), l.rot));

        for (int z = 0; z < g.h; z++)
            for (int x = 0; x < g.w; x++)
            {
                var c = g.Centre(x, z);
                // A cell is judged by its centre, which must keep the body radius from the rim.
                // Centres lie 0.125, 0.375 and 0.625 from the edge, so with a radius of 0.4 the
                // two outermost cells on each side are blocked.
                bool edge = c.X - g.floor.MinX < AgentRadius || g.floor.MaxX - c.X < AgentRadius || c.Z - g.floor.MinZ < AgentRadius || g.floor.MaxZ - c.Z < AgentRadius;
                bool hit = edge;
                foreach (var s in solids)
                    if (!hit && InsideInflated(c, s)) hit = true;
                g.blocked[z * g.w + x] = hit;
            }

        var start = Content.Vec(map.player?.pos);
        // Cell comes first in the test, because its indices may lie outside the array when the
        // start is off the floor.
        if (!g.Cell(start, out int sx, out int sz) || g.blocked[sz * g.w + sx]) return null;
        var open = new Queue<(int, int)>();
        open.Enqueue((sx, sz));
        g.reached[sz * g.w + sx] = true;
        while (open.Count > 0)
        {
            var (x, z) = open.Dequeue();
            // Steps go to the four direct neighbours only, +X, -X, +Z and -Z. Without diagonals
            // the flood cannot slip between two blocked cells that touch at a corner.
            for (int k = 0; k < 4; k++)
            {
                int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (nx < 0 || nz < 0 || nx >= g.w || nz >= g.h) continue;
                int i = nz * g.w + nx;
                if (g.blocked[i] || g.reached[i]) continue;
                // Marked on queuing rather than on visiting, so no cell enters the queue twice.
                g.reached[i] = true;
                open.Enqueue((nx, nz));
            }
        }

        return g;
    }

    /// <summary>
    /// Reduces a box to its footprint: centre, half width and half depth, and rotation in degrees
    /// with the parent's added. Height is dropped, so a solid blocks the ground below it however
    /// high it sits.
    /// </summary>
    private static (Vector3, Vector2, float) Solid(BoxLayout b, Vector3 origin, float parentRot)
    {
        var size = b.size is { Length: 3 } s ? new Vector2(s[0], s[2]) : Vector2.One;
        return (origin + Content.Vec(b.pos), size * 0.5f, parentRot + b.rot);
    }

    /// <summary>
    /// Tells whether a body centred at p would overlap the box. The offset is turned by the
    /// negative rotation into the box's own axes, then the distance to the nearest edge is compared
    /// with the radius. For half sizes 1 and 0.5, an offset of (1.3, 0.6) leaves 0.3 and 0.1,
    /// squared sum 0.10 below 0.16, so it overlaps; (1.3, 0.8) leaves 0.3 and 0.3, sum 0.18, and is
    /// free, as corners are rounded.
    /// </summary>
    private static bool InsideInflated(Vector3 p, (Vector3 centre, Vector2 half, float rot) s)
    {
        var d = p - s.centre;
        float a = -s.rot * MathF.PI / 180f;
        float lx = d.X * MathF.Cos(a) + d.Z * MathF.Sin(a);
        float lz = -d.X * MathF.Sin(a) + d.Z * MathF.Cos(a);
        float ox = MathF.Max(0f, MathF.Abs(lx) - s.half.X), oz = MathF.Max(0f, MathF.Abs(lz) - s.half.Y);
        return ox * ox + oz * oz < AgentRadius * AgentRadius;
    }

    /// <summary>
    /// Samples the rectangle in steps of one cell from its low corner and stops at the first
    /// reached cell. Samples off the floor are passed over, so an area may hang over the edge.
    /// </summary>
    private static bool AreaReached(Grid g, Vector3 centre, Vector2 half)
    {
        for (float z = centre.Z - half.Y; z <= centre.Z + half.Y; z += CellSize)
            for (float x = centre.X - half.X; x <= centre.X + half.X; x += CellSize)
                if (g.Cell(new Vector3(x, 0f, z), out int cx, out int cz) && g.reached[cz * g.w + cx]) return true;
        return false;
    }

    private static bool PointReached(Grid g, Vector3 p) => g.Cell(p, out int x, out int z) && g.reached[z * g.w + x];

    /// <summary>
    /// The map's place in the chain: its id matches its scene name, the next map is a listed map
    /// with content and the map has a gate to it (the last map has none), and every product a
    /// build site unlocks has a machine that makes it.
    /// </summary>
    private static void ValidateChain(MapLayout map, string name, List<LocationLayout> locations, List<string> errors, Func<string, bool> hasContent)
    {
        // Names that do not start with a capital "Map", such as the default "map", are not held to
        // the id or to having a gate; the other rules still apply.
        bool isScene = name.StartsWith("Map", StringComparison.Ordinal);
        if (isScene && GameScenes.MapSceneName(map.mapId) != name) errors.Add($"{name}: mapId {map.mapId} does not match the scene name");
        bool gate = locations.Exists(l => l.type == LocationType.NEXTMAP);
        if (locations.FindAll(l => l.type == LocationType.NEXTMAP).Count > 1) errors.Add($"{name}: more than one gate");
        if (string.IsNullOrEmpty(map.nextMap))
        {
            if (gate) errors.Add($"{name}: a gate on the last map");
        }
        else
        {
            bool listed = false;
            // Map ids count from 1 up to and including MapCount.
            for (int id = 1; id <= GameScenes.MapCount; id++) listed |= GameScenes.MapSceneName(id) == map.nextMap;
            if (!listed) errors.Add($"{name}: next map '{map.nextMap}' is not one of the game's maps");
            else if (map.nextMap == name) errors.Add($"{name}: next map is the map itself");
            else
            {
                // Content is asked for only once the name is known to be a listed map other than
                // this one. A gate is demanded only when there is content behind it.
                if (!hasContent(map.nextMap)) errors.Add($"{name}: next map '{map.nextMap}' has no content");
                else if (isScene && !gate) errors.Add($"{name}: next map '{map.nextMap}' has content but the map has no gate");
            }
        }
        foreach (var l in locations)
        {
            // Locations open from the start are skipped, so only products unlocked by building are
            // checked.
            if (l.unlocked || l.productUnlock == ItemType.NONE) continue;
            var product = l.productUnlock;
            if (!locations.Exists(m => m.type == LocationType.MACHINE && MapSceneBuilder.Item(m, "product") == product))
                errors.Add($"{name}: {l.name} unlocks {product}, which no machine makes");
        }
    }
}
