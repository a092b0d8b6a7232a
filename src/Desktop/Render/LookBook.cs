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
/// unknown name is the tinted box. The recipes of each group are in LookBook.GROUP.cs.
/// </summary>
public static partial class LookBook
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
        foreach (var r in Decorations()) Put(r);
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
}
