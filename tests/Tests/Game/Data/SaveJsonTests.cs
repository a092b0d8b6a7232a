/*
 * Pins the JSON text of profiles and map saves and the way SaveJson reads it back. Most tests
 * write a record, compare the text, read it with TryReadUserData or TryReadSaveGame and write it
 * again, so that a loss in either direction shows. Others give the readers hand-written text to
 * fix what missing keys, nulls and wrong types lead to. The last test does the same for TimeStamp,
 * the format of the time strings. Since texts are compared exactly, a change in key order or
 * number format breaks these tests, as it would change the files.
 */
using Xunit;

namespace TinyDiner.Tests.Game.Data;

public class SaveJsonTests
{
    /// <summary>
    /// Internal, so other classes of the test assembly can use it. The key isFisrt is spelled as
    /// the format has it; correcting it here would describe a different file.
    /// </summary>
    internal const string NewProfileJson =
        "{\"money\":0,\"countRandomGift\":0,\"stackLevel\":0,\"currentMart\":\"\",\"lastSignin\":\"\"," +
        "\"customizes\":[{\"customizeType\":2,\"id\":1,\"ads\":0,\"isUsing\":true}," +
        "{\"customizeType\":3,\"id\":1,\"ads\":0,\"isUsing\":true}," +
        "{\"customizeType\":4,\"id\":1,\"ads\":0,\"isUsing\":true}]," +
        "\"marts\":[],\"isFisrt\":false,\"playTime\":0.0}";

    /// <summary>
    /// The exact text expected for SampleMapSave. Fields the sample leaves unset are written too:
    /// lists as null, numbers as 0, and timeCollector as 100, which is the start value of a new
    /// SaveGame.
    /// </summary>
    private const string MapSaveJson =
        "{\"mapName\":\"Map02\",\"locations\":[" +
        "{\"isUnlock\":true,\"isBuildActive\":false,\"currentPrice\":0,\"productCount\":3,\"materialCounts\":[2,0],\"moneys\":null}," +
        "{\"isUnlock\":true,\"isBuildActive\":false,\"currentPrice\":0,\"productCount\":0,\"materialCounts\":null,\"moneys\":[5,5,1]}," +
        "{\"isUnlock\":false,\"isBuildActive\":true,\"currentPrice\":150,\"productCount\":0,\"materialCounts\":null,\"moneys\":null}]," +
        "\"items\":[{\"id\":3,\"number\":12}]," +
        "\"upgrades\":[{\"stackLevel\":2,\"speedLevel\":1},{\"stackLevel\":0,\"speedLevel\":0}]," +
        "\"booters\":[{\"code\":\"speed_me\",\"time\":95}]," +
        "\"tableVips\":[{\"index\":0,\"tasks\":null,\"money\":0,\"time\":120}," +
        "{\"index\":1,\"tasks\":[{\"idItem\":3,\"quantity\":4,\"current\":1},{\"idItem\":4,\"quantity\":2,\"current\":0}],\"money\":350,\"time\":200}]," +
        "\"tipMoney\":7,\"timeCollector\":100,\"isWorkingCollector\":false}";

    /// <summary>
    /// The braces without new add to lists that SaveGame has already created, while materialCounts,
    /// moneys and tasks start as null and need a new list. TaskWork takes the kind, the quantity
    /// and the current count; the last is 0 when left out, as for COCACOLA.
    /// </summary>
    private static SaveGame SampleMapSave() => new()
    {
        mapName = "Map02",
        locations =
        {
            new MapLocationSave { isUnlock = true, productCount = 3, materialCounts = new() { 2, 0 } },
            new MapLocationSave { isUnlock = true, moneys = new() { 5, 5, 1 } },
            new MapLocationSave { isBuildActive = true, currentPrice = 150 },
        },
        items = { new ItemSaledSave { id = ItemType.HOT_DOG, number = 12 } },
        upgrades = { new UpgradeSave { stackLevel = 2, speedLevel = 1 }, new UpgradeSave() },
        booters = { new BoosterSave { code = BoosterCode.BOOSTER_SPEED_ME, time = 95 } },
        tableVips =
        {
            new TableVipSave { index = 0, time = 120 },
            new TableVipSave
            {
                index = 1, money = 350, time = 200,
                tasks = new() { new TaskWork(ItemType.HOT_DOG, 4, 1), new TaskWork(ItemType.COCACOLA, 2) },
            },
        },
        tipMoney = 7,
    };

    [Fact]
    public void Map_save_layout_is_exact_and_round_trips()
    {
        var json = SaveJson.Write(SampleMapSave());
        Assert.Equal(MapSaveJson, json);
        Assert.True(SaveJson.TryReadSaveGame(json, out var back));
        // Writing the read record again compares every written field at once, without listing
        // them.
        Assert.Equal(json, SaveJson.Write(back));
        // A null list has to come back as null and not as an empty one.
        Assert.Null(back.tableVips[0].tasks);
        Assert.Equal(ItemType.COCACOLA, back.tableVips[1].tasks[1].idItem);
    }

    [Fact]
    public void Profile_round_trips_with_marts_and_escaped_strings()
    {
        var user = new UserData
        {
            money = 1234, stackLevel = 3, currentMart = "Map\"0\\2", lastSignin = "20261223100000",
            customizes = { new UserCustomize { customizeType = CustomizeType.PET, id = 2, ads = 1 } },
            marts = { new UserMartData { id = 1, mapName = "Bếp 1", progress = 0.375, moneyBase = 100, lastTimeReward = null } },
            playTime = 3600.25,
        };
        var json = SaveJson.Write(user);
        // In memory the name is Map"0\2; the quote and the backslash each gain a backslash in the
        // file.
        Assert.Contains("\"currentMart\":\"Map\\\"0\\\\2\"", json);
        // Letters outside ASCII are written as they are, not as escapes, and a null string as null
        // without quotes.
        Assert.Contains("\"mapName\":\"Bếp 1\",\"progress\":0.375,\"moneyBase\":100,\"lastTimeReward\":null", json);
        Assert.True(SaveJson.TryReadUserData(json, out var back));
        Assert.Equal(json, SaveJson.Write(back));
        Assert.Equal("Map\"0\\2", back.currentMart);
        Assert.Equal(3600.25, back.playTime);
    }

    [Theory]
    [InlineData(0.0, "0.0")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(1.0, "1.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(123456789012.0, "123456789012.0")]
    [InlineData(1e20, "1E+20")]
    [InlineData(1e-7, "1E-07")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    [InlineData(double.NaN, "0.0")]
    [InlineData(double.PositiveInfinity, "0.0")]
    public void Doubles_always_carry_a_point_or_an_exponent(double value, string text)
    {
        // Whole numbers gain .0, very large and very small ones use an exponent, and
        // 0.30000000000000004 keeps all its digits so that it reads back equal. JSON has no number
        // for NaN or infinity, so both are written as 0.0.
        Assert.Equal(text, SaveJson.FormatDouble(value));
        var json = SaveJson.Write(new UserData { playTime = value });
        Assert.True(SaveJson.TryReadUserData(json, out var back));
        // Values that are not finite come back as something else, so for them it is enough that
        // the text can be read.
        if (double.IsFinite(value)) Assert.Equal(value, back.playTime);
    }

    [Fact]
    public void Missing_keys_keep_profile_start_values_but_leave_map_and_nested_fields_empty()
    {
        // The unknown key is skipped together with its list, so additional keys in a file do not
        // make it unreadable.
        Assert.True(SaveJson.TryReadUserData("{\"money\":5,\"marts\":[{\"id\":2}],\"unknown\":[1,2]}", out var user));
        Assert.Equal(5, user.money);
        Assert.Equal("", user.currentMart);
        Assert.Equal("", user.lastSignin);
        // A missing list in a profile is empty, whereas an explicit null gives null, as the test
        // on tolerated input shows.
        Assert.Empty(user.customizes);
        var mart = Assert.Single(user.marts);
        Assert.Equal((2, null, 0.0, 0, null), (mart.id, mart.mapName, mart.progress, mart.moneyBase, mart.lastTimeReward));

        Assert.True(SaveJson.TryReadSaveGame("{\"locations\":[{\"isUnlock\":true}],\"tableVips\":[{}]}", out var save));
        Assert.Null(save.mapName);
        Assert.Null(save.items);
        Assert.Null(save.upgrades);
        Assert.Null(save.booters);
        // A new SaveGame starts at 100, but the reader does not apply that start value: a missing
        // key gives 0 here, and null for the lists above.
        Assert.Equal(0, save.timeCollector);
        var loc = Assert.Single(save.locations);
        Assert.True(loc.isUnlock);
        Assert.Null(loc.materialCounts);
        Assert.Null(loc.moneys);
        Assert.Null(save.tableVips[0].tasks);
    }

    [Fact]
    public void New_map_save_holds_its_start_values()
    {
        using var h = new Harness();
        var save = new SaveGame();
        // The name comes from the runtime's active scene, which is why this test sets up a
        // Harness.
        Assert.Equal(h.Runtime.Scenes.ActiveSceneName, save.mapName);
        Assert.Equal(100, save.timeCollector);
        Assert.Empty(save.locations);
        Assert.Empty(save.tableVips);
    }

    /// <summary>
    /// The flag picks the reader: true for a profile, false for a map save. The rows cover text
    /// that is cut off, a root that is not an object, and values of the wrong type, some deep
    /// inside lists. 1.5 has a fraction and 3000000000 exceeds the int maximum of 2147483647, so
    /// neither is rounded or wrapped. One bad value refuses the whole record.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":", true)]
    [InlineData("[1,2]", true)]
    [InlineData("\"text\"", true)]
    [InlineData("{\"money\":\"lots\"}", true)]
    [InlineData("{\"money\":1.5}", true)]
    [InlineData("{\"money\":3000000000}", true)]
    [InlineData("{\"isFisrt\":1}", true)]
    [InlineData("{\"customizes\":{}}", true)]
    [InlineData("{\"marts\":[3]}", true)]
    [InlineData("{\"tipMoney\":", false)]
    [InlineData("[]", false)]
    [InlineData("{\"timeCollector\":\"100\"}", false)]
    [InlineData("{\"locations\":[{\"moneys\":[\"a\"]}]}", false)]
    [InlineData("{\"tableVips\":[{\"tasks\":[{\"idItem\":true}]}]}", false)]
    public void Text_that_is_not_the_record_is_refused(string text, bool profile)
    {
        if (profile) Assert.False(SaveJson.TryReadUserData(text, out _));
        else Assert.False(SaveJson.TryReadSaveGame(text, out _));
    }

    [Fact]
    public void Reader_tolerates_whole_numbers_with_a_fraction_nulls_and_trailing_commas()
    {
        // An int accepts 3.0 because nothing is lost, and a double accepts 7. Null gives 0 for a
        // number and null for a list, and the comma before the closing brace is ignored.
        Assert.True(SaveJson.TryReadUserData("{\"money\":3.0,\"stackLevel\":null,\"customizes\":null,\"playTime\":7,}", out var user));
        Assert.Equal(3, user.money);
        Assert.Equal(0, user.stackLevel);
        Assert.Null(user.customizes);
        Assert.Equal(7.0, user.playTime);
    }

    [Fact]
    public void Time_stamps_use_the_fixed_pattern()
    {
        var t = new DateTime(2026, 1, 2, 3, 4, 5);
        Assert.Equal("20260102030405", TimeStamp.Format(t));
        Assert.True(TimeStamp.TryParse("20260102030405", out var back));
        Assert.Equal(t, back);
        // In order: null, empty, one digit short, with separators, with a leading space, and with
        // month 13. Each gives false instead of an exception.
        foreach (var bad in new[] { null, "", "2026010203040", "2026-01-02 03:04:05", " 20260102030405", "20261302030405" })
            Assert.False(TimeStamp.TryParse(bad, out _));
    }
}
