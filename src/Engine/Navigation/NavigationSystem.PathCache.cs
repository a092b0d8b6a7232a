namespace TinyDiner.Engine;

// Cell paths kept by (start cell, goal cell) until the area changes: the search is
// deterministic, so a pair planned again gets the very cells it got before, without the search.
// Customers and staff walk between the same few places, so most plans repeat a pair. The store
// is one block made at the first plan on an area; the oldest entry makes way for a new one.
public sealed partial class NavigationSystem
{
    private const int CachedPaths = 1024;
    private const int CachedCells = 512; // longer paths are not kept

    /// <summary>Off: every plan searches (the reference the kept paths must match, for tests).</summary>
    internal bool UsePathCache { get; set; } = true;

    /// <summary>Plans answered from kept paths since start.</summary>
    public int PathsReused { get; private set; }

    private readonly Dictionary<long, int> keptIndex = new(CachedPaths);
    private long[] keptKeys = Array.Empty<long>();
    private int[] keptCells = Array.Empty<int>(), keptLengths = Array.Empty<int>();
    private NavPathStatus[] keptStatus = Array.Empty<NavPathStatus>();
    private int keptNext, keptCount, keptVersion = -1;

    /// <summary>The cell path from <paramref name="start"/> to <paramref name="goal"/> into <see cref="cellPath"/>.</summary>
    private NavPathStatus FindCells(NavGrid grid, int start, int goal)
    {
        if (!UsePathCache) return finder.Find(grid, start, goal, cellPath);
        if (keptVersion != AreaVersion)
        {
            keptIndex.Clear();
            keptCount = keptNext = 0;
            keptVersion = AreaVersion;
        }
        long key = ((long)start << 32) | (uint)goal;
        if (keptIndex.TryGetValue(key, out int entry))
        {
            cellPath.Clear();
            int from = entry * CachedCells;
            for (int i = 0; i < keptLengths[entry]; i++) cellPath.Add(keptCells[from + i]);
            PathsReused++;
            return keptStatus[entry];
        }
        var status = finder.Find(grid, start, goal, cellPath);
        if (cellPath.Count <= CachedCells) Keep(key, status);
        return status;
    }

    private void Keep(long key, NavPathStatus status)
    {
        if (keptKeys.Length == 0)
        {
            keptKeys = new long[CachedPaths];
            keptCells = new int[CachedPaths * CachedCells];
            keptLengths = new int[CachedPaths];
            keptStatus = new NavPathStatus[CachedPaths];
        }
        int entry = keptNext;
        keptNext = (keptNext + 1) % CachedPaths;
        if (keptCount == CachedPaths) keptIndex.Remove(keptKeys[entry]);
        else keptCount++;
        keptKeys[entry] = key;
        keptLengths[entry] = cellPath.Count;
        keptStatus[entry] = status;
        int to = entry * CachedCells;
        for (int i = 0; i < cellPath.Count; i++) keptCells[to + i] = cellPath[i];
        keptIndex[key] = entry;
    }
}
