/*
 * Plays one purchase on the real program and checks what it leaves on disk. The program takes
 * clicks only as screen coordinates, so Points first boots the game in process on a probe folder
 * and reads where the two buttons land. The test then runs the program as its own process on a
 * second folder, with those points as scripted clicks. Prepare fills both folders alike and both
 * runs use seed 1, because the points hold only if the two screens match.
 */
using System.Numerics;
using System.Text.Json;
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The upgrade screen played by scripted clicks on the real program.</summary>
public class UpgradeClickTests
{
    /// <summary>
    /// The second click comes 60 frames after the first, as long as the probe lets the screen
    /// settle before reading it. The last 360 frames leave time for the purchase before the run
    /// ends.
    /// </summary>
    private const int OpenFrame = 300, BuyFrame = 360, LastFrame = 720;

    /// <summary>A profile of 5000 and a Map01 save with the cola machine open (its arrival gift taken).</summary>
    private static void Prepare(string dir)
    {
        Directory.CreateDirectory(dir);
        var layout = Content.Map("Map01");
        var save = new SaveGame { mapName = "Map01" };
        var order = layout.LocationOrder();
        foreach (var l in order)
        {
            // Entries carry no name, so they have to follow LocationOrder with the unlocked
            // locations left out.
            if (l.unlocked) continue;
            save.locations.Add(new MapLocationSave
            {
                isUnlock = l.mine || l.name == "Machine_Cola",
                isBuildActive = l.name == "Table_Small_1",
                currentPrice = l.price,
            });
        }
        // One blank entry per upgrade of the layout, in its order, so a position in the layout is
        // also the position in the save.
        foreach (var _ in layout.upgrades) save.upgrades.Add(new UpgradeSave());
        File.WriteAllText(Path.Combine(dir, "Map01.rest"), SaveJson.Write(save));
        File.WriteAllText(Path.Combine(dir, "user.rest"), SaveJson.Write(new UserData { money = 5000, currentMart = "Map01", lastSignin = "20261223090000" }));
        // a player past the tutorials: the upgrade button shows from the start
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"Map01":{"i":1},"TUT_INDEX":{"i":13},"TUT_UPGRADE":{"i":3},"TUT_BOOSTER":{"i":1}}""");
    }

    /// <summary>Where the HUD's upgrade button and the cola row's stack button are on a 750 × 1334 screen, read from a run of the same data.</summary>
    private static (Vector2 open, Vector2 buy) Points(string dir)
    {
        var r = GameApp.Boot(new GameOptions { DataDir = dir, Headless = true, Seed = 1, Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)) });
        try
        {
            // Gives up without an error after 600 frames, ten seconds of game time; the assertion
            // on Refresh then speaks for it.
            for (int i = 0; i < 600 && !(GamePlayController.HasInstance && GamePlayController.Instance.allowSaveGame); i++) r.Frame(1f / 60f);
            var world = new BotWorld(r);
            Assert.True(world.Refresh(), "Map01 never got ready");
            Assert.True(world.ScreenPoint(world.UpgradeButton.Transform, out var open));
            var screen = (LUpgrade)NivraLayerController.Instance.ShowLayer(LUpgrade.Key);
            for (int i = 0; i < 60; i++) r.Frame(1f / 60f);
            // Single throws unless exactly one row has upgrade index 1.
            var cola = screen.items.Single(row => row.data.config.index == 1);
            Assert.True(world.ScreenPoint(cola.goBtStacks[UILUpgradeItem.ButtonMoney].Transform, out var buy));
            return (open, buy);
        }
        finally { r.Dispose(); }
    }

    [Fact]
    public void Clicking_the_HUD_button_and_a_machine_stack_level_buys_it_and_the_quit_keeps_level_money_and_progress()
    {
        using var dir = new TempDir();
        var probe = dir.File("probe");
        Prepare(probe);
        var (open, buy) = Points(probe);
        var data = dir.File("data");
        Prepare(data);

        var r = DesktopProgram.Run(TimeSpan.FromMinutes(2), "--headless", "--ads", "instant", "--seed", "1", "--data-dir", data,
            "--frames", LastFrame.ToString(), "--click", $"{(int)open.X},{(int)open.Y}@{OpenFrame}", "--click", $"{(int)buy.X},{(int)buy.Y}@{BuyFrame}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstderr:\n{r.Stderr}");

        var layout = Content.Map("Map01");
        // The saved array goes by list position, which need not equal the upgrade's own index.
        int cola = layout.upgrades.FindIndex(u => u.index == 1);
        int price = layout.upgrades[cola].priceStacks[0];
        using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "Map01.rest")));
        Assert.Equal(1, map.RootElement.GetProperty("upgrades")[cola].GetProperty("stackLevel").GetInt32());
        using var user = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "user.rest")));
        Assert.Equal(5000 - price, user.RootElement.GetProperty("money").GetInt32());

        // progress: the scene's share and the open cola machine, plus 0.25 for the level, over the maximum
        float max = 1f;
        // Starts from 1 for the scene and adds 1 for each location that has to be bought. With 10
        // of those and 20 levels at 0.25 the maximum is 16, and the expected progress 2.25 / 16 =
        // 0.1406.
        foreach (var l in layout.LocationOrder()) if (!l.unlocked && !l.mine) max += 1f;
        foreach (var u in layout.upgrades) max += GameConfig.PROGRESS_UPGRADE_RATIO * (u.priceStacks.Count + u.priceSpeeds.Count);
        var mart = user.RootElement.GetProperty("marts")[0];
        Assert.Equal((2f + GameConfig.PROGRESS_UPGRADE_RATIO) / max, mart.GetProperty("progress").GetDouble(), 4);
    }
}
