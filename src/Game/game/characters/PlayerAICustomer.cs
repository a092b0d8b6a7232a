#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>What a customer is doing.</summary>
public enum AICustomerState
{
    START = 0,
    LINEUP = 1,
    MOVETOTABLE = 2,
    EATING = 3,
    TIPING = 4,
    FINISH = 5,
}

/// <summary>
/// A dining room's own queue, tip box and doors, for a map that has more than one (the
/// benchmark's large variants); customers and tables without one use the map's.
/// </summary>
public sealed class CustomerFront
{
    public LocationLineUp? lineUp;
    public LocationDecor? tipBox;
    public readonly List<Transform> doors = new();

    /// <summary>A random door, as the map's spawn points are drawn; none when there is none.</summary>
    public Transform? Door(GameRandom random) => doors.Count == 0 ? null : doors[random.Range(0, doors.Count)];
}

/// <summary>
/// A customer: walks in from a spawn point, queues, is seated by a table, eats what it is
/// served, tips when it leaves happy, walks out and comes back a second later. It decides only
/// while standing still; a move ends within its threshold, or when it stands still closer than
/// 4 to the goal (the stuck rule).
/// </summary>
public class PlayerAICustomer : PlayerAIController
{
    private readonly Action reActivate;

    /// <summary>Switches the customer on again (made with the guest, so coming back allocates nothing).</summary>
    internal Action ReActivate => reActivate;

    private void SwitchOnAgain()
    {
        if (!SceneObject.IsDestroyed) SceneObject.SetActive(true);
    }

    public const float StuckRange = 4f;
    public const float QueueTurnTime = 0.3f;
    public const float SitTurnTime = 0.1f;
    public const float EatFlightTime = 0.1f;

    public static string animSit = "sit";
    public static string animEat = "eat";

    public SceneObject? goHappy;
    public SceneObject[] goHappys = new SceneObject[2];
    public Transform? tranMouth;
    public AICustomerState state;
    public float minDistance = StuckRange;
    public float lastDistance = 999f;
    public Transform? tranTarget;
    public LocationBase? locationTable;
    public bool isVip;
    /// <summary>Times the stuck rule ended a move (for tuning and tests).</summary>
    public int stuckArrivals;
    /// <summary>Items eaten this visit.</summary>
    public int eatCount;
    /// <summary>The dining room's queue, tip box and doors; null for the map's own.</summary>
    public CustomerFront? front;

    public PlayerAICustomer()
    {
        _humanType = HumanType.CUSTOMER;
        // made with the guest, not at its first sitting in play
        onSat = FaceChair;
        reActivate = SwitchOnAgain;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        isMoving = false;
        eatCount = 0;
        goHappy?.SetActive(false);
        var spawn = Door();
        if (spawn != null) PlaceAt(spawn.Position);
        StartFoodTour();
    }

    private void PlaceAt(Vector3 pos)
    {
        if (navMeshAgent != null && navMeshAgent.Enabled) navMeshAgent.Warp(pos);
        Transform.Position = pos;
    }

    protected override void OnDisable()
    {
        // a customer switched off while queuing leaves the queue
        if (state == AICustomerState.LINEUP) Queue()?.Remove(this);
    }

    private LocationLineUp? Queue() => front != null ? front.lineUp : GamePlayController.instance?._lineUp;

    private LocationDecor? TipBox() => front != null ? front.tipBox : GamePlayController.instance?.locationTipBox;

    private Transform? Door() => front != null ? front.Door(Runtime.Random) : GamePlayController.instance?.GetTransformCustomer(-1);

    public void StartFoodTour()
    {
        state = AICustomerState.START;
        minDistance = StuckRange;
        var lineUp = Queue();
        Go(lineUp != null ? lineUp.Transform.Position : Transform.Position);
    }

    private void Go(Vector3 target)
    {
        lastDistance = 999f;
        MoveToTarget(target);
    }

    protected override void Update()
    {
        if (isMoving)
        {
            float d = Vector3.Distance(Transform.Position, posTarget);
            if (d < minDistance) StopMove();
            else if (d < StuckRange && d == lastDistance) { stuckArrivals++; StopMove(); }
            else lastDistance = d;
            return;
        }
        switch (state)
        {
            case AICustomerState.START: LineUp(); break;
            case AICustomerState.LINEUP: FaceSlot(); break;
            case AICustomerState.MOVETOTABLE: TableSit(); break;
            case AICustomerState.TIPING:
                GamePlayController.instance?.TipDone(Transform.Position, TipBox());
                TipEnd();
                break;
            case AICustomerState.FINISH:
                SceneObject.SetActive(false);
                if (!isVip) GamePlayController.instance?.DelayToReActiveCustomer(this);
                break;
        }
    }

    private void FaceSlot()
    {
        if (tranTarget == null) return;
        var goal = tranTarget.Rotation;
        if (MathF.Abs(Quaternion.Dot(Transform.Rotation, goal)) > 0.9999f) return;
        Runtime.Tweens.Kill(Transform);
        Runtime.Tweens.Rotate(Transform, tranTarget.EulerAngles, QueueTurnTime);
    }

    public void LineUp()
    {
        state = AICustomerState.LINEUP;
        var lineUp = Queue();
        tranTarget = lineUp != null ? lineUp.LineUp(this) : Transform;
        minDistance = 0.1f;
        Go(tranTarget.Position);
    }

    public void LineUpNext(Transform tranLineUp)
    {
        if (tranLineUp == null) return;
        tranTarget = tranLineUp;
        Go(tranLineUp.Position);
    }

    public void TableInit(LocationBase table, Transform tranChair)
    {
        // a VIP guest called while walking in never joins the queue
        if (state == AICustomerState.LINEUP) Queue()?.Remove(this);
        state = AICustomerState.MOVETOTABLE;
        locationTable = table;
        tranTarget = tranChair;
        Go(tranChair != null ? tranChair.Position : Transform.Position);
    }

    private Transform? sitChair;
    private readonly Action onSat;

    private void FaceChair()
    {
        if (sitChair != null) Transform.Rotation = sitChair.Rotation;
    }

    public void TableSit()
    {
        state = AICustomerState.EATING;
        if (tranTarget != null)
        {
            Transform.Position = tranTarget.Position;
            sitChair = tranTarget;
            Runtime.Tweens.Kill(Transform);
            Runtime.Tweens.Rotate(Transform, sitChair.EulerAngles, SitTurnTime).OnComplete(onSat);
        }
        PlayAnim(animSit);
        locationTable?.CustomerSit();
    }

    public void TableEating(ItemBase item)
    {
        eatCount++;
        PlayAnim(animEat);
        if (item == null) return;
        var mouth = tranMouth ?? Transform;
        item.MoveParabolGlobal(mouth, item.Transform.Position, EatFlightTime, item.giveBackAction, Ease.InSine, 0f);
    }

    private void ShowMood(bool isHappy)
    {
        goHappy?.SetActive(true);
        if (goHappys != null && goHappys.Length >= 2)
        {
            goHappys[0]?.SetActive(isHappy);
            goHappys[1]?.SetActive(!isHappy);
        }
    }

    public void TableEnd(bool isHappy)
    {
        isVip = false;
        ShowMood(isHappy);
        var box = TipBox();
        if (isHappy && box != null && box.SceneObject.ActiveInHierarchy)
        {
            state = AICustomerState.TIPING;
            minDistance = box.GetBoxRange();
            Go(box.Transform.Position);
            return;
        }
        state = AICustomerState.FINISH;
        GoOut();
    }

    public void TableEndVIP(bool isHappy)
    {
        isVip = true;
        ShowMood(isHappy);
        state = AICustomerState.FINISH;
        GoOut();
    }

    public void TipEnd()
    {
        state = AICustomerState.FINISH;
        GoOut();
    }

    private void GoOut()
    {
        var exit = Door();
        Go(exit != null ? exit.Position : Transform.Position);
    }

    /// <summary>"eat" fires every time (eating repeats); other triggers follow the base rule.</summary>
    public override void PlayAnim(string anim)
    {
        if (anim == animEat)
        {
            animator?.SetTrigger(anim);
            return;
        }
        base.PlayAnim(anim);
    }
}
