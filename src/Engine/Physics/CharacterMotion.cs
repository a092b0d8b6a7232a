using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// A character's body and its motion controller: an upright capsule that enters trigger
/// volumes and is moved by <see cref="Move"/>. Motion slides along solid colliders (circle
/// against their ground outline, for solids that reach into the capsule's height) and stays
/// inside the world's floor bounds when they are set. Long moves are cut into short sub-steps,
/// so a wall is never skipped.
/// </summary>
public sealed class CharacterMotion : Collider
{
    private const int ResolveIterations = 4;
    private const int MaxSubSteps = 64;

    private float radius = 0.4f;
    private float height = 2f;
    private readonly List<Collider> nearby = new(8);

    public CharacterMotion() => Center = new Vector3(0f, 1f, 0f);

    public float Radius { get => radius; set { radius = MathF.Max(0.01f, value); MarkShapeDirty(); } }
    public float Height { get => height; set { height = MathF.Max(0f, value); MarkShapeDirty(); } }

    /// <summary>Keep the character inside <see cref="PhysicsWorld.FloorBounds"/> (when the world has them).</summary>
    public bool KeepInsideFloor { get; set; } = true;

    /// <summary>The displacement the last <see cref="Move"/> actually made.</summary>
    public Vector3 LastMove { get; private set; }

    /// <summary>The last <see cref="Move"/> was pushed back by a solid or the floor edge.</summary>
    public bool Blocked { get; private set; }

    private protected override WorldShape BuildShape(in Matrix4x4 m) => CapsuleCollider.CapsuleShape(m, Center, radius, height);

    /// <summary>Moves by <paramref name="delta"/> (world units), sliding along whatever blocks the way.</summary>
    public void Move(Vector3 delta)
    {
        var world = Runtime.Physics;
        var startPos = Transform.Position;
        RefreshShape();
        var shape = Shape;
        float r = shape.Radius;
        float bottom = shape.Bounds.Min.Y + delta.Y, top = shape.Bounds.Max.Y + delta.Y;
        var c = new Vector2(shape.Center.X, shape.Center.Z);
        var d = new Vector2(delta.X, delta.Z);
        bool blocked = false;

        var sweep = shape.Bounds;
        sweep.Min += Vector3.Min(delta, Vector3.Zero);
        sweep.Max += Vector3.Max(delta, Vector3.Zero);
        nearby.Clear();
        world.QuerySolids(sweep, nearby);
        for (int i = nearby.Count - 1; i >= 0; i--)
        {
            var b = nearby[i].Shape.Bounds;
            // only solids that reach into the capsule's height block it
            if (b.Max.Y <= bottom + 0.01f || b.Min.Y >= top - 0.01f || nearby[i].SceneObject == SceneObject) nearby.RemoveAt(i);
        }

        float len = d.Length();
        int steps = nearby.Count == 0 ? 1 : Math.Clamp((int)MathF.Ceiling(len / (r * 0.5f)), 1, MaxSubSteps);
        var step = d / steps;
        for (int s = 0; s < steps; s++)
        {
            c += step;
            for (int it = 0; it < ResolveIterations; it++)
            {
                bool pushed = false;
                for (int i = 0; i < nearby.Count; i++)
                {
                    nearby[i].Shape.Footprint(out var f);
                    if (!f.Penetration(c, r, out var push)) continue;
                    c += push;
                    pushed = true;
                }
                if (!pushed) break;
                blocked = true;
            }
        }

        if (KeepInsideFloor && world.FloorBounds is RectXZ floor)
        {
            var inside = floor.Clamp(new Vector3(c.X, 0f, c.Y), r);
            if (inside.X != c.X || inside.Z != c.Y) { blocked = true; c = new Vector2(inside.X, inside.Z); }
        }

        var moved = new Vector3(c.X - shape.Center.X, delta.Y, c.Y - shape.Center.Z);
        Transform.Position = startPos + moved;
        LastMove = moved;
        Blocked = blocked;
    }
}
