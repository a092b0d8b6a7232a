using System.Numerics;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Autoplay;

public class SeatedCustomerCheckTests
{
    private const string Queue = """
        { "name": "LineUp", "type": "LINEUP", "pos": [-4, -2], "size": [1.6, 6], "queue": [[-4, 1], [-4, 0], [-4, -1], [-4, -2]] }
        """;
    private const string Table = """{ "name": "Table_2", "type": "TABLE", "pos": [2, 3], "size": [5, 5], "chairs": 2, "model": { "size": [1.6, 0.8, 1.6] } }""";
    private const string Cola = """{ "name": "Machine_Cola", "type": "MACHINE", "pos": [6, -6], "product": "COCACOLA" }""";

    /// <summary>
    /// A group sits at a table ordering cola and nobody serves it for longer than the stuck
    /// limit: with a cola machine on the map that is only waiting; without one (and no cola in
    /// anybody's hands) the order can never be served, and that is what is reported.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Seated_customers_may_wait_for_food_but_an_order_nothing_can_serve_is_reported(bool colaMachine)
    {
        using var lf = new LoopFixture();
        var q = LoopFixture.Build<LocationLineUp>(Queue);
        var table = LoopFixture.Build<LocationTable>(Table);
        var machine = LoopFixture.Build<LocationMachine>(Cola);
        lf.Open(0, c =>
        {
            c._lineUp = q;
            c.transCustomers[0].Position = new Vector3(0f, 0f, -8f);
            for (int i = 0; i < 2; i++) c.playerCustomers.Add(MapSceneBuilder.BuildCustomer(i, null, new Vector3(0f, 0f, -8f)));
            c.AddProductItemStack(ItemType.COCACOLA);
            lf.H.Runtime.Navigation.Build(RectXZ.FromCenter(0f, 0f, 24f, 24f));
        }, (q, MapFixture.Entry(0)), (table, MapFixture.Entry(0)), (machine, MapFixture.Entry(0, ItemType.COCACOLA)));
        lf.Unlock(q);
        lf.Unlock(table);
        if (colaMachine) lf.Unlock(machine);
        foreach (var c in lf.C.playerCustomers) c.SceneObject.SetActive(true);

        var checker = new InvariantChecker(lf.H.Runtime);
        bool seated = false;
        for (int i = 0; i < 60 * 40 && !seated; i++) { lf.H.Step(); checker.AfterFrame(); seated = table.taskWorks != null; }
        Assert.True(seated, "the group never sat down");
        // nobody serves: the machine's tray fills and it stops
        for (int i = 0; i < 60 * (int)(InvariantChecker.StuckLimit + 20f); i++) { lf.H.Step(); checker.AfterFrame(); }

        Assert.All(table.customers, c => Assert.Equal(AICustomerState.EATING, c.state));
        Assert.DoesNotContain(checker.Failures, f => f.Contains("has been"));
        if (colaMachine) Assert.True(checker.Ok, string.Join("\n", checker.Failures));
        else
        {
            Assert.Equal(2, checker.FailureCount); // once per seated customer, not again every check
            Assert.All(checker.Failures, f => Assert.Contains("waits at Table_2 for COCACOLA", f));
        }
    }
}
