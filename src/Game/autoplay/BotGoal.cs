using System.Numerics;

namespace TinyDiner;

/// <summary>Where a goal sends the bot: a point, and the location or pile whose area counts as arrived.</summary>
public readonly struct BotTarget
{
    public readonly Vector3 Position;
    public readonly LocationBase Location;
    public readonly SubLocationMoney Pile;

    public BotTarget(Vector3 position, LocationBase location = null, SubLocationMoney pile = null)
    {
        Position = position; Location = location; Pile = pile;
    }
}

/// <summary>
/// One thing the bot may want to do. <see cref="Evaluate"/> answers whether it applies now,
/// where to stand for it and how much it is worth (the highest score wins). New behaviour
/// (staff, upgrades, boosters, adverts, VIP tables, the next map) is a new goal in the list.
/// </summary>
public abstract class BotGoal
{
    public abstract string Name { get; }
    public abstract bool Evaluate(BotWorld w, out BotTarget target, out float score);
    public override string ToString() => Name;

    /// <param name="ridesGate">Whether the bot takes the gate to the next map once the map is done.</param>
    public static List<BotGoal> Standard(bool ridesGate = true)
    {
        var upgrade = new BuyUpgrade();
        var goals = new List<BotGoal>
        {
            new DeliverOrder(), new FeedMachine(), new PayBuildSite(), new TakeProduct(),
            new FetchMaterial(), new CollectMoney(upgrade), new DropLeftovers(), new ChargeCollector(), upgrade,
            new CollectStoreIncome(), new FollowTutorialPanel(),
        };
        if (ridesGate) goals.Add(new RideGate());
        return goals;
    }
}

/// <summary>A goal for what the bot carries: the first carried kind that has somewhere to go wins.</summary>
public abstract class CarriedGoal : BotGoal
{
    protected abstract float Score { get; }

    /// <summary>Where <paramref name="kind"/> goes now, if anywhere.</summary>
    protected abstract bool Place(BotWorld w, ItemType kind, out BotTarget target);

    public sealed override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        var kinds = w.CarriedKinds();
        for (int i = 0; i < kinds.Count; i++)
            if (Place(w, kinds[i], out target)) { score = Score; return true; }
        target = default; score = 0f;
        return false;
    }
}

/// <summary>Carrying something an order wants: bring it to that table.</summary>
public sealed class DeliverOrder : CarriedGoal
{
    public override string Name => "deliver";
    protected override float Score => BotScore.DeliverOrder;

    protected override bool Place(BotWorld w, ItemType kind, out BotTarget target)
    {
        target = default;
        // a VIP order runs on a clock: it comes first
        if (!w.NearestWanting(kind, LocationType.TABLEVIP, out var table) && !w.NearestWanting(kind, LocationType.TABLE, out table)) return false;
        target = new BotTarget(table.Transform.Position, table);
        return true;
    }
}

/// <summary>Carrying a material a machine needs: put it in.</summary>
public sealed class FeedMachine : CarriedGoal
{
    public override string Name => "feed machine";
    protected override float Score => BotScore.FeedMachine;

    protected override bool Place(BotWorld w, ItemType kind, out BotTarget target)
    {
        target = default;
        if (!w.NearestWanting(kind, LocationType.MACHINE, out var machine)) return false;
        target = new BotTarget(machine.GetPosMaterial(), machine);
        // a machine that takes one at a time as it works would keep the bot walking to and fro:
        // go back only for room for two, or for all that is carried
        return w.IsAt(target) || MachineRoom.Of(machine, kind) >= Math.Min(2, w.CarriedCount(kind));
    }
}

/// <summary>Free places for <paramref name="kind"/> on a machine's material trays.</summary>
internal static class MachineRoom
{
    public static int Of(LocationBase machine, ItemType kind)
    {
        if (machine is not LocationMachine m || m.materials == null) return 0;
        int room = 0;
        for (int i = 0; i < m.materials.Count; i++)
            if (m.materials[i].itemType == kind) room += m.materials[i].GetNumberSlotBlank();
        return room;
    }
}

/// <summary>Enough money for the cheapest shown build site: stand on it until it is paid off.</summary>
public sealed class PayBuildSite : BotGoal
{
    public override string Name => "pay build site";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = default; score = 0f;
        LocationBuild cheapest = null;
        var builds = w.Builds;
        for (int i = 0; i < builds.Count; i++)
        {
            var b = builds[i];
            if (!BotWorld.IsActive(b)) continue;
            if (cheapest == null || b.GetMoney() < cheapest.GetMoney()) cheapest = b;
        }
        if (cheapest == null || cheapest.GetMoney() > w.Money) return false;
        target = new BotTarget(cheapest.Transform.Position, cheapest);
        // finish what is started; prefer it over fetching when not carrying
        score = w.Carrying ? BotScore.PayBuildSiteCarrying : BotScore.PayBuildSite;
        return true;
    }
}

/// <summary>An order wants a kind a machine has ready: pick it up there.</summary>
public sealed class TakeProduct : BotGoal
{
    public override string Name => "take product";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = default; score = 0f;
        if (w.StackFull) return false;
        var wanted = w.WantedByOrders();
        for (int i = 0; i < wanted.Count; i++)
        {
            var kind = wanted[i];
            if (w.CarriedCount(kind) >= w.OutstandingOrders(kind)) continue;
            if (!w.NearestGiving(kind, LocationType.MACHINE, out var machine)) continue;
            target = new BotTarget(machine.GetPosProduct(), machine);
            // standing at the machine: take what the orders still need before walking off
            score = !w.Carrying ? BotScore.TakeProduct : w.IsAt(target) ? BotScore.TakeProductHere : BotScore.TakeProductCarrying;
            return true;
        }
        return false;
    }
}

/// <summary>A machine waits for a material: fetch it from its source.</summary>
public sealed class FetchMaterial : BotGoal
{
    public override string Name => "fetch material";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = default; score = 0f;
        if (w.StackFull) return false;
        // the machine whose guests are waiting comes first, then the one with the most room
        var list = w.Locations;
        LocationBase bestSource = null, bestMachine = null;
        int bestKey = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m._locationType != LocationType.MACHINE || !BotWorld.IsActive(m)) continue;
            var need = m.GetNeedItems();
            if (need == null) continue;
            for (int k = 0; k < need.Count; k++)
            {
                if (!w.CarriesOnly(need[k]) || !w.NearestGiving(need[k], LocationType.MATERIAL, out var source)) continue;
                // the tutorial's first material: one item per spot, then feed it in
                if (source is LocationMaterial { GivesNow: false }) continue;
                int key = MachineRoom.Of(m, need[k]) + (w.OutstandingOrders(m.GetProductType()) > 0 ? 1000 : 0);
                if (key > bestKey) { bestKey = key; bestSource = source; bestMachine = m; }
            }
        }
        if (bestSource == null) return false;
        target = new BotTarget(bestSource.GetPosProduct(), bestSource);
        // at the source with room left: fill the stack before feeding; a machine whose
        // product guests are waiting for comes before the money lying about
        bool ordered = bestKey >= 1000;
        score = !w.Carrying ? (ordered ? BotScore.FetchMaterialOrdered : BotScore.FetchMaterial) : w.IsAt(target) ? BotScore.FetchMaterialHere : 0f;
        return score > 0f;
    }
}

/// <summary>Money lies in a pile: walk over it.</summary>
public sealed class CollectMoney : BotGoal
{
    private readonly BuyUpgrade upgrade;

    /// <param name="upgrade">What a long wait would buy, when the floor's money pays for it.</param>
    public CollectMoney(BuyUpgrade upgrade = null) => this.upgrade = upgrade;

    public override string Name => "collect money";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = default; score = 0f;
        if (!BotMoney.NearestPile(w, out target, out int amount)) return false;
        // money waits, guests do not: below serving, above idle fetching, unless the money on
        // the floor buys the next build site (or the level that breaks a long wait)
        int onFloor = BotMoney.OnFloor(w);
        int price = w.CheapestBuildPrice();
        if (upgrade != null && price > (long)w.Money + onFloor) price = Math.Min(price, upgrade.StretchPrice(w, onFloor));
        bool buys = price > w.Money && price <= (long)w.Money + onFloor;
        score = buys ? BotScore.CollectBuying : w.Carrying ? BotScore.CollectCarrying
            : BotScore.Collect + MathF.Min(BotScore.CollectMostExtra, amount * BotScore.CollectPerNote);
        return true;
    }
}

/// <summary>Carrying what nobody wants: drop it in the trash.</summary>
public sealed class DropLeftovers : BotGoal
{
    public override string Name => "drop leftovers";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = default; score = 0f;
        if (!w.Carrying) return false;
        var trash = w.Nearest(LocationType.TRASH);
        if (trash == null) return false;
        target = new BotTarget(trash.Transform.Position, trash);
        // something nobody wants blocks the stack (materials must travel alone): get rid of it soon
        score = CarriesUnwanted(w) ? BotScore.DropUnwanted : BotScore.DropLeftovers;
        return true;
    }

    private static bool CarriesUnwanted(BotWorld w)
    {
        var kinds = w.CarriedKinds();
        for (int i = 0; i < kinds.Count; i++)
            if (w.OutstandingOrders(kinds[i]) == 0 && !w.NearestWanting(kinds[i], LocationType.MACHINE, out _)) return true;
        return false;
    }
}
