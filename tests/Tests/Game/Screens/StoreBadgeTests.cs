/*
 * Checks the HUD's store badge by changing the user's store records and calling MartCheckNotify,
 * which recomputes the shortest wait and whether the badge shows.
 */
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Screens;

public class StoreBadgeTests
{
    [Fact]
    public void The_badge_counts_down_to_the_first_store_income_and_shows_once_one_is_ready()
    {
        using var p = new MapPlayer();
        var hud = p.Map.uiGamePlay;
        var marts = DatabaseController._user.marts;
        Assert.Single(marts); // Map01's record, made on entering
        p.Map.MartCheckNotify();
        // Allows 30 seconds for the time that has passed since the map was entered.
        Assert.InRange(hud.timeMartRewardMin, GameConfig.TIME_MART_FREE_ADS - 30f, GameConfig.TIME_MART_FREE_ADS);
        Assert.False(hud.goMartNotify.ActiveSelf);

        // Four hours exceed the three-hour wait, so this store is ready and outweighs the one
        // still counting.
        marts.Add(new UserMartData { id = 2, mapName = "Map02", lastTimeReward = TimeStamp.Format(TimeStamp.Now.AddHours(-4)) });
        p.Map.MartCheckNotify();
        Assert.True(hud.timeMartRewardMin <= 0f);
        Assert.True(hud.goMartNotify.ActiveSelf);

        marts.Clear();
        p.Map.MartCheckNotify();
        Assert.Equal(GamePlayController.NoMartCountdown, hud.timeMartRewardMin);
    }
}
