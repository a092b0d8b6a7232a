using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Autoplay;

public class AutoPlayerTests
{
    [Fact]
    public void With_instant_adverts_the_bot_takes_the_gift_boosters_and_advert_money_and_a_restart_restores_the_boosters()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-bothud-" + Guid.NewGuid().ToString("N"));
        try
        {
            // past the tutorials: the booster offers run from the start
            TinyDiner.Tests.Game.World.MapPlayer.WritePastTutorial(dir);
            var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 4, Headless = true, AdsMode = "instant" });
            var bot = new AutoPlayer(r);
            var checker = new InvariantChecker(r);
            for (int i = 0; i < 75 * 60; i++) { bot.BeforeFrame(); r.Frame(1f / 60f); checker.AfterFrame(); }
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));
            var hud = GamePlayController.Instance.uiGamePlay;
            Assert.Equal(1, r.Prefs.GetInt("Map01")); // the gift (or the pickup) was taken
            Assert.True(hud.GetBoosterSave().Count >= 2, "boosters running: " + hud.GetBoosterSave().Count);
            Assert.True(hud.moneyRewardDoneCount >= 1);
            var saved = hud.GetBoosterSave().ToDictionary(b => b.code, b => b.time);
            r.FinishQuit();
            r.Dispose();

            var r2 = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 5, Headless = true, AdsMode = "unavailable" });
            for (int i = 0; i < 60 * 4 && !(GamePlayController.HasInstance && GamePlayController.Instance.allowSaveGame); i++) r2.Frame(1f / 60f);
            var restored = GamePlayController.Instance.uiGamePlay.GetBoosterSave();
            Assert.Equal(saved.Keys.OrderBy(k => k), restored.Select(b => b.code).OrderBy(k => k));
            Assert.All(restored, b => Assert.InRange(b.time, saved[b.code] - 6, saved[b.code] - 1));
            r2.FinishQuit();
            r2.Dispose();
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// Map01's prices rise from 20 to 600 (the staff spots, the VIP table and the gate last) and
    /// the bot needs about 15 minutes of game time to pay them all; 30 minutes leaves room for
    /// slower seeds.
    /// </summary>
    private const float PlayLimitSeconds = 30 * 60;

    [Fact]
    public void Bot_pays_off_every_build_site_of_Map01_at_a_steady_pace_with_the_invariants_held_and_the_save_restores_the_same_map()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0));
            var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 11, Clock = clock, Headless = true });
            var bot = new AutoPlayer(r);
            var checker = new InvariantChecker(r);
            int frames = (int)(PlayLimitSeconds * 60);
            int paidAt = -1;
            for (int i = 0; i < frames; i++)
            {
                bot.BeforeFrame();
                r.Frame(1f / 60f);
                checker.AfterFrame();
                if (i % 60 == 0 && GamePlayController.HasInstance && AllPaid(GamePlayController.Instance)) { paidAt = i; break; }
            }
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));
            Assert.True(paidAt > 0, $"not every site was paid off in {PlayLimitSeconds} s: " + Describe(GamePlayController.Instance));
            // the pace: the first site within a minute, never two minutes without something bought
            var map = GamePlayController.Instance;
            Assert.InRange(map.FirstUnlockAt, 0, 60);
            Assert.True(map.LongestPurchaseWait <= 120, $"{map.LongestPurchaseWait:0} s without a purchase (longest between sites {map.LongestUnlockWait:0} s)");
            // the bot followed the tutorial from a fresh profile to its end, the side tutorials too
            Assert.True(r.Prefs.GetInt(TutorialController.KeyIndex) > TutorialStep.BuildLast, "tutorial at step " + r.Prefs.GetInt(TutorialController.KeyIndex));
            Assert.True(r.Prefs.GetInt(TutorialController.KeyUpgrade) > 2);
            Assert.Equal(1, r.Prefs.GetInt(TutorialController.KeyBooster));
            // a few more seconds of play, then the normal quit path writes both files
            for (int i = 0; i < 300; i++) { bot.BeforeFrame(); r.Frame(1f / 60f); checker.AfterFrame(); }
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));
            var before = Snapshot(GamePlayController.Instance);
            int money = DatabaseController._user.money;
            r.FinishQuit();
            r.Dispose();

            var r2 = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 12, Clock = clock, Headless = true });
            for (int i = 0; i < 60 * 4 && !(GamePlayController.HasInstance && GamePlayController.Instance.allowSaveGame); i++) r2.Frame(1f / 60f);
            Assert.True(GamePlayController.Instance.allowSaveGame);
            Assert.Equal(money, DatabaseController._user.money);
            Assert.Equal(before, Snapshot(GamePlayController.Instance));
            Assert.Equal(0, r2.ExceptionCount);
            r2.FinishQuit();
            r2.Dispose();
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// Seed 1 with instant adverts: at about 2040 s a goal is given up as stuck next to the burger
    /// machine. The goals after it must plan their own way, not walk on along the dropped path
    /// (the player then rocked on its last corner for the rest of the run).
    /// </summary>
    [Fact]
    public void After_a_goal_is_given_up_as_stuck_the_next_goal_walks_its_own_path()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-botstuck-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 1, Headless = true, AdsMode = "instant" });
            var bot = new AutoPlayer(r);
            for (int i = 0; i < 2040 * 60; i++) { bot.BeforeFrame(); r.Frame(1f / 60f); }
            var player = GamePlayController.Instance.playerMine;
            var from = player.Transform.Position;
            float farthest = 0f;
            for (int i = 0; i < 30 * 60; i++)
            {
                bot.BeforeFrame();
                r.Frame(1f / 60f);
                farthest = MathF.Max(farthest, MathUtil.DistanceXZ(from, player.Transform.Position));
            }
            Assert.True(farthest > 2f, $"the player stayed within {farthest} of {from} for 30 s");
            r.Dispose();
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    private static bool AllPaid(GamePlayController map)
    {
        for (int i = 0; i < map._builds.Count; i++)
            if (!map._locations[i].SceneObject.ActiveSelf) return false;
        return map._builds.Count > 0;
    }

    private static string Describe(GamePlayController map)
    {
        var parts = new List<string>();
        for (int i = 0; i < map._builds.Count; i++)
            parts.Add($"{map._locations[i].Name}:{(map._locations[i].SceneObject.ActiveSelf ? "open" : map._builds[i].GetMoney().ToString())}");
        return string.Join(", ", parts) + $"; money {DatabaseController._user.money}";
    }

    /// <summary>What the save keeps of each location: unlocked, what a locked site still asks, products, materials, piles.</summary>
    private static string Snapshot(GamePlayController map)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < map._builds.Count; i++)
        {
            var l = map._locations[i];
            bool open = l.SceneObject.ActiveSelf;
            sb.Append(l.Name).Append(open ? " open" : " locked " + map._builds[i].GetMoney());
            if (open)
            {
                sb.Append(" products ").Append(l.GetProductCount());
                var m = l.GetMaterialCount();
                if (m != null) sb.Append(" materials ").Append(string.Join("/", m));
                var piles = l.GetMoneys();
                if (piles != null) sb.Append(" piles ").Append(string.Join("/", piles));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
