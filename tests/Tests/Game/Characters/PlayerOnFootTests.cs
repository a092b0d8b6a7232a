/*
 * Steers the real player across a loaded map by stick input alone, frame by frame, with no moving
 * of its transform. The nested helper loads the map, waits until it is restored, looks up the
 * material and trash spots, and walks in straight lines toward given points. Tests join such walks
 * into a full round of collecting and dropping, push against walls and furniture, and measure
 * memory use over a repeated round. Because steering knows no path, a route round furniture needs
 * points in between.
 */
using System.Numerics;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Characters;

/// <summary>The player on Map01, steered through the input feed as the desktop program does.</summary>
public class PlayerOnFootTests
{
    private sealed class Walk : IDisposable
    {
        public readonly MapFixture F = new();
        public readonly GamePlayController C;
        public readonly PlayerMineController Player;
        public readonly LocationMaterial Material;
        public readonly LocationTrash Trash;

        public Walk()
        {
            C = F.LoadMap();
            // The locations are read only after the restore has finished. Should a map hold
            // several of one sort, the last one in the list is kept.
            F.RunUntilRestored();
            Player = C.playerMine;
            foreach (var l in C._locations)
            {
                if (l is LocationMaterial m) Material = m;
                if (l is LocationTrash t) Trash = t;
            }
        }

        public Runtime R => F.H.Runtime;

        /// <summary>Steers toward a point (the camera faces +Z) until <paramref name="arrived"/> or the point is reached; then lets go.</summary>
        public bool WalkTo(Vector3 target, LocationBase arrived = null, float maxSeconds = 10f)
        {
            // The limit is counted in frames of a sixtieth of a second, so 10 seconds are 600
            // frames and the result does not depend on the machine's speed.
            int frames = (int)(maxSeconds * 60);
            for (int i = 0; i < frames; i++)
            {
                var d = target - Player.Transform.Position;
                var flat = new Vector2(d.X, d.Z);
                // With a location given, being registered inside it counts as arrival, even far
                // from its centre. Without one, the player must come within 0.25 units of the
                // point, height ignored.
                if ((arrived != null && Player.locations.Contains(arrived)) || (arrived == null && flat.Length() < 0.25f))
                {
                    // The extra frame lets the player react to the released stick before the
                    // caller checks anything. The timeout below releases the stick without running
                    // it.
                    R.Input.Feed.Stick = Vector2.Zero;
                    R.Frame(Harness.Step60);
                    return true;
                }
                R.Input.Feed.Stick = Vector2.Normalize(flat);
                R.Frame(Harness.Step60);
            }
            R.Input.Feed.Stick = Vector2.Zero;
            return false;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) R.Frame(Harness.Step60);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Walks_to_the_material_spot_fills_the_stack_on_arcs_shows_max_and_empties_into_the_trash()
    {
        using var w = new Walk();
        Assert.NotNull(w.Material);
        Assert.NotNull(w.Trash);
        var player = w.Player;
        Assert.True(w.WalkTo(w.Material.Transform.Position, w.Material), $"never reached the material spot, at {player.Transform.Position}");
        Assert.Same(player.SceneObject, w.Material.goPlayer);

        // the stack grows one item at a time, each on an arc above both ends
        int last = player.CountItem();
        // The walk ends inside the area, where the first item has already been handed over, so
        // slot 0 is filled and its flight can be watched.
        float peak = float.MinValue;
        ItemBase first = player.items[0];
        Assert.NotNull(first);
        float startY = w.Material.posStart.Position.Y, endY = player.positions[0].Position.Y;
        for (int i = 0; i < 120; i++)
        {
            w.Frames(1);
            int now = player.CountItem();
            // At most one item may arrive per frame and none may get lost.
            Assert.InRange(now - last, 0, 1);
            last = now;
            // Height counts only during the flight; afterwards the item moves with the player.
            if (first.isMoving) peak = MathF.Max(peak, first.Transform.Position.Y);
        }
        Assert.True(peak > MathF.Max(startY, endY) + 0.5f, $"peak {peak}, ends {startY} and {endY}");
        Assert.Equal(player.curentMax, player.CountItem());
        Assert.True(player.goMax.ActiveSelf);
        Assert.All(player.items.Take(player.curentMax), i => Assert.Equal(ItemType.XUC_XICH, i._itemType));
        Assert.Equal("idleCarry", player.animator.CurrentState);

        // round the counter to the trash can
        Assert.True(w.WalkTo(new Vector3(0, 0, 3)));
        Assert.Equal("idleCarry", player.curAnim);
        Assert.True(w.WalkTo(w.Trash.Transform.Position, w.Trash), $"never reached the trash, at {player.Transform.Position}");
        // Copied now because the stack loses these items, and they must later be found back in
        // their pool.
        var dropped = new List<ItemBase>(player.items.Where(i => i != null));
        int frames = 0;
        // Counts frames until the first item leaves, with 120 as a stop. The measured time shows
        // the delay of the trash, not the length of a tick.
        while (player.CountItem() == player.curentMax && frames < 120) { w.Frames(1); frames++; }
        Assert.InRange(frames / 60f, 0.3f, 0.7f);
        Assert.False(player.goMax.ActiveSelf);
        w.Frames(90);
        Assert.True(player.IsEmpty());
        Assert.All(dropped, i => Assert.False(i.isUsing));
        Assert.Equal("idle", player.curAnim);
        Assert.Equal(0, w.R.ExceptionCount);
    }

    [Fact]
    public void The_player_stays_on_the_floor_and_out_of_walls_and_furniture()
    {
        using var w = new Walk();
        // Four seconds in each direction are spent pressing against the edges. The player must
        // stay more than 0.35 units inside, so its body and not just its centre is kept on the
        // floor.
        var floor = w.R.Physics.FloorBounds.Value;
        foreach (var dir in new[] { new Vector2(-1, 0), new Vector2(0, -1), new Vector2(1, 1) })
        {
            w.R.Input.Feed.Stick = Vector2.Normalize(dir);
            w.Frames(240);
            var p = w.Player.Transform.Position;
            Assert.True(p.X > floor.MinX + 0.35f && p.X < floor.MaxX - 0.35f && p.Z > floor.MinZ + 0.35f && p.Z < floor.MaxZ - 0.35f, p.ToString());
        }
        // against the counter: never inside its box
        w.WalkTo(new Vector3(3.5f, 0, -2));
        w.R.Input.Feed.Stick = new Vector2(0, 1);
        w.Frames(120);
        var q = w.Player.Transform.Position;
        Assert.True(q.Z < 0f - 0.35f, $"walked into the counter: {q}");
        Assert.False(w.R.Navigation.IsWalkable(new Vector3(3.5f, 0, 0.5f)));

        // every location's area can be reached on foot from the start
        var corners = new List<Vector3>();
        foreach (var l in w.C._locations)
        {
            if (l.box == null) continue; // the player's own spot has no area to walk to
            Assert.Equal(NavPathStatus.Complete, w.R.Navigation.CalculatePath(w.Player.Transform.Position, l.Transform.Position, corners));
            // A complete path could still end beside the area, so its last corner must lie within
            // 0.5 units of the box. Raising the corner by 1 brings it from the floor to the height
            // of the box.
            Assert.True(l.box.DistanceTo(corners[^1] + Vector3.UnitY) < 0.5f, l.Name);
        }
    }

    [Fact]
    public void Carrying_and_dropping_allocate_nothing_once_the_pools_are_warm()
    {
        using var w = new Walk();
        // Ends where it passes between the two spots, so later rounds begin from the same place
        // and repeat the same route. What this function and the walking helpers allocate counts
        // toward the measurement as well, so they must stay free of lambdas, new lists and built
        // messages.
        void Cycle()
        {
            Assert.True(w.WalkTo(w.Material.Transform.Position, w.Material));
            w.Frames(90);
            Assert.True(w.WalkTo(new Vector3(0, 0, 3)));
            Assert.True(w.WalkTo(w.Trash.Transform.Position, w.Trash));
            w.Frames(120);
            Assert.True(w.Player.IsEmpty());
            Assert.True(w.WalkTo(new Vector3(0, 0, 3)));
        }
        Cycle(); // warms pools, tween records and lists
        Cycle();
        // The counter covers the current thread only, which fits because the frames are run
        // directly from here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int start = w.R.Time.FrameCount;
        Cycle();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int frames = w.R.Time.FrameCount - start;
        // Guards against a round that did next to nothing: the two fixed waits alone make 90 + 120
        // = 210 frames. The limit of zero bytes is strict, so a single small allocation in one
        // frame fails the test.
        Assert.True(frames > 200, $"only {frames} frames");
        Assert.True(bytes == 0, $"{bytes} bytes over {frames} frames");
    }
}
