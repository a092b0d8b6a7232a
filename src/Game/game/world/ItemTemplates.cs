#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The item templates "Item/" + two-digit value + name, one per kind: an <see cref="ItemBase"/>
/// with its height and a model standing on the object's origin (look "item_" + name).
/// </summary>
public static class ItemTemplates
{
    public const string Prefix = "Item/";

    /// <summary>Model size (width, height, depth) and colour of each kind; the height is also the stacking height.</summary>
    private static readonly Dictionary<ItemType, (Vector3 size, string color)> Looks = new()
    {
        [ItemType.MONEY] = (new(0.7f, 0.12f, 0.4f), "#5DBB63"),
        [ItemType.XUC_XICH] = (new(0.8f, 0.24f, 0.5f), "#C0504D"),
        [ItemType.HOT_DOG] = (new(0.8f, 0.3f, 0.36f), "#E8A33D"),
        [ItemType.COCACOLA] = (new(0.34f, 0.5f, 0.34f), "#B22222"),
        [ItemType.BANH_HAMBURGER] = (new(0.6f, 0.36f, 0.6f), "#D9913C"),
        [ItemType.THIT_HEO] = (new(0.6f, 0.2f, 0.45f), "#E58E8E"),
        [ItemType.BANH_MY_DAI] = (new(0.8f, 0.24f, 0.3f), "#E3B56A"),
        [ItemType.COC_NUOC] = (new(0.34f, 0.45f, 0.34f), "#7EC8E3"),
        [ItemType.CA_CHUA] = (new(0.4f, 0.36f, 0.4f), "#E53935"),
        [ItemType.BAP_CAI] = (new(0.5f, 0.42f, 0.5f), "#8BC34A"),
        [ItemType.THIT_BAM] = (new(0.55f, 0.22f, 0.45f), "#A0522D"),
        [ItemType.BANH_MY_TRON] = (new(0.5f, 0.3f, 0.5f), "#F0C27B"),
        [ItemType.SALAD] = (new(0.6f, 0.3f, 0.6f), "#66BB6A"),
        [ItemType.SOT_BOLOGNESE] = (new(0.4f, 0.4f, 0.4f), "#8E2B1F"),
        [ItemType.SOI_MY_Y] = (new(0.6f, 0.2f, 0.4f), "#F5DEB3"),
        [ItemType.SPAGHETTI] = (new(0.6f, 0.3f, 0.6f), "#F4A460"),
        [ItemType.CHEESE] = (new(0.5f, 0.3f, 0.4f), "#FFD54F"),
        [ItemType.BOT_MY] = (new(0.5f, 0.4f, 0.4f), "#FFF8E1"),
        [ItemType.PIZZA] = (new(0.8f, 0.14f, 0.8f), "#FF8A3D"),
        [ItemType.TOM] = (new(0.5f, 0.2f, 0.3f), "#FF7F50"),
        [ItemType.TOM_CHIEN] = (new(0.6f, 0.26f, 0.4f), "#E09040"),
        [ItemType.TRUNG] = (new(0.34f, 0.42f, 0.34f), "#FFFDE7"),
        [ItemType.RICE] = (new(0.5f, 0.36f, 0.5f), "#FAFAFA"),
        [ItemType.OMURICE] = (new(0.7f, 0.3f, 0.5f), "#FFC107"),
        [ItemType.CA] = (new(0.7f, 0.22f, 0.3f), "#64B5F6"),
        [ItemType.SUSHI] = (new(0.6f, 0.24f, 0.36f), "#FF8A80"),
        [ItemType.KHAY_COC] = (new(0.6f, 0.3f, 0.6f), "#BDBDBD"),
        [ItemType.SAKE] = (new(0.3f, 0.55f, 0.3f), "#ECEFF1"),
        [ItemType.SOI_RAMEN] = (new(0.55f, 0.22f, 0.4f), "#FFE082"),
        [ItemType.RAMEN] = (new(0.6f, 0.4f, 0.6f), "#D84315"),
        [ItemType.KHOAI_TAY] = (new(0.45f, 0.34f, 0.4f), "#A1887F"),
        [ItemType.KHOAI_TAY_CHIEN] = (new(0.5f, 0.45f, 0.4f), "#FFCA28"),
        [ItemType.SUITCASE] = (new(0.8f, 0.6f, 0.3f), "#6D4C41"),
    };

    /// <summary>Registers the template of every item kind.</summary>
    public static void Register(Templates templates)
    {
        foreach (var kind in Enum.GetValues<ItemType>())
        {
            if (kind == ItemType.NONE) continue;
            var k = kind;
            templates.Register(ItemPaths.GetTemplatePath(k), parent => Build(k, parent));
        }
    }

    /// <summary>Registers the templates unless the money note is there already.</summary>
    public static void EnsureRegistered(Templates templates)
    {
        if (!templates.Has(ItemPaths.Fallback)) Register(templates);
    }

    public static float HeightOf(ItemType kind) => Looks.TryGetValue(kind, out var l) ? l.size.Y : 0f;

    public static string LookOf(ItemType kind) => "item_" + kind;

    /// <summary>The colour of a kind's model (white for a kind without a look).</summary>
    public static Color ColorOf(ItemType kind)
    {
        // parsed once per kind
        lock (colors)
        {
            if (!colors.TryGetValue(kind, out var c)) colors[kind] = c = Looks.TryGetValue(kind, out var l) ? Content.ParseColor(l.color, Color.White) : Color.White;
            return c;
        }
    }

    private static readonly Dictionary<ItemType, Color> colors = new();

    private static SceneObject Build(ItemType kind, Transform? parent)
    {
        var go = new SceneObject(ItemPaths.GetTemplatePath(kind).Substring(Prefix.Length), parent);
        var item = go.AddComponent<ItemBase>();
        item._itemType = kind;
        item.height = HeightOf(kind);
        AddView(go, kind);
        return go;
    }

    /// <summary>The model of an item kind on an object, standing on its origin (also used for shelf displays).</summary>
    public static ModelView AddView(SceneObject go, ItemType kind)
    {
        var (size, color) = Looks.TryGetValue(kind, out var l) ? l : (new Vector3(0.4f), "#FFFFFF");
        var view = go.AddComponent<ModelView>();
        view.Look = LookOf(kind);
        // drawn a little lower than it stacks, so a column of one kind shows its items apart
        view.Size = new Vector3(size.X, size.Y * 0.85f, size.Z);
        view.Offset = new Vector3(0f, size.Y * 0.85f * 0.5f, 0f); // stands on its slot
        view.Tint = Content.ParseColor(color, Color.White);
        return view;
    }
}
