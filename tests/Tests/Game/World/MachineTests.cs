/*
 * Checks how a machine turns materials into products: when it starts, when it stops and what it
 * reports or restores. Machines are built from JSON layouts, opened locked, then switched on and
 * run in simulated seconds with a making time of 1 second. Materials are usually put in with
 * LoadFromSave, which adds to what the trays hold. Making takes one material from each tray at its
 * start, and the expected counts depend on that.
 */
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class MachineTests
{
    private const string Cola = """{ "name": "Machine_Cola", "type": "MACHINE", "pos": [0, 0], "size": [4, 4], "product": "COCACOLA", "timeMaking": 1.0, "productMax": 3, "model": { "size": [1.8, 1.8, 1.3] } }""";

    /// <summary>
    /// In this raw string single braces are JSON and double braces insert values, which lets a test
    /// choose the chef rule and the tray size.
    /// </summary>
    private static string TwoTrays(bool chef = false, int materialMax = 6) => $$"""
        { "name": "Machine_Burger", "type": "MACHINE", "pos": [0, 0], "size": [5, 4], "product": "BANH_HAMBURGER", "timeMaking": 1.0,
          "materials": ["THIT_HEO", "BANH_MY_DAI"], "materialMax": {{materialMax}}, "productMax": 6, "needChef": {{(chef ? "true" : "false")}}, "model": { "size": [2, 1.5, 1.4] } }
        """;

    [Fact]
    public void A_machine_without_inputs_fills_its_tray_one_product_per_making_time_and_a_pop_restarts_it()
    {
        using var lf = new LoopFixture();
        var m = LoopFixture.Build<LocationMachine>(Cola);
        lf.Open(0, (m, MapFixture.Entry(10)));
        lf.Unlock(m);
        // The checks at 0.9, 1.1 and 3.2 seconds fall on either side of the one-second marks: 0, 1
        // and then 3 products.
        lf.H.RunFor(0.9f);
        Assert.Equal(0, m.product.CountItem());
        lf.H.RunFor(0.2f);
        Assert.Equal(1, m.product.CountItem());
        lf.H.RunFor(2.1f);
        Assert.Equal(3, m.product.CountItem());
        lf.H.RunFor(3f);
        Assert.Equal(3, m.product.CountItem()); // full: idle
        Assert.False(m.ieWaitMakeProduct.IsRunning);
        Assert.Equal(0, m.GetProductCount()); // no inputs: products are not saved

        var item = m.PopItem();
        Assert.NotNull(item);
        Assert.Equal(ItemType.COCACOLA, item._itemType);
        lf.H.RunFor(1.1f);
        Assert.Equal(3, m.product.CountItem());
        // With no inputs to run out of, the answer is the fixed number 999.
        Assert.Equal(999, m.MaxProductCanMake());
    }

    [Fact]
    public void A_chef_bound_machine_waits_with_its_hint_arrow_until_a_chef_arrives()
    {
        using var lf = new LoopFixture();
        var m = LoopFixture.Build<LocationMachine>(TwoTrays(chef: true));
        lf.Open(0, (m, MapFixture.Entry(10)));
        lf.Unlock(m);
        m.LoadFromSave(0, new List<int> { 2, 2 });
        lf.H.RunFor(3f);
        // Three seconds would be enough for both products, so the missing chef is what holds the
        // machine back.
        Assert.Equal(0, m.product.CountItem());
        Assert.True(m.goFxArowHint.ActiveSelf);

        // the player steps on the chef spot
        lf.PlayerAt(m.posChef.Position);
        // The player counts as a chef while standing on the spot.
        Assert.Single(m.chefs);
        Assert.False(m.goFxArowHint.ActiveSelf);
        lf.H.RunFor(1.2f);
        Assert.Equal(1, m.product.CountItem());
        Assert.Equal(new List<int> { 0, 0 }, m.GetMaterialCount()); // the second one is in the making

        // the chef leaves: the product in the making is finished, then the machine waits
        lf.PlayerAt(LoopFixture.Far);
        Assert.Empty(m.chefs);
        Assert.False(m.goFxArowHint.ActiveSelf); // nothing left to make
        lf.H.RunFor(3f);
        Assert.Equal(2, m.product.CountItem());
        // Materials are back and nobody is at the spot, so the arrow returns; it needs both
        // conditions.
        m.LoadFromSave(0, new List<int> { 1, 1 });
        Assert.True(m.goFxArowHint.ActiveSelf);
    }

    [Fact]
    public void Two_trays_start_only_when_both_hold_a_material_and_count_what_can_be_made()
    {
        using var lf = new LoopFixture();
        var m = LoopFixture.Build<LocationMachine>(TwoTrays());
        lf.Open(0, (m, MapFixture.Entry(10)));
        lf.Unlock(m);
        m.LoadFromSave(0, new List<int> { 4, 0 });
        lf.H.RunFor(2f);
        Assert.Equal(0, m.product.CountItem());
        // The emptier tray sets the limit, so 4 and 0 make nothing.
        Assert.Equal(0, m.MaxProductCanMake());
        Assert.Equal(new[] { ItemType.THIT_HEO, ItemType.BANH_MY_DAI }, m.GetNeedItems());

        // a material landing in the empty tray starts it
        var bun = ItemController.Instance.BorrowItem(ItemType.BANH_MY_DAI);
        m.PushItem(bun);
        // The pushed item first travels to the tray, and the machine cannot use it until it lands.
        Assert.True(bun.isMoving);
        lf.H.RunFor(0.3f);
        Assert.True(m.ieWaitMakeProduct.IsRunning);
        // The start took one from each tray: 4 became 3, and the bun that had just landed is gone.
        Assert.Equal(new List<int> { 3, 0 }, m.GetMaterialCount());
        Assert.Equal(1, m.MaxProductCanMake()); // 0 left in the smaller tray, plus the one in the making

        // trays of 3 and 5 while producing: 4
        m.LoadFromSave(0, new List<int> { 1, 6 });
        // The load made the trays 4 and 6. Within this second the next product starts and takes
        // one of each, leaving 3 and 5; the smaller tray's 3 plus the one in the making gives 4.
        lf.H.RunFor(1.0f);
        Assert.True(m.ieWaitMakeProduct.IsRunning);
        Assert.Equal(new List<int> { 3, 5 }, m.GetMaterialCount());
        Assert.Equal(4, m.MaxProductCanMake());
    }

    /// <summary>
    /// Each case gives the tray counts, the expected kind and its free room, with 6 places per
    /// tray. Counts of 5 and 1 leave 1 and 5 free, so the second tray is asked for.
    /// </summary>
    public static TheoryData<int[], ItemType, int> RequireCases => new()
    {
        { new[] { 4, 4 }, ItemType.THIT_HEO, 2 },      // 2 and 2 free: the first tray
        { new[] { 5, 1 }, ItemType.BANH_MY_DAI, 5 },   // the tray with the most room
        { new[] { 6, 6 }, ItemType.NONE, 0 },          // all full
    };

    [Theory]
    [MemberData(nameof(RequireCases))]
    public void GetMaterialRequire_answers_the_tray_with_the_most_room(int[] counts, ItemType kind, int free)
    {
        using var lf = new LoopFixture();
        var m = LoopFixture.Build<LocationMachine>(TwoTrays());
        m.isNeedChef = true; // keeps the trays as restored
        lf.Open(0, (m, MapFixture.Entry(10)));
        lf.Unlock(m);
        m.LoadFromSave(0, counts.ToList());
        Assert.Equal((kind, free), m.GetMaterialRequire());
    }

    [Fact]
    public void Restoring_fills_by_free_slot_points_and_skips_counts_beyond_the_trays()
    {
        using var lf = new LoopFixture();
        var m = LoopFixture.Build<LocationMachine>(TwoTrays());
        // Without a chef the machine stays idle, so the restored counts are not used up before
        // they are read.
        m.isNeedChef = true;
        lf.Open(0, (m, MapFixture.Entry(10)));
        lf.Unlock(m);
        // The slot points limit the restore, not the maximum of 6 in the layout: 20 becomes 8. The
        // third count has no tray and is dropped.
        m.LoadFromSave(20, new List<int> { 20, 2, 7 });
        Assert.Equal(8, m.product.CountItem()); // eight slot points
        Assert.Equal(new List<int> { 8, 2 }, m.GetMaterialCount());
        Assert.Equal(8, m.GetProductCount());

        // a shorter list (or none) restores what it has
        using var lf2 = new LoopFixture();
        var m2 = LoopFixture.Build<LocationMachine>(TwoTrays());
        m2.isNeedChef = true;
        lf2.Open(0, (m2, MapFixture.Entry(10)));
        lf2.Unlock(m2);
        // A negative product count restores nothing, and a list of one fills only the first tray.
        // The null list in the next call leaves the trays alone and still adds its product.
        m2.LoadFromSave(-3, new List<int> { 3 });
        m2.LoadFromSave(1, null);
        Assert.Equal(new List<int> { 3, 0 }, m2.GetMaterialCount());
        Assert.Equal(1, m2.GetProductCount());
    }
}
