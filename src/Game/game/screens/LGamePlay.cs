using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The in-map HUD: the money counter and the booster hooks the map controller calls.</summary>
public sealed class LGamePlay : NivraLayer
{
    public UIText txtMoney;
    private readonly Action<GameEvent> onMoney;
    private int shownMoney = -1;

    public LGamePlay() => onMoney = e => ShowMoney(e.intValue);

    public override void StartLayer()
    {
        EventBus.RegisterListener(this, DispatchCode.CHANGEMONEY, onMoney);
        ShowMoney(DatabaseController._user?.money ?? 0);
    }

    protected override void OnDisable() => EventBus.RemoveListener(this, DispatchCode.CHANGEMONEY, onMoney);

    private void ShowMoney(int money)
    {
        if (txtMoney == null || money == shownMoney) return;
        shownMoney = money;
        txtMoney.Text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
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

/// <summary>Registers the game's layer templates under "UI/Layers".</summary>
public static class GameLayers
{
    public static void Register(Templates templates)
    {
        templates.Register("UI/Layers/LGamePlay", LGamePlay.Build);
        templates.Register("UI/Layers/LMart", LMart.Build);
        templates.Register("UI/Layers/LGift", LGift.Build);
    }
}
