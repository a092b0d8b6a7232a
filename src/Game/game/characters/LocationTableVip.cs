using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>A VIP table that calls special guests between waits.</summary>
public class LocationTableVip : LocationBase
{
    public List<TaskWork> taskWorks;
    public float timeEatCurrent;
    public float money;
    public float timeWait = GameConfig.TIME_TABLEVIP_WAIT;
    /// <summary>Set by the unlock so the first VIP call waits its full time.</summary>
    public bool isJustUnlock;

    public virtual void TaskStartFromSave(TableVipSave save) { }
}
