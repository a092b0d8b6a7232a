#nullable enable
namespace TinyDiner;

public sealed partial class GamePlayController
{
    // Pacing of this visit: when the map opened, when the last site was bought, the longest wait between two.
    private double pacingArrival = -1, pacingLastUnlock = -1, pacingLongestWait;
    // the same for anything bought with money: sites and upgrade levels
    private double pacingLastPurchase = -1, pacingLongestPurchaseWait;
    private int pacingUnlocks;

    /// <summary>Seconds since the map opened in this session.</summary>
    public double SecondsOnMap => pacingArrival < 0 ? 0 : Runtime.Time.TimeAsDouble - pacingArrival;

    /// <summary>Seconds since the last site or upgrade level bought with money (or since arriving).</summary>
    public double SecondsSinceLastPurchase => SecondsOnMap - (pacingLastPurchase < 0 ? 0 : pacingLastPurchase);

    /// <summary>Longest wait between two unlocks (or from the arrival to the first) in this visit.</summary>
    public double LongestUnlockWait => pacingLongestWait;

    /// <summary>Longest wait between two purchases (sites and upgrade levels) in this visit.</summary>
    public double LongestPurchaseWait => pacingLongestPurchaseWait;

    /// <summary>Seconds from the arrival to the first site bought in this visit; -1 before it.</summary>
    public double FirstUnlockAt => pacingUnlocks == 0 ? -1 : pacingFirstUnlock;

    private void StartPacing() => pacingArrival = Runtime.Time.TimeAsDouble;

    private void RecordPurchase(double now)
    {
        double wait = now - (pacingLastPurchase < 0 ? 0 : pacingLastPurchase);
        if (wait > pacingLongestPurchaseWait) pacingLongestPurchaseWait = wait;
        pacingLastPurchase = now;
    }

    /// <summary>An upgrade level bought with money counts as something bought for the pacing.</summary>
    public void RecordUpgradeBought(int price)
    {
        double now = SecondsOnMap;
        RecordPurchase(now);
        Runtime.Log.Info($"{sceneName}: upgrade bought for {price} at {now:0} s on the map");
    }

    /// <summary>One log line per site bought, with the time on the map; the last site adds the visit's summary.</summary>
    private void RecordUnlock(int index)
    {
        double now = SecondsOnMap;
        double wait = now - (pacingLastUnlock < 0 ? 0 : pacingLastUnlock);
        if (wait > pacingLongestWait) pacingLongestWait = wait;
        if (pacingUnlocks == 0) pacingFirstUnlock = now;
        pacingUnlocks++;
        pacingLastUnlock = now;
        RecordPurchase(now);
        int open = 0, total = 0;
        for (int i = 0; i < _builds.Count && i < _locations.Count; i++)
        {
            if (_builds[i].isPrepaid) continue;
            total++;
            if (_locations[i].SceneObject.ActiveSelf) open++;
        }
        string name = index >= 0 && index < _locations.Count ? _locations[index].SceneObject.Name : "?";
        Runtime.Log.Info($"{sceneName}: {name} unlocked at {now:0} s on the map ({open} of {total} sites, waited {wait:0} s)");
        if (open == total)
            Runtime.Log.Info($"{sceneName}: every site unlocked; first at {pacingFirstUnlock:0} s, last at {now:0} s, longest wait {pacingLongestWait:0} s between sites, {pacingLongestPurchaseWait:0} s between purchases");
    }

    private double pacingFirstUnlock;
}
