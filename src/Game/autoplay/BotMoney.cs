using System.Numerics;

namespace TinyDiner;

/// <summary>Where money lies for the bot to pick up.</summary>
public static class BotMoney
{
    /// <summary>Nearest place with money on the map; false when there is none.</summary>
    public static bool NearestPile(BotWorld w, out Vector3 position, out int amount)
    {
        position = default;
        amount = 0;
        float best = float.MaxValue;
        var list = w.Locations;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (!BotWorld.IsActive(l)) continue;
            var moneys = l.GetMoneys();
            if (moneys == null) continue;
            int sum = 0;
            for (int k = 0; k < moneys.Count; k++) sum += moneys[k];
            if (sum <= 0) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, w.PlayerPosition);
            if (d < best) { best = d; position = l.Transform.Position; amount = sum; }
        }
        return amount > 0;
    }
}
