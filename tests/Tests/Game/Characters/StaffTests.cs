/*
 * Hires waiters, porters, chefs and collectors on the fixture's small map and steps the game to
 * see what they choose, carry and deliver. Each test builds its own StaffFixture, hires through
 * the real unlock, sets up a situation such as an order or a full tray, then waits with RunUntil
 * until the worker reaches the expected state. The waits run in the order in which a worker passes
 * through its states, so each must catch its state before the next is awaited. A RunUntil that
 * times out answers false, and the assertion around it fails at that step.
 */
using System.Numerics;
using NivraSdk.Notify;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Characters;

public class WaiterTests
{
    /// <summary>
    /// Callers place their orders only after this returns, so the first job they see is the one
    /// they set up and the walk from the hiring place is already over.
    /// </summary>
    private static PlayerAIWaiter RestingWaiter(StaffFixture f)
    {
        var waiter = f.Hire<PlayerAIWaiter>("Staff_Waiter");
        Assert.True(f.H.RunUntil(() => !waiter.isMoving, 10f), "the waiter never reached its resting point");
        Assert.Equal(AIWaiterState.IDLE, waiter.state);
        return waiter;
    }

    /// <summary>
    /// Worked through: 3 + 2 = 5 colas are wanted, the stack holds 4, so 1 stays to be fetched.
    /// Table_A takes 3 of the 4, Table_B gets the last one, and its second cola needs another trip.
    /// </summary>
    [Fact]
    public void Two_tables_wanting_3_and_2_with_a_stack_of_4_fetch_4_give_3_and_carry_1_on()
    {
        using var f = new StaffFixture();
        var waiter = RestingWaiter(f);
        var cola = f.Location<LocationMachine>("Machine_Cola");
        // A full tray of 8 covers the 5 colas ordered, so the waiter's load is limited by its
        // stack and not by the speed of the machine.
        Assert.True(f.H.RunUntil(() => cola.product.CountItem() == 8, 5f));
        var a = f.Location<LocationTable>("Table_A");
        var b = f.Location<LocationTable>("Table_B");
        StaffFixture.Order(a, (ItemType.COCACOLA, 3));
        StaffFixture.Order(b, (ItemType.COCACOLA, 2));

        // An idle waiter looks for work every 2 s, so 3 s holds at least one look.
        Assert.True(f.H.RunUntil(() => waiter.state == AIWaiterState.MACHINE, 3f));
        Assert.Same(a, waiter.tableCurrent);
        Assert.Equal(5, waiter.taskCurrent.quantity); // the job counts both tables

        Assert.True(f.H.RunUntil(() => waiter.state == AIWaiterState.TABLE, 10f));
        Assert.Equal(4, waiter.CountItem());
        // Taking products lowers the job's quantity: 5 wanted less 4 in hand leaves 1 still to
        // fetch.
        Assert.Equal(1, waiter.taskCurrent.quantity);

        Assert.True(f.H.RunUntil(() => waiter.tableCurrent == b, 10f), "the waiter never moved on to the second table");
        // The change of table is the moment to check the split: 3 of the 4 are on the first table
        // and 1 is left in hand.
        Assert.Equal(3, a.taskWorks[0].current);
        Assert.Equal(1, waiter.CountItem());
        // One cola in hand covers half of this order, so the limit of 20 s allows for a walk back
        // to the machine and a second delivery.
        Assert.True(f.H.RunUntil(() => b.taskWorks[0].current == 2, 20f), "the second table was never served in full");
        Assert.True(f.H.RunUntil(() => waiter.state == AIWaiterState.IDLE && waiter.IsEmpty(), 10f));
        Assert.Equal(0, f.H.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Each row gives the reason, the products ordered at Table_A and at Table_B, then the expected
    /// table, product and quantity. A null table means that no job may be taken. No row orders cola
    /// at both tables, so the expected quantity is the 2 units of a single order line.
    /// </summary>
    public static TheoryData<string, ItemType[], ItemType[], string, ItemType, int> Skipping() => new()
    {
        // the first task has no machine: the next task of the same table
        { "same table", new[] { ItemType.SALAD, ItemType.COCACOLA }, new ItemType[0], "Table_A", ItemType.COCACOLA, 2 },
        // nothing of the first table can be made: the first suitable task of a later table
        { "later table", new[] { ItemType.SALAD }, new[] { ItemType.SALAD, ItemType.COCACOLA }, "Table_B", ItemType.COCACOLA, 2 },
        // nothing at all: it stays at rest
        { "none", new[] { ItemType.SALAD }, new[] { ItemType.PIZZA }, null, ItemType.NONE, 0 },
    };

    [Theory]
    [MemberData(nameof(Skipping))]
    public void A_product_without_a_machine_is_skipped(string why, ItemType[] atA, ItemType[] atB, string table, ItemType job, int units)
    {
        using var f = new StaffFixture();
        var waiter = RestingWaiter(f);
        var a = f.Location<LocationTable>("Table_A");
        var b = f.Location<LocationTable>("Table_B");
        StaffFixture.Order(a, atA.Select(k => (k, 2)).ToArray());
        // With no lines, Table_B gets no order at all, instead of an order with an empty list.
        if (atB.Length > 0) StaffFixture.Order(b, atB.Select(k => (k, 2)).ToArray());
        // Asking directly makes the choice at once, so the result can be read without stepping
        // through the 2 s between two looks for work.
        waiter.NextTask();
        if (table == null)
        {
            Assert.False(waiter.hasTask, why);
            Assert.Equal(AIWaiterState.IDLE, waiter.state);
            return;
        }
        Assert.Equal(table, waiter.tableCurrent?.Name);
        Assert.Equal(job, waiter.taskCurrent.idItem);
        Assert.Equal(units, waiter.taskCurrent.quantity);
        Assert.Same(f.Location<LocationMachine>("Machine_Cola"), waiter.machineCurrent);
        Assert.Equal(AIWaiterState.MACHINE, waiter.state);
    }

    /// <summary>
    /// The waiter must yield to a player at the machine and must still keep its job, so that it
    /// takes its 2 colas as soon as the player has gone.
    /// </summary>
    [Fact]
    public void The_player_at_the_machine_with_room_in_its_stack_takes_first()
    {
        using var f = new StaffFixture();
        var waiter = RestingWaiter(f);
        var cola = f.Location<LocationMachine>("Machine_Cola");
        Assert.True(f.H.RunUntil(() => cola.product.CountItem() == 8, 5f));
        cola.goPlayer = f.Player.SceneObject; // the player stands at the machine, its stack empty
        StaffFixture.Order(f.Location<LocationTable>("Table_A"), (ItemType.COCACOLA, 2));
        // Waiting until it has stopped at the machine matters: otherwise its empty hands could
        // simply mean that it was still walking.
        Assert.True(f.H.RunUntil(() => waiter.state == AIWaiterState.MACHINE && !waiter.isMoving, 10f));
        // With 8 colas ready, 2 s are ample for taking 2, so only the player's presence can
        // explain an empty stack.
        f.H.RunFor(2f);
        Assert.True(waiter.IsEmpty(), "the waiter took a product while the player stood there");
        cola.goPlayer = null;
        Assert.True(f.H.RunUntil(() => waiter.CountItem() == 2, 2f), "the waiter never took its products once the player left");
    }

    [Fact]
    public void An_idle_waiter_faces_as_its_resting_point_does_and_looks_for_work_every_2_s()
    {
        using var f = new StaffFixture();
        var waiter = RestingWaiter(f);
        // The turn to the resting direction goes on after the walk ends, so it gets half a second.
        f.H.RunFor(0.5f);
        // The dot product of two unit quaternions is 1 or -1 when they describe the same rotation,
        // hence the absolute value. A bound of 0.999 allows about 5 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(waiter.Transform.Rotation, waiter.transIdle.Rotation)) > 0.999f, "it does not face as its resting point");

        // right after a look for work the next one is 2 s away
        Assert.True(f.H.RunUntil(() => waiter.timeCount > GameConfig.TIME_AIDELAY_CHECKTASK - 0.05f, 3f));
        StaffFixture.Order(f.Location<LocationTable>("Table_A"), (ItemType.COCACOLA, 1));
        // timeCount counts down and has between 1.95 and 2 s left here. After 1.85 s the next look
        // is still to come; 0.3 s more makes 2.15 s, which is past it.
        f.H.RunFor(1.85f);
        Assert.Equal(AIWaiterState.IDLE, waiter.state);
        Assert.True(f.H.RunUntil(() => waiter.state == AIWaiterState.MACHINE, 0.3f), "the waiter did not look again after 2 s");
    }
}

public class ChefAndPorterTests
{
    /// <summary>
    /// The chef's posIndex is 7 but the map has a single customer point, so the index falls back to
    /// 0, which is the point at (-11, -11).
    /// </summary>
    [Fact]
    public void A_chef_starts_at_point_0_when_its_index_is_beyond_the_points_then_works_its_machine_from_the_chef_spot()
    {
        using var f = new StaffFixture();
        var burger = f.Location<LocationMachine>("Machine_Burger");
        // A burger takes 0.5 s to make, so a full second without one shows that the machine waits
        // for its chef.
        f.H.RunFor(1f);
        Assert.Equal(0, burger.product.CountItem()); // no chef, no burgers
        var chef = f.Hire<PlayerAIChef>("Staff_Chef");
        // Hiring already steps one frame, so the chef is compared with its starting point within
        // 1.5 units and not exactly.
        Assert.True(MathUtil.DistanceXZ(chef.Transform.Position, new Vector3(-11f, 0f, -11f)) < 1.5f, $"the chef appeared at {chef.Transform.Position}");
        Assert.True(f.H.RunUntil(() => chef.isAtWork, 15f), "the chef never reached its spot");
        Assert.True(burger.HasChef());
        Assert.True(f.H.RunUntil(() => chef.curAnim == PlayerBaseController.animOperate, 2f), "the chef does not operate the machine");
        Assert.True(f.H.RunUntil(() => burger.product.CountItem() > 0, 3f));
        // The first burger can appear while the chef is still settling, so position and direction
        // are checked half a second later.
        f.H.RunFor(0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(chef.Transform.Rotation, burger.posChef.Rotation)) > 0.999f);
        Assert.True(MathUtil.DistanceXZ(chef.Transform.Position, burger.posChef.Position) < 0.3f);
    }

    /// <summary>
    /// The hot-dog tray takes 6 sausages and the porter carries 6. Two arrive from elsewhere during
    /// its walk, so 4 fit, 2 stay in its hands and go to the trash can.
    /// </summary>
    [Fact]
    public void A_porter_fetches_from_the_material_spot_before_a_nearer_machine_and_trashes_what_no_longer_fits()
    {
        using var f = new StaffFixture();
        var hotDog = f.Location<LocationMachine>("Machine_HotDog");
        var spot = f.Location<LocationMaterial>("Material_Sausage");
        var maker = f.Location<LocationMachine>("Machine_Sausage");
        // its output tray full, the machine stands still and its sausages stay where they land
        hotDog.LoadFromSave(1, null);
        var porter = f.Hire<PlayerAIPorter>("Staff_Porter");
        Assert.True(f.H.RunUntil(() => porter.state == AIMachineState.MATERIAL, 12f), "the porter never took a job");
        Assert.Same(hotDog, porter.machineCurrent);
        Assert.Same(spot, porter.materialCurrent);
        // Guards the point of the test: the porter's site is about 5.8 units from the sausage
        // machine and about 9.2 from the crate, so choosing the crate cannot come from distance.
        Assert.True(Vector3.Distance(porter.transIdle.Position, maker.Transform.Position) < Vector3.Distance(porter.transIdle.Position, spot.Transform.Position),
            "the fixture should have the sausage machine nearer");
        // The material tray is empty and holds 6, so the whole 6 are needed, which is also what
        // the porter's stack can hold.
        Assert.Equal(6, porter.needItemQuanlity);

        Assert.True(f.H.RunUntil(() => porter.state == AIMachineState.MACHINE, 15f));
        Assert.Equal(6, porter.CountItem());
        // meanwhile someone else puts 2 in: 4 places are left for its 6
        var tray = hotDog.GetItemMaterial(ItemType.XUC_XICH);
        // The items go in after the porter has loaded and before it arrives, so the room it
        // counted on has shrunk by the time it unloads.
        for (int i = 0; i < 2; i++) hotDog.PushItem(ItemController.Instance.BorrowItem(ItemType.XUC_XICH));
        Assert.True(f.H.RunUntil(() => porter.state == AIMachineState.TRASH, 15f), "the porter never went to the trash can");
        Assert.Equal(6, tray.CountItem());
        Assert.Equal(2, porter.CountItem());
        // Empty hands alone could be seen while it is still in the TRASH state, so the wait also
        // asks that it has left that state.
        Assert.True(f.H.RunUntil(() => porter.IsEmpty() && porter.state != AIMachineState.TRASH, 15f));
        // Read again after the trip: the tray still holds 6, so the 2 left over were not put into
        // it.
        Assert.Equal(6, tray.CountItem());
        Assert.Equal(0, f.H.Runtime.ExceptionCount);
    }

    /// <summary>
    /// An empty output tray outranks the shuffle, which only decides between machines that are
    /// otherwise equal. One grill gets a product first and the other stays empty, then both have
    /// one.
    /// </summary>
    [Fact]
    public void Of_two_machines_needing_material_the_one_with_an_empty_output_tray_comes_first_whatever_the_shuffle()
    {
        using var f = new StaffFixture(secondGrill: true);
        var full = f.Location<LocationMachine>("Machine_HotDog");
        var empty = f.Location<LocationMachine>("Machine_HotDog_2");
        full.LoadFromSave(1, null);
        var porter = f.Hire<PlayerAIPorter>("Staff_Porter");
        Assert.Equal(2, porter.locationMachines.Count);
        // If an even shuffle decided, the same grill would win 12 times in a row about once in
        // 4096 runs, so the repeats rule out luck.
        for (int i = 0; i < 12; i++)
        {
            porter.NextTask();
            Assert.Same(empty, porter.machineCurrent);
        }
        // both with products: either may come first, as the shuffle has it
        empty.LoadFromSave(1, null);
        var chosen = new HashSet<LocationMachine>();
        // With an even shuffle, 12 draws miss one of the two grills about once in 2048 runs.
        for (int i = 0; i < 12; i++)
        {
            porter.NextTask();
            chosen.Add(porter.machineCurrent);
        }
        Assert.Equal(2, chosen.Count);
    }

    /// <summary>
    /// Both calls ask the same crate in the same state, with no frame between them, so the
    /// different answers come from the method alone: PopItem obeys the tutorial's limit and
    /// PopItemForWorker does not.
    /// </summary>
    [Fact]
    public void The_tutorial_s_one_item_rule_holds_the_player_only()
    {
        using var f = new StaffFixture();
        var spot = f.Location<LocationMaterial>("Material_Sausage");
        spot.countTut3Pop = 1;
        var tut = new SceneObject("Tutorial").AddComponent<TutorialController>();
        tut.currentTutorial = 3;
        Assert.Null(spot.PopItem());
        Assert.NotNull(spot.PopItemForWorker());
    }
}

public class StaffCheckerTests
{
    /// <summary>
    /// The first half shows that normal work raises no failure, the second that an overload does.
    /// Without the first, a checker that complains about everything would pass.
    /// </summary>
    [Fact]
    public void The_checker_holds_a_working_map_with_staff_and_reports_a_worker_carrying_beyond_its_capacity()
    {
        using var f = new StaffFixture();
        var checker = new InvariantChecker(f.H.Runtime);
        var waiter = f.Hire<PlayerAIWaiter>("Staff_Waiter");
        f.Hire<PlayerAIPorter>("Staff_Porter");
        f.Hire<PlayerAIChef>("Staff_Chef");
        StaffFixture.Order(f.Location<LocationTable>("Table_A"), (ItemType.COCACOLA, 3));
        // The checker looks only when AfterFrame is called, so it is called after every single
        // step, 1200 times here.
        for (int i = 0; i < 60 * 20; i++) { f.H.Step(1); checker.AfterFrame(); }
        Assert.True(checker.Ok, string.Join("\n", checker.Failures));

        // The loop includes curentMax itself, so it ends one item over the limit: an empty waiter
        // with a capacity of 4 gets items for i = 0 to 4, which makes 5.
        for (int i = waiter.CountItem(); i <= waiter.curentMax; i++)
        {
            var cola = ItemController.Instance.BorrowItem(ItemType.COCACOLA);
            waiter.PushItem(cola, waiter.GetIndexEmpty());
        }
        for (int i = 0; i < 30; i++) { f.H.Step(1); checker.AfterFrame(); }
        Assert.Contains(checker.Failures, x => x.Contains($"more than its {waiter.curentMax}"));
    }
}

public class StuckRuleTests
{
    /// <summary>Furniture stands on each goal: the move still ends (stood still near the goal) and the worker goes on.</summary>
    [Theory]
    [InlineData("Staff_Waiter")]
    [InlineData("Staff_Porter")]
    [InlineData("Staff_Chef")]
    [InlineData("Staff_Collector")]
    public void A_worker_that_cannot_reach_its_goal_arrives_by_the_stuck_rule(string spot)
    {
        using var f = new StaffFixture(blocked: true);
        // Hired as the common base type because the spot's name decides which worker appears; the
        // switch then picks the wait that shows how that kind of worker finishes its move.
        var worker = f.Hire<PlayerAIStaff>(spot);
        switch (worker)
        {
            case PlayerAIWorker w:
                Assert.True(f.H.RunUntil(() => w.IsIdle && !w.isMoving, 15f), "it never came to rest");
                break;
            case PlayerAIChef chef:
                Assert.True(f.H.RunUntil(() => chef.isAtWork, 15f), "the chef never started work");
                Assert.True(f.H.RunUntil(() => chef.locationMachine.product.CountItem() > 0, 3f));
                break;
            case PlayerAICollector collector:
                // The unlock sets a collector working for a full shift half a second later.
                // Letting that pass first keeps it from replacing the 1 s shift set next.
                f.H.RunFor(1f);
                collector.SetWorking(true, 1);
                Assert.True(f.H.RunUntil(() => !collector.isWorking && !collector.isMoving, 15f), "it never came home");
                Assert.True(collector.subCollector.SceneObject.ActiveSelf, "the pad did not show");
                break;
        }
        // The waits above would also pass after a normal arrival, so this count is what proves
        // that the stuck rule ended a move.
        Assert.True(worker.stuckArrivals > 0);
        Assert.Equal(0, f.H.Runtime.ExceptionCount);
    }
}

public class CollectorTests
{
    /// <summary>
    /// The unlock starts the shift half a second after hiring, so tests that set their own time
    /// must wait for it first.
    /// </summary>
    private static PlayerAICollector WorkingCollector(StaffFixture f)
    {
        var c = f.Hire<PlayerAICollector>("Staff_Collector");
        Assert.True(f.H.RunUntil(() => c.isWorking, 1f), "the collector was not set working after its unlock");
        return c;
    }

    /// <summary>
    /// Minutes are taken within the hour: 3725 s is 1 h 2 min 5 s and reads "02m 05s", not "62m
    /// 05s".
    /// </summary>
    [Theory]
    [InlineData(300, "05m 00s")]
    [InlineData(65, "01m 05s")]
    [InlineData(30, "00m 30s")]
    [InlineData(180, "03m 00s")]
    [InlineData(0, "00m 00s")]
    [InlineData(3725, "02m 05s")] // hours are not shown
    public void The_timer_reads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, PlayerAICollector.TimeText(seconds));

    [Fact]
    public void A_new_collector_starts_charging_and_its_unlock_sets_it_working_for_30_s_half_a_second_later()
    {
        using var f = new StaffFixture();
        var c = f.Hire<PlayerAICollector>("Staff_Collector");
        f.H.Step(1);
        Assert.False(c.isWorking);
        Assert.Equal(GameConfig.TIME_COLLECTOR_CHARGING, c.timeCurrent);
        Assert.True(c.goCharging.ActiveSelf);
        Assert.True(f.H.RunUntil(() => c.isWorking, 0.6f));
        // Precision 0 compares whole seconds, so the few frames already counted off the shift do
        // not matter: 29.98 still equals 30.
        Assert.Equal(GameConfig.TIME_COLLECTOR_WORK, c.timeCurrent, 0);
        Assert.Equal("00m 30s", c.txtTime.Text);
        Assert.False(c.goCharging.ActiveSelf);
        Assert.False(c.subCollector.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_patrolling_collector_turns_to_a_pile_the_frame_after_it_fills_and_takes_the_nearest_first()
    {
        using var f = new StaffFixture();
        var c = WorkingCollector(f);
        Assert.True(f.H.RunUntil(() => c.curWayPoint != null && c.isMoving, 3f), "no patrol without money");
        var a = f.Location<LocationTable>("Table_A").locationMoney;
        var b = f.Location<LocationTable>("Table_B").locationMoney;
        a.PaymentMoney(4, a.Transform.Position);
        b.PaymentMoney(4, b.Transform.Position);
        // The collector is moving, so the nearer pile is worked out from where it stands just
        // before the step in which it chooses.
        var nearer = Vector3.Distance(c.Transform.Position, a.tranMoney.Position) < Vector3.Distance(c.Transform.Position, b.tranMoney.Position) ? a : b;
        f.H.Step(1);
        Assert.Null(c.curWayPoint);
        Assert.Same(nearer, c.locationCurrent);
        int money = DatabaseController._user.money;
        Assert.True(f.H.RunUntil(() => a.curMoney == 0 && b.curMoney == 0, 20f), "the collector did not empty both piles");
        f.H.RunFor(1f);
        // Both piles held 4, so the balance must rise by 8: nothing is lost and nothing is paid
        // twice.
        Assert.Equal(money + 8, DatabaseController._user.money);
        Assert.True(f.H.RunUntil(() => c.curWayPoint != null, 2f), "back to the patrol");
    }

    /// <summary>
    /// The shift and the charge are cut to 2 s to keep the run short, but the charge it starts by
    /// itself and the shift that follows are checked at their full lengths of 180 s and
    /// TIME_COLLECTOR_WORK.
    /// </summary>
    [Fact]
    public void Its_battery_runs_out_it_walks_home_charges_for_180_s_and_works_again()
    {
        using var f = new StaffFixture();
        var c = WorkingCollector(f);
        f.H.RunFor(1f);
        c.SetWorking(true, 2);
        Assert.True(f.H.RunUntil(() => !c.isWorking, 2.5f));
        // The empty sign shows during the walk home; the charging sign and the pad are expected
        // only after it has arrived.
        Assert.True(c.goEmpty.ActiveSelf);
        Assert.False(c.goTime.ActiveSelf);
        Assert.True(f.H.RunUntil(() => !c.isMoving, 15f), "it never came home");
        f.H.Step(2);
        Assert.True(c.subCollector.SceneObject.ActiveSelf, "the pad shows once it is home");
        Assert.True(c.goCharging.ActiveSelf);
        Assert.Equal("03m 00s", c.txtTime.Text);
        c.SetWorking(false, 2); // a shorter charge
        Assert.True(f.H.RunUntil(() => c.isWorking, 2.5f));
        Assert.Equal(GameConfig.TIME_COLLECTOR_WORK, c.timeCurrent, 0);
        Assert.False(c.subCollector.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Standing_on_the_pad_for_2_s_plays_the_advert_that_pays_a_300_s_shift_and_stepping_off_early_asks_nothing()
    {
        using var f = new StaffFixture();
        var c = WorkingCollector(f);
        c.SetWorking(true, 1);
        // Being home and out of work is not yet charging. A time above 100 can only come from the
        // 180 s charge, since the shift set above was 1 s.
        Assert.True(f.H.RunUntil(() => !c.isWorking && !c.isMoving && c.timeCurrent > 100f, 15f), "it never started charging");
        var pad = c.subCollector;
        Assert.True(pad.SceneObject.ActiveSelf);
        var ads = MediationAds.Instance;
        // Each advert that is shown uses up one result: the first full stay is skipped and the
        // second finished. The early step off must use none, or the later results would shift.
        var results = new Queue<ShowResultADS>(new[] { ShowResultADS.Skipped, ShowResultADS.Finished });
        ads.network = new ScriptedNetwork(results);

        f.PlayerAt(pad.Transform.Position);
        // 1.9 s of the 2 s needed fill the pad to about 0.95, just short of asking for the advert.
        f.H.RunFor(1.9f);
        Assert.InRange(pad.Fill, 0.85f, 0.99f);
        f.PlayerAt(StaffFixture.PlayerCorner);
        Assert.Equal(0f, pad.Fill);
        Assert.Null(ads.lastRewardedPlacement);

        // a skipped advert leaves it charging and says why
        f.PlayerAt(pad.Transform.Position);
        f.H.RunFor(2.1f);
        Assert.Equal("map01_collector_start", ads.lastRewardedPlacement);
        Assert.False(c.isWorking);
        Assert.Contains(GamePlayController.TextNoSkip, NivraNotifyController.Instance.shown);

        // Leaving the pad sets its fill back to 0, so the next stay counts its 2 s from the start.
        f.PlayerAt(StaffFixture.PlayerCorner);
        f.PlayerAt(pad.Transform.Position);
        f.H.RunFor(2.1f);
        Assert.True(c.isWorking);
        // The shift begins during the 2.1 s stay and has already lost a few frames, so up to one
        // second less is accepted.
        Assert.InRange(c.timeCurrent, GameConfig.TIME_COLLECTOR_WORK_ADS - 1, GameConfig.TIME_COLLECTOR_WORK_ADS);
        Assert.False(pad.SceneObject.ActiveSelf);
        f.PlayerAt(StaffFixture.PlayerCorner);
        Assert.True(f.H.RunUntil(() => c.curWayPoint != null || c.locationCurrent != null, 1f), "it did not go to work");
    }

    /// <summary>
    /// Answers inside the call itself, so an advert takes no frames. Rewarded results come from the
    /// queue in order, and one request too many throws because the queue is empty.
    /// </summary>
    private sealed class ScriptedNetwork : IAdvertNetwork
    {
        private readonly Queue<ShowResultADS> results;
        public ScriptedNetwork(Queue<ShowResultADS> results) => this.results = results;
        public void ShowRewarded(string placement, Action<ShowResultADS> onResult) => onResult(results.Dequeue());
        public void ShowInterstitial(string placement, Action<ShowResultADS> onResult) => onResult(ShowResultADS.Finished);
    }

    [Fact]
    public void The_save_keeps_its_time_and_a_shift_restored_with_no_time_left_runs_out()
    {
        using var f = new StaffFixture();
        var c = WorkingCollector(f);
        // 25 differs from the lengths of a new shift and of a charge, so finding about 25 after
        // loading shows that the time came from the save.
        c.SetWorking(true, 25);
        f.Map.SaveGame();
        // Loading builds the map anew, so the collector has to be looked up again; the earlier
        // reference belongs to the map before.
        f.Load();
        var back = (PlayerAICollector)f.Location<LocationPlayer>("Staff_Collector").playerAI;
        Assert.Same(back, f.Map.playerCollector);
        Assert.True(back.isWorking);
        Assert.InRange(back.timeCurrent, 23f, 25f);

        // Saved with no frame in between, so the shift cannot run out before the file is written
        // and the rare pair "working, 0 s left" is really stored.
        back.SetWorking(true, 0);
        f.Map.SaveGame();
        Assert.Contains("\"timeCollector\":0,\"isWorkingCollector\":true", File.ReadAllText(f.F.SavePath));
        f.Load();
        back = f.Map.playerCollector;
        Assert.True(f.H.RunUntil(() => !back.isWorking && back.goEmpty.ActiveSelf, 1f), "a shift with no time left never ran out");
    }
}
