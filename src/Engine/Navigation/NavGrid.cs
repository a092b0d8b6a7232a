using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// The walkable area as a grid of square cells over the floor. A cell is walkable when its
/// centre lies at least the agent radius inside the floor and at least the agent radius away
/// from every solid obstacle's ground outline (obstacles reaching into the agent's height).
/// Cell (x, z) covers [MinX + x·size, MinX + (x+1)·size) × [MinZ + z·size, ...).
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] walkable;

    public RectXZ Floor { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public float AgentHeight { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCount { get; private set; }
    public int CellCount => walkable.Length;

    internal NavGrid(RectXZ floor, float cellSize, float agentRadius, float agentHeight)
    {
        Floor = floor;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        Width = Math.Max(1, (int)MathF.Ceiling(floor.Width / cellSize - 1e-4f));
        Depth = Math.Max(1, (int)MathF.Ceiling(floor.Depth / cellSize - 1e-4f));
        walkable = new bool[Width * Depth];
    }

    public bool IsWalkableCell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[z * Width + x];
    internal bool IsWalkableIndex(int index) => walkable[index];

    /// <summary>True when the ground point lies in a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) => IsWalkable(new Vector2(p.X, p.Z));

    internal bool IsWalkable(Vector2 p)
    {
        int x = (int)MathF.Floor((p.X - Floor.MinX) / CellSize);
        int z = (int)MathF.Floor((p.Y - Floor.MinZ) / CellSize);
        return IsWalkableCell(x, z);
    }

    internal int IndexOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - Floor.MinX) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - Floor.MinZ) / CellSize), 0, Depth - 1);
        return z * Width + x;
    }

    internal Vector2 CenterOf(int index) =>
        new(Floor.MinX + (index % Width + 0.5f) * CellSize, Floor.MinZ + (index / Width + 0.5f) * CellSize);

    internal void Rasterize(IReadOnlyList<Collider> solids, float floorY)
    {
        WalkableCount = 0;
        float r = AgentRadius;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                var c = CenterOf(z * Width + x);
                bool inside = c.X >= Floor.MinX + r && c.X <= Floor.MaxX - r && c.Y >= Floor.MinZ + r && c.Y <= Floor.MaxZ - r;
                walkable[z * Width + x] = inside;
            }
        for (int i = 0; i < solids.Count; i++)
        {
            var s = solids[i];
            if (!s.BlocksNavigation) continue;
            s.RefreshShape();
            var b = s.Shape.Bounds;
            if (b.Max.Y <= floorY + 0.01f || b.Min.Y >= floorY + AgentHeight) continue;
            s.Shape.Footprint(out var f);
            f.Extent(out var min, out var max);
            int x0 = Math.Max(0, (int)MathF.Floor((min.X - r - Floor.MinX) / CellSize));
            int x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X + r - Floor.MinX) / CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((min.Y - r - Floor.MinZ) / CellSize));
            int z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Y + r - Floor.MinZ) / CellSize));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int idx = z * Width + x;
                    if (walkable[idx] && f.Distance(CenterOf(idx)) < r) walkable[idx] = false;
                }
        }
        for (int i = 0; i < walkable.Length; i++) if (walkable[i]) WalkableCount++;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> (p itself when walkable): the closest
    /// point of the nearest walkable cell, pulled slightly inside it. False when no walkable cell
    /// lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool FindNearestWalkable(Vector3 p, out Vector3 result, float maxDistance = float.PositiveInfinity)
    {
        bool ok = NearestWalkable(new Vector2(p.X, p.Z), maxDistance, out var q, out _);
        result = ok ? new Vector3(q.X, p.Y, q.Y) : p;
        return ok;
    }

    internal bool NearestWalkable(Vector2 p, float maxDistance, out Vector2 result, out int cell)
    {
        result = p;
        cell = -1;
        if (WalkableCount == 0) return false;
        if (IsWalkable(p)) { cell = IndexOf(p); return true; }
        int cx = (int)MathF.Floor((p.X - Floor.MinX) / CellSize);
        int cz = (int)MathF.Floor((p.Y - Floor.MinZ) / CellSize);
        // outside the grid, the search starts from the nearest edge cell
        int ox = Math.Clamp(cx, 0, Width - 1), oz = Math.Clamp(cz, 0, Depth - 1);
        float best = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // a cell of ring k lies at least (k-1) cells away: stop once that beats the best
            if ((ring - 1) * CellSize > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = oz + dz;
                if ((uint)z >= (uint)Depth) continue;
                int stepX = (dz == -ring || dz == ring) ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(1, stepX))
                {
                    int x = ox + dx;
                    if ((uint)x >= (uint)Width || !walkable[z * Width + x]) continue;
                    var q = ClosestInCell(x, z, p);
                    float dist = Vector2.Distance(q, p);
                    if (dist < best) { best = dist; result = q; cell = z * Width + x; }
                }
            }
        }
        if (cell < 0 || best > maxDistance) { result = p; cell = -1; return false; }
        return true;
    }

    private Vector2 ClosestInCell(int x, int z, Vector2 p)
    {
        float inset = CellSize * 0.05f;
        float x0 = Floor.MinX + x * CellSize + inset, x1 = Floor.MinX + (x + 1) * CellSize - inset;
        float z0 = Floor.MinZ + z * CellSize + inset, z1 = Floor.MinZ + (z + 1) * CellSize - inset;
        return new Vector2(Math.Clamp(p.X, x0, x1), Math.Clamp(p.Y, z0, z1));
    }

    /// <summary>
    /// True when every cell the segment a→b touches is walkable (the cell of a is not checked,
    /// so an agent standing just off the area may walk back onto it). Passing exactly through a
    /// cell corner checks both side cells.
    /// </summary>
    internal bool LineOfSight(Vector2 a, Vector2 b)
    {
        float ax = (a.X - Floor.MinX) / CellSize, az = (a.Y - Floor.MinZ) / CellSize;
        float bx = (b.X - Floor.MinX) / CellSize, bz = (b.Y - Floor.MinZ) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                if (!IsWalkableCell(x + sx, z) || !IsWalkableCell(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!IsWalkableCell(x, z)) return false;
        }
        return true;
    }
}
