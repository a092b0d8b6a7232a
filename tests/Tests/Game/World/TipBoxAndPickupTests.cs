/*
 * Tests the tip box, which gathers the tips of the unlocked decorations, and the money lying on
 * the map at the start. The tip tests open a small map with four sites in a fixed order and unlock
 * them by index. The pick-up test walks a player on a full map and watches the pick-up on every
 * frame until it is gone.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class TipBoxAndPickupTests
{
    private const string TipBox = """{ "name": "Decor_TipBox", "type": "DECOR", "pos": [-4, 0], "tip": 2, "tipBox": true }""";
    private const string Plant = """{ "name": "Decor_Plant", "type": "DECOR", "pos": [-4, 4], "tip": 1 }""";
    private const string Lamp = """{ "name": "Decor_Lamp", "type": "DECOR", "pos": [4, 4], "tip": 3 }""";
    private const string Table = """{ "name": "Table_Small_1", "type": "TABLE", "pos": [4, 0], "chairs": 2, "model": { "size": [1.4, 0.8, 1.1] } }""";

    /// <summary>
    /// The order here sets the indices that the tests use: 0 is the tip box, 1 the plant, 2 the
    /// lamp and 3 the table.
    /// </summary>
    private static GamePlayController Open(LoopFixture lf) =>
        lf.Open(0,
            (LoopFixture.Build<LocationDecor>(TipBox), MapFixture.Entry(10)),
            (LoopFixture.Build<LocationDecor>(Plant), MapFixture.Entry(10)),
            (LoopFixture.Build<LocationDecor>(Lamp), MapFixture.Entry(10)),
            (LoopFixture.Build<LocationTable>(Table), MapFixture.Entry(10)));

    [Fact]
    public void The_tip_raise_pops_up_after_two_seconds_and_goes_again_each_time()
    {
        using var lf = new LoopFixture();
        var c = Open(lf);
        c.UnlockLocation(c._builds[0]);
        var box = (LocationDecor)c._locations[0];
        var raise = box.txtTipAdd;
        lf.H.RunFor(3f);
        Assert.False(raise.Enabled); // nothing shown before the first raise

        // The box itself tips 2. The plant adds 1 to make 3, then the lamp adds 3 to make 6.
        foreach (var (site, tipAdd, tip) in new[] { (1, 1, 3), (2, 3, 6) })
        {
            c.UnlockLocation(c._builds[site]);
            // Stops a tenth of a second short of the delay, when the label must still be hidden.
            lf.H.RunFor(LocationDecor.TipAddDelay - 0.1f);
            Assert.False(raise.Enabled);
            float biggest = 0f;
            // The condition returns false every time, so this runs the full 0.6 s and uses each
            // check to note the largest scale the label reaches.
            lf.H.RunUntil(() => { if (raise.Enabled) biggest = MathF.Max(biggest, raise.Scale); return false; }, 0.6f);
            Assert.True(raise.Enabled, "the raise is not shown");
            Assert.Equal("+" + tipAdd, raise.Text);
            Assert.True(biggest > 1.1f, $"no pop (largest scale {biggest})");
            Assert.Equal("+" + tip, box.txtTip.Text);
            lf.H.RunFor(LabelClip.PopTime);
            Assert.False(raise.Enabled, $"'+{tipAdd}' stays on screen");
            // The pop must leave the scale at 1, or the next raise would start from the wrong
            // size.
            Assert.Equal(1f, raise.Scale);
        }
    }

    [Fact]
    public void The_map_save_keeps_the_tip_box_pile_in_its_own_field_and_no_moneys_for_it()
    {
        using var lf = new LoopFixture();
        var c = Open(lf);
        c.UnlockLocation(c._builds[0]);
        c.UnlockLocation(c._builds[3]);
        ((LocationTable)c._locations[3]).locationMoney.PaymentMoney(5, Vector3.Zero);
        // Only the box is unlocked among the decorations, so one round of tips is worth its own 2.
        // The 5 paid to the table must stay apart from it.
        c.TipDone(Vector3.Zero);
        var save = c.BuildSave();
        Assert.Equal(2, save.tipMoney);
        Assert.Null(save.locations[0].moneys);
        Assert.Equal(new List<int> { 5 }, save.locations[3].moneys);
        // The field is written out as null and not left away.
        Assert.Contains("\"moneys\":null", SaveJson.Write(save));
    }

    [Fact]
    public void Walking_over_the_starting_money_takes_it_without_the_carpet_or_the_standing_player()
    {
        using var p = new MapPlayer();
        var pickup = p.Location<LocationMoney>("Money_Start");
        var carpet = pickup.goCarpet.Transform;
        float largest = 0f;
        bool playerKept = false;
        Assert.True(p.RunUntil(() =>
        {
            // The direction is worked out again on each check, since the player moves. The floor's
            // X and Z become the stick's X and Y.
            var d = pickup.Transform.Position - p.Player.Transform.Position;
            p.R.Input.Feed.Stick = Vector2.Normalize(new Vector2(d.X, d.Z));
            largest = MathF.Max(largest, carpet.LocalScale.X);
            // Remembers whether a player was set at any moment, not just at the end.
            playerKept |= pickup.goPlayer != null;
            return !pickup.SceneObject.ActiveSelf;
        }, 10f), "the pickup was never taken");
        p.R.Input.Feed.Stick = Vector2.Zero;
        p.Seconds(0.5f);
        // Looks once more after the pick-up is gone, in case the carpet grows late.
        largest = MathF.Max(largest, carpet.LocalScale.X);
        Assert.Equal(p.Map._mapConfig.reward, p.Money);
        Assert.False(playerKept);
        Assert.Equal(1f, largest);
    }
}
