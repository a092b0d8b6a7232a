/*
 * Counts seconds upward and writes them to a text, borrowing its splitting, ticking, formatting
 * and pause logic from NivraCountDownLite. SetSeconds stops any run and loads a start value;
 * StartCountUp then launches the IECount routine, which loops until it is stopped. Returning from
 * a pause goes through the same two calls.
 */
#nullable enable
using System.Collections;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>A text that counts time up once a second without end; it always catches up after a pause.</summary>
public sealed class NivraCountUpLite : Component
{
    private const string FormatDay = "{0:D2} {4}, {1:D2}:{2:D2}:{3:D2}";
    private const string FormatHour = "{0:D2}:{1:D2}:{2:D2}";
    private const string FormatMin = "{0:D2}:{1:D2}";

    public UIText? txtCountDown;
    public NivraCountDownType typeCountDown;
    public bool showSecondText;
    public bool autoChangeType;
    public bool isCountDone = true;
    public DateTime timePause;
    public int seconds;
    /// <summary>
    /// Grows every frame while seconds moves only on ticks, so the pause catch-up adds to this
    /// value and keeps the fraction.
    /// </summary>
    public float secondReal;
    public float delay;

    private RoutineHandle counting;
    private bool countingWhenPaused;

    public void SetSeconds(float secondTemp)
    {
        StopRoutine(counting);
        isCountDone = true;
        secondReal = secondTemp;
        NivraCountDownLite.SplitSeconds(secondTemp, out seconds, out delay);
        ShowTime();
    }

    public void StartCountUp()
    {
        if (seconds < 0) { seconds = 0; secondReal = 0f; }
        ShowTime();
        StopRoutine(counting);
        // On an inactive object the text is refreshed but no counting starts.
        if (SceneObject.ActiveInHierarchy) counting = StartRoutine(IECount());
    }

    private IEnumerator IECount()
    {
        isCountDone = false;
        // A delay of 0 makes the first tick wait a full second.
        var ticks = new NivraCountDownLite.SecondTicks(delay);
        while (true)
        {
            yield return null;
            float dt = Time.DeltaTime;
            secondReal += dt;
            if (!ticks.Due(dt)) continue;
            seconds++;
            ShowTime();
        }
    }

    public void StopCountUp()
    {
        StopRoutine(counting);
        isCountDone = true;
    }

    public float GetSeconds() => MathF.Max(0f, secondReal);

    public void ShowTime()
    {
        int s = Math.Max(0, seconds);
        // The larger unit wins: MINUS at 3700 s becomes HOURS, "01:01:40", but at 30 s stays
        // MINUS, "00:30".
        var type = autoChangeType ? (NivraCountDownType)Math.Max((int)typeCountDown, (int)NivraCountDownLite.SizeOf(s)) : typeCountDown;
        var text = NivraCountDownLite.FormatTime(type, s, FormatDay, FormatHour, FormatMin);
        if (showSecondText) text += "s";
        if (txtCountDown != null) txtCountDown.Text = text;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!NivraCountDownLite.CatchUp(paused, Runtime.Clock.Now, counting.IsRunning, ref timePause, ref countingWhenPaused, out float away)) return;
        // This stops the routine, hence the restart below; 10 s counted plus 5 s away resumes from
        // 15.
        SetSeconds(secondReal + away);
        StartCountUp();
    }
}
