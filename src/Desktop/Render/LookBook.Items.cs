/*
 * Describes small models as groups of coloured primitive shapes. Items is an iterator: each entry
 * starts with Item, chains Add calls for its parts and ends with Build, so a recipe is made only
 * when the caller asks for the next one, and a second enumeration builds them again. Parts are
 * placed by their centre, with Y up and the ground at 0, and sizes are full extents: a box 0.12
 * high sits at 0.06. Many touching parts overlap or stand out by a few thousandths, because faces
 * lying in the same plane would flicker when drawn.
 */
using System.Numerics;
using static TinyDiner.Desktop.Shape;

namespace TinyDiner.Desktop;

// The recipes of the items: every ItemType, money and the suitcase.
public static partial class LookBook
{
    /// <summary>
    /// The three numbers are the design size, which Crate and Machine divide by when they scale a
    /// recipe to fit. They are typed by hand before any part is added, so when a part's reach
    /// changes, update them too, or the model is scaled as if it still had its old size. The
    /// "item_" prefix is added here, so kind must come without it.
    /// </summary>
    private static RecipeBuilder Item(string kind, float w, float h, float dpt) => new("item_" + kind, LookKind.Item, V(w, h, dpt));

    private static IEnumerable<LookRecipe> Items()
    {
        // Sizes are given before the turn, so a lying cylinder keeps its length in the second
        // number. Turned 90 degrees about Z, a size of (0.2, 0.7, 0.36) ends up 0.7 long in X, 0.2
        // high and 0.36 deep.
        var along = V(0, 0, 90); // a cylinder lying along X
        var across = V(90, 0, 0); // a cylinder lying along Z
        // Each layer's top must clear the one below: the base ends at 0.12, the panel at 0.126 and
        // the disc at 0.131. Setting them level would hide the inner colours or make them flicker.
        yield return Item("MONEY", 0.7f, 0.12f, 0.4f)
            .Add(Box, V(0, 0.06f, 0), V(0.7f, 0.12f, 0.4f), 0x4FAE58)
            .Add(Box, V(0, 0.121f, 0), V(0.56f, 0.01f, 0.28f), 0x8ED67F)
            .Add(Cylinder, V(0, 0.125f, 0), V(0.16f, 0.012f, 0.16f), 0x2F7D3A).Build();
        // The cylinder is 0.56 long, so its flat ends lie at x = ±0.28, exactly where the two
        // spheres are centred to round them off. Each sphere adds 0.07, which gives the full width
        // of 0.7. Move the spheres if the length changes.
        yield return Item("XUC_XICH", 0.7f, 0.22f, 0.26f)
            .Add(Cylinder, V(0, 0.11f, 0), V(0.22f, 0.56f, 0.22f), Sausage, turn: along)
            .Add(Sphere, V(-0.28f, 0.11f, 0), V(0.14f, 0.22f, 0.22f), Sausage)
            .Add(Sphere, V(0.28f, 0.11f, 0), V(0.14f, 0.22f, 0.22f), Sausage)
            .Add(Box, V(0, 0.2f, 0), V(0.4f, 0.03f, 0.05f), 0xE07A6A).Build();
        // The sausage spans heights 0.12 to 0.28, so it is partly sunk in the bun, which ends at
        // 0.2, and at 0.8 long it sticks out 0.05 at both ends. The alternating 35 degree turns
        // make three separate bars read as one zigzag line.
        yield return Item("HOT_DOG", 0.8f, 0.3f, 0.36f)
            .Add(Cylinder, V(0, 0.1f, 0), V(0.2f, 0.7f, 0.36f), Bun, turn: along)
            .Add(Cylinder, V(0, 0.2f, 0), V(0.16f, 0.8f, 0.16f), Sausage, turn: along)
            .Add(Box, V(-0.15f, 0.285f, 0), V(0.12f, 0.03f, 0.05f), 0xF7D63A, turn: V(0, 35, 0))
            .Add(Box, V(0.0f, 0.285f, 0), V(0.12f, 0.03f, 0.05f), 0xF7D63A, turn: V(0, -35, 0))
            .Add(Box, V(0.15f, 0.285f, 0), V(0.12f, 0.03f, 0.05f), 0xF7D63A, turn: V(0, 35, 0)).Build();
        // The white band is 0.31 across against 0.3 for the cup, so it stands out by 0.005 all
        // round. With equal diameters the two surfaces would coincide.
        yield return Item("COCACOLA", 0.34f, 0.5f, 0.34f)
            .Add(Cylinder, V(0, 0.2f, 0), V(0.3f, 0.4f, 0.3f), 0xD7262E)
            .Add(Cylinder, V(0, 0.22f, 0), V(0.31f, 0.07f, 0.31f), White)
            .Add(Cylinder, V(0, 0.41f, 0), V(0.33f, 0.03f, 0.33f), White)
            .Add(Cylinder, V(0.04f, 0.46f, 0), V(0.035f, 0.12f, 0.035f), Red, turn: V(0, 0, -12)).Build();
        // The layers are listed from the bottom up and each starts slightly inside the one below:
        // 0 to 0.08, 0.075 to 0.145, 0.1425 to 0.1675, then 0.1625 to 0.1875. The square slice is
        // turned 45 degrees so that its corners, 0.325 from the centre, show past the round
        // layers, whose radius is at most 0.29.
        yield return Item("BANH_HAMBURGER", 0.6f, 0.36f, 0.6f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.5f, 0.08f, 0.5f), Bun)
            .Add(Cylinder, V(0, 0.11f, 0), V(0.56f, 0.07f, 0.56f), 0x6B3B22)
            .Add(Box, V(0, 0.155f, 0), V(0.46f, 0.025f, 0.46f), 0xFFC93C, turn: V(0, 45, 0))
            .Add(Cylinder, V(0, 0.175f, 0), V(0.58f, 0.025f, 0.58f), Leaf)
            .Add(Dome, V(0, 0.27f, 0), V(0.54f, 0.18f, 0.54f), 0xE59A45)
            .Add(Box, V(0.08f, 0.35f, 0.05f), V(0.04f, 0.02f, 0.03f), Cream).Build();
        // The pale strip is 0.57 wide against 0.56, so it shows at both ends as well as on the
        // top. The dark streak is centred at 0.185, just over the top face at 0.18, which leaves
        // it half sunk.
        yield return Item("THIT_HEO", 0.6f, 0.2f, 0.45f)
            .Add(Box, V(0, 0.09f, 0), V(0.56f, 0.18f, 0.42f), 0xE58E8E)
            .Add(Box, V(0, 0.1f, 0.16f), V(0.57f, 0.16f, 0.08f), 0xFBE3DC)
            .Add(Box, V(0.05f, 0.185f, -0.05f), V(0.3f, 0.02f, 0.04f), 0xC96A6A).Build();
        // The outer slashes sit lower than the middle one because the ellipsoid falls away from
        // its centre. At x = 0.18 its top is 0.12 + 0.12 * sqrt(1 - 0.45²), about 0.227, so a
        // slash at 0.235 would float there.
        yield return Item("BANH_MY_DAI", 0.8f, 0.24f, 0.3f)
            .Add(Sphere, V(0, 0.12f, 0), V(0.8f, 0.24f, 0.3f), Bun)
            .Add(Box, V(-0.18f, 0.225f, 0), V(0.04f, 0.02f, 0.16f), 0xB87A35, turn: V(0, 30, 0))
            .Add(Box, V(0, 0.235f, 0), V(0.04f, 0.02f, 0.16f), 0xB87A35, turn: V(0, 30, 0))
            .Add(Box, V(0.18f, 0.225f, 0), V(0.04f, 0.02f, 0.16f), 0xB87A35, turn: V(0, 30, 0)).Build();
        // The label is flat while the cup is round with radius 0.14. Centred at z = 0.141, it
        // clears the curve at its middle, and its side edges stand further off.
        yield return Item("COC_NUOC", 0.34f, 0.45f, 0.34f)
            .Add(Cylinder, V(0, 0.2f, 0), V(0.28f, 0.4f, 0.28f), 0x8FD3EE)
            .Add(Cylinder, V(0, 0.36f, 0), V(0.26f, 0.01f, 0.26f), 0xFF9A3C)
            .Add(Cylinder, V(0, 0.41f, 0), V(0.32f, 0.04f, 0.32f), White)
            .Add(Box, V(0, 0.2f, 0.141f), V(0.12f, 0.12f, 0.01f), 0xFF9A3C).Build();
        // Two thin bars at the same spot, turned 30 degrees either way, cross into a four-pointed
        // star. They share one colour, so their coinciding top faces cannot show a seam.
        yield return Item("CA_CHUA", 0.4f, 0.36f, 0.4f)
            .Add(Sphere, V(0, 0.16f, 0), V(0.4f, 0.32f, 0.4f), 0xE53935)
            .Add(Box, V(0, 0.32f, 0), V(0.2f, 0.02f, 0.06f), Leaf, turn: V(0, 30, 0))
            .Add(Box, V(0, 0.32f, 0), V(0.2f, 0.02f, 0.06f), Leaf, turn: V(0, -30, 0))
            .Add(Cylinder, V(0, 0.34f, 0), V(0.03f, 0.06f, 0.03f), 0x3E7D2A).Build();
        // The smaller spheres are off-centre so that they bulge through the main one: the left one
        // reaches x = -0.25, while the main radius is 0.23. Centred, they would vanish inside it.
        yield return Item("BAP_CAI", 0.5f, 0.42f, 0.5f)
            .Add(Sphere, V(0, 0.2f, 0), V(0.46f, 0.4f, 0.46f), 0x9CCC65)
            .Add(Sphere, V(-0.1f, 0.18f, 0.1f), V(0.3f, 0.32f, 0.3f), 0x7CB342)
            .Add(Sphere, V(0.12f, 0.2f, -0.08f), V(0.28f, 0.34f, 0.3f), 0x8BC34A)
            .Add(Sphere, V(0, 0.32f, 0), V(0.2f, 0.1f, 0.2f), 0xC5E1A5).Build();
        // The plate ends at 0.06 and the dome, 0.16 high around 0.14, runs from there to 0.22, the
        // declared height.
        yield return Item("THIT_BAM", 0.55f, 0.22f, 0.45f)
            .Add(Box, V(0, 0.03f, 0), V(0.55f, 0.06f, 0.45f), White)
            .Add(Dome, V(0, 0.14f, 0), V(0.44f, 0.16f, 0.36f), 0xA0522D)
            .Add(Sphere, V(0.08f, 0.17f, 0.04f), V(0.1f, 0.06f, 0.1f), 0xC0704A).Build();
        // The dome begins at 0.08, where the base ends. The two seeds differ in height because the
        // one nearer the edge sits on a lower part of the curve.
        yield return Item("BANH_MY_TRON", 0.5f, 0.3f, 0.5f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.48f, 0.08f, 0.48f), 0xE8B96A)
            .Add(Dome, V(0, 0.19f, 0), V(0.5f, 0.22f, 0.5f), 0xE59A45)
            .Add(Box, V(-0.06f, 0.29f, 0.04f), V(0.04f, 0.02f, 0.03f), Cream)
            .Add(Box, V(0.08f, 0.28f, -0.06f), V(0.04f, 0.02f, 0.03f), Cream).Build();
        // A cone turned 180 degrees about X stands on its point and serves as the bowl, with its
        // wide flat side up at 0.2. That side is closed, so the contents are centred at or above
        // 0.2 to show over it; anything lower would be swallowed.
        yield return Item("SALAD", 0.6f, 0.3f, 0.6f)
            .Add(Cone, V(0, 0.1f, 0), V(0.6f, 0.2f, 0.6f), White, turn: V(180, 0, 0))
            .Add(Sphere, V(-0.1f, 0.2f, 0.05f), V(0.24f, 0.16f, 0.24f), Leaf)
            .Add(Sphere, V(0.12f, 0.2f, -0.04f), V(0.24f, 0.16f, 0.24f), 0x8BC34A)
            .Add(Sphere, V(0.0f, 0.22f, -0.12f), V(0.2f, 0.14f, 0.2f), 0x7CB342)
            .Add(Sphere, V(0.06f, 0.26f, 0.1f), V(0.1f, 0.1f, 0.1f), 0xE53935)
            .Add(Sphere, V(-0.12f, 0.26f, -0.08f), V(0.08f, 0.08f, 0.08f), 0xFFB300).Build();
        // The label is a wider cylinder around the jar, 0.35 against 0.34, so it covers the glass
        // without a second curved surface in the same place.
        yield return Item("SOT_BOLOGNESE", 0.4f, 0.4f, 0.4f)
            .Add(Cylinder, V(0, 0.16f, 0), V(0.34f, 0.32f, 0.34f), 0x8E2B1F)
            .Add(Cylinder, V(0, 0.17f, 0), V(0.35f, 0.12f, 0.35f), Cream)
            .Add(Cylinder, V(0, 0.36f, 0), V(0.3f, 0.08f, 0.3f), Mustard).Build();
        // Three strands lie at z = -0.1, 0 and 0.1, and two more rest over the gaps at ±0.05. The
        // wrapper reaches z = ±0.17, past the outermost strand at 0.14, so it encloses the bundle;
        // widen it if strands are added.
        yield return Item("SOI_MY_Y", 0.6f, 0.2f, 0.4f)
            .Add(Cylinder, V(0, 0.05f, -0.1f), V(0.08f, 0.6f, 0.08f), 0xF5DEB3, turn: along)
            .Add(Cylinder, V(0, 0.05f, 0.0f), V(0.08f, 0.6f, 0.08f), 0xEFD29B, turn: along)
            .Add(Cylinder, V(0, 0.05f, 0.1f), V(0.08f, 0.6f, 0.08f), 0xF5DEB3, turn: along)
            .Add(Cylinder, V(0, 0.13f, -0.05f), V(0.08f, 0.6f, 0.08f), 0xEFD29B, turn: along)
            .Add(Cylinder, V(0, 0.13f, 0.05f), V(0.08f, 0.6f, 0.08f), 0xF5DEB3, turn: along)
            .Add(Box, V(0, 0.09f, 0), V(0.12f, 0.2f, 0.34f), 0x3F7FBF).Build();
        // Each dome is narrower and higher than what it rests on, 0.6, 0.46, then 0.26 across, so
        // a ring of every lower layer stays visible from above.
        yield return Item("SPAGHETTI", 0.6f, 0.3f, 0.6f)
            .Add(Cylinder, V(0, 0.02f, 0), V(0.6f, 0.04f, 0.6f), White)
            .Add(Dome, V(0, 0.13f, 0), V(0.46f, 0.18f, 0.46f), 0xF4D58D)
            .Add(Dome, V(0, 0.2f, 0), V(0.26f, 0.1f, 0.26f), 0xC0392B)
            .Add(Sphere, V(0.03f, 0.26f, 0.0f), V(0.08f, 0.06f, 0.08f), Leaf).Build();
        // The quarter turn about Y swaps width and depth, so the wedge is entered as 0.4 by 0.5 to
        // come out 0.5 wide and 0.4 deep, as declared. The flattened spheres are centred on its
        // sides at z = ±0.2, half sunk, and read as holes.
        yield return Item("CHEESE", 0.5f, 0.3f, 0.4f)
            .Add(Wedge, V(0, 0.15f, 0), V(0.4f, 0.3f, 0.5f), 0xFFD54F, turn: V(0, 90, 0))
            .Add(Sphere, V(0.12f, 0.1f, 0.2f), V(0.07f, 0.07f, 0.02f), 0xE0A82E)
            .Add(Sphere, V(-0.1f, 0.18f, 0.2f), V(0.06f, 0.06f, 0.02f), 0xE0A82E)
            .Add(Sphere, V(0.0f, 0.07f, -0.2f), V(0.08f, 0.06f, 0.02f), 0xE0A82E).Build();
        // The front face is at z = 0.18 and the label's own front at 0.186, so only a thin edge
        // stands out.
        yield return Item("BOT_MY", 0.5f, 0.4f, 0.4f)
            .Add(Box, V(0, 0.14f, 0), V(0.46f, 0.28f, 0.36f), 0xFFF8E1)
            .Add(Dome, V(0, 0.32f, 0), V(0.44f, 0.1f, 0.34f), 0xF3E9CF)
            .Add(Cylinder, V(0, 0.36f, 0), V(0.14f, 0.06f, 0.1f), 0xC9A26B)
            .Add(Box, V(0, 0.15f, 0.181f), V(0.2f, 0.12f, 0.01f), 0xE2483D).Build();
        // Each disc is smaller than the one under it, with radius 0.4, 0.34, then 0.3, which
        // leaves a rim of crust and a ring of sauce. The toppings span 0.105 to 0.125 and so break
        // through the cheese, which ends at 0.11.
        yield return Item("PIZZA", 0.8f, 0.14f, 0.8f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.8f, 0.08f, 0.8f), 0xE3A857)
            .Add(Cylinder, V(0, 0.085f, 0), V(0.68f, 0.02f, 0.68f), 0xD84A2B)
            .Add(Cylinder, V(0, 0.1f, 0), V(0.6f, 0.02f, 0.6f), 0xFFD866)
            .Add(Cylinder, V(0.15f, 0.115f, 0.1f), V(0.12f, 0.02f, 0.12f), 0xB3261E)
            .Add(Cylinder, V(-0.14f, 0.115f, 0.12f), V(0.12f, 0.02f, 0.12f), 0xB3261E)
            .Add(Cylinder, V(0.0f, 0.115f, -0.17f), V(0.12f, 0.02f, 0.12f), 0xB3261E)
            .Add(Cylinder, V(-0.05f, 0.115f, 0.0f), V(0.06f, 0.02f, 0.06f), Leaf).Build();
        yield return Item("TOM", 0.5f, 0.2f, 0.3f)
            .Add(Sphere, V(-0.14f, 0.1f, 0.02f), V(0.2f, 0.18f, 0.2f), 0xFF7F50)
            .Add(Sphere, V(0.0f, 0.1f, -0.05f), V(0.2f, 0.18f, 0.2f), 0xFF8C5A)
            .Add(Sphere, V(0.13f, 0.09f, 0.0f), V(0.16f, 0.15f, 0.16f), 0xFF7F50)
            .Add(Wedge, V(0.18f, 0.08f, 0.06f), V(0.12f, 0.12f, 0.12f), 0xE65A2E, turn: V(0, -60, 0)).Build();
        // These turns combine two angles and rely on the tip about Z being applied before the
        // swing about Y. In the other order the Y angle would only spin a round cylinder on its
        // own axis, and the two pieces would lie parallel.
        yield return Item("TOM_CHIEN", 0.6f, 0.26f, 0.4f)
            .Add(Cylinder, V(0, 0.02f, 0), V(0.6f, 0.04f, 0.4f), White)
            .Add(Cylinder, V(0, 0.1f, -0.08f), V(0.14f, 0.48f, 0.14f), 0xE09040, turn: V(0, 10, 90))
            .Add(Cylinder, V(0, 0.1f, 0.08f), V(0.14f, 0.48f, 0.14f), 0xE8A050, turn: V(0, -10, 90))
            .Add(Wedge, V(0.27f, 0.12f, -0.1f), V(0.08f, 0.1f, 0.1f), 0xFF7F50, turn: V(0, -90, 0))
            .Add(Wedge, V(0.27f, 0.12f, 0.1f), V(0.08f, 0.1f, 0.1f), 0xFF7F50, turn: V(0, -90, 0)).Build();
        // The lower ellipsoid is wider but shorter than the upper one, 0.34 by 0.28 against 0.32
        // by 0.4, so together they give a shape that is fuller at the bottom.
        yield return Item("TRUNG", 0.34f, 0.42f, 0.34f)
            .Add(Sphere, V(0, 0.2f, 0), V(0.32f, 0.4f, 0.32f), 0xFFF6E0)
            .Add(Sphere, V(0, 0.14f, 0), V(0.34f, 0.28f, 0.34f), 0xFCEBCB).Build();
        // The bowl is an upturned cone as in SALAD. The white disc spans 0.175 to 0.205, which
        // covers the cone's flat side at 0.2 and leaves a thin rim of the bowl's colour.
        yield return Item("RICE", 0.5f, 0.36f, 0.5f)
            .Add(Cone, V(0, 0.1f, 0), V(0.5f, 0.2f, 0.5f), 0x4C7BC4, turn: V(180, 0, 0))
            .Add(Cylinder, V(0, 0.19f, 0), V(0.48f, 0.03f, 0.48f), White)
            .Add(Dome, V(0, 0.27f, 0), V(0.42f, 0.16f, 0.42f), 0xFAFAFA).Build();
        yield return Item("OMURICE", 0.7f, 0.3f, 0.5f)
            .Add(Cylinder, V(0, 0.02f, 0), V(0.7f, 0.04f, 0.5f), White)
            .Add(Dome, V(0, 0.15f, 0), V(0.56f, 0.22f, 0.34f), 0xFFC107)
            .Add(Box, V(0, 0.255f, 0), V(0.36f, 0.02f, 0.05f), 0xD32F2F, turn: V(0, 15, 0)).Build();
        // The pale ellipsoid is lower and slightly deeper than the body, 0.27 against 0.26, so it
        // breaks through along the lower flanks. The eyes are a pair at z = ±0.1 so that one shows
        // from either side.
        yield return Item("CA", 0.7f, 0.22f, 0.3f)
            .Add(Sphere, V(-0.05f, 0.11f, 0), V(0.52f, 0.22f, 0.26f), 0x64B5F6)
            .Add(Sphere, V(-0.05f, 0.08f, 0), V(0.44f, 0.12f, 0.27f), 0xDCEFFB)
            .Add(Wedge, V(0.27f, 0.11f, 0), V(0.16f, 0.2f, 0.06f), 0x42A5F5, turn: V(0, 90, 0))
            .Add(Sphere, V(-0.24f, 0.14f, 0.1f), V(0.04f, 0.04f, 0.04f), Ink)
            .Add(Sphere, V(-0.24f, 0.14f, -0.1f), V(0.04f, 0.04f, 0.04f), Ink).Build();
        // The stripe on the left piece tops out at 0.2175, above the slab at 0.205. The dark band
        // on the right is wider than the rice and ends at 0.22, so it shows both on the sides and
        // across the top.
        yield return Item("SUSHI", 0.6f, 0.24f, 0.36f)
            .Add(Box, V(-0.14f, 0.07f, 0), V(0.26f, 0.14f, 0.32f), White)
            .Add(Box, V(-0.14f, 0.17f, 0), V(0.3f, 0.07f, 0.34f), 0xFF8A65)
            .Add(Box, V(-0.14f, 0.18f, 0), V(0.3f, 0.075f, 0.05f), 0xFFCCBC)
            .Add(Box, V(0.15f, 0.07f, 0), V(0.26f, 0.14f, 0.32f), White)
            .Add(Box, V(0.15f, 0.17f, 0), V(0.3f, 0.07f, 0.34f), 0xFF8A65)
            .Add(Box, V(0.15f, 0.12f, 0), V(0.28f, 0.2f, 0.08f), 0x263238).Build();
        // Just two of the four cups, on one diagonal, get a dark disc on top and look full. The
        // discs rest at 0.26, where the cups end.
        yield return Item("KHAY_COC", 0.6f, 0.3f, 0.6f)
            .Add(Box, V(0, 0.02f, 0), V(0.6f, 0.04f, 0.6f), 0x8D6E63)
            .Add(Cylinder, V(-0.14f, 0.15f, -0.14f), V(0.2f, 0.22f, 0.2f), White)
            .Add(Cylinder, V(0.14f, 0.15f, -0.14f), V(0.2f, 0.22f, 0.2f), White)
            .Add(Cylinder, V(-0.14f, 0.15f, 0.14f), V(0.2f, 0.22f, 0.2f), White)
            .Add(Cylinder, V(0.14f, 0.15f, 0.14f), V(0.2f, 0.22f, 0.2f), White)
            .Add(Cylinder, V(-0.14f, 0.265f, -0.14f), V(0.17f, 0.01f, 0.17f), 0x8D4E2A)
            .Add(Cylinder, V(0.14f, 0.265f, 0.14f), V(0.17f, 0.01f, 0.17f), 0x8D4E2A).Build();
        // The body, shoulder and neck overlap by 0.01 to 0.02 so that no gap opens between them: 0
        // to 0.34, 0.33 to 0.45, 0.43 to 0.55.
        yield return Item("SAKE", 0.3f, 0.55f, 0.3f)
            .Add(Cylinder, V(0, 0.17f, 0), V(0.28f, 0.34f, 0.28f), 0xECEFF1)
            .Add(Cone, V(0, 0.39f, 0), V(0.28f, 0.12f, 0.28f), 0xECEFF1)
            .Add(Cylinder, V(0, 0.49f, 0), V(0.08f, 0.12f, 0.08f), 0xECEFF1)
            .Add(Cylinder, V(0, 0.18f, 0), V(0.285f, 0.14f, 0.285f), 0x1E5AA8)
            .Add(Cylinder, V(0, 0.545f, 0), V(0.09f, 0.02f, 0.09f), Red).Build();
        // The ridges are centred on the block's top at 0.2, half sunk, and their alternating 8
        // degree turns suggest waves.
        yield return Item("SOI_RAMEN", 0.55f, 0.22f, 0.4f)
            .Add(Box, V(0, 0.1f, 0), V(0.52f, 0.2f, 0.38f), 0xFFE082)
            .Add(Box, V(0, 0.2f, -0.1f), V(0.5f, 0.02f, 0.03f), 0xF2C94C, turn: V(0, 8, 0))
            .Add(Box, V(0, 0.2f, 0.0f), V(0.5f, 0.02f, 0.03f), 0xF2C94C, turn: V(0, -8, 0))
            .Add(Box, V(0, 0.2f, 0.1f), V(0.5f, 0.02f, 0.03f), 0xF2C94C, turn: V(0, 8, 0)).Build();
        // The sticks tilt 70 degrees from upright, so a length of 0.46 rises by about 0.16. One
        // end dips below the broth surface at 0.28 and the other reaches about 0.39, within the
        // declared height.
        yield return Item("RAMEN", 0.6f, 0.4f, 0.6f)
            .Add(Cone, V(0, 0.14f, 0), V(0.6f, 0.28f, 0.6f), 0xC62828, turn: V(180, 0, 0))
            .Add(Cylinder, V(0, 0.27f, 0), V(0.56f, 0.02f, 0.56f), 0xE8A25A)
            .Add(Sphere, V(0.1f, 0.29f, 0.08f), V(0.14f, 0.06f, 0.12f), 0xFFF3D6)
            .Add(Sphere, V(0.1f, 0.3f, 0.08f), V(0.07f, 0.04f, 0.06f), 0xFFB300)
            .Add(Box, V(-0.1f, 0.29f, -0.05f), V(0.16f, 0.03f, 0.12f), 0xC48B6B)
            .Add(Cylinder, V(-0.05f, 0.31f, 0.0f), V(0.02f, 0.46f, 0.02f), DarkWood, turn: V(0, 20, 70))
            .Add(Cylinder, V(-0.05f, 0.32f, 0.05f), V(0.02f, 0.46f, 0.02f), DarkWood, turn: V(0, 30, 70)).Build();
        yield return Item("KHOAI_TAY", 0.45f, 0.34f, 0.4f)
            .Add(Sphere, V(0, 0.16f, 0), V(0.44f, 0.3f, 0.36f), 0xB08A64)
            .Add(Sphere, V(0.1f, 0.22f, 0.06f), V(0.2f, 0.16f, 0.2f), 0xA1805C)
            .Add(Sphere, V(-0.12f, 0.2f, -0.06f), V(0.05f, 0.04f, 0.05f), 0x7A5A3A).Build();
        // The sticks start between 0.21 and 0.23, well below the carton's rim at 0.3, so their
        // lower ends stay hidden even when tilted. Keep that margin when changing their length.
        yield return Item("KHOAI_TAY_CHIEN", 0.5f, 0.45f, 0.4f)
            .Add(Box, V(0, 0.15f, 0), V(0.4f, 0.3f, 0.3f), 0xE53935)
            .Add(Box, V(0, 0.15f, 0.151f), V(0.14f, 0.14f, 0.01f), 0xFFD54F)
            .Add(Box, V(-0.12f, 0.33f, 0.0f), V(0.05f, 0.24f, 0.05f), 0xFFCA28, turn: V(0, 0, 8))
            .Add(Box, V(-0.04f, 0.36f, 0.05f), V(0.05f, 0.26f, 0.05f), 0xFFD54F, turn: V(0, 0, -5))
            .Add(Box, V(0.05f, 0.34f, -0.04f), V(0.05f, 0.24f, 0.05f), 0xFFCA28, turn: V(0, 0, 6))
            .Add(Box, V(0.13f, 0.32f, 0.03f), V(0.05f, 0.22f, 0.05f), 0xFFD54F, turn: V(0, 0, -9))
            .Add(Box, V(0.0f, 0.31f, -0.07f), V(0.05f, 0.2f, 0.05f), 0xF9C74F).Build();
        // The gold bands are 0.02 larger than the body across the faces they wrap, so they stand
        // out by 0.01. The two posts run from 0.51 to 0.57 and join the body, which ends at 0.52,
        // to the grip, which starts at 0.535.
        yield return Item("SUITCASE", 0.8f, 0.6f, 0.3f)
            .Add(Box, V(0, 0.26f, 0), V(0.8f, 0.52f, 0.3f), 0x6D4C41)
            .Add(Box, V(0, 0.26f, 0), V(0.82f, 0.06f, 0.32f), Gold)
            .Add(Box, V(-0.25f, 0.26f, 0), V(0.06f, 0.54f, 0.32f), Gold)
            .Add(Box, V(0.25f, 0.26f, 0), V(0.06f, 0.54f, 0.32f), Gold)
            .Add(Box, V(0, 0.56f, 0), V(0.26f, 0.05f, 0.06f), Ink)
            .Add(Box, V(-0.11f, 0.54f, 0), V(0.04f, 0.06f, 0.06f), Ink)
            .Add(Box, V(0.11f, 0.54f, 0), V(0.04f, 0.06f, 0.06f), Ink).Build();
    }
}
