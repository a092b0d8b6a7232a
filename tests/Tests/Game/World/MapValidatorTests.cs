using System.Text.Json;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class MapValidatorTests
{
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
        Assert.Contains(map.locations, l => l.type == LocationType.MACHINE && MapSceneBuilder.Items(l, "materials").Count == 0);
        Assert.Contains(map.locations, l => l.type == LocationType.MACHINE && MapSceneBuilder.Items(l, "materials").Contains(ItemType.XUC_XICH));
        Assert.Contains(map.locations, l => l.type == LocationType.TABLE && MapSceneBuilder.Int(l, "chairs", 0) == 2);
        Assert.Contains(map.locations, l => l.type == LocationType.TABLE && MapSceneBuilder.Int(l, "chairs", 0) == 4);
        Assert.Contains(map.locations, l => l.type == LocationType.DECOR && MapSceneBuilder.Bool(l, "tipBox"));
        Assert.True(map.customers >= 12);
        var prices = map.locations.Where(l => !l.unlocked).Select(l => l.price).ToList();
        Assert.True(prices.SequenceEqual(prices.OrderBy(p => p)), "prices rise along the unlock order: " + string.Join(",", prices));
    }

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
            { "name": "Queue", "type": "LINEUP", "pos": [-3, 0], "unlocked": true, "queue": [[-3, 0], [-3, -1]] }
          ]
        }
        """, Content.Json);

    [Fact]
    public void A_broken_layout_is_reported_point_by_point()
    {
        var errors = MapValidator.Validate(Broken(), "broken");
        string all = string.Join("\n", errors);
        Assert.Contains("reveals 5, out of range", all);
        Assert.Contains("site 1 (Hidden) is never revealed", all);
        Assert.Contains("2 queue points for 3 customers", all);
        Assert.Contains("staff before any trash can", all);
        Assert.Contains("needs CHEESE, which nothing gives", all);
        Assert.Contains("location Behind cannot be reached on foot", all);
        Assert.DoesNotContain("location Trash cannot", all);
    }
}
