using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The map camera rig: follows the player from a fixed isometric offset.</summary>
public class CameraFollow : Component
{
    public bool allowZoom = true;
    public Transform target;
    public Vector3 offset = new(0f, 20f, -20f);

    protected override void LateUpdate()
    {
        if (target != null) Transform.Position = target.Position + offset;
    }
}
