#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// What has been credited to the player so far, by source: notes taken from piles (sales and
/// tips) and lump sums (advert rewards, gifts, suitcases, the starting pickup, store incomes). The invariant
/// checker holds the balance to it: money only ever rises by what these paid.
/// </summary>
public sealed class MoneyLedger
{
    private static readonly RuntimeLocal<MoneyLedger> current = new(static () => new MoneyLedger());

    public static MoneyLedger Current => current.Value;

    public static MoneyLedger Of(Runtime runtime) => current.Of(runtime);

    public long sales;
    public long rewards;
    public int rewardCount;
    /// <summary>What store incomes paid (part of <see cref="rewards"/>), and the last one: which store, how much.</summary>
    public long storeIncome;
    public int lastStoreId;
    public int lastStoreIncome;

    public long Total => sales + rewards;

    public static void Sale(int notes) => Current.sales += notes;

    public static void Reward(int money)
    {
        if (money <= 0) return;
        var ledger = Current;
        ledger.rewards += money;
        ledger.rewardCount++;
    }

    public static void StoreIncome(int mapId, int money)
    {
        if (money <= 0) return;
        Reward(money);
        var ledger = Current;
        ledger.storeIncome += money;
        ledger.lastStoreId = mapId;
        ledger.lastStoreIncome = money;
    }
}
