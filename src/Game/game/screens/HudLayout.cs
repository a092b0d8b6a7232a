/*
 * Builds the whole HUD tree in code and hands its parts to the LGamePlay component, which drives
 * them afterwards. Build creates the canvas and that component first, then the money plate and the
 * buttons, because every later step stores objects in the component's fields or binds its click
 * handlers. Button, Dot, AdTag and Icon are the shared pieces the build steps assemble from. Parts
 * that appear only on some condition are built hidden, and LGamePlay.Boosters later reads those
 * active flags as its state. IndicatorPosition is shared with that carousel, so first layout and
 * later restacking agree.
 */
#nullable enable
using System.Numerics;
using NivraSdk.Support;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Builds the HUD's tree in the 750 × 1334 reference: the money plate at the top, the screen
/// buttons in the corners, the money advert on the left, the booster offer and the running
/// boosters down the left side. Every button carries its key as a small hint.
/// </summary>
public static class HudLayout
{
    public static readonly Color Plate = new(0.15f, 0.12f, 0.1f, 0.72f);
    public static readonly Color Cream = new(1f, 0.96f, 0.88f);
    public static readonly Color Orange = new(0.95f, 0.55f, 0.2f);
    public static readonly Color Green = new(0.3f, 0.72f, 0.35f);
    public static readonly Color Gold = new(0.96f, 0.76f, 0.2f);
    public static readonly Color Badge = new(0.92f, 0.22f, 0.2f);

    /// <summary>
    /// Anchors run from 0 at the left or bottom to 1 at the right or top, so offsets from a top
    /// anchor go down with negative Y and offsets from a right anchor go inwards with negative X:
    /// TopRight with (-24, -24) sits 24 units inside that corner.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f);

    /// <summary>Booster names as the offers and indicators show them, in the fixed order.</summary>
    public static readonly (string code, string name, string title, Color color)[] Boosters =
    {
        (BoosterCode.BOOSTER_SPEED_ME, "BoosterMe", "Fast feet", new Color(0.35f, 0.6f, 0.95f)),
        (BoosterCode.BOOSTER_SPEED_STAFF, "BoosterStaff", "Fast staff", new Color(0.55f, 0.45f, 0.9f)),
        (BoosterCode.BOOSTER_SPEED_MACHINE, "BoosterMachine", "Fast kitchen", new Color(0.95f, 0.45f, 0.3f)),
        (BoosterCode.BOOSTER_SPEED_CUSTOMER, "BoosterCustomer", "Rush hour", new Color(0.25f, 0.7f, 0.6f)),
    };

    public static SceneObject Build(Transform parent)
    {
        var canvas = Ui.Canvas("LGamePlay", 10, parent);
        canvas.AddComponent<UIInputReceiver>();
        // Needed before any child is made: the helpers below register keys on this component, and
        // its methods are passed as click handlers.
        var hud = canvas.AddComponent<LGamePlay>();

        var black = Ui.FullImage("Black", canvas.Transform, new Color(0f, 0f, 0f, 0.45f));
        // The dimming sheet covers the full canvas, so it must not be a raycast target or it could
        // take clicks meant for the HUD.
        black.RaycastTarget = false;
        hud.goBlack = black.SceneObject;
        hud.goBlack.SetActive(false);

        // Buttons and boosters go under this stretched parent so that one CanvasGroup governs them
        // together. The money plate is parented to the canvas instead and stays outside the group.
        var groupRect = Ui.Rect("Buttons", canvas.Transform).Stretch();
        var group = groupRect.SceneObject.AddComponent<CanvasGroup>();
        hud.canvasGroups.Add(group);
        var buttons = groupRect.Transform;

        BuildMoney(hud, canvas.Transform);

        hud.goBtSetting = Button(hud, buttons, "BtSetting", TopLeft, new Vector2(24f, -24f), "Settings", "Esc", Key.Escape, Plate, hud.BtSettingClickListener).SceneObject;

        // The right-hand column steps down by 160 (-24, -184, -344). Plates are 120 high, which
        // leaves 40 units between them for the 32-high time line hung under a button. Keep that
        // gap when adding or resizing one.
        var mart = Button(hud, buttons, "BtMart", TopRight, new Vector2(-24f, -24f), "Store", "M", Key.M, Plate, hud.BtMartClickListener);
        hud.goBtMart = mart.SceneObject;
        hud.goMartNotify = Dot(mart.Transform);
        hud.txtMartTime = Ui.Text("Time", mart.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(150f, 32f), "", 24f, Color.White);
        hud.txtMartTime.Outline = new Color(0f, 0f, 0f, 0.7f);

        var upgrade = Button(hud, buttons, "BtUpgrade", TopRight, new Vector2(-24f, -184f), "Upgrades", "U", Key.U, Plate, hud.BtUpgradeClickListener);
        hud.goBtUpgrade = upgrade.SceneObject;
        hud.goUpgradeNotify = Dot(upgrade.Transform);

        var vip = Button(hud, buttons, "BtTableVip", TopRight, new Vector2(-24f, -344f), "VIP", "V", Key.V, new Color(0.55f, 0.4f, 0.1f, 0.9f), hud.BtTableVipClickListener);
        hud.goBtTableVip = vip.SceneObject;
        var vipTime = Ui.Text("Countdown", vip.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(170f, 32f), "", 24f, Gold);
        vipTime.Outline = new Color(0f, 0f, 0f, 0.7f);
        hud.nivraTableVipCountdown = vip.SceneObject.AddComponent<NivraCountDownLite>();
        // The countdown writes into a label it does not create, so the label has to be built
        // first. Its normal colour repeats the label's gold; change both together.
        hud.nivraTableVipCountdown.txtCountDown = vipTime;
        hud.nivraTableVipCountdown.autoChangeType = true;
        hud.nivraTableVipCountdown.colorNormal = Gold;

        // The empty title makes Button skip its title label, which leaves the upper part of the
        // plate to the money icon.
        var ads = Button(hud, buttons, "BtMoneyAds", TopLeft, new Vector2(24f, -170f), "", "C", Key.C, Green, hud.BtMoneyAdsClickListener);
        hud.goMoneyAds = ads.SceneObject;
        Icon(ads.Transform, "item_MONEY", new Vector2(0f, 30f), 48f);
        hud.txtMoneyAds = Ui.Text("Amount", ads.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(140f, 30f), "", 26f, Color.White);
        hud.txtMoneyAds.Bold = true;
        AdTag(ads.Transform);

        BuildBoosters(hud, buttons);

        var dev = Button(hud, buttons, "BtHideDev", new Vector2(0f, 0f), new Vector2(24f, 24f), "Hide", "H", Key.H, new Color(0.3f, 0.3f, 0.3f, 0.6f), hud.BtHideDevClickListener);
        hud.goBtHideDev = dev.SceneObject;
        hud.goBtHideDev.SetActive(false);
        // a hidden HUD must still be able to come back
        dev.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

        // Runs after the fields are filled, since an unassigned one would throw here. Hiding the
        // plate hides its labels, tags and badge along with it.
        foreach (var b in new[] { hud.goBtSetting, hud.goBtMart, hud.goBtUpgrade, hud.goBtTableVip, hud.goMoneyAds }) b.SetActive(false);
        hud.goMartNotify.SetActive(false);
        hud.goUpgradeNotify.SetActive(false);
        return canvas;
    }

    private static void BuildMoney(LGamePlay hud, Transform parent)
    {
        var plate = Ui.Image("Money", parent, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(280f, 76f), Plate);
        // Half the plate's height of 76, which rounds the ends fully; change the two together.
        plate.CornerRadius = 38f;
        plate.RaycastTarget = false;
        hud.goMoney = plate.SceneObject;
        // The icon spans -139 to -77 from the plate's centre, just inside the left edge at -140.
        // The number's box, 200 wide and centred at 24, starts at -76, so the two do not overlap.
        Icon(plate.Transform, "item_MONEY", new Vector2(-108f, 0f), 62f);
        var text = Ui.Text("Number", plate.Transform, Centre, new Vector2(24f, 0f), new Vector2(200f, 70f), "0", 44f, Color.White);
        text.Bold = true;
        hud.txtMoney = plate.SceneObject.AddComponent<NivraTextValueChange>();
        hud.txtMoney.txtNumber = text;
        hud.txtMoney.isMoney = true;
        hud.txtMoney.isSubMoney = true;
        hud.txtMoney.minSubMoney = 10000f;
        hud.txtMoney.timeRun = 0.6f;
        hud.nivraMoneyShake = plate.SceneObject.AddComponent<NivraCameraShake>();
        hud.nivraMoneyShake.lockZ = true;
    }

    private static void BuildBoosters(LGamePlay hud, Transform parent)
    {
        // These are the component's own two-element arrays, not copies, so writing pairs[i][0] and
        // pairs[i][1] below fills its fields directly. Their order must match Boosters, and a
        // further entry there needs another pair and countdown here.
        var pairs = new[] { hud.goBoosterMineSpeed, hud.goBoosterStaffSpeed, hud.goBoosterMachineSpeed, hud.goBoosterCustomerSpeed };
        var countdowns = new NivraCountDownLite[4];
        for (int i = 0; i < Boosters.Length; i++)
        {
            // The name becomes the offer object's name, which the click handler lower-cases into
            // the advert placement ("BoosterMe" ends it with "boosterme"), so renaming one changes
            // its placement. The four offers share one spot, key and handler; the handler finds
            // the booster through goCurBooster.
            var (_, name, title, color) = Boosters[i];
            // the offer: one spot on the left, one booster at a time
            var offer = Button(hud, parent, name, Left, new Vector2(24f, 150f), "", "B", Key.B, color, hud.BtBoosterClickListener, new Vector2(150f, 150f));
            // a name too long for one line ("Fast kitchen", most names in Vietnamese) takes two above the time
            var head = Ui.Text("Title", offer.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(142f, 56f), title, 24f, Color.White);
            head.Bold = true;
            head.Alignment = TextAnchor.UpperCenter;
            // Fixed text, not derived from GameConfig.BOOSTER_TIME, which sets the real duration;
            // a change there needs this label changed too.
            Ui.Text("Time", offer.Transform, Centre, new Vector2(0f, -20f), new Vector2(140f, 35f), "3 min", 30f, Color.White).Bold = true;
            AdTag(offer.Transform);
            // Must start hidden: BoosterNext only picks offers that are not already shown.
            offer.SceneObject.SetActive(false);
            pairs[i][0] = offer.SceneObject;

            // the indicator: a fixed row per booster
            var row = Ui.Image(name + "Active", parent, Left, IndicatorPosition(i), new Vector2(236f, 64f), color);
            // Half of the row's height of 64. The row's starting place follows its booster's
            // index; once boosters run, StackIndicators moves the visible rows up to close gaps.
            row.CornerRadius = 32f;
            row.RaycastTarget = false;
            Ui.Text("Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 56f), title, 22f, Color.White).Alignment = TextAnchor.MiddleLeft;
            var time = Ui.Text("Countdown", row.Transform, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(80f, 56f), "", 28f, Color.White);
            time.Bold = true;
            time.Alignment = TextAnchor.MiddleRight;
            var cd = row.SceneObject.AddComponent<NivraCountDownLite>();
            cd.txtCountDown = time;
            cd.typeCountDown = NivraCountDownType.MINUS;
            cd.timeShowSpecial = 10;
            // An active indicator is what marks a booster as running, for effects and saves alike,
            // so a row left visible here would count as a running booster.
            row.SceneObject.SetActive(false);
            pairs[i][1] = row.SceneObject;
            countdowns[i] = cd;
        }
        // Unlike the arrays above, these are single fields, so the countdowns are collected in the
        // loop and assigned by index afterwards. InitBoosters pairs them with their codes and
        // completion handlers in the same order.
        hud.nivraBoosterMineSpeedCountdown = countdowns[0];
        hud.nivraBoosterStaffSpeedCountdown = countdowns[1];
        hud.nivraBoosterMachineSpeedCountdown = countdowns[2];
        hud.nivraBoosterCustomerSpeedCountdown = countdowns[3];
    }

    /// <summary>Where the running booster in row <paramref name="row"/> sits (rows fill from the top).</summary>
    public static Vector2 IndicatorPosition(int row) => new(24f, -20f - row * 76f);

    /// <summary>A round-cornered button with a title and its key as a hint; the key clicks it too.</summary>
    public static UIImage Button(LGamePlay hud, Transform parent, string name, Vector2 anchor, Vector2 position, string title, string keyHint, Key key, Color color, Action onClick, Vector2? size = null)
    {
        // Without a size the plate is 130 × 120; the booster offers pass 150 × 150.
        var s = size ?? new Vector2(130f, 120f);
        var plate = Ui.Image(name, parent, anchor, position, s, color);
        plate.CornerRadius = 26f;
        var button = plate.SceneObject.AddComponent<UIButton>();
        button.TargetGraphic = plate;
        button.onClick.AddListener(onClick);
        if (!string.IsNullOrEmpty(title))
        {
            var t = Ui.Text("Title", plate.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(s.X - 8f, 40f), title, 26f, Color.White);
            t.Bold = true;
            t.ShrinkToFit = true; // one line over the key ("Nâng cấp" wrapped at 750 × 1334)
        }
        // A hint of more than one character, such as "Esc", gets a 64-wide cap and a single letter
        // gets 40.
        var hint = Ui.Image("Key", plate.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(keyHint.Length > 1 ? 64f : 40f, 28f), new Color(1f, 1f, 1f, 0.85f));
        hint.CornerRadius = 8f;
        // Lets a click on the hint reach the button plate beneath it.
        hint.RaycastTarget = false;
        Ui.Text("Label", hint.Transform, Centre, Vector2.Zero, new Vector2(64f, 28f), keyHint, 20f, new Color(0.2f, 0.15f, 0.1f)).Bold = true;
        // The key is tied to this plate's object, and several plates may share one key, as the
        // four offers do with B.
        hud.AddKey(key, plate.SceneObject);
        return plate;
    }

    private static SceneObject Dot(Transform parent)
    {
        // The positive offset from the top-right corner pushes the badge 8 units past the button's
        // edge. The object is returned so the caller can keep it and toggle it apart from the
        // button.
        var dot = Ui.Image("Notify", parent, new Vector2(1f, 1f), new Vector2(8f, 8f), new Vector2(34f, 34f), Badge);
        dot.Sprite = "round";
        dot.RaycastTarget = false;
        Ui.Text("Mark", dot.Transform, Centre, Vector2.Zero, new Vector2(34f, 34f), "!", 26f, Color.White).Bold = true;
        return dot.SceneObject;
    }

    private static void AdTag(Transform parent)
    {
        // Sticks out 8 units past the top-left corner. Nothing keeps a reference to it, so it
        // shows and hides only with its parent.
        var tag = Ui.Image("AdTag", parent, new Vector2(0f, 1f), new Vector2(-8f, 8f), new Vector2(52f, 30f), Gold);
        tag.CornerRadius = 8f;
        tag.RaycastTarget = false;
        Ui.Text("Label", tag.Transform, Centre, Vector2.Zero, new Vector2(52f, 28f), "AD", 20f, new Color(0.3f, 0.17f, 0.08f)).Bold = true;
    }

    public static UIImage Icon(Transform parent, string sprite, Vector2 position, float size)
    {
        // The position is measured from the parent's centre, and one size gives a square. White is
        // the image colour, so no tint is set for the sprite.
        var icon = Ui.Image("Icon", parent, Centre, position, new Vector2(size, size), Color.White);
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        return icon;
    }
}
