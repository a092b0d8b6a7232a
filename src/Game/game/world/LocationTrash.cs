#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>A trash can: takes any item, which flies in and goes back to its pool.</summary>
public class LocationTrash : LocationBase
{
    public const float DropTime = 0.15f;

    /// <summary>Drop point in the trash can's local space.</summary>
    public Vector3 position = new(0f, 0.6f, 0f);

    /// <summary>Items thrown in at once that land without growing the can's child list.</summary>
    public const int LandingRoom = 16;

    protected override void Awake() => Transform.ReserveChildren(Transform.ChildCount + LandingRoom);

    public override void PushItem(ItemBase itemBase)
    {
        if (itemBase == null) return;
        itemBase.MoveParabol(Transform, itemBase.Transform.Position, position, Vector3.Zero, DropTime, itemBase.giveBackAction, Ease.InSine);
    }
}
