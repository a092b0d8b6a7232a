/*
 * Feeds damaged saves to the game's loaders and checks that the values that come back lie within
 * SaveLimits or the map's configuration, and that the damaged bytes stay on disk. Mutate makes one
 * change to a sample text. The first test writes three such texts into a fresh data folder, loads
 * them, and passes the results to the AssertInRange overloads and to AssertKept. The other tests
 * plant chosen values, or put a pipe, a folder and a link where a file belongs. The hostile
 * content has to be in place before the loader runs, so the order of writing and loading matters
 * throughout.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using NivraSdk;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Data;

/// <summary>
/// Saves and preferences mutated at random and replaced by things that are not files: loading
/// never throws, never deletes what was there, and every value it hands the game is in range.
/// </summary>
public class HostileSaveTests
{
    /// <summary>
    /// A valid profile for the tests to damage. It holds numbers, strings and lists, so the
    /// matching branches of Mutate have something to change. One test below swaps "money":120 by
    /// plain text search, so that piece must stay exactly as written.
    /// </summary>
    private const string ProfileJson =
        "{\"money\":120,\"countRandomGift\":1,\"stackLevel\":2,\"currentMart\":\"Map01\",\"lastSignin\":\"20261223090000\"," +
        "\"customizes\":[{\"customizeType\":2,\"id\":1,\"ads\":0,\"isUsing\":true},{\"customizeType\":3,\"id\":1,\"ads\":0,\"isUsing\":true}]," +
        "\"marts\":[{\"id\":1,\"mapName\":\"Map01\",\"progress\":0.25,\"moneyBase\":100,\"lastTimeReward\":\"20261223090000\"}]," +
        "\"isFisrt\":false,\"playTime\":321.5}";

    /// <summary>
    /// Holds no list, so the list case of Mutate falls through to its default for this text.
    /// </summary>
    private const string PrefsJson = "{\"Map01\":{\"i\":1},\"volume\":{\"f\":0.5},\"name\":{\"s\":\"chef\"}}";

    // values an attacker or a broken disk might leave
    private static readonly string[] Numbers = { "-5", "-1", "2147483647", "-2147483648", "1e308", "-1e308", "0.5", "99999999999", "3" };

    /// <summary>
    /// Returns json with one random change. Matches are taken directly after a colon, so keys and
    /// the elements of a number list are not picked. A case whose kind of value is absent fails its
    /// when guard and lands in default, which swaps a number for another type, or returns the text
    /// unchanged if it has no number. The draws from rng depend on the branch, so editing one case
    /// shifts the mutations of later rounds.
    /// </summary>
    private static string Mutate(string json, Random rng)
    {
        var numbers = Regex.Matches(json, @"(?<=:)-?\d+(\.\d+)?(e\d+)?");
        var strings = Regex.Matches(json, "(?<=:)\"[^\"]*\"");
        // Finds the opening bracket of a list that starts with an object or a digit; an empty list
        // has no first element to copy and is left out.
        var arrays = Regex.Matches(json, @"(?<=:)\[(?=[\{\d])");
        switch (rng.Next(6))
        {
            case 0 when numbers.Count > 0:
            {
                var m = numbers[rng.Next(numbers.Count)];
                // Keeps the text on both sides of the match, so "money":120 with -5 drawn becomes
                // "money":-5. Some of the numbers fit one type and not another: 99999999999 is too
                // big for an int, and 1e308 fits a double but not a float.
                return json[..m.Index] + Numbers[rng.Next(Numbers.Length)] + json[(m.Index + m.Length)..];
            }
            case 1 when strings.Count > 0:
            {
                var m = strings[rng.Next(strings.Count)];
                // The second text keeps its backslash escapes, so the file is still valid JSON and
                // the null character and line break appear once it is decoded.
                var text = rng.Next(2) == 0 ? new string('M', 200_000) : "../../\\u0000\\n\\u202e名前";
                return json[..m.Index] + "\"" + text + "\"" + json[(m.Index + m.Length)..];
            }
            case 2 when arrays.Count > 0:
            {
                // one list grown to 100,000 entries of a copy of its first
                var m = arrays[rng.Next(arrays.Count)];
                // start is just past the bracket. The copies go in front of the old elements, each
                // with its own comma, so a list of three ends up with 100,003 entries and is still
                // valid JSON.
                int start = m.Index + 1, end = FirstElementEnd(json, start);
                var first = json[start..end];
                var sb = new StringBuilder(json[..start]);
                for (int i = 0; i < 100_000; i++) sb.Append(first).Append(',');
                return sb.Append(json[start..]).ToString();
            }
            case 3:
                // Keeps between 0 and Length - 1 characters, so at least the last one is cut and
                // the file can come out empty.
                return json[..rng.Next(json.Length)];
            case 4:
            {
                var chars = json.ToCharArray();
                // The 11 is the number of characters in the string, so the two must change
                // together. The drawn character may equal the one it replaces, which leaves the
                // text as it was.
                chars[rng.Next(chars.Length)] = "{}[]:,\"0-ae"[rng.Next(11)];
                return new string(chars);
            }
            default:
            {
                if (numbers.Count == 0) return json;
                var m = numbers[rng.Next(numbers.Count)];
                // "money":120 turns into "money":"7" or "money":[1]: the JSON still parses, but
                // the type is wrong.
                return json[..m.Index] + (rng.Next(2) == 0 ? "\"7\"" : "[1]") + json[(m.Index + m.Length)..];
            }
        }
    }

    /// <summary>
    /// Returns the index just after the element that begins at start, by tracking bracket depth. In
    /// [5,5,1] with start 1, the comma at index 2 is met at depth 0, so 2 is returned and the
    /// element is 5.
    /// </summary>
    private static int FirstElementEnd(string json, int start)
    {
        int depth = 0;
        for (int i = start; i < json.Length; i++)
        {
            char c = json[i];
            if (c is '{' or '[') depth++;
            else if (c is '}' or ']') { if (depth == 0) return i; depth--; }
            else if (c == ',' && depth == 0) return i;
            // The depth was lowered just above, so an object or nested list ends here and its
            // closing bracket is included. A closing bracket met at depth 0 belongs to the
            // surrounding list and has already returned, without being included.
            if (depth == 0 && c is '}' or ']') return i + 1;
        }
        return json.Length;
    }

    /// <summary>What was in the file is still on disk: in place, or moved aside beside it.</summary>
    private static void AssertKept(string dir, string name, byte[] original)
    {
        var path = Path.Combine(dir, name);
        // Compares bytes rather than parsed content, so a file rewritten in another layout counts
        // as lost unless its old bytes were moved aside.
        bool kept = (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(original)) ||
                    Directory.GetFiles(dir, name + ".corrupt-*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(original));
        Assert.True(kept, name + " was lost");
    }

    /// <summary>
    /// Null strings count as length 0 and null marts are passed over, but both lists must exist,
    /// since Count is read from them directly.
    /// </summary>
    private static void AssertInRange(UserData u)
    {
        Assert.InRange(u.money, 0, int.MaxValue);
        Assert.InRange(u.countRandomGift, 0, int.MaxValue);
        Assert.InRange(u.stackLevel, 0, SaveLimits.MaxCount);
        Assert.True(double.IsFinite(u.playTime) && u.playTime >= 0 && u.playTime <= SaveLimits.MaxPlayTime, "playTime " + u.playTime);
        Assert.True((u.currentMart?.Length ?? 0) <= SaveLimits.MaxText && (u.lastSignin?.Length ?? 0) <= SaveLimits.MaxText);
        Assert.InRange(u.customizes.Count, 0, SaveLimits.MaxEntries);
        Assert.InRange(u.marts.Count, 0, SaveLimits.MaxEntries);
        foreach (var m in u.marts.Where(m => m != null))
        {
            Assert.InRange(m.progress, 0, 1);
            Assert.InRange(m.moneyBase, 0, SaveLimits.MaxPileMoney);
            Assert.True((m.mapName?.Length ?? 0) <= SaveLimits.MaxText);
        }
    }

    /// <summary>
    /// Checks a map save against the fixed limits and against the map it belongs to. Null lists are
    /// accepted, because a key missing from the file leaves its list null.
    /// </summary>
    private static void AssertInRange(SaveGame s, MapConfig map)
    {
        Assert.True((s.mapName?.Length ?? 0) <= SaveLimits.MaxText);
        Assert.InRange(s.tipMoney, 0, SaveLimits.MaxPileMoney);
        Assert.InRange(s.timeCollector, 0, SaveLimits.MaxTimer);
        if (s.locations != null)
        {
            // Locations pair with the configuration by index, so a longer list would send
            // map.locations[i] past its end in the loop.
            Assert.InRange(s.locations.Count, 0, map.locations.Count);
            for (int i = 0; i < s.locations.Count; i++)
            {
                var e = s.locations[i];
                if (e == null) continue;
                // Min and Max with 0 give a valid range whatever the sign of the price: 150 allows
                // 0 to 150, and a negative price allows from that price up to 0.
                Assert.InRange(e.currentPrice, Math.Min(0, map.locations[i].priceUnlock), Math.Max(0, map.locations[i].priceUnlock));
                Assert.InRange(e.productCount, 0, SaveLimits.MaxCount);
                foreach (var v in e.moneys ?? new List<int>()) Assert.InRange(v, 0, SaveLimits.MaxPileMoney);
                foreach (var v in e.materialCounts ?? new List<int>()) Assert.InRange(v, 0, SaveLimits.MaxCount);
            }
        }
        if (s.items != null)
        {
            // The bound is the number of item kinds, 34 by the values pinned in VocabularyTests. A
            // null entry fails the next check because number is read from it, whereas null
            // locations and tableVips are skipped.
            Assert.InRange(s.items.Count, 0, Enum.GetValues<ItemType>().Length);
            Assert.All(s.items, x => Assert.InRange(x.number, 0, int.MaxValue));
        }
        if (s.upgrades != null) Assert.InRange(s.upgrades.Count, 0, map.upgrades.Count);
        if (s.booters != null) Assert.All(s.booters, b => Assert.InRange(b.time, 0, SaveLimits.MaxTimer));
        if (s.tableVips != null)
        {
            Assert.InRange(s.tableVips.Count, 0, SaveLimits.MaxEntries);
            foreach (var v in s.tableVips.Where(v => v != null))
            {
                Assert.InRange(v.money, 0, SaveLimits.MaxPileMoney);
                Assert.InRange(v.time, 0, SaveLimits.MaxTimer);
            }
        }
    }

    [Fact]
    public void Mutated_profiles_map_saves_and_preferences_load_in_range_and_keep_the_file()
    {
        // a real map save of Map01 with a few sites built, and Map01's configuration
        string mapJson;
        MapConfig map;
        // Plays a short session so that the sample comes from the game itself. The text and the
        // configuration are kept in locals because the session is closed before the rounds start.
        using (var p = new MapPlayer(seed: 5))
        {
            DatabaseController.Instance.UpdateMoney(500);
            for (int i = 0; i < 4; i++) { p.Map._builds[i].SceneObject.SetActive(true); p.Map._builds[i].BuildNewPosition(); }
            p.Seconds(2f);
            mapJson = SaveJson.Write(p.Map.BuildSave());
            map = p.Map._mapConfig;
            p.R.Dispose();
        }
        // Makes sure the building above produced a moneys list; with null there, the mutations
        // would not reach that part of the format.
        Assert.Contains("\"moneys\":[", mapJson);

        // The fixed seed repeats the same rounds in the same order, so a failure can be
        // reproduced. One generator serves the three texts, so reordering the Mutate calls changes
        // them.
        var rng = new Random(20261223);
        for (int round = 0; round < 150; round++)
        {
            using var h = new Harness();
            var profile = Encoding.UTF8.GetBytes(Mutate(ProfileJson, rng));
            var mapSave = Encoding.UTF8.GetBytes(Mutate(mapJson, rng));
            var prefs = Encoding.UTF8.GetBytes(Mutate(PrefsJson, rng));
            File.WriteAllBytes(Path.Combine(h.DataPath, "user.rest"), profile);
            File.WriteAllBytes(Path.Combine(h.DataPath, "Map01.rest"), mapSave);
            File.WriteAllBytes(Path.Combine(h.DataPath, "prefs.json"), prefs);

            // Adding the component loads user.rest, which is why the files are written first and
            // _user can be checked right after.
            h.NewObject("DatabaseController").AddComponent<DatabaseController>();
            AssertInRange(DatabaseController._user);
            var save = MapSaveFile.Load("Map01", map);
            // Null is an accepted answer, for instance for a text cut in half; a save that does
            // come back has to pass the range checks.
            if (save != null) AssertInRange(save, map);
            var store = h.Runtime.Prefs;
            Assert.InRange(store.GetString("name").Length, 0, PreferenceStore.MaxTextLength);
            // A volume of 1e308 becomes infinity when narrowed to a float, so a plain cast in the
            // store would fail here.
            Assert.True(float.IsFinite(store.GetFloat("volume")));

            AssertKept(h.DataPath, "user.rest", profile);
            AssertKept(h.DataPath, "Map01.rest", mapSave);
            AssertKept(h.DataPath, "prefs.json", prefs);
            // the line about a bad value is bounded, never the 200,000-character text
            Assert.All(h.LogLines, l => Assert.True(l.Length < 2000, "log line of " + l.Length));
            h.Runtime.Dispose();
        }
    }

    [Theory]
    [InlineData("\"money\":-5", "\"money\":0,")]
    [InlineData("\"playTime\":1e308", "\"playTime\":3153600000.0")]
    [InlineData("\"playTime\":-1e308", "\"playTime\":0.0")]
    public void Out_of_range_profile_values_are_clamped_and_never_written_back(string value, string written)
    {
        using var h = new Harness();
        // Takes the key out of value, here money, and replaces the old number up to the next comma
        // or brace. The closing quote in the pattern keeps moneyBase from matching.
        var hostile = Regex.Replace(ProfileJson, "\"" + value.Split(':')[0].Trim('"') + "\":[^,}]+", value);
        File.WriteAllText(Path.Combine(h.DataPath, "user.rest"), hostile);
        var db = h.NewObject("DatabaseController").AddComponent<DatabaseController>();
        db.SaveUser();
        // Reading the file after SaveUser proves the clamp by what reaches the disk: 1e308 is
        // written as 3153600000.0, and the negative values as 0.
        Assert.Contains(written, File.ReadAllText(Path.Combine(h.DataPath, "user.rest")));
        Assert.Contains(h.LogLines, l => l.StartsWith("Warn: user.rest: out-of-range values"));
    }

    [Fact]
    public void Hostile_map_values_play_within_what_the_map_allows()
    {
        using var p = new MapPlayer(seed: 5);
        var sitePrice = p.Map._mapConfig.locations[1].priceUnlock;
        var save = p.Map.BuildSave();
        save.locations[0].isUnlock = true;
        save.locations[1].currentPrice = sitePrice * 50;                 // above the configured price
        save.locations[1].isUnlock = false;
        save.locations[1].isBuildActive = true;
        save.tipMoney = int.MaxValue;
        // Far more entries than there are kinds, with one shared id and a negative count.
        for (int i = 0; i < 100_000; i++) save.items.Add(new ItemSaledSave { id = ItemType.HOT_DOG, number = -3 });
        save.mapName = new string('x', 10_000_000);
        var json = SaveJson.Write(save);
        // The first session is closed before its files are replaced; anything it wrote later would
        // overwrite the hostile text.
        p.R.FinishQuit();
        p.R.Dispose();
        File.WriteAllText(Path.Combine(p.Dir, "Map01.rest"), json);
        File.WriteAllText(Path.Combine(p.Dir, "user.rest"), ProfileJson.Replace("\"money\":120", "\"money\":-5"));

        p.Boot();
        Assert.Equal(sitePrice, p.Map._builds[1].GetMoney());
        Assert.InRange(p.Money, 0, 1000);
        Assert.InRange(p.Map.locationTipBox?.GetMoney() ?? 0, 0, SaveLimits.MaxPileMoney);
        p.Map.SaveGame();
        var back = File.ReadAllText(Path.Combine(p.Dir, "Map01.rest"));
        // The input held a 10,000,000-character name and 100,000 extra items, so a result this
        // short proves that neither was carried over.
        Assert.True(back.Length < 20_000, "the save grew to " + back.Length);
        Assert.Contains("\"mapName\":\"Map01\"", back);
    }

    [Theory]
    [InlineData("saved before a price cut", 30, false)]
    [InlineData("below zero", -5, true)]
    [InlineData("beyond any price", SaveLimits.MaxPileMoney + 1, true)]
    public void A_site_saved_at_an_older_higher_price_takes_the_new_one_quietly_and_a_damaged_price_still_warns(string name, int saved, bool warns)
    {
        const int Site = 2;
        using var p = new MapPlayer(seed: 5);
        int price = p.Map._mapConfig.locations[Site].priceUnlock;
        var save = p.Map.BuildSave();
        // The case needs a site that is still locked; if the map's setup changes, this fails
        // before the price checks can mislead.
        Assert.False(save.locations[Site].isUnlock);
        Assert.Equal(0, save.locations[Site].currentPrice); // nobody paid into it: the configured price
        // A value from 1 to 999 is an offset on the configured price, so 30 means price + 30.
        // Anything else, such as -5, is saved as it stands.
        save.locations[Site].currentPrice = saved > 0 && saved < 1000 ? price + saved : saved;
        p.R.FinishQuit();
        p.R.Dispose();
        File.WriteAllText(Path.Combine(p.Dir, "Map01.rest"), SaveJson.Write(save));

        p.Boot();
        Assert.Equal(price, p.Map._builds[Site].GetMoney());
        var warning = p.LogLines.Where(l => l.Contains("out-of-range")).ToList();
        if (warns) Assert.Contains(warning, l => l.StartsWith("Warn: Map01.rest") && l.Contains("currentPrice"));
        else Assert.True(warning.Count == 0, name + ": " + string.Join(" | ", warning));
        // With warns true the condition matches no line, so this restricts the quiet case alone:
        // there, no warning of whatever kind may appear.
        Assert.DoesNotContain(p.LogLines, l => l.StartsWith("Warn:") && !warns);
        p.Map.SaveGame();
        Assert.Contains("\"currentPrice\":0", File.ReadAllText(Path.Combine(p.Dir, "Map01.rest")));
    }

    [Fact]
    public void A_pipe_a_folder_and_an_endless_device_in_place_of_files_are_moved_aside_at_once()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/zero")) return; // needs named pipes and /dev/zero
        using var h = new Harness();
        var dir = h.DataPath;
        // Opening a pipe for reading normally blocks until someone writes to it, and reading
        // /dev/zero to its end does not finish, so a loader has to recognise both before it reads.
        using (var mk = Process.Start("mkfifo", Path.Combine(dir, "Map01.rest"))) mk.WaitForExit();
        Directory.CreateDirectory(Path.Combine(dir, "user.rest"));
        File.CreateSymbolicLink(Path.Combine(dir, "prefs.json"), "/dev/zero");

        var clock = Stopwatch.StartNew();
        h.NewObject("DatabaseController").AddComponent<DatabaseController>();
        Assert.Null(MapSaveFile.Load("Map01"));
        Assert.Equal(0, h.Runtime.Prefs.GetInt("Map01"));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "took " + clock.Elapsed);

        foreach (var name in new[] { "Map01.rest", "user.rest", "prefs.json" })
        {
            // File.Exists is false for a folder, so it could not tell whether the one named
            // user.rest is gone.
            Assert.False(SafeFile.IsPresent(Path.Combine(dir, name)), name + " still in the way");
            // Lists file system entries rather than files, because one of the things moved aside
            // is a folder. Single also rules out a second copy.
            Assert.Single(Directory.GetFileSystemEntries(dir, name + ".corrupt-*"));
        }
        // and the next saves succeed
        DatabaseController.Instance.SaveUser();
        h.Runtime.Prefs.SetInt("k", 1);
        h.Runtime.Prefs.Save();
        Assert.True(File.Exists(Path.Combine(dir, "user.rest")) && File.Exists(Path.Combine(dir, "prefs.json")));
    }
}
