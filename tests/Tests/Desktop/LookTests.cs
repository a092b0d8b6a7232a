/*
 * Exercises the desktop renderer's data without opening a window: recipes from LookBook, unit
 * meshes, the triangle batch, blob shadows, poses, the camera frame and icon ids. NamedLooks
 * supplies the look names for the first theory, and the recipe checks resolve a name and inspect
 * the parts that come back. Signature, Biggest and Top reduce recipes or parts to something
 * comparable, so looks can be told apart by shape, colour and height. The geometry checks read
 * mesh or batch vertices directly, and the world pass test gathers a small scene into two batches
 * and compares triangle counts. Batches and renderers are created inside the tests that use them,
 * and where one is reused its statistics are reset before the next count.
 */
using System.Numerics;
using TinyDiner.Desktop;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The look recipes, the batch they are drawn through, the poses and the camera framing, checked without a window.</summary>
public class LookTests
{
    /// <summary>
    /// Builds the rows from three sources: names written out here, the names LookBook publishes,
    /// and names composed from ItemType. A new item kind therefore gets its rows without an edit
    /// here, and fails the theory until LookBook has recipes for it.
    /// </summary>
    public static TheoryData<string> NamedLooks()
    {
        var data = new TheoryData<string>
        {
            "floor", "wall", "counter", "carpet", "build_ring", "trash", "tipbox", "atm", "plant", "lamp", "bench",
            "gate", "vehicle", "table_2", "table_4", "table_vip", "chair", "money", "suitcase", "crate", "machine",
            "player", "customer", "customer_vip", "staff_WAITER", "staff_CHEF", "staff_PORTER", "staff_COLLECTOR",
            "shadow_round", "fx_ring_round", "fill_round", "mark_round", "table", "stool", "sofa", "tip_jar", "tray", "pad",
            "money_stack", "fx_puff_sphere", "arrow",
        };
        foreach (var (alias, _) in LookBook.Aliases) data.Add(alias);
        foreach (var look in LookBook.DecorLooks) data.Add(look);
        foreach (var kind in Enum.GetValues<ItemType>())
        {
            if (kind == ItemType.NONE) continue;
            data.Add("item_" + kind);
            // Money and suitcases leave the loop after their item_ row, so no crate_ or machine_
            // recipe is demanded for them. NONE has left earlier and gets no row at all.
            if (kind is ItemType.MONEY or ItemType.SUITCASE) continue;
            data.Add("crate_" + kind);
            data.Add("machine_" + kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedLooks))]
    public void Every_name_of_the_scheme_has_a_recipe_that_fits_its_design_box(string look)
    {
        var recipe = LookBook.Resolve(look);
        Assert.False(recipe.IsFallback, look);
        // The name must come back unchanged. This rules out a match found by dropping a suffix,
        // which would return the shorter name, as "trash_pot" returns "trash".
        Assert.Equal(look, recipe.Name);
        Assert.NotEmpty(recipe.Parts);
        // parts stay in the box the game sizes (a little overhang for trims and rims)
        var box = recipe.DesignSize * 0.5f * 1.06f + new Vector3(0.02f);
        foreach (var part in recipe.Parts)
            foreach (var p in UnitMeshes.Of(part.Shape))
            {
                // The design box stands on the ground, centred in X and Z. For a design size of 1
                // on each axis, X and Z may reach 0.5 * 1.06 + 0.02 = 0.55 either way, while Y
                // runs from -0.02 to 1.08. A part modelled around its own centre but not lifted
                // would fail on the lower Y bound.
                var d = Vector3.Transform(p, part.Design);
                Assert.True(MathF.Abs(d.X) <= box.X && d.Y >= -0.02f && d.Y <= recipe.DesignSize.Y * 1.06f + 0.02f && MathF.Abs(d.Z) <= box.Z,
                    $"{look}: {part.Shape} reaches {d} outside {recipe.DesignSize}");
            }
    }

    [Theory]
    [InlineData("trash_pot", "trash", false)]      // a suffix keeps the known part
    [InlineData("wall_back", "wall", false)]
    [InlineData("customer_02", "customer", true)]
    [InlineData("guest_vip_3", "customer_vip", true)] // names that speak of a character stand
    [InlineData("chef_old", "staff_CHEF", true)]
    [InlineData("table_2_corner", "table_2", false)]
    [InlineData("tip_jar_cup", "tip_jar", false)]
    [InlineData("plant_pot", "plant", false)]
    [InlineData("lamp_pillar", "lamp", false)]
    public void Names_with_a_suffix_take_the_known_recipe(string look, string expected, bool stands)
    {
        // The more specific recipe has to win: "table_2_corner" must give "table_2" although
        // "table" is a recipe too. Other names are matched by the words in them, so "guest_vip_3"
        // reaches "customer_vip" without containing "customer".
        var recipe = LookBook.Resolve(look);
        Assert.Equal(expected, recipe.Name);
        Assert.Equal(stands, recipe.Stands);
    }

    [Theory]
    [MemberData(nameof(TinyDiner.Tests.Game.World.MapValidatorTests.Maps), MemberType = typeof(TinyDiner.Tests.Game.World.MapValidatorTests))]
    public void Every_look_a_map_names_has_a_recipe_of_its_own(string scene)
    {
        var map = Content.Map(scene);
        var looks = new List<string> { map.floor.look };
        looks.AddRange(map.walls.Select(w => w.look));
        looks.AddRange(map.decorations.Select(d => d.look));
        // A location may have no model, and those are filtered out before the look is read. The
        // floor, walls and decorations are read without such a check.
        looks.AddRange(map.locations.Where(l => l.model != null).Select(l => l.model.look));
        foreach (var look in looks)
            Assert.False(LookBook.Resolve(look).IsFallback, $"{scene}: '{look}' falls back to the plain box");
    }

    [Theory]
    [InlineData("mystery")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("box")]
    public void Unknown_looks_are_a_tinted_box(string look)
    {
        // Null and the empty string are valid input here: Resolve must answer with the fallback
        // instead of throwing. Its single box is painted with the tint, so an object with an
        // unknown look still shows in its own colour.
        var recipe = LookBook.Resolve(look);
        Assert.True(recipe.IsFallback);
        var part = Assert.Single(recipe.Parts);
        Assert.Equal(Shape.Box, part.Shape);
        Assert.Equal(Paint.Tint, part.Paint);
        Assert.False(recipe.Stands);
    }

    [Fact]
    public void Label_looks_carry_their_text()
    {
        var recipe = LookBook.Resolve("label:MAX");
        // The text after the colon becomes LabelText. The part list is empty rather than null, so
        // code that loops over parts can treat a label like the other looks and draw no triangles
        // for it.
        Assert.Equal(LookKind.Label, recipe.Kind);
        Assert.Equal("MAX", recipe.LabelText);
        Assert.Empty(recipe.Parts);
    }

    /// <summary>Shapes and colours of a recipe, as a set: two looks with the same set read the same.</summary>
    private static string Signature(LookRecipe r)
    {
        // Sorting makes the order of parts irrelevant, and ordinal comparison keeps the result
        // independent of the machine's culture. Positions and sizes are left out, so two looks
        // that differ in nothing else count as the same. Colours are rounded to two decimals,
        // which makes 0.501 and 0.502 equal. Repeated parts stay in the list, so two red boxes
        // differ from one.
        var parts = new List<string>();
        foreach (var p in r.Parts) parts.Add($"{p.Shape}:{p.Colour.X:0.00},{p.Colour.Y:0.00},{p.Colour.Z:0.00}");
        parts.Sort(StringComparer.Ordinal);
        return string.Join("|", parts);
    }

    [Fact]
    public void Item_kinds_and_machines_are_told_apart()
    {
        var seen = new Dictionary<string, string>();
        foreach (var kind in LookBook.ItemKinds)
        {
            var sig = Signature(LookBook.Resolve("item_" + kind));
            // The lookup goes before the insert, so a clash can name both kinds: the current one
            // and the one stored earlier under the same signature.
            Assert.False(seen.TryGetValue(sig, out var other), $"item_{kind} looks like {other}");
            seen[sig] = "item_" + kind;
        }

        // a cola dispenser is tall and red, a hot-dog grill low and steel: their biggest parts differ in colour and height
        var cola = LookBook.Resolve("machine_COCACOLA");
        var grill = LookBook.Resolve("machine_HOT_DOG");
        Assert.NotEqual(Biggest(cola).Colour, Biggest(grill).Colour);
        // A margin of half a unit is required, so the two machines differ clearly in outline and
        // not by a rounding error. A dispenser topping out at 1.8 would need a grill below 1.3.
        Assert.True(Top(Biggest(cola)) > Top(Biggest(grill)) + 0.5f, $"dispenser {Top(Biggest(cola))}, grill {Top(Biggest(grill))}");

        // a crate shows its material: the sausage crate holds the sausage's parts, the flour crate the flour's
        Assert.Contains(LookBook.Resolve("crate_XUC_XICH").Parts, p => p.Colour == RecipeBuilder.Rgb(LookBook.Sausage));
        Assert.DoesNotContain(LookBook.Resolve("crate_BOT_MY").Parts, p => p.Colour == RecipeBuilder.Rgb(LookBook.Sausage));
    }

    private static Part Biggest(LookRecipe r)
    {
        // Volume is the product of the matrix diagonal, which equals the scale for parts that are
        // not rotated; a quarter turn about Y would put 0 on the diagonal. Abs keeps mirrored
        // parts positive. The recipe needs at least one part, and the first of equally large parts
        // wins.
        Part best = r.Parts[0];
        float most = 0f;
        foreach (var p in r.Parts)
        {
            var s = new Vector3(p.Design.M11, p.Design.M22, p.Design.M33);
            float v = MathF.Abs(s.X * s.Y * s.Z);
            if (v > most) { most = v; best = p; }
        }
        return best;
    }

    /// <summary>
    /// M42 is the height of the part's centre, and a unit shape reaches 0.5 above its centre before
    /// scaling. A part centred at 1.0 with a height of 1.6 therefore tops out at 1.0 + 0.8 = 1.8.
    /// </summary>
    private static float Top(Part p) => p.Design.M42 + MathF.Abs(p.Design.M22) * 0.5f;

    [Fact]
    public void Characters_are_dressed_by_role()
    {
        var gold = RecipeBuilder.Rgb(LookBook.Gold);
        // Gold is looked for on the body rig, so the VIP mark has to move with the torso. The
        // plain customer may have no gold on any part, which keeps the colour meaningful as a
        // sign.
        Assert.Contains(LookBook.Resolve("customer_vip").Parts, p => p.Rig == Rig.Body && p.Colour == gold);
        Assert.DoesNotContain(LookBook.Resolve("customer").Parts, p => p.Colour == gold);
        // player and customers take their shirt from the tint; staff wear their uniform
        Assert.Contains(LookBook.Resolve("player").Parts, p => p.Rig == Rig.Body && p.Paint == Paint.Tint);
        Assert.Contains(LookBook.Resolve("customer").Parts, p => p.Rig == Rig.Body && p.Paint == Paint.Tint);
        // A tinted part on staff would change with the object's colour and blur the roles, so none
        // is allowed anywhere on them, not just on the body.
        foreach (var staff in new[] { "staff_WAITER", "staff_CHEF", "staff_PORTER", "staff_COLLECTOR" })
            Assert.DoesNotContain(LookBook.Resolve(staff).Parts, p => p.Paint == Paint.Tint);
        // Add returns false for a signature already in the set, so the loop below fails at the
        // first character who looks like an earlier one.
        var signatures = new HashSet<string>();
        foreach (var name in new[] { "player", "customer", "customer_vip", "staff_WAITER", "staff_CHEF", "staff_PORTER", "staff_COLLECTOR" })
            Assert.True(signatures.Add(Signature(LookBook.Resolve(name))), name);
    }

    [Fact]
    public void Convex_unit_meshes_are_wound_outward_and_flat_ones_face_up()
    {
        // Each shape is paired with a point inside it, from which outward is measured. Cone, dome
        // and wedge have their bulk low or to one side, so their points are moved off the origin
        // to lie well inside.
        var convex = new[] { (Shape.Box, Vector3.Zero), (Shape.Cylinder, Vector3.Zero), (Shape.Sphere, Vector3.Zero), (Shape.Cone, new Vector3(0, -0.25f, 0)), (Shape.Dome, new Vector3(0, -0.25f, 0)), (Shape.Wedge, new Vector3(0, -0.2f, -0.2f)) };
        foreach (var (shape, centre) in convex)
        {
            var mesh = UnitMeshes.Of(shape);
            for (int i = 0; i < mesh.Length; i += 3)
            {
                // The cross product of two edges gives the side the triangle faces. A positive dot
                // product with the direction from the inner point to the triangle's middle means
                // it faces outward. A triangle without area gives 0 and fails as well.
                var n = Vector3.Cross(mesh[i + 1] - mesh[i], mesh[i + 2] - mesh[i]);
                Assert.True(Vector3.Dot(n, (mesh[i] + mesh[i + 1] + mesh[i + 2]) / 3f - centre) > 0f, $"{shape} triangle {i / 3} faces inward");
            }
        }
        foreach (var shape in new[] { Shape.Disc, Shape.Ring })
        {
            var mesh = UnitMeshes.Of(shape);
            Assert.Equal(0, mesh.Length % 3);
            for (int i = 0; i < mesh.Length; i += 3)
                Assert.True(Vector3.Cross(mesh[i + 1] - mesh[i], mesh[i + 2] - mesh[i]).Y > 0f, $"{shape} triangle {i / 3} faces down");
        }
        // A ring segment is a quad, made of two triangles with three vertices each, hence six per
        // segment. The world pass test relies on this when it counts RingSegments * 2 triangles
        // for a full ring.
        Assert.Equal(UnitMeshes.RingSegments * 6, UnitMeshes.Ring.Length);
    }

    [Theory]
    [InlineData(Shape.Sphere, UnitMeshes.TinyPixels)]
    [InlineData(Shape.Sphere, UnitMeshes.SmallPixels)]
    [InlineData(Shape.Cylinder, UnitMeshes.SmallPixels)]
    [InlineData(Shape.Cone, UnitMeshes.SmallPixels)]
    [InlineData(Shape.Dome, UnitMeshes.SmallPixels)]
    public void A_small_part_takes_fewer_faces_whose_outline_stays_within_a_pixel(Shape shape, float bound)
    {
        var full = UnitMeshes.Of(shape);
        // Size 0 and a large size both give the full mesh, and the very same array, so asking for
        // full detail creates no copy.
        Assert.Same(full, UnitMeshes.Of(shape, 0f));
        Assert.Same(full, UnitMeshes.Of(shape, 100f));
        // The bound itself belongs to the finer mesh: a size 0.01 below it gets the coarser one,
        // while exactly the bound gets more vertices.
        var small = UnitMeshes.Of(shape, bound - 0.01f);
        Assert.True(small.Length < UnitMeshes.Of(shape, bound).Length, $"{shape}: {small.Length} vertices");
        // seen from any side, the outline of a part just under bound pixels across moves by less than a pixel
        for (int i = 0; i < 400; i++)
        {
            // Spreads 400 directions evenly over a sphere. Y falls in equal steps from 0.9975 to
            // -0.9975, r is the radius of the circle at that height, and a turns by the golden
            // angle each time so neighbouring points do not line up.
            float y = 1f - 2f * (i + 0.5f) / 400f, r = MathF.Sqrt(1f - y * y), a = i * 2.39996f;
            var d = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            // Reach is measured on a mesh one unit across, so multiplying by the size in pixels
            // gives the shift on screen. A coarse mesh falling 0.05 short would move the outline
            // by 0.5 pixel at 10 pixels across.
            float shift = (Reach(full, d) - Reach(small, d)) * bound;
            Assert.True(MathF.Abs(shift) < 1f, $"{shape} under {bound} px, towards {d}: {shift} px");
        }
        var centre = shape is Shape.Cone or Shape.Dome ? new Vector3(0, -0.25f, 0) : Vector3.Zero;
        for (int i = 0; i < small.Length; i += 3)
            Assert.True(Vector3.Dot(Vector3.Cross(small[i + 1] - small[i], small[i + 2] - small[i]), (small[i] + small[i + 1] + small[i + 2]) / 3f - centre) > 0f);

        // Finds how far the mesh extends along d by taking the largest dot product over its
        // vertices. For a convex shape that vertex lies on the outline, so comparing two meshes
        // this way compares their silhouettes.
        static float Reach(Vector3[] mesh, Vector3 d)
        {
            float best = float.MinValue;
            foreach (var v in mesh) best = MathF.Max(best, Vector3.Dot(v, d));
            return best;
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]   // a mirrored object
    [InlineData(2f, 0.5f, 3f)]
    public void Batched_faces_keep_their_outside_after_the_mirror(float sx, float sy, float sz)
    {
        using var batch = new TriangleBatch(1024);
        var centre = new Vector3(3f, 1f, 2f);
        // System.Numerics applies the leftmost matrix first: scale, then turn, then move. With
        // this order the box's middle ends up exactly at centre, which the outward test below
        // depends on.
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(centre);
        batch.Add(UnitMeshes.Box, int.MaxValue, m, new Vector3(1f, 0.5f, 0f), 200, false);
        Assert.Equal(36, batch.VertexCount);
        // The batch stores vertices in Raylib's space, so the reference point must go through the
        // same mirror. Comparing against the unmirrored centre would give meaningless directions.
        var raylibCentre = WorldRenderer.Mirror(centre);
        for (int v = 0; v < 36; v += 3)
        {
            var (p0, n, rgba) = batch.Vertex(v);
            var (p1, _, _) = batch.Vertex(v + 1);
            var (p2, _, _) = batch.Vertex(v + 2);
            var outward = (p0 + p1 + p2) / 3f - raylibCentre;
            // counter-clockwise seen from outside in Raylib's right-handed space: kept by back-face culling
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) > 0f, $"face {v / 3} is wound inward");
            Assert.True(Vector3.Dot(n, outward) > 0f, $"face {v / 3} normal points inward");
            // Length is checked because the rows include uneven scales: a normal sent through 2,
            // 0.5, 3 without being normalised again would come out too long or too short for
            // lighting.
            Assert.Equal(1f, n.Length(), 3);
            // Red is in the highest byte and alpha in the lowest: 1 becomes FF, 0.5 becomes 127.5
            // rounded to 80, 0 becomes 00, and the alpha of 200 is C8.
            Assert.Equal(0xFF8000C8u, rgba);
        }
    }

    [Fact]
    public void A_full_batch_flushes_and_unlit_faces_have_no_normal()
    {
        using var batch = new TriangleBatch(40);
        batch.Add(UnitMeshes.Box, int.MaxValue, Matrix4x4.Identity, Vector3.One, 255, true);
        batch.Add(UnitMeshes.Box, 12, Matrix4x4.Identity, Vector3.One, 255, true); // only the first four triangles
        // The capacity counts vertices. The first box takes 36 of 40, and the 12 of the second
        // call would make 48, so the batch is flushed once before they go in. TrianglesDrawn
        // carries on across that flush.
        Assert.Equal(1, batch.Flushes);
        Assert.Equal(12 + 4, batch.TrianglesDrawn);
        Assert.Equal(Vector3.Zero, batch.Vertex(0).normal);
        // With no height the matrix has determinant 0 and cannot be inverted. The top and bottom
        // would still have area, so an unchanged count of 16 shows that the object is dropped as a
        // whole.
        batch.Add(UnitMeshes.Box, int.MaxValue, Matrix4x4.CreateScale(1f, 0f, 1f), Vector3.One, 255, false); // flattened to nothing
        Assert.Equal(16, batch.TrianglesDrawn);
    }

    [Fact]
    public void A_blob_shadows_texture_is_its_two_discs_laid_one_over_the_other()
    {
        var blob = LookBook.Resolve(BlobShadows.Look);
        Assert.True(BlobShadows.Is(blob));
        float outer = blob.Parts[0].Alpha, inner = blob.Parts[1].Alpha;
        int mid = BlobShadows.Side / 2;
        // Laying one disc over another multiplies what each lets through. With alphas of 0.2 and
        // 0.3 the middle gets 1 - 0.8 * 0.7 = 0.44, not the sum of 0.5.
        Assert.Equal(1f - (1f - outer) * (1f - inner), BlobShadows.Alpha(blob, mid, mid), 3);
        Assert.Equal(outer, BlobShadows.Alpha(blob, mid + (int)(mid * 0.86f), mid), 3); // between the two rims
        // The corner of the square lies outside a round disc, so it must be fully clear, or the
        // quad's edges would show on the ground.
        Assert.Equal(0f, BlobShadows.Alpha(blob, 0, 0));
        Assert.False(BlobShadows.Is(LookBook.Resolve("fx_ring_round")));
    }

    [Fact]
    public void The_world_pass_draws_each_view_once_with_shadows_rings_and_labels_where_they_belong()
    {
        using var h = new Harness();
        var player = h.NewObject("Player");
        var body = player.AddComponent<ModelView>();
        body.Look = "player";
        body.Size = LookBook.CharacterSize;
        player.AddComponent<Animator>();
        var customer = h.NewObject("Customer").AddComponent<ModelView>();
        customer.Look = "customer_02";
        customer.Size = LookBook.CharacterSize;
        // Parenting this view to the customer is what marks the shadow as the customer's own. The
        // renderer must then not add a second blob beneath it, which would darken the ground
        // twice.
        var own = h.NewObject("Shadow", customer.Transform).AddComponent<ModelView>(); // brings its own shadow
        own.Look = "shadow_round";
        var item = h.NewObject("Item").AddComponent<ModelView>();
        item.Look = "item_HOT_DOG";
        item.Size = new Vector3(0.8f, 0.3f, 0.36f);
        var ring = h.NewObject("Ring").AddComponent<ModelView>();
        ring.Look = "build_ring";
        ring.Fill = 0.5f;
        var max = h.NewObject("Max").AddComponent<ModelView>();
        max.Look = "label:MAX";
        var gone = h.NewObject("Gone").AddComponent<ModelView>();
        gone.Look = "counter";
        // Zero alpha makes the counter invisible. It has to add nothing to either batch, and the
        // exact triangle totals below would reveal it if it did.
        gone.Tint = new TinyDiner.Engine.Color(1f, 1f, 1f, 0f);
        h.NewObject("Camera").AddComponent<CameraView>();
        h.Step();

        var renderer = new WorldRenderer { Shadows = false };
        // Collect has to run before Gather, which works on the views found here. It is repeated
        // later in the measured loop because a frame consists of both steps.
        renderer.Views.Collect(h.Runtime);
        using var solid = new TriangleBatch(200_000);
        using var clear = new TriangleBatch(50_000);
        renderer.Gather(solid, clear, 1f);

        // Counts the triangles of a look with full meshes. The totals compared with it are exact,
        // so they hold as long as this gather neither culls faces nor swaps in the coarser meshes.
        int Tris(string look)
        {
            int n = 0;
            foreach (var p in LookBook.Resolve(look).Parts) n += UnitMeshes.Of(p.Shape).Length / 3;
            return n;
        }
        int shadow = Tris("shadow_round");
        Assert.Equal(Tris("player") + Tris("customer") + Tris("item_HOT_DOG"), solid.TrianglesDrawn);
        // blob shadows for the player and the item, the customer's own one, the ring's back and half its fill
        Assert.Equal(3 * shadow + UnitMeshes.RingSegments * 2 + UnitMeshes.RingSegments, clear.TrianglesDrawn);

        // with shadows from the sun the renderer adds no blobs (the game hides a character's own then)
        renderer.Shadows = true;
        // The flush empties the batches and ResetStats zeroes the counters. Both are needed,
        // because the counters keep adding up across flushes and the next expectation is for one
        // gather alone.
        solid.Flush(); clear.Flush(); solid.ResetStats(); clear.ResetStats();
        renderer.Gather(solid, clear, 1f);
        // One shadow remains: the customer's own view is an ordinary model that nothing has hidden
        // in this scene, so it is still drawn as triangles.
        Assert.Equal(shadow + UnitMeshes.RingSegments * 2 + UnitMeshes.RingSegments, clear.TrianglesDrawn);
        renderer.Shadows = false;

        // the window's frame takes the blobs as one quad each: the outer disc's square on the ground
        solid.Flush(); clear.Flush(); solid.ResetStats(); clear.ResetStats();
        var blobs = new BlobShadows();
        renderer.Gather(renderer.Views.Models, null, solid, clear, 1f, default, blobs);
        Assert.Equal(UnitMeshes.RingSegments * 2 + UnitMeshes.RingSegments, clear.TrianglesDrawn);
        Assert.Equal(3, blobs.Quads.Count);
        // A and C are opposite corners, so their midpoint is the middle of the quad. The player's
        // position has to be mirrored first because the quads are in Raylib's space.
        var feet = blobs.Quads.Find(q => Vector3.Distance((q.A + q.C) * 0.5f, WorldRenderer.Mirror(player.Transform.Position)) < 0.05f);
        float across = MathF.Max(body.Size.X, body.Size.Z) * 1.15f; // as wide as the triangles' outer disc
        // The diagonal of a square is its side times the root of 2, so comparing opposite corners
        // checks the size without caring how the quad is turned. A side of 0.8 would give about
        // 1.131.
        Assert.Equal(across * MathF.Sqrt(2f), Vector3.Distance(feet.A, feet.C), 3);
        Assert.Equal(255, feet.Alpha);
        blobs.Quads.Clear();

        // steady frames allocate nothing
        solid.Flush(); clear.Flush();
        renderer.Views.Collect(h.Runtime);
        renderer.Gather(solid, clear, 1.1f);
        solid.Flush(); clear.Flush();
        // The frame just above runs outside the measurement, so buffers that grow on first use are
        // not counted. The flush inside the loop keeps the batches from filling up over the ten
        // frames.
        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 10; i++)
            {
                renderer.Views.Collect(h.Runtime);
                renderer.Gather(solid, clear, 1.2f + i * 0.016f);
                solid.Flush(); clear.Flush();
            }
        }));
    }

    [Fact]
    public void Faces_turned_away_from_the_camera_are_dropped_before_the_gpu()
    {
        using var batch = new TriangleBatch(1024);
        // looking straight down: of a box only the top is seen
        batch.Viewer = Vector3.UnitY;
        batch.Add(UnitMeshes.Box, int.MaxValue, Matrix4x4.CreateTranslation(1f, 2f, 3f), Vector3.One, 255, false);
        // Viewer points from the scene towards the camera. Of the box's 12 triangles only the two
        // on top face it, and the other ten are counted as culled. The box is moved off the origin
        // to show that position plays no part in this.
        Assert.Equal((2, 10), (batch.TrianglesDrawn, batch.TrianglesCulled));
        for (int v = 0; v < batch.VertexCount; v++) Assert.Equal(Vector3.UnitY, batch.Vertex(v).normal);
        // a mirrored object keeps the same faces; unlit faces are culled the same way
        batch.ResetStats();
        // A scale of -1 on one axis reverses the winding. If the batch did not allow for that, it
        // would keep the bottom and drop the top.
        batch.Add(UnitMeshes.Box, int.MaxValue, Matrix4x4.CreateScale(-1f, 1f, 1f), Vector3.One, 255, true);
        Assert.Equal((2, 10), (batch.TrianglesDrawn, batch.TrianglesCulled));
        // from the game camera's side (behind and above) three faces of a box show
        batch.ResetStats();
        batch.Viewer = Vector3.Normalize(new Vector3(0.3f, 1f, -0.7f));
        batch.Add(UnitMeshes.Box, int.MaxValue, Matrix4x4.Identity, Vector3.One, 255, false);
        // The direction leans along all three axes, so it sees one face on each: three faces of
        // two triangles.
        Assert.Equal(6, batch.TrianglesDrawn);
    }

    [Theory]
    [InlineData(null, Motion.Idle)]
    [InlineData("idle", Motion.Idle)]
    [InlineData("move", Motion.Walk)]
    [InlineData("moveCarry", Motion.WalkCarry)]
    [InlineData("idleCarry", Motion.IdleCarry)]
    [InlineData("sit", Motion.Sit)]
    [InlineData("eat", Motion.Eat)]
    [InlineData("operate", Motion.Operate)]
    [InlineData("Walk", Motion.Walk)]
    public void Animator_states_name_a_motion(string state, Motion motion) => Assert.Equal(motion, Poses.MotionOf(state));

    /// <summary>
    /// Rest positions of the hands and a foot, before a pose is applied. Left is negative X and
    /// forward is positive Z, so a moved point can be compared directly with these numbers.
    /// </summary>
    private static readonly Vector3 LeftHand = new(-0.31f, 0.59f, 0f), RightHand = new(0.31f, 0.59f, 0f), LeftFoot = new(-0.11f, 0.04f, 0f);

    [Fact]
    public void Poses_move_the_limbs_as_the_motion_says()
    {
        var rig = new Matrix4x4[Poses.Slots];
        // Reads the matrix the latest pose call left in the shared array. Results must be taken
        // before the next call to Poses, which overwrites it.
        Vector3 At(Vector3 p, Rig slot) => Vector3.Transform(p, rig[(int)slot]);

        Poses.Character(Motion.Idle, 0.3f, rig);
        Assert.True(Vector3.Distance(LeftHand, At(LeftHand, Rig.ArmL)) < 0.02f, "idle hands hang");

        // a quarter step in: arms swing opposite ways and each against its leg
        Poses.Character(Motion.Walk, 0.25f / 0.85f, rig);
        float l = At(LeftHand, Rig.ArmL).Z, r = At(RightHand, Rig.ArmR).Z;
        // The product is negative only if one hand is in front and the other behind. The 0.1 bound
        // keeps a barely visible swing from passing.
        Assert.True(l * r < 0f && MathF.Abs(l) > 0.1f, $"arms {l}, {r}");
        Assert.True(At(LeftFoot, Rig.LegL).Z * l < 0f, "left leg goes against the left arm");
        float low = float.MaxValue, high = float.MinValue;
        // The bob is measured as highest minus lowest over a second of samples, so the test does
        // not depend on when in the step the body is up.
        for (float t = 0f; t < 1f; t += 0.02f)
        {
            Poses.Character(Motion.Walk, t, rig);
            float y = Vector3.Transform(Vector3.Zero, rig[(int)Rig.Body]).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        Assert.True(high - low > 0.03f, $"the body bobs {high - low}");

        // carrying: both hands in front at chest height, walking or not
        foreach (var carry in new[] { Motion.IdleCarry, Motion.WalkCarry })
        {
            Poses.Character(carry, 0.4f, rig);
            foreach (var (hand, slot) in new[] { (LeftHand, Rig.ArmL), (RightHand, Rig.ArmR) })
            {
                var h = At(hand, slot);
                // At rest a hand has Z 0 and Y 0.59. Carrying must therefore bring it more than
                // 0.4 forward and about 0.26 up, clear of the body and beneath the load.
                Assert.True(h.Z > 0.4f && h.Y > 0.85f, $"{carry}: hand at {h}");
            }
        }

        // sitting lowers the body and puts the feet forward
        Poses.Character(Motion.Sit, 1f, rig);
        Assert.True(At(Vector3.Zero, Rig.Body).Y < -0.05f);
        Assert.True(At(LeftFoot, Rig.LegL).Z > 0.4f);

        // eating lifts the right hand towards the mouth at some point of the loop
        float highest = float.MinValue;
        // The hand travels up and down, so a single sample could catch it low. The peak over the
        // loop is what counts, and it must rise from 0.59 to above 1.0.
        for (float t = 0f; t < 1.2f; t += 0.05f)
        {
            Poses.Character(Motion.Eat, t, rig);
            highest = MathF.Max(highest, At(RightHand, Rig.ArmR).Y);
        }
        Assert.True(highest > 1.0f, $"hand reaches {highest}");
    }

    [Fact]
    public void Busy_machines_bounce_and_idle_ones_stand_still()
    {
        var rig = new Matrix4x4[Poses.Slots];
        Poses.Machine(false, 0.17f, rig);
        // A new array holds zero matrices, not identities. This shows that Machine writes every
        // slot even when idle; a slot left at zero would shrink its parts to a point.
        Assert.All(rig, m => Assert.True(m.IsIdentity));
        float lidHighest = 0f, bodyHighest = 0f;
        for (float t = 0f; t < 1f; t += 0.02f)
        {
            Poses.Machine(true, t, rig);
            lidHighest = MathF.Max(lidHighest, Vector3.Transform(new Vector3(0, 1, 0), rig[(int)Rig.Lid]).Y);
            bodyHighest = MathF.Max(bodyHighest, Vector3.Transform(new Vector3(0, 1, 0), rig[(int)Rig.None]).Y);
            // Point zero is the base. It has to stay put while the point at height 1 moves, so the
            // bounce must stretch the machine from its foot and not lift it off the floor.
            Assert.Equal(0f, Vector3.Transform(Vector3.Zero, rig[(int)Rig.None]).Y, 4); // it stays on its base
        }
        Assert.True(bodyHighest > 1.03f && lidHighest > bodyHighest + 0.05f, $"body {bodyHighest}, lid {lidHighest}");
    }

    [Theory]
    [InlineData(750, 1334, 1f)]
    [InlineData(375, 667, 1f)]
    [InlineData(500, 1334, 1.5f)]    // narrower than the design: the design width stays in view
    [InlineData(1280, 720, 1f)]      // wider only shows more at the sides
    public void The_camera_fits_the_window_and_keeps_the_hud_clear(int width, int height, float widen)
    {
        var cam = new Raylib_cs.Camera3D
        {
            Position = new Vector3(0f, 22f, 15f), Target = new Vector3(0f, 21.2f, 14.4f), Up = Vector3.Normalize(new Vector3(0f, 0.57f, -0.82f)),
            FovY = 22f, Projection = Raylib_cs.CameraProjection.Orthographic,
        };
        var framed = WorldRenderer.Frame(cam, width, height);
        float aspect = width / (float)height;
        // In an orthographic view FovY is the visible height in world units. At 500 by 1334 the
        // window has two thirds of the design width, so the height grows from 22 to 33 to keep
        // that width visible. The Max stops a wide window from zooming in.
        Assert.Equal(22f * MathF.Max(widen, 1f), framed.FovY, 2);
        Assert.True(framed.FovY * aspect >= 22f * WorldRenderer.DesignAspect - 0.01f, "the design width is in view");
        // the view is lifted along its up by half the HUD strip: the followed point sits below the centre
        var lift = framed.Position - cam.Position;
        Assert.Equal(framed.FovY * WorldRenderer.HudShare * 0.5f, Vector3.Dot(lift, Vector3.Normalize(cam.Up)), 3);
        // Position and target move by the same amount. If one moved alone the viewing direction
        // would tilt and the picture would change in more than its height.
        Assert.Equal(lift, framed.Target - cam.Target);
    }

    [Fact]
    public void Icon_ids_name_the_kind_and_its_number()
    {
        // The order is part of the contract: the names come first, then the enum's numeric value,
        // with icon_ before item_ in both pairs.
        Assert.Equal(new[] { "icon_HOT_DOG", "item_HOT_DOG", "icon_3", "item_3" }, IconAtlas.IdsOf(ItemType.HOT_DOG));
        Assert.Equal(new[] { "icon_SUITCASE", "item_SUITCASE", "icon_999", "item_999" }, IconAtlas.IdsOf(ItemType.SUITCASE));
        // every kind of the game's icon list has an item recipe to render its icon from
        foreach (var id in AssetStaticController.DefaultIcons())
        {
            // Cutting the prefix off the icon id leaves the kind's name, from which the recipe
            // name is built. NONE is in the list of icons but has no item to draw.
            var kind = id.Substring("icon_".Length);
            if (kind == nameof(ItemType.NONE)) continue;
            Assert.False(LookBook.Resolve("item_" + kind).IsFallback, id);
        }
    }
}
