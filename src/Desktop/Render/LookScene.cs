/*
 * Builds a fixed list of placements once, when the class is initialised, and replays it each frame
 * through the shared renderer. Build fills the list using P, and Draw turns each entry into a
 * model matrix, hands it to the renderer's two batches and flushes them inside the 3D mode. Labels
 * follow once the 3D mode has ended, at screen points projected through the same framed camera.
 * Nothing in the list changes between frames; movement comes only from the time passed to Draw.
 */
using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using EngineColor = TinyDiner.Engine.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// A staged diner for the gallery (--gallery scene): every kind of look at work together, seen
/// through a camera like the game's rig — walking, carrying a stack with the MAX marker, guests
/// eating at tables, a chef at a busy grill, money piles, a build site half paid, labels.
/// It shows what the renderer can do before the maps hold it; it plays no game.
/// </summary>
public static class LookScene
{
    /// <summary>
    /// One model to draw, in game space; Draw mirrors the camera and the label points into Raylib
    /// space, not these values.
    /// </summary>
    private struct Placed
    {
        public string Look;
        /// <summary>
        /// Size scales a unit-sized model. What At.Y means depends on the recipe: Draw adds half
        /// the height for one that stands and for an item, so there it is the base; otherwise it is
        /// the model's origin, as with the walls, 2.2 high and placed at 1.1.
        /// </summary>
        public Vector3 At, Size;
        /// <summary>
        /// Degrees about Y: 0 faces +Z and 90 faces +X, so the guest at x -4.75 with yaw 90 looks
        /// at the table at x -3.6.
        /// </summary>
        public float Yaw;
        public EngineColor Tint;
        public Motion Motion;
        public bool Busy, Shadow;
    }

    /// <summary>
    /// Static fields initialise in textual order, so Build runs before Plate is assigned and must
    /// not read it.
    /// </summary>
    private static readonly List<Placed> placed = Build();
    private static readonly EngineColor Plate = new(0.25f, 0.14f, 0.07f, 0.85f);

    /// <summary>
    /// A colour cannot be a constant default value, so tint is nullable and null becomes white.
    /// </summary>
    private static Placed P(string look, float x, float z, Vector3 size, float yaw = 0f, EngineColor? tint = null, float y = 0f,
        Motion motion = Motion.Idle, bool busy = false, bool shadow = false) =>
        new() { Look = look, At = new Vector3(x, y, z), Size = size, Yaw = yaw, Tint = tint ?? EngineColor.White, Motion = motion, Busy = busy, Shadow = shadow };

    /// <summary>
    /// +Z runs towards the kitchen and the back wall, -Z towards the entrance and the camera.
    /// </summary>
    private static List<Placed> Build()
    {
        var person = LookBook.CharacterSize;
        var list = new List<Placed>
        {
            P("floor", 0, 0, new(14, 0.1f, 20), tint: new EngineColor(0.92f, 0.85f, 0.72f), y: -0.05f),
            P("wall", 0, 10.2f, new(14.4f, 2.2f, 0.4f), tint: new EngineColor(0.79f, 0.54f, 0.36f), y: 1.1f),
            P("wall", -7.2f, 0, new(0.4f, 2.2f, 20.4f), tint: new EngineColor(0.82f, 0.6f, 0.42f), y: 1.1f),
            P("wall", 7.2f, 0, new(0.4f, 2.2f, 20.4f), tint: new EngineColor(0.82f, 0.6f, 0.42f), y: 1.1f),
            // kitchen along the back wall
            P("carpet", -3.5f, 7.6f, new(3f, 0.04f, 2.6f), tint: new EngineColor(0.97f, 0.82f, 0.48f), y: 0.02f, busy: true),
            P("machine_HOT_DOG", -3.5f, 8.6f, new(2f, 2.4f, 1.6f), y: 1.2f, busy: true),
            P("carpet", 0f, 7.6f, new(3f, 0.04f, 2.6f), tint: new EngineColor(0.97f, 0.82f, 0.48f), y: 0.02f),
            P("machine_COCACOLA", 0f, 8.6f, new(2f, 2.4f, 1.6f), y: 1.2f),
            P("machine_KHOAI_TAY_CHIEN", 3.5f, 8.6f, new(2f, 2.4f, 1.6f), y: 1.2f, busy: true),
            P("staff_CHEF", -3.5f, 7.1f, person, yaw: 0f, motion: Motion.Operate, shadow: true),
            P("carpet", -4.4f, 4.6f, new(2.6f, 0.04f, 2.6f), tint: new EngineColor(0.96f, 0.82f, 0.48f), y: 0.02f),
            P("crate_XUC_XICH", -4.4f, 4.6f, new(1.4f, 0.8f, 1.4f), y: 0.4f),
            P("carpet", 4.6f, 4.6f, new(2.2f, 0.04f, 2.2f), tint: new EngineColor(0.69f, 0.75f, 0.77f), y: 0.02f),
            P("trash", 4.6f, 4.6f, new(1f, 1.1f, 1f), tint: new EngineColor(0.33f, 0.43f, 0.48f), y: 0.55f),
            P("counter", 1.2f, 4.2f, new(3.5f, 1f, 1f), tint: new EngineColor(0.71f, 0.44f, 0.25f), y: 0.5f),
            // the player walks with a full stack; a waiter carries drinks
            P("player", -1.2f, 1.6f, person, yaw: 35f, tint: new EngineColor(0.2f, 0.5f, 0.95f), motion: Motion.WalkCarry, shadow: true),
            P("staff_WAITER", 3.2f, 1.0f, person, yaw: -120f, motion: Motion.WalkCarry, shadow: true),
            // dining room
            P("table_4", -3.6f, -2.4f, new(3f, 1f, 3f), tint: new EngineColor(0.71f, 0.44f, 0.25f), y: 0.5f),
            P("customer", -3.6f, -1.25f, person, yaw: 180f, tint: new EngineColor(0.89f, 0.28f, 0.24f), y: 0.0f, motion: Motion.Eat),
            P("customer", -4.75f, -2.4f, person, yaw: 90f, tint: new EngineColor(0.25f, 0.65f, 0.63f), motion: Motion.Sit),
            P("customer", -2.45f, -2.4f, person, yaw: -90f, tint: new EngineColor(0.95f, 0.7f, 0.24f), motion: Motion.Eat),
            P("table_vip", 3.6f, -2.4f, new(3f, 1f, 3f), tint: new EngineColor(0.55f, 0.3f, 0.18f), y: 0.5f),
            P("customer_vip", 3.6f, -1.25f, person, yaw: 180f, motion: Motion.Sit),
            P("customer_vip", 2.45f, -2.4f, person, yaw: 90f, motion: Motion.Eat),
            P("table_2", -3.6f, -6.6f, new(3f, 1f, 1.4f), tint: new EngineColor(0.71f, 0.44f, 0.25f), y: 0.5f),
            P("customer", -2.55f, -6.6f, person, yaw: -90f, motion: Motion.Eat),
            // entrance: queue, staff, build site, decorations
            P("customer", 0.6f, -8.2f, person, yaw: 0f, tint: new EngineColor(0.49f, 0.34f, 0.76f), motion: Motion.Walk, shadow: true),
            P("customer", 1.6f, -9.0f, person, yaw: 0f, tint: new EngineColor(0.4f, 0.73f, 0.42f), shadow: true),
            P("staff_COLLECTOR", -0.6f, -4.6f, person, yaw: -60f, motion: Motion.Walk, shadow: true),
            P("staff_PORTER", -4.9f, 2.6f, person, yaw: 10f, motion: Motion.WalkCarry, shadow: true),
            P("build_ring", 3.8f, -6.6f, new(2.2f, 0.05f, 2.2f), tint: EngineColor.White, y: 0.03f),
            P("atm", 5.6f, -4.8f, new(1f, 2f, 0.8f), yaw: -90f, y: 1f),
            P("tipbox", 0.6f, -5.8f, new(0.8f, 1f, 0.6f), y: 0.5f),
            P("plant", -6.3f, -9.0f, new(0.9f, 1.6f, 0.9f), y: 0.8f),
            P("plant", 6.3f, -9.0f, new(0.9f, 1.6f, 0.9f), y: 0.8f),
            P("lamp", -6.3f, 0.6f, new(0.6f, 2.4f, 0.6f), y: 1.2f),
            P("bench", 4.4f, -9.2f, new(2f, 0.9f, 0.7f), y: 0.45f),
        };
        // money piles beside the tables, the player's stack of hot dogs, the waiter's colas
        for (int i = 0; i < 6; i++) list.Add(P("item_MONEY", -1.4f, -3.6f, new(0.7f, 0.12f, 0.4f), yaw: i * 7f, y: i * 0.12f, shadow: i == 0));
        // The step of 0.12 equals a note's height, so the notes touch without overlapping. Only
        // the lowest one asks for a shadow, giving one disc per pile.
        for (int i = 0; i < 3; i++) list.Add(P("item_MONEY", -0.6f, -3.6f, new(0.7f, 0.12f, 0.4f), yaw: -i * 5f, y: i * 0.12f, shadow: i == 0));
        for (int i = 0; i < 4; i++) list.Add(P("item_MONEY", 5.6f, -1.2f, new(0.7f, 0.12f, 0.4f), yaw: 90f + i * 6f, y: i * 0.12f, shadow: i == 0));
        list.Add(P("item_SUITCASE", 3.6f, -2.4f, new(0.8f, 0.6f, 0.3f), y: 0.82f));
        list.Add(P("item_HOT_DOG", -3.9f, -2.2f, new(0.8f, 0.3f, 0.36f), y: 0.82f));
        list.Add(P("item_COCACOLA", -3.2f, -2.6f, new(0.34f, 0.5f, 0.34f), y: 0.82f));
        list.Add(P("item_KHOAI_TAY_CHIEN", -3.1f, -6.6f, new(0.5f, 0.45f, 0.4f), y: 0.82f));
        // A point 0.6 in front of the player: yaw 35 gives an offset of about (0.34, 0.49) in X
        // and Z. The angle repeats the player's yaw above, and the MAX label in Draw repeats the
        // result as literals, so all three must change together.
        var fwd = new Vector3(MathF.Sin(35f * RecipeBuilder.Deg), 0f, MathF.Cos(35f * RecipeBuilder.Deg)) * 0.6f;
        for (int i = 0; i < 5; i++) list.Add(P("item_HOT_DOG", -1.2f + fwd.X, 1.6f + fwd.Z, new(0.8f, 0.3f, 0.36f), yaw: 35f, y: 0.95f + i * 0.3f));
        // The same offset for the waiter's yaw of -120, about (-0.52, -0.30), which puts the colas
        // near (2.68, 0.70).
        var wf = new Vector3(MathF.Sin(-120f * RecipeBuilder.Deg), 0f, MathF.Cos(-120f * RecipeBuilder.Deg)) * 0.6f;
        for (int i = 0; i < 3; i++) list.Add(P("item_COCACOLA", 3.2f + wf.X, 1.0f + wf.Z, new(0.34f, 0.5f, 0.34f), y: 0.95f + i * 0.5f));
        // The porter's yaw of 10 gives about (0.10, 0.59).
        var pf = new Vector3(MathF.Sin(10f * RecipeBuilder.Deg), 0f, MathF.Cos(10f * RecipeBuilder.Deg)) * 0.6f;
        for (int i = 0; i < 3; i++) list.Add(P("item_XUC_XICH", -4.9f + pf.X, 2.6f + pf.Z, new(0.7f, 0.22f, 0.26f), yaw: 10f, y: 0.95f + i * 0.22f));
        return list;
    }

    /// <summary>Models the staged diner draws.</summary>
    public static int Count => placed.Count;

    /// <summary>
    /// Call once per frame with the size of the surface drawn to; time is in seconds and drives the
    /// poses and the pulsing label.
    /// </summary>
    public static void Draw(WorldRenderer renderer, int width, int height, float time)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(125, 189, 140, 255));
        // Pitched 55 degrees down from height 22, the view ray meets the floor 22 / tan 55, about
        // 15.4, further along Z, close to the room's centre.
        var rigPosition = new Vector3(0f, 22f, -15.5f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0f, 55f * RecipeBuilder.Deg, 0f);
        // Position, target and up are all mirrored, so the view agrees with models given in game
        // space. With an orthographic projection FovY is the visible height in world units, not an
        // angle.
        var camera = new Camera3D
        {
            Position = WorldRenderer.Mirror(rigPosition),
            Target = WorldRenderer.Mirror(rigPosition + Vector3.Transform(Vector3.UnitZ, rotation)),
            Up = WorldRenderer.Mirror(Vector3.Transform(Vector3.UnitY, rotation)),
            FovY = 20f,
            Projection = CameraProjection.Orthographic,
        };
        // Lighting, drawing and label projection below all use this framed camera; projecting with
        // the earlier one could shift labels off their models.
        camera = WorldRenderer.Frame(camera, width, height);
        var solid = renderer.Solid;
        var clear = renderer.SeeThrough;
        renderer.LightFor(camera);

        Raylib.BeginMode3D(camera);
        var shadow = LookBook.All["shadow_round"];
        foreach (var p in placed)
        {
            var recipe = LookBook.All[p.Look];
            float lift = recipe.Stands ? p.Size.Y * 0.5f : 0f;
            // Vectors are rows here, so the scale applies first, then the turn, then the move.
            // Turning before an uneven scale would skew the model.
            var model = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateRotationY(p.Yaw * RecipeBuilder.Deg) *
                        Matrix4x4.CreateTranslation(p.At + new Vector3(0f, lift + (recipe.Kind == LookKind.Item ? p.Size.Y * 0.5f : 0f), 0f));
            // Offsetting time by position keeps neighbours out of step: the guests eating at
            // (-3.6, -1.25) and (-2.45, -2.4) are about 0.3 seconds apart.
            float phase = time + p.At.X * 0.37f + p.At.Z * 0.11f;
            renderer.DrawRecipe(recipe, model, p.Tint, solid, clear, phase, p.Busy, p.Motion, 0.6f);
            if (p.Shadow)
            {
                // The longer horizontal side sets a round disc, so yaw can be ignored. It lies
                // 0.02 above At.Y to stay clear of the floor, which suits only entries whose At.Y
                // is at floor level.
                float w = MathF.Max(p.Size.X, p.Size.Z) * 1.15f;
                renderer.DrawRecipe(shadow, Matrix4x4.CreateScale(w, 0.01f, w) * Matrix4x4.CreateTranslation(p.At.X, p.At.Y + 0.02f, p.At.Z), EngineColor.White, solid, clear, 0f);
            }
        }
        // Opaque geometry goes first so that see-through parts blend over it; both flushes must
        // come before the 3D mode ends, while its camera is active.
        solid.Flush();
        clear.Flush();
        Raylib.EndMode3D();
        renderer.CountFrame();

        var labels = renderer.Labels;
        // Label sizes derive from the pixels one world unit covers, so they keep their proportion
        // to the models at any resolution.
        float px = LabelPainter.PixelsPerUnit(camera, height);
        Vector2 At(float x, float y, float z) => Raylib.GetWorldToScreenEx(WorldRenderer.Mirror(new Vector3(x, y, z)), camera, width, height);
        float size = px * 0.42f;
        var white = EngineColor.White;
        labels.DrawPanel("2/3", "icon_HOT_DOG", new EngineColor(0.3f, 0.2f, 0.1f), new EngineColor(1f, 1f, 1f, 0.95f), white, 0.66f, new EngineColor(0.35f, 0.8f, 0.35f), false, At(-3.6f, 2.6f, -2.4f), size);
        labels.DrawPanel("4:12", "icon_SUITCASE", white, Plate, white, 0.8f, new EngineColor(1f, 0.8f, 0.2f), true, At(3.6f, 2.8f, -2.4f), size);
        labels.DrawPanel("250", "icon_MONEY", new EngineColor(1f, 0.93f, 0.35f), Plate, white, -1f, white, false, At(3.8f, 0.9f, -6.6f), size);
        labels.DrawPanel("5/5", "icon_XUC_XICH", new EngineColor(0.3f, 0.2f, 0.1f), new EngineColor(1f, 1f, 1f, 0.95f), white, -1f, white, false, At(-4.4f, 1.9f, 4.6f), size * 0.85f);
        // 0.34 and 0.49 are the player's forward offset from Build, rounded. The sine swings the
        // text between 1.12 and 1.28 times size, about once every 0.9 seconds.
        labels.DrawText("MAX", At(-1.2f + 0.34f, 2.9f, 1.6f + 0.49f), size * (1.2f + 0.08f * MathF.Sin(time * 7f)), new Raylib_cs.Color(230, 38, 31, 255));
    }
}
