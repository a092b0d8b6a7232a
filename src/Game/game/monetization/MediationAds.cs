using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The one result of every advert request.</summary>
public enum ShowResultADS
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>The kinds of advert an advert network loads and shows.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    AppOpen = 2,
}

/// <summary>
/// What the advert facade asks of an advert network; results come back on the frame loop.
/// A network loads one advert of a kind at a time; the facade shows only a loaded one.
/// </summary>
public interface IAdvertNetwork
{
    void ShowRewarded(string placement, Action<ShowResultADS> onResult);
    void ShowInterstitial(string placement, Action<ShowResultADS> onResult);
    /// <summary>Loads one advert of the kind; <paramref name="done"/> hears whether it loaded.</summary>
    void Load(AdFormat format, Action<bool> done) => done?.Invoke(true);
    /// <summary>False while the network cannot show one now (one is already on screen).</summary>
    bool CanShow => true;
    void SetBanner(bool shown) { }
    /// <summary>Sets who hears the revenue each shown advert pays (one listener; none to stop).</summary>
    void OnRevenuePaid(Action<ImpressionData> paid) { }
}

/// <summary>
/// The advert facade every reward flow asks. It keeps one loaded advert per kind (reloading a
/// failed load after 2, 4, 8 … 64 s), one pending callback per kind (a replaced request hears
/// Failed), falls back from a missing rewarded advert to an interstitial, and shows app-open
/// adverts at start and on coming back to the foreground. Without a network every request
/// answers Finished at once (tests only: the program always attaches one).
/// </summary>
public sealed class MediationAds : SingleInstance<MediationAds>
{
    public const string BackupPrefix = "interstitial_backup_";
    public const string PlacementAppOpen = "app_open";
    public const int MaxBackOffPower = 6;
    /// <summary>An app-open advert older than this is not shown.</summary>
    public const double AppOpenMaxAgeHours = 4;

    protected override bool KeepAcrossLoads => true;

    public bool isBannerShown;
    public bool isRewaded;
    public Action<ShowResultADS> interstitialAdCallback;
    public Action<ShowResultADS> rewardAdCallback;
    public Action<ShowResultADS> bannerAdLoadCallback;
    public int retryAttemptInter, retryAttemptReward;
    /// <summary>Placement of the last rewarded request (for logs and tests).</summary>
    public string lastRewardedPlacement;
    public string lastInterstitialPlacement;
    /// <summary>Requests made so far, by kind (bot, checker, tests).</summary>
    public int rewardedRequests, interstitialRequests, appOpenShown;

    private IAdvertNetwork advertNetwork;
    private readonly bool[] loaded = new bool[3];
    private readonly bool[] loading = new bool[3];
    private readonly float[] retryAt = { -1f, -1f, -1f };
    private readonly Action<bool>[] onLoaded = new Action<bool>[3];
    private int interToken, rewardToken;

    /// <summary>
    /// One shown advert's answer. Each request has its number; the answer of a request that was
    /// replaced meanwhile is dropped (its caller already heard Failed). Reused once answered.
    /// </summary>
    private sealed class ShownAdvert
    {
        public MediationAds owner;
        public bool rewarded;
        public int token;
        public readonly Action<ShowResultADS> answer;

        public ShownAdvert() => answer = Answer;

        private void Answer(ShowResultADS result)
        {
            var ads = owner;
            if (ads == null || token != (rewarded ? ads.rewardToken : ads.interToken)) return;
            owner = null;
            ads.requests.Push(this);
            if (rewarded) ads.OnRewardedHidden(result);
            else ads.OnInterstitialHidden(result);
        }
    }

    private readonly Stack<ShownAdvert> requests = new();

    private ShownAdvert Request(bool rewarded)
    {
        var r = requests.Count > 0 ? requests.Pop() : new ShownAdvert();
        r.owner = this;
        r.rewarded = rewarded;
        r.token = rewarded ? ++rewardToken : ++interToken;
        return r;
    }
    private readonly AppOpenAdManager appOpen = new();
    private Action<ImpressionData> revenuePaid;
    /// <summary>Revenue notifications heard so far (tests, bot).</summary>
    public int revenueReports;

    /// <summary>A revenue notification of any format: reported as the ad-revenue event.</summary>
    private void OnRevenuePaid(ImpressionData data)
    {
        if (data == null) return;
        revenueReports++;
        AnalyticsEvents.LogAdRevenue(data);
    }

    /// <summary>The advert network; attaching one starts loading.</summary>
    public IAdvertNetwork network
    {
        get => advertNetwork;
        set
        {
            advertNetwork?.OnRevenuePaid(null);
            advertNetwork = value;
            for (int i = 0; i < loaded.Length; i++) { loaded[i] = false; loading[i] = false; retryAt[i] = -1f; }
            retryAttemptInter = retryAttemptReward = 0;
            if (network == null) return;
            network.OnRevenuePaid(revenuePaid ??= OnRevenuePaid);
            Load(AdFormat.Interstitial);
            Load(AdFormat.Rewarded);
            appOpen.LoadAOA(this);
        }
    }

    public AppOpenAdManager AppOpen => appOpen;

    /// <summary>Seconds before the next load after <paramref name="failures"/> failures in a row: 2^min(6, n).</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxBackOffPower, Math.Max(1, failures)));

    public bool IsReady(AdFormat format) => network != null && loaded[(int)format] && network.CanShow;

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        for (int i = 0; i < retryAt.Length; i++)
            if (retryAt[i] >= 0f && now >= retryAt[i])
            {
                retryAt[i] = -1f;
                Load((AdFormat)i);
            }
    }

    // ---- loading ----

    public void Load(AdFormat format)
    {
        int f = (int)format;
        if (network == null || loaded[f] || loading[f]) return;
        loading[f] = true;
        onLoaded[f] ??= format switch
        {
            AdFormat.Interstitial => ok => OnLoaded(AdFormat.Interstitial, ok),
            AdFormat.Rewarded => ok => OnLoaded(AdFormat.Rewarded, ok),
            _ => ok => OnLoaded(AdFormat.AppOpen, ok),
        };
        network.Load(format, onLoaded[f]);
    }

    private void OnLoaded(AdFormat format, bool ok)
    {
        int f = (int)format;
        loading[f] = false;
        if (format == AdFormat.AppOpen) { appOpen.OnLoaded(this, ok); return; }
        ref int attempts = ref format == AdFormat.Interstitial ? ref retryAttemptInter : ref retryAttemptReward;
        if (ok)
        {
            attempts = 0;
            loaded[f] = true;
            return;
        }
        attempts++;
        float wait = RetryDelay(attempts);
        Runtime.Log.Info($"advert: {format} load failed ({attempts} in a row), next try in {wait:0} s");
        retryAt[f] = Time.UnscaledTime + wait;
    }

    internal void LoadAppOpen() => Load(AdFormat.AppOpen);

    // ---- showing ----

    public void ShowInterstitialAd(string placement, Action<ShowResultADS> onResult)
    {
        lastInterstitialPlacement = placement;
        interstitialRequests++;
        if (network == null) { Runtime.Log.Info($"advert: interstitial {placement} → Finished (no network) (t={Time.Time:0.0} s)"); onResult?.Invoke(ShowResultADS.Finished); return; }
        if (!IsReady(AdFormat.Interstitial))
        {
            Runtime.Log.Info($"advert: interstitial {placement} → Failed (none loaded) (t={Time.Time:0.0} s)");
            Load(AdFormat.Interstitial);
            AnalyticsEvents.LogEvent("Monetize_no_interstitial");
            onResult?.Invoke(ShowResultADS.Failed);
            return;
        }
        Runtime.Log.Info($"advert: interstitial {placement} (t={Time.Time:0.0} s)");
        Replace(ref interstitialAdCallback, onResult);
        var request = Request(false);
        loaded[(int)AdFormat.Interstitial] = false;
        AppOpenAdManager.isResumeFromAds = true;
        AnalyticsEvents.LogEvent("Monetize_interstitial_success");
        network.ShowInterstitial(placement, request.answer);
    }

    private void OnInterstitialHidden(ShowResultADS result)
    {
        Load(AdFormat.Interstitial);
        var callback = interstitialAdCallback;
        interstitialAdCallback = null;
        callback?.Invoke(result == ShowResultADS.Failed ? ShowResultADS.Failed : ShowResultADS.Finished);
    }

    public void ShowRewardedVideoAd(string placement, Action<ShowResultADS> onResult)
    {
        lastRewardedPlacement = placement;
        rewardedRequests++;
        isRewaded = false;
        if (network == null) { Runtime.Log.Info($"advert: rewarded {placement} → Finished (no network) (t={Time.Time:0.0} s)"); onResult?.Invoke(ShowResultADS.Finished); return; }
        if (!IsReady(AdFormat.Rewarded))
        {
            Runtime.Log.Info($"advert: rewarded {placement} not loaded, trying an interstitial instead (t={Time.Time:0.0} s)");
            Load(AdFormat.Rewarded);
            AnalyticsEvents.LogEvent("Monetize_no_reward");
            ShowInterstitialAd(BackupPrefix + placement, onResult);
            return;
        }
        Runtime.Log.Info($"advert: rewarded {placement} (t={Time.Time:0.0} s)");
        Replace(ref rewardAdCallback, onResult);
        var request = Request(true);
        loaded[(int)AdFormat.Rewarded] = false;
        if (!string.IsNullOrEmpty(placement)) AnalyticsEvents.LogEvent(placement);
        AppOpenAdManager.isResumeFromAds = true;
        AnalyticsEvents.LogEvent("Monetize_Reward_success");
        network.ShowRewarded(placement, request.answer);
    }

    private void OnRewardedHidden(ShowResultADS result)
    {
        Load(AdFormat.Rewarded);
        if (result == ShowResultADS.Finished) isRewaded = true;
        var callback = rewardAdCallback;
        rewardAdCallback = null;
        var answer = result == ShowResultADS.Failed ? ShowResultADS.Failed : isRewaded ? ShowResultADS.Finished : ShowResultADS.Skipped;
        isRewaded = false;
        callback?.Invoke(answer);
    }


    /// <summary>A new request replaces the pending one of its kind; the replaced caller hears Failed.</summary>
    private void Replace(ref Action<ShowResultADS> pending, Action<ShowResultADS> next)
    {
        var old = pending;
        pending = next;
        if (old == null) return;
        Runtime.Log.Info("advert: a pending request was replaced → Failed");
        old(ShowResultADS.Failed);
    }

    // ---- banner ----

    public void LoadBannerAd(Action<ShowResultADS> onLoaded)
    {
        bannerAdLoadCallback = onLoaded;
        onLoaded?.Invoke(ShowResultADS.Finished);
    }

    public void ShowBannerAd()
    {
        if (!isBannerShown) Runtime.Log.Info("advert: banner shown");
        isBannerShown = true;
        network?.SetBanner(true);
    }

    public void HideBannerAd()
    {
        if (isBannerShown) Runtime.Log.Info("advert: banner hidden");
        isBannerShown = false;
        network?.SetBanner(false);
    }

    // ---- app-open ----

    /// <summary>The map is ready: app-open adverts may show from now on, one at once if ready.</summary>
    public void AllowAppOpenAds()
    {
        appOpen.isAllowedShowAds = true;
        appOpen.ShowAdIfAvailable(this);
    }

    public bool allowAppOpen => appOpen.isAllowedShowAds;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) appOpen.OnForeground(this);
    }

    internal void ShowAppOpen(Action<ShowResultADS> onResult)
    {
        appOpenShown++;
        Runtime.Log.Info($"advert: app open (t={Time.Time:0.0} s)");
        network.ShowInterstitial(PlacementAppOpen, onResult);
    }

    internal bool CanShowNow => network != null && network.CanShow;
}
