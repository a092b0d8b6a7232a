namespace TinyDiner.Engine;

/// <summary>What a runner keeps of each pooled record: a version that tells a stale handle, and whether it runs.</summary>
internal abstract class LiveRecord
{
    public int Version;
    public bool Alive;

    /// <summary>Lets go of what the record holds as it goes back to the pool.</summary>
    public virtual void Release() { }
}

/// <summary>
/// A runner's records, pooled. Those started while the runner walks its list wait until the walk
/// ends; the ended ones go back to the pool then.
/// </summary>
internal sealed class LiveRecords<T> where T : LiveRecord, new()
{
    private readonly List<T> active = new();
    private readonly List<T> added = new();
    private readonly Stack<T> pool = new();
    private bool walking;

    /// <summary>Every record not yet recycled, the ones started during a walk last.</summary>
    public int Count => active.Count + added.Count;

    public T this[int i] => i < active.Count ? active[i] : added[i - active.Count];

    /// <summary>Records made so far, running or pooled.</summary>
    public int Made { get; private set; }

    public T Start()
    {
        if (pool.Count == 0)
        {
            // made in batches of half the live ones: a busier moment makes records a few times, not at each new peak
            for (int i = Math.Max(8, Count / 2); i > 0; i--) Make();
        }
        var r = pool.Pop();
        r.Version++;
        r.Alive = true;
        if (walking) added.Add(r); else active.Add(r);
        return r;
    }

    /// <summary>Makes records until <paramref name="records"/> exist, with room for them all in the lists.</summary>
    public void Reserve(int records)
    {
        while (Made < records) Make();
        active.EnsureCapacity(records);
        added.EnsureCapacity(records);
        pool.EnsureCapacity(records);
    }

    private void Make()
    {
        pool.Push(new T());
        Made++;
    }

    /// <summary>Starts a walk over the first records, as many as it returns.</summary>
    public int BeginWalk()
    {
        walking = true;
        return active.Count;
    }

    /// <summary>Recycles the ended records, then takes in the ones started during the walk.</summary>
    public void EndWalk()
    {
        walking = false;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Alive) active[w++] = r;
            else { r.Release(); pool.Push(r); }
        }
        active.RemoveRange(w, active.Count - w);
        if (added.Count > 0) { active.AddRange(added); added.Clear(); }
    }
}
