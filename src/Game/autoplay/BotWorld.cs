using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>What the bot reads of the running map: the player, its stack, the active locations.</summary>
public sealed partial class BotWorld
{
    private readonly Runtime runtime;
    private readonly List<ItemType> wanted = new();
    private readonly List<ItemType> carried = new();

    public BotWorld(Runtime runtime) => this.runtime = runtime;

    public GamePlayController Map { get; private set; }
    public PlayerMineController Player { get; private set; }
    public float CameraYaw { get; private set; }
    public int Money => DatabaseController._user?.money ?? 0;
    /// <summary>Game time, for goals that remember when to try again.</summary>
    public float Now => runtime.Time.Time;

    /// <summary>False while no map is playable (start scene, restore not finished).</summary>
    public bool Refresh()
    {
        Map = GamePlayController.HasInstance ? GamePlayController.Instance : null;
        if (Map == null || !Map.allowSaveGame) return false;
        Player = Map.playerMine;
        if (Player == null || !Player.SceneObject.ActiveInHierarchy) return false;
        var cam = CameraFollow.MainCamera;
        CameraYaw = cam != null ? cam.EulerAngles.Y : 0f;
        SampleIncome();
        return true;
    }

    public Vector3 PlayerPosition => Player.Transform.Position;
    public bool Carrying => !Player.IsEmpty();
    public bool StackFull => Player.IsFullStack();

    public IReadOnlyList<LocationBase> Locations => Map._locations;
    public IReadOnlyList<LocationBuild> Builds => Map._builds;

    public static bool IsActive(Component c) => c != null && c.SceneObject.ActiveInHierarchy;

    /// <summary>Whether the player carries an item of that kind.</summary>
    public bool Carries(ItemType kind)
    {
        var items = Player.items;
        if (items == null) return false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null && items[i].itemType == kind) return true;
        return false;
    }

    /// <summary>The kinds carried, each once, in stack order (the list is reused: read it at once).</summary>
    public List<ItemType> CarriedKinds()
    {
        carried.Clear();
        var items = Player.items;
        if (items == null) return carried;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null && !carried.Contains(items[i].itemType)) carried.Add(items[i].itemType);
        return carried;
    }

    public int CarriedCount(ItemType kind)
    {
        var items = Player.items;
        if (items == null) return 0;
        int n = 0;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null && items[i].itemType == kind) n++;
        return n;
    }

    /// <summary>Whether everything carried is of that kind (an empty stack counts).</summary>
    public bool CarriesOnly(ItemType kind)
    {
        var items = Player.items;
        if (items == null) return true;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null && items[i].itemType != kind) return false;
        return true;
    }

    /// <summary>Units of that kind that open table orders (VIP ones included) still wait for.</summary>
    public int OutstandingOrders(ItemType kind)
    {
        int n = 0;
        var list = Map._locations;
        for (int i = 0; i < list.Count; i++)
        {
            var tasks = list[i] switch
            {
                LocationTable t when IsActive(t) => t.taskWorks,
                // a VIP order whose time is up takes nothing more
                LocationTableVip v when IsActive(v) && v.timeEatCurrent > 0f => v.taskWorks,
                _ => null,
            };
            if (tasks == null) continue;
            for (int k = 0; k < tasks.Count; k++)
                if (tasks[k].idItem == kind && tasks[k].current < tasks[k].quantity) n += tasks[k].quantity - tasks[k].current;
        }
        return n;
    }

    /// <summary>Price of the cheapest shown build site; int.MaxValue when none is shown.</summary>
    public int CheapestBuildPrice()
    {
        int best = int.MaxValue;
        var builds = Map._builds;
        for (int i = 0; i < builds.Count; i++)
            if (IsActive(builds[i]) && builds[i].GetMoney() >= 0 && builds[i].GetMoney() < best) best = builds[i].GetMoney();
        return best;
    }

    /// <summary>Standing in the target's area (or on its point when it has none).</summary>
    public bool IsAt(in BotTarget t)
    {
        if (t.Location is LocationMachine m && m.posMaterialCenter != null && m.posProductCenter != null)
        {
            // a machine serves the side the player stands nearer to
            if (!Player.locations.Contains(m)) return false;
            var other = MathUtil.DistanceXZ(t.Position, m.posMaterialCenter.Position) < 0.01f ? m.posProductCenter.Position : m.posMaterialCenter.Position;
            return MathUtil.DistanceXZ(PlayerPosition, t.Position) + 0.2f < MathUtil.DistanceXZ(PlayerPosition, other);
        }
        if (t.Location != null) return Player.locations.Contains(t.Location);
        if (t.Pile != null) return t.Pile.goPlayerMine == Player.SceneObject;
        return MathUtil.DistanceXZ(PlayerPosition, t.Position) <= AutoPlayer.ArriveDistance;
    }

    /// <summary>Whether some active location other than machines still wants this kind (an order).</summary>
    public bool OrderWants(ItemType kind) => NearestWanting(kind, LocationType.TABLE, out _) || NearestWanting(kind, LocationType.TABLEVIP, out _);

    /// <summary>Nearest active location of that type whose wanted kinds include <paramref name="kind"/>.</summary>
    public bool NearestWanting(ItemType kind, LocationType type, out LocationBase found) =>
        (found = NearestOf(type, Match.Wants, kind)) != null;

    /// <summary>Nearest active location of that type that gives items of <paramref name="kind"/>.</summary>
    public bool NearestGiving(ItemType kind, LocationType type, out LocationBase found) =>
        (found = NearestOf(type, Match.Gives, kind)) != null;

    public LocationBase Nearest(LocationType type) => NearestOf(type, Match.Any, default);

    private enum Match { Any, Wants, Gives }

    private LocationBase NearestOf(LocationType type, Match match, ItemType kind)
    {
        LocationBase found = null;
        float best = float.MaxValue;
        var list = Map._locations;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l._locationType != type || !IsActive(l)) continue;
            if (!Fits(l, match, kind)) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, PlayerPosition);
            if (d < best) { best = d; found = l; }
        }
        return found;
    }

    private static bool Fits(LocationBase l, Match match, ItemType kind) => match switch
    {
        Match.Wants => l.GetNeedItems() is { } need && need.Contains(kind),
        Match.Gives => l.GetProductType() == kind && HasItemReady(l),
        _ => true,
    };

    /// <summary>A machine with a product resting on its tray, or a source that never runs out.</summary>
    public static bool HasItemReady(LocationBase l) => l is LocationMachine m ? m.product.IsHaveItem() : l.HasProductItem();

    /// <summary>The kinds all open orders still want, VIP orders' first, without repeats (reused list).</summary>
    public List<ItemType> WantedByOrders()
    {
        wanted.Clear();
        // VIP orders run on a clock: their kinds come first
        AddWanted(LocationType.TABLEVIP);
        AddWanted(LocationType.TABLE);
        return wanted;
    }

    private void AddWanted(LocationType type)
    {
        var list = Map._locations;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l._locationType != type || !IsActive(l)) continue;
            var need = l.GetNeedItems();
            if (need == null) continue;
            for (int k = 0; k < need.Count; k++)
                if (!wanted.Contains(need[k])) wanted.Add(need[k]);
        }
    }
}
