#nullable enable
using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A dining table: takes a group from the queue (one per chair), opens an order once all sit,
/// shows it in its bubble, takes deliveries, lets the customers eat in turn (one product every
/// 0.8 s) paying each product's price into its money pile, then sends them off happy.
/// </summary>
public class LocationTable : DiningTable
{
    public const float GroupRetry = 2f;
    public const float LeaveDelay = 1.5f;

    private static readonly WaitSeconds WaitRetry = new(GroupRetry);
    private static readonly WaitSeconds WaitEat = new(EatInterval);
    private static readonly WaitSeconds WaitLeave = new(LeaveDelay);

    /// <summary>Groups that finished their meal here (the benchmark checks every table is served).</summary>
    public int groupsServed;
    /// <summary>The dining room's queue (and doors) the table seats from; null for the map's own.</summary>
    public CustomerFront? front;

    public LocationTable() => boxRange = -99f;

    protected override void Start()
    {
        InitOnce();
        StartIEnumerator(ref ieWaitTaskCreate, IEWaitTaskCreate());
    }

    private TaskCreateRoutine? taskCreate;
    // the open order's list and the line objects it reuses
    private readonly List<TaskWork> orderLines = new(4);
    private readonly List<TaskWork> orderLinePool = new(4);
    private TaskEatingRoutine? taskEating;

    private IEnumerator IEWaitTaskCreate() => (taskCreate ??= new TaskCreateRoutine(this)).Restart();

    // the table's routines and order records, made with it rather than at its first group
    protected override void OnFirstInit()
    {
        taskCreate ??= new TaskCreateRoutine(this);
        taskEating ??= new TaskEatingRoutine(this);
        PrepareOrderLines(orderLines, orderLinePool);
    }

    /// <summary>At the end of the frame, then every 2 s: takes a whole group from the queue and sends each to a chair.</summary>
    private sealed class TaskCreateRoutine : ReusableRoutine
    {
        private readonly LocationTable t;
        public TaskCreateRoutine(LocationTable table) => t = table;

        protected override bool Step()
        {
            if (step == 0) return Yield(Wait.EndOfFrame, 1);
            var lineUp = t.front != null ? t.front.lineUp : GamePlayController.instance?._lineUp;
            if (lineUp != null && lineUp.TakeCustomers(t.tranChairs.Count, t.customers) && t.customers.Count > 0)
            {
                t.SeatGroup();
                t.ieWaitTaskCreate = default;
                return false;
            }
            return Yield(WaitRetry, 1);
        }
    }

    public override void CustomerSit()
    {
        countCustomer++;
        if (countCustomer == customers.Count) TaskStart();
    }

    public void TaskStart()
    {
        InitOnce();
        var gp = GamePlayController.instance;
        orderLines.Clear();
        taskWorks = gp != null ? gp.GetTaskWorks(tranChairs.Count, false, orderLines, orderLinePool) : orderLines;
        TableOrder.ShowInBubble(uiLocation, taskWorks, tranChairs.Count); // at most a line per guest
        nextCustomerEat = 0;
        StartIEnumerator(ref ieWaitTaskEating, IEWaitTaskEating());
        var tut = TutorialController.instance;
        if (tut != null && tut.IsRunning && tut.currentTutorial == TutorialStep.TableOrders) tut.NextTutorial();
    }

    /// <summary>True while every task of the open order has been handed over (or there is no bubble and no order left).</summary>
    private bool OrderServed()
    {
        if (uiLocation != null) return !uiLocation.IsContentShown;
        return TableOrder.AllDelivered(taskWorks);
    }

    private IEnumerator IEWaitTaskEating() => (taskEating ??= new TaskEatingRoutine(this)).Restart();

    /// <summary>Every 0.8 s a guest eats a delivered product; once the order is served and the top is clear, 1.5 s later the group leaves.</summary>
    private sealed class TaskEatingRoutine : ReusableRoutine
    {
        private readonly LocationTable t;
        public TaskEatingRoutine(LocationTable table) => t = table;

        protected override bool Step()
        {
            switch (step)
            {
                case 1:
                    if (t.OrderServed() && !t.product.IsHaveItemReal()) return Yield(WaitLeave, 2);
                    break;
                case 2:
                    t.ieWaitTaskEating = default;
                    t.TaskEnd();
                    return false;
            }
            if (t.product.IsHaveItem())
            {
                var item = t.product.PopItem();
                if (item != null) t.Eat(item);
            }
            return Yield(WaitEat, 1);
        }
    }

    private void Eat(ItemBase item)
    {
        var kind = item._itemType;
        var eater = NextEater();
        if (eater != null) eater.TableEating(item);
        else item.GiveBack();
        Pay(kind, (eater != null ? eater.Transform.Position : Transform.Position) + PaymentRise);
    }

    private void Pay(ItemType kind, Vector3 from)
    {
        var gp = GamePlayController.instance;
        int price = gp?._itemConfig?.GetItemPrice(kind) ?? 0;
        if (price > 0) locationMoney?.PaymentMoney(price, from);
    }

    public void TaskEnd()
    {
        groupsServed++;
        foreach (var c in customers) c?.TableEnd(true);
        uiLocation?.SceneObject.SetActive(false);
        taskWorks = null;
        customers.Clear();
        StartIEnumerator(ref ieWaitTaskCreate, IEWaitTaskCreate());
    }

    /// <summary>No room on the table top: paid at once rather than lost.</summary>
    protected override void NoRoomOnTop(ItemBase item)
    {
        Pay(item._itemType, Transform.Position + PaymentRise);
        item.GiveBack();
    }

    /// <summary>The kinds still wanted, one entry per kind; none while no order is open.</summary>
    public override List<ItemType>? GetNeedItems() => taskWorks == null ? null : OrderNeeds();

    public bool IsNeedItem(ItemType itemType) => TableOrder.IsNeedItem(taskWorks, itemType);
}
