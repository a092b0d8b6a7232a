using System.Text.Json;
using Xunit;

namespace TinyDiner.Tests.Game.World;

/// <summary>Map01's location 0 is the player's own spot, which its upgrade entry 0 acts on.</summary>
public class PlayerSpotTests
{
    [Fact]
    public void Location_0_of_Map01_holds_the_player_and_is_no_step_of_progress()
    {
        using var p = new MapPlayer();
        var spot = Assert.IsType<LocationPlayer>(p.Map._locations[0]);
        Assert.Same(p.Player, spot.playerAI);
        Assert.True(spot.SceneObject.ActiveSelf);
        Assert.False(p.Map._builds[0].SceneObject.ActiveSelf);
        Assert.Same(spot, p.Map.GetUpgradeDatas()[0].location);
        // the scene's share only: the open spot counts neither as done nor as to do
        int sites = p.Map._builds.Count - 1;
        float upgrades = 0f;
        foreach (var d in p.Map.GetUpgradeDatas()) upgrades += GameConfig.PROGRESS_UPGRADE_RATIO * d.GetProgressMax();
        Assert.Equal(1f / (1f + sites + upgrades), p.Map.progressMart, 4);

        // a restored map counts alike
        p.Restart();
        Assert.Equal(1f / (1f + sites + upgrades), p.Map.progressMart, 4);
        Assert.False(p.Map._builds[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_save_written_before_the_player_spot_loads_with_its_unlocks_prices_and_progress()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tinydiner-oldsave-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // the layout of the sites before: cola machine, small table, hot-dog machine, tip box … (ten sites)
        var old = new SaveGame { mapName = "Map01" };
        old.locations.Add(new MapLocationSave { isUnlock = true, materialCounts = new List<int>() });
        old.locations.Add(new MapLocationSave { isUnlock = true, moneys = new List<int> { 12 } });
        // 50 left of the hot-dog machine's 60: more than the small table's 40, at the index the entry had before the move
        old.locations.Add(new MapLocationSave { isBuildActive = true, currentPrice = 50 });
        for (int i = 3; i < 10; i++) old.locations.Add(new MapLocationSave { isBuildActive = i == 3, currentPrice = 0 });
        File.WriteAllText(Path.Combine(dir, "Map01.rest"), SaveJson.Write(old));

        using var p = new MapPlayer(dir: dir);
        Assert.True(p.Location<LocationMachine>("Machine_Cola").SceneObject.ActiveSelf);
        Assert.True(p.Location<LocationTable>("Table_Small_1").SceneObject.ActiveSelf);
        var hotDog = p.SiteOf("Machine_HotDog");
        Assert.True(hotDog.SceneObject.ActiveSelf);
        Assert.Equal(50, hotDog.GetMoney()); // bounded by its own price, once moved
        Assert.DoesNotContain(p.LogLines, l => l.Contains("out-of-range"));
        Assert.True(p.SiteOf("Decor_TipBox").SceneObject.ActiveSelf);
        Assert.False(p.Map._builds[0].SceneObject.ActiveSelf);
        float before = p.Map.progressMart;
        int sites = p.Map._builds.Count - 1;
        float upgrades = 0f;
        foreach (var d in p.Map.GetUpgradeDatas()) upgrades += GameConfig.PROGRESS_UPGRADE_RATIO * d.GetProgressMax();
        Assert.Equal(3f / (1f + sites + upgrades), before, 4);

        // written again in the new layout, and read back without a second move
        p.Restart();
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "Map01.rest"))))
        {
            Assert.Equal(p.Map._builds.Count, doc.RootElement.GetProperty("locations").GetArrayLength());
            Assert.Equal(p.Map._mapConfig.upgrades.Count, doc.RootElement.GetProperty("upgrades").GetArrayLength());
        }
        Assert.True(p.Location<LocationMachine>("Machine_Cola").SceneObject.ActiveSelf);
        Assert.Equal(50, p.SiteOf("Machine_HotDog").GetMoney());
        Assert.Equal(before, p.Map.progressMart, 4);
    }
}
