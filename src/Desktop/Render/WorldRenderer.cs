using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TinyDiner.Engine;
using EngineColor = TinyDiner.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// The 3D pass: clears to the camera's background and draws every ModelView by its look's
/// recipe, posed by its animator (characters) or its busy flag (machines), in two batched
/// streams through the lit shader: opaque parts, then see-through ones (blob shadows, rings)
/// without depth writes. Then the world labels, facing the camera. The game's world is
/// left-handed (+X right, +Y up, +Z forward); Raylib's is right-handed, so Z is mirrored on
/// the way in.
/// </summary>
public sealed partial class WorldRenderer : IDisposable
{
    private static readonly RayColor NoCameraBackground = new(40, 40, 46, 255);
    // towards the light, in game space: from above, a little left and behind the camera
    /// <summary>Towards the sun, in the window's (mirrored) space: the world, the galleries and the icons share it.</summary>
    public static readonly Vector3 Sun = Mirror(Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f)));
    /// <summary>Share of the screen height at the top that the HUD covers; the view is lifted by half of it.</summary>
    public const float HudShare = 0.12f;
    public const float DesignAspect = 750f / 1334f;

    // shirt colours of customers the game leaves white
    private static readonly Vector3[] CustomerShirts =
    {
        RecipeBuilder.Rgb(0xE2483D), RecipeBuilder.Rgb(0x3FA7A0), RecipeBuilder.Rgb(0xF2B33D), RecipeBuilder.Rgb(0x7E57C2),
        RecipeBuilder.Rgb(0x66BB6A), RecipeBuilder.Rgb(0xEC7FA9), RecipeBuilder.Rgb(0x4F86C6), RecipeBuilder.Rgb(0xF28C28),
    };

    private readonly SceneViews views = new();
    private readonly Dictionary<string, LookRecipe> recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Motion> motions = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> shadowed = new(64);
    private readonly Matrix4x4[] rig = new Matrix4x4[Poses.Slots];
    private readonly List<ModelView> labelLooks = new(16);
    private Shader shader;
    // made by Load, once the window exists
    private GpuBatch opaque = null!, transparent = null!;
    private LabelPainter labels = null!;
    private readonly EdgeArrows arrows = new();
    private readonly StillLayer still = new();
    private readonly Repaint repaint = new();
    // this frame was drawn from the still picture, every draw over it recorded
    private bool repaintable;
    private readonly BlobShadows blobs = new();
    private readonly Func<ModelView, bool> isStill;
    private readonly Action<Camera3D> drawStill;
    private readonly Func<ModelView, (Vector3, Vector3)> stillBounds;
    private float frameTime;
    // screen pixels per world unit of this frame's camera, for the parts' level of detail
    private float pixelsPerUnit;
    private bool loaded;

    public WorldRenderer()
    {
        isStill = IsStill;
        drawStill = DrawStill;
        stillBounds = StillBounds;
        addCaster = AddCaster;
        casterBox = CasterBox;
        casterKey = CasterKey;
        still.Admitted = OnPictureAdmitted;
    }

    public StillLayer Still => still;
    public Repaint Repaint => repaint;
    /// <summary>Draws the next frame at the last one's clock (a frame drawn again whole for the repaint check).</summary>
    public bool HoldTime { get; set; }

    public SceneViews Views => views;
    public IconAtlas? Icons { get; private set; }
    /// <summary>Triangles of the last frame (both passes).</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Makes the GPU side once the window exists: shader, batches, font, item icons.</summary>
    public void Load()
    {
        if (loaded) return;
        LoadPrograms();
        blobs.Load(RecipeOf(BlobShadows.Look));
        opaque = new GpuBatch(shader, 120_000, true);
        transparent = new GpuBatch(shader, 30_000, false);
        labels = new LabelPainter();
        RoundShapes.Load();
        Icons = new IconAtlas();
        Icons.Render(this, opaque);
        labels.Icons = Icons;
        arrows.Icons = Icons;
        still.Enabled = StillWanted();
        if (still.Enabled) still.Load();
        if (still.Enabled && still.Flipped)
        {
            repaint.Load();
            if (repaint.Enabled) still.Repaint = repaint;
        }
        shadowMap.Load(programs);
        poses.Enabled = PoseAtlas.Wanted();
        if (poses.Enabled) poses.Load(ShadowMap.HardwareCompare);
        PrepareRigCasters();
        loaded = true;
    }

    /// <summary>The game's shadow setting: shadows from the sun when on, blob shadows under characters and items when off.</summary>
    public bool Shadows { get; set; } = true;

    private int reservedModels, reservedLabels;

    /// <summary>
    /// Room in every list a frame fills per view for as many models and labels as are attached
    /// (switched on or not), twofold when they grow: a view first switched on in play grows nothing.
    /// </summary>
    private void Reserve(int models, int labelCount)
    {
        if (!loaded || (models <= reservedModels && labelCount <= reservedLabels)) return;
        reservedModels = Math.Max(models, 2 * reservedModels);
        reservedLabels = Math.Max(labelCount, 2 * reservedLabels);
        views.Reserve(reservedModels, reservedLabels);
        still.Reserve(reservedModels);
        shadowed.EnsureCapacity(reservedModels);
        labelLooks.EnsureCapacity(reservedModels);
        fromAtlas.EnsureCapacity(reservedModels);
        castersInSight.EnsureCapacity(reservedModels);
        shadowMap.Reserve(reservedModels);
        blobs.Reserve(reservedModels);
        poses.Reserve(reservedModels);
        labels.Reserve(reservedLabels);
    }

    /// <summary>Draws the world through the scene's camera, or through <paramref name="through"/> when given.</summary>
    public void Draw(Runtime runtime, int width, int height, CameraView? through = null)
    {
        repaint.BeginFrame(width, height);
        repaintable = false;
        Reserve(runtime.Views.Models.AttachedCount, runtime.Views.Labels.AttachedCount);
        views.Collect(runtime);
        Shadows = runtime.Services.Get<QualitySettings>()?.Shadows ?? true;
        var cam = through ?? views.Camera;
        var background = cam != null ? ToRaylib(cam.Background) : NoCameraBackground;
        if (cam == null || width <= 0 || height <= 0 || !loaded)
        {
            Raylib.ClearBackground(background);
            return;
        }

        var camera = Frame(ToCamera(cam), width, height);
        if (runtime.Physics.FloorBounds is RectXZ floor) camera = KeepOnFloor(camera, width, height, floor, FloorMargin);
        LightFor(camera);
        pixelsPerUnit = LabelPainter.PixelsPerUnit(camera, height);
        if (!HoldTime) frameTime = (float)Raylib.GetTime();
        labels.HeldTime = HoldTime ? frameTime : null;
        // only blob shadows look for a shadow of a view's own
        if (Shadows) shadowed.Clear();
        else MarkShadowed();
        still.Sort(views.Models, runtime.Scenes.ActiveScene, isStill);
        BeginShadows(runtime);
        bool fromPicture = still.Prepare(ref camera, width, height, cam.Background, drawStill, stillBounds);
        opaque.ResetStats(); // a redraw of the picture is not this frame's drawing
        var sight = Sight.Of(camera, width, height);
        CastShadows(fromPicture, sight);
        PreparePoses(fromPicture ? still.Moving : views.Models, sight, camera);
        if (fromPicture)
        {
            PassTimes.Mark(PassTimes.Scene);
            // where this frame draws over the picture, and so what it repaints
            MarkMoving(sight);
            if (Shadows && shadowMap.StillReady) shadowMap.PlanReceive(still, castersInSight, casterBox, casterKey, still.Repaint);
            still.DecideRepaint();
            KeepRepaintedPoses();
            repaintable = true;
            PassTimes.Mark(PassTimes.Damage);
        }
        still.ClearScreen(background, width, height);
        PassTimes.Mark(PassTimes.Scene);
        Raylib.BeginMode3D(camera);
        if (fromPicture)
        {
            still.Blit();
            ReceiveShadows();
            PassTimes.Mark(PassTimes.Picture);
            Gather(still.Moving, still.Pictured, opaque, transparent, frameTime, sight, blobs);
        }
        else Gather(views.Models, null, opaque, transparent, frameTime, sight, blobs);
        opaque.Flush();
        poses.Draw(shadowMap);
        blobs.Draw();
        transparent.Flush();
        Raylib.EndMode3D();
        EndShadows();
        PassTimes.Mark(PassTimes.Moving);
        LastTriangles = opaque.TrianglesDrawn + transparent.TrianglesDrawn + poses.TakeTriangles();
        opaque.ResetStats();
        transparent.ResetStats();

        // the 2D draws over the world are recorded from here to EndRepaint
        if (repaintable) repaint.BeginOverlay();
        labels.Draw(views.Labels, labelLooks, camera, width, height);
        PassTimes.Mark(PassTimes.Labels);
        arrows.Draw(camera, width, height, HudShare);
        PassTimes.Mark(PassTimes.Arrows);
    }

    public EdgeArrows Arrows => arrows;

    /// <summary>
    /// Ends the frame's recording (after the last 2D draw over the world): <paramref name="valid"/>
    /// when nothing else covers it (no paused card), so the next frame may repaint in part.
    /// </summary>
    public void EndRepaint(bool valid) => repaint.EndFrame(valid && repaintable);

    /// <summary>
    /// Fills the two streams with the collected views: every part of every recipe, blob shadows
    /// under characters and items that have none of their own. <paramref name="time"/> drives
    /// the machines' bounce. Allocates nothing once the look names are known.
    /// </summary>
    public void Gather(TriangleBatch solid, TriangleBatch seeThrough, float time)
    {
        MarkShadowed();
        Gather(views.Models, null, solid, seeThrough, time, default, null);
    }

    /// <summary>
    /// <paramref name="models"/> as in <see cref="Gather(TriangleBatch, TriangleBatch, float)"/>;
    /// of <paramref name="pictured"/> (drawn into the still picture) only the see-through parts of
    /// what does not lie flat. <see cref="MarkShadowed"/> has run this frame. What lies beside
    /// <paramref name="sight"/> is left out (its shadow is cast all the same). Blob shadows go to
    /// <paramref name="blobs"/> as quads when given.
    /// </summary>
    internal void Gather(List<ModelView> models, List<ModelView>? pictured, TriangleBatch solid, TriangleBatch seeThrough, float time, in Sight sight,
        BlobShadows? blobs)
    {
        labelLooks.Clear();
        // repainting a part: what misses it is not drawn
        bool part = pictured != null && repaint.Partial;
        for (int i = 0; i < models.Count; i++)
        {
            var view = models[i];
            var recipe = RecipeOf(view.Look);
            if (recipe.Kind == LookKind.Label) { labelLooks.Add(view); continue; }
            if (view.Tint.A <= 0f || (part && !Repainted(movingBoxes, i)) || !sight.Sees(ModelMatrix(view, recipe))) continue;
            if (fromAtlas.Contains(view)) { }
            else if (blobs != null && BlobShadows.Is(recipe)) blobs.Add(recipe.Local[0] * ModelMatrix(view, recipe), view.Tint.A);
            else AddModel(view, recipe, solid, seeThrough, time, Layer.All);
            if (HasBlobShadow(view, recipe)) AddBlobShadow(view, recipe, seeThrough, blobs);
        }
        if (pictured == null) return;
        for (int i = 0; i < pictured.Count; i++)
        {
            var view = pictured[i];
            var recipe = RecipeOf(view.Look);
            if (part && !Repainted(picturedBoxes, i)) continue;
            if (recipe.SeeThrough && !LiesFlat(recipe) && sight.Sees(ModelMatrix(view, recipe))) AddModel(view, recipe, solid, seeThrough, time, Layer.SeeThrough);
        }
    }

    /// <summary>The objects that have a shadow look of their own (they get no blob shadow).</summary>
    private void MarkShadowed()
    {
        var all = views.Models;
        shadowed.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var m = all[i];
            if (RecipeOf(m.Look).Kind == LookKind.Shadow && m.Transform.Parent != null) shadowed.Add(m.Transform.Parent.SceneObject);
        }
    }

    private bool HasBlobShadow(ModelView view, LookRecipe recipe) =>
        !Shadows && view.CastShadow && (recipe.Kind == LookKind.Character || recipe.Kind == LookKind.Item) && !shadowed.Contains(view.SceneObject);

    /// <summary>
    /// Looks that lie on the floor (rings, shadows, carpets): nothing can pass under their
    /// see-through parts, so those go into the still picture with the rest.
    /// </summary>
    private static bool LiesFlat(LookRecipe recipe) => recipe.Kind is LookKind.Ring or LookKind.Shadow or LookKind.Flat;

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Which parts of a look go into the streams.</summary>
    private enum Layer : byte { All, Solid, SeeThrough, Caster }

    /// <summary>Whether a view may be drawn into the still picture: a prop, an item or a look on the floor that is not posed, busy or fading.</summary>
    private bool IsStill(ModelView view)
    {
        var recipe = RecipeOf(view.Look);
        if (LiesFlat(recipe)) return !view.Busy && view.Tint.A > 0f;
        return recipe.Kind is LookKind.Prop or LookKind.Item && !recipe.Rigged && !view.Busy && view.Tint.A >= 0.999f;
    }

    /// <summary>
    /// The still picture's views, with the picture's camera (inside its BeginMode3D): the solid
    /// parts, then over them the see-through parts of what lies on the floor and the items' blob shadows.
    /// </summary>
    private void DrawStill(Camera3D camera)
    {
        var list = still.Drawing;
        Rlgl.DisableColorBlend(); // the alpha is kept as it is (the share of sunlight)
        for (int i = 0; i < list.Count; i++)
        {
            var view = list[i];
            AddModel(view, RecipeOf(view.Look), opaque, transparent, frameTime, Layer.Solid);
        }
        opaque.Flush();
        Rlgl.EnableColorBlend();
        // over them what lies on the floor (unlit rings and shadows), blended in colour; the alpha
        // (the share of sunlight) is kept, and the program writing the share is left for the solids
        shadowMap.Bind(ShadowMap.Mode.Off, opaque, transparent);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < list.Count; i++)
        {
            var view = list[i];
            var recipe = RecipeOf(view.Look);
            if (LiesFlat(recipe)) AddModel(view, recipe, opaque, transparent, frameTime, Layer.SeeThrough);
            if (HasBlobShadow(view, recipe)) AddBlobShadow(view, recipe, transparent, null);
        }
        transparent.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Box (Raylib space) around a view of the still picture.</summary>
    private (Vector3, Vector3) StillBounds(ModelView view)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        AddBox(view, ref min, ref max);
        return (min, max);
    }

    /// <summary>Box (Raylib space) around every view of <paramref name="list"/>.</summary>
    private (Vector3, Vector3) Bounds(List<ModelView> list)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < list.Count; i++) AddBox(list[i], ref min, ref max);
        return (min, max);
    }

    private void AddBox(ModelView view, ref Vector3 min, ref Vector3 max)
    {
        var m = ModelMatrix(view, RecipeOf(view.Look));
        for (int c = 0; c < 8; c++)
        {
            var p = Mirror(Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f), m));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>
    /// The still picture is used unless TINYDINER_STILL=off, or multisampling is on (a picture
    /// copied to the screen would lose its smoothing; a GPU that multisamples needs no help).
    /// </summary>
    public static bool StillWanted()
    {
        var setting = Environment.GetEnvironmentVariable("TINYDINER_STILL");
        if (string.Equals(setting, "off", StringComparison.OrdinalIgnoreCase)) return false;
        if (string.Equals(setting, "on", StringComparison.OrdinalIgnoreCase)) return true;
        return !WindowHost.Multisampling();
    }

    private void AddModel(ModelView view, LookRecipe recipe, TriangleBatch solid, TriangleBatch seeThrough, float time, Layer layer)
    {
        var model = ModelMatrix(view, recipe);
        bool posed = false;
        if (recipe.Kind == LookKind.Character)
        {
            var animator = view.SceneObject.GetComponent<Animator>();
            var motion = animator != null && animator.IsActiveAndEnabled ? MotionOf(animator.CurrentState) : Motion.Idle;
            Poses.Character(motion, animator != null ? animator.StateTime : time, rig);
            posed = true;
        }
        else if (view.Busy)
        {
            if (recipe.Kind == LookKind.Flat)
                model = Matrix4x4.CreateScale(1.12f, 1f, 1.12f) * model; // a carpet grows while someone stands on it
            else
            {
                Poses.Machine(true, time, rig);
                posed = true;
            }
        }

        AddParts(recipe, model, posed, ShirtOf(view, recipe), view.Tint.A, view.Fill, solid, seeThrough, layer, pixelsPerUnit);
    }

    /// <summary>
    /// Every part of a recipe into the streams (a ring's last part filled to <paramref name="fill"/>):
    /// see-through parts, shadows and rings into <paramref name="seeThrough"/> with the part's alpha
    /// times the tint's, the rest into <paramref name="solid"/> with the part's pattern code.
    /// A part a few pixels across (at <paramref name="pixelsPerUnit"/>; 0: full detail) takes the small mesh of its shape.
    /// </summary>
    private void AddParts(LookRecipe recipe, in Matrix4x4 model, bool posed, Vector3 tintRgb, float tintAlpha, float fill,
        TriangleBatch solid, TriangleBatch seeThrough, Layer layer, float pixelsPerUnit)
    {
        var parts = recipe.Parts;
        int fillPart = recipe.Kind == LookKind.Ring && parts.Length > 1 ? parts.Length - 1 : -1;
        for (int p = 0; p < parts.Length; p++)
        {
            ref readonly var part = ref parts[p];
            float alpha = part.Alpha * tintAlpha;
            bool clear = alpha < 0.999f || recipe.Kind == LookKind.Shadow || recipe.Kind == LookKind.Ring;
            Vector3[]? caster = null;
            if (layer == Layer.Caster)
            {
                if (clear || !ShadowMap.Casts(part, recipe.DesignSize)) continue;
                caster = ShadowMap.CasterMesh(part.Shape)!;
            }
            else if (layer != Layer.All && clear != (layer == Layer.SeeThrough)) continue;
            int limit = p == fillPart ? (int)MathF.Round(Math.Clamp(fill, 0f, 1f) * UnitMeshes.RingSegments) * 6 : int.MaxValue;
            if (limit <= 0) continue;
            var m = posed ? part.Design * rig[(int)part.Rig] * recipe.ToUnit * model : recipe.Local[p] * model;
            var mesh = caster ?? UnitMeshes.Of(part.Shape, pixelsPerUnit > 0f ? Span(m) * pixelsPerUnit : 0f);
            var rgb = part.Paint == Paint.Tint ? part.Colour * tintRgb : part.Colour;
            if (clear) seeThrough.Add(mesh, limit, m, rgb, (byte)(Math.Clamp(alpha, 0f, 1f) * 255f), part.Unlit);
            else solid.Add(mesh, limit, m, rgb, (byte)part.Pattern, part.Unlit);
        }
    }

    /// <summary>Widest side of the unit cube placed by <paramref name="m"/>, in world units.</summary>
    private static float Span(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void AddBlobShadow(ModelView view, LookRecipe recipe, TriangleBatch seeThrough, BlobShadows? blobs)
    {
        var shadow = RecipeOf(BlobShadows.Look);
        var world = view.Transform.WorldMatrix;
        var scale = view.Transform.LossyScale;
        Vector3 at;
        float sx, sz;
        if (recipe.Kind == LookKind.Character)
        {
            at = world.Translation + new Vector3(0f, 0.02f, 0f);
            sx = sz = MathF.Max(view.Size.X, view.Size.Z) * scale.X * 1.15f;
        }
        else
        {
            // a contact shadow under the item's base
            var centre = ModelMatrix(view, recipe).Translation;
            at = centre - new Vector3(0f, view.Size.Y * scale.Y * 0.5f - 0.012f, 0f);
            sx = view.Size.X * scale.X * 1.2f;
            sz = view.Size.Z * scale.Z * 1.2f;
        }
        var m = Matrix4x4.CreateScale(sx, 1f, sz) * Matrix4x4.CreateTranslation(at);
        var parts = shadow.Parts;
        if (blobs != null && BlobShadows.Is(shadow))
        {
            blobs.Add(parts[0].Design * m, 1f);
            return;
        }
        for (int p = 0; p < parts.Length; p++)
            seeThrough.Add(UnitMeshes.Of(parts[p].Shape), int.MaxValue, parts[p].Design * m,
                parts[p].Colour, (byte)(parts[p].Alpha * 255f), true);
    }

    /// <summary>Draws one recipe with a given model matrix (the gallery and the icons use it).</summary>
    public void DrawRecipe(LookRecipe recipe, in Matrix4x4 model, EngineColor tint, TriangleBatch solid, TriangleBatch seeThrough, float time,
        bool busy = false, Motion motion = Motion.Idle, float fill = 0.66f)
    {
        bool posed = recipe.Kind == LookKind.Character || busy;
        if (recipe.Kind == LookKind.Character) Poses.Character(motion, time, rig);
        else if (busy) Poses.Machine(true, time, rig);
        AddParts(recipe, model, posed, new Vector3(tint.R, tint.G, tint.B), tint.A, fill, solid, seeThrough, Layer.All, 0f);
    }

    /// <summary>
    /// Both streams lit by the sun and shaded for a viewer at <paramref name="camera"/>; an
    /// orthographic camera also lets them drop faces turned away from it.
    /// </summary>
    public void LightFor(Camera3D camera)
    {
        var towardsCamera = Vector3.Normalize(camera.Position - camera.Target);
        opaque.SetLighting(Sun, towardsCamera);
        transparent.SetLighting(Sun, towardsCamera);
        var viewer = camera.Projection == CameraProjection.Orthographic ? Mirror(towardsCamera) : Vector3.Zero;
        opaque.Viewer = viewer;
        transparent.Viewer = viewer;
        if (poses.Enabled && poses.Batch != null) poses.Batch.SetLighting(Sun, towardsCamera);
    }

    /// <summary>Takes the triangle counts of both streams as the frame's (for draws outside <see cref="Draw"/>) and resets them.</summary>
    public void CountFrame()
    {
        LastTriangles = opaque.TrianglesDrawn + transparent.TrianglesDrawn;
        opaque.ResetStats();
        transparent.ResetStats();
    }

    public GpuBatch Solid => opaque;
    public GpuBatch SeeThrough => transparent;
    public LabelPainter Labels => labels;

    /// <summary>Raylib camera for a CameraView: its world position, forward and up, Z mirrored.</summary>
    public static Camera3D ToCamera(CameraView view)
    {
        var t = view.Transform;
        var position = t.Position;
        return new Camera3D
        {
            Position = Mirror(position),
            Target = Mirror(position + t.Forward),
            Up = Mirror(t.Up),
            // Raylib's orthographic fovy is the full visible height; OrthographicSize is half of it
            FovY = view.Orthographic ? view.OrthographicSize * 2f : view.FieldOfView,
            Projection = view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Fits the camera to the window: a window narrower than the portrait design widens the
    /// orthographic view so the design's width stays in sight, and the view is lifted by half
    /// the HUD strip so what the camera follows sits in the clear part below it.
    /// </summary>
    public static Camera3D Frame(Camera3D cam, int width, int height)
    {
        if (width <= 0 || height <= 0) return cam;
        float aspect = width / (float)height;
        if (cam.Projection == CameraProjection.Orthographic)
        {
            if (aspect < DesignAspect) cam.FovY *= DesignAspect / aspect;
            var lift = Vector3.Normalize(cam.Up) * (cam.FovY * HudShare * 0.5f);
            cam.Position += lift;
            cam.Target += lift;
        }
        return cam;
    }

    /// <summary>Grass the view may show beyond the map's floor, in world units.</summary>
    public const float FloorMargin = 1.5f;

    /// <summary>
    /// Slides an orthographic view along the ground so what it shows of the ground stays on the
    /// floor, give or take <paramref name="margin"/>: the camera still follows (and visits), but
    /// at the map's edges it stops instead of showing grass. A view wider or deeper than the
    /// floor is centred on it. The part under the HUD strip counts as hidden.
    /// </summary>
    public static Camera3D KeepOnFloor(Camera3D cam, int width, int height, RectXZ floor, float margin)
    {
        if (cam.Projection != CameraProjection.Orthographic || width <= 0 || height <= 0) return cam;
        var forward = cam.Target - cam.Position;
        if (forward.LengthSquared() < 1e-12f) return cam;
        forward = Vector3.Normalize(forward);
        if (forward.Y > -0.05f) return cam; // not looking down at the ground
        var right = Vector3.Cross(forward, cam.Up);
        if (right.LengthSquared() < 1e-12f) return cam;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);
        float halfH = cam.FovY * 0.5f, halfW = halfH * width / height;
        float top = halfH - cam.FovY * HudShare; // the HUD strip hides the top of the view
        // ground points (y = 0) under the view's corners, in Raylib's space (game Z mirrored)
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = cam.Position + right * ((i & 1) == 0 ? -halfW : halfW) + up * ((i & 2) == 0 ? -halfH : top);
            var g = p + forward * (-p.Y / forward.Y);
            minX = MathF.Min(minX, g.X); maxX = MathF.Max(maxX, g.X);
            minZ = MathF.Min(minZ, g.Z); maxZ = MathF.Max(maxZ, g.Z);
        }
        float dx = Shift(minX, maxX, floor.MinX - margin, floor.MaxX + margin);
        float dz = Shift(minZ, maxZ, -floor.MaxZ - margin, -floor.MinZ + margin);
        var d = new Vector3(dx, 0f, dz);
        cam.Position += d;
        cam.Target += d;
        return cam;
    }

    /// <summary>How far to move the span [lo, hi] to lie within [min, max]; centred when it cannot.</summary>
    private static float Shift(float lo, float hi, float min, float max)
    {
        if (hi - lo >= max - min) return (min + max) * 0.5f - (lo + hi) * 0.5f;
        if (lo < min) return min - lo;
        if (hi > max) return max - hi;
        return 0f;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Model matrix (game space) of a view: unit cube → size → offset → object's world matrix.</summary>
    public static Matrix4x4 ModelMatrix(ModelView view, LookRecipe recipe)
    {
        var size = view.Size;
        var offset = view.Offset;
        if (recipe.Stands) offset.Y += size.Y * 0.5f;
        // scale · translation · world, row by row: the scale takes the first three rows, the offset moves the fourth
        var w = view.Transform.WorldMatrix;
        var m = w;
        m.M11 = size.X * w.M11; m.M12 = size.X * w.M12; m.M13 = size.X * w.M13; m.M14 = size.X * w.M14;
        m.M21 = size.Y * w.M21; m.M22 = size.Y * w.M22; m.M23 = size.Y * w.M23; m.M24 = size.Y * w.M24;
        m.M31 = size.Z * w.M31; m.M32 = size.Z * w.M32; m.M33 = size.Z * w.M33; m.M34 = size.Z * w.M34;
        m.M41 = offset.X * w.M11 + offset.Y * w.M21 + offset.Z * w.M31 + w.M41;
        m.M42 = offset.X * w.M12 + offset.Y * w.M22 + offset.Z * w.M32 + w.M42;
        m.M43 = offset.X * w.M13 + offset.Y * w.M23 + offset.Z * w.M33 + w.M43;
        m.M44 = offset.X * w.M14 + offset.Y * w.M24 + offset.Z * w.M34 + w.M44;
        return m;
    }

    public LookRecipe RecipeOf(string look) => Cached(recipes, look, LookBook.Resolve);

    private Motion MotionOf(string state) => Cached(motions, state, Poses.MotionOf);

    private static T Cached<T>(Dictionary<string, T> cache, string key, Func<string, T> make)
    {
        key ??= "";
        if (!cache.TryGetValue(key, out var value)) cache[key] = value = make(key);
        return value;
    }

    private static float Clamp255(float v) => v <= 0f ? 0f : v >= 1f ? 255f : v * 255f;

    public static RayColor ToRaylib(EngineColor c) =>
        new((byte)Clamp255(c.R), (byte)Clamp255(c.G), (byte)Clamp255(c.B), (byte)Clamp255(c.A));

    public void Dispose()
    {
        if (!loaded) return;
        Icons?.Dispose();
        labels?.Dispose();
        RoundShapes.Unload();
        still.Dispose();
        repaint.Dispose();
        blobs.Dispose();
        shadowMap.Dispose();
        poses.Dispose();
        opaque.Dispose();
        transparent.Dispose();
        UnloadPrograms();
        loaded = false;
    }
}
