/*
 * Lets AutoPlayer play a headless game from a prepared Map01 save, to check that it pays the
 * NEXTMAP gate and rides it to Map02, and that InvariantChecker notices when that switch is
 * spoiled. Both tests write the save into a fresh temporary folder before GameApp.Boot, then
 * repeat bot.BeforeFrame, r.Frame and checker.AfterFrame in that order, so the bot acts before a
 * frame and the checker judges its result. The second test slips its damage in between the frame
 * and the check.
 */
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Autoplay;

public class BotGateTests
{
    /// <summary>Map01 with every site open but the gate (unless <paramref name="gateOpen"/>), whose site is shown, and money to pay it.</summary>
    private static void WriteMap01AllButTheGate(string dir, bool gateOpen = false)
    {
        // Must run first: it leaves the Map01.rest that is read back and edited below.
        BenchMaps.PrepareFullyBuilt(dir, 1);
        var path = Path.Combine(dir, "Map01.rest");
        Assert.True(SaveJson.TryReadSaveGame(File.ReadAllText(path), out var save));
        // The gate's position in LocationOrder is also its index in save.locations, so the entry
        // replaced below is the gate's own.
        var gate = Content.Map("Map01").LocationOrder().FindIndex(l => l.type == LocationType.NEXTMAP);
        if (!gateOpen) save.locations[gate] = new MapLocationSave { isUnlock = false, isBuildActive = true };
        File.WriteAllText(path, SaveJson.Write(save));
    }

    [Theory]
    [InlineData(true, "Map02")]
    [InlineData(false, "Map01")] // the benchmark's bot stays on its map
    public void With_the_map_done_the_bot_pays_the_gate_and_rides_it_to_the_next_map(bool ridesGate, string endsOn)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-botgate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // the bot that keeps off the gate finds it open: paying it would leave the player standing in it
            WriteMap01AllButTheGate(dir, gateOpen: !ridesGate);
            using var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 7, Headless = true, AdsMode = "unavailable" });
            var bot = new AutoPlayer(r, ridesGate);
            var checker = new InvariantChecker(r);
            // 90 * 60 frames of 1/60 s are 90 seconds of play. Without ridesGate the break can't
            // fire, so the bot gets the full time to stray through the open gate.
            for (int i = 0; i < 90 * 60; i++)
            {
                bot.BeforeFrame();
                r.Frame(1f / 60f);
                checker.AfterFrame();
                // The scene name alone doesn't end the wait; saving must be allowed on Map02 too.
                if (ridesGate && r.Scenes.ActiveSceneName == "Map02" && GamePlayController.Instance.allowSaveGame) break;
            }
            // Two more seconds, so that trouble just after the arrival still reaches the checker.
            for (int i = 0; i < 120; i++) { bot.BeforeFrame(); r.Frame(1f / 60f); checker.AfterFrame(); }
            Assert.True(checker.Ok, string.Join("\n", checker.Failures));
            Assert.Equal(endsOn, r.Scenes.ActiveSceneName);
            var user = DatabaseController._user;
            Assert.Equal(endsOn, user.currentMart);
            if (!ridesGate)
            {
                // paid off and open, but not ridden
                Assert.True(r.FindAny<LocationNextMap>().SceneObject.ActiveSelf);
                return;
            }
            Assert.Equal(new[] { 1, 2 }, user.marts.Select(m => m.id).OrderBy(id => id));
            Assert.True(File.Exists(Path.Combine(dir, "Map02.rest")));
            Assert.True(SaveJson.TryReadSaveGame(File.ReadAllText(Path.Combine(dir, "Map01.rest")), out var left));
            // A location still locked would show up as its index, so a failure names the entry;
            // open ones turn into "" and are filtered out.
            Assert.Equal("", string.Join(",", left.locations.Select((e, i) => e.isUnlock ? "" : i.ToString()).Where(t => t != ""))); // the gate's unlock was saved before leaving
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Theory]
    [InlineData("money", "money fell from")]
    [InlineData("record", "the store records lost Map01 (id 1) on the switch")]
    [InlineData("save", "Map01 was left without a readable save")]
    public void The_checker_reports_a_switch_that_takes_money_loses_a_store_record_or_leaves_no_save(string tamper, string reported)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-gatecheck-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteMap01AllButTheGate(dir);
            using var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 7, Headless = true, AdsMode = "unavailable" });
            var bot = new AutoPlayer(r);
            var checker = new InvariantChecker(r);
            bool done = false;
            int switching = 0;
            for (int i = 0; i < 90 * 60 && !(r.Scenes.ActiveSceneName == "Map02" && GamePlayController.Instance.allowSaveGame); i++)
            {
                bot.BeforeFrame();
                r.Frame(1f / 60f);
                var user = DatabaseController._user;
                // a frame after the switch began, when the checker has seen it start
                if (!done && tamper != "save" && GamePlayController.HasInstance && GamePlayController.Instance.IsSwitching && ++switching == 2)
                {
                    // Written straight to the field, so the loss has no purchase behind it.
                    if (tamper == "money") user.money -= 10;
                    else user.marts.RemoveAll(m => m.id == 1);
                    done = true;
                }
                if (!done && tamper == "save" && r.Scenes.ActiveSceneName == "Map02")
                {
                    // Deleted once Map02 is active, because the save made on leaving Map01 could
                    // put back a file removed earlier.
                    File.Delete(Path.Combine(dir, "Map01.rest"));
                    done = true;
                }
                // Runs after the tampering, so the checker sees the damage in the same frame.
                checker.AfterFrame();
            }
            // Without this, a switch that never came would look like a checker that missed the
            // damage.
            Assert.True(done);
            Assert.Contains(checker.Failures, f => f.Contains(reported));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
