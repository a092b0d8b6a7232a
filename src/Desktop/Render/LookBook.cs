using System.Numerics;
using static TinyDiner.Desktop.Shape;

namespace TinyDiner.Desktop;

/// <summary>
/// Every look name the game may use and its recipe. Names:
/// item_KIND (every ItemType), machine_PRODUCT, crate_MATERIAL, table_2, table_4, table_vip,
/// chair, counter, floor, wall, carpet, build_ring, trash, tipbox, atm, plant, lamp, bench,
/// gate, vehicle, money, suitcase, player, customer, customer_vip, staff_WAITER, staff_CHEF,
/// staff_PORTER, staff_COLLECTOR, shadow_round, fx_ring_round and label:TEXT. A name with a
/// suffix after the known part ("customer_02", "wall_back") takes the known part's recipe; an
/// unknown name is the tinted box.
/// </summary>
public static class LookBook
{
    // the warm palette every recipe draws from
    public const uint Wood = 0xB5703F, DarkWood = 0x7A4A2A, Cream = 0xFFF3D6, Red = 0xE2483D, Mustard = 0xF2B33D,
        Teal = 0x3FA7A0, Steel = 0xC3CCD2, DarkSteel = 0x5F6B73, Ink = 0x2E2A28, White = 0xF7F4EE, Skin = 0xF2C29B,
        Leaf = 0x6DBE45, Gold = 0xF4C542, Bun = 0xE3A857, Sausage = 0xC0504D, Brick = 0xC4623F, Navy = 0x34506E;

    // built on first use (once, whichever thread asks first), after the other statics of the class
    private static readonly Lazy<Dictionary<string, LookRecipe>> built = new(BuildAll);
    private static Dictionary<string, LookRecipe> recipes => built.Value;

    /// <summary>All recipes by name, for the gallery and the icons.</summary>
    public static IReadOnlyDictionary<string, LookRecipe> All => recipes;

    /// <summary>Names of every ItemType, in value order, without NONE.</summary>
    public static readonly string[] ItemKinds = ItemKindNames();

    /// <summary>
    /// The recipe of a look: the exact name, else the longest known name it starts with
    /// followed by '_', else a tinted box (standing when the name speaks of a character).
    /// Allocates; callers cache by name.
    /// </summary>
    public static LookRecipe Resolve(string look)
    {
        look ??= "";
        if (recipes.TryGetValue(look, out var r)) return r;
        if (look.StartsWith("label:", StringComparison.Ordinal))
            return new LookRecipe(look, LookKind.Label, Vector3.One, Array.Empty<Part>()) { LabelText = look.Substring(6) };
        for (int cut = look.LastIndexOf('_'); cut > 0; cut = look.LastIndexOf('_', cut - 1))
            if (recipes.TryGetValue(look.Substring(0, cut), out r)) return r;
        foreach (var (word, name) in CharacterWords)
            if (look.Contains(word, StringComparison.OrdinalIgnoreCase)) return recipes[name];
        return Fallback(look);
    }

    // names that speak of a character stand up as the nearest character recipe
    private static readonly (string word, string look)[] CharacterWords =
    {
        ("player", "player"), ("vip", "customer_vip"), ("customer", "customer"), ("waiter", "staff_WAITER"), ("chef", "staff_CHEF"),
        ("porter", "staff_PORTER"), ("collector", "staff_COLLECTOR"), ("staff", "staff_WAITER"), ("human", "customer"), ("guest", "customer"),
    };

    public static LookRecipe Fallback(string look) =>
        new(look, LookKind.Prop, Vector3.One, new[] { new RecipeBuilder("", LookKind.Prop, Vector3.One).Tinted(Box, V(0, 0.5f, 0), Vector3.One).Build().Parts[0] })
        { IsFallback = true };

    private static string[] ItemKindNames()
    {
        var list = new List<string>();
        foreach (var t in Enum.GetValues<ItemType>())
            if (t != ItemType.NONE) list.Add(t.ToString());
        return list.ToArray();
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Dictionary<string, LookRecipe> BuildAll()
    {
        var d = new Dictionary<string, LookRecipe>(StringComparer.Ordinal);
        void Put(LookRecipe r) => d[r.Name] = r;

        foreach (var r in Items()) Put(r);
        d["money"] = Rename(d["item_MONEY"], "money", LookKind.Prop);
        d["suitcase"] = Rename(d["item_SUITCASE"], "suitcase", LookKind.Prop);
        foreach (var r in Characters()) Put(r);
        foreach (var r in Props()) Put(r);
        foreach (var kind in ItemKinds)
        {
            if (kind is "MONEY" or "SUITCASE") continue;
            Put(Crate("crate_" + kind, d["item_" + kind]));
            Put(Machine("machine_" + kind, kind, d["item_" + kind]));
        }
        Put(Crate("crate", null));
        Put(Machine("machine", "", null));
        // names the maps and the scene builder use for the same models
        foreach (var (alias, name) in Aliases) d[alias] = Rename(d[name], alias, d[name].Kind);
        return d;
    }

    private static LookRecipe Rename(LookRecipe r, string name, LookKind kind) => new(name, kind, r.DesignSize, r.Parts);

    /// <summary>Other names of recipes: machines by their kind of work, and the floor marks.</summary>
    public static readonly (string alias, string look)[] Aliases =
    {
        ("machine_cola", "machine_COCACOLA"), ("machine_drink", "machine_COC_NUOC"), ("machine_grill", "machine_HOT_DOG"),
        ("machine_burger", "machine_BANH_HAMBURGER"), ("machine_fryer", "machine_KHOAI_TAY_CHIEN"), ("machine_oven", "machine_PIZZA"),
        ("machine_stove", "machine_RAMEN"), ("machine_prep", "machine_SALAD"),
        ("chef_round", "mark_round"), ("queue_round", "mark_round"), ("ring_round", "fx_ring_round"),
    };

    // ---------------------------------------------------------------- items

    private static RecipeBuilder Item(string kind, float w, float h, float dpt) => new("item_" + kind, LookKind.Item, V(w, h, dpt));

    private static IEnumerable<LookRecipe> Items()
    {
        var along = V(0, 0, 90); // a cylinder lying along X
        var across = V(90, 0, 0); // a cylinder lying along Z
        yield return Item("MONEY", 0.7f, 0.12f, 0.4f)
            .Add(Box, V(0, 0.06f, 0), V(0.7f, 0.12f, 0.4f), 0x4FAE58)
            .Add(Box, V(0, 0.121f, 0), V(0.56f, 0.01f, 0.28f), 0x8ED67F)
            .Add(Cylinder, V(0, 0.125f, 0), V(0.16f, 0.012f, 0.16f), 0x2F7D3A).Build();
        yield return Item("XUC_XICH", 0.7f, 0.22f, 0.26f)
            .Add(Cylinder, V(0, 0.11f, 0), V(0.22f, 0.56f, 0.22f), Sausage, turn: along)
            .Add(Sphere, V(-0.28f, 0.11f, 0), V(0.14f, 0.22f, 0.22f), Sausage)
            .Add(Sphere, V(0.28f, 0.11f, 0), V(0.14f, 0.22f, 0.22f), Sausage)
            .Add(Box, V(0, 0.2f, 0), V(0.4f, 0.03f, 0.05f), 0xE07A6A).Build();
        yield return Item("HOT_DOG", 0.8f, 0.3f, 0.36f)
            .Add(Cylinder, V(0, 0.1f, 0), V(0.2f, 0.7f, 0.36f), Bun, turn: along)
            .Add(Cylinder, V(0, 0.2f, 0), V(0.16f, 0.8f, 0.16f), Sausage, turn: along)
            .Add(Box, V(-0.15f, 0.285f, 0), V(0.12f, 0.03f, 0.05f), 0xF7D63A, turn: V(0, 35, 0))
            .Add(Box, V(0.0f, 0.285f, 0), V(0.12f, 0.03f, 0.05f), 0xF7D63A, turn: V(0, -35, 0))
            .Add(Box, V(0.15f, 0.285f, 0), V(0.12f, 0.03f, 0.05f), 0xF7D63A, turn: V(0, 35, 0)).Build();
        yield return Item("COCACOLA", 0.34f, 0.5f, 0.34f)
            .Add(Cylinder, V(0, 0.2f, 0), V(0.3f, 0.4f, 0.3f), 0xD7262E)
            .Add(Cylinder, V(0, 0.22f, 0), V(0.31f, 0.07f, 0.31f), White)
            .Add(Cylinder, V(0, 0.41f, 0), V(0.33f, 0.03f, 0.33f), White)
            .Add(Cylinder, V(0.04f, 0.46f, 0), V(0.035f, 0.12f, 0.035f), Red, turn: V(0, 0, -12)).Build();
        yield return Item("BANH_HAMBURGER", 0.6f, 0.36f, 0.6f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.5f, 0.08f, 0.5f), Bun)
            .Add(Cylinder, V(0, 0.11f, 0), V(0.56f, 0.07f, 0.56f), 0x6B3B22)
            .Add(Box, V(0, 0.155f, 0), V(0.46f, 0.025f, 0.46f), 0xFFC93C, turn: V(0, 45, 0))
            .Add(Cylinder, V(0, 0.175f, 0), V(0.58f, 0.025f, 0.58f), Leaf)
            .Add(Dome, V(0, 0.27f, 0), V(0.54f, 0.18f, 0.54f), 0xE59A45)
            .Add(Box, V(0.08f, 0.35f, 0.05f), V(0.04f, 0.02f, 0.03f), Cream).Build();
        yield return Item("THIT_HEO", 0.6f, 0.2f, 0.45f)
            .Add(Box, V(0, 0.09f, 0), V(0.56f, 0.18f, 0.42f), 0xE58E8E)
            .Add(Box, V(0, 0.1f, 0.16f), V(0.57f, 0.16f, 0.08f), 0xFBE3DC)
            .Add(Box, V(0.05f, 0.185f, -0.05f), V(0.3f, 0.02f, 0.04f), 0xC96A6A).Build();
        yield return Item("BANH_MY_DAI", 0.8f, 0.24f, 0.3f)
            .Add(Sphere, V(0, 0.12f, 0), V(0.8f, 0.24f, 0.3f), Bun)
            .Add(Box, V(-0.18f, 0.225f, 0), V(0.04f, 0.02f, 0.16f), 0xB87A35, turn: V(0, 30, 0))
            .Add(Box, V(0, 0.235f, 0), V(0.04f, 0.02f, 0.16f), 0xB87A35, turn: V(0, 30, 0))
            .Add(Box, V(0.18f, 0.225f, 0), V(0.04f, 0.02f, 0.16f), 0xB87A35, turn: V(0, 30, 0)).Build();
        yield return Item("COC_NUOC", 0.34f, 0.45f, 0.34f)
            .Add(Cylinder, V(0, 0.2f, 0), V(0.28f, 0.4f, 0.28f), 0x8FD3EE)
            .Add(Cylinder, V(0, 0.36f, 0), V(0.26f, 0.01f, 0.26f), 0xFF9A3C)
            .Add(Cylinder, V(0, 0.41f, 0), V(0.32f, 0.04f, 0.32f), White)
            .Add(Box, V(0, 0.2f, 0.141f), V(0.12f, 0.12f, 0.01f), 0xFF9A3C).Build();
        yield return Item("CA_CHUA", 0.4f, 0.36f, 0.4f)
            .Add(Sphere, V(0, 0.16f, 0), V(0.4f, 0.32f, 0.4f), 0xE53935)
            .Add(Box, V(0, 0.32f, 0), V(0.2f, 0.02f, 0.06f), Leaf, turn: V(0, 30, 0))
            .Add(Box, V(0, 0.32f, 0), V(0.2f, 0.02f, 0.06f), Leaf, turn: V(0, -30, 0))
            .Add(Cylinder, V(0, 0.34f, 0), V(0.03f, 0.06f, 0.03f), 0x3E7D2A).Build();
        yield return Item("BAP_CAI", 0.5f, 0.42f, 0.5f)
            .Add(Sphere, V(0, 0.2f, 0), V(0.46f, 0.4f, 0.46f), 0x9CCC65)
            .Add(Sphere, V(-0.1f, 0.18f, 0.1f), V(0.3f, 0.32f, 0.3f), 0x7CB342)
            .Add(Sphere, V(0.12f, 0.2f, -0.08f), V(0.28f, 0.34f, 0.3f), 0x8BC34A)
            .Add(Sphere, V(0, 0.32f, 0), V(0.2f, 0.1f, 0.2f), 0xC5E1A5).Build();
        yield return Item("THIT_BAM", 0.55f, 0.22f, 0.45f)
            .Add(Box, V(0, 0.03f, 0), V(0.55f, 0.06f, 0.45f), White)
            .Add(Dome, V(0, 0.14f, 0), V(0.44f, 0.16f, 0.36f), 0xA0522D)
            .Add(Sphere, V(0.08f, 0.17f, 0.04f), V(0.1f, 0.06f, 0.1f), 0xC0704A).Build();
        yield return Item("BANH_MY_TRON", 0.5f, 0.3f, 0.5f)
            .Add(Cylinder, V(0, 0.04f, 0), V(0.48f, 0.08f, 0.48f), 0xE8B96A)
            .Add(Dome, V(0, 0.19f, 0), V(0.5f, 0.22f, 0.5f), 0xE59A45)
            .Add(Box, V(-0.06f, 0.29f, 0.04f), V(0.04f, 0.02f, 0.03f), Cream)
            .Add(Box, V(0.08f, 0.28f, -0.06f), V(0.04f, 0.02f, 0.03f), Cream).Build();
        yield return Item("SALAD", 0.6f, 0.3f, 0.6f)
            .Add(Cone, V(0, 0.1f, 0), V(0.6f, 0.2f, 0.6f), White, turn: V(180, 0, 0))
            .Add(Sphere, V(-0.1f, 0.2f, 0.05f), V(0.24f, 0.16f, 0.24f), Leaf)
            .Add(Sphere, V(0.12f, 0.2f, -0.04f), V(0.24f, 0.16f, 0.24f), 0x8BC34A)
            .Add(Sphere, V(0.0f, 0.22f, -0.12f), V(0.2f, 0.14f, 0.2f), 0x7CB342)
            .Add(Sphere, V(0.06f, 0.26f, 0.1f), V(0.1f, 0.1f, 0.1f), 0xE53935)
            .Add(Sphere, V(-0.12f, 0.26f, -0.08f), V(0.08f, 0.08f, 0.08f), 0xFFB300).Build();
        yield return Item("SOT_BOLOGNESE", 0.4f, 0.4f, 0.4f)
            .Add(Cylinder, V(0, 0.16f, 0), V(0.34f, 0.32f, 0.34f), 0x8E2B1F)
            .Add(Cylinder, V(0, 0.17f, 0), V(0.35f, 0.12f, 0.35f), Cream)
            .Add(Cylinder, V(0, 0.36f, 0), V(0.3f, 0.08f, 0.3f), Mustard).Build();
        yield return Item("SOI_MY_Y", 0.6f, 0.2f, 0.4f)
            .Add(Cylinder, V(0, 0.05f, -0.1f), V(0.08f, 0.6f, 0.08f), 0xF5DEB3, turn: along)
            .Add(Cylinder, V(0, 0.05f, 0.0f), V(0.08f, 0.6f, 0.08f), 0xEFD29B, turn: along)
            .Add(Cylinder, V(0, 0.05f, 0.1f), V(0.08f, 0.6f, 0.08f), 0xF5DEB3, turn: along)
            .Add(Cylinder, V(0, 0.13f, -0.05f), V(0.08f, 0.6f, 0.08f), 0xEFD29B, turn: along)
            .Add(Cylinder, V(0, 0.13f, 0.05f), V(0.08f, 0.6f, 0.08f), 0xF5DEB3, turn: along)
            .Add(Box, V(0, 0.09f, 0), V(0.12f, 0.2f, 0.34f), 0x3F7FBF).Build();
        yield return Item("SPAGHETTI", 0.6f, 0.3f, 0.6f)
            .Add(Cylinder, V(0, 0.02f, 0), V(0.6f, 0.04f, 0.6f), White)
            .Add(Dome, V(0, 0.13f, 0), V(0.46f, 0.18f, 0.46f), 0xF4D58D)
            .Add(Dome, V(0, 0.2f, 0), V(0.26f, 0.1f, 0.26f), 0xC0392B)
            .Add(Sphere, V(0.03f, 0.26f, 0.0f), V(0.08f, 0.06f, 0.08f), Leaf).Build();
        yield return Item("CHEESE", 0.5f, 0.3f, 0.4f)
            .Add(Wedge, V(0, 0.15f, 0), V(0.4f, 0.3f, 0.5f), 0xFFD54F, turn: V(0, 90, 0))
            .Add(Sphere, V(0.12f, 0.1f, 0.2f), V(0.07f, 0.07f, 0.02f), 0xE0A82E)
            .Add(Sphere, V(-0.1f, 0.18f, 0.2f), V(0.06f, 0.06f, 0.02f), 0xE0A82E)
            .Add(Sphere, V(0.0f, 0.07f, -0.2f), V(0.08f, 0.06f, 0.02f), 0xE0A82E).Build();
        yield return Item("BOT_MY", 0.5f, 0.4f, 0.4f)
            .Add(Box, V(0, 0.14f, 0), V(0.46f, 0.28f, 0.36f), 0xFFF8E1)
            .Add(Dome, V(0, 0.32f, 0), V(0.44f, 0.1f, 0.34f), 0xF3E9CF)
            .Add(Cylinder, V(0, 0.36f, 0), V(0.14f, 0.06f, 0.1f), 0xC9A26B)
            .Add(Box, V(0, 0.15f, 0.181f), V(0.2f, 0.12f, 0.01f), 0xE2483D).Build();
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
        yield return Item("TOM_CHIEN", 0.6f, 0.26f, 0.4f)
            .Add(Cylinder, V(0, 0.02f, 0), V(0.6f, 0.04f, 0.4f), White)
            .Add(Cylinder, V(0, 0.1f, -0.08f), V(0.14f, 0.48f, 0.14f), 0xE09040, turn: V(0, 10, 90))
            .Add(Cylinder, V(0, 0.1f, 0.08f), V(0.14f, 0.48f, 0.14f), 0xE8A050, turn: V(0, -10, 90))
            .Add(Wedge, V(0.27f, 0.12f, -0.1f), V(0.08f, 0.1f, 0.1f), 0xFF7F50, turn: V(0, -90, 0))
            .Add(Wedge, V(0.27f, 0.12f, 0.1f), V(0.08f, 0.1f, 0.1f), 0xFF7F50, turn: V(0, -90, 0)).Build();
        yield return Item("TRUNG", 0.34f, 0.42f, 0.34f)
            .Add(Sphere, V(0, 0.2f, 0), V(0.32f, 0.4f, 0.32f), 0xFFF6E0)
            .Add(Sphere, V(0, 0.14f, 0), V(0.34f, 0.28f, 0.34f), 0xFCEBCB).Build();
        yield return Item("RICE", 0.5f, 0.36f, 0.5f)
            .Add(Cone, V(0, 0.1f, 0), V(0.5f, 0.2f, 0.5f), 0x4C7BC4, turn: V(180, 0, 0))
            .Add(Cylinder, V(0, 0.19f, 0), V(0.48f, 0.03f, 0.48f), White)
            .Add(Dome, V(0, 0.27f, 0), V(0.42f, 0.16f, 0.42f), 0xFAFAFA).Build();
        yield return Item("OMURICE", 0.7f, 0.3f, 0.5f)
            .Add(Cylinder, V(0, 0.02f, 0), V(0.7f, 0.04f, 0.5f), White)
            .Add(Dome, V(0, 0.15f, 0), V(0.56f, 0.22f, 0.34f), 0xFFC107)
            .Add(Box, V(0, 0.255f, 0), V(0.36f, 0.02f, 0.05f), 0xD32F2F, turn: V(0, 15, 0)).Build();
        yield return Item("CA", 0.7f, 0.22f, 0.3f)
            .Add(Sphere, V(-0.05f, 0.11f, 0), V(0.52f, 0.22f, 0.26f), 0x64B5F6)
            .Add(Sphere, V(-0.05f, 0.08f, 0), V(0.44f, 0.12f, 0.27f), 0xDCEFFB)
            .Add(Wedge, V(0.27f, 0.11f, 0), V(0.16f, 0.2f, 0.06f), 0x42A5F5, turn: V(0, 90, 0))
            .Add(Sphere, V(-0.24f, 0.14f, 0.1f), V(0.04f, 0.04f, 0.04f), Ink)
            .Add(Sphere, V(-0.24f, 0.14f, -0.1f), V(0.04f, 0.04f, 0.04f), Ink).Build();
        yield return Item("SUSHI", 0.6f, 0.24f, 0.36f)
            .Add(Box, V(-0.14f, 0.07f, 0), V(0.26f, 0.14f, 0.32f), White)
            .Add(Box, V(-0.14f, 0.17f, 0), V(0.3f, 0.07f, 0.34f), 0xFF8A65)
            .Add(Box, V(-0.14f, 0.18f, 0), V(0.3f, 0.075f, 0.05f), 0xFFCCBC)
            .Add(Box, V(0.15f, 0.07f, 0), V(0.26f, 0.14f, 0.32f), White)
            .Add(Box, V(0.15f, 0.17f, 0), V(0.3f, 0.07f, 0.34f), 0xFF8A65)
            .Add(Box, V(0.15f, 0.12f, 0), V(0.28f, 0.2f, 0.08f), 0x263238).Build();
        yield return Item("KHAY_COC", 0.6f, 0.3f, 0.6f)
            .Add(Box, V(0, 0.02f, 0), V(0.6f, 0.04f, 0.6f), 0x8D6E63)
            .Add(Cylinder, V(-0.14f, 0.15f, -0.14f), V(0.2f, 0.22f, 0.2f), White)
            .Add(Cylinder, V(0.14f, 0.15f, -0.14f), V(0.2f, 0.22f, 0.2f), White)
            .Add(Cylinder, V(-0.14f, 0.15f, 0.14f), V(0.2f, 0.22f, 0.2f), White)
            .Add(Cylinder, V(0.14f, 0.15f, 0.14f), V(0.2f, 0.22f, 0.2f), White)
            .Add(Cylinder, V(-0.14f, 0.265f, -0.14f), V(0.17f, 0.01f, 0.17f), 0x8D4E2A)
            .Add(Cylinder, V(0.14f, 0.265f, 0.14f), V(0.17f, 0.01f, 0.17f), 0x8D4E2A).Build();
        yield return Item("SAKE", 0.3f, 0.55f, 0.3f)
            .Add(Cylinder, V(0, 0.17f, 0), V(0.28f, 0.34f, 0.28f), 0xECEFF1)
            .Add(Cone, V(0, 0.39f, 0), V(0.28f, 0.12f, 0.28f), 0xECEFF1)
            .Add(Cylinder, V(0, 0.49f, 0), V(0.08f, 0.12f, 0.08f), 0xECEFF1)
            .Add(Cylinder, V(0, 0.18f, 0), V(0.285f, 0.14f, 0.285f), 0x1E5AA8)
            .Add(Cylinder, V(0, 0.545f, 0), V(0.09f, 0.02f, 0.09f), Red).Build();
        yield return Item("SOI_RAMEN", 0.55f, 0.22f, 0.4f)
            .Add(Box, V(0, 0.1f, 0), V(0.52f, 0.2f, 0.38f), 0xFFE082)
            .Add(Box, V(0, 0.2f, -0.1f), V(0.5f, 0.02f, 0.03f), 0xF2C94C, turn: V(0, 8, 0))
            .Add(Box, V(0, 0.2f, 0.0f), V(0.5f, 0.02f, 0.03f), 0xF2C94C, turn: V(0, -8, 0))
            .Add(Box, V(0, 0.2f, 0.1f), V(0.5f, 0.02f, 0.03f), 0xF2C94C, turn: V(0, 8, 0)).Build();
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
        yield return Item("KHOAI_TAY_CHIEN", 0.5f, 0.45f, 0.4f)
            .Add(Box, V(0, 0.15f, 0), V(0.4f, 0.3f, 0.3f), 0xE53935)
            .Add(Box, V(0, 0.15f, 0.151f), V(0.14f, 0.14f, 0.01f), 0xFFD54F)
            .Add(Box, V(-0.12f, 0.33f, 0.0f), V(0.05f, 0.24f, 0.05f), 0xFFCA28, turn: V(0, 0, 8))
            .Add(Box, V(-0.04f, 0.36f, 0.05f), V(0.05f, 0.26f, 0.05f), 0xFFD54F, turn: V(0, 0, -5))
            .Add(Box, V(0.05f, 0.34f, -0.04f), V(0.05f, 0.24f, 0.05f), 0xFFCA28, turn: V(0, 0, 6))
            .Add(Box, V(0.13f, 0.32f, 0.03f), V(0.05f, 0.22f, 0.05f), 0xFFD54F, turn: V(0, 0, -9))
            .Add(Box, V(0.0f, 0.31f, -0.07f), V(0.05f, 0.2f, 0.05f), 0xF9C74F).Build();
        yield return Item("SUITCASE", 0.8f, 0.6f, 0.3f)
            .Add(Box, V(0, 0.26f, 0), V(0.8f, 0.52f, 0.3f), 0x6D4C41)
            .Add(Box, V(0, 0.26f, 0), V(0.82f, 0.06f, 0.32f), Gold)
            .Add(Box, V(-0.25f, 0.26f, 0), V(0.06f, 0.54f, 0.32f), Gold)
            .Add(Box, V(0.25f, 0.26f, 0), V(0.06f, 0.54f, 0.32f), Gold)
            .Add(Box, V(0, 0.56f, 0), V(0.26f, 0.05f, 0.06f), Ink)
            .Add(Box, V(-0.11f, 0.54f, 0), V(0.04f, 0.06f, 0.06f), Ink)
            .Add(Box, V(0.11f, 0.54f, 0), V(0.04f, 0.06f, 0.06f), Ink).Build();
    }

    // ---------------------------------------------------------------- characters

    /// <summary>Design size of every character (the game's 0.8 × 1.8 × 0.8 capsule).</summary>
    public static readonly Vector3 CharacterSize = V(0.8f, 1.8f, 0.8f);

    /// <summary>Shoulder and hip heights of the character rig (design metres), used as pivots.</summary>
    public const float ShoulderY = 1.08f, HipY = 0.58f;

    private static RecipeBuilder Person(string name, uint shirt, uint trousers, uint shoes, bool tintShirt)
    {
        var b = new RecipeBuilder(name, LookKind.Character, CharacterSize);
        // legs and shoes
        b.Add(Box, V(-0.11f, 0.32f, 0), V(0.16f, 0.52f, 0.18f), trousers, Rig.LegL)
         .Add(Box, V(0.11f, 0.32f, 0), V(0.16f, 0.52f, 0.18f), trousers, Rig.LegR)
         .Add(Box, V(-0.11f, 0.04f, 0.03f), V(0.17f, 0.08f, 0.26f), shoes, Rig.LegL)
         .Add(Box, V(0.11f, 0.04f, 0.03f), V(0.17f, 0.08f, 0.26f), shoes, Rig.LegR);
        // torso
        if (tintShirt) b.Tinted(Box, V(0, 0.84f, 0), V(0.48f, 0.56f, 0.3f), 1f, Rig.Body);
        else b.Add(Box, V(0, 0.84f, 0), V(0.48f, 0.56f, 0.3f), shirt, Rig.Body);
        b.Add(Box, V(0, 0.6f, 0), V(0.49f, 0.08f, 0.31f), trousers, Rig.Body);
        // arms: sleeve and hand hang from the shoulders
        for (int side = -1; side <= 1; side += 2)
        {
            var rig = side < 0 ? Rig.ArmL : Rig.ArmR;
            if (tintShirt) b.Tinted(Box, V(side * 0.31f, 0.94f, 0), V(0.13f, 0.3f, 0.15f), 0.92f, rig);
            else b.Add(Box, V(side * 0.31f, 0.94f, 0), V(0.13f, 0.3f, 0.15f), Shade(shirt, 0.92f), rig);
            b.Add(Box, V(side * 0.31f, 0.7f, 0), V(0.11f, 0.2f, 0.12f), Skin, rig)
             .Add(Sphere, V(side * 0.31f, 0.59f, 0), V(0.12f, 0.12f, 0.12f), Skin, rig);
        }
        // head with eyes and a nose so the facing reads
        b.Add(Box, V(0, 1.16f, 0), V(0.14f, 0.1f, 0.14f), Skin, Rig.Head)
         .Add(Sphere, V(0, 1.37f, 0), V(0.42f, 0.42f, 0.4f), Skin, Rig.Head)
         .Add(Box, V(-0.08f, 1.4f, 0.19f), V(0.05f, 0.07f, 0.03f), Ink, Rig.Head)
         .Add(Box, V(0.08f, 1.4f, 0.19f), V(0.05f, 0.07f, 0.03f), Ink, Rig.Head)
         .Add(Sphere, V(0, 1.33f, 0.2f), V(0.06f, 0.06f, 0.05f), 0xE8A883, Rig.Head);
        return b;
    }

    private static RecipeBuilder Hair(RecipeBuilder b, uint colour) =>
        b.Add(Dome, V(0, 1.49f, -0.02f), V(0.46f, 0.24f, 0.45f), colour, Rig.Head)
         .Add(Box, V(0, 1.38f, -0.15f), V(0.43f, 0.26f, 0.14f), colour, Rig.Head);

    private static IEnumerable<LookRecipe> Characters()
    {
        // the player: tinted shirt, red cap with a brim, a little backpack strap
        var p = Person("player", 0, 0x3B4B66, 0xF7F4EE, true);
        Hair(p, 0x5A3A22)
            .Add(Dome, V(0, 1.54f, 0), V(0.48f, 0.2f, 0.48f), 0xE2483D, Rig.Head)
            .Add(Box, V(0, 1.47f, 0.26f), V(0.36f, 0.03f, 0.22f), 0xE2483D, Rig.Head)
            .Add(Sphere, V(0, 1.65f, 0), V(0.07f, 0.05f, 0.07f), White, Rig.Head)
            .Add(Box, V(0, 0.9f, 0.155f), V(0.2f, 0.14f, 0.02f), White, Rig.Body);
        yield return p.Build();

        // customers: the shirt takes the tint (the renderer varies it when the game leaves it white)
        var c = Person("customer", 0, 0x4A5568, 0x3E2E24, true);
        yield return Hair(c, 0x3E2A1E).Build();

        // VIP guests: gold jacket, black top hat, bow tie
        var v = Person("customer_vip", Gold, Ink, Ink, false);
        Hair(v, 0x2B1B12)
            .Add(Cylinder, V(0, 1.6f, 0), V(0.52f, 0.03f, 0.52f), Ink, Rig.Head)
            .Add(Cylinder, V(0, 1.73f, 0), V(0.32f, 0.24f, 0.32f), Ink, Rig.Head)
            .Add(Cylinder, V(0, 1.64f, 0), V(0.33f, 0.05f, 0.33f), 0xC0392B, Rig.Head)
            .Add(Box, V(0, 1.06f, 0.16f), V(0.16f, 0.06f, 0.03f), 0xC0392B, Rig.Body)
            .Add(Box, V(0, 0.85f, 0.155f), V(0.06f, 0.36f, 0.02f), White, Rig.Body);
        yield return v.Build();

        // waiter: white shirt, black vest and bow tie
        var w = Person("staff_WAITER", White, Ink, Ink, false);
        Hair(w, 0x2B1B12)
            .Add(Box, V(0, 0.8f, 0.0f), V(0.5f, 0.44f, 0.32f), 0x2F3640, Rig.Body)
            .Add(Box, V(0, 1.06f, 0.16f), V(0.14f, 0.05f, 0.03f), Ink, Rig.Body)
            .Add(Box, V(0, 0.9f, 0.162f), V(0.08f, 0.3f, 0.01f), White, Rig.Body);
        yield return w.Build();

        // chef: whites, a tall hat and an apron
        var ch = Person("staff_CHEF", White, 0x4A4A4A, Ink, false);
        ch.Add(Cylinder, V(0, 1.66f, 0), V(0.42f, 0.26f, 0.42f), White, Rig.Head)
          .Add(Sphere, V(0, 1.79f, 0), V(0.48f, 0.2f, 0.48f), White, Rig.Head)
          .Add(Box, V(0, 0.72f, 0.16f), V(0.4f, 0.5f, 0.02f), 0xE9E4DA, Rig.Body)
          .Add(Box, V(0, 1.04f, 0.15f), V(0.3f, 0.05f, 0.03f), Red, Rig.Body);
        yield return ch.Build();

        // porter: orange overalls and cap
        var po = Person("staff_PORTER", 0xF28C28, 0x2D5D8C, 0x3E2E24, false);
        Hair(po, 0x3E2A1E)
            .Add(Dome, V(0, 1.54f, 0), V(0.48f, 0.18f, 0.48f), 0x2D5D8C, Rig.Head)
            .Add(Box, V(0, 1.47f, 0.26f), V(0.32f, 0.03f, 0.2f), 0x2D5D8C, Rig.Head)
            .Add(Box, V(-0.13f, 0.92f, 0.155f), V(0.06f, 0.4f, 0.02f), 0x2D5D8C, Rig.Body)
            .Add(Box, V(0.13f, 0.92f, 0.155f), V(0.06f, 0.4f, 0.02f), 0x2D5D8C, Rig.Body);
        yield return po.Build();

        // collector: green vest, visor and a money bag on the back
        var co = Person("staff_COLLECTOR", 0x58B368, 0x3B4B66, Ink, false);
        Hair(co, 0x5A3A22)
            .Add(Box, V(0, 1.5f, 0.12f), V(0.46f, 0.04f, 0.28f), 0x2E7D32, Rig.Head)
            .Add(Sphere, V(0, 0.9f, -0.26f), V(0.36f, 0.42f, 0.26f), 0xD9B36C, Rig.Body)
            .Add(Box, V(0, 0.92f, -0.39f), V(0.12f, 0.12f, 0.02f), 0x2E7D32, Rig.Body);
        yield return co.Build();
    }

    private static uint Shade(uint rgb, float k)
    {
        uint r = (uint)MathF.Min(255f, ((rgb >> 16) & 0xFF) * k), g = (uint)MathF.Min(255f, ((rgb >> 8) & 0xFF) * k), b = (uint)MathF.Min(255f, (rgb & 0xFF) * k);
        return (r << 16) | (g << 8) | b;
    }

    // ---------------------------------------------------------------- props

    private static RecipeBuilder Prop(string name, float w, float h, float dpt) => new(name, LookKind.Prop, V(w, h, dpt));

    private static IEnumerable<LookRecipe> Props()
    {
        yield return new RecipeBuilder("floor", LookKind.Flat, V(1, 1, 1)).Tinted(Box, V(0, 0.5f, 0), V(1, 1, 1), 1f, pattern: Pattern.Tiles).Build();
        yield return Prop("wall", 1, 1, 1)
            .Tinted(Box, V(0, 0.46f, 0), V(1, 0.92f, 1), 1f, pattern: Pattern.Planks)
            .Tinted(Box, V(0, 0.96f, 0), V(1.001f, 0.08f, 1.001f), 0.72f)
            .Tinted(Box, V(0, 0.03f, 0), V(1.002f, 0.06f, 1.002f), 0.6f).Build();
        yield return new RecipeBuilder("carpet", LookKind.Flat, V(1, 1, 1))
            .Tinted(Box, V(0, 0.5f, 0), V(1, 1, 1), 0.82f)
            .Tinted(Box, V(0, 0.55f, 0), V(0.86f, 1, 0.86f), 1.08f, pattern: Pattern.Checks).Build();
        yield return Prop("counter", 3.5f, 1f, 1f)
            .Tinted(Box, V(0, 0.45f, 0), V(3.4f, 0.9f, 0.9f), 1f, pattern: Pattern.Planks)
            .Add(Box, V(0, 0.95f, 0), V(3.5f, 0.1f, 1f), 0xF3E6D0)
            .Tinted(Box, V(0, 0.45f, -0.455f), V(3.2f, 0.1f, 0.01f), 0.7f)
            .Tinted(Box, V(0, 0.05f, 0), V(3.3f, 0.1f, 0.8f), 0.6f).Build();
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
        yield return Prop("bench", 2f, 0.9f, 0.7f)
            .Add(Box, V(0, 0.42f, 0.05f), V(2f, 0.08f, 0.5f), Wood, pattern: Pattern.Planks)
            .Add(Box, V(0, 0.7f, -0.25f), V(2f, 0.3f, 0.06f), Wood, turn: V(-10, 0, 0))
            .Add(Box, V(-0.85f, 0.2f, 0.05f), V(0.08f, 0.4f, 0.45f), Ink)
            .Add(Box, V(0.85f, 0.2f, 0.05f), V(0.08f, 0.4f, 0.45f), Ink)
            .Add(Box, V(-0.85f, 0.55f, -0.25f), V(0.08f, 0.3f, 0.06f), Ink)
            .Add(Box, V(0.85f, 0.55f, -0.25f), V(0.08f, 0.3f, 0.06f), Ink).Build();
        var chair = Chair();
        yield return chair;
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
        yield return new RecipeBuilder("build_ring", LookKind.Ring, V(2, 0.05f, 2))
            .Add(Ring, V(0, 0.01f, 0), V(2, 1, 2), White, unlit: true, alpha: 0.35f)
            .Add(Ring, V(0, 0.02f, 0), V(2, 1, 2), 0xFFD54F, unlit: true, alpha: 0.95f).Build();
        yield return new RecipeBuilder("shadow_round", LookKind.Shadow, V(1, 0.01f, 1))
            .Add(Disc, V(0, 0.001f, 0), V(1f, 1, 1f), 0x000000, unlit: true, alpha: 0.16f)
            .Add(Disc, V(0, 0.002f, 0), V(0.72f, 1, 0.72f), 0x000000, unlit: true, alpha: 0.2f).Build();
        yield return new RecipeBuilder("fx_ring_round", LookKind.Ring, V(1, 0.03f, 1))
            .Tinted(Ring, V(0, 0.01f, 0), V(1, 1, 1)).Build();
        // a disc that the game grows as a fill, and round floor marks (the chef's spot, queue places)
        yield return new RecipeBuilder("fill_round", LookKind.Ring, V(1, 0.03f, 1))
            .Tinted(Disc, V(0, 0.015f, 0), V(1, 1, 1)).Build();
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
        yield return Prop("arrow", 0.5f, 1f, 0.5f)
            .Tinted(Cone, V(0, 0.2f, 0), V(0.5f, 0.4f, 0.5f), 1f, turn: V(180, 0, 0))
            .Tinted(Cylinder, V(0, 0.68f, 0), V(0.22f, 0.6f, 0.22f), 1f).Build();
        yield return Prop("stool", 0.6f, 0.5f, 0.6f)
            .Add(Cylinder, V(0, 0.44f, 0), V(0.6f, 0.1f, 0.6f), Red)
            .Tinted(Cylinder, V(0, 0.37f, 0), V(0.56f, 0.06f, 0.56f), 1f)
            .Add(Cylinder, V(0, 0.18f, 0), V(0.1f, 0.36f, 0.1f), Ink)
            .Add(Cylinder, V(0, 0.02f, 0), V(0.4f, 0.04f, 0.4f), Ink).Build();
        yield return Prop("table", 1.6f, 0.8f, 1.6f)
            .Tinted(Box, V(0, 0.74f, 0), V(1.6f, 0.08f, 1.6f), 1f)
            .Add(Box, V(0, 0.785f, 0), V(1.3f, 0.012f, 1.3f), 0xF3E6D0, pattern: Pattern.Checks)
            .Tinted(Box, V(-0.7f, 0.35f, -0.7f), V(0.1f, 0.7f, 0.1f), 0.7f)
            .Tinted(Box, V(0.7f, 0.35f, -0.7f), V(0.1f, 0.7f, 0.1f), 0.7f)
            .Tinted(Box, V(-0.7f, 0.35f, 0.7f), V(0.1f, 0.7f, 0.1f), 0.7f)
            .Tinted(Box, V(0.7f, 0.35f, 0.7f), V(0.1f, 0.7f, 0.1f), 0.7f).Build();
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

    private static LookRecipe Chair() =>
        Prop("chair", 0.6f, 1f, 0.6f)
            .Add(Box, V(0, 0.45f, 0), V(0.56f, 0.08f, 0.56f), Wood)
            .Add(Box, V(0, 0.75f, -0.25f), V(0.56f, 0.5f, 0.06f), Wood, pattern: Pattern.Planks)
            .Add(Box, V(0, 0.49f, 0.02f), V(0.48f, 0.02f, 0.46f), Red)
            .Add(Box, V(-0.24f, 0.2f, -0.24f), V(0.06f, 0.42f, 0.06f), DarkWood)
            .Add(Box, V(0.24f, 0.2f, -0.24f), V(0.06f, 0.42f, 0.06f), DarkWood)
            .Add(Box, V(-0.24f, 0.2f, 0.24f), V(0.06f, 0.42f, 0.06f), DarkWood)
            .Add(Box, V(0.24f, 0.2f, 0.24f), V(0.06f, 0.42f, 0.06f), DarkWood).Build();

    private static LookRecipe Table4(string name, uint cloth, uint accent)
    {
        var chair = Chair();
        var b = Prop(name, 3f, 1f, 3f)
            .Tinted(Box, V(0, 0.77f, 0), V(1.6f, 0.08f, 1.6f), 1f)
            .Add(Box, V(0, 0.816f, 0), V(1.3f, 0.012f, 1.3f), cloth, pattern: Pattern.Checks)
            .Add(Cylinder, V(0, 0.85f, 0), V(0.16f, 0.06f, 0.16f), accent);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.7f : 0.7f, z = (i & 2) == 0 ? -0.7f : 0.7f;
            b.Add(Box, V(x, 0.37f, z), V(0.1f, 0.74f, 0.1f), DarkWood);
        }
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
        foreach (float x in new[] { -1.3f, 1.3f })
            foreach (float z in new[] { -0.9f, 0.9f })
                b.Add(Cylinder, V(x, 0.32f, z), V(0.62f, 0.24f, 0.62f), Ink, turn: V(90, 0, 0))
                 .Add(Cylinder, V(x, 0.32f, z * 1.04f), V(0.3f, 0.24f, 0.3f), Steel, turn: V(90, 0, 0));
        return b.Build();
    }

    private static LookRecipe Gate()
    {
        var b = Prop("gate", 6f, 3.4f, 4.2f)
            .Add(Box, V(-2.6f, 1.4f, 0.9f), V(0.4f, 2.8f, 0.4f), DarkWood)
            .Add(Box, V(2.6f, 1.4f, 0.9f), V(0.4f, 2.8f, 0.4f), DarkWood)
            .Add(Box, V(0, 2.95f, 0.9f), V(5.8f, 0.7f, 0.3f), Red)
            .Add(Box, V(0, 2.95f, 1.06f), V(4.6f, 0.45f, 0.02f), Cream)
            .Add(Box, V(0, 2.95f, 1.075f), V(0.6f, 0.3f, 0.02f), Mustard)
            .Add(Box, V(-2.1f, 0.05f, -0.2f), V(0.1f, 0.1f, 2.2f), Mustard)
            .Add(Box, V(2.1f, 0.05f, -0.2f), V(0.1f, 0.1f, 2.2f), Mustard);
        return b.Include(Vehicle(), V(0, 0, -0.4f), V(3.2f, 1.9f, 1.6f), 90f).Build();
    }

    // ---------------------------------------------------------------- crates and machines

    private static LookRecipe Crate(string name, LookRecipe? content)
    {
        // an open, low crate so the heap of material shows from the camera
        var b = Prop(name, 1.4f, 0.8f, 1.4f)
            .Add(Box, V(0, 0.22f, 0), V(1.4f, 0.44f, 1.4f), Wood, pattern: Pattern.Planks)
            .Add(Box, V(0, 0.1f, 0), V(1.42f, 0.07f, 1.42f), DarkWood)
            .Add(Box, V(0, 0.42f, 0), V(1.42f, 0.06f, 1.42f), DarkWood)
            .Add(Box, V(-0.66f, 0.24f, -0.66f), V(0.12f, 0.48f, 0.12f), DarkWood)
            .Add(Box, V(0.66f, 0.24f, -0.66f), V(0.12f, 0.48f, 0.12f), DarkWood)
            .Add(Box, V(-0.66f, 0.24f, 0.66f), V(0.12f, 0.48f, 0.12f), DarkWood)
            .Add(Box, V(0.66f, 0.24f, 0.66f), V(0.12f, 0.48f, 0.12f), DarkWood);
        if (content == null) return b.Add(Box, V(0, 0.45f, 0), V(1.2f, 0.02f, 1.2f), 0x8D5A35).Build();
        var s = content.DesignSize;
        float k = MathF.Min(0.58f / MathF.Max(s.X, s.Z), 0.26f / s.Y);
        var e = s * k;
        b.Include(content, V(-0.3f, 0.36f, -0.28f), e, 15f)
         .Include(content, V(0.3f, 0.36f, -0.25f), e, -20f)
         .Include(content, V(-0.25f, 0.36f, 0.3f), e, 40f)
         .Include(content, V(0.3f, 0.36f, 0.3f), e, 5f)
         .Include(content, V(0.0f, 0.36f + e.Y * 0.7f, 0.0f), e, 60f);
        return b.Build();
    }

    private enum MachineStyle { Box, Grill, Dispenser, Fryer, Oven, Stove, Prep, Press }

    private static MachineStyle StyleOf(string product) => product switch
    {
        "HOT_DOG" or "BANH_HAMBURGER" or "THIT_HEO" or "THIT_BAM" or "XUC_XICH" => MachineStyle.Grill,
        "COCACOLA" or "COC_NUOC" or "SAKE" or "KHAY_COC" => MachineStyle.Dispenser,
        "KHOAI_TAY_CHIEN" or "TOM_CHIEN" => MachineStyle.Fryer,
        "PIZZA" or "BANH_MY_DAI" or "BANH_MY_TRON" => MachineStyle.Oven,
        "RAMEN" or "SPAGHETTI" or "SOT_BOLOGNESE" or "RICE" or "SOI_RAMEN" or "SOI_MY_Y" => MachineStyle.Stove,
        "SALAD" or "SUSHI" or "OMURICE" => MachineStyle.Prep,
        "" => MachineStyle.Box,
        _ => MachineStyle.Press,
    };

    /// <summary>One silhouette per machine style, its accent colour from the product.</summary>
    private static LookRecipe Machine(string name, string product, LookRecipe? productLook)
    {
        var style = StyleOf(product);
        var b = Prop(name, 2f, 2.4f, 1.6f);
        switch (style)
        {
            case MachineStyle.Grill:
                b.Add(Box, V(0, 0.45f, 0), V(1.9f, 0.9f, 1.4f), Steel)
                 .Add(Box, V(0, 0.45f, 0.701f), V(1.7f, 0.5f, 0.01f), Red)
                 .Add(Box, V(0, 0.95f, 0), V(1.8f, 0.1f, 1.3f), Ink, Rig.Lid);
                for (int i = 0; i < 5; i++)
                    b.Add(Cylinder, V(0, 1.02f, -0.5f + i * 0.25f), V(0.06f, 1.6f, 0.06f), 0x9AA5AD, Rig.Lid, V(0, 0, 90));
                b.Add(Box, V(0, 1.45f, -0.62f), V(1.9f, 0.8f, 0.12f), DarkSteel)
                 .Add(Cylinder, V(-0.7f, 0.2f, 0.72f), V(0.12f, 0.06f, 0.12f), Mustard, turn: V(90, 0, 0))
                 .Add(Cylinder, V(-0.45f, 0.2f, 0.72f), V(0.12f, 0.06f, 0.12f), Mustard, turn: V(90, 0, 0));
                break;
            case MachineStyle.Dispenser:
                b.Add(Box, V(0, 0.9f, -0.1f), V(1.4f, 1.8f, 1.1f), Red)
                 .Add(Box, V(0, 1.55f, 0.455f), V(1.2f, 0.4f, 0.01f), White, unlit: true)
                 .Add(Box, V(0, 1.55f, 0.46f), V(0.8f, 0.14f, 0.01f), Red)
                 .Add(Box, V(0, 0.75f, 0.35f), V(1.2f, 0.7f, 0.35f), Ink)
                 .Add(Box, V(0, 0.35f, 0.45f), V(1.3f, 0.1f, 0.4f), Steel)
                 .Add(Box, V(-0.35f, 1.05f, 0.45f), V(0.12f, 0.14f, 0.16f), Steel, Rig.Lid)
                 .Add(Box, V(0.35f, 1.05f, 0.45f), V(0.12f, 0.14f, 0.16f), Steel, Rig.Lid)
                 .Add(Dome, V(0, 1.8f, -0.1f), V(1.3f, 0.2f, 1.0f), 0xC21F28);
                break;
            case MachineStyle.Fryer:
                b.Add(Box, V(0, 0.5f, 0), V(1.8f, 1f, 1.4f), Steel)
                 .Add(Box, V(0, 1.0f, 0), V(1.6f, 0.04f, 1.2f), 0xD98A2B, unlit: true)
                 .Add(Box, V(0, 0.5f, 0.701f), V(1.6f, 0.12f, 0.01f), Mustard)
                 .Add(Box, V(-0.42f, 1.1f, 0), V(0.6f, 0.25f, 0.8f), 0x9AA5AD, Rig.Lid)
                 .Add(Box, V(0.42f, 1.1f, 0), V(0.6f, 0.25f, 0.8f), 0x9AA5AD, Rig.Lid)
                 .Add(Box, V(-0.42f, 1.2f, 0.55f), V(0.08f, 0.08f, 0.4f), Ink, Rig.Lid)
                 .Add(Box, V(0.42f, 1.2f, 0.55f), V(0.08f, 0.08f, 0.4f), Ink, Rig.Lid)
                 .Add(Box, V(0, 1.45f, -0.62f), V(1.8f, 0.9f, 0.12f), DarkSteel);
                break;
            case MachineStyle.Oven:
                b.Add(Box, V(0, 0.4f, 0), V(1.9f, 0.8f, 1.5f), 0x8D5A35, pattern: Pattern.Planks)
                 .Add(Dome, V(0, 0.8f, -0.05f), V(1.8f, 1f, 1.4f), Brick)
                 .Add(Box, V(0, 1.05f, 0.66f), V(0.7f, 0.4f, 0.1f), 0x3A1A0A)
                 .Add(Box, V(0, 1.05f, 0.62f), V(0.6f, 0.3f, 0.1f), 0xFF8A2B, unlit: true)
                 .Add(Cylinder, V(0.45f, 1.75f, -0.3f), V(0.3f, 0.6f, 0.3f), 0x8E3A22, Rig.Lid);
                break;
            case MachineStyle.Stove:
                b.Add(Box, V(0, 0.45f, 0), V(1.9f, 0.9f, 1.4f), Steel)
                 .Add(Box, V(0, 0.45f, 0.701f), V(1.7f, 0.5f, 0.01f), Teal)
                 .Add(Cylinder, V(-0.42f, 0.93f, 0), V(0.6f, 0.06f, 0.6f), Ink)
                 .Add(Cylinder, V(-0.42f, 1.2f, 0), V(0.7f, 0.5f, 0.7f), DarkSteel, Rig.Lid)
                 .Add(Cylinder, V(-0.42f, 1.46f, 0), V(0.62f, 0.02f, 0.62f), 0xE8A25A, Rig.Lid)
                 .Add(Cylinder, V(0.48f, 0.93f, 0), V(0.5f, 0.06f, 0.5f), Ink)
                 .Add(Cylinder, V(0.48f, 1.05f, 0), V(0.56f, 0.16f, 0.56f), 0x444C52)
                 .Add(Box, V(0.86f, 1.09f, 0), V(0.28f, 0.05f, 0.08f), Ink)
                 .Add(Cylinder, V(-0.7f, 0.2f, 0.72f), V(0.12f, 0.06f, 0.12f), Red, turn: V(90, 0, 0))
                 .Add(Cylinder, V(0.7f, 0.2f, 0.72f), V(0.12f, 0.06f, 0.12f), Red, turn: V(90, 0, 0));
                break;
            case MachineStyle.Prep:
                b.Add(Box, V(0, 0.45f, 0), V(1.9f, 0.9f, 1.4f), 0xF3E6D0)
                 .Add(Box, V(0, 0.45f, 0.701f), V(1.7f, 0.5f, 0.01f), Teal)
                 .Add(Box, V(-0.35f, 0.94f, 0.1f), V(0.9f, 0.06f, 0.7f), 0xD9A066)
                 .Add(Box, V(-0.35f, 0.98f, 0.1f), V(0.5f, 0.02f, 0.06f), Steel, Rig.Lid)
                 .Add(Cone, V(0.55f, 1.05f, 0), V(0.6f, 0.25f, 0.6f), White, turn: V(180, 0, 0))
                 .Add(Box, V(0, 1.35f, -0.62f), V(1.9f, 0.7f, 0.12f), Teal);
                break;
            case MachineStyle.Press:
                b.Add(Box, V(0, 0.5f, 0), V(1.6f, 1f, 1.3f), Steel)
                 .Add(Box, V(0, 0.5f, 0.651f), V(1.4f, 0.5f, 0.01f), Mustard)
                 .Add(Cylinder, V(0, 1.3f, 0), V(0.9f, 0.6f, 0.9f), 0x9AA5AD, Rig.Lid)
                 .Add(Dome, V(0, 1.6f, 0), V(0.9f, 0.25f, 0.9f), DarkSteel, Rig.Lid);
                break;
            default:
                b.Add(Box, V(0, 0.5f, 0), V(1.8f, 1f, 1.4f), Steel)
                 .Add(Box, V(0, 1.05f, 0), V(1.6f, 0.1f, 1.2f), DarkSteel, Rig.Lid);
                break;
        }
        if (productLook != null)
        {
            // the product on a sign above the machine, so the silhouette says what it makes
            var s = productLook.DesignSize;
            float k = MathF.Min(0.6f / MathF.Max(s.X, s.Z), 0.45f / s.Y);
            b.Add(Cylinder, V(0.0f, 1.93f, 0.3f), V(0.8f, 0.05f, 0.8f), White)
             .Include(productLook, V(0.0f, 1.95f, 0.3f), s * k, 20f, Rig.Lid);
        }
        return b.Build();
    }
}
