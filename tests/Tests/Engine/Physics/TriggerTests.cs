/*
 * Covers trigger enter and exit events, collider shapes, roles and overlap queries. Area and Mover
 * build the two sides of a contact, each with a TriggerLog that records its callbacks as text.
 * Most tests change the scene, call Harness.Step so physics updates contacts, then compare the
 * logs or Contacts with what is expected. The two randomised tests instead take their expected
 * contacts from Overlaps, called on every area and mover pair.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.Physics;

internal sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// The tag is checked inside the callback, so the text also shows that the other object's tag
    /// can be read there. Area sets "Location" and Mover sets no tag, hence "enter table" on one
    /// side and "enter untagged player" on the other.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Events.Add((other.CompareTag("Location") ? "enter " : "enter untagged ") + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

public class TriggerTests
{
    private static (BoxCollider box, TriggerLog log) Area(Harness h, string name, Vector3 at, Vector3 size)
    {
        var o = h.NewObject(name);
        o.Tag = "Location";
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return (box, o.AddComponent<TriggerLog>());
    }

    private static (CapsuleCollider body, TriggerLog log) Mover(Harness h, string name, Vector3 at)
    {
        var o = h.NewObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        // Sets the role by hand, so these bodies need no agent or motion controller.
        c.IsMover = true;
        c.Radius = 0.3f;
        c.Center = new Vector3(0, 1, 0);
        return (c, o.AddComponent<TriggerLog>());
    }

    [Fact]
    public void Walking_through_an_area_enters_and_leaves_once_on_both_objects()
    {
        using var h = new Harness();
        var (_, areaLog) = Area(h, "table", new Vector3(5, 0.5f, 0), new Vector3(2, 1, 2));
        var (body, moverLog) = Mover(h, "player", new Vector3(0, 0, 0));
        // Goes from x 0 to 10 in steps of 0.1. The area spans 4 to 6 and the capsule radius is
        // 0.3, so contact lasts from about 3.7 to 6.3. Those many steps inside must still give a
        // single enter.
        for (int i = 0; i < 100; i++)
        {
            body.Transform.Position += new Vector3(0.1f, 0, 0);
            h.Step();
        }
        Assert.Equal(new[] { "enter table", "exit table" }, moverLog.Events);
        Assert.Equal(new[] { "enter untagged player", "exit player" }, areaLog.Events);
    }

    /// <summary>
    /// Each point is chosen to fail if a transform part is ignored. Unscaled, the box would end at
    /// z = 2 and miss 3.6; unturned, it would cover x = 1.2. The sphere reaches 10 + 1 * 2 = 12, so
    /// 11.7 is in and 12.4 is out. The capsule spans y 0 to 4, and at y 3.4 an offset of 0.5 is
    /// still within its 0.6 radius.
    /// </summary>
    public static TheoryData<string, Vector3, bool> ShapeCases => new()
    {
        // box 4 x 1 x 1 turned 90° about Y and scaled 2 along its length: spans z -4..4 at x = 0
        { "turned box, far along its length", new Vector3(0.2f, 0, 3.6f), true },
        { "turned box, off its side", new Vector3(1.2f, 0, 0), false },
        { "sphere radius 1 scaled 2, inside", new Vector3(11.7f, 0, 0), true },
        { "sphere radius 1 scaled 2, outside", new Vector3(12.4f, 0, 0), false },
        { "capsule height 4, near the top", new Vector3(20.5f, 0, 0) + new Vector3(0, 3.4f, 0), true },
        { "capsule height 4, above it", new Vector3(20, 4.5f, 0), false },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Volumes_follow_the_transform(string name, Vector3 point, bool inside)
    {
        using var h = new Harness();
        var boxObj = h.NewObject("box");
        boxObj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        boxObj.Transform.LocalScale = new Vector3(2, 1, 1);
        boxObj.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
        var sphObj = h.NewObject("sphere");
        sphObj.Transform.Position = new Vector3(10, 0, 0);
        sphObj.Transform.LocalScale = new Vector3(2, 2, 2);
        sphObj.AddComponent<SphereCollider>().Radius = 1f;
        var capObj = h.NewObject("capsule");
        capObj.Transform.Position = new Vector3(20, 0, 0);
        var cap = capObj.AddComponent<CapsuleCollider>();
        cap.Radius = 0.6f; cap.Height = 4f; cap.Center = new Vector3(0, 2, 0);

        var hits = new List<Collider>();
        // The tiny radius makes the query close to a point test. It runs without a Step, so it has
        // to see the colliders as they are now. The three shapes lie far apart, so a point can hit
        // one at most.
        h.Runtime.Physics.OverlapSphere(point, 0.01f, hits);
        Assert.True(inside == (hits.Count == 1), $"{name}: {hits.Count} hits");
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Leave { SwitchObjectOff, SwitchColliderOff, Destroy, Reclassify }

    [Theory]
    [InlineData(Leave.SwitchObjectOff)]
    [InlineData(Leave.SwitchColliderOff)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.Reclassify)]
    public void An_area_that_goes_away_sends_exit_to_the_mover_inside(Leave how)
    {
        using var h = new Harness();
        var (box, _) = Area(h, "machine", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        var (_, moverLog) = Mover(h, "player", Vector3.Zero);
        // Contact has to exist before the area goes away, otherwise there would be nothing to
        // exit.
        h.Step();
        Assert.Equal(new[] { "enter machine" }, moverLog.Events);

        switch (how)
        {
            case Leave.SwitchObjectOff: box.SceneObject.SetActive(false); break;
            case Leave.SwitchColliderOff: box.Enabled = false; break;
            case Leave.Destroy: SceneObject.Destroy(box.SceneObject); break;
            case Leave.Reclassify: box.IsTrigger = false; break; // becomes a solid
        }
        // The exit may come at the change itself or during this step; the check accepts either.
        h.Step();
        Assert.Equal(new[] { "enter machine", "exit machine" }, moverLog.Events);
        Assert.Empty(box.Contacts);
        // More steps must neither repeat the exit nor enter again, although the mover still stands
        // in the same place.
        h.Step(3);
        Assert.Equal(2, moverLog.Events.Count);

        if (how == Leave.SwitchObjectOff)
        {
            // Coming back around a mover that never moved counts as a fresh entry.
            box.SceneObject.SetActive(true);
            h.Step();
            Assert.Equal("enter machine", moverLog.Events[^1]);
        }
    }

    [Fact]
    public void A_mover_switched_off_or_destroyed_leaves_its_areas()
    {
        using var h = new Harness();
        var (_, logA) = Area(h, "a", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        // Spans x -0.5 to 2.5 while the first spans -1.5 to 1.5, so the mover at 0 is inside both.
        var (_, logB) = Area(h, "b", new Vector3(1, 0.5f, 0), new Vector3(3, 1, 3));
        var (body, moverLog) = Mover(h, "customer", Vector3.Zero);
        h.Step();
        body.SceneObject.SetActive(false);
        // There is no Step after SetActive(false), so the exits have to be sent before that call
        // returns.
        Assert.Equal(new[] { "enter untagged customer", "exit customer" }, logA.Events);
        Assert.Equal(new[] { "enter untagged customer", "exit customer" }, logB.Events);
        Assert.Equal(2, moverLog.Events.Count); // its own components are off: no exit for them

        body.SceneObject.SetActive(true);
        // Enters both areas again, so that destroying the mover has contacts to end.
        h.Step();
        SceneObject.Destroy(body.SceneObject);
        h.Step();
        Assert.Equal(new[] { "enter untagged customer", "exit customer", "enter untagged customer", "exit customer" }, logA.Events);
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Only_active_enabled_components_hear_and_a_throwing_one_is_counted()
    {
        using var h = new Harness();
        var (box, areaLog) = Area(h, "area", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        // The exception must not escape Step, or the test would stop there. It is expected to
        // appear only as one count in ExceptionCount.
        box.SceneObject.AddComponent<Throwing>();
        var muted = box.SceneObject.AddComponent<TriggerLog>();
        muted.Enabled = false;
        Mover(h, "player", Vector3.Zero);
        h.Step();
        Assert.Equal(new[] { "enter untagged player" }, areaLog.Events);
        Assert.Empty(muted.Events);
        Assert.Equal(1, h.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_collider_becomes_a_mover_when_an_agent_or_motion_controller_joins_its_object()
    {
        using var h = new Harness();
        var (_, areaLog) = Area(h, "queue", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        var o = h.NewObject("customer");
        var body = o.AddComponent<CapsuleCollider>();
        Assert.Equal(ColliderRole.Trigger, body.Role);
        o.AddComponent<NavAgent>();
        // The role has to change as soon as the component is added, before any step.
        Assert.Equal(ColliderRole.Mover, body.Role);
        h.Step();
        Assert.Equal(new[] { "enter untagged customer" }, areaLog.Events);
    }

    [Fact]
    public void Areas_moved_directly_by_a_parent_or_by_a_new_parent_are_found_where_they_are_now()
    {
        using var h = new Harness();
        var carts = new List<SceneObject>();
        for (int i = 0; i < 4; i++) carts.Add(h.NewObject("cart" + i));
        var areas = new List<BoxCollider>();
        for (int i = 0; i < 24; i++)
        {
            var (box, _) = Area(h, "a" + i, new Vector3(i * 2f, 0.5f, 0), new Vector3(1.5f, 1, 1.5f));
            // a third ride on carts, nested one deeper for some
            if (i % 3 == 1) box.Transform.SetParent(carts[i % 4].Transform);
            // Replaces the parent set just above: area 4 first joins cart 0, then ends up on
            // seat4, which rides on cart 1. Its world position then depends on two ancestors.
            if (i % 6 == 4) { var seat = h.NewObject("seat" + i); seat.Transform.SetParent(carts[(i + 1) % 4].Transform); box.Transform.SetParent(seat.Transform); }
            areas.Add(box);
        }
        var movers = new List<CapsuleCollider>();
        for (int i = 0; i < 12; i++) movers.Add(Mover(h, "m" + i, new Vector3(i * 4f, 0, 0)).body);
        // A fixed seed keeps the sequence of moves repeatable, so a failing frame can be replayed.
        var rng = new Random(11);
        for (int frame = 0; frame < 200; frame++)
        {
            var cart = carts[frame % 4].Transform;
            cart.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f);
            var area = areas[rng.Next(areas.Count)].Transform;
            // Every fifth frame changes a parent instead of a position: frames 0, 10, 20 detach
            // the area, while 5, 15, 25 put it on a random cart.
            if (frame % 5 == 0) area.SetParent(frame % 10 == 0 ? null : carts[rng.Next(4)].Transform);
            else area.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f);
            // read in between, as drawing or game code would
            if (frame % 7 == 0) _ = area.Position;
            h.Step();
            foreach (var m in movers)
            {
                // The movers stand still, so contacts change only through the areas. Overlaps
                // gives the expected set straight from the shapes, and both sides are sorted by
                // name because contact order is not being tested.
                var expected = areas.Where(a => a.Overlaps(m)).Select(a => a.Name).OrderBy(n => n).ToList();
                Assert.Equal(expected, m.Contacts.Select(c => c.Name).OrderBy(n => n).ToList());
            }
        }
    }

    [Fact]
    public void Broad_phase_with_hundreds_of_areas_matches_brute_force_and_tests_few_pairs()
    {
        using var h = new Harness();
        var areas = new List<BoxCollider>();
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
            {
                // Areas are 3 apart and 2 wide. Their half diagonal is about 1.41, so neighbours
                // stay clear of each other at any yaw.
                var (box, _) = Area(h, $"a{x}_{z}", new Vector3(x * 3f, 0.5f, z * 3f), new Vector3(2, 1, 2));
                box.Transform.LocalEulerAngles = new Vector3(0, (x * 7 + z * 13) % 90, 0);
                areas.Add(box);
            }
        var rng = new Random(7);
        var movers = new List<CapsuleCollider>();
        for (int i = 0; i < 40; i++) movers.Add(Mover(h, $"m{i}", new Vector3(rng.NextSingle() * 57, 0, rng.NextSingle() * 57)).body);

        int maxTests = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            // Moves each body by at most 0.2 per axis, so contacts come and go gradually.
            foreach (var m in movers) m.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 0.4f;
            h.Step();
            // The peak is taken over all 120 frames, although contacts are compared only on every
            // tenth.
            maxTests = Math.Max(maxTests, h.Runtime.Physics.LastStepPairTests);
            if (frame % 10 != 0) continue;
            foreach (var m in movers)
            {
                var expected = areas.Where(a => a.Overlaps(m)).Select(a => a.Name).OrderBy(n => n).ToList();
                var actual = m.Contacts.Select(c => c.Name).OrderBy(n => n).ToList();
                Assert.Equal(expected, actual);
            }
        }
        // The 20 × 20 areas and nothing else: the 40 movers must not be counted as triggers.
        Assert.Equal(400, h.Runtime.Physics.TriggerCount);
        // The limit is 40 * 6 = 240 pair tests against 16,000. The lower bound of 1 catches a
        // counter that never runs.
        Assert.InRange(maxTests, 1, movers.Count * 6); // brute force would be 40 × 400 per step
    }

    [Fact]
    public void Overlap_queries_filter_by_role()
    {
        using var h = new Harness();
        Area(h, "area", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        var wall = h.NewObject("wall").AddComponent<BoxCollider>();
        wall.IsTrigger = false;
        wall.Transform.Position = new Vector3(1.5f, 0.5f, 0);
        Mover(h, "player", new Vector3(-1, 0, 0));
        Area(h, "far", new Vector3(30, 0.5f, 0), new Vector3(2, 1, 2));

        var hits = new List<Collider>();
        var physics = h.Runtime.Physics;
        // With no role given, the area, the wall and the player all count, while "far" at x = 30
        // is out of reach. No Step has run, so queries cannot depend on one.
        Assert.Equal(3, physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1.2f, hits));
        hits.Clear();
        physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1.2f, hits, ColliderRoles.Solids);
        Assert.Equal(new[] { "wall" }, hits.Select(c => c.Name));
        hits.Clear();
        // Movers are asked for too, but the player's capsule ends at x = -0.7, beyond this small
        // box, so only the area comes back.
        physics.OverlapBox(new Vector3(0, 0.5f, 0), new Vector3(0.2f), Quaternion.Identity, hits, ColliderRoles.Triggers | ColliderRoles.Movers);
        Assert.Equal(new[] { "area" }, hits.Select(c => c.Name));
    }
}
