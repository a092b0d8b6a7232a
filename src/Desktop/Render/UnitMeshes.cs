using System.Numerics;

namespace TinyDiner.Desktop;

/// <summary>
/// Unit shapes as triangle lists, centred on the origin and one unit across: a box, a cylinder
/// along Y and a low-poly sphere. Built once.
/// </summary>
public static class UnitMeshes
{
    public static readonly Vector3[] Box = BuildBox();
    public static readonly Vector3[] Cylinder = BuildCylinder(16);
    public static readonly Vector3[] Sphere = BuildSphere(7, 12);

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
        return list.ToArray();
    }

    private static Vector3[] BuildCylinder(int slices)
    {
        var list = new List<Vector3>(slices * 12);
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < slices; i++)
        {
            var a = Ring(i, slices, 0.5f);
            var b = Ring(i + 1, slices, 0.5f);
            Quad(list, a - top, b - top, b + top, a + top);
            Tri(list, top, a + top, b + top);
            Tri(list, bottom, b - top, a - top);
        }
        return list.ToArray();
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
        return list.ToArray();
    }

    private static Vector3 Ring(int i, int n, float radius)
    {
        float a = MathF.Tau * i / n;
        return new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
    }

    private static Vector3 OnSphere(float theta, int s, int slices)
    {
        float phi = MathF.Tau * s / slices;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * 0.5f;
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
