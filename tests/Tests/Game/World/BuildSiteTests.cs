/*
 * Checks how a build site is paid for by standing on it: a ring fills first, then money flows tick
 * by tick, or an advert is asked for, and the finished site gives way to its decoration. Site
 * builds the map with a single site at the origin; a test moves the player with PlayerAt, lets
 * time run and reads the site, the balance and the decoration. The price decides the path, and -1
 * means an advert.
 */
using System.Numerics;
using NivraSdk.Notify;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class BuildSiteTests
{
    /// <summary>
    /// Answers both kinds of advert at once with the preset result and counts the rewarded
    /// requests, so a test can tell when the site asked and that it asked once.
    /// </summary>
    private sealed class Answer : IAdvertNetwork
    {
        public ShowResultADS result;
        public int asked;
        public void ShowRewarded(string placement, Action<ShowResultADS> onResult) { asked++; onResult(result); }
        public void ShowInterstitial(string placement, Action<ShowResultADS> onResult) => onResult(result);
    }

    /// <summary>One decoration behind a dressed build site at the origin, with the given price.</summary>
    private static (LoopFixture lf, LocationBuild site, LocationDecor result) Site(int price)
    {
        var lf = new LoopFixture();
        var decor = LoopFixture.Build<LocationDecor>("""{ "name": "Decor_Plant", "type": "DECOR", "pos": [0, 0], "tip": 1 }""");
        var c = lf.Open(0, gp =>
        {
            // The site gets its collider and its dressing in this callback, by hand, because the
            // fixture's map is not built from a layout.
            var b = gp._builds[0];
            var box = b.SceneObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
            box.Center = new Vector3(0f, 1f, 0f);
            b.box = box;
            MapSceneBuilder.DressSite(b, LoopFixture.Layout("""{ "name": "Decor_Plant", "type": "DECOR" }"""));
        }, (decor, MapFixture.Entry(price)));
        var site = c._builds[0];
        return (lf, site, decor);
    }

    /// <summary>
    /// The pace is 3 a tick. 33 ticks take 99 of the 100, and the 34th takes the last 1, leaving
    /// 250 - 100 = 150 owed. The 200 added later cover that and leave 50.
    /// </summary>
    [Fact]
    public void Price_250_with_100_pays_3_a_tick_drains_in_34_ticks_warns_once_and_resumes()
    {
        var (lf, site, decor) = Site(250);
        using var _ = lf;
        lf.Money = 100;
        int payments = 0;
        var owner = new object();
        Action<GameEvent> count = e => payments++;
        // Registered after the balance is set, so the counter starts with the site's own payments.
        EventBus.RegisterListener(owner, DispatchCode.CHANGEMONEY, count);
        int siteShakes = site.nivraUIShake.shakeCount, hudShakes = lf.ShakeCount;

        var disc = site.fillMaterial.fillDisc;
        lf.PlayerAt(Vector3.Zero);
        lf.H.RunFor(0.5f);
        Assert.True(disc.SceneObject.ActiveSelf);
        float half = disc.Size.X;
        // The full disc measures 2 across, so half of the 1 s fill should be near 1.
        Assert.True(disc.Size.Y > 0f && half > 0.5f && half < 1.5f, $"disc {disc.Size} half way through the fill");
        lf.H.RunFor(0.4f);
        Assert.Equal(0, payments); // the ring fills first, 1 s
        // The arc runs from 360 when idle down to 0 when full. After 0.9 s of a steady fill about
        // 36 is left.
        Assert.InRange(site.GetArc(), 0f, 60f);
        Assert.True(disc.Size.X > half, "the disc does not grow");
        var flash = site.txtMoney.GetComponent<LabelClip>();
        var restColour = site.txtMoney.TextColor;
        float reddest = 1f;
        // The condition returns false on purpose, so the full 1.5 s run while it samples the text
        // colour. A low green value during the flash means the text turned red.
        lf.H.RunUntil(() => { if (flash.Playing) reddest = MathF.Min(reddest, site.txtMoney.TextColor.G); return false; }, 1.5f);
        Assert.Equal(3, site.moneyPer);
        Assert.Equal(34, payments);
        Assert.Equal(0, lf.Money);
        Assert.Equal(150, site.money);
        Assert.Equal("150", site.txtMoney.Text);
        Assert.Equal(2f * 150 / 250, disc.Size.X, 3); // drained to what is still owed
        // broke: the price flashed red, and looks as before again
        Assert.True(reddest < 0.5f, "the price did not flash red");
        Assert.False(flash.Playing);
        Assert.Equal(restColour, site.txtMoney.TextColor);
        Assert.Equal(siteShakes + 1, site.nivraUIShake.shakeCount);
        Assert.Equal(hudShakes + 1, lf.ShakeCount);
        Assert.True(site.isWarning);

        // money arrives while standing: paying resumes at 3 a tick
        DatabaseController.Instance.UpdateMoney(200);
        Assert.True(lf.H.RunUntil(() => decor.SceneObject.ActiveSelf, 3f), "the site never unlocked");
        Assert.Equal(50, lf.Money);
        Assert.False(site.SceneObject.ActiveSelf);
        Assert.Equal(siteShakes + 1, site.nivraUIShake.shakeCount);
        Assert.Contains(AnalyticsLog.Current.Recent, r => r.Name == "MAP_1_BUILD_0");
        Assert.True(File.Exists(lf.F.SavePath));
        // The bus is static, so the listener is taken off again with the same owner and delegate.
        EventBus.RemoveListener(owner, DispatchCode.CHANGEMONEY, count);
    }

    /// <summary>
    /// A small price is paid in single units, where 250 went at 3 a tick. The debt reaches 0 before
    /// the unlock, because the unlock waits for the last note to land.
    /// </summary>
    [Fact]
    public void Price_5_pays_one_a_tick_and_unlocks_when_the_fifth_note_lands_even_off_the_ring()
    {
        var (lf, site, decor) = Site(5);
        using var _ = lf;
        lf.Money = 1000;
        lf.PlayerAt(Vector3.Zero);
        Assert.True(lf.H.RunUntil(() => site.money == 0, 3f));
        Assert.Equal(1, site.moneyPer);
        Assert.Equal(995, lf.Money);
        Assert.False(decor.SceneObject.ActiveSelf); // the last note is still in the air

        // stepping off: the ring resets at once, the unlock still comes with the note
        lf.PlayerAt(LoopFixture.Far);
        // Checked directly after the move: the ring is back at 360 and the waiting routine has
        // stopped, yet the paid site still opens.
        Assert.Equal(360f, site.GetArc());
        Assert.False(site.ieWaitTakeMoney.IsRunning);
        Assert.True(lf.H.RunUntil(() => decor.SceneObject.ActiveSelf, 0.5f));
        Assert.Equal(995, lf.Money);
    }

    /// <summary>
    /// The player leaves after half of the 1 s fill. The 2 s that follow would reveal a payment
    /// that starts late.
    /// </summary>
    [Fact]
    public void Leaving_before_the_ring_fills_pays_nothing()
    {
        var (lf, site, decor) = Site(100);
        using var _ = lf;
        lf.Money = 1000;
        lf.PlayerAt(Vector3.Zero);
        lf.H.RunFor(0.5f);
        lf.PlayerAt(LoopFixture.Far);
        lf.H.RunFor(2f);
        Assert.Equal(1000, lf.Money);
        Assert.Equal(100, site.money);
        Assert.Equal(360f, site.GetArc());
    }

    /// <summary>
    /// Each row gives the advert's answer, the message expected with it, if there is one, and
    /// whether the site opens.
    /// </summary>
    [Theory]
    [InlineData(ShowResultADS.Skipped, GamePlayController.TextNoSkip, false)]
    [InlineData(ShowResultADS.Failed, GamePlayController.TextNoInternet, false)]
    [InlineData(ShowResultADS.Finished, null, true)]
    public void An_advert_site_asks_for_the_advert_after_2_s_and_unlocks_only_when_watched(ShowResultADS result, string toast, bool unlocked)
    {
        var (lf, site, decor) = Site(-1);
        using var _ = lf;
        var net = new Answer { result = result };
        MediationAds.Instance.network = net;
        Assert.True(site.goAds.ActiveSelf);
        Assert.False(site.goMoney.ActiveSelf);
        Assert.Equal(-1, site.money);
        lf.Money = 500;
        lf.PlayerAt(Vector3.Zero);
        // 1.8 s is just short of the 2 s wait and 2.2 s just past it, so the request has to fall
        // between the two checks.
        lf.H.RunFor(1.8f);
        Assert.Equal(0, net.asked);
        lf.H.RunFor(0.4f);
        Assert.Equal(1, net.asked);
        Assert.Equal("map01_unlock_decorplant", MediationAds.Instance.lastRewardedPlacement);
        Assert.Equal(unlocked, decor.SceneObject.ActiveSelf);
        Assert.Equal(500, lf.Money);
        var shown = NivraNotifyController.Instance.shown;
        if (toast != null) Assert.Contains(toast, shown);
        else Assert.DoesNotContain(GamePlayController.TextNoSkip, shown);
    }
}
