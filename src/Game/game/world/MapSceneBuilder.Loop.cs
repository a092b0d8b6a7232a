/*
 * Fills locations, build sites and customers with their working parts. DressLocation sets the icon
 * and passes a location to the method for its kind, which reads optional numbers from the layout
 * through the typed readers (Int, Float, Items and the like) and assembles children with Child,
 * View, Label, Tray, Bubble and Pile. References to those children are stored in the component's
 * fields, which is how the running game reaches them. BuildCustomers comes after the locations,
 * because it searches the controller's finished list for the queue and takes the spawn point from
 * transCustomers.
 */
#nullable enable
using System.Numerics;
using System.Text.Json;
using NivraSdk.Support;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The restaurant parts of a map: machines with their trays, labels and effects, tables with
/// chairs, table tops and money piles, the queue, decorations and the tip box, the ATM, the
/// starting money, the build-site rings and the customers.
/// </summary>
public static partial class MapSceneBuilder
{
    /// <summary>
    /// Height of the tray holders above the floor, shared by product and material trays so they
    /// line up.
    /// </summary>
    public const float TrayHeight = 0.9f;
    /// <summary>
    /// Given to the agent and to the customer's base and current speed alike, so the three start
    /// out equal.
    /// </summary>
    public const float CustomerSpeed = 3.5f;
    /// <summary>
    /// Laid out four to a row by DressSeats, which makes three layers of dishes on a table.
    /// </summary>
    public const int TableTopSlots = 12;
    /// <summary>Slot points of a machine's product and material trays (upgrades may fill them all).</summary>
    public const int TraySlots = 8;
    /// <summary>
    /// Used when the layout names no productMax. Staying below TraySlots leaves two free slots for
    /// upgrades; Tray caps larger values at the slot count.
    /// </summary>
    public const int ProductMaxDefault = 6;
    public const int MaterialMaxDefault = 6;
    public const float TimeMakingDefault = 3f;

    // ---- kind-specific numbers of a location ----

    private static bool TryExtra(LocationLayout l, string key, out JsonElement e)
    {
        // The out value has to be assigned before the null test can end the expression early. A
        // location without extra keys has a null dictionary and simply reports the key as absent.
        e = default;
        return l.extra != null && l.extra.TryGetValue(key, out e);
    }

    /// <summary>
    /// Anything but a whole number in int range gives the fallback: 6 is read as 6, while 6.5, "6"
    /// and a missing key do not count.
    /// </summary>
    public static int Int(LocationLayout l, string key, int fallback) =>
        TryExtra(l, key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : fallback;

    /// <summary>
    /// Accepts whole and fractional JSON numbers; a number written as a string gives the fallback.
    /// </summary>
    public static float Float(LocationLayout l, string key, float fallback) =>
        TryExtra(l, key, out var e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : fallback;

    /// <summary>
    /// Needs the JSON literal true. A missing key, false, 1 or "true" all read as false.
    /// </summary>
    public static bool Bool(LocationLayout l, string key) =>
        TryExtra(l, key, out var e) && e.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Null stands for a missing key or another JSON type, which lets callers chain a default with
    /// ??. An empty string is returned as it is and does not trigger that default.
    /// </summary>
    public static string? Str(LocationLayout l, string key) =>
        TryExtra(l, key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    /// <summary>
    /// Names must match the enum's spelling including case; a missing or unknown name gives NONE.
    /// </summary>
    public static ItemType Item(LocationLayout l, string key) =>
        Enum.TryParse<ItemType>(Str(l, key), out var t) ? t : ItemType.NONE;

    /// <summary>
    /// Unknown names and entries that are not strings are dropped without a gap, so three entries
    /// with one unknown name give two items. The machine numbers its material trays by this
    /// shortened list.
    /// </summary>
    public static List<ItemType> Items(LocationLayout l, string key)
    {
        var list = new List<ItemType>();
        if (!TryExtra(l, key, out var e) || e.ValueKind != JsonValueKind.Array) return list;
        foreach (var x in e.EnumerateArray())
            if (x.ValueKind == JsonValueKind.String && Enum.TryParse<ItemType>(x.GetString(), out var t)) list.Add(t);
        return list;
    }

    /// <summary>
    /// Reads an array of number arrays. Entries that are not numbers are left out of a point, and a
    /// point left with fewer than two numbers is dropped, so [[1, 2], [3]] gives one point.
    /// </summary>
    public static List<float[]> Points(LocationLayout l, string key)
    {
        var list = new List<float[]>();
        if (!TryExtra(l, key, out var e) || e.ValueKind != JsonValueKind.Array) return list;
        foreach (var p in e.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Array) continue;
            var xs = new List<float>();
            foreach (var v in p.EnumerateArray()) if (v.ValueKind == JsonValueKind.Number) xs.Add(v.GetSingle());
            if (xs.Count >= 2) list.Add(xs.ToArray());
        }
        return list;
    }

    /// <summary>
    /// Reads a flat number array. Skipped entries close up, so callers that read by position, such
    /// as TruckPlace, see later numbers move forward.
    /// </summary>
    public static List<float> Numbers(LocationLayout l, string key)
    {
        var list = new List<float>();
        if (!TryExtra(l, key, out var e) || e.ValueKind != JsonValueKind.Array) return list;
        foreach (var v in e.EnumerateArray()) if (v.ValueKind == JsonValueKind.Number) list.Add(v.GetSingle());
        return list;
    }

    /// <summary>
    /// Asked by BuildLocation before the type is looked at, so the flag turns a location of any
    /// type into a money pickup.
    /// </summary>
    public static bool IsMoneyPickup(LocationLayout l) => Bool(l, "moneyPickup");

    /// <summary>Model size of a location's furniture (1 × 1 × 1 without one).</summary>
    private static Vector3 ModelSize(LocationLayout l) => l.model?.size is { Length: 3 } m ? new Vector3(m[0], m[1], m[2]) : Vector3.One;

    // ---- small pieces ----

    private static SceneObject Child(string name, Transform parent, Vector3 local)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// Shadows are off unless asked for, which suits the many flat markers and effects; solid
    /// pieces pass true.
    /// </summary>
    private static ModelView View(SceneObject go, string look, Vector3 size, Color tint, bool shadow = false)
    {
        var v = go.AddComponent<ModelView>();
        v.Look = look;
        v.Size = size;
        v.Tint = tint;
        v.CastShadow = shadow;
        return v;
    }

    /// <summary>
    /// Returns the label so that callers can add the optional parts: offset, icon, colours and
    /// fill.
    /// </summary>
    private static WorldLabel Label(SceneObject go, string text, float height, Color textColor, Color background, int order = 0)
    {
        var label = go.AddComponent<WorldLabel>();
        label.Text = text;
        label.Height = height;
        label.TextColor = textColor;
        label.Background = background;
        label.Order = order;
        return label;
    }

    /// <summary>A holder with <paramref name="slots"/> slot points in columns of <paramref name="perColumn"/>, stacking up by the item's height.</summary>
    private static ItemPosition Tray(string name, Transform parent, Vector3 local, ItemType kind, int slots, int columns, int capacity, bool shelf)
    {
        var go = Child(name, parent, local);
        // The board is 0.45 wide per column plus a 0.2 margin, so two columns give 1.1; it sits
        // slightly below the slots so that items rest on it.
        if (shelf) View(Child("Shelf", go.Transform, new Vector3(0f, -0.05f, 0f)), "tray", new Vector3(0.45f * columns + 0.2f, 0.08f, 0.6f), new Color(0.55f, 0.55f, 0.6f));
        // The cap keeps the capacity within the slots that exist: a productMax of 10 on 8 slots
        // becomes 8.
        var tray = new ItemPosition { itemType = kind, curentMax = Math.Min(capacity, slots) };
        // The minimum of 0.15 keeps layers apart for very flat kinds and for trays whose kind is
        // not fixed.
        float h = MathF.Max(0.15f, ItemTemplates.HeightOf(kind));
        for (int k = 0; k < slots; k++)
        {
            // Slots fill a row first, then go one layer up, with the columns centred on the
            // holder. In two columns, slot 5 is column 1, row 2, at x = 0.225 and y = 2h.
            int col = k % columns, row = k / columns;
            var slot = Child("Slot" + k, go.Transform, new Vector3((col - (columns - 1) * 0.5f) * 0.45f, row * h, 0f));
            tray.positions.Add(slot.Transform);
        }
        return tray;
    }

    private static UILocation Bubble(Transform parent, Vector3 local)
    {
        var go = Child("UILocation", parent, local);
        var ui = go.AddComponent<UILocation>();
        ui.goItemContent = Child("Content", go.Transform, Vector3.Zero);
        // Everything placed under the panel inherits this scale, so offsets in there are in panel
        // units rather than world units.
        go.Transform.LocalScale = UILocation.PanelScale;
        return ui;
    }

    /// <summary>
    /// Builds a money pile with its pad and its own trigger. The limits give its grid: 2 × 10 × 2
    /// makes 40 places.
    /// </summary>
    private static SubLocationMoney Pile(Transform parent, Vector3 local, int xMax, int yMax, int zMax)
    {
        var go = Child("MoneyPile", parent, local);
        View(Child("Pad", go.Transform, new Vector3(0f, 0.01f, 0f)), "pad", new Vector3(1.7f, 0.02f, 1.3f), new Color(0.36f, 0.68f, 0.38f, 0.55f));
        var pile = go.AddComponent<SubLocationMoney>();
        pile.tranMoney = go.Transform;
        pile.xMax = xMax;
        pile.yMax = yMax;
        pile.zMax = zMax;
        pile.vRange = new Vector3(0.75f, ItemTemplates.HeightOf(ItemType.MONEY), 0.45f);
        // Half the step times one less than the count centres the grid on the pad. Two columns of
        // step 0.75 start at -0.375 and end at 0.375; two rows of step 0.45 run from -0.225 to
        // 0.225. Change these factors together with vRange.
        pile.vStart = new Vector3(-0.375f * (xMax - 1), 0.02f, -0.225f * (zMax - 1));
        var box = go.AddComponent<BoxCollider>();
        // Slightly larger than the 1.7 × 1.3 pad, so the trigger is entered just before the pad's
        // edge.
        box.Size = new Vector3(1.8f, TriggerHeight, 1.5f);
        box.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
        return pile;
    }

    // ---- locations ----

    private static void DressLocation(LocationBase location, LocationLayout l, Vector2 size, float top)
    {
        // An icon named in the layout wins; otherwise it is derived from the kind. Kinds without a
        // case below get the icon and nothing more.
        location.sprIcon = Str(l, "icon") ?? DefaultIcon(location, l);
        switch (location)
        {
            case LocationMachine machine: DressMachine(machine, l, top); break;
            case LocationTable table: DressTable(table, l, top); break;
            case LocationTableVip vip: DressTableVip(vip, l, top); break;
            case LocationLineUp lineUp: DressLineUp(lineUp, l); break;
            case LocationDecor decor: DressDecor(decor, l, top); break;
            case LocationATM atm: DressAtm(atm, top); break;
            case LocationNextMap gate: DressGate(gate, l, size); break;
            case LocationMoney pickup:
                View(Child("Notes", pickup.Transform, new Vector3(0f, 0.25f, 0f)), "money_stack", new Vector3(1.2f, 0.5f, 0.8f), new Color(0.36f, 0.73f, 0.39f), true);
                break;
        }
    }

    /// <summary>A machine shows its product, a decoration its own model, anything else its kind.</summary>
    private static string DefaultIcon(LocationBase location, LocationLayout l) => location switch
    {
        LocationMachine => "icon_" + Item(l, "product"),
        LocationDecor when !string.IsNullOrEmpty(l.model?.look) => "look_" + l.model.look,
        _ => "icon_" + l.type,
    };

    /// <summary>
    /// Places the parts round the body: product at the front (-z), materials at the left (-x), the
    /// chef at the right (+x), labels and effects above.
    /// </summary>
    private static void DressMachine(LocationMachine m, LocationLayout l, float top)
    {
        var t = m.Transform;
        var body = ModelSize(l);
        // Without a model the caller passes a top of 0 while ModelSize gives a unit cube. Taking
        // the larger lifts the labels to 1 in that case too.
        top = MathF.Max(top, body.Y);
        var productKind = Item(l, "product");
        var materialKinds = Items(l, "materials");
        // Base and current making time start equal; the current one is a separate field, so it can
        // change without losing the base.
        m.timeMaking = m.timeMakingCur = Float(l, "timeMaking", TimeMakingDefault);
        m.keepMaterial = Bool(l, "keepMaterial");
        m.isNeedChef = Bool(l, "needChef");
        int productMax = Int(l, "productMax", ProductMaxDefault);
        int materialMax = Int(l, "materialMax", MaterialMaxDefault);

        m.posMachine = Child("PosMachine", t, new Vector3(0f, top * 0.6f, 0f)).Transform;
        // The front is the -z side, 0.4 clear of the body: a body 1 deep puts the product tray at
        // z = -0.9.
        float front = -(body.Z * 0.5f + 0.4f);
        m.product = Tray("ProductTray", t, new Vector3(0.35f, TrayHeight, front), productKind, TraySlots, 2, productMax, true);
        // A floor point one unit further out than the product tray, in line with it.
        m.posProductCenter = Child("PosProduct", t, new Vector3(0.35f, 0f, front - 1f)).Transform;
        for (int i = 0; i < materialKinds.Count; i++)
        {
            // Trays stand in a row along the left side, 0.8 apart: z is -0.35, 0.45, 1.25 and so
            // on, in the order of the layout's materials. Many materials therefore run past the
            // back of a small body.
            var local = new Vector3(-(body.X * 0.5f + 0.4f), TrayHeight, -0.35f + i * 0.8f);
            m.materials.Add(Tray("MaterialTray" + i, t, local, materialKinds[i], TraySlots, 2, materialMax, true));
        }
        // A machine without materials gets neither a delivery point nor an order bubble, so both
        // fields keep their initial values.
        if (materialKinds.Count > 0)
        {
            m.posMaterialCenter = Child("PosMaterial", t, new Vector3(-(body.X * 0.5f + 1.3f), 0f, 0f)).Transform;
            m.uiLocation = Bubble(t, new Vector3(0f, top + 1.6f, 0f));
        }

        m.goMakingProgress = Child("MakingProgress", t, new Vector3(0f, top + 0.7f, 0f));
        m.imgMakingProgress = Label(m.goMakingProgress, "", 0.4f, Color.White, new Color(0.15f, 0.12f, 0.1f, 0.75f), 5);
        m.imgMakingProgress.Fill = 0f;
        // The progress label is set to empty first and then hidden with its holder, as are the two
        // effects below, so a new machine starts without any sign of work.
        m.goMakingProgress.SetActive(false);

        m.goFxWork = Child("FxWork", t, new Vector3(0f, top + 0.25f, 0f));
        View(m.goFxWork, "fx_puff_sphere", new Vector3(0.5f, 0.5f, 0.5f), new Color(1f, 1f, 1f, 0.8f));
        m.goFxWork.SetActive(false);

        m.goFxBuff = Child("FxBuff", t, new Vector3(0f, 0.05f, 0f));
        // The ring is one unit wider than the body both ways, leaving a rim of 0.5 visible on each
        // side.
        View(m.goFxBuff, "fx_ring_round", new Vector3(body.X + 1f, 0.03f, body.Z + 1f), new Color(1f, 0.85f, 0.2f, 0.7f));
        m.goFxBuff.SetActive(false);

        m.machineAnim = m.SceneObject.AddComponent<Animator>();
        m.machineAnim.AddTransition(LocationMachine.AnimWork, "work");
        m.machineAnim.AddTransition(LocationMachine.AnimIdle, "idle");

        // The spot, its trigger and the arrow are made for machines that need a chef; on others
        // posChef and goFxArowHint are not assigned here.
        if (m.isNeedChef)
        {
            var spot = Child("ChefSpot", t, new Vector3(body.X * 0.5f + 1.1f, 0f, 0f));
            spot.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f); // a chef there faces the machine
            View(Child("Mark", spot.Transform, new Vector3(0f, 0.02f, 0f)), "chef_round", new Vector3(1.2f, 0.03f, 1.2f), new Color(0.95f, 0.95f, 1f, 0.8f));
            var box = spot.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.2f, TriggerHeight, 1.2f);
            box.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
            // The spot has its own trigger apart from the machine's, so this component needs the
            // link back to the machine it serves.
            spot.AddComponent<SubLocationMachine>()._machine = m;
            m.posChef = spot.Transform;
            m.goFxArowHint = Child("ArrowHint", spot.Transform, new Vector3(0f, 2.2f, 0f));
            View(m.goFxArowHint, "arrow", new Vector3(0.35f, 0.7f, 0.35f), new Color(1f, 0.3f, 0.2f));
            m.goFxArowHint.SetActive(false);
        }
    }

    /// <summary>
    /// An ordinary table needs nothing beyond the shared seating, so the returned pile and height
    /// are dropped.
    /// </summary>
    private static void DressTable(LocationTable table, LocationLayout l, float top) => DressSeats(table, l, top, false);

    /// <summary>A VIP table: gold chairs, table top, pile (suitcases when "suitcase" is set), order bubble, status bubble with its countdown and the happy sign.</summary>
    private static void DressTableVip(LocationTableVip table, LocationLayout l, float top)
    {
        // Seating comes first, since the pile it creates is adjusted next and its raised top
        // places the signs.
        var seats = DressSeats(table, l, top, true);
        seats.pile.isSuitcase = Bool(l, "suitcase");
        if (seats.pile.isSuitcase)
        {
            // cases are bigger than notes: one row of four
            seats.pile.xMax = 4; seats.pile.yMax = 1; seats.pile.zMax = 1;
            // Four cases at a step of 0.42, starting at -0.63, stand at -0.63, -0.21, 0.21 and
            // 0.63, centred in front of the table. The single row needs no depth step, hence the 0
            // for z.
            seats.pile.vRange = new Vector3(0.42f, ItemTemplates.HeightOf(ItemType.SUITCASE), 0f);
            seats.pile.vStart = new Vector3(-0.63f, 0.02f, 0f);
        }
        // the status bubble floats at the near side, below the order bubble at the far side
        var status = Child("Status", table.Transform, new Vector3(0f, seats.top + 1.1f, -(ModelSize(l).Z * 0.5f + 0.6f)));
        table.goStatusContain = status;
        var waiting = Child("Waiting", status.Transform, Vector3.Zero);
        var eating = Child("Eating", status.Transform, Vector3.Zero);
        // The offset lifts the wording above the time label, which sits at the holder's own
        // origin.
        Label(waiting, "VIP soon", 0.3f, new Color(0.35f, 0.22f, 0.02f), new Color(1f, 0.84f, 0.3f, 0.95f), 7).Offset = new Vector3(0f, 0.62f, 0f);
        var clock = Label(eating, "VIP", 0.3f, Color.White, new Color(0.78f, 0.2f, 0.16f, 0.95f), 7);
        clock.Offset = new Vector3(0f, 0.62f, 0f);
        clock.Icon = "icon_SUITCASE";
        clock.IconColor = new Color(1f, 0.9f, 0.5f);
        // The order matters to code that picks a status by index: 0 is waiting, 1 is eating.
        table.goStatus = new[] { waiting, eating };
        // A sibling of both status signs, so the time can show beside either; hiding the status
        // holder hides all three.
        table.txtTime = Label(Child("Time", status.Transform, Vector3.Zero), "", 0.42f, Color.White, new Color(0.15f, 0.12f, 0.1f, 0.8f), 7);
        status.SetActive(false);
        table.goHappy = Child("Happy", table.Transform, new Vector3(0f, seats.top + 1.4f, 0f));
        Label(table.goHappy, "thank you!", 0.4f, Color.White, new Color(0.3f, 0.7f, 0.3f, 0.95f), 7);
        table.goHappy.SetActive(false);
    }

    /// <summary>Chairs round the table body, the table top holder, the money pile in front and the order bubble above.</summary>
    private static (SubLocationMoney pile, float top) DressSeats(DiningTable table, LocationLayout l, float top, bool vip)
    {
        var t = table.Transform;
        var body = ModelSize(l);
        // Raised to at least the body's height for the same reason as on a machine. The raised
        // value is returned, so VIP signs are measured from it.
        top = MathF.Max(top, body.Y);
        // A missing number means two chairs; zero or a negative number is lifted to one, so a
        // table has somewhere to sit.
        int chairs = Math.Max(1, Int(l, "chairs", 2));
        var places = ChairPlaces(chairs, body);
        var seatColor = vip ? new Color(0.85f, 0.66f, 0.2f) : new Color(0.55f, 0.33f, 0.2f);
        for (int i = 0; i < places.Count; i++)
        {
            var (pos, yaw) = places[i];
            var chair = Child("Chair" + i, t, pos);
            chair.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            View(Child("Seat", chair.Transform, new Vector3(0f, 0.25f, 0f)), "stool", new Vector3(0.6f, 0.5f, 0.6f), seatColor, true);
            // Chairs are stored in the order ChairPlaces returns them, which fixes the index of
            // every seat.
            table.tranChairs.Add(chair.Transform);
        }
        // No item kind is fixed, as dishes vary; capacity equals the slot count and there is no
        // shelf because the table itself carries them.
        table.product = Tray("TableTop", t, new Vector3(0f, top + 0.01f, 0f), ItemType.NONE, TableTopSlots, 4, TableTopSlots, false);
        // Stands 1.6 in front of the body, beyond a chair on the near side, which is 0.75 away
        // from it.
        table.locationMoney = Pile(t, new Vector3(0f, 0f, -(body.Z * 0.5f + 1.6f)), 2, 10, 2);
        table.uiLocation = Bubble(t, BubbleSpot(chairs, body, top));
        return (table.locationMoney, top);
    }

    /// <summary>
    /// The order bubble floats above the guests' heads at the table's far side (up on the screen),
    /// so it covers neither the table top nor the seated guests.
    /// </summary>
    private static Vector3 BubbleSpot(int chairs, Vector3 body, float top)
    {
        // With more than two chairs a guest sits at the far side, 0.75 from the body, so the
        // bubble moves 0.5 behind that seat. For a body 1 deep that is z = 1.75, against 1.3 for a
        // table with side seats.
        float far = body.Z * 0.5f + (chairs > 2 ? 0.75f + 0.5f : 0.8f);
        // Measured from the higher of table and guest: a table 1 high gives 1.6 + 0.9 = 2.5.
        return new Vector3(0f, MathF.Max(top, GuestHeadHeight) + 0.9f, far);
    }

    /// <summary>Chair spots around a table body, each facing the table: two at the sides, four all round, more in pairs along the long sides.</summary>
    private static List<(Vector3 pos, float yaw)> ChairPlaces(int chairs, Vector3 body)
    {
        var list = new List<(Vector3, float)>();
        // Distance from the table's centre to a seat, 0.75 clear of the body: a body 1 wide gives
        // 1.25.
        float sx = body.X * 0.5f + 0.75f, sz = body.Z * 0.5f + 0.75f;
        if (chairs <= 2)
        {
            // Yaw 90 looks along +x, from the left seat towards the table; the seat on the right
            // takes the opposite turn.
            list.Add((new Vector3(-sx, 0f, 0f), 90f));
            if (chairs == 2) list.Add((new Vector3(sx, 0f, 0f), -90f));
            return list;
        }
        list.Add((new Vector3(-sx, 0f, 0f), 90f));
        list.Add((new Vector3(sx, 0f, 0f), -90f));
        list.Add((new Vector3(0f, 0f, sz), 180f));
        list.Add((new Vector3(0f, 0f, -sz), 0f));
        for (int i = 4; i < chairs; i++)
        {
            // Integer division moves outwards once per pair, alternating sides: seat 4 is at x =
            // 0.8 on the far side, 5 at -0.8 on the near side, 6 at 1.6 far, 7 at -1.6 near.
            float x = ((i - 4) / 2 + 1) * 0.8f * ((i % 2 == 0) ? 1f : -1f);
            list.Add((new Vector3(x, 0f, (i % 2 == 0) ? sz : -sz), (i % 2 == 0) ? 180f : 0f));
        }
        return list;
    }

    private static void DressLineUp(LocationLineUp lineUp, LocationLayout l)
    {
        var points = Points(l, "queue");
        var root = new SceneObject("QueuePoints", lineUp.Transform);
        for (int i = 0; i < points.Count; i++)
        {
            var p = Child("Queue" + i, root.Transform, Vector3.Zero);
            // Sets the world position, so queue points in the layout are map coordinates and not
            // relative to the queue's own place, although they are its children.
            p.Transform.Position = Content.Vec(points[i]);
            lineUp.listTransQueue.Add(p.Transform);
        }
        // each point faces the one ahead of it; the head faces the way the line runs
        for (int i = 0; i < lineUp.listTransQueue.Count; i++)
        {
            var here = lineUp.listTransQueue[i].Position;
            // Runs after all points are placed, since the head looks at the point behind it. With
            // points at z = 0 and z = -1 both face +z; a lone point falls back to +z.
            Vector3 dir = i > 0 ? lineUp.listTransQueue[i - 1].Position - here
                : lineUp.listTransQueue.Count > 1 ? here - lineUp.listTransQueue[1].Position : Vector3.UnitZ;
            // Points that coincide give no direction, and normalizing a zero vector would yield
            // NaN, so such a point keeps the rotation it has.
            if (dir.LengthSquared() > 1e-6f) lineUp.listTransQueue[i].Rotation = MathUtil.LookRotation(Vector3.Normalize(dir));
            View(Child("Mark", lineUp.listTransQueue[i], new Vector3(0f, 0.015f, 0f)), "queue_round", new Vector3(0.55f, 0.02f, 0.55f), new Color(1f, 1f, 1f, 0.35f));
        }
    }

    private static void DressDecor(LocationDecor decor, LocationLayout l, float top)
    {
        // Set before the tip box test, so a decoration without a box still carries its tip value.
        decor.tipMoney = Int(l, "tip", 0);
        if (!Bool(l, "tipBox")) return;
        var body = ModelSize(l);
        decor.locationMoney = Pile(decor.Transform, new Vector3(0f, 0f, -(body.Z * 0.5f + 1.2f)), 2, 10, 2);
        var tip = Child("TipText", decor.Transform, new Vector3(0f, MathF.Max(top, body.Y) + 0.7f, 0f));
        decor.txtTip = Label(tip, DecorTipText(decor.tipMoney), 0.45f, new Color(1f, 0.95f, 0.5f), new Color(0.2f, 0.14f, 0.1f, 0.75f), 3);
        decor.txtTip.Icon = "icon_TIP";
        decor.txtTip.IconColor = new Color(1f, 0.8f, 0.2f);
        var add = Child("TipAdd", decor.Transform, new Vector3(0.9f, MathF.Max(top, body.Y) + 1.3f, 0f));
        // Starts empty on a fully transparent background, so nothing is drawn until a text is set.
        decor.txtTipAdd = Label(add, "", 0.35f, new Color(0.5f, 1f, 0.5f), new Color(0f, 0f, 0f, 0f), 3);
        decor.animTipAdd = LabelClip.On(decor.txtTipAdd, hiddenAtRest: true).animator;
    }

    /// <summary>
    /// Uses the decoration's own formatting, so the first text looks the same as what PlusText
    /// gives elsewhere.
    /// </summary>
    private static string DecorTipText(int tip) => LocationDecor.PlusText(tip);

    /// <summary>
    /// The gate: its floor area, the food truck that drives off (beside the area, or where the
    /// optional <c>truck</c> [x, z, yaw] puts it relative to the gate), its exhaust, the sign with
    /// the ring and the camera's focus.
    /// </summary>
    private static void DressGate(LocationNextMap gate, LocationLayout l, Vector2 size)
    {
        // The parts filled in here are the ones LocationNextMap.RideOff switches and moves: sign
        // and area go off, smoke goes on, and the truck drives away.
        var t = gate.Transform;
        gate.timeProgress = Float(l, "timeProgress", 3f);
        gate.goArea = Child("Area", t, new Vector3(0f, 0.02f, 0f));
        View(gate.goArea, "pad", new Vector3(size.X, 0.02f, size.Y), new Color(0.95f, 0.78f, 0.25f, 0.6f));
        var place = TruckPlace(l, size);
        // TruckPlace packs x, z and yaw into one vector, so place.Y is a z coordinate and place.Z
        // an angle.
        var car = Child("Truck", t, new Vector3(place.X, 0f, place.Y));
        car.Transform.LocalEulerAngles = new Vector3(0f, place.Z, 0f);
        View(Child("Body", car.Transform, Vector3.Zero), "vehicle", new Vector3(4f, 2.4f, 2f), Color.White, true);
        gate.animCar = car.AddComponent<Animator>();
        // The truck body is 4 long, so -2.3 lies 0.3 behind its rear. As a child of the truck the
        // smoke travels along with it.
        gate.goFxSmoke = Child("Smoke", car.Transform, new Vector3(-2.3f, 0.5f, 0f));
        View(gate.goFxSmoke, "fx_puff_sphere", new Vector3(0.9f, 0.7f, 0.9f), new Color(0.75f, 0.75f, 0.75f, 0.8f));
        gate.goFxSmoke.SetActive(false);
        gate.goFocus = car;
        gate.goUI = Child("Sign", t, new Vector3(0f, 2.6f, 0f));
        gate.goUI.Transform.LocalScale = LocationNextMap.SignIdle;
        // the sign's scale is canvas-sized (0.015), so its ring is sized against it
        gate.imgProgress = Label(gate.goUI, "", 0.7f / -LocationNextMap.SignIdle.X, Color.White, new Color(0f, 0f, 0f, 0.5f), 4);
        gate.imgProgress.Icon = "icon_NEXTMAP";
        gate.imgProgress.RadialFill = true;
        gate.imgProgress.Fill = 0f;
    }

    /// <summary>Where the truck stands relative to its gate (x, z) and its yaw; it faces its local +x and drives off that way.</summary>
    public static Vector3 TruckPlace(LocationLayout l, Vector2 size)
    {
        // The yaw is optional: [3, 1] puts the truck at x = 3, z = 1 with yaw 0. Fewer than two
        // numbers count as no entry, and a gate 2 wide then gets x = 2.4 with yaw 90.
        var p = Numbers(l, "truck");
        if (p.Count >= 2) return new Vector3(p[0], p[1], p.Count >= 3 ? p[2] : 0f);
        return new Vector3(size.X * 0.5f + 1.4f, 0f, 90f);
    }

    private static void DressAtm(LocationATM atm, float top)
    {
        // Measured from the plain top, without the unit cube minimum used for machines and tables;
        // an ATM without a model has its sign at 0.9.
        atm.goAds = Child("Ads", atm.Transform, new Vector3(0f, top + 0.9f, 0f));
        atm.txtMoney = Label(atm.goAds, "0", 0.5f, Color.White, new Color(0.13f, 0.45f, 0.85f, 0.9f), 4);
        atm.txtMoney.Icon = "icon_ADS";
        atm.txtMoney.IconColor = new Color(1f, 0.85f, 0.2f);
        // A child of the sign, so switching goAds off hides the ring as well.
        var ring = Child("Progress", atm.goAds.Transform, new Vector3(0f, 0.55f, 0f));
        atm.imgAdsProgress = Label(ring, "", 0.35f, Color.White, new Color(0f, 0f, 0f, 0.5f), 4);
        atm.imgAdsProgress.RadialFill = true;
        atm.imgAdsProgress.Fill = 0f;
        atm.goAds.SetActive(false);
    }

    // ---- build sites ----

    internal static void DressSite(LocationBuild build, LocationLayout l)
    {
        var t = build.Transform;
        var ringGo = Child("Ring", t, new Vector3(0f, 0.02f, 0f));
        build.spriteFill = View(ringGo, "ring_round", new Vector3(2.2f, 0.03f, 2.2f), new Color(1f, 1f, 1f, 0.9f));
        // Lies 0.02 above the ring so that the two flat discs do not share a plane.
        var fill = Child("Fill", t, new Vector3(0f, 0.04f, 0f));
        // Starts with no width and switched off below. RingMaterial receives this disc and the
        // full size of 2.0, which stays inside the 2.2 ring.
        var disc = View(fill, "fill_round", new Vector3(0f, RingMaterial.DiscHeight, 0f), new Color(0.35f, 0.8f, 0.35f, 0.95f));
        var ring = ringGo.AddComponent<RingMaterial>();
        ring.fillDisc = disc;
        ring.ringSize = 2.0f;
        build.fillMaterial = ring;
        fill.SetActive(false);

        build.goMoney = Child("Money", t, new Vector3(0f, 0.6f, -0.2f));
        build.txtMoney = Label(build.goMoney, "0", 0.5f, Color.White, new Color(0.15f, 0.12f, 0.1f, 0.7f), 2);
        build.txtMoney.Icon = "icon_MONEY";
        build.txtMoney.IconColor = ItemTemplates.ColorOf(ItemType.MONEY);
        build.nivraUIShake = build.goMoney.AddComponent<NivraCameraShake>();
        build.animUIText = LabelClip.On(build.txtMoney, hiddenAtRest: false).animator;

        // Shares its place with the money label, so it starts hidden to keep the two from
        // overlapping.
        build.goAds = Child("Ads", t, new Vector3(0f, 0.6f, -0.2f));
        Label(build.goAds, "AD", 0.5f, Color.White, new Color(0.13f, 0.45f, 0.85f, 0.9f), 2);
        build.goAds.SetActive(false);

        var icon = Child("Icon", t, new Vector3(0f, 1.3f, 0f));
        // Text and icon are left empty here; the site's label gets its colours and size now and
        // its content later.
        build.spriteIcon = Label(icon, "", 0.55f, new Color(0.3f, 0.2f, 0.12f), new Color(1f, 1f, 1f, 0.85f), 2);
        build.spriteIcon.IconColor = new Color(0.95f, 0.6f, 0.2f);
    }

    // ---- customers ----

    /// <summary>Top of a seated guest's head, for labels that must clear it.</summary>
    public const float GuestHeadHeight = 1.6f;

    /// <summary>
    /// Picked by customer number modulo the array length, so colours repeat once the list is used
    /// up and an entry can be added freely.
    /// </summary>
    private static readonly Color[] CustomerTints =
    {
        new(0.91f, 0.45f, 0.45f), new(0.55f, 0.78f, 0.45f), new(0.96f, 0.72f, 0.3f), new(0.6f, 0.55f, 0.9f),
        new(0.35f, 0.75f, 0.8f), new(0.92f, 0.55f, 0.75f), new(0.75f, 0.6f, 0.45f),
    };

    private static void BuildCustomers(MapLayout layout, GamePlayController controller)
    {
        // The first queue in list order becomes the controller's line; without one, _lineUp is
        // left untouched.
        foreach (var location in controller._locations)
            if (location is LocationLineUp q) { controller._lineUp = q; break; }
        var root = new SceneObject("Customers");
        // Customers start at the first customer point, or at the map's origin if there is none.
        var spawn = controller.transCustomers.Count > 0 ? controller.transCustomers[0].Position : Vector3.Zero;
        for (int i = 0; i < layout.customers; i++)
        {
            var customer = BuildCustomer(i, root.Transform, spawn);
            controller.playerCustomers.Add(customer);
        }
        // VIP guests go into a list of their own and are numbered from 0 again, apart from
        // ordinary customers.
        for (int i = 0; i < layout.vipCustomers; i++)
            controller.playerCustomerVips.Add(BuildCustomerVip(i, root.Transform, spawn));
    }

    /// <summary>A VIP guest in gold, switched off until a VIP table calls it.</summary>
    public static PlayerAICustomer BuildCustomerVip(int i, Transform parent, Vector3 at)
    {
        // Starts from an ordinary customer and changes name, look and tint, so size, speed, mouth
        // and mood signs stay shared; changes to BuildCustomer reach VIP guests too.
        var guest = BuildCustomer(i, parent, at);
        guest.SceneObject.Name = "CustomerVip_" + i;
        var view = guest.GetComponent<ModelView>()!; // BuildCustomer gives it one
        view.Look = "customer_vip";
        view.Tint = new Color(1f, 0.8f, 0.25f);
        return guest;
    }

    /// <summary>One customer, switched off: walking agent, animator, mouth point and mood bubble.</summary>
    public static PlayerAICustomer BuildCustomer(int i, Transform parent, Vector3 at)
    {
        var go = new SceneObject("Customer_" + i, parent) { Tag = "Customer" };
        go.SetActive(false); // switched on when a build site brings it
        go.Transform.Position = at;
        // The number must not be negative, as it indexes the tints; customer 7 gets the first
        // colour again.
        View(go, "customer", new Vector3(0.7f, 1.6f, 0.7f), CustomerTints[i % CustomerTints.Length], true);
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = CustomerSpeed;
        agent.Radius = 0.35f;
        var animator = go.AddComponent<Animator>();
        var customer = go.AddComponent<PlayerAICustomer>();
        customer.animator = animator;
        customer.navMeshAgent = agent;
        customer.speed = customer.speedBase = CustomerSpeed;
        // Just below the top of the 1.6 high body and 0.3 ahead of its centre.
        customer.tranMouth = Child("Mouth", go.Transform, new Vector3(0f, 1.35f, 0.3f)).Transform;
        var happy = Child("Mood", go.Transform, new Vector3(0f, 2.2f, 0f));
        var yes = Child("Happy", happy.Transform, Vector3.Zero);
        Label(yes, "yum!", 0.35f, Color.White, new Color(0.3f, 0.7f, 0.3f, 0.9f), 6);
        var no = Child("Unhappy", happy.Transform, Vector3.Zero);
        Label(no, "hmm", 0.35f, Color.White, new Color(0.8f, 0.3f, 0.25f, 0.9f), 6);
        customer.goHappy = happy;
        // Index 0 is the happy sign and 1 the unhappy one; keep this order for code that selects
        // by index. The holder above them is switched off next, which hides both.
        customer.goHappys = new[] { yes, no };
        happy.SetActive(false);
        return customer;
    }
}
