namespace TinyDiner.Engine;

/// <summary>Frame timing kept by the runtime; nothing else advances it.</summary>
public sealed class GameTime
{
    /// <summary>Longest game-time step of one frame; a stall does not become a leap.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public float TimeScale { get; set; } = 1f;

    // Sums are kept in double so long runs do not drift (36000 steps of 1/60 s are 600 s).
    private double time, unscaledTime;

    public float Time => (float)time;
    public double TimeAsDouble => time;
    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedTime { get; internal set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        unscaledTime += UnscaledDeltaTime;
        DeltaTime = UnscaledDeltaTime * MathF.Max(0f, TimeScale);
        time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Wall-clock time; the only way game code reads "now".</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualClock : IClock
{
    public DateTime Now { get; set; }
    public ManualClock(DateTime start) => Now = start;
    public void Advance(TimeSpan span) => Now += span;
}
