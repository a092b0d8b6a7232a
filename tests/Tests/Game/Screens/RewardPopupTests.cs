/*
 * Tests the popups that hand out money: the suitcase, the arrival gift and the burst of flying
 * notes. Each test opens a small map through LoopFixture, calls the popups' click listeners
 * directly and compares the player's money with what may be paid. Simulated time has to run
 * between steps, since popups close and notes fly over several frames. Many checks guard against
 * paying twice for one reward.
 */
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Screens;

public class RewardPopupTests
{
    /// <summary>
    /// Builds a pile showing at most gridX * gridZ pictures, as its height is one layer; the
    /// default gives 4. The fields are set before the step, so the pile's first frame already sees
    /// them.
    /// </summary>
    private static SubLocationMoney SuitcasePile(LoopFixture lf, int gridX = 2, int gridZ = 2)
    {
        var go = new SceneObject("Cases");
        var pile = go.AddComponent<SubLocationMoney>();
        pile.isSuitcase = true;
        pile.xMax = gridX;
        pile.zMax = gridZ;
        pile.yMax = 1;
        lf.H.Step();
        return pile;
    }

    /// <summary>
    /// A case pays ten times its amount plus 300 with this store's moneyBase of 1000: 120 * 10 +
    /// 300 = 1500, and a finished advert triples that to 4500. A skipped or failed advert pays
    /// nothing and keeps both the popup and the case.
    /// </summary>
    [Theory]
    [InlineData(ShowResultADS.Finished, 4500, false)]
    [InlineData(ShowResultADS.Skipped, 0, true)]
    [InlineData(ShowResultADS.Failed, 0, true)]
    public void A_case_of_120_with_1000_store_income_pays_1500_or_4500_with_the_advert(ShowResultADS advert, int paidByAdvert, bool staysOpen)
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        DatabaseController._user.marts = new List<UserMartData> { new() { id = 1, progress = 1, moneyBase = 1000 } };
        var pile = SuitcasePile(lf);
        pile.PaymentMoney(120, Vector3.Zero);
        pile.PaymentMoney(50, Vector3.Zero);
        pile.TakeMoney(pile.Transform);
        var popup = (LSuitcase)NivraLayerController.Instance.GetLayer("LSuitcase");
        // The case added last is offered first, so index 1 with 50 comes before the 120 one and
        // has to be collected to reach it.
        Assert.Equal((50 * 10 + 300, 1), (popup.money, popup.index));
        popup.BtCollectClickListener();
        lf.H.RunFor(1f);

        var net = new HeldAdverts();
        // This network holds the advert open until Answer is called, which leaves room to click
        // during the advert.
        MediationAds.Instance.network = net;
        lf.Money = 0;
        pile.TakeMoney(pile.Transform);
        popup = (LSuitcase)NivraLayerController.Instance.GetLayer("LSuitcase");
        Assert.Equal(1500, popup.money);
        popup.BtCollectBonusClickListener();
        popup.BtCollectClickListener(); // no second payout while the advert runs
        Assert.Equal("gameplay_uisuitcase_bonuscollect", net.open.Single().placement);
        net.Answer(advert);
        Assert.Equal(paidByAdvert, lf.Money);
        Assert.Equal(staysOpen, NivraLayerController.Instance.IsLayerExisted("LSuitcase"));
        Assert.Equal(staysOpen ? 1 : 0, pile.GetMoney().Count);
    }

    /// <summary>
    /// Cases without a free picture must still be kept as money, and pictures are only a view of
    /// the first few.
    /// </summary>
    [Fact]
    public void Cases_beyond_the_visible_grid_can_all_be_collected()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var pile = SuitcasePile(lf, 1, 2); // room for two pictures
        for (int i = 0; i < 5; i++) pile.PaymentMoney(10 + i, Vector3.Zero);
        lf.H.RunFor(1f);
        Assert.Equal(2, pile.itemMoneys.Count);
        int collected = 0;
        // The limit of 10 ends the loop if a collected case is not removed, so the test fails
        // instead of hanging.
        while (pile.GetMoney().Count > 0 && collected < 10)
        {
            pile.TakeMoney(pile.Transform);
            var popup = (LSuitcase)NivraLayerController.Instance.GetLayer("LSuitcase");
            Assert.NotNull(popup);
            popup.BtCollectClickListener();
            lf.H.RunFor(1f);
            collected++;
            // With 4, 3, 2, 1 and 0 cases left, 2, 2, 2, 1 and 0 pictures must be shown.
            Assert.Equal(Math.Min(2, pile.GetMoney().Count), pile.itemMoneys.Count);
        }
        Assert.Equal(5, collected);
    }

    [Fact]
    public void The_arrival_gift_pays_once_whether_the_popup_or_the_starting_pickup_comes_first()
    {
        using var lf = new LoopFixture();
        // The reward is set before the map opens, because opening it already shows the gift popup
        // with this sum.
        lf.F.Config.reward = 60;
        lf.Open(0);
        var gift = (LGift)NivraLayerController.Instance.GetLayer("LGift");
        Assert.Equal("60", gift.txtMoney.Text);
        lf.Money = 0;
        gift.BtCollectClickListener();
        // The second click comes before any time has passed, while the popup may still be closing,
        // and must add nothing.
        gift.BtCollectClickListener();
        Assert.Equal(60, lf.Money);
        Assert.Equal(1, lf.H.Runtime.Prefs.GetInt("Map01"));
        var burst = (LMoney)NivraLayerController.Instance.GetLayer(LMoney.Key);
        Assert.True(burst.IsRunning);

        // the pickup on the floor pays the same reward: not again
        var pickup = LoopFixture.Build<LocationMoney>("""{ "name": "Money_Start", "type": "MAP", "pos": [0, 0], "moneyPickup": true }""");
        pickup.SceneObject.SetActive(true);
        lf.PlayerAt(pickup.Transform.Position);
        Assert.Equal(60, lf.Money);

        // a gift shown after the pickup was taken closes without paying
        lf.H.RunFor(5f);
        var again = (LGift)NivraLayerController.Instance.ShowLayer("LGift");
        again.ShowMoney(60);
        again.BtCollectClickListener();
        Assert.Equal(60, lf.Money);
    }

    /// <summary>
    /// Starts a second burst one second into the first, to see that sums add up and that only the
    /// second burst decides when the layer closes.
    /// </summary>
    [Fact]
    public void A_money_burst_closes_after_its_last_note_and_a_second_burst_reuses_the_notes_without_closing_early()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var layers = NivraLayerController.Instance;
        var burst = (LMoney)layers.ShowLayer(LMoney.Key);
        burst.ShowEffect(500);
        // Remembered now, since the second ShowEffect may set another number of notes.
        int first = burst.max;
        Assert.InRange(first, LMoney.NotesMin, LMoney.NotesMax);
        Assert.Equal("+500", burst.txtMoney.Text);
        lf.H.RunFor(1f);
        burst.ShowEffect(250); // a second sum while the first flies
        Assert.Equal("+750", burst.txtMoney.Text);
        // Notes are pooled, so the list is as long as the larger burst: 12 and then 9 notes would
        // leave 12 objects, not 21.
        Assert.Equal(Math.Max(first, burst.max), burst.goMoneys.Count);
        lf.H.RunFor(1.5f);
        Assert.True(layers.IsLayerExisted(LMoney.Key)); // the first burst's notes no longer count
        Assert.True(lf.H.RunUntil(() => !layers.IsLayerExisted(LMoney.Key), 3f));
        // Only the second burst's notes are counted; adding the first burst's would reach the
        // limit too early.
        Assert.Equal(burst.max, burst.count);
        Assert.All(burst.goMoneys, n => Assert.False(n.ActiveSelf));
    }
}
