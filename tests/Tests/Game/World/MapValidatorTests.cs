/*
 * Holds the map layouts to the rules of MapValidator and to the progression expected from one
 * level to the next. The first tests read the real content, one case per map file or named scene.
 * The others feed the validator small layouts written as JSON, from Broken, WithUpgrades or
 * inline, and look for parts of its messages. Validate returns a list of error texts, and an empty
 * list means the layout is accepted. Location numbers in the JSON and in the messages count from
 * 0, so reordering a layout changes what its upgrades and reveals point to.
 */
using System.Text.Json;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class MapValidatorTests
{
    /// <summary>
    /// Makes one case per JSON file in the maps folder, so a new map is validated without being
    /// listed here. Sorting keeps the case order independent of the file system.
    /// </summary>
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Content.Root, "maps"), "*.json").OrderBy(f => f))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_keeps_the_invariants_the_game_relies_on(string scene)
    {
        var errors = MapValidator.Validate(Content.Map(scene), scene);
        // The joined messages become the failure text, so one run shows all the errors of a map.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void Map01_is_a_full_first_level()
    {
        var map = Content.Map("Map01");
        var kinds = map.locations.Select(l => l.type).ToList();
        Assert.Contains(LocationType.TRASH, kinds);
        Assert.Contains(LocationType.ATM, kinds);
        Assert.Contains(map.locations, l => MapSceneBuilder.IsMoneyPickup(l));
        // Two kinds of machine are required: one that works without materials and, on the next
        // line, one that has to be supplied with XUC_XICH.
        Assert.Contains(map.locations, l => l.type == LocationType.MACHINE && MapSceneBuilder.Items(l, "materials").Count == 0);
        Assert.Contains(map.locations, l => l.type == LocationType.MACHINE && MapSceneBuilder.Items(l, "materials").Contains(ItemType.XUC_XICH));
        Assert.Contains(map.locations, l => l.type == LocationType.TABLE && MapSceneBuilder.Int(l, "chairs", 0) == 2);
        Assert.Contains(map.locations, l => l.type == LocationType.TABLE && MapSceneBuilder.Int(l, "chairs", 0) == 4);
        Assert.Contains(map.locations, l => l.type == LocationType.DECOR && MapSceneBuilder.Bool(l, "tipBox"));
        Assert.True(map.customers >= 12);
        foreach (var staff in new[] { HumanType.WAITER, HumanType.CHEF, HumanType.PORTER, HumanType.COLLECTOR })
            Assert.Contains(map.locations, l => !l.unlocked && MapSceneBuilder.StaffKind(l) == staff);
        // the VIP table comes late, with a guest for each of its chairs
        var sites = map.locations.Where(l => !l.unlocked).ToList();
        // The index counts only locations that are still locked. With 20 such sites the table must
        // be at 18 or 19. A missing table gives -1, which also fails when there are two or more
        // sites.
        int vip = sites.FindIndex(l => l.type == LocationType.TABLEVIP);
        Assert.True(vip >= sites.Count - 2, "the VIP table is not among the last sites");
        Assert.True(map.vipCustomers >= MapSceneBuilder.Int(sites[vip], "chairs", 0));
        var prices = map.locations.Where(l => !l.unlocked).Select(l => l.price).ToList();
        // Compares the prices with their sorted copy, so equal neighbours pass: 10, 10, 20 is
        // fine, while 10, 30, 20 fails.
        Assert.True(prices.SequenceEqual(prices.OrderBy(p => p)), "prices rise along the unlock order: " + string.Join(",", prices));
    }

    [Theory]
    [InlineData("Map03")]
    [InlineData("Map04")]
    [InlineData("Map05")]
    [InlineData("Map06")]
    [InlineData("Map07")]
    public void Every_later_map_is_a_full_level_that_asks_more_than_the_one_before(string scene)
    {
        var map = Content.Map(scene);
        // The player's own spot is left out because it is not bought. The counts and sums for the
        // map before use the same filter, or the comparison would be uneven.
        var sites = map.locations.Where(l => !l.unlocked && !l.mine).ToList();
        var kinds = map.locations.Select(l => l.type).ToList();
        Assert.Contains(LocationType.TRASH, kinds);
        Assert.Contains(LocationType.ATM, kinds);
        Assert.Contains(LocationType.TABLEVIP, kinds);
        Assert.Contains(map.locations, l => l.type == LocationType.DECOR && MapSceneBuilder.Bool(l, "tipBox"));
        Assert.Contains(map.locations, l => l.type == LocationType.DECOR && !MapSceneBuilder.Bool(l, "tipBox"));
        Assert.Contains(map.locations, l => l.type == LocationType.MACHINE && MapSceneBuilder.Items(l, "materials").Count > 0);
        Assert.Contains(map.locations, l => l.type == LocationType.MACHINE && MapSceneBuilder.Bool(l, "needChef"));
        foreach (var staff in new[] { HumanType.WAITER, HumanType.CHEF, HumanType.PORTER, HumanType.COLLECTOR })
            Assert.Contains(sites, l => MapSceneBuilder.StaffKind(l) == staff);
        Assert.NotEmpty(map.upgrades);
        // the last map has no gate; every other one sells it
        Assert.Equal(!string.IsNullOrEmpty(map.nextMap), sites.Exists(l => l.type == LocationType.NEXTMAP));
        // the arrival money buys the first two sites, so guests come at once
        Assert.True(map.reward >= sites[0].price + sites[1].price, $"reward {map.reward}");
        // a new layout, and more to build, more money and dearer food than the map before
        int id = map.mapId - 1;
        while (!Content.HasMap(GameScenes.MapSceneName(id))) id--;
        // The search above steps over numbers without content: for Map03 it tries Map02 first and
        // falls back to Map01 if Map02 has no layout.
        var before = Content.Map(GameScenes.MapSceneName(id));
        // Fails only if floor size and customer count both match the map before; a floor of the
        // same size with another number of customers passes.
        Assert.False(before.floor.size.SequenceEqual(map.floor.size) && before.customers == map.customers, "the same floor as the map before");
        // An equal number of sites is enough here, while moneyBase and the total price below must
        // really grow.
        Assert.True(sites.Count >= before.locations.Count(l => !l.unlocked && !l.mine), "fewer sites than the map before");
        Assert.True(map.moneyBase > before.moneyBase, "moneyBase does not grow");
        Assert.True(sites.Sum(l => l.price) > before.locations.Where(l => !l.unlocked && !l.mine).Sum(l => l.price), "the map costs less than the one before");
    }

    /// <summary>
    /// Packs several independent mistakes into one layout. The wall Split is as wide as the floor
    /// and cuts off Behind at z 4, while Trash at z 0 stays on the player's side. Staff comes
    /// before Trash in the list and reveals number 5, although only the first four locations are
    /// not unlocked. Nothing reveals Hidden, the queue has 2 points for 3 customers, nothing
    /// supplies CHEESE, and Vip has 4 chairs with no VIP guests set.
    /// </summary>
    private static MapLayout Broken() => JsonSerializer.Deserialize<MapLayout>("""
        {
          "floor": { "center": [0, 0], "size": [10, 10] },
          "player": { "pos": [0, -3] },
          "customers": 3,
          "customerPoints": [[0, -4]],
          "walls": [ { "name": "Split", "pos": [0, 2], "size": [10, 1, 0.6] } ],
          "locations": [
            { "name": "Staff", "type": "PLAYER", "pos": [-3, -3], "buildActive": true, "price": 10, "locationUnlocks": [5] },
            { "name": "Hidden", "type": "DECOR", "pos": [3, -3], "price": 20 },
            { "name": "Trash", "type": "TRASH", "pos": [3, 0], "price": 30 },
            { "name": "Behind", "type": "MACHINE", "pos": [0, 4], "price": 40, "product": "HOT_DOG", "materials": ["CHEESE"] },
            { "name": "Queue", "type": "LINEUP", "pos": [-3, 0], "unlocked": true, "queue": [[-3, 0], [-3, -1]] },
            { "name": "Vip", "type": "TABLEVIP", "pos": [3, -4], "unlocked": true, "chairs": 4 }
          ]
        }
        """, Content.Json);

    [Fact]
    public void A_broken_layout_is_reported_point_by_point()
    {
        var errors = MapValidator.Validate(Broken(), "broken");
        // Joined into one text so that each check finds its message wherever it stands in the
        // list.
        string all = string.Join("\n", errors);
        Assert.Contains("reveals 5, out of range", all);
        Assert.Contains("site 1 (Hidden) is never revealed", all);
        Assert.Contains("2 queue points for 3 customers", all);
        Assert.Contains("staff before any trash can", all);
        Assert.Contains("needs CHEESE, which nothing gives", all);
        Assert.Contains("location Behind cannot be reached on foot", all);
        Assert.Contains("VIP table Vip has 4 chairs but the map has 0 VIP guests", all);
        // The counterpart to Behind: a reach check that rejected every location would fail here.
        Assert.DoesNotContain("location Trash cannot", all);
    }

    /// <summary>
    /// Builds a layout that is valid until a test breaks it; the argument is the inside of the
    /// upgrades array, and an empty text gives no upgrades. An upgrade's index picks a location: 0
    /// Player_Mine, 1 Grill, 2 Table, 3 Chef, 4 Waiter. The ladders start from the values set here:
    /// Grill has productMax 6, materialMax 5 and timeMaking 1.0, and Waiter has stack 5. Changing
    /// any of these, or the order, changes the expected messages.
    /// </summary>
    private static MapLayout WithUpgrades(string upgrades) => JsonSerializer.Deserialize<MapLayout>($$"""
        {
          "floor": { "center": [0, 0], "size": [12, 12] },
          "player": { "pos": [0, -3] },
          "locations": [
            { "name": "Player_Mine", "type": "PLAYER", "mine": true, "pos": [0, -3] },
            { "name": "Grill", "type": "MACHINE", "pos": [-3, 2], "buildActive": true, "price": 10, "locationUnlocks": [2],
              "product": "HOT_DOG", "materials": ["XUC_XICH"], "timeMaking": 1.0, "productMax": 6, "materialMax": 5, "needChef": true },
            { "name": "Table", "type": "TABLE", "pos": [3, 2], "price": 20, "locationUnlocks": [3, 4] },
            { "name": "Chef", "type": "PLAYER", "pos": [-1, 2], "price": 30, "staff": "CHEF", "machine": "Grill" },
            { "name": "Waiter", "type": "PLAYER", "pos": [1, -1], "price": 40, "staff": "WAITER", "stack": 5, "tables": ["Table"] },
            { "name": "Trash", "type": "TRASH", "pos": [4, -4], "unlocked": true },
            { "name": "Crate", "type": "MATERIAL", "pos": [-3, -1], "unlocked": true, "item": "XUC_XICH" }
          ],
          "upgrades": [{{upgrades}}]
        }
        """, Content.Json);

    /// <summary>
    /// Pairs an upgrades text with a part of the message it must cause. Increments add up level by
    /// level on the base value: Grill's product tray goes 6 + 1 + 1 + 1 = 9 of 8 slots at level 3,
    /// its material tray 5 + 3 + 1 = 9 at level 2, and the waiter 5 + 3 + 3 = 11 of 10. The making
    /// time goes 1.0 - 0.5 - 0.5 = 0, which is refused. The other rows have a wrong tab, a bad
    /// index, no levels, a useless ladder or a spot listed twice.
    /// </summary>
    public static TheoryData<string, string> BrokenUpgrades() => new()
    {
        { """{ "name": "Me", "index": 0, "addProductStacks": [2, 2, 2], "priceStacks": [10, 20, 30] }""", "carry: stack level 3 asks for 11 of 10 slots" },
        { """{ "name": "G", "index": 1, "isMachine": true, "addProductStacks": [1, 1, 1], "priceStacks": [10, 20, 30] }""", "product tray: stack level 3 asks for 9 of 8 slots" },
        { """{ "name": "G", "index": 1, "isMachine": true, "addMaterialStacks": [3, 1], "priceStacks": [10, 20] }""", "material tray: stack level 2 asks for 9 of 8 slots" },
        { """{ "name": "G", "index": 1, "isMachine": true, "addSpeeds": [-0.5, -0.5], "priceSpeeds": [10, 0] }""", "speed level 2 takes the making time to 0 s" },
        { """{ "name": "G", "index": 1, "isMachine": false, "priceSpeeds": [10] }""", "in the workers tab but Grill holds no worker" },
        { """{ "name": "T", "index": 2, "isMachine": true, "priceSpeeds": [10] }""", "in the machines tab but Table is no machine" },
        { """{ "name": "X", "index": 9, "priceSpeeds": [10] }""", "upgrade X (index 9) is out of range" },
        { """{ "name": "G", "index": 1, "isMachine": true }""", "upgrade G (index 1) has no levels" },
        { """{ "name": "C", "index": 3, "priceStacks": [10] }""", "a CHEF carries nothing, so a stack ladder buys nothing" },
        { """{ "name": "W", "index": 4, "addProductStacks": [3, 3], "priceStacks": [10, 20] }""", "W (index 4) carry: stack level 2 asks for 11 of 10 slots" },
        { """{ "name": "G", "index": 1, "isMachine": true, "priceSpeeds": [5] }, { "name": "G2", "index": 1, "isMachine": true, "priceSpeeds": [5] }""", "upgrades a spot a second time" },
    };

    [Theory]
    [MemberData(nameof(BrokenUpgrades))]
    public void An_upgrade_table_beyond_what_the_spots_hold_is_refused(string upgrades, string error)
    {
        var errors = MapValidator.Validate(WithUpgrades(upgrades), "map");
        // Only the expected message is looked for, so a row may cause further errors without
        // failing.
        Assert.Contains(errors, e => e.Contains(error));
    }

    [Fact]
    public void Ladders_that_fill_every_slot_and_short_increment_lists_are_accepted()
    {
        // Each ladder ends exactly on its limit: carry 5 + 2 + 3 = 10, product tray 6 + 2 = 8,
        // material tray 5 + 1 + 2 = 8, and a making time of 1.0 - 0.5 - 0.49 = 0.01 s. Where there
        // are more prices than increments, the extra level adds nothing, so the third carry level
        // stays at 10. A price of 0 is accepted too.
        var errors = MapValidator.Validate(WithUpgrades("""
            { "name": "Me", "index": 0, "addProductStacks": [2, 3], "priceStacks": [10, 20, 0], "addSpeeds": [1], "priceSpeeds": [5, 6] },
            { "name": "G", "index": 1, "isMachine": true, "addProductStacks": [2], "addMaterialStacks": [1, 2], "priceStacks": [10, 0],
              "addSpeeds": [-0.5, -0.49], "priceSpeeds": [10, 0] }
            """), "map");
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void The_player_spot_must_be_location_0()
    {
        var map = WithUpgrades("""{ "name": "T", "index": 0, "priceSpeeds": [10] }""");
        // Swaps the first two locations, so Grill becomes 0 and Player_Mine 1. The later ones keep
        // their numbers, and the reveals among them still point to the same spots.
        var mine = map.locations[0];
        map.locations.RemoveAt(0);
        map.locations.Insert(1, mine);
        // Both sides are reported: the player's spot that is out of place, and the upgrade for
        // location 0, which now lands on Grill.
        string all = string.Join("\n", MapValidator.Validate(map, "map"));
        Assert.Contains("the player's own spot Player_Mine is not the first location", all);
        Assert.Contains("location 0 (Grill) is not the player's own spot", all);
    }

    [Fact]
    public void Staff_without_what_they_serve_are_rejected()
    {
        // Gives each worker one thing missing: Waiter is sent to a machine, Waiter2 has no tables,
        // Chef's Grill lacks needChef, no machine takes the Porter's HOT_DOG as material,
        // Collector has no waypoints, and COOK is no known kind. All locations are unlocked, so no
        // reveal is needed.
        var map = JsonSerializer.Deserialize<MapLayout>("""
            {
              "floor": { "center": [0, 0], "size": [16, 16] },
              "player": { "pos": [0, -6] },
              "locations": [
                { "name": "Trash", "type": "TRASH", "pos": [6, 6], "unlocked": true },
                { "name": "Grill", "type": "MACHINE", "pos": [-5, 5], "unlocked": true, "product": "HOT_DOG" },
                { "name": "Crate", "type": "MATERIAL", "pos": [5, -5], "unlocked": true, "item": "XUC_XICH" },
                { "name": "Waiter", "type": "PLAYER", "pos": [0, 0], "unlocked": true, "staff": "WAITER", "tables": ["Grill"] },
                { "name": "Waiter2", "type": "PLAYER", "pos": [2, 0], "unlocked": true, "staff": "WAITER" },
                { "name": "Chef", "type": "PLAYER", "pos": [-2, 0], "unlocked": true, "staff": "CHEF", "machine": "Grill" },
                { "name": "Porter", "type": "PLAYER", "pos": [0, 2], "unlocked": true, "staff": "PORTER", "taskItems": ["HOT_DOG"] },
                { "name": "Collector", "type": "PLAYER", "pos": [0, -2], "unlocked": true, "staff": "COLLECTOR" },
                { "name": "Cook", "type": "PLAYER", "pos": [2, 2], "unlocked": true, "staff": "COOK" }
              ]
            }
            """, Content.Json);
        string all = string.Join("\n", MapValidator.Validate(map, "staff"));
        Assert.Contains("waiter Waiter serves Grill, which is no table", all);
        Assert.Contains("waiter Waiter2 has no tables", all);
        Assert.Contains("chef Chef has no machine that needs a chef", all);
        Assert.Contains("porter Porter has no machine to supply", all);
        Assert.Contains("collector Collector has no waypoints", all);
        Assert.Contains("staff spot Cook names no worker kind (COOK)", all);
    }

    [Theory]
    [InlineData("Map01", 2, "", false, ItemType.HOT_DOG, "mapId 2 does not match the scene name")]
    [InlineData("Map01", 1, "Map09", false, ItemType.HOT_DOG, "next map 'Map09' is not one of the game's maps")]
    [InlineData("Map01", 1, "Map01", false, ItemType.HOT_DOG, "next map is the map itself")]
    [InlineData("Map01", 1, "", true, ItemType.HOT_DOG, "a gate on the last map")]
    [InlineData("Map01", 1, "Map07", true, ItemType.HOT_DOG, "next map 'Map07' has no content")]
    [InlineData("Map01", 1, "Map07", false, ItemType.HOT_DOG, "next map 'Map07' has no content")]
    [InlineData("Map02", 2, "Map01", false, ItemType.HOT_DOG, "next map 'Map01' has content but the map has no gate")]
    [InlineData("Map01", 1, "", false, ItemType.CHEESE, "Grill unlocks CHEESE, which no machine makes")]
    public void The_chain_of_maps_is_checked(string scene, int mapId, string nextMap, bool gate, ItemType unlocks, string expected)
    {
        // Starts from the valid layout without upgrades, so an error can come only from the fields
        // set below.
        var map = WithUpgrades("");
        map.mapId = mapId;
        map.nextMap = nextMap;
        // Location 1 is Grill, which makes HOT_DOG; that value is therefore harmless in the rows
        // that test something else.
        map.locations[1].productUnlock = unlocks;
        // Added at the end so the numbers used by the reveals stay the same, and unlocked so no
        // other site has to reveal it.
        if (gate) map.locations.Add(new LocationLayout { name = "Gate", type = LocationType.NEXTMAP, pos = new[] { 3f, -1f }, unlocked = true });
        // Map07 stands for a listed map still without content
        var errors = MapValidator.Validate(map, scene, n => n != "Map07" && Content.HasMap(n));
        // Demands exactly one error, so a rule that also fires on a neighbouring case fails the
        // test. With Map07 as next map the same single message is expected with and without a
        // gate: missing content is reported, and the missing gate is not added to it.
        Assert.True(errors.Count == 1 && errors[0].Contains(expected), string.Join("\n", errors));
    }
}
