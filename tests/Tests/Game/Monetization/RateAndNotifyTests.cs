/*
 * Checks when the rate prompt may open and how due notifications are delivered. The rate tests
 * drive NivraRateAppController.Instance through ShowRate and Init, look for the layer under its
 * key, and move the harness clock instead of waiting. After a clock advance they call Init before
 * reading allowShowRate, because that is where the dates are weighed again. The notification test
 * registers a recording notifier and steps frames, since moving the clock alone delivers nothing.
 */
using NivraSdk.UI;
using TinyDiner.Engine;
using TinyDiner.Tests.Sdk;
using Xunit;

namespace TinyDiner.Tests.Game.Monetization;

public class RateAndNotifyTests
{
    /// <summary>
    /// Needs both a layer under the key and an active scene object, so a missing layer gives false
    /// instead of a null error.
    /// </summary>
    private static bool RatePromptOpen() => NivraLayerController.Instance.GetLayer(NivraRateAppController.LayerKey) is { } l && l.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Makes the calls without stepping a frame, so the caller has to step before looking for the
    /// prompt.
    /// </summary>
    private static void Opportunities(NivraRateAppController rate, int n)
    {
        for (int i = 0; i < n; i++) rate.ShowRate();
    }

    [Fact]
    public void The_tenth_opportunity_asks_later_waits_three_days_and_ten_more_ok_and_no_thanks_end_it()
    {
        using var fx = new LayerFixture();
        GameLayers.Register(fx.H.Runtime.Templates);
        var rate = NivraRateAppController.Instance;
        // Nine calls stay one short of the ten needed. The two frames after them show that the
        // prompt is absent and not merely late.
        Opportunities(rate, 9);
        fx.H.Step(2);
        Assert.False(RatePromptOpen());
        rate.ShowRate();
        fx.H.Step(2);
        Assert.True(RatePromptOpen());

        var popup = (LRateApp)NivraLayerController.Instance.GetLayer(NivraRateAppController.LayerKey);
        popup.BtLateClickListener();
        fx.H.RunFor(1f);
        Assert.False(RatePromptOpen());
        Assert.False(rate.allowShowRate);

        // The later button counts as an answer given 3 days ago: 3 + 2.9 = 5.9 days is still
        // inside the six-day wait, and the next 0.2 days make 6.1, which ends it.
        fx.H.Clock.Advance(TimeSpan.FromDays(2.9));
        rate.Init();
        Assert.False(rate.allowShowRate); // 6 days from the date set 3 days back
        fx.H.Clock.Advance(TimeSpan.FromDays(0.2));
        rate.Init();
        // The count starts again after an answer, so nine more calls must stay quiet and the tenth
        // opens the prompt.
        Opportunities(rate, 9);
        fx.H.Step(2);
        Assert.False(RatePromptOpen());
        rate.ShowRate();
        fx.H.Step(2);
        Assert.True(RatePromptOpen());

        popup = (LRateApp)NivraLayerController.Instance.GetLayer(NivraRateAppController.LayerKey);
        popup.BtNoThankClickListener();
        // A hundred days is far beyond the six-day wait, so only the saved ignore flag can still
        // hold the prompt back.
        fx.H.Clock.Advance(TimeSpan.FromDays(100));
        rate.Init();
        Assert.False(rate.allowShowRate);
        Assert.Equal(1, fx.H.Runtime.Prefs.GetInt(NivraRateAppController.KeyIgnore));
    }

    [Fact]
    public void The_ok_button_never_asks_again_and_opens_the_store_page()
    {
        using var fx = new LayerFixture();
        GameLayers.Register(fx.H.Runtime.Templates);
        var links = new Links();
        // Registered before the click so that the address is recorded here and no browser starts.
        fx.H.Runtime.Services.Register<NivraSdk.ILinkOpener>(links);
        var rate = NivraRateAppController.Instance;
        Opportunities(rate, 10);
        fx.H.Step(2);
        ((LRateApp)NivraLayerController.Instance.GetLayer(NivraRateAppController.LayerKey)).BtOkClickListener();
        Assert.Equal(LRateApp.StorePage + LRateApp.PackageId, links.Opened);
        rate.Init();
        Assert.False(rate.allowShowRate);
    }

    /// <summary>
    /// Dates are stored as yyyyMMddHHmmss. Three days is inside the wait and six days is enough to
    /// end it; text that can't be read counts as seven days, so a damaged entry doesn't block the
    /// prompt.
    /// </summary>
    [Theory]
    [InlineData("garbage", true)]
    [InlineData("", true)]
    [InlineData("20261220100000", false)] // three days ago
    [InlineData("20261217100000", true)] // six days ago
    public void The_last_date_is_read_exactly_and_an_unreadable_one_counts_as_a_week_ago(string stored, bool allowed)
    {
        using var h = new Harness();
        // Must be stored before Instance is first used, because this test makes no Init call that
        // would read it later.
        h.Runtime.Prefs.SetString(NivraRateAppController.KeyLastDate, stored);
        Assert.Equal(allowed, NivraRateAppController.Instance.allowShowRate);
    }

    private sealed class Links : NivraSdk.ILinkOpener
    {
        public string Opened;
        public bool Open(Uri uri) { Opened = uri.AbsoluteUri; return true; }
    }

    private sealed class FakeNotifier : IDesktopNotifier
    {
        public bool Available { get; set; }
        public readonly List<(string title, string body)> Sent = new();
        public void Notify(string title, string body) => Sent.Add((title, body));
    }

    [Fact]
    public void A_due_notification_goes_to_the_desktop_service_or_else_a_toast_and_cancel_clears_them()
    {
        using var fx = new LayerFixture();
        var notifier = new FakeNotifier { Available = true };
        fx.H.Runtime.Services.Register<IDesktopNotifier>(notifier);
        var m = NivraSystemNotifyManager.Instance;
        // The delay is in seconds and its end is included: nothing is sent at 59 s, and the frame
        // at 60 s sends it.
        m.CreateNotification(0, "Lunch time", "", "Your diner is busy!", "d", 60);
        fx.H.Clock.Advance(TimeSpan.FromSeconds(59));
        fx.H.Step(1);
        Assert.Empty(notifier.Sent);
        fx.H.Clock.Advance(TimeSpan.FromSeconds(1));
        fx.H.Step(1);
        Assert.Equal(new[] { ("Lunch time", "Your diner is busy!") }, notifier.Sent);

        // Availability is looked at on delivery, so switching it off midway sends the next one to
        // a toast. A delay of 0 is due on the following frame.
        notifier.Available = false;
        m.CreateNotification(1, "Come back", "", "Money is waiting", null, 0);
        fx.H.Step(1);
        Assert.Equal(1, m.shownAsToast);
        Assert.Single(notifier.Sent);

        m.CreateNotification(2, "Later", "", "x", null, 10);
        // Removed while still 10 s away; the clock then passes that time, and an unchanged toast
        // count shows that nothing was left to deliver.
        m.RemoveAllNotification();
        fx.H.Clock.Advance(TimeSpan.FromSeconds(20));
        fx.H.Step(1);
        Assert.Equal(1, m.shownAsToast);
        // 59 + 1 + 20 = 80 s of clock advances. The stepped frames add nothing, so the value
        // follows the clock and not frame time.
        Assert.Equal(80, m.GetSecondFromOpenApp(), 3);
        Assert.Null(m.GetLastRespondedData());
    }
}
