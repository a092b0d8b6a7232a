/*
 * Plays the gate between maps in a booted game and checks when it lets the player leave, what it
 * saves and when it stays shut. Each test boots through MapPlayer, either with layouts swapped in
 * by scene name, where null stands for missing content, or with a save prepared on disk.
 * Map01WithGate and Map02Copy change a copy of Map01's layout. Game time moves only when a test
 * steps frames, so each wait below is counted in simulated seconds.
 */
using System.Numerics;
using System.Text.Json;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class MapGateTests
{
    private static readonly Vector3 GatePos = new(-6f, 0f, 8f);

    /// <summary>Map01 with a gate open from the start, beside the player's start.</summary>
    private static MapLayout Map01WithGate()
    {
        var map = Copy(Content.Map("Map01"));
        map.locations.Add(new LocationLayout { name = "NextMap", type = LocationType.NEXTMAP, unlocked = true, pos = new[] { GatePos.X, GatePos.Z }, size = new[] { 2f, 2f } });
        return map;
    }

    /// <summary>
    /// The JSON round trip also rebuilds the nested lists, so adding a gate leaves the layout that
    /// Content.Map returned as it was.
    /// </summary>
    private static MapLayout Copy(MapLayout m) =>
        JsonSerializer.Deserialize<MapLayout>(JsonSerializer.Serialize(m, Content.Json), Content.Json);

    /// <summary>Map01's layout playing as Map02 (no next map).</summary>
    internal static MapLayout Map02Copy()
    {
        var map = Copy(Content.Map("Map01"));
        map.mapId = 2;
        map.nextMap = "";
        return map;
    }

    [Fact]
    public void Leaving_the_gate_early_resets_the_ring_and_a_full_ring_rides_to_the_next_map_after_saving()
    {
        // Map02 needs a layout here because the ride ends with that scene running and saving
        // allowed.
        using var p = new MapPlayer(maps: new Dictionary<string, MapLayout> { ["Map01"] = Map01WithGate(), ["Map02"] = Map02Copy() });
        var gate = p.R.FindAny<LocationNextMap>();
        Assert.NotNull(gate);
        p.WalkTo(GatePos);
        p.Seconds(1f);
        // WalkTo stops within 0.3 of the gate, and one more second fills the ring only partly, so
        // the step away below interrupts a ring that is still running.
        Assert.InRange(gate.Progress, 0.2f, 0.99f);
        p.WalkTo(GatePos + new Vector3(0f, 0f, -4f));
        p.Seconds(0.6f);
        Assert.Equal(0f, gate.Progress);
        Assert.Equal(LocationNextMap.SignIdle, gate.goUI.Transform.LocalScale);

        // what the player carries stays behind, back in its pool
        var cola = ItemController.Instance.BorrowItem(ItemType.COCACOLA);
        p.Player.PushItem(cola, 0);
        // The ring was reset to 0, so this visit has to last the whole timeProgress; the extra
        // second is margin.
        p.WalkTo(GatePos);
        Assert.True(p.RunUntil(() => gate.IsLeaving, gate.timeProgress + 1f));
        Assert.False(p.Player.SceneObject.ActiveSelf); // rides away
        Assert.All(p.Player.items, i => Assert.Null(i));
        Assert.False(cola.isUsing);
        Assert.True(gate.goFxSmoke.ActiveSelf);
        Assert.True(p.RunUntil(() => p.Map.canvasWaiting.SceneObject.ActiveSelf, 3f));
        // Checked while the waiting canvas is up and before the wait for Map02, so the save must
        // exist before the switch is seen to finish.
        Assert.True(File.Exists(Path.Combine(p.Dir, "Map01.rest")));
        Assert.True(p.RunUntil(() => p.R.Scenes.ActiveSceneName == "Map02" && GamePlayController.HasInstance && p.Map.allowSaveGame, 10f));
        Assert.Equal("Map02", DatabaseController._user.currentMart);
        Assert.Contains(DatabaseController._user.marts, m => m.id == 2);
        Assert.Contains(DatabaseController._user.marts, m => m.id == 1);
    }

    [Fact]
    public void A_gate_whose_next_map_has_no_content_keeps_the_player_and_starts_over()
    {
        using var p = new MapPlayer(maps: new Dictionary<string, MapLayout> { ["Map01"] = Map01WithGate(), ["Map02"] = null });
        var gate = p.R.FindAny<LocationNextMap>();
        p.WalkTo(GatePos);
        // Half a second longer than the ring needs, so IsLeaving being false means the ride was
        // refused and not that the ring was still filling.
        p.Seconds(gate.timeProgress + 0.5f);
        Assert.False(gate.IsLeaving);
        Assert.True(p.Player.SceneObject.ActiveSelf);
        Assert.Equal("Map01", p.R.Scenes.ActiveSceneName);
        Assert.False(p.Map.IsSwitching);
    }

    [Theory]
    [InlineData(3, "Map03", true)]
    [InlineData(2, "Map02", false)] // listed but no content: stays
    [InlineData(9, null, false)]
    [InlineData(0, null, false)] // the start scene is not a map
    public void LoadMap_by_id_takes_the_scene_at_that_place_of_the_list(int id, string expected, bool switches)
    {
        using var p = new MapPlayer(maps: new Dictionary<string, MapLayout> { ["Map03"] = Map02Copy(), ["Map02"] = null });
        Assert.Equal(switches, p.Map.LoadMap(id));
        if (expected != null) Assert.Equal(expected, p.R.Scenes.Source.BuildList[id]);
        // A refused load gets two seconds to show a late scene change before Map01 is checked.
        if (!switches) { p.Seconds(2f); Assert.Equal("Map01", p.R.Scenes.ActiveSceneName); return; }
        Assert.True(p.RunUntil(() => p.R.Scenes.ActiveSceneName == expected, 5f));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_save_from_before_the_gate_shows_its_site_once_the_site_that_reveals_it_is_open(bool vipOpen, bool gateShown)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-gatesave-" + Guid.NewGuid().ToString("N"));
        BenchMaps.PrepareFullyBuilt(dir, 1);
        var path = Path.Combine(dir, "Map01.rest");
        Assert.True(SaveJson.TryReadSaveGame(File.ReadAllText(path), out var save));
        var order = Content.Map("Map01").LocationOrder();
        int gate = order.FindIndex(l => l.type == LocationType.NEXTMAP), vip = order.FindIndex(l => l.type == LocationType.TABLEVIP);
        // Guards the RemoveAt below: taking out any entry but the last would shift the later ones
        // onto other sites.
        Assert.Equal(save.locations.Count - 1, gate); // the gate is the last site: older saves end before it
        save.locations.RemoveAt(gate);
        // saves since the player's own spot have one upgrade entry per upgrade
        save.upgrades = Content.Map("Map01").upgrades.Select(_ => new UpgradeSave()).ToList();
        // Puts the VIP table back to a site on show but not bought, so nothing has revealed the
        // gate yet.
        if (!vipOpen) save.locations[vip] = new MapLocationSave { isBuildActive = true };
        File.WriteAllText(path, SaveJson.Write(save));

        using var p = new MapPlayer(dir: dir);
        Assert.Equal(gateShown, p.SiteOf("NextMap").SceneObject.ActiveSelf);
        // In both cases the gate itself stays inactive; only its build site may show.
        Assert.False(p.Location<LocationNextMap>("NextMap").SceneObject.ActiveSelf);
        Assert.Equal(!vipOpen, p.SiteOf("TableVip_1").SceneObject.ActiveSelf);
    }
}
