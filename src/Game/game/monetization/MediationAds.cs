using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The one result of every advert request.</summary>
public enum ShowResultADS
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// The advert facade. Without an advert network behind it, rewarded requests answer Finished
/// at once and banners and app-open adverts do nothing.
/// </summary>
public sealed class MediationAds : SingleInstance<MediationAds>
{
    protected override bool KeepAcrossLoads => true;

    public bool isBannerShown;
    public bool allowAppOpen;

    public void ShowBanner() => isBannerShown = true;
    public void HideBanner() => isBannerShown = false;

    /// <summary>The map is ready: app-open adverts may show from now on, one at once if ready.</summary>
    public void AllowAppOpenAds() => allowAppOpen = true;

    public void ShowRewardedAds(string placement, Action<ShowResultADS> onResult) => onResult?.Invoke(ShowResultADS.Finished);
}
