using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

// The booster carousel: one of four speed boosters is offered at a time; its rewarded advert
// runs it for three minutes; running boosters are saved with the map and restored.
public sealed partial class LGamePlay
{
    /// <summary>An offer stays up this long; the next follows a second after it.</summary>
    public const float OfferTime = 20f;
    /// <summary>After a booster is taken the carousel waits this long before the next offer.</summary>
    public const float AfterTakenDelay = 5f;

    // element 0: the offer button, element 1: the running indicator
    public SceneObject[] goBoosterMineSpeed = new SceneObject[2];
    public SceneObject[] goBoosterStaffSpeed = new SceneObject[2];
    public SceneObject[] goBoosterMachineSpeed = new SceneObject[2];
    public SceneObject[] goBoosterCustomerSpeed = new SceneObject[2];
    public NivraCountDownLite nivraBoosterMineSpeedCountdown;
    public NivraCountDownLite nivraBoosterStaffSpeedCountdown;
    public NivraCountDownLite nivraBoosterMachineSpeedCountdown;
    public NivraCountDownLite nivraBoosterCustomerSpeedCountdown;
    public SceneObject goCurBooster;
    public TweenHandle? ltBoosterNext;

    private sealed class Booster
    {
        public string code, eventName;
        public SceneObject offer, indicator;
        public NivraCountDownLite countdown;
        public Action<bool> effect;
    }

    private readonly Booster[] boosters = new Booster[4];
    private readonly List<Booster> candidates = new(4);
    private Action boosterNext, offerEnd;

    /// <summary>The boosters in their fixed order: me, staff, machine, customer.</summary>
    private void InitBoosters()
    {
        boosterNext ??= BoosterNext;
        offerEnd ??= OfferEnd;
        boosters[0] = Make(BoosterCode.BOOSTER_SPEED_ME, "BOOSTER_MINE", goBoosterMineSpeed, nivraBoosterMineSpeedCountdown, OnBoosterMineSpeedDone, a => GamePlayController.instance?.BoosterMineSpeed(a));
        boosters[1] = Make(BoosterCode.BOOSTER_SPEED_STAFF, "BOOSTER_WORKER", goBoosterStaffSpeed, nivraBoosterStaffSpeedCountdown, OnBoosterStaffSpeedDone, a => GamePlayController.instance?.BoosterStaffSpeed(a));
        boosters[2] = Make(BoosterCode.BOOSTER_SPEED_MACHINE, "BOOSTER_MACHINE", goBoosterMachineSpeed, nivraBoosterMachineSpeedCountdown, OnBoosterMachineSpeedDone, a => GamePlayController.instance?.BoosterMachineSpeed(a));
        boosters[3] = Make(BoosterCode.BOOSTER_SPEED_CUSTOMER, "BOOSTER_CUSTOMER", goBoosterCustomerSpeed, nivraBoosterCustomerSpeedCountdown, OnBoosterCustomerSpeedDone, a => GamePlayController.instance?.BoosterCustomerSpeed(a));
    }

    private static Booster Make(string code, string eventName, SceneObject[] pair, NivraCountDownLite countdown, Action done, Action<bool> effect)
    {
        if (countdown != null) countdown.OnCountDownComplete = done;
        return new Booster
        {
            code = code, eventName = eventName, countdown = countdown, effect = effect,
            offer = pair != null && pair.Length > 0 ? pair[0] : null,
            indicator = pair != null && pair.Length > 1 ? pair[1] : null,
        };
    }

    private static bool Shown(SceneObject go) => go != null && go.ActiveSelf;

    /// <summary>Offers a booster that is neither offered nor running, at random; with none free it looks again in 20 s.</summary>
    public void BoosterNext()
    {
        CancelBoosterNext();
        // one offer at a time, also when the carousel is started twice (map start and tutorial)
        if (Shown(goCurBooster)) goCurBooster.SetActive(false);
        candidates.Clear();
        foreach (var b in boosters)
            if (b != null && b.offer != null && !Shown(b.offer) && !Shown(b.indicator)) candidates.Add(b);
        if (candidates.Count == 0)
        {
            ltBoosterNext = Runtime.Tweens.DelayedCall(this, GameConfig.BOOSTER_NEXT, boosterNext);
            return;
        }
        var pick = candidates[Runtime.Random.Range(0, candidates.Count)];
        goCurBooster = pick.offer;
        goCurBooster.SetActive(true);
        ltBoosterNext = Runtime.Tweens.DelayedCall(this, OfferTime, offerEnd);
    }

    private void OfferEnd()
    {
        goCurBooster?.SetActive(false);
        ltBoosterNext = Runtime.Tweens.DelayedCall(this, 1f, boosterNext);
    }

    private void CancelBoosterNext()
    {
        if (ltBoosterNext.HasValue) ltBoosterNext.Value.Kill();
        ltBoosterNext = null;
    }

    /// <summary>A booster offer was clicked: its rewarded advert, and the booster clicked (not the one offered when it ends) on Finished.</summary>
    public void BtBoosterClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK_1, false);
        var clicked = goCurBooster;
        if (clicked == null || !Shown(clicked)) return;
        var ads = MediationAds.Instance;
        if (ads == null) return;
        string placement = GamePlayController.sceneName.ToLowerInvariant() + "_ui_activebooster_" + clicked.Name.ToLowerInvariant();
        ads.ShowRewardedVideoAd(placement, result =>
        {
            switch (result)
            {
                case ShowResultADS.Failed: GamePlayController.ShowError(GamePlayController.TextNoInternet); break;
                case ShowResultADS.Skipped: GamePlayController.ShowError(GamePlayController.TextNoSkip); break;
                case ShowResultADS.Finished:
                    UsingBooster(clicked);
                    GamePlayController.instance?.ResetTimeInter();
                    break;
            }
        });
    }

    /// <summary>Activates the offered booster.</summary>
    public void UsingBooster() => UsingBooster(goCurBooster);

    /// <summary>Activates the booster of an offer button for the full time; the carousel goes on 5 s later.</summary>
    public void UsingBooster(SceneObject offer)
    {
        var b = ByOffer(offer);
        if (b == null) return;
        offer.SetActive(false);
        UsingBooster(b.code, GameConfig.BOOSTER_TIME);
        AnalyticsEvents.LogEvent(b.eventName);
        if (ltBoosterNext.HasValue && ltBoosterNext.Value.IsActive)
        {
            CancelBoosterNext();
            ltBoosterNext = Runtime.Tweens.DelayedCall(this, AfterTakenDelay, boosterNext);
        }
    }

    /// <summary>Runs a booster by code for <paramref name="time"/> seconds, or extends a running one by that much; unknown codes do nothing.</summary>
    public void UsingBooster(string code, float time)
    {
        var b = ByCode(code);
        if (b == null || b.indicator == null) return;
        if (Shown(b.indicator)) time += b.countdown?.GetSeconds() ?? 0f;
        else
        {
            b.indicator.SetActive(true);
            b.effect(true);
            StackIndicators();
        }
        if (b.countdown == null) return;
        b.countdown.SetSeconds(time);
        b.countdown.StartCountDown();
    }

    public void OnBoosterMineSpeedDone() => BoosterDone(0);
    public void OnBoosterStaffSpeedDone() => BoosterDone(1);
    public void OnBoosterMachineSpeedDone() => BoosterDone(2);
    public void OnBoosterCustomerSpeedDone() => BoosterDone(3);

    private void BoosterDone(int index)
    {
        var b = boosters[index];
        if (b == null || !Shown(b.indicator)) return;
        b.indicator.SetActive(false);
        b.effect(false);
        StackIndicators();
    }

    /// <summary>The running boosters stand in rows from the top, in the fixed order, without gaps.</summary>
    private void StackIndicators()
    {
        int row = 0;
        foreach (var b in boosters)
        {
            if (b == null || !Shown(b.indicator)) continue;
            var rect = b.indicator.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = HudLayout.IndicatorPosition(row);
            row++;
        }
    }

    /// <summary>The running boosters with the whole seconds they have left, in the fixed order.</summary>
    public List<BoosterSave> GetBoosterSave()
    {
        var list = new List<BoosterSave>();
        FillBoosterSave(list);
        return list;
    }

    /// <summary>As <see cref="GetBoosterSave"/>, into <paramref name="list"/>, whose records are reused.</summary>
    public void FillBoosterSave(List<BoosterSave> list)
    {
        int n = 0;
        foreach (var b in boosters)
        {
            if (b == null || !Shown(b.indicator)) continue;
            if (n == list.Count) list.Add(new BoosterSave());
            var save = list[n++] ??= new BoosterSave();
            save.code = b.code;
            save.time = (int)(b.countdown?.GetSeconds() ?? 0f);
        }
        if (list.Count > n) list.RemoveRange(n, list.Count - n);
    }

    /// <summary>New orders are doubled while the customer booster runs.</summary>
    public bool IsBoosterCustomer() => boosters[3] != null && Shown(boosters[3].indicator);

    /// <summary>Whether the booster of a code is running (bot, checker, tests).</summary>
    public bool IsBoosterActive(string code) => ByCode(code) is { } b && Shown(b.indicator);

    /// <summary>Seconds left on a running booster; 0 when it is off.</summary>
    public float BoosterSecondsLeft(string code) => ByCode(code) is { } b && Shown(b.indicator) ? b.countdown?.GetSeconds() ?? 0f : 0f;

    /// <summary>The code of the booster now on offer; none when no offer is up.</summary>
    public string OfferedBooster => Shown(goCurBooster) ? ByOffer(goCurBooster)?.code : null;

    /// <summary>How many booster offers are on screen (one at most).</summary>
    public int OffersShown()
    {
        int n = 0;
        foreach (var b in boosters)
            if (b != null && Shown(b.offer)) n++;
        return n;
    }

    private Booster ByCode(string code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        foreach (var b in boosters)
            if (b != null && b.code == code) return b;
        return null;
    }

    private Booster ByOffer(SceneObject offer)
    {
        if (offer == null) return null;
        foreach (var b in boosters)
            if (b != null && b.offer == offer) return b;
        return null;
    }
}
