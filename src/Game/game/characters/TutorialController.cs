using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The first map's tutorial steps by number, named by what moves each one on.</summary>
public static class TutorialStep
{
    public const int TakeStartMoney = 0;
    public const int BuildFirst = 1;
    public const int BuildSecond = 2;
    public const int TakeMaterial = 3;
    public const int FeedMachine = 4;
    public const int MachineMakes = 5;
    public const int TakeProduct = 6;
    public const int BuildTable = 7;
    public const int TableOrders = 8;
    public const int Deliver = 9;
    public const int CollectMoney = 10;
    public const int PickUpMoney = 11;
    public const int BuildLast = 12;
}

/// <summary>
/// The first map's guided steps: a pointer per step shows where to go, and the step moves on
/// when the player does the expected thing (the hooks sit where it happens). Two side tutorials,
/// for upgrades and boosters, run on an overlay. Progress lives in the preference store.
/// </summary>
public partial class TutorialController : Component
{
    public const string KeyIndex = "TUT_INDEX";
    public const string KeyUpgrade = "TUT_UPGRADE";
    public const string KeyBooster = "TUT_BOOSTER";
    /// <summary>The old key of the upgrade tutorial, cleared with the others.</summary>
    public const string KeyUpgradeOld = "LUPGRADE_TUT";
    public const float CameraHold = 2f;
    public const float FreeBoosterTime = 60f;

    /// <summary>Every key a tutorial keeps, the second map's included.</summary>
    public static readonly string[] AllKeys = { KeyIndex, KeyUpgrade, KeyBooster, TutorialMap2Controller.KeyIndex, KeyUpgradeOld };

    private static readonly RuntimeValue<TutorialController> current = new();

    /// <summary>The controller of the running map, or none on maps without a tutorial.</summary>
    public static TutorialController instance =>
        current.Value is { SceneObject.IsDestroyed: false, removed: false } c ? c : null;

    public List<SceneObject> goChecks = new();
    public List<SceneObject> goTurns = new();
    public List<SceneObject> goCheckTut3 = new();
    public List<SceneObject> goTurnTut3 = new();
    public LocationTable tableTut7;
    public LocationBuild locationBuild12;
    public SceneObject goTutCanvas;
    public List<SceneObject> goTutUIs = new();
    public SceneObject goTutUpgrade;
    public SceneObject goTutBooster;
    public SceneObject goTutDrag;
    public int maxTutorial = 5;
    public int currentTutorial;
    public int currentTutorialUpgrade;
    public int currentTutorialBooster;
    public int tutUpgradeMax = 2;
    public LUpgrade lUpgrade;

    private bool removed;

    /// <summary>Steps beyond <see cref="maxTutorial"/> mean the tutorial is finished.</summary>
    public bool IsRunning => currentTutorial <= maxTutorial;
    public bool IsUpgradeDone => currentTutorialUpgrade > tutUpgradeMax;
    public bool IsBoosterDone => currentTutorialBooster > 0;
    public bool IsCanvasVisible => goTutCanvas != null && goTutCanvas.ActiveSelf;

    /// <summary>Reads the keys (a scene is built whole before its objects wake, so the lists are filled by then).</summary>
    protected override void Awake()
    {
        current.Set(Runtime, this);
        var prefs = Runtime.Prefs;
        currentTutorial = prefs.GetInt(KeyIndex);
        currentTutorialUpgrade = prefs.GetInt(KeyUpgrade);
        currentTutorialBooster = prefs.GetInt(KeyBooster);
        if (!IsRunning)
        {
            foreach (var go in goTurns) if (go != null) SceneObject.Destroy(go);
            goTurns.Clear();
            if (IsUpgradeDone && IsBoosterDone)
            {
                // every hook asks for the instance first, so a finished tutorial simply has none
                removed = true;
                goTutCanvas?.SetActive(false);
                goTutDrag?.SetActive(false);
                SceneObject.Destroy(SceneObject);
                return;
            }
        }
        // a restarted game repeats the loop from the first material
        if (currentTutorial >= TutorialStep.FeedMachine && currentTutorial <= TutorialStep.CollectMoney) currentTutorial = TutorialStep.TakeMaterial;
        foreach (var go in goTurns) go?.SetActive(false);
        goTutCanvas?.SetActive(false);
        goTutDrag?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (current.Of(Runtime) == this) current.Set(Runtime, null);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveTutorial();
    }

    protected override void OnApplicationQuit() => SaveTutorial();

    public void NextTutorial()
    {
        HideTurn(currentTutorial);
        int ended = currentTutorial;
        currentTutorial++;
        if (ended == TutorialStep.TakeProduct)
        {
            currentTutorial = CheckTut7();
            if (tableTut7 != null) GamePlayController.instance?.cameraFollow?.ZoomInToTarget(tableTut7.Transform, CameraHold);
        }
        if (currentTutorial == TutorialStep.PickUpMoney) CheckTut12();
        if (currentTutorial <= maxTutorial) ShowTutorial(currentTutorial);
        else Runtime.Log.Info("Tutorial finished");
        SaveTutorial();
    }

    /// <summary>Skips the step after the current one.</summary>
    public void SkipTutorial()
    {
        HideTurn(currentTutorial);
        currentTutorial++;
        NextTutorial();
    }

    /// <summary>Shows the pointer of step <paramref name="index"/>, when the step has one.</summary>
    public void ShowTutorial(int index)
    {
        if (index >= 0 && index < goTurns.Count && goTurns[index] != null) goTurns[index].SetActive(true);
    }

    private void HideTurn(int index)
    {
        if (index >= 0 && index < goTurns.Count && goTurns[index] != null) goTurns[index].SetActive(false);
    }

    public void ShowTutDrag()
    {
        if (goTutDrag != null && currentTutorial <= TutorialStep.TakeStartMoney) goTutDrag.SetActive(true);
    }

    public bool IsContainCheck(SceneObject go) => go != null && goChecks.Contains(go);

    /// <summary>Hides the arrow of a step-3 material spot; true once every arrow is hidden.</summary>
    public bool CheckTut3(SceneObject go)
    {
        int i = goCheckTut3.IndexOf(go);
        if (i >= 0 && i < goTurnTut3.Count && goTurnTut3[i] != null) goTurnTut3[i].SetActive(false);
        foreach (var arrow in goTurnTut3)
            if (arrow != null && arrow.ActiveSelf) return false;
        return true;
    }

    /// <summary>After the first product: build the table (7), wait for its order (8), or serve the open one (9).</summary>
    public int CheckTut7()
    {
        if (tableTut7 == null || !tableTut7.SceneObject.ActiveInHierarchy) return TutorialStep.BuildTable;
        return tableTut7.taskWorks != null && !TableOrder.AllDelivered(tableTut7.taskWorks) ? TutorialStep.Deliver : TutorialStep.TableOrders;
    }

    /// <summary>At step 11: straight to the last build when it can be paid, past it when it is built already.</summary>
    public void CheckTut12()
    {
        if (locationBuild12 == null) return;
        if (locationBuild12.SceneObject.ActiveInHierarchy)
        {
            if (CanPay12()) currentTutorial = TutorialStep.BuildLast;
        }
        else if (locationBuild12.goResult != null && locationBuild12.goResult.ActiveSelf) currentTutorial = TutorialStep.BuildLast + 1;
    }

    /// <summary>Step 11, the last build site shown, and money enough for it.</summary>
    public bool IsTutNext12() =>
        currentTutorial == TutorialStep.PickUpMoney && locationBuild12 != null
        && locationBuild12.SceneObject.ActiveInHierarchy && CanPay12();

    private bool CanPay12() => DatabaseController._user != null && DatabaseController._user.money >= locationBuild12.GetMoney();

    /// <summary>A build site was paid off: steps 1, 2, 7 and 12 move on for their sites; the last site at step 11 ends the tutorial.</summary>
    public void OnBuildCompleted(LocationBuild build)
    {
        if (IsRunning && build != null)
        {
            bool listed = IsContainCheck(build.goResult);
            if (currentTutorial is TutorialStep.BuildFirst or TutorialStep.BuildSecond or TutorialStep.BuildTable or TutorialStep.BuildLast && listed) NextTutorial();
            else if (currentTutorial == TutorialStep.PickUpMoney && build == locationBuild12)
            {
                // paid off before the pointer asked for it: nothing is left to show
                HideTurn(currentTutorial);
                currentTutorial = TutorialStep.BuildLast;
                NextTutorial();
            }
        }
        CheckTutUpgrade();
    }

    /// <summary>A pick-up of money: at step 11 it moves on once the last site can be paid.</summary>
    public void OnMoneyPicked()
    {
        if (IsTutNext12()) NextTutorial();
    }

    public void SaveTutorial()
    {
        if (removed) return;
        var prefs = Runtime.Prefs;
        prefs.SetInt(KeyIndex, currentTutorial);
        prefs.SetInt(KeyUpgrade, currentTutorialUpgrade);
        prefs.SetInt(KeyBooster, currentTutorialBooster);
        DatabaseController.SavePrefs(Runtime);
    }

    /// <summary>All three keys back to 0.</summary>
    public void ResetTutorial()
    {
        currentTutorial = currentTutorialUpgrade = currentTutorialBooster = 0;
        SaveTutorial();
    }

    /// <summary>Clears every tutorial key of the profile (both maps').</summary>
    public static void ResetAllKeys(PreferenceStore prefs)
    {
        foreach (var key in AllKeys) prefs.DeleteKey(key);
    }
}
