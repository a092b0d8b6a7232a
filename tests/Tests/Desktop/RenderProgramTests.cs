using System.Globalization;
using System.Text.Json;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The render benchmark and the look gallery of the real program under a virtual display.</summary>
[Collection(WindowCollection.Name)]
public class RenderProgramTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [XvfbFact]
    public void Render_benchmark_measures_the_map_and_ends_with_a_json_line()
    {
        using var dir = new TempDir();
        var r = DesktopProgram.RunUnderXvfb(Timeout, "--bench-render", "--frames", "60", "--data-dir", dir.File("data"), "--seed", "3");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = r.Stdout.TrimEnd().Split('\n');
        Assert.Contains(lines, l => l.StartsWith("render ms", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(lines[^1]);
        var root = json.RootElement;
        Assert.Equal(60, root.GetProperty("frames").GetInt32());
        Assert.Equal((750, 1334), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()));
        Assert.StartsWith("Map", root.GetProperty("scene").GetString());
        double mean = root.GetProperty("renderMsMean").GetDouble(), p99 = root.GetProperty("renderMsP99").GetDouble();
        Assert.True(mean > 0 && p99 >= mean * 0.5, $"mean {mean}, p99 {p99}");
        Assert.True(root.GetProperty("models").GetInt32() > 3, "the map's models were drawn");
        // the floor is timed in the same run and the ratio is the game's frame over it
        double floor = root.GetProperty("floorMsMean").GetDouble(), ratio = root.GetProperty("ratioToFloor").GetDouble();
        Assert.True(floor > 0 && floor < mean, $"floor {floor}, render {mean}");
        Assert.InRange(ratio, mean / floor * 0.99 - 0.01, mean / floor * 1.01 + 0.01);
        Assert.Contains(lines, l => l.StartsWith("floor ms", StringComparison.Ordinal));
        // the characters and items in sight are drawn from the pose atlas
        var poses = lines.Single(l => l.StartsWith("characters and items from the pose atlas: ", StringComparison.Ordinal));
        Assert.True(int.Parse(poses.Split(' ')[7], CultureInfo.InvariantCulture) > 0, poses);
        // steady frames allocate nothing, drawing or playing: a list that grows once may fall in the
        // window, an allocation that comes back (every frame, every count of a clock) does not pass
        Assert.True(root.GetProperty("allocFrames").GetInt32() <= 2, lines[^1]);
        Assert.Contains(lines, l => l.StartsWith("allocated bytes per frame", StringComparison.Ordinal));
    }

    [XvfbFact]
    public void The_moving_shadow_map_drawn_where_casters_changed_is_the_map_drawn_whole()
    {
        using var dir = new TempDir();
        var r = DesktopProgram.RunUnderXvfbWithEnvironment(Timeout, new Dictionary<string, string> { ["TINYDINER_SHADOW_CHECK"] = "on" },
            "--bench-render", "--frames", "60", "--data-dir", dir.File("data"), "--seed", "3");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("moving map check: ", StringComparison.Ordinal));
        var words = line.Split(' ');
        // the guests walk, sit down and get up: most frames draw only a part, and every one matches
        Assert.True(int.Parse(words[3], CultureInfo.InvariantCulture) > 100, line);
        Assert.True(words[8] == "0", line);
        var shadows = r.Stdout.Split('\n').Single(l => l.StartsWith("sun shadows: ", StringComparison.Ordinal));
        Assert.Contains("casters drawn into the moving map", shadows);
    }

    [XvfbFact]
    public void A_frame_repainted_where_it_changed_is_the_frame_drawn_whole()
    {
        using var dir = new TempDir();
        var r = DesktopProgram.RunUnderXvfbWithEnvironment(Timeout, new Dictionary<string, string> { ["TINYDINER_DAMAGE"] = "on", ["TINYDINER_DAMAGE_CHECK"] = "on" },
            "--bench-render", "--frames", "60", "--size", "375x667", "--data-dir", dir.File("data"), "--seed", "3");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("repaint: ", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^repaint: (\d+) frames in part .* (\d+) differed in the check \((\d+) checked\)");
        Assert.True(m.Success, line);
        // the window keeps its buffer: most frames repaint a part, those compared match the frame drawn whole
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 100, line);
        Assert.True(int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) > 10, line);
        Assert.True(m.Groups[2].Value == "0", line);
        Assert.DoesNotContain("Repaint check", r.Stderr + r.Stdout);
    }

    [XvfbFact]
    public void Frames_repainted_in_part_around_fullscreen_on_and_off_match_the_frames_drawn_whole()
    {
        // the frame of the switch lands in a new buffer, and the probe's marker stays in the kept one
        using var dir = new TempDir();
        var r = DesktopProgram.RunUnderXvfbWithEnvironment(Timeout, new Dictionary<string, string> { ["TINYDINER_DAMAGE"] = "on", ["TINYDINER_DAMAGE_CHECK"] = "on" },
            "--bot", "--frames", "560", "--size", "375x667", "--key", "F11@400", "--key", "F11@480", "--data-dir", dir.File("data"), "--seed", "4");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("Repaint check", r.Stderr + r.Stdout);
    }

    [XvfbFact]
    public void Map_drawn_from_the_still_picture_looks_as_drawn_directly()
    {
        using var dir = new TempDir();
        Png Shot(string still, string copy)
        {
            var name = still + "-" + copy;
            var shot = dir.File(name + ".png");
            var env = new Dictionary<string, string> { ["TINYDINER_STILL"] = still, ["TINYDINER_STILL_COPY"] = copy, ["TINYDINER_MSAA"] = "off" };
            // past the tutorials (their hints move with the clock, which differs from run to run),
            // and the settings open over the HUD, whose offers come and go with the clock too
            TinyDiner.Tests.Game.World.MapPlayer.WritePastTutorial(dir.File("data-" + name));
            var r = DesktopProgram.RunUnderXvfbWithEnvironment(Timeout, env, "--frames", "240", "--size", "750x1334", "--seed", "3", "--stick", "0.7,-1@130-200", "--key", "Escape@120",
                "--screenshot", shot, "--data-dir", dir.File("data-" + name));
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
            return Png.Read(File.ReadAllBytes(shot));
        }
        var direct = Shot("off", "blit");
        // the same walls, floor and furniture, in the same places and in front of the same things,
        // whether the picture is blitted (kept upside down, the frame drawn at its depth) or copied
        // by a shader; what moves may sit a frame or a snapped pixel apart
        foreach (var copy in new[] { "blit", "shader" })
        {
            int differing = Shot("on", copy).PixelsDifferingBy(direct, 24);
            Assert.True(differing < direct.Width * direct.Height / 200, $"{copy}: {differing.ToString(CultureInfo.InvariantCulture)} pixels differ");
        }
    }

    /// <summary>
    /// The settings screen (buttons, switches, sliders, lists and outlined texts), English and
    /// Vietnamese, drawn from the UI atlas (shapes, icons and texts as quads of one texture)
    /// takes the pixels it takes drawn piece by piece; only the game moving behind it may differ.
    /// </summary>
    [XvfbFact]
    public void Settings_drawn_from_the_ui_atlas_look_as_drawn_piece_by_piece()
    {
        using var dir = new TempDir();
        Png Shot(string atlas, string lang)
        {
            var name = atlas + "-" + lang;
            var shot = dir.File(name + ".png");
            var env = new Dictionary<string, string> { ["TINYDINER_UI_ATLAS"] = atlas, ["TINYDINER_MSAA"] = "off" };
            TinyDiner.Tests.Game.World.MapPlayer.WritePastTutorial(dir.File("data-" + name));
            var r = DesktopProgram.RunUnderXvfbWithEnvironment(Timeout, env, "--frames", "200", "--size", "375x667", "--seed", "3", "--lang", lang,
                "--key", "Escape@100", "--screenshot", shot, "--data-dir", dir.File("data-" + name));
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
            return Png.Read(File.ReadAllBytes(shot));
        }
        foreach (var lang in new[] { "en", "vi" })
        {
            var direct = Shot("off", lang);
            Assert.True(direct.CountColours() > 50, "the settings show");
            // the screen's panel, inside its rounded edge
            int differing = Shot("on", lang).PixelsDifferingBy(direct, 24, 40, 45, 335, 620);
            Assert.True(differing < 100, $"{lang}: {differing.ToString(CultureInfo.InvariantCulture)} pixels differ");
        }
    }

    /// <summary>
    /// A character drawn as a picture from the pose atlas looks as its triangles do: the player
    /// standing at the start of the map (its feet near (187, 382) at 375 × 667) takes the same
    /// pixels, colours and shadow, with shadows on and off (give or take the pixels its small parts
    /// cover at another sub-pixel phase); the rest of the frame is the same.
    /// </summary>
    [XvfbFact]
    public void A_character_from_the_pose_atlas_looks_as_drawn_as_triangles()
    {
        using var dir = new TempDir();
        foreach (var shadows in new[] { "1", "0" })
        {
            Png Shot(string poses)
            {
                var name = poses + shadows;
                var shot = dir.File(name + ".png");
                var data = dir.File("data-" + name);
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"TUT_INDEX\": {\"i\": 13}, \"TUT_UPGRADE\": {\"i\": 3}, \"TUT_BOOSTER\": {\"i\": 1}, " +
                    "\"TUT_MAP2_INDEX\": {\"i\": 2}, \"QUANLITY_LEVEL\": {\"i\": 4}, \"SHADOW_ON\": {\"i\": " + shadows + "}}");
                var env = new Dictionary<string, string> { ["TINYDINER_POSES"] = poses, ["TINYDINER_MSAA"] = "off" };
                var r = DesktopProgram.RunUnderXvfbWithEnvironment(Timeout, env, "--frames", "200", "--size", "375x667", "--seed", "3", "--screenshot", shot, "--data-dir", data);
                Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
                return Png.Read(File.ReadAllBytes(shot));
            }
            var triangles = Shot("off");
            var pictures = Shot("on");
            // the box around the player and its shadow: its dark trousers, hair and shoes are there in both
            int Count(Func<int, bool> at)
            {
                int n = 0;
                for (int y = 330; y < 400; y++)
                    for (int x = 160; x < 220; x++)
                        if (at((y * triangles.Width + x) * 4)) n++;
                return n;
            }
            static int Sum(Png p, int i) => p.Rgba[i] + p.Rgba[i + 1] + p.Rgba[i + 2];
            int dark = Count(i => Sum(triangles, i) < 330), darkToo = Count(i => Sum(pictures, i) < 330);
            int apart = Count(i => Math.Abs(Sum(pictures, i) - Sum(triangles, i)) > 60);
            Assert.True(dark > 60 && Math.Abs(darkToo - dark) < dark / 5 && apart < dark / 2,
                $"shadows {shadows}: {dark} dark px as triangles, {darkToo} as a picture, {apart} px apart");
            int differing = pictures.PixelsDifferingBy(triangles, 24);
            Assert.True(differing < triangles.Width * triangles.Height / 200, $"shadows {shadows}: {differing.ToString(CultureInfo.InvariantCulture)} pixels differ");
        }
    }

    [XvfbFact]
    public void Shadows_on_fall_from_the_sun_beside_the_player_and_off_leave_a_blob_at_its_feet()
    {
        using var dir = new TempDir();
        Png Shot(bool on)
        {
            var name = on ? "on" : "off";
            var data = dir.File("data-" + name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"TUT_INDEX\": {\"i\": 13}, \"TUT_UPGRADE\": {\"i\": 3}, \"TUT_BOOSTER\": {\"i\": 1}, " +
                "\"TUT_MAP2_INDEX\": {\"i\": 2}, \"QUANLITY_LEVEL\": {\"i\": 4}, \"SHADOW_ON\": {\"i\": " + (on ? "1" : "0") + "}}");
            var shot = dir.File(name + ".png");
            var r = DesktopProgram.RunUnderXvfbWithEnvironment(Timeout, new Dictionary<string, string> { ["TINYDINER_MSAA"] = "off" },
                "--frames", "200", "--size", "375x667", "--seed", "3", "--screenshot", shot, "--data-dir", data);
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
            return Png.Read(File.ReadAllBytes(shot));
        }
        var on = Shot(true);
        var off = Shot(false);
        // the camera keeps the player in the same place: its feet stand near (187, 382)
        int Darker(Png a, Png b, int x0, int y0, int x1, int y1, int by)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * a.Width + x) * 4;
                    if (a.Rgba[i] + a.Rgba[i + 1] + a.Rgba[i + 2] + by < b.Rgba[i] + b.Rgba[i + 1] + b.Rgba[i + 2]) n++;
                }
            return n;
        }
        // on: the floor away from the sun (to the player's right) is in its shadow, the sunny side is not
        int shaded = Darker(on, off, 190, 340, 250, 400, 45), sunny = Darker(on, off, 140, 340, 180, 400, 45);
        Assert.True(shaded > 60 && sunny < 10, $"darker with shadows on: {shaded} px beside the player, {sunny} px on its sunny side");
        // off: a round blob darkens the floor under the feet
        int blob = Darker(off, on, 160, 372, 200, 395, 30);
        Assert.True(blob > 30, $"{blob} px of a blob at the feet");
    }

    [XvfbFact]
    public void Gallery_shows_every_group_as_a_colourful_grid()
    {
        using var dir = new TempDir();
        foreach (var group in new[] { "items", "people", "scene" })
        {
            var shot = dir.File(group + ".png");
            var r = DesktopProgram.RunUnderXvfb(Timeout, "--gallery", group, "--frames", "20", "--size", "375x667", "--screenshot", shot, "--data-dir", dir.File("data"));
            Assert.True(r.ExitCode == 0, $"{group}: exit {r.ExitCode}\n{r.Stderr}");
            var png = Png.Read(File.ReadAllBytes(shot));
            Assert.Equal((375, 667), (png.Width, png.Height));
            // shaded models and names, not a flat background
            Assert.True(png.CountColours() > 400, $"{group}: {png.CountColours().ToString(CultureInfo.InvariantCulture)} colours");
        }
    }
}
