using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The spot that holds a worker (or the player) and passes upgrades on to it.</summary>
public class LocationPlayer : LocationBase
{
    public PlayerBaseController playerAI;

    /// <summary>Each time the spot becomes active its character gets its resting point and is switched on.</summary>
    protected override void OnEnable()
    {
        if (playerAI == null) return;
        playerAI.SetIdleTranform(Transform);
        playerAI.SceneObject.SetActive(true);
    }

    public override void AddSpeed(float speedAdd) => playerAI?.AddSpeed(speedAdd);

    public override void AddStack(int materialStackAdd, int productStackAdd) => playerAI?.AddStack(productStackAdd);
}
