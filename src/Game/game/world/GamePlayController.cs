using System.Collections;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The map controller: one per map scene. Knows every location, build site, worker and
/// customer of the map, restores the map from its save in a fixed order of steps, keeps the
/// store progress, answers the queries of locations and characters and writes the map save.
/// Parallel lists: build site i unlocks location i, described by configuration entry i.
/// </summary>
public sealed partial class GamePlayController : SingleInstance<GamePlayController>
{
    /// <summary>Name of the map scene now running; "SceneStart" until a map starts.</summary>
    public static string sceneName
    {
        get => currentScene.Value;
        set => currentScene.Value = value;
    }

    private static readonly RuntimeValue<string> currentScene = new(GameApp.StartSceneName);

    public static GamePlayController instance => HasInstance ? Instance : null;

    // Set by the scene builder.
    public LocationLineUp _lineUp;
    public List<LocationBase> _locations = new();
    public List<LocationBuild> _builds = new();
    public MapConfig _mapConfig;
    public ItemConfig _itemConfig;
    public PlayerMineController playerMine;
    public PlayerAICollector playerCollector;
    public List<PlayerAIController> playerCustomers = new();
    public List<PlayerAIController> playerCustomerVips = new();
    public CameraFollow cameraFollow;
    public CanvasWating canvasWaiting;
    public Transform transItemMove;
    public List<Transform> transCustomers = new();
    public List<Transform> transCollectorWayPoints = new();
    public SceneObject goFxStackUpgrade, goFxSpeedUpgrade, goFxMachineUpgrade;

    // Kept at run time.
    public List<ItemType> productItems = new();
    public Dictionary<ItemType, int> dictItemSaled = new();
    public List<LocationBase> machineLevel2 = new();
    public List<LocationATM> locationAtms = new();
    public List<LocationTableVip> locationTableVips = new();
    public List<PlayerBaseController> playerStaffs = new();
    public List<UpgradeSave> upgradeSaves;
    public List<UpgradeData> upgradeDatas;
    public LocationDecor locationTipBox;
    /// <summary>Store progress of the map, 0 to 1.</summary>
    public float progressMart;
    // The scene's own share of the progress, before the build sites and upgrades are added.
    public float progressMartCurrent = 1f;
    public float progressMartMax = 1f;
    public bool allowSaveGame;
    public int moneyRewardAds;
    public int countCustomer;
    public float interTimeShow;
    public int tipMoney;
    public int maxIndexUnlock;
    public LGamePlay uiGamePlay;

    /// <summary>The save read at start, kept for the delayed restore; none for a fresh map.</summary>
    private SaveGame loadedSave;
    private TutorialController tutorialController;
    /// <summary>The map teaches the game (its scene has a tutorial, finished or not): its pickup pays the reward, no gift opens.</summary>
    public bool hasTutorial;
    private TutorialMap2Controller tutorialMap2Controller;
    private readonly Action<GameEvent> onShadowSetting;

    public GamePlayController() => onShadowSetting = OnShadowSettingEvent;

    public List<LocationBase> locations => _locations;

    protected override void Start()
    {
        interTimeShow = GameConfig.INTER_AUTO_TIME;
        StartPacing();
        MediationAds.Instance?.ShowBannerAd();
        EventBus.RegisterListener(this, DispatchCode.SHADOW_SETTING, onShadowSetting);
        StartRoutine(IEWaitInit());
    }

    protected override void Update()
    {
        CountTimeShowInter();
        TrackPlayTime();
        TrackAutoSave();
    }

    private IEnumerator IEWaitInit()
    {
        sceneName = Runtime.Scenes.ActiveSceneName;
        allowSaveGame = false;
        DatabaseController._user.currentMart = sceneName;
        yield return Wait.EndOfFrame;
        yield return new WaitUntil(() => ItemController.HasInstance);
        Init();
        if (DatabaseController.Instance is { CannotSave: true }) NivraSdk.FileHelper.ShowWriteFailure(null);
        yield return Wait.EndOfFrame;
        InitMap();
        tutorialController = TutorialController.instance;
        tutorialMap2Controller = TutorialMap2Controller.instance;
        bool tutorialShown = false;
        if (tutorialController != null)
        {
            tutorialController.CheckTutUpgrade();
            tutorialController.ShowTutorial(tutorialController.currentTutorial);
            tutorialShown = tutorialController.IsCanvasVisible;
            if (tutorialController.currentTutorialBooster > 0)
                Runtime.Tweens.DelayedCall(this, 10f, BoosterNext);
        }
        else Runtime.Tweens.DelayedCall(this, 10f, BoosterNext);
        tutorialMap2Controller?.CheckTutBackMart(false);
        yield return Wait.EndOfFrame;
        UpgradeCheckNotify();
        MartCheckNotify();
        tutorialController?.ShowTutDrag();
        yield return Wait.EndOfFrame;
        if (!tutorialShown)
        {
            if (DatabaseController.Instance.AllowShowWelcomeBack() == 1 && GameLayers.Exists(Runtime, "LMart"))
            {
                var mart = NivraLayerController.Instance?.ShowLayer("LMart") as LMart;
                mart?.Init(true);
            }
            MediationAds.Instance?.AllowAppOpenAds();
        }
    }

    private void BoosterNext() => uiGamePlay?.BoosterNext();

    /// <summary>The booster offers begin 10 s from now (after the booster tutorial's free one).</summary>
    public void ScheduleBoosterNext() => Runtime.Tweens.DelayedCall(this, 10f, BoosterNext);

    protected override void OnApplicationPause(bool paused)
    {
        // the profile store, ahead in the broadcast, has just written every file
        if (paused) SaveGame(onlyChanged: true);
    }

    protected override void OnApplicationQuit() => SaveGame();

    protected override void OnDestroy()
    {
        bool registered = IsRegisteredInstance;
        base.OnDestroy();
        if (!registered) return;
        // Every tween and delayed call goes with the map, not only the controller's own.
        Runtime.Tweens.KillAll();
        EventBus.RemoveListener(this, DispatchCode.SHADOW_SETTING, onShadowSetting);
    }

    private void OnShadowSettingEvent(GameEvent e) => OnShadowSetting(e.boolValue);

    /// <summary>Shadows were switched on or off; characters follow the setting.</summary>
    public void OnShadowSetting(bool shadowOn)
    {
        playerMine?.ShadowSetting(shadowOn);
        foreach (var c in playerCustomers) c.ShadowSetting(shadowOn);
        foreach (var s in playerStaffs) s.ShadowSetting(shadowOn);
    }

    /// <summary>The automatic interstitial is asked for and not answered yet: the timer holds.</summary>
    public bool isInterRequestOpen;
    /// <summary>Game time of the last automatic interstitial shown (checker, log).</summary>
    public float lastAutoInterTime = -1f;
    public const float InterLookAgain = 5f;
    private Action<ShowResultADS> onAutoInter;
    private string autoInterPlacement;

    /// <summary>Counts down the automatic interstitial and asks for it when the time is up.</summary>
    public void CountTimeShowInter()
    {
        if (interTimeShow <= 0f || isInterRequestOpen) return;
        interTimeShow -= Time.DeltaTime;
        if (interTimeShow > 0f) return;
        // on the first map no automatic advert before the store has grown a little
        if (_mapConfig != null && _mapConfig.mapId == 1 && progressMart < GameConfig.INTER_MAP1_PROGRESS_SHOW)
        {
            interTimeShow = InterLookAgain;
            return;
        }
        var ads = MediationAds.Instance;
        if (ads == null) { interTimeShow = InterLookAgain; return; }
        isInterRequestOpen = true;
        onAutoInter ??= OnAutoInterstitial;
        autoInterPlacement ??= sceneName.ToLowerInvariant() + "_inter_autoshow";
        ads.ShowInterstitialAd(autoInterPlacement, onAutoInter);
    }

    private void OnAutoInterstitial(ShowResultADS result)
    {
        isInterRequestOpen = false;
        if (result == ShowResultADS.Finished)
        {
            lastAutoInterTime = Time.Time;
            interTimeShow = GameConfig.INTER_AUTO_TIME;
        }
        else interTimeShow = InterLookAgain;
    }

    /// <summary>
    /// Accumulates the profile's play time while a map is open and reports the 5, 10 and 20
    /// minute marks once each, in the frame that crosses them.
    /// </summary>
    public void TrackPlayTime()
    {
        var user = DatabaseController._user;
        if (user == null) return;
        double t = user.playTime;
        user.playTime = t + Time.UnscaledDeltaTime;
        if (t > PlayTimeMarks[^1]) return;
        for (int i = 0; i < PlayTimeMarks.Length; i++)
        {
            if (t >= PlayTimeMarks[i]) continue;
            if (user.playTime >= PlayTimeMarks[i])
                AnalyticsEvents.LogEvent(PlayTimePrefixes[i] + (_mapConfig?.mapId ?? 0) + "_" + maxIndexUnlock);
            return;
        }
    }

    private static readonly double[] PlayTimeMarks = { 300, 600, 1200 };
    private static readonly string[] PlayTimePrefixes = { "PLAYTIME_5_MAP_", "PLAYTIME_10_MAP_", "PLAYTIME_20_MAP_" };

    /// <summary>Seconds of the badge when no store has a record.</summary>
    public const float NoMartCountdown = 9999999f;

    /// <summary>Hands the HUD the seconds until the first store income is ready (its badge shows at 0).</summary>
    public void MartCheckNotify()
    {
        double min = NoMartCountdown;
        var marts = DatabaseController._user?.marts;
        if (marts != null)
            for (int i = 0; i < marts.Count; i++)
                if (marts[i] != null) min = Math.Min(min, marts[i].GetSecondCountdown());
        uiGamePlay?.NotiMartSetData((float)min);
    }
}
