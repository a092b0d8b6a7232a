namespace TinyDiner.Engine;

// Cell paths kept by (start cell, goal cell) until the area changes: the search is
// deterministic, so a pair planned again gets the very cells it got before, without the search.
// Customers and staff walk between the same few places, so most plans repeat a pair. The store
// grows with the area (a larger floor has more places and more walkers): its entries and their
// cells, laid one after another in one block, are made at the first plan on an area; the oldest
// entries make way for a new one.
public sealed partial class NavigationSystem
{
    private const int MinKeptPaths = 1024, MaxKeptPaths = 16384;
    private const int CellsPerKeptPath = 128; // the block's room, on average: most walks are short
    private const int CellsPerEntry = 16;     // an entry for every 16 cells of the area
    private const int CachedCells = 512;      // longer paths are not kept

    /// <summary>Off: every plan searches (the reference the kept paths must match, for tests).</summary>
    internal bool UsePathCache { get; set; } = true;

    /// <summary>Plans answered from kept paths since start.</summary>
    public int PathsReused { get; private set; }

    /// <summary>How many paths the store of the current area can keep (0 before its first plan).</summary>
    internal int KeptPathRoom => keptVersion == AreaVersion ? keptKeys.Length : 0;

    private readonly Dictionary<long, int> keptIndex = new(MinKeptPaths);
    // entries in a ring, oldest first from keptOldest; their cells in keptCells from keptStart
    private long[] keptKeys = Array.Empty<long>();
    private int[] keptCells = Array.Empty<int>(), keptStart = Array.Empty<int>(), keptLengths = Array.Empty<int>();
    private NavPathStatus[] keptStatus = Array.Empty<NavPathStatus>();
    private int keptOldest, keptCount, keptHead, keptVersion = -1;

    /// <summary>The cell path from <paramref name="start"/> to <paramref name="goal"/> into <see cref="cellPath"/>.</summary>
    private NavPathStatus FindCells(NavGrid grid, int start, int goal)
    {
        if (!UsePathCache) return finder.Find(grid, start, goal, cellPath);
        if (keptVersion != AreaVersion)
        {
            MakeStore(grid);
            keptVersion = AreaVersion;
        }
        long key = ((long)start << 32) | (uint)goal;
        if (keptIndex.TryGetValue(key, out int entry))
        {
            cellPath.Clear();
            int from = keptStart[entry];
            for (int i = 0; i < keptLengths[entry]; i++) cellPath.Add(keptCells[from + i]);
            PathsReused++;
            return keptStatus[entry];
        }
        var status = finder.Find(grid, start, goal, cellPath);
        if (cellPath.Count <= CachedCells) Keep(key, status);
        return status;
    }

    /// <summary>An empty store with room for the area (the block kept when it is large enough).</summary>
    private void MakeStore(NavGrid grid)
    {
        keptIndex.Clear();
        keptOldest = keptCount = keptHead = 0;
        int entries = Math.Clamp(grid.CellCount / CellsPerEntry, MinKeptPaths, MaxKeptPaths);
        if (keptKeys.Length >= entries) return;
        keptKeys = new long[entries];
        keptStart = new int[entries];
        keptLengths = new int[entries];
        keptStatus = new NavPathStatus[entries];
        keptCells = new int[Math.Max(entries * CellsPerKeptPath, CachedCells)];
        keptIndex.EnsureCapacity(entries);
    }

    private void Keep(long key, NavPathStatus status)
    {
        int length = cellPath.Count;
        int at = keptHead;
        if (at + length > keptCells.Length)
        {
            // no room before the end of the block: what lies there goes, and the path starts at its front
            while (keptCount > 0 && keptStart[keptOldest] >= at) Forget();
            at = 0;
        }
        // entries of the block's previous round in the path's way, and the oldest when every entry is taken
        while (keptCount > 0 && (keptCount == keptKeys.Length || (keptStart[keptOldest] >= at && keptStart[keptOldest] < at + length)))
            Forget();
        int entry = (keptOldest + keptCount) % keptKeys.Length;
        keptCount++;
        keptKeys[entry] = key;
        keptStart[entry] = at;
        keptLengths[entry] = length;
        keptStatus[entry] = status;
        for (int i = 0; i < length; i++) keptCells[at + i] = cellPath[i];
        keptHead = at + length;
        keptIndex[key] = entry;
    }

    private void Forget()
    {
        keptIndex.Remove(keptKeys[keptOldest]);
        keptOldest = (keptOldest + 1) % keptKeys.Length;
        keptCount--;
    }
}
