/*
 * Checks the count-down and count-up texts, the digit clock and the progress bar against simulated
 * time. A test builds its own Harness, sets up one of the components, and then lets game time pass
 * with RunFor before it reads the text, the callbacks and the remaining seconds. The tests of the
 * lite count down get it from Make, which wires its text first. Pauses are played by SetPaused
 * together with a jump of the harness clock, so real time moves on while game time stands still.
 * Times such as 1.05 s lie a little past a full second, so that the tick has surely come.
 */
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

public class CountDownTests
{
    /// <summary>
    /// The object is switched off before the components are added and on again at the end, so the
    /// text field and the values from setUp are in place before the count down is first active.
    /// Settings such as typeCountDown belong in setUp for that reason; callbacks can be assigned on
    /// the returned component.
    /// </summary>
    private static NivraCountDownLite Make(Harness h, Action<NivraCountDownLite> setUp = null)
    {
        var go = h.NewObject("Timer");
        go.SetActive(false);
        var text = go.AddComponent<UIText>();
        var c = go.AddComponent<NivraCountDownLite>();
        c.txtCountDown = text;
        setUp?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The text rounds up, so 4.2 s reads "05" and the first tick comes after only 0.2 s: still
    /// "05" at 0.18 s, "04" at 0.22 s. From there a tick needs a full second, hence "04" at 1.12 s
    /// and "03" at 1.22 s. The starting 5 is not reported to OnChangeNumber; the list begins with 4
    /// and ends with 0.
    /// </summary>
    [Fact]
    public void A_fraction_shows_rounded_up_ticks_after_the_fraction_then_every_second()
    {
        using var h = new Harness();
        var c = Make(h);
        int completed = 0;
        var changes = new List<int>();
        c.OnCountDownComplete = () => completed++;
        c.OnChangeNumber = changes.Add;

        c.SetSeconds(4.2f);
        c.StartCountDown();
        Assert.Equal("05", c.txtCountDown.Text);
        h.RunFor(0.18f);
        Assert.Equal("05", c.txtCountDown.Text);
        h.RunFor(0.04f);
        Assert.Equal("04", c.txtCountDown.Text);
        h.RunFor(0.9f);
        Assert.Equal("04", c.txtCountDown.Text);
        h.RunFor(0.1f);
        Assert.Equal("03", c.txtCountDown.Text);
        h.RunFor(3f);
        Assert.Equal("00", c.txtCountDown.Text);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, changes);
        Assert.True(c.isCountDone);
        Assert.Equal(0f, c.GetSeconds());
    }

    /// <summary>
    /// GetSeconds follows the frames between ticks, so 10 s less 2.5 s gives 7.5 while the text,
    /// rounded up, reads "08". The comparison is to one decimal because whole frames need not add
    /// up to exactly 2.5 s. After StopCountDown another second of frames changes neither value.
    /// </summary>
    [Fact]
    public void Remaining_seconds_follow_the_frame_time()
    {
        using var h = new Harness();
        var c = Make(h);
        c.SetSeconds(10);
        Assert.Equal(10f, c.GetSeconds());
        c.StartCountDown();
        h.RunFor(2.5f);
        Assert.Equal(7.5f, c.GetSeconds(), 1);
        c.StopCountDown();
        h.RunFor(1f);
        Assert.Equal(7.5f, c.GetSeconds(), 1);
        Assert.Equal("08", c.txtCountDown.Text);
    }

    /// <summary>
    /// Starting from 12 with a threshold of 10, the count is at 11 after 1.05 s and still white,
    /// and at 10 after 2.05 s, when it turns red: the threshold itself already counts. Three more
    /// ticks below it must not raise OnShowSpecial again. Setting a value above the threshold
    /// restores the normal colour and clears isShowSpecial.
    /// </summary>
    [Fact]
    public void The_warning_colour_turns_on_once_at_the_threshold()
    {
        using var h = new Harness();
        var c = Make(h, x => { x.timeShowSpecial = 10; x.colorSpecial = Color.Red; x.colorNormal = Color.White; });
        int warnings = 0;
        c.OnShowSpecial = () => warnings++;
        c.SetSeconds(12);
        c.StartCountDown();
        h.RunFor(1.05f);
        Assert.Equal(Color.White, c.txtCountDown.Color);
        h.RunFor(1f);
        Assert.Equal("10", c.txtCountDown.Text);
        Assert.Equal(Color.Red, c.txtCountDown.Color);
        h.RunFor(3f);
        Assert.Equal(1, warnings);
        c.SetSeconds(30);
        Assert.Equal(Color.White, c.txtCountDown.Color);
        Assert.False(c.isShowSpecial);
    }

    /// <summary>
    /// SetSeconds alone writes the text, so no count has to be started. 90061 is 86400 + 3600 + 60
    /// + 1, one of each unit. Without autoChangeType the chosen type stays and its largest unit
    /// just grows, as in 7200 s to "120:00"; with it the type rises to fit the value, so MINUS
    /// keeps 59 s as "00:59" but shows 3600 s with hours.
    /// </summary>
    [Theory]
    [InlineData(NivraCountDownType.MINUS, false, false, 75, "01:15")]
    [InlineData(NivraCountDownType.HOURS, false, false, 3725, "01:02:05")]
    [InlineData(NivraCountDownType.HOURS, true, false, 3725, "01h 02m 05s")]
    [InlineData(NivraCountDownType.DAYS, false, false, 90061, "01 day, 01:01:01")]
    [InlineData(NivraCountDownType.DAYS, false, false, 2 * 86400 + 5, "02 days, 00:00:05")]
    [InlineData(NivraCountDownType.SECONDS, false, false, 5, "05")]
    [InlineData(NivraCountDownType.MINUS, false, false, 7200, "120:00")]
    [InlineData(NivraCountDownType.MINUS, false, true, 59, "00:59")]
    [InlineData(NivraCountDownType.MINUS, false, true, 3600, "01:00:00")]
    [InlineData(NivraCountDownType.SECONDS, true, true, 90061, "01 day, 01h 01m 01s")]
    public void Formats(NivraCountDownType type, bool hms, bool auto, int seconds, string expected)
    {
        using var h = new Harness();
        var c = Make(h, x => { x.typeCountDown = type; x.showHms = hms; x.autoChangeType = auto; });
        c.SetSeconds(seconds);
        Assert.Equal(expected, c.txtCountDown.Text);
    }

    /// <summary>
    /// ShowTextOnly has to end the running count: otherwise a tick within the next 2 s would
    /// overwrite "Ready!". The remaining time drops to 0 as well, and passing true picks the
    /// special colour.
    /// </summary>
    [Fact]
    public void Seconds_text_and_text_only_modes()
    {
        using var h = new Harness();
        var c = Make(h, x => { x.showSecondText = true; x.colorSpecial = Color.Red; });
        c.SetSeconds(7);
        Assert.Equal("07s", c.txtCountDown.Text);
        c.StartCountDown();
        c.ShowTextOnly("Ready!", true);
        h.RunFor(2f);
        Assert.Equal("Ready!", c.txtCountDown.Text);
        Assert.Equal(Color.Red, c.txtCountDown.Color);
        Assert.Equal(0f, c.GetSeconds());
    }

    /// <summary>
    /// With reloadAffterPause the clock time spent in the pause is taken off the 20 s count. 30 s
    /// is more than was left, so the count completes; 5 s leaves just under 15 s, which rounds up
    /// to "15". No frame runs between the resume and the checks, so the catch-up must happen inside
    /// SetPaused(false).
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(5, false)]
    public void A_pause_is_caught_up_on_resume(int pauseSeconds, bool completes)
    {
        using var h = new Harness();
        var c = Make(h, x => x.reloadAffterPause = true);
        int completed = 0;
        c.OnCountDownComplete = () => completed++;
        c.SetSeconds(20);
        c.StartCountDown();
        h.Step();

        h.Runtime.SetPaused(true);
        h.Clock.Advance(TimeSpan.FromSeconds(pauseSeconds));
        h.RunFor(1f); // paused frames advance no game time
        h.Runtime.SetPaused(false);

        Assert.Equal(completes ? 1 : 0, completed);
        if (!completes)
        {
            Assert.Equal("15", c.txtCountDown.Text);
            Assert.False(c.isCountDone);
        }
    }

    /// <summary>
    /// The same kind of pause with reloadAffterPause left at its default: 30 s of clock time would
    /// be enough to finish a 20 s count, yet the text must still read "20".
    /// </summary>
    [Fact]
    public void Without_catch_up_a_pause_freezes_the_count()
    {
        using var h = new Harness();
        var c = Make(h);
        c.SetSeconds(20);
        c.StartCountDown();
        h.Runtime.SetPaused(true);
        h.Clock.Advance(TimeSpan.FromSeconds(30));
        h.RunFor(2f);
        h.Runtime.SetPaused(false);
        Assert.Equal("20", c.txtCountDown.Text);
        Assert.False(c.isCountDone);
    }

    /// <summary>
    /// A value below zero is shown as "00", not as a negative number, and completion still comes
    /// through the normal tick, once.
    /// </summary>
    [Fact]
    public void A_negative_start_completes_on_the_first_tick()
    {
        using var h = new Harness();
        var c = Make(h);
        int completed = 0;
        c.OnCountDownComplete = () => completed++;
        c.SetSeconds(-3);
        c.StartCountDown();
        Assert.Equal("00", c.txtCountDown.Text);
        h.RunFor(1.05f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// 58 s plus two ticks gives 60 s, shown as "01:00". The minute on the clock is added by the
    /// resume call itself, as no frame runs before the last check.
    /// </summary>
    [Fact]
    public void The_count_up_grows_and_catches_up_after_a_pause()
    {
        using var h = new Harness();
        var go = h.NewObject("Up");
        var up = go.AddComponent<NivraCountUpLite>();
        up.txtCountDown = go.AddComponent<UIText>();
        up.typeCountDown = NivraCountDownType.MINUS;
        up.SetSeconds(58);
        up.StartCountUp();
        h.RunFor(2.05f);
        Assert.Equal("01:00", up.txtCountDown.Text);
        h.Runtime.SetPaused(true);
        h.Clock.Advance(TimeSpan.FromSeconds(60));
        h.Runtime.SetPaused(false);
        Assert.Equal("02:01", up.txtCountDown.Text);
    }

    /// <summary>
    /// The 0.08 s by which each second is overshot must carry over to the next one. If it were
    /// dropped, 30.05 s would hold only 27 ticks of 1.08 s, and the counters would stand at 73 and
    /// 27 instead of 70 and 30.
    /// </summary>
    [Fact]
    public void Long_frames_do_not_slow_the_count_down_or_the_count_up()
    {
        using var h = new Harness { FrameStep = 0.09f }; // a second takes 12 frames, 1.08 s
        var down = Make(h);
        down.SetSeconds(100);
        down.StartCountDown();
        var go = h.NewObject("Up");
        var up = go.AddComponent<NivraCountUpLite>();
        up.txtCountDown = go.AddComponent<UIText>();
        up.SetSeconds(0);
        up.StartCountUp();
        h.RunFor(30.05f);
        Assert.Equal(70, down.seconds);
        Assert.Equal(30, up.seconds);
        Assert.Equal(30f, up.GetSeconds(), 0);
    }

    /// <summary>
    /// 3601 s passes the threshold of 3600 on its first tick, and the next tick has to borrow
    /// through both minutes and seconds, from 01:00:00 to 00:59:59. The same component is then set
    /// to 2 s and started again; the 2 s run after its end prove that completion is not repeated.
    /// </summary>
    [Fact]
    public void The_digit_countdown_borrows_from_larger_units_and_completes_once()
    {
        using var h = new Harness();
        var go = h.NewObject("Digits");
        // Makes the two cells of one unit, tens at index 0 and ones at index 1, which is the order
        // Shown reads them in.
        NivraClockItem[] Pair(string n)
        {
            var a = h.NewObject(n + "0", go.Transform).AddComponent<NivraClockItem>();
            var b = h.NewObject(n + "1", go.Transform).AddComponent<NivraClockItem>();
            a.txt1 = a.SceneObject.AddComponent<UIText>();
            b.txt1 = b.SceneObject.AddComponent<UIText>();
            return new[] { a, b };
        }
        var d = go.AddComponent<NivraCountDown>();
        d.itemHours = Pair("h"); d.itemMins = Pair("m"); d.itemSecs = Pair("s");
        d.type = NivraCountDownType.HOURS;
        d.timeShowSpecial = 3600;
        int done = 0, special = 0;
        d.AddListener(() => done++, () => special++);
        string Shown() => d.itemHours[0].txt1.Text + d.itemHours[1].txt1.Text + ":" + d.itemMins[0].txt1.Text + d.itemMins[1].txt1.Text + ":" + d.itemSecs[0].txt1.Text + d.itemSecs[1].txt1.Text;

        d.SetSeconds(3601);
        Assert.Equal("01:00:01", Shown());
        d.StartCountDown();
        h.RunFor(1.02f);
        Assert.Equal("01:00:00", Shown());
        Assert.Equal(1, special);
        h.RunFor(1f);
        Assert.Equal("00:59:59", Shown());

        d.SetSeconds(2);
        d.StartCountDown();
        h.RunFor(2.1f);
        Assert.Equal("00:00:00", Shown());
        Assert.Equal(1, done);
        Assert.True(d.isCountDone);
        h.RunFor(2f);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The time given to RunFakeProgress stands for the whole bar, so from 50% it needs 2 of the 4
    /// s. After 1 s it should be at 75%; the range of one point either way allows for frame steps.
    /// </summary>
    [Fact]
    public void The_fake_progress_runs_to_one_hundred_in_the_remaining_share_of_its_time()
    {
        using var h = new Harness();
        var go = h.NewObject("Bar");
        var bar = go.AddComponent<NivraProgressBar>();
        bar.imgProgress = go.AddComponent<UIImage>();
        bar.txtProgress = h.NewObject("Pct", go.Transform).AddComponent<UIText>();
        bar.SetProgress(50);
        Assert.Equal(0.5f, bar.imgProgress.FillAmount);
        Assert.Equal("50%", bar.txtProgress.Text);
        bar.RunFakeProgress(4f); // half the way left: 2 s
        h.RunFor(1f);
        Assert.InRange(bar.currentPercent, 74f, 76f);
        h.RunFor(1.05f);
        Assert.Equal("100%", bar.txtProgress.Text);
    }
}
