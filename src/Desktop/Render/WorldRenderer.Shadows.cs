using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

// Shadows from the sun for the shadow setting (ShadowMap), tied to the still picture.
public sealed partial class WorldRenderer
{
    private readonly ShadowMap shadowMap = new();
    private readonly Action<ModelView, TriangleBatch> addCaster;
    private readonly Func<ModelView, Matrix4x4?> casterBox;
    private readonly Func<ModelView, (ulong, Matrix4x4)> casterKey;
    // the shadow setting the still picture was drawn with
    private bool pictureShadows;
    private RectXZ? floorBounds;

    public ShadowMap ShadowMap => shadowMap;

    // the lit shader, one program per shadow mode; the first (no shadows) is the galleries' and icons' too
    private readonly Shader[] programs = new Shader[4];

    private void LoadPrograms()
    {
        bool hardware = ShadowMap.HardwareCompare;
        for (int i = 0; i < programs.Length; i++) programs[i] = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.For(hardware, i));
        shader = programs[0];
    }

    private void UnloadPrograms()
    {
        for (int i = 0; i < programs.Length; i++) Raylib.UnloadShader(programs[i]);
    }

    /// <summary>Grass beyond the floor that shadows still fall on, in world units.</summary>
    private const float ShadowMargin = FloorMargin + 2f;
    /// <summary>Nothing that casts stands taller than this above the floor.</summary>
    private const float ShadowTop = 6f;

    private void BeginShadows(Runtime runtime)
    {
        shadowMap.BeginScene(runtime.Scenes.ActiveScene);
        still.Spread = Shadows ? 0.8f : 0.25f; // a part redraw reaches as far as a shadow falls
        floorBounds = runtime.Physics.FloorBounds;
        // a picture drawn with the other setting holds the wrong shadows (or none)
        if (still.Enabled && Shadows != pictureShadows) still.Invalidate();
    }

    /// <summary>The still picture's views are chosen: with shadows on, they cast into the still map, and the picture keeps the share of sunlight.</summary>
    private void OnPictureAdmitted()
    {
        pictureShadows = Shadows;
        if (!Shadows || !shadowMap.Loaded)
        {
            shadowMap.Bind(ShadowMap.Mode.Off, opaque, transparent);
            return;
        }
        if (FitShadows()) still.RedrawWhole();
        ulong casters = 0;
        var list = still.Pictured;
        for (int i = 0; i < list.Count; i++)
            if (Casts(list[i], out _)) casters = ShadowMap.Signature(casters, list[i]);
        shadowMap.DrawStill(list, addCaster, casters);
        shadowMap.Bind(ShadowMap.Mode.Still, opaque, transparent);
    }

    /// <summary>Fits the sun's frame to the scene: every view, within the floor and its margin when there is one.</summary>
    private bool FitShadows()
    {
        var (min, max) = Bounds(views.Models);
        if (min.X > max.X) return false;
        if (floorBounds is RectXZ f)
        {
            // Raylib space: the game's Z mirrored
            min = Vector3.Max(min, new Vector3(f.MinX - ShadowMargin, -1f, -f.MaxZ - ShadowMargin));
            max = Vector3.Min(max, new Vector3(f.MaxX + ShadowMargin, ShadowTop, -f.MinZ + ShadowMargin));
            if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return false;
        }
        return shadowMap.Fit(min, max);
    }

    // the casters of the moving map whose shadow may fall on screen
    private readonly List<ModelView> castersInSight = new(256);
    // how far a shadow reaches across the ground per unit of height
    private static readonly float ShadowSlope = MathF.Sqrt(Sun.X * Sun.X + Sun.Z * Sun.Z) / Sun.Y;

    /// <summary>
    /// The casters of <paramref name="views"/> that are in <paramref name="sight"/> or whose
    /// shadow may reach into it (grown by their top's height along the sun, and a unit more).
    /// </summary>
    private List<ModelView> InSight(List<ModelView> views, in Sight sight)
    {
        castersInSight.Clear();
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!Casts(view, out var recipe)) continue;
            var m = ModelMatrix(view, recipe);
            float top = m.Translation.Y + 0.5f * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
            if (sight.Sees(m, MathF.Max(top, 0f) * ShadowSlope + 1f)) castersInSight.Add(view);
        }
        return castersInSight;
    }

    /// <summary>Draws this frame's casters whose shadow may be on screen into the moving map and sets the shader up for the frame.</summary>
    private void CastShadows(bool fromPicture, in Sight sight)
    {
        if (!Shadows || !shadowMap.Loaded)
        {
            shadowMap.Bind(ShadowMap.Mode.Off, opaque, transparent);
            return;
        }
        if (fromPicture)
        {
            if (!shadowMap.StillReady) still.Invalidate();
            shadowMap.DrawMoving(InSight(still.Moving, sight), addCaster, casterKey);
            shadowMap.Bind(ShadowMap.Mode.Both, opaque, transparent);
            return;
        }
        // drawn directly: one map takes every caster; a new frame leaves the picture's shadows behind
        if (FitShadows() && still.Enabled) still.Invalidate();
        shadowMap.DrawMoving(InSight(views.Models, sight), addCaster, null);
        shadowMap.Bind(ShadowMap.Mode.Moving, opaque, transparent);
    }

    /// <summary>Lays the shadows of this frame's moving casters (those <see cref="CastShadows"/> found in sight, planned before the copy) over the copied picture.</summary>
    private void ReceiveShadows()
    {
        if (Shadows && shadowMap.StillReady) shadowMap.Receive(still);
    }

    private void EndShadows() => shadowMap.Bind(ShadowMap.Mode.Off, opaque, transparent);

    /// <summary>
    /// Whether a view casts a shadow from the sun: a solid prop or a character. Items do not:
    /// they are small, many and mostly carried or stacked on something that casts, and each one
    /// would cost triangles every frame.
    /// </summary>
    private bool Casts(ModelView view, out LookRecipe recipe)
    {
        recipe = RecipeOf(view.Look);
        return view.CastShadow && view.Tint.A >= 0.999f && (recipe.Kind == LookKind.Prop || recipe.Kind == LookKind.Character);
    }

    /// <summary>A view's stand-in shapes into the shadow batch.</summary>
    private void AddCaster(ModelView view, TriangleBatch batch)
    {
        if (!Casts(view, out var recipe)) return;
        var model = ModelMatrix(view, recipe);
        if (recipe.Kind != LookKind.Character)
        {
            // a working machine bounces in the steps of its cycle, so its shadow changes only at a step
            AddModel(view, recipe, batch, batch, view.Busy ? Poses.Step(Poses.MachineCycle, frameTime).time : frameTime, Layer.Caster);
            return;
        }
        if (!rigCasters.TryGetValue(recipe, out var boxes))
        {
            boxes = ShadowMap.RigCasters(recipe);
            rigCasters[recipe] = boxes;
        }
        var (motion, _, time) = CasterPose(view);
        Poses.Character(motion, time, rig);
        var toWorld = recipe.ToUnit * model;
        // a seated figure's legs are under its table and chair, in their shadow
        bool seated = motion is Motion.Sit or Motion.Eat;
        for (int i = 0; i < boxes.Length; i++)
        {
            if (seated && boxes[i].Rig is Rig.LegL or Rig.LegR) continue;
            batch.Add(boxes[i].Mesh, int.MaxValue, boxes[i].Design * rig[(int)boxes[i].Rig] * toWorld, Vector3.One, 255, false);
        }
    }

    private readonly Dictionary<LookRecipe, ShadowMap.RigCaster[]> rigCasters = new();

    /// <summary>A character's motion and the step of it that it casts with (the steps the pose atlas draws, so a seated guest's shadow holds still between them).</summary>
    private (Motion motion, int step, float time) CasterPose(ModelView view)
    {
        var animator = view.SceneObject.GetComponent<Animator>();
        var motion = animator != null && animator.IsActiveAndEnabled ? MotionOf(animator.CurrentState) : Motion.Idle;
        var (step, time) = Poses.Step(motion, animator != null ? animator.StateTime : frameTime);
        return (motion, step, time);
    }

    /// <summary>
    /// A caster's key for the moving map (its look, box, tint and pose step: when it is the same,
    /// so is its shadow) and the box its stand-in stays in (a character's limbs swing out sideways).
    /// </summary>
    private (ulong, Matrix4x4) CasterKey(ModelView view)
    {
        var recipe = RecipeOf(view.Look);
        var model = ModelMatrix(view, recipe);
        int step = 0;
        var reach = new Vector3(1.35f);
        if (recipe.Kind == LookKind.Character)
        {
            var (motion, s, _) = CasterPose(view);
            step = (int)motion * 256 + s + 1;
            reach = new Vector3(1f + Sight.Reach, 1.1f, 1f + Sight.Reach);
        }
        else if (view.Busy) step = 4096 + Poses.Step(Poses.MachineCycle, frameTime).step;
        ulong h = Mix(0xCBF29CE484222325UL, (ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(recipe));
        h = Mix(h, (ulong)(uint)step);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) h = Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(model[r, c]));
        return (h, Matrix4x4.CreateScale(reach) * model);
    }

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
        return h * 0x100000001B3UL;
    }

    /// <summary>Every character look's shadow boxes, made at load: a look first seen in play makes none.</summary>
    private void PrepareRigCasters()
    {
        foreach (var recipe in LookBook.All.Values)
            if (recipe.Kind == LookKind.Character && !rigCasters.ContainsKey(recipe)) rigCasters[recipe] = ShadowMap.RigCasters(recipe);
    }

    /// <summary>The box (unit cube → game space) of a view that casts, else null.</summary>
    private Matrix4x4? CasterBox(ModelView view) => Casts(view, out var recipe) ? ModelMatrix(view, recipe) : null;
}
