/*
 * Checks when adverts may appear and what their callers hear: retry delays after failed loads, the
 * timer of the automatic interstitial, the backup for a missing rewarded advert, and the app-open
 * rules. LoopFixture opens a playable map, and HeldAdverts replaces the network so that loads
 * succeed or fail by a flag and a shown advert stays in its open list until Answer is called.
 * Setting the network starts loading at once, so flags that matter for the first load are set
 * before it.
 */
using TinyDiner.Engine;
using TinyDiner.Tests.Game.Screens;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Monetization;

public class AdvertPacingTests
{
    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_64_then_64_s_and_a_success_resets_the_count()
    {
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, Enumerable.Range(1, 7).Select(MediationAds.RetryDelay));

        using var lf = new LoopFixture();
        lf.Open(0);
        var net = new HeldAdverts { interstitialLoads = false };
        var ads = MediationAds.Instance;
        ads.network = net;
        // The first load was tried and failed while the network was being set, so one failure is
        // counted before any time passes.
        Assert.Equal(1, ads.retryAttemptInter);
        lf.H.RunFor(1.9f);
        Assert.Equal(1, ads.retryAttemptInter);
        lf.H.RunFor(0.2f);
        Assert.Equal(2, ads.retryAttemptInter); // tried again after 2 s
        // Each wait starts at the failure before it, so the loads fall at 2 s and 2 + 4 = 6 s. The
        // checks at 2.1 s and 6.2 s lie just behind them.
        lf.H.RunFor(4.1f);
        Assert.Equal(3, ads.retryAttemptInter);
        Assert.Equal(0, ads.retryAttemptReward); // the rewarded unit keeps its own count
        net.interstitialLoads = true;
        // The next try is due at 6 + 8 = 14 s. This runs to 14.3 s, and the load that now succeeds
        // sets the count back to 0.
        lf.H.RunFor(8.1f);
        Assert.Equal(0, ads.retryAttemptInter);
        Assert.True(ads.IsReady(AdFormat.Interstitial));
    }

    /// <summary>
    /// The timer becomes the larger of its rest and 60: 12 is raised to 60, while 80 stays, so
    /// watching an advert never brings the next interstitial closer.
    /// </summary>
    [Theory]
    [InlineData(12f, 60f)]
    [InlineData(80f, 80f)]
    public void A_watched_advert_pushes_the_interstitial_timer_to_at_least_60_s(float left, float after)
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        lf.C.interTimeShow = left;
        lf.C.ResetTimeInter();
        Assert.Equal(after, lf.C.interTimeShow);
    }

    /// <summary>
    /// The threshold includes 0.1 itself. Map 2 has no such threshold and asks even at progress 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.05f, false)]
    [InlineData(1, 0.1f, true)]
    [InlineData(2, 0f, true)]
    public void On_map_1_the_automatic_interstitial_waits_for_a_tenth_of_the_store_progress(int mapId, float progress, bool requested)
    {
        using var lf = new LoopFixture();
        lf.F.Config.mapId = mapId;
        lf.Open(0);
        var net = new HeldAdverts();
        MediationAds.Instance.network = net;
        lf.C.progressMart = progress;
        // Short enough to run out within the two steps below.
        lf.C.interTimeShow = 0.01f;
        lf.H.Step(2);
        Assert.Equal(requested ? 1 : 0, net.open.Count);
        // A refused try sets the timer to InterLookAgain instead of asking in every frame. The 0.1
        // s of slack covers the time that has run since.
        if (!requested) { Assert.InRange(lf.C.interTimeShow, GamePlayController.InterLookAgain - 0.1f, GamePlayController.InterLookAgain); return; }
        Assert.Equal("map01_inter_autoshow", net.open[0].placement);
        // the timer holds while the request is open
        lf.H.RunFor(30f);
        Assert.Single(net.open);
        net.Answer(ShowResultADS.Finished);
        // The full interval starts with the answer and not with the request, so the 30 s on screen
        // do not count towards it.
        Assert.Equal(GameConfig.INTER_AUTO_TIME, lf.C.interTimeShow);
    }

    [Fact]
    public void Without_a_rewarded_advert_the_backup_interstitial_grants_the_reward()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var net = new HeldAdverts { rewardedLoads = false };
        MediationAds.Instance.network = net;
        var results = new List<ShowResultADS>();
        MediationAds.Instance.ShowRewardedVideoAd("map01_atm_getmoneyads", results.Add);
        // The request goes out as an interstitial, with the caller's placement behind a prefix.
        // Its Finished is passed on as if the reward had been earned.
        Assert.Equal(("interstitial_backup_map01_atm_getmoneyads", false), (net.open[0].placement, net.open[0].rewarded));
        // Has to come before the answer, since the next interstitial is loaded when this one
        // closes. Set later, one would be ready and the last request would not fail.
        net.interstitialLoads = false; // nothing at all to show next time
        net.Answer(ShowResultADS.Finished);
        Assert.Equal(new[] { ShowResultADS.Finished }, results);

        MediationAds.Instance.ShowRewardedVideoAd("x", results.Add);
        Assert.Equal(ShowResultADS.Failed, results[^1]);
    }

    [Theory]
    [InlineData(ShowResultADS.Finished, ShowResultADS.Finished)]
    [InlineData(ShowResultADS.Skipped, ShowResultADS.Skipped)] // closed before the reward
    [InlineData(ShowResultADS.Failed, ShowResultADS.Failed)]
    public void A_rewarded_advert_answers_Finished_only_when_the_reward_was_earned(ShowResultADS shown, ShowResultADS answer)
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var net = new HeldAdverts();
        MediationAds.Instance.network = net;
        var results = new List<ShowResultADS>();
        MediationAds.Instance.ShowRewardedVideoAd("p", results.Add);
        Assert.True(net.open[0].rewarded);
        net.Answer(shown);
        Assert.Equal(new[] { answer }, results);
        Assert.True(MediationAds.Instance.IsReady(AdFormat.Rewarded)); // the next one is loaded
    }

    [Fact]
    public void A_replaced_request_hears_Failed_and_the_automatic_interstitial_runs_again()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        lf.F.Config.mapId = 2;
        var net = new HeldAdverts();
        var ads = MediationAds.Instance;
        ads.network = net;
        lf.C.interTimeShow = 0.01f;
        lf.H.Step(2);
        Assert.True(lf.C.isInterRequestOpen);
        ads.Load(AdFormat.Interstitial); // the next one loaded while the first is still up
        var second = new List<ShowResultADS>();
        // Only one interstitial request can be waiting. The automatic one hears Failed, which
        // clears its flag and sets the short timer, so it is not blocked for good.
        ads.ShowInterstitialAd("map01_inter_unlocklocation", second.Add);
        Assert.False(lf.C.isInterRequestOpen);
        Assert.Equal(GamePlayController.InterLookAgain, lf.C.interTimeShow);
        // Answers go to the oldest open advert first, so this one belongs to the automatic
        // request.
        net.Answer(ShowResultADS.Finished); // the replaced one's late answer is dropped
        Assert.Empty(second);
        net.Answer(ShowResultADS.Finished);
        Assert.Equal(new[] { ShowResultADS.Finished }, second);
        lf.H.RunFor(GamePlayController.InterLookAgain + 0.1f);
        Assert.True(lf.C.isInterRequestOpen);
    }

    [Fact]
    public void App_open_adverts_skip_a_new_profiles_first_chance_and_the_return_from_an_advert()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var net = new HeldAdverts();
        var ads = MediationAds.Instance;
        // False means that the profile has not yet had its first chance. Using up that chance sets
        // it to true without showing anything.
        DatabaseController._user.isFisrt = false;
        Assert.True(ads.allowAppOpen); // the map is ready
        ads.network = net; // the first advert loads: the new profile's first chance
        Assert.Empty(net.open);
        Assert.True(DatabaseController._user.isFisrt);

        // The chance is spent by now, so the same permission leads to an advert this time.
        ads.AllowAppOpenAds();
        Assert.Equal(MediationAds.PlacementAppOpen, net.open.Single().placement);
        net.Answer(ShowResultADS.Finished);

        ads.AppOpen.OnForeground(ads); // the first return after launch only counts
        Assert.Empty(net.open);
        // An advert on show also takes the game out of the foreground. The return from it is let
        // pass once, and the return after that shows an app-open advert again.
        ads.ShowRewardedVideoAd("p", _ => { });
        net.Answer(ShowResultADS.Finished);
        ads.AppOpen.OnForeground(ads); // back from the advert
        Assert.Empty(net.open);
        ads.AppOpen.OnForeground(ads); // back from elsewhere
        Assert.Equal(MediationAds.PlacementAppOpen, net.open.Single().placement);
    }
}
