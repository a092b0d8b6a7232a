/*
 * Ties a transform, a list of components and a scene into one object, and tells the runtime's
 * Lifecycle when components are added, switched on or off, or destroyed. The effective active
 * state is cached per object: SetActive and Transform.SetParent both end in RecomputeActive, which
 * notifies components on a change and then goes down the subtree. A scene's root list holds
 * parentless objects, so a change of parent also updates that list and the scene of the subtree.
 * Destroy only queues; DestroyImmediate tears the subtree down.
 */
namespace TinyDiner.Engine;

/// <summary>
/// A named object in a scene: a transform, a tag, an active flag and a list of components.
/// Created objects join the runtime's active scene (or the scene of their parent).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new(2);
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's effective state; RecomputeActive must run
    /// whenever either changes.
    /// </summary>
    private bool activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Render layer number (0 default); cameras and tools may select objects by it.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        // The parent's runtime wins over the thread's current one, so a child shares its parent's
        // runtime.
        Runtime = parent?.SceneObject.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? Runtime.Scenes.ActiveScene;
        // Joins as a root first, even with a parent; SetParent below then takes it off the list
        // through OnParentChanged.
        Scene.AddRoot(this);
        // Must precede SetParent, which reads it as the earlier state and turns it off under an
        // inactive parent. No components exist yet, so no callbacks run.
        activeInHierarchy = true;
        if (parent != null) Transform.SetParent(parent, false);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Read before the flag changes, since RecomputeActive notifies only on a difference. Under
        // an inactive parent both states are false, so only the own flag changes.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        RecomputeActive(was);
    }

    /// <summary>
    /// Called by SetParent once the new parent is set. A detached object stays in its current scene
    /// as a root.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent == null) { Scene?.AddRoot(this); }
        else
        {
            Scene?.RemoveRoot(this);
            if (parent.SceneObject.Scene != Scene) SetSceneRecursive(parent.SceneObject.Scene);
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive) => RecomputeActive(wasActive);

    private void RecomputeActive(bool wasActive)
    {
        var parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        bool now = ActiveInHierarchy;
        if (now != wasActive)
        {
            // by index: an Awake or OnEnable may add a component (it is then woken by AddComponent itself)
            int count = components.Count;
            if (now) for (int i = 0; i < count && i < components.Count; i++) Runtime.Lifecycle.ObjectActivated(components[i]);
            else for (int i = 0; i < count && i < components.Count; i++) Runtime.Lifecycle.ObjectDeactivated(components[i]);
        }
        // by position, read afresh: a callback may take children out (the list closes up as it did)
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var co = Transform.GetChild(i).SceneObject;
            // The argument is the child's cached state from before this change. When a parent goes
            // off, a child that was on passes true, computes false and is notified; one switched
            // off itself stays false and is not.
            co.RecomputeActive(co.ActiveInHierarchy);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// The component is attached and listed before Lifecycle hears of it, so its callbacks can
    /// already find their object and siblings.
    /// </summary>
    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        c.Attach(this);
        components.Add(c);
        Runtime.Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value) where T : class => (value = GetComponent<T>()) != null;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        // Whether a component itself is enabled is not checked.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T in this subtree, depth first, to <paramref name="result"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t) result.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(result, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Queues the object for destruction at the end of the frame.</summary>
    public static void Destroy(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        // Stops a second call from queuing the object twice; until the queue is processed it is
        // not yet marked destroyed.
        obj.DestroyQueued = true;
        obj.Runtime.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys at once: components are disabled and destroyed, children first.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Backwards, because each destroyed child removes itself from this list.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
            DestroyImmediate(obj.Transform.GetChild(i).SceneObject);
        // Read before IsDestroyed is set, which would force it to false.
        bool wasActive = obj.ActiveInHierarchy;
        for (int i = obj.components.Count - 1; i >= 0; i--)
            obj.Runtime.Lifecycle.ComponentDestroyed(obj.components[i], wasActive);
        // Set after the component callbacks, so during them the object does not yet count as
        // destroyed.
        obj.IsDestroyed = true;
        obj.Transform.Parent?.RemoveChild(obj.Transform);
        obj.Scene?.RemoveRoot(obj);
        obj.components.Clear();
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        // A child is detached first, keeping its world placement, because only roots belong in the
        // persistent scene's list.
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        obj.Runtime.Scenes.MoveToPersistent(obj);
    }

    public override string ToString() => Name;
}
