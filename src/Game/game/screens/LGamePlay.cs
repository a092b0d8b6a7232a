using System.Collections;
using System.Numerics;
using NivraSdk.Support;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The in-map HUD: the money counter and the booster hooks the map controller calls.</summary>
public sealed class LGamePlay : NivraLayer
{
    public UIText txtMoney;
    /// <summary>Shakes the money display when a payment is refused.</summary>
    public NivraCameraShake nivraMoneyShake;
    public SceneObject goBlack;
    public SceneObject goUpgradeNotify;
    public SceneObject goMoneyAds;
    public UIText txtMoneyAds;
    public int moneyUpgradeMin = 9999999;
    public int moneyRewardDoneCount;
    private RoutineHandle ieWaitMoneyAds;
    private readonly Action<GameEvent> onMoney;
    private int shownMoney = -1;

    public LGamePlay() => onMoney = e => ShowMoney(e.intValue);

    public override void StartLayer()
    {
        EventBus.RegisterListener(this, DispatchCode.CHANGEMONEY, onMoney);
        ShowMoney(DatabaseController._user?.money ?? 0);
        if (ieWaitMoneyAds.IsRunning) StopRoutine(ieWaitMoneyAds);
        ieWaitMoneyAds = StartRoutine(IEWaitMoneyAds());
    }

    /// <summary>The money-for-advert offer: shown after a minute, withdrawn 30 s later, again and again.</summary>
    private IEnumerator IEWaitMoneyAds()
    {
        while (true)
        {
            goMoneyAds?.SetActive(false);
            yield return Wait.Seconds(GameConfig.MONEYREWARD_NEXT);
            int amount = GamePlayController.instance?.ShowATMMoneyAds() ?? 0;
            if (txtMoneyAds != null) txtMoneyAds.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            goMoneyAds?.SetActive(true);
            yield return Wait.Seconds(GameConfig.MONEYREWARD_WAIT);
            GamePlayController.instance?.HideATMMoneyAds();
        }
    }

    /// <summary>Shakes the money display (a refused payment).</summary>
    public void ShakeMoney(float magnitude = 0.025f, float duration = 0.2f) => nivraMoneyShake?.ShakeCamera(magnitude, duration);

    /// <summary>The upgrade badge shows while the balance is above the cheapest upgrade.</summary>
    public void NotiUpgradeSetData(int money)
    {
        moneyUpgradeMin = money;
        goUpgradeNotify?.SetActive(money < (DatabaseController._user?.money ?? 0));
    }

    /// <summary>The money advert was watched.</summary>
    public void MoneyRewardDone()
    {
        moneyRewardDoneCount++;
        goMoneyAds?.SetActive(false);
    }

    public void ShowBlack() => goBlack?.SetActive(true);
    public void HideBlack() => goBlack?.SetActive(false);

    protected override void OnDisable() => EventBus.RemoveListener(this, DispatchCode.CHANGEMONEY, onMoney);

    private void ShowMoney(int money)
    {
        if (txtMoney == null || money == shownMoney) return;
        shownMoney = money;
        txtMoney.SetNumber(money);
    }

    /// <summary>Offers the next booster.</summary>
    public void BoosterNext() { }

    /// <summary>Restarts a saved booster with the seconds it had left.</summary>
    public void UsingBooster(string code, int time) { }

    /// <summary>The running boosters as save entries.</summary>
    public List<BoosterSave> GetBoosterSave() => new();

    public bool IsBoosterCustomer() => false;

    public static SceneObject Build(Transform parent)
    {
        var canvas = Ui.Canvas("LGamePlay", 10, parent);
        var layer = canvas.AddComponent<LGamePlay>();
        var plate = Ui.Image("MoneyPlate", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(260f, 76f), new Color(0.15f, 0.12f, 0.1f, 0.65f));
        plate.CornerRadius = 38f;
        Ui.Image("Coin", plate.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(52f, 52f), new Color(1f, 0.8f, 0.2f)).CornerRadius = 26f;
        layer.txtMoney = Ui.Text("Money", plate.Transform, new Vector2(0.5f, 0.5f), new Vector2(24f, 0f), new Vector2(180f, 70f), "0", 44f, Color.White);
        layer.txtMoney.Bold = true;
        layer.nivraMoneyShake = plate.SceneObject.AddComponent<NivraCameraShake>();
        layer.nivraMoneyShake.lockZ = true;
        return canvas;
    }
}

/// <summary>The store-progress screen; opened in welcome-back mode after a long absence.</summary>
public sealed class LMart : NivraLayer
{
    public bool isWelcomeBack;

    public void Init(bool welcomeBack) => isWelcomeBack = welcomeBack;

    public static SceneObject Build(Transform parent)
    {
        var canvas = Ui.Canvas("LMart", 20, parent);
        canvas.AddComponent<LMart>();
        return canvas;
    }
}

/// <summary>The arrival-gift popup.</summary>
public sealed class LGift : NivraLayer
{
    public int money;

    public void ShowMoney(int reward) => money = reward;

    public static SceneObject Build(Transform parent)
    {
        var canvas = Ui.Canvas("LGift", 20, parent);
        canvas.AddComponent<LGift>();
        return canvas;
    }
}

/// <summary>The suitcase payout popup: the pile, the value and the index of the case shown.</summary>
public sealed class LSuitcase : NivraLayer
{
    public SubLocationMoney pile;
    public int money;
    public int index;

    public void Init(SubLocationMoney suitcasePile, int caseMoney, int caseIndex)
    {
        pile = suitcasePile;
        money = caseMoney;
        index = caseIndex;
    }

    public static SceneObject Build(Transform parent)
    {
        var canvas = Ui.Canvas("LSuitcase", 20, parent);
        canvas.AddComponent<LSuitcase>();
        return canvas;
    }
}

/// <summary>Registers the game's layer templates under "UI/Layers".</summary>
public static class GameLayers
{
    public static void Register(Templates templates)
    {
        templates.Register("UI/Layers/LGamePlay", LGamePlay.Build);
        templates.Register("UI/Layers/LMart", LMart.Build);
        templates.Register("UI/Layers/LGift", LGift.Build);
        templates.Register("UI/Layers/LSuitcase", LSuitcase.Build);
    }
}
