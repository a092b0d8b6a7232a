/*
 * Checks what the game records about itself: the event log on disk and in memory, the play-time
 * marks, and the tracking counters that outlast a restart. Events enter through AnalyticsEvents
 * and reach AnalyticsLog.Current, which writes one JSON object per line and keeps the latest
 * records in Recent. Tests read the file back through Lines or look at Recent, depending on
 * whether the format or the content matters. Play-time tests set the stored time just short of a
 * mark and let the game loop carry it across.
 */
using System.Text.Json;
using NivraSdk;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Monetization;

public class AnalyticsTests
{
    /// <summary>
    /// Also a check of the format, since a line that is not a whole JSON object makes Parse throw.
    /// The documents are not disposed, because their root elements are read afterwards.
    /// </summary>
    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void Events_are_json_lines_with_typed_params_and_the_ad_revenue_fields()
    {
        using var h = new Harness();
        // Values are named by position, Param0 to Param3, and the int and the long both become
        // JSON numbers.
        AnalyticsEvents.LogEvent("X", 3, "x", 7L, 1.5);
        AnalyticsEvents.LogAdRevenue(new ImpressionData { NetworkName = "net", AdUnitIdentifier = "unit", Placement = "BOOSTER_MINE", Revenue = 0.0125, CountryCode = "DE", AdFormat = "REWARDED" });

        var lines = Lines(AnalyticsLog.Current.FilePath);
        Assert.Equal(2, lines.Length);
        var p = lines[0].GetProperty("params");
        Assert.Equal("X", lines[0].GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Number, p.GetProperty("Param0").ValueKind);
        Assert.Equal(3, p.GetProperty("Param0").GetInt32());
        Assert.Equal("x", p.GetProperty("Param1").GetString());
        Assert.Equal(7, p.GetProperty("Param2").GetInt64());
        Assert.Equal("1.5", p.GetProperty("Param3").GetString()); // only whole numbers are integers

        var ad = lines[1].GetProperty("params");
        // Compared in order, not as a set. No currency was given above, yet the event carries USD.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "currency", "value", "placement", "country_code", "ad_format" },
            ad.EnumerateObject().Select(o => o.Name));
        Assert.Equal("USD", ad.GetProperty("currency").GetString());
        Assert.Equal(0.0125, ad.GetProperty("value").GetDouble());
        // no path and no machine id in the clear: the device is a 32-digit digest
        string device = lines[1].GetProperty("device").GetString();
        Assert.Matches("^[0-9a-f]{32}$", device);
        Assert.DoesNotContain(h.DataPath, File.ReadAllText(AnalyticsLog.Current.FilePath));

        // an impression record filled again and again (a desktop network keeps one, the ad event its
        // parameters): the log copies what it keeps, so the kept events stay as they were written
        var shown = AdvertNetworks.Impression(AdvertNetworks.Simulated, "map07_inter_autoshow", false, new ImpressionData());
        Assert.Equal(("simulated_interstitial", "interstitial"), (shown.AdUnitIdentifier, shown.AdFormat));
        AnalyticsEvents.LogAdRevenue(shown);
        // Passing shown in again refills the same record, as the changed unit name proves. If the
        // log kept a reference, the two last placements would both read booster_mine.
        AnalyticsEvents.LogAdRevenue(AdvertNetworks.Impression(AdvertNetworks.Simulated, "booster_mine", true, shown));
        Assert.Equal("simulated_rewarded", shown.AdUnitIdentifier);
        var placements = AnalyticsLog.Current.Recent.Where(r => r.Name == "ad_impression").Select(Placement).ToList();
        Assert.Equal(new[] { "BOOSTER_MINE", "map07_inter_autoshow", "booster_mine" }, placements.Take(3));
    }

    private static string Placement(AnalyticsRecord r) => r.Params.First(p => p.Name == "placement").TextValue;

    [Fact]
    public void The_file_rotates_at_its_bound_and_the_setting_turns_it_off()
    {
        using var h = new Harness();
        var log = AnalyticsLog.Current;
        // Low enough for 200 events to pass it. Both files stay within 2000 bytes, so the switch
        // comes before the write that would go over, and the newest event is in the current file.
        log.MaxBytes = 2000;
        for (int i = 0; i < 200; i++) AnalyticsEvents.LogEvent("EVENT_" + i);
        Assert.True(new FileInfo(log.FilePath).Length <= 2000);
        Assert.True(new FileInfo(log.OldFilePath).Length <= 2000);
        Assert.Equal("EVENT_199", Lines(log.FilePath)[^1].GetProperty("event").GetString());
        // The list in memory has its own bound, KeepCount, apart from the size of the file.
        Assert.Equal(AnalyticsLog.KeepCount, log.Recent.Count);

        // Switching off stops the file and the list in memory alike.
        log.SetEnabled(false);
        long size = new FileInfo(log.FilePath).Length;
        AnalyticsEvents.LogEvent("OFF");
        Assert.Equal(size, new FileInfo(log.FilePath).Length);
        Assert.DoesNotContain(log.Recent, r => r.Name == "OFF");
    }

    [Fact]
    public void An_unwritable_data_folder_is_logged_once_and_the_game_goes_on()
    {
        using var h = new Harness();
        // a file where the data folder should be: no write can succeed
        Directory.Delete(h.DataPath, true);
        File.WriteAllText(h.DataPath, "not a folder");
        try
        {
            AnalyticsEvents.LogEvent("A");
            AnalyticsEvents.LogEvent("B");
            // Two failed writes give one warning, and both events are still kept in memory.
            Assert.Single(h.LogLines, l => l.StartsWith("Warn") && l.Contains("analytics"));
            Assert.Equal(new[] { "A", "B" }, AnalyticsLog.Current.Recent.Select(r => r.Name));
        }
        finally { File.Delete(h.DataPath); }
    }

    /// <summary>
    /// The marks lie at 5, 10 and 20 minutes, that is 300, 600 and 1200 s, and three cases start
    /// 0.01 s before one. At 1300 s all of them are passed, and none is logged late.
    /// </summary>
    [Theory]
    [InlineData(1300.0, 0, "")]
    [InlineData(299.99, 1, "PLAYTIME_5_MAP_1_")]
    [InlineData(599.99, 1, "PLAYTIME_10_MAP_1_")]
    [InlineData(1199.99, 1, "PLAYTIME_20_MAP_1_")]
    public void Play_time_marks_are_logged_once_in_the_frame_that_crosses_them(double start, int events, string prefix)
    {
        using var lf = new LoopFixture();
        var c = lf.Open(0);
        DatabaseController._user.playTime = start;
        // Marks already in the log are counted first and skipped below, so only those of the three
        // steps remain.
        int before = AnalyticsLog.Current.Recent.Count(r => r.Name.StartsWith("PLAYTIME_"));
        // The first step crosses the mark, and the other two would show a second entry if it were
        // logged again.
        lf.H.Step(3);
        var marks = AnalyticsLog.Current.Recent.Where(r => r.Name.StartsWith("PLAYTIME_")).Skip(before).ToList();
        Assert.Equal(events, marks.Count);
        if (events > 0) Assert.Equal(prefix + c.maxIndexUnlock, marks[0].Name);
    }

    [Fact]
    public void The_ten_minute_mark_follows_about_five_minutes_after_the_five_minute_one()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        DatabaseController._user.playTime = 299.99;
        lf.H.Step(1);
        Assert.Contains(AnalyticsLog.Current.Recent, r => r.Name.StartsWith("PLAYTIME_5_MAP_"));
        // Brings the play time to 299.99 + 299.9 = 599.89 s plus one frame, still short of 600.
        // The 0.2 s that follow cross it.
        lf.H.RunFor(299.9f);
        Assert.DoesNotContain(AnalyticsLog.Current.Recent, r => r.Name.StartsWith("PLAYTIME_10_MAP_"));
        lf.H.RunFor(0.2f);
        Assert.Single(AnalyticsLog.Current.Recent, r => r.Name.StartsWith("PLAYTIME_10_MAP_"));
    }

    [Fact]
    public void The_tracking_log_counts_to_its_max_and_survives_a_bad_file()
    {
        using var h = new Harness();
        var log = new ATrackingLog();
        // Returns the running number up to the maximum of 2 and -1 after that. AllowTrackFirst is
        // true only once per key.
        Assert.Equal(new[] { 1, 2, -1, -1 }, Enumerable.Range(0, 4).Select(_ => log.AllowTrackCount("k", 2)));
        Assert.True(log.AllowTrackFirst("f"));
        Assert.False(log.AllowTrackFirst("f"));

        File.WriteAllText(Path.Combine(h.DataPath, NivraAnalytics.FileName), "{ broken");
        // A file that cannot be parsed gives an empty log instead of an exception, and counting
        // starts again at 1.
        NivraAnalytics.Init();
        Assert.Empty(NivraAnalytics.trackingLog.countTracks);
        Assert.Equal(1, NivraAnalytics.TrackCount("k", 5));
        Assert.True(NivraAnalytics.TrackFirst("first"));
        // The second Init reads back what the calls above saved, so the count goes on at 2 and the
        // first-time key is already used.
        NivraAnalytics.Init();
        Assert.Equal(2, NivraAnalytics.TrackCount("k", 5));
        Assert.False(NivraAnalytics.TrackFirst("first"));
    }
}
