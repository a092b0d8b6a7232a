using System.Globalization;
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The advert networks the command line chooses between (--ads).</summary>
public static class AdvertNetworks
{
    public const string Simulated = "simulated", Instant = "instant", Unavailable = "unavailable";

    /// <summary>The network for a mode name; an unknown name is the simulated one.</summary>
    public static IAdvertNetwork Create(string mode) => mode switch
    {
        Instant => new InstantAdvertNetwork(),
        Unavailable => new UnavailableAdvertNetwork(),
        _ => new SimulatedAdvertNetwork(),
    };

    /// <summary>
    /// The impression record of an advert the desktop network showed. It pays nothing, so the
    /// revenue is 0; the unit is named after the format and no country is known.
    /// </summary>
    public static ImpressionData Impression(string network, string placement, bool rewarded) =>
        Impression(network, placement, rewarded, new ImpressionData());

    /// <summary>As above, written into <paramref name="into"/> (a network keeps one and fills it at every advert).</summary>
    public static ImpressionData Impression(string network, string placement, bool rewarded, ImpressionData into)
    {
        var format = rewarded ? AdFormat.Rewarded : placement == MediationAds.PlacementAppOpen ? AdFormat.AppOpen : AdFormat.Interstitial;
        string name = FormatNames[(int)format];
        into.NetworkName = network;
        into.AdUnitIdentifier = network == Simulated ? SimulatedUnits[(int)format] : network == Instant ? InstantUnits[(int)format] : network + "_" + name;
        into.Placement = placement ?? "";
        into.Revenue = 0;
        into.AdFormat = name;
        into.CountryCode = "";
        return into;
    }

    private static readonly string[] FormatNames = { "interstitial", "rewarded", "app_open" };
    // the unit names of the desktop networks, made once
    private static readonly string[] SimulatedUnits = Units(Simulated), InstantUnits = Units(Instant);

    private static string[] Units(string network) => Array.ConvertAll(FormatNames, name => network + "_" + name);
}

/// <summary>Every advert finishes at once (tests, bots, quick play).</summary>
public sealed class InstantAdvertNetwork : IAdvertNetwork
{
    private Action<ImpressionData> paid;
    // the impression record heard by the listener, filled again at every advert
    private readonly ImpressionData shown = new();

    public void OnRevenuePaid(Action<ImpressionData> listener) => paid = listener;

    public void ShowRewarded(string placement, Action<ShowResultADS> onResult) => Show(placement, true, onResult);
    public void ShowInterstitial(string placement, Action<ShowResultADS> onResult) => Show(placement, false, onResult);

    private void Show(string placement, bool rewarded, Action<ShowResultADS> onResult)
    {
        paid?.Invoke(AdvertNetworks.Impression(AdvertNetworks.Instant, placement, rewarded, shown));
        onResult?.Invoke(ShowResultADS.Finished);
    }
}

/// <summary>No network: every request fails.</summary>
public sealed class UnavailableAdvertNetwork : IAdvertNetwork
{
    public void Load(AdFormat format, Action<bool> done) => done?.Invoke(false);
    public void ShowRewarded(string placement, Action<ShowResultADS> onResult) => onResult?.Invoke(ShowResultADS.Failed);
    public void ShowInterstitial(string placement, Action<ShowResultADS> onResult) => onResult?.Invoke(ShowResultADS.Failed);
}

/// <summary>
/// An advert shown in the window: a full-screen overlay with a countdown. Waiting it out gives
/// Finished; closing it early gives Skipped (an interstitial may be closed without loss).
/// </summary>
public sealed class SimulatedAdvertNetwork : IAdvertNetwork
{
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    public bool CanShow => SimulatedAdvert.Current == null;

    private Action<ImpressionData> paid;
    // the impression record heard by the listener, filled again at every advert
    private readonly ImpressionData shown = new();

    public void OnRevenuePaid(Action<ImpressionData> listener) => paid = listener;

    public void ShowRewarded(string placement, Action<ShowResultADS> onResult) => Show(placement, RewardedSeconds, true, onResult);
    public void ShowInterstitial(string placement, Action<ShowResultADS> onResult) => Show(placement, InterstitialSeconds, false, onResult);

    private void Show(string placement, float seconds, bool rewarded, Action<ShowResultADS> onResult)
    {
        if (Runtime.Current == null) { onResult?.Invoke(ShowResultADS.Failed); return; }
        if (SimulatedAdvert.Current != null) { onResult?.Invoke(ShowResultADS.Failed); return; } // one at a time
        SimulatedAdvert.Open(placement, seconds, rewarded, onResult);
        // paid on display, as an impression is, whether or not it is watched to the end
        paid?.Invoke(AdvertNetworks.Impression(AdvertNetworks.Simulated, placement, rewarded, shown));
    }
}

/// <summary>The overlay of one simulated advert.</summary>
public sealed class SimulatedAdvert : Component
{
    private static readonly RuntimeValue<SimulatedAdvert> current = new();
    // the overlay, built once per scene and hidden between adverts
    private static readonly RuntimeValue<SimulatedAdvert> built = new();

    /// <summary>The advert on screen in the current runtime, or none.</summary>
    public static SimulatedAdvert Current
    {
        get => current.Value;
        private set => current.Value = value;
    }

    public float timeLeft;
    public bool rewarded;
    public string placement;
    public UIText txtCountdown;
    private UIText txtInfo, txtClose;
    private Func<bool> onEscape;
    private Action<ShowResultADS> onResult;
    private int shownSeconds = -1;
    private Func<bool> escapeHandler;

    private bool OnEscape()
    {
        CloseEarly();
        return true;
    }

    private void ForgetEscape()
    {
        if (escapeHandler != null) UIEventSystem.Current?.RemoveBackHandler(escapeHandler);
        escapeHandler = null;
    }

    public static SimulatedAdvert Open(string placement, float seconds, bool rewarded, Action<ShowResultADS> onResult)
    {
        var advert = built.Value;
        if (advert == null || advert.SceneObject.IsDestroyed) built.Value = advert = Build();
        advert.timeLeft = seconds;
        advert.rewarded = rewarded;
        advert.placement = placement;
        advert.onResult = onResult;
        advert.shownSeconds = -1;
        advert.txtCountdown.Text = "";
        advert.txtInfo.Text = rewarded ? "Your reward comes when it ends" : "The game goes on in a moment";
        advert.txtClose.Text = rewarded ? "Close (no reward)" : "Close";
        // Escape closes it like the button, before any popup under it hears the key
        UIEventSystem.Ensure(Runtime.Current).AddBackHandler(advert.escapeHandler = advert.onEscape ??= advert.OnEscape);
        Current = advert;
        advert.SceneObject.SetActive(true);
        return advert;
    }

    private static SimulatedAdvert Build()
    {
        SceneObject canvas;
        using (Runtime.Current.Build())
        {
            canvas = Ui.Canvas("SimulatedAdvert", 2000);
            canvas.AddComponent<UIInputReceiver>();
            Ui.FullImage("Dim", canvas.Transform, new Color(0.08f, 0.06f, 0.12f, 0.92f));
            var card = Ui.Image("Card", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 720f), new Color(0.98f, 0.93f, 0.82f));
            card.CornerRadius = 40f;
            // the game's own card: a ribbon with the title, what the wait is for, the countdown in a ring, a close button
            var ribbon = Ui.Image("Ribbon", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(420f, 110f), new Color(0.95f, 0.5f, 0.15f));
            ribbon.CornerRadius = 55f;
            Ui.Text("Title", ribbon.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f), "Advert", 64f, Color.White).Bold = true;
            var info = Ui.Text("Info", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(540f, 70f), "", 32f, new Color(0.45f, 0.3f, 0.2f));
            var ring = Ui.Image("Ring", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(230f, 230f), new Color(1f, 0.84f, 0.55f));
            ring.CornerRadius = 115f;
            var count = Ui.Text("Countdown", ring.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 160f), "", 120f, new Color(0.3f, 0.17f, 0.08f));
            count.Bold = true;
            var close = Ui.Image("Close", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(380f, 100f), new Color(0.55f, 0.45f, 0.4f));
            close.CornerRadius = 50f;
            var label = Ui.Text("Label", close.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 90f), "", 34f, Color.White);
            var advert = canvas.AddComponent<SimulatedAdvert>();
            advert.txtCountdown = count;
            advert.txtInfo = info;
            advert.txtClose = label;
            close.SceneObject.AddComponent<UIButton>().onClick.AddListener(advert.CloseEarly);
        }
        canvas.SetActive(false);
        return canvas.GetComponent<SimulatedAdvert>();
    }

    protected override void Update()
    {
        // the advert runs in real time, like a video, whatever the game's time scale
        timeLeft -= Time.UnscaledDeltaTime;
        int s = Math.Max(0, (int)MathF.Ceiling(timeLeft));
        if (s != shownSeconds && txtCountdown != null)
        {
            shownSeconds = s;
            txtCountdown.SetNumber(s); // its text is made only where it is drawn
        }
        if (timeLeft <= 0f) Finish(ShowResultADS.Finished);
    }

    /// <summary>The player closed the advert before its end.</summary>
    public void CloseEarly() => Finish(rewarded ? ShowResultADS.Skipped : ShowResultADS.Finished);

    private void Finish(ShowResultADS result)
    {
        if (current.Of(Runtime) != this) return;
        current.Set(Runtime, null);
        ForgetEscape();
        SceneObject.SetActive(false);
        var callback = onResult;
        onResult = null;
        callback?.Invoke(result);
    }

    protected override void OnDestroy()
    {
        // a scene switch or quit mid-advert: the request did not finish
        ForgetEscape();
        if (current.Of(Runtime) != this) return;
        current.Set(Runtime, null);
        var callback = onResult;
        onResult = null;
        callback?.Invoke(ShowResultADS.Failed);
    }
}
