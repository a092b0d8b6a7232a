using System.Collections;
using System.Globalization;
using NivraSdk;
using NivraSdk.Support;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The in-map HUD, at the bottom of the layer stack while a map is played: the money counter,
/// the buttons that open the other screens (each shown only once its screen's layer is
/// registered), the badges, the money-for-advert offer, the VIP countdown and the boosters
/// (in the other part of this class). Every button has a keyboard key.
/// </summary>
public sealed partial class LGamePlay : NivraLayer
{
    public const string KeySetting = "LSetting", KeyMart = "LMart", KeyUpgrade = "LUpgrade", KeyTableVip = "LTableVip";
    public const string PrefFirstRewardAds = "FIRST_GET_REWARDADS";
    /// <summary>What <see cref="moneyUpgradeMin"/> holds when no upgrade can be bought.</summary>
    public const int NoUpgrade = 9999999;
    /// <summary>A money change of at most this is shown at once; a larger one counts up.</summary>
    public const int SetAtOnce = 100;
    public const string TextComplete = "Complete";

    public SceneObject goBlack;
    public SceneObject goMoney;
    public SceneObject goBtHideDev;
    public List<CanvasGroup> canvasGroups = new();
    public NivraTextValueChange txtMoney;
    /// <summary>Shakes the money display when a payment is refused.</summary>
    public NivraCameraShake nivraMoneyShake;
    public SceneObject goBtSetting;
    public SceneObject goBtMart;
    public SceneObject goBtTableVip;
    public SceneObject goBtUpgrade;
    /// <summary>The upgrades button's attention pulse (tutorial), while it runs.</summary>
    public TweenHandle animBtUpgrade;
    public SceneObject goMartNotify;
    public UIText txtMartTime;
    public SceneObject goUpgradeNotify;
    public NivraCountDownLite nivraTableVipCountdown;
    public SceneObject goMoneyAds;
    public UIText txtMoneyAds;
    public LocationTableVip curVip;
    public int moneyLast;
    public bool isHideDev;
    public int moneyUpgradeMin = NoUpgrade;
    public float timeMartRewardMin;
    public bool isFistGetRewardAds;
    public int moneyRewardDoneCount;

    private RoutineHandle ieWaitMoneyAds;
    private readonly Action<GameEvent> onMoney, onTableVip, onTableVipComplete;
    private bool vipCalled;
    private bool upgradeTutorial;
    private int martSecondsShown = -1;
    private readonly List<(Key key, SceneObject button)> keys = new();

    public LGamePlay()
    {
        onMoney = ChangeMoney;
        onTableVip = TableVip;
        onTableVipComplete = TableVipComplete;
    }

    /// <summary>The layer key's template is registered: its button may be shown.</summary>
    public bool HasScreen(string key)
    {
        var root = NivraLayerController.HasInstance ? NivraLayerController.Instance.path : "UI/Layers";
        // each screen's path is made once (a VIP visit asks at every sitting)
        if (!screenPaths.TryGetValue(key, out var kept) || !ReferenceEquals(kept.root, root))
            screenPaths[key] = kept = (root, root + "/" + key);
        return Runtime.Templates.Has(kept.path);
    }

    private readonly Dictionary<string, (string root, string path)> screenPaths = new(8, StringComparer.Ordinal);

    public override void StartLayer()
    {
        base.StartLayer();
        InitBoosters();
        StartMoneyReward();
        goBtHideDev?.SetActive(NivraGameConfig.HasInstance && NivraGameConfig.Instance.isDeveloper);
        isFistGetRewardAds = Runtime.Prefs.GetInt(PrefFirstRewardAds) == 0;
    }

    public override void ShowLayer()
    {
        base.ShowLayer();
        EventBus.RegisterListener(this, DispatchCode.CHANGEMONEY, onMoney);
        EventBus.RegisterListener(this, DispatchCode.TABLEVIP, onTableVip);
        EventBus.RegisterListener(this, DispatchCode.TABLEVIP_COMPLETE, onTableVipComplete);
        goBtSetting?.SetActive(HasScreen(KeySetting));
        goBtMart?.SetActive(HasScreen(KeyMart));
        if (!upgradeTutorial) goBtUpgrade?.SetActive(HasScreen(KeyUpgrade));
        // asked even before a VIP call, so that its path is made now and not at the first sitting
        bool vipScreen = HasScreen(KeyTableVip);
        goBtTableVip?.SetActive(vipCalled && vipScreen);
        if (!ieWaitMoneyAds.IsRunning) StartMoneyReward();
        ShowMoneyNow(DatabaseController._user?.money ?? 0);
    }

    public override void HideLayer()
    {
        base.HideLayer();
        RemoveListeners();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveListeners();
    }

    private void RemoveListeners()
    {
        EventBus.RemoveListener(this, DispatchCode.CHANGEMONEY, onMoney);
        EventBus.RemoveListener(this, DispatchCode.TABLEVIP, onTableVip);
        EventBus.RemoveListener(this, DispatchCode.TABLEVIP_COMPLETE, onTableVipComplete);
    }

    public override void EnableLayer()
    {
        base.EnableLayer();
        HideBlack();
    }

    public override void DisableLayer()
    {
        base.DisableLayer();
        ShowBlack();
    }

    protected override void Update()
    {
        FollowTopInset();
        CountMartTime();
        ReadKeys();
    }

    // ---- the host's top strip ----

    private float insetShown, moneyTop = float.NaN;

    /// <summary>Moves the buttons and the money plate down by the screen's top inset (a borderless window's strip), back up without it.</summary>
    private void FollowTopInset()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        float inset = Runtime.Screen.TopInset / MathF.Max(0.01f, canvas.Scale);
        if (MathF.Abs(inset - insetShown) < 0.01f) return;
        insetShown = inset;
        for (int i = 0; i < canvasGroups.Count; i++)
        {
            var rt = canvasGroups[i]?.GetComponent<RectTransform>();
            if (rt != null) rt.OffsetMax = new System.Numerics.Vector2(rt.OffsetMax.X, -inset);
        }
        var plate = goMoney?.GetComponent<RectTransform>();
        if (plate == null) return;
        if (float.IsNaN(moneyTop)) moneyTop = plate.AnchoredPosition.Y;
        plate.AnchoredPosition = new System.Numerics.Vector2(plate.AnchoredPosition.X, moneyTop - inset);
    }

    // ---- money ----

    private void ChangeMoney(GameEvent e)
    {
        ShowMoney(e.intValue);
        goUpgradeNotify?.SetActive(moneyUpgradeMin < e.intValue);
    }

    /// <summary>A change of at most 100 is set at once; a larger one counts up to the new balance.</summary>
    public void ShowMoney(int money)
    {
        if (txtMoney != null)
        {
            if (Math.Abs((long)money - moneyLast) <= SetAtOnce) txtMoney.SetNumber(money);
            else txtMoney.UpdateNumber(money);
        }
        moneyLast = money;
    }

    private void ShowMoneyNow(int money)
    {
        txtMoney?.SetNumber(money);
        moneyLast = money;
    }

    /// <summary>Shakes the money display (a refused payment).</summary>
    public void ShakeMoney(float magnitude = 0.025f, float duration = 0.2f) => nivraMoneyShake?.ShakeCamera(magnitude, duration);

    // ---- cover states ----

    /// <summary>Another screen is on top: money stays, the rest is hidden behind a dark cover.</summary>
    public void ShowBlack()
    {
        goMoney?.SetActive(true);
        goBlack?.SetActive(true);
        SetAlpha(0f);
    }

    public void HideBlack()
    {
        goMoney?.SetActive(true);
        goBlack?.SetActive(false);
        SetAlpha(isHideDev ? 0f : 1f);
    }

    public void HideAll(bool keepMoney)
    {
        if (!keepMoney) goMoney?.SetActive(false);
        goBlack?.SetActive(false);
        SetAlpha(0f);
    }

    private void SetAlpha(float alpha)
    {
        for (int i = 0; i < canvasGroups.Count; i++)
        {
            if (canvasGroups[i] == null) continue;
            canvasGroups[i].Alpha = alpha;
            canvasGroups[i].Interactable = alpha > 0f;
        }
    }

    /// <summary>
    /// Adds the screen rectangles (pixels, y down) of what the HUD shows now: the money plate
    /// and every visible button or row with what hangs off it (a badge, a countdown under it).
    /// Nothing while the HUD is hidden or behind another screen's cover.
    /// </summary>
    public void CollectCovers(List<Rect> into)
    {
        if (!SceneObject.ActiveInHierarchy || (goBlack != null && goBlack.ActiveSelf)) return;
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        float scale = canvas.Scale, screenH = Runtime.Screen.Height;
        if (goMoney != null) AddCover(goMoney.Transform, scale, screenH, into);
        for (int g = 0; g < canvasGroups.Count; g++)
        {
            var group = canvasGroups[g];
            if (group == null || (group.Enabled && group.Alpha <= 0.001f)) continue;
            var t = group.Transform;
            for (int i = 0; i < t.ChildCount; i++) AddCover(t.GetChild(i), scale, screenH, into);
        }
    }

    private static void AddCover(Transform node, float scale, float screenH, List<Rect> into)
    {
        if (!node.SceneObject.ActiveInHierarchy) return;
        var rt = node.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetRect();
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var crt = child.SceneObject.ActiveInHierarchy ? child.SceneObject.GetComponent<RectTransform>() : null;
            if (crt == null) continue;
            var c = crt.ComputeRect(r);
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y); x1 = MathF.Max(x1, c.XMax); y1 = MathF.Max(y1, c.YMax);
        }
        into.Add(new Rect(x0 * scale, screenH - y1 * scale, (x1 - x0) * scale, (y1 - y0) * scale));
    }

    // ---- buttons ----

    public void BtSettingClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK_1, false);
        NivraLayerController.Instance?.ShowLayer(KeySetting);
    }

    public void BtMartClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK_1, false);
        (NivraLayerController.Instance?.ShowLayer(KeyMart) as LMart)?.Init(false);
    }

    public void BtUpgradeClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        NivraLayerController.Instance?.ShowLayer(KeyUpgrade);
        if (animBtUpgrade.IsActive) FinishUpgradeTutorial();
    }

    public void BtTableVipClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        var layer = NivraLayerController.Instance?.ShowLayer(KeyTableVip);
        // the VIP screen takes the table when it offers an Init(LocationTableVip)
        (layer as ITableVipScreen)?.Init(curVip);
    }

    public void BtMoneyAdsClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        GamePlayController.instance?.GetMoneyRewardAds(true);
    }

    public void BtHideDevClickListener()
    {
        isHideDev = !isHideDev;
        SetAlpha(isHideDev ? 0f : 1f);
    }

    /// <summary>A key clicks its button while the HUD takes input and the button is shown.</summary>
    public void AddKey(Key key, SceneObject button)
    {
        if (button != null) keys.Add((key, button));
    }

    private void ReadKeys()
    {
        var input = Runtime.Input;
        if (graphicRaycaster != null && !graphicRaycaster.Enabled) return;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, button) = keys[i];
            if (!input.GetKeyDown(key) || !button.ActiveInHierarchy) continue;
            // Escape opens the settings only when nothing else took it (a popup, an advert)
            if (key == Key.Escape && !UIEventSystem.BackUnhandled(Runtime)) continue;
            button.GetComponent<UIButton>()?.Press();
        }
    }

    // ---- money advert ----

    private void StartMoneyReward()
    {
        if (ieWaitMoneyAds.IsRunning) StopRoutine(ieWaitMoneyAds);
        if (SceneObject.ActiveInHierarchy) ieWaitMoneyAds = StartRoutine(IEWaitMoneyAds());
    }

    /// <summary>The money-for-advert offer: shown after a minute, withdrawn 30 s later, again and again.</summary>
    private IEnumerator IEWaitMoneyAds()
    {
        while (true)
        {
            goMoneyAds?.SetActive(false);
            yield return Cached(ref waitNext, GameConfig.MONEYREWARD_NEXT);
            MoneyRewardNext();
            yield return Cached(ref waitShown, GameConfig.MONEYREWARD_WAIT);
            goMoneyAds?.SetActive(false);
            GamePlayController.instance?.HideATMMoneyAds();
        }
    }

    /// <summary>Fixes the offer's amount (shown on every ATM too) and shows the button.</summary>
    public void MoneyRewardNext()
    {
        int amount = GamePlayController.instance?.ShowATMMoneyAds() ?? 0;
        if (amount <= 0) return;
        // "+12,345", filled in where it is drawn (no text made per offer)
        txtMoneyAds?.SetFormat("+{0:#,0}", amount);
        goMoneyAds?.SetActive(true);
    }

    /// <summary>The money advert was watched.</summary>
    public void MoneyRewardDone()
    {
        moneyRewardDoneCount++;
        goMoneyAds?.SetActive(false);
        AnalyticsEvents.LogEvent("BOOSTER_MONEY");
        if (!isFistGetRewardAds) return;
        var gp = GamePlayController.instance;
        AnalyticsEvents.LogEvent("FIRST_MONEYADS_MAP_" + (gp?._mapConfig?.mapId ?? 0) + "_BUILD_" + (gp?.maxIndexUnlock ?? 0));
        isFistGetRewardAds = false;
        Runtime.Prefs.SetInt(PrefFirstRewardAds, 1);
        Runtime.Prefs.Save();
    }

    // ---- VIP table ----

    /// <summary>A VIP table's guests started eating: the button follows that table (the event carries it).</summary>
    private void TableVip(GameEvent e) => ShowTableVip(e.payload as LocationTableVip ?? EatingTableVip(null));

    private void ShowTableVip(LocationTableVip table)
    {
        curVip = table;
        vipCalled = true;
        goBtTableVip?.SetActive(HasScreen(KeyTableVip));
        if (nivraTableVipCountdown == null) return;
        nivraTableVipCountdown.SetSeconds(curVip != null ? MathF.Max(0f, curVip.timeEatCurrent) : 0f);
        nivraTableVipCountdown.StartCountDown();
    }

    /// <summary>An active VIP table other than <paramref name="except"/> whose guests are eating, or none.</summary>
    private static LocationTableVip EatingTableVip(LocationTableVip except)
    {
        var gp = GamePlayController.instance;
        if (gp == null) return null;
        foreach (var vip in gp.locationTableVips)
            if (vip != null && vip != except && vip.SceneObject.ActiveInHierarchy && vip.ieWaitTaskEating.IsRunning) return vip;
        return null;
    }

    /// <summary>A visit ended: another table's end leaves the button alone; with a second table still eating the button moves to it.</summary>
    private void TableVipComplete(GameEvent e)
    {
        var ended = e.payload as LocationTableVip;
        if (ended != null && curVip != null && ended != curVip) return;
        var other = EatingTableVip(ended);
        if (other != null) { ShowTableVip(other); return; }
        nivraTableVipCountdown?.StopCountDown();
        nivraTableVipCountdown?.ShowTextOnly(TextComplete, false);
        vipCalled = false;
        goBtTableVip?.SetActive(false);
        curVip = null;
    }

    private WaitSeconds waitNext, waitShown;

    /// <summary>A wait of <paramref name="seconds"/>, made again only when the tunable changed (no allocation per cycle).</summary>
    private static WaitSeconds Cached(ref WaitSeconds wait, float seconds)
    {
        if (wait == null || wait.Seconds != seconds) wait = new WaitSeconds(seconds);
        return wait;
    }

    // ---- badges ----

    /// <summary>The upgrade badge shows while the balance is above the cheapest upgrade.</summary>
    public void NotiUpgradeSetData(int money)
    {
        moneyUpgradeMin = money;
        goUpgradeNotify?.SetActive(money < (DatabaseController._user?.money ?? 0));
    }

    /// <summary>The store badge shows once <paramref name="time"/> seconds of real time have passed.</summary>
    public void NotiMartSetData(float time)
    {
        timeMartRewardMin = time;
        goMartNotify?.SetActive(time <= 0f);
        ShowMartTime();
    }

    private void CountMartTime()
    {
        if (timeMartRewardMin <= 0f) return;
        timeMartRewardMin -= Time.UnscaledDeltaTime;
        if (timeMartRewardMin <= 0f) goMartNotify?.SetActive(true);
        ShowMartTime();
    }

    private const string MartTimeHours = "{0:D2}:{1:D2}:{2:D2}", MartTimeMinutes = "{0:D2}:{1:D2}";

    private void ShowMartTime()
    {
        if (txtMartTime == null) return;
        int s = timeMartRewardMin > 0f ? (int)MathF.Ceiling(timeMartRewardMin) : 0;
        if (s == martSecondsShown) return;
        martSecondsShown = s;
        txtMartTime.SceneObject.SetActive(s > 0);
        // the text is made when it is drawn, not every second
        if (s >= 3600) txtMartTime.SetFormat(MartTimeHours, s / 3600, s / 60 % 60, s % 60);
        else if (s > 0) txtMartTime.SetFormat(MartTimeMinutes, s / 60, s % 60);
    }

    // ---- upgrade tutorial ----

    public void SetupUpgradeTutorial()
    {
        upgradeTutorial = true;
        goBtUpgrade?.SetActive(false);
        StartUpgradeAttention();
    }

    public void ShowUpgradeTutorial()
    {
        upgradeTutorial = false;
        goBtUpgrade?.SetActive(HasScreen(KeyUpgrade));
        StartUpgradeAttention();
    }

    public void FinishUpgradeTutorial()
    {
        upgradeTutorial = false;
        animBtUpgrade.Kill();
        if (goBtUpgrade != null) goBtUpgrade.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private void StartUpgradeAttention()
    {
        animBtUpgrade.Kill();
        if (goBtUpgrade == null) return;
        goBtUpgrade.Transform.LocalScale = System.Numerics.Vector3.One;
        animBtUpgrade = Runtime.Tweens.Scale(goBtUpgrade.Transform, 1.15f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}

/// <summary>A VIP table screen: the HUD's VIP button hands it the table it shows.</summary>
public interface ITableVipScreen
{
    void Init(LocationTableVip table);
}
