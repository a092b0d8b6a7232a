#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// App-open adverts: one is loaded (three tiers tried in turn), shown when the first map is
/// ready and when the window comes back to the foreground, never on the return from an advert
/// and never on the very first opportunity of a new profile; a shown or failed one is replaced.
/// </summary>
public sealed class AppOpenAdManager
{
    public const int Tiers = 3;

    /// <summary>Set while a rewarded or interstitial advert is up: the next foreground return shows nothing.</summary>
    public static bool isResumeFromAds
    {
        get => resumeFromAds.Value;
        set => resumeFromAds.Value = value;
    }

    public static bool ConfigOpenApp
    {
        get => configOpenApp.Value;
        set => configOpenApp.Value = value;
    }

    public static bool ConfigResumeApp
    {
        get => configResumeApp.Value;
        set => configResumeApp.Value = value;
    }

    private static readonly RuntimeValue<bool> resumeFromAds = new(false);
    private static readonly RuntimeValue<bool> configOpenApp = new(true);
    private static readonly RuntimeValue<bool> configResumeApp = new(true);

    public bool isAllowedShowAds;
    public bool isShowingAd;
    public bool showFirstOpen;
    public bool hasAd;
    public int tierIndex;
    public DateTime loadTime;
    /// <summary>Foreground returns seen; the first after launch is only counted.</summary>
    public int count;

    private Action<ShowResultADS>? onClosed;

    public bool IsAdAvailable(Runtime runtime) => hasAd && (runtime.Clock.Now - loadTime).TotalHours < MediationAds.AppOpenMaxAgeHours;

    public void LoadAOA(MediationAds ads)
    {
        if (tierIndex < 0 || tierIndex >= Tiers) return;
        ads.LoadAppOpen();
    }

    internal void OnLoaded(MediationAds ads, bool ok)
    {
        var runtime = ads.Runtime;
        if (!ok)
        {
            runtime.Log.Info("advert: app open load failed on tier " + tierIndex);
            tierIndex++;
            LoadAOA(ads);
            return;
        }
        hasAd = true;
        tierIndex = 0;
        loadTime = runtime.Clock.Now;
        if (isAllowedShowAds && !showFirstOpen && ConfigOpenApp)
        {
            ShowAdIfAvailable(ads);
            showFirstOpen = true;
        }
    }

    /// <summary>Shows the loaded advert, except on a new profile's first opportunity.</summary>
    public void ShowAdIfAvailable(MediationAds ads)
    {
        var runtime = ads.Runtime;
        if (!IsAdAvailable(runtime) || isShowingAd || !ads.CanShowNow) return;
        var user = DatabaseController._user;
        if (user != null && !user.isFisrt)
        {
            user.isFisrt = true;
            runtime.Log.Info("advert: app open skipped on the first opportunity of a new profile");
            return;
        }
        isShowingAd = true;
        showFirstOpen = true;
        runtime.Log.Info("Displayed app open ad");
        onClosed ??= r => Closed(ads, r);
        ads.ShowAppOpen(onClosed);
    }

    private void Closed(MediationAds ads, ShowResultADS result)
    {
        var runtime = ads.Runtime;
        if (result == ShowResultADS.Failed) runtime.Log.Info("Failed to present the ad (reason: network)");
        else runtime.Log.Info("Closed app open ad");
        hasAd = false;
        isShowingAd = false;
        tierIndex = 0;
        LoadAOA(ads);
    }

    /// <summary>The window came back to the foreground.</summary>
    public void OnForeground(MediationAds ads)
    {
        if (count++ == 0) return;
        if (isResumeFromAds)
        {
            isResumeFromAds = false;
            return;
        }
        if (ConfigResumeApp) ShowAdIfAvailable(ads);
    }
}
