using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The upgrade and booster side tutorials on the overlay: panels 0–2 (upgrades) and 3 (booster).</summary>
public partial class TutorialController
{
    public const int PanelUpgradeOpen = 0, PanelUpgradeMachine = 1, PanelUpgradePlayer = 2, PanelBooster = 3;

    /// <summary>At map start and after every build: the upgrade tutorial once its place is open, else the booster's.</summary>
    public void CheckTutUpgrade()
    {
        var hud = GamePlayController.instance?.uiGamePlay;
        // a tutorial quit on its last panel starts again from its first, so it always ends
        if (!IsUpgradeDone)
        {
            if (goTutUpgrade != null && goTutUpgrade.ActiveInHierarchy)
            {
                hud?.ShowUpgradeTutorial();
                ShowTutCanVas(PanelUpgradeOpen);
                return;
            }
            hud?.SetupUpgradeTutorial();
        }
        if (!IsBoosterDone && goTutBooster != null && goTutBooster.ActiveInHierarchy) ShowTutCanVas(PanelBooster);
    }

    public void ShowTutCanVas(int index)
    {
        for (int i = 0; i < goTutUIs.Count; i++) goTutUIs[i]?.SetActive(i == index);
        goTutCanvas?.SetActive(true);
    }

    public void HideTutCanvas() => goTutCanvas?.SetActive(false);

    /// <summary>The overlay panel on show, or -1.</summary>
    public int ShownPanel
    {
        get
        {
            if (!IsCanvasVisible) return -1;
            for (int i = 0; i < goTutUIs.Count; i++)
                if (goTutUIs[i] != null && goTutUIs[i].ActiveSelf) return i;
            return -1;
        }
    }

    private static void Click() => NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);

    /// <summary>Panel 0: the upgrade screen on its machines.</summary>
    public void BtTutUpgrade_0Click()
    {
        Click();
        lUpgrade = NivraLayerController.Instance?.ShowLayer(LGamePlay.KeyUpgrade) as LUpgrade;
        lUpgrade?.OpenMenuMachine();
        GamePlayController.instance?.uiGamePlay?.FinishUpgradeTutorial();
        currentTutorialUpgrade = Math.Max(currentTutorialUpgrade, 1);
        ShowTutCanVas(Math.Min(currentTutorialUpgrade, tutUpgradeMax));
        SaveTutorial();
    }

    /// <summary>Panel 1: a free stack level for the first machine, then the next panel.</summary>
    public void BtTutUpgrade_1Click()
    {
        Click();
        var row = lUpgrade != null && lUpgrade.SceneObject.ActiveInHierarchy ? lUpgrade.uiMachineTut : null;
        currentTutorialUpgrade++;
        if (row != null)
        {
            HideTutCanvas();
            int step = currentTutorialUpgrade;
            row.FreeUpgradeStack(() => { if (step == currentTutorialUpgrade && !IsUpgradeDone) ShowTutCanVas(step); });
        }
        else ShowTutCanVas(Math.Min(currentTutorialUpgrade, tutUpgradeMax));
        SaveTutorial();
    }

    /// <summary>Panel 2: the player's own upgrades; the upgrade tutorial ends.</summary>
    public void BtTutUpgrade_2Click()
    {
        Click();
        if (lUpgrade != null && lUpgrade.SceneObject.ActiveInHierarchy) lUpgrade.OpenMenuPlayer();
        HideTutCanvas();
        currentTutorialUpgrade = Math.Max(currentTutorialUpgrade + 1, tutUpgradeMax + 1);
        SaveTutorial();
        CheckTutUpgrade();
    }

    /// <summary>Panel 3: the kitchen booster for a minute, free; the booster offers begin.</summary>
    public void BtTutBooster_0Click()
    {
        Click();
        var gp = GamePlayController.instance;
        gp?.uiGamePlay?.UsingBooster(BoosterCode.BOOSTER_SPEED_MACHINE, FreeBoosterTime);
        gp?.ScheduleBoosterNext();
        HideTutCanvas();
        currentTutorialBooster++;
        SaveTutorial();
    }
}

/// <summary>The hint that shows how to drag: it goes once its target (the next step's pointer) shows.</summary>
public sealed class TutorialDrag : Component
{
    public SceneObject goTarget;
    /// <summary>Hides the hint while another screen covers the HUD (the hint draws above every screen).</summary>
    public CanvasGroup group;

    protected override void Update()
    {
        if (goTarget != null && goTarget.ActiveInHierarchy) SceneObject.SetActive(false);
        if (group == null) return;
        var layers = NivraLayerController.HasInstance ? NivraLayerController.Instance : null;
        group.Alpha = layers != null && layers.IsCovered(GamePlayController.instance?.uiGamePlay) ? 0f : 1f;
    }
}
