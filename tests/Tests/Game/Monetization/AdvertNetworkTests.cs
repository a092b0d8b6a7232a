/*
 * Checks the advert networks that need no real provider: the instant and unavailable ones, which
 * answer inside the call, and the simulated one, which shows an overlay with a countdown. Each
 * answer is collected in a list through the callback, so the tests see both its value and its
 * order. SimulatedAdvert.Current is the overlay on show and becomes null once its request is
 * answered. The revenue test puts MediationAds on top of a network and follows the report into the
 * analytics log.
 */
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Monetization;

public class AdvertNetworkTests
{
    [Theory]
    [InlineData("instant", ShowResultADS.Finished)]
    [InlineData("unavailable", ShowResultADS.Failed)]
    public void Instant_and_unavailable_answer_at_once(string mode, ShowResultADS expected)
    {
        using var h = new Harness();
        var results = new List<ShowResultADS>();
        var network = AdvertNetworks.Create(mode);
        network.ShowRewarded("test", results.Add);
        network.ShowInterstitial("test", results.Add);
        // No step has run since the two requests, so both callbacks must have been called within
        // the Show methods.
        Assert.Equal(new[] { expected, expected }, results);
    }

    [Fact]
    public void Simulated_advert_finishes_after_its_countdown_and_a_second_request_meanwhile_fails()
    {
        using var h = new Harness();
        var results = new List<ShowResultADS>();
        var network = new SimulatedAdvertNetwork();
        network.ShowRewarded("atm", results.Add);
        Assert.NotNull(SimulatedAdvert.Current);
        network.ShowRewarded("again", results.Add);
        // The refused request is answered at once and leaves the running one alone, which is why
        // Failed comes before Finished in the list.
        Assert.Equal(new[] { ShowResultADS.Failed }, results);
        // With half a second left the text reads 1, so the rest is rounded up and 0 is not shown
        // while the advert still runs.
        h.RunFor(SimulatedAdvertNetwork.RewardedSeconds - 0.5f);
        Assert.Equal("1", SimulatedAdvert.Current.txtCountdown.Text);
        h.RunFor(1f);
        Assert.Equal(new[] { ShowResultADS.Failed, ShowResultADS.Finished }, results);
        Assert.Null(SimulatedAdvert.Current);
    }

    [Fact]
    public void Closing_a_simulated_rewarded_advert_early_skips_it_and_a_scene_switch_fails_it()
    {
        using var h = new Harness();
        var results = new List<ShowResultADS>();
        var network = new SimulatedAdvertNetwork();
        network.ShowRewarded("build", results.Add);
        h.RunFor(1f);
        SimulatedAdvert.Current.SceneObject.GetComponentInChildren<UIButton>().Press();
        Assert.Equal(new[] { ShowResultADS.Skipped }, results);

        network.ShowRewarded("build", results.Add);
        // The overlay goes with its scene. The open request must still get an answer, or its
        // caller would wait for ever.
        h.Runtime.Scenes.CreateEmpty("Other");
        Assert.Equal(new[] { ShowResultADS.Skipped, ShowResultADS.Failed }, results);
        Assert.Null(SimulatedAdvert.Current);
    }

    /// <summary>
    /// Closing early loses the reward of a rewarded advert, so it answers Skipped. An interstitial
    /// has nothing to lose and counts as Finished.
    /// </summary>
    [Theory]
    [InlineData(true, ShowResultADS.Skipped)]
    [InlineData(false, ShowResultADS.Finished)]
    public void Escape_closes_a_simulated_advert_like_its_button_before_a_popup_under_it_hears_the_key(bool rewarded, ShowResultADS expected)
    {
        using var h = new Harness();
        int popupBacks = 0;
        // Registered before the advert opens, and it claims the key by returning true. The advert
        // must therefore be asked first, or the popup would take the first press as well.
        UIEventSystem.Ensure(h.Runtime).AddBackHandler(() => { popupBacks++; return true; });
        var results = new List<ShowResultADS>();
        var network = new SimulatedAdvertNetwork();
        if (rewarded) network.ShowRewarded("map01_atm_getmoneyads", results.Add);
        else network.ShowInterstitial("map01_inter_auto", results.Add);
        h.RunFor(0.5f);
        var texts = new List<UIText>();
        SimulatedAdvert.Current.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => t.Text == "Advert");
        Assert.DoesNotContain(texts, t => t.Text.Contains("map01")); // no internal placement name on screen

        // One step down and one step up make a separate press on each pass. The first press closes
        // the advert.
        for (int press = 0; press < 2; press++)
        {
            h.Runtime.Input.Feed.Keys[(int)Key.Escape] = true;
            h.Step();
            h.Runtime.Input.Feed.Keys[(int)Key.Escape] = false;
            h.Step();
        }
        Assert.Equal(new[] { expected }, results);
        Assert.Null(SimulatedAdvert.Current);
        Assert.Equal(1, popupBacks); // the second press is the popup's again
    }

    [Fact]
    public void The_overlay_is_reused_with_the_next_request_texts_and_rebuilt_after_a_scene_switch()
    {
        using var h = new Harness();
        var results = new List<ShowResultADS>();
        var network = new SimulatedAdvertNetwork();
        network.ShowRewarded("atm", results.Add);
        var first = SimulatedAdvert.Current;
        h.RunFor(SimulatedAdvertNetwork.RewardedSeconds + 0.2f);
        // The finished overlay is switched off, not destroyed, which is what lets the next request
        // take it over.
        Assert.False(first.SceneObject.ActiveSelf);

        network.ShowInterstitial("unlock", results.Add);
        var second = SimulatedAdvert.Current;
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveInHierarchy);
        var texts = second.SceneObject.GetComponentsInChildren<UIText>();
        Assert.Contains(texts, t => t.Text == "The game goes on in a moment");
        Assert.Contains(texts, t => t.Text == "Close");
        // Both texts belong to the rewarded form. Finding either would mean that the reused
        // overlay kept wording from the request before.
        Assert.DoesNotContain(texts, t => t.Text == "Close (no reward)" || t.Text == "Your reward comes when it ends");
        h.RunFor(0.1f);
        // Counted from the interstitial's own length and rounded up, so nothing is left over from
        // the rewarded countdown.
        Assert.Equal("3", second.txtCountdown.Text);
        // a hidden button of a finished advert answers nothing
        h.RunFor(SimulatedAdvertNetwork.InterstitialSeconds);
        second.SceneObject.GetComponentInChildren<UIButton>(true)?.Press();
        Assert.Equal(new[] { ShowResultADS.Finished, ShowResultADS.Finished }, results);

        h.Runtime.Scenes.CreateEmpty("Other");
        network.ShowRewarded("build", results.Add);
        Assert.NotSame(first, SimulatedAdvert.Current);
        Assert.True(SimulatedAdvert.Current.SceneObject.ActiveInHierarchy);
        h.RunFor(SimulatedAdvertNetwork.RewardedSeconds + 0.2f);
        Assert.Equal(ShowResultADS.Finished, results[^1]);
    }

    [Theory]
    [InlineData("simulated")]
    [InlineData("instant")]
    public void Every_shown_advert_reports_its_revenue_as_an_ad_impression_event(string mode)
    {
        using var h = new Harness();
        var ads = new SceneObject("MediationAds").AddComponent<MediationAds>();
        ads.network = AdvertNetworks.Create(mode);
        h.Step();
        // The callback may be null: revenue is reported whether or not the caller wants an answer.
        ads.ShowRewardedVideoAd("map01_atm_getmoneyads", null);
        // Only the simulated network needs this time. The instant one has already answered, and
        // the wait does it no harm.
        h.RunFor(SimulatedAdvertNetwork.RewardedSeconds + 0.2f);
        ads.ShowInterstitialAd("map01_inter_auto", null);
        h.RunFor(SimulatedAdvertNetwork.InterstitialSeconds + 0.2f);

        var impressions = AnalyticsLog.Current.Recent.Where(e => e.Name == AnalyticsEvents.AdImpression).ToList();
        Assert.Equal(2, impressions.Count);
        Assert.Equal(2, ads.revenueReports);
        // Reads a parameter in its printed form, name=value, where text stands in quotes and
        // numbers do not.
        string Param(int i, string name) => impressions[i].Params.First(x => x.Name == name).ToString();
        Assert.Equal("placement=\"map01_atm_getmoneyads\"", Param(0, "placement"));
        Assert.Equal("ad_format=\"rewarded\"", Param(0, "ad_format"));
        Assert.Equal("ad_source=\"" + mode + "\"", Param(0, "ad_source"));
        Assert.Equal("ad_format=\"interstitial\"", Param(1, "ad_format"));
        Assert.Equal("value=0", Param(1, "value"));

        // a detached network reports to nobody
        var old = (IAdvertNetwork)ads.network;
        ads.network = null;
        old.ShowInterstitial("after", _ => { });
        h.RunFor(SimulatedAdvertNetwork.InterstitialSeconds + 0.2f);
        Assert.Equal(2, ads.revenueReports);
    }
}
