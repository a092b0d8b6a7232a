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
}
