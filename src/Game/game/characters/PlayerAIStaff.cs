using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Base of hired staff: a resting point given once by the staff spot, and moves that end
/// within their own threshold or when the worker has stood still for a moment closer than 4
/// to its goal (the stuck rule the customers have: a goal inside furniture or crowded by
/// others still counts as reached).
/// </summary>
public abstract class PlayerAIStaff : PlayerAIController
{
    public const float StuckRange = 4f;
    /// <summary>Still this long (game time) near the goal ends a move; frames without a physics step move nobody.</summary>
    public const float StuckStillTime = 0.1f;
    public const float TurnTime = 0.3f;

    public Transform transIdle;
    public float minDistance = 0.1f;
    public float lastDistance = 999f;
    /// <summary>Times the stuck rule ended a move (for tuning and tests).</summary>
    public int stuckArrivals;
    private float stillTime;

    /// <summary>The resting point is set once, by the first spot that gives one.</summary>
    public override void SetIdleTranform(Transform tran)
    {
        if (transIdle == null) transIdle = tran;
    }

    /// <summary>Walks to <paramref name="pos"/>; the move ends closer than <paramref name="arrive"/>.</summary>
    protected void GoTo(Vector3 pos, float arrive)
    {
        minDistance = arrive;
        lastDistance = 999f;
        stillTime = 0f;
        MoveToTarget(pos);
    }

    /// <summary>While moving: true (and stopped) on the frame the move ends.</summary>
    protected bool CheckArrival()
    {
        float d = MathUtil.DistanceXZ(Transform.Position, posTarget);
        if (d < minDistance) { StopMove(); return true; }
        if (d < StuckRange && MathF.Abs(d - lastDistance) < 1e-4f)
        {
            stillTime += Time.DeltaTime;
            if (stillTime >= StuckStillTime) { stuckArrivals++; StopMove(); return true; }
            return false;
        }
        stillTime = 0f;
        lastDistance = d;
        return false;
    }

    protected void PlaceAt(Vector3 pos)
    {
        if (navMeshAgent != null && navMeshAgent.Enabled) navMeshAgent.Warp(pos);
        Transform.Position = pos;
    }

    /// <summary>Turns to the facing of <paramref name="tran"/> by a short rotation tween.</summary>
    protected void TurnTo(Transform tran)
    {
        if (tran == null) return;
        Runtime.Tweens.Kill(Transform);
        Runtime.Tweens.Rotate(Transform, tran.EulerAngles, TurnTime);
    }

    /// <summary>Customer point <paramref name="index"/>, point 0 when the index is out of range, or none.</summary>
    public static Transform SpawnPoint(int index)
    {
        var points = GamePlayController.instance?.transCustomers;
        if (points == null || points.Count == 0) return null;
        return index >= 0 && index < points.Count ? points[index] : points[0];
    }

    /// <summary>A random customer point, or none.</summary>
    public static Transform RandomSpawnPoint() => GamePlayController.instance?.GetTransformCustomer(-1);
}

/// <summary>
/// Base of the waiter and the porter: works in ticks while standing (every
/// <see cref="timeRequest"/> seconds at a place, every 2 s while idle), one item in flight at
/// a time, and takes leftovers to the nearest active trash can, one per tick. Nothing is
/// decided while walking.
/// </summary>
public abstract class PlayerAIWorker : PlayerAIStaff
{
    public float timeRequest = 0.4f;
    public Transform transFrom;
    public LocationTrash trashCurrent;
    public bool isItemRuning;

    /// <summary>Resting (or walking to rest) and looking for work every 2 s.</summary>
    public abstract bool IsIdle { get; }
    protected abstract void SetIdleState();
    protected abstract void SetTrashState();
    /// <summary>One work tick in the current state.</summary>
    protected abstract void Tick();
    public abstract void NextTask();
    /// <summary>Forgets the places of the current job.</summary>
    protected abstract void ForgetTargets();
    protected virtual void OnArrivedIdle() { }

    protected override void OnEnable()
    {
        base.OnEnable();
        isMoving = false;
        isItemRuning = false;
        transFrom = RandomSpawnPoint();
        if (transFrom != null) PlaceAt(transFrom.Position);
        InitLocationTarget();
        ForceIdle();
    }

    public abstract void InitLocationTarget();

    protected override void Update()
    {
        if (isMoving)
        {
            if (CheckArrival() && IsIdle) OnArrivedIdle();
            return;
        }
        timeCount -= Time.DeltaTime;
        if (timeCount > 0f) return;
        timeCount = timeRequest;
        if (IsIdle)
        {
            timeCount = GameConfig.TIME_AIDELAY_CHECKTASK;
            NextTask();
        }
        else Tick();
    }

    /// <summary>Unless already resting: rest state, 2 s to the next look for work, walk to the resting point.</summary>
    public void MoveToPosIdle()
    {
        if (IsIdle) return;
        ForceIdle();
    }

    private void ForceIdle()
    {
        SetIdleState();
        timeCount = GameConfig.TIME_AIDELAY_CHECKTASK;
        ForgetTargets();
        trashCurrent = null;
        if (transIdle != null) GoTo(transIdle.Position, 0.1f);
        else if (isMoving) StopMove();
    }

    /// <summary>To the nearest active trash can; without one the worker keeps its items and rests.</summary>
    public void MoveToTrash()
    {
        var gp = GamePlayController.instance;
        trashCurrent = gp?.GetLocationNearestByType(LocationType.TRASH, Transform.Position) as LocationTrash;
        if (trashCurrent == null) { MoveToPosIdle(); return; }
        SetTrashState();
        timeCount = timeRequest;
        GoTo(trashCurrent.Transform.Position, trashCurrent.GetBoxRange());
    }

    /// <summary>Drops the top item into the trash can, one per tick; with nothing left, the next job.</summary>
    public void UpdateTrash()
    {
        if (isItemRuning) return;
        if (trashCurrent == null || !trashCurrent.SceneObject.ActiveInHierarchy) { MoveToTrash(); return; }
        var item = PopItem();
        if (item == null) { NextTask(); return; }
        trashCurrent.PushItem(item);
        PlayAnimIdle();
    }

    // ---- fetching: the waiter at a machine, the porter at a source ----

    /// <summary>Units still to fetch for the current job.</summary>
    protected abstract int UnitsLeft { get; set; }
    protected abstract ItemBase TakeFrom(LocationBase source);
    protected abstract LocationBase FindSource(ItemType kind);
    protected abstract void SwitchSource(LocationBase other);
    /// <summary>Carries what was fetched to where it goes.</summary>
    protected abstract void Deliver();
    protected abstract bool IsFetching { get; }

    /// <summary>
    /// One fetch tick: one item from the source (the player standing there with room takes
    /// first); a full stack delivers; a source that gave nothing is traded for a better one, or
    /// what is carried is delivered, or, with nothing carried, the next job.
    /// </summary>
    protected void UpdateFetch(LocationBase source, ItemType kind)
    {
        if (isItemRuning || source == null || PlayerTakesFirst(source)) return;
        if (IsFullStack()) { Deliver(); return; }
        var item = TakeFrom(source);
        if (item != null)
        {
            UnitsLeft--;
            isItemRuning = true;
            PushItem(item, onFetchLanded);
            PlayAnimIdle();
            return;
        }
        var other = FindSource(kind);
        if (other == null)
        {
            if (IsEmpty()) NextTask();
            else Deliver();
        }
        else if (other != source) SwitchSource(other);
    }

    private readonly Action onFetchLanded;

    protected PlayerAIWorker() => onFetchLanded = FetchLanded;

    private void FetchLanded()
    {
        if (IsFetching && (IsFullStack() || UnitsLeft <= 0)) Deliver();
        isItemRuning = false;
    }

    /// <summary>The nearest to the worker in a straight line (the first of equals), or none.</summary>
    protected T Nearest<T>(List<T> list) where T : Component
    {
        T best = null;
        float bestDistance = float.MaxValue;
        var here = Transform.Position;
        foreach (var c in list)
        {
            float d = Vector3.Distance(here, c.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>The player stands in the area with room in its stack: it takes first.</summary>
    protected static bool PlayerTakesFirst(LocationBase location)
    {
        if (location == null || location.goPlayer == null) return false;
        var player = GamePlayController.instance?.playerMine;
        return player != null && !player.IsFullStack();
    }
}
