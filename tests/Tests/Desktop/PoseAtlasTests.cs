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
