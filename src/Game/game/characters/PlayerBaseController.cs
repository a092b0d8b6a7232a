using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Base of every character: the player, customers and staff.</summary>
public class PlayerBaseController : Component
{
    public HumanType humanType;
    public int navPriority = 50;

    /// <summary>Navigation avoidance priority (lower number = more important).</summary>
    public virtual void SetNavPriority(int priority) => navPriority = priority;

    /// <summary>Real shadows on or off (blob shadows otherwise).</summary>
    public bool shadowOn;
    public virtual void ShadowSetting(bool on) => shadowOn = on;
}

/// <summary>Base of computer-driven characters.</summary>
public class PlayerAIController : PlayerBaseController
{
    /// <summary>Index of the customer entry/exit point this character uses.</summary>
    public int indexPoint;
}

/// <summary>A customer.</summary>
public class PlayerAICustomer : PlayerAIController { }

/// <summary>The money collector with its work and recharge timers.</summary>
public class PlayerAICollector : PlayerAIController
{
    public bool isWorking;
    public float timeCurrent = 100f;

    public virtual void SetWorking(bool working, int time)
    {
        isWorking = working;
        timeCurrent = time;
    }
}

/// <summary>The player's own character.</summary>
public class PlayerMineController : PlayerBaseController
{
    protected override void Awake() => humanType = HumanType.PLAYER;
}
