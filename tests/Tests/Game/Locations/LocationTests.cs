/*
 * Checks the locations of the map: their keys and ranges, their single-routine rule, the carpet
 * that reacts to the player, and the material, trash and base variants. Tests that need only a
 * scene create a Harness, and those that move items use an ItemWorld, whose pools must be filled
 * before an item is borrowed. Triggers and tweens advance only when the harness steps, so a test
 * first moves a body or starts a flight, then steps or runs for a time, and only then reads the
 * result.
 */
using System.Numerics;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.Items;
using Xunit;

namespace TinyDiner.Tests.Game.Locations;

public class LocationTests
{
    /// <summary>
    /// Keys are lower case. A number in second place is dropped if more follows, the next part
    /// joins without an underscore, and later parts keep theirs: Machine_3_Fries_Big_2 gives
    /// machine + fries + _big + _2. In Spot__x the second part is empty, so only _x is added.
    /// </summary>
    [Theory]
    [InlineData("Machine_2_Hotdog", "machinehotdog")]
    [InlineData("Table_Big_1", "tablebig_1")]
    [InlineData("Trash", "trash")]
    [InlineData("Table_1", "table_1")]            // a number with nothing after it: the whole name
    [InlineData("Machine_3_Fries_Big_2", "machinefries_big_2")]
    [InlineData("Spot__x", "spot_x")]
    public void Location_names_become_keys(string objectName, string key)
    {
        using var h = new Harness();
        var l = h.NewObject(objectName).AddComponent<LocationMap>();
        Assert.Equal(key, l.GetLocationName());
        l.SceneObject.Name = "Other";
        Assert.Equal(key, l.GetLocationName()); // cached
    }

    [Fact]
    public void Box_range_is_computed_once_and_queue_points_are_optional()
    {
        using var h = new Harness();
        var l = h.NewObject("Spot").AddComponent<LocationMap>();
        var box = l.SceneObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 4);
        l.box = box;
        // The value matches half the longer ground side plus 0.5, here 4 / 2 + 0.5. The size of 10
        // set next would give 5.5, so a second 2.5 shows that the first result was kept. Without a
        // box only the 0.5 remains.
        Assert.Equal(2.5f, l.GetBoxRange());
        box.Size = new Vector3(10, 1, 1);
        Assert.Equal(2.5f, l.GetBoxRange());
        Assert.Equal(0.5f, h.NewObject("NoBox").AddComponent<LocationMap>().GetBoxRange());

        Assert.Equal(Vector3.Zero, l.GetPosQueue());
        Assert.Null(l.GetTransQueue());
        var q = h.NewObject("Q").Transform;
        q.Position = new Vector3(1, 0, 2);
        l.listTransQueue.Add(q);
        Assert.Equal(q.Position, l.GetPosQueue());
    }

    [Fact]
    public void One_routine_per_purpose()
    {
        using var h = new Harness();
        var l = h.NewObject("Spot").AddComponent<LocationMap>();
        int a = 0, b = 0;
        // Ticks once per resume and never ends by itself, so a count that stands still means its
        // routine was stopped.
        System.Collections.IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        RoutineHandle handle = default;
        l.StartIEnumerator(ref handle, Count(() => a++));
        h.Step(2);
        // The handle is passed by reference and still holds the first routine. Starting the second
        // one through it ends the first, so a stands still from here while the handle reports the
        // new routine as running.
        l.StartIEnumerator(ref handle, Count(() => b++));
        int aBefore = a;
        h.Step(3);
        Assert.Equal(aBefore, a);
        Assert.True(handle.IsRunning);
        l.StopIEnumerator(ref handle);
        int bBefore = b;
        h.Step(2);
        Assert.Equal(bBefore, b);
        Assert.False(handle.IsRunning);
    }

    /// <summary>A location with a trigger area and a carpet, and a body that walks in.</summary>
    private static (LocationMap spot, SceneObject body) Area(Harness h, string bodyTag, bool carpet = true)
    {
        var go = h.NewObject("Spot");
        go.Tag = GameConfig.TAG_LOCATION;
        var spot = go.AddComponent<LocationMap>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        // Raised by half the height, so the box reaches from 0 to 2 above the spot's origin and
        // one unit to each side.
        box.Center = new Vector3(0, 1, 0);
        spot.box = box;
        if (carpet) spot.goCarpet = h.NewObject("Carpet", go.Transform);
        var body = h.NewObject("Body");
        body.Tag = bodyTag;
        // Well outside the box, so that a test causes the entry itself by moving the body.
        body.Transform.Position = new Vector3(10, 0, 0);
        body.AddComponent<CharacterMotion>();
        return (spot, body);
    }

    [Fact]
    public void The_player_grows_the_carpet_while_inside_and_others_change_nothing()
    {
        using var h = new Harness();
        var (spot, player) = Area(h, GameConfig.TAG_PLAYER);
        player.Transform.Position = Vector3.Zero;
        h.Step();
        Assert.Same(player, spot.goPlayer);
        // Entering is noticed in one step, but the scale changes over time and is read only after
        // 0.3 s. The carpet grows along x and z and keeps its thickness.
        h.RunFor(0.3f);
        Assert.Equal(new Vector3(1.2f, 1f, 1.2f), spot.goCarpet.Transform.LocalScale);
        player.Transform.Position = new Vector3(10, 0, 0);
        h.Step();
        Assert.Null(spot.goPlayer);
        h.RunFor(0.3f);
        Assert.Equal(Vector3.One, spot.goCarpet.Transform.LocalScale);

        var (other, customer) = Area(h, "Customer");
        // Moved before the next step, so that this pair meets neither the first spot at the origin
        // nor the player now standing at x = 10.
        other.Transform.Position = new Vector3(-20, 0, 0);
        customer.Transform.Position = other.Transform.Position;
        h.RunFor(0.3f);
        Assert.Null(other.goPlayer);
        Assert.Equal(Vector3.One, other.goCarpet.Transform.LocalScale);

        var (bare, walker) = Area(h, GameConfig.TAG_PLAYER, carpet: false);
        bare.Transform.Position = new Vector3(20, 0, 0);
        walker.Transform.Position = bare.Transform.Position;
        h.Step();
        Assert.Same(walker, bare.goPlayer); // no carpet: nothing to scale, nothing fails
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }

    [Fact]
    public void Material_spot_gives_one_item_during_tutorial_steps_3_and_4()
    {
        using var w = new ItemWorld(true, ItemType.XUC_XICH);
        var go = w.H.NewObject("Material");
        var source = go.AddComponent<LocationMaterial>();
        source.itemType = ItemType.XUC_XICH;
        var start = w.H.NewObject("PosStart", go.Transform);
        start.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        source.posStart = start.Transform;
        go.Transform.Position = new Vector3(3, 0, 3);

        var item = source.PopItem();
        Assert.Equal(ItemType.XUC_XICH, item._itemType);
        // The item appears at posStart in world space: the spot's (3, 0, 3) plus the local height
        // of 0.8.
        Assert.Equal(new Vector3(3, 0.8f, 3), item.Transform.Position);
        Assert.True(source.HasProductItem());
        Assert.Equal(ItemType.XUC_XICH, source.GetProductType());
        Assert.Equal(start.Transform.Position, source.GetPosMaterial());

        // The pop above ran without a tutorial and used up nothing, since step 3 still gives its
        // one item.
        var tut = w.H.NewObject("Tutorial").AddComponent<TutorialController>();
        tut.currentTutorial = 3;
        Assert.NotNull(source.PopItem());
        Assert.Null(source.PopItem());
        // Steps 3 and 4 share one counter. The pop in step 3 brought it to 1, so step 4 gives
        // nothing, while step 5 neither checks nor raises it.
        tut.currentTutorial = 4;
        Assert.Null(source.PopItem());
        tut.currentTutorial = 5;
        for (int i = 0; i < 5; i++) Assert.NotNull(source.PopItem());
        tut.currentTutorial = 3;
        Assert.Null(source.PopItem()); // the count is never reset
        Assert.Equal(1, source.countTut3Pop);

        source.itemType = ItemType.NONE;
        // Away from the limited steps, so the null below comes from the NONE type and not from the
        // used-up counter.
        tut.currentTutorial = 20;
        Assert.Null(source.PopItem());
    }

    [Fact]
    public void Trash_takes_any_item_back_to_its_pool()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var trash = w.H.NewObject("Trash").AddComponent<LocationTrash>();
        trash.Transform.Position = new Vector3(2, 0, 0);
        var item = w.Item(ItemType.HOT_DOG, new Vector3(0, 1, 0));
        trash.PushItem(item);
        Assert.True(item.isMoving);
        Assert.Same(trash.Transform, item.Transform.Parent);
        // The item belongs to the trash's transform at once but goes back to its pool only when
        // the flight ends: at 0.1 s it is still in use, at 0.2 s it is switched off and under the
        // pool again.
        w.H.RunFor(0.1f);
        Assert.True(item.isUsing);
        w.H.RunFor(0.1f);
        Assert.False(item.isUsing);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Same(w.Items.GetPool(ItemType.HOT_DOG).Transform, item.Transform.Parent);
    }

    [Fact]
    public void Base_defaults_are_harmless()
    {
        using var w = new ItemWorld(true, ItemType.HOT_DOG);
        var l = w.H.NewObject("Plain").AddComponent<LocationBase>();
        var item = w.Item(ItemType.HOT_DOG, new Vector3(1, 2, 3));
        l.PushItem(item);
        Assert.Equal(new Vector3(1, 2, 3), item.Transform.Position); // not taken
        Assert.Null(l.PopItem());
        Assert.Null(l.GetNeedItems());
        Assert.Equal(ItemType.NONE, l.GetProductType());
        Assert.Equal(l.Transform.Position, l.GetPosProduct());
        // These need no assertion of their own, as a call that threw would end the test here. The
        // null list of moneys is part of the check.
        l.AddSpeed(3); l.AddStack(1, 1); l.BoosterSpeed(true); l.CustomerSit(); l.LoadMoneys(null);
        Assert.Equal(0, w.H.Runtime.ExceptionCount);
    }
}
