/*
 * Turns the staff spots of a map layout into worker characters that start switched off. BuildStaff
 * goes through the layout, pairs a staff spot with the LocationPlayer of the same name already in
 * the controller, and stores the new worker in that spot's playerAI. BuildWorker assembles the
 * shared body, agent, animator and buff ring, then fills in what the kind needs: served locations,
 * carry slots, or a collector's labels and pad. Names in the layout are resolved against
 * controller._locations, so the locations must be registered before this runs.
 */
#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Staff of a map: a staff spot (kind PLAYER) with "staff" names its worker's kind and what it
/// serves ("tables", "machines", "machine", "taskItems"), its "timeRequest", "speed",
/// "stack" and "posIndex"; a collector's charging pad stands at "pad".
/// </summary>
public static partial class MapSceneBuilder
{
    /// <summary>
    /// Upper bound of what a worker can carry as well as the number of slot transforms made, so
    /// raising one raises the other.
    /// </summary>
    public const int StaffSlots = 10;
    public const float StaffSpeed = 4f;
    public const int StaffStack = 4;
    public const float StaffTimeRequest = 0.4f;

    /// <summary>The worker kind a staff spot names; NONE for a plain spot.</summary>
    public static HumanType StaffKind(LocationLayout l) =>
        l.type == LocationType.PLAYER && Enum.TryParse<HumanType>(Str(l, "staff"), out var k) ? k : HumanType.NONE;

    /// <summary>
    /// Reads a list of names in layout order, duplicates kept. A missing key or a value that is no
    /// array gives an empty list, and entries that are not strings are dropped: ["T1", 5, "T2"]
    /// yields T1 and T2.
    /// </summary>
    public static List<string> Names(LocationLayout l, string key)
    {
        var list = new List<string>();
        if (!TryExtra(l, key, out var e) || e.ValueKind != System.Text.Json.JsonValueKind.Array) return list;
        foreach (var x in e.EnumerateArray())
            if (x.ValueKind == System.Text.Json.JsonValueKind.String) list.Add(x.GetString()!);
        return list;
    }

    /// <summary>
    /// Spots without a usable kind, or whose name finds no LocationPlayer, are passed over without
    /// an error.
    /// </summary>
    private static void BuildStaff(MapLayout layout, GamePlayController controller)
    {
        // Created with the first worker only, so a map without staff gets no empty "Staff" object.
        SceneObject? root = null;
        foreach (var l in layout.locations)
        {
            var kind = StaffKind(l);
            if (kind is HumanType.NONE or HumanType.PLAYER or HumanType.CUSTOMER) continue;
            if (Find(controller, l.name) is not LocationPlayer spot) continue;
            root ??= new SceneObject("Staff");
            spot.playerAI = BuildWorker(l, kind, controller, root.Transform, spot);
        }
    }

    /// <summary>
    /// Linear search by the location's own Name; the first match wins. A blank or unknown name
    /// gives null, which callers filter with a type test.
    /// </summary>
    private static LocationBase? Find(GamePlayController controller, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var l in controller._locations)
            if (l.Name == name) return l;
        return null;
    }

    private static readonly Color StaffTint = new(1f, 1f, 1f);

    /// <summary>One worker, switched off until its spot is unlocked.</summary>
    public static PlayerAIController BuildWorker(LocationLayout l, HumanType kind, GamePlayController controller, Transform parent, LocationPlayer spot)
    {
        // The last arm here and in the component switch below both mean collector, so a new kind
        // needs an arm in both, or it becomes a collector.
        var go = new SceneObject(kind switch
        {
            HumanType.WAITER => "Waiter_",
            HumanType.CHEF => "Chef_",
            HumanType.PORTER => "Porter_",
            _ => "Collector_",
        } + l.name, parent);
        // Goes off before its components are added, and nothing in this method switches it on
        // again.
        go.SetActive(false);
        go.Transform.Position = spot.Transform.Position;
        View(go, "staff_" + kind, new Vector3(0.75f, 1.7f, 0.75f), StaffTint, true);
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = 0.35f;
        var animator = go.AddComponent<Animator>();

        PlayerAIController worker = kind switch
        {
            HumanType.WAITER => go.AddComponent<PlayerAIWaiter>(),
            HumanType.CHEF => go.AddComponent<PlayerAIChef>(),
            HumanType.PORTER => go.AddComponent<PlayerAIPorter>(),
            _ => go.AddComponent<PlayerAICollector>(),
        };
        worker.animator = animator;
        worker.navMeshAgent = agent;
        // speedBase keeps the layout's figure beside the working speed, and both start equal; the
        // agent is then given the same number.
        worker.speed = worker.speedBase = Float(l, "speed", StaffSpeed);
        agent.Speed = worker.speed;
        worker.posIndex = Int(l, "posIndex", 0);

        // Child of the worker, so the ring follows it around; it stays hidden until a buff shows
        // it through goFxBuff.
        var fx = Child("FxBuff", go.Transform, new Vector3(0f, 0.03f, 0f));
        View(fx, "fx_ring_round", new Vector3(1.3f, 0.03f, 1.3f), new Color(1f, 0.85f, 0.2f, 0.7f));
        fx.SetActive(false);
        worker.goFxBuff = fx;

        switch (worker)
        {
            // Names that resolve to nothing, or to a location of another type, are skipped, so
            // both lists hold usable entries only, in layout order.
            case PlayerAIWaiter waiter:
                AddStackSlots(waiter, l);
                waiter.timeRequest = Float(l, "timeRequest", StaffTimeRequest);
                foreach (var name in Names(l, "tables"))
                    if (Find(controller, name) is LocationTable t) waiter.locationTables.Add(t);
                foreach (var name in Names(l, "machines"))
                    if (Find(controller, name) is LocationMachine m) waiter.locationMachines.Add(m);
                break;
            case PlayerAIPorter porter:
                AddStackSlots(porter, l);
                porter.timeRequest = Float(l, "timeRequest", StaffTimeRequest);
                porter.taskItems.AddRange(Items(l, "taskItems"));
                break;
            case PlayerAIChef chef:
                // Stays null when "machine" is blank, unknown or names something other than a
                // machine.
                chef.locationMachine = Find(controller, Str(l, "machine")) as LocationMachine;
                break;
            case PlayerAICollector collector:
                // Of the four kinds, only the collector is given a tag and a collider here. The
                // capsule's centre is half its height, 0.85 of 1.7, so it stands on the floor
                // instead of sinking into it.
                go.Tag = GameConfig.TAG_COLLECTOR;
                var body = go.AddComponent<CapsuleCollider>();
                body.Radius = 0.35f;
                body.Height = 1.7f;
                body.Center = new Vector3(0f, 0.85f, 0f);
                body.IsMover = true;
                DressCollector(collector, l, spot);
                break;
        }
        return worker;
    }

    /// <summary>
    /// Makes the full set of slots whatever the capacity, all at the same point of the stack holder
    /// in front of the chest.
    /// </summary>
    private static void AddStackSlots(PlayerBaseController worker, LocationLayout l)
    {
        var stack = Child("Stack", worker.Transform, new Vector3(0f, 0.9f, 0.55f));
        for (int i = 0; i < StaffSlots; i++) worker.positions.Add(Child("Slot" + i, stack.Transform, Vector3.Zero).Transform);
        // Capacity is held between 1 and the slot count, so it cannot exceed the transforms in
        // positions: a "stack" of 0 becomes 1, 25 becomes 10, and none given means 4.
        worker.curentMax = Math.Clamp(Int(l, "stack", StaffStack), 1, StaffSlots);
    }

    /// <summary>
    /// Gives the collector its three overhead labels, all hidden at first, and the pad it is linked
    /// to through subCollector.
    /// </summary>
    private static void DressCollector(PlayerAICollector c, LocationLayout l, LocationPlayer spot)
    {
        var t = c.Transform;
        c.goTime = Child("Timer", t, new Vector3(0f, 2.25f, 0f));
        c.txtTime = Label(c.goTime, "", 0.4f, Color.White, new Color(0.13f, 0.45f, 0.85f, 0.9f), 6);
        c.goTime.SetActive(false);
        c.goCharging = Child("Charging", t, new Vector3(0f, 2.8f, 0f));
        Label(c.goCharging, "charging", 0.3f, Color.White, new Color(0.25f, 0.65f, 0.3f, 0.9f), 6);
        c.goCharging.SetActive(false);
        c.goEmpty = Child("Empty", t, new Vector3(0f, 2.3f, 0f));
        Label(c.goEmpty, "battery empty", 0.32f, Color.White, new Color(0.85f, 0.25f, 0.2f, 0.9f), 6);
        c.goEmpty.SetActive(false);

        var padPoint = Points(l, "pad");
        // Hangs under the spot, not the worker, so the pad stays put while the collector walks
        // about.
        var pad = new SceneObject("CollectorPad", spot.Transform);
        // Only the first "pad" point counts; without one the pad lies 1.8 units along X from the
        // spot.
        pad.Transform.Position = padPoint.Count > 0 ? Content.Vec(padPoint[0]) : spot.Transform.Position + new Vector3(1.8f, 0f, 0f);
        View(Child("Mark", pad.Transform, new Vector3(0f, 0.02f, 0f)), "pad", new Vector3(1.5f, 0.03f, 1.5f), new Color(0.13f, 0.45f, 0.85f, 0.75f));
        var box = pad.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, TriggerHeight, 1.5f);
        // Raised by half its height so that the trigger volume starts at the floor.
        box.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
        var sub = pad.AddComponent<SubLocationCollector>();
        var ring = Child("Progress", pad.Transform, new Vector3(0f, 1.1f, 0f));
        sub.imgProgress = Label(ring, "AD", 0.4f, Color.White, new Color(0.13f, 0.45f, 0.85f, 0.9f), 4);
        sub.imgProgress.Icon = "icon_ADS";
        sub.imgProgress.IconColor = new Color(1f, 0.85f, 0.2f);
        sub.imgProgress.RadialFill = true;
        // The ring starts empty and fills radially as progress is written to it.
        sub.imgProgress.Fill = 0f;
        pad.SetActive(false);
        c.subCollector = sub;
    }
}
