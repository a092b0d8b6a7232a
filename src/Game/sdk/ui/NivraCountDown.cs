/*
 * Counts a time down in whole units and tells its listeners when it nears the end and when it is
 * over. SetSeconds stops any count and splits the time into the unit fields; StartCountDown then
 * runs a routine whose Tick takes off a second and writes the digits. Beside the units, secondReal
 * follows the remaining time by frame time, and the return from a pause works from it. Call
 * SetSeconds first, then StartCountDown on an active object.
 */
using System.Collections;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// A countdown shown as pairs of digits for days, hours, minutes and seconds (the first three
/// may be absent). <see cref="type"/> is the largest unit carried; a unit that runs below zero
/// borrows from the next one up to it, and the count completes when nothing is left.
/// </summary>
public sealed class NivraCountDown : Component
{
    public NivraClockItem[] itemDays, itemHours, itemMins, itemSecs;
    public NivraCountDownType type = NivraCountDownType.HOURS;
    public CanvasGroup canvasGroup;
    /// <summary>The digits show only from this many seconds left (0 or less: always).</summary>
    public int timeShowCanvas;
    public int timeShowSpecial;
    /// <summary>
    /// Also true after SetSeconds or StopCountDown, so it does not prove that zero was reached.
    /// </summary>
    public bool isCountDone = true;
    public bool isSpecial;
    public DateTime timePause;
    public int days, hours, mins, secs;
    public float delay;

    private event Action actionDone, actionSpecial;
    private RoutineHandle counting;
    private bool countingWhenPaused;
    private float secondReal;

    /// <summary>
    /// A null argument leaves its event unchanged; a callback added twice is called twice.
    /// </summary>
    public void AddListener(Action actionDone, Action actionSpecial)
    {
        this.actionDone += actionDone;
        this.actionSpecial += actionSpecial;
    }

    public void RemoveListener(Action actionDone, Action actionSpecial)
    {
        this.actionDone -= actionDone;
        this.actionSpecial -= actionSpecial;
    }

    public int TotalSeconds => ((days * 24 + hours) * 60 + mins) * 60 + secs;

    public void SetSeconds(float secondTemp)
    {
        if (counting.IsRunning) StopRoutine(counting);
        isCountDone = true;
        secondReal = MathF.Max(0f, secondTemp);
        // The whole seconds fill the units, while delay, when above 0, becomes the length of the
        // first step in IECount.
        NivraCountDownLite.SplitSeconds(secondReal, out int whole, out delay);
        if (type == NivraCountDownType.SECONDS) { days = hours = mins = 0; secs = whole; }
        else
        {
            int rest = whole;
            days = 0; hours = 0;
            if (type == NivraCountDownType.DAYS) { days = rest / 86400; rest %= 86400; }
            // Relies on the enum ranking DAYS above HOURS. 90061 seconds become 1 day, 1 hour, 1
            // minute, 1 second with DAYS, but 25 hours, 1 minute, 1 second with HOURS.
            if (type >= NivraCountDownType.HOURS) { hours = rest / 3600; rest %= 3600; }
            mins = rest / 60;
            secs = rest % 60;
        }
        if (canvasGroup != null) canvasGroup.Alpha = timeShowCanvas <= 0 || whole <= timeShowCanvas ? 1f : 0f;
        // Starting inside the special range sets the flag without raising actionSpecial, and Tick
        // then skips it as well.
        isSpecial = timeShowSpecial > 0 && whole <= timeShowSpecial;
        Write(false);
    }

    public void StartCountDown()
    {
        if (counting.IsRunning) StopRoutine(counting);
        if (SceneObject.ActiveInHierarchy) counting = StartRoutine(IECount());
    }

    /// <summary>
    /// Keeps the units and digits as they stand and does not raise actionDone.
    /// </summary>
    public void StopCountDown()
    {
        if (counting.IsRunning) StopRoutine(counting);
        isCountDone = true;
    }

    private IEnumerator IECount()
    {
        isCountDone = false;
        float timer = delay > 0f ? delay : 1f;
        while (true)
        {
            yield return null;
            timer -= Time.DeltaTime;
            secondReal -= Time.DeltaTime;
            // The small tolerance lets a rounding remainder count as elapsed instead of costing
            // another frame.
            if (timer > 1e-4f) continue;
            timer = 1f;
            if (!Tick()) yield break;
        }
    }

    // One second less; answers false when the count completed.
    private bool Tick()
    {
        secs--;
        if (secs < 0)
        {
            // Nothing left to borrow, as when the count was started at zero: secs goes back from
            // -1 to 0 before completing.
            if (!Borrow()) { secs = 0; Complete(); return false; }
        }
        int total = TotalSeconds;
        if (timeShowSpecial > 0 && !isSpecial && total <= timeShowSpecial)
        {
            isSpecial = true;
            actionSpecial?.Invoke();
        }
        // Ticks visit each total in turn, so equality starts the fade just once; a count set at or
        // below the limit is already visible.
        if (canvasGroup != null && timeShowCanvas > 0 && total == timeShowCanvas)
            Runtime.Tweens.Value(this, canvasGroup.Alpha, 1f, 0.25f, a => canvasGroup.Alpha = a);
        Write(true);
        if (total <= 0) { Complete(); return false; }
        return true;
    }

    /// <summary>
    /// Takes from the nearest unit that has something left and fills those below it: 1 day exactly
    /// becomes 23:59:59. The type checks stop at the largest unit carried.
    /// </summary>
    private bool Borrow()
    {
        if (type == NivraCountDownType.SECONDS) return false;
        if (mins > 0) { mins--; secs = 59; return true; }
        if (type >= NivraCountDownType.HOURS && hours > 0) { hours--; mins = 59; secs = 59; return true; }
        if (type == NivraCountDownType.DAYS && days > 0) { days--; hours = 23; mins = 59; secs = 59; return true; }
        return false;
    }

    /// <summary>
    /// The flag and digits are final before actionDone runs, so a listener sees the finished state.
    /// </summary>
    private void Complete()
    {
        isCountDone = true;
        Write(true);
        actionDone?.Invoke();
    }

    private void Write(bool animate)
    {
        WritePair(itemDays, days, animate);
        WritePair(itemHours, hours, animate);
        WritePair(itemMins, mins, animate);
        WritePair(itemSecs, secs, animate);
    }

    /// <summary>Two digits of a number: 10 or more splits into its decimal digits, a single digit shows as 0 and the digit.</summary>
    private static void WritePair(NivraClockItem[] pair, int value, bool animate)
    {
        if (pair == null || pair.Length < 2) return;
        // The tens are not capped at 9: 125 gives 12 and 5, so the first item shows two
        // characters.
        int tens = value >= 10 ? value / 10 : 0, ones = value % 10;
        if (animate)
        {
            pair[0]?.StartAminText(tens);
            pair[1]?.StartAminText(ones);
        }
        else
        {
            pair[0]?.SetText(tens);
            pair[1]?.SetText(ones);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!NivraCountDownLite.CatchUp(paused, Runtime.Clock.Now, counting.IsRunning, ref timePause, ref countingWhenPaused, out float away)) return;
        // With 90 seconds left, 30 away resumes at 60, while 100 away gives 0 and completes at
        // once. SetSeconds also refreshes isSpecial, so a special limit passed while away does not
        // raise actionSpecial.
        float remaining = MathF.Max(0f, secondReal - away);
        SetSeconds(remaining);
        if (remaining > 0f) StartCountDown();
        else Complete();
    }
}
