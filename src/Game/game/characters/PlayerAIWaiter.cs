using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

public enum AIWaiterState
{
    NONE = 0,
    IDLE = 1,
    MACHINE = 2,
    TABLE = 3,
    TRASH = 4,
}

/// <summary>
/// A waiter: picks an open order at one of its tables, fetches that product from the nearest
/// machine that has (or will have) it, as many as the order and the same product's demand at
/// its later tables need and its stack holds, hands them over one per tick and trashes what
/// no table wants.
/// </summary>
public class PlayerAIWaiter : PlayerAIWorker
{
    public List<LocationTable> locationTables = new();
    public List<LocationMachine> locationMachines = new();
    public LocationTable tableCurrent;
    public LocationMachine machineCurrent;
    public AIWaiterState state;
    public TaskWork taskCurrent = new();
    public bool hasTask;

    private readonly List<LocationMachine> withProducts = new(4);
    private readonly List<LocationMachine> willHave = new(4);

    public PlayerAIWaiter() => _humanType = HumanType.WAITER;

    public override bool IsIdle => state == AIWaiterState.IDLE;
    protected override void SetIdleState() => state = AIWaiterState.IDLE;
    protected override void SetTrashState() => state = AIWaiterState.TRASH;

    protected override void ForgetTargets()
    {
        tableCurrent = null;
        machineCurrent = null;
    }

    /// <summary>Resting faces the way the resting point does.</summary>
    protected override void OnArrivedIdle() => TurnTo(transIdle);

    /// <summary>Without machines of its own the waiter may fetch from every machine of the map, in map order.</summary>
    public override void InitLocationTarget()
    {
        if (locationMachines.Count > 0) return;
        var gp = GamePlayController.instance;
        if (gp == null) return;
        foreach (var l in gp._locations)
            if (l._locationType == LocationType.MACHINE && l is LocationMachine m) locationMachines.Add(m);
    }

    protected override void Tick()
    {
        switch (state)
        {
            case AIWaiterState.MACHINE: UpdateMachine(); break;
            case AIWaiterState.TABLE: UpdateTable(); break;
            case AIWaiterState.TRASH: UpdateTrash(); break;
        }
    }

    public void UpdateIdle() => NextTask();

    /// <summary>Chooses a job: the first unfinished task of its tables (in order) that a machine can supply, plus the same product's open units at the later tables.</summary>
    public override void NextTask()
    {
        tableCurrent = null;
        machineCurrent = null;
        hasTask = false;
        if (IsFullStack()) { MoveToPosIdle(); return; } // kept items and no trash can: nothing more fits
        foreach (var table in locationTables)
        {
            if (table == null || !table.SceneObject.ActiveInHierarchy || table.taskWorks == null) continue;
            var tasks = table.taskWorks;
            if (!hasTask)
            {
                for (int i = 0; i < tasks.Count; i++)
                {
                    var t = tasks[i];
                    if (t.current >= t.quantity) continue;
                    var machine = FindMachineNearest(t.idItem);
                    if (machine == null) continue;
                    hasTask = true;
                    taskCurrent.idItem = t.idItem;
                    taskCurrent.quantity = t.quantity - t.current;
                    taskCurrent.current = 0;
                    tableCurrent = table;
                    machineCurrent = machine;
                    break;
                }
            }
            else
            {
                for (int i = 0; i < tasks.Count; i++)
                {
                    var t = tasks[i];
                    if (t.idItem != taskCurrent.idItem) continue;
                    taskCurrent.quantity += Math.Max(0, t.quantity - t.current);
                    break;
                }
            }
        }
        if (!hasTask) MoveToPosIdle();
        else MoveToMachine();
    }

    /// <summary>The nearest active machine of that product with one ready, else the nearest that can still make one; none when neither.</summary>
    public LocationMachine FindMachineNearest(ItemType itemType)
    {
        withProducts.Clear();
        willHave.Clear();
        foreach (var m in locationMachines)
        {
            if (m == null || !m.SceneObject.ActiveInHierarchy || m.GetProductType() != itemType) continue;
            if (m.product.IsHaveItem()) withProducts.Add(m);
            else if (withProducts.Count == 0 && m.MaxProductCanMake() > 0) willHave.Add(m);
        }
        return Nearest(withProducts.Count > 0 ? withProducts : willHave);
    }

    public void MoveToMachine()
    {
        state = AIWaiterState.MACHINE;
        timeCount = timeRequest;
        GoTo(machineCurrent.GetPosProduct(), machineCurrent.GetBoxRange());
    }

    /// <summary>One product per tick (the player standing there with room takes first).</summary>
    public void UpdateMachine() => UpdateFetch(machineCurrent, machineCurrent != null ? machineCurrent.GetProductType() : ItemType.NONE);

    protected override int UnitsLeft { get => taskCurrent.quantity; set => taskCurrent.quantity = value; }
    protected override bool IsFetching => state == AIWaiterState.MACHINE;
    protected override ItemBase TakeFrom(LocationBase source) => source.PopItem();
    protected override LocationBase FindSource(ItemType kind) => FindMachineNearest(kind);
    protected override void Deliver() => MoveToTable();

    protected override void SwitchSource(LocationBase other)
    {
        machineCurrent = (LocationMachine)other;
        MoveToMachine();
    }

    public void MoveToTable()
    {
        if (tableCurrent == null) { MoveToTrash(); return; }
        state = AIWaiterState.TABLE;
        timeCount = timeRequest;
        GoTo(tableCurrent.Transform.Position, tableCurrent.GetBoxRange());
    }

    /// <summary>One unit per tick while the table wants the product; then another of its tables that does, else the trash can.</summary>
    public void UpdateTable()
    {
        if (isItemRuning) return;
        if (IsEmpty()) { NextTask(); return; }
        var kind = taskCurrent.idItem;
        if (tableCurrent != null && tableCurrent.SceneObject.ActiveInHierarchy && tableCurrent.IsNeedItem(kind))
        {
            var item = PopItem(kind);
            if (item != null)
            {
                tableCurrent.PushItem(item);
                PlayAnimIdle();
                return;
            }
        }
        tableCurrent = null;
        if (Carries(kind))
            foreach (var t in locationTables)
                if (t != null && t.SceneObject.ActiveInHierarchy && t.IsNeedItem(kind)) { tableCurrent = t; break; }
        if (tableCurrent != null) MoveToTable();
        else MoveToTrash();
    }

    private bool Carries(ItemType kind)
    {
        if (items == null) return false;
        foreach (var i in items)
            if (i != null && i._itemType == kind) return true;
        return false;
    }
}
