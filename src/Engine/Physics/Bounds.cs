/*
 * Holds the two value types that spatial code compares: a 3D box given by two corners, and a
 * ground rectangle that ignores height. BroadphaseGrid files colliders by their box and filters
 * query hits with Intersects, while NavigationSystem keeps its floor as a rectangle. Edges count
 * as inside in both types.
 */
using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>
    /// Stores the corners unsorted, so the caller must keep Min at or below Max on each axis;
    /// otherwise Contains is false for every point.
    /// </summary>
    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public static Bounds FromCenter(Vector3 center, Vector3 halfExtents) => new(center - halfExtents, center + halfExtents);

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; one ending at X = 2 meets one
    /// starting there.
    /// </summary>
    public readonly bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;


    public override readonly string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>A rectangle on the ground plane (X right, Z forward), e.g. a map's floor.</summary>
public readonly struct RectXZ : IEquatable<RectXZ>
{
    public readonly float MinX, MinZ, MaxX, MaxZ;

    /// <summary>
    /// Sorts each pair so Width and Depth don't come out negative: X values 3 and 1 give MinX 1,
    /// MaxX 3.
    /// </summary>
    public RectXZ(float minX, float minZ, float maxX, float maxZ)
    {
        MinX = MathF.Min(minX, maxX);
        MaxX = MathF.Max(minX, maxX);
        MinZ = MathF.Min(minZ, maxZ);
        MaxZ = MathF.Max(minZ, maxZ);
    }

    /// <summary>A rectangle of the given size centred on a point.</summary>
    public static RectXZ FromCenter(float centerX, float centerZ, float width, float depth) =>
        new(centerX - width * 0.5f, centerZ - depth * 0.5f, centerX + width * 0.5f, centerZ + depth * 0.5f);

    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;

    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;

    /// <summary>The point moved inside the rectangle shrunk by <paramref name="margin"/> (Y unchanged).</summary>
    public Vector3 Clamp(Vector3 p, float margin = 0f)
    {
        float lx = MinX + margin, hx = MaxX - margin, lz = MinZ + margin, hz = MaxZ - margin;
        // Too wide a margin crosses the limits, and Math.Clamp throws when min exceeds max, so the
        // middle is used: 0 to 2 with margin 1.5 gives 1.
        p.X = lx > hx ? (MinX + MaxX) * 0.5f : Math.Clamp(p.X, lx, hx);
        p.Z = lz > hz ? (MinZ + MaxZ) * 0.5f : Math.Clamp(p.Z, lz, hz);
        return p;
    }

    /// <summary>
    /// Compares floats exactly; NavigationSystem.Rebuild relies on this to decide whether its grid
    /// can be reused.
    /// </summary>
    public bool Equals(RectXZ o) => MinX == o.MinX && MinZ == o.MinZ && MaxX == o.MaxX && MaxZ == o.MaxZ;
    public override bool Equals(object? obj) => obj is RectXZ r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(MinX, MinZ, MaxX, MaxZ);
    public static bool operator ==(RectXZ a, RectXZ b) => a.Equals(b);
    public static bool operator !=(RectXZ a, RectXZ b) => !a.Equals(b);

    public override string ToString() => $"[{MinX}, {MinZ} .. {MaxX}, {MaxZ}]";
}
