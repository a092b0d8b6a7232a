/*
 * Breaks the game's rules on purpose and checks that InvariantChecker reports each breach by its
 * message, while lawful play and rewards leave it silent. The tests boot a headless game, run it
 * cleanly for a while, then tamper with live state and step on with checker.AfterFrame following
 * each r.Frame. Failures pile up in one list, so checker.Ok is asserted before the first breach
 * and later assertions search for a particular text. The last test needs no game and tries the
 * tutorial step rule directly.
 */
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Autoplay;

public class InvariantCheckerTests
{
    [Fact]
    public void A_lent_item_nobody_holds_and_money_below_zero_are_reported()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 3, Headless = true, AdsMode = "instant" });
            var checker = new InvariantChecker(r);
            // Four seconds of untouched play, so that the failures found later come from the
            // tampering below.
            for (int i = 0; i < 240; i++) { r.Frame(1f / 60f); checker.AfterFrame(); }
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));

            // Borrowed and switched on but handed to nobody, which is the state the second message
            // describes.
            var lost = ItemController.Instance.BorrowItem(ItemType.MONEY);
            lost.SceneObject.SetActive(true);
            DatabaseController._user.money = -5; // only the store's own operations may change money; this one breaks the rule
            for (int i = 0; i < 30; i++) { r.Frame(1f / 60f); checker.AfterFrame(); }
            Assert.Contains(checker.Failures, f => f.Contains("money is -5"));
            Assert.Contains(checker.Failures, f => f.Contains("lent but nobody holds it"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void Money_from_nowhere_and_booster_offers_side_by_side_are_reported_but_rewards_are_not()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 3, Headless = true, AdsMode = "instant" });
            var checker = new InvariantChecker(r);
            // Keeps the frame and its check paired, as the checker compares the state from one
            // frame to the next.
            void Run(int frames) { for (int i = 0; i < frames; i++) { r.Frame(1f / 60f); checker.AfterFrame(); } }
            Run(240);
            GamePlayController.Instance.CreateMoneyDrop(500, null); // a reward
            Run(30);
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));

            // UpdateMoney changes the balance without an entry for a sale or reward, so the
            // checker finds a rise of 77 against 0 paid.
            DatabaseController.Instance.UpdateMoney(77); // paid by nothing
            var hud = GamePlayController.Instance.uiGamePlay;
            // Each offer is forced on directly, past whatever normally picks one; two at once is
            // the breach.
            hud.goBoosterMineSpeed[0].SetActive(true);
            hud.goBoosterStaffSpeed[0].SetActive(true);
            Run(2);
            Assert.Contains(checker.Failures, f => f.Contains("money rose by 77 but sales and rewards paid 0"));
            Assert.Contains(checker.Failures, f => f.Contains("2 booster offers shown at once"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void Store_income_is_only_paid_by_collecting_a_ready_store_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Time for the store countdown is moved by hand here, so waits of a minute need no
            // frames.
            var clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0));
            using var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 3, Headless = true, AdsMode = "instant", Clock = clock });
            // Stays null through the first 240 frames and is created after lastTimeReward is set
            // back, so the checker takes the four-hour-old store as its starting state and not as
            // a change. Run skips the check until then.
            InvariantChecker checker = null;
            void Run(int frames) { for (int i = 0; i < frames; i++) { r.Frame(1f / 60f); checker?.AfterFrame(); } }
            Run(240);
            var db = DatabaseController.Instance;
            var store = db.GetUserMartData(1);
            store.lastTimeReward = TimeStamp.Format(TimeStamp.Now.AddHours(-4)); // entered four hours ago
            checker = new InvariantChecker(r);
            Run(1);
            var list = (LMart)NivraLayerController.Instance.ShowLayer(LMart.Key);
            list.Init(false);
            list.RowOf(1).BtBonusCollectClickListener(); // watched at once: three times the income
            Run(30);
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));

            // Moves the money and books it as store income together, so the general money check
            // stays satisfied and the countdown rule is what gets tested.
            void PayStore(int money) { db.UpdateMoney(money); MoneyLedger.StoreIncome(1, money); }
            PayStore(30); // paid, but the countdown goes on
            Run(1);
            Assert.Contains(checker.Failures, f => f.Contains("store income of 30 paid while 0 store countdowns restarted"));
            // Puts the next restart at a later time than the one before it.
            clock.Advance(TimeSpan.FromMinutes(1));
            db.ReceiveFreeMoney(1); // restarted, nothing paid
            Run(1);
            Assert.Contains(checker.Failures, f => f.Contains("store 1's countdown restarted without paying its income"));
            clock.Advance(TimeSpan.FromMinutes(1));
            // Restart and payment now come together, so neither earlier message fits; what is
            // wrong is that a minute after the last restart the store isn't ready.
            db.ReceiveFreeMoney(1);
            PayStore(store.GetMoneyReward()); // collected again long before it was ready
            Run(1);
            Assert.Contains(checker.Failures, f => f.StartsWith("frame") && f.Contains("s still to wait"));
            // Removes the records behind the checker's back; store 1 was known to it from the
            // frames before.
            DatabaseController._user.marts.Clear();
            Run(1);
            Assert.Contains(checker.Failures, f => f.Contains("store record 1 was removed"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// Order matters: TakeProduct to Deliver is allowed, the way back isn't. A jump is allowed for
    /// particular pairs, so FeedMachine may skip MachineMakes while TakeMaterial may not skip
    /// FeedMachine.
    /// </summary>
    [Theory]
    [InlineData(TutorialStep.BuildFirst, TutorialStep.BuildSecond, true)]
    [InlineData(TutorialStep.FeedMachine, TutorialStep.TakeProduct, true)] // one long frame makes and hands over
    [InlineData(TutorialStep.TakeProduct, TutorialStep.Deliver, true)]
    [InlineData(TutorialStep.PickUpMoney, TutorialStep.BuildLast + 1, true)]
    [InlineData(TutorialStep.TakeMaterial, TutorialStep.MachineMakes, false)]
    [InlineData(TutorialStep.FeedMachine, TutorialStep.BuildTable, false)]
    [InlineData(TutorialStep.Deliver, TutorialStep.TakeProduct, false)]
    public void Tutorial_steps_move_on_one_at_a_time_or_by_the_jumps_the_rules_make(int from, int to, bool may) =>
        Assert.Equal(may, InvariantChecker.StepMayFollow(from, to));
}
