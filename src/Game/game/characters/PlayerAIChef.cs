#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>A chef: walks from its spawn point to its machine's chef spot once, turns to face the machine and stays; the machine plays "operate" on it while it makes.</summary>
public class PlayerAIChef : PlayerAIStaff
{
    public LocationMachine? locationMachine;
    /// <summary>Standing at the chef spot, registered with the machine.</summary>
    public bool isAtWork;

    public PlayerAIChef() => _humanType = HumanType.CHEF;

    protected override void OnEnable()
    {
        base.OnEnable();
        isMoving = false;
        isAtWork = false;
        var spawn = SpawnPoint(posIndex);
        if (spawn != null) PlaceAt(spawn.Position);
        var spot = locationMachine?.posChef;
        if (spot != null) GoTo(spot.Position, 0.1f);
    }

    protected override void OnDisable()
    {
        if (isAtWork) locationMachine?.RemoveChef(SceneObject);
        isAtWork = false;
    }

    protected override void Update()
    {
        if (!isMoving || !CheckArrival()) return;
        TurnTo(locationMachine?.posChef);
        isAtWork = true;
        locationMachine?.AddChef(SceneObject);
    }

    public void PlayAnimOperate() => PlayAnim(animOperate);
    public void StopAnimOperate() => PlayAnim(animIdle);
}
