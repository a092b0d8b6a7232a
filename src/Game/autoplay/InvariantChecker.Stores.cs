#nullable enable
namespace TinyDiner;

public sealed partial class InvariantChecker
{
    /// <summary>Seconds of slack on "ready": a countdown may cross 0 between two checks.</summary>
    public const double StoreReadySlack = 1.0;

    private readonly Dictionary<int, (string lastTimeReward, double countdown, int reward)> storesSeen = new();
    private readonly List<int> storeIds = new();
    private long storeIncomeSeen = -1;

    /// <summary>
    /// Store records are never removed. A store's income is paid only by collecting it: each
    /// payment restarts exactly one store's countdown, that store was ready, and it paid its
    /// income or three times it (the bonus); no countdown restarts without a payment.
    /// </summary>
    private void CheckStores(UserData user)
    {
        var marts = user?.marts;
        if (marts == null) return;
        long income = MoneyLedger.Of(runtime).storeIncome;
        long paid = storeIncomeSeen < 0 ? 0 : income - storeIncomeSeen;
        storeIncomeSeen = income;
        int collected = 0, collectedId = 0;
        (string lastTimeReward, double countdown, int reward) before = default;
        for (int i = 0; i < marts.Count; i++)
        {
            var m = marts[i];
            if (m == null) continue;
            if (storesSeen.TryGetValue(m.id, out var seen) && seen.lastTimeReward != m.lastTimeReward)
            {
                collected++;
                collectedId = m.id;
                before = seen;
            }
            storesSeen[m.id] = (m.lastTimeReward, m.GetSecondCountdown(), m.GetMoneyReward());
        }
        storeIds.Clear();
        foreach (var id in storesSeen.Keys) storeIds.Add(id);
        for (int i = 0; i < storeIds.Count; i++)
            if (!HasStore(marts, storeIds[i]))
            {
                Fail($"store record {storeIds[i]} was removed");
                storesSeen.Remove(storeIds[i]);
            }

        if (paid == 0 && collected == 0) return;
        if (collected != 1) { Fail($"store income of {paid} paid while {collected} store countdowns restarted"); return; }
        if (paid == 0) { Fail($"store {collectedId}'s countdown restarted without paying its income"); return; }
        if (before.countdown > StoreReadySlack) Fail($"store {collectedId} paid {paid} with {before.countdown:0} s still to wait");
        if (paid != before.reward && paid != (long)before.reward * UILMartItem.BonusFactor)
            Fail($"store {collectedId} paid {paid}, not its income {before.reward} or {UILMartItem.BonusFactor} times it");
    }

    private static bool HasStore(List<UserMartData> marts, int id)
    {
        for (int i = 0; i < marts.Count; i++)
            if (marts[i] != null && marts[i].id == id) return true;
        return false;
    }
}
