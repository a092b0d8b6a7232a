/*
 * Adds up unscaled frame time in Update and, once the current interval has passed, runs CheckPing,
 * which reads the reachability service, picks the next interval and hands the result to
 * ShowShield. The cover's own active flag is the record of whether play is stopped, so raising it
 * and zeroing the time scale go together, as do lowering it and restoring the scale. The on/off
 * switch is kept in the preferences and read back on registration, which also builds the hidden
 * cover before any check can need it.
 */
#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The game's network requirement: while it is on, the machine's reachability is checked every
/// 10 s (every second after a failed check) and, offline, a cover stops play until the network
/// is back. Off by default; remote configuration turns it on.
/// </summary>
public sealed class PingManager : SingleInstance<PingManager>
{
    public const string keyOpenCheck = "openCheckNetwork";
    public const string ShieldText = "Check INTERNET. Please try again!";

    public bool isOpenCheckNetwork;
    public SceneObject? objShield;
    public float timeout = 1f;
    public float timeCheckNetwork = 10f;
    public float timeCheckNetworkFalse = 1f;
    public float timeCountTemp;
    public float timeCheck = 10f;
    public bool isConnectFalse;

    private float scaleBeforeShield = 1f;

    protected override bool KeepAcrossLoads => true;

    protected override void OnRegistered()
    {
        isOpenCheckNetwork = Runtime.Prefs.GetInt(keyOpenCheck, 0) == 1;
        timeCheck = timeCheckNetwork;
        objShield ??= BuildShield(Transform);
    }

    public void SetCheckInterNet(bool isOpenCheck)
    {
        Runtime.Prefs.SetInt(keyOpenCheck, isOpenCheck ? 1 : 0);
        isOpenCheckNetwork = isOpenCheck;
        // Update stops checking once the switch is off, so a raised cover has to come down here or
        // the time scale would stay at 0.
        if (!isOpenCheck) ShowShield(false);
    }

    protected override void Update()
    {
        if (!isOpenCheckNetwork) return;
        // real time: the shield stops game time while it is up
        timeCountTemp += Time.UnscaledDeltaTime;
        if (timeCountTemp <= timeCheck) return;
        timeCountTemp = 0f;
        CheckPing();
    }

    public void CheckPing()
    {
        var net = Runtime.Services.Get<INetworkReachability>();
        // With no reachability service registered the machine counts as online, so the cover never
        // blocks play for lack of one.
        bool online = net == null || net.Reachable;
        isConnectFalse = !online;
        timeCheck = online ? timeCheckNetwork : timeCheckNetworkFalse;
        ShowShield(!online);
    }

    public bool IsShieldShown => objShield != null && objShield.ActiveSelf;

    private void ShowShield(bool shown)
    {
        // Acts only on a change. Without this, a second failed check would save the 0 set by the
        // first: scale 1 is saved, offline again a second later returns here, and reconnecting
        // restores 1.
        if (objShield == null || objShield.ActiveSelf == shown) return;
        if (shown)
        {
            scaleBeforeShield = Runtime.Time.TimeScale;
            Runtime.Time.TimeScale = 0f;
            Runtime.Log.Warn("No network: play waits until the connection is back");
        }
        else
        {
            Runtime.Time.TimeScale = scaleBeforeShield;
            Runtime.Log.Info("Network back");
        }
        objShield.SetActive(shown);
    }

    private static SceneObject BuildShield(Transform parent)
    {
        SceneObject canvas;
        using ((Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).Build())
        {
            canvas = Ui.Canvas("NetworkShield", 2100, parent);
            canvas.AddComponent<UIInputReceiver>();
            Ui.FullImage("Cover", canvas.Transform, new Color(0.08f, 0.06f, 0.12f, 0.9f));
            var card = Ui.Image("Card", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f), UiControls.Paper);
            card.CornerRadius = 40f;
            Ui.Text("Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(560f, 80f), "No connection", 52f, UiControls.Ink).Bold = true;
            Ui.Text("Info", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(560f, 120f), ShieldText, 34f, UiControls.Ink);
        }
        // Must end inactive: ShowShield compares against this flag, and an active cover would make
        // the first failed check return without stopping time.
        canvas.SetActive(false);
        return canvas;
    }
}
