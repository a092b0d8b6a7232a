/*
 * Exercises a character's item stack, speed and animation through small worlds that hold a few
 * pooled items. The stack is a pair of lists, items and positions, matched index by index, and
 * most tests push items, pop them and then compare both lists. An item can arrive in two ways:
 * placed straight into a slot by index, or sent flying with a callback that runs on landing. The
 * flying cases therefore need the world's clock to run before their results can be checked. The
 * last test sends upgrades through a staff spot to its worker.
 */
using System.Numerics;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.Items;
using Xunit;

namespace TinyDiner.Tests.Game.Characters;

public class CharacterStackTests
{
    /// <summary>
    /// Free slots are null in the list and become NONE here, so one array comparison checks the
    /// empty places along with the filled ones.
    /// </summary>
    private static ItemType[] Kinds(PlayerBaseController c) =>
        c.items.Select(i => i == null ? ItemType.NONE : i._itemType).ToArray();

    /// <summary>Items put into the stack as if they had landed.</summary>
    private static void Fill(ItemWorld w, PlayerBaseController c, params ItemType[] kinds)
    {
        // The index in kinds is also the slot index, so there may be no more kinds than positions.
        // Pushing by index starts no flight, which is why the parent is set by hand. The reload
        // comes last because slot heights depend on the items already in place.
        for (int i = 0; i < kinds.Length; i++)
        {
            var item = w.Item(kinds[i]);
            c.PushItem(item, i);
            item.Transform.SetParent(c.positions[i], false);
        }
        c.ReloadItemPos();
    }

    [Fact]
    public void Capacity_versus_the_empty_index()
    {
        // IsFullStack compares against the carrying limit curentMax, while GetIndexEmpty looks
        // through all slots. With 8 of 8 filled they agree and the index is -1.
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var full = w.Character<PlayerBaseController>(8, 8);
        Fill(w, full, Enumerable.Repeat(ItemType.HOT_DOG, 8).ToArray());
        Assert.True(full.IsFullStack());
        Assert.Equal(-1, full.GetIndexEmpty());

        // With a limit of 5 in 8 slots the stack is full, yet slot 5 is still reported as empty. A
        // valid empty index does not mean that the character may take another item.
        var limited = w.Character<PlayerBaseController>(8, 5);
        Fill(w, limited, Enumerable.Repeat(ItemType.HOT_DOG, 5).ToArray());
        Assert.True(limited.IsFullStack());
        Assert.Equal(5, limited.GetIndexEmpty());

        // The limit is capped by the number of slots: 5 + 50 gives 8. Lowering it then starts from
        // the capped value, so 8 - 3 gives 5.
        limited.AddStack(50);
        Assert.Equal(8, limited.curentMax);
        limited.AddStack(-3);
        Assert.Equal(5, limited.curentMax);
    }

    [Fact]
    public void Slots_stack_by_item_heights_with_a_default_for_unset_ones_and_column_starts()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var c = w.Character<PlayerBaseController>(4, 4);
        var a = w.Item(ItemType.HOT_DOG, height: 0.5f);
        var b = w.Item(ItemType.HOT_DOG, height: 0f);
        var d = w.Item(ItemType.HOT_DOG, height: 0.3f);
        // Each slot starts where the item below it ends, and a height of 0 counts as 0.35. The
        // heights 0.5, 0 and 0.3 therefore give 0, 0.5, 0.85 and 1.15.
        c.PushItem(a, 0); c.PushItem(b, 1); c.PushItem(d, 2);
        c.ReloadItemPos();
        Assert.Equal(new[] { 0f, 0.5f, 0.85f, 1.15f }, c.positions.Select(p => MathF.Round(p.LocalPosition.Y, 4)));

        // a second column begins at its own base
        var two = w.Character<PlayerBaseController>(4, 4);
        // An index in indexStarts keeps its own height instead of adding to the slot before it.
        // Slot 2 stays at 0.1 and slot 3 follows at 0.1 + 0.35 = 0.45; empty slots count with the
        // default height too.
        two.positions[2].LocalPosition = new Vector3(0.5f, 0.1f, 0f);
        two.indexStarts.Add(2);
        two.ReloadItemPos();
        Assert.Equal(new[] { 0f, 0.35f, 0.1f, 0.45f }, two.positions.Select(p => MathF.Round(p.LocalPosition.Y, 4)));
        Assert.Equal(0.5f, two.positions[2].LocalPosition.X, 4); // x stays the slot's own
    }

    [Fact]
    public void Pop_by_kind_closes_the_gap_by_moving_slots()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.SALAD);
        var c = w.Character<PlayerBaseController>(4, 4);
        Fill(w, c, ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.SALAD);
        // The place is read before the pop, because the pop reorders the slots and sets their
        // heights again.
        var slotOfB = c.positions[1];
        var placeOfB = slotOfB.LocalPosition;
        var salad = c.items[2];

        var b = c.PopItem(ItemType.COCACOLA);
        Assert.Equal(ItemType.COCACOLA, b._itemType);
        Assert.Equal(new[] { ItemType.HOT_DOG, ItemType.SALAD, ItemType.NONE, ItemType.NONE }, Kinds(c));
        // The item's parent and the entry in positions must still agree after the gap closes, or
        // later pushes and height updates would work on the wrong slot.
        Assert.Same(salad.Transform.Parent, c.positions[1]);
        Assert.Equal(placeOfB, salad.Transform.Parent.LocalPosition);
        Assert.Equal(2, c.GetIndexEmpty());

        // the upper of two equal kinds goes, nothing moves
        var aba = w.Character<PlayerBaseController>(3, 3);
        // The search by kind runs from the top down, so index 2 is found before index 0. Nothing
        // lies above it, so the slot order must stay exactly as it was.
        Fill(w, aba, ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.HOT_DOG);
        var slots = aba.positions.ToArray();
        var top = aba.items[2];
        Assert.Same(top, aba.PopItem(ItemType.HOT_DOG));
        Assert.Equal(slots, aba.positions);
    }

    [Fact]
    public void Pops_skip_flying_items_and_change_nothing_when_nothing_fits()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG, ItemType.COCACOLA);
        var c = w.Character<PlayerBaseController>(4, 4);
        Assert.Null(c.PopItem());
        Assert.Null(c.PopItem(ItemType.HOT_DOG));
        Fill(w, c, ItemType.HOT_DOG, ItemType.COCACOLA);
        Assert.Null(c.PopItem(ItemType.SALAD));
        Assert.Equal(new[] { ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.NONE, ItemType.NONE }, Kinds(c));

        // The flying cola lands in slot 2, above the resting one in slot 1. The pop by kind passes
        // over it although it is nearer the top, and returns the resting cola.
        var flying = w.Item(ItemType.COCACOLA, new Vector3(3, 0, 0));
        c.PushItem(flying, (Action)null);
        Assert.True(flying.isMoving);
        var resting = c.items[1];
        Assert.Same(resting, c.PopItem(ItemType.COCACOLA));
        Assert.Same(flying, c.items[1]); // compacted down, still flying
        // The plain pop also passes over the flying item and takes the hot dog below it. Unlike
        // the pop by kind it closes no gap: the flying item stays at index 1 with slot 0 empty.
        Assert.Equal(ItemType.HOT_DOG, c.PopItem()._itemType);
        Assert.Null(c.PopItem());
        Assert.Same(flying, c.items[1]);
        // A quarter of a second is enough for the flight to end, after which the same item can be
        // popped.
        w.H.RunFor(0.25f);
        Assert.Same(flying, c.PopItem());
    }

    [Fact]
    public void A_push_without_a_free_slot_goes_back_to_the_pool_and_still_calls_back()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var c = w.Character<PlayerBaseController>(2, 2);
        int calls = 0;
        // A null item still runs its callback at once, so a caller that waits for the callback is
        // not left hanging.
        c.PushItem(null, () => calls++);
        Assert.Equal(1, calls);

        var first = w.Item(ItemType.HOT_DOG, new Vector3(0, 0, 4));
        c.PushItem(first, () => calls++);
        c.PushItem(w.Item(ItemType.HOT_DOG), () => calls++);
        Assert.Equal(1, calls); // both in the air
        // Landing runs the two pending callbacks, 1 + 2 = 3, and leaves the item at the origin of
        // its slot.
        w.H.RunFor(0.25f);
        Assert.Equal(3, calls);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Same(c.positions[0], first.Transform.Parent);

        // Both slots are taken, so there is no flight to wait for: the callback runs within the
        // call and the item goes back to its pool.
        var extra = w.Item(ItemType.HOT_DOG);
        c.PushItem(extra, () => calls++);
        Assert.Equal(4, calls);
        Assert.False(extra.isUsing);
        Assert.DoesNotContain(extra, c.items);
    }

    [Fact]
    public void Speed_has_a_floor_the_booster_comes_and_goes_and_animation_follows()
    {
        using var w = new ItemWorld(true);
        var c = w.Character<PlayerBaseController>(1, 1);
        c.animator = c.SceneObject.AddComponent<Animator>();
        c.goFxBuff = w.H.NewObject("Fx");
        c.goFxBuff.SetActive(false);
        c.speedBase = 8f;
        c.speed = 10f;
        // 10 - 100 would be negative, so the speed stops at speedBase. The animator runs at speed
        // divided by speedBase, here 8 / 8 = 1.
        c.AddSpeed(-100f);
        Assert.Equal(8f, c.speed);
        Assert.Equal(1f, c.animator.Speed);

        c.speed = 8f;
        // Boosting from 8 gives 14, and the animator follows with 14 / 8 = 1.75. Switching off
        // must restore exactly the speed from before.
        c.BoosterSpeed(true);
        Assert.Equal(14f, c.speed);
        Assert.Equal(1.75f, c.animator.Speed);
        Assert.True(c.goFxBuff.ActiveSelf);
        c.BoosterSpeed(false);
        Assert.Equal(8f, c.speed);
        Assert.False(c.goFxBuff.ActiveSelf);
    }

    [Fact]
    public void Animation_triggers_fire_once_per_change_and_follow_the_stack()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var c = w.Character<PlayerBaseController>(2, 2);
        c.animator = c.SceneObject.AddComponent<Animator>();
        c.PlayAnimIdle();
        Assert.Equal("idle", c.curAnim);
        c.PlayAnimMove();
        Assert.False(c.animator.IsTriggerSet("idle")); // the old trigger is reset
        Assert.True(c.animator.IsTriggerSet("move"));
        // The animator consumes its trigger during a frame, so the state changes only after the
        // step. Asking for the same animation again then leaves no trigger pending.
        w.H.Step();
        Assert.Equal("move", c.animator.CurrentState);
        c.PlayAnim("move");
        Assert.Equal(0, c.animator.PendingTriggerCount);
        // One carried item is enough to choose the carrying variants. No frame runs between the
        // two calls, so only the later one may reach the animator.
        Fill(w, c, ItemType.HOT_DOG);
        c.PlayAnimMove();
        c.PlayAnimIdle();
        Assert.Equal("idleCarry", c.curAnim);
        w.H.Step();
        Assert.Equal("idleCarry", c.animator.CurrentState);
    }

    [Fact]
    public void Staff_spot_passes_upgrades_on_and_switches_its_worker_on()
    {
        using var w = new ItemWorld(true);
        var worker = w.Character<PlayerAIController>(4, 2, "Waiter");
        // Worker and spot both start switched off. The spot gets its worker before it is
        // activated, because it switches the worker on as it is enabled itself.
        worker.SceneObject.SetActive(false);
        worker.speedBase = worker.speed = 8f;
        var go = w.H.NewObject("Spot");
        go.SetActive(false);
        var spot = go.AddComponent<LocationPlayer>();
        spot.playerAI = worker;
        go.SetActive(true);
        Assert.True(worker.SceneObject.ActiveSelf);
        spot.AddSpeed(2f);
        // Only the second number reaches the worker's limit: 2 + 1 = 3. Had 99 been added, the
        // limit would have stopped at the 4 slots.
        spot.AddStack(99, 1);
        Assert.Equal(10f, worker.speed);
        Assert.Equal(3, worker.curentMax);
    }
}
