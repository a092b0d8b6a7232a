/*
 * Builds the recipes of the props as lists of coloured unit shapes, each set in a design box in
 * metres with its floor at y = 0. Props() runs when the book is first built, and BuildAll stores
 * what it yields by name, so a repeated name silently replaces the earlier recipe. Models used
 * more than once, or put together in loops, have their own methods: Chair feeds the table recipes
 * and Vehicle feeds the gate, through Include, which copies the parts. Add parts keep their own
 * colour, while Tinted parts take the view's colour times a shade.
 */
using System.Numerics;
using static TinyDiner.Desktop.Shape;

namespace TinyDiner.Desktop;

// The recipes of the props: furniture, decoration, floor marks, the gate and its vehicle.
public static partial class LookBook
{
    /// <summary>
    /// The box sets the scale of the finished model: LookRecipe divides every part by it to reach
    /// the unit cube, so changing w, h or dpt without moving the parts stretches them. Parts may
    /// poke out of the box and are not clipped.
    /// </summary>
    private static RecipeBuilder Prop(string name, float w, float h, float dpt) => new(name, LookKind.Prop, V(w, h, dpt));

    /// <summary>
    /// Order matters only for equal names, where the later one wins, and Decorations come after
    /// these. BuildAll also looks up mark_round and fx_ring_round for its aliases, and a missing
    /// one would throw and stop the whole book from building.
    /// </summary>
    private static IEnumerable<LookRecipe> Props()
    {
        yield return new RecipeBuilder("floor", LookKind.Flat, V(1, 1, 1)).Tinted(Box, V(0, 0.5f, 0), V(1, 1, 1), 1f, pattern: Pattern.Tiles).Build();
        // The base overlaps the planks, so it is 0.002 wider than they are; equal faces would lie
        // in one plane and flicker. The cap starts at 0.92, just where the planks end.
        yield return Prop("wall", 1, 1, 1)
            .Tinted(Box, V(0, 0.46f, 0), V(1, 0.92f, 1), 1f, pattern: Pattern.Planks)
            .Tinted(Box, V(0, 0.96f, 0), V(1.001f, 0.08f, 1.001f), 0.72f)
            .Tinted(Box, V(0, 0.03f, 0), V(1.002f, 0.06f, 1.002f), 0.6f).Build();
        // The inner field spans y 0.05 to 1.05, so its top lies above the border's top at 1 and
        // stays visible however flat the view scales the carpet.
        yield return new RecipeBuilder("carpet", LookKind.Flat, V(1, 1, 1))
            .Tinted(Box, V(0, 0.5f, 0), V(1, 1, 1), 0.82f)
            .Tinted(Box, V(0, 0.55f, 0), V(0.86f, 1, 0.86f), 1.08f, pattern: Pattern.Checks).Build();
        // The dark strip lies against the -Z face: the body ends at z = -0.45 and the strip runs
        // from -0.45 to -0.46. The top overhangs the body by 0.05 on each side.
        yield return Prop("counter", 3.5f, 1f, 1f)
            .Tinted(Box, V(0, 0.45f, 0), V(3.4f, 0.9f, 0.9f), 1f, pattern: Pattern.Planks)
            .Add(Box, V(0, 0.95f, 0), V(3.5f, 0.1f, 1f), 0xF3E6D0)
            .Tinted(Box, V(0, 0.45f, -0.455f), V(3.2f, 0.1f, 0.01f), 0.7f)
            .Tinted(Box, V(0, 0.05f, 0), V(3.3f, 0.1f, 0.8f), 0.6f).Build();
        // The green band is 0.92 wide around a 0.9 body; at the same width it would be lost in the
        // tinted surface.
        yield return Prop("trash", 1f, 1.1f, 1f)
            .Tinted(Cylinder, V(0, 0.45f, 0), V(0.9f, 0.9f, 0.9f), 1f)
            .Tinted(Cylinder, V(0, 0.92f, 0), V(1f, 0.08f, 1f), 0.75f)
            .Tinted(Dome, V(0, 0.96f, 0), V(0.9f, 0.1f, 0.9f), 0.85f)
            .Add(Box, V(0, 1.04f, 0), V(0.3f, 0.06f, 0.08f), DarkSteel)
            .Add(Cylinder, V(0, 0.5f, 0), V(0.92f, 0.14f, 0.92f), Leaf).Build();
        yield return Prop("tipbox", 0.8f, 1f, 0.6f)
            .Add(Box, V(0, 0.3f, 0), V(0.7f, 0.6f, 0.5f), Wood)
            .Add(Box, V(0, 0.75f, 0), V(0.6f, 0.3f, 0.42f), 0xBFE6F0, alpha: 1f)
            .Add(Box, V(0, 0.91f, 0), V(0.64f, 0.04f, 0.46f), Gold)
            .Add(Box, V(0, 0.935f, 0), V(0.3f, 0.015f, 0.06f), Ink)
            .Add(Cylinder, V(0.1f, 0.64f, 0.05f), V(0.18f, 0.04f, 0.18f), Gold)
            .Add(Box, V(-0.1f, 0.66f, -0.05f), V(0.28f, 0.06f, 0.16f), 0x4FAE58)
            .Add(Box, V(0, 0.33f, 0.255f), V(0.4f, 0.16f, 0.01f), Cream).Build();
        // Flat details are layered by small steps in z. The body ends at 0.4, the green panel at
        // 0.406 and the white mark on it at 0.41, so each shows in front of the last.
        yield return Prop("atm", 1f, 2f, 0.8f)
            .Add(Box, V(0, 0.95f, 0), V(1f, 1.9f, 0.8f), Navy)
            .Add(Box, V(0, 1.95f, 0), V(1.04f, 0.1f, 0.84f), Gold)
            .Add(Box, V(0, 1.4f, 0.401f), V(0.7f, 0.45f, 0.01f), 0x7FE3F0, unlit: true)
            .Add(Box, V(0, 0.95f, 0.38f), V(0.7f, 0.06f, 0.1f), DarkSteel, turn: V(20, 0, 0))
            .Add(Box, V(0, 0.82f, 0.401f), V(0.5f, 0.06f, 0.01f), Ink)
            .Add(Box, V(0, 0.35f, 0.401f), V(0.6f, 0.3f, 0.01f), 0x4FAE58)
            .Add(Box, V(0, 0.35f, 0.405f), V(0.1f, 0.22f, 0.01f), White).Build();
        yield return Prop("plant", 0.9f, 1.6f, 0.9f)
            .Add(Cylinder, V(0, 0.25f, 0), V(0.6f, 0.5f, 0.6f), Brick)
            .Add(Cylinder, V(0, 0.5f, 0), V(0.66f, 0.06f, 0.66f), 0xA94F31)
            .Add(Cylinder, V(0, 0.7f, 0), V(0.06f, 0.5f, 0.06f), DarkWood)
            .Add(Sphere, V(0, 1.15f, 0), V(0.8f, 0.7f, 0.8f), 0x5FAF3F)
            .Add(Sphere, V(0.15f, 1.4f, 0.1f), V(0.5f, 0.45f, 0.5f), 0x76C450)
            .Add(Sphere, V(-0.2f, 1.0f, -0.1f), V(0.45f, 0.4f, 0.45f), 0x4E9A35).Build();
        yield return Prop("lamp", 0.6f, 2.4f, 0.6f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.5f, 0.08f, 0.5f), Ink)
            .Add(Cylinder, V(0, 1.1f, 0), V(0.07f, 2.1f, 0.07f), Ink)
            .Add(Sphere, V(0, 2.05f, 0), V(0.3f, 0.3f, 0.3f), 0xFFF2B0, unlit: true)
            .Add(Cone, V(0, 2.2f, 0), V(0.6f, 0.3f, 0.6f), 0x2F5E4E).Build();
        // A turn of -10 degrees about X tips the top of the backrest towards -Z, away from the
        // seat, so the bench faces +Z.
        yield return Prop("bench", 2f, 0.9f, 0.7f)
            .Add(Box, V(0, 0.42f, 0.05f), V(2f, 0.08f, 0.5f), Wood, pattern: Pattern.Planks)
            .Add(Box, V(0, 0.7f, -0.25f), V(2f, 0.3f, 0.06f), Wood, turn: V(-10, 0, 0))
            .Add(Box, V(-0.85f, 0.2f, 0.05f), V(0.08f, 0.4f, 0.45f), Ink)
            .Add(Box, V(0.85f, 0.2f, 0.05f), V(0.08f, 0.4f, 0.45f), Ink)
            .Add(Box, V(-0.85f, 0.55f, -0.25f), V(0.08f, 0.3f, 0.06f), Ink)
            .Add(Box, V(0.85f, 0.55f, -0.25f), V(0.08f, 0.3f, 0.06f), Ink).Build();
        // One chair serves both as its own look and as the seats of table_2. Include transforms
        // copies of the parts, so the shared recipe stays unchanged.
        var chair = Chair();
        yield return chair;
        // A chair faces +Z at yaw 0, and yaw 90 turns +Z to +X. The chair at x = -1.05 therefore
        // looks at the table with 90 and its partner with -90. The extent equals the chair's
        // design size, so it is not rescaled.
        yield return Prop("table_2", 3f, 1f, 1.4f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.6f, 0.08f, 0.6f), Ink)
            .Add(Cylinder, V(0, 0.4f, 0), V(0.12f, 0.7f, 0.12f), Ink)
            .Tinted(Cylinder, V(0, 0.77f, 0), V(1.3f, 0.08f, 1.3f), 1f)
            .Add(Cylinder, V(0, 0.815f, 0), V(1.1f, 0.01f, 1.1f), Cream)
            .Add(Cylinder, V(0, 0.84f, 0), V(0.14f, 0.05f, 0.14f), 0xE2483D)
            .Include(chair, V(-1.05f, 0, 0), V(0.6f, 1f, 0.6f), 90f)
            .Include(chair, V(1.05f, 0, 0), V(0.6f, 1f, 0.6f), -90f).Build();
        yield return Table4("table_4", 0xF3E6D0, Red);
        yield return Table4("table_vip", Gold, 0xC0392B);
        yield return Gate();
        yield return Vehicle();
        // The two rings sit 0.01 apart in height so that they don't share a plane. Their alpha
        // below 1 marks the recipe as see-through, which sends it to the blended stream.
        yield return new RecipeBuilder("build_ring", LookKind.Ring, V(2, 0.05f, 2))
            .Add(Ring, V(0, 0.01f, 0), V(2, 1, 2), White, unlit: true, alpha: 0.35f)
            .Add(Ring, V(0, 0.02f, 0), V(2, 1, 2), 0xFFD54F, unlit: true, alpha: 0.95f).Build();
        // The smaller disc darkens the middle to give a soft edge. With ordinary alpha blending
        // the rim covers 16% and the centre 1 - 0.84 * 0.8, about 33%.
        yield return new RecipeBuilder("shadow_round", LookKind.Shadow, V(1, 0.01f, 1))
            .Add(Disc, V(0, 0.001f, 0), V(1f, 1, 1f), 0x000000, unlit: true, alpha: 0.16f)
            .Add(Disc, V(0, 0.002f, 0), V(0.72f, 1, 0.72f), 0x000000, unlit: true, alpha: 0.2f).Build();
        // Tinted parts have an alpha of 1 and are lit, so this recipe is not see-through by
        // itself; any fading has to come from the view.
        yield return new RecipeBuilder("fx_ring_round", LookKind.Ring, V(1, 0.03f, 1))
            .Tinted(Ring, V(0, 0.01f, 0), V(1, 1, 1)).Build();
        // a disc that the game grows as a fill, and round floor marks (the chef's spot, queue places)
        yield return new RecipeBuilder("fill_round", LookKind.Ring, V(1, 0.03f, 1))
            .Tinted(Disc, V(0, 0.015f, 0), V(1, 1, 1)).Build();
        // chef_round and queue_round are aliases of this recipe, so a change here shows in them
        // too. The ring lies 0.01 above the disc and is shaded brighter to stand out as a rim.
        yield return new RecipeBuilder("mark_round", LookKind.Ring, V(1, 0.03f, 1))
            .Tinted(Disc, V(0, 0.01f, 0), V(1, 1, 1), 0.9f)
            .Tinted(Ring, V(0, 0.02f, 0), V(1, 1, 1), 1.1f).Build();
        yield return new RecipeBuilder("pad", LookKind.Flat, V(1, 0.02f, 1))
            .Tinted(Box, V(0, 0.01f, 0), V(1, 0.02f, 1), 0.85f)
            .Tinted(Box, V(0, 0.012f, 0), V(0.8f, 0.02f, 0.8f), 1.1f, pattern: Pattern.Checks).Build();
        yield return Prop("tray", 1.1f, 0.08f, 0.6f)
            .Tinted(Box, V(0, 0.02f, 0), V(1.1f, 0.04f, 0.6f), 1f)
            .Tinted(Box, V(0, 0.06f, -0.28f), V(1.1f, 0.04f, 0.04f), 0.8f)
            .Tinted(Box, V(0, 0.06f, 0.28f), V(1.1f, 0.04f, 0.04f), 0.8f)
            .Tinted(Box, V(-0.53f, 0.06f, 0), V(0.04f, 0.04f, 0.6f), 0.8f)
            .Tinted(Box, V(0.53f, 0.06f, 0), V(0.04f, 0.04f, 0.6f), 0.8f).Build();
        // Bundles are 0.12 high, so the layers are centred at 0.06, 0.18 and 0.30. The pale band
        // on top shares the 20 degree turn of the bundle under it and must be turned with it; it
        // ends at 0.366, just above the bundle's 0.36.
        yield return Prop("money_stack", 1.2f, 0.5f, 0.8f)
            .Add(Box, V(-0.3f, 0.06f, -0.18f), V(0.56f, 0.12f, 0.36f), 0x4FAE58)
            .Add(Box, V(0.3f, 0.06f, -0.18f), V(0.56f, 0.12f, 0.36f), 0x5DBB63, turn: V(0, 6, 0))
            .Add(Box, V(-0.3f, 0.06f, 0.2f), V(0.56f, 0.12f, 0.36f), 0x5DBB63, turn: V(0, -5, 0))
            .Add(Box, V(0.3f, 0.06f, 0.2f), V(0.56f, 0.12f, 0.36f), 0x4FAE58)
            .Add(Box, V(-0.28f, 0.18f, -0.16f), V(0.56f, 0.12f, 0.36f), 0x5DBB63, turn: V(0, 8, 0))
            .Add(Box, V(0.3f, 0.18f, 0.2f), V(0.56f, 0.12f, 0.36f), 0x4FAE58, turn: V(0, -8, 0))
            .Add(Box, V(0.0f, 0.3f, 0.0f), V(0.56f, 0.12f, 0.36f), 0x5DBB63, turn: V(0, 20, 0))
            .Add(Box, V(0.0f, 0.361f, 0.0f), V(0.42f, 0.01f, 0.24f), 0x8ED67F, turn: V(0, 20, 0)).Build();
        yield return Prop("fx_puff_sphere", 1f, 1f, 1f)
            .Tinted(Sphere, V(0, 0.45f, 0), V(0.6f, 0.6f, 0.6f))
            .Tinted(Sphere, V(0.25f, 0.6f, 0.1f), V(0.45f, 0.45f, 0.45f))
            .Tinted(Sphere, V(-0.22f, 0.65f, -0.05f), V(0.4f, 0.4f, 0.4f)).Build();
        // The half turn about X flips the cone to point down. It fills y 0 to 0.4 and the shaft
        // starts at 0.38, an overlap that leaves no gap.
        yield return Prop("arrow", 0.5f, 1f, 0.5f)
            .Tinted(Cone, V(0, 0.2f, 0), V(0.5f, 0.4f, 0.5f), 1f, turn: V(180, 0, 0))
            .Tinted(Cylinder, V(0, 0.68f, 0), V(0.22f, 0.6f, 0.22f), 1f).Build();
        yield return Prop("stool", 0.6f, 0.5f, 0.6f)
            .Add(Cylinder, V(0, 0.44f, 0), V(0.6f, 0.1f, 0.6f), Red)
            .Tinted(Cylinder, V(0, 0.37f, 0), V(0.56f, 0.06f, 0.56f), 1f)
            .Add(Cylinder, V(0, 0.18f, 0), V(0.1f, 0.36f, 0.1f), Ink)
            .Add(Cylinder, V(0, 0.02f, 0), V(0.4f, 0.04f, 0.4f), Ink).Build();
        // Besides its own name this serves unknown table names: Resolve cuts a name at its last
        // '_', so "table_9" ends up here while "table_2" has an exact recipe.
        yield return Prop("table", 1.6f, 0.8f, 1.6f)
            .Tinted(Box, V(0, 0.74f, 0), V(1.6f, 0.08f, 1.6f), 1f)
            .Add(Box, V(0, 0.785f, 0), V(1.3f, 0.012f, 1.3f), 0xF3E6D0, pattern: Pattern.Checks)
            .Tinted(Box, V(-0.7f, 0.35f, -0.7f), V(0.1f, 0.7f, 0.1f), 0.7f)
            .Tinted(Box, V(0.7f, 0.35f, -0.7f), V(0.1f, 0.7f, 0.1f), 0.7f)
            .Tinted(Box, V(-0.7f, 0.35f, 0.7f), V(0.1f, 0.7f, 0.1f), 0.7f)
            .Tinted(Box, V(0.7f, 0.35f, 0.7f), V(0.1f, 0.7f, 0.1f), 0.7f).Build();
        // The backrest is on the -X side and the length runs along Z, so the sofa faces +X, unlike
        // the chair and bench, which face +Z.
        yield return Prop("sofa", 0.9f, 0.9f, 2.4f)
            .Tinted(Box, V(0.05f, 0.22f, 0), V(0.8f, 0.3f, 2.3f), 0.85f)
            .Tinted(Box, V(0.1f, 0.42f, -0.56f), V(0.66f, 0.14f, 1.06f), 1.05f)
            .Tinted(Box, V(0.1f, 0.42f, 0.56f), V(0.66f, 0.14f, 1.06f), 1.05f)
            .Tinted(Box, V(-0.34f, 0.6f, 0), V(0.2f, 0.6f, 2.3f), 0.9f)
            .Tinted(Box, V(0.05f, 0.5f, -1.1f), V(0.8f, 0.36f, 0.18f), 0.8f)
            .Tinted(Box, V(0.05f, 0.5f, 1.1f), V(0.8f, 0.36f, 0.18f), 0.8f)
            .Add(Box, V(0.05f, 0.03f, -0.95f), V(0.6f, 0.06f, 0.1f), DarkWood)
            .Add(Box, V(0.05f, 0.03f, 0.95f), V(0.6f, 0.06f, 0.1f), DarkWood).Build();
        yield return Prop("tip_jar", 0.9f, 1.1f, 0.9f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.9f, 0.08f, 0.9f), DarkWood)
            .Add(Cylinder, V(0, 0.45f, 0), V(0.7f, 0.74f, 0.7f), 0xCFEFF5)
            .Add(Cylinder, V(0, 0.3f, 0), V(0.64f, 0.4f, 0.64f), Gold)
            .Add(Box, V(-0.1f, 0.55f, 0.05f), V(0.3f, 0.12f, 0.2f), 0x4FAE58, turn: V(0, 30, 20))
            .Add(Cylinder, V(0, 0.86f, 0), V(0.76f, 0.08f, 0.76f), Red)
            .Add(Box, V(0, 0.91f, 0), V(0.3f, 0.02f, 0.06f), Ink)
            .Add(Box, V(0, 0.55f, 0.356f), V(0.34f, 0.16f, 0.01f), Cream).Build();
    }

    /// <summary>
    /// The backrest at z = -0.25 makes +Z the front, and the yaw angles of the chairs around the
    /// tables rely on that.
    /// </summary>
    private static LookRecipe Chair() =>
        Prop("chair", 0.6f, 1f, 0.6f)
            .Add(Box, V(0, 0.45f, 0), V(0.56f, 0.08f, 0.56f), Wood)
            .Add(Box, V(0, 0.75f, -0.25f), V(0.56f, 0.5f, 0.06f), Wood, pattern: Pattern.Planks)
            .Add(Box, V(0, 0.49f, 0.02f), V(0.48f, 0.02f, 0.46f), Red)
            .Add(Box, V(-0.24f, 0.2f, -0.24f), V(0.06f, 0.42f, 0.06f), DarkWood)
            .Add(Box, V(0.24f, 0.2f, -0.24f), V(0.06f, 0.42f, 0.06f), DarkWood)
            .Add(Box, V(-0.24f, 0.2f, 0.24f), V(0.06f, 0.42f, 0.06f), DarkWood)
            .Add(Box, V(0.24f, 0.2f, 0.24f), V(0.06f, 0.42f, 0.06f), DarkWood).Build();

    /// <summary>
    /// Only the table top follows the view's tint; cloth and accent are fixed 0xRRGGBB colours that
    /// tell the variants apart. The cloth starts at y = 0.81, exactly where the top ends.
    /// </summary>
    private static LookRecipe Table4(string name, uint cloth, uint accent)
    {
        var chair = Chair();
        var b = Prop(name, 3f, 1f, 3f)
            .Tinted(Box, V(0, 0.77f, 0), V(1.6f, 0.08f, 1.6f), 1f)
            .Add(Box, V(0, 0.816f, 0), V(1.3f, 0.012f, 1.3f), cloth, pattern: Pattern.Checks)
            .Add(Cylinder, V(0, 0.85f, 0), V(0.16f, 0.06f, 0.16f), accent);
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side in x and bit 1 the side in z, so 0 to 3 give (-,-), (+,-),
            // (-,+) and (+,+), one leg for each corner.
            float x = (i & 1) == 0 ? -0.7f : 0.7f, z = (i & 2) == 0 ? -0.7f : 0.7f;
            b.Add(Box, V(x, 0.37f, z), V(0.1f, 0.74f, 0.1f), DarkWood);
        }
        // Each yaw turns a chair's +Z front to the table: 180 from the +Z side, 0 from -Z, -90
        // from +X and 90 from -X.
        b.Include(chair, V(0, 0, 1.15f), V(0.6f, 1f, 0.6f), 180f)
         .Include(chair, V(0, 0, -1.15f), V(0.6f, 1f, 0.6f), 0f)
         .Include(chair, V(1.15f, 0, 0), V(0.6f, 1f, 0.6f), -90f)
         .Include(chair, V(-1.15f, 0, 0), V(0.6f, 1f, 0.6f), 90f);
        return b.Build();
    }

    private static LookRecipe Vehicle()
    {
        // a little food truck, facing +X
        var b = Prop("vehicle", 4f, 2.4f, 2f)
            .Add(Box, V(-0.4f, 1.15f, 0), V(3f, 1.7f, 1.9f), Cream)
            .Add(Box, V(-0.4f, 1.95f, 0), V(3.05f, 0.12f, 1.95f), Red)
            .Add(Box, V(-0.4f, 0.55f, 0), V(3.02f, 0.22f, 1.92f), Red)
            .Add(Box, V(1.5f, 0.9f, 0), V(1f, 1.2f, 1.8f), Red)
            .Add(Box, V(1.75f, 1.25f, 0), V(0.5f, 0.45f, 1.7f), 0x9ED8F0, turn: V(0, 0, 20))
            .Add(Box, V(-0.4f, 1.25f, 0.96f), V(1.8f, 0.6f, 0.02f), Ink)
            .Add(Wedge, V(-0.4f, 1.65f, 0.92f), V(2f, 0.2f, 0.3f), Red, pattern: Pattern.Stripes, turn: V(0, 180, 0))
            .Add(Dome, V(-0.4f, 2.0f, 0), V(0.9f, 0.35f, 0.9f), Mustard);
        // A turn of 90 degrees about X lays each cylinder on its side, so its 0.24 height becomes
        // the wheel's width along Z. Multiplying z by 1.04 moves the hub outwards on both sides:
        // it ends at 1.056 where the tyre ends at 1.02, so it shows.
        foreach (float x in new[] { -1.3f, 1.3f })
            foreach (float z in new[] { -0.9f, 0.9f })
                b.Add(Cylinder, V(x, 0.32f, z), V(0.62f, 0.24f, 0.62f), Ink, turn: V(90, 0, 0))
                 .Add(Cylinder, V(x, 0.32f, z * 1.04f), V(0.3f, 0.24f, 0.3f), Steel, turn: V(90, 0, 0));
        return b.Build();
    }

    private static LookRecipe Gate()
    {
        // The sign is layered towards +Z: the beam ends at 1.05, the cream board at 1.07 and the
        // mustard badge at 1.085.
        var b = Prop("gate", 6f, 3.4f, 4.2f)
            .Add(Box, V(-2.6f, 1.4f, 0.9f), V(0.4f, 2.8f, 0.4f), DarkWood)
            .Add(Box, V(2.6f, 1.4f, 0.9f), V(0.4f, 2.8f, 0.4f), DarkWood)
            .Add(Box, V(0, 2.95f, 0.9f), V(5.8f, 0.7f, 0.3f), Red)
            .Add(Box, V(0, 2.95f, 1.06f), V(4.6f, 0.45f, 0.02f), Cream)
            .Add(Box, V(0, 2.95f, 1.075f), V(0.6f, 0.3f, 0.02f), Mustard)
            .Add(Box, V(-2.1f, 0.05f, -0.2f), V(0.1f, 0.1f, 2.2f), Mustard)
            .Add(Box, V(2.1f, 0.05f, -0.2f), V(0.1f, 0.1f, 2.2f), Mustard);
        // Include scales before it turns, so the extent is in the vehicle's own axes: 3.2 is its
        // length along X. Yaw 90 then points the nose to -Z, and the vehicle covers z -2.0 to 1.2,
        // inside the 4.2 deep box and between the posts.
        return b.Include(Vehicle(), V(0, 0, -0.4f), V(3.2f, 1.9f, 1.6f), 90f).Build();
    }
}
