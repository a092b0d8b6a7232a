using System.Numerics;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.Items;
using Xunit;

namespace TinyDiner.Tests.Game.Characters;

/// <summary>A location that wants items (kinds with repeats for quantities) and records what it is given.</summary>
public sealed class NeedyLocation : LocationBase
{
    public List<ItemType> wants = new();
    public List<string> log;
    public readonly List<ItemBase> taken = new();
    /// <summary>
    /// Refilled and handed out on each call, so a result is valid only until the next call. No wish
    /// at all is reported as null, not as an empty list.
    /// </summary>
    private readonly List<ItemType> kinds = new();

    /// <summary>The kinds still wanted, each once.</summary>
    public override List<ItemType> GetNeedItems()
    {
        kinds.Clear();
        foreach (var k in wants) if (!kinds.Contains(k)) kinds.Add(k);
        return kinds.Count > 0 ? kinds : null;
    }

    public override void PushItem(ItemBase itemBase)
    {
        taken.Add(itemBase);
        // Removes just the first match, so a kind listed twice has to be delivered twice.
        wants.Remove(itemBase._itemType); // changes its own list while the player walks it
        log?.Add(Name);
        // The item returns to its pool last, after its kind has been read. The taken list still
        // points to it, which is good for checking kinds only until the item is used again.
        itemBase.GiveBack();
    }
}

public class PlayerExchangeTests
{
    private sealed class Scene : IDisposable
    {
        public readonly ItemWorld W;
        public readonly PlayerMineController Player;
        /// <summary>
        /// Areas are 3 units wide and placed 10 apart, so they overlap only when a test moves them.
        /// </summary>
        private float nextX = 10f;

        /// <summary>
        /// Slots is the number of places in the stack and max the number of items the player may
        /// carry; the spare places let the marker sit above a full stack.
        /// </summary>
        public Scene(int slots = 6, int max = 4)
        {
            W = new ItemWorld(true, ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.XUC_XICH);
            Player = W.Character<PlayerMineController>(slots, max, "Player");
            Player.SceneObject.Tag = GameConfig.TAG_PLAYER;
            Player.SceneObject.AddComponent<CharacterMotion>();
            Player.animator = Player.SceneObject.AddComponent<Animator>();
            Player.indexTopMax = slots - 1;
            Player.timeRequest = 0.2f;
            var marker = new SceneObject("Max", Player.positions[0].Parent);
            marker.SetActive(false);
            Player.goMax = marker;
            // Far away from the areas, so the first step starts the player without entering one.
            Player.Transform.Position = new Vector3(-50, 0, 0);
            W.H.Step();
        }

        public T Area<T>(LocationType type, string name) where T : LocationBase, new()
        {
            var go = new SceneObject(name) { Tag = GameConfig.TAG_LOCATION };
            go.Transform.Position = new Vector3(nextX, 0, 0);
            nextX += 10f;
            var l = go.AddComponent<T>();
            l._locationType = type;
            var box = go.AddComponent<BoxCollider>();
            // With its centre at height 1 and a height of 2, the box stands on the floor and
            // reaches the player at Y 0.
            box.Size = new Vector3(3, 2, 3);
            box.Center = new Vector3(0, 1, 0);
            l.box = box;
            return l;
        }

        /// <summary>Carried items as if they had landed.</summary>
        public void Carry(params ItemType[] kinds)
        {
            foreach (var k in kinds)
            {
                // The free index is looked up before each push, since the push fills it. It is -1
                // once the slots run out, so no more kinds may be passed than there are free
                // slots.
                int i = Player.GetIndexEmpty();
                var item = W.Item(k);
                Player.PushItem(item, i);
                item.Transform.SetParent(Player.positions[i], false);
            }
            Player.ReloadItemPos();
        }

        public void StandIn(LocationBase l)
        {
            // One step is enough both to register the entry and, if the countdown is ready, to
            // serve the area in that same frame.
            Player.Transform.Position = l.Transform.Position;
            W.H.Step();
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void First_entry_makes_the_next_tick_immediate_and_a_second_entry_keeps_the_countdown()
    {
        using var s = new Scene();
        var source = s.Area<LocationMaterial>(LocationType.MATERIAL, "Material");
        source.itemType = ItemType.XUC_XICH;
        s.StandIn(source);
        Assert.Equal(new LocationBase[] { source }, s.Player.locations);
        Assert.Equal(1, s.Player.CountItem()); // served in the frame of entry

        var second = s.Area<LocationMap>(LocationType.MAP, "Spot");
        // Shifted by 1, the two 3 unit boxes both contain the player. The countdown set by the
        // first service must go on, so no second item arrives in this frame.
        second.Transform.Position = source.Transform.Position + new Vector3(1, 0, 0); // overlapping areas
        s.W.H.Step();
        Assert.Equal(2, s.Player.locations.Count);
        Assert.True(s.Player.timeCount > 0f);
        Assert.Equal(1, s.Player.CountItem());

        // one item per tick until the stack is full
        s.W.H.RunFor(0.21f);
        Assert.Equal(2, s.Player.CountItem());
        s.W.H.RunFor(1.5f);
        Assert.Equal(4, s.Player.CountItem());
        Assert.True(s.Player.IsFullStack());
    }

    [Fact]
    public void Two_locations_are_served_in_entry_order_one_item_of_each_wanted_kind_per_tick()
    {
        using var s = new Scene();
        var log = new List<string>();
        var b = s.Area<NeedyLocation>(LocationType.TABLE, "B");
        var a = s.Area<NeedyLocation>(LocationType.TABLE, "A");
        a.log = b.log = log;
        // The areas now share only a strip from 1 to 1.5 units right of B's centre. One unit to
        // the left is inside B alone; 1.25 to the right is inside both.
        a.Transform.Position = b.Transform.Position + new Vector3(2.5f, 0, 0);
        b.wants.Add(ItemType.HOT_DOG);
        a.wants.AddRange(new[] { ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.HOT_DOG });
        s.Carry(ItemType.HOT_DOG, ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.HOT_DOG);

        s.Player.Transform.Position = b.Transform.Position - new Vector3(1, 0, 0);
        s.W.H.Step(); // B only, served at once
        Assert.Equal(new[] { "B" }, log);
        s.Player.Transform.Position = b.Transform.Position + new Vector3(1.25f, 0, 0);
        s.W.H.Step(); // and A
        Assert.Equal(new LocationBase[] { b, a }, s.Player.locations);
        // B and A now both want the single cola, which shows that the earlier entry is served
        // first.
        b.wants.Add(ItemType.COCACOLA);

        s.W.H.RunFor(0.21f);
        // B first; A wants hot dog, cola, hot dog: one hot dog (the cola went to B), the other one next tick
        Assert.Equal(new[] { "B", "B", "A" }, log);
        Assert.Equal(new[] { ItemType.HOT_DOG }, a.taken.Select(i => i._itemType));
        // A receives its second hot dog and the stack is empty. Its wish for a cola stays open
        // without holding up the other kind.
        s.W.H.RunFor(0.21f);
        Assert.Equal(new[] { "B", "B", "A", "A" }, log);
        Assert.True(s.Player.IsEmpty());
    }

    [Fact]
    public void Wanted_kinds_move_one_of_each_per_tick()
    {
        using var s = new Scene();
        var table = s.Area<NeedyLocation>(LocationType.TABLE, "Table");
        table.wants.AddRange(new[] { ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.HOT_DOG });
        s.Carry(ItemType.HOT_DOG, ItemType.HOT_DOG, ItemType.COCACOLA);
        // The list of wanted kinds names each kind once, so a tick moves one hot dog and one cola.
        // The second hot dog waits for the next tick.
        s.StandIn(table);
        Assert.Equal(new[] { ItemType.HOT_DOG, ItemType.COCACOLA }, table.taken.Select(i => i._itemType));
        Assert.Equal(1, s.Player.CountItem());
        s.W.H.RunFor(0.21f);
        Assert.Equal(3, table.taken.Count);
        Assert.True(s.Player.IsEmpty());
        Assert.Equal("idle", s.Player.curAnim);
    }

    [Fact]
    public void The_trash_waits_half_a_second_then_takes_the_top_item_every_tick()
    {
        using var s = new Scene();
        var trash = s.Area<LocationTrash>(LocationType.TRASH, "Trash");
        s.Carry(ItemType.HOT_DOG, ItemType.COCACOLA, ItemType.XUC_XICH);
        var top = s.Player.items[2];
        s.StandIn(trash);
        s.W.H.RunFor(0.3f);
        Assert.Equal(3, s.Player.CountItem());
        // The first item leaves between 0.3 and 0.45 seconds after the entry frame, later than a
        // normal tick. It belongs to the trash at once but is still flying, and the following item
        // needs only one tick.
        s.W.H.RunFor(0.15f);
        Assert.Equal(2, s.Player.CountItem());
        Assert.True(top.isMoving);
        Assert.Same(trash.Transform, top.Transform.Parent);
        s.W.H.RunFor(0.2f);
        Assert.Equal(1, s.Player.CountItem());
        Assert.False(top.isUsing); // landed in the bin and back in its pool

        // stepping off and on again starts the delay over
        s.Player.Transform.Position = new Vector3(-50, 0, 0);
        s.W.H.Step();
        s.StandIn(trash);
        s.W.H.RunFor(0.3f);
        Assert.Equal(1, s.Player.CountItem());
        s.W.H.RunFor(0.2f);
        Assert.True(s.Player.IsEmpty());

        // during tutorial steps 3 and 4 the trash takes nothing
        var tut = s.W.H.NewObject("Tutorial").AddComponent<TutorialController>();
        // The player still stands on the trash, and a full second is longer than delay and tick
        // together, so only the tutorial step can hold the item back.
        tut.currentTutorial = 3;
        s.Carry(ItemType.HOT_DOG);
        s.W.H.RunFor(1f);
        Assert.Equal(1, s.Player.CountItem());
    }

    [Fact]
    public void Max_marker_shows_over_the_first_free_slot_or_the_top_one_and_hides_on_any_take()
    {
        using var s = new Scene(slots: 6, max: 3);
        var source = s.Area<LocationMaterial>(LocationType.MATERIAL, "Material");
        source.itemType = ItemType.XUC_XICH;
        s.StandIn(source);
        // One item on entry and one per 0.2 seconds give three well within this time.
        s.W.H.RunFor(0.7f);
        Assert.True(s.Player.IsFullStack());
        Assert.True(s.Player.goMax.ActiveSelf);
        // Slots 0 to 2 are filled, so the marker sits 0.5 above slot 3, the first free one.
        Assert.Equal(s.Player.positions[3].LocalPosition + new Vector3(0, 0.5f, 0), s.Player.goMax.Transform.LocalPosition);
        Assert.Equal("idleCarry", s.Player.curAnim);

        // The lower of the first free index and indexTopMax decides. With 3 and 1 it is slot 1,
        // which limits how high the marker can climb.
        s.Player.indexTopMax = 1;
        s.Player.ShowMax();
        Assert.Equal(s.Player.positions[1].LocalPosition + new Vector3(0, 0.5f, 0), s.Player.goMax.Transform.LocalPosition);

        // A limit of 4 with three items is no longer full, so the marker goes. Back at 3 it
        // returns without any new item, so a change of the limit must check the marker too.
        s.Player.AddStack(1);
        Assert.False(s.Player.goMax.ActiveSelf);
        s.Player.AddStack(-1);
        Assert.True(s.Player.goMax.ActiveSelf);
        Assert.NotNull(s.Player.PopItem(ItemType.XUC_XICH));
        Assert.False(s.Player.goMax.ActiveSelf);
        // One matching kind is enough: two sausages are left and no cola.
        Assert.True(s.Player.IsHaveItem(new List<ItemType> { ItemType.COCACOLA, ItemType.XUC_XICH }));
        Assert.False(s.Player.IsHaveItem(new List<ItemType> { ItemType.COCACOLA }));
    }

    [Fact]
    public void The_stick_moves_the_player_relative_to_the_camera_and_release_means_idle()
    {
        using var s = new Scene();
        var h = s.W.H;
        var joystick = h.NewObject("Joystick").AddComponent<Joystick>();
        s.Player.Transform.Position = Vector3.Zero;
        s.Player._joystick = joystick;
        var cam = h.NewObject("Camera");
        // The downward tilt of 50 degrees must not slow the player or push it off the floor; only
        // the camera's turn counts. Pushing the stick up therefore means walking along +X.
        cam.Transform.LocalEulerAngles = new Vector3(50, 90, 0); // looking along +X
        s.Player.tranCamera = cam.Transform;

        h.Runtime.Input.Feed.Stick = new Vector2(0, 1);
        h.RunFor(0.5f);
        var p = s.Player.Transform.Position;
        Assert.True(p.X > 2.5f && MathF.Abs(p.Z) < 0.01f && p.Y == 0f, p.ToString());
        Assert.Equal(90f, s.Player.Transform.EulerAngles.Y, 1);
        Assert.Equal("move", s.Player.curAnim);

        // a drag far past the rim reads as a full deflection, never more
        h.Runtime.Input.Feed.Stick = Vector2.Zero;
        h.Runtime.Input.Feed.PointerHeld = true;
        h.Runtime.Input.Feed.PointerPosition = new Vector2(300, 300);
        h.Step();
        h.Runtime.Input.Feed.PointerPosition = new Vector2(300 + 10 * joystick.Radius, 300 - 10 * joystick.Radius);
        h.Step();
        Assert.InRange(joystick.Horizontal, -1f, 1f);
        Assert.InRange(joystick.Vertical, -1f, 1f);
        Assert.Equal(1f, joystick.Direction.Length(), 3);

        h.Runtime.Input.Feed.PointerHeld = false;
        h.Step(2);
        var still = s.Player.Transform.Position;
        h.RunFor(0.3f);
        Assert.Equal(still, s.Player.Transform.Position);
        Assert.Equal("idle", s.Player.curAnim);
    }

    [Theory]
    [InlineData(null, JoystickMode.Dynamic)]
    [InlineData(0, JoystickMode.Dynamic)]
    [InlineData(1, JoystickMode.Floating)]
    public void Joystick_preference_chooses_the_mode(int? stored, JoystickMode expected)
    {
        using var h = new Harness();
        // A null case stores nothing and so tests the default, which must match a stored 0.
        if (stored is int v) h.Runtime.Prefs.SetInt(JoystickController.PrefJoystickFixed, v);
        var go = h.NewObject("Joystick");
        var joystick = go.AddComponent<Joystick>();
        var controller = go.AddComponent<JoystickController>();
        h.Step();
        Assert.Equal(expected, joystick.Mode);
        Assert.Same(controller, JoystickController.instance);

        // Asks for the opposite of the current setting, so the stored number and the mode must
        // both change at once.
        controller.SetJoystickFixed(stored != 1);
        Assert.Equal(stored == 1 ? 0 : 1, h.Runtime.Prefs.GetInt(JoystickController.PrefJoystickFixed));
        Assert.NotEqual(expected, joystick.Mode);

        // a second controller removes its own object
        var second = h.NewObject("Second").AddComponent<JoystickController>();
        h.Step();
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
