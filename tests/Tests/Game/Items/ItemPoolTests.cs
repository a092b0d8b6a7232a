/*
 * Checks the item pools, the flights of lent items and three small helpers. ItemWorld sets up
 * pools for the kinds it is given; BorrowItem lends an idle copy, and the copy goes back through
 * GiveBack or when its object is switched off. An item is lent while isUsing is true, and that
 * flag decides who gets it next. Flights and delayed actions advance with the harness, so the
 * tests step frames or run for a time before they look at the result.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Items;

public class ItemPoolTests
{
    [Fact]
    public void Pools_start_with_their_sizes_and_grow_one_named_copy_at_a_time()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG, ItemType.XUC_XICH);
        // The money note and the suitcase get pools without being asked for, ahead of the
        // requested kinds.
        Assert.Equal(new[] { ItemType.MONEY, ItemType.SUITCASE, ItemType.HOT_DOG, ItemType.XUC_XICH }, w.Items.poolKinds);
        var hotDogs = w.Items.GetPool(ItemType.HOT_DOG);
        Assert.Equal("03HOT_DOG_Pool", hotDogs.Name);
        Assert.Equal(30, w.Items.GetPool(ItemType.MONEY).pool.Count);
        Assert.Equal(2, w.Items.GetPool(ItemType.SUITCASE).pool.Count);
        Assert.Equal("999SUITCASE_Pool", w.Items.GetPool(ItemType.SUITCASE).Name);
        Assert.Equal(2, hotDogs.pool.Count);
        Assert.All(hotDogs.pool, p => Assert.False(p.SceneObject.ActiveSelf));

        var a = w.Items.BorrowItem(ItemType.HOT_DOG);
        var b = w.Items.BorrowItem(ItemType.HOT_DOG);
        // The pool began with two copies, so this third borrow has to make one, numbered after the
        // last.
        var c = w.Items.BorrowItem(ItemType.HOT_DOG);
        Assert.Equal(new[] { "03HOT_DOG1", "03HOT_DOG2", "03HOT_DOG3" }, new[] { a.Name, b.Name, c.Name });
        Assert.Equal(3, hotDogs.pool.Count);
        Assert.False(c.SceneObject.ActiveSelf); // the borrower switches it on
        Assert.Equal(ItemType.HOT_DOG, c._itemType);
        Assert.True(c.height > 0f);

        // given back, the first idle copy in pool order is lent next
        b.GiveBack();
        // The other two copies are still lent, so a fourth one would have been made if the return
        // had not registered.
        Assert.Same(b, w.Items.BorrowItem(ItemType.HOT_DOG));
    }

    /// <summary>
    /// Runs the pool against a plain search of its list. Returns are drawn 45 times in 100 and
    /// borrows 55, so the number of lent items rises over the 3000 steps and the pool has to grow
    /// while copies keep coming back at random places.
    /// </summary>
    [Fact]
    public void A_borrow_always_gets_the_first_idle_copy_in_pool_order_as_the_pool_grows_and_copies_come_back()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var pool = w.Items.GetPool(ItemType.HOT_DOG);
        var lent = new List<PoolItem>();
        var rng = new Random(5);
        for (int step = 0; step < 3000; step++)
        {
            if (lent.Count > 0 && rng.Next(100) < 45)
            {
                var back = lent[rng.Next(lent.Count)];
                lent.Remove(back);
                back.GiveBack();
                continue;
            }
            // The expected copy has to be found before borrowing, because BorrowItem changes
            // isUsing. A destroyed copy stays in the list with isUsing false, so it is excluded
            // here.
            var expected = pool.pool.Find(p => !p.isUsing && !p.SceneObject.IsDestroyed);
            // The old count is also the index of the first copy added by the borrow, which is the
            // one expected when nothing was idle.
            int before = pool.pool.Count;
            var got = pool.BorrowItem();
            // none idle: the first of the copies made now
            Assert.Same(expected ?? pool.pool[before], got);
            Assert.True(got.isUsing);
            lent.Add(got);
            if (step == 1500)
            {
                // a copy destroyed from outside is passed over for good
                var idle = pool.pool.Find(p => !p.isUsing);
                if (idle != null) SceneObject.DestroyImmediate(idle.SceneObject);
            }
        }
        Assert.True(pool.pool.Count > 64, "the pool grew past one word of idle marks");
        // Besides the order, the bookkeeping must agree: no copy is marked as used that the test
        // does not hold.
        Assert.Equal(lent.Count, pool.pool.FindAll(p => p.isUsing).Count);
    }

    [Fact]
    public void A_reserved_pool_makes_its_copies_a_few_a_frame_and_then_lends_them_all_without_making_one()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var pool = w.Items.GetPool(ItemType.HOT_DOG);
        pool.Reserve(100);
        Assert.Equal(2, pool.pool.Count); // nothing made at the call: a restore is not held up
        w.H.Step();
        // The open bounds show that work has begun but is spread out: more than the first 2
        // copies, fewer than the 100 asked for.
        Assert.InRange(pool.pool.Count, 3, 99);
        w.H.Step(20);
        Assert.Equal(100, pool.pool.Count);

        // The array is made before measuring and filled by index, so that the test's own work adds
        // nothing to the bytes counted below.
        var lent = new ItemBase[100];
        long bytes = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < lent.Length; i++) lent[i] = w.Items.BorrowItem(ItemType.HOT_DOG);
            for (int i = 0; i < lent.Length; i++) lent[i].GiveBack();
        });
        Assert.Equal(0, bytes);
        Assert.Equal(100, pool.pool.Count);
        // Rules out that one copy was lent twice, which the pool's count would not reveal.
        Assert.Equal(100, lent.Distinct().Count());
    }

    [Fact]
    public void A_kind_without_pool_is_served_a_money_note_and_a_missing_template_falls_back()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var note = w.Items.BorrowItem(ItemType.PIZZA);
        Assert.Equal(ItemType.MONEY, note._itemType);

        // only the money note's template exists: every other pool is made of notes
        using var bare = new ItemWorld(false);
        bare.H.Runtime.Templates.Register(ItemPaths.Fallback, p =>
        {
            var go = new SceneObject("01MONEY", p);
            go.AddComponent<ItemBase>()._itemType = ItemType.MONEY;
            return go;
        });
        // No template is registered for SUSHI, so the pool is built from the fallback. The item
        // keeps the kind of that template, and the borrower receives a MONEY item.
        bare.Items.InitItemPool(ItemType.SUSHI, 2);
        bare.H.Step();
        var pool = bare.Items.GetPool(ItemType.SUSHI);
        Assert.Equal(ItemPaths.Fallback, pool.templatePath);
        Assert.Equal(2, pool.pool.Count);
        Assert.Equal(ItemType.MONEY, bare.Items.BorrowItem(ItemType.SUSHI)._itemType);
        Assert.Equal(0, bare.H.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Switching off has two stages. The flight ends at once, but isUsing stays true until a later
    /// frame, when the item goes back under its pool.
    /// </summary>
    [Fact]
    public void Switching_a_lent_item_off_returns_it_a_frame_later_and_stops_its_flight()
    {
        using var w = new ItemWorld(true, ItemType.COCACOLA);
        var target = w.H.NewObject("Target").Transform;
        var item = w.Item(ItemType.COCACOLA);
        bool landed = false;
        item.MoveParabol(target, Vector3.Zero, new Vector3(0, 0, 5), Vector3.Zero, 0.2f, () => landed = true);
        Assert.True(item.isMoving);
        item.SceneObject.SetActive(false);
        Assert.False(item.isMoving);
        Assert.True(item.isUsing);
        w.H.Step(2);
        Assert.False(item.isUsing);
        Assert.Same(w.Items.GetPool(ItemType.COCACOLA).Transform, item.Transform.Parent);
        // Runs past the 0.2 s the flight would have taken, so a callback that was merely delayed
        // would show up.
        w.H.RunFor(0.5f);
        Assert.False(landed);
    }

    [Fact]
    public void Flights_follow_their_paths_and_land_exactly()
    {
        using var w = new ItemWorld(true, ItemType.COCACOLA);
        var holder = w.H.NewObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);

        // parabolic, in the parent's space: peak 0.8 above the line at half time
        var item = w.Item(ItemType.COCACOLA, new Vector3(10, 0, 0));
        // Starts small, so that the scale of one checked after landing must have been set by the
        // flight.
        item.Transform.LocalScale = new Vector3(0.2f);
        int done = 0;
        // The start is given in world space and equals the holder's position, so in the holder's
        // space the item moves from the origin to (0, 0, 4). Linear easing makes half the time
        // half the way.
        item.MoveParabol(holder.Transform, new Vector3(10, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 90, 0), 0.2f, () => done++, Ease.Linear);
        Assert.Same(holder.Transform, item.Transform.Parent);
        w.H.Step(6); // 0.1 s
        Assert.Equal(0.8f, item.Transform.LocalPosition.Y, 1);
        w.H.RunFor(0.2f);
        Assert.Equal(1, done);
        Assert.False(item.isMoving);
        Assert.Equal(new Vector3(0, 0, 4), item.Transform.LocalPosition);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Equal(90f, item.Transform.LocalEulerAngles.Y, 2);

        // straight
        var straight = w.Item(ItemType.COCACOLA, new Vector3(10, 0, 0));
        straight.MoveNormal(holder.Transform, new Vector3(10, 0, 0), new Vector3(0, 0, 2), Vector3.Zero, 0.2f, null, Ease.Linear);
        w.H.Step(6);
        Assert.Equal(0f, straight.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, straight.Transform.LocalPosition.Z, 1);

        // towards a moving target: ends as its child at its origin
        var mover = w.H.NewObject("Mover").Transform;
        var chaser = w.Item(ItemType.COCACOLA, new Vector3(0, 1, 0));
        chaser.MoveParabolGlobal(mover, new Vector3(0, 1, 0), 0.2f, null);
        w.H.Step(3);
        // The target moves 0.05 s into a 0.2 s flight; a path fixed at the start would end at the
        // old place.
        mover.Position = new Vector3(-3, 0, 3);
        w.H.RunFor(0.25f);
        Assert.Same(mover, chaser.Transform.Parent);
        Assert.Equal(mover.Position, chaser.Transform.Position);

        // between two points: stays where it lands
        var free = w.Item(ItemType.COCACOLA);
        // This overload takes an end point instead of a target.
        free.MoveParabolGlobal(new Vector3(1, 0, 1), new Vector3(2, 0, 2), Vector3.Zero, 0.1f, null);
        w.H.RunFor(0.15f);
        Assert.Equal(new Vector3(2, 0, 2), free.Transform.Position);
        Assert.False(free.isMoving);
    }

    [Fact]
    public void Parabola_meets_the_line_at_both_ends_and_rises_by_its_height_in_the_middle()
    {
        var a = new Vector3(0, 1, 0);
        var b = new Vector3(4, 3, 8);
        Assert.Equal(a, MathParabola.Parabola(a, b, 2f, 0f));
        Assert.Equal(b, MathParabola.Parabola(a, b, 2f, 1f));
        // The middle of the line is (2, 2, 4); the height of 2 is added to Y, giving (2, 4, 4).
        Assert.Equal(new Vector3(2, 4, 4), MathParabola.Parabola(a, b, 2f, 0.5f));
    }

    [Fact]
    public void Shuffle_moves_every_element_into_a_new_list_and_empties_the_old_one()
    {
        using var h = new Harness();
        var list = Enumerable.Range(0, 20).ToList();
        var shuffled = Helper.Shuffle(list);
        // The list passed in is emptied, so a caller has to go on with the returned one.
        Assert.Empty(list);
        Assert.Equal(Enumerable.Range(0, 20), shuffled.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), shuffled);
    }

    [Fact]
    public void Delay_action_runs_once_after_its_time_unless_the_object_is_switched_off()
    {
        using var h = new Harness();
        var host = h.NewObject("Host").AddComponent<ModelView>();
        int runs = 0;
        host.StartDelayAction(0.5f, () => runs++);
        h.RunFor(0.4f);
        Assert.Equal(0, runs);
        h.RunFor(0.2f);
        Assert.Equal(1, runs);
        host.StartDelayAction(0.5f, () => runs++);
        // Switching the host off cancels the waiting action; the count stays at 1 although twice
        // the delay passes.
        host.SceneObject.SetActive(false);
        h.RunFor(1f);
        Assert.Equal(1, runs);
    }
}
