/*
 * Turns one spot's saved speed and stack levels into bonuses, progress counts and a next price. A
 * level counts the leading entries already bought in its config lists, so it is also the index of
 * the next price. The methods only read the levels; LoadUpgradeLocation hands the summed bonuses
 * to the location.
 */
#nullable enable
namespace TinyDiner;

/// <summary>One upgradable spot: its configuration, its saved levels and the location it acts on.</summary>
public sealed class UpgradeData
{
    public UpgradeConfig config;
    public UpgradeSave data;
    public LocationBase location;

    public UpgradeData(UpgradeConfig config, UpgradeSave data, LocationBase location)
    {
        this.config = config;
        this.data = data;
        this.location = location;
    }

    public float GetSpeedAdd()
    {
        float sum = 0f;
        var list = config.addSpeeds;
        if (list == null) return 0f;
        // Level 2 with steps 0.1, 0.2, 0.3 gives 0.3; levels beyond the list add nothing.
        for (int i = 0; i < data.speedLevel && i < list.Count; i++) sum += list[i];
        return sum;
    }

    public (int materialAdd, int productAdd) GetStackAdd() =>
        (Sum(config.addMaterialStacks, data.stackLevel), Sum(config.addProductStacks, data.stackLevel));

    private static int Sum(List<int> list, int levels)
    {
        if (list == null) return 0;
        int sum = 0;
        for (int i = 0; i < levels && i < list.Count; i++) sum += list[i];
        return sum;
    }

    /// <summary>Applies the bought levels to the location.</summary>
    public void LoadUpgradeLocation()
    {
        if (location == null) return;
        // Passes the total over the bought levels, not the latest step.
        location.AddSpeed(GetSpeedAdd());
        var (material, product) = GetStackAdd();
        location.AddStack(material, product);
    }

    /// <summary>
    /// Counts price entries, not bonus entries; a missing list counts as zero.
    /// </summary>
    public int GetProgressMax() => (config.priceSpeeds?.Count ?? 0) + (config.priceStacks?.Count ?? 0);
    public int GetProgressCurrent() => data.stackLevel + data.speedLevel;

    /// <summary>Cheapest next level's price; 9,999,999 when the spot is locked or nothing is left.</summary>
    public int GetMinMoneyNotify()
    {
        const int none = 9999999;
        if (location == null || !location.SceneObject.ActiveInHierarchy) return none;
        int min = none;
        // Bounds are checked before indexing, since a fully bought track has its level equal to
        // the count.
        if (config.priceSpeeds != null && data.speedLevel < config.priceSpeeds.Count && config.priceSpeeds[data.speedLevel] <= none - 1)
            min = config.priceSpeeds[data.speedLevel];
        // Strictly less, so on equal prices the speed price stands.
        if (config.priceStacks != null && data.stackLevel < config.priceStacks.Count && config.priceStacks[data.stackLevel] < min)
            min = config.priceStacks[data.stackLevel];
        return min;
    }
}
