#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The spot that holds a worker (or the player) and passes upgrades on to it.</summary>
public class LocationPlayer : LocationBase
{
    public PlayerBaseController? playerAI;

    public const float CameraVisitTime = 1.5f;

    /// <summary>Each time the spot becomes active its character gets its resting point and is switched on; the camera visits a new worker.</summary>
    protected override void OnEnable()
    {
        if (playerAI == null) return;
        playerAI.SetIdleTranform(Transform);
        playerAI.SceneObject.SetActive(true);
        if (playerAI.humanType != HumanType.PLAYER)
            GamePlayController.instance?.cameraFollow?.ZoomInToTarget(playerAI.Transform, CameraVisitTime);
    }

    public override void AddSpeed(float speedAdd) => playerAI?.AddSpeed(speedAdd);

    public override void AddStack(int materialStackAdd, int productStackAdd) => playerAI?.AddStack(productStackAdd);
}
