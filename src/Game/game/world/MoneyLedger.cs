using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// What has been credited to the player so far, by source: notes taken from piles (sales and
/// tips) and lump sums (advert rewards, gifts, suitcases, the starting pickup). The invariant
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

    public long Total => sales + rewards;

    public static void Sale(int notes) => Current.sales += notes;

    public static void Reward(int money)
    {
        if (money <= 0) return;
        var ledger = Current;
        ledger.rewards += money;
        ledger.rewardCount++;
    }
}
