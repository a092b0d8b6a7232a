/*
 * Exercises agents that plan paths over a walkable area, follow them and steer round each other.
 * Tests place solid boxes, build the area from a floor rectangle, give agents destinations and
 * step the harness until they arrive or a time limit passes. Boxes have to be in place before the
 * area is built, and a later box calls for a rebuild. Two tests run a pair of harnesses side by
 * side, one with a shortcut (neighbour bins or kept paths) and one without, and demand identical
 * results.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The position is the box's centre: a box 2 high placed at y 1 stands on the floor.
    /// </summary>
    private static BoxCollider Solid(Harness h, Vector3 at, Vector3 size)
    {
        var o = h.NewObject("solid");
        o.Transform.Position = at;
        var b = o.AddComponent<BoxCollider>();
        b.IsTrigger = false;
        b.Size = size;
        return b;
    }

    /// <summary>
    /// A lower priority number means a more important agent, one that others give way to.
    /// </summary>
    private static NavAgent Agent(Harness h, string name, Vector3 at, int priority = 50)
    {
        var o = h.NewObject(name);
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.AvoidancePriority = priority;
        return a;
    }

    /// <summary>A 20 × 12 floor with a wall across the middle that leaves a way round at the top.</summary>
    private static BoxCollider WallFixture(Harness h)
    {
        // On the floor's depth of 12 this leaves a gap of 1 at the low end and 3 at the high end.
        var wall = Solid(h, new Vector3(10, 1, 5), new Vector3(1, 2, 8)); // x 9.5..10.5, z 1..9
        h.Runtime.Navigation.Build(new RectXZ(0, 0, 20, 12));
        return wall;
    }

    [Fact]
    public void Walks_round_an_obstacle_to_its_destination()
    {
        using var h = new Harness();
        var wall = WallFixture(h);
        var a = Agent(h, "waiter", new Vector3(3, 0, 5));
        a.Speed = 4f;
        var dest = new Vector3(17, 0, 5);
        a.SetDestination(dest);
        // Setting a destination only asks for a plan; the path is made in a later step.
        Assert.True(a.PathPending);
        float closest = float.MaxValue;
        bool arrived = h.RunUntil(() =>
        {
            // Sampled on every check, so a brief brush with the wall is caught too. Raising the
            // point by one unit puts it at the wall's centre height, which makes the distance
            // purely horizontal.
            closest = MathF.Min(closest, wall.DistanceTo(a.Transform.Position + Vector3.UnitY));
            return MathUtil.DistanceXZ(a.Transform.Position, dest) < 0.01f;
        }, 20f);
        Assert.True(arrived, $"stopped at {a.Transform.Position}");
        // The loop ends up to 0.01 short of the goal; one more step lets the agent finish, so that
        // remaining distance and velocity can be compared with zero.
        h.Step();
        Assert.InRange(closest, 0.2f, 10f);       // kept clear of the wall (radius 0.4 less the grid's slack)
        Assert.True(a.Corners.Count >= 3);        // went round, not through
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        Assert.Equal(0f, a.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(1, a.PlanCount);
        // The last two corners give the direction of arrival; a dot product above 0.99 allows
        // about 8 degrees of difference.
        var lastLeg = Vector3.Normalize(a.Corners[^1] - a.Corners[^2]);
        Assert.True(Vector3.Dot(a.Transform.Forward, lastLeg) > 0.99f); // faces the way it walked in
    }

    [Fact]
    public void Plans_again_only_for_a_new_destination_or_a_rebuilt_area()
    {
        using var h = new Harness();
        WallFixture(h);
        var a = Agent(h, "customer", new Vector3(3, 0, 5));
        for (int i = 0; i < 30; i++)
        {
            // Game code may repeat the same destination every frame, and that must not cost a new
            // plan each time.
            a.SetDestination(new Vector3(17, 0, 5));
            h.Step();
        }
        Assert.Equal(1, a.PlanCount);
        a.SetDestination(new Vector3(17, 0, 3));
        h.Step(5);
        Assert.Equal(2, a.PlanCount);
        h.Runtime.Navigation.Rebuild();
        h.Step(5);
        Assert.Equal(3, a.PlanCount);
        h.Step(120);
        Assert.Equal(3, a.PlanCount);
    }

    /// <summary>
    /// Columns are name, corridor width and the two priorities. Agents of radius 0.4 need 1.6 to
    /// pass side by side, so at 1.25 they have to squeeze through each other, and only arrival is
    /// required there.
    /// </summary>
    public static TheoryData<string, float, int, int> PassingCases => new()
    {
        { "more important goes first", 2.4f, 30, 50 },
        { "equals share the way", 2.4f, 50, 50 },
        { "less important comes from the left", 2.4f, 50, 30 },
        { "one-lane corridor, equals", 1.25f, 50, 50 },
        { "one-lane corridor, ranked", 1.25f, 30, 50 },
    };

    [Theory]
    [MemberData(nameof(PassingCases))]
    public void Two_agents_passing_in_a_corridor_both_arrive(string name, float width, int prioA, int prioB)
    {
        using var h = new Harness();
        h.Runtime.Navigation.Build(new RectXZ(0, 0, 20, width));
        float lane = width / 2f;
        var a = Agent(h, "a", new Vector3(2, 0, lane), prioA);
        var b = Agent(h, "b", new Vector3(18, 0, lane), prioB);
        var destA = new Vector3(18, 0, lane);
        var destB = new Vector3(2, 0, lane);
        a.SetDestination(destA);
        b.SetDestination(destB);
        float minGap = float.MaxValue;
        bool done = h.RunUntil(() =>
        {
            minGap = MathF.Min(minGap, MathUtil.DistanceXZ(a.Transform.Position, b.Transform.Position));
            return MathUtil.DistanceXZ(a.Transform.Position, destA) < 0.05f && MathUtil.DistanceXZ(b.Transform.Position, destB) < 0.05f;
        }, 25f);
        Assert.True(done, $"{name}: a at {a.Transform.Position}, b at {b.Transform.Position}");
        // The limit of 0.6 is less than the two radii together, 0.8, so a slight overlap is
        // tolerated.
        if (width > 2f) Assert.True(minGap > 0.6f, $"{name}: came within {minGap}"); // room to pass: they keep apart
    }

    [Fact]
    public void The_more_important_agent_keeps_its_line()
    {
        using var h = new Harness();
        h.Runtime.Navigation.Build(new RectXZ(0, 0, 20, 4));
        // Both start on the line z 2 and head for each other's place, so without avoidance they
        // would collide head-on. Any distance from z 2 is then a measure of giving way.
        var boss = Agent(h, "boss", new Vector3(2, 0, 2), 30);
        var other = Agent(h, "other", new Vector3(18, 0, 2), 60);
        boss.SetDestination(new Vector3(18, 0, 2));
        other.SetDestination(new Vector3(2, 0, 2));
        float bossDev = 0, otherDev = 0;
        h.RunUntil(() =>
        {
            bossDev = MathF.Max(bossDev, MathF.Abs(boss.Transform.Position.Z - 2));
            otherDev = MathF.Max(otherDev, MathF.Abs(other.Transform.Position.Z - 2));
            return boss.RemainingDistance < 0.01f && other.RemainingDistance < 0.01f;
        }, 20f);
        Assert.True(bossDev < 0.05f, $"boss strayed {bossDev}");
        Assert.True(otherDev > 0.5f, $"other strayed only {otherDev}");
    }

    [Fact]
    public void Unwalkable_and_unreachable_destinations_end_at_the_nearest_reachable_point()
    {
        using var h = new Harness();
        var wall = WallFixture(h);
        // a closed pen at the far right
        Solid(h, new Vector3(16, 1, 4), new Vector3(0.4f, 2, 4));
        Solid(h, new Vector3(20, 1, 4), new Vector3(0.4f, 2, 4));
        // At 4.4 long, this side and the next overlap the corners of the other two, so the pen has
        // no gap.
        Solid(h, new Vector3(18, 1, 2), new Vector3(4.4f, 2, 0.4f));
        Solid(h, new Vector3(18, 1, 6), new Vector3(4.4f, 2, 0.4f));
        // The fixture has already built the area, so the pen counts only after a rebuild.
        h.Runtime.Navigation.Rebuild();

        var intoWall = Agent(h, "a", new Vector3(3, 0, 5));
        intoWall.SetDestination(new Vector3(10, 0, 5)); // the middle of the wall
        var intoPen = Agent(h, "b", new Vector3(3, 0, 11));
        intoPen.SetDestination(new Vector3(18, 0, 4));
        // Runs for a fixed time, since neither agent can reach the point it was sent to.
        h.RunFor(12f);
        // A goal inside a solid is moved to the nearest walkable point, and reaching that counts
        // as complete. The pen's middle is walkable but cut off, so that path is only partial.
        Assert.Equal(NavPathStatus.Complete, intoWall.PathStatus);
        Assert.InRange(wall.DistanceTo(intoWall.Transform.Position + Vector3.UnitY), 0.39f, 0.7f);
        Assert.Equal(NavPathStatus.Partial, intoPen.PathStatus);
        // The pen's outer faces lie 2.2 from its middle, and a radius of 0.4 more gives about 2.6
        // for an agent waiting outside.
        Assert.InRange(MathUtil.DistanceXZ(intoPen.Transform.Position, new Vector3(18, 0, 4)), 2f, 3.5f);
        Assert.Equal(Vector3.Zero, intoPen.Velocity);
    }

    [Fact]
    public void Stop_warp_reset_and_switching_off_behave_as_characters_use_them()
    {
        using var h = new Harness();
        WallFixture(h);
        var a = Agent(h, "porter", new Vector3(3, 0, 5));
        a.SetDestination(new Vector3(3, 0, 11));
        h.Step(10);
        a.IsStopped = true;
        var held = a.Transform.Position;
        h.Step(30);
        // Compared exactly: a stopped agent must not creep at all, yet it keeps its path and can
        // go on later.
        Assert.Equal(held, a.Transform.Position);
        Assert.True(a.HasPath);
        a.IsStopped = false;
        Assert.True(h.RunUntil(() => a.RemainingDistance < 0.01f, 5f));

        // The destination survives the warp, which takes the agent to the other side of the wall,
        // so the old path no longer fits and a second plan is due.
        Assert.True(a.Warp(new Vector3(15, 0, 5)));
        h.Step();
        Assert.Equal(2, a.PlanCount); // planned again from the new place
        a.ResetPath();
        Assert.False(a.HasPath);
        var stood = a.Transform.Position;
        h.Step(10);
        Assert.Equal(stood, a.Transform.Position);

        // the way characters end a move and start the next: off with a stop, on with a new target
        a.SetDestination(a.Transform.Position);
        a.IsStopped = true;
        // Switching off drops the path, so the agent needs a new destination after it is switched
        // on again.
        a.Enabled = false;
        Assert.False(a.HasPath);
        a.Enabled = true;
        a.SetDestination(new Vector3(15, 0, 10));
        // The stop is still in force while the new target is set; only clearing it lets the agent
        // walk.
        a.IsStopped = false;
        Assert.True(h.RunUntil(() => MathUtil.DistanceXZ(a.Transform.Position, new Vector3(15, 0, 10)) < 0.01f, 5f));
    }

    [Fact]
    public void Without_an_area_agents_walk_straight_and_turn_at_their_angular_speed()
    {
        using var h = new Harness();
        var a = Agent(h, "a", Vector3.Zero);
        a.AngularSpeed = 90f;
        a.Speed = 2f;
        a.SetDestination(new Vector3(10, 0, 0)); // due +X, a quarter turn from facing +Z
        h.Step(30);                              // planned and walking from the first step on
        var f = a.Transform.Forward;
        // Thirty steps make half a second, so 90 degrees per second gives 45. Atan2 takes X first
        // because facing +Z counts as zero. The agent also covers 2 × 0.5 = 1 unit along X, so it
        // walks at full speed while still turning.
        Assert.Equal(45f, MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg, 0);
        Assert.Equal(1f, a.Transform.Position.X, 1);
        Assert.Equal(0f, a.Transform.Position.Z, 4);
    }

    [Fact]
    public void Nearest_walkable_and_path_queries_answer_from_the_area()
    {
        using var h = new Harness();
        WallFixture(h);
        var nav = h.Runtime.Navigation;
        Assert.False(nav.IsWalkable(new Vector3(10, 0, 5)));
        Assert.True(nav.IsWalkable(new Vector3(5, 0, 5)));
        Assert.True(nav.FindNearestWalkable(new Vector3(10.2f, 0, 5), out var near));
        // The wall's face at 10.5 plus the radius of 0.4 gives 10.9; the rest of the range is
        // slack for the grid.
        Assert.InRange(near.X, 10.9f, 11.2f);
        // From the wall's middle the nearest free point is about 0.9 away, beyond the limit of
        // 0.5.
        Assert.False(nav.FindNearestWalkable(new Vector3(10, 0, 5), out _, maxDistance: 0.5f));
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(new Vector3(3, 0, 5), new Vector3(17, 0, 5), corners));
        Assert.True(corners.Count is >= 3 and <= 5, string.Join(" ", corners));
        // No corner may lie in the wall widened to x 9..11, so the path bends clear of it.
        Assert.All(corners, c => Assert.True(c.Z < 1f || c.Z > 9f || c.X < 9f || c.X > 11f));
    }

    /// <summary>
    /// A crowd on a 40 × 40 floor round a block: a ring of agents walking through the middle to
    /// the far side, a clump started on one spot (pushed apart hard), mixed priorities, some
    /// accelerating, one stopped, a few switched off and on (slots shift) and new destinations midway.
    /// Shifted along x, the floor grows to the left and one more agent stands at its far end, so
    /// that the crowd's neighbours are looked up across more than 64 bins in a row.
    /// </summary>
    private static List<NavAgent> Crowd(Harness h, float shift = 0f)
    {
        var at = new Vector3(shift, 0, 0);
        Solid(h, new Vector3(20, 1, 28) + at, new Vector3(6, 2, 2));
        h.Runtime.Navigation.Build(new RectXZ(0, 0, 40 + shift, 40));
        var crowd = new List<NavAgent>();
        for (int i = 0; i < 48; i++)
        {
            // Spaces the ring 7.5 degrees apart on a circle of radius 15 round (20, 20), moved by
            // the shift.
            float angle = i * MathF.Tau / 48f;
            var from = new Vector3(20 + 15 * MathF.Cos(angle), 0, 20 + 15 * MathF.Sin(angle)) + at;
            var a = Agent(h, "ring" + i, from, i % 3 == 0 ? 30 : 50);
            a.Speed = 2.5f + i % 4;
            if (i % 5 == 0) a.Acceleration = 8f;
            // Mirrors the start through the ring's centre. With a shift of 115, an agent at x 150
            // heads for 40 - 150 + 230 = 120.
            a.SetDestination(new Vector3(40 - from.X + 2 * shift, 0, 40 - from.Z));
            crowd.Add(a);
        }
        for (int i = 0; i < 16; i++)
        {
            var a = Agent(h, "clump" + i, new Vector3(8, 0, 8) + at);
            a.SetDestination(new Vector3(8 + i % 4, 0, 30) + at);
            crowd.Add(a);
        }
        crowd[7].IsStopped = true;
        // Must be added last: the ring takes indices 0 to 47 and the clump 48 to 63, and callers
        // find this agent at the end of the list.
        if (shift > 0f) crowd.Add(Agent(h, "far", new Vector3(1, 0, 1)));
        return crowd;
    }

    /// <summary>
    /// Depends only on the frame number and the indices given by Crowd, so both crowds get the same
    /// changes at the same moment. Call it before stepping that frame.
    /// </summary>
    private static void Stir(List<NavAgent> crowd, int frame)
    {
        if (frame == 90) { crowd[3].Enabled = false; crowd[50].Enabled = false; }
        // Gets a new destination because being switched off dropped its path; agent 50 comes back
        // without one.
        if (frame == 150) { crowd[3].Enabled = true; crowd[3].SetDestination(new Vector3(5, 0, 35)); }
        if (frame == 200) crowd[7].IsStopped = false;
        if (frame == 240) crowd[50].Enabled = true;
        if (frame == 300) for (int i = 0; i < 48; i += 4) crowd[i].SetDestination(new Vector3(20, 0, 20));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(115f)]
    public void A_crowd_steers_exactly_as_when_every_agent_looks_at_every_other(float shift)
    {
        // objects join the thread's newest runtime: each crowd is built right after its own
        using var binned = new Harness();
        var a = Crowd(binned, shift);
        using var everyone = new Harness();
        var b = Crowd(everyone, shift);
        // Switched off before the first step, so this crowd compares all pairs from the start.
        everyone.Runtime.Navigation.UseNeighbourBins = false;
        float strayed = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            Stir(a, frame);
            Stir(b, frame);
            binned.Step();
            everyone.Step();
            for (int i = 0; i < a.Count; i++)
            {
                var pa = a[i].Transform.Position;
                // Exact equality on purpose. Float sums depend on the order of adding, so bins
                // that visited neighbours in another order could already fail here, and a tiny
                // difference would grow from frame to frame.
                Assert.True(pa == b[i].Transform.Position, $"frame {frame}, {a[i].Name}: {pa} against {b[i].Transform.Position}");
                Assert.True(a[i].Velocity == b[i].Velocity, $"frame {frame}, {a[i].Name}: velocity");
            }
            // Agent 0 starts at z 20 and both its destinations lie on z 20, so leaving that line
            // means others pushed it aside. Without this check, two crowds that never met would
            // pass as well.
            strayed = MathF.Max(strayed, MathF.Abs(a[0].Transform.Position.Z - 20f));
            if (shift > 0f) Assert.True(a[^1].Transform.Position.X < 5f, "the far agent stays at the far end");
        }
        Assert.True(strayed > 0.2f, $"the crowd never made the first agent give way ({strayed})"); // the fixture really crowds
    }

    [Fact]
    public void A_pair_of_cells_planned_again_reuses_its_path_until_the_area_changes()
    {
        using var h = new Harness();
        WallFixture(h);
        var nav = h.Runtime.Navigation;
        var first = new List<Vector3>();
        var again = new List<Vector3>();
        nav.CalculatePath(new Vector3(3, 0, 5), new Vector3(17, 0, 5), first);
        // a few centimetres off, in the same cells: the same cells, its own end points
        nav.CalculatePath(new Vector3(3.05f, 0, 5.05f), new Vector3(17, 0, 5), again);
        // The first call had to search, so only the second counts as reused.
        Assert.Equal(1, nav.PathsReused);
        Assert.Equal(new Vector3(3.05f, 0, 5.05f), again[0]);
        // Only the starting corner differs, since both calls share the same end point.
        Assert.Equal(first.Skip(1), again.Skip(1));

        // a new block on the way round the top: the kept path would walk through it
        Solid(h, new Vector3(10, 1, 10.5f), new Vector3(3, 2, 3));
        // The block spans z 9..12 and closes the whole gap at the high end. The rebuild has to
        // discard kept paths, or the old one would be returned.
        nav.Rebuild();
        var after = new List<Vector3>();
        var status = nav.CalculatePath(new Vector3(3, 0, 5), new Vector3(17, 0, 5), after);
        Assert.Equal(1, nav.PathsReused);
        Assert.NotEqual(NavPathStatus.Complete, status); // the wall and the block close the way
        // A search without the cache serves as the reference for the answer given after the
        // rebuild.
        nav.UsePathCache = false;
        var searched = new List<Vector3>();
        Assert.Equal(status, nav.CalculatePath(new Vector3(3, 0, 5), new Vector3(17, 0, 5), searched));
        Assert.Equal(searched, after);
    }

    [Fact]
    public void Kept_paths_match_fresh_searches_while_the_oldest_make_way_and_the_store_wraps_round()
    {
        using var kept = new Harness();
        WallFixture(kept);
        using var searched = new Harness();
        WallFixture(searched);
        searched.Runtime.Navigation.UsePathCache = false;
        // A fixed seed makes a failing plan number repeatable.
        var random = new Random(7);
        var points = new Vector3[70];
        // Points keep 0.3 from the floor's edges but may fall into the wall, so awkward ends are
        // compared too.
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(0.3f + (float)random.NextDouble() * 19.4f, 0, 0.3f + (float)random.NextDouble() * 11.4f);
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        // far more pairs than the store keeps, and paths enough to go round its block
        for (int n = 0; n < 5000; n++)
        {
            // Drawn once per round and given to both sides, so they answer the same question.
            var from = points[random.Next(points.Length)];
            var to = points[random.Next(points.Length)];
            var sa = kept.Runtime.Navigation.CalculatePath(from, to, a);
            var sb = searched.Runtime.Navigation.CalculatePath(from, to, b);
            Assert.Equal(sb, sa);
            Assert.True(a.SequenceEqual(b), $"plan {n}: {from} to {to}");
        }
        var nav = kept.Runtime.Navigation;
        // The 70 points form 4900 ordered pairs, so room for at most 4899 shows that the store
        // cannot hold them all.
        Assert.InRange(nav.KeptPathRoom, 1, 4899);
        // Both bounds matter: enough hits to prove that kept paths are used, and enough misses to
        // prove that new ones still come in.
        Assert.InRange(nav.PathsReused, 200, 4800);
    }
}
