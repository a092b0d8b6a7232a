namespace TinyDiner.Engine;

/// <summary>
/// Uniform grid on the ground plane holding colliders by their bounds. Cells are made on first
/// use and kept, so moving a collider between known cells allocates nothing. A collider that
/// would span too many cells goes to a short list that every query visits.
/// </summary>
internal sealed class BroadphaseGrid
{
    private const int MaxCellsPerCollider = 1024;

    private readonly float cellSize;
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> oversize = new();

    public BroadphaseGrid(float cellSize) => this.cellSize = cellSize;

    public int Count { get; private set; }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private int Cell(float v) => (int)MathF.Floor(v / cellSize);

    public void Insert(Collider c)
    {
        var b = c.Shape.Bounds;
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), z0 = Cell(b.Min.Z), z1 = Cell(b.Max.Z);
        c.CellMinX = x0; c.CellMaxX = x1; c.CellMinZ = z0; c.CellMaxZ = z1;
        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        Count++;
        if (span > MaxCellsPerCollider || span <= 0 || float.IsNaN(b.Min.X))
        {
            c.Oversize = true;
            oversize.Add(c);
            return;
        }
        c.Oversize = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var list)) cells[k] = list = new List<Collider>(4);
                list.Add(c);
            }
    }

    public void Remove(Collider c)
    {
        Count--;
        if (c.Oversize) { oversize.Remove(c); c.Oversize = false; return; }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                if (cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    /// <summary>True when the collider's current bounds cover other cells than those it is filed under.</summary>
    public bool Moved(Collider c)
    {
        if (c.Oversize) return true;
        var b = c.Shape.Bounds;
        return Cell(b.Min.X) != c.CellMinX || Cell(b.Max.X) != c.CellMaxX || Cell(b.Min.Z) != c.CellMinZ || Cell(b.Max.Z) != c.CellMaxZ;
    }

    /// <summary>Appends each collider filed in cells that the bounds touch, once per stamp.</summary>
    public void Query(in Bounds b, int stamp, List<Collider> into)
    {
        Collect(oversize, b, stamp, into);
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), z0 = Cell(b.Min.Z), z1 = Cell(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096)
        {
            // a huge query: walk the cells that exist instead
            foreach (var kv in cells) Collect(kv.Value, b, stamp, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue(Key(x, z), out var list)) Collect(list, b, stamp, into);
    }

    private static void Collect(List<Collider> list, in Bounds b, int stamp, List<Collider> into)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            if (c.Shape.Bounds.Intersects(b)) into.Add(c);
        }
    }
}
