using NivraSdk.UI;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Autoplay;

public class BotBuyingTests
{
    /// <summary>
    /// The walk to a site may pass a machine and pick up what nobody wants. Dropping it first sent
    /// the bot to the trash and back past the machine again, over and over (Map03's gate waited
    /// four minutes with its money in hand).
    /// </summary>
    [Fact]
    public void With_money_for_the_next_site_the_bot_pays_it_before_dropping_what_nobody_wants()
    {
        using var p = new MapPlayer(seed: 5, pastTutorial: true);
        if (NivraLayerController.Instance.GetLayer("LGift") is LGift gift) gift.BtCollectClickListener();
        p.Seconds(2f);
        p.Map.UnlockLocation(p.SiteOf("Machine_Cola"));
        var grill = p.Location<LocationBase>("Machine_HotDog");
        Assert.False(grill.SceneObject.ActiveSelf);
        DatabaseController.Instance.UpdateMoney(100 - p.Money);
        var burger = ItemController.Instance.BorrowItem(ItemType.BANH_HAMBURGER);
        p.Player.PushItem(burger, 0);

        var bot = new AutoPlayer(p.R);
        bool carriedWhenBought = false;
        for (int i = 0; i < 60 * 30 && !grill.SceneObject.ActiveSelf; i++)
        {
            bot.BeforeFrame();
            p.Frames(1);
            if (grill.SceneObject.ActiveSelf) carriedWhenBought = p.Player.items.Contains(burger);
        }
        Assert.True(grill.SceneObject.ActiveSelf, "the grill's site was never paid");
        Assert.True(carriedWhenBought, "the burger was dropped before the site was paid");
        Assert.Equal(0, p.R.ExceptionCount);
    }
}
