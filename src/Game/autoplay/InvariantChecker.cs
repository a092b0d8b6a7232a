using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Checks, after every frame, what must always hold in play: money never below 0, no component
/// throwing, pooled items neither lost nor shared (idle copies parked and switched off, every
/// lent copy owned by one holder at most: workers' stacks are holders like the player's), no
/// character standing in the same busy state for more than <see cref="StuckLimit"/> seconds of
/// game time (a chef operating its machine excepted), no seated customer waiting for a kind that
/// nothing on the map makes and nobody holds, upgrade levels that only rise, one at a time, for
/// open spots, store incomes paid only by collecting a ready store, VIP tables keeping their
/// clock (a VIP meal ends within its eating time), and map switches that keep money, saves,
/// the current map and the store records. The first failures are kept.
/// </summary>
public sealed partial class InvariantChecker
{
    public const float StuckLimit = 120f;
    /// <summary>How long an order may want a kind nothing makes before it counts (an unlock reveals its machine in steps).</summary>
    public const float UnservableGrace = 5f;
    public const int MaxKept = 20;

    private readonly Runtime runtime;
    private readonly List<string> failures = new();
    private readonly Dictionary<SceneObject, int> held = new();
    private readonly List<LocationMachine> machines = new();
    private readonly List<LocationTable> tables = new();
    private readonly List<LocationTableVip> vipTables = new();
    private readonly Dictionary<LocationTableVip, float> vipMealSince = new();
    private readonly List<SubLocationMoney> piles = new();
    private readonly List<PoolManager> pools = new();
    private readonly List<PlayerBaseController> characters = new();
    private readonly Dictionary<PlayerBaseController, (string state, float since)> states = new();
    private readonly Dictionary<PlayerAICustomer, (ItemType kind, float since, bool told)> unservable = new();
    private int exceptionsSeen;
    private bool moneyWasBelowZero;
    private long lastMoney = -1, lastCredited;
    private float lastAutoInter = -1f;
    private int frames;

    public InvariantChecker(Runtime runtime)
    {
        this.runtime = runtime;
        exceptionsSeen = runtime.ExceptionCount;
    }

    public IReadOnlyList<string> Failures => failures;
    public int FailureCount { get; private set; }
    public int FramesChecked => frames;
    public bool Ok => FailureCount == 0;

    private void Fail(string what)
    {
        FailureCount++;
        if (failures.Count < MaxKept) failures.Add($"frame {runtime.Time.FrameCount} (t={runtime.Time.Time:0.00}s): {what}");
    }

    /// <summary>Checks the state after a frame.</summary>
    public void AfterFrame()
    {
        frames++;
        var user = DatabaseController._user;
        // reported when it happens, not again every frame it lasts
        bool moneyBelowZero = user != null && user.money < 0;
        if (moneyBelowZero && !moneyWasBelowZero) Fail($"money is {user.money}");
        moneyWasBelowZero = moneyBelowZero;
        if (runtime.ExceptionCount != exceptionsSeen)
        {
            Fail($"a component threw: {runtime.LastException?.GetType().Name}: {runtime.LastException?.Message}");
            exceptionsSeen = runtime.ExceptionCount;
        }
        CheckMoneySources(user);
        CheckStores(user);
        CheckMapSwitch(user);
        if (!GamePlayController.HasInstance) return;
        CheckAdverts();
        CheckTutorial();
        // the heavier walks run a few times a second
        if (frames % 15 != 0) return;
        CheckPools();
        CheckOwnership();
        CheckStates();
        CheckUpgrades();
        CheckVipTables();
        CheckMarts(user);
    }

    /// <summary>Money only rises by what sales (notes from piles) and rewards (adverts, gifts, cases) paid.</summary>
    private void CheckMoneySources(UserData user)
    {
        if (user == null) return;
        var ledger = MoneyLedger.Of(runtime);
        long credited = ledger.Total;
        if (lastMoney >= 0 && user.money - lastMoney > credited - lastCredited)
            Fail($"money rose by {user.money - lastMoney} but sales and rewards paid {credited - lastCredited}");
        lastMoney = user.money;
        lastCredited = credited;
    }

    /// <summary>Automatic interstitials come at least their interval apart; at most one booster is on offer.</summary>
    private void CheckAdverts()
    {
        var map = GamePlayController.Instance;
        float shown = map.lastAutoInterTime;
        if (shown >= 0f && shown != lastAutoInter)
        {
            if (lastAutoInter >= 0f && shown - lastAutoInter < GameConfig.INTER_AUTO_TIME - 0.05f)
                Fail($"automatic interstitials {shown - lastAutoInter:0.0} s apart");
            lastAutoInter = shown;
        }
        var hud = map.uiGamePlay;
        if (hud != null && hud.OffersShown() > 1) Fail($"{hud.OffersShown()} booster offers shown at once");
    }

    private void CheckPools()
    {
        pools.Clear();
        if (ItemController.HasInstance)
            foreach (var pool in ItemController.Instance._dictPools.Values) pools.Add(pool);
        foreach (var pool in pools)
        {
            for (int i = 0; i < pool.pool.Count; i++)
            {
                var p = pool.pool[i];
                if (p.SceneObject == null || p.SceneObject.IsDestroyed) { Fail($"pool {pool.Name} lost a copy (destroyed)"); continue; }
                if (!p.isUsing && p.SceneObject.ActiveSelf) Fail($"idle copy {p.Name} of pool {pool.Name} is switched on");
            }
        }
    }

    /// <summary>
    /// Every lent copy is held by one holder at most (a character's stack, a machine's tray or
    /// the materials it keeps, a table's top, a money pile, a money drop on the floor), and by one at least unless it is
    /// flying or on its way back to its pool; nothing held is counted idle by its pool.
    /// </summary>
    private void CheckOwnership()
    {
        held.Clear();
        characters.Clear(); machines.Clear(); tables.Clear(); vipTables.Clear(); piles.Clear();
        var scene = GamePlayController.Instance.SceneObject.Scene;
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            var root = scene.Roots[i];
            root.GetComponentsInChildren(characters, includeInactive: true);
            root.GetComponentsInChildren(machines, includeInactive: true);
            root.GetComponentsInChildren(tables, includeInactive: true);
            root.GetComponentsInChildren(vipTables, includeInactive: true);
            root.GetComponentsInChildren(piles, includeInactive: true);
        }
        foreach (var c in characters)
        {
            Hold(c.items, c.Name);
            // a worker takes one item at a time and only with room left
            if (c is PlayerAIWorker && c.CountItem() > c.curentMax) Fail($"{c.Name} carries {c.CountItem()}, more than its {c.curentMax}");
        }
        foreach (var m in machines)
        {
            Hold(m.product.items, m.Name);
            foreach (var tray in m.materials) Hold(tray.items, m.Name);
            Hold(m.KeptMaterials, m.Name);
        }
        foreach (var t in tables) Hold(t.product.items, t.Name);
        foreach (var t in vipTables) Hold(t.product.items, t.Name);
        foreach (var p in piles) Hold(p.itemMoneys, p.Name);
        Hold(GamePlayController.Instance.droppedNotes, "money drop");

        foreach (var pool in pools)
            for (int i = 0; i < pool.pool.Count; i++)
            {
                var p = pool.pool[i];
                if (p.SceneObject == null || p.SceneObject.IsDestroyed || !p.isUsing) continue;
                held.TryGetValue(p.SceneObject, out int holders);
                if (holders > 1) Fail($"{p.Name} is held by {holders} holders");
                else if (holders == 0 && !pool.IsReturning(p) && !(p.GetComponent<ItemBase>()?.isMoving ?? false))
                    Fail($"{p.Name} is lent but nobody holds it and it is not flying");
            }
    }

    private void Hold(List<ItemBase> items, string holder)
    {
        if (items == null) return;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null || item.SceneObject.IsDestroyed) continue;
            held[item.SceneObject] = held.TryGetValue(item.SceneObject, out int n) ? n + 1 : 1;
            var pi = item.GetComponent<PoolItem>();
            if (pi != null && !pi.isUsing) Fail($"{holder} holds {item.Name}, which its pool counts as idle");
        }
    }

    private void CheckStates()
    {
        float now = runtime.Time.Time;
        foreach (var c in characters)
        {
            if (c is PlayerMineController || !c.SceneObject.ActiveInHierarchy) { Forget(c); continue; }
            if (c is PlayerAICustomer customer && WaitsForFood(customer, now)) { states.Remove(c); continue; }
            var state = BusyState(c);
            if (state == null) { states.Remove(c); continue; }
            if (!states.TryGetValue(c, out var seen) || seen.state != state) { states[c] = (state, now); continue; }
            if (now - seen.since > StuckLimit)
            {
                Fail($"{c.Name} has been '{state}' for {now - seen.since:0} s");
                states[c] = (state, now);
            }
        }
    }

    private void Forget(PlayerBaseController c)
    {
        states.Remove(c);
        if (c is PlayerAICustomer customer) unservable.Remove(customer);
    }

    /// <summary>
    /// True while the customer sits at a table whose order still wants something: waiting there
    /// is expected, however long the player takes. An order that wants a kind no machine makes
    /// and nobody holds can never be served, and is reported once.
    /// </summary>
    private bool WaitsForFood(PlayerAICustomer customer, float now)
    {
        var needs = customer.state == AICustomerState.EATING ? customer.locationTable?.GetNeedItems() : null;
        if (needs == null || needs.Count == 0) { unservable.Remove(customer); return false; }
        ItemType missing = ItemType.NONE;
        for (int i = 0; i < needs.Count && missing == ItemType.NONE; i++)
            if (!CanBeHad(needs[i])) missing = needs[i];
        if (missing == ItemType.NONE) { unservable.Remove(customer); return true; }
        if (!unservable.TryGetValue(customer, out var seen) || seen.kind != missing) { unservable[customer] = (missing, now, false); return true; }
        if (!seen.told && now - seen.since > UnservableGrace)
        {
            Fail($"{customer.Name} waits at {customer.locationTable.Name} for {missing}, which no machine makes and nobody holds");
            unservable[customer] = (missing, seen.since, true);
        }
        return true;
    }

    /// <summary>A kind an active machine makes, or a copy of it already lent out (carried, on a tray).</summary>
    private bool CanBeHad(ItemType kind)
    {
        foreach (var m in machines)
            if (m.SceneObject.ActiveInHierarchy && m.GetProductType() == kind) return true;
        var pool = ItemController.HasInstance ? ItemController.Instance.GetPool(kind) : null;
        if (pool == null) return false;
        for (int i = 0; i < pool.pool.Count; i++)
            if (pool.pool[i].isUsing) return true;
        return false;
    }

    /// <summary>
    /// A VIP meal ends within its eating time and the short finish after it; a VIP table takes no
    /// delivery once its time is up and never seats more guests than it has chairs.
    /// </summary>
    private void CheckVipTables()
    {
        float now = runtime.Time.Time;
        foreach (var t in vipTables)
        {
            if (!t.SceneObject.ActiveInHierarchy || !t.ieWaitTaskEating.IsRunning) { vipMealSince.Remove(t); continue; }
            if (!vipMealSince.TryGetValue(t, out float since)) vipMealSince[t] = since = now;
            if (now - since > VipMealLimit)
            {
                Fail($"{t.Name}: VIP meal has lasted {now - since:0} s");
                vipMealSince[t] = now;
            }
            if (t.timeEatCurrent <= 0f && t.GetNeedItems() != null) Fail($"{t.Name} still takes deliveries after its time ran out");
            if (t.customers.Count > t.tranChairs.Count) Fail($"{t.Name} seats {t.customers.Count} guests on {t.tranChairs.Count} chairs");
        }
    }

    /// <summary>The longest a VIP meal may run: its eating time, then what is left on the table (one every 0.8 s) and the farewell.</summary>
    public static float VipMealLimit => GameConfig.TIME_TABLEVIP_EAT + MapSceneBuilder.TableTopSlots * LocationTableVip.EatInterval + 5f;

    /// <summary>The character's state when it is a busy one (none when idle or unknown); a chef at its machine works as long as the machine does.</summary>
    private static string BusyState(PlayerBaseController c)
    {
        var anim = c.curAnim;
        if (c is PlayerAIChef && anim == PlayerBaseController.animOperate) return null;
        return anim == null || anim.StartsWith(PlayerBaseController.animIdle, StringComparison.Ordinal) ? null : anim;
    }
}
