/*
 * Exercises the life of the player profile: loading, changing, saving, recovering from a damaged
 * file and resetting. Booting the controller in a harness fills the static profile from user.rest,
 * or starts a new one, and the tests then read that static directly. Some changes reach the disk
 * at once, while money waits for a pause, an exit or an explicit save, so many checks look at the
 * file as well as the object. A second harness on the same data path plays the part of a restart.
 * The last tests cover reward and countdown arithmetic without a controller.
 */
using NivraSdk;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Data;

public class DatabaseControllerTests
{
    /// <summary>
    /// Fixed clock start; in the saved stamp format it reads 20261223100000, which the expected
    /// strings below repeat.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// Adding the component is enough to load: callers read IsLoaded and _user right after this
    /// without stepping the harness. A profile file or developer flag must therefore be in place
    /// before the call.
    /// </summary>
    private static DatabaseController Boot(Harness h) =>
        h.NewObject("DatabaseController").AddComponent<DatabaseController>();

    private static string UserPath(Harness h) => Path.Combine(h.DataPath, "user.rest");

    [Fact]
    public void New_profile_after_the_load_steps_is_exact_and_not_yet_written()
    {
        using var h = new Harness(now: Start);
        Boot(h);
        Assert.True(DatabaseController.IsLoaded);
        Assert.Equal(SaveJsonTests.NewProfileJson, SaveJson.Write(DatabaseController._user));
        Assert.False(File.Exists(UserPath(h)));
        Assert.Contains(h.LogLines, l => l.Contains("Load Text File From : user.rest"));
    }

    [Fact]
    public void Profile_is_written_on_pause_and_on_exit_but_not_on_money_alone()
    {
        using var h = new Harness(now: Start);
        var db = Boot(h);
        // A money change stays in memory; the pause below writes it, so a crash in between would
        // lose the 25.
        db.UpdateMoney(25);
        Assert.False(File.Exists(UserPath(h)));
        h.Runtime.SetPaused(true);
        Assert.Contains("\"money\":25,", File.ReadAllText(UserPath(h)));
        h.Runtime.SetPaused(false);
        db.UpdateMoney(5);
        h.Runtime.FinishQuit();
        Assert.False(DatabaseController.IsLoaded);

        // Restart on the same folder. The 25 written on pause plus the 5 written on exit give 30,
        // and the customizations are still three, so loading does not add the defaults a second
        // time.
        using var again = new Harness(now: Start, dataPath: h.DataPath);
        Boot(again);
        Assert.Equal(30, DatabaseController._user.money);
        Assert.Equal(3, DatabaseController._user.customizes.Count);
    }

    /// <summary>
    /// Three kinds of damage: JSON cut short, a value of the wrong type, and text that is not JSON.
    /// They must end the same way, with the bytes kept for recovery and a playable new profile.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":")]
    [InlineData("{\"money\":\"lots\"}")]
    [InlineData("not json")]
    public void Unreadable_profile_is_kept_aside_and_a_new_one_starts(string corrupt)
    {
        using var h = new Harness(now: Start);
        File.WriteAllText(UserPath(h), corrupt);
        var db = Boot(h);
        Assert.True(DatabaseController.IsLoaded);
        Assert.Equal(SaveJsonTests.NewProfileJson, SaveJson.Write(DatabaseController._user));
        var aside = Path.Combine(h.DataPath, "user.rest.corrupt-20261223100000");
        Assert.Equal(corrupt, File.ReadAllText(aside));
        // The damaged file was moved, not copied, and the new profile is not written until
        // something saves it.
        Assert.False(File.Exists(UserPath(h)));
        Assert.Contains(h.LogLines, l => l.Contains("not readable"));

        // Saving the new profile must leave the copy set aside untouched.
        db.SaveUser();
        Assert.Equal(corrupt, File.ReadAllText(aside));
        Assert.Equal(SaveJsonTests.NewProfileJson, File.ReadAllText(UserPath(h)));
    }

    [Fact]
    public void Load_fills_missing_customizations_and_developer_money()
    {
        using var h = new Harness(now: Start);
        // Null lists stand in for a profile without these entries; loading has to replace them, or
        // later lookups would meet null.
        File.WriteAllText(UserPath(h), "{\"money\":12,\"currentMart\":\"Map03\",\"customizes\":null,\"marts\":null}");
        // The flag has to be set before Boot because loading applies it: the stored 12 becomes
        // 999999, while the saved map name is kept.
        h.NewObject("NivraGameConfig").AddComponent<NivraGameConfig>().isDeveloper = true;
        Boot(h);
        var user = DatabaseController._user;
        Assert.Equal(999999, user.money);
        Assert.Equal("Map03", user.currentMart);
        Assert.Equal(new[] { CustomizeType.EQUIPMENT, CustomizeType.BAG, CustomizeType.PET }, user.customizes.Select(c => c.customizeType));
        Assert.NotNull(user.marts);
    }

    [Fact]
    public void Second_controller_destroys_itself_and_keeps_the_loaded_profile()
    {
        using var h = new Harness(now: Start);
        var first = Boot(h);
        // A new profile has no money, so 77 would be lost if the second controller loaded again.
        // IsLoaded must also stay true, although leaving the game through the first controller
        // clears it.
        DatabaseController._user.money = 77;
        var second = Boot(h);
        h.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, DatabaseController.Instance);
        Assert.Equal(77, DatabaseController._user.money);
        Assert.True(DatabaseController.IsLoaded);
        Assert.False(File.Exists(UserPath(h)));
    }

    [Fact]
    public void UpdateMoney_floors_at_zero_and_raises_the_new_total()
    {
        using var h = new Harness(now: Start);
        var db = Boot(h);
        var owner = new object();
        var totals = new List<int>();
        // The bus is static and outlives the harness, so the finally block has to remove this
        // listener or later tests would still reach it.
        EventBus.RegisterListener(owner, DispatchCode.CHANGEMONEY, e => totals.Add(e.intValue));
        try
        {
            db.UpdateMoney(10);
            db.UpdateMoney(-4);
            db.UpdateMoney(-100);
            // Adding 5 here would wrap to a negative int; the total must stop at int.MaxValue
            // instead.
            DatabaseController._user.money = int.MaxValue - 1;
            db.UpdateMoney(5);
        }
        finally { EventBus.RemoveListeners(owner); }
        // Traced from 0: +10 gives 10, -4 gives 6, -100 is held at 0. Listeners receive the
        // resulting total, not the amount asked for.
        Assert.Equal(new[] { 10, 6, 0, int.MaxValue }, totals);
    }

    [Fact]
    public void Store_progress_entries_keep_name_and_reward_time_and_are_saved()
    {
        using var h = new Harness(now: Start);
        var db = Boot(h);
        // No entry with id 1 exists yet, so this adds one, stamps it with the current time and
        // writes the profile straight away.
        db.UpdateProgressMart(1, "Map01", 0.25f, 100);
        var mart = db.GetUserMartData(1);
        Assert.Equal(("Map01", 0.25, 100, "20261223100000"), (mart.mapName, mart.progress, mart.moneyBase, mart.lastTimeReward));
        Assert.Contains("\"marts\":[{\"id\":1,\"mapName\":\"Map01\",\"progress\":0.25,", File.ReadAllText(UserPath(h)));

        // Moving the clock shows that an update leaves the reward time alone; otherwise reporting
        // progress would restart the wait for the free reward.
        h.Clock.Advance(TimeSpan.FromHours(1));
        // An entry with this id exists, so progress and money base are replaced in the same object
        // and the name "Other" is ignored.
        db.UpdateProgressMart(1, "Other", 0.5f, 200);
        Assert.Same(mart, Assert.Single(DatabaseController._user.marts));
        Assert.Equal(("Map01", 0.5, 200, "20261223100000"), (mart.mapName, mart.progress, mart.moneyBase, mart.lastTimeReward));
        Assert.Contains("\"progress\":0.5,\"moneyBase\":200", File.ReadAllText(UserPath(h)));
        Assert.Null(db.GetUserMartData(2));

        // One hour has passed since the stamp, so 3600 seconds are gone from the full interval.
        // Claiming the reward then moves the stamp to 11:00.
        Assert.Equal(GameConfig.TIME_MART_FREE_ADS - 3600, mart.GetSecondCountdown(), 6);
        db.ReceiveFreeMoney(1);
        Assert.Equal("20261223110000", mart.lastTimeReward);
        Assert.Contains("\"lastTimeReward\":\"20261223110000\"", File.ReadAllText(UserPath(h)));

        // With the file deleted, its return proves that the next call wrote it.
        File.Delete(UserPath(h));
        db.ReceiveFreeMoney(9); // unknown map: nothing changes, the profile is still written
        Assert.True(File.Exists(UserPath(h)));
        db.AddStackLevel(4);
        Assert.Contains("\"stackLevel\":4,", File.ReadAllText(UserPath(h)));
    }

    [Fact]
    public void Welcome_back_answers_first_start_short_and_long_absences()
    {
        using var h = new Harness(now: Start);
        var db = Boot(h);
        var user = DatabaseController._user;
        // Answers seen here: 0 for a first start or an unreadable stamp, 2 for a short absence, 1
        // for more than 48 hours.
        Assert.Equal(0, db.AllowShowWelcomeBack());
        Assert.Equal("20261223100000", user.lastSignin);
        Assert.Equal(2, db.AllowShowWelcomeBack());

        h.Clock.Advance(TimeSpan.FromHours(48));
        Assert.Equal(2, db.AllowShowWelcomeBack()); // exactly 48 h is not more
        // Another 48 hours and one second passes the limit whether or not the previous answer
        // moved lastSignin.
        h.Clock.Advance(TimeSpan.FromHours(48) + TimeSpan.FromSeconds(1));
        Assert.Equal(1, db.AllowShowWelcomeBack());
        Assert.Equal(TimeStamp.Format(h.Clock.Now), user.lastSignin);

        // An unreadable stamp counts as a first start and is replaced by the current time, so the
        // next call can measure again.
        user.lastSignin = "garbage";
        Assert.Equal(0, db.AllowShowWelcomeBack());
        Assert.Equal(TimeStamp.Format(h.Clock.Now), user.lastSignin);
    }

    [Fact]
    public void Customization_lookups()
    {
        using var h = new Harness(now: Start);
        var db = Boot(h);
        // Owning a second pet does not put it in use: the lookup of the pet in use still answers
        // id 1.
        DatabaseController._user.customizes.Add(new UserCustomize { customizeType = CustomizeType.PET, id = 2, ads = 1 });
        Assert.Equal(1, db.GetUserCustomize(CustomizeType.PET, 2).ads);
        Assert.Null(db.GetUserCustomize(CustomizeType.PET, 3));
        Assert.Equal(1, db.GetUserCustomizeUsing(CustomizeType.PET).id);
        Assert.Null(db.GetUserCustomizeUsing(CustomizeType.PLAYER));
    }

    [Fact]
    public void ResetData_empties_the_profile_and_later_saves_do_not_bring_it_back()
    {
        using var h = new Harness(now: Start);
        var db = Boot(h);
        db.UpdateMoney(500);
        db.SaveUser();
        // Reset leaves an empty file rather than none. The level change, pause and exit that
        // follow would each normally save, and must not write the old profile back.
        db.ResetData();
        Assert.Equal("", File.ReadAllText(UserPath(h)));
        db.AddStackLevel(2);
        h.Runtime.SetPaused(true);
        h.Runtime.FinishQuit();
        Assert.Equal("", File.ReadAllText(UserPath(h)));

        using var again = new Harness(now: Start, dataPath: h.DataPath);
        Boot(again);
        Assert.Equal(SaveJsonTests.NewProfileJson, SaveJson.Write(DatabaseController._user));
        // An empty file counts as a new start, not as damage, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(h.DataPath, "user.rest.corrupt*"));
    }

    /// <summary>
    /// The reward is at least 30, even for zero or negative progress. It is not proportional to
    /// progress: 0.5 of 1000 pays 632, not 500. The largest base must come back exact, without
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(1.0, 100, 100)]
    [InlineData(0.0, 100, 30)]
    [InlineData(0.5, 10, 30)]
    [InlineData(0.5, 1000, 632)]
    [InlineData(1.0, 0, 30)]
    [InlineData(-1.0, 100, 30)]
    [InlineData(1.0, int.MaxValue, int.MaxValue)]
    public void Store_reward(double progress, int moneyBase, int reward)
    {
        Assert.Equal(reward, new UserMartData { progress = progress, moneyBase = moneyBase }.GetMoneyReward());
    }

    [Fact]
    public void Total_progress_reward_sums_the_maps()
    {
        var user = new UserData();
        Assert.Equal(0f, user.GetTotalProgressReward());
        user.marts.Add(new UserMartData { progress = 1, moneyBase = 100 });
        user.marts.Add(new UserMartData { progress = 0, moneyBase = 100 });
        // The floor applies to each map before summing: 100 for the finished one plus 30 for the
        // one at zero.
        Assert.Equal(130f, user.GetTotalProgressReward());
    }

    /// <summary>
    /// The clock stands at 10:00 and the interval is 10800 seconds. A stamp of 09:00 leaves 10800 -
    /// 3600 = 7200, and 06:00 gives -3600, so an overdue reward goes negative instead of stopping
    /// at 0. Missing or unreadable stamps give 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("yesterday", 0)]
    [InlineData("20261223100000", 10800)]
    [InlineData("20261223090000", 7200)]
    [InlineData("20261223060000", -3600)]
    [InlineData("20261224100000", 10800)] // a day ahead (clock set back): never more than the interval
    public void Free_reward_countdown(string lastTimeReward, double seconds)
    {
        using var h = new Harness(now: Start);
        Assert.Equal(seconds, new UserMartData { lastTimeReward = lastTimeReward }.GetSecondCountdown(), 6);
    }
}
