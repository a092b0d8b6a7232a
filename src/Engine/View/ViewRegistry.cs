namespace TinyDiner.Engine;

/// <summary>
/// The components of one kind that are switched on (enabled, on an active object), in the order
/// they were switched on: each joins in its OnEnable and leaves in its OnDisable (switched off,
/// its object or a parent switched off or re-parented under an inactive one, destroyed), so
/// what the renderer and the UI need is found without walking the scene tree.
/// </summary>
public sealed class ComponentRegistry<T> where T : Component
{
    private T?[] items = new T?[64];
    private int count, holes, members;
    private readonly Dictionary<T, int> slots = new(64, ReferenceEqualityComparer.Instance);

    /// <summary>Bumped at every join and leave (a reader that keeps an order rebuilds it when this moved).</summary>
    public int Version { get; private set; }

    public int Count => count - holes;

    /// <summary>Components of this kind attached, switched on or not: as many as may ever be members at once.</summary>
    public int AttachedCount => members;

    internal void Add(T c)
    {
        if (slots.ContainsKey(c)) return;
        if (count == items.Length)
        {
            if (holes > 0) Compact();
            if (count == items.Length) Array.Resize(ref items, count * 2);
        }
        slots[c] = count;
        items[count++] = c;
        Version++;
    }

    /// <summary>
    /// A component of this kind was attached (switched on or not): room is made for it now, so a
    /// pooled object switched on in play joins without growing the registry.
    /// </summary>
    internal void Attached()
    {
        if (++members <= items.Length) return;
        Array.Resize(ref items, items.Length * 2);
        slots.EnsureCapacity(items.Length);
    }

    /// <summary>A component of this kind was destroyed.</summary>
    internal void Detached() => members--;

    internal void Remove(T c)
    {
        if (!slots.Remove(c, out int slot)) return;
        items[slot] = null;
        holes++;
        Version++;
    }

    /// <summary>Copies the members, oldest first, to <paramref name="into"/> (cleared first); allocates nothing once it has grown.</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        if (holes > 0) Compact();
        for (int i = 0; i < count; i++) into.Add(items[i]!);
    }

    public bool Contains(T c) => slots.ContainsKey(c);

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            if (w != r) { items[w] = c; slots[c] = w; }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}

/// <summary>The runtime's registries of what is drawn: canvases, models, world labels and cameras.</summary>
public sealed class ViewRegistry
{
    public ComponentRegistry<Canvas> Canvases { get; } = new();
    public ComponentRegistry<ModelView> Models { get; } = new();
    public ComponentRegistry<WorldLabel> Labels { get; } = new();
    public ComponentRegistry<CameraView> Cameras { get; } = new();
}
