/*
 * Checks how a holder's stack of items behaves when it fills up, when an item is popped while
 * another is still in flight, and when a gap has to be closed. Each test builds its own ItemWorld
 * and takes a holder whose slot points stand one unit apart, so a slot's index is also its height.
 * Rest gives an item already lying in its slot, while PushItem followed by MoveParabol gives one
 * that has its slot but is still in the air.
 */
using System.Numerics;
using Xunit;

namespace TinyDiner.Tests.Game.Items;

public class ItemPositionTests
{
    [Fact]
    public void Capacity_decides_full_while_the_empty_index_ignores_it()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        // Six slot points with a maximum of 4: four items make the holder full although index 4 is
        // still empty.
        var holder = w.Holder(6, 4);
        for (int i = 0; i < 4; i++) w.Rest(holder, i, ItemType.HOT_DOG);
        Assert.True(holder.IsFullStack());
        Assert.Equal(4, holder.GetIndexEmpty());
        Assert.Equal(0, holder.GetNumberSlotBlank());
        Assert.Equal(4, holder.CountItem());
        // The raise stops at the six slot points, which leaves 6 - 4 = 2 blank.
        holder.AddStack(100);
        Assert.Equal(6, holder.curentMax);
        Assert.False(holder.IsFullStack());
        Assert.Equal(2, holder.GetNumberSlotBlank());
    }

    [Fact]
    public void Popping_below_a_flying_item_moves_its_slot_down_and_it_lands_there()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var holder = w.Holder(3, 3);
        var bottom = w.Rest(holder, 0, ItemType.HOT_DOG);
        var middle = w.Rest(holder, 1, ItemType.HOT_DOG);
        var flying = w.Item(ItemType.HOT_DOG, new Vector3(5, 0, 0));
        holder.PushItem(flying, 2);
        flying.MoveParabol(holder.positions[2], flying.Transform.Position, Vector3.Zero, Vector3.Zero, 0.2f, null);
        Assert.True(holder.IsHaveItemReal());

        // The pop passes over the flying item at index 2 and takes the resting one below it. The
        // flight is bound to its slot point, so it ends at height 1.
        Assert.Same(middle, holder.PopItem());
        Assert.Same(flying, holder.items[1]);
        Assert.Null(holder.items[2]);
        Assert.Equal(1f, holder.positions[1].LocalPosition.Y);
        w.H.RunFor(0.3f);
        Assert.False(flying.isMoving);
        Assert.Equal(new Vector3(0, 1, 0), flying.Transform.Position);

        // with the rest still flying or gone, a pop answers none and changes nothing
        var lone = w.Holder(2, 2);
        var inAir = w.Item(ItemType.HOT_DOG);
        lone.PushItem(inAir, 0);
        inAir.MoveParabol(lone.positions[0], Vector3.Zero, Vector3.Zero, Vector3.Zero, 0.2f, null);
        Assert.Null(lone.PopItem());
        Assert.Same(inAir, lone.items[0]);
        Assert.False(lone.IsHaveItem());
        Assert.Null(w.Holder(3, 3).PopItem());
        Assert.Same(bottom, holder.items[0]);
    }

    [Fact]
    public void Compaction_moves_slot_points_down_without_a_flight()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var holder = w.Holder(4, 4);
        w.Rest(holder, 0, ItemType.HOT_DOG);
        var b = w.Rest(holder, 1, ItemType.HOT_DOG);
        var c = w.Rest(holder, 2, ItemType.HOT_DOG);
        holder.items[0].GiveBack();
        holder.items[0] = null;
        // Baseline for the end of the test: an equal count shows that sorting started no tween.
        int tweens = w.H.Runtime.Tweens.ActiveCount;

        holder.SortItem();
        Assert.Equal(new[] { b, c, null, null }, holder.items);
        Assert.Equal(0f, b.Transform.Position.Y);
        Assert.Equal(1f, c.Transform.Position.Y);
        Assert.Same(holder.positions[0], b.Transform.Parent);
        Assert.Equal(tweens, w.H.Runtime.Tweens.ActiveCount);
        Assert.Equal(2, holder.GetIndexEmpty());
    }
}
