/*
 * Opens the LMart list over a store last rewarded four hours ago and checks that AutoPlayer
 * collects the income and closes the list, with InvariantChecker run after each frame.
 */
using NivraSdk.UI;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Autoplay;

public class BotStoreTests
{
    [Fact]
    public void The_bot_collects_a_ready_store_from_the_open_list_then_closes_it_and_the_checker_agrees()
    {
        using var p = new MapPlayer(seed: 5);
        if (NivraLayerController.Instance.GetLayer("LGift") is LGift gift) gift.BtCollectClickListener();
        p.Seconds(2f);
        var here = DatabaseController.Instance.GetUserMartData(1);
        here.lastTimeReward = TimeStamp.Format(TimeStamp.Now.AddHours(-4));
        // Read before the bot acts, since collecting restarts the countdown the reward comes from.
        int income = here.GetMoneyReward();
        var list = (LMart)NivraLayerController.Instance.ShowLayer(LMart.Key);
        list.Init(true); // as after a long absence
        var bot = new AutoPlayer(p.R);
        var checker = new InvariantChecker(p.R);
        int before = p.Money;
        // Goes on until the list is closed and the countdown restarted, for at most 20 seconds of
        // play.
        for (int i = 0; i < 60 * 20 && (list.SceneObject.ActiveInHierarchy || here.GetSecondCountdown() <= 0); i++)
        {
            bot.BeforeFrame();
            p.Frames(1);
            checker.AfterFrame();
        }
        Assert.False(list.SceneObject.ActiveInHierarchy);
        Assert.True(here.GetSecondCountdown() > GameConfig.TIME_MART_FREE_ADS - 60);
        Assert.Equal(income, MoneyLedger.Current.storeIncome);
        // At least, not exactly: the map keeps running and may earn more meanwhile.
        Assert.True(p.Money >= before + income);
        Assert.True(checker.Ok, string.Join("\n", checker.Failures));
    }
}
