/*
 * Shows the given seconds at once, then lowers them by one each second in a routine that rolls the
 * digits. Setup stops a routine still running before it starts another, so two never lower the
 * same countdown; on an inactive object only the digits are set.
 */
#nullable enable
using System.Collections;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>A minutes-and-seconds digit clock counting down once a second.</summary>
public sealed class NivraClock : Component
{
    private static readonly WaitSeconds OneSecond = new(1f);

    public NivraClockItem[]? itemMins, itemSecs;
    public int countdown;

    private RoutineHandle running;

    public void Setup(int seconds)
    {
        countdown = seconds;
        Show(false);
        if (running.IsRunning) StopRoutine(running);
        if (SceneObject.ActiveInHierarchy) running = StartRoutine(IECount());
    }

    private IEnumerator IECount()
    {
        // From 2 the digits go 2, 1, 0, and a second later the routine ends with countdown at -1.
        while (countdown >= 0)
        {
            yield return OneSecond;
            countdown--;
            if (countdown < 0) yield break;
            Show(true);
        }
    }

    private void Show(bool animate)
    {
        // A negative countdown shows as 00:00; 3725 shows as 02:05.
        int s = Math.Max(0, countdown);
        Pair(itemMins, s / 60 % 60, animate); // hours are dropped from the minutes
        Pair(itemSecs, s % 60, animate);
    }

    private static void Pair(NivraClockItem[]? pair, int value, bool animate)
    {
        if (pair == null || pair.Length < 2) return;
        if (animate) { pair[0]?.StartAminText(value / 10); pair[1]?.StartAminText(value % 10); }
        else { pair[0]?.SetText(value / 10); pair[1]?.SetText(value % 10); }
    }
}
