namespace TinyDiner.Engine;

/// <summary>
/// Base of controllers of which one exists. <see cref="Instance"/> answers the registered one;
/// when none is registered yet it takes the first found among the loaded objects, or (with
/// <see cref="CreateWhenMissing"/>) makes a new object named after the class. A second instance
/// destroys its own object in Awake. <see cref="KeepAcrossLoads"/> controllers survive scene loads.
/// </summary>
public abstract class SingleInstance<T> : Component where T : SingleInstance<T>
{
    private static T instance;

    /// <summary>Survives scene loads (moved to the persistent scene when it registers).</summary>
    protected virtual bool KeepAcrossLoads => false;

    /// <summary>Whether <see cref="Instance"/> makes a new object when none exists.</summary>
    protected static bool CreateWhenMissing { get; set; }

    public static T Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            if (instance != null && (instance.Destroyed || instance.SceneObject.Runtime != rt)) instance = null;
            if (instance != null) return instance;
            instance = rt.FindAnyIncludingInactive<T>();
            if (instance == null && CreateWhenMissing)
            {
                var go = new SceneObject(typeof(T).Name);
                go.AddComponent(typeof(T));
            }
            return instance;
        }
    }

    /// <summary>True when an instance is registered (never creates one).</summary>
    public static bool HasInstance =>
        instance != null && !instance.Destroyed && instance.SceneObject.Runtime == Runtime.Current;

    protected internal override void Awake()
    {
        if (HasInstance && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        if (KeepAcrossLoads) SceneObject.KeepAcrossLoads(SceneObject);
        OnRegistered();
    }

    /// <summary>Awake of the one registered instance (a duplicate never gets here).</summary>
    protected virtual void OnRegistered() { }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected bool IsRegisteredInstance => instance == this;
}
