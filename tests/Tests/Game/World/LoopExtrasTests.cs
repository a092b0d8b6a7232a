/*
 * Covers the smaller parts of the restaurant loop: the simple build site, suitcase piles, the rate
 * prompt and the upgrade effect. Each test opens a LoopFixture scene, adds the object under test
 * by hand or calls the controller directly, and then lets simulated time run. Money goes through
 * the shared user data, so a test sets it before measuring what was paid or taken.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class LoopExtrasTests
{
    [Fact]
    public void The_simpler_site_pays_6_percent_every_tenth_and_only_shows_its_result()
    {
        using var lf = new LoopFixture();
        // The tip of 4 gives the last check its meaning: showing this decor through the simpler
        // site must leave tipMoney at 0.
        var decor = LoopFixture.Build<LocationDecor>("""{ "name": "Decor_Plant", "type": "DECOR", "pos": [0, 0], "tip": 4 }""");
        var c = lf.Open(0, (decor, MapFixture.Entry(100)));
        var go = new SceneObject("BuildNew") { Tag = GameConfig.TAG_LOCATION };
        go.Transform.Position = new Vector3(-6f, 0f, 0f);
        var site = go.AddComponent<LocationBuildNew>();
        var box = go.AddComponent<BoxCollider>();
        // With its centre one unit up, the box spans heights 0 to 2, so a player placed at the
        // site's position stands inside it.
        box.Size = new Vector3(2f, 2f, 2f);
        box.Center = new Vector3(0f, 1f, 0f);
        site.goResult = decor.SceneObject;
        site.SetMoney(100);
        lf.Money = 40;
        lf.PlayerAt(go.Transform.Position);
        lf.H.RunFor(1.05f);
        Assert.Equal(6, site.moneyPer);
        lf.H.RunFor(0.75f);
        Assert.InRange(site.money, 40, 70);
        Assert.True(lf.H.RunUntil(() => lf.Money == 0, 3f));
        Assert.Equal(60, site.money); // 40 taken: six ticks of 6 and the last 4
        // The 60 still owed is paid from the 100 in ten ticks of 6, which leaves 40.
        lf.Money = 100;
        Assert.True(lf.H.RunUntil(() => decor.SceneObject.ActiveSelf, 3f));
        Assert.Equal(40, lf.Money);
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, c.tipMoney); // none of the unlock bookkeeping
    }

    [Fact]
    public void A_suitcase_pile_opens_its_popup_once_and_pays_out_only_valid_cases()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var go = new SceneObject("Cases");
        var pile = go.AddComponent<SubLocationMoney>();
        pile.isSuitcase = true;
        // One step lets the new component start before it receives payments.
        lf.H.Step();
        // A suitcase pile keeps every payment as its own case, in order, instead of adding them
        // up.
        pile.PaymentMoney(120, Vector3.Zero);
        pile.PaymentMoney(80, Vector3.Zero);
        Assert.Equal(new List<int> { 120, 80 }, pile.GetMoney());
        pile.TakeMoney(go.Transform);
        var popup = NivraSdk.UI.NivraLayerController.Instance.GetLayer("LSuitcase") as LSuitcase;
        Assert.NotNull(popup);
        // the popup pays ten times the case plus a share of the store income
        int expected = (int)(10f * 80 + DatabaseController._user.GetTotalProgressReward() * 0.3f);
        // The newest case is offered first: 80 at index 1. The cast cuts off the fraction after
        // both parts are added.
        Assert.Equal((expected, 1), (popup.money, popup.index));
        pile.TakeMoney(go.Transform);
        Assert.Equal(1, CountLayers("LSuitcase"));
        lf.Money = 0;
        // Index 5 lies outside the two cases, so nothing is paid or removed.
        pile.SuitcaseMoneyDone(5, 80);
        Assert.Equal(0, lf.Money);
        // A valid index pays the amount and removes both the entry and its visible item, leaving
        // the 120 case.
        pile.SuitcaseMoneyDone(1, 80);
        Assert.Equal(80, lf.Money);
        Assert.Equal(new List<int> { 120 }, pile.GetMoney());
        Assert.Single(pile.itemMoneys);
    }

    /// <summary>
    /// GetLayer answers with a single layer and could not reveal a duplicate, so this counts the
    /// visible ones under the root.
    /// </summary>
    private static int CountLayers(string key)
    {
        var root = NivraSdk.UI.NivraLayerController.Instance.SceneObject;
        return root.GetComponentsInChildren<NivraSdk.UI.NivraLayer>().Count(l => l.layerKey == key && l.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(2, 15, 1)]
    [InlineData(1, 15, 0)]
    [InlineData(2, 14, 0)]
    public void The_rate_prompt_comes_at_unlocks_1_15_and_30_from_the_second_map(int mapId, int index, int prompts)
    {
        using var lf = new LoopFixture();
        // The map id has to be in place before the scene opens with this config.
        lf.F.Config.mapId = mapId;
        // Sixteen spots make 15 the highest valid index.
        var spots = Enumerable.Range(0, 16)
            .Select(i => ((LocationBase)MapFixture.Location<LocationMap>(LocationType.MAP, "Spot" + i), MapFixture.Entry(10))).ToArray();
        var c = lf.Open(0, spots);
        // The rate controller is shared, so the check compares with the count before the unlock.
        int before = NivraRateAppController.Instance.showRateCount;
        c.UnlockLocation(c._builds[index]);
        Assert.Equal(before + prompts, NivraRateAppController.Instance.showRateCount);
    }

    [Fact]
    public void The_upgrade_effect_runs_its_action_after_the_camera_visit_and_adds_progress()
    {
        using var lf = new LoopFixture();
        var m = LoopFixture.Build<LocationMachine>("""{ "name": "Machine_Cola", "type": "MACHINE", "pos": [0, 0], "product": "COCACOLA" }""");
        var c = lf.Open(0, (m, MapFixture.Entry(10)));
        c.goFxMachineUpgrade = new SceneObject("FxUpgrade");
        c.goFxMachineUpgrade.SetActive(false);
        float progress = c.progressMartCurrent;
        bool done = false;
        c.UpgradeLocationFx(m, true, () => done = true, true);
        // No time has passed since the call, so the progress is added at once and does not wait
        // for the effect.
        Assert.Equal(progress + GameConfig.PROGRESS_UPGRADE_RATIO, c.progressMartCurrent, 4);
        lf.H.RunFor(0.6f);
        Assert.True(c.goFxMachineUpgrade.ActiveSelf);
        Assert.False(done);
        // By 3.1 seconds in all, the action has run and the effect is switched off again.
        lf.H.RunFor(2.5f);
        Assert.True(done);
        Assert.False(c.goFxMachineUpgrade.ActiveSelf);
    }
}
