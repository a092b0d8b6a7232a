using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

public enum AIMachineState
{
    NONE = 0,
    IDLE = 1,
    MATERIAL = 2,
    MACHINE = 3,
    TRASH = 4,
}

/// <summary>
/// A porter: keeps the machines of its products supplied. It picks a machine that needs a
/// material (those with an empty output tray first), fetches as many as the emptiest tray
/// lacks from the nearest source (a material spot always before a machine that makes the
/// material), fills the tray one per tick and trashes what no longer fits.
/// </summary>
public class PlayerAIPorter : PlayerAIWorker
{
    public List<ItemType> taskItems = new();
    public List<LocationBase> locationMaterials = new();
    public List<LocationMachine> locationMachines = new();
    public LocationBase materialCurrent;
    public LocationMachine machineCurrent;
    public ItemType materialType;
    public int needItemQuanlity;
    public AIMachineState state;

    private readonly List<LocationBase> endless = new(4);
    private readonly List<LocationBase> makers = new(4);
    private readonly List<LocationBase> sources = new(8);
    private readonly List<ItemType> wanted = new(4);

    public PlayerAIPorter() => _humanType = HumanType.PORTER;

    public override bool IsIdle => state == AIMachineState.IDLE;
    protected override void SetIdleState() => state = AIMachineState.IDLE;
    protected override void SetTrashState() => state = AIMachineState.TRASH;

    protected override void ForgetTargets()
    {
        materialCurrent = null;
        machineCurrent = null;
    }

    /// <summary>Machines of its products that take materials, and every source (spot or machine) of what they take, in map order.</summary>
    public override void InitLocationTarget()
    {
        if (locationMachines.Count > 0 && locationMaterials.Count > 0) return;
        var gp = GamePlayController.instance;
        if (gp == null) return;
        locationMachines.Clear();
        locationMaterials.Clear();
        sources.Clear();
        wanted.Clear();
        foreach (var l in gp._locations)
        {
            if (l._locationType == LocationType.MACHINE && l is LocationMachine m)
            {
                sources.Add(m);
                if (!taskItems.Contains(m.GetProductType()) || m.materials.Count == 0) continue;
                locationMachines.Add(m);
                foreach (var tray in m.materials)
                    if (!wanted.Contains(tray.itemType)) wanted.Add(tray.itemType);
            }
            else if (l._locationType == LocationType.MATERIAL) sources.Add(l);
        }
        foreach (var s in sources)
            if (wanted.Contains(s.GetProductType())) locationMaterials.Add(s);
    }

    protected override void Tick()
    {
        switch (state)
        {
            case AIMachineState.MATERIAL: UpdateMaterial(); break;
            case AIMachineState.MACHINE: UpdateMachine(); break;
            case AIMachineState.TRASH: UpdateTrash(); break;
        }
    }

    public void UpdateIdle() => NextTask();

    /// <summary>Chooses the machine to supply: an active one with an empty output tray first, in a shuffled order; then any that lacks a material a source can give.</summary>
    public override void NextTask()
    {
        machineCurrent = null;
        materialCurrent = null;
        if (IsFullStack()) { MoveToPosIdle(); return; } // kept items and no trash can: nothing more fits
        if (locationMachines.Count > 1) Shuffle(locationMachines);
        LocationBase source = null;
        var machine = Choose(true, ref source) ?? Choose(false, ref source);
        if (machine == null) { MoveToPosIdle(); return; }
        machineCurrent = machine;
        materialCurrent = source;
        needItemQuanlity = machine.GetMaterialRequire().count;
        materialType = source.GetProductType();
        MoveToMaterial();
    }

    private LocationMachine Choose(bool emptyProductOnly, ref LocationBase source)
    {
        foreach (var m in locationMachines)
        {
            if (m == null || !m.SceneObject.ActiveInHierarchy) continue;
            if (emptyProductOnly && m.product.IsHaveItemReal()) continue;
            var (kind, count) = m.GetMaterialRequire();
            if (count <= 0) continue;
            source = FindMaterialNearest(kind);
            if (source != null) return m;
        }
        return null;
    }

    private void Shuffle(List<LocationMachine> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Runtime.Random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The nearest active source of that kind that never runs out, else the nearest machine that can still make it; none when neither.</summary>
    public LocationBase FindMaterialNearest(ItemType itemType)
    {
        endless.Clear();
        makers.Clear();
        foreach (var s in locationMaterials)
        {
            if (s == null || !s.SceneObject.ActiveInHierarchy || s.GetProductType() != itemType) continue;
            if (s.HasProductItem()) endless.Add(s);
            else if (endless.Count == 0 && s.MaxProductCanMake() > 0) makers.Add(s);
        }
        return Nearest(endless.Count > 0 ? endless : makers);
    }

    public void MoveToMaterial()
    {
        state = AIMachineState.MATERIAL;
        timeCount = timeRequest;
        GoTo(materialCurrent.GetPosProduct(), materialCurrent.GetBoxRange());
    }

    /// <summary>One item per tick from the source (the player standing there with room takes first).</summary>
    public void UpdateMaterial() => UpdateFetch(materialCurrent, materialType);

    protected override int UnitsLeft { get => needItemQuanlity; set => needItemQuanlity = value; }
    protected override bool IsFetching => state == AIMachineState.MATERIAL;
    /// <summary>A material spot gives a porter what it asks for, whatever the tutorial holds the player to.</summary>
    protected override ItemBase TakeFrom(LocationBase source) => source is LocationMaterial spot ? spot.PopItemForWorker() : source.PopItem();
    protected override LocationBase FindSource(ItemType kind) => FindMaterialNearest(kind);
    protected override void Deliver() => MoveToMachine();

    protected override void SwitchSource(LocationBase other)
    {
        materialCurrent = other;
        MoveToMaterial();
    }

    public void MoveToMachine()
    {
        if (machineCurrent == null) { MoveToTrash(); return; }
        state = AIMachineState.MACHINE;
        timeCount = timeRequest;
        GoTo(machineCurrent.GetPosMaterial(), machineCurrent.GetBoxRange());
    }

    /// <summary>One item per tick into the machine's tray of that material; when it is full (or missing), the rest goes to the trash can.</summary>
    public void UpdateMachine()
    {
        if (isItemRuning) return;
        if (IsEmpty()) { NextTask(); return; }
        var tray = machineCurrent != null && machineCurrent.SceneObject.ActiveInHierarchy ? machineCurrent.GetItemMaterial(materialType) : null;
        if (tray == null || tray.IsFullStack()) { MoveToTrash(); return; }
        var item = PopItem(materialType);
        if (item == null) { MoveToTrash(); return; } // only other kinds left
        machineCurrent.PushItem(item);
        PlayAnimIdle();
    }
}
