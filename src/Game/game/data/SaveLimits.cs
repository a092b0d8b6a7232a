#nullable enable
using NivraSdk;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Bounds of what a loaded profile or map save may hold. A value outside them (a hand-edited or
/// damaged file) is brought into range on load, so it is never played with nor written back;
/// each kind of change is logged once, in a bounded line.
/// </summary>
public static class SaveLimits
{
    /// <summary>Most money one pile (table, VIP table, tip box) can hold: far more than any map's prices together.</summary>
    public const int MaxPileMoney = 1_000_000;
    /// <summary>Longest text kept (map names, time stamps).</summary>
    public const int MaxText = 64;
    /// <summary>Most entries of a list that grows with the game's content (customizations, maps, item kinds).</summary>
    public const int MaxEntries = 256;
    /// <summary>Most play time counted: a hundred years of seconds.</summary>
    public const double MaxPlayTime = 100.0 * 365 * 24 * 3600;
    /// <summary>Most seconds of a saved timer (boosters, the collector, VIP tables).</summary>
    public const int MaxTimer = 24 * 3600;
    /// <summary>Most items on one machine tray or in one order.</summary>
    public const int MaxCount = 1000;

    /// <summary>Brings a loaded profile into range; answers what was changed (empty when nothing).</summary>
    public static List<string> Clamp(UserData u)
    {
        var changes = new List<string>();
        u.money = Range(u.money, 0, int.MaxValue, "money", changes);
        u.countRandomGift = Range(u.countRandomGift, 0, int.MaxValue, "countRandomGift", changes);
        u.stackLevel = Range(u.stackLevel, 0, MaxCount, "stackLevel", changes);
        u.currentMart = Text(u.currentMart, "currentMart", changes, mapName: true);
        u.lastSignin = Text(u.lastSignin, "lastSignin", changes);
        if (!double.IsFinite(u.playTime) || u.playTime < 0 || u.playTime > MaxPlayTime)
        {
            changes.Add("playTime");
            u.playTime = double.IsFinite(u.playTime) && u.playTime > 0 ? MaxPlayTime : 0;
        }
        Trim(u.customizes, "customizes", changes);
        Trim(u.marts, "marts", changes);
        if (u.marts != null)
            foreach (var m in u.marts)
            {
                if (m == null) continue;
                m.mapName = Text(m.mapName, "marts.mapName", changes, mapName: true);
                m.lastTimeReward = Text(m.lastTimeReward, "marts.lastTimeReward", changes);
                m.moneyBase = Range(m.moneyBase, 0, MaxPileMoney, "marts.moneyBase", changes);
                if (!double.IsFinite(m.progress) || m.progress < 0 || m.progress > 1)
                {
                    changes.Add("marts.progress");
                    m.progress = double.IsFinite(m.progress) && m.progress > 1 ? 1 : 0;
                }
            }
        return Distinct(changes);
    }

    /// <summary>Brings a loaded map save into range of the map's configuration (null: only the fixed bounds).</summary>
    public static List<string> Clamp(SaveGame s, MapConfig? map) => Clamp(s, map, out _);

    /// <summary>
    /// As <see cref="Clamp(SaveGame, MapConfig?)"/>; <paramref name="repriced"/> counts the sites
    /// left to pay at more than the map's price now: what a save from before a price cut holds,
    /// not damage, so they take the new price without being counted as changes.
    /// </summary>
    public static List<string> Clamp(SaveGame s, MapConfig? map, out int repriced)
    {
        var changes = new List<string>();
        repriced = 0;
        var configs = map?.locations;
        if (s.locations != null)
        {
            int max = configs?.Count ?? MaxEntries;
            if (s.locations.Count > max) { s.locations.RemoveRange(max, s.locations.Count - max); changes.Add("locations"); }
            for (int i = 0; i < s.locations.Count; i++)
            {
                var e = s.locations[i];
                if (e == null) continue;
                int price = configs != null ? configs[i]?.priceUnlock ?? int.MaxValue : int.MaxValue;
                // 0 stands for the configured price; an advert site (price below 0) keeps its sign
                if (configs != null && price > 0 && e.currentPrice > price && e.currentPrice <= MaxPileMoney) { e.currentPrice = price; repriced++; }
                else if (price > 0) e.currentPrice = Range(e.currentPrice, 0, price, "currentPrice", changes);
                else if (configs != null && e.currentPrice != 0 && e.currentPrice != price) { e.currentPrice = 0; changes.Add("currentPrice"); }
                e.productCount = Range(e.productCount, 0, MaxCount, "productCount", changes);
                Counts(e.materialCounts, 0, MaxCount, "materialCounts", changes);
                Counts(e.moneys, 0, MaxPileMoney, "moneys", changes);
            }
        }
        if (s.items != null)
        {
            // one entry per known item kind, as the map writes them
            var seen = new HashSet<ItemType>();
            int before = s.items.Count;
            s.items.RemoveAll(x => x == null || !Enum.IsDefined(x.id) || !seen.Add(x.id));
            if (s.items.Count != before) changes.Add("items");
            foreach (var x in s.items) x.number = Range(x.number, 0, int.MaxValue, "items.number", changes);
        }
        if (s.upgrades != null)
        {
            var ups = map?.upgrades;
            int max = ups?.Count ?? MaxEntries;
            if (s.upgrades.Count > max) { s.upgrades.RemoveRange(max, s.upgrades.Count - max); changes.Add("upgrades"); }
            for (int i = 0; i < s.upgrades.Count; i++)
            {
                var x = s.upgrades[i];
                if (x == null) { s.upgrades[i] = new UpgradeSave(); changes.Add("upgrades"); continue; }
                var config = ups != null ? ups[i] : null;
                x.speedLevel = Range(x.speedLevel, 0, config?.priceSpeeds?.Count ?? MaxCount, "upgrades.speedLevel", changes);
                x.stackLevel = Range(x.stackLevel, 0, config?.priceStacks?.Count ?? MaxCount, "upgrades.stackLevel", changes);
            }
        }
        if (s.booters != null)
        {
            int before = s.booters.Count;
            var seen = new HashSet<string>();
            s.booters.RemoveAll(b => b == null || !IsBooster(b.code) || !seen.Add(b.code));
            if (s.booters.Count != before) changes.Add("booters");
            foreach (var b in s.booters) b.time = Range(b.time, 0, MaxTimer, "booters.time", changes);
        }
        if (s.tableVips != null)
        {
            Trim(s.tableVips, "tableVips", changes);
            foreach (var v in s.tableVips)
            {
                if (v == null) continue;
                v.money = Range(v.money, 0, MaxPileMoney, "tableVips.money", changes);
                v.time = Range(v.time, 0, MaxTimer, "tableVips.time", changes);
                if (v.tasks != null)
                {
                    Trim(v.tasks, "tableVips.tasks", changes, max: 16);
                    foreach (var t in v.tasks)
                    {
                        if (t == null) continue;
                        t.quantity = Range(t.quantity, 0, MaxCount, "tasks.quantity", changes);
                        t.current = Range(t.current, 0, t.quantity, "tasks.current", changes);
                    }
                }
            }
        }
        s.tipMoney = Range(s.tipMoney, 0, MaxPileMoney, "tipMoney", changes);
        s.timeCollector = Range(s.timeCollector, 0, MaxTimer, "timeCollector", changes);
        s.mapName = Text(s.mapName, "mapName", changes, mapName: true);
        return Distinct(changes);
    }

    /// <summary>Logs the changes of a load in one bounded warning line, and the sites that took a lower price in an information line.</summary>
    public static void Report(string fileName, List<string> changes, int repriced = 0)
    {
        if (repriced > 0) NivraDebug.Log($"{fileName}: {repriced} site(s) saved at an older, higher price take the map's price now.");
        if (changes.Count == 0) return;
        NivraDebug.LogWarning(Log.Bounded($"{fileName}: out-of-range values brought into range: {string.Join(", ", changes)}", 400));
    }

    private static bool IsBooster(string code) =>
        code is BoosterCode.BOOSTER_SPEED_ME or BoosterCode.BOOSTER_SPEED_STAFF or BoosterCode.BOOSTER_SPEED_MACHINE or BoosterCode.BOOSTER_SPEED_CUSTOMER;

    private static int Range(int v, int min, int max, string name, List<string> changes)
    {
        if (v >= min && v <= max) return v;
        changes.Add(name);
        return v < min ? min : max;
    }

    private static void Counts(List<int> list, int min, int max, string name, List<string> changes)
    {
        if (list == null) return;
        if (list.Count > MaxEntries) { list.RemoveRange(MaxEntries, list.Count - MaxEntries); changes.Add(name); }
        for (int i = 0; i < list.Count; i++) list[i] = Range(list[i], min, max, name, changes);
    }

    private static void Trim<T>(List<T> list, string name, List<string> changes, int max = MaxEntries)
    {
        if (list == null || list.Count <= max) return;
        list.RemoveRange(max, list.Count - max);
        changes.Add(name);
    }

    // a map name names a scene: letters, digits, '_' and '-' only, short; anything else is dropped
    private static string? Text(string? v, string name, List<string> changes, bool mapName = false)
    {
        if (v == null) return null;
        bool ok = v.Length <= MaxText;
        if (ok && mapName)
            foreach (char c in v)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) { ok = false; break; }
        if (ok) return v;
        changes.Add(name);
        return "";
    }

    private static List<string> Distinct(List<string> changes)
    {
        var result = new List<string>(changes.Count);
        foreach (var c in changes)
            if (!result.Contains(c)) result.Add(c);
        return result;
    }
}
