#nullable enable
namespace TinyDiner;

public sealed partial class GamePlayController
{
    /// <summary>The collector's pad: a rewarded advert that, watched to the end, sets the collector working for the long shift.</summary>
    public void CollectorActiveAds()
    {
        var collector = playerCollector;
        if (collector == null) return;
        var ads = MediationAds.Instance;
        if (ads == null) { ShowError(TextNoInternet); return; }
        ads.ShowRewardedVideoAd(sceneName.ToLowerInvariant() + "_collector_start", result =>
        {
            switch (result)
            {
                case ShowResultADS.Failed: ShowError(TextNoInternet); break;
                case ShowResultADS.Skipped: ShowError(TextNoSkip); break;
                case ShowResultADS.Finished:
                    collector.SetWorking(true, (int)GameConfig.TIME_COLLECTOR_WORK_ADS);
                    ResetTimeInter();
                    break;
            }
        });
    }
}
