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

    /// <summary>The advert network, when one is attached; without it every request answers Finished at once.</summary>
    public IAdvertNetwork network;
    /// <summary>Placement of the last rewarded request (for logs and tests).</summary>
    public string lastRewardedPlacement;
    public string lastInterstitialPlacement;

    public void ShowRewardedAds(string placement, Action<ShowResultADS> onResult)
    {
        lastRewardedPlacement = placement;
        if (network == null) { onResult?.Invoke(ShowResultADS.Finished); return; }
        network.ShowRewarded(placement, onResult);
    }

    public void ShowInterstitialAds(string placement, Action<ShowResultADS> onResult)
    {
        lastInterstitialPlacement = placement;
        if (network == null) { onResult?.Invoke(ShowResultADS.Finished); return; }
        network.ShowInterstitial(placement, onResult);
    }
}

/// <summary>What the advert facade asks of an advert network; results come back on the frame loop.</summary>
public interface IAdvertNetwork
{
    void ShowRewarded(string placement, Action<ShowResultADS> onResult);
    void ShowInterstitial(string placement, Action<ShowResultADS> onResult);
}
