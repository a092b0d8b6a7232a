/*
 * Plays the first map from start to finish as one long scenario: collect the starting money, buy
 * two machines and a table, serve an order, take the payment, then reload. The steps depend on
 * their order, since a purchase spends what the earlier ones left and reveals the next site.
 * Conditions are awaited with a time limit, so a stalled step fails near its cause.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;
using static TinyDiner.Tests.Game.World.MapPlayer;

namespace TinyDiner.Tests.Game.World;

public class RestaurantLoopTests
{
    [Fact]
    public void Map01_is_played_from_the_starting_money_to_a_paid_order_and_the_save_restores_it()
    {
        using var p = new MapPlayer();
        Assert.Equal(0, p.Money);
        Assert.Equal(0, p.R.ExceptionCount);

        // the starting money
        var pickup = p.Location<LocationMoney>("Money_Start");
        p.WalkTo(pickup.Transform.Position);
        Assert.Equal(p.Map._mapConfig.reward, p.Money);
        Assert.False(pickup.SceneObject.ActiveSelf);

        // the cola machine's site, paid note by note
        var cola = p.Location<LocationMachine>("Machine_Cola");
        var colaSite = p.SiteOf("Machine_Cola");
        // The walk goes by way of a point in between; later walks pass through the same point.
        p.WalkTo(At(0.5f, 4f), colaSite.Transform.Position);
        // A set keeps the distinct amounts still owed. A price of 20 paid singly passes through up
        // to 21 values, 20 down to 0, while a lump payment would show only a few.
        var seen = new HashSet<int>();
        Assert.True(p.RunUntil(() => { seen.Add(colaSite.money); return cola.SceneObject.ActiveSelf; }, 5f), "cola machine never unlocked");
        Assert.Equal(p.Map._mapConfig.reward - 20, p.Money);
        Assert.True(HapticController.Instance.pulseCount > 0);
        Assert.True(seen.Count >= 20, "the price drained in one go: " + string.Join(",", seen));
        Assert.False(colaSite.SceneObject.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(p.Dir, "Map01.rest")));

        // then the hot-dog grill, which shows the small table's site
        var grillSite = p.SiteOf("Machine_HotDog");
        Assert.True(grillSite.SceneObject.ActiveSelf);
        p.WalkTo(At(0.5f, 4f), At(-3.6f, 5f), grillSite.Transform.Position);
        Assert.True(p.RunUntil(() => p.Location<LocationMachine>("Machine_HotDog").SceneObject.ActiveSelf, 8f), "grill never unlocked");
        // Exactly what the small table takes: the balance is 0 once it unlocks.
        Assert.Equal(40, p.Money);
        var tableSite = p.SiteOf("Table_Small_1");
        Assert.True(tableSite.SceneObject.ActiveSelf);
        // this loop serves colas: the grill's hot dogs stay off the menu
        p.Map.productItems.Remove(ItemType.HOT_DOG);

        // the small table brings four customers
        var table = p.Location<LocationTable>("Table_Small_1");
        p.WalkTo(At(0.5f, 4f), tableSite.Transform.Position);
        Assert.True(p.RunUntil(() => table.SceneObject.ActiveSelf, 5f), "table never unlocked");
        Assert.Equal(0, p.Money);
        Assert.Equal(4, p.Map.countCustomer);
        // taskWorks stays null until a group has ordered, so it serves as the signal that
        // customers are seated.
        Assert.True(p.RunUntil(() => table.taskWorks != null, 40f), "no group sat down and ordered");
        // EATING already covers the wait for food, as nothing has been delivered yet.
        Assert.All(table.customers, c => Assert.Equal(AICustomerState.EATING, c.state));
        Assert.True(table.uiLocation.SceneObject.ActiveSelf);
        // The same order object is kept through the deliveries, so its current count can be read
        // as it rises.
        var order = table.taskWorks[0];
        Assert.Equal(ItemType.COCACOLA, order.idItem);

        // fetch colas and deliver them until the order is served
        var pile = table.locationMoney;
        int price = p.Map._itemConfig.GetItemPrice(ItemType.COCACOLA);
        // Four trips at most, so a delivery that never registers ends in the check below instead
        // of an endless loop.
        for (int trip = 0; trip < 4 && table.IsNeedItem(ItemType.COCACOLA); trip++)
        {
            p.WalkTo(At(0.5f, 4f), cola.GetPosProduct());
            // Waits for a full load or for what is still missing, whichever is smaller. With room
            // for 4 and an order of 6, the trips would wait for 4 and then 2. The result is not
            // checked here; a shortfall shows in the quantity check after the loop.
            p.RunUntil(() => p.Player.CountItem() >= Math.Min(p.Player.curentMax, order.quantity - order.current), 15f);
            p.WalkTo(At(0.5f, 4f), table.Transform.Position + new Vector3(0f, 0f, 2f));
            p.Seconds(0.5f);
        }
        Assert.Equal(order.quantity, order.current);
        Assert.False(table.uiLocation.IsContentShown);
        Assert.True(p.RunUntil(() => pile.curMoney == order.quantity * price, 20f), $"pile holds {pile.curMoney}, expected {order.quantity * price}");
        // Payment rests on the pile and reaches the profile only when the player collects it.
        Assert.Equal(0, p.Money);

        // walking over the pile credits the profile, note by note
        p.WalkTo(At(-1.2f, 2.5f), At(-1.2f, -1.15f), pile.Transform.Position);
        // Both must reach zero: the sum still owed and the notes still lying.
        Assert.True(p.RunUntil(() => pile.curMoney == 0 && pile.itemMoneys.Count == 0, 5f));
        Assert.Equal(order.quantity * price, p.Money);

        // a new scene from the save written at the last unlock: the same map comes back
        Assert.True(p.SiteOf("Table_Big_1").SceneObject.ActiveSelf);
        p.Restart();
        Assert.False(p.Location<LocationMoney>("Money_Start").SceneObject.ActiveSelf); // taken once, gone for good
        Assert.True(p.Location<LocationMachine>("Machine_Cola").SceneObject.ActiveSelf);
        Assert.True(p.Location<LocationMachine>("Machine_HotDog").SceneObject.ActiveSelf);
        Assert.True(p.Location<LocationTable>("Table_Small_1").SceneObject.ActiveSelf);
        Assert.False(p.SiteOf("Table_Small_1").SceneObject.ActiveSelf);
        Assert.True(p.SiteOf("Table_Big_1").SceneObject.ActiveSelf);
        Assert.Equal(Content.Map("Map01").locations.Find(l => l.name == "Table_Big_1").price, p.SiteOf("Table_Big_1").money); // the full price again
        Assert.False(p.SiteOf("Decor_Plant_1").SceneObject.ActiveSelf);
        // Earned after the last unlock, yet still there: the profile's money does not fall back to
        // its value at that map save.
        Assert.Equal(order.quantity * price, p.Money);
        // Still 4, so restoring the table counts its customers once.
        Assert.Equal(4, p.Map.countCustomer);
        Assert.Contains(ItemType.COCACOLA, p.Map.productItems);
        Assert.Equal(0, p.R.ExceptionCount);
    }
}
