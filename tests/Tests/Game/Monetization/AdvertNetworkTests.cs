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
        Assert.Equal(new[] { ShowResultADS.Failed }, results);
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
        h.Runtime.Scenes.CreateEmpty("Other");
        Assert.Equal(new[] { ShowResultADS.Skipped, ShowResultADS.Failed }, results);
        Assert.Null(SimulatedAdvert.Current);
    }

    [Theory]
    [InlineData(true, ShowResultADS.Skipped)]
    [InlineData(false, ShowResultADS.Finished)]
    public void Escape_closes_a_simulated_advert_like_its_button_before_a_popup_under_it_hears_the_key(bool rewarded, ShowResultADS expected)
    {
        using var h = new Harness();
        int popupBacks = 0;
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
}
