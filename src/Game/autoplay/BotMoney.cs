using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Where money lies for the bot to pick up: the map's money piles and the starting pickup.</summary>
public static class BotMoney
{
    private sealed class Found
    {
        public readonly List<SubLocationMoney> piles = new();
        public readonly List<LocationMoney> pickups = new();
        public Scene scannedScene;
    }

    private static readonly RuntimeLocal<Found> found = new(static () => new Found());

    /// <summary>Nearest place with money on the map; false when there is none.</summary>
    public static bool NearestPile(BotWorld w, out BotTarget target, out int amount)
    {
        var f = Scan(w.Map.SceneObject.Scene, w.Map.Runtime);
        var piles = f.piles;
        var pickups = f.pickups;
        target = default;
        amount = 0;
        float best = float.MaxValue;
        for (int i = 0; i < piles.Count; i++)
        {
            var p = piles[i];
            if (p.SceneObject.IsDestroyed || !p.SceneObject.ActiveInHierarchy) continue;
            int worth = Worth(p, w);
            if (worth <= 0) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, w.PlayerPosition);
            if (d < best) { best = d; target = new BotTarget(p.Transform.Position, pile: p); amount = worth; }
        }
        for (int i = 0; i < pickups.Count; i++)
        {
            var p = pickups[i];
            if (p.SceneObject.IsDestroyed || !p.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, w.PlayerPosition);
            if (d < best) { best = d; target = new BotTarget(p.Transform.Position, p); amount = Math.Max(1, amount); }
        }
        return best < float.MaxValue;
    }

    /// <summary>All the money lying on the map's piles.</summary>
    public static int OnFloor(BotWorld w)
    {
        var piles = Scan(w.Map.SceneObject.Scene, w.Map.Runtime).piles;
        int sum = 0;
        for (int i = 0; i < piles.Count; i++)
        {
            var p = piles[i];
            if (!p.SceneObject.IsDestroyed && p.SceneObject.ActiveInHierarchy) sum += Math.Max(0, Worth(p, w));
        }
        return sum;
    }

    /// <summary>
    /// What walking onto the pile brings: its notes, or the last case's payout. A case pile the
    /// player already stands on is worth nothing more: its popup opens on stepping on, so the bot
    /// steps off and on again for the next case.
    /// </summary>
    private static int Worth(SubLocationMoney p, BotWorld w)
    {
        if (!p.isSuitcase) return p.curMoney;
        if (p.suitcaseMoneys == null || p.suitcaseMoneys.Count == 0 || p.itemMoneys == null || p.itemMoneys.Count == 0) return 0;
        if (p.goPlayerMine == w.Player.SceneObject) return 0;
        return LocationTableVip.SuitcasePayout(p.suitcaseMoneys[^1]);
    }

    // Piles sit under tables that are switched off until unlocked: found once per scene, inactive ones included.
    private static Found Scan(Scene scene, Runtime runtime)
    {
        var f = found.Of(runtime);
        if (scene == f.scannedScene) return f;
        f.scannedScene = scene;
        f.piles.Clear();
        f.pickups.Clear();
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            scene.Roots[i].GetComponentsInChildren(f.piles, includeInactive: true);
            scene.Roots[i].GetComponentsInChildren(f.pickups, includeInactive: true);
        }
        return f;
    }
}
