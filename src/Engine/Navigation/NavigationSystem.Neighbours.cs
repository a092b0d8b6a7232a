using System.Numerics;

namespace TinyDiner.Engine;

// What steering reads of the other agents, kept in flat arrays by slot (ground position, velocity,
// radius, how they give way), and the agents binned in a coarse grid over the ground, so that
// avoidance and separation look only at the agents near enough to count. Both are filled at each
// fixed step and kept current as each agent takes its step; near agents are visited in the agents'
// order, so every sum comes out exactly as when every agent is looked at.
public sealed partial class NavigationSystem
{
    private const float BinSize = 2f;
    private const int MaxBins = 1 << 16;
    private const float SeparateSlack = 0.5f; // how far separation may push before the bins no longer cover it
    private const float FastSpeed = 12f;      // faster agents (flung by a crowd) are looked at by everyone, not binned

    /// <summary>
    /// Off: every agent looks at every other one, read afresh each time (the reference the bins
    /// must match, for tests).
    /// </summary>
    internal bool UseNeighbourBins { get; set; } = true;

    /// <summary>What steering reads of one agent, together: a look at a neighbour touches one place.</summary>
    private struct Seen
    {
        public float X, Z, VX, VZ, Radius;
        public int Priority;
        public bool Ghost, Standing;
    }

    private Seen[] seen = Array.Empty<Seen>();
    private int[] binHead = Array.Empty<int>();
    // a bit per bin, set while the bin holds an agent, a row of bins after another: look-ups skip empty bins
    private ulong[] binFilled = Array.Empty<ulong>();
    private int rowWords = 1;
    private int[] binNext = Array.Empty<int>(), binPrev = Array.Empty<int>(), binOf = Array.Empty<int>();
    private float binMinX, binMinZ, binScale = 1f / BinSize;
    private int binW = 1, binD = 1;
    private float maxAgentRadius, maxBinnedSpeed; // bounds for the look-up radii
    private readonly List<int> near = new(64), fast = new(8);

    private void GrowSeen(int n)
    {
        if (seen.Length >= n) return;
        int grown = Math.Max(n, seen.Length * 2);
        seen = new Seen[grown];
        binNext = new int[grown]; binPrev = new int[grown]; binOf = new int[grown];
    }

    /// <summary>Copies what steering reads of the agent in <paramref name="slot"/>.</summary>
    private void See(int slot)
    {
        var b = agents[slot];
        var p = b.Transform.Position;
        ref var s = ref seen[slot];
        s.X = p.X; s.Z = p.Z;
        s.VX = b.VelocityValue.X; s.VZ = b.VelocityValue.Z;
        s.Radius = b.Radius;
        s.Ghost = b.GhostTime > 0f;
        s.Standing = !b.HasPath || b.IsStopped || b.Arrived;
        s.Priority = b.AvoidancePriority;
    }

    /// <summary>Copies every agent and fills the bins from where they stand now.</summary>
    private void FillBins()
    {
        int n = agents.Count;
        GrowSeen(n);
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        maxAgentRadius = 0f;
        maxBinnedSpeed = 0f;
        fast.Clear();
        for (int i = 0; i < n; i++)
        {
            See(i);
            maxAgentRadius = MathF.Max(maxAgentRadius, seen[i].Radius);
            float x = seen[i].X, z = seen[i].Z;
            if (!float.IsFinite(x) || !float.IsFinite(z)) continue;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (z < minZ) minZ = z;
            if (z > maxZ) maxZ = z;
        }
        if (minX > maxX) { minX = minZ = maxX = maxZ = 0f; }
        float size = BinSize;
        // far-flung agents make the bins coarser, never more numerous
        while (((maxX - minX) / size + 1f) * ((maxZ - minZ) / size + 1f) > MaxBins) size *= 2f;
        binMinX = minX;
        binMinZ = minZ;
        binScale = 1f / size;
        binW = (int)((maxX - minX) * binScale) + 1;
        binD = (int)((maxZ - minZ) * binScale) + 1;
        int cells = binW * binD;
        if (binHead.Length < cells) binHead = new int[Math.Max(cells, binHead.Length * 2)];
        Array.Fill(binHead, -1, 0, cells);
        rowWords = (binW + 63) >> 6;
        int words = rowWords * binD;
        if (binFilled.Length < words) binFilled = new ulong[Math.Max(words, binFilled.Length * 2)];
        Array.Clear(binFilled, 0, words);
        for (int i = n - 1; i >= 0; i--) // head first: each bin lists its agents in order
        {
            float speed = new Vector2(seen[i].VX, seen[i].VZ).Length();
            if (Binnable(i, speed))
            {
                Link(i, BinAt(seen[i].X, seen[i].Z));
                maxBinnedSpeed = MathF.Max(maxBinnedSpeed, speed);
            }
            else { binOf[i] = -1; fast.Add(i); }
        }
    }

    private bool Binnable(int slot, float speed) =>
        speed <= FastSpeed && float.IsFinite(seen[slot].X) && float.IsFinite(seen[slot].Z);

    // outside the box an agent counts in the nearest edge bin, and look-ups are clamped alike
    private int BinX(float x) => Math.Clamp((int)MathF.Floor((x - binMinX) * binScale), 0, binW - 1);
    private int BinZ(float z) => Math.Clamp((int)MathF.Floor((z - binMinZ) * binScale), 0, binD - 1);
    private int BinAt(float x, float z) => BinZ(z) * binW + BinX(x);

    private void Link(int slot, int bin)
    {
        int head = binHead[bin];
        binNext[slot] = head;
        binPrev[slot] = -1;
        if (head >= 0) binPrev[head] = slot;
        else binFilled[FilledWord(bin, out int bit)] |= 1UL << bit;
        binHead[bin] = slot;
        binOf[slot] = bin;
    }

    private void Unlink(int slot)
    {
        int prev = binPrev[slot], next = binNext[slot];
        int bin = binOf[slot];
        if (prev >= 0) binNext[prev] = next;
        else
        {
            binHead[bin] = next;
            if (next < 0) binFilled[FilledWord(bin, out int bit)] &= ~(1UL << bit);
        }
        if (next >= 0) binPrev[next] = prev;
        binOf[slot] = -1;
    }

    private int FilledWord(int bin, out int bit)
    {
        int z = bin / binW, x = bin - z * binW;
        bit = x & 63;
        return z * rowWords + (x >> 6);
    }

    /// <summary>An agent took its step: its copy, its bin and the bounds follow.</summary>
    private void Moved(NavAgent a)
    {
        int s = a.Slot;
        See(s);
        if (binOf[s] < 0) return; // looked at by everyone until the next step
        float speed = new Vector2(seen[s].VX, seen[s].VZ).Length();
        if (!Binnable(s, speed))
        {
            Unlink(s);
            fast.Add(s);
            return;
        }
        maxBinnedSpeed = MathF.Max(maxBinnedSpeed, speed);
        int bin = BinAt(seen[s].X, seen[s].Z);
        if (bin == binOf[s]) return;
        Unlink(s);
        Link(s, bin);
    }

    /// <summary>
    /// The agents that may lie within <paramref name="radius"/> of <paramref name="p"/>, in the
    /// agents' order: the binned ones near it and the fast ones; with the bins off, every agent, read afresh.
    /// </summary>
    private List<int> Others(Vector2 p, float radius)
    {
        if (UseNeighbourBins) return Near(p, radius);
        GrowSeen(agents.Count);
        for (int i = 0; i < agents.Count; i++) See(i);
        return Everyone();
    }

    private List<int> Everyone()
    {
        near.Clear();
        for (int i = 0; i < agents.Count; i++) near.Add(i);
        return near;
    }

    private List<int> Near(Vector2 p, float radius)
    {
        near.Clear();
        int words = (agents.Count + 63) >> 6;
        if (nearMarks.Length < words) nearMarks = new ulong[Math.Max(words, nearMarks.Length * 2)];
        int x0 = BinX(p.X - radius), x1 = BinX(p.X + radius);
        int z0 = BinZ(p.Y - radius), z1 = BinZ(p.Y + radius);
        int low = int.MaxValue, high = -1;
        // marked in a bit set and read back from it: the agents' order without a sort
        for (int z = z0; z <= z1; z++)
        {
            int row = z * rowWords;
            for (int w = x0 >> 6; w <= x1 >> 6; w++)
            {
                ulong bits = binFilled[row + w];
                int first = w << 6;
                if (x0 > first) bits &= ~0UL << (x0 - first);
                if (x1 < first + 63) bits &= ~0UL >> (63 - (x1 - first));
                while (bits != 0)
                {
                    int x = first + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    for (int s = binHead[z * binW + x]; s >= 0; s = binNext[s]) Mark(s, ref low, ref high);
                }
            }
        }
        for (int i = 0; i < fast.Count; i++) Mark(fast[i], ref low, ref high);
        for (int w = low; w <= high; w++)
        {
            ulong bits = nearMarks[w];
            nearMarks[w] = 0;
            while (bits != 0)
            {
                near.Add((w << 6) + BitOperations.TrailingZeroCount(bits));
                bits &= bits - 1;
            }
        }
        return near;
    }

    private ulong[] nearMarks = Array.Empty<ulong>();

    private void Mark(int slot, ref int low, ref int high)
    {
        int w = slot >> 6;
        nearMarks[w] |= 1UL << (slot & 63);
        if (w < low) low = w;
        if (w > high) high = w;
    }
}
