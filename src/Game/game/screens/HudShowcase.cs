#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The HUD with every part on show, for a look at it and its screenshots (--scene hud): all
/// screen buttons (also those whose screen a later version brings; they open nothing here), a
/// booster on offer, two running, the money advert, both badges and a VIP countdown.
/// </summary>
public static class HudShowcase
{
    public const string SceneName = "hud";

    private static readonly RuntimeValue<bool> armed = new(false);

    public static bool IsArmed => armed.Value;

    public static void Arm(Runtime runtime) => armed.Set(runtime, true);

    /// <summary>Fills the HUD once the map is ready.</summary>
    public static void Apply(GamePlayController map)
    {
        var hud = map.uiGamePlay;
        if (hud == null) return;
        foreach (var go in new[] { hud.goBtSetting, hud.goBtMart, hud.goBtUpgrade, hud.goBtTableVip }) go?.SetActive(true);
        DatabaseController.Instance?.UpdateMoney(12480 - (DatabaseController._user?.money ?? 0));
        hud.NotiUpgradeSetData(500);
        hud.NotiMartSetData(95f);
        hud.UsingBooster(BoosterCode.BOOSTER_SPEED_MACHINE, GameConfig.BOOSTER_TIME);
        hud.UsingBooster(BoosterCode.BOOSTER_SPEED_ME, 47f);
        hud.BoosterNext();
        hud.MoneyRewardNext();
        hud.nivraTableVipCountdown?.SetSeconds(272f);
        hud.nivraTableVipCountdown?.StartCountDown();
        map.Runtime.Log.Info("HUD showcase: every button shown");
    }
}
