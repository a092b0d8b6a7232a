/*
 * Holds two money popups, the arrival gift and the VIP suitcase, and the card layout they share.
 * Each popup's static Build makes its canvas through PopupLayout.Card, which adds the layer
 * component, and then hangs texts and buttons on the card. ShowMoney or Init must run for each
 * payout, since they set the amount and reset the guard that stops a second payment. A button or
 * its key then leads to the same listener, which pays, saves the game and closes the popup.
 */
using System.Numerics;
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>A map's arrival gift, offered once per map and device (the preference named after the scene).</summary>
public sealed class LGift : NivraLayer
{
    public UIText txtMoney;
    public int money;
    public bool collected;

    /// <summary>
    /// Prepares the popup for one gift. Clearing collected is what lets BtCollectClickListener act
    /// again, so a reused popup needs this call first.
    /// </summary>
    public void ShowMoney(int moneyAdd)
    {
        money = moneyAdd;
        collected = false;
        if (txtMoney != null) txtMoney.Text = NivraCommon.ConvertStringMoney(moneyAdd, ",");
    }

    /// <summary>Pays the gift once: a gift whose key is already set (the starting pickup took it) closes without paying.</summary>
    public void BtCollectClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        // The button and the Enter key both end here, so a second press while the popup closes
        // must not go through again.
        if (collected) return;
        collected = true;
        string key = GamePlayController.sceneName;
        // Any value but 0 under the scene's name counts as taken; a missing key has to read as 0
        // for the gift to be paid.
        bool taken = Runtime.Prefs.GetInt(key) != 0;
        if (!taken)
        {
            Runtime.Prefs.SetInt(key, 1);
            // the flag is on disk before the money it pays, so a crash never pays the gift twice
            DatabaseController.SavePrefs(Runtime);
            DatabaseController.Instance?.UpdateMoney(money);
            MoneyLedger.Reward(money);
            GamePlayController.instance?.SaveGame();
        }
        else Runtime.Log.Info("Arrival gift of " + key + " was already taken; nothing paid");
        Close();
        // Uses the answer read before the flag was set, so the effect plays only when this call
        // took the gift. A gift of 0 still sets the flag but shows no effect.
        if (!taken && money > 0) (NivraLayerController.Instance?.ShowLayer(LMoney.Key) as LMoney)?.ShowEffect(money);
    }

    protected override void Update()
    {
        // Enter counts only after the opening animation, so a key pressed while the card is still
        // popping open does not collect.
        if (isLayerAnimOpenDone && Runtime.Input.GetKeyDown(Key.Enter)) BtCollectClickListener();
    }

    /// <summary>
    /// Makes the objects only; the amount reads "0" until ShowMoney fills it.
    /// </summary>
    public static SceneObject Build(Transform parent)
    {
        var (canvas, card) = PopupLayout.Card<LGift>("LGift", parent, "Welcome gift!", "A little something to open your new diner.");
        var layer = canvas.GetComponent<LGift>();
        HudLayout.Icon(card.Transform, "item_MONEY", new Vector2(0f, 40f), 150f);
        layer.txtMoney = PopupLayout.Amount(card.Transform, new Vector2(0f, -70f));
        PopupLayout.Button(card.Transform, "BtCollect", new Vector2(0f, 60f), new Vector2(340f, 110f), "Collect", "Enter", HudLayout.Green, layer.BtCollectClickListener);
        return canvas;
    }
}

/// <summary>The payout of one suitcase a VIP table left: Collect, or watch an advert for three times as much.</summary>
public sealed class LSuitcase : NivraLayer
{
    public const string PlacementBonus = "gameplay_uisuitcase_bonuscollect";

    public UIText txtMoney;
    public UIText txtBonus;
    /// <summary>
    /// The pile that is told about the payout. Null means there is nothing to pay: Pay and
    /// HideLayer clear it, and both collect listeners and the advert's result check it first.
    /// </summary>
    public SubLocationMoney locationMoney;
    /// <summary>
    /// Which case of the pile this is, handed back unchanged to SuitcaseMoneyDone.
    /// </summary>
    public int index;
    public int money;
    /// <summary>The bonus advert is running: the popup waits for its result.</summary>
    public bool isWaitingAds;

    // the popup is prepared before the first meal: its bonus text is made then too
    public override void StartLayer()
    {
        base.StartLayer();
        BonusText();
    }

    /// <summary>
    /// Binds the popup to one case and works out its payout. Any earlier wait for an advert is
    /// dropped, and without a user record the progress part is 0.
    /// </summary>
    public void Init(SubLocationMoney location, int moneyAdd, int caseIndex)
    {
        locationMoney = location;
        index = caseIndex;
        isWaitingAds = false;
        float progress = DatabaseController._user?.GetTotalProgressReward() ?? 0f;
        // The two parts are added first and the fraction is cut once: 100.6 + 20.7 = 121.3 gives
        // 121, while cutting each part would give 120.
        money = (int)(GameConfig.TABLEVIP_BONUS * moneyAdd + progress * GameConfig.PROGRESS_VIP_BONUS);
        txtMoney?.SetNumber(money);
        if (txtBonus != null) txtBonus.Text = BonusText();
    }

    // "x2": made again only when the bonus factor changes, not at every case opened
    private static string bonusText;
    /// <summary>
    /// NaN is unequal to every number, so the first call always makes the text. Text and factor are
    /// static and belong together: change one only with the other.
    /// </summary>
    private static float bonusOf = float.NaN;

    private static string BonusText()
    {
        float bonus = GameConfig.TABLEVIP_ADSBONUS;
        if (bonus != bonusOf || bonusText == null)
        {
            // At most one decimal, with a point in any language setting: 3 gives "x3" and 2.5
            // gives "x2.5".
            bonusText = "x" + bonus.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
            bonusOf = bonus;
        }
        return bonusText;
    }

    public void BtCollectClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        // While an advert runs the plain payout is blocked too, or one case could pay both
        // amounts.
        if (isWaitingAds || locationMoney == null) return;
        Pay(money);
    }

    public void BtCollectBonusClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        var ads = MediationAds.Instance;
        if (isWaitingAds || locationMoney == null || ads == null) return;
        // Set before the advert is asked for, so a result that arrives during the call is not
        // overwritten by a late true.
        isWaitingAds = true;
        // Worked out now and kept by the callback, so the result pays on the amount shown when the
        // player chose the advert.
        int bonus = (int)(GameConfig.TABLEVIP_ADSBONUS * money);
        ads.ShowRewardedVideoAd(PlacementBonus, result =>
        {
            // Cleared for every result, so after a failed or skipped advert the player can try
            // again or take the plain payout.
            isWaitingAds = false;
            switch (result)
            {
                case ShowResultADS.Failed: GamePlayController.ShowError(GamePlayController.TextNoInternet); break;
                case ShowResultADS.Skipped: GamePlayController.ShowError(GamePlayController.TextNoSkip); break;
                case ShowResultADS.Finished:
                    if (locationMoney == null) return; // the popup was closed meanwhile
                    Pay(bonus);
                    GamePlayController.instance?.ResetTimeInter();
                    break;
            }
        });
    }

    /// <summary>
    /// Both ways of collecting end here; the caller has checked that locationMoney is set. The
    /// field is emptied before the pile is called, so a repeated click finds nothing to pay. The
    /// game is saved after the payout, so the save comes with the case already settled.
    /// </summary>
    private void Pay(int amount)
    {
        var pile = locationMoney;
        locationMoney = null;
        pile.SuitcaseMoneyDone(index, amount);
        GamePlayController.instance?.SaveGame();
        Close();
    }

    public override void HideLayer()
    {
        base.HideLayer();
        // Letting go of the pile makes an advert result that arrives after hiding pay nothing.
        locationMoney = null;
    }

    protected override void Update()
    {
        if (!isLayerAnimOpenDone) return;
        // Enter is tested first: if both keys go down in one frame, the plain payout wins and no
        // advert starts.
        if (Runtime.Input.GetKeyDown(Key.Enter)) BtCollectClickListener();
        else if (Runtime.Input.GetKeyDown(Key.Space)) BtCollectBonusClickListener();
    }

    public static SceneObject Build(Transform parent)
    {
        var (canvas, card) = PopupLayout.Card<LSuitcase>("LSuitcase", parent, "VIP suitcase", "Your VIP guests left a tip.");
        var layer = canvas.GetComponent<LSuitcase>();
        HudLayout.Icon(card.Transform, "item_SUITCASE", new Vector2(0f, 60f), 150f);
        layer.txtMoney = PopupLayout.Amount(card.Transform, new Vector2(0f, -50f));
        PopupLayout.Button(card.Transform, "BtCollect", new Vector2(-140f, 60f), new Vector2(250f, 110f), "Collect", "Enter", new Color(0.55f, 0.45f, 0.4f), layer.BtCollectClickListener);
        // An empty title makes Button skip its own title text; the line below puts one in the same
        // place and keeps it, because Init rewrites it with the current factor.
        var bonus = PopupLayout.Button(card.Transform, "BtCollectBonus", new Vector2(140f, 60f), new Vector2(250f, 110f), "", "Space", HudLayout.Green, layer.BtCollectBonusClickListener);
        layer.txtBonus = Ui.Text("Title", bonus.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(240f, 50f), "x3", 40f, Color.White);
        layer.txtBonus.Bold = true;
        var tag = Ui.Image("AdTag", bonus.Transform, new Vector2(0f, 1f), new Vector2(-10f, 10f), new Vector2(60f, 32f), HudLayout.Gold);
        tag.CornerRadius = 8f;
        tag.RaycastTarget = false;
        Ui.Text("Label", tag.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 30f), "AD", 22f, new Color(0.3f, 0.17f, 0.08f)).Bold = true;
        return canvas;
    }
}

/// <summary>Shared look of the reward popups: a dimmed screen and a cream card that pops open.</summary>
public static class PopupLayout
{
    public static readonly Color Ink = new(0.3f, 0.17f, 0.08f);

    /// <summary>
    /// Makes the part both popups share and returns the canvas, which carries the layer T, and the
    /// card to fill. Callers fetch the layer with GetComponent.
    /// </summary>
    public static (SceneObject canvas, UIImage card) Card<T>(string name, Transform parent, string title, string subtitle) where T : NivraLayer, new()
    {
        var canvas = Ui.Canvas(name, 20, parent);
        canvas.AddComponent<UIInputReceiver>();
        var layer = canvas.AddComponent<T>();
        layer.layerAnimType = NivraLayer.AnimType.Popup;
        layer.position = NivraLayer.Position.Bootom;
        Ui.FullImage("Dim", canvas.Transform, new Color(0f, 0f, 0f, 0.35f));
        var content = Ui.Rect("Content", canvas.Transform).Stretch();
        content.SceneObject.AddComponent<CanvasGroup>();
        // The dim is a sibling of the content, not its child, so what is done to gContentAll does
        // not touch the dim.
        layer.gContentAll = content.SceneObject;
        var card = Ui.Image("Card", content.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 640f), HudLayout.Cream);
        card.CornerRadius = 40f;
        Ui.Text("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 80f), title, 56f, Ink).Bold = true;
        Ui.Text("Subtitle", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(600f, 50f), subtitle, 28f, new Color(0.45f, 0.3f, 0.2f));
        return (canvas, card);
    }

    public static UIText Amount(Transform card, Vector2 position)
    {
        var t = Ui.Text("Money", card, new Vector2(0.5f, 0.5f), position, new Vector2(560f, 90f), "0", 72f, HudLayout.Orange);
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// Places a button from the card's bottom edge. The key hint is only a label: the key itself
    /// must be handled in the layer's Update.
    /// </summary>
    public static UIImage Button(Transform card, string name, Vector2 position, Vector2 size, string title, string keyHint, Color color, Action onClick)
    {
        var plate = Ui.Image(name, card, new Vector2(0.5f, 0f), position, size, color);
        // Half the height rounds the ends fully: a height of 110 gives a radius of 55.
        plate.CornerRadius = size.Y / 2f;
        var button = plate.SceneObject.AddComponent<UIButton>();
        button.TargetGraphic = plate;
        button.onClick.AddListener(onClick);
        if (!string.IsNullOrEmpty(title))
            Ui.Text("Title", plate.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(size.X - 10f, 50f), title, 40f, Color.White).Bold = true;
        var hint = Ui.Image("Key", plate.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(90f, 30f), new Color(1f, 1f, 1f, 0.85f));
        hint.CornerRadius = 8f;
        hint.RaycastTarget = false;
        Ui.Text("Label", hint.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 28f), keyHint, 20f, Ink).Bold = true;
        return plate;
    }
}
