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
            for (int i = 0; i < 240; i++) { r.Frame(1f / 60f); checker.AfterFrame(); }
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));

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
            void Run(int frames) { for (int i = 0; i < frames; i++) { r.Frame(1f / 60f); checker.AfterFrame(); } }
            Run(240);
            GamePlayController.Instance.CreateMoneyDrop(500, null); // a reward
            Run(30);
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));

            DatabaseController.Instance.UpdateMoney(77); // paid by nothing
            var hud = GamePlayController.Instance.uiGamePlay;
            hud.goBoosterMineSpeed[0].SetActive(true);
            hud.goBoosterStaffSpeed[0].SetActive(true);
            Run(2);
            Assert.Contains(checker.Failures, f => f.Contains("money rose by 77 but sales and rewards paid 0"));
            Assert.Contains(checker.Failures, f => f.Contains("2 booster offers shown at once"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
