using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Lets characters walk out of an object switched on where they stand: its collider stays a
/// trigger until nobody is inside (and at least a second has passed), then turns solid for good.
/// </summary>
public sealed class ColliderAutoSetTrigger : Component
{
    public const float SettleSeconds = 1f;
    private static readonly WaitSeconds WaitSettle = new(SettleSeconds);

    /// <summary>Characters inside; null once the collider is solid.</summary>
    public List<SceneObject> goEnters;
    private Collider col;
    private RoutineHandle ieWait;

    protected override void OnEnable()
    {
        col ??= GetComponent<Collider>();
        if (col == null) return;
        col.IsTrigger = true;
        goEnters = new List<SceneObject>();
        if (ieWait.IsRunning) StopRoutine(ieWait);
        ieWait = StartRoutine(IEWaitCheck());
    }

    private IEnumerator IEWaitCheck()
    {
        yield return Wait.EndOfFrame;
        yield return WaitSettle;
        ieWait = default;
        Check();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (goEnters == null || other == null || other.SceneObject.GetComponent<PlayerBaseController>() == null) return;
        if (!goEnters.Contains(other.SceneObject)) goEnters.Add(other.SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (goEnters == null || other == null) return;
        goEnters.Remove(other.SceneObject);
        if (!ieWait.IsRunning) Check();
    }

    private void Check()
    {
        if (goEnters == null || goEnters.Count > 0 || col == null) return;
        col.IsTrigger = false;
        goEnters = null;
    }
}

/// <summary>Keeps the player's "MAX" marker at one heading and a 48-degree tilt while the player turns.</summary>
public sealed class UIMaxPlayer : Component
{
    public const float Tilt = 48f;
    public Transform transPlayer;
    public Vector3 temp;
    public Quaternion tempQuaternion;

    protected override void Update()
    {
        if (transPlayer == null) return;
        tempQuaternion = transPlayer.Rotation;
        temp = MathUtil.ToEuler(tempQuaternion);
        float y = temp.Y > 180f ? 360f - temp.Y : -temp.Y;
        Transform.LocalEulerAngles = new Vector3(Tilt, y, temp.Z);
    }
}
