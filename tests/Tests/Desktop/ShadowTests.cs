using System.Numerics;
using TinyDiner.Desktop;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The sun's shadow maps: their frame, the stand-ins that cast, and where a moving shadow can fall.</summary>
public class ShadowTests
{
    private const float Near = 0.01f, Far = 1000f;

    [Fact]
    public void The_sun_frame_maps_points_as_its_orthographic_camera_draws_them()
    {
        var min = new Vector3(-10f, -1f, -15f);
        var max = new Vector3(12f, 5f, 8f);
        var f = LightFrame.Fit(WorldRenderer.Sun, min, max, Near, Far);
        Assert.True(f.Holds(min, max));
        Assert.False(f.Holds(min, max + Vector3.UnitX));
        Assert.InRange(f.Texel, LightFrame.DefaultTexel, LightFrame.DefaultTexel);

        // the camera Raylib draws the map with: look-at and orthographic, depth 0..1 from near to far
        var cam = f.Camera;
        var view = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        var projection = Matrix4x4.CreateOrthographic(cam.FovY * f.Width / f.Height, cam.FovY, Near, Far);
        var (rx, ry, rz) = f.Rows();
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var p = Vector3.Lerp(min, max, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));
            var clip = Vector4.Transform(new Vector4(p, 1f), view * projection);
            var m = f.ToMap(p);
            Assert.Equal((clip.X * 0.5f + 0.5f) * f.Width, m.X, 0.01);
            Assert.Equal((clip.Y * 0.5f + 0.5f) * f.Height, m.Y, 0.01);
            Assert.Equal(clip.Z, m.Z, 1e-5);
            // inside the map, clear of the filter's border, in front of the near plane
            Assert.InRange(m.X, 2f, f.Width - 2f);
            Assert.InRange(m.Y, 2f, f.Height - 2f);
            Assert.InRange(m.Z, 0f, 1f);
            // the shader's rows give the same
            var q = new Vector4(p, 1f);
            Assert.Equal(m.X, Vector4.Dot(q, rx), 0.01);
            Assert.Equal(m.Y, Vector4.Dot(q, ry), 0.01);
            Assert.Equal(m.Z, Vector4.Dot(q, rz), 1e-5);
            // nearer the sun is nearer the camera: what stands above shades what is below
            Assert.True(f.ToMap(p + WorldRenderer.Sun).Z < m.Z);
        }

        // a map too big for the largest side takes bigger texels
        var huge = LightFrame.Fit(WorldRenderer.Sun, new Vector3(-400f, 0f, -400f), new Vector3(400f, 4f, 400f), Near, Far);
        Assert.True(huge.Width <= LightFrame.MaxSide && huge.Height <= LightFrame.MaxSide, $"{huge.Width}x{huge.Height}");
        Assert.True(huge.Texel > LightFrame.DefaultTexel);
    }

    [Fact]
    public void A_moving_shadow_is_laid_over_where_it_falls_on_the_ground()
    {
        // a person-sized box standing at (3, 0, 4), seen from above and in front like the game's camera
        var model = Matrix4x4.CreateScale(0.8f, 1.8f, 0.8f) * Matrix4x4.CreateTranslation(3f, 0.9f, 4f);
        var forward = Vector3.Normalize(new Vector3(0f, -1f, -1f));
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        var centre = new Vector3(0f, 10f, 10f);
        const float unit = 0.05f;
        const int w = 400, h = 600;
        var outline = new Vector2[16];
        ShadowMap.ShadowOutline(model, WorldRenderer.Sun, centre, right, up, unit, w, h, outline);
        var mask = new TileMask();
        mask.Reset(w, h, 1);
        mask.MarkHull(outline, 2f);
        bool Inside(Vector3 p) => mask.Covers(w * 0.5f + Vector3.Dot(p - centre, right) / unit, h * 0.5f + Vector3.Dot(p - centre, up) / unit);

        // the feet and the ground where the head's shadow lands (Raylib space, Z mirrored)
        var head = WorldRenderer.Mirror(new Vector3(3f, 1.8f, 4f));
        var tip = head - WorldRenderer.Sun * (head.Y / WorldRenderer.Sun.Y);
        Assert.True(Inside(WorldRenderer.Mirror(new Vector3(3f, 0f, 4f))));
        Assert.True(Inside(tip));
        Assert.True(Inside((tip + WorldRenderer.Mirror(new Vector3(3f, 0f, 4f))) * 0.5f));
        // where the head's shadow falls on a table top at half its height
        Assert.True(Inside((head + tip) * 0.5f));
        // ground on the other side of the person, away from the shadow, is left alone
        var away = WorldRenderer.Mirror(new Vector3(3f, 0f, 4f)) + Vector3.Normalize(new Vector3(WorldRenderer.Sun.X, 0f, WorldRenderer.Sun.Z)) * 1.5f;
        Assert.False(Inside(away));
    }

    public static TheoryData<string, Shape, float, float, bool> Parts => new()
    {
        { "a torso", Shape.Box, 0.5f, 1f, true },
        { "an eye", Shape.Box, 0.06f, 1f, false },
        { "a head", Shape.Sphere, 0.42f, 1f, true },
        { "a plate", Shape.Disc, 0.5f, 1f, false },
        { "a ring", Shape.Ring, 0.5f, 1f, false },
        { "glass", Shape.Box, 0.5f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Small_flat_and_see_through_parts_cast_nothing(string what, Shape shape, float side, float alpha, bool casts)
    {
        var part = new Part(shape, Matrix4x4.CreateScale(side), Vector3.One, Paint.Fixed, Rig.Body, Pattern.None, false, alpha);
        Assert.True(casts == ShadowMap.Casts(part, LookBook.CharacterSize), what);
    }

    [Fact]
    public void A_character_casts_with_a_box_per_leg_and_the_body_and_a_ball_for_the_head()
    {
        var recipe = LookBook.Resolve("customer");
        var boxes = ShadowMap.RigCasters(recipe);
        var rigs = new HashSet<Rig>();
        int triangles = 0, full = 0;
        foreach (var b in boxes)
        {
            Assert.True(rigs.Add(b.Rig), $"{b.Rig} twice");
            Assert.Same(b.Rig == Rig.Head ? UnitMeshes.LowSphere : UnitMeshes.Box, b.Mesh);
            // each stand-in stays within the figure
            var c = Vector3.Transform(Vector3.Zero, b.Design);
            Assert.InRange(c.Y, 0f, LookBook.CharacterSize.Y);
            Assert.InRange(MathF.Abs(c.X), 0f, LookBook.CharacterSize.X * 0.5f);
            triangles += b.Mesh.Length / 3;
        }
        foreach (var p in recipe.Parts) full += UnitMeshes.Of(p.Shape).Length / 3;
        Assert.True(rigs.SetEquals(new[] { Rig.Body, Rig.Head, Rig.LegL, Rig.LegR }), string.Join(", ", rigs));
        Assert.True(triangles * 4 < full, $"{triangles} of {full} triangles");
    }
}
