/*
 * Builds ten decorations out of boxes, cylinders, spheres and discs, and hands them out one at a
 * time. Each starts from Prop, gains its parts in a chain of Tinted and Add calls and ends in
 * Build; those with repeated parts keep the builder in a local and extend it in loops. Parts stand
 * on a floor at y 0, with the details of a front placed towards positive z. DecorLooks is written
 * by hand in the order of the yields, so a recipe added, renamed or removed has to be changed in
 * both places.
 */
using System.Numerics;
using static TinyDiner.Desktop.Shape;

namespace TinyDiner.Desktop;

// The recipes of the cuisines' decorations: the diner's jukebox and arcade cabinet, the Japanese
// lantern, bonsai, paper screen and bamboo, the Italian olive tree, wine barrel, fountain and wine rack.
// Each takes the map's tint for its main colour.
public static partial class LookBook
{
    /// <summary>Names of the decoration recipes, for the gallery and the tests.</summary>
    public static readonly string[] DecorLooks =
        { "jukebox", "arcade", "lantern", "bonsai", "shoji", "bamboo", "olive_tree", "wine_barrel", "fountain", "wine_rack" };

    /// <summary>
    /// An iterator: nothing is built until a caller enumerates it, and a second enumeration builds
    /// the recipes again. A part gives its centre, then its size, so a box at y 0.6 that is 1.2
    /// high stands on the floor. Cylinders run along y until turned, in degrees: 90 about x lays
    /// one along z, 90 about z along x.
    /// </summary>
    private static IEnumerable<LookRecipe> Decorations()
    {
        // Front details are layered by tiny steps in z: the body's face is at 0.4, the dark
        // panel's at 0.406 and the yellow strip's at 0.41. On equal depths they would flicker or
        // hide each other.
        yield return Prop("jukebox", 1f, 1.7f, 0.8f)
            .Tinted(Box, V(0, 0.6f, 0), V(1f, 1.2f, 0.8f), 1f)
            .Tinted(Cylinder, V(0, 1.2f, 0), V(1f, 0.76f, 0.9f), 0.85f, turn: V(90, 0, 0))
            .Add(Disc, V(0, 1.2f, 0.39f), V(0.7f, 0.01f, 0.6f), 0xFFE082, unlit: true, turn: V(-90, 0, 0))
            .Add(Box, V(0, 0.75f, 0.401f), V(0.7f, 0.3f, 0.01f), Ink)
            .Add(Box, V(0, 0.75f, 0.405f), V(0.6f, 0.04f, 0.01f), Mustard, unlit: true)
            .Add(Box, V(0, 0.3f, 0.401f), V(0.7f, 0.34f, 0.01f), DarkSteel, pattern: Pattern.Stripes)
            .Add(Box, V(-0.45f, 0.9f, 0.38f), V(0.06f, 1.4f, 0.06f), 0x7FE3F0, unlit: true)
            .Add(Box, V(0.45f, 0.9f, 0.38f), V(0.06f, 1.4f, 0.06f), 0x7FE3F0, unlit: true).Build();
        // The upper cabinet's front is at z 0.2 and the lower one's at 0.4; the ledge between them
        // carries the sloped panel with its stick and buttons.
        yield return Prop("arcade", 1f, 1.9f, 0.9f)
            .Tinted(Box, V(0, 0.45f, 0), V(0.9f, 0.9f, 0.8f), 1f)
            .Tinted(Box, V(0, 1.35f, -0.1f), V(0.9f, 1.0f, 0.6f), 0.9f)
            .Add(Box, V(0, 1.4f, 0.205f), V(0.7f, 0.55f, 0.01f), 0x66E08A, unlit: true, turn: V(-12, 0, 0))
            .Add(Box, V(0, 0.95f, 0.25f), V(0.86f, 0.08f, 0.4f), Ink, turn: V(15, 0, 0))
            .Add(Cylinder, V(-0.2f, 1.02f, 0.3f), V(0.06f, 0.14f, 0.06f), Ink)
            .Add(Sphere, V(-0.2f, 1.1f, 0.3f), V(0.1f, 0.1f, 0.1f), Red)
            .Add(Cylinder, V(0.15f, 1.0f, 0.3f), V(0.08f, 0.03f, 0.08f), Mustard)
            .Add(Cylinder, V(0.3f, 1.0f, 0.28f), V(0.08f, 0.03f, 0.08f), Teal)
            .Add(Box, V(0, 1.8f, 0), V(0.94f, 0.2f, 0.7f), Mustard, unlit: true).Build();
        // The dark band is 0.8 wide around a 0.78 sphere, so only a 0.01 rim of it shows.
        yield return Prop("lantern", 0.8f, 2.2f, 0.8f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.6f, 0.08f, 0.6f), Ink)
            .Add(Cylinder, V(0, 0.7f, 0), V(0.08f, 1.3f, 0.08f), DarkWood)
            .Add(Box, V(0, 1.36f, 0), V(0.5f, 0.06f, 0.06f), DarkWood)
            .Add(Cylinder, V(0, 1.45f, 0), V(0.5f, 0.06f, 0.5f), Ink)
            .Tinted(Sphere, V(0, 1.78f, 0), V(0.78f, 0.66f, 0.78f), 1f)
            .Add(Cylinder, V(0, 1.78f, 0), V(0.8f, 0.04f, 0.8f), Ink)
            .Add(Cylinder, V(0, 2.12f, 0), V(0.5f, 0.06f, 0.5f), Ink)
            .Add(Sphere, V(0, 1.78f, 0), V(0.4f, 0.4f, 0.4f), 0xFFF2B0, unlit: true).Build();
        yield return Prop("bonsai", 1f, 1.2f, 1f)
            .Add(Box, V(0, 0.15f, 0), V(1f, 0.3f, 0.7f), 0x3E4A59)
            .Add(Box, V(0, 0.31f, 0), V(0.9f, 0.03f, 0.6f), 0x6B4E31)
            .Add(Cylinder, V(-0.05f, 0.5f, 0), V(0.1f, 0.4f, 0.1f), DarkWood, turn: V(0, 0, 20))
            .Add(Cylinder, V(0.1f, 0.75f, 0), V(0.08f, 0.35f, 0.08f), DarkWood, turn: V(0, 0, -35))
            .Tinted(Sphere, V(0.25f, 0.95f, 0), V(0.55f, 0.3f, 0.5f), 1f)
            .Tinted(Sphere, V(-0.25f, 0.8f, 0.05f), V(0.45f, 0.25f, 0.45f), 0.85f)
            .Tinted(Sphere, V(0.05f, 1.08f, -0.05f), V(0.35f, 0.22f, 0.35f), 1.15f).Build();
        // Kept in a local so that the loop can add to it; the results of the calls there are
        // dropped, so the builder itself must collect the parts.
        var shoji = Prop("shoji", 2.4f, 2f, 0.3f);
        for (int i = 0; i < 3; i++)
        {
            // Centres at -0.8, 0 and 0.8; panels 0.76 wide leave gaps of 0.04.
            float x = -0.8f + i * 0.8f;
            // The bars' backs touch the panel's front at z 0.02, so the lattice shows on the
            // positive z side alone.
            shoji.Tinted(Box, V(x, 1f, 0), V(0.76f, 1.8f, 0.04f), 1f)
                 .Add(Box, V(x, 1f, 0.03f), V(0.04f, 1.8f, 0.02f), DarkWood)
                 .Add(Box, V(x, 0.7f, 0.03f), V(0.76f, 0.04f, 0.02f), DarkWood)
                 .Add(Box, V(x, 1.3f, 0.03f), V(0.76f, 0.04f, 0.02f), DarkWood);
        }
        // The rails fill y 0 to 0.1 and 1.9 to 2, exactly what the 1.8 high panels leave free.
        yield return shoji
            .Add(Box, V(0, 1.95f, 0), V(2.4f, 0.1f, 0.3f), DarkWood)
            .Add(Box, V(0, 0.05f, 0), V(2.4f, 0.1f, 0.3f), DarkWood)
            .Add(Box, V(-1.17f, 1f, 0), V(0.06f, 2f, 0.3f), DarkWood)
            .Add(Box, V(1.17f, 1f, 0), V(0.06f, 2f, 0.3f), DarkWood).Build();
        var bamboo = Prop("bamboo", 1f, 2.4f, 1f)
            .Add(Cylinder, V(0, 0.2f, 0), V(0.9f, 0.4f, 0.9f), 0x3E4A59)
            .Add(Cylinder, V(0, 0.41f, 0), V(0.84f, 0.03f, 0.84f), 0x6B4E31);
        // Parallel arrays, one entry per cane: x, z and height. The loop runs to the length of xs,
        // so a shorter zs or hs would throw.
        float[] xs = { -0.2f, 0.15f, 0.05f, -0.05f }, zs = { 0.1f, 0.15f, -0.2f, -0.02f }, hs = { 1.9f, 1.6f, 1.75f, 1.3f };
        for (int i = 0; i < xs.Length; i++)
        {
            // Half the height is added because a position is a centre: the first cane, 1.9 high,
            // is centred at 1.37 and runs from the soil at 0.42 to 2.32.
            bamboo.Tinted(Cylinder, V(xs[i], 0.42f + hs[i] * 0.5f, zs[i]), V(0.1f, hs[i], 0.1f), 1f);
            // Joints every 0.45 up to the cane's top, slightly wider than the cane so they stand
            // out. The first gets four (0.8, 1.25, 1.7, 2.15), the last, ending at 1.72, three.
            for (float y = 0.8f; y < 0.42f + hs[i]; y += 0.45f)
                bamboo.Tinted(Cylinder, V(xs[i], y, zs[i]), V(0.12f, 0.03f, 0.12f), 0.75f);
            // Each leaf hangs 0.1 below its cane's top, turned 50 degrees further than the one
            // before so they don't all point the same way.
            bamboo.Add(Sphere, V(xs[i] + 0.12f, 0.42f + hs[i] - 0.1f, zs[i]), V(0.3f, 0.08f, 0.12f), Leaf, turn: V(0, i * 50f, 20));
        }
        yield return bamboo.Build();
        // The three olives are centred close to the main crown's surface; a larger crown would
        // swallow them and a smaller one leave them floating.
        yield return Prop("olive_tree", 1.2f, 2f, 1.2f)
            .Add(Cylinder, V(0, 0.25f, 0), V(0.8f, 0.5f, 0.8f), 0xD9C7A3)
            .Add(Cylinder, V(0, 0.5f, 0), V(0.86f, 0.05f, 0.86f), 0xBFA880)
            .Add(Cylinder, V(0.05f, 0.85f, 0), V(0.12f, 0.7f, 0.12f), 0x8A7560, turn: V(0, 0, 8))
            .Tinted(Sphere, V(0, 1.45f, 0), V(1.1f, 0.7f, 1.1f), 1f)
            .Tinted(Sphere, V(0.25f, 1.7f, 0.15f), V(0.6f, 0.45f, 0.6f), 1.12f)
            .Add(Sphere, V(-0.3f, 1.4f, 0.4f), V(0.09f, 0.11f, 0.09f), 0x3E3A5C)
            .Add(Sphere, V(0.35f, 1.3f, 0.38f), V(0.09f, 0.11f, 0.09f), 0x3E3A5C)
            .Add(Sphere, V(0.1f, 1.6f, 0.5f), V(0.09f, 0.11f, 0.09f), 0x3E3A5C).Build();
        // The barrel lies along x. Its plank lines come from the world position in the shader, a
        // row every 0.3 of height, so they don't turn with it. The hoops are 0.04 wider than the
        // barrel, and the end disc sits 0.01 beyond its end.
        yield return Prop("wine_barrel", 1.2f, 1.3f, 1f)
            .Add(Box, V(0, 0.08f, 0), V(1.1f, 0.16f, 0.9f), DarkWood)
            .Tinted(Cylinder, V(0, 0.62f, 0), V(0.96f, 1.1f, 0.96f), 1f, pattern: Pattern.Planks, turn: V(0, 0, 90))
            .Add(Cylinder, V(-0.35f, 0.62f, 0), V(1f, 0.06f, 1f), DarkSteel, turn: V(0, 0, 90))
            .Add(Cylinder, V(0.35f, 0.62f, 0), V(1f, 0.06f, 1f), DarkSteel, turn: V(0, 0, 90))
            .Add(Disc, V(0.56f, 0.62f, 0), V(0.8f, 1f, 0.8f), 0x8B5A3C, turn: V(0, 0, -90))
            .Add(Cylinder, V(0.6f, 0.45f, 0), V(0.08f, 0.1f, 0.08f), Steel, turn: V(0, 0, 90)).Build();
        yield return Prop("fountain", 1.6f, 1.6f, 1.6f)
            .Tinted(Cylinder, V(0, 0.2f, 0), V(1.6f, 0.4f, 1.6f), 1f)
            .Add(Cylinder, V(0, 0.38f, 0), V(1.4f, 0.04f, 1.4f), 0x6EC6E8, unlit: true)
            .Tinted(Cylinder, V(0, 0.75f, 0), V(0.24f, 0.7f, 0.24f), 0.9f)
            .Tinted(Cylinder, V(0, 1.1f, 0), V(0.8f, 0.12f, 0.8f), 1f)
            .Add(Cylinder, V(0, 1.17f, 0), V(0.66f, 0.03f, 0.66f), 0x6EC6E8, unlit: true)
            .Tinted(Cylinder, V(0, 1.3f, 0), V(0.12f, 0.3f, 0.12f), 0.9f)
            .Add(Sphere, V(0, 1.5f, 0), V(0.2f, 0.2f, 0.2f), 0xBFE9F7, alpha: 0.8f).Build();
        var rack = Prop("wine_rack", 2.2f, 2f, 0.6f)
            .Tinted(Box, V(-1.05f, 1f, 0), V(0.1f, 2f, 0.6f), 1f)
            .Tinted(Box, V(1.05f, 1f, 0), V(0.1f, 2f, 0.6f), 1f)
            .Tinted(Box, V(0, 1.95f, 0), V(2.2f, 0.1f, 0.6f), 0.9f)
            .Tinted(Box, V(0, 1f, -0.27f), V(2f, 1.9f, 0.06f), 0.7f);
        for (int row = 0; row < 4; row++)
        {
            // Bottle centres at 0.2, 0.65, 1.1 and 1.55; the shelf 0.17 lower leaves 0.035 under a
            // bottle of radius 0.11.
            float y = 0.2f + row * 0.45f;
            rack.Tinted(Box, V(0, y - 0.17f, 0), V(2f, 0.05f, 0.56f), 0.85f);
            for (int c = 0; c < 5; c++)
                rack.Add(Cylinder, V(-0.8f + c * 0.4f, y, 0.0f), V(0.22f, 0.5f, 0.22f), (row + c) % 3 == 0 ? 0x8E2435u : 0x2F5E3Au, turn: V(90, 0, 0))
                    .Add(Cylinder, V(-0.8f + c * 0.4f, y, 0.26f), V(0.08f, 0.06f, 0.08f), Gold, turn: V(90, 0, 0));
        }
        yield return rack.Build();
    }
}
