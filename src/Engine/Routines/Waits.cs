namespace TinyDiner.Engine;

/// <summary>
/// What a routine may yield: <c>null</c> (next frame), <see cref="Wait.EndOfFrame"/>,
/// <see cref="WaitSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
/// IEnumerator (run as a nested routine) or a <see cref="RoutineHandle"/> (wait for it to end).
/// Wait objects carry no state of their own, so one instance may be cached and yielded again.
/// </summary>
public static class Wait
{
    public static readonly EndOfFrameWait EndOfFrame = new();
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitSeconds RealSeconds(float s) => new(s, true);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class EndOfFrameWait { internal EndOfFrameWait() { } }

public sealed class WaitSeconds
{
    public float Seconds { get; }
    public bool RealTime { get; }
    public WaitSeconds(float seconds, bool realTime = false) { Seconds = seconds; RealTime = realTime; }
}

public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public sealed class WaitWhile
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) => Condition = condition;
}
