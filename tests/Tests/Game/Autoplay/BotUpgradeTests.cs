using NivraSdk.UI;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Autoplay;

public class BotUpgradeTests
{
    [Fact]
    public void On_the_open_upgrade_screen_the_bot_taps_the_cheapest_level_it_can_spare_then_closes_the_screen()
    {
        using var p = new MapPlayer(seed: 5, pastTutorial: true);
        // the arrival gift taken first, so the money below is all there is
        if (NivraLayerController.Instance.GetLayer("LGift") is LGift gift) gift.BtCollectClickListener();
        p.Seconds(2f);
        // the cola machine open, money for its stack level (40) but not its speed level (50) once
        // the next site (the hot-dog machine, 60) is kept aside
        p.Map.UnlockLocation(p.SiteOf("Machine_Cola"));
        DatabaseController.Instance.UpdateMoney(105 - p.Money);
        var bot = new AutoPlayer(p.R);
        var screen = (LUpgrade)NivraLayerController.Instance.ShowLayer(LUpgrade.Key);
        var cola = p.Map.GetUpgradeDatas().Single(d => d.config.index == 1);
        for (int i = 0; i < 60 * 20 && (screen.SceneObject.ActiveInHierarchy || cola.data.stackLevel == 0); i++)
        {
            bot.BeforeFrame();
            p.Frames(1);
        }
        Assert.Equal((1, 0), (cola.data.stackLevel, cola.data.speedLevel));
        Assert.Equal(65, p.Money);
        Assert.False(screen.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, p.R.ExceptionCount);
    }
}
