using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Registers the game's layer templates under "UI/Layers". A screen registered here is also what
/// lights its HUD button (settings "LSetting", store "LMart", upgrades "LUpgrade", VIP table
/// "LTableVip"): until its template is registered the button stays hidden.
/// </summary>
public static class GameLayers
{
    public const string Path = "UI/Layers/";

    public static void Register(Templates templates)
    {
        templates.Register(Path + "LGamePlay", HudLayout.Build);
        templates.Register(Path + "LGift", LGift.Build);
        templates.Register(Path + "LSuitcase", LSuitcase.Build);
        templates.Register(Path + "LMoney", LMoney.Build);
        templates.Register(Path + LSetting.LayerKey, LSetting.Build);
        templates.Register(Path + NivraRateAppController.LayerKey, LRateApp.Build);
        templates.Register(Path + LUpgrade.Key, LUpgrade.Build);
        templates.Register(Path + "LTableVip", LTableVip.Build);
        templates.Register(Path + LMart.Key, LMart.Build);
        templates.Register(Path + NivraSdk.UI.LPopup.LayerKey, PopupTemplate.Build);
    }

    /// <summary>Whether a layer of this key can be made.</summary>
    public static bool Exists(Runtime runtime, string key) => runtime != null && runtime.Templates.Has(Path + key);
}
