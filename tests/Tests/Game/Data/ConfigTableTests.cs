/*
 * Checks the item, customization and icon lookup tables. Small hand-built configs come first,
 * where the expected result can be worked out by eye, and then the shipped tables behind Content
 * get a sanity check. Loading rewrites entries in place, so the tests fill the lists, call Load
 * and then look at ids, types and prices. Lookups answer unknown keys with 0, null or the first
 * sprite instead of throwing.
 */
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Data;

public class ConfigTableTests
{
    /// <summary>
    /// The cases fit a count that starts at 1 and gains one for a rate of 100: { 100, 0 } with n 5
    /// gives 2. Rates of 0 and 100 keep the result independent of the seed.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 100, 0 }, 5, 2)]
    [InlineData(new double[] { }, 5, 1)]
    [InlineData(new double[] { 100, 100, 100 }, 2, 2)]  // never more than n
    [InlineData(new double[] { 100, 100 }, 9, 3)]       // never more than the rates + 1
    [InlineData(new double[] { 0 }, 3, 1)]
    public void Count_of_kinds_an_order_asks_for(double[] rates, int n, int expected)
    {
        var config = new ItemConfig { rateItemBuys = rates.ToList() };
        Assert.Equal(expected, config.GetItemCountBuy(n, new GameRandom(3)));
    }

    [Fact]
    public void One_kind_answers_one_without_drawing()
    {
        var config = new ItemConfig { rateItemBuys = new List<double> { 50, 50 } };
        var random = new GameRandom(11);
        // A twin generator with the same seed shows where an untouched sequence stands.
        var fresh = new GameRandom(11);
        Assert.Equal(1, config.GetItemCountBuy(1, random));
        Assert.Equal(fresh.Value, random.Value); // the sequence did not move
    }

    [Fact]
    public void Prices_load_actions_and_customization_lookups()
    {
        var items = new ItemConfig();
        items.Load();
        Assert.Equal(Enum.GetValues<ItemType>().Length - 1, items.items.Count);
        Assert.Equal(ItemType.MONEY, items.items[0].itemType);
        Assert.Equal(ItemType.SUITCASE, items.items[^1].itemType);
        Assert.All(items.items, d => Assert.Equal(1, d.price));
        // Loaded prices are 1, so a 0 from the lookup means the entry was not found.
        items.items.RemoveAt(2);
        Assert.Equal(0, items.GetItemPrice(ItemType.HOT_DOG));
        Assert.Equal(0, items.GetItemPrice(ItemType.NONE));

        var custom = new CustomizeConfig();
        // Both bags start with id 9; Load renumbers by position from 1, so the duplicate becomes
        // id 2.
        custom.bags.Add(new CustomizeData { id = 9 });
        custom.bags.Add(new CustomizeData { id = 9 });
        custom.pets.Add(new CustomizeData());
        custom.players.Add(new CustomizeData());
        custom.Load();
        Assert.Equal(new[] { 1, 2 }, custom.bags.Select(b => b.id));
        Assert.All(custom.bags, b => Assert.Equal(CustomizeType.BAG, b.customizeType));
        Assert.Equal(CustomizeType.PLAYER, custom.players[0].customizeType);
        Assert.Same(custom.bags[1], custom.GetCustomizeData(CustomizeType.BAG, 2));
        Assert.Same(custom.pets[0], custom.GetCustomizeData(CustomizeType.PET, 1));
        Assert.Null(custom.GetCustomizeData(CustomizeType.PLAYER, 1)); // players are not looked up here
        Assert.Null(custom.GetCustomizeData(CustomizeType.BAG, 3));

        // the shipped tables: a price for every kind that customers can order
        foreach (var kind in Enum.GetValues<ItemType>())
            if ((int)kind >= 2 && (int)kind <= 998) Assert.True(Content.Items.GetItemPrice(kind) > 0, kind.ToString());
        Assert.True(Content.Items.sMin < Content.Items.sMax && Content.Items.sVipMin < Content.Items.sVipMax);
    }

    [Fact]
    public void Item_icons_are_ordered_by_kind_and_fall_back_to_the_first()
    {
        using var h = new Harness();
        var assets = h.NewObject("Assets").AddComponent<AssetStaticController>();
        Assert.Equal("icon_HOT_DOG", assets.GetSpriteItem((int)ItemType.HOT_DOG));
        Assert.Equal(assets.sprItems[0], assets.GetSpriteItem(999));
        Assert.Equal(assets.sprItems[0], assets.GetSpriteItem(-1));
        Assert.Same(assets, AssetStaticController.Instance);
    }
}
