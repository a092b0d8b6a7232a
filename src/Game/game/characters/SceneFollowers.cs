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

/// <summary>Sits on its target's position plus an offset.</summary>
public sealed class PositionFollow : Component
{
    public Transform target;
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
