using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>What the bot reads of the screens: which are open and where their buttons are on the screen.</summary>
public sealed partial class BotWorld
{
    /// <summary>The upgrade screen while it is open, or none.</summary>
    public LUpgrade UpgradeScreen => OpenLayer<LUpgrade>();

    /// <summary>The store list while it is open, or none.</summary>
    public LMart StoreList => OpenLayer<LMart>();

    private static T OpenLayer<T>() where T : NivraLayer
    {
        var layers = NivraLayerController.HasInstance ? NivraLayerController.Instance : null;
        var layer = layers?.GetLayer<T>();
        return layer != null && IsActive(layer) ? layer : null;
    }

    /// <summary>The HUD's button that opens the upgrade screen, while it is shown and the HUD takes presses.</summary>
    public SceneObject UpgradeButton => HudButton(Map?.uiGamePlay?.goBtUpgrade);

    /// <summary>The HUD's store button, while it is shown and the HUD takes presses.</summary>
    public SceneObject StoreButton => HudButton(Map?.uiGamePlay?.goBtMart);

    private SceneObject HudButton(SceneObject button)
    {
        var hud = Map?.uiGamePlay;
        if (button == null || !button.ActiveInHierarchy) return null;
        return hud.graphicRaycaster == null || hud.graphicRaycaster.Enabled ? button : null;
    }

    /// <summary>A tap at the middle of <paramref name="target"/> while it is shown; nothing more to do otherwise.</summary>
    public static BotUiStep Tap(BotWorld w, SceneObject target, out Vector2 point)
    {
        point = default;
        if (target == null || !target.ActiveInHierarchy) return BotUiStep.Done;
        return w.ScreenPoint(target.Transform, out point) ? BotUiStep.Tap : BotUiStep.Done;
    }

    /// <summary>An advert is on screen (the bot waits it out).</summary>
    public static bool AdvertShowing => SimulatedAdvert.Current != null;

    /// <summary>The screen pixel at the middle of a UI element (top-left origin, as the pointer reports).</summary>
    public bool ScreenPoint(Transform node, out Vector2 point)
    {
        point = default;
        var canvas = CanvasOf(node);
        if (canvas == null) return false;
        var c = UIEventSystem.DrawnRect(node).Center;
        float s = canvas.Scale;
        point = new Vector2(c.X * s, runtime.Screen.Height - c.Y * s);
        return true;
    }

    /// <summary>Whether the middle of <paramref name="node"/> lies inside <paramref name="view"/> (a scroll list's viewport).</summary>
    public static bool Inside(Transform node, Transform view) =>
        UIEventSystem.DrawnRect(view).Contains(UIEventSystem.DrawnRect(node).Center);

    /// <summary>
    /// Whether <paramref name="node"/> lies outside the scroll list <paramref name="view"/>; then
    /// <paramref name="step"/> is a wheel notch over the view towards it (Done when either is off screen).
    /// </summary>
    public bool NeedsScroll(Transform node, Transform view, out BotUiStep step, out Vector2 point, out float scroll)
    {
        step = BotUiStep.Scroll; point = default; scroll = 0f;
        if (Inside(node, view)) return false;
        if (!ScreenPoint(view, out point) || !ScreenPoint(node, out var at)) step = BotUiStep.Done;
        else scroll = at.Y > point.Y ? -1f : 1f; // further down the list: the content moves up
        return true;
    }

    private static Canvas CanvasOf(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }
}
