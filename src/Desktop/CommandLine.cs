using System.Globalization;
using System.Text;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? DataDir;
    /// <summary>Seed of the game's random source; null picks one (and logs it).</summary>
    public int? Seed;
    public bool Headless;
    public int Frames;
    public float Seconds;
    public string? Screenshot;
    /// <summary>Window size in pixels; 0 fits the design size to the monitor.</summary>
    public int Width, Height;
    public string AdsMode = "simulated";
    /// <summary>Where the remote tunables come from (an http(s) URL or a JSON file); null keeps the built-in ones.</summary>
    public string? RemoteConfig;
    /// <summary>A scene to open instead of the start scene ("layers": the layer gallery).</summary>
    public string? Scene;
    /// <summary>Scripted pointer clicks: press at (X, Y) screen pixels on frame F, release on the next.</summary>
    public readonly List<(int x, int y, int frame)> Clicks = new();
    /// <summary>Scripted steering: the stick held at (X, Y) from frame F to frame G.</summary>
    public readonly List<(float x, float y, int from, int to)> Sticks = new();
    /// <summary>Scripted keys: pressed on frame F, released on the next.</summary>
    public readonly List<(Key key, int frame)> Keys = new();
    /// <summary>The window counts as unfocused (so the game pauses) from this frame on; 0 never.</summary>
    public int UnfocusFrame;
    /// <summary>The autoplay bot steers the player.</summary>
    public bool Bot;
    /// <summary>Check the play invariants after every frame; a failure makes the exit status 3.</summary>
    public bool Check;
    /// <summary>Run the headless benchmark and print its table and JSON line.</summary>
    public bool Bench;
    /// <summary>Look gallery group to show instead of the game's world; null plays.</summary>
    public string? Gallery;
    public bool BenchRender;
    /// <summary>A language code to play in and keep (as the settings would); null keeps the earlier choice.</summary>
    public string? Language;
    /// <summary>A file with the content server's bundle configuration (the seasonal decoration set).</summary>
    public string? Bundles;
    public bool Help, Version;
}

/// <summary>
/// The program's command line. Each option is one row of <see cref="Options"/>: its name, the
/// name of its value (none for a flag), its help line and how it is applied.
/// "--name value" and "--name=value" are both accepted.
/// </summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    private sealed record Option(string Name, string? Value, string Help, Func<DesktopOptions, string, string?> Apply);

    // Apply answers null when the value is good, else what is wrong with it.
    private static readonly Option[] Options =
    {
        new("--data-dir", "DIR", "folder of saves, preferences and the log (default: $TINYDINER_DATA_DIR, else $XDG_DATA_HOME/tinydiner, else ~/.local/share/tinydiner)",
            (o, v) => { o.DataDir = v; return string.IsNullOrWhiteSpace(v) ? "needs a folder (a blank name would fall back to the usual folder)" : null; }),
        new("--seed", "N", "seed of the game's random source (default: a fresh one, written to the log)",
            (o, v) => { o.Seed = ParseInt(v, int.MinValue, out var e); return e; }),
        new("--headless", null, "no window and no audio; the same frame loop at a fixed 1/60 s step, as fast as it goes",
            (o, _) => { o.Headless = true; return null; }),
        new("--frames", "N", "quit (through the normal quit path, which saves) after N frames",
            (o, v) => { o.Frames = ParseInt(v, 1, out var e); return e; }),
        new("--seconds", "S", "quit (through the normal quit path) after S seconds of game time",
            (o, v) => { o.Seconds = ParsePositive(v, out var e); return e; }),
        new("--screenshot", "FILE", "write a PNG of the last frame to FILE (window mode)",
            (o, v) => { o.Screenshot = v; return string.IsNullOrWhiteSpace(v) ? "needs a file name" : !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "must be a .png file" : null; }),
        new("--size", "WxH", "window size in pixels (default: 750x1334 scaled to 90% of the monitor)",
            (o, v) => ParseSize(v, o)),
        new("--ads", "MODE", "adverts: simulated (default, an in-window advert with a countdown), instant (finish at once) or unavailable (always fail)",
            (o, v) => { o.AdsMode = v; return v is "simulated" or "instant" or "unavailable" ? null : "must be simulated, instant or unavailable"; }),
        new("--remote-config", "URL", "remote tunables: a JSON object of TimeShowInterAuto, ProcessStartShowAdsAuto, OpenCheckNetwork and CameraSetting from an http(s) URL or a file, fetched 5 s after start (default: none, the built-in values apply)",
            (o, v) => { o.RemoteConfig = v; return RemoteConfigSource.Problem(v); }),
        new("--scene", "NAME", "open a scene other than the start scene: layers (every kind of screen layer), hud (the HUD with every button, a booster offer and running boosters), advert (the simulated advert's card), sdk (a banner carousel, a tab row and, after 3 s, the message popup)",
            (o, v) => { o.Scene = v; return v is "layers" or "hud" or "advert" or "sdk" ? null : "must be layers, hud, advert or sdk"; }),
        new("--lang", "CODE", "play in this language and keep it, as the settings would: en (English) or vi (Vietnamese); the first start follows the system locale",
            (o, v) => { o.Language = v; return v is "en" or "vi" ? null : "must be en or vi"; }),
        new("--bundles", "FILE", "content server: a JSON file naming its address (link) and bundles (assets: name and version); the bundle \"season\" brings seasonal decorations to the maps (default: none)",
            (o, v) => { o.Bundles = v; return string.IsNullOrWhiteSpace(v) ? "needs a file name" : null; }),
        new("--click", "X,Y@F", "scripted input: press the pointer at screen pixel X,Y on frame F and release it on the next (may repeat)",
            (o, v) => ParseClick(v, o)),
        new("--stick", "X,Y@F-G", "scripted input: hold the stick at X,Y (each -1..1, +Y up the screen) from frame F to frame G (may repeat)",
            (o, v) => ParseStick(v, o)),
        new("--key", "NAME@F", "scripted input: press a key (Escape, Enter, F11, a letter…) on frame F and release it on the next (may repeat)",
            (o, v) => ParseKey(v, o)),
        new("--unfocus", "F", "scripted: from frame F the window counts as unfocused, so the game pauses (shows the paused state)",
            (o, v) => { o.UnfocusFrame = ParseFrame(v, out var e); return e; }),
        new("--bot", null, "autoplay: a bot plays the map through the joystick (collects money, feeds machines, serves orders, pays build sites and hires staff; takes the gift, and with --ads instant the booster offers, money adverts and the collector's pad)",
            (o, _) => { o.Bot = true; return null; }),
        new("--check", null, "check the play invariants after every frame (money never below 0 and rising only by sales and rewards, automatic adverts 60 s apart, no exceptions, pooled items conserved, nobody stuck); failures exit with status 3",
            (o, _) => { o.Check = true; return null; }),
        new("--bench", null, "headless benchmark: start-up, simulation cost and allocations per frame on a fully built Map01 with the bot, save time, 4x and 16x variants; the last line is JSON",
            (o, _) => { o.Bench = true; return null; }),
        new("--bench-render", null, "render benchmark: the map with every build site paid off, at 750x1334 (unless --size), 300 warm-up frames, then --frames N (default 600) measured; prints a table and a last JSON line",
            (o, _) => { o.BenchRender = true; return null; }),
        new("--gallery", "GROUP", "show every model recipe of a group in a grid instead of the world: items, people, props, decor, machines or crates; scene: a staged diner with every look at work (Left/Right change group)",
            (o, v) => { o.Gallery = v; return LookGallery.IsGroup(v) ? null : "must be scene, items, people, props, decor, machines or crates"; }),
        new("--help", null, "print this help and exit",
            (o, _) => { o.Help = true; return null; }),
        new("--version", null, "print the version and exit",
            (o, _) => { o.Version = true; return null; }),
    };

    /// <summary>The parsed options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var option = Find(arg);
            if (option == null) { error = $"unknown option '{args[i]}'"; return null; }
            if (option.Value == null)
            {
                if (value != null) { error = $"{arg} takes no value"; return null; }
            }
            else if (value == null)
            {
                if (i + 1 >= args.Count) { error = $"{arg} needs a value {option.Value}"; return null; }
                value = args[++i];
            }
            var problem = option.Apply(o, value ?? "");
            if (problem != null) { error = $"{arg} {value}: {problem}"; return null; }
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window (drop --headless)"; return null; }
        if (o.Headless && (o.BenchRender || o.Gallery != null)) { error = "--bench-render and --gallery need a window (drop --headless)"; return null; }
        return o;
    }

    /// <summary>
    /// Checks what the options name on disk before anything runs: the screenshot's folder must
    /// take a file (it is made when missing). Answers null when all is well, else the reason.
    /// </summary>
    public static string? CheckPaths(DesktopOptions o)
    {
        if (o.Screenshot == null) return null;
        string? dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(o.Screenshot)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--screenshot {o.Screenshot}: {e.Message}"; }
        if (Directory.Exists(Path.GetFullPath(o.Screenshot))) return $"--screenshot {o.Screenshot}: is a folder";
        if (string.IsNullOrEmpty(dir)) return null;
        return TinyDiner.Engine.AtomicFile.CanWriteIn(dir, out var problem) ? null : $"--screenshot {o.Screenshot}: the folder cannot be written ({problem})";
    }

    public static string Version => typeof(CommandLine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Help text: a synopsis, one line per option, the controls and the exit codes.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: TinyDiner [options]");
            sb.AppendLine();
            sb.AppendLine("Tiny Diner, a portrait idle-arcade restaurant game.");
            sb.AppendLine();
            sb.AppendLine("Options:");
            foreach (var op in Options)
            {
                var head = op.Value == null ? op.Name : op.Name + " " + op.Value;
                sb.Append("  ").Append(head.PadRight(20)).AppendLine(op.Help);
            }
            sb.AppendLine();
            sb.AppendLine("Controls: drag with the mouse, WASD, arrow keys or a gamepad's left stick to walk;");
            sb.AppendLine("Escape closes the top popup; F11 toggles fullscreen.");
            sb.AppendLine();
            sb.AppendLine("Exit status: 0 after a normal quit, 1 when the game failed to start, 2 for a bad command line,");
            sb.AppendLine("3 when --check found a broken invariant.");
            return sb.ToString();
        }
    }

    private static Option? Find(string name)
    {
        foreach (var op in Options)
            if (op.Name == name) return op;
        return null;
    }

    private static int ParseInt(string v, int min, out string? error)
    {
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min)
        {
            error = null;
            return n;
        }
        error = min > int.MinValue ? $"must be a whole number of at least {min}" : "must be a whole number";
        return 0;
    }

    private static float ParsePositive(string v, out string? error)
    {
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0f)
        {
            error = null;
            return s;
        }
        error = "must be a number of seconds above 0";
        return 0f;
    }

    private static int ParseFrame(string v, out string? error)
    {
        error = null;
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f >= 1) return f;
        error = "must be a frame number from 1";
        return 0;
    }

    private static string? ParseKey(string v, DesktopOptions o)
    {
        const string problem = "must be KEY@FRAME (a key such as Escape, Enter, F11 or W; frame from 1)";
        int at = v.IndexOf('@');
        if (at <= 0) return problem;
        if (!Enum.TryParse<Key>(v.AsSpan(0, at), ignoreCase: true, out var key) || key is Key.None or Key.Count || !Enum.IsDefined(key)) return problem;
        if (!int.TryParse(v.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1) return problem;
        o.Keys.Add((key, f));
        return null;
    }

    private static string? ParseClick(string v, DesktopOptions o)
    {
        const string problem = "must be X,Y@FRAME (pixels, frame from 1)";
        int comma = v.IndexOf(','), at = v.IndexOf('@');
        if (comma <= 0 || at <= comma + 1) return problem;
        if (!int.TryParse(v.AsSpan(0, comma), NumberStyles.None, CultureInfo.InvariantCulture, out var x) ||
            !int.TryParse(v.AsSpan(comma + 1, at - comma - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var y) ||
            !int.TryParse(v.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1) return problem;
        o.Clicks.Add((x, y, f));
        return null;
    }

    private static string? ParseStick(string v, DesktopOptions o)
    {
        const string problem = "must be X,Y@FROM-TO (X and Y from -1 to 1, frames from 1)";
        int comma = v.IndexOf(','), at = v.IndexOf('@'), dash = v.LastIndexOf('-');
        if (comma <= 0 || at <= comma + 1 || dash <= at + 1) return problem;
        if (!float.TryParse(v.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
            !float.TryParse(v.AsSpan(comma + 1, at - comma - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
            !int.TryParse(v.AsSpan(at + 1, dash - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var from) ||
            !int.TryParse(v.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var to)) return problem;
        if (!(x >= -1f && x <= 1f && y >= -1f && y <= 1f) || from < 1 || to < from) return problem;
        o.Sticks.Add((x, y, from, to));
        return null;
    }

    private static string? ParseSize(string v, DesktopOptions o)
    {
        const string problem = "must be WIDTHxHEIGHT in pixels, each from 100 to 16384";
        int x = v.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return problem;
        if (!int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return problem;
        if (w < 100 || h < 100 || w > 16384 || h > 16384) return problem;
        o.Width = w;
        o.Height = h;
        return null;
    }
}
