/*
 * Checks which step the tutorials resume at, move to and save, and what they show on screen. The
 * tests of saving and resuming run a TutorialController in a bare Harness with its step written to
 * Prefs beforehand. The others start a real map through MapPlayer and either walk and click like a
 * player or write currentTutorial directly and call the hook under test. Steps advance through
 * events such as money picked up or a site built, and the current one is kept under KeyIndex, so
 * several tests read Prefs as well as the controller.
 */
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;
using static TinyDiner.Tests.Game.World.MapPlayer;

namespace TinyDiner.Tests.Game.Characters;

public class TutorialTests
{
    private static TutorialController Tut => TutorialController.instance;

    /// <summary>
    /// Steps 7 and 10 both go back to 3, so that the round from taking material starts again, while
    /// 2, 3, 11 and 12 resume where they were left.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]   // the loop from the first material again
    [InlineData(10, 3)]
    [InlineData(11, 11)]
    [InlineData(12, 12)]
    public void A_restart_resumes_the_tutorial_where_its_rules_say(int quitAt, int resumedAt)
    {
        using var h = new Harness();
        // The saved step has to be in place before the controller wakes, because it takes its
        // starting step from there.
        h.Runtime.Prefs.SetInt(TutorialController.KeyIndex, quitAt);
        TutorialController tut;
        using (h.Runtime.Build()) // as the map builds it: the lists are set before it wakes
        {
            tut = h.NewObject("Tutorial").AddComponent<TutorialController>();
            tut.maxTutorial = TutorialStep.BuildLast;
        }
        h.Step();
        Assert.Equal(resumedAt, tut.currentTutorial);
        Assert.Same(tut, TutorialController.instance);
    }

    /// <summary>
    /// The controller goes only when the main, upgrade and booster tutorials are all done. With the
    /// main one alone finished, it must stay for the other two.
    /// </summary>
    [Fact]
    public void A_finished_tutorial_removes_its_controller_and_every_hook_finds_none()
    {
        using var h = new Harness();
        h.Runtime.Prefs.SetInt(TutorialController.KeyIndex, 13);
        h.Runtime.Prefs.SetInt(TutorialController.KeyUpgrade, 3);
        h.Runtime.Prefs.SetInt(TutorialController.KeyBooster, 1);
        SceneObject pointer;
        using (h.Runtime.Build())
        {
            var tut = h.NewObject("Tutorial").AddComponent<TutorialController>();
            tut.maxTutorial = TutorialStep.BuildLast;
            pointer = h.NewObject("Pointer");
            // The pointer is listed with the controller so that the test can see it removed as
            // well, and not left in the scene.
            tut.goTurns.Add(pointer);
        }
        h.Step(2);
        Assert.Null(TutorialController.instance);
        Assert.True(pointer.IsDestroyed);
        Assert.Equal(13, h.Runtime.Prefs.GetInt(TutorialController.KeyIndex));

        // only the main tutorial done: the pointers go, the controller stays for the side tutorials
        using var h2 = new Harness();
        h2.Runtime.Prefs.SetInt(TutorialController.KeyIndex, 13);
        TutorialController tut2;
        using (h2.Runtime.Build())
        {
            tut2 = h2.NewObject("Tutorial").AddComponent<TutorialController>();
            tut2.maxTutorial = TutorialStep.BuildLast;
        }
        h2.Step(2);
        Assert.Same(tut2, TutorialController.instance);
        // An existing instance does not mean that the main tutorial is under way; IsRunning tells
        // the two apart.
        Assert.False(tut2.IsRunning);
    }

    [Fact]
    public void Resetting_the_game_clears_every_tutorial_key()
    {
        using var h = new Harness();
        foreach (var key in TutorialController.AllKeys) h.Runtime.Prefs.SetInt(key, 5);
        SceneStart.ResetDataAll();
        // The default of -1 would come back for a missing key, so reading 0 shows that the reset
        // writes zeros instead of deleting the keys.
        foreach (var key in TutorialController.AllKeys) Assert.Equal(0, h.Runtime.Prefs.GetInt(key, -1));
    }

    /// <summary>
    /// Plays the opening in order, because each step unlocks the next: the money pays for the cola
    /// machine, whose completion shows the hot-dog site, whose machine then needs the sausage.
    /// </summary>
    [Fact]
    public void Map01_leads_a_new_player_from_the_starting_money_through_the_first_builds_without_a_gift()
    {
        using var p = new MapPlayer();
        p.Frames(30);
        Assert.Null(NivraLayerController.Instance.GetLayer<LGift>());
        var tut = Tut;
        Assert.NotNull(tut);
        Assert.Equal(TutorialStep.TakeStartMoney, tut.currentTutorial);
        Assert.True(tut.goTutDrag.ActiveSelf);
        Assert.True(tut.goTurns[0].ActiveInHierarchy);

        p.WalkTo(p.Location<LocationMoney>("Money_Start").Transform.Position);
        Assert.Equal(p.Map._mapConfig.reward, p.Money);
        Assert.Equal(TutorialStep.BuildFirst, tut.currentTutorial);
        Assert.False(tut.goTurns[0].ActiveSelf);
        Assert.True(tut.goTurns[1].ActiveInHierarchy); // over the cola machine's site
        p.Frames(2);
        Assert.False(tut.goTutDrag.ActiveSelf);
        // The new step is saved as soon as it is reached, so quitting here would resume at the
        // first build.
        Assert.Equal(TutorialStep.BuildFirst, p.R.Prefs.GetInt(TutorialController.KeyIndex));

        p.WalkTo(p.SiteOf("Machine_Cola").Transform.Position);
        Assert.True(p.RunUntil(() => tut.currentTutorial == TutorialStep.BuildSecond, 8f));
        Assert.True(p.SiteOf("Machine_HotDog").SceneObject.ActiveSelf);
        p.WalkTo(p.SiteOf("Machine_HotDog").Transform.Position);
        Assert.True(p.RunUntil(() => tut.currentTutorial == TutorialStep.TakeMaterial, 12f));
        Assert.True(tut.goTurnTut3[0].ActiveInHierarchy);

        // the crate gives one sausage; the trash takes nothing meanwhile
        var crate = p.Location<LocationMaterial>("Material_Sausage");
        p.WalkTo(At(-5f, 6.5f), At(-6.6f, 6.5f));
        // The player stays at the crate for 1.5 s, long enough to take more, so a count of 1 shows
        // the tutorial's limit at work.
        p.Seconds(1.5f);
        Assert.Equal(1, p.Player.CountItem());
        Assert.Equal(TutorialStep.FeedMachine, tut.currentTutorial);
        var grill = p.Location<LocationMachine>("Machine_HotDog");
        p.WalkTo(At(-5f, 6.5f), grill.posMaterialCenter.Position);
        // Accepts any later step too, since the machine may start and finish between two looks.
        // The next wait can be exact because TakeProduct lasts until the player comes.
        Assert.True(p.RunUntil(() => tut.currentTutorial >= TutorialStep.MachineMakes, 5f));
        Assert.True(p.RunUntil(() => tut.currentTutorial == TutorialStep.TakeProduct, 10f));
        p.WalkTo(grill.posProductCenter.Position);
        // no table yet: the camera goes to its site and the step asks for it
        Assert.True(p.RunUntil(() => tut.currentTutorial == TutorialStep.BuildTable, 5f));
        Assert.True(p.Map.cameraFollow.IsVisiting);
        Assert.Equal(0, p.R.ExceptionCount);
    }

    /// <summary>
    /// The table decides the step: not yet shown gives BuildTable, shown without an order gives
    /// TableOrders, and with an order waiting the tutorial goes straight to Deliver.
    /// </summary>
    [Fact]
    public void After_the_first_product_the_step_follows_the_state_of_the_tutorial_table()
    {
        using var p = new MapPlayer();
        var tut = Tut;
        var table = p.Location<LocationTable>("Table_Small_1");
        tut.currentTutorial = TutorialStep.TakeProduct;
        Assert.Equal(TutorialStep.BuildTable, tut.CheckTut7());
        table.SceneObject.SetActive(true);
        Assert.Equal(TutorialStep.TableOrders, tut.CheckTut7());
        table.taskWorks = new List<TaskWork> { new() { idItem = ItemType.HOT_DOG, quantity = 2 } };
        tut.NextTutorial();
        Assert.Equal(TutorialStep.Deliver, tut.currentTutorial); // seated with an order already
        // a build completed at a step that wants no build moves nothing
        tut.currentTutorial = TutorialStep.TakeMaterial;
        // The cola machine's site is a real tutorial build, but the current step asks for
        // material, so its completion must be ignored.
        tut.OnBuildCompleted(p.SiteOf("Machine_Cola"));
        Assert.Equal(TutorialStep.TakeMaterial, tut.currentTutorial);
    }

    [Theory]
    [InlineData(200, true, TutorialStep.BuildLast)]      // money enough for the last site
    [InlineData(10, true, TutorialStep.PickUpMoney)]     // not yet: picking up money moves it on later
    [InlineData(10, false, TutorialStep.BuildLast + 1)]  // the last site is built already: finished
    public void Reaching_the_pick_up_step_goes_on_to_the_last_build_or_past_it(int money, bool siteShown, int expected)
    {
        using var p = new MapPlayer();
        var tut = Tut;
        var site = tut.locationBuild12;
        site.SceneObject.SetActive(siteShown);
        // The site and its result are opposites: a hidden site with its result shown stands for
        // one that is already built.
        site.goResult.SetActive(!siteShown);
        DatabaseController._user.money = money;
        tut.currentTutorial = TutorialStep.CollectMoney;
        tut.NextTutorial();
        Assert.Equal(expected, tut.currentTutorial);
        if (expected != TutorialStep.PickUpMoney) return;
        Assert.False(tut.IsTutNext12());
        // Having enough money only changes the answer of IsTutNext12; the step itself moves when
        // OnMoneyPicked is called.
        DatabaseController._user.money = 200;
        Assert.True(tut.IsTutNext12());
        tut.OnMoneyPicked();
        Assert.Equal(TutorialStep.BuildLast, tut.currentTutorial);
    }

    /// <summary>
    /// A player can build the last site before the tutorial asks for it. The step must then jump
    /// from PickUpMoney past BuildLast, or it would wait for a build that is already done.
    /// </summary>
    [Fact]
    public void Paying_off_the_last_site_while_still_at_the_pick_up_step_finishes_the_tutorial()
    {
        using var p = new MapPlayer();
        var tut = Tut;
        var site = tut.locationBuild12;
        site.SceneObject.SetActive(true);
        tut.currentTutorial = TutorialStep.PickUpMoney;
        site.BuildNewPosition();
        Assert.False(tut.IsRunning);
        Assert.Equal(TutorialStep.BuildLast + 1, p.R.Prefs.GetInt(TutorialController.KeyIndex));
    }

    [Fact]
    public void The_side_tutorials_give_a_free_machine_level_and_a_free_minute_of_the_kitchen_booster()
    {
        using var p = new MapPlayer();
        var tut = Tut;
        // The main tutorial is put past its end first, so the panels checked below belong to the
        // side tutorials.
        tut.currentTutorial = TutorialStep.BuildLast + 1;
        // the upgrade tutorial begins once its place is open
        var tip = tut.goTutUpgrade;
        tip.SetActive(true);
        tut.CheckTutUpgrade();
        Assert.Equal(TutorialController.PanelUpgradeOpen, tut.ShownPanel);
        p.Frames(2);
        p.Click(tut.goTutUIs[0].GetComponentInChildren<UIButton>());
        Assert.Equal(1, tut.currentTutorialUpgrade);
        var screen = NivraLayerController.Instance.GetLayer<LUpgrade>();
        Assert.NotNull(screen);
        // The next panel is expected only once the screen's opening animation has ended.
        Assert.True(p.RunUntil(() => screen.isLayerAnimOpenDone, 3f));
        Assert.Equal(TutorialController.PanelUpgradeMachine, tut.ShownPanel);
        var row = screen.uiMachineTut;
        // Level and money are both noted before the click: the level must rise by one while the
        // money stays the same, which is what makes it free.
        int level = row.data.data.stackLevel;
        int money = p.Money;
        p.Click(tut.goTutUIs[1].GetComponentInChildren<UIButton>());
        Assert.True(p.RunUntil(() => tut.ShownPanel == TutorialController.PanelUpgradePlayer, 8f));
        Assert.Equal(level + 1, row.data.data.stackLevel);
        Assert.Equal(money, p.Money);
        p.Click(tut.goTutUIs[2].GetComponentInChildren<UIButton>());
        Assert.True(tut.IsUpgradeDone);
        Assert.False(screen.IsMachineTabShown);

        tut.goTutBooster.SetActive(true);
        tut.CheckTutUpgrade();
        Assert.Equal(TutorialController.PanelBooster, tut.ShownPanel);
        // Calls the button's handler directly, unlike the upgrade panels above, which are clicked.
        tut.BtTutBooster_0Click();
        Assert.True(tut.IsBoosterDone);
        Assert.False(tut.IsCanvasVisible);
        Assert.True(p.Map.uiGamePlay.IsBoosterActive(BoosterCode.BOOSTER_SPEED_MACHINE));
        Assert.Equal(1, p.R.Prefs.GetInt(TutorialController.KeyBooster));
    }

    [Fact]
    public void On_the_second_map_the_store_tutorial_opens_the_list_and_travels_back_to_the_first_store()
    {
        using var p = new MapPlayer(scene: "Map02");
        var tut = TutorialMap2Controller.instance;
        Assert.NotNull(tut);
        Assert.False(tut.IsCanvasVisible); // not before its place is open
        var site = p.SiteOf("Decor_TipBox");
        site.SceneObject.SetActive(true);
        // Completing the tip box site is what opens this tutorial; showing the site alone does not
        // build it.
        site.BuildNewPosition();
        Assert.True(tut.IsCanvasVisible);
        Assert.Equal(TutorialMap2Controller.OrderOverHud, tut.tutCanvas.SortOrder);
        p.Frames(2);
        p.Click(tut.goTutUIs[0].GetComponentInChildren<UIButton>());
        var list = NivraLayerController.Instance.GetLayer<LMart>();
        Assert.NotNull(list);
        Assert.True(tut.goTutUIs[1].ActiveSelf);
        // The canvas moves from above the HUD to above the screens once the list is open, since
        // otherwise the list would cover the button to be clicked next.
        Assert.Equal(TutorialMap2Controller.OrderOverScreens, tut.tutCanvas.SortOrder);
        Assert.True(p.RunUntil(() => list.isLayerAnimOpenDone, 3f));
        p.Click(tut.goTutUIs[1].GetComponentInChildren<UIButton>());
        // The step is saved before the journey, so it is not lost when the scene changes.
        Assert.Equal(2, p.R.Prefs.GetInt(TutorialMap2Controller.KeyIndex));
        // The order of the conditions matters: HasInstance guards the use of Instance, and
        // allowSaveGame turns true only when the new map has finished restoring, which is later
        // than the change of scene name.
        Assert.True(p.RunUntil(() => p.R.Scenes.ActiveSceneName == "Map01" && GamePlayController.HasInstance && GamePlayController.Instance.allowSaveGame, 15f), "never back on Map01");
        Assert.Equal(0, p.R.ExceptionCount);
    }
}
