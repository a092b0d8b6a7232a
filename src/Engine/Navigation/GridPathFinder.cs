namespace TinyDiner.Engine;

/// <summary>
/// A* over a <see cref="NavGrid"/>: 8 neighbours, no cutting past blocked corners, octile
/// distance. Work arrays are kept between searches and reset by a generation number, so a
/// search allocates nothing once the arrays have grown to the grid's size.
/// </summary>
internal sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;

    /// <summary>A cell's search state, kept together: a look at a cell touches one place.</summary>
    private struct Node
    {
        public float G;
        public int Parent, Seen, Closed;
    }

    private Node[] nodes = Array.Empty<Node>();
    private int generation;
    private int[] heapItems = new int[256];
    private float[] heapKeys = new float[256];
    private int heapCount;

    /// <summary>Cells expanded by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="cells"/> with the cell path from start to goal (both included).
    /// When the goal cannot be reached the path leads to the reachable cell nearest to it.
    /// </summary>
    public NavPathStatus Find(NavGrid grid, int start, int goal, List<int> cells)
    {
        cells.Clear();
        int n = grid.CellCount;
        if (nodes.Length < n)
        {
            nodes = new Node[n];
            generation = 0;
            // room for every cell at once: a long search late in play does not grow the heap
            if (heapItems.Length < n) { heapItems = new int[n]; heapKeys = new float[n]; }
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(nodes);
            generation = 1;
        }
        int gen = generation;
        int w = grid.Width, d = grid.Depth;
        int gx = goal % w, gz = goal / w;
        heapCount = 0;
        nodes[start].G = 0f; nodes[start].Parent = -1; nodes[start].Seen = gen;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        int best = start;
        float bestH = float.PositiveInfinity;
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int cur = Pop();
            ref var at = ref nodes[cur];
            if (at.Closed == gen) continue;
            at.Closed = gen;
            expanded++;
            if (cur == goal) { found = true; break; }
            int cx = cur % w, cz = cur / w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; best = cur; }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) continue;
                    int ni = nz * w + nx;
                    ref var next = ref nodes[ni];
                    if (!grid.IsWalkableIndex(ni) || next.Closed == gen) continue;
                    float cost = 1f;
                    if (dx != 0 && dz != 0)
                    {
                        if (!grid.IsWalkableIndex(cz * w + nx) || !grid.IsWalkableIndex(nz * w + cx)) continue;
                        cost = Diagonal;
                    }
                    float tentative = at.G + cost;
                    if (next.Seen == gen && tentative >= next.G) continue;
                    next.Seen = gen;
                    next.G = tentative;
                    next.Parent = cur;
                    // a hair of extra weight on the heuristic breaks ties toward the goal
                    Push(ni, tentative + Heuristic(nx, nz, gx, gz) * 1.001f);
                }
        }
        LastExpanded = expanded;
        int end = found ? goal : best;
        for (int c = end; c >= 0; c = nodes[c].Parent) cells.Add(c);
        cells.Reverse();
        return found ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    private void Push(int item, float key)
    {
        if (heapCount == heapItems.Length)
        {
            Array.Resize(ref heapItems, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKeys[p] <= key) break;
            heapItems[i] = heapItems[p]; heapKeys[i] = heapKeys[p];
            i = p;
        }
        heapItems[i] = item; heapKeys[i] = key;
    }

    private int Pop()
    {
        int top = heapItems[0];
        int last = --heapCount;
        if (last > 0)
        {
            int item = heapItems[last]; float key = heapKeys[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && heapKeys[r] < heapKeys[l] ? r : l;
                if (heapKeys[m] >= key) break;
                heapItems[i] = heapItems[m]; heapKeys[i] = heapKeys[m];
                i = m;
            }
            heapItems[i] = item; heapKeys[i] = key;
        }
        return top;
    }
}
