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

/// <summary>The first map's guided steps.</summary>
public class TutorialController : Component
{
    private static readonly RuntimeValue<TutorialController> current = new();

    /// <summary>The controller of the running map, or none on maps without a tutorial.</summary>
    public static TutorialController instance =>
        current.Value is { SceneObject.IsDestroyed: false } c ? c : null;

    public int currentTutorial;
    public int maxTutorial = TutorialStep.BuildLast;
    public int currentTutorialBooster;
    public SceneObject goCanvasTutorial;
    /// <summary>The material spots of step 3 and their arrows, parallel lists.</summary>
    public List<SceneObject> goCheckTut3 = new();
    public List<SceneObject> goTurnTut3 = new();

    /// <summary>Steps beyond <see cref="maxTutorial"/> mean the tutorial is finished.</summary>
    public bool IsRunning => currentTutorial <= maxTutorial;

    protected override void Awake() => current.Set(Runtime, this);

    protected override void OnDestroy()
    {
        if (current.Of(Runtime) == this) current.Set(Runtime, null);
    }

    public virtual void CheckTutUpgrade() { }
    public virtual void ShowTutorial(int index) { }
    public virtual void ShowTutDrag() { }
    public bool IsCanvasVisible => goCanvasTutorial != null && goCanvasTutorial.ActiveInHierarchy;

    /// <summary>Moves on to the next step.</summary>
    public virtual void NextTutorial() => currentTutorial++;

    /// <summary>Scene objects whose unlock moves the build steps on.</summary>
    public List<SceneObject> goChecks = new();

    public bool IsContainCheck(SceneObject go) => go != null && goChecks.Contains(go);

    /// <summary>Step 12 may move on (money was collected or dropped).</summary>
    public virtual bool IsTutNext12() => IsRunning && currentTutorial == TutorialStep.BuildLast;

    /// <summary>Hides the arrow of a step-3 material spot; true once every arrow is hidden.</summary>
    public virtual bool CheckTut3(SceneObject go)
    {
        int i = goCheckTut3.IndexOf(go);
        if (i >= 0 && i < goTurnTut3.Count && goTurnTut3[i] != null) goTurnTut3[i].SetActive(false);
        foreach (var arrow in goTurnTut3)
            if (arrow != null && arrow.ActiveSelf) return false;
        return true;
    }
}

/// <summary>The second map's tutorial.</summary>
public class TutorialMap2Controller : Component
{
    public virtual void CheckTutBackMart(bool fromMart) { }
}
