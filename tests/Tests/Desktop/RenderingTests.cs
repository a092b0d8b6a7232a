using System.Globalization;
using System.Numerics;
using TinyDiner.Desktop;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The parts of the window program that are plain math or scene reading, checked without a window.</summary>
public class RenderingTests
{
    [Fact]
    public void Scene_views_hold_only_what_is_shown_and_the_deepest_camera()
    {
        using var h = new Harness();
        var shown = h.NewObject("Shown").AddComponent<ModelView>();
        var hiddenParent = h.NewObject("HiddenParent");
        h.NewObject("Child", hiddenParent.Transform).AddComponent<ModelView>();
        hiddenParent.SetActive(false);
        var disabled = h.NewObject("Disabled").AddComponent<ModelView>();
        disabled.Enabled = false;
        var nested = h.NewObject("Nested", h.NewObject("Parent").Transform).AddComponent<ModelView>();
        var kept = h.NewObject("Kept");
        var keptView = kept.AddComponent<ModelView>();
        SceneObject.KeepAcrossLoads(kept);

        var low = h.NewObject("Low").AddComponent<CameraView>();
        var high = h.NewObject("High").AddComponent<CameraView>();
        high.Depth = 3;
        var off = h.NewObject("Off").AddComponent<CameraView>();
        off.Depth = 9;
        off.Enabled = false;
        low.Depth = 1;

        var views = new SceneViews();
        views.Collect(h.Runtime);
        Assert.Equal(new[] { keptView, shown, nested }, views.Models);
        Assert.Same(high, views.Camera);

        // collecting again reuses the list and does not pile up
        views.Collect(h.Runtime);
        Assert.Equal(3, views.Models.Count);
    }

    [Theory]
    [InlineData(55f, 0f)]
    [InlineData(30f, 45f)]
    [InlineData(90f, 180f)]
    [InlineData(0f, -90f)]
    public void Camera_keeps_the_games_right_on_the_right(float pitch, float yaw)
    {
        using var h = new Harness();
        var obj = h.NewObject("Camera");
        obj.Transform.Position = new Vector3(3f, 22f, -15f);
        obj.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        var view = obj.AddComponent<CameraView>();
        view.OrthographicSize = 11f;

        var cam = WorldRenderer.ToCamera(view);
        // Raylib's screen right is forward × up in its right-handed space
        var right = Vector3.Normalize(Vector3.Cross(cam.Target - cam.Position, cam.Up));
        var expected = WorldRenderer.Mirror(obj.Transform.Right);
        Assert.True(Vector3.Distance(expected, right) < 1e-4f, $"right {right}, expected {expected}");
        Assert.Equal(22f, cam.FovY, 4);
        Assert.Equal(Raylib_cs.CameraProjection.Orthographic, cam.Projection);

        view.Orthographic = false;
        view.FieldOfView = 40f;
        Assert.Equal(40f, WorldRenderer.ToCamera(view).FovY);
    }

    [Theory]
    [InlineData("player", 0f, 1.8f)]        // characters stand on their origin
    [InlineData("customer_02", 0f, 1.8f)]
    [InlineData("wall", -0.9f, 0.9f)]       // everything else is centred
    [InlineData("floor", -0.9f, 0.9f)]
    [InlineData(null, -0.9f, 0.9f)]
    public void Models_are_placed_by_look(string look, float bottom, float top)
    {
        using var h = new Harness();
        var obj = h.NewObject("Model");
        obj.Transform.Position = new Vector3(2f, 0f, 5f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var view = obj.AddComponent<ModelView>();
        view.Look = look;
        view.Size = new Vector3(0.8f, 1.8f, 0.4f);

        var renderer = new WorldRenderer();
        var m = WorldRenderer.ModelMatrix(view, renderer.RecipeOf(look));
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in UnitMeshes.Box)
        {
            var w = Vector3.Transform(p, m);
            min = MathF.Min(min, w.Y);
            max = MathF.Max(max, w.Y);
        }
        Assert.Equal(bottom, min, 4);
        Assert.Equal(top, max, 4);
        Assert.Equal(new Vector3(2f, (bottom + top) / 2f, 5f), m.Translation);
    }

    [Theory]
    [InlineData(new[] { "Reset window" }, 20, 120, 20)]            // 12 chars at 20: 120, fits as it is
    [InlineData(new[] { "Fullscreen OFF" }, 20, 120, 17)]          // 14 chars: the largest that fits is 17 (119)
    [InlineData(new[] { "Toàn màn hình TẮT" }, 20, 120, 14)]       // 17 chars: 14 (119)
    [InlineData(new[] { "A much longer label than that" }, 20, 120, 12)] // never below 60 %: it wraps there
    [InlineData(new[] { "Two", "lines, the wider" }, 20, 120, 15)] // every line fits
    public void A_shrinking_label_takes_the_largest_size_that_fits_down_to_its_smallest_share(string[] lines, int size, int width, int drawn)
    {
        static float Measure(string text, int s) => text.Length * s * 0.5f;
        Assert.Equal(drawn, UiText.FittedSize(lines, Measure, size, width));
    }

    [Theory]
    [InlineData(120f, 40f, 0.5f, 10f)]  // a label's plate: the corner is a quarter of the short side
    [InlineData(30f, 90f, 0.5f, 7.5f)]  // tall
    [InlineData(40f, 40f, 1f, 20f)]     // a circle: no side strips, no middle column left over
    [InlineData(60f, 20f, 1f, 10f)]     // a pill: the side strips have no height
    [InlineData(50f, 30f, 2f, 15f)]     // roundness above 1 is 1, as the window library takes it
    public void A_rounded_rectangle_is_tiled_once_by_its_quads_with_the_disc_in_its_corners(float w, float h, float roundness, float radius)
    {
        var rect = new Raylib_cs.Rectangle(10f, 20f, w, h);
        Assert.Equal(radius, RoundShapes.Radius(rect, roundness), 3);
        Span<(float x, float y, float w, float h, float u0, float v0, float u1, float v1)> quads = new (float, float, float, float, float, float, float, float)[7];
        int n = RoundShapes.Quads(rect, radius, quads);
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var q = quads[i];
            if (q.w <= 0f || q.h <= 0f) continue;
            area += q.w * q.h;
            Assert.True(q.x >= rect.X - 1e-3f && q.y >= rect.Y - 1e-3f && q.x + q.w <= rect.X + w + 1e-3f && q.y + q.h <= rect.Y + h + 1e-3f, $"quad {i} leaves the rectangle");
            for (int j = 0; j < i; j++)
            {
                var o = quads[j];
                float ox = MathF.Min(q.x + q.w, o.x + o.w) - MathF.Max(q.x, o.x), oy = MathF.Min(q.y + q.h, o.y + o.h) - MathF.Max(q.y, o.y);
                Assert.False(ox > 1e-3f && oy > 1e-3f, $"quads {j} and {i} overlap (a see-through plate would be darker there)");
            }
            // a corner square: the disc's outside at the rectangle's corner, its white middle inside
            if (q.u0 != q.u1)
            {
                Assert.Equal(radius, q.w, 3);
                bool left = q.x <= rect.X + 1e-3f, top = q.y <= rect.Y + 1e-3f;
                float u = left ? q.u0 : q.u1, v = top ? q.v0 : q.v1, uIn = left ? q.u1 : q.u0, vIn = top ? q.v1 : q.v0;
                Assert.Equal(0f, RoundShapes.Coverage((int)(u * (RoundShapes.Side - 1)), (int)(v * (RoundShapes.Side - 1))));
                Assert.Equal((0.5f, 0.5f), (uIn, vIn));
            }
        }
        Assert.Equal(w * h, area, 2);
        Assert.Equal(1f, RoundShapes.Coverage(RoundShapes.Side / 2, RoundShapes.Side / 2));
    }

    [Fact]
    public void Label_looks_find_their_place_again_and_new_ones_take_free_places_until_the_atlas_is_full()
    {
        var atlas = new LabelAtlas();
        var white = TinyDiner.Engine.Color.White;
        var clear = new TinyDiner.Engine.Color(0f, 0f, 0f, 0f);
        LabelAtlas.Look Look(string text, float fill = -1f, float size = 20f) => new(text, "icon_COLA", white, white, white, fill, white, false, size);
        Assert.True(atlas.TryAdd(Look("0/4"), 100, 40, out var first));
        // the same look, its size within a quarter pixel or its fill within 1/128, is the same place
        Assert.True(atlas.TryGet(Look("0/4", size: 20.1f), out var again));
        Assert.Equal(first, again);
        Assert.True(atlas.TryAdd(Look("0/4", fill: 0.5f), 100, 40, out _));
        Assert.True(atlas.TryGet(Look("0/4", fill: 0.503f), out _));
        Assert.False(atlas.TryGet(Look("0/4", fill: 0.52f), out _));
        Assert.False(atlas.TryGet(Look("1/4"), out _));
        Assert.False(atlas.TryGet(new LabelAtlas.Look("0/4", "icon_COLA", white, clear, white, -1f, white, false, 20f), out _));
        // places never overlap; shelves take labels of near heights; a full atlas says so
        var places = new List<LabelAtlas.Place> { first };
        for (int i = 0; ; i++)
        {
            int h = 30 + i % 3 * 9;
            if (!atlas.TryAdd(Look("n" + i.ToString(CultureInfo.InvariantCulture)), 90, h, out var p)) break;
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Width <= LabelAtlas.Side && p.Y + p.Height <= LabelAtlas.Side && p.Height == h, p.ToString());
            foreach (var o in places)
                Assert.False(p.X < o.X + o.Width && o.X < p.X + p.Width && p.Y < o.Y + o.Height && o.Y < p.Y + p.Height, $"{p} overlaps {o}");
            places.Add(p);
            Assert.True(i < 10_000, "the atlas never ran full");
        }
        Assert.True(places.Count > 150, $"{places.Count} places in the atlas");
        Assert.False(atlas.TryAdd(Look("too wide"), LabelAtlas.Side + 1, 10, out _));
        // emptied, it takes looks again from the top
        atlas.Reset();
        Assert.False(atlas.TryGet(Look("0/4"), out _));
        Assert.True(atlas.TryAdd(Look("0/4"), 100, 40, out var fresh));
        Assert.Equal((0, 0), (fresh.X, fresh.Y));
        Assert.Equal(1, atlas.Resets);
    }

    [Fact]
    public void Every_unit_mesh_is_whole_triangles_inside_the_unit_cube()
    {
        foreach (var mesh in new[] { UnitMeshes.Box, UnitMeshes.Cylinder, UnitMeshes.Sphere })
        {
            Assert.Equal(0, mesh.Length % 3);
            foreach (var p in mesh)
                Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, p.ToString());
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0.1f, 0f, 0f)]       // inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, -1f)]           // pad Y is down, game Y is up
    [InlineData(0f, -0.6f, 0f, 0.5f)]       // rescaled past the dead zone
    [InlineData(1f, 1f, 0.7071f, -0.7071f)] // clamped to the unit circle
    public void Stick_has_a_dead_zone_and_points_up(float x, float y, float ex, float ey)
    {
        var v = InputMapper.StickFromPad(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Theory]
    [InlineData(1280, 1400, 708, 1260)]     // the smoke test's virtual screen: height bound
    [InlineData(1920, 1080, 546, 972)]
    [InlineData(600, 2000, 540, 960)]       // a narrow monitor: width bound
    public void Window_fits_the_portrait_design_to_the_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowHost.FitSize(mw, mh));
    }

    [Theory]
    [InlineData(400, 300, 400, 333, "smallest window is 187x333")]   // too low: raised to the smallest
    [InlineData(100, 100, 187, 333, "smallest window is 187x333")]
    [InlineData(1920, 1080, 1280, 1024, "monitor is 1280x1024")]     // larger than the monitor
    [InlineData(150, 2000, 187, 1024, "design; smaller, the buttons and texts could not be read or hit); the monitor is 1280x1024")]
    [InlineData(375, 667, 375, 667, null)]
    public void A_window_size_the_window_cannot_take_is_changed_and_says_why(int w, int h, int ew, int eh, string? why)
    {
        var reason = WindowHost.Adjust(ref w, ref h, 1280, 1024);
        Assert.Equal((ew, eh), (w, h));
        if (why == null) Assert.Null(reason);
        else Assert.Contains(why, reason);
    }

    /// <summary>
    /// The map camera's view (pitch 55, looking down at +Z) over a floor 20 wide and 30 deep:
    /// in the middle it is left alone; at a corner and beyond it stops with its ground inside the
    /// floor and the margin; a floor smaller than the view is centred.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 30f, false)]
    [InlineData(-9f, -14f, 20f, 30f, true)]
    [InlineData(30f, 40f, 20f, 30f, true)]
    [InlineData(0f, 0f, 8f, 8f, true)]
    public void The_view_stays_on_the_floor_with_a_margin(float x, float z, float floorW, float floorD, bool moves)
    {
        const int width = 375, height = 667;
        var forward = Vector3.Normalize(new Vector3(0f, -MathF.Sin(55f * MathF.PI / 180f), MathF.Cos(55f * MathF.PI / 180f)));
        var up = Vector3.Normalize(Vector3.Cross(Vector3.Cross(forward, Vector3.UnitY), forward) * -1f);
        var game = new Vector3(x, 0f, z) + new Vector3(0f, 22f, -15f);
        var cam = new Raylib_cs.Camera3D
        {
            Position = WorldRenderer.Mirror(game), Target = WorldRenderer.Mirror(game + forward), Up = WorldRenderer.Mirror(up),
            FovY = 26f, Projection = Raylib_cs.CameraProjection.Orthographic,
        };
        cam = WorldRenderer.Frame(cam, width, height);
        var floor = RectXZ.FromCenter(0f, 0f, floorW, floorD);
        var kept = WorldRenderer.KeepOnFloor(cam, width, height, floor, WorldRenderer.FloorMargin);
        var moved = kept.Position - cam.Position;
        Assert.True(Vector3.Distance(moved, kept.Target - cam.Target) < 1e-4f, "position and target move together");
        Assert.Equal(0f, moved.Y);
        Assert.Equal(moves, moved.Length() > 1e-3f);
        // the ground under the four corners of the view (below the HUD), back in game space
        var f = Vector3.Normalize(kept.Target - kept.Position);
        var r = Vector3.Normalize(Vector3.Cross(f, kept.Up));
        var u = Vector3.Cross(r, f);
        float halfH = kept.FovY / 2f, halfW = halfH * width / height, top = halfH - kept.FovY * WorldRenderer.HudShare;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var (sx, sy) in new[] { (-halfW, -halfH), (halfW, -halfH), (-halfW, top), (halfW, top) })
        {
            var p = kept.Position + r * sx + u * sy;
            var g = WorldRenderer.Mirror(p + f * (-p.Y / f.Y));
            minX = MathF.Min(minX, g.X); maxX = MathF.Max(maxX, g.X); minZ = MathF.Min(minZ, g.Z); maxZ = MathF.Max(maxZ, g.Z);
        }
        float m = WorldRenderer.FloorMargin + 0.01f;
        if (maxX - minX <= floorW + 2f * m) Assert.InRange(minX, floor.MinX - m, floor.MaxX + m);
        else Assert.Equal(0f, (minX + maxX) / 2f, 2);
        if (maxZ - minZ <= floorD + 2f * m) { Assert.True(minZ >= floor.MinZ - m && maxZ <= floor.MaxZ + m, $"ground {minZ}..{maxZ}"); }
        else Assert.Equal(0f, (minZ + maxZ) / 2f, 2);
    }

    /// <summary>
    /// A character-sized box (0.8 × 1.8 × 0.8) a given distance from the middle of the map view
    /// along its screen right and up (world units): gathered while any of it may be on screen,
    /// left out once it lies wholly beside it; a perspective camera sees everything. Grown by a
    /// reach (a caster's shadow), it is seen that much further out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, true)]
    [InlineData(10.5f, 19f, true, true)] // inside a corner
    [InlineData(12.3f, 0f, true, true)] // past the edge by less than half the box: a limb may show
    [InlineData(14f, 0f, true, false)]
    [InlineData(-14f, 0f, true, false)]
    [InlineData(0f, 22.5f, true, false)]
    [InlineData(0f, -22.5f, true, false)]
    [InlineData(40f, 40f, false, true)]
    public void A_view_beside_the_screen_is_not_gathered(float right, float up, bool orthographic, bool seen)
    {
        const int width = 750, height = 1334;
        var forward = Vector3.Normalize(new Vector3(0f, -MathF.Sin(55f * MathF.PI / 180f), MathF.Cos(55f * MathF.PI / 180f)));
        var upAxis = Vector3.Normalize(Vector3.Cross(Vector3.Cross(forward, Vector3.UnitY), forward) * -1f);
        var game = new Vector3(0f, 22f, -15f);
        var cam = new Raylib_cs.Camera3D
        {
            Position = WorldRenderer.Mirror(game), Target = WorldRenderer.Mirror(game + forward), Up = WorldRenderer.Mirror(upAxis),
            FovY = 40f, Projection = orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective,
        };
        // half the view is 20 high and 11.2 wide; the box's screen axes in game space
        var screenRight = WorldRenderer.Mirror(Vector3.Normalize(Vector3.Cross(cam.Target - cam.Position, cam.Up)));
        var at = game + forward * 20f + screenRight * right + upAxis * up;
        var model = Matrix4x4.CreateScale(0.8f, 1.8f, 0.8f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(at);
        var sight = Sight.Of(cam, width, height);
        Assert.Equal(seen, sight.Sees(model));
        Assert.True(default(Sight).Sees(model), "no camera: everything is gathered");
        // grown by a shadow's reach, a box that far beside the screen may still shade it
        Assert.True(sight.Sees(model, 3.5f), "grown by 3.5 units");
        Assert.Equal(seen, sight.Sees(model, 0f));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void A_drawn_recipe_fades_with_its_tint_as_a_view_does(float alpha, bool seeThrough)
    {
        var renderer = new WorldRenderer();
        using var solid = new TriangleBatch(20_000);
        using var clear = new TriangleBatch(20_000);
        renderer.DrawRecipe(LookBook.Resolve("counter"), Matrix4x4.Identity, new Color(1f, 1f, 1f, alpha), solid, clear, 0f);
        Assert.Equal(seeThrough, clear.VertexCount > 0);
        Assert.Equal(!seeThrough, solid.VertexCount > 0);
    }

    [Fact]
    public void The_shader_knows_every_surface_pattern_by_the_code_the_recipes_write()
    {
        foreach (var pattern in Enum.GetValues<Pattern>())
            if (pattern != Pattern.None) Assert.Contains($"code == {(int)pattern}.0", LitShader.Fragment);
    }
}

/// <summary>The keep of the labels' texts (UTF-8 and width), without a window.</summary>
public class TextKeepTests
{
    [Fact]
    public void A_text_is_made_once_kept_while_drawn_and_a_changing_clock_stops_allocating()
    {
        int measured = 0;
        var keep = new TextKeep(b => { measured++; return Array.IndexOf(b, (byte)0) * 10f; });
        var noon = keep.Get("12:00");
        Assert.Same(noon, keep.Get("12:00"));
        Assert.Equal((1, 50f), (measured, noon.Width));
        Assert.Equal("12:00\0"u8.ToArray(), noon.Utf8[..6]);

        // asked for during the last turn it stays; left out for two turns it goes
        void Turns(int n) { for (int i = 0; i < n * TextKeep.TurnFrames; i++) keep.EndFrame(); }
        Turns(1);
        Assert.Same(noon, keep.Get("12:00"));
        Turns(2);
        Assert.Equal(0, keep.Count);

        // a clock that shows a new text every second (60 frames) reuses the entries let go
        var texts = new string[120];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"00m {i:00}s";
        void Clock(int from, int to)
        {
            for (int i = from; i < to; i++)
                for (int f = 0; f < 60; f++) { keep.Get(texts[i]); keep.EndFrame(); }
        }
        Clock(0, 20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Clock(20, 120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(keep.Count, 1, 8);
        Assert.Equal("00m 119s"u8.ToArray().Length, Array.IndexOf(keep.Get(texts[119]).Utf8, (byte)0));
    }
}

/// <summary>Which views the still picture holds, frame by frame (the bookkeeping only; no window).</summary>
public class StillLayerTests
{
    [Fact]
    public void Views_join_after_settling_and_one_that_moves_or_goes_stays_out()
    {
        using var h = new Harness();
        ModelView View(string name, string look)
        {
            var v = h.NewObject(name).AddComponent<ModelView>();
            v.Look = look;
            return v;
        }
        var wall = View("Wall", "wall");
        var table = View("Table", "table");
        var walker = View("Walker", "player");
        var models = new List<ModelView> { wall, table, walker };
        var layer = new StillLayer { Enabled = true };
        var scene = new object();
        bool Still(ModelView v) => v.Look != "player";
        void Frames(int n) { for (int i = 0; i < n; i++) layer.Sort(models, scene, Still); }

        Frames(StillLayer.SettleFrames - 1);
        Assert.False(layer.Waiting);
        Frames(1);
        Assert.True(layer.Waiting);
        layer.Admit();
        Frames(1);
        Assert.Equal(new[] { wall, table }, layer.Pictured);
        Assert.Equal(new[] { walker }, layer.Moving);
        Assert.False(layer.Stale);

        // the table moves: the picture is stale, and the table is drawn each frame from then on
        table.Transform.Position = new Vector3(1f, 0f, 0f);
        Frames(1);
        Assert.True(layer.Stale);
        Assert.Contains(table, layer.Moving);
        layer.Admit();
        Frames(StillLayer.SettleFrames * 2);
        layer.Admit();
        Assert.Equal(new[] { wall }, layer.Pictured);
        Assert.Equal(new[] { table, walker }, layer.Moving);

        // a ring that starts to fill changed too
        var ring = View("Ring", "fill_round");
        models.Add(ring);
        Frames(StillLayer.SettleFrames);
        layer.Admit();
        Assert.Contains(ring, layer.Pictured);
        ring.Fill = 0.5f;
        Frames(1);
        Assert.True(layer.Stale);
        Assert.Contains(ring, layer.Moving);
        models.Remove(ring);
        layer.Admit();

        // the shadow setting changed: every pictured view is drawn again
        Frames(1);
        Assert.False(layer.Stale);
        layer.Invalidate();
        Assert.True(layer.Stale);
        layer.Admit();

        // the wall goes away (switched off): stale; back again it is drawn each frame
        models.Remove(wall);
        Frames(1);
        Assert.True(layer.Stale);
        layer.Admit();
        Assert.Empty(layer.Pictured);
        models.Insert(0, wall);
        Frames(StillLayer.SettleFrames * 2);
        Assert.Contains(wall, layer.Moving);
        Assert.False(layer.Waiting);

        // a new scene starts afresh
        scene = new object();
        Frames(StillLayer.SettleFrames);
        layer.Admit();
        Assert.Equal(new[] { wall, table }, layer.Pictured);

        // switched off, everything is drawn directly
        layer.Enabled = false;
        Frames(1);
        Assert.Equal(models, layer.Moving);
    }
}
