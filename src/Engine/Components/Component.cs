using System.Collections;

namespace TinyDiner.Engine;

/// <summary>
/// Behaviour attached to a scene object.
/// Lifecycle, in order: Awake (once, when the object is first active) → OnEnable → Start (once,
/// before the first Update) → FixedUpdate / Update / LateUpdate every frame while enabled and
/// active → OnDisable (when the component or its object is switched off) → OnDestroy.
/// Trigger, pause and quit notifications arrive while the component is enabled and active.
/// Routines started by a component end when its object is switched off or destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // set when the component is attached, before any of its code runs
    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform { get; private set; } = null!;
    public Runtime Runtime => SceneObject.Runtime;
    public string Name => SceneObject.Name;

    internal bool Awoken, Started, EnabledCalled, Destroyed;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1, StartSlot = -1;
    internal ComponentKind Kind;
    // routines running for this component: switching it off looks for them only when there are some
    internal int LiveRoutines;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Transform = owner.Transform;
        Attached();
    }

    /// <summary>Once, as the component is attached: a registered kind makes room in its registry.</summary>
    internal virtual void Attached() { }

    /// <summary>Once, as the component is destroyed.</summary>
    internal virtual void Detached() { }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || Destroyed) return;
            enabled = value;
            if (SceneObject.ActiveInHierarchy)
            {
                if (value) Runtime.Lifecycle.ObjectActivated(this);
                else Runtime.Lifecycle.ComponentSwitchedOff(this);
            }
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Convenience accessors shared by every component.
    public GameTime Time => Runtime.Time;
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs the routine at once up to its first wait; it is resumed by the frame loop.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>First active component of type T in the runtime's loaded scenes, or none.</summary>
    public static T? FindAny<T>() where T : Component => Runtime.Current?.FindAny<T>();
}
