/*
 * Keeps its copies in one list, where each carries a marker whose isUsing flag says whether it is
 * lent out. Every borrow goes through Lend, which takes the first free copy or has CreateObject
 * add one. GiveBackObject clears the flag and leaves the copy in the list for the next borrow.
 * Borrowers must therefore return copies here instead of destroying them.
 */
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// Lends copies of a template and takes them back; objects are made when every one is lent
/// out and never destroyed, so the pool grows to the largest number used at once, or up to
/// <see cref="maxCount"/>: then a borrow with every copy lent gets none.
/// </summary>
public sealed class NivraObjectPoolManager : Component
{
    public SceneObject template;
    public List<NivraObjectPoolItem> pool = new();
    public Vector3 hidePosition;
    public int amountFirst;
    public int count = 1;
    /// <summary>Copies the pool makes at most; 0: no limit.</summary>
    public int maxCount;

    protected override void Start()
    {
        if (pool == null) { pool = new List<NivraObjectPoolItem>(); return; }
        // Entries already listed count: with amountFirst 5 and 2 in the pool, 3 are made.
        while (pool.Count < amountFirst)
        {
            var item = CreateObject();
            // Without a template the list never grows, so going on would loop forever.
            if (item == null) break;
        }
    }

    public NivraObjectPoolItem CreateObject()
    {
        if (template == null) return null;
        var go = SceneObjectCloner.Instantiate(template, Transform);
        go.SetActive(false);
        go.Transform.LocalPosition = hidePosition;
        go.Transform.LocalRotation = template.Transform.LocalRotation;
        // Numbers run on from count: a template "Coin" gives "Coin1", then "Coin2".
        go.Name = template.Name + count;
        count++;
        var item = go.GetComponent<NivraObjectPoolItem>() ?? go.AddComponent<NivraObjectPoolItem>();
        item.isUsing = false;
        pool ??= new List<NivraObjectPoolItem>();
        pool.Add(item);
        return item;
    }

    private NivraObjectPoolItem Lend()
    {
        pool ??= new List<NivraObjectPoolItem>();
        for (int i = 0; i < pool.Count; i++)
        {
            var item = pool[i];
            // The null test must come first, as the others read the item.
            if (item == null || item.isUsing || item.SceneObject.IsDestroyed) continue;
            item.isUsing = true;
            return item;
        }
        // Reached only when no listed copy can be lent: with maxCount 2 and both out, the third
        // borrow gets null.
        if (maxCount > 0 && pool.Count >= maxCount) return null;
        var made = CreateObject();
        if (made != null) made.isUsing = true;
        return made;
    }

    /// <summary>
    /// Switches nothing on: a new copy arrives inactive under the pool, and the caller activates
    /// it.
    /// </summary>
    public SceneObject BorrowObject() => Lend()?.SceneObject;

    public Component BorrowObject(Type type)
    {
        var item = Lend();
        if (item == null) return null;
        foreach (var c in item.SceneObject.Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T BorrowObject<T>(Transform parent = null) where T : class
    {
        var item = Lend();
        if (item == null) return null;
        // Only a borrow with a parent resets position and scale and activates the copy.
        if (parent != null)
        {
            var t = item.Transform;
            t.SetParent(parent, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One;
            item.SceneObject.SetActive(true);
        }
        return item.SceneObject.GetComponent<T>();
    }

    public void GiveBackObject(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var item = obj.GetComponent<NivraObjectPoolItem>();
        // Listeners run here, before the copy is switched off and moved back under the pool.
        item?.GiveBack();
        obj.SetActive(false);
        if (obj.Transform.Parent != Transform) obj.Transform.SetParent(Transform, true);
    }

    public void GiveBackAll()
    {
        if (pool == null) return;
        for (int i = 0; i < pool.Count; i++)
            if (pool[i] != null && pool[i].isUsing) GiveBackObject(pool[i].SceneObject);
    }

    public int InUse
    {
        get
        {
            int n = 0;
            if (pool != null) for (int i = 0; i < pool.Count; i++) if (pool[i] != null && pool[i].isUsing) n++;
            return n;
        }
    }
}
