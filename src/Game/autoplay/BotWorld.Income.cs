namespace TinyDiner;

public sealed partial class BotWorld
{
    private const float IncomeStep = 5f;
    private const int IncomeSamples = 13; // a minute
    private readonly long[] earned = new long[IncomeSamples];
    private int incomeHead, incomeCount;
    private float nextIncomeSample;
    private GamePlayController incomeMap;

    /// <summary>
    /// Money earned a second over the last minute on this map: what the ledger credited plus what
    /// lies on the floor. Zero until a few samples are in.
    /// </summary>
    public float IncomePerSecond { get; private set; }

    private void SampleIncome()
    {
        if (Map != incomeMap) { incomeMap = Map; incomeCount = 0; nextIncomeSample = 0f; IncomePerSecond = 0f; }
        if (Now < nextIncomeSample) return;
        nextIncomeSample = Now + IncomeStep;
        incomeHead = (incomeHead + 1) % IncomeSamples;
        earned[incomeHead] = MoneyLedger.Of(runtime).Total + BotMoney.OnFloor(this);
        if (incomeCount < IncomeSamples) incomeCount++;
        if (incomeCount < 3) return;
        long oldest = earned[(incomeHead - incomeCount + 1 + IncomeSamples) % IncomeSamples];
        IncomePerSecond = Math.Max(0f, (earned[incomeHead] - oldest) / ((incomeCount - 1) * IncomeStep));
    }
}
