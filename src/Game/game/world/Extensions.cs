#nullable enable
using System.Collections;
using TinyDiner.Engine;

namespace TinyDiner;

public static class Extensions
{
    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds, unless the component's object is switched off first.</summary>
    public static RoutineHandle StartDelayAction(this Component component, float time, Action callback)
    {
        if (component == null || callback == null) return default;
        return component.StartRoutine(IEWaitDelay(time, callback));
    }

    private static IEnumerator IEWaitDelay(float time, Action callback)
    {
        if (time > 0f) yield return Wait.Seconds(time);
        callback();
    }
}
