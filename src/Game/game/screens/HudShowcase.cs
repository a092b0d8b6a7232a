#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The HUD with every part on show, for a look at it and its screenshots (--scene hud): all
/// screen buttons, a booster on offer, two running, the money advert, both badges and a VIP
/// countdown, with a sample VIP order behind the VIP button (a table of its own that is never
/// switched on, so no guests come for it).
/// </summary>
public static class HudShowcase
{
    public const string SceneName = "hud";

    private static readonly RuntimeValue<bool> armed = new(false);

    public static bool IsArmed => armed.Value;

    /// <summary>Seconds left on the sample VIP order when the scene opens.</summary>
    public const float VipSeconds = 272f;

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
        hud.curVip = SampleVipOrder(map);
        hud.nivraTableVipCountdown?.SetSeconds(VipSeconds);
        hud.nivraTableVipCountdown?.StartCountDown();
        map.Runtime.Log.Info("HUD showcase: every button shown");
    }

    /// <summary>An order of the map's own products, part delivered, on a table that never runs.</summary>
    private static LocationTableVip SampleVipOrder(GamePlayController map)
    {
        var go = new SceneObject("ShowcaseVipOrder", map.Transform);
        go.SetActive(false);
        var table = go.AddComponent<LocationTableVip>();
        table.taskWorks = new List<TaskWork> { new(ItemType.COCACOLA, 6, 2), new(ItemType.HOT_DOG, 8, 5), new(ItemType.BANH_HAMBURGER, 4, 0) };
        foreach (var t in table.taskWorks) table.money += (map._itemConfig?.GetItemPrice(t.idItem) ?? 0) * t.quantity;
        table.timeEatCurrent = VipSeconds;
        return table;
    }
}
