#nullable enable
namespace TinyDiner;

public static partial class MapValidator
{
    /// <summary>At most one player's own spot, of kind PLAYER, first in the list so that it is location 0.</summary>
    private static void CheckMineSpot(MapLayout map, List<string> errors, string name)
    {
        var locations = map.locations ?? new List<LocationLayout>();
        int count = 0;
        for (int i = 0; i < locations.Count; i++)
        {
            var l = locations[i];
            if (!l.mine) continue;
            count++;
            if (i != 0) errors.Add($"{name}: the player's own spot {l.name} is not the first location");
            if (l.type != LocationType.PLAYER) errors.Add($"{name}: the player's own spot {l.name} is not of kind PLAYER");
            if (l.unlocked) errors.Add($"{name}: the player's own spot {l.name} is marked unlocked, which moves it off location 0");
        }
        if (count > 1) errors.Add($"{name}: {count} player's own spots");
    }

    /// <summary>
    /// Each upgrade acts on one upgradable spot of the right tab (index 0 the player's own spot),
    /// once; its ladders have levels; what its levels add keeps inside the slots the holders show
    /// and never takes a machine's making time to 0 or below.
    /// </summary>
    private static void CheckUpgrades(MapLayout map, List<string> errors, string name)
    {
        var upgrades = map.upgrades ?? new List<UpgradeConfig>();
        var order = map.LocationOrder();
        var seen = new HashSet<int>();
        foreach (var u in upgrades)
        {
            if (u == null) { errors.Add($"{name}: an empty upgrade entry"); continue; }
            string what = $"{name}: upgrade {u.name} (index {u.index})";
            if (u.index < 0 || u.index >= order.Count) { errors.Add($"{what} is out of range"); continue; }
            if (!seen.Add(u.index)) errors.Add($"{what} upgrades a spot a second time");
            var l = order[u.index];
            if (u.index == 0 && !l.mine) errors.Add($"{what}: location 0 ({l.name}) is not the player's own spot");
            if ((u.priceStacks?.Count ?? 0) + (u.priceSpeeds?.Count ?? 0) == 0) errors.Add($"{what} has no levels");
            if (u.isMachine)
            {
                if (l.type != LocationType.MACHINE) { errors.Add($"{what} is in the machines tab but {l.name} is no machine"); continue; }
                CheckMachineLadders(u, l, what, errors);
            }
            else if (l.type != LocationType.PLAYER) errors.Add($"{what} is in the workers tab but {l.name} holds no worker");
            else if (l.mine)
                CheckCapacity(MapSceneBuilder.PlayerStartCapacity, MapSceneBuilder.PlayerSlots, u.addProductStacks, Levels(u.priceStacks), what + " carry", errors);
            else CheckWorkerLadders(u, l, what, errors);
        }
    }

    /// <summary>Waiters and porters carry a stack the ladder may raise; a chef or a collector has none.</summary>
    private static void CheckWorkerLadders(UpgradeConfig u, LocationLayout l, string what, List<string> errors)
    {
        var kind = MapSceneBuilder.StaffKind(l);
        if (kind == HumanType.NONE) { errors.Add($"{what}: {l.name} is a spot without a worker"); return; }
        int stacks = Levels(u.priceStacks);
        if (kind is HumanType.WAITER or HumanType.PORTER)
        {
            int start = Math.Clamp(MapSceneBuilder.Int(l, "stack", MapSceneBuilder.StaffStack), 1, MapSceneBuilder.StaffSlots);
            CheckCapacity(start, MapSceneBuilder.StaffSlots, u.addProductStacks, stacks, what + " carry", errors);
        }
        else if (stacks > 0) errors.Add($"{what}: a {kind} carries nothing, so a stack ladder buys nothing");
    }

    private static void CheckMachineLadders(UpgradeConfig u, LocationLayout l, string what, List<string> errors)
    {
        int stacks = Levels(u.priceStacks);
        CheckCapacity(MapSceneBuilder.Int(l, "productMax", MapSceneBuilder.ProductMaxDefault), MapSceneBuilder.TraySlots, u.addProductStacks, stacks, what + " product tray", errors);
        if (MapSceneBuilder.Items(l, "materials").Count > 0)
            CheckCapacity(MapSceneBuilder.Int(l, "materialMax", MapSceneBuilder.MaterialMaxDefault), MapSceneBuilder.TraySlots, u.addMaterialStacks, stacks, what + " material tray", errors);
        // every level bought keeps the making time above 0 (the values are added to it)
        float time = MapSceneBuilder.Float(l, "timeMaking", MapSceneBuilder.TimeMakingDefault);
        var adds = u.addSpeeds;
        int speeds = Levels(u.priceSpeeds);
        for (int k = 0; k < speeds; k++)
        {
            if (adds != null && k < adds.Count) time += adds[k];
            if (time <= 0f) { errors.Add($"{what}: speed level {k + 1} takes the making time to {time:0.###} s"); break; }
        }
    }

    /// <summary>Capacity after each stack level stays between 1 and the holder's slots.</summary>
    private static void CheckCapacity(int start, int slots, List<int> adds, int levels, string what, List<string> errors)
    {
        int capacity = start;
        for (int k = 0; k < levels; k++)
        {
            if (adds != null && k < adds.Count) capacity += adds[k];
            if (capacity > slots) { errors.Add($"{what}: stack level {k + 1} asks for {capacity} of {slots} slots"); return; }
            if (capacity < 1) { errors.Add($"{what}: stack level {k + 1} leaves room for {capacity}"); return; }
        }
    }

    private static int Levels(List<int>? prices) => prices?.Count ?? 0;
}
