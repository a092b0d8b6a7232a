using System.Numerics;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Screens;

public class EdgeHintsTests
{
    [Fact]
    public void Hints_point_at_the_cheapest_site_the_player_can_pay_and_at_tables_whose_orders_wait()
    {
        using var lf = new LoopFixture();
        var c = lf.Open(0,
            (LoopFixture.Build<LocationDecor>("""{ "name": "Decor_A", "type": "DECOR", "pos": [-4, 0] }"""), MapFixture.Entry(30)),
            (LoopFixture.Build<LocationDecor>("""{ "name": "Decor_B", "type": "DECOR", "pos": [4, 0] }"""), MapFixture.Entry(50)),
            (LoopFixture.Build<LocationDecor>("""{ "name": "Decor_C", "type": "DECOR", "pos": [0, 4] }"""), MapFixture.Entry(10)),
            (LoopFixture.Build<LocationTable>("""{ "name": "Table_1", "type": "TABLE", "pos": [6, 6], "chairs": 2 }"""), MapFixture.Entry(10)));
        var hints = c.SceneObject.AddComponent<EdgeHints>();
        var sites = c._builds;
        sites[0].Transform.Position = new Vector3(-4f, 0f, -2f);
        sites[1].Transform.Position = new Vector3(4f, 0f, -2f);
        foreach (var (site, price) in new[] { (sites[0], 30), (sites[1], 50), (sites[2], -1) }) { site.SceneObject.SetActive(true); site.SetMoney(price); }
        sites[3].SceneObject.SetActive(false);
        var table = (LocationTable)c._locations[3];
        lf.Unlock(table);

        (int money, Vector3? site)[] cases = { (20, null), (40, sites[0].Transform.Position), (500, sites[0].Transform.Position) };
        foreach (var (money, site) in cases)
        {
            lf.Money = money;
            hints.Refresh();
            var found = hints.Hints.Where(h => h.kind == EdgeHintKind.BuildSite).Select(h => (Vector3?)h.position).ToList();
            Assert.Equal(site == null ? new List<Vector3?>() : new List<Vector3?> { site }, found); // the advert site never counts
        }
        Assert.DoesNotContain(hints.Hints, h => h.kind == EdgeHintKind.WaitingTable);

        table.taskWorks = new List<TaskWork> { new() { idItem = ItemType.COCACOLA, quantity = 2 } };
        hints.Refresh();
        Assert.Contains(hints.Hints, h => h.kind == EdgeHintKind.WaitingTable && h.position == table.Transform.Position);
        table.taskWorks[0].current = 2; // served
        hints.Refresh();
        Assert.DoesNotContain(hints.Hints, h => h.kind == EdgeHintKind.WaitingTable);
    }
}
