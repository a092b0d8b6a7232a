using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

/// <summary>
/// Boots the real game on Map01 in a temporary data folder and steers the player with the
/// gamepad stick, as a person at the joystick would.
/// </summary>
public sealed class MapPlayer : IDisposable
{
    public const float Step = 1f / 60f;

    public Runtime R { get; private set; }
    public string Dir { get; }
    private readonly int seed;

    private readonly IReadOnlyDictionary<string, MapLayout> maps;
    private readonly string language;

    private readonly string scene;

    /// <param name="maps">Layouts played instead of their files, by scene name (null for missing content).</param>
    /// <param name="language">A language code chosen at the first boot (null: English).</param>
    /// <param name="scene">The map to start on: another than Map01 is written into a fresh profile as its current map.</param>
    /// <param name="pastTutorial">A player who has done every tutorial (the upgrade button shows, the booster offers run).</param>
    public MapPlayer(int seed = 11, string dir = null, IReadOnlyDictionary<string, MapLayout> maps = null, string language = null, string scene = "Map01", bool pastTutorial = false)
    {
        this.seed = seed;
        this.maps = maps;
        this.language = language;
        this.scene = scene;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "tinydiner-loop-" + Guid.NewGuid().ToString("N"));
        if (scene != "Map01" && !File.Exists(Path.Combine(Dir, "user.rest")))
        {
            Directory.CreateDirectory(Dir);
            File.WriteAllText(Path.Combine(Dir, "user.rest"), SaveJson.Write(new UserData { currentMart = scene }));
        }
        if (pastTutorial) WritePastTutorial(Dir);
        Boot();
    }

    /// <summary>Preferences of a player past every tutorial, written before the game starts on <paramref name="dir"/>.</summary>
    public static void WritePastTutorial(string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            "{\"TUT_INDEX\": {\"i\": 13}, \"TUT_UPGRADE\": {\"i\": 3}, \"TUT_BOOSTER\": {\"i\": 1}, \"TUT_MAP2_INDEX\": {\"i\": 2}}");
    }

    /// <summary>Every log line since the first boot, as "Level: text" (the map's restore included).</summary>
    public List<string> LogLines { get; } = new();

    private Action<LogLevel, string> keepLine;
    private TinyDiner.Desktop.LogFile logFile;

    /// <summary>From now on the lines go only to the game's own log file (as in the desktop game), not into <see cref="LogLines"/>.</summary>
    public void LogToFileOnly()
    {
        R.Log.RemoveSink(keepLine);
        (logFile = new TinyDiner.Desktop.LogFile(Dir, new StringWriter())).Attach(R);
    }

    public void Boot()
    {
        R = GameApp.Boot(new GameOptions { DataDir = Dir, Headless = true, Seed = seed, Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)), Maps = maps, Language = language });
        R.Log.AddSink(keepLine = (level, m) => { lock (LogLines) LogLines.Add($"{level}: {m}"); });
        Assert.True(RunUntil(() => R.Scenes.ActiveSceneName == scene && GamePlayController.HasInstance && GamePlayController.Instance.allowSaveGame, 10f), scene + " never got ready");
    }

    /// <summary>Quits through the normal path (saves) and boots again on the same folder.</summary>
    public void Restart()
    {
        R.FinishQuit();
        R.Dispose();
        Boot();
    }

    public GamePlayController Map => GamePlayController.Instance;
    public PlayerMineController Player => Map.playerMine;
    public int Money => DatabaseController._user.money;

    public T Location<T>(string name) where T : LocationBase
    {
        foreach (var l in Map._locations)
            if (l.Name == name) return (T)l;
        throw new InvalidOperationException("no location " + name);
    }

    public LocationBuild SiteOf(string name)
    {
        var l = Location<LocationBase>(name);
        return Map._builds[Map._locations.IndexOf(l)];
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) R.Frame(Step);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Step));

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)(maxSeconds / Step);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            R.Frame(Step);
        }
        return condition();
    }

    /// <summary>Holds the stick towards each point in turn until the player is within 0.3 of it; lets go at the end.</summary>
    public void WalkTo(params Vector3[] points)
    {
        foreach (var p in points)
        {
            bool reached = RunUntil(() =>
            {
                var d = p - Player.Transform.Position;
                d.Y = 0f;
                if (d.Length() < 0.3f) return true;
                var dir = Vector3.Normalize(d);
                R.Input.Feed.Stick = new Vector2(dir.X, dir.Z);
                return false;
            }, 20f);
            Assert.True(reached, $"player stuck at {Player.Transform.Position} on the way to {p}");
        }
        R.Input.Feed.Stick = Vector2.Zero;
        Frames(2);
    }

    /// <summary>Closes an advert and takes the arrival gift when they are open, so the HUD has the input.</summary>
    public void CloseStartPopups()
    {
        // the app-open advert of a later start comes first
        if (SimulatedAdvert.Current != null)
        {
            SimulatedAdvert.Current.CloseEarly();
            Frames(2);
        }
        var gift = NivraLayerController.Instance.GetLayer<LGift>();
        if (gift == null) return;
        Assert.True(RunUntil(() => gift.isLayerAnimOpenDone, 3f));
        gift.BtCollectClickListener();
        var m = NivraLayerController.Instance;
        Assert.True(RunUntil(() => m.layers.Values.Sum(l => l.Count) == 1, 5f), "the gift's layers did not go");
    }

    /// <summary>Presses the pointer on the middle of a UI element and lets go, as a click does.</summary>
    public void Click(Component element)
    {
        var rect = element.GetComponent<RectTransform>().GetRect();
        float s = element.GetComponentInParent<Canvas>().Scale;
        var c = rect.Center;
        R.Input.Feed.PointerPosition = new Vector2(c.X * s, R.Screen.Height - c.Y * s);
        R.Input.Feed.PointerHeld = true;
        Frames(2);
        R.Input.Feed.PointerHeld = false;
        Frames(2);
    }

    public static Vector3 At(float x, float z) => new(x, 0f, z);

    public void Dispose()
    {
        try
        {
            R?.FinishQuit();
            R?.Dispose();
            logFile?.Dispose();
        }
        finally { try { Directory.Delete(Dir, true); } catch { } }
    }
}
