using System.Numerics;
using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>
/// What an orthographic camera shows: a view whose box lies wholly beside the screen is not
/// gathered at all (the map is larger than the screen, and a triangle the GPU clips away still
/// costs its transform and set-up). A perspective camera, or none, sees everything.
/// </summary>
public readonly struct Sight
{
    // a posed limb (a seated customer's legs, a swung arm) reaches beyond its view's box by at most this share of it
    public const float Reach = 0.5f;

    private readonly Vector3 position, right, up;
    private readonly float halfWidth, halfHeight;
    private readonly bool on;

    private Sight(Vector3 position, Vector3 right, Vector3 up, float halfWidth, float halfHeight)
    {
        this.position = position;
        this.right = right;
        this.up = up;
        this.halfWidth = halfWidth;
        this.halfHeight = halfHeight;
        on = true;
    }

    /// <summary>The sight of <paramref name="camera"/> (Raylib space) on a screen of the given size.</summary>
    public static Sight Of(Camera3D camera, int width, int height)
    {
        if (camera.Projection != CameraProjection.Orthographic || width <= 0 || height <= 0) return default;
        var forward = camera.Target - camera.Position;
        if (forward.LengthSquared() < 1e-12f) return default;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, camera.Up);
        if (right.LengthSquared() < 1e-12f) return default;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);
        float halfHeight = camera.FovY * 0.5f;
        return new Sight(camera.Position, right, up, halfHeight * width / height, halfHeight);
    }

    /// <summary>Whether any of the unit cube placed by <paramref name="model"/> (game space) may be on screen.</summary>
    public bool Sees(in Matrix4x4 model) => Sees(model, 0f);

    /// <summary>Whether the cube of <paramref name="model"/> grown by <paramref name="reach"/> world units may be on screen.</summary>
    public bool Sees(in Matrix4x4 model, float reach)
    {
        if (!on) return true;
        // the box's half diagonal, grown by what a pose may reach out
        float x = model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13;
        float y = model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23;
        float z = model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33;
        float radius = 0.5f * MathF.Sqrt(x + y + z) * (1f + Reach) + reach;
        var centre = WorldRenderer.Mirror(model.Translation) - position;
        return MathF.Abs(Vector3.Dot(centre, right)) <= halfWidth + radius && MathF.Abs(Vector3.Dot(centre, up)) <= halfHeight + radius;
    }
}
