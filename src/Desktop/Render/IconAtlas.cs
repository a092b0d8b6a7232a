using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using Color = Raylib_cs.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// Item icons, rendered once at start from the item recipes into textures. An icon answers to
/// "icon_KIND" (the ids the game's icon list holds, e.g. "icon_HOT_DOG"), to the item's look
/// name "item_KIND", and to "icon_N" / "item_N" with the kind's number ("item_3"). The player,
/// staff and machine looks have icons too, as "look_" + the look name. What a build site
/// brings has one: "icon_" + a location type or a staff kind ("icon_TABLE", "icon_ATM",
/// "icon_WAITER"), and "look_" + a decoration's model look ("look_plant_pot" answers with the plant).
/// </summary>
public sealed class IconAtlas : IDisposable
{
    public const int Size = 128;

    private readonly Dictionary<string, RenderTexture2D> byId = new(StringComparer.Ordinal);
    private readonly List<RenderTexture2D> textures = new();
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);

    /// <summary>The look drawn for each kind of place a build site brings, and the ids it answers to.</summary>
    public static readonly (string look, string[] ids)[] PlaceIcons =
    {
        ("table_2", new[] { "icon_TABLE" }),
        ("table_vip", new[] { "icon_TABLEVIP" }),
        ("plant", new[] { "icon_DECOR" }),
        ("atm", new[] { "icon_ATM" }),
        ("staff_WAITER", new[] { "icon_PLAYER", "icon_WAITER" }),
        ("staff_CHEF", new[] { "icon_CHEF" }),
        ("staff_PORTER", new[] { "icon_PORTER" }),
        ("staff_COLLECTOR", new[] { "icon_COLLECTOR" }),
        ("vehicle", new[] { "icon_NEXTMAP" }),
        ("trash", new[] { "icon_TRASH" }),
        ("crate", new[] { "icon_MATERIAL" }),
        ("machine", new[] { "icon_MACHINE" }),
        ("customer", new[] { "icon_LINEUP" }),
        ("lamp", Array.Empty<string>()),
        ("tipbox", Array.Empty<string>()),
        ("tip_jar", Array.Empty<string>()),
        ("bench", Array.Empty<string>()),
        ("sofa", Array.Empty<string>()),
        ("counter", Array.Empty<string>()),
    };

    public int Count => textures.Count;

    /// <summary>Every id an item kind's icon answers to.</summary>
    public static string[] IdsOf(ItemType kind)
    {
        var n = ((int)kind).ToString(CultureInfo.InvariantCulture);
        return new[] { "icon_" + kind, "item_" + kind, "icon_" + n, "item_" + n };
    }

    public void Render(WorldRenderer renderer, GpuBatch batch)
    {
        var camera = new Camera3D
        {
            Position = new Vector3(0.9f, 1.35f, 1.7f),
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = 1.3f,
            Projection = CameraProjection.Orthographic,
        };
        batch.SetLighting(WorldRenderer.Sun, Vector3.Normalize(camera.Position));
        batch.Viewer = WorldRenderer.Mirror(Vector3.Normalize(camera.Position));
        foreach (var kind in Enum.GetValues<ItemType>())
        {
            if (kind == ItemType.NONE || !LookBook.All.TryGetValue("item_" + kind, out var recipe)) continue;
            var rt = RenderOne(renderer, batch, camera, recipe);
            foreach (var id in IdsOf(kind)) byId[id] = rt;
        }
        // the upgrade screen's rows show the spot: the player, staff and machines by look name
        foreach (var (name, recipe) in LookBook.All)
            if (IsSpotLook(name)) byId[LookPrefix + name] = RenderOne(renderer, batch, camera, recipe);
        foreach (var (look, ids) in PlaceIcons)
        {
            if (!LookBook.All.TryGetValue(look, out var recipe)) continue;
            if (!byId.TryGetValue(LookPrefix + look, out var rt)) byId[LookPrefix + look] = rt = RenderOne(renderer, batch, camera, recipe);
            foreach (var id in ids) byId[id] = rt;
        }
        batch.ResetStats();
    }

    /// <summary>Icons of whole looks answer to "look_" + the look name ("look_player", "look_machine_cola").</summary>
    public const string LookPrefix = "look_";

    private static bool IsSpotLook(string name) =>
        name == "player" || name.StartsWith("staff_", StringComparison.Ordinal) || name.StartsWith("machine", StringComparison.Ordinal);

    private RenderTexture2D RenderOne(WorldRenderer renderer, GpuBatch batch, Camera3D camera, LookRecipe recipe)
    {
        var rt = Raylib.LoadRenderTexture(Size, Size);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        float s = 1f / MathF.Max(recipe.DesignSize.X, MathF.Max(recipe.DesignSize.Y, recipe.DesignSize.Z));
        var model = Matrix4x4.CreateScale(recipe.DesignSize * s);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(camera);
        renderer.DrawRecipe(recipe, model, Engine.Color.White, batch, batch, 0f);
        batch.Flush();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        textures.Add(rt);
        return rt;
    }

    public bool TryGet(string? id, out Texture2D texture)
    {
        texture = default;
        if (id == null) return false;
        if (byId.TryGetValue(id, out var rt)) { texture = rt.Texture; return true; }
        if (!id.StartsWith(LookPrefix, StringComparison.Ordinal) || unknown.Contains(id)) return false;
        // a model's look by the recipe it stands as ("look_plant_pot" is the plant), found once
        var recipe = LookBook.Resolve(id.Substring(LookPrefix.Length));
        if (!recipe.IsFallback && byId.TryGetValue(LookPrefix + recipe.Name, out rt))
        {
            byId[id] = rt;
            texture = rt.Texture;
            return true;
        }
        unknown.Add(id);
        return false;
    }

    /// <summary>Draws an icon into a screen rectangle (render textures are stored upside down).</summary>
    public static void Draw(Texture2D texture, Rectangle to, Color tint) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), to, Vector2.Zero, 0f, tint);

    public void Dispose()
    {
        foreach (var rt in textures) Raylib.UnloadRenderTexture(rt);
        textures.Clear();
        byId.Clear();
    }
}
