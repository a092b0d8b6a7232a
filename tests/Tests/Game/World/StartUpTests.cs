/*
 * Covers the path from the start scene to a playable map: the progress bar, the choice of map, the
 * files written on quit and the cases where no map can be opened. Each test but the reset one
 * boots the game on its own temporary data folder, steps frames by hand and reads the active
 * scene. Some tests run on a manual clock, where only the stepped frames fill the bar. Others pass
 * LoadingSince, which ties the bar to the wall clock. Singletons such as
 * GamePlayController.Instance are read for the map that is open at that moment.
 */
using System.Text.Json;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class StartUpTests
{
    /// <summary>
    /// The fixed seed and clock make runs repeatable, and the clock's date is what the profile
    /// later stores as the last sign-in.
    /// </summary>
    private static Runtime Boot(string dir) =>
        GameApp.Boot(new GameOptions { DataDir = dir, Headless = true, Seed = 7, Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)) });

    /// <summary>
    /// Runs the game at 60 frames a second: 1 second is 60 frames, and a remaining part of a frame
    /// is run as a whole one.
    /// </summary>
    private static void Step(Runtime r, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++) r.Frame(1f / 60f);
    }

    [Fact]
    public void Start_scene_shows_its_bar_then_opens_the_profile_map_and_quit_writes_both_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = Boot(dir);
            var log = new List<string>();
            r.Log.AddSink((l, m) => log.Add(m));
            var start = r.FindAny<SceneStart>();
            Step(r, 1.0f);
            Assert.Equal("SceneStart", r.Scenes.ActiveSceneName); // the bar takes 1.5 s
            // One second of 1.5 is about 0.67 of the bar.
            Assert.InRange(start.imgProgress.FillAmount, 0.6f, 0.7f);
            Step(r, 1.0f);
            Assert.True("Map01" == r.Scenes.ActiveSceneName, string.Join("\n", log) + $" ex={r.ExceptionCount} {r.LastException} load={start.load?.IsDone} db={DatabaseController.IsLoaded} cfg={NivraSdk.NivraGameConfig.HasInstance} fill={start.imgProgress.FillAmount} routines={r.Routines.Count}");
            // Saving is not allowed as soon as the map opens. The extra second gets past that
            // delay, so that the quit below can write the map file.
            Step(r, 1.0f);
            Assert.True(GamePlayController.Instance.allowSaveGame);
            Assert.False(GamePlayController.Instance.canvasWaiting.SceneObject.ActiveSelf);
            r.FinishQuit();
            r.Dispose();

            Assert.True(File.Exists(Path.Combine(dir, "Map01.rest")));
            // The text is edited further down by replacing "money":0, which works only while the
            // profile is written without spaces and the new player has no money.
            var user = File.ReadAllText(Path.Combine(dir, "user.rest"));
            using var doc = JsonDocument.Parse(user);
            // Both the names and their order are compared, so renaming a field, even to mend its
            // spelling, breaks this and the reading of existing profiles.
            Assert.Equal(new[] { "money", "countRandomGift", "stackLevel", "currentMart", "lastSignin", "customizes", "marts", "isFisrt", "playTime" },
                doc.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal("Map01", doc.RootElement.GetProperty("currentMart").GetString());
            // The manual clock's time written as year, month, day, hour, minute and second without
            // separators.
            Assert.Equal("20261223090000", doc.RootElement.GetProperty("lastSignin").GetString());
            Assert.Equal(1, doc.RootElement.GetProperty("marts").GetArrayLength());

            // money edited between runs is kept, and the map comes back from its save
            File.WriteAllText(Path.Combine(dir, "user.rest"), user.Replace("\"money\":0", "\"money\":321"));
            var r2 = Boot(dir);
            Step(r2, 3.0f);
            Assert.Equal("Map01", r2.Scenes.ActiveSceneName);
            Assert.Equal(321, DatabaseController._user.money);
            Assert.Equal(0, r2.ExceptionCount);
            r2.FinishQuit();
            r2.Dispose();
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// With a bar of 1.5 s, 0.6 s already waited gives 0.6 / 1.5 = 0.4. A wait of 10 s would
    /// overfill the bar and is held at 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.6, 0.4f)]  // what a slow first frame spent is on the bar already
    [InlineData(10.0, 0.9f)] // never more than nine tenths: the rest still shows
    public void With_a_wall_clock_start_the_bar_counts_the_time_before_its_first_frame(double waitedSeconds, float shownAtFirst)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var r = GameApp.Boot(new GameOptions { DataDir = dir, Headless = true, Seed = 7, LoadingSince = DateTime.UtcNow.AddSeconds(-waitedSeconds) });
            var start = r.FindAny<SceneStart>();
            r.Frame(1f / 60f);
            // The range reaches further up than down because the boot itself takes real time,
            // which is on the bar too.
            Assert.InRange(start.imgProgress.FillAmount, shownAtFirst - 0.02f, shownAtFirst + 0.05f);
            // For 0.4 shown, 1.5 × 0.6 = 0.9 s are left, so the scene must still be the start
            // after 0.8 s and the map must be open after 1.1 s. For 0.9 shown, 0.15 s are left.
            float left = SceneStart.ProgressTime * (1f - shownAtFirst);
            Step(r, left - 0.1f);
            Assert.Equal("SceneStart", r.Scenes.ActiveSceneName);
            Step(r, 0.3f);
            Assert.Equal("Map01", r.Scenes.ActiveSceneName);
            // Saves stay off until the delayed restore has run, so the check comes just after that
            // time.
            Step(r, GamePlayController.DelayedRestoreTime + 0.1f);
            Assert.True(GamePlayController.Instance.allowSaveGame);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void With_a_wall_clock_start_the_map_opens_when_the_bar_is_due_even_if_the_game_clock_fell_behind()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 0.9 s of 1.5 are already spent, so the bar starts near 0.6.
            using var r = GameApp.Boot(new GameOptions { DataDir = dir, Headless = true, Seed = 7, LoadingSince = DateTime.UtcNow.AddSeconds(-0.9) });
            var start = r.FindAny<SceneStart>();
            r.Frame(1f / 60f);
            float shown = start.imgProgress.FillAmount;
            Assert.InRange(shown, 0.55f, 0.75f);
            // frames the game clock counts as a hair each (as slow ones cut short), while the wall clock passes the bar's time
            var due = DateTime.Now.AddSeconds(SceneStart.ProgressTime * (1f - shown));
            // Each turn takes at least 20 ms of real time but gives the game only 1 ms, so the
            // game clock alone could not fill the bar. The loop ends 0.15 s early to check that
            // the map does not open too soon.
            while (DateTime.Now < due.AddSeconds(-0.15)) { r.Frame(0.001f); Thread.Sleep(20); }
            Assert.Equal("SceneStart", r.Scenes.ActiveSceneName);
            // This moves the wall clock about 0.1 s past the due time, and three tiny frames are
            // then enough to change the scene.
            Thread.Sleep(250);
            for (int i = 0; i < 3; i++) r.Frame(0.001f);
            Assert.Equal("Map01", r.Scenes.ActiveSceneName);
            Assert.Equal(1f, start.imgProgress.FillAmount);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void Reset_of_all_data_survives_the_pause_and_quit_saves_and_the_next_start_is_new()
    {
        using var p = new MapPlayer();
        var pickup = p.Location<LocationMoney>("Money_Start");
        p.WalkTo(pickup.Transform.Position);
        Assert.Equal(p.Map._mapConfig.reward, p.Money);
        // Puts a map with money taken on disk, so that a reset which failed to last would show
        // after the restart.
        p.Map.SaveGame();

        SceneStart.ResetDataAll();
        // Pausing is an occasion to save, as are the unlock and the quit below. None of them may
        // write the old state back after the reset.
        p.R.SetPaused(true);
        p.R.SetPaused(false);
        p.Map.UnlockLocation(p.SiteOf("Machine_Cola")); // an unlock saves too
        p.Restart();

        Assert.Equal(0, p.Money);
        // The machine was unlocked after the reset, so it would be active here if that unlock had
        // been saved.
        Assert.False(p.Location<LocationMachine>("Machine_Cola").SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Map05")] // listed, given without content
    [InlineData("Map02")]
    [InlineData("Kitchen")] // not a map at all
    public void Profile_naming_a_map_without_content_opens_Map01_with_a_warning(string named)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // The profile holds only the two fields that matter here and is written before the
            // boot, which reads it.
            File.WriteAllText(Path.Combine(dir, "user.rest"), "{\"money\":12,\"currentMart\":\"" + named + "\"}");
            var r = GameApp.Boot(new GameOptions
            {
                DataDir = dir, Headless = true, Seed = 7, Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)),
                Maps = new Dictionary<string, MapLayout> { ["Map02"] = null, ["Map05"] = null },
            });
            var warnings = new List<string>();
            // Only warnings are collected. The one expected must name both the map asked for and
            // the map opened, so that a log reader can see what happened.
            r.Log.AddSink((l, m) => { if (l == LogLevel.Warn) warnings.Add(m); });
            Step(r, 3.0f);
            Assert.Equal("Map01", r.Scenes.ActiveSceneName);
            Assert.Equal("Map01", DatabaseController._user.currentMart);
            Assert.Contains(warnings, w => w.Contains(named) && w.Contains("Map01"));
            // Falling back to another map is not a failure: the game goes on and asks for no quit.
            Assert.Null(r.FatalError);
            Assert.False(r.QuitRequested);
            r.FinishQuit();
            r.Dispose();
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// Map01 is the map other failures fall back to. With its layout null nothing is left to open,
    /// and the game must stop with an error.
    /// </summary>
    [Fact]
    public void A_start_that_cannot_open_any_map_fails_instead_of_waiting_on_the_loading_screen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = GameApp.Boot(new GameOptions
            {
                DataDir = dir, Headless = true, Seed = 7, Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)),
                Maps = new Dictionary<string, MapLayout> { ["Map01"] = null },
            });
            // Three seconds is twice the bar's time, so a game still running here would be stuck
            // on the loading screen.
            Step(r, 3.0f);
            Assert.True(r.HasQuit);
            Assert.Contains("No map could be opened", r.FatalError);
            r.Dispose();
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
