/*
 * Checks which places EdgeHints points at and where an arrow lands on the screen edge. The first
 * test builds a small map, changes money and orders, and calls Refresh before each reading of
 * Hints. The placement tests pass hand-made rectangles to the static Place and Clear and need no
 * fixture. The last test calls RefreshCovers after each change to the HUD, because Covers holds
 * what was found at the latest refresh.
 */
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
        // The order of these entries matters: _builds and _locations are indexed by it below, and
        // index 3 must be the table.
        var c = lf.Open(0,
            (LoopFixture.Build<LocationDecor>("""{ "name": "Decor_A", "type": "DECOR", "pos": [-4, 0] }"""), MapFixture.Entry(30)),
            (LoopFixture.Build<LocationDecor>("""{ "name": "Decor_B", "type": "DECOR", "pos": [4, 0] }"""), MapFixture.Entry(50)),
            (LoopFixture.Build<LocationDecor>("""{ "name": "Decor_C", "type": "DECOR", "pos": [0, 4] }"""), MapFixture.Entry(10)),
            (LoopFixture.Build<LocationTable>("""{ "name": "Table_1", "type": "TABLE", "pos": [6, 6], "chairs": 2 }"""), MapFixture.Entry(10)));
        var hints = c.SceneObject.AddComponent<EdgeHints>();
        var sites = c._builds;
        // Separate positions let the test tell from a hint's position which site it means. The
        // third site isn't moved, as no hint should name it.
        sites[0].Transform.Position = new Vector3(-4f, 0f, -2f);
        sites[1].Transform.Position = new Vector3(4f, 0f, -2f);
        // Makes the three decor sites candidates at known prices. A price of -1 marks a site that
        // is paid for with an advert.
        foreach (var (site, price) in new[] { (sites[0], 30), (sites[1], 50), (sites[2], -1) }) { site.SceneObject.SetActive(true); site.SetMoney(price); }
        // The table's own site would otherwise be a further candidate and disturb the money cases.
        sites[3].SceneObject.SetActive(false);
        var table = (LocationTable)c._locations[3];
        lf.Unlock(table);

        (int money, Vector3? site)[] cases = { (20, null), (40, sites[0].Transform.Position), (500, sites[0].Transform.Position) };
        // With 20 nothing is affordable, with 40 only the site at 30 is, and with 500 both 30 and
        // 50 are, yet only the cheaper one gets a hint.
        foreach (var (money, site) in cases)
        {
            lf.Money = money;
            hints.Refresh();
            // The cast to a nullable vector lets one list comparison cover both the empty and the
            // single-hint case.
            var found = hints.Hints.Where(h => h.kind == EdgeHintKind.BuildSite).Select(h => (Vector3?)h.position).ToList();
            Assert.Equal(site == null ? new List<Vector3?>() : new List<Vector3?> { site }, found); // the advert site never counts
        }
        Assert.DoesNotContain(hints.Hints, h => h.kind == EdgeHintKind.WaitingTable);

        // An order waits while current is below quantity: 0 of 2 gives a hint, 2 of 2 gives none.
        table.taskWorks = new List<TaskWork> { new() { idItem = ItemType.COCACOLA, quantity = 2 } };
        hints.Refresh();
        Assert.Contains(hints.Hints, h => h.kind == EdgeHintKind.WaitingTable && h.position == table.Transform.Position);
        table.taskWorks[0].current = 2; // served
        hints.Refresh();
        Assert.DoesNotContain(hints.Hints, h => h.kind == EdgeHintKind.WaitingTable);
    }

    /// <summary>
    /// The arguments are x, y, width and height, so the area spans 20 to 360 across and 100 to 640
    /// down.
    /// </summary>
    private static readonly Rect Inner = new(20f, 100f, 340f, 540f); // centre (190, 370)

    /// <summary>
    /// With a radius of 30 the arrow stops 30 from a cover's edge and takes the nearer free side. A
    /// row from 340 to 420 allows 310 (60 away) or 450 (80 away), so 310 wins. A row from 90 to 390
    /// would push it up to 60, outside the area, so it goes down to 420. The stacked rows leave
    /// gaps of only 5, so the choice is 260 (110 away) or 475 (105 away). With the edge covered to
    /// x = 120 it moves in to 150.
    /// </summary>
    public static TheoryData<string, Rect[], float, float> Spots => new()
    {
        // (case, covers, x, y): the target is far left of the centre, so the plain spot is (20, 370)
        { "nothing in the way", new Rect[0], 20f, 370f },
        { "a row over the spot: slid up along the edge", new[] { new Rect(0f, 340f, 120f, 80f) }, 20f, 340f - 30f },
        { "a row reaching the top: slid down", new[] { new Rect(0f, 90f, 120f, 300f) }, 20f, 390f + 30f },
        { "stacked rows: past all of them", new[] { new Rect(0f, 340f, 120f, 40f), new Rect(0f, 290f, 120f, 45f), new Rect(0f, 385f, 120f, 60f) }, 20f, 445f + 30f },
        { "the whole edge covered: in past the column", new[] { new Rect(0f, 0f, 120f, 700f) }, 150f, 370f },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void An_arrow_sits_on_the_edge_towards_its_place_and_slides_off_the_huds_pieces(string name, Rect[] covers, float x, float y)
    {
        // The target lies at the centre's height, so the line towards it leaves the area at (20,
        // 370).
        var at = EdgeHints.Place(Inner, new Vector2(-400f, 370f), 30f, covers);
        Assert.True(Math.Abs(at.X - x) < 0.01f && Math.Abs(at.Y - y) < 0.01f, $"{name}: {at}");
        // Touching counts as clear: at 310 with a radius of 30 the arrow reaches exactly to the
        // row's edge at 340.
        Assert.True(EdgeHints.Clear(at, 30f, covers), name);
    }

    [Fact]
    public void Nowhere_clear_keeps_the_plain_spot()
    {
        // The target is straight above the centre, which gives (190, 100). The cover contains the
        // entire area, so no slide can help and the plain spot is returned.
        var at = EdgeHints.Place(Inner, new Vector2(190f, -300f), 30f, new[] { new Rect(0f, 0f, 400f, 700f) });
        Assert.Equal(new Vector2(190f, 100f), at);
    }

    [Fact]
    public void The_huds_covers_follow_its_running_boosters_and_go_behind_another_screen()
    {
        using var lf = new LoopFixture();
        var c = lf.Open(0);
        // A fixed size makes the pixel positions below predictable; 667 is used again for the
        // flip.
        lf.H.Runtime.Screen.Width = 375;
        lf.H.Runtime.Screen.Height = 667;
        var hints = c.SceneObject.AddComponent<EdgeHints>();
        var hud = c.uiGamePlay;
        hints.RefreshCovers();
        int before = hints.Covers.Count;
        Assert.True(before > 0); // the money plate at least

        hud.UsingBooster(BoosterCode.BOOSTER_SPEED_MACHINE, 100f);
        lf.H.Step();
        hints.RefreshCovers();
        Assert.Equal(before + 1, hints.Covers.Count);
        // The row's rectangle is in canvas units with y pointing up, while covers are in pixels
        // with y pointing down. Its centre is therefore scaled and subtracted from the screen
        // height before the two are compared.
        var row = hud.goBoosterMachineSpeed[1].GetComponent<RectTransform>().GetRect();
        float scale = hud.GetComponent<Canvas>().Scale;
        var middle = new Vector2(row.Center.X * scale, 667f - row.Center.Y * scale);
        Assert.Contains(hints.Covers, r => r.Contains(middle));
        Assert.False(EdgeHints.Clear(new Vector2(20f, middle.Y), 20f, hints.Covers));

        hud.ShowBlack(); // a popup over the HUD: its buttons are behind the cover
        hints.RefreshCovers();
        Assert.Empty(hints.Covers);
    }
}
