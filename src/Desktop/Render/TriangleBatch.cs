using System.Numerics;
using System.Runtime.InteropServices;

namespace TinyDiner.Desktop;

/// <summary>
/// Triangles of many parts gathered into one vertex stream (position, face normal, colour),
/// already in Raylib's space: the game's Z is mirrored and every face is wound so that back-face
/// culling keeps its outside. The buffers are native and made once; <see cref="Flush"/> hands a
/// full or finished stream on (to the GPU in <see cref="GpuBatch"/>) and starts again.
/// </summary>
public unsafe class TriangleBatch : IDisposable
{
    public readonly int Capacity;
    protected readonly float* Positions, Normals;
    protected readonly byte* Colours;
    public int VertexCount { get; private set; }
    /// <summary>Triangles added since the last <see cref="ResetStats"/>, flushes included.</summary>
    public int TrianglesDrawn { get; private set; }
    public int Flushes { get; private set; }

    public TriangleBatch(int capacity)
    {
        Capacity = capacity - capacity % 3;
        Positions = (float*)NativeMemory.AllocZeroed((nuint)(Capacity * 3 * sizeof(float)));
        Normals = (float*)NativeMemory.AllocZeroed((nuint)(Capacity * 3 * sizeof(float)));
        Colours = (byte*)NativeMemory.AllocZeroed((nuint)(Capacity * 4));
    }

    /// <summary>
    /// Unit direction towards an orthographic camera, in game space: faces turned away from it are
    /// dropped here, before the GPU spends a triangle set-up on them. Zero keeps every face.
    /// </summary>
    public Vector3 Viewer { get; set; }
    /// <summary>Faces dropped as turned away since the last <see cref="ResetStats"/>.</summary>
    public int TrianglesCulled { get; private set; }

    public void ResetStats()
    {
        TrianglesDrawn = 0;
        TrianglesCulled = 0;
        Flushes = 0;
    }

    /// <summary>
    /// Adds the first <paramref name="vertexLimit"/> vertices of a unit mesh placed by
    /// <paramref name="m"/> (game space). <paramref name="a"/> is the alpha, or in the opaque
    /// pass the surface pattern code. Unlit faces get a zero normal, which the shader reads as
    /// "no light".
    /// </summary>
    public void Add(Vector3[] mesh, int vertexLimit, in Matrix4x4 m, Vector3 rgb, byte a, bool unlit)
    {
        int n = Math.Min(vertexLimit, mesh.Length);
        n -= n % 3;
        if (n <= 0) return;
        float det = m.GetDeterminant();
        if (det == 0f) return;
        bool swap = det > 0f; // the mirror turns the winding; a mirrored matrix turns it back
        byte r = ToByte(rgb.X), g = ToByte(rgb.Y), b = ToByte(rgb.Z);
        var viewer = Viewer;
        bool cull = viewer != Vector3.Zero;
        for (int i = 0; i < n; i += 3)
        {
            var p0 = Vector3.Transform(mesh[i], m);
            var p1 = Vector3.Transform(mesh[i + 1], m);
            var p2 = Vector3.Transform(mesh[i + 2], m);
            var normal = Vector3.Cross(p1 - p0, p2 - p0); // outward when the matrix keeps handedness
            if (det < 0f) normal = -normal;
            if (cull && Vector3.Dot(normal, viewer) <= 0f) { TrianglesCulled++; continue; }
            if (unlit) normal = default;
            else
            {
                float len = normal.Length();
                if (len > 1e-12f) normal /= len;
            }
            if (VertexCount + 3 > Capacity) Flush();
            if (swap) (p1, p2) = (p2, p1);
            int v = VertexCount;
            Put(v, p0, normal, r, g, b, a);
            Put(v + 1, p1, normal, r, g, b, a);
            Put(v + 2, p2, normal, r, g, b, a);
            VertexCount = v + 3;
            TrianglesDrawn++;
        }
    }

    private void Put(int v, Vector3 p, Vector3 n, byte r, byte g, byte b, byte a)
    {
        float* pos = Positions + v * 3, nrm = Normals + v * 3;
        pos[0] = p.X; pos[1] = p.Y; pos[2] = -p.Z;
        nrm[0] = n.X; nrm[1] = n.Y; nrm[2] = -n.Z;
        byte* c = Colours + v * 4;
        c[0] = r; c[1] = g; c[2] = b; c[3] = a;
    }

    /// <summary>Vertex <paramref name="v"/> as written (Raylib space), for tests.</summary>
    public (Vector3 position, Vector3 normal, uint rgba) Vertex(int v)
    {
        float* pos = Positions + v * 3, nrm = Normals + v * 3;
        byte* c = Colours + v * 4;
        return (new Vector3(pos[0], pos[1], pos[2]), new Vector3(nrm[0], nrm[1], nrm[2]),
            ((uint)c[0] << 24) | ((uint)c[1] << 16) | ((uint)c[2] << 8) | c[3]);
    }

    /// <summary>Drops what was added after the first <paramref name="vertexCount"/> vertices (not yet flushed).</summary>
    public void Truncate(int vertexCount)
    {
        vertexCount -= vertexCount % 3;
        if (vertexCount < 0 || vertexCount >= VertexCount) return;
        TrianglesDrawn -= (VertexCount - vertexCount) / 3;
        VertexCount = vertexCount;
    }

    /// <summary>Draws what is gathered (nothing here) and empties the stream.</summary>
    public void Flush()
    {
        if (VertexCount > 0)
        {
            Draw(VertexCount);
            Flushes++;
        }
        VertexCount = 0;
    }

    protected virtual void Draw(int vertexCount) { }

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    public virtual void Dispose()
    {
        NativeMemory.Free(Positions);
        NativeMemory.Free(Normals);
        NativeMemory.Free(Colours);
        GC.SuppressFinalize(this);
    }
}
