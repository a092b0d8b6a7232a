using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Checks, after every frame, what must always hold in play: money never below 0, no component
/// throwing, pooled items neither lost nor shared (idle copies parked and switched off, every
/// lent copy owned by one holder at most), and no character standing in the same busy state for
/// more than <see cref="StuckLimit"/> seconds of game time. The first failures are kept.
/// </summary>
public sealed class InvariantChecker
{
    public const float StuckLimit = 120f;
    public const int MaxKept = 20;

    private readonly Runtime runtime;
    private readonly List<string> failures = new();
    private readonly HashSet<ItemBase> owned = new();
    private readonly List<PoolManager> pools = new();
    private readonly List<PlayerBaseController> characters = new();
    private readonly Dictionary<PlayerBaseController, (string state, float since)> states = new();
    private int exceptionsSeen;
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
        if (user != null && user.money < 0) Fail($"money is {user.money}");
        if (runtime.ExceptionCount != exceptionsSeen)
        {
            Fail($"a component threw: {runtime.LastException?.GetType().Name}: {runtime.LastException?.Message}");
            exceptionsSeen = runtime.ExceptionCount;
        }
        if (!GamePlayController.HasInstance) return;
        // the heavier walks run a few times a second
        if (frames % 15 != 0) return;
        CheckPools();
        CheckOwnership();
        CheckStates();
    }

    private void CheckPools()
    {
        pools.Clear();
        var root = ItemController.HasInstance ? ItemController.Instance.SceneObject : null;
        root?.GetComponentsInChildren(pools, includeInactive: true);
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

    private void CheckOwnership()
    {
        owned.Clear();
        characters.Clear();
        var map = GamePlayController.Instance;
        foreach (var root in map.SceneObject.Scene.Roots) root.GetComponentsInChildren(characters, includeInactive: true);
        foreach (var c in characters)
        {
            var items = c.items;
            if (items == null) continue;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item == null) continue;
                if (!owned.Add(item)) Fail($"item {item.Name} is held twice");
                var pi = item.GetComponent<PoolItem>();
                if (pi != null && !pi.isUsing) Fail($"{c.Name} holds {item.Name}, which its pool counts as idle");
            }
        }
    }

    private void CheckStates()
    {
        float now = runtime.Time.Time;
        foreach (var c in characters)
        {
            if (c is PlayerMineController || !c.SceneObject.ActiveInHierarchy) { states.Remove(c); continue; }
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

    /// <summary>The character's state when it is a busy one (none when idle or unknown).</summary>
    private static string BusyState(PlayerBaseController c)
    {
        var anim = c.curAnim;
        return anim == null || anim.StartsWith(PlayerBaseController.animIdle, StringComparison.Ordinal) ? null : anim;
    }
}
