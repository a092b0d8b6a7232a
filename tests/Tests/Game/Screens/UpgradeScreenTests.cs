/*
 * Checks the upgrade screen from button press to result: what a row shows, what a purchase takes,
 * and what reaches the save, the profile and the analytics log. UpgradeWorld builds a small map
 * and opens it, Open shows the screen, Row finds a row, and a test then calls the row's click
 * listeners and reads the live objects. Balance and profile sit in the static
 * DatabaseController._user, which the constructor sets before the map opens. A purchase hides the
 * content while its effect plays, so FinishEffect has to run before the next one. The last class
 * repeats the path on Map01 through the HUD button.
 */
using System.Text.Json;
using NivraSdk.Notify;
using NivraSdk.UI;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;
using static TinyDiner.Tests.Game.Screens.UpgradeEvents;

namespace TinyDiner.Tests.Game.Screens;

/// <summary>
/// A small map for the upgrade screen: location 0 the player's own spot, location 1 an open
/// machine with an eight-slot product tray, location 2 a machine still locked.
/// </summary>
internal sealed class UpgradeWorld : IDisposable
{
    public readonly MapFixture F;
    public readonly GamePlayController C;
    public readonly LocationPlayer Mine;
    public readonly PlayerBaseController Player;
    public readonly LocationMachine Machine;
    public readonly LocationMachine Locked;
    /// <summary>
    /// Constructed before the constructor body runs, so it is ready to be plugged into MediationAds
    /// before the map opens.
    /// </summary>
    public readonly RecordingAds Ads = new();

    /// <summary>
    /// The order matters: balance, profile level, save file and upgrade list are all in place
    /// before F.Open, because opening and restoring the map work from them. Setting one of them
    /// later would test a map that had already read the old value.
    /// </summary>
    public UpgradeWorld(List<UpgradeConfig> upgrades, int money = 1000, int profileStackLevel = 0, List<UpgradeSave> saved = null)
    {
        F = new MapFixture();
        // Tests count events by name, so entries logged before this point would spoil the counts.
        AnalyticsLog.Current.Recent.Clear();
        new SceneObject("MediationAds").AddComponent<MediationAds>().network = Ads;
        DatabaseController._user.money = money;
        DatabaseController._user.stackLevel = profileStackLevel;
        // With null no save is written here, so the levels start at zero. An empty list would
        // still write a save, with the first two spots unlocked.
        if (saved != null)
        {
            var save = new SaveGame { mapName = "Map01", upgrades = saved };
            // One entry for each location, in the order they are passed to F.Open below: 0 and 1
            // unlocked, 2 locked.
            for (int i = 0; i < 3; i++) save.locations.Add(new MapLocationSave { isUnlock = i < 2 });
            File.WriteAllText(F.SavePath, SaveJson.Write(save));
        }
        F.Config.upgrades = upgrades;

        Mine = MapFixture.Location<LocationPlayer>(LocationType.PLAYER, "Player_Mine");
        var playerObject = new SceneObject("Player");
        Player = playerObject.AddComponent<PlayerBaseController>();
        // Ten carry slots against a limit of 5 leave room for the stack levels. Player0 adds 1 + 2
        // at most, which makes 8.
        for (int i = 0; i < 10; i++) Player.positions.Add(new SceneObject("Slot" + i, playerObject.Transform).Transform);
        Player.curentMax = 5;
        Player.speedBase = Player.speed = 8f;
        Mine.playerAI = Player;
        Machine = MachineWithTray("Machine_1_Cola");
        Locked = MachineWithTray("Machine_2_HotDog");
        // The position in this call becomes the location index, and UpgradeConfig.index refers to
        // it: 0 is the player, 1 the cola machine, 2 the hot dog machine.
        C = F.Open((Mine, MapFixture.Entry(0)), (Machine, MapFixture.Entry(10)), (Locked, MapFixture.Entry(20)));
        // The first two spots are opened by switching their objects on, without paying for them.
        // Location 2 is left alone and so stays locked.
        Mine.SceneObject.SetActive(true);
        Machine.SceneObject.SetActive(true);
        F.RunUntilRestored();
    }

    private static LocationMachine MachineWithTray(string name)
    {
        // A limit of 2 on eight slots and 2 s of making time are the base values behind the
        // expected numbers: one stack level gives 2 + 1 = 3, two speed levels give 2 - 0.5 - 0.25
        // = 1.25.
        var m = MapFixture.Location<LocationMachine>(LocationType.MACHINE, name);
        m.product = new ItemPosition { itemType = ItemType.COCACOLA, curentMax = 2 };
        for (int i = 0; i < 8; i++) m.product.positions.Add(new SceneObject("Slot" + i, m.Transform).Transform);
        m.timeMaking = 2f;
        return m;
    }

    public Harness H => F.H;
    public int Money => DatabaseController._user.money;

    public LUpgrade Open()
    {
        // A layer of another type becomes null through the cast and is reported by the assert, not
        // by a later null reference.
        var layer = NivraLayerController.Instance.ShowLayer(LUpgrade.Key) as LUpgrade;
        Assert.NotNull(layer);
        H.RunFor(0.6f); // the popup's opening
        return layer;
    }

    /// <summary>
    /// Looks a row up by the location index in its config, not by its place in the list. Single
    /// throws when no row or more than one row matches, so a missing or doubled row fails the test
    /// here.
    /// </summary>
    public T Row<T>(LUpgrade screen, int index) where T : UILUpgradeItem =>
        (T)screen.items.Single(r => r is T && r.data.config.index == index);

    /// <summary>Runs until the effect is over and the screen's content is back.</summary>
    public void FinishEffect(LUpgrade screen) => Assert.True(H.RunUntil(() => !screen.isUpgrading, 10f), "the upgrade effect never ended");

    /// <summary>
    /// Reads the levels back from the file on disk, so a purchase that changed only the live data
    /// would be noticed. The argument is the position in the saved list, not the config index:
    /// Machine1 alone in the list is entry 0 although its index is 1.
    /// </summary>
    public UpgradeSave SavedLevels(int entry)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(F.SavePath));
        var e = doc.RootElement.GetProperty("upgrades")[entry];
        return new UpgradeSave { stackLevel = e.GetProperty("stackLevel").GetInt32(), speedLevel = e.GetProperty("speedLevel").GetInt32() };
    }

    /// <summary>
    /// A positive price is paid in money, while 0 or -1 marks a level bought with an advert. The
    /// number of prices sets the length of a ladder; a level without an entry in the increment list
    /// is still sold but adds nothing. The speed increments are negative because they shorten
    /// timeMaking.
    /// </summary>
    public static UpgradeConfig Machine1(List<int> stackPrices = null, List<int> speedPrices = null) => new()
    {
        name = "Cola", index = 1, isMachine = true, sprIcon = "look_machine_cola",
        addProductStacks = new() { 1 }, addMaterialStacks = null, addSpeeds = new() { -0.5f, -0.25f },
        priceStacks = stackPrices ?? new() { 100, 250, 0 }, priceSpeeds = speedPrices ?? new() { 50, 0 },
    };

    /// <summary>
    /// Three stack prices against two increments: the third level costs 90 and adds no carry. The
    /// speed increment is positive here, since it is added to the walking speed, 8 + 1 = 9.
    /// </summary>
    public static UpgradeConfig Player0() => new()
    {
        name = "You", index = 0, sprIcon = "look_player",
        addProductStacks = new() { 1, 2 }, addSpeeds = new() { 1f }, priceStacks = new() { 30, 60, 90 }, priceSpeeds = new() { 40 },
    };

    /// <summary>
    /// It has prices but no increments, which is enough for a row that is only displayed and asked
    /// for its cheapest level, 70 out of 70 and 80.
    /// </summary>
    public static UpgradeConfig Locked2() => new()
    {
        name = "Hot Dog", index = 2, isMachine = true, sprIcon = "look_machine_grill", priceStacks = new() { 70 }, priceSpeeds = new() { 80 },
    };

    public void Dispose() => F.Dispose();
}

/// <summary>An advert network that answers each request with the result the test set.</summary>
internal sealed class RecordingAds : IAdvertNetwork
{
    /// <summary>
    /// The answer is given inside ShowRewarded, before it returns, so a test has to set this before
    /// it presses the advert button.
    /// </summary>
    public ShowResultADS Result = ShowResultADS.Finished;
    /// <summary>
    /// Placement names in the order of the requests. Assert.Single on this list also shows that an
    /// advert was not asked for twice.
    /// </summary>
    public readonly List<string> Rewarded = new();
    public readonly List<string> Interstitials = new();

    public void ShowRewarded(string placement, Action<ShowResultADS> onResult)
    {
        Rewarded.Add(placement);
        onResult(Result);
    }

    public void ShowInterstitial(string placement, Action<ShowResultADS> onResult)
    {
        Interstitials.Add(placement);
        // Interstitials report Finished whatever Result says, so a test that sets Skipped or
        // Failed changes rewarded adverts only.
        onResult(ShowResultADS.Finished);
    }
}

internal static class UpgradeEvents
{
    /// <summary>The names of the analytics events logged lately in this runtime.</summary>
    public static List<string> Events() => AnalyticsLog.Current.Recent.Select(r => r.Name).ToList();
}

public class UpgradeScreenTests
{
    /// <summary>
    /// Requires the other two buttons to be off as well, so a row that shows two buttons together
    /// fails. The second argument is one of the UILUpgradeItem.Button constants.
    /// </summary>
    private static bool Shown(List<SceneObject> buttons, int which) =>
        Enumerable.Range(0, 3).All(i => buttons[i].ActiveSelf == (i == which));

    /// <summary>
    /// The balance goes 70, 100, 50 against a stack price of 100 and a speed price of 50, so the
    /// stack button turns from grey to green and back to grey while the speed button stays green.
    /// </summary>
    [Fact]
    public void A_price_out_of_reach_shows_grey_and_turns_green_as_the_money_comes_in_and_back_when_it_goes()
    {
        using var w = new UpgradeWorld(new() { UpgradeWorld.Machine1() }, money: 70);
        var screen = w.Open();
        var row = w.Row<UILUpgradeMachineItem>(screen, 1);
        // Reads the colour of the money button even when another button is showing, which is why
        // the speed colour can still be checked once that ladder has reached its advert level.
        Color Look(List<SceneObject> buttons) => buttons[UILUpgradeItem.ButtonMoney].GetComponent<UIImage>().Color;
        void Expect(Color stack, Color speed, string when)
        {
            Assert.True(Look(row.goBtStacks) == stack && Look(row.goBtSpeeds) == speed, when);
            // The flag picks the ladder: false asks about stack, true about speed. Colour and
            // answer are compared in both directions, so they cannot drift apart.
            Assert.Equal(stack == UiControls.Off, row.IsOutOfReach(false));
            Assert.Equal(speed == UiControls.Off, row.IsOutOfReach(true));
        }

        Expect(UiControls.Off, LUpgrade.MoneyGreen, "70 against 100 and 50");
        // UpdateMoney takes a difference, not a new balance: 70 + 30 = 100. A price equal to the
        // balance counts as within reach.
        DatabaseController.Instance.UpdateMoney(30); // exactly 100
        Expect(LUpgrade.MoneyGreen, LUpgrade.MoneyGreen, "100");
        row.BtSpeedClickListener(); // 50 paid: 50 left, the next speed level is an advert
        w.FinishEffect(screen);
        Assert.True(Shown(row.goBtSpeeds, UILUpgradeItem.ButtonAds));
        Expect(UiControls.Off, LUpgrade.MoneyGreen, "50 after the purchase");
        row.BtStackClickListener(); // out of reach: refused, nothing bought
        Assert.Equal((50, 0), (w.Money, w.SavedLevels(0).stackLevel));
    }

    /// <summary>
    /// The owned level is the index into the prices: level 0 costs 100, level 1 costs 250, level 2
    /// has price 0 and asks for an advert, and level 3 is past the end of the list and shows MAX.
    /// The balance runs 1000, 900, 650 and stays there.
    /// </summary>
    [Fact]
    public void A_stack_ladder_of_100_250_0_is_bought_level_by_level_with_money_then_an_advert_then_shows_MAX()
    {
        using var w = new UpgradeWorld(new() { UpgradeWorld.Machine1() });
        var screen = w.Open();
        var row = w.Row<UILUpgradeMachineItem>(screen, 1);
        float progressBefore = w.C.progressMart;

        // The label shows the owned level plus one, so level 0 reads Lv.1 and the finished ladder
        // with level 3 reads Lv.4.
        Assert.Equal(("Cola", "Stack - Lv.1", "100"), (row.txtName.Text, row.txtStackLevel.Text, row.txtStackPrice.Text));
        Assert.True(Shown(row.goBtStacks, UILUpgradeItem.ButtonMoney));
        row.BtStackClickListener();
        // saved with the new level at once, the content hidden while the effect plays
        Assert.Equal(1, w.SavedLevels(0).stackLevel);
        Assert.True(screen.isUpgrading);
        Assert.False(screen.gContentAll.ActiveSelf);
        Assert.Equal(900, w.Money);
        // One purchased level moves the mart progress by the ratio divided by the map's maximum.
        // Four decimals absorb float rounding.
        Assert.Equal(progressBefore + GameConfig.PROGRESS_UPGRADE_RATIO / w.C.progressMartMax, w.C.progressMart, 4);
        Assert.Equal(3, w.Machine.product.curentMax);
        w.FinishEffect(screen);
        Assert.True(screen.gContentAll.ActiveSelf);
        Assert.Equal(("Stack - Lv.2", "250"), (row.txtStackLevel.Text, row.txtStackPrice.Text));

        row.BtStackClickListener();
        w.FinishEffect(screen);
        Assert.Equal(650, w.Money);
        Assert.Equal("Stack - Lv.3", row.txtStackLevel.Text);
        Assert.True(Shown(row.goBtStacks, UILUpgradeItem.ButtonAds));
        // the increment list is shorter than the prices: the missing levels add nothing
        Assert.Equal(3, w.Machine.product.curentMax);

        row.BtStackClickListener();
        w.FinishEffect(screen);
        Assert.Equal(650, w.Money);
        // The placement ends in the level owned before the purchase, counted from zero: lv2 while
        // the label reads Lv.3.
        Assert.Equal("map01_uiupgrade_machinecola_stacklv2", Assert.Single(w.Ads.Rewarded));
        Assert.Equal("Stack - Lv.4", row.txtStackLevel.Text);
        Assert.True(Shown(row.goBtStacks, UILUpgradeItem.ButtonMax));
        Assert.Equal(3, w.SavedLevels(0).stackLevel);
        Assert.Contains("MAP_1_MACHINES_MONEY", Events());
        Assert.Contains("MAP_1_MACHINES_ADS", Events());
        Assert.Equal(0, w.H.Runtime.ExceptionCount);
    }

    /// <summary>
    /// 120 pays for the first stack level at 100 and leaves 20, which is short of the 50 for a
    /// speed level, so the making time stays at 2 s to the end.
    /// </summary>
    [Fact]
    public void Short_of_money_nothing_changes_and_a_second_purchase_waits_for_the_first_effect()
    {
        using var w = new UpgradeWorld(new() { UpgradeWorld.Machine1() }, money: 120);
        var screen = w.Open();
        var row = w.Row<UILUpgradeMachineItem>(screen, 1);
        row.BtStackClickListener();
        Assert.Equal(20, w.Money);
        row.BtSpeedClickListener(); // the content is hidden: no purchase starts
        Assert.Equal((1, 0), (row.data.data.stackLevel, row.data.data.speedLevel));
        w.FinishEffect(screen);
        row.BtSpeedClickListener(); // 50 > 20: refused
        Assert.Equal((20, 0, false), (w.Money, row.data.data.speedLevel, screen.isUpgrading));
        Assert.Equal(2f, w.Machine.timeMaking);
    }

    /// <summary>
    /// Each row gives the advert's answer, the speed level expected afterwards and the message
    /// expected on screen, where null stands for no message.
    /// </summary>
    [Theory]
    [InlineData(ShowResultADS.Finished, 3, null)]
    [InlineData(ShowResultADS.Skipped, 2, "Please non skip video!")]
    [InlineData(ShowResultADS.Failed, 2, "Check INTERNET. Please try again!")]
    public void An_advert_level_with_two_speed_levels_owned_asks_for_speedlv2_and_only_a_watched_advert_buys_it(ShowResultADS result, int level, string toast)
    {
        // Two owned levels point at the third price, -1, so the next level is an advert. There are
        // only two speed increments, which is why the making time is 1.25 before and after.
        var config = UpgradeWorld.Machine1(speedPrices: new() { 50, 60, -1 });
        using var w = new UpgradeWorld(new() { config }, saved: new() { new UpgradeSave { speedLevel = 2 } });
        var screen = w.Open();
        var row = w.Row<UILUpgradeMachineItem>(screen, 1);
        Assert.Equal("Speed - Lv.3", row.txtSpeedLevel.Text);
        Assert.True(Shown(row.goBtSpeeds, UILUpgradeItem.ButtonAds));
        // restored: 2 - 0.5 - 0.25
        Assert.Equal(1.25f, w.Machine.timeMaking, 3);
        w.Ads.Result = result;
        row.BtSpeedClickListener();
        Assert.EndsWith("_speedlv2", Assert.Single(w.Ads.Rewarded));
        w.FinishEffect(screen);
        Assert.Equal(level, row.data.data.speedLevel);
        // The -1 marks an advert and must not be booked as a price: the balance is the same for
        // all three answers.
        Assert.Equal(1000, w.Money);
        Assert.Equal(1.25f, w.Machine.timeMaking, 3); // the third level adds nothing: no increment for it
        var toasts = NivraNotifyController.Instance.shown;
        if (toast == null) Assert.Empty(toasts); else Assert.Equal(toast, Assert.Single(toasts));
    }

    /// <summary>
    /// The row object is fetched once and read again after the screen reopens. That works because
    /// the closed layer is kept, and showing it again refreshes the same rows.
    /// </summary>
    [Fact]
    public void A_locked_row_shows_question_marks_and_a_black_icon_until_its_spot_is_open_and_the_screen_reopened()
    {
        using var w = new UpgradeWorld(new() { UpgradeWorld.Machine1(), UpgradeWorld.Locked2() });
        var screen = w.Open();
        var row = w.Row<UILUpgradeMachineItem>(screen, 2);
        Assert.Equal(("???", "???", "???"), (row.txtName.Text, row.txtStackLevel.Text, row.txtSpeedLevel.Text));
        Assert.Equal(Color.Black, row.imgIcon.Color);
        Assert.True(row.goBtStacks.Concat(row.goBtSpeeds).All(b => !b.ActiveSelf));
        row.BtStackClickListener();
        Assert.Equal(0, row.data.data.stackLevel);
        // This large number is the answer when a row has nothing to light the badge for; a locked
        // spot gives it in spite of its prices.
        Assert.Equal(9999999, row.data.GetMinMoneyNotify());

        screen.BtCloseClickListener();
        // Gives the closing time to finish before the spot is unlocked and the screen is shown
        // again.
        w.H.RunFor(1f);
        w.C.UnlockLocation(w.C._builds[2]);
        var again = w.Open();
        Assert.Same(screen, again); // the closed layer was kept and is shown again
        Assert.Equal(("Hot Dog", "Stack - Lv.1", "70"), (row.txtName.Text, row.txtStackLevel.Text, row.txtStackPrice.Text));
        Assert.Equal(Color.White, row.imgIcon.Color);
        Assert.Equal(70, row.data.GetMinMoneyNotify());
    }

    /// <summary>
    /// The stack ladder has one price and one owned level, so it is finished from the start and
    /// only the speed ladder can answer. Its single advert level gives -1. Raising the level by
    /// hand moves past the end of that list too, and no price is left.
    /// </summary>
    [Fact]
    public void An_open_spot_with_both_ladders_maxed_lights_no_badge()
    {
        using var w = new UpgradeWorld(new() { UpgradeWorld.Machine1(new() { 5 }, new() { -1 }) }, saved: new() { new UpgradeSave { stackLevel = 1 } });
        var data = w.C.GetUpgradeDatas()[0];
        Assert.Equal(-1, data.GetMinMoneyNotify()); // an advert level lights it at any balance
        data.data.speedLevel = 1;
        Assert.Equal(9999999, data.GetMinMoneyNotify());
    }

    /// <summary>
    /// The higher of the two levels wins and is written to both sides, but the map save is capped
    /// at the three levels Player0 sells. A profile of 5 therefore stays 5 while the save becomes
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3, 3)]
    [InlineData(1, 3, 3, 3)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(5, 1, 5, 3)] // carried from a longer ladder: this map's last level
    public void The_player_stack_level_is_reconciled_between_profile_and_map_save(int profile, int saved, int profileAfter, int saveAfter)
    {
        using var w = new UpgradeWorld(new() { UpgradeWorld.Player0() }, profileStackLevel: profile, saved: new() { new UpgradeSave { stackLevel = saved } });
        Assert.Equal(profileAfter, DatabaseController._user.stackLevel);
        Assert.Equal(saveAfter, w.C.GetUpgradeDatas()[0].data.stackLevel);
        // the carried levels are applied to the player: 1 + 2 for two levels or more
        Assert.Equal(5 + Math.Min(3, saveAfter >= 2 ? 3 : saveAfter), w.Player.curentMax);
    }

    /// <summary>
    /// One level of each kind on the base values: carry 5 + 1 = 6, speed 8 + 1 = 9. Only the stack
    /// level is looked up in the profile.
    /// </summary>
    [Fact]
    public void Buying_the_player_row_raises_carry_and_speed_and_carries_the_stack_level_in_the_profile()
    {
        using var w = new UpgradeWorld(new() { UpgradeWorld.Player0(), UpgradeWorld.Machine1() });
        var screen = w.Open();
        Assert.True(screen.IsMachineTabShown);
        // The screen opens on the machine tab, so the tab is switched before the player's row is
        // used.
        screen.BtTabWorkerClickListener();
        Assert.False(screen.IsMachineTabShown);
        var row = w.Row<UILUpgradeWorkerItem>(screen, 0);
        Assert.Same(screen.uiWorkerMineItem, row);
        Assert.True(row.isMine);
        row.BtStackClickListener();
        w.FinishEffect(screen);
        row.BtSpeedClickListener();
        w.FinishEffect(screen);
        Assert.Equal((6, 9f), (w.Player.curentMax, w.Player.speed));
        Assert.Equal(1, DatabaseController._user.stackLevel);
        // Reads the profile file itself, so the level has to be written out and not just held in
        // memory.
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(w.H.DataPath, "user.rest"))))
            Assert.Equal(1, doc.RootElement.GetProperty("stackLevel").GetInt32());
        Assert.Equal(1000 - 30 - 40, w.Money);
        // One event for each of the two purchases, under a name of its own for the player; machine
        // rows log MACHINES instead.
        Assert.Equal(2, Events().Count(e => e == "MAP_1_PLAYER_MONEY"));
    }

    [Fact]
    public void The_tutorial_hooks_switch_tabs_silently_and_give_a_free_stack_level_without_an_event()
    {
        using var w = new UpgradeWorld(new() { UpgradeWorld.Player0(), UpgradeWorld.Machine1() });
        var screen = w.Open();
        screen.OpenMenuPlayer();
        Assert.False(screen.IsMachineTabShown);
        screen.OpenMenuMachine();
        Assert.True(screen.IsMachineTabShown);
        Assert.Same(w.Row<UILUpgradeMachineItem>(screen, 1), screen.uiMachineTut);
        bool done = false;
        // The callback is checked after the effect is over. The level rises like a bought one, but
        // the balance stays at 1000.
        screen.uiMachineTut.FreeUpgradeStack(() => done = true);
        w.FinishEffect(screen);
        Assert.True(done);
        Assert.Equal((1, 1000), (screen.uiMachineTut.data.data.stackLevel, w.Money));
        // The prefix covers both the money and the advert event of the machine rows.
        Assert.DoesNotContain(Events(), e => e.StartsWith("MAP_1_MACHINES_", StringComparison.Ordinal));
    }
}

public class Map01UpgradeTests
{
    /// <summary>
    /// Prices, names and locations come from the map's own content here, so the purchases are
    /// checked as differences from values read beforehand. The badge is tried on both sides of the
    /// price 45: dark at 44, lit at 46.
    /// </summary>
    [Fact]
    public void On_Map01_the_HUD_button_opens_the_screen_its_badge_follows_the_cheapest_level_and_a_waiter_row_raises_the_waiter()
    {
        using var p = new MapPlayer(seed: 7, pastTutorial: true);
        if (NivraLayerController.Instance.GetLayer("LGift") is LGift gift) gift.BtCollectClickListener();
        var hud = p.Map.uiGamePlay;
        Assert.True(hud.goBtUpgrade.ActiveInHierarchy);
        // the player's own speed level (45) is the cheapest open one
        DatabaseController.Instance.UpdateMoney(44 - p.Money);
        // The balance is exactly 44 at this point, because the difference to the current money was
        // added. This call works out the cheapest level again.
        p.Map.UpgradeCheckNotify();
        Assert.Equal(45, hud.moneyUpgradeMin);
        Assert.False(hud.goUpgradeNotify.ActiveSelf);
        // There is no second UpgradeCheckNotify: the change of money alone has to light the badge.
        DatabaseController.Instance.UpdateMoney(2);
        Assert.True(hud.goUpgradeNotify.ActiveSelf);

        // The waiter's spot is opened before the screen, since a locked row shows question marks
        // and sells nothing.
        p.Map.UnlockLocation(p.SiteOf("Staff_Waiter"));
        DatabaseController.Instance.UpdateMoney(1000);
        hud.goBtUpgrade.GetComponent<UIButton>().Press();
        var screen = NivraLayerController.Instance.GetLayer<LUpgrade>();
        Assert.NotNull(screen);
        p.Seconds(0.6f);
        screen.BtTabWorkerClickListener();
        // 11 is the waiter's location index, the same number that finds its live object in
        // _locations below.
        var row = (UILUpgradeWorkerItem)screen.items.Single(r => r.data.config.index == 11);
        Assert.Equal(("Waiter", 3), (row.txtName.Text, row.imgItems.Count(i => i.SceneObject.ActiveSelf)));
        var waiter = (PlayerBaseController)((LocationPlayer)p.Map._locations[11]).playerAI;
        // Read before the purchases, as the expected values are this carry plus 1 and this speed
        // plus 0.5.
        int carry = waiter.curentMax;
        float speed = waiter.speed;
        row.BtStackClickListener();
        Assert.True(p.RunUntil(() => !screen.isUpgrading, 10f));
        row.BtSpeedClickListener();
        Assert.True(p.RunUntil(() => !screen.isUpgrading, 10f));
        Assert.Equal((carry + 1, speed + 0.5f), (waiter.curentMax, waiter.speed));
        Assert.Equal(2, Events().Count(e => e == "MAP_1_WORKERS_MONEY"));

        // closed after the effects, the HUD takes presses again and its button opens the screen
        screen.BtCloseClickListener();
        p.Seconds(1f);
        Assert.False(screen.SceneObject.ActiveInHierarchy);
        Assert.True(hud.graphicRaycaster.Enabled);
        Assert.False(hud.goBlack.ActiveSelf);
        // Press reports whether the button took the press, so a HUD still blocked by the closed
        // screen would fail here.
        Assert.True(hud.goBtUpgrade.GetComponent<UIButton>().Press());
        Assert.Same(screen, NivraLayerController.Instance.GetLayer<LUpgrade>());
        Assert.Equal(0, p.R.ExceptionCount);
    }
}
