using System.Globalization;
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// One store of the store list: its name and progress, its income, and either the countdown to
/// the next income or Collect and the x3 advert bonus; the store you are in is marked, the
/// others have a travel button. A store never entered shows the car to unlock on the store
/// before it.
/// </summary>
public sealed class UILMartItem : Component
{
    public const string PlacementBonus = "gameplay_uimart_bonuscollect";
    public const int BonusFactor = 3;

    public UIText txtName;
    public UIText txtIncome;
    public UIText txtUnlock;
    public UIImage imgProgress;
    public NivraCountDownLite nivraCountdown;
    public SceneObject goLocation;
    public SceneObject goUnlock;
    public SceneObject goBtCollect;
    public SceneObject goBtBonus;
    public SceneObject goBonusLoading;
    public SceneObject goWait;
    public SceneObject goGoTo;
    public int money;
    public int mapId;
    public UserMartData data;
    /// <summary>The bonus advert is running: the row waits for its result.</summary>
    public bool isWaitingAds;

    private Action onCountDownDone;

    // rows are copies of the template, whose listeners are not copied: each row wires its own
    protected override void Awake()
    {
        Listen(goBtCollect, BtCollectClickListener);
        Listen(goBtBonus, BtBonusCollectClickListener);
        Listen(goGoTo, BtGoToClickListener);
    }

    private static void Listen(SceneObject button, Action onClick) => button?.GetComponent<UIButton>()?.onClick.AddListener(onClick);

    /// <summary>The name of store <paramref name="mapId"/> ("Restaurant N" past the end of the list).</summary>
    public static string StoreName(int mapId) =>
        mapId >= 1 && mapId <= GameConfig.MAP_NAMES.Length ? GameConfig.MAP_NAMES[mapId - 1] : NivraLanguage.Format("Restaurant {0}", mapId.ToString(CultureInfo.InvariantCulture));

    // formats (terms): the store's name and its share done; the car of the store before
    public const string TextCompleted = "{0} - {1}% completed";
    public const string TextUnlockCar = "Unlock {0} Car";

    /// <summary>The row is for the map being played.</summary>
    public bool IsCurrent => GameScenes.MapSceneName(mapId) == GamePlayController.sceneName
        || (data != null && data.mapName == GamePlayController.sceneName);

    /// <summary>The income can be taken now.</summary>
    public bool IsReady => data != null && data.GetSecondCountdown() <= 0;

    public void LoadData(UserMartData data, int mapId)
    {
        this.data = data;
        this.mapId = mapId;
        isWaitingAds = false;
        string name = StoreName(mapId);
        goBonusLoading?.SetActive(false);
        if (data == null)
        {
            money = 0;
            nivraCountdown?.StopCountDown();
            if (imgProgress != null) imgProgress.FillAmount = 0f;
            txtName?.SetFormat(TextCompleted, name, "0");
            txtUnlock?.SetFormat(TextUnlockCar, StoreName(mapId - 1));
            if (txtIncome != null) txtIncome.Text = "0";
            goUnlock?.SetActive(true);
            goLocation?.SetActive(false);
            goBtCollect?.SetActive(false);
            goBtBonus?.SetActive(false);
            goWait?.SetActive(false);
            goGoTo?.SetActive(false);
            return;
        }
        money = data.GetMoneyReward();
        double progress = Math.Clamp(double.IsNaN(data.progress) ? 0 : data.progress, 0, 1);
        if (imgProgress != null) imgProgress.FillAmount = (float)progress;
        txtName?.SetFormat(TextCompleted, name, ((int)(progress * 100)).ToString(CultureInfo.InvariantCulture));
        if (txtIncome != null) txtIncome.Text = NivraCommon.ConvertStringMoney(money, ",");
        goUnlock?.SetActive(false);
        bool current = IsCurrent;
        goLocation?.SetActive(current);
        // a store whose map cannot be opened offers no travel (the button would do nothing)
        goGoTo?.SetActive(!current && CanTravel());
        LoadCountDown();
    }

    private bool CanTravel()
    {
        var map = GamePlayController.instance;
        return map != null && map.HasMapContent(TravelTarget());
    }

    /// <summary>The scene the travel button opens: the record's map name, or the map of its id.</summary>
    public string TravelTarget() => string.IsNullOrEmpty(data?.mapName) ? GameScenes.MapSceneName(mapId) : data.mapName;

    public void LoadCountDown()
    {
        nivraCountdown?.StopCountDown();
        if (data == null) return;
        double s = data.GetSecondCountdown();
        if (s <= 0)
        {
            goWait?.SetActive(false);
            goBtCollect?.SetActive(true);
            goBtBonus?.SetActive(true);
            return;
        }
        goWait?.SetActive(true);
        goBtCollect?.SetActive(false);
        goBtBonus?.SetActive(false);
        if (nivraCountdown == null) return;
        onCountDownDone ??= LoadCountDown;
        nivraCountdown.OnCountDownComplete = onCountDownDone;
        nivraCountdown.SetSeconds((float)s);
        nivraCountdown.StartCountDown();
    }

    public void BtCollectClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        if (isWaitingAds || !IsReady) return;
        Collect(money);
    }

    public void BtBonusCollectClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        if (isWaitingAds || !IsReady) return;
        var ads = MediationAds.Instance;
        if (ads == null) { GamePlayController.ShowError(GamePlayController.TextNoInternet); return; }
        isWaitingAds = true;
        var asked = data;
        ads.ShowRewardedVideoAd(PlacementBonus + mapId.ToString(CultureInfo.InvariantCulture), result =>
        {
            isWaitingAds = false;
            switch (result)
            {
                case ShowResultADS.Failed: GamePlayController.ShowError(GamePlayController.TextNoInternet); break;
                case ShowResultADS.Skipped: GamePlayController.ShowError(GamePlayController.TextNoSkip); break;
                case ShowResultADS.Finished:
                    // the row may have been refilled or collected while the advert ran
                    if (data != asked || !IsReady) break;
                    Collect((int)Math.Min((long)money * BonusFactor, int.MaxValue));
                    GamePlayController.instance?.ResetTimeInter();
                    break;
            }
        });
    }

    /// <summary>Pays the income, restarts the store's countdown (the profile is written), refreshes the badge and the row.</summary>
    private void Collect(int amount)
    {
        var db = DatabaseController.Instance;
        if (db == null) return;
        db.UpdateMoney(amount);
        MoneyLedger.StoreIncome(mapId, amount);
        db.ReceiveFreeMoney(data.id);
        Runtime.Log.Info($"Store {mapId} paid its income of {amount}");
        GamePlayController.instance?.MartCheckNotify();
        (NivraLayerController.Instance?.ShowLayer(LMoney.Key) as LMoney)?.ShowEffect(amount);
        LoadCountDown();
    }

    public void BtGoToClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        var map = GamePlayController.instance;
        if (map == null || data == null || IsCurrent) return;
        bool going = string.IsNullOrEmpty(data.mapName) ? map.LoadMap(mapId) : map.LoadMap(data.mapName);
        if (!going) GamePlayController.ShowError(TextCannotTravel);
    }

    public const string TextCannotTravel = "This store cannot be opened";
}
