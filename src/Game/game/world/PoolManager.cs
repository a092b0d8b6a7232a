using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A pool of copies of one template. Idle copies are switched off and parked under the pool
/// object at <see cref="hidePosition"/>; when all are lent the pool grows by half its size (at
/// least one copy), so a busier stretch of play makes copies a few times, not at every new peak.
/// A pool given the most copies that can be out at once (<see cref="Reserve"/>) makes them a
/// few a frame, so play never waits on a new copy.
/// </summary>
public sealed class PoolManager : Component
{
    /// <summary>Template path the copies are made from.</summary>
    public string templatePath;
    public readonly List<PoolItem> pool = new();
    public Vector3 hidePosition;
    public int amountFirst;
    public int count = 1;

    // a bit per copy, set while it is idle: a borrow finds the first idle one without visiting the lent ones
    private ulong[] idle = new ulong[1];

    // copies handed back "one frame later", with the frame they were queued in
    private readonly List<PoolItem> waitingBack = new(8);
    private readonly List<int> waitingFrames = new(8);

    protected override void Start()
    {
        while (pool.Count < amountFirst)
            if (MakeObject() == null) break;
    }

    // the copies Reserve asked for
    private int reserved;

    /// <summary>Makes copies up to <paramref name="copies"/> in all, a few a frame from the next update on (a restore is not held up).</summary>
    public void Reserve(int copies) => reserved = Math.Max(reserved, copies);

    protected override void Update()
    {
        if (pool.Count < reserved) TopUp();
        if (waitingBack.Count == 0) return;
        int frame = Time.FrameCount;
        for (int i = waitingBack.Count - 1; i >= 0; i--)
        {
            if (waitingFrames[i] >= frame) continue;
            var item = waitingBack[i];
            waitingBack.RemoveAt(i);
            waitingFrames.RemoveAt(i);
            item.returningTo = null;
            if (item.isUsing && !item.IsGone()) GiveBackObject(item);
        }
    }

    /// <summary>The first idle copy in pool order, marked lent (a new copy when none is idle, and idle ones beside it). Not switched on.</summary>
    public SceneObject BorrowObject() => BorrowItem()?.SceneObject;

    /// <summary>The given component of a borrowed copy.</summary>
    public T BorrowObject<T>() where T : class => BorrowItem()?.SceneObject.GetComponent<T>();

    public PoolItem BorrowItem()
    {
        for (int w = 0; w < idle.Length; w++)
            while (idle[w] != 0)
            {
                int i = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(idle[w]);
                idle[w] &= idle[w] - 1;
                var p = pool[i];
                if (p.isUsing || p.IsGone()) continue;
                p.isUsing = true;
                return p;
            }
        int before = pool.Count;
        var made = MakeObject();
        if (made == null) return null;
        made.isUsing = true;
        for (int extra = before / 2 - 1; extra > 0; extra--)
            if (MakeObject() == null) break;
        return made;
    }

    private void TopUp()
    {
        for (int n = Math.Max(8, reserved / 32); n > 0 && pool.Count < reserved; n--)
            if (MakeObject() == null) { reserved = 0; return; }
    }

    public void GiveBackObject(SceneObject obj)
    {
        var item = obj?.GetComponent<PoolItem>();
        if (item != null) GiveBackObject(item);
    }

    public void GiveBackObject(PoolItem item)
    {
        if (item == null || item.IsGone()) return;
        item.isUsing = false;
        MarkIdle(item);
        item.SceneObject.SetActive(false);
        var t = item.Transform;
        t.SetParent(Transform, true);
        t.LocalPosition = hidePosition;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>Whether the copy is queued to come back at a later frame.</summary>
    internal bool IsReturning(PoolItem item) => item.returningTo == this;

    /// <summary>Hands a copy back at the first pool update of a later frame.</summary>
    public void WaitGiveBack(PoolItem item)
    {
        if (item == null || item.returningTo == this) return;
        item.returningTo = this;
        waitingBack.Add(item);
        waitingFrames.Add(Time.FrameCount);
    }

    private PoolItem MakeObject()
    {
        var obj = Runtime.Templates.Instantiate(templatePath, Transform) ?? Runtime.Templates.Instantiate(ItemPaths.Fallback, Transform);
        if (obj == null)
        {
            Runtime.Log.Error($"Pool '{Name}': no template '{templatePath}'.");
            return null;
        }
        obj.Name += count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        count++;
        var t = obj.Transform;
        if (t.Parent != Transform) t.SetParent(Transform, false);
        t.LocalPosition = hidePosition;
        t.LocalScale = Vector3.One;
        var item = obj.GetComponent<PoolItem>() ?? obj.AddComponent<PoolItem>();
        item._manager = this;
        item.isUsing = false;
        obj.SetActive(false);
        item.poolIndex = pool.Count;
        pool.Add(item);
        MarkIdle(item);
        // every copy comes back here, even those made while most were lent; and any of them may fly
        Transform.ReserveChildren(pool.Count);
        ItemController.Instance?.ReserveFlightRoom();
        return item;
    }

    private void MarkIdle(PoolItem item)
    {
        int i = item.poolIndex;
        if ((uint)i >= (uint)pool.Count || pool[i] != item) return;
        if (i >> 6 >= idle.Length) Array.Resize(ref idle, Math.Max(idle.Length * 2, (i >> 6) + 1));
        idle[i >> 6] |= 1UL << (i & 63);
    }
}

internal static class PoolItemExtensions
{
    public static bool IsGone(this PoolItem p) => p.SceneObject == null || p.SceneObject.IsDestroyed;
}
