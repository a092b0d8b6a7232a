#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A tutorial panel is on show: tap its button, as a new player does. The main tutorial's steps
/// need no goal of their own: the usual goals do what each step asks.
/// </summary>
public sealed class FollowTutorialPanel : BotGoal, IBotScreenGoal
{
    /// <summary>Above every other screen goal: the panel stands over the screen it talks about.</summary>
    public const float PanelScore = 300f;

    public override string Name => "tutorial panel";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = new BotTarget(w.PlayerPosition);
        score = Button() != null ? PanelScore : 0f;
        return score > 0f;
    }

    /// <summary>The button of the panel on show, of either tutorial.</summary>
    private static SceneObject? Button()
    {
        var tut = TutorialController.instance;
        if (tut != null && tut.ShownPanel is int i and >= 0) return ButtonOf(tut.goTutUIs[i]);
        var map2 = TutorialMap2Controller.instance;
        if (map2 != null && map2.IsCanvasVisible)
            foreach (var panel in map2.goTutUIs)
                if (panel != null && panel.ActiveSelf) return ButtonOf(panel);
        return null;
    }

    private static SceneObject? ButtonOf(SceneObject panel) => panel.GetComponentInChildren<UIButton>()?.SceneObject;

    public BotUiStep Next(BotWorld w, out Vector2 point, out float scroll)
    {
        point = default;
        scroll = 0f;
        if (BotWorld.AdvertShowing) return BotUiStep.Wait;
        var screen = w.UpgradeScreen;
        if (screen != null && (!screen.isLayerAnimOpenDone || screen.isUpgrading)) return BotUiStep.Wait;
        var list = w.StoreList;
        if (list != null && !list.isLayerAnimOpenDone) return BotUiStep.Wait;
        return BotWorld.Tap(w, Button(), out point);
    }

    public void Reset(BotWorld w) { }
}
