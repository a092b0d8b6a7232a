/*
 * Checks how the map controller starts, restores, saves and answers queries on small scenes
 * assembled from hand-made locations. A test pairs each location with its map entry, opens the
 * scene through MapFixture and calls RunUntilRestored before reading the controller, because the
 * restore happens some time after the scene opens. Saves come either from the controller itself or
 * from JSON written to SavePath before Open, so that the restore finds them. Sites and locations
 * are matched by the order in which they were passed to Open.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class GamePlayControllerTests
{
    [Fact]
    public void Fresh_map_asks_configured_prices_and_switches_on_no_customer()
    {
        using var f = new MapFixture();
        var machine = MapFixture.Location<LocationMachine>(LocationType.MACHINE);
        var table = MapFixture.Location<LocationBase>(LocationType.TABLE);
        var c = f.Open(3, (machine, MapFixture.Entry(10, ItemType.COCACOLA, 2)), (table, MapFixture.Entry(25)));
        f.RunUntilRestored();
        Assert.Equal(new[] { 10, 25 }, c._builds.Select(b => b.GetMoney()));
        Assert.Equal(0, c.countCustomer);
        Assert.All(c.playerCustomers, p => Assert.False(p.SceneObject.ActiveSelf));
        // the scene's own share (1) plus two build sites: one of three done
        Assert.Equal(1f / 3f, c.progressMart, 4);
        Assert.Equal(1f / 3f, (float)DatabaseController.Instance.GetUserMartData(1).progress, 4);
    }

    [Fact]
    public void Save_and_restore_round_trip_keeps_unlocks_prices_and_customers()
    {
        var h = new Harness();
        using (var f = new MapFixture(h))
        {
            var machine = MapFixture.Location<LocationMachine>(LocationType.MACHINE);
            var table = MapFixture.Location<LocationBase>(LocationType.TABLE);
            var c = f.Open(3, (machine, MapFixture.Entry(10, ItemType.COCACOLA, 2)), (table, MapFixture.Entry(25)));
            f.RunUntilRestored();
            // The state is set by hand rather than bought, so the save has to take it from the
            // active flags of the location and its site and from the price left on the other site.
            machine.SceneObject.SetActive(true);
            c._builds[0].SceneObject.SetActive(false);
            c._builds[1].SetMoney(7);
            c.SaveGame();
            Assert.True(File.Exists(f.SavePath));

            // a new scene reads the save
            f.NewScene();
            // The new scene gets the same configured prices as the first (10 and 25), so the 7
            // read below can only have come from the save.
            var machine2 = MapFixture.Location<LocationMachine>(LocationType.MACHINE);
            var table2 = MapFixture.Location<LocationBase>(LocationType.TABLE);
            var c2 = f.Open(3, (machine2, MapFixture.Entry(10, ItemType.COCACOLA, 2)), (table2, MapFixture.Entry(25)));
            f.RunUntilRestored();
            Assert.True(machine2.SceneObject.ActiveSelf);
            Assert.False(c2._builds[0].SceneObject.ActiveSelf);
            Assert.Equal(7, c2._builds[1].GetMoney());
            Assert.Equal(2, c2.countCustomer);
            Assert.Contains(ItemType.COCACOLA, c2.productItems);
            // countCustomer is right as soon as the restore ends, but the customers themselves get
            // another half second to be switched on: 2 of the 3 in the scene.
            h.RunFor(0.5f);
            Assert.Equal(2, c2.playerCustomers.Count(p => p.SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void No_save_is_written_before_the_delayed_restore()
    {
        using var f = new MapFixture();
        var c = f.Open((MapFixture.Location<LocationMachine>(LocationType.MACHINE), MapFixture.Entry(5)));
        // The maximum is the scene's own share of 1 plus one per site, so it reaches 2 here once
        // the map is initialised, while the restore is still to come.
        Assert.True(f.H.RunUntil(() => c.progressMartMax > 1f, 2f), "InitMap did not run");
        // Pausing is what asks for a save, as the second pause below shows. One written at this
        // point would replace the player's saved state with that of a map not yet restored.
        f.H.Runtime.SetPaused(true);
        f.H.Runtime.SetPaused(false);
        Assert.False(File.Exists(f.SavePath));
        Assert.False(c.allowSaveGame);
        f.RunUntilRestored();
        f.H.Runtime.SetPaused(true);
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void Save_with_empty_location_list_still_finishes_the_restore()
    {
        using var f = new MapFixture();
        // The file is valid and names the map but holds no entries, so the restore has nothing to
        // apply to the one site and must still reach its end.
        File.WriteAllText(f.SavePath, "{\"mapName\":\"Map01\",\"locations\":[]}");
        var c = f.Open((MapFixture.Location<LocationMachine>(LocationType.MACHINE), MapFixture.Entry(5)));
        f.RunUntilRestored();
        Assert.True(c.cameraFollow == null || c.cameraFollow.allowZoom);
        Assert.Equal(5, c._builds[0].GetMoney()); // configured price, entry missing
    }

    [Fact]
    public void Save_longer_than_the_map_restores_what_matches()
    {
        using var f = new MapFixture();
        // Three entries meet a map with one location. The first applies by position and its price
        // 3 replaces the configured 5; the other two have no counterpart.
        File.WriteAllText(f.SavePath,
            "{\"mapName\":\"Map01\",\"locations\":[{\"isUnlock\":false,\"isBuildActive\":true,\"currentPrice\":3}," +
            "{\"isUnlock\":true},{\"isUnlock\":true}]}");
        var c = f.Open((MapFixture.Location<LocationMachine>(LocationType.MACHINE), MapFixture.Entry(5)));
        f.RunUntilRestored();
        Assert.Equal(3, c._builds[0].GetMoney());
        // The runtime counts exceptions, so reading past the end of the map's list would show up
        // here.
        Assert.Equal(0, f.H.Runtime.ExceptionCount);
    }

    [Fact]
    public void Unreadable_map_save_is_moved_aside_and_the_map_starts_fresh()
    {
        using var f = new MapFixture();
        // The JSON breaks off after the key, so it cannot be parsed.
        File.WriteAllText(f.SavePath, "{\"mapName\":");
        var c = f.Open((MapFixture.Location<LocationMachine>(LocationType.MACHINE), MapFixture.Entry(5)));
        f.RunUntilRestored();
        Assert.Equal(5, c._builds[0].GetMoney());
        // The bad file is kept under a new name whose ending varies, hence the wildcard.
        Assert.Single(Directory.GetFiles(f.H.DataPath, "Map01.rest.corrupt-*"));
    }

    [Fact]
    public void Worker_priorities_skip_the_player_spot()
    {
        using var f = new MapFixture();
        // Makes a worker spot whose worker is a separate object of the given kind, since the
        // controller reads humanType to decide who gets a priority.
        LocationPlayer Spot(HumanType t)
        {
            var spot = MapFixture.Location<LocationPlayer>(LocationType.PLAYER);
            var worker = new SceneObject("Worker").AddComponent<PlayerAIController>();
            worker.humanType = t;
            spot.playerAI = worker;
            return spot;
        }
        var mine = Spot(HumanType.PLAYER);
        var chef = Spot(HumanType.CHEF);
        var waiter = Spot(HumanType.WAITER);
        var c = f.Open(1, (mine, MapFixture.Entry(1)), (chef, MapFixture.Entry(1)), (waiter, MapFixture.Entry(1)));
        f.RunUntilRestored();
        Assert.Equal(50, mine.playerAI.navPriority); // untouched
        // Numbers start at 30 and run on through the workers and then the customers: chef 30,
        // waiter 31, first customer 32. The player's spot comes first in the list but uses up no
        // number.
        Assert.Equal(30, chef.playerAI.navPriority);
        Assert.Equal(31, waiter.playerAI.navPriority);
        Assert.Equal(32, c.playerCustomers[0].navPriority);
        // The chef has a priority but is not listed among the staff; only the waiter is.
        Assert.Equal(new PlayerBaseController[] { waiter.playerAI }, c.playerStaffs);
    }

    [Fact]
    public void Queries_answer_by_type_nearest_and_order()
    {
        using var f = new MapFixture();
        var a = MapFixture.Location<LocationMachine>(LocationType.MACHINE, "a");
        var b = MapFixture.Location<LocationMachine>(LocationType.MACHINE, "b");
        var c = f.Open((a, MapFixture.Entry(1)), (b, MapFixture.Entry(1)));
        f.RunUntilRestored();
        // Both machines are still switched off after a fresh start, and locked locations are not
        // candidates.
        Assert.Null(c.GetLocationNearestByType(LocationType.MACHINE, Vector3.Zero));
        a.SceneObject.SetActive(true);
        b.SceneObject.SetActive(true);
        // Both stand 2 units from the origin, which makes the tie. Seen from (-1, 0, 0) they are 3
        // and 1 away, so b wins there.
        a.Transform.Position = new Vector3(2, 0, 0);
        b.Transform.Position = new Vector3(-2, 0, 0);
        Assert.Same(a, c.GetLocationNearestByType(LocationType.MACHINE, Vector3.Zero)); // tie: earlier wins
        Assert.Same(b, c.GetLocationNearestByType(LocationType.MACHINE, new Vector3(-1, 0, 0)));
        Assert.Equal(new LocationBase[] { a, b }, c.GetLocationByType(LocationType.MACHINE));
        Assert.Empty(c.GetLocationByType(LocationType.TABLE));

        // Money and suitcases are not goods a customer can order and must stay out of the product
        // list. A kind added twice is listed once, otherwise the order below would hold two tasks.
        c.AddProductItemStack(ItemType.MONEY);
        c.AddProductItemStack(ItemType.SUITCASE);
        Assert.Empty(c.productItems);
        c.AddProductItemStack(ItemType.HOT_DOG);
        c.AddProductItemStack(ItemType.HOT_DOG);
        Assert.Equal(new[] { ItemType.HOT_DOG }, c.productItems);
        var order = c.GetTaskWorks(4, false);
        var task = Assert.Single(order);
        Assert.Equal(ItemType.HOT_DOG, task.idItem);
        Assert.Equal(4, task.quantity); // 4 seats × factor 1, one kind
        Assert.Equal(0, task.current);
    }
}
