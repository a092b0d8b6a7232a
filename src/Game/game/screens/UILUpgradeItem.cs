using System.Globalization;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// One row of the upgrade screen: the spot's icon and name and its two ladders (stack and speed),
/// each with its level text and three objects of which one shows: [0] buy with money (the price),
/// [1] buy with an advert (a price of 0 or less), [2] the maximum mark. A price the player
/// cannot pay yet shows on a grey button (still pressable: the money counter shakes). While the
/// spot is locked the row shows "???" and a black icon; shown again after the unlock it fills
/// itself in.
/// </summary>
public abstract class UILUpgradeItem : Component
{
    public const string TextLocked = "???";
    public const string TextStackLevel = "Stack - Lv.{0}";
    public const string TextSpeedLevel = "Speed - Lv.{0}";
    public const int ButtonMoney = 0, ButtonAds = 1, ButtonMax = 2;

    public UIImage imgIcon;
    public UIText txtName;
    public UIText txtStackLevel;
    public UIText txtSpeedLevel;
    public UIText txtStackPrice;
    public UIText txtSpeedPrice;
    public List<SceneObject> goBtStacks = new();
    public List<SceneObject> goBtSpeeds = new();
    public LUpgrade uiUpgrade;
    public UpgradeData data;
    /// <summary>The spot was unlocked when the row was filled.</summary>
    public bool isActive;
    /// <summary>The pending purchase is of the speed ladder.</summary>
    public bool isUpgradeSpeed;
    /// <summary>The pending purchase was paid with money.</summary>
    public bool isByMoney;

    protected abstract bool IsMachineRow { get; }

    protected override void Awake()
    {
        showInterstitialAfter = ShowInterstitialAfter;
        upgradeFxDone = UpgradeFxDone;
        onAdvert = OnAdvert;
        Listen(goBtStacks, BtStackClickListener);
        Listen(goBtSpeeds, BtSpeedClickListener);
    }

    private static void Listen(List<SceneObject> buttons, Action onClick)
    {
        for (int i = 0; i < buttons.Count && i < ButtonMax; i++)
            buttons[i]?.GetComponent<UIButton>()?.onClick.AddListener(onClick);
    }

    /// <summary>Shown again: a row filled while its spot was locked fills itself in once the spot is open.</summary>
    protected override void OnEnable()
    {
        if (data != null && !isActive && IsSpotActive) Init(data, uiUpgrade);
    }

    private bool IsSpotActive => data?.location != null && data.location.SceneObject.ActiveInHierarchy;

    public virtual void Init(UpgradeData data, LUpgrade uiUpgrade)
    {
        this.data = data;
        this.uiUpgrade = uiUpgrade;
        isActive = IsSpotActive;
        if (imgIcon != null)
        {
            imgIcon.Sprite = data.config.sprIcon;
            imgIcon.Color = isActive ? Color.White : Color.Black;
        }
        if (txtName != null) txtName.Text = isActive ? data.config.name : TextLocked;
        LoadStackLevel();
        LoadSpeedLevel();
        TrackNames();
        if (data.location != null) Placement(false, 0);
    }

    // the money price on each ladder's button, 0 while it shows an advert level, MAX or nothing
    private int stackPrice, speedPrice;

    public void LoadStackLevel()
    {
        stackPrice = LoadLadder(txtStackLevel, txtStackPrice, goBtStacks, TextStackLevel, data.data.stackLevel, data.config.priceStacks);
        ShowAffordable(DatabaseController._user?.money ?? 0);
    }

    public void LoadSpeedLevel()
    {
        speedPrice = LoadLadder(txtSpeedLevel, txtSpeedPrice, goBtSpeeds, TextSpeedLevel, data.data.speedLevel, data.config.priceSpeeds);
        ShowAffordable(DatabaseController._user?.money ?? 0);
    }

    /// <summary>Shows the ladder; answers the money price on its button (0: none shown).</summary>
    private int LoadLadder(UIText txtLevel, UIText txtPrice, List<SceneObject> buttons, string label, int level, List<int> prices)
    {
        if (txtLevel == null) return 0;
        for (int i = 0; i < buttons.Count; i++) buttons[i]?.SetActive(false);
        if (!isActive)
        {
            txtLevel.Text = TextLocked;
            return 0;
        }
        txtLevel.SetFormat(label, level + 1);
        int count = prices?.Count ?? 0;
        if (level >= count)
        {
            Show(buttons, ButtonMax);
            return 0;
        }
        int price = prices[level];
        if (price > 0)
        {
            Show(buttons, ButtonMoney);
            if (txtPrice != null) txtPrice.Text = price.ToString(CultureInfo.InvariantCulture);
            return price;
        }
        Show(buttons, ButtonAds);
        return 0;
    }

    /// <summary>Greys the money buttons whose price is above <paramref name="money"/>, greens the others.</summary>
    public void ShowAffordable(int money)
    {
        Paint(goBtStacks, stackPrice, money);
        Paint(goBtSpeeds, speedPrice, money);
    }

    /// <summary>Whether that ladder's money button shows a price the player cannot pay now.</summary>
    public bool IsOutOfReach(bool speed)
    {
        int price = speed ? speedPrice : stackPrice;
        return price > 0 && (DatabaseController._user?.money ?? 0) < price;
    }

    private static void Paint(List<SceneObject> buttons, int price, int money)
    {
        if (price <= 0 || buttons.Count <= ButtonMoney || buttons[ButtonMoney] == null) return;
        var img = buttons[ButtonMoney].GetComponent<UIImage>();
        if (img != null) img.Color = money >= price ? LUpgrade.MoneyGreen : UiControls.Off;
    }

    private static void Show(List<SceneObject> buttons, int which)
    {
        if (which < buttons.Count) buttons[which]?.SetActive(true);
    }

    public void BtStackClickListener() => Buy(false);

    public void BtSpeedClickListener() => Buy(true);

    /// <summary>Whether the next level of that ladder can be bought now (spot open, not maxed, no purchase running).</summary>
    public bool CanBuy(bool speed)
    {
        if (data == null || !isActive || (uiUpgrade != null && uiUpgrade.isUpgrading)) return false;
        return speed ? data.data.speedLevel < (data.config.priceSpeeds?.Count ?? 0)
                     : data.data.stackLevel < (data.config.priceStacks?.Count ?? 0);
    }

    /// <summary>The price of the next level of that ladder (0 or less: an advert level).</summary>
    public int NextPrice(bool speed) => speed ? data.config.priceSpeeds[data.data.speedLevel] : data.config.priceStacks[data.data.stackLevel];

    private void Buy(bool speed)
    {
        if (!CanBuy(speed)) return;
        var map = GamePlayController.instance;
        if (map == null) return;
        isUpgradeSpeed = speed;
        var buttons = speed ? goBtSpeeds : goBtStacks;
        bool byMoney = buttons.Count > ButtonMoney && buttons[ButtonMoney] != null && buttons[ButtonMoney].ActiveSelf;
        if (!byMoney)
        {
            isByMoney = false;
            string placement = Placement(speed, speed ? data.data.speedLevel : data.data.stackLevel);
            var ads = MediationAds.Instance;
            if (ads == null) { GamePlayController.ShowError(GamePlayController.TextNoInternet); return; }
            advertSpeed = speed;
            ads.ShowRewardedVideoAd(placement, onAdvert);
            return;
        }
        int price = NextPrice(speed);
        if (!map.SpendMoney(-price, false)) return;
        map.RecordUpgradeBought(price);
        isByMoney = true;
        Upgrade(showInterstitialAfter);
    }

    private Action showInterstitialAfter, upgradeFxDone;
    // what to run once the map's upgrade effect is over (the row's screen shows again first)
    private LUpgrade fxScreen;
    private Action fxDone;

    private bool advertSpeed;
    private Action<ShowResultADS> onAdvert;

    private void OnAdvert(ShowResultADS result)
    {
        bool speed = advertSpeed;
        switch (result)
        {
            case ShowResultADS.Failed: GamePlayController.ShowError(GamePlayController.TextNoInternet); break;
            case ShowResultADS.Skipped: GamePlayController.ShowError(GamePlayController.TextNoSkip); break;
            case ShowResultADS.Finished:
                // the ladder may have moved on while the advert ran
                if (isUpgradeSpeed != speed || !CanBuy(speed)) break;
                Upgrade(null);
                GamePlayController.instance?.ResetTimeInter();
                break;
        }
    }

    // the advert placements of every level of both ladders, made when the row is filled in
    private string[] stackPlacements, speedPlacements;
    private UpgradeData placementsOf;
    private string placementsScene;

    /// <summary>The scene, "_uiupgrade_", the spot's name and "_speedlv"/"_stacklv" with the level.</summary>
    private string Placement(bool speed, int level)
    {
        string scene = GamePlayController.sceneName;
        if (!ReferenceEquals(placementsOf, data) || placementsScene != scene)
        {
            placementsOf = data;
            placementsScene = scene;
            stackPlacements = Placements(scene, "_stacklv", data.config.priceStacks?.Count ?? 0);
            speedPlacements = Placements(scene, "_speedlv", data.config.priceSpeeds?.Count ?? 0);
        }
        var made = speed ? speedPlacements : stackPlacements;
        return level >= 0 && level < made.Length ? made[level] : PlacementText(scene, speed ? "_speedlv" : "_stacklv", level);
    }

    private string[] Placements(string scene, string ladder, int levels)
    {
        var all = new string[levels];
        for (int i = 0; i < levels; i++) all[i] = PlacementText(scene, ladder, i);
        return all;
    }

    private string PlacementText(string scene, string ladder, int level) =>
        scene.ToLowerInvariant() + "_uiupgrade_" + data.location.GetLocationName() + ladder + level.ToString(CultureInfo.InvariantCulture);

    private void ShowInterstitialAfter()
    {
        if (!GameConfig.INTER_UPGRADE_SHOW) return;
        string kind = (IsMachineRow ? "_inter_upgrademachine" : "_inter_upgradeworker") + (isUpgradeSpeed ? "speed" : "stack");
        MediationAds.Instance?.ShowInterstitialAd(GamePlayController.sceneName.ToLowerInvariant() + kind, r =>
        {
            if (r == ShowResultADS.Finished) GamePlayController.instance?.ResetTimeInter();
        });
    }

    /// <summary>The row's own <c>UpgradeDone</c>.</summary>
    protected abstract void Upgrade(Action onUpgradeDone);

    /// <summary>
    /// Raises the pending ladder by one level and applies its increment to the spot (a missing
    /// increment adds 0), carries the player's stack level to the profile, then saves the map, so
    /// the save holds the new level; the screen's content hides while the map shows the effect.
    /// </summary>
    protected void ApplyLevel(Action onUpgradeDone)
    {
        var config = data.config;
        var save = data.data;
        var location = data.location;
        if (isUpgradeSpeed)
        {
            location?.AddSpeed(At(config.addSpeeds, save.speedLevel));
            save.speedLevel++;
            LoadSpeedLevel();
        }
        else
        {
            int material = IsMachineRow ? At(config.addMaterialStacks, save.stackLevel) : 0;
            location?.AddStack(material, At(config.addProductStacks, save.stackLevel));
            save.stackLevel++;
            LoadStackLevel();
            if (config.index == 0) DatabaseController.Instance?.AddStackLevel(save.stackLevel);
        }
        var map = GamePlayController.instance;
        map?.SaveGame();
        if (map == null)
        {
            onUpgradeDone?.Invoke();
            return;
        }
        uiUpgrade?.HideUI();
        fxScreen = uiUpgrade;
        fxDone = onUpgradeDone;
        map.UpgradeLocationFx(location, isUpgradeSpeed, upgradeFxDone, true);
    }

    private void UpgradeFxDone()
    {
        var screen = fxScreen;
        var done = fxDone;
        fxScreen = null;
        fxDone = null;
        screen?.ShowUI();
        done?.Invoke();
    }

    protected static float At(List<float> list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : 0f;

    protected static int At(List<int> list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : 0;

    /// <summary>The row's part of its analytics names ("_PLAYER_", "_WORKERS_", "_MACHINES_").</summary>
    protected abstract string TrackPart { get; }

    /// <summary>"MAP_" + map id + the row's part + "MONEY" or "ADS".</summary>
    protected void Track() => AnalyticsEvents.LogEvent(TrackNames()[isByMoney ? 0 : 1]);

    // the row's two names, made when it is filled in (not at a purchase in play)
    private string[] TrackNames()
    {
        int mapId = GamePlayController.instance?._mapConfig?.mapId ?? 0;
        string part = TrackPart;
        if (trackNames == null || trackMapId != mapId || !ReferenceEquals(trackPart, part))
        {
            string head = "MAP_" + mapId.ToString(CultureInfo.InvariantCulture) + part;
            trackNames = [head + "MONEY", head + "ADS"];
            trackMapId = mapId;
            trackPart = part;
        }
        return trackNames;
    }

    private string[] trackNames;
    private string trackPart;
    private int trackMapId;
}

/// <summary>A row of the workers tab: the player's own row (<see cref="isMine"/>) or a staff spot's, with the items it carries.</summary>
public sealed class UILUpgradeWorkerItem : UILUpgradeItem
{
    public List<UIImage> imgItems = new();
    public bool isMine;

    protected override bool IsMachineRow => false;
    protected override string TrackPart => isMine ? "_PLAYER_" : "_WORKERS_";

    public override void Init(UpgradeData data, LUpgrade uiUpgrade)
    {
        isMine = data.config.index == 0;
        base.Init(data, uiUpgrade);
        var sprites = data.config.sprItems;
        for (int i = 0; i < imgItems.Count; i++)
        {
            var img = imgItems[i];
            if (img == null) continue;
            bool shown = isActive && sprites != null && i < sprites.Count;
            img.SceneObject.SetActive(shown);
            if (shown) img.Sprite = sprites[i];
        }
    }

    protected override void Upgrade(Action onUpgradeDone) => UpgradeDone(onUpgradeDone);

    public void UpgradeDone(Action onUpgradeDone)
    {
        ApplyLevel(onUpgradeDone);
        Track();
    }
}

/// <summary>A row of the machines tab.</summary>
public sealed class UILUpgradeMachineItem : UILUpgradeItem
{
    protected override bool IsMachineRow => true;
    protected override string TrackPart => "_MACHINES_";

    protected override void Upgrade(Action onUpgradeDone) => UpgradeDone(onUpgradeDone, false);

    public void UpgradeDone(Action onUpgradeDone, bool ignoreTracking)
    {
        ApplyLevel(onUpgradeDone);
        if (!ignoreTracking) Track();
    }

    /// <summary>The tutorial's gift: the next stack level for free, without an analytics event (nothing when maxed).</summary>
    public void FreeUpgradeStack(Action onUpgradeDone)
    {
        if (data == null || data.data.stackLevel >= (data.config.priceStacks?.Count ?? 0))
        {
            onUpgradeDone?.Invoke();
            return;
        }
        isUpgradeSpeed = false;
        isByMoney = false;
        UpgradeDone(onUpgradeDone, true);
    }
}
