/*
 * Draws one group of looks as a grid of turning models, each on a carpet plate with its name.
 * NamesOf picks and sorts the names from LookBook.All once per group and keeps the array; Draw
 * derives the grid and an orthographic camera from their count and the window's shape. CellCentre
 * places both the models and their names, so the two passes stay aligned. Models go through the
 * renderer's solid and see-through streams inside the 3D mode, and text follows in screen pixels.
 * The "scene" group skips all this and goes to LookScene.
 */
using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using RayColor = Raylib_cs.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// Every recipe of a group in a grid, turning slowly, with its look name under it, so the
/// looks can be checked before any map uses them (--gallery GROUP; Left/Right change group); the group "scene" is a staged diner.
/// </summary>
public static class LookGallery
{
    public static readonly string[] Groups = { "scene", "items", "people", "props", "decor", "machines", "crates" };
    /// <summary>
    /// Distance between neighbouring cell centres in world units; plates, models, labels and camera
    /// all scale from it.
    /// </summary>
    private const float Cell = 3f;
    /// <summary>
    /// Also the lock that guards itself in NamesOf. The stored arrays are handed out as they are,
    /// so callers must not change them.
    /// </summary>
    private static readonly Dictionary<string, string[]> names = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> headers = new(StringComparer.Ordinal);

    /// <summary>Look names of a group, in a stable order.</summary>
    public static string[] NamesOf(string group)
    {
        lock (names) return FindNames(group);
    }

    /// <summary>
    /// Call with the lock on names held. A group the switch doesn't know gives an empty array,
    /// which is cached as well.
    /// </summary>
    private static string[] FindNames(string group)
    {
        if (names.TryGetValue(group, out var list)) return list;
        var found = new List<string>();
        foreach (var (name, recipe) in LookBook.All)
        {
            // Groups may overlap, since props doesn't leave out the decor looks. Money and
            // suitcase are named outright because BuildAll gives them the Prop kind, which would
            // otherwise put them among the props. Aliases are entries of the book too, so a
            // machine can appear under several names.
            bool take = group switch
            {
                "items" => recipe.Kind == LookKind.Item || name is "money" or "suitcase",
                "people" => recipe.Kind == LookKind.Character,
                "machines" => name.StartsWith("machine", StringComparison.Ordinal),
                "crates" => name.StartsWith("crate", StringComparison.Ordinal),
                "decor" => Array.IndexOf(LookBook.DecorLooks, name) >= 0,
                "props" => recipe.Kind != LookKind.Item && recipe.Kind != LookKind.Character && name is not ("money" or "suitcase")
                           && !name.StartsWith("machine", StringComparison.Ordinal) && !name.StartsWith("crate", StringComparison.Ordinal),
                _ => false,
            };
            if (take) found.Add(name);
        }
        // Ordinal order makes a look's cell independent of the dictionary's order and the system's
        // language.
        found.Sort(StringComparer.Ordinal);
        list = found.ToArray();
        names[group] = list;
        return list;
    }

    /// <summary>Models a gallery page draws (for the benchmark).</summary>
    public static int ModelCount(string group) => group == "scene" ? LookScene.Count : NamesOf(group).Length * 2;

    public static bool IsGroup(string group) => Array.IndexOf(Groups, group) >= 0;

    public static void Draw(WorldRenderer renderer, string group, int width, int height, float time)
    {
        if (group == "scene") { LookScene.Draw(renderer, width, height, time); return; }
        Raylib.ClearBackground(new RayColor(125, 189, 140, 255));
        var list = NamesOf(group);
        // Leaves only the cleared background, and keeps a zero height out of the aspect division
        // below.
        if (list.Length == 0 || width <= 0 || height <= 0) return;
        float aspect = width / (float)height;
        // For 40 looks at 16:9 this is the root of 40 * 1.78 * 0.8, about 7.5, so 8 columns; the
        // rounded-up division then gives 47 / 8 = 5 rows.
        int cols = Math.Max(3, (int)MathF.Ceiling(MathF.Sqrt(list.Length * aspect * 0.8f)));
        int rows = (list.Length + cols - 1) / cols;
        const float pitch = 50f * MathF.PI / 180f;
        // In an orthographic camera FovY is the visible height in world units. The larger need
        // wins: 8 columns ask for 24 / 1.78 = 13.5, and 5 rows, foreshortened by the 50 degree
        // pitch, for 11.5 + 3 = 14.5. The margin makes that about 16.6.
        float fovy = MathF.Max(cols * Cell / aspect, rows * Cell * MathF.Sin(pitch) + Cell) * 1.04f + 1.5f;
        var camera = new Camera3D
        {
            Target = new Vector3(0f, 0.6f, 0.5f),
            Position = new Vector3(0f, 0.6f + MathF.Sin(pitch) * 60f, 0.5f + MathF.Cos(pitch) * 60f),
            Up = Vector3.UnitY,
            FovY = fovy,
            Projection = CameraProjection.Orthographic,
        };
        var solid = renderer.Solid;
        var clear = renderer.SeeThrough;
        renderer.LightFor(camera);

        Raylib.BeginMode3D(camera);
        var plate = LookBook.All["carpet"];
        for (int i = 0; i < list.Length; i++)
        {
            var at = CellCentre(i, cols, rows);
            renderer.DrawRecipe(plate, Matrix4x4.CreateScale(Cell * 0.9f, 0.06f, Cell * 0.9f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.03f, 0f)),
                new Engine.Color(1f, 0.95f, 0.84f), solid, clear, time);
            var recipe = LookBook.All[list[i]];
            var s = recipe.DesignSize;
            // The longest side becomes 2.16 units. This must come before the next line thins flat
            // looks to a tenth of a metre: a floor tile then ends up 2.16 wide and 0.216 high.
            float fit = Cell * 0.72f / MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            if (recipe.Kind == LookKind.Flat) s = new Vector3(s.X, 0.1f, s.Z);
            var size = s * fit;
            // Recipes fill a unit cube centred on the origin, so half the height lifts the model
            // onto the 0.06 thick plate. Adding i radians gives neighbours different angles.
            var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(time * 0.5f + i) *
                        Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.06f + size.Y * 0.5f, 0f));
            renderer.DrawRecipe(recipe, model, new Engine.Color(0.85f, 0.6f, 0.4f), solid, clear, time, busy: recipe.Name.StartsWith("machine", StringComparison.Ordinal));
        }
        // Solid parts go out first so that see-through ones blend over them, and both before the
        // 3D mode ends.
        solid.Flush();
        clear.Flush();
        Raylib.EndMode3D();
        renderer.CountFrame();

        float px = LabelPainter.PixelsPerUnit(camera, height);
        for (int i = 0; i < list.Length; i++)
        {
            // Moves the name 1.26 units towards the next row. Raylib projects the point itself, so
            // it has to be mirrored here first.
            var at = CellCentre(i, cols, rows) - new Vector3(0f, 0f, Cell * 0.42f);
            var screen = Raylib.GetWorldToScreenEx(WorldRenderer.Mirror(at), camera, width, height);
            renderer.Labels.DrawShadowed(list[i], screen, MathF.Max(10f, px * 0.3f), new RayColor(255, 255, 255, 255));
        }
        // Kept per group so the text isn't built again for each frame.
        if (!headers.TryGetValue(group, out var header)) headers[group] = header = "looks: " + group + "  (Left/Right)";
        renderer.Labels.DrawText(header, new Vector2(width / 2f, 28f), 26f, new RayColor(255, 244, 214, 255));
        if (group == "props") DrawSampleLabels(renderer.Labels, width, height, time);
    }

    /// <summary>The world label styles: a price plate, an order bubble, a timer ring and the MAX marker.</summary>
    private static void DrawSampleLabels(LabelPainter labels, int width, int height, float time)
    {
        // Sizes follow the window height but stop shrinking at 12 pixels, reached at a height of
        // 500.
        float size = MathF.Max(12f, height * 0.024f), y = height - size * 2.2f;
        var plate = new Engine.Color(0.25f, 0.14f, 0.07f, 0.85f);
        var white = Engine.Color.White;
        labels.DrawPanel("150", "icon_MONEY", new Engine.Color(1f, 0.93f, 0.35f), plate, white, -1f, white, false, new Vector2(width * 0.14f, y), size);
        labels.DrawPanel("2/3", "icon_HOT_DOG", new Engine.Color(0.3f, 0.2f, 0.1f), new Engine.Color(1f, 1f, 1f, 0.95f), white, 0.66f,
            new Engine.Color(0.35f, 0.8f, 0.35f), false, new Vector2(width * 0.38f, y), size);
        // The sine moves the value smoothly between 0 and 1, to show the ring at every stage.
        labels.DrawPanel("4:59", "icon_SUITCASE", white, plate, white, 0.5f + 0.5f * MathF.Sin(time), new Engine.Color(1f, 0.8f, 0.2f), true,
            new Vector2(width * 0.63f, y), size);
        labels.DrawText("MAX", new Vector2(width * 0.86f, y), size * 1.3f, new RayColor(230, 38, 31, 255));
    }

    /// <summary>
    /// Centres the grid on the origin, with row 0 at the largest z. With 8 columns and 5 rows, cell
    /// 0 is at (-10.5, 0, 6) and cell 39 at (10.5, 0, -6). A short last row fills from the -X side
    /// and is not centred.
    /// </summary>
    private static Vector3 CellCentre(int i, int cols, int rows)
    {
        int c = i % cols, r = i / cols;
        return new Vector3((c - (cols - 1) * 0.5f) * Cell, 0f, ((rows - 1) * 0.5f - r) * Cell);
    }
}
