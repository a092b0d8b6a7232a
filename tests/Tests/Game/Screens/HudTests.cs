/*
 * Checks the HUD: money counter, upgrade badge, screen buttons, boosters, the free-booster
 * carousel and parts of the layout. Open and OpenWithout build a LoopFixture, prepare the layer
 * templates, open map 0 and return fixture and HUD; the calling test has to dispose the fixture.
 * Tests then change state through DatabaseController, EventBus, the key feed or the HUD's own
 * methods, stepping frames where the reaction needs them. HeldAdverts lets a test decide when an
 * advert ends and with which result.
 */
using NivraSdk.UI;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Screens;

/// <summary>An advert network that keeps each request open until the test answers it.</summary>
public sealed class HeldAdverts : IAdvertNetwork
{
    /// <summary>
    /// Requests in the order they came; Answer takes them from the front.
    /// </summary>
    public readonly List<(string placement, bool rewarded, Action<ShowResultADS> answer)> open = new();
    public bool rewardedLoads = true, interstitialLoads = true;
    public int loads;

    public void ShowRewarded(string placement, Action<ShowResultADS> onResult) => open.Add((placement, true, onResult));
    public void ShowInterstitial(string placement, Action<ShowResultADS> onResult) => open.Add((placement, false, onResult));
    /// <summary>
    /// Unlike the two show methods this one answers within the call, with the flag set for the
    /// requested format.
    /// </summary>
    public void Load(AdFormat format, Action<bool> done)
    {
        loads++;
        done(format == AdFormat.Rewarded ? rewardedLoads : interstitialLoads);
    }

    /// <summary>Answers the oldest open request.</summary>
    public void Answer(ShowResultADS result)
    {
        // Taken off the list before the callback runs, so a callback that asks for another advert
        // doesn't disturb the entry being answered. With no request open, the index access throws.
        var (_, _, answer) = open[0];
        open.RemoveAt(0);
        answer(result);
    }
}

public class HudTests
{
    private static (LoopFixture lf, LGamePlay hud) Open(params string[] screens) => OpenWithout(null, screens);

    /// <summary>The HUD with plain layers for <paramref name="screens"/> and no template for <paramref name="missing"/>.</summary>
    private static (LoopFixture lf, LGamePlay hud) OpenWithout(string missing, params string[] screens)
    {
        var lf = new LoopFixture();
        // Templates have to be in place before the map opens, because a screen button appears only
        // if its layer is registered. Each factory builds a bare canvas with a NivraLayer, which
        // is enough for the layer controller to show and close it.
        foreach (var key in screens)
            lf.H.Runtime.Templates.Register(GameLayers.Path + key, parent =>
            {
                var go = Ui.Canvas(key, 20, parent);
                go.AddComponent<NivraLayer>();
                return go;
            });
        // Comes after the registrations, so a key named in both arguments ends up missing.
        if (missing != null) lf.H.Runtime.Templates.Unregister(GameLayers.Path + missing);
        lf.Open(0);
        return (lf, lf.C.uiGamePlay);
    }

    /// <summary>
    /// The limit is included: 100 is written at once, 101 starts the count.
    /// </summary>
    [Theory]
    [InlineData(80, false)]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void A_money_change_of_at_most_100_is_set_at_once_and_a_larger_one_counts_up(int change, bool counts)
    {
        var (lf, hud) = Open();
        using var _ = lf;
        // UpdateMoney takes a difference, so this brings the balance to exactly 1000. The second
        // that follows lets the count this starts run out; otherwise IsCounting below could be
        // true because of it.
        DatabaseController.Instance.UpdateMoney(1000 - lf.Money);
        lf.H.RunFor(1f);
        DatabaseController.Instance.UpdateMoney(change);
        Assert.Equal(counts, hud.txtMoney.IsCounting);
        // Read before any frame has run, which is what shows that the small change is written at
        // once.
        if (!counts) Assert.Equal(NivraSdk.NivraCommon.ConvertStringMoney(1000 + change, ","), hud.txtMoney.txtNumber.Text);
        lf.H.RunFor(1f);
        Assert.Equal(NivraSdk.NivraCommon.ConvertStringMoney(1000 + change, ","), hud.txtMoney.txtNumber.Text);
    }

    [Fact]
    public void The_upgrade_badge_shows_exactly_while_the_balance_is_above_the_cheapest_upgrade()
    {
        var (lf, hud) = Open();
        using var _ = lf;
        var db = DatabaseController.Instance;
        db.UpdateMoney(400 - lf.Money);
        hud.NotiUpgradeSetData(500);
        Assert.False(hud.goUpgradeNotify.ActiveSelf);
        // The comparison is strict: 501 shows the badge and 500, equal to the price, hides it.
        // Both changes take effect without a frame.
        db.UpdateMoney(101);
        Assert.True(hud.goUpgradeNotify.ActiveSelf); // 501
        db.UpdateMoney(-1);
        Assert.False(hud.goUpgradeNotify.ActiveSelf); // 500
        // With nothing left to buy, even a very large balance must not bring the badge up.
        hud.NotiUpgradeSetData(LGamePlay.NoUpgrade);
        db.UpdateMoney(100000);
        Assert.False(hud.goUpgradeNotify.ActiveSelf);
    }

    [Fact]
    public void A_screen_button_is_hidden_until_its_layer_is_registered_and_its_key_opens_it()
    {
        var (lf, hud) = OpenWithout(LGamePlay.KeyMart, LGamePlay.KeySetting, LGamePlay.KeyUpgrade, LGamePlay.KeyTableVip);
        using var _ = lf;
        Assert.True(hud.goBtSetting.ActiveSelf);
        Assert.True(hud.goBtUpgrade.ActiveSelf);
        Assert.False(hud.goBtMart.ActiveSelf); // no store screen registered
        Assert.False(hud.goBtTableVip.ActiveSelf); // registered, but no VIP table has called guests

        // The feed keeps a key down until it is cleared, so the key is held for one frame and then
        // released.
        lf.H.Runtime.Input.Feed.Keys[(int)Key.U] = true;
        lf.H.Step();
        lf.H.Runtime.Input.Feed.Keys[(int)Key.U] = false;
        var layers = NivraLayerController.Instance;
        Assert.True(layers.IsLayerExisted(LGamePlay.KeyUpgrade));
        Assert.True(hud.goBlack.ActiveSelf); // covered by the upgrade screen
        Assert.Equal(0f, hud.canvasGroups[0].Alpha);

        // Escape closes the screen on top; only with nothing to close does it open the settings
        lf.H.Runtime.Input.Feed.Keys[(int)Key.Escape] = true;
        lf.H.Step();
        lf.H.Runtime.Input.Feed.Keys[(int)Key.Escape] = false;
        // This extra frame lets the HUD see Escape released; without it the next Escape would be
        // the same held key and not a new press.
        lf.H.Step();
        Assert.False(layers.IsLayerExisted(LGamePlay.KeyUpgrade));
        Assert.False(layers.IsLayerExisted(LGamePlay.KeySetting));
        Assert.False(hud.goBlack.ActiveSelf);
        Assert.Equal(1f, hud.canvasGroups[0].Alpha);
        lf.H.Runtime.Input.Feed.Keys[(int)Key.Escape] = true;
        lf.H.Step();
        Assert.True(layers.IsLayerExisted(LGamePlay.KeySetting));

        // The VIP button follows these events directly, with no frame between. Completion hides it
        // but leaves the closing text on the countdown.
        EventBus.Dispatch(DispatchCode.TABLEVIP);
        Assert.True(hud.goBtTableVip.ActiveSelf);
        EventBus.Dispatch(DispatchCode.TABLEVIP_COMPLETE);
        Assert.False(hud.goBtTableVip.ActiveSelf);
        Assert.Equal(LGamePlay.TextComplete, hud.nivraTableVipCountdown.txtCountDown.Text);
    }

    [Fact]
    public void The_listeners_come_back_every_time_the_hud_is_shown()
    {
        var (lf, hud) = Open();
        using var _ = lf;
        var layers = NivraLayerController.Instance;
        // Hiding and showing must give back the same HUD object, so its listeners have to be
        // attached on each show. If they weren't, moneyLast would keep its old value after the
        // update below.
        layers.HideLayer(hud);
        layers.ShowLayer(LGamePlayKey);
        Assert.Same(hud, layers.GetLayer(LGamePlayKey));
        DatabaseController.Instance.UpdateMoney(5);
        Assert.Equal(lf.Money, hud.moneyLast);
    }

    private const string LGamePlayKey = "LGamePlay";

    [Fact]
    public void Extending_a_running_booster_adds_the_seconds_left_and_raises_the_speed_once()
    {
        var (lf, hud) = Open();
        using var _ = lf;
        // A waiter added by hand gives the staff booster someone to speed up; the speed is read
        // before the first booster starts.
        var waiter = new SceneObject("Waiter").AddComponent<PlayerAIController>();
        lf.C.playerStaffs.Add(waiter);
        float speed = waiter.speed;
        hud.UsingBooster(BoosterCode.BOOSTER_SPEED_STAFF, 40f);
        // Time adds up but speed doesn't: 40 s plus BOOSTER_TIME leaves 220 s, while the speed
        // bonus is there once.
        hud.UsingBooster(BoosterCode.BOOSTER_SPEED_STAFF, GameConfig.BOOSTER_TIME);
        Assert.Equal(220f, hud.BoosterSecondsLeft(BoosterCode.BOOSTER_SPEED_STAFF), 2);
        Assert.Equal(speed + GameConfig.BOOSTER_WORKER_SPEED, waiter.speed, 3);

        // An unknown code and null are both ignored, so the staff booster stays the only one
        // saved.
        hud.UsingBooster("speed_nothing", 50f);
        hud.UsingBooster(null, 50f);
        Assert.Single(hud.GetBoosterSave());

        // One second past the 220 s left; the bonus must be taken off again exactly, or speeds
        // would drift with each booster.
        lf.H.RunFor(221f);
        Assert.False(hud.IsBoosterActive(BoosterCode.BOOSTER_SPEED_STAFF));
        Assert.Equal(speed, waiter.speed, 3);
    }

    [Fact]
    public void A_booster_saved_at_12_7_s_left_stores_12_and_restores_with_that_time()
    {
        var (lf, hud) = Open();
        // A using block instead of a using declaration, so this fixture is closed before the
        // second one opens.
        using (lf)
        {
            hud.UsingBooster(BoosterCode.BOOSTER_SPEED_ME, 20f);
            hud.UsingBooster(BoosterCode.BOOSTER_SPEED_CUSTOMER, 100f);
            // 20 - 7.3 = 12.7 is saved as 12 and 100 - 7.3 = 92.7 as 92: fractions are cut off,
            // not rounded.
            lf.H.RunFor(7.3f);
            var saved = hud.GetBoosterSave();
            Assert.Equal(new[] { (BoosterCode.BOOSTER_SPEED_ME, 12), (BoosterCode.BOOSTER_SPEED_CUSTOMER, 92) }, saved.Select(b => (b.code, b.time)));
            Assert.True(hud.IsBoosterCustomer());
        }

        var (lf2, hud2) = Open();
        using var _ = lf2;
        // The second entry's code matches no booster and must be skipped without spoiling the
        // first, which comes back with its full 12 s.
        var save = new SaveGame { booters = { new BoosterSave { code = BoosterCode.BOOSTER_SPEED_ME, time = 12 }, new BoosterSave { code = "gone", time = 5 } } };
        lf2.C.RestoreBoosters(save);
        Assert.True(hud2.IsBoosterActive(BoosterCode.BOOSTER_SPEED_ME));
        Assert.Equal(12f, hud2.BoosterSecondsLeft(BoosterCode.BOOSTER_SPEED_ME), 2);
        Assert.Single(hud2.GetBoosterSave());
    }

    [Fact]
    public void The_carousel_offers_one_free_booster_for_20_s_and_with_all_running_looks_again_every_20_s()
    {
        var (lf, hud) = Open();
        using var _ = lf;
        lf.H.RunFor(11f); // the map starts the carousel 10 s after it is ready
        // Asks for an offer right away so that its 20 s start at a known moment: it still stands
        // after 19.9 s, is gone at 20.1 s, and another is up a second later.
        hud.BoosterNext();
        var first = hud.OfferedBooster;
        Assert.NotNull(first);
        lf.H.RunFor(19.9f);
        Assert.Equal(first, hud.OfferedBooster);
        lf.H.RunFor(0.2f);
        Assert.Null(hud.OfferedBooster);
        lf.H.RunFor(1f);
        Assert.NotNull(hud.OfferedBooster);

        // 500 s outlasts the rest of the test, so no booster is free to be offered.
        foreach (var (code, _, _, _) in HudLayout.Boosters) hud.UsingBooster(code, 500f);
        hud.BoosterNext();
        Assert.Null(hud.OfferedBooster);
        // The timer has to stay scheduled even with nothing to offer; otherwise the carousel would
        // stop for good once all boosters had run together.
        Assert.True(hud.ltBoosterNext.Value.IsActive);
        lf.H.RunFor(GameConfig.BOOSTER_NEXT + 0.1f);
        Assert.Null(hud.OfferedBooster);
        Assert.True(hud.ltBoosterNext.Value.IsActive); // checked again and scheduled once more
    }

    [Theory]
    [InlineData(ShowResultADS.Finished, true, null)]
    [InlineData(ShowResultADS.Skipped, false, GamePlayController.TextNoSkip)]
    [InlineData(ShowResultADS.Failed, false, GamePlayController.TextNoInternet)]
    public void A_booster_advert_grants_the_booster_clicked_even_when_the_carousel_moved_on(ShowResultADS result, bool granted, string toast)
    {
        var (lf, hud) = Open();
        using var _ = lf;
        var net = new HeldAdverts();
        // Replaced before the press so that the request stays open until the test answers it.
        MediationAds.Instance.network = net;
        lf.H.RunFor(11f);
        hud.BoosterNext();
        // Kept now because the offer changes while the advert is open, and the reward must go to
        // this one.
        var clicked = hud.OfferedBooster;
        hud.goCurBooster.GetComponent<UIButton>().Press();
        Assert.StartsWith("map01_ui_activebooster_booster", net.open[0].placement);
        // Longer than the 20 s offer plus the pause of about a second before the next one.
        lf.H.RunFor(21.5f); // the offer ended and the next one is up
        Assert.NotNull(hud.OfferedBooster);
        // A recognisable value: a finished advert resets the time to INTER_RESET_TIME, while a
        // skipped or failed one must leave the 12 alone.
        lf.C.interTimeShow = 12f;
        net.Answer(result);
        Assert.Equal(granted, hud.IsBoosterActive(clicked));
        // Counting the boosters as well shows that the newly offered one wasn't granted along with
        // the clicked one.
        Assert.Equal(granted ? 1 : 0, hud.GetBoosterSave().Count);
        Assert.Equal(granted ? GameConfig.INTER_RESET_TIME : 12f, lf.C.interTimeShow);
        if (toast != null) Assert.Contains(toast, NivraSdk.Notify.NivraNotifyController.Instance.shown);
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge don't count as overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Countdowns_and_two_line_offer_names_keep_clear_of_their_neighbours()
    {
        var (lf, hud) = Open();
        using var _ = lf;
        var martTime = hud.txtMartTime.GetComponent<RectTransform>().GetRect();
        Assert.False(Overlap(martTime, hud.goBtUpgrade.GetComponent<RectTransform>().GetRect()), "store countdown over the Upgrades button");

        // Index 0 of each pair is the offer; index 1 is the row shown while the booster runs.
        foreach (var offer in new[] { hud.goBoosterMineSpeed[0], hud.goBoosterStaffSpeed[0], hud.goBoosterMachineSpeed[0], hud.goBoosterCustomerSpeed[0] })
        {
            var texts = offer.GetComponentsInChildren<UIText>(true);
            var title = texts.First(t => t.Name == "Title");
            var time = texts.First(t => t.Name == "Time");
            var titleRect = title.GetComponent<RectTransform>().GetRect();
            // the renderer's line height is 1.15 font sizes; a long name wraps to two lines
            Assert.True(titleRect.Height >= 2 * 1.15f * title.FontSize, $"{offer.Name}: no room for two lines");
            // Text fixed to the top keeps a one-line name in place and leaves the spare line below
            // it.
            Assert.Equal(TextAnchor.UpperCenter, title.Alignment);
            Assert.False(Overlap(titleRect, time.GetComponent<RectTransform>().GetRect()), $"{offer.Name}: name over the time");
        }
    }

    [Fact]
    public void The_top_row_keeps_below_the_hosts_strip_while_it_is_reserved_and_goes_back_without_it()
    {
        var (lf, hud) = Open();
        using var _ = lf;
        var screen = lf.H.Runtime.Screen;
        (screen.Width, screen.Height) = (375, 667);
        float scale = hud.GetComponent<Canvas>().Scale;
        // Rectangles are in canvas units with y pointing up, so the upper edge is scaled to pixels
        // and subtracted from the screen height.
        float Top(SceneObject o) => screen.Height - o.GetComponent<RectTransform>().GetRect().YMax * scale; // pixels from the top
        var row = new[] { hud.goBtSetting, hud.goMoney, hud.goBtMart };
        lf.H.Step();
        var before = row.Select(Top).ToArray();
        // Each piece starts within the top 40 pixels, so the strip reserved below would really
        // cover it; without this the later check could pass with nothing having moved.
        Assert.All(before, y => Assert.True(y < 40f, "a top-row piece starts at " + y));

        screen.TopInset = 40;
        lf.H.Step();
        for (int i = 0; i < row.Length; i++)
        {
            Assert.True(Top(row[i]) >= 40f, $"{row[i].Name} at {Top(row[i])}, under the strip");
            // Each piece moves down by exactly the inset, which keeps the row's own alignment.
            Assert.Equal(before[i] + 40f, Top(row[i]), 1);
        }
        screen.TopInset = 0;
        lf.H.Step();
        // Exact equality: the positions have to be worked out from the current inset, as shifts
        // added to the last position could leave a remainder.
        Assert.Equal(before, row.Select(Top).ToArray());
    }
}
