#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Keeps a world-space label turned toward the main camera.</summary>
public sealed class UILookAtCamera : Component
{
    protected override void LateUpdate()
    {
        var cam = CameraFollow.MainCamera;
        if (cam != null) Transform.LookAt(cam.Position);
    }
}

/// <summary>An effect that faces the camera whatever its holder's turn: the camera's angles less its grandparent's.</summary>
public sealed class UIFxFollowCam : Component
{
    protected override void LateUpdate()
    {
        var cam = CameraFollow.MainCamera;
        if (cam == null) return;
        var grand = Transform.Parent?.Parent;
        Transform.LocalEulerAngles = grand != null ? cam.EulerAngles - grand.LocalEulerAngles : cam.EulerAngles;
    }
}

/// <summary>Sits on its target's position plus an offset.</summary>
public sealed class PositionFollow : Component
{
    public Transform? target;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (target != null) Transform.Position = target.Position + offset;
    }
}

/// <summary>Spins about the vertical axis at 100 degrees per second.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;
    public Vector3 angle;

    protected override void Start() => angle = Transform.LocalEulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        if (angle.Y >= 360f) angle.Y -= 360f;
        Transform.LocalEulerAngles = angle;
    }
}

/// <summary>Each time it is switched on, its burst grows from small with an overshoot and its marker bobs up and down.</summary>
public sealed class FxBurst : Component
{
    public const float GrowTime = 0.4f;
    public const float BobTime = 0.5f;
    public Transform? burst;
    public Transform? marker;
    public float markerHeight = 2.6f;

    protected override void OnEnable()
    {
        if (burst != null)
        {
            Runtime.Tweens.Kill(burst);
            burst.LocalScale = new Vector3(0.3f);
            Runtime.Tweens.Scale(burst, 1f, GrowTime).SetEase(Ease.OutBack);
        }
        if (marker != null)
        {
            Runtime.Tweens.Kill(marker);
            marker.LocalPosition = new Vector3(0f, markerHeight, 0f);
            Runtime.Tweens.LocalMove(marker, new Vector3(0f, markerHeight + 0.5f, 0f), BobTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void OnDisable()
    {
        if (burst != null) Runtime.Tweens.Kill(burst);
        if (marker != null) Runtime.Tweens.Kill(marker);
    }
}
