using System.Numerics;
using TinyDiner.Desktop;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>What makes two characters share a picture in the pose atlas, checked without a window.</summary>
public class PoseAtlasTests
{
    private static readonly LookRecipe Customer = LookBook.Resolve("customer");

    private static PoseAtlas.Key KeyOf(float yaw, float scale = 1f, int pose = 0, int rgb = 0xE2483D, float x = 0f, float z = 0f)
    {
        var model = Matrix4x4.CreateScale(LookBook.CharacterSize * scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, 0.9f, z);
        return new PoseAtlas.Key(Customer, WorldRenderer.Facing(model), pose, rgb);
    }

    /// <summary>
    /// A wide pose takes two cells of one row; a new pose takes a free cell, else the one used
    /// longest ago but never one used this frame, and drawing over half of a wide pose drops it whole.
    /// </summary>
    [Fact]
    public void Wide_poses_take_two_cells_of_a_row_and_the_cells_used_longest_ago_are_drawn_over()
    {
        var atlas = new PoseAtlas();
        atlas.LayOut(3, 6, 78, 125, new Vector3(0f, -1f, -1f), Vector3.UnitY, 51f);
        var k = new PoseAtlas.Key[8];
        for (int i = 0; i < k.Length; i++) k[i] = KeyOf(0f, pose: i);
        int Place(PoseAtlas.Key key, int span)
        {
            Assert.False(atlas.Place(key, span, out int cell));
            if (cell >= 0) Assert.True(atlas.Keep(cell, -35f * span, 30f, -50f, 50f));
            return cell;
        }
        void Touch(PoseAtlas.Key key) => Assert.True(atlas.Place(key, 1, out _));

        atlas.NextFrame();
        Assert.Equal(new[] { 0, 1, 3, 5 }, new[] { Place(k[0], 1), Place(k[1], 2), Place(k[2], 2), Place(k[3], 1) }); // no pair across rows
        Assert.Equal(-1, Place(k[4], 2)); // full: every cell was drawn this frame
        atlas.NextFrame();
        Touch(k[1]); Touch(k[3]);
        Assert.Equal(0, Place(k[4], 1)); // the oldest cell
        atlas.NextFrame();
        Assert.Equal(3, Place(k[5], 2)); // the oldest pair, the wide pose that was there goes
        Assert.False(atlas.Holds(k[2]));
        Assert.True(atlas.Holds(k[1]));
        atlas.NextFrame();
        Touch(k[4]); Touch(k[5]);
        Assert.Equal(1, Place(k[6], 1)); // over the left half of a wide pose ...
        Assert.Equal(2, Place(k[7], 1)); // ... which frees its right half
        Assert.False(atlas.Holds(k[1]));
        atlas.NextFrame();
        Touch(k[7]);

        // a pose reaching out of its cells is drawn as triangles: its key keeps it from being drawn again
        atlas.NextFrame();
        Assert.False(atlas.Place(k[0], 1, out int narrow));
        Assert.False(atlas.Keep(narrow, -45f, 30f, -50f, 50f));
        Assert.False(atlas.Place(k[0], 1, out int again));
        Assert.Equal(-1, again);
    }

    [Fact]
    public void A_pose_takes_as_many_cells_as_its_box_is_wide_on_screen()
    {
        var atlas = new PoseAtlas();
        atlas.LayOut(26, 416, 78, 125, new Vector3(0f, -1f, -1f), Vector3.UnitY, 51f);
        Matrix4x4 Box(float x, float y, float z, float yaw = 0f) => Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(3f, y * 0.5f, -2f);
        Assert.Equal(1, atlas.SpanFor(Box(0.6f, 1.2f, 0.5f)));
        Assert.Equal(1, atlas.SpanFor(Box(1.4f, 0.4f, 0.4f))); // 71 px across
        Assert.Equal(2, atlas.SpanFor(Box(1.9f, 1.2f, 1.5f))); // a machine
        Assert.Equal(1, atlas.SpanFor(Box(1.2f, 0.4f, 1.2f)));
        Assert.Equal(2, atlas.SpanFor(Box(1.2f, 0.4f, 1.2f, MathF.PI / 4f))); // turned, it shows wider
        Assert.Equal(0, atlas.SpanFor(Box(3.2f, 1f, 1f))); // wider than two cells
        Assert.Equal(0, atlas.SpanFor(Box(1f, 2.5f, 1f))); // taller than a cell
    }

    /// <summary>
    /// Anywhere on the floor and turned by less than half a facing step, a pose is the same
    /// picture; a step more, another size, another step of the motion or another shirt is another.
    /// </summary>
    [Fact]
    public void A_pose_is_shared_within_half_a_facing_and_told_apart_by_turn_size_step_and_shirt()
    {
        const float step = MathF.Tau / WorldRenderer.Facings;
        foreach (float yaw in new[] { 0f, 1f, -2.5f, 3.1f })
        {
            float snapped = MathF.Round(yaw / step) * step;
            var key = KeyOf(snapped);
            Assert.Equal(key, KeyOf(snapped + step * 0.45f, x: 7f, z: -3f));
            Assert.Equal(key, KeyOf(snapped - step * 0.45f));
            Assert.Equal(key.GetHashCode(), KeyOf(snapped + step * 0.3f).GetHashCode());
            Assert.NotEqual(key, KeyOf(snapped + step));
            Assert.NotEqual(key, KeyOf(snapped, scale: 1.2f));
            Assert.NotEqual(key, KeyOf(snapped, pose: 1));
            Assert.NotEqual(key, KeyOf(snapped, rgb: 0x3FA7A0));
        }
    }

    /// <summary>The picture is drawn turned by the snapped facing exactly, with the view's size, and without its place.</summary>
    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(-2.9f, 1.3f)]
    [InlineData(3.14f, 0.8f)]
    public void The_drawn_pose_is_turned_by_the_snapped_facing(float yaw, float scale)
    {
        const float step = MathF.Tau / WorldRenderer.Facings;
        var size = LookBook.CharacterSize * scale;
        var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(4f, 0.9f, -6f);
        var facing = WorldRenderer.Facing(model);
        var expected = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(MathF.Round(yaw / step) * step);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(facing[r, c] - expected[r, c]) < 1e-4f, $"[{r},{c}] {facing[r, c]} vs {expected[r, c]}");
    }

    /// <summary>A motion's steps cover its cycle: the same step a cycle later, and a step's pose time lies in its own step.</summary>
    [Theory]
    [InlineData(Motion.Walk)]
    [InlineData(Motion.WalkCarry)]
    [InlineData(Motion.Eat)]
    [InlineData(Motion.Operate)]
    [InlineData(Motion.Idle)]
    [InlineData(Motion.Sit)]
    public void A_motion_repeats_its_steps_every_cycle(Motion motion)
    {
        var (seconds, steps) = Poses.Cycle(motion);
        var seen = new HashSet<int>();
        for (float t = 0.013f; t < 3f * seconds; t += seconds / 37f)
        {
            var (step, time) = Poses.Step(motion, t);
            Assert.InRange(step, 0, steps - 1);
            Assert.Equal(step, Poses.Step(motion, t + seconds).step);
            Assert.Equal(step, Poses.Step(motion, time).step);
            seen.Add(step);
        }
        Assert.Equal(steps, seen.Count);
    }
}
