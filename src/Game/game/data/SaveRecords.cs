using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The profile ("user.rest"). A new instance holds the start values of a new profile.</summary>
public sealed class UserData
{
    public int money;
    public int countRandomGift;
    public int stackLevel;
    public string currentMart = "";
    public string lastSignin = "";
    public List<UserCustomize> customizes = new();
    public List<UserMartData> marts = new();
    public bool isFisrt;
    public double playTime;

    /// <summary>Sum of the store rewards of every played map; 0 when there are none.</summary>
    public float GetTotalProgressReward()
    {
        float total = 0f;
        if (marts == null) return total;
        for (int i = 0; i < marts.Count; i++)
            if (marts[i] != null) total += marts[i].GetMoneyReward();
        return total;
    }
}

/// <summary>One customization choice.</summary>
public sealed class UserCustomize
{
    public CustomizeType customizeType;
    public int id;
    public int ads;
    public bool isUsing;
}

/// <summary>Store progress of one played map.</summary>
public sealed class UserMartData
{
    public const int MinimumReward = 30;

    public int id;
    public string mapName;
    public double progress;
    public int moneyBase;
    public string lastTimeReward;

    /// <summary>
    /// The map's store reward: progress × (moneyBase × 1.6) × 0.625^progress, truncated, at least 30.
    /// The factor and the power are single precision, the products double.
    /// </summary>
    public int GetMoneyReward()
    {
        float f = moneyBase * 1.6f;
        float power = MathF.Pow(0.625f, (float)progress);
        double r = progress * f * power;
        if (double.IsNaN(r) || r <= MinimumReward) return MinimumReward;
        if (r >= int.MaxValue) return int.MaxValue;
        int reward = (int)r;
        return reward <= MinimumReward ? MinimumReward : reward;
    }

    /// <summary>
    /// Seconds until the free store reward can be taken again; 0 or less means now. A time in the
    /// future (the clock was set back) counts as just collected.
    /// </summary>
    public double GetSecondCountdown()
    {
        if (!TimeStamp.TryParse(lastTimeReward, out var last)) return 0;
        return Math.Min(GameConfig.TIME_MART_FREE_ADS, GameConfig.TIME_MART_FREE_ADS - (TimeStamp.Now - last).TotalSeconds);
    }
}

/// <summary>The save of one map (scene name + ".rest"). A new instance holds the start values for writing.</summary>
public sealed class SaveGame
{
    public string mapName = Runtime.Current?.Scenes.ActiveSceneName ?? "";
    public List<MapLocationSave> locations = new();
    public List<ItemSaledSave> items = new();
    public List<UpgradeSave> upgrades = new();
    public List<BoosterSave> booters = new();
    public List<TableVipSave> tableVips = new();
    public int tipMoney;
    public const int TimeCollectorStart = 100;
    public int timeCollector = TimeCollectorStart;
    public bool isWorkingCollector;
}

/// <summary>State of build site i and location i.</summary>
public sealed class MapLocationSave
{
    public bool isUnlock;
    public bool isBuildActive;
    public int currentPrice;
    public int productCount;
    public List<int> materialCounts;
    public List<int> moneys;
}

/// <summary>A per-item counter of a map.</summary>
public sealed class ItemSaledSave
{
    public ItemType id;
    public int number;
}

/// <summary>Levels bought for one upgrade entry.</summary>
public sealed class UpgradeSave
{
    public int stackLevel;
    public int speedLevel;
}

/// <summary>A running booster: its code and whole seconds left.</summary>
public sealed class BoosterSave
{
    public string code;
    public int time;
}

/// <summary>State of one VIP table; <see cref="tasks"/> is null unless its guests are eating.</summary>
public sealed class TableVipSave
{
    public int index;
    public List<TaskWork> tasks;
    public int money;
    public int time;
}

/// <summary>One order line: item kind, how many are ordered, how many were delivered.</summary>
public sealed class TaskWork
{
    public ItemType idItem;
    public int quantity;
    public int current;

    public TaskWork() { }

    public TaskWork(ItemType idItem, int quantity, int current = 0)
    {
        this.idItem = idItem;
        this.quantity = quantity;
        this.current = current;
    }
}
