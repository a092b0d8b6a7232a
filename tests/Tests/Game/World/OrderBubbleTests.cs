/*
 * Checks the panel that lists a table's order, one row per item type. LoadItem refills existing
 * rows and hides the spare ones, SetNumber and HideItem find a row by its item type, and the
 * content stays shown until the last visible row is hidden.
 */
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class OrderBubbleTests
{
    /// <summary>
    /// Quantities follow position, starting at 2, so three kinds ask for 2, 3 and 4 and a row's
    /// text reveals which place it was filled from.
    /// </summary>
    private static List<TaskWork> Order(params ItemType[] kinds) =>
        kinds.Select((k, i) => new TaskWork { idItem = k, quantity = i + 2 }).ToList();

    [Fact]
    public void Rows_are_reused_hidden_when_done_and_the_panel_hides_with_its_last_row()
    {
        using var h = new Harness();
        var go = new SceneObject("UILocation");
        var ui = go.AddComponent<UILocation>();
        ui.goItemContent = new SceneObject("Content", go.Transform);

        ui.LoadItem(Order(ItemType.COCACOLA, ItemType.HOT_DOG, ItemType.PIZZA, ItemType.SUSHI, ItemType.RAMEN));
        var rows = ui.uiItems.ToList();
        // Cola moves from first place to second, so its row must read 0/3; 0/2 would be left over
        // from the first order.
        ui.LoadItem(Order(ItemType.SALAD, ItemType.COCACOLA, ItemType.HOT_DOG));
        Assert.Equal(rows, ui.uiItems); // the same five rows, reused in order
        Assert.Equal(new[] { true, true, true, false, false }, ui.uiItems.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal("0/3", ui.uiItems[1].txtNumber.Text);
        Assert.True(ui.HasItem(ItemType.HOT_DOG));
        Assert.False(ui.HasItem(ItemType.SUSHI)); // its row is hidden

        ui.SetNumber(ItemType.PIZZA, 9, 9); // not on the panel: nothing changes
        Assert.Equal(new[] { "0/2", "0/3", "0/4" }, ui.uiItems.Take(3).Select(r => r.txtNumber.Text));
        ui.SetNumber(ItemType.COCACOLA, 2, 3);
        Assert.Equal("2/3", ui.uiItems[1].txtNumber.Text);

        ui.HideItem(ItemType.SALAD);
        ui.HideItem(ItemType.COCACOLA);
        Assert.True(ui.IsContentShown);
        ui.HideItem(ItemType.HOT_DOG);
        Assert.False(ui.IsContentShown);
        ui.LoadItem(Order(ItemType.PIZZA));
        Assert.True(ui.IsContentShown);
        Assert.Equal(ItemType.PIZZA, ui.uiItems[0].itemType);
        Assert.Equal("icon_PIZZA", ui.uiItems[0].imgIcon.Icon);
    }
}
