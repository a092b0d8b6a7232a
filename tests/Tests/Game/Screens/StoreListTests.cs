/*
 * Tests the store list opened from the HUD: its rows, the collecting of store income with and
 * without an advert, travel between stores, and the welcome back opening. Tests add store records
 * to the shared user data with Record, open the list with OpenFromHud and read a row by its store
 * id. Records must be in place before the list opens, because opening fills the rows. Most clicks
 * go through a row's own button, so its wiring is tested as well.
 */
using NivraSdk.Notify;
using NivraSdk.UI;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Screens;

public class StoreListTests
{
    private static Dictionary<string, MapLayout> WithMap02() => new() { ["Map02"] = MapGateTests.Map02Copy() };

    /// <summary>
    /// Opens the list the way a player does, so it needs a map whose HUD already shows the store
    /// button. It returns once the opening has had time to finish.
    /// </summary>
    private static LMart OpenFromHud(MapPlayer p)
    {
        Assert.True(p.Map.uiGamePlay.goBtMart.ActiveSelf);
        p.Map.uiGamePlay.BtMartClickListener();
        var list = NivraLayerController.Instance.GetLayer<LMart>();
        Assert.NotNull(list);
        p.Seconds(0.6f); // the popup's opening
        return list;
    }

    /// <summary>
    /// Waits until the list is really inactive, as closing takes time and a reopening must not meet
    /// a list that is still closing.
    /// </summary>
    private static void CloseAndWait(MapPlayer p, LMart list)
    {
        list.BtCloseClickListener();
        Assert.True(p.RunUntil(() => !list.SceneObject.ActiveSelf, 2f), "the store list never closed");
    }

    private static bool Shown(SceneObject go) => go.ActiveSelf;

    /// <summary>Clicks a row's button as the pointer would (a row is a copy of the template and wires its own buttons).</summary>
    private static void Click(SceneObject button) => button.GetComponent<UIButton>().Press();

    /// <summary>
    /// Adds a store whose income was last taken hoursAgo: 4 makes it ready, 1 leaves two hours to
    /// wait. A null mapName gets the scene name of the id, while an empty one stays empty. The user
    /// data must exist, so create the MapPlayer first.
    /// </summary>
    private static UserMartData Record(int id, double progress, int moneyBase, double hoursAgo, string mapName = null)
    {
        var mart = new UserMartData
        {
            id = id, mapName = mapName ?? GameScenes.MapSceneName(id), progress = progress, moneyBase = moneyBase,
            lastTimeReward = TimeStamp.Format(TimeStamp.Now.AddHours(-hoursAgo)),
        };
        DatabaseController._user.marts.Add(mart);
        return mart;
    }

    /// <summary>
    /// Goes through the current store, an unvisited one, and the same rows after a second opening.
    /// </summary>
    [Fact]
    public void The_list_has_a_row_per_store_marks_the_current_one_locks_unvisited_ones_and_reuses_its_rows()
    {
        using var p = new MapPlayer();
        var list = OpenFromHud(p);
        Assert.False(list.isWelcomeBack);
        Assert.True(Shown(list.goMartTitle));
        Assert.False(Shown(list.goWelcomeBackTitle));
        // Rows follow the configured store names and not the user's records, so stores never
        // visited are listed too.
        Assert.Equal(GameConfig.MAP_NAMES.Length, list.uiItems.Count);

        var here = list.RowOf(1);
        Assert.Matches(@"^Fastfood 01 - \d+% completed$", here.txtName.Text);
        Assert.True(Shown(here.goLocation));
        Assert.False(Shown(here.goGoTo));
        Assert.True(Shown(here.goWait)); // entered just now: the first income is three hours away
        Assert.False(Shown(here.goBtCollect) || Shown(here.goBtBonus));
        Assert.InRange(here.nivraCountdown.GetSeconds(), GameConfig.TIME_MART_FREE_ADS - 60f, GameConfig.TIME_MART_FREE_ADS);

        // Store 3 has no record, so its data is null and the row has to fall back to 0%, no income
        // and the unlock hint.
        var third = list.RowOf(3);
        Assert.Null(third.data);
        Assert.Equal(("Fastfood 03 - 0% completed", "Unlock Fastfood 02 Car", "0"), (third.txtName.Text, third.txtUnlock.Text, third.txtIncome.Text));
        Assert.Equal(0f, third.imgProgress.FillAmount);
        Assert.True(Shown(third.goUnlock));
        foreach (var go in new[] { third.goLocation, third.goBtCollect, third.goBtBonus, third.goBonusLoading, third.goWait, third.goGoTo })
            Assert.False(Shown(go), go.Name);

        // the layer is cached: opening it again fills the same rows
        var rows = list.uiItems.ToList();
        CloseAndWait(p, list);
        Record(3, 0.25, 100, 1);
        var again = OpenFromHud(p);
        Assert.Same(list, again);
        // Compares the row objects themselves in their order; rows created anew would fail even
        // with the same texts.
        Assert.Equal(rows, again.uiItems);
        Assert.Equal(GameConfig.MAP_NAMES.Length + 1, again.goMartContent.Transform.ChildCount); // the rows and the template
        Assert.False(Shown(third.goUnlock));
        Assert.Equal("Fastfood 03 - 25% completed", third.txtName.Text);
    }

    /// <summary>
    /// At half progress after four hours, a base of 1000 gives 632 and 100000 gives 63,245, shown
    /// with a thousands separator. A base of 10 gives 30 and not the 6 that plain proportion would,
    /// so small stores are covered by a case of their own.
    /// </summary>
    [Theory]
    [InlineData(1000, 632, "632")]
    [InlineData(10, 30, "30")]
    [InlineData(100000, 63245, "63,245")]
    public void A_ready_store_shows_its_income_and_Collect_pays_it_once_and_restarts_the_three_hour_countdown(int moneyBase, int income, string text)
    {
        using var p = new MapPlayer(maps: WithMap02());
        var mart = Record(2, 0.5, moneyBase, 4);
        var list = OpenFromHud(p);
        var row = list.RowOf(2);
        Assert.Equal(("Fastfood 02 - 50% completed", text), (row.txtName.Text, row.txtIncome.Text));
        Assert.Equal(0.5f, row.imgProgress.FillAmount);
        Assert.True(Shown(row.goBtCollect) && Shown(row.goBtBonus) && Shown(row.goGoTo));
        Assert.False(Shown(row.goWait) || Shown(row.goLocation) || Shown(row.goUnlock));

        int before = p.Money;
        // The ledger is compared by its difference, as it may already hold earlier income.
        long ledger = MoneyLedger.Current.storeIncome;
        Click(row.goBtCollect);
        Assert.Equal(before + income, p.Money);
        Assert.Equal(ledger + income, MoneyLedger.Current.storeIncome);
        Assert.Equal(GameConfig.TIME_MART_FREE_ADS, mart.GetSecondCountdown(), 3);
        // Read right after the click with no save asked for, so collecting itself must write the
        // new time; otherwise a restart could offer the same income again.
        Assert.Contains("\"lastTimeReward\":\"" + TimeStamp.Format(TimeStamp.Now) + "\"", File.ReadAllText(Path.Combine(p.Dir, "user.rest")));
        Assert.True(Shown(row.goWait));
        Assert.False(Shown(row.goBtCollect) || Shown(row.goBtBonus));
        Assert.True(NivraLayerController.Instance.IsLayerExisted(LMoney.Key));
        Assert.InRange(p.Map.uiGamePlay.timeMartRewardMin, 0f, GameConfig.TIME_MART_FREE_ADS); // the badge goes off

        row.BtCollectClickListener(); // not ready any more: the row refuses even without its button
        Assert.Equal(before + income, p.Money);
    }

    /// <summary>
    /// A watched advert pays 3 * 632 = 1896 and restarts the countdown. A skipped or failed one
    /// pays nothing, leaves the income ready and shows its own message.
    /// </summary>
    [Theory]
    [InlineData(ShowResultADS.Finished, 3 * 632, null)]
    [InlineData(ShowResultADS.Skipped, 0, GamePlayController.TextNoSkip)]
    [InlineData(ShowResultADS.Failed, 0, GamePlayController.TextNoInternet)]
    public void The_bonus_advert_pays_three_times_the_income_only_when_watched(ShowResultADS result, int paid, string toast)
    {
        using var p = new MapPlayer(maps: WithMap02());
        var ads = new RecordingAds { Result = result };
        MediationAds.Instance.network = ads;
        var mart = Record(2, 0.5, 1000, 4);
        var row = OpenFromHud(p).RowOf(2);
        int before = p.Money;
        // Cleared so that only messages caused by the advert are counted.
        NivraNotifyController.Instance.shown.Clear();

        Click(row.goBtBonus);
        // The placement name ends in the store's id, here 2.
        Assert.Equal("gameplay_uimart_bonuscollect2", Assert.Single(ads.Rewarded));
        Assert.Equal(before + paid, p.Money);
        Assert.Equal(paid > 0, mart.GetSecondCountdown() > 0);
        Assert.Equal(paid > 0, Shown(row.goWait));
        if (toast == null) Assert.Empty(NivraNotifyController.Instance.shown);
        else Assert.Equal(toast, Assert.Single(NivraNotifyController.Instance.shown));
    }

    [Theory]
    [InlineData("Map02")] // by name
    [InlineData("")] // a record without a map name travels by id
    public void Go_travels_to_the_store(string mapName)
    {
        using var p = new MapPlayer(maps: WithMap02());
        Record(2, 0.3, 100, 1, mapName);
        var row = OpenFromHud(p).RowOf(2);
        Assert.Equal("Map02", row.TravelTarget());
        Click(row.goGoTo);
        // The three conditions are checked in this order because p.Map can only be read once the
        // new map's controller exists; allowSaveGame then tells that the map has finished
        // starting.
        Assert.True(p.RunUntil(() => p.R.Scenes.ActiveSceneName == "Map02" && GamePlayController.HasInstance && p.Map.allowSaveGame, 10f));
        Assert.Equal("Map02", DatabaseController._user.currentMart);
        var list = OpenFromHud(p);
        Assert.True(Shown(list.RowOf(2).goLocation));
        Assert.True(Shown(list.RowOf(1).goGoTo));
    }

    /// <summary>
    /// The null layout stands for a map without content. The store has a record, so it is not
    /// locked either, and the row shows neither button.
    /// </summary>
    [Fact]
    public void A_store_whose_map_has_no_content_offers_no_travel()
    {
        using var p = new MapPlayer(maps: new Dictionary<string, MapLayout> { ["Map02"] = null });
        Record(2, 0.3, 100, 1);
        var row = OpenFromHud(p).RowOf(2);
        Assert.False(Shown(row.goGoTo));
        Assert.False(Shown(row.goUnlock));
    }

    /// <summary>
    /// 47 and 49 hours lie on either side of the limit, an hour clear of it, so the time the test
    /// takes cannot tip the result.
    /// </summary>
    [Theory]
    [InlineData(47, false)]
    [InlineData(49, true)]
    public void Back_after_more_than_48_hours_the_list_opens_by_itself(int hoursAway, bool opens)
    {
        using var p = new MapPlayer();
        Assert.False(NivraLayerController.Instance.IsLayerExisted(LMart.Key)); // first start
        DatabaseController._user.lastSignin = TimeStamp.Format(TimeStamp.Now.AddHours(-hoursAway));
        // The old sign-in time has to be set before this, because the absence is judged when the
        // game starts.
        p.Restart();
        var list = NivraLayerController.Instance.GetLayer<LMart>();
        // A list that was never created and one that exists but is inactive both count as not
        // opened.
        Assert.Equal(opens, list != null && list.SceneObject.ActiveSelf);
        if (!opens) return;
        Assert.True(list.isWelcomeBack);
        Assert.True(Shown(list.goWelcomeBackTitle));
        Assert.False(Shown(list.goMartTitle));
        Assert.Equal(GameConfig.MAP_NAMES.Length, list.uiItems.Count);
    }
}
