using System.Numerics;

namespace TinyDiner.Desktop;

/// <summary>The unit shapes every recipe is made of.</summary>
public enum Shape { Box, Cylinder, Sphere, Cone, Dome, Disc, Ring, Wedge }

/// <summary>
/// Unit shapes as triangle lists, centred on the origin and one unit across, each triangle wound
/// so that cross(b - a, c - a) points out of the shape. Low-poly on purpose: faces are shaded
/// flat. Built once.
/// </summary>
public static class UnitMeshes
{
    public const int RingSegments = 48;

    public static readonly Vector3[] Box = BuildBox();
    public static readonly Vector3[] Cylinder = BuildCylinder(10);
    public static readonly Vector3[] Sphere = BuildSphere(5, 8);
    public static readonly Vector3[] Cone = BuildCone(10);
    /// <summary>Upper half of a sphere standing on y = -0.5, with a flat base.</summary>
    public static readonly Vector3[] Dome = BuildDome(3, 10);
    /// <summary>A flat 16-sided disc facing up, at y = 0 (shadows, plates, carpet inlays).</summary>
    public static readonly Vector3[] Disc = BuildDisc(16);
    /// <summary>An annulus facing up from radius 0.35 to 0.5; two triangles per segment, clockwise from +Z as seen from above.</summary>
    public static readonly Vector3[] Ring = BuildRing(RingSegments, 0.35f);
    /// <summary>A ramp: full height at -Z, nothing at +Z (awnings, roofs, signs).</summary>
    public static readonly Vector3[] Wedge = BuildWedge();

    // few-sided stand-ins for the round shapes, for shadows
    public static readonly Vector3[] LowSphere = BuildSphere(3, 6);
    public static readonly Vector3[] LowCylinder = BuildCylinder(6);
    public static readonly Vector3[] LowCone = BuildCone(6);
    public static readonly Vector3[] LowDome = BuildDome(2, 6);

    // spheres with fewer faces, for parts a few pixels across (a hand, a nose); the other round shapes take their stand-ins
    private static readonly Vector3[] SphereSmall = BuildSphere(4, 6), SphereTiny = BuildSphere(2, 4);

    /// <summary>A round part narrower than this many pixels on screen is drawn with the small mesh of its shape.</summary>
    public const float SmallPixels = 10f;
    /// <summary>A sphere narrower than this many pixels is drawn with the tiny one (eight faces).</summary>
    public const float TinyPixels = 4.5f;

    /// <summary>
    /// The mesh of a shape for a part about <paramref name="pixels"/> wide on screen (0: full
    /// detail): fewer faces where the outline moves by less than a pixel.
    /// </summary>
    public static Vector3[] Of(Shape shape, float pixels)
    {
        if (pixels <= 0f) return Of(shape);
        return shape switch
        {
            Shape.Sphere => pixels < TinyPixels ? SphereTiny : pixels < SmallPixels ? SphereSmall : Sphere,
            Shape.Cylinder => pixels < SmallPixels ? LowCylinder : Cylinder,
            Shape.Cone => pixels < SmallPixels ? LowCone : Cone,
            Shape.Dome => pixels < SmallPixels ? LowDome : Dome,
            _ => Of(shape),
        };
    }

    public static Vector3[] Of(Shape shape) => shape switch
    {
        Shape.Cylinder => Cylinder,
        Shape.Sphere => Sphere,
        Shape.Cone => Cone,
        Shape.Dome => Dome,
        Shape.Disc => Disc,
        Shape.Ring => Ring,
        Shape.Wedge => Wedge,
        _ => Box,
    };

    private static Vector3[] BuildBox()
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        int[] quads =
        {
            0, 2, 3, 1,  4, 5, 7, 6,  // -z, +z
            0, 4, 6, 2,  1, 3, 7, 5,  // -x, +x
            0, 1, 5, 4,  2, 6, 7, 3,  // -y, +y
        };
        var list = new List<Vector3>(36);
        for (int q = 0; q < quads.Length; q += 4)
            Quad(list, c[quads[q]], c[quads[q + 1]], c[quads[q + 2]], c[quads[q + 3]]);
        return Outward(list, Vector3.Zero);
    }

    private static Vector3[] BuildCylinder(int slices)
    {
        var list = new List<Vector3>(slices * 12);
        var top = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < slices; i++)
        {
            var a = Around(i, slices, 0.5f);
            var b = Around(i + 1, slices, 0.5f);
            Quad(list, a - top, b - top, b + top, a + top);
            Tri(list, top, a + top, b + top);
            Tri(list, -top, b - top, a - top);
        }
        return Outward(list, Vector3.Zero);
    }

    private static Vector3[] BuildCone(int slices)
    {
        var list = new List<Vector3>(slices * 6);
        var tip = new Vector3(0f, 0.5f, 0f);
        var down = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < slices; i++)
        {
            var a = Around(i, slices, 0.5f) + down;
            var b = Around(i + 1, slices, 0.5f) + down;
            Tri(list, a, b, tip);
            Tri(list, down, b, a);
        }
        return Outward(list, new Vector3(0f, -0.25f, 0f));
    }

    private static Vector3[] BuildSphere(int rings, int slices)
    {
        var list = new List<Vector3>(rings * slices * 6);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < slices; s++)
            {
                var p00 = OnSphere(t0, s, slices); var p01 = OnSphere(t0, s + 1, slices);
                var p10 = OnSphere(t1, s, slices); var p11 = OnSphere(t1, s + 1, slices);
                if (r > 0) Tri(list, p00, p01, p11);
                if (r < rings - 1) Tri(list, p00, p11, p10);
            }
        }
        return Outward(list, Vector3.Zero);
    }

    private static Vector3[] BuildDome(int rings, int slices)
    {
        var list = new List<Vector3>(rings * slices * 6 + slices * 3);
        var shift = new Vector3(0f, -0.5f, 0f);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * 0.5f * r / rings, t1 = MathF.PI * 0.5f * (r + 1) / rings;
            for (int s = 0; s < slices; s++)
            {
                // a sphere of radius 0.5 across, one unit high: stretch y by two
                var p00 = Stretch(OnSphere(t0, s, slices)) + shift; var p01 = Stretch(OnSphere(t0, s + 1, slices)) + shift;
                var p10 = Stretch(OnSphere(t1, s, slices)) + shift; var p11 = Stretch(OnSphere(t1, s + 1, slices)) + shift;
                if (r > 0) Tri(list, p00, p01, p11);
                Tri(list, p00, p11, p10);
            }
        }
        for (int s = 0; s < slices; s++)
            Tri(list, shift, Around(s + 1, slices, 0.5f) + shift, Around(s, slices, 0.5f) + shift);
        return Outward(list, new Vector3(0f, -0.25f, 0f));

        static Vector3 Stretch(Vector3 v) => new(v.X, v.Y * 2f, v.Z);
    }

    private static Vector3[] BuildDisc(int slices)
    {
        var list = new List<Vector3>(slices * 3);
        for (int i = 0; i < slices; i++) Tri(list, Vector3.Zero, Around(i, slices, 0.5f), Around(i + 1, slices, 0.5f));
        return Up(list);
    }

    private static Vector3[] BuildRing(int segments, float inner)
    {
        var list = new List<Vector3>(segments * 6);
        for (int i = 0; i < segments; i++)
        {
            // clockwise seen from above, starting at +Z (the far side on screen)
            var a0 = Clockwise(i, segments, inner); var a1 = Clockwise(i + 1, segments, inner);
            var b0 = Clockwise(i, segments, 0.5f); var b1 = Clockwise(i + 1, segments, 0.5f);
            Tri(list, a0, b0, b1);
            Tri(list, a0, b1, a1);
        }
        return Up(list);
    }

    private static Vector3[] BuildWedge()
    {
        Vector3 b0 = new(-0.5f, -0.5f, -0.5f), b1 = new(0.5f, -0.5f, -0.5f), b2 = new(0.5f, -0.5f, 0.5f), b3 = new(-0.5f, -0.5f, 0.5f);
        Vector3 t0 = new(-0.5f, 0.5f, -0.5f), t1 = new(0.5f, 0.5f, -0.5f);
        var list = new List<Vector3>(24);
        Quad(list, b0, b1, b2, b3);   // bottom
        Quad(list, b0, t0, t1, b1);   // back
        Quad(list, t0, b3, b2, t1);   // slope
        Tri(list, b0, b3, t0);        // sides
        Tri(list, b1, t1, b2);
        return Outward(list, new Vector3(0f, -0.2f, -0.2f));
    }

    private static Vector3 Around(int i, int n, float radius)
    {
        float a = MathF.Tau * i / n;
        return new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
    }

    private static Vector3 Clockwise(int i, int n, float radius)
    {
        float a = MathF.Tau * i / n;
        return new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
    }

    private static Vector3 OnSphere(float theta, int s, int slices)
    {
        float phi = MathF.Tau * s / slices;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * 0.5f;
    }

    /// <summary>Winds every triangle of a convex shape away from <paramref name="centre"/>.</summary>
    private static Vector3[] Outward(List<Vector3> list, Vector3 centre)
    {
        var a = list.ToArray();
        for (int i = 0; i < a.Length; i += 3)
        {
            var n = Vector3.Cross(a[i + 1] - a[i], a[i + 2] - a[i]);
            if (Vector3.Dot(n, (a[i] + a[i + 1] + a[i + 2]) / 3f - centre) < 0f) (a[i + 1], a[i + 2]) = (a[i + 2], a[i + 1]);
        }
        return a;
    }

    /// <summary>Winds every triangle of a flat shape to face +Y.</summary>
    private static Vector3[] Up(List<Vector3> list)
    {
        var a = list.ToArray();
        for (int i = 0; i < a.Length; i += 3)
            if (Vector3.Cross(a[i + 1] - a[i], a[i + 2] - a[i]).Y < 0f) (a[i + 1], a[i + 2]) = (a[i + 2], a[i + 1]);
        return a;
    }

    private static void Quad(List<Vector3> list, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Tri(list, a, b, c);
        Tri(list, a, c, d);
    }

    private static void Tri(List<Vector3> list, Vector3 a, Vector3 b, Vector3 c)
    {
        list.Add(a); list.Add(b); list.Add(c);
    }
}
