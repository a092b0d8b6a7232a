using TinyDiner.Engine;

namespace TinyDiner.Tests;

/// <summary>
/// A headless runtime for one test: a temporary data folder, a seeded random source, a manual
/// wall clock and a fixed frame step. Dispose removes the folder.
/// </summary>
public sealed class Harness : IDisposable
{
    public const float Step60 = 1f / 60f;

    public Runtime Runtime { get; }
    public ManualClock Clock { get; }
    public string DataPath { get; }
    public List<string> LogLines { get; } = new();
    public float FrameStep { get; set; } = Step60;

    public Harness(int seed = 1234, DateTime? now = null, string dataPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "tinydiner-test-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(now ?? new DateTime(2026, 12, 23, 10, 0, 0));
        Runtime = new Runtime(DataPath, seed, Clock);
        Runtime.Log.MinimumLevel = LogLevel.Debug;
        Runtime.Log.AddSink((level, m) => { lock (LogLines) LogLines.Add($"{level}: {m}"); });
    }

    /// <summary>Runs <paramref name="frames"/> frames at the fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameStep);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameStep - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs until the condition holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int max = (int)(maxSeconds / FrameStep);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameStep);
        }
        return condition();
    }

    public SceneObject NewObject(string name = "Object", Transform parent = null) => new(name, parent);

    public void Dispose()
    {
        Runtime.Dispose();
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, true); } catch { /* temp folder */ }
    }
}

/// <summary>
/// Tests that count the bytes a window of frames allocates run alone, after the others: beside
/// the rest of the suite such windows have seen one-off allocations they never see alone.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
