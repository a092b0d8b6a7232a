#nullable enable
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The bot's hands on the screens, through the keyboard like a player: it takes the arrival
/// gift, and when adverts finish at once (--ads instant) the booster offers, the money advert
/// and the suitcase's x3 advert. One key a frame, released the next.
/// </summary>
public sealed class BotHud
{
    private readonly Runtime runtime;
    private Key held = Key.None;

    public int presses;

    public BotHud(Runtime runtime) => this.runtime = runtime;

    public void BeforeFrame(InputState.InputFeed feed)
    {
        if (held != Key.None)
        {
            feed.Keys[(int)held] = false;
            held = Key.None;
            return;
        }
        var key = Choose();
        if (key == Key.None) return;
        feed.Keys[(int)key] = true;
        held = key;
        presses++;
    }

    private Key Choose()
    {
        if (!NivraLayerController.HasInstance || !GamePlayController.HasInstance) return Key.None;
        var layers = NivraLayerController.Instance!;
        bool instant = MediationAds.HasInstance && MediationAds.Instance is { network: InstantAdvertNetwork };
        if (layers.GetLayer("LGift") is { isLayerAnimOpenDone: true }) return Key.Enter;
        if (layers.GetLayer("LSuitcase") is LSuitcase { isLayerAnimOpenDone: true } suitcase)
            return instant && !suitcase.isWaitingAds ? Key.Space : Key.Enter;
        if (!instant) return Key.None;
        var hud = GamePlayController.Instance!.uiGamePlay;
        if (hud == null || hud.graphicRaycaster == null || !hud.graphicRaycaster.Enabled) return Key.None;
        if (hud.OfferedBooster != null) return Key.B;
        if (hud.goMoneyAds != null && hud.goMoneyAds.ActiveInHierarchy) return Key.C;
        return Key.None;
    }
}
