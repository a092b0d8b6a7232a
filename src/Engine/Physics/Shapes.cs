using System.Numerics;

namespace TinyDiner.Engine;

internal enum ShapeKind { Box, Capsule }

/// <summary>
/// A collider's volume in world space: an oriented box, or a capsule (a segment swept by a
/// radius; a sphere is a capsule whose ends meet).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // unit axes of a box
    public Vector3 Half;                // half extents of a box along its axes
    public Vector3 A, B;                // capsule segment
    public float Radius;
    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, AxisX = axisX, AxisY = axisY, AxisZ = axisZ, Half = half };
        var e = new Vector3(
            MathF.Abs(axisX.X) * half.X + MathF.Abs(axisY.X) * half.Y + MathF.Abs(axisZ.X) * half.Z,
            MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisY.Y) * half.Y + MathF.Abs(axisZ.Y) * half.Z,
            MathF.Abs(axisX.Z) * half.X + MathF.Abs(axisY.Z) * half.Y + MathF.Abs(axisZ.Z) * half.Z);
        s.Bounds = new Bounds(center - e, center + e);
        return s;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius, Center = (a + b) * 0.5f };
        var r = new Vector3(radius);
        s.Bounds = new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        return s;
    }

    /// <summary>
    /// The shape's outline on the ground plane, as a rectangle (boxes) or a circle (capsules,
    /// taken as upright). Boxes are expected to turn about Y only; other tilts are approximated.
    /// </summary>
    public readonly void Footprint(out Footprint f)
    {
        f = default;
        if (Kind == ShapeKind.Capsule)
        {
            f.IsCircle = true;
            f.Center = new Vector2(Center.X, Center.Z);
            var d = new Vector2(B.X - A.X, B.Z - A.Z);
            f.Radius = Radius + d.Length() * 0.5f;
            return;
        }
        // the two box axes that lie flattest span the footprint
        Vector3 u, v; float hu, hv;
        float ax = MathF.Abs(AxisX.Y), ay = MathF.Abs(AxisY.Y), az = MathF.Abs(AxisZ.Y);
        if (ay >= ax && ay >= az) { u = AxisX; hu = Half.X; v = AxisZ; hv = Half.Z; }
        else if (ax >= az) { u = AxisY; hu = Half.Y; v = AxisZ; hv = Half.Z; }
        else { u = AxisX; hu = Half.X; v = AxisY; hv = Half.Y; }
        var u2 = new Vector2(u.X, u.Z);
        float ul = u2.Length();
        f.Center = new Vector2(Center.X, Center.Z);
        if (ul < 1e-6f) { f.U = Vector2.UnitX; f.V = Vector2.UnitY; f.HalfU = hu; f.HalfV = hv; return; }
        f.U = u2 / ul;
        f.V = new Vector2(-f.U.Y, f.U.X);
        f.HalfU = hu * ul;
        var v2 = new Vector2(v.X, v.Z);
        f.HalfV = hv * v2.Length();
    }
}

/// <summary>A ground-plane outline: an oriented rectangle or a circle (2D X = world X, 2D Y = world Z).</summary>
internal struct Footprint
{
    public bool IsCircle;
    public Vector2 Center;
    public Vector2 U, V;       // rectangle axes
    public float HalfU, HalfV; // rectangle half extents
    public float Radius;       // circle radius

    /// <summary>Distance from a point to the outline's area (0 inside).</summary>
    public readonly float Distance(Vector2 p)
    {
        var d = p - Center;
        if (IsCircle) return MathF.Max(0f, d.Length() - Radius);
        float lu = MathF.Abs(Vector2.Dot(d, U)) - HalfU;
        float lv = MathF.Abs(Vector2.Dot(d, V)) - HalfV;
        float ou = MathF.Max(lu, 0f), ov = MathF.Max(lv, 0f);
        return MathF.Sqrt(ou * ou + ov * ov);
    }

    /// <summary>
    /// How far a circle at <paramref name="p"/> must move to stop overlapping the outline; false
    /// when it does not overlap.
    /// </summary>
    public readonly bool Penetration(Vector2 p, float radius, out Vector2 push)
    {
        push = default;
        var d = p - Center;
        if (IsCircle)
        {
            float r = radius + Radius;
            float len2 = d.LengthSquared();
            if (len2 >= r * r) return false;
            float len = MathF.Sqrt(len2);
            push = len > 1e-6f ? d / len * (r - len) : new Vector2(r, 0f);
            return true;
        }
        float pu = Vector2.Dot(d, U), pv = Vector2.Dot(d, V);
        float qu = Math.Clamp(pu, -HalfU, HalfU), qv = Math.Clamp(pv, -HalfV, HalfV);
        float eu = pu - qu, ev = pv - qv;
        float dist2 = eu * eu + ev * ev;
        if (dist2 > 1e-12f)
        {
            if (dist2 >= radius * radius) return false;
            float dist = MathF.Sqrt(dist2);
            float k = (radius - dist) / dist;
            push = (U * eu + V * ev) * k;
            return true;
        }
        // centre inside the rectangle: leave through the nearest side
        float du = HalfU - MathF.Abs(pu), dv = HalfV - MathF.Abs(pv);
        if (du <= dv) push = U * ((pu >= 0f ? 1f : -1f) * (du + radius));
        else push = V * ((pv >= 0f ? 1f : -1f) * (dv + radius));
        return true;
    }

    public readonly void Extent(out Vector2 min, out Vector2 max)
    {
        if (IsCircle) { min = Center - new Vector2(Radius); max = Center + new Vector2(Radius); return; }
        var e = new Vector2(MathF.Abs(U.X) * HalfU + MathF.Abs(V.X) * HalfV, MathF.Abs(U.Y) * HalfU + MathF.Abs(V.Y) * HalfV);
        min = Center - e;
        max = Center + e;
    }
}

/// <summary>Overlap tests between world shapes.</summary>
internal static class ShapeMath
{
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            SegmentSegment(a.A, a.B, b.A, b.B, out var p, out var q);
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(p, q) <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        return a.Kind == ShapeKind.Box ? CapsuleBox(b, a) : CapsuleBox(a, b);
    }

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Distance from a point to a shape's volume (0 inside).</summary>
    public static float Distance(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return Vector3.Distance(ClosestPointOnBox(s, p), p);
        return MathF.Max(0f, Vector3.Distance(ClosestPointOnSegment(s.A, s.B, p), p) - s.Radius);
    }

    private static bool CapsuleBox(in WorldShape cap, in WorldShape box)
    {
        // Alternating projection between the segment and the box converges on their closest pair.
        var p = cap.Center;
        Vector3 q = default;
        for (int i = 0; i < 6; i++)
        {
            q = ClosestPointOnBox(box, p);
            var np = ClosestPointOnSegment(cap.A, cap.B, q);
            if (Vector3.DistanceSquared(np, p) < 1e-10f) { p = np; break; }
            p = np;
        }
        q = ClosestPointOnBox(box, p);
        return Vector3.DistanceSquared(p, q) <= cap.Radius * cap.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
            if (Separated(aa[i], t, a, b)) return false;
        for (int i = 0; i < 3; i++)
            if (Separated(ba[i], t, a, b)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(aa[i], ba[j]);
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: covered by the face axes
                if (Separated(axis, t, a, b)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
