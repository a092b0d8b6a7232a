/*
 * Follows the VIP table through its whole cycle: it calls a group of guests, seats them, takes
 * deliveries against a countdown, pays or not, and waits before the next call. Diner builds a
 * small map with the queue unlocked and the table still locked, and UnlockAndSeat starts the first
 * visit. The tests then set timeEatCurrent or timeWait directly to jump close to the moment they
 * check. Others save and reopen the map, or watch the VIP screen and the HUD button. Database,
 * configuration and event bus are static, so tests that change them put them back.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class VipTableTests
{
    private const string Queue = """
        { "name": "LineUp", "type": "LINEUP", "pos": [-4, -2], "size": [1.6, 6], "queue": [[-4, 1], [-4, 0], [-4, -1], [-4, -2]] }
        """;
    private const string TableVip = """
        { "name": "TableVip_1", "type": "TABLEVIP", "pos": [3, 3], "size": [5, 4], "chairs": 2, "model": { "size": [2, 0.8, 1.2] } }
        """;

    private static readonly Vector3 Spawn = new(0f, 0f, -8f);

    /// <summary>A walkable floor, a spawn point, a queue, one VIP table of 2 chairs and <paramref name="guests"/> VIP guests; cola is on the menu.</summary>
    private static (LoopFixture lf, LocationLineUp q, LocationTableVip table) Diner(int guests)
    {
        // The fixture is handed to the caller, who has to dispose it. The tests do so with a using
        // on a second variable.
        var lf = new LoopFixture();
        var q = LoopFixture.Build<LocationLineUp>(Queue);
        var table = LoopFixture.Build<LocationTableVip>(TableVip);
        lf.Open(0, c =>
        {
            // Queue, spawn point, guests, menu and walkable floor are set up in this callback.
            // Without a product on the menu an order has nothing to ask for, and without the floor
            // the guests have no way to walk.
            c._lineUp = q;
            c.transCustomers[0].Position = Spawn;
            for (int i = 0; i < guests; i++) c.playerCustomerVips.Add(MapSceneBuilder.BuildCustomerVip(i, null, Spawn));
            c.AddProductItemStack(ItemType.COCACOLA);
            lf.H.Runtime.Navigation.Build(RectXZ.FromCenter(0f, 0f, 24f, 24f));
        }, (q, MapFixture.Entry(0)), (table, MapFixture.Entry(0)));
        // Only the queue is unlocked. The table stays locked, so each test decides when the first
        // group is called.
        lf.Unlock(q);
        return (lf, q, table);
    }

    private static void UnlockAndSeat(LoopFixture lf, LocationTableVip table)
    {
        // Index 1 is the table, because the queue is passed first when the map is opened.
        lf.C.UnlockLocation(lf.C._builds[1]);
        // The eating routine starts once the guests are seated, so its running is the sign that
        // the visit has begun. The limit of 30 s covers their walk from the spawn point.
        Assert.True(lf.H.RunUntil(() => table.ieWaitTaskEating.IsRunning, 30f), "the VIP guests never sat down");
    }

    private static List<ItemBase> Colas(LoopFixture lf, int n)
    {
        ItemController.Instance.InitItemPool(ItemType.COCACOLA, n);
        lf.H.Step();
        // The list is made at once. Left as a lazy query, each pass over it would borrow new
        // items.
        return Enumerable.Range(0, n).Select(_ => ItemController.Instance.BorrowItem(ItemType.COCACOLA)).ToList();
    }

    /// <summary>
    /// Counts only for the guests who are at the table now, so it has to be read before they leave.
    /// </summary>
    private static int Eaten(LocationTableVip table) => table.customers.Sum(c => c.eatCount);

    [Fact]
    public void Right_after_the_unlock_a_gold_group_skips_the_queue_orders_big_and_a_delivery_with_10_s_left_pays_the_whole_value_once()
    {
        var (lf, q, table) = Diner(2);
        using var _ = lf;
        var started = new List<object>();
        var ended = new List<object>();
        // The bus is static and the listeners are registered under this test object. The finally
        // block removes them, or they would hear the events of later tests.
        EventBus.RegisterListener(this, DispatchCode.TABLEVIP, e => started.Add(e.payload));
        EventBus.RegisterListener(this, DispatchCode.TABLEVIP_COMPLETE, e => ended.Add(e.payload));
        try
        {
            UnlockAndSeat(lf, table);
            // VIP guests come from their own list and go straight to the table, so the ordinary
            // queue stays empty.
            Assert.Empty(q.customers);
            var guests = table.customers.ToList();
            Assert.Equal(lf.C.playerCustomerVips.Cast<PlayerAICustomer>(), guests);
            Assert.All(guests, g => Assert.Equal(AICustomerState.EATING, g.state));
            Assert.Equal(new object[] { table }, started);

            // 2 chairs × [4, 6) units of the one kind on the menu, valued at its price
            var task = Assert.Single(table.taskWorks);
            Assert.Contains(task.quantity, new[] { 8, 10 });
            int price = Content.Items.GetItemPrice(ItemType.COCACOLA);
            Assert.Equal(price * task.quantity, table.money);
            Assert.Equal(GameConfig.TIME_TABLEVIP_EAT, table.timeEatCurrent);
            Assert.True(table.goStatus[1].ActiveSelf && !table.goStatus[0].ActiveSelf);
            Assert.Equal("05m 00s", table.txtTime.Text);

            // Shortens the countdown from 5 minutes to 10 s, enough to deliver everything in time.
            table.timeEatCurrent = 10f;
            foreach (var cola in Colas(lf, task.quantity)) table.PushItem(cola);
            // An empty list means that the order is open but needs nothing more. Null, as in the
            // test of the time running out, means that no deliveries are taken.
            Assert.Empty(table.GetNeedItems());
            Assert.True(lf.H.RunUntil(() => Eaten(table) == task.quantity, 15f));
            float lastEaten = lf.H.Runtime.Time.Time;
            Assert.True(table.goHappy.ActiveSelf || lf.H.RunUntil(() => table.goHappy.ActiveSelf, 0.1f));
            Assert.True(lf.H.RunUntil(() => guests[0].state == AICustomerState.FINISH, 5f));
            // The guests stay for the happy delay after the last bite. The small margins allow for
            // the length of a frame.
            Assert.InRange(lf.H.Runtime.Time.Time - lastEaten, LocationTableVip.HappyDelay - 0.02f, LocationTableVip.HappyDelay + 0.05f);

            lf.H.Step();
            Assert.Equal((int)(price * task.quantity), table.locationMoney.curMoney);
            // The amount and the count are both checked, as a second payment or a payment in parts
            // would each break one of them.
            Assert.Equal(1, table.paidCount);
            Assert.Equal(new object[] { table }, ended);
            Assert.Null(table.taskWorks);
            // -1 says that no meal is on, while 0 says that the time of a meal has run out.
            Assert.Equal(-1f, table.timeEatCurrent);
            Assert.True(table.IsWaiting);
            Assert.True(table.goStatus[0].ActiveSelf);
            Assert.True(guests[0].goHappys[0].ActiveSelf);

            // they walk out, switch off and stay off until the table calls again
            Assert.True(lf.H.RunUntil(() => guests.All(g => !g.SceneObject.ActiveSelf), 20f));
            // The extra seconds would show a group that was called back too early or an order that
            // was paid again.
            lf.H.RunFor(2f);
            Assert.All(guests, g => Assert.False(g.SceneObject.ActiveSelf));
            Assert.Equal(1, table.paidCount);
            Assert.Equal(0, lf.H.Runtime.ExceptionCount);
        }
        finally { EventBus.RemoveListeners(this); }
    }

    [Fact]
    public void When_the_time_runs_out_unfinished_no_more_deliveries_are_taken_what_lies_is_eaten_and_they_leave_unhappy_without_paying()
    {
        var (lf, _, table) = Diner(2);
        using var __ = lf;
        UnlockAndSeat(lf, table);
        var guests = table.customers.ToList();
        // An order for two chairs is at least 8, so 3 leave it unfinished.
        foreach (var cola in Colas(lf, 3)) table.PushItem(cola);
        table.timeEatCurrent = 1f;
        // The clock falls by whole seconds, so just over one second takes it from 1 to exactly 0.
        lf.H.RunFor(1.05f);
        Assert.Equal(0f, table.timeEatCurrent);
        Assert.Null(table.GetNeedItems());
        // the order is still open while the last products are eaten: a save keeps it
        var save = table.GetTaskSave(0);
        Assert.Equal((0, 3), (save.time, save.tasks[0].current));
        Assert.True(lf.H.RunUntil(() => Eaten(table) == 3, 5f), "the products on the table were not eaten");
        float lastEaten = lf.H.Runtime.Time.Time;
        Assert.True(lf.H.RunUntil(() => guests[0].state == AICustomerState.FINISH, 5f));
        // An unhappy group has a delay of its own, counted like the happy one from the last
        // product eaten.
        Assert.InRange(lf.H.Runtime.Time.Time - lastEaten, LocationTableVip.UnhappyDelay - 0.02f, LocationTableVip.UnhappyDelay + 0.05f);
        lf.H.Step();
        // Index 1 is the unhappy face and index 0 the happy one.
        Assert.True(guests[0].goHappys[1].ActiveSelf);
        Assert.False(table.goHappy.ActiveSelf);
        Assert.Equal(0, table.locationMoney.curMoney);
        Assert.Equal(0, table.paidCount);
        Assert.True(table.IsWaiting);
        // A failed visit is followed by the full wait, with no shorter or longer one as a penalty.
        Assert.Equal(GameConfig.TIME_TABLEVIP_WAIT, table.timeWait);
    }

    [Fact]
    public void A_second_visit_from_the_wait_through_the_meal_to_the_next_wait_allocates_nothing()
    {
        var (lf, _, table) = Diner(2);
        using var __ = lf;
        // Both conditions are made once, before the measuring. A lambda built inside Visit on each
        // call would allocate and spoil the result.
        Func<bool> seated = () => table.ieWaitTaskEating.IsRunning, waiting = () => table.IsWaiting;
        void Visit()
        {
            Assert.True(lf.H.RunUntil(seated, 30f), "the VIP guests never sat down");
            // Leaves 1 s of the meal with nothing delivered, so the visit ends quickly and without
            // paying.
            table.timeEatCurrent = 1f;
            Assert.True(lf.H.RunUntil(waiting, 10f), "the visit did not end");
            // Cuts the wait for the next group to 1 s. Each visit must leave the table like this,
            // as the next one starts by waiting for that group.
            table.timeWait = 1f;
        }
        UnlockAndSeat(lf, table);
        table.timeEatCurrent = 1f;
        Assert.True(lf.H.RunUntil(() => table.IsWaiting, 10f), "the first visit did not end");
        table.timeWait = 1f;
        Visit(); // the guests' and the bubble's first showing

        // the visit's info lines would be made as strings for the harness's string sink (the
        // game's log file reads them where they are built): no sink listens while measured
        lf.H.Runtime.Log.MinimumLevel = (LogLevel)(LogLevel.Error + 1);
        // The counter is for this thread alone, so work on other threads does not disturb it, and
        // the frames must run on this thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Visit();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, table.paidCount);
    }

    [Fact]
    public void With_fewer_free_guests_than_chairs_nobody_is_called_until_enough_are_free()
    {
        var (lf, _, table) = Diner(1);
        using var __ = lf;
        lf.C.UnlockLocation(lf.C._builds[1]);
        // Leaves time for several tries to call, none of which may take the single guest for a
        // table of two chairs.
        lf.H.RunFor(5f);
        Assert.Empty(table.customers);
        Assert.False(lf.C.playerCustomerVips[0].SceneObject.ActiveSelf);
        // The request is all or nothing: asking for 2 with 1 free returns false and does not hand
        // over the one.
        Assert.False(lf.C.TakeCustomerVips(2, new List<PlayerAICustomer>()));

        lf.C.playerCustomerVips.Add(MapSceneBuilder.BuildCustomerVip(1, null, Spawn));
        // The table tries again by itself. Nobody tells it about the new guest, so the group comes
        // within one retry time.
        Assert.True(lf.H.RunUntil(() => table.customers.Count == 2, LocationTableVip.CallRetry + 0.1f), "the retry did not call the group");
        Assert.True(lf.H.RunUntil(() => table.ieWaitTaskEating.IsRunning, 30f));
    }

    [Fact]
    public void A_map_saved_with_170_s_left_and_2_of_5_delivered_reloads_the_order_and_a_new_group_sits_before_the_clock_goes_on()
    {
        var (lf, _, table) = Diner(2);
        using var __ = lf;
        UnlockAndSeat(lf, table);
        int price = Content.Items.GetItemPrice(ItemType.COCACOLA);
        // Replaces the random order with one of 5, so the saved numbers are known. The value and
        // the bubble do not follow from the list by themselves and are set to match.
        table.taskWorks = new List<TaskWork> { new() { idItem = ItemType.COCACOLA, quantity = 5 } };
        table.money = 5 * price;
        table.uiLocation.LoadItem(table.taskWorks);
        foreach (var cola in Colas(lf, 2)) table.PushItem(cola);
        table.timeEatCurrent = 170f;
        lf.C.SaveGame();
        var entry = Assert.Single(MapSaveFile.Load("Map01").tableVips);
        // The save keeps the value of the whole order, 5 × the price, and not what is left to
        // deliver. The 2 delivered are stored in the task.
        Assert.Equal((170, 5 * price, 2), (entry.time, entry.money, entry.tasks[0].current));

        lf.F.NewScene();
        var (lf2, _, table2) = Reopen(lf);
        // Guests are not saved. The restored order calls a new group, whose seats the clock waits
        // for.
        Assert.True(lf2.H.RunUntil(() => table2.customers.Count == 2, 5f), "no group was called for the saved order");
        Assert.False(table2.ieWaitTaskEating.IsRunning);
        Assert.Equal(170f, table2.timeEatCurrent);
        Assert.True(lf2.H.RunUntil(() => table2.ieWaitTaskEating.IsRunning, 30f), "the new group never sat down");
        Assert.All(table2.customers, g => Assert.Equal(AICustomerState.EATING, g.state));
        // The walk to the table took some seconds, yet the clock still shows 170. Time spent
        // before sitting down must not be lost to the player.
        Assert.Equal(170f, table2.timeEatCurrent);
        Assert.Equal((5, 2), (table2.taskWorks[0].quantity, table2.taskWorks[0].current));
        Assert.Equal(5 * price, table2.money);
        Assert.Equal("2/5", table2.uiLocation.uiItems[0].txtNumber.Text);
        Assert.Equal(new[] { ItemType.COCACOLA }, table2.GetNeedItems());
        // Once they sit, the clock runs again, and one whole second takes 170 to 169.
        lf2.H.RunFor(1.02f);
        Assert.Equal(169f, table2.timeEatCurrent);
    }

    /// <summary>The same diner in a fresh scene over the same data folder (the controller restores from its save).</summary>
    private static (LoopFixture lf, LocationLineUp q, LocationTableVip table) Reopen(LoopFixture lf)
    {
        // The locations are built anew because the old ones belong to the scene that was left. The
        // table is not unlocked here, since that must come from the save.
        var q = LoopFixture.Build<LocationLineUp>(Queue);
        var table = LoopFixture.Build<LocationTableVip>(TableVip);
        lf.Open(0, c =>
        {
            c._lineUp = q;
            c.transCustomers[0].Position = Spawn;
            for (int i = 0; i < 2; i++) c.playerCustomerVips.Add(MapSceneBuilder.BuildCustomerVip(i, null, Spawn));
            c.AddProductItemStack(ItemType.COCACOLA);
            lf.H.Runtime.Navigation.Build(RectXZ.FromCenter(0f, 0f, 24f, 24f));
        }, (q, MapFixture.Entry(0)), (table, MapFixture.Entry(0)));
        // The same fixture is returned, so the caller's first using disposes it and the result
        // needs none.
        return (lf, q, table);
    }

    [Fact]
    public void The_save_keeps_the_wait_seconds_and_never_stores_a_spent_wait()
    {
        var (lf, _, table) = Diner(2);
        using var __ = lf;
        lf.C.UnlockLocation(lf.C._builds[1]);
        // calling and seating: no wait runs, so a reload must not call at once
        lf.H.Step(3);
        Assert.False(table.IsWaiting);
        // With no order and no wait running, the save holds the full wait. A 0 here would make the
        // table call a group as soon as the map loads.
        Assert.Equal((int)GameConfig.TIME_TABLEVIP_WAIT, table.GetTaskSave(0).time);
        Assert.True(lf.H.RunUntil(() => table.ieWaitTaskEating.IsRunning, 30f));
        table.timeEatCurrent = 0.5f;
        Assert.True(lf.H.RunUntil(() => table.IsWaiting, 10f));
        // The wait also falls by whole seconds: 36.6 s take off 36, which leaves 264 of 300.
        lf.H.RunFor(36.6f);
        Assert.Equal(GameConfig.TIME_TABLEVIP_WAIT - 36f, table.timeWait);
        var save = table.GetTaskSave(0);
        // Without an order the tasks are null and the money is 0, and the same time field then
        // holds the wait and not the meal.
        Assert.Equal((null, 0, 264), (save.tasks, save.money, save.time));
        lf.C.SaveGame();

        lf.F.NewScene();
        var (lf2, _, table2) = Reopen(lf);
        lf2.H.RunFor(0.1f);
        Assert.True(table2.IsWaiting);
        Assert.Equal(264f, table2.timeWait);
        // 264 s are 4 × 60 + 24.
        Assert.Equal("04m 24s", table2.txtTime.Text);
    }

    [Theory]
    [InlineData(10, 10, 0, true)]   // served in time, still eating when the clock hit 0: the payout is kept
    [InlineData(10, 10, 35, true)]  // served with time left: paid at once once seated
    [InlineData(10, 4, 0, false)]   // ran out unfinished: dropped, no guests called, the wait starts
    public void A_restored_order_is_paid_when_it_was_served_and_dropped_when_its_time_had_run_out(int quantity, int delivered, int time, bool paid)
    {
        var (lf, _, table) = Diner(2);
        using var __ = lf;
        lf.Unlock(table);
        lf.H.Step(2);
        // The value of 60 is fixed and has nothing to do with the price, so a payout of 60 can
        // only come from the save.
        var save = new TableVipSave
        {
            index = 0, time = time, money = 60,
            tasks = new List<TaskWork> { new() { idItem = ItemType.COCACOLA, quantity = quantity, current = delivered } },
        };
        table.TaskStartFromSave(save);
        // Long enough for the guests to walk in, eat and be paid for, and for the table to be
        // waiting again.
        lf.H.RunFor(40f);
        Assert.Equal(paid ? 60 : 0, table.locationMoney.curMoney);
        Assert.Equal(paid ? 1 : 0, table.paidCount);
        Assert.True(table.IsWaiting);
        Assert.Equal(paid, ((PlayerAICustomer)lf.C.playerCustomerVips[0]).isVip); // the guests came and went only for a kept order
    }

    [Theory]
    [InlineData(300f, "05m 00s")]
    [InlineData(61.7f, "01m 01s")]
    [InlineData(0f, "00m 00s")]
    [InlineData(-3f, "00m 00s")]
    public void The_countdown_shows_whole_minutes_and_seconds(float seconds, string text)
    {
        // The text depends only on the number passed in, so a table without a scene will do. 61.7
        // is cut to 61 s, which is 1 minute and 1 second, and a negative time shows as zero.
        var table = new LocationTableVip();
        Assert.Equal(text, table.TimeText(seconds));
    }

    /// <summary>
    /// The rows of the screen follow the order of this list, so the tests find them by index.
    /// </summary>
    private static List<TaskWork> Order(params (ItemType kind, int quantity, int current)[] tasks) =>
        tasks.Select(t => new TaskWork { idItem = t.kind, quantity = t.quantity, current = t.current }).ToList();

    [Fact]
    public void The_VIP_screen_reuses_its_rows_shows_fill_and_count_the_time_left_and_closes_when_the_visit_ends()
    {
        var (lf, _, table) = Diner(2);
        using var __ = lf;
        UnlockAndSeat(lf, table);
        var layers = NivraSdk.UI.NivraLayerController.Instance;
        // Five kinds at different stages: partly delivered, untouched and complete. The kinds
        // beyond cola are set by hand, as only cola is on the menu.
        table.taskWorks = Order((ItemType.COCACOLA, 5, 2), (ItemType.HOT_DOG, 4, 0), (ItemType.BANH_HAMBURGER, 3, 3), (ItemType.PIZZA, 2, 1), (ItemType.SALAD, 6, 0));
        table.money = 123.9f;
        table.timeEatCurrent = 200f;
        var screen = Assert.IsType<LTableVip>(layers.ShowLayer("LTableVip"));
        screen.Init(table);
        Assert.Equal(5, screen.uiItems.Count(r => r.SceneObject.ActiveSelf));
        var first = screen.uiItems[0];
        Assert.Equal("2/5", first.txtProgress.Text);
        // 2 of 5 delivered fills 0.4 of the bar, compared to three decimals because the value is a
        // float.
        Assert.Equal(0.4f, first.imgProgress.FillAmount, 3);
        Assert.Equal("icon_" + ItemType.HOT_DOG, screen.uiItems[1].imgIcon.Sprite);
        Assert.Equal("123", screen.txtMoney.Text); // a note pile pays the order's value, cut to a whole number
        // 200 s are 3 × 60 + 20.
        Assert.Equal("03m 20s", screen.nivraCarOrderCountdown.txtCountDown.Text);

        // a delivery while the screen is up shows within a second
        table.PushItem(Colas(lf, 1)[0]);
        lf.H.RunFor(1.05f);
        Assert.Equal("3/5", first.txtProgress.Text);

        screen.BtCloseClickListener();
        // Closing takes a moment, and the layer is gone only after that.
        lf.H.RunFor(1f);
        Assert.False(layers.IsLayerExisted("LTableVip"));
        Assert.All(screen.uiItems, r => Assert.False(r.SceneObject.ActiveSelf));

        // Three rows follow five, so leftovers of the longer order would show as a fourth or fifth
        // row.
        table.taskWorks = Order((ItemType.COCACOLA, 5, 0), (ItemType.HOT_DOG, 4, 4), (ItemType.BANH_HAMBURGER, 1, 0));
        var again = Assert.IsType<LTableVip>(layers.ShowLayer("LTableVip"));
        again.Init(table);
        // The screen still holds five rows, with the last two switched off and not removed.
        Assert.Equal(5, again.uiItems.Count);
        Assert.Equal(new[] { true, true, true, false, false }, again.uiItems.Select(r => r.SceneObject.ActiveSelf));
        // The first row stood at 3/5 before, so both its text and its fill have to be set again.
        Assert.Equal(("0/5", 0f), (again.uiItems[0].txtProgress.Text, again.uiItems[0].imgProgress.FillAmount));

        // Nobody closes the screen here. The end of the visit must do it.
        table.timeEatCurrent = 0.5f;
        Assert.True(lf.H.RunUntil(() => !layers.IsLayerExisted("LTableVip"), 10f), "the screen stayed up after the visit ended");
    }

    [Fact]
    public void On_a_suitcase_pile_the_screen_shows_the_payout_the_case_will_pay_cut_not_rounded()
    {
        var (lf, _, table) = Diner(2);
        using var __ = lf;
        // The bonus and the list of stores are static and would carry over into other tests, so
        // they are kept here and put back in the finally block.
        float bonus = GameConfig.PROGRESS_VIP_BONUS;
        var marts = DatabaseController._user.marts;
        try
        {
            DatabaseController._user.marts = new List<UserMartData> { new() { progress = 0 } }; // the minimum store reward, 30
            GameConfig.PROGRESS_VIP_BONUS = 0.29f;
            table.locationMoney.isSuitcase = true;
            table.money = 12.6f; // the case holds 12
            // The value is cut before it is multiplied: 12.6 taken whole would give 134. The sum
            // is cut again, where rounding would give 129.
            Assert.Equal(128, table.GetPayout()); // 10 × 12 + 30 × 0.29 = 128.7
            Assert.Equal(128, LocationTableVip.SuitcasePayout(12));
        }
        finally
        {
            GameConfig.PROGRESS_VIP_BONUS = bonus;
            DatabaseController._user.marts = marts;
        }
    }

    [Fact]
    public void With_two_VIP_tables_the_hud_button_follows_the_table_that_is_eating()
    {
        var lf = new LoopFixture();
        using var __ = lf;
        var a = LoopFixture.Build<LocationTableVip>(TableVip);
        // The second table is the same text with another place and name, so the two differ in
        // nothing that matters here.
        var b = LoopFixture.Build<LocationTableVip>(TableVip.Replace("[3, 3]", "[-4, 4]").Replace("TableVip_1", "TableVip_2"));
        lf.Open(0, c =>
        {
            c.transCustomers[0].Position = Spawn;
            // Four guests are enough for both tables of two chairs to be full at once.
            for (int i = 0; i < 4; i++) c.playerCustomerVips.Add(MapSceneBuilder.BuildCustomerVip(i, null, Spawn));
            c.AddProductItemStack(ItemType.COCACOLA);
            lf.H.Runtime.Navigation.Build(RectXZ.FromCenter(0f, 0f, 24f, 24f));
        }, (a, MapFixture.Entry(0)), (b, MapFixture.Entry(0)));
        var hud = lf.C.uiGamePlay;
        // There is no queue on this map, so the tables are at index 0 and 1.
        lf.C.UnlockLocation(lf.C._builds[0]);
        Assert.True(lf.H.RunUntil(() => a.ieWaitTaskEating.IsRunning, 30f));
        Assert.Same(a, hud.curVip);
        lf.C.UnlockLocation(lf.C._builds[1]);
        Assert.True(lf.H.RunUntil(() => b.ieWaitTaskEating.IsRunning, 30f));
        Assert.Same(b, hud.curVip); // the table whose guests just sat, not the first in the list

        a.timeEatCurrent = 0.5f; // the other table's visit ends: the button stays on b
        Assert.True(lf.H.RunUntil(() => a.IsWaiting, 10f));
        // An ending visit may change the button only when it belongs to the table shown.
        Assert.Same(b, hud.curVip);
        Assert.True(hud.goBtTableVip.ActiveSelf);

        a.timeWait = 0f; // a calls again and its guests sit while b still eats
        Assert.True(lf.H.RunUntil(() => a.ieWaitTaskEating.IsRunning, 40f));
        // The newest seated group takes the button, even from a table that is still eating.
        Assert.Same(a, hud.curVip);
        a.timeEatCurrent = 0.5f; // the shown table ends while b still eats: the button moves to b
        Assert.True(lf.H.RunUntil(() => a.IsWaiting, 10f));
        // When the shown table ends, the button looks for another that is still eating and hides
        // only when there is none.
        Assert.Same(b, hud.curVip);
        Assert.True(hud.goBtTableVip.ActiveSelf);
        b.timeEatCurrent = 0.5f;
        Assert.True(lf.H.RunUntil(() => b.IsWaiting, 10f));
        Assert.Null(hud.curVip);
        Assert.False(hud.goBtTableVip.ActiveSelf);
    }
}
