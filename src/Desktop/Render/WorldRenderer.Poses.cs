using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

// What moves drawn from the pose atlas (PoseAtlas) instead of as triangles.
public sealed partial class WorldRenderer
{
    /// <summary>Facings a pose is drawn in: a character's turn is snapped to a step of this many.</summary>
    public const int Facings = 64;
    private const float FacingStep = MathF.Tau / Facings;

    private readonly PoseAtlas poses = new();
    // the views drawn from the atlas this frame
    private readonly HashSet<ModelView> fromAtlas = new(256);
    // where they are in the list drawn, in the order their quads were added
    private readonly List<int> atlasViews = new(256);
    private readonly Dictionary<LookRecipe, bool> worthAPose = new(256);

    /// <summary>A look with fewer triangles than this is drawn as triangles: its quad's pixels (a shadow-reading shader over its rectangle) would cost more.</summary>
    public const int PoseTriangles = 60;

    public PoseAtlas Atlas => poses;

    /// <summary>
    /// Chooses this frame's moving views that are drawn as quads from the atlas (characters,
    /// items and props with solid parts only and enough triangles; one too large for a cell
    /// stays triangles), and
    /// draws the poses not in it yet into it. Call before the frame's BeginMode3D.
    /// </summary>
    private void PreparePoses(List<ModelView> models, in Sight sight, Camera3D camera)
    {
        fromAtlas.Clear();
        atlasViews.Clear();
        if (!poses.Begin(camera, pixelsPerUnit, LookBook.CharacterSize.X, LookBook.CharacterSize.Y)) return;
        var batch = poses.Batch;
        batch.Viewer = opaque.Viewer;
        for (int i = 0; i < models.Count; i++)
        {
            var view = models[i];
            var recipe = RecipeOf(view.Look);
            if (recipe.Kind is not (LookKind.Character or LookKind.Item or LookKind.Prop) || view.Tint.A < 0.999f || !WorthAPose(recipe)) continue;
            var model = ModelMatrix(view, recipe);
            if (!sight.Sees(model)) continue;
            // a character's cell is made for it; anything else as wide as its box looks
            int span = recipe.Kind == LookKind.Character ? (poses.MayFit(model) ? 1 : 0) : poses.SpanFor(model);
            if (span == 0) continue;
            var linear = Facing(model);
            // the pose: a character's motion and its step, a working machine's bounce, or none
            var motion = Motion.Idle;
            int pose = 0;
            float poseTime = 0f;
            bool rigged = recipe.Kind == LookKind.Character || view.Busy;
            if (recipe.Kind == LookKind.Character)
            {
                var animator = view.SceneObject.GetComponent<Animator>();
                if (animator != null && animator.IsActiveAndEnabled) motion = MotionOf(animator.CurrentState);
                (pose, poseTime) = Poses.Step(motion, animator != null ? animator.StateTime : frameTime);
                pose += (int)motion * 256;
            }
            else if (view.Busy)
            {
                (pose, poseTime) = Poses.Step(Poses.MachineCycle, frameTime);
                pose += 4096;
            }
            var rgb = ShirtOf(view, recipe);
            var key = new PoseAtlas.Key(recipe, linear, pose, Pack(rgb));
            if (!poses.Find(key, span, out int cell))
            {
                if (cell < 0) continue;
                int from = batch.VertexCount;
                if (recipe.Kind == LookKind.Character) Poses.Character(motion, poseTime, rig);
                else if (rigged) Poses.Machine(true, poseTime, rig);
                var placed = linear;
                placed.Translation = Mirror(poses.Origin(cell));
                AddParts(recipe, placed, rigged, rgb, 1f, view.Fill, batch, batch, Layer.Solid, pixelsPerUnit);
                if (!poses.Fitted(cell, from)) continue;
            }
            fromAtlas.Add(view);
            atlasViews.Add(i);
            poses.Add(cell, Mirror(model.Translation));
        }
        poses.RenderFresh();
    }

    /// <summary>The turn and size of a view's box without its place, its turn about the vertical snapped to a facing.</summary>
    public static Matrix4x4 Facing(in Matrix4x4 model)
    {
        var linear = model;
        linear.Translation = Vector3.Zero;
        float yaw = MathF.Atan2(model.M31, model.M33);
        float snapped = MathF.Round(yaw / FacingStep) * FacingStep;
        return snapped == yaw ? linear : linear * Matrix4x4.CreateRotationY(snapped - yaw);
    }

    private static int Pack(Vector3 rgb) =>
        ((int)MathF.Round(Math.Clamp(rgb.X, 0f, 1f) * 255f) << 16) | ((int)MathF.Round(Math.Clamp(rgb.Y, 0f, 1f) * 255f) << 8)
        | (int)MathF.Round(Math.Clamp(rgb.Z, 0f, 1f) * 255f);

    /// <summary>
    /// Whether a recipe is drawn from the atlas: every part solid (a see-through part keeps the
    /// look from it) and at least <see cref="PoseTriangles"/> triangles in full detail.
    /// </summary>
    private bool WorthAPose(LookRecipe recipe)
    {
        if (worthAPose.TryGetValue(recipe, out bool worth)) return worth;
        int triangles = 0;
        worth = true;
        foreach (var part in recipe.Parts)
        {
            if (part.Alpha < 0.999f) worth = false;
            triangles += UnitMeshes.Of(part.Shape).Length / 3;
        }
        worth &= triangles >= PoseTriangles;
        worthAPose[recipe] = worth;
        return worth;
    }

    /// <summary>The tint a view's shirt takes: its own, or for a customer the game leaves white one of the shirt colours.</summary>
    private static Vector3 ShirtOf(ModelView view, LookRecipe recipe)
    {
        var tint = view.Tint;
        if (recipe.Kind == LookKind.Character && recipe.Name == "customer" && tint.R >= 0.999f && tint.G >= 0.999f && tint.B >= 0.999f)
            return CustomerShirts[(RuntimeHelpers.GetHashCode(view) & 0x7fffffff) % CustomerShirts.Length];
        return new Vector3(tint.R, tint.G, tint.B);
    }
}
