namespace TinyDiner.Engine;

/// <summary>
/// Base of controllers of which one exists. <see cref="Instance"/> answers the registered one;
/// when none is registered yet it takes the first found among the loaded objects. A controller
/// the game always has answers <see cref="InstanceOrNew"/> instead, which makes a new object
/// named after the class when none is found. A second instance
/// destroys its own object in Awake. <see cref="KeepAcrossLoads"/> controllers survive scene loads.
/// The registered instance is held per runtime.
/// </summary>
public abstract class SingleInstance<T> : Component where T : SingleInstance<T>
{
    private sealed class Registered
    {
        public T? instance;
    }

    private static readonly RuntimeLocal<Registered> registered = new(static () => new Registered());

    /// <summary>Survives scene loads (moved to the persistent scene when it registers).</summary>
    protected virtual bool KeepAcrossLoads => false;

    public static T? Instance => Find(create: false);

    /// <summary>The instance, made on an object of its own when none exists.</summary>
    protected static T? InstanceOrNew => Find(create: true);

    private static T? Find(bool create)
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        var r = registered.Of(rt);
        if (r.instance != null && r.instance.Destroyed) r.instance = null;
        if (r.instance != null) return r.instance;
        r.instance = rt.FindAnyIncludingInactive<T>();
        if (r.instance == null && create)
        {
            var go = new SceneObject(typeof(T).Name);
            go.AddComponent(typeof(T));
        }
        return r.instance;
    }

    /// <summary>True when an instance is registered (never creates one).</summary>
    public static bool HasInstance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return false;
            var i = registered.Of(rt).instance;
            return i != null && !i.Destroyed;
        }
    }

    protected internal override void Awake()
    {
        var r = registered.Of(Runtime);
        if (r.instance != null && !r.instance.Destroyed && r.instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        r.instance = (T)this;
        if (KeepAcrossLoads) SceneObject.KeepAcrossLoads(SceneObject);
        OnRegistered();
    }

    /// <summary>Awake of the one registered instance (a duplicate never gets here).</summary>
    protected virtual void OnRegistered() { }

    protected internal override void OnDestroy()
    {
        var r = registered.Of(Runtime);
        if (r.instance == this) r.instance = null;
    }

    protected bool IsRegisteredInstance => registered.Of(Runtime).instance == this;
}
