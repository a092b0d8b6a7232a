using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>What the bot reads of the running map: the player, its stack, the active locations.</summary>
public sealed class BotWorld
{
    private readonly Runtime runtime;
    private readonly List<ItemType> wanted = new();

    public BotWorld(Runtime runtime) => this.runtime = runtime;

    public GamePlayController Map { get; private set; }
    public PlayerMineController Player { get; private set; }
    public float CameraYaw { get; private set; }
    public int Money => DatabaseController._user?.money ?? 0;

    /// <summary>False while no map is playable (start scene, restore not finished).</summary>
    public bool Refresh()
    {
        Map = GamePlayController.HasInstance ? GamePlayController.Instance : null;
        if (Map == null || !Map.allowSaveGame) return false;
        Player = Map.playerMine;
        if (Player == null || !Player.SceneObject.ActiveInHierarchy) return false;
        var cam = CameraFollow.MainCamera;
        CameraYaw = cam != null ? cam.EulerAngles.Y : 0f;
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

    /// <summary>Whether some active location other than machines still wants this kind (an order).</summary>
    public bool OrderWants(ItemType kind) => NearestWanting(kind, LocationType.TABLE, out _) || NearestWanting(kind, LocationType.TABLEVIP, out _);

    /// <summary>Nearest active location of that type whose wanted kinds include <paramref name="kind"/>.</summary>
    public bool NearestWanting(ItemType kind, LocationType type, out LocationBase found)
    {
        found = null;
        float best = float.MaxValue;
        var list = Map._locations;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l._locationType != type || !IsActive(l)) continue;
            var need = l.GetNeedItems();
            if (need == null || !need.Contains(kind)) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, PlayerPosition);
            if (d < best) { best = d; found = l; }
        }
        return found != null;
    }

    /// <summary>Nearest active location of that type that gives items of <paramref name="kind"/>.</summary>
    public bool NearestGiving(ItemType kind, LocationType type, out LocationBase found)
    {
        found = null;
        float best = float.MaxValue;
        var list = Map._locations;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l._locationType != type || !IsActive(l) || l.GetProductType() != kind || !l.HasProductItem()) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, PlayerPosition);
            if (d < best) { best = d; found = l; }
        }
        return found != null;
    }

    /// <summary>The kinds all open orders still want, without repeats (reused list).</summary>
    public List<ItemType> WantedByOrders()
    {
        wanted.Clear();
        var list = Map._locations;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if ((l._locationType != LocationType.TABLE && l._locationType != LocationType.TABLEVIP) || !IsActive(l)) continue;
            var need = l.GetNeedItems();
            if (need == null) continue;
            for (int k = 0; k < need.Count; k++)
                if (!wanted.Contains(need[k])) wanted.Add(need[k]);
        }
        return wanted;
    }

    public LocationBase Nearest(LocationType type)
    {
        LocationBase found = null;
        float best = float.MaxValue;
        var list = Map._locations;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l._locationType != type || !IsActive(l)) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, PlayerPosition);
            if (d < best) { best = d; found = l; }
        }
        return found;
    }
}
