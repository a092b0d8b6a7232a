using System.Numerics;

namespace TinyDiner;

/// <summary>What a goal played on the screens asks for next: wait, a tap or a wheel notch at a point, or nothing more.</summary>
public enum BotUiStep { Wait, Tap, Scroll, Done }

/// <summary>A goal that is played through screen buttons instead of the stick.</summary>
public interface IBotScreenGoal
{
    BotUiStep Next(BotWorld w, out Vector2 point, out float scroll);
    /// <summary>The goal was left (done, set aside or outbid).</summary>
    void Reset(BotWorld w);
}

/// <summary>
/// Money the next build site does not need (or an advert level): open the upgrade screen, buy
/// the cheapest next level there, close it. With twice its price to spare this comes before
/// fetching products; otherwise only when nothing is carried. A level an advert failed to buy
/// is left alone for a while.
/// </summary>
public sealed class BuyUpgrade : BotGoal, IBotScreenGoal
{
    public const float IdleScore = 58f;
    public const float SpareScore = 75f;
    public const float OpenScore = 200f;
    public const float RetryAfter = 60f;
    /// <summary>Seconds without a purchase after which the savings for a far site may buy a level.</summary>
    public const float StretchAfter = 60f;
    /// <summary>Such a level costs at most this many seconds of income.</summary>
    public const float StretchCost = 30f;

    private UpgradeData tried;
    private bool triedSpeed;
    private int levelBefore;
    private bool attempted;
    private readonly List<(UpgradeData data, bool speed, float until)> failed = new(16);

    public override string Name => "buy upgrade";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = new BotTarget(w.PlayerPosition);
        score = 0f;
        // an open screen is finished first
        if (w.UpgradeScreen != null) { score = OpenScore; return true; }
        if (w.UpgradeButton == null || BotWorld.AdvertShowing || !Pick(w, w.Money, out _, out _, out _, out bool spare)) return false;
        // money to spare beats fetching the next product; otherwise only an idle moment
        if (spare) score = SpareScore;
        else if (!w.Carrying) score = IdleScore;
        return score > 0f;
    }

    /// <summary>
    /// The cheapest next level of an open spot that can be had now: an advert level, or one whose
    /// price leaves the money for the cheapest shown build site. After <see cref="StretchAfter"/>
    /// seconds without buying anything, with that site still more than that far away at the
    /// present income (money on the floor counted), the savings may pay a level that costs at
    /// most <see cref="StretchCost"/> seconds of income.
    /// </summary>
    public bool Pick(BotWorld w, out UpgradeData best, out bool bestSpeed) => Pick(w, w.Money, out best, out bestSpeed, out _, out _);

    /// <summary>The price of the level a long wait would buy once the floor's money is picked up; int.MaxValue for none.</summary>
    public int StretchPrice(BotWorld w, int onFloor)
    {
        int site = w.CheapestBuildPrice();
        if (!InStretch(w, site, onFloor)) return int.MaxValue;
        return Pick(w, (long)w.Money + onFloor, out _, out _, out int price, out _) ? price : int.MaxValue;
    }

    private static bool InStretch(BotWorld w, int site, int onFloor) =>
        site != int.MaxValue && w.IncomePerSecond > 0f && w.Map.SecondsSinceLastPurchase >= StretchAfter
        && site - w.Money - onFloor > StretchAfter * w.IncomePerSecond;

    private bool Pick(BotWorld w, long money, out UpgradeData best, out bool bestSpeed, out int bestPrice, out bool spare)
    {
        best = null;
        bestSpeed = false;
        bestPrice = int.MaxValue;
        spare = false;
        var datas = w.Map.upgradeDatas;
        if (datas == null) return false;
        int site = w.CheapestBuildPrice();
        long budget = site == int.MaxValue ? money : money - site;
        bool stretch = budget < 0 && InStretch(w, site, BotMoney.OnFloor(w));
        if (stretch) budget = Math.Min(money, (long)(StretchCost * w.IncomePerSecond));
        float now = w.Now;
        for (int i = 0; i < datas.Count; i++)
        {
            var d = datas[i];
            if (d?.location == null || !BotWorld.IsActive(d.location)) continue;
            for (int k = 0; k < 2; k++)
            {
                bool speed = k == 1;
                var prices = speed ? d.config.priceSpeeds : d.config.priceStacks;
                int level = speed ? d.data.speedLevel : d.data.stackLevel;
                if (prices == null || level >= prices.Count) continue;
                int price = Math.Max(0, prices[level]);
                if (price > budget || price >= bestPrice || Failed(d, speed, now)) continue;
                best = d; bestSpeed = speed; bestPrice = price;
            }
        }
        // a long wait is broken at once, like spare money
        spare = best != null && (stretch || budget >= 2L * bestPrice);
        return best != null;
    }

    private bool Failed(UpgradeData d, bool speed, float now)
    {
        for (int i = 0; i < failed.Count; i++)
            if (failed[i].data == d && failed[i].speed == speed && failed[i].until > now) return true;
        return false;
    }

    public BotUiStep Next(BotWorld w, out Vector2 point, out float scroll)
    {
        point = default;
        scroll = 0f;
        if (BotWorld.AdvertShowing) return BotUiStep.Wait;
        var screen = w.UpgradeScreen;
        if (screen == null)
        {
            if (attempted) return BotUiStep.Done;
            if (!Pick(w, out _, out _)) return BotUiStep.Done;
            return BotWorld.Tap(w, w.UpgradeButton, out point);
        }
        if (!screen.isLayerAnimOpenDone || screen.isUpgrading) return BotUiStep.Wait;
        if (attempted || !Pick(w, out var data, out bool speed) || !RowOf(screen, data, out var row))
            return BotWorld.Tap(w, screen.goBtClose, out point);

        // the row's tab first, then the row into view, then its button
        bool machineRow = row is UILUpgradeMachineItem;
        if (machineRow != screen.IsMachineTabShown) return BotWorld.Tap(w, machineRow ? screen.goTabMachine : screen.goTabWorker, out point);
        var view = (machineRow ? screen.scrollMachine : screen.scrollWorker).Transform;
        int price = Math.Max(0, row.NextPrice(speed));
        var buttons = speed ? row.goBtSpeeds : row.goBtStacks;
        var button = buttons[price > 0 ? UILUpgradeItem.ButtonMoney : UILUpgradeItem.ButtonAds];
        if (!button.ActiveInHierarchy) return BotWorld.Tap(w, screen.goBtClose, out point);
        if (w.NeedsScroll(button.Transform, view, out var step, out point, out scroll)) return step;
        tried = data;
        triedSpeed = speed;
        levelBefore = speed ? data.data.speedLevel : data.data.stackLevel;
        attempted = true;
        return BotWorld.Tap(w, button, out point);
    }

    private static bool RowOf(LUpgrade screen, UpgradeData data, out UILUpgradeItem row)
    {
        row = null;
        for (int i = 0; i < screen.items.Count; i++)
            if (screen.items[i].data == data) { row = screen.items[i]; return true; }
        return false;
    }

    public void Reset(BotWorld w)
    {
        if (attempted && tried != null && (triedSpeed ? tried.data.speedLevel : tried.data.stackLevel) == levelBefore)
        {
            int kept = 0;
            for (int i = 0; i < failed.Count; i++)
                if (failed[i].until > w.Now) failed[kept++] = failed[i];
            failed.RemoveRange(kept, failed.Count - kept);
            failed.Add((tried, triedSpeed, w.Now + RetryAfter));
        }
        attempted = false;
        tried = null;
    }
}
