using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Base of every pooled object: lent out or idle, and the pool that owns it.</summary>
public class PoolItem : Component
{
    public bool isUsing;
    public PoolManager _manager;
    /// <summary>Where the copy stands in its pool's list.</summary>
    internal int poolIndex = -1;
    /// <summary>The pool whose list of copies due back a frame later holds this one.</summary>
    internal PoolManager returningTo;

    /// <summary>Returns the object to its pool now (nothing without a pool).</summary>
    public void GiveBack() => _manager?.GiveBackObject(this);

    /// <summary>Returns the object to its pool one frame later.</summary>
    public void WaitGiveBack() => _manager?.WaitGiveBack(this);
}

/// <summary>
/// One item: a piece of food, a money note or a suitcase. It moves between holders by short
/// flights (straight or parabolic); while it flies it already belongs to its new holder but
/// cannot be taken out again. Switching a lent item off hands it back to its pool.
/// </summary>
public class ItemBase : PoolItem
{
    private enum Flight { None, Normal, Parabol, GlobalTarget, GlobalPoint }

    public ItemType _itemType;
    /// <summary>The item's own height in a mixed stack; 0 or less takes the stack's default.</summary>
    public float height;
    public bool isMoving;

    // flight state, reused by every flight so a flight allocates nothing
    private Flight flight;
    private Vector3 startPos, endPos, startScale;
    private Quaternion startRot, endRot;
    private float arcHeight;
    private Transform flightTarget;
    private Action flightCallback;
    private readonly Action<float> onFlightStep;
    private readonly Action onFlightDone;

    /// <summary>Cached <see cref="PoolItem.GiveBack"/>, for flights that end in the pool.</summary>
    public readonly Action giveBackAction;

    public ItemBase()
    {
        onFlightStep = FlightStep;
        onFlightDone = FlightDone;
        giveBackAction = GiveBack;
    }

    public ItemType itemType { get => _itemType; set => _itemType = value; }

    /// <summary>Flies in <paramref name="tranParent"/>'s space on a straight line from world point <paramref name="vFrom"/> to local <paramref name="vTo"/>.</summary>
    public void MoveNormal(Transform tranParent, Vector3 vFrom, Vector3 vTo, Vector3 rTo, float time, Action callback, Ease moveType = Ease.InSine)
    {
        BeginLocal(Flight.Normal, tranParent, vFrom, vTo, rTo, callback);
        Run(time, moveType);
    }

    /// <summary>As <see cref="MoveNormal"/>, on an arc half the height difference plus 0.8 above the line.</summary>
    public void MoveParabol(Transform tranParent, Vector3 vFrom, Vector3 vTo, Vector3 rTo, float time, Action callback, Ease moveType = Ease.InSine)
    {
        BeginLocal(Flight.Parabol, tranParent, vFrom, vTo, rTo, callback);
        arcHeight = MathF.Abs(startPos.Y - vTo.Y) * 0.5f + 0.8f;
        Run(time, moveType);
    }

    /// <summary>Flies on an arc in world space to a target that may move, then settles as its child at (0, 0, 0).</summary>
    public void MoveParabolGlobal(Transform tranTarget, Vector3 vFrom, float time, Action callback, Ease moveType = Ease.InSine, float h = 0f)
    {
        Begin(Flight.GlobalTarget, callback);
        flightTarget = tranTarget;
        Transform.SetParent(FlightNode(), true);
        Transform.Position = vFrom;
        startPos = vFrom;
        startScale = Transform.LocalScale;
        startRot = Transform.Rotation;
        float targetY = tranTarget != null ? tranTarget.Position.Y : vFrom.Y;
        arcHeight = MathF.Abs(vFrom.Y - targetY) * 0.5f + 0.8f + h;
        SceneObject.SetActive(true);
        Run(time, moveType);
    }

    /// <summary>Flies on an arc between two points of the item flight node (at the world origin) and stays where it lands.</summary>
    public void MoveParabolGlobal(Vector3 vFrom, Vector3 vTo, Vector3 eulerTarget, float time, Action callback, Ease moveType = Ease.InSine, float h = 0f)
    {
        Begin(Flight.GlobalPoint, callback);
        Transform.SetParent(FlightNode(), true);
        Transform.LocalPosition = vFrom;
        startPos = vFrom;
        endPos = vTo;
        startScale = Transform.LocalScale;
        startRot = Transform.LocalRotation;
        endRot = MathUtil.FromEuler(eulerTarget);
        arcHeight = MathF.Abs(vFrom.Y - vTo.Y) * 0.5f + 0.8f + h;
        SceneObject.SetActive(true);
        Run(time, moveType);
    }

    /// <summary>Stops a running flight where it is.</summary>
    public void StopFlight()
    {
        if (flight != Flight.None) Runtime.Tweens.Kill(this);
        flight = Flight.None;
        flightTarget = null;
        flightCallback = null;
        isMoving = false;
    }

    private void Begin(Flight kind, Action callback)
    {
        StopFlight();
        flight = kind;
        flightCallback = callback;
        isMoving = true;
    }

    private void BeginLocal(Flight kind, Transform parent, Vector3 vFrom, Vector3 vTo, Vector3 rTo, Action callback)
    {
        Begin(kind, callback);
        Transform.SetParent(parent, true);
        Transform.Position = vFrom;
        startPos = Transform.LocalPosition;
        endPos = vTo;
        startScale = Transform.LocalScale;
        startRot = Transform.LocalRotation;
        endRot = MathUtil.FromEuler(rTo);
        SceneObject.SetActive(true);
    }

    private void Run(float time, Ease ease)
    {
        // a flight on an item that could not be switched on (its holder is off) ends at once
        if (!SceneObject.ActiveInHierarchy) { FlightStep(1f); FlightDone(); return; }
        Runtime.Tweens.Value(this, 0f, 1f, time, onFlightStep).SetEase(ease).OnComplete(onFlightDone);
    }

    private void FlightStep(float t)
    {
        var tr = Transform;
        switch (flight)
        {
            case Flight.Normal:
                tr.LocalPosition = Vector3.Lerp(startPos, endPos, t);
                break;
            case Flight.Parabol:
                tr.LocalPosition = MathParabola.Parabola(startPos, endPos, arcHeight, t);
                break;
            case Flight.GlobalTarget:
                if (flightTarget != null)
                {
                    tr.Position = MathParabola.Parabola(startPos, flightTarget.Position, arcHeight, t);
                    tr.Rotation = Quaternion.Slerp(startRot, flightTarget.Rotation, t);
                }
                tr.LocalScale = Vector3.Lerp(startScale, Vector3.One, t);
                return;
            case Flight.GlobalPoint:
                tr.LocalPosition = MathParabola.Parabola(startPos, endPos, arcHeight, t);
                break;
            default:
                return;
        }
        tr.LocalScale = Vector3.Lerp(startScale, Vector3.One, t);
        tr.LocalRotation = Quaternion.Slerp(startRot, endRot, t);
    }

    private void FlightDone()
    {
        var tr = Transform;
        switch (flight)
        {
            case Flight.Normal:
            case Flight.Parabol:
                tr.LocalPosition = endPos;
                tr.LocalScale = Vector3.One;
                tr.LocalRotation = endRot;
                break;
            case Flight.GlobalTarget:
                if (flightTarget != null && !flightTarget.SceneObject.IsDestroyed) tr.SetParent(flightTarget, false);
                tr.LocalPosition = Vector3.Zero;
                tr.LocalRotation = Quaternion.Identity;
                tr.LocalScale = Vector3.One;
                break;
        }
        var callback = flightCallback;
        flight = Flight.None;
        flightTarget = null;
        flightCallback = null;
        isMoving = false;
        callback?.Invoke();
    }

    private Transform FlightNode() => GamePlayController.instance?.transItemMove;

    protected override void OnDisable()
    {
        StopFlight();
        if (isUsing) WaitGiveBack();
    }

    protected override void OnDestroy()
    {
        if (flight != Flight.None) Runtime.Tweens.Kill(this);
        flight = Flight.None;
    }
}
