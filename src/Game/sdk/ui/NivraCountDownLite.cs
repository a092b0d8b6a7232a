#nullable enable
using System.Collections;
using System.Globalization;
using TinyDiner.Engine;

namespace NivraSdk.UI;

public enum NivraCountDownType
{
    SECONDS = 0,
    MINUS = 1,
    HOURS = 2,
    DAYS = 3,
}

/// <summary>
/// A text that counts a remaining time down once a second in one of four formats, turns to a
/// warning colour near the end, calls back at zero and can catch up with the time that passed
/// while the app was paused (wall time from the runtime's clock).
/// </summary>
public sealed class NivraCountDownLite : Component
{
    public const string FormatSeconds = "{0:D2}";
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public UIText? txtCountDown;
    public float countdownTest;
    public NivraCountDownType typeCountDown;
    public Action? OnCountDownComplete;
    public Action? OnShowSpecial;
    public Action<int>? OnChangeNumber;
    public Color colorNormal = Color.White;
    public Color colorSpecial = new(1f, 0.25f, 0.2f);
    public int timeShowSpecial;
    public bool showSecondText;
    public bool showHms;
    public bool autoChangeType;
    public bool reloadAffterPause;
    public bool isCountDone = true;
    public bool isShowSpecial;
    public DateTime timePause;
    public int seconds;
    public float secondReal;
    public float delay;
    public string formatDay = "{0:D2} {4}, {1:D2}:{2:D2}:{3:D2}";
    public string formatHour = "{0:D2}:{1:D2}:{2:D2}";
    public string formatMin = "{0:D2}:{1:D2}";

    private RoutineHandle counting;
    private bool countingWhenPaused;

    // the counting is made with the countdown, not at its first start in play (nor when its
    // object is first switched on)
    public NivraCountDownLite() => count = new CountRoutine(this);

    protected override void Awake()
    {
        if (!showHms) return;
        formatDay = "{0:D2} {4}, {1:D2}h {2:D2}m {3:D2}s";
        formatHour = "{0:D2}h {1:D2}m {2:D2}s";
        formatMin = "{0:D2}m {1:D2}s";
    }

    public void SetSeconds(float secondTemp)
    {
        StopRoutine(counting);
        isCountDone = true;
        if (isShowSpecial)
        {
            SetTextColor(colorNormal);
            isShowSpecial = false;
        }
        secondReal = secondTemp;
        SplitSeconds(secondTemp, out seconds, out delay);
        ShowTime();
    }

    public void StartCountDown()
    {
        if (seconds < 0) { seconds = 0; secondReal = 0f; }
        SetTextColor(colorNormal);
        isShowSpecial = false;
        ShowTime();
        StopRoutine(counting);
        if (!SceneObject.ActiveInHierarchy) return;
        counting = StartRoutine((count ??= new CountRoutine(this)).Restart());
    }

    private CountRoutine? count;

    /// <summary>Every frame the real seconds go down; at every whole second the shown one does, until 0. Made once and restarted.</summary>
    private sealed class CountRoutine : ReusableRoutine
    {
        private readonly NivraCountDownLite c;
        private SecondTicks ticks;

        public CountRoutine(NivraCountDownLite countdown) => c = countdown;

        protected override bool Step()
        {
            if (step == 0)
            {
                c.isCountDone = false;
                ticks = new SecondTicks(c.delay);
                return Yield(null, 1);
            }
            float dt = c.Time.DeltaTime;
            c.secondReal -= dt;
            if (!ticks.Due(dt)) return Yield(null, 1);
            c.seconds = Math.Max(0, c.seconds - 1);
            c.OnChangeNumber?.Invoke(c.seconds);
            c.ShowTime();
            if (c.seconds > 0) return Yield(null, 1);
            c.isCountDone = true;
            c.secondReal = 0f; // no frame-time residue once it reached zero
            c.OnCountDownComplete?.Invoke();
            return false;
        }
    }

    public void StopCountDown()
    {
        StopRoutine(counting);
        isCountDone = true;
    }

    public float GetSeconds() => MathF.Max(0f, secondReal);

    public void ShowTime()
    {
        if (timeShowSpecial > 0 && !isShowSpecial && seconds <= timeShowSpecial)
        {
            isShowSpecial = true;
            SetTextColor(colorSpecial);
            OnShowSpecial?.Invoke();
        }
        if (txtCountDown == null) return;
        int s = Math.Max(0, seconds);
        var type = autoChangeType ? (NivraCountDownType)Math.Max((int)typeCountDown, (int)SizeOf(s)) : typeCountDown;
        // the clock's text is made when it is drawn, not every second
        if (!showSecondText && type == NivraCountDownType.MINUS) txtCountDown.SetFormat(formatMin, s / 60, s % 60);
        else if (!showSecondText && type == NivraCountDownType.HOURS) txtCountDown.SetFormat(formatHour, s / 3600, s / 60 % 60, s % 60);
        else if (!showSecondText && type == NivraCountDownType.SECONDS) txtCountDown.SetFormat(FormatSeconds, s);
        else txtCountDown.Text = showSecondText ? Format(seconds) + "s" : Format(seconds);
    }

    /// <summary>The text of a whole number of seconds in the widget's format (without the "s").</summary>
    public string Format(int totalSeconds)
    {
        if (totalSeconds < 0) totalSeconds = 0;
        var type = autoChangeType ? (NivraCountDownType)Math.Max((int)typeCountDown, (int)SizeOf(totalSeconds)) : typeCountDown;
        return FormatTime(type, totalSeconds, formatDay, formatHour, formatMin);
    }

    /// <summary>Whole seconds to show (a started second counts) and the fraction to wait before the first tick.</summary>
    internal static void SplitSeconds(float secondTemp, out int seconds, out float delay)
    {
        int whole = (int)MathF.Truncate(secondTemp);
        float fraction = secondTemp - whole;
        seconds = whole + (fraction > 0f ? 1 : 0);
        delay = fraction > 0f ? fraction : 0f;
    }

    /// <summary>
    /// Once-a-second ticks from frame times, the first after a start delay (none: a second). The
    /// overshoot of a frame counts towards the next second, so long frames do not slow the clock.
    /// </summary>
    internal struct SecondTicks
    {
        private float timer;

        public SecondTicks(float delay) => timer = delay > 0f ? delay : 1f;

        /// <summary>True when a second is due after <paramref name="dt"/> more seconds.</summary>
        public bool Due(float dt)
        {
            timer -= dt;
            if (timer > 1e-4f) return false;
            timer += 1f;
            return true;
        }
    }

    /// <summary>
    /// The pause bookkeeping the countdowns and the count-up share: a pause notes the wall time
    /// and whether the timer ran; the resume of a timer that ran answers true with the seconds
    /// away (never below 0).
    /// </summary>
    internal static bool CatchUp(bool paused, DateTime now, bool running, ref DateTime timePause, ref bool countingWhenPaused, out float away)
    {
        away = 0f;
        if (paused)
        {
            timePause = now;
            countingWhenPaused = running;
            return false;
        }
        if (!countingWhenPaused) return false;
        countingWhenPaused = false;
        away = MathF.Max(0f, (float)(now - timePause).TotalSeconds);
        return true;
    }

    internal static NivraCountDownType SizeOf(int totalSeconds) =>
        totalSeconds >= 86400 ? NivraCountDownType.DAYS
        : totalSeconds >= 3600 ? NivraCountDownType.HOURS
        : totalSeconds >= 60 ? NivraCountDownType.MINUS
        : NivraCountDownType.SECONDS;

    internal static string FormatTime(NivraCountDownType type, int s, string formatDay, string formatHour, string formatMin)
    {
        switch (type)
        {
            case NivraCountDownType.MINUS: return string.Format(Invariant, formatMin, s / 60, s % 60);
            case NivraCountDownType.HOURS: return string.Format(Invariant, formatHour, s / 3600, s / 60 % 60, s % 60);
            case NivraCountDownType.DAYS:
                int days = s / 86400;
                var word = NivraLocalize.Get(days > 1 ? "DAYS" : "DAY").ToLowerInvariant();
                return string.Format(Invariant, formatDay, days, s / 3600 % 24, s / 60 % 60, s % 60, word);
            default: return string.Format(Invariant, FormatSeconds, s);
        }
    }

    public void ShowTextOnly(string str, bool isSpecial)
    {
        StopAndZero();
        isShowSpecial = isSpecial;
        SetTextColor(isSpecial ? colorSpecial : colorNormal);
        if (txtCountDown != null) txtCountDown.Text = str;
    }

    public void ShowTextOnly(string str, Color cText)
    {
        StopAndZero();
        isShowSpecial = true;
        SetTextColor(cText);
        if (txtCountDown != null) txtCountDown.Text = str;
    }

    public void SetColor(Color cText, bool stopAll)
    {
        if (stopAll) StopAndZero();
        SetTextColor(cText);
        isShowSpecial = cText != colorNormal;
    }

    public void Test() { }

    private void StopAndZero()
    {
        StopCountDown();
        seconds = 0;
        secondReal = 0f;
        delay = 0f;
    }

    private void SetTextColor(Color c)
    {
        if (txtCountDown != null) txtCountDown.Color = c;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!reloadAffterPause) return;
        if (!CatchUp(paused, Runtime.Clock.Now, counting.IsRunning, ref timePause, ref countingWhenPaused, out float away)) return;
        float remaining = MathF.Max(0f, secondReal - away);
        SetSeconds(remaining);
        if (remaining > 0f) StartCountDown();
        else OnCountDownComplete?.Invoke();
    }
}
