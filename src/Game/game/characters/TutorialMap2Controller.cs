using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The second map's one-step tutorial: once its place is open, a panel leads to the store list
/// and from there back to the first store.
/// </summary>
public sealed class TutorialMap2Controller : Component
{
    public const string KeyIndex = "TUT_MAP2_INDEX";
    /// <summary>Panel 0 draws over the HUD only; the next one over the store list.</summary>
    public const int OrderOverHud = 150, OrderOverScreens = 1200;

    private static readonly RuntimeValue<TutorialMap2Controller> current = new();

    public static TutorialMap2Controller instance =>
        current.Value is { SceneObject.IsDestroyed: false, removed: false } c ? c : null;

    public Canvas tutCanvas;
    public SceneObject goTutCanvas;
    public List<SceneObject> goTutUIs = new();
    public SceneObject goTutBackMap;
    public int maxTutorial = 1;
    public int currentTutorial;
    public LMart lMart;

    private bool removed;

    public bool IsRunning => currentTutorial <= maxTutorial;
    public bool IsCanvasVisible => goTutCanvas != null && goTutCanvas.ActiveSelf;

    protected override void Awake()
    {
        current.Set(Runtime, this);
        currentTutorial = Runtime.Prefs.GetInt(KeyIndex);
        goTutCanvas?.SetActive(false);
        if (currentTutorial > maxTutorial)
        {
            removed = true;
            SceneObject.Destroy(SceneObject);
        }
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

    /// <summary>At map start (and after every build): the first panel once the tutorial's place is open, or when money is short.</summary>
    public void CheckTutBackMart(bool needMoney)
    {
        if (!IsRunning || IsCanvasVisible) return;
        if ((goTutBackMap != null && goTutBackMap.ActiveInHierarchy) || needMoney) ShowTutCanVas(0);
    }

    public void ShowTutCanVas(int index)
    {
        if (tutCanvas != null) tutCanvas.SortOrder = index == 0 ? OrderOverHud : OrderOverScreens;
        for (int i = 0; i < goTutUIs.Count; i++) goTutUIs[i]?.SetActive(i == index);
        goTutCanvas?.SetActive(true);
    }

    private static void Click() => NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);

    /// <summary>Panel 0: the store list from its top.</summary>
    public void BtTutBackMap_0Click()
    {
        Click();
        lMart = NivraLayerController.Instance?.ShowLayer(LMart.Key) as LMart;
        if (lMart != null)
        {
            lMart.Init(false);
            lMart.OpenTutorial();
        }
        currentTutorial = Math.Max(currentTutorial, 1);
        ShowTutCanVas(Math.Min(currentTutorial, maxTutorial));
        SaveTutorial();
    }

    /// <summary>Panel 1: back to the first store of the list.</summary>
    public void BtTutBackMap_1Click()
    {
        Click();
        goTutCanvas?.SetActive(false);
        currentTutorial++;
        SaveTutorial();
        if (lMart != null && lMart.uiItems.Count > 0) GamePlayController.instance?.LoadMap(lMart.uiItems[0].mapId);
    }

    public void SaveTutorial()
    {
        if (removed) return;
        Runtime.Prefs.SetInt(KeyIndex, currentTutorial);
        DatabaseController.SavePrefs(Runtime);
    }
}
