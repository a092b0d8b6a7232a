/*
 * Follows customers from spawn point to queue, table, meal and exit, and checks that a map's
 * progress survives a reload. Restaurant builds a walkable floor with a queue and one table; its
 * customers stay off until a test switches them on, and RunUntil then waits for each state.
 * LoopSaveTests opens one layout twice on the same fixture, with NewScene between, so that only
 * the save file links the two maps.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class CustomerTableTests
{
    /// <summary>
    /// Six waiting points in a line: the first, at z = 1, is the head, and the others follow behind
    /// it down to z = -4.
    /// </summary>
    private const string Queue = """
        { "name": "LineUp", "type": "LINEUP", "pos": [-4, -2], "size": [1.6, 6], "queue": [[-4, 1], [-4, 0], [-4, -1], [-4, -2], [-4, -3], [-4, -4]] }
        """;

    /// <summary>
    /// With two dollar signs only the double braces insert a value; the single braces are part of
    /// the JSON.
    /// </summary>
    private static string Table(int chairs) => $$"""
        { "name": "Table_{{chairs}}", "type": "TABLE", "pos": [2, 3], "size": [5, 5], "chairs": {{chairs}}, "model": { "size": [1.6, 0.8, 1.6] } }
        """;

    /// <summary>A floor of 24 × 24 that the customers can walk on, a spawn point, the queue and the given table.</summary>
    private static (LoopFixture lf, LocationLineUp q, LocationTable table) Restaurant(int chairs, int customers, Action<GamePlayController> before = null)
    {
        var lf = new LoopFixture();
        var q = LoopFixture.Build<LocationLineUp>(Queue);
        var table = LoopFixture.Build<LocationTable>(Table(chairs));
        lf.Open(0, c =>
        {
            c._lineUp = q;
            c.transCustomers[0].Position = new Vector3(0f, 0f, -8f);
            // Customers are built at the spawn point and added to the map in order, so index i in
            // a test is the i-th one built here.
            for (int i = 0; i < customers; i++) c.playerCustomers.Add(MapSceneBuilder.BuildCustomer(i, null, new Vector3(0f, 0f, -8f)));
            // Cola is the only product made known to the map, so an order can ask for nothing
            // else.
            c.AddProductItemStack(ItemType.COCACOLA);
            lf.H.Runtime.Navigation.Build(RectXZ.FromCenter(0f, 0f, 24f, 24f));
            // Runs after the walkable area has been built. A callback that adds an obstacle
            // therefore has to have the navigation built again.
            before?.Invoke(c);
        }, (q, MapFixture.Entry(0)), (table, MapFixture.Entry(0)));
        // Only the queue is opened. The table stays locked until the test opens it, so a test can
        // also look at it beforehand.
        lf.Unlock(q);
        return (lf, q, table);
    }

    private static PlayerAICustomer Customer(LoopFixture lf, int i) => (PlayerAICustomer)lf.C.playerCustomers[i];

    /// <summary>
    /// Three waiting customers are too few for four chairs, and the table must not take part of a
    /// group. When four have arrived they are taken together, and the fifth becomes the head of the
    /// queue.
    /// </summary>
    [Fact]
    public void A_table_of_4_takes_nobody_from_3_then_all_4_together_and_the_rest_move_up()
    {
        var (lf, q, table) = Restaurant(4, 5);
        using var _ = lf;
        lf.Unlock(table);
        for (int i = 0; i < 3; i++) lf.C.playerCustomers[i].SceneObject.SetActive(true);
        Assert.True(lf.H.RunUntil(() => q.customers.Count == 3, 20f));
        // Four more seconds give the table time to take the three, if it were going to.
        lf.H.RunFor(4f);
        Assert.Equal(3, q.customers.Count);
        Assert.Empty(table.customers);
        Assert.All(q.customers, c => Assert.Equal(AICustomerState.LINEUP, c.state));

        // a customer still walking in is not in the queue and cannot be taken
        lf.C.playerCustomers[3].SceneObject.SetActive(true);
        lf.H.Step(2);
        Assert.Equal(AICustomerState.START, Customer(lf, 3).state);
        // Three stand in the queue and the fourth is still in START, so a request for four gets
        // null and removes nobody.
        Assert.Null(q.TakeCustomers(4));

        lf.C.playerCustomers[4].SceneObject.SetActive(true);
        Assert.True(lf.H.RunUntil(() => table.customers.Count == 4, 20f), "the table never took its group");
        Assert.Single(q.customers);
        var rest = q.customers[0];
        Assert.Same(q.listTransQueue[0], rest.tranTarget); // the new head goes to point 0
        Assert.All(table.customers, c => Assert.Equal(AICustomerState.MOVETOTABLE, c.state));
        // Customers and chairs are paired by position: the first customer taken gets the first
        // chair, and so on.
        Assert.Equal(table.tranChairs, table.customers.Select(c => c.tranTarget).ToList());
        Assert.False(q.takeLock);

        Assert.True(lf.H.RunUntil(() => table.taskWorks != null, 20f), "the group never sat down");
        Assert.All(table.customers, c => Assert.Equal(AICustomerState.EATING, c.state));
        Assert.Equal(new[] { ItemType.COCACOLA }, table.GetNeedItems());
        Assert.True(table.uiLocation.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With two customers the units go round in turn: 1 and 3 to the first, 2 to the second. Each
    /// unit is paid for, so the table ends up with three times the item price.
    /// </summary>
    [Fact]
    public void An_order_of_3_for_2_is_eaten_in_turn_paid_three_times_and_the_bubble_hides_on_the_last_delivery()
    {
        var (lf, q, table) = Restaurant(2, 2);
        using var _ = lf;
        // Null means there is no order at all. After the last delivery the order still exists and
        // the answer is an empty list.
        Assert.Null(table.GetNeedItems());
        lf.Unlock(table);
        lf.C.playerCustomers[0].SceneObject.SetActive(true);
        lf.C.playerCustomers[1].SceneObject.SetActive(true);
        Assert.True(lf.H.RunUntil(() => table.taskWorks != null, 30f), "no order");
        var order = new TaskWork { idItem = ItemType.COCACOLA, quantity = 3 };
        // Replaces the order the table made with a known one for three. The bubble is loaded again
        // because it would otherwise still show the old order.
        table.taskWorks = new List<TaskWork> { order };
        table.uiLocation.LoadItem(table.taskWorks);
        var row = table.uiLocation.uiItems[0];
        Assert.Equal("0/3", row.txtNumber.Text);

        var c0 = table.customers[0];
        var c1 = table.customers[1];
        int price = Content.Items.GetItemPrice(ItemType.COCACOLA);
        // The pool is filled and a step is run before the three colas are borrowed from it.
        ItemController.Instance.InitItemPool(ItemType.COCACOLA, 3);
        lf.H.Step();
        var colas = Enumerable.Range(0, 3).Select(_ => ItemController.Instance.BorrowItem(ItemType.COCACOLA)).ToList();
        table.PushItem(colas[0]);
        table.PushItem(colas[1]);
        Assert.Equal("2/3", row.txtNumber.Text);
        Assert.True(table.uiLocation.IsContentShown);
        lf.H.RunFor(1.0f);
        table.PushItem(colas[2]);
        float handedOver = lf.H.Runtime.Time.Time;
        Assert.Equal(3, order.current);
        Assert.False(table.uiLocation.IsContentShown); // the last delivery hides the bubble at once
        Assert.Empty(table.GetNeedItems());
        Assert.False(table.IsNeedItem(ItemType.COCACOLA));

        Assert.True(lf.H.RunUntil(() => c0.state != AICustomerState.EATING, 10f));
        float left = lf.H.Runtime.Time.Time;
        // The first customer eats the last unit and may not leave until 2.3 s after it was handed
        // over; 0.02 s is allowed for the frame step.
        Assert.True(left - handedOver >= 2.3f - 0.02f, $"left {left - handedOver:0.00} s after the last hand-over");
        Assert.Equal(2, c0.eatCount); // units 1 and 3
        Assert.Equal(1, c1.eatCount); // unit 2
        Assert.Equal(3 * price, table.locationMoney.curMoney);
        Assert.Equal(new List<int> { 3 * price }, table.GetMoneys());
        Assert.False(table.uiLocation.SceneObject.ActiveSelf);
        Assert.Null(table.taskWorks);

        // no tip box: happy customers walk straight out, switch off and come back a second later
        Assert.Equal(AICustomerState.FINISH, c0.state);
        Assert.True(c0.goHappy.ActiveSelf && c0.goHappys[0].ActiveSelf && !c0.goHappys[1].ActiveSelf);
        Assert.True(lf.H.RunUntil(() => !c0.SceneObject.ActiveSelf, 20f));
        // Slightly longer than the one second a customer stays switched off.
        lf.H.RunFor(1.05f);
        Assert.True(c0.SceneObject.ActiveSelf);
        Assert.Equal(AICustomerState.START, c0.state);
        Assert.Equal(0, lf.H.Runtime.ExceptionCount);
    }

    /// <summary>
    /// The head of the queue lies inside a solid block, so the customer cannot reach it. It has to
    /// settle within StuckRange of the point and join the queue, or the line would wait for it
    /// forever.
    /// </summary>
    [Fact]
    public void A_customer_that_cannot_reach_its_queue_point_counts_as_arrived_by_the_stuck_rule()
    {
        SceneObject block = null;
        var (lf, q, table) = Restaurant(2, 1, c =>
        {
            // a solid block over the head of the queue
            block = new SceneObject("Block");
            block.Transform.Position = new Vector3(-4f, 1f, 1f);
            var box = block.AddComponent<BoxCollider>();
            box.IsTrigger = false;
            // Centred on (-4, 1), the block covers z from -0.5 to 2.5 and so buries the first two
            // queue points.
            box.Size = new Vector3(3f, 2f, 3f);
        });
        using var _ = lf;
        // The floor was built before the block existed; without this second build the paths would
        // lead straight through it.
        lf.H.Runtime.Navigation.Build(RectXZ.FromCenter(0f, 0f, 24f, 24f));
        var c0 = Customer(lf, 0);
        c0.SceneObject.SetActive(true);
        Assert.True(lf.H.RunUntil(() => c0.state == AICustomerState.LINEUP && !c0.isMoving, 20f), "the customer hangs");
        Assert.True(c0.stuckArrivals >= 1);
        Assert.True(Vector3.Distance(c0.Transform.Position, q.listTransQueue[0].Position) < PlayerAICustomer.StuckRange);
    }
}

public class LoopSaveTests
{
    private const string HotDog = """
        { "name": "Machine_HotDog", "type": "MACHINE", "pos": [0, 6], "size": [5, 4], "product": "HOT_DOG", "materials": ["XUC_XICH"], "timeMaking": 50, "model": { "size": [2, 1.5, 1.4] } }
        """;
    private const string Table = """{ "name": "Table_Small_1", "type": "TABLE", "pos": [4, 0], "chairs": 2, "model": { "size": [1.4, 0.8, 1.1] } }""";
    private const string TipBox = """{ "name": "Decor_TipBox", "type": "DECOR", "pos": [-4, 0], "tip": 2, "tipBox": true }""";
    private const string Plant = """{ "name": "Decor_Plant", "type": "DECOR", "pos": [-4, 4], "tip": 1 }""";

    /// <summary>
    /// Used for both openings, so a location keeps its index and the saved entries meet the same
    /// spots. The plant at 90 is the site left unfinished.
    /// </summary>
    private static GamePlayController Open(LoopFixture lf) =>
        lf.Open(0,
            (LoopFixture.Build<LocationMachine>(HotDog), MapFixture.Entry(10, ItemType.HOT_DOG)),
            (LoopFixture.Build<LocationTable>(Table), MapFixture.Entry(10)),
            (LoopFixture.Build<LocationDecor>(TipBox), MapFixture.Entry(10)),
            (LoopFixture.Build<LocationDecor>(Plant), MapFixture.Entry(90)));

    /// <summary>
    /// Puts a distinct value into each kind of state, so a mix-up between spots would show: 3
    /// products, 17 coins on the table, 2 in the tip box and 55 still owed.
    /// </summary>
    [Fact]
    public void The_map_save_keeps_machines_piles_the_tip_box_and_a_part_paid_site()
    {
        using var lf = new LoopFixture();
        var c = Open(lf);
        for (int i = 0; i < 3; i++) c.UnlockLocation(c._builds[i]);
        var machine = (LocationMachine)c._locations[0];
        var table = (LocationTable)c._locations[1];
        // Three finished hot dogs and four portions of material. One portion goes into the making,
        // which leaves 3 for the save.
        machine.LoadFromSave(3, new List<int> { 4 });
        lf.H.Step(2); // one material goes into the first hot dog
        table.locationMoney.PaymentMoney(17, Vector3.Zero);
        // Only the opened tip box counts, with its tip of 2; the plant would add 1 but is still a
        // site.
        c.TipDone(Vector3.Zero);
        c._builds[3].SceneObject.SetActive(true);
        // The amount still owed, not the amount paid: 35 of the 90 are gone.
        c._builds[3].SetMoney(55);
        c.SaveGame();

        lf.F.NewScene();
        var c2 = Open(lf);
        // Restoring takes a moment after the map opens, so the checks wait for it.
        lf.H.RunFor(0.1f);
        var machine2 = (LocationMachine)c2._locations[0];
        var table2 = (LocationTable)c2._locations[1];
        var box2 = (LocationDecor)c2._locations[2];
        Assert.True(machine2.SceneObject.ActiveSelf && table2.SceneObject.ActiveSelf && box2.SceneObject.ActiveSelf);
        Assert.Equal(3, machine2.GetProductCount());
        Assert.Equal(3, machine2.MaxProductCanMake()); // 3 restored, one of them already in the making
        Assert.Equal(new List<int> { 17 }, table2.GetMoneys());
        // The pile is rebuilt as well as the sum, with one note for each of the 17.
        Assert.Equal(17, table2.locationMoney.itemMoneys.Count);
        Assert.Same(box2, c2.locationTipBox);
        Assert.Equal(2, box2.GetMoney());
        Assert.Equal(2, c2.tipMoney);
        Assert.True(c2._builds[3].SceneObject.ActiveSelf);
        Assert.Equal(55, c2._builds[3].money);
    }
}
