using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using EngineColor = TinyDiner.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace TinyDiner.Desktop;

public enum Shape { Box, Cylinder, Sphere }

/// <summary>How a look name is drawn: a unit shape, centred on the object or standing on it.</summary>
public readonly record struct LookRecipe(Shape Shape, bool Stands)
{
    private static readonly string[] CharacterWords = { "player", "customer", "waiter", "chef", "porter", "collector", "staff", "human", "guest" };
    private static readonly string[] RoundWords = { "cylinder", "plate", "coin", "pot", "cup", "stool", "round", "pillar" };
    private static readonly string[] BallWords = { "sphere", "ball", "head" };

    /// <summary>Characters stand on their origin; everything else is centred (boxes by default).</summary>
    public static LookRecipe For(string look)
    {
        if (string.IsNullOrEmpty(look)) return new(Shape.Box, false);
        if (ContainsAny(look, CharacterWords)) return new(Shape.Cylinder, true);
        if (ContainsAny(look, BallWords)) return new(Shape.Sphere, false);
        if (ContainsAny(look, RoundWords)) return new(Shape.Cylinder, false);
        return new(Shape.Box, false);
    }

    private static bool ContainsAny(string look, string[] words)
    {
        foreach (var w in words)
            if (look.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

/// <summary>
/// The 3D pass: clears to the camera's background and draws every ModelView as a flat-shaded
/// unit shape scaled by its size, at its object's world matrix, seen through the scene camera.
/// The game's world is left-handed (+X right, +Y up, +Z forward); Raylib's is right-handed,
/// so Z is mirrored on the way in.
/// </summary>
public sealed class WorldRenderer
{
    private static readonly RayColor NoCameraBackground = new(40, 40, 46, 255);
    // towards the light, in game space: from above, a little left and behind the camera
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f));
    private const float Ambient = 0.58f;

    private readonly SceneViews views = new();
    private readonly Dictionary<string, LookRecipe> recipes = new();
    private readonly Dictionary<string, string> labelTexts = new();
    private readonly List<ModelView> labels = new(8);
    private readonly WorldLabels worldLabels = new();

    /// <summary>Looks "label:TEXT" are drawn as a text tag facing the screen (the MAX marker).</summary>
    public const string LabelPrefix = "label:";

    public SceneViews Views => views;

    public void Draw(Runtime runtime, int width, int height)
    {
        views.Collect(runtime);
        var cam = views.Camera;
        Raylib.ClearBackground(cam != null ? ToRaylib(cam.Background) : NoCameraBackground);
        if (cam == null || width <= 0 || height <= 0) return;

        var camera = ToCamera(cam);
        Raylib.BeginMode3D(camera);
        var models = views.Models;
        labels.Clear();
        for (int i = 0; i < models.Count; i++)
        {
            var look = models[i].Look;
            if (look != null && look.StartsWith(LabelPrefix, StringComparison.Ordinal)) labels.Add(models[i]);
            else DrawModel(models[i]);
        }
        Raylib.EndMode3D();
        for (int i = 0; i < labels.Count; i++) DrawLabel(labels[i], camera, height);
        worldLabels.Draw(runtime, camera, cam, height);
    }

    /// <summary>A text tag at the object's projected position, sized to the window.</summary>
    private void DrawLabel(ModelView view, Camera3D camera, int screenHeight)
    {
        var look = view.Look;
        if (!labelTexts.TryGetValue(look, out var text))
        {
            text = look.Substring(LabelPrefix.Length);
            labelTexts[look] = text;
        }
        var p = Raylib.GetWorldToScreen(Mirror(view.Transform.TransformPoint(view.Offset)), camera);
        int size = Math.Max(12, screenHeight / 36);
        int w = Raylib.MeasureText(text, size);
        var box = new Rectangle(p.X - w / 2f - size * 0.35f, p.Y - size * 0.65f, w + size * 0.7f, size * 1.3f);
        Raylib.DrawRectangleRounded(box, 0.45f, 6, ToRaylib(view.Tint));
        Raylib.DrawText(text, (int)(p.X - w / 2f), (int)(p.Y - size / 2f), size, RayColor.White);
    }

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

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Model matrix (game space) of a view: unit shape → size → offset → object's world matrix.</summary>
    public static Matrix4x4 ModelMatrix(ModelView view, LookRecipe recipe)
    {
        var size = view.Size;
        var offset = view.Offset;
        if (recipe.Stands) offset.Y += size.Y * 0.5f;
        return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * view.Transform.WorldMatrix;
    }

    public LookRecipe RecipeOf(string look)
    {
        look ??= "";
        if (!recipes.TryGetValue(look, out var recipe))
        {
            recipe = LookRecipe.For(look);
            recipes[look] = recipe;
        }
        return recipe;
    }

    private void DrawModel(ModelView view)
    {
        var tint = view.Tint;
        if (tint.A <= 0f) return;
        var recipe = RecipeOf(view.Look);
        var mesh = recipe.Shape switch
        {
            Shape.Cylinder => UnitMeshes.Cylinder,
            Shape.Sphere => UnitMeshes.Sphere,
            _ => UnitMeshes.Box,
        };
        var m = ModelMatrix(view, recipe);
        if (recipe.Stands && view.SceneObject.GetComponent<Animator>() is Animator animator)
        {
            // a character shows its animation state: a bob while moving, arms forward while carrying
            var bob = Matrix4x4.CreateTranslation(0f, CharacterPose.Bob(animator), 0f);
            m *= bob;
            var arm = new EngineColor(tint.R * 0.8f, tint.G * 0.8f, tint.B * 0.8f, tint.A);
            for (int side = -1; side <= 1; side += 2)
            {
                var (centre, size) = CharacterPose.Arm(animator, view.Size, side);
                DrawMesh(UnitMeshes.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre + view.Offset) * view.Transform.WorldMatrix * bob, arm);
            }
        }
        DrawMesh(mesh, m, tint);
    }

    private static void DrawMesh(Vector3[] mesh, Matrix4x4 m, EngineColor tint)
    {
        var centre = m.Translation;
        float r = Clamp255(tint.R), g = Clamp255(tint.G), b = Clamp255(tint.B);
        byte a = (byte)Clamp255(tint.A);

        Rlgl.CheckRenderBatchLimit(mesh.Length);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < mesh.Length; i += 3)
        {
            var p0 = Vector3.Transform(mesh[i], m);
            var p1 = Vector3.Transform(mesh[i + 1], m);
            var p2 = Vector3.Transform(mesh[i + 2], m);
            float shade = Shade(p0, p1, p2, centre, out bool outward);
            // the Z mirror reverses winding: a face wound outward here is wound inward in Raylib,
            // so swap those, and every face reaches the back-face cull wound outward
            if (outward) (p1, p2) = (p2, p1);
            Rlgl.Color4ub((byte)(r * shade), (byte)(g * shade), (byte)(b * shade), a);
            Rlgl.Vertex3f(p0.X, p0.Y, -p0.Z);
            Rlgl.Vertex3f(p1.X, p1.Y, -p1.Z);
            Rlgl.Vertex3f(p2.X, p2.Y, -p2.Z);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Flat Lambert shade of a face, its normal turned away from the shape's centre (so a mesh's
    /// own winding and a negative scale do not matter). <paramref name="outward"/> tells whether
    /// the face is wound outward in game space.
    /// </summary>
    public static float Shade(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 centre, out bool outward)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        float len2 = n.LengthSquared();
        outward = true;
        if (len2 < 1e-12f) return Ambient;
        n /= MathF.Sqrt(len2);
        if (Vector3.Dot(n, (p0 + p1 + p2) / 3f - centre) < 0f)
        {
            n = -n;
            outward = false;
        }
        return Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(n, LightDir));
    }

    private static float Clamp255(float v) => v <= 0f ? 0f : v >= 1f ? 255f : v * 255f;

    public static RayColor ToRaylib(EngineColor c) =>
        new((byte)Clamp255(c.R), (byte)Clamp255(c.G), (byte)Clamp255(c.B), (byte)Clamp255(c.A));
}
