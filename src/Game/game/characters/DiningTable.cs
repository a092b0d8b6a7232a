using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// What every table of the diner has: chairs a group sits on, an open order shown in its
/// bubble, a table top the deliveries land on, guests who eat from it in turn and a money pile
/// they pay into. How a group comes and what an order pays is the kind of table's own.
/// </summary>
public abstract class DiningTable : LocationBase
{
    public const float EatInterval = 0.8f;
    public const float DeliveryTime = 0.2f;
    public static readonly Vector3 PaymentRise = new(0f, 0.8f, 0f);

    public ItemPosition product = new();
    public List<Transform> tranChairs = new();
    public SubLocationMoney locationMoney;
    public UILocation uiLocation;
    public List<TaskWork> taskWorks;
    public List<PlayerAICustomer> customers = new();
    public int nextCustomerEat;
    public int countCustomer;
    public RoutineHandle ieWaitTaskCreate;
    public RoutineHandle ieWaitTaskEating;

    private bool initDone;
    private readonly List<ItemType> needItems = new(4);

    /// <summary>Fills the table top's holder when it has fewer slots than places; the rest only once.</summary>
    protected void InitOnce()
    {
        if (product.items == null || product.items.Count < product.positions.Count) product.Init();
        if (initDone) return;
        initDone = true;
        OnFirstInit();
        taskWorks = null;
        customers.Clear();
        if (uiLocation != null)
        {
            // the bubble's rows (one per guest, or per kind the map sells when more) are made with the table, not at its first order
            uiLocation.PrepareRows(Math.Max(tranChairs.Count, OrderKinds()));
            uiLocation.SceneObject.SetActive(false);
            uiLocation.Transform.LocalScale = UILocation.PanelScale;
        }
    }

    protected virtual void OnFirstInit() { }

    /// <summary>Kinds an order can hold on this map.</summary>
    protected static int OrderKinds() => GamePlayController.instance?.OrderKindsMax() ?? 0;

    /// <summary>Room in the order list and a line record for every kind an order can hold, so that no order in play makes any.</summary>
    protected static void PrepareOrderLines(List<TaskWork> order, List<TaskWork> lines)
    {
        int kinds = OrderKinds();
        order.EnsureCapacity(kinds);
        lines.EnsureCapacity(kinds);
        while (lines.Count < kinds) lines.Add(new TaskWork());
    }

    /// <summary>Sends each guest of the group to a chair; the order opens once all sit.</summary>
    protected void SeatGroup()
    {
        countCustomer = 0;
        for (int i = 0; i < customers.Count && i < tranChairs.Count; i++) customers[i].TableInit(this, tranChairs[i]);
    }

    /// <summary>The guest whose turn it is to eat, round the group; null without guests.</summary>
    protected PlayerAICustomer NextEater()
    {
        if (customers.Count == 0) return null;
        if (nextCustomerEat >= customers.Count) nextCustomerEat = 0;
        var eater = customers[nextCustomerEat];
        nextCustomerEat = (nextCustomerEat + 1) % customers.Count;
        return eater;
    }

    /// <summary>A product handed over: it counts at once, then flies onto the table top to be eaten.</summary>
    public override void PushItem(ItemBase item)
    {
        InitOnce();
        if (item == null) return;
        TableOrder.CountDelivery(taskWorks, uiLocation, item._itemType);
        int index = product.GetIndexEmpty();
        if (index < 0)
        {
            NoRoomOnTop(item);
            return;
        }
        product.PushItem(item, index);
        item.MoveParabolGlobal(product.positions[index], item.Transform.Position, DeliveryTime, null, Ease.InSine, 0f);
    }

    /// <summary>A delivery that finds the table top full; it must not be lost.</summary>
    protected abstract void NoRoomOnTop(ItemBase item);

    /// <summary>The kinds the open order still wants, one entry per kind (a reused list).</summary>
    protected List<ItemType> OrderNeeds() => TableOrder.NeedItems(taskWorks, needItems);

    public override ItemBase PopItem() => product.PopItem();

    public override List<int> GetMoneys() => locationMoney?.GetMoney();
    public override List<int> GetMoneys(List<int> reuse) => locationMoney?.GetMoney(reuse);

    public override void LoadMoneys(List<int> moneys) => locationMoney?.LoadMoney(moneys);
}
