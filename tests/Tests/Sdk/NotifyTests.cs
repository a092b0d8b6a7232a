/*
 * Checks short on-screen messages and a running text line. The toast tests send messages through
 * AddNotify and look at the strips in notis, where each strip shows one message and queues further
 * ones in contents. A strip that has begun to leave takes no more messages, so a new one gets
 * another strip. The ticker test follows the text's position from its parking place to its end
 * point. Both rely on harness time, so the waits are chosen around the expected durations.
 */
using NivraSdk;
using NivraSdk.Notify;
using Xunit;
using TypeNotify = NivraSdk.Notify.NivraNotifyController.TypeNotify;

namespace TinyDiner.Tests.Sdk;

public class NotifyTests
{
    private const string SkipVideo = "Please non skip video!";
    private const string NoInternet = "Check INTERNET. Please try again!"; // 33 characters

    /// <summary>
    /// Runs one frame after adding the component, so that it has started before the first message
    /// arrives.
    /// </summary>
    private static NivraNotifyController Toasts(Harness h)
    {
        var toasts = h.NewObject("NivraNotifyController").AddComponent<NivraNotifyController>();
        h.Step();
        return toasts;
    }

    [Fact]
    public void Repeats_of_the_shown_or_last_queued_message_are_dropped()
    {
        using var h = new Harness();
        var toasts = Toasts(h);
        toasts.AddNotify(SkipVideo, TypeNotify.Error);
        toasts.AddNotify(SkipVideo, TypeNotify.Error);
        var item = Assert.Single(toasts.notis);
        // The first message is shown directly and does not pass through the waiting queue, so the
        // dropped repeat leaves the queue empty.
        Assert.Empty(item.contents);

        toasts.AddNotify(NoInternet, TypeNotify.Error);
        toasts.AddNotify(NoInternet, TypeNotify.Error);
        // The new text differs from the shown one and is queued once; its repeat matches the last
        // queued entry and is dropped.
        Assert.Single(item.contents);
        Assert.Equal(SkipVideo, item.txtNoti.Text);
        // The numeric value of the message type is the index into the strip's colour lists.
        Assert.Equal(item.cBackgrounds[(int)TypeNotify.Error], item.imgBackground.Color);
    }

    [Fact]
    public void A_33_character_message_stays_four_seconds_then_leaves_upward()
    {
        using var h = new Harness();
        var toasts = Toasts(h);
        toasts.AddNotify(NoInternet, TypeNotify.Error);
        var item = toasts.notis[0];
        // Display time is this base plus the length divided by 15 in whole numbers: 33 / 15 gives
        // 2, so 2 + 2 = 4 seconds.
        Assert.Equal(2f, item.timeDelay);

        h.RunFor(0.2f);
        Assert.Equal(1f, item.group.Alpha);
        h.RunFor(3.7f);
        // At 3.9 seconds the strip is still active, and at 4.05 it is not. Its object stays
        // switched on for the way out, reaches the end height by 4.6 and is off by 4.7.
        Assert.True(item.isActive);
        h.RunFor(0.15f);
        Assert.False(item.isActive);
        Assert.True(item.SceneObject.ActiveSelf);
        h.RunFor(0.55f);
        Assert.Equal(NivraNotifyItem.LeaveY, item.Transform.LocalPosition.Y, 3);
        h.RunFor(0.1f);
        Assert.False(item.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Queued_messages_follow_each_other_in_one_strip_and_a_leaving_strip_is_not_reused()
    {
        using var h = new Harness();
        var toasts = Toasts(h);
        toasts.AddNotify("one", TypeNotify.Normal);
        toasts.AddNotify("two", TypeNotify.Success);
        toasts.AddNotify("three", TypeNotify.Other);
        var item = Assert.Single(toasts.notis);
        var seen = new List<string> { item.txtNoti.Text };
        // An upper limit of 540 frames, or 9 seconds. The three short texts take 2 seconds each,
        // so the loop normally leaves through the break.
        for (int i = 0; i < 3 * 60 * 3; i++)
        {
            h.Step();
            if (item.txtNoti.Text != seen[^1]) seen.Add(item.txtNoti.Text);
            if (!item.isActive) break;
        }
        Assert.Equal(new[] { "one", "two", "three" }, seen);
        Assert.Equal(item.cTexts[(int)TypeNotify.Other], item.txtNoti.Color);

        toasts.AddNotify("four", TypeNotify.Normal); // the first strip is leaving
        Assert.Equal(2, toasts.notis.Count);
        Assert.True(toasts.notis[1].isActive);
        // One second is enough for the first strip to vanish, yet "four" is shown for 2 seconds,
        // so the second strip can still take "five".
        h.RunFor(1f);
        Assert.False(item.SceneObject.ActiveSelf);
        toasts.AddNotify("five", TypeNotify.Normal); // joins the showing strip's queue
        Assert.Equal(2, toasts.notis.Count);
        Assert.Single(toasts.notis[1].contents);
    }

    [Fact]
    public void Empty_messages_are_ignored_and_terms_are_translated_when_known()
    {
        using var h = new Harness();
        var toasts = Toasts(h);
        toasts.AddNotify("", TypeNotify.Error);
        toasts.AddNotify(null, TypeNotify.Error);
        // The list of strips does not exist until a message is really shown, so null proves that
        // nothing was built.
        Assert.Null(toasts.notis);
        Assert.Empty(toasts.shown);

        // Returns null for unknown terms, in which case the message is shown as sent.
        NivraLocalize.Translate = term => term == "50_PopupContents/SYS_ASSET_MISSING" ? "Something is missing." : null;
        try
        {
            toasts.AddNotify("50_PopupContents/SYS_ASSET_MISSING", TypeNotify.Error);
            // The translation has 21 characters and would give 2 + 1 = 3 seconds, so the expected
            // 4 tells the two ways of counting apart.
            Assert.Equal("Something is missing.", toasts.notis[0].txtNoti.Text);
            // the display time counts the term as sent: 2 + 34 / 15
            Assert.Equal(4f, toasts.notis[0].DisplayTime(toasts.notis[0].currentItem.content));
            toasts.AddNotify("Plain words", TypeNotify.Normal);
            // The term leaves after 4 seconds and the next text lasts 2, so at 5 seconds the
            // second one is showing.
            h.RunFor(5f);
            Assert.Equal("Plain words", toasts.notis[0].txtNoti.Text);
        }
        finally { NivraLocalize.Translate = null; }
    }
}

public class TickerTests
{
    [Fact]
    public void The_ticker_waits_a_second_runs_across_at_its_speed_and_hides()
    {
        using var h = new Harness();
        var bar = h.NewObject("Bar");
        var contain = bar.AddComponent<TinyDiner.Engine.RectTransform>();
        contain.SizeDelta = new System.Numerics.Vector2(600, 60);
        var textGo = h.NewObject("Text", bar.Transform);
        var rectText = textGo.AddComponent<TinyDiner.Engine.RectTransform>();
        var text = textGo.AddComponent<TinyDiner.Engine.UIText>();
        text.FontSize = 20f;
        var run = bar.AddComponent<NivraTextRun>();
        run.rectContain = contain; run.rectText = rectText; run.txtContain = text;
        run.speed = 500f; run.isAutoHide = true; run.goHide = bar;

        run.Init("Breaking news"); // 13 characters, about 143 units wide
        // During the waiting second the text is parked far outside the bar.
        Assert.Equal(100000f, rectText.Transform.LocalPosition.X);
        // The wait plus about one frame; at 500 units a second that frame moves the text some 8
        // units, within the 20 allowed below.
        h.RunFor(1.02f);
        float start = run.xStart;
        // Half the text, half the 600 wide bar and a margin of 50. A text about 143 wide starts
        // near 71.5 + 300 + 50 = 421.5, just out of sight.
        Assert.Equal(rectText.Size.X / 2f + 300f + 50f, start, 1);
        Assert.InRange(rectText.Transform.LocalPosition.X, start - 20f, start);
        // Time to travel twice the starting distance, about 843 units or 1.7 seconds, plus a
        // little for the last frame.
        h.RunFor(2f * start / 500f + 0.05f);
        Assert.Equal(run.xEnd, rectText.Transform.LocalPosition.X, 1);
        Assert.False(bar.ActiveSelf);
    }
}
