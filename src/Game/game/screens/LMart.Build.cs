/*
 * Builds the store list's screen in code and spaces its rows. Build makes the layer with its
 * titles, scroll list and one inactive row from Row, and stores them in the fields that the rest
 * of the class reads. RowAt clones that row when a store needs one, and Init passes a running y
 * through PlaceRow row by row, then hands the final value to FitContent so that the content's
 * height follows the rows placed. Positions are offsets from an anchor with y pointing up, so
 * whatever hangs below a top anchor has a negative y.
 */
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The store list's template: a panel with the two titles, a scrolling list and the row template.</summary>
public sealed partial class LMart
{
    public const float RowHeight = 200f;
    public const float RowGap = 14f;
    /// <summary>
    /// Init starts its running y here, which leaves 12 units free above the first row.
    /// </summary>
    private const float RowTop = -12f;
    private static readonly Color Paper = UiControls.Paper;
    private static readonly Color Ink = UiControls.ListInk;
    private static readonly Color Soft = new(0.5f, 0.36f, 0.24f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.15f);
    private static readonly Color Blue = new(0.25f, 0.55f, 0.9f);
    private static readonly Color Purple = new(0.55f, 0.35f, 0.85f);
    /// <summary>
    /// The alpha of 0.94 lets a trace of the row show through the cover.
    /// </summary>
    private static readonly Color Locked = new(0.55f, 0.5f, 0.47f, 0.94f);

    /// <summary>
    /// Puts the row at y, then lowers y by one step of 200 + 14 = 214. Starting from RowTop the
    /// rows land at -12, -226, -440, so the caller must pass them in display order with the same y.
    /// </summary>
    private static void PlaceRow(UILMartItem row, ref float y)
    {
        var rt = row.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = new Vector2(0f, y);
        // The step is taken even for a row without a RectTransform, so the rows after it keep
        // their slots.
        y -= RowHeight + RowGap;
    }

    /// <summary>
    /// Expects y as the last PlaceRow left it, below the final row and its gap. Three rows leave
    /// -12 - 3 * 214 = -654, which becomes a height of 654; with no rows the height is 12.
    /// </summary>
    private void FitContent(float y)
    {
        var rt = goMartContent?.GetComponent<RectTransform>();
        if (rt != null) rt.SizeDelta = new Vector2(0f, -y);
    }

    public static SceneObject Build(Transform parent)
    {
        var panel = UiControls.HudScreen<LMart>(Key, parent, new Vector2(700f, 1100f), "Stores", Red, out var layer, out var close, out var martTitle);
        var root = layer.SceneObject;
        var p = panel.Transform;
        close.onClick.AddListener(layer.BtCloseClickListener);
        layer.goBtClose = close.SceneObject;
        layer.goMartTitle = martTitle.SceneObject;
        // Both titles use the space above the list, and Init shows one or the other. This one ends
        // 40 + 130 = 170 below the panel's top, 10 short of the list at 180, so a taller title
        // means moving the list too.
        var welcome = Ui.Rect("WelcomeBackTitle", p).Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(560f, 130f));
        var welcomeText = Ui.Text("Title", welcome.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(560f, 80f), "Welcome back!", 50f, Ink);
        welcomeText.Bold = true;
        Ui.Text("Subtitle", welcome.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(560f, 44f), "Your stores kept earning while you were away.", 26f, Soft);
        layer.goWelcomeBackTitle = welcome.SceneObject;
        layer.goWelcomeBackTitle.SetActive(false);

        var rows = UiControls.ScrollRows("List", p, new Vector2(0f, -180f), new Vector2(660f, 890f), out layer.scrollMart);
        layer.goMartContent = rows;

        layer.goMartItemTemplate = Row(rows.Transform);
        // The template lies in the same content as the real rows, so it must stay inactive or it
        // would show as an extra row; RowAt activates each copy.
        layer.goMartItemTemplate.SetActive(false);
        return root;
    }

    /// <summary>A row: name with progress, bar, income; travel or you-are-here; countdown or Collect and Bonus; the locked cover.</summary>
    private static SceneObject Row(Transform parent)
    {
        var plate = Ui.Image("MartItemTemplate", parent, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(630f, RowHeight), Color.White);
        plate.CornerRadius = 28f;
        var t = plate.Transform;
        var row = plate.SceneObject.AddComponent<UILMartItem>();
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);

        row.txtName = Ui.Text("Name", t, topLeft, new Vector2(22f, -14f), new Vector2(590f, 46f), "", 32f, Ink);
        row.txtName.Bold = true;
        row.txtName.Alignment = TextAnchor.MiddleLeft;
        row.imgProgress = Ui.ProgressBar("Progress", t, topLeft, new Vector2(22f, -76f), new Vector2(360f, 30f), new Color(0.88f, 0.8f, 0.68f), HudLayout.Green);
        var coin = HudLayout.Icon(t, "item_MONEY", Vector2.Zero, 46f);
        // The icon call takes no anchor, so the coin is placed again, measured from the row's top
        // left like the income text beside it.
        coin.GetComponent<RectTransform>().Place(topLeft, new Vector2(22f, -130f), new Vector2(46f, 46f));
        row.txtIncome = Ui.Text("Income", t, topLeft, new Vector2(76f, -128f), new Vector2(200f, 50f), "0", 36f, HudLayout.Orange);
        row.txtIncome.Bold = true;
        row.txtIncome.Alignment = TextAnchor.MiddleLeft;

        // No click handler is attached here; the row keeps only the scene objects of its three
        // buttons.
        var go = Button("BtGoTo", t, topRight, new Vector2(-22f, -70f), new Vector2(190f, 60f), Blue, "Go", 32f);
        row.goGoTo = go.SceneObject;
        // Has the same anchor, offset and size as the Go button, so the two overlap when both are
        // active; move or resize them together.
        var here = Ui.Image("Location", t, topRight, new Vector2(-22f, -70f), new Vector2(190f, 60f), HudLayout.Orange);
        here.CornerRadius = 30f;
        here.RaycastTarget = false;
        var hereLabel = Ui.Text("Label", here.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(186f, 56f), "You are here", 26f, Color.White);
        hereLabel.Bold = true;
        hereLabel.ShrinkToFit = true;
        row.goLocation = here.SceneObject;

        // Occupies the strip that Collect and Bonus also use, so the countdown and those buttons
        // are alternatives. Its 330 holds two texts of 150 and two insets of 14, which leaves 2 to
        // spare.
        var wait = Ui.Image("Wait", t, topRight, new Vector2(-22f, -136f), new Vector2(330f, 52f), new Color(0.93f, 0.88f, 0.8f));
        wait.CornerRadius = 26f;
        wait.RaycastTarget = false;
        // the label takes what the clock leaves, on one line ("Lượt tới sau" wrapped in 120)
        var next = Ui.Text("Next", wait.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(150f, 48f), "Next in", 24f, Soft);
        next.Alignment = TextAnchor.MiddleLeft;
        next.ShrinkToFit = true;
        var clock = Ui.Text("Countdown", wait.Transform, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(150f, 48f), "", 28f, Ink);
        clock.Bold = true;
        clock.Alignment = TextAnchor.MiddleRight;
        // The countdown sits on the plate that goWait refers to, so switching goWait off also
        // deactivates the countdown.
        row.nivraCountdown = wait.SceneObject.AddComponent<NivraCountDownLite>();
        row.nivraCountdown.txtCountDown = clock;
        row.nivraCountdown.autoChangeType = true;
        row.nivraCountdown.typeCountDown = NivraCountDownType.MINUS;
        row.nivraCountdown.colorNormal = Ink;
        row.goWait = wait.SceneObject;

        // Bonus takes 22 to 178 from the right edge, so an offset of 188 leaves a gap of 10
        // between the buttons.
        var collect = Button("BtCollect", t, topRight, new Vector2(-188f, -134f), new Vector2(160f, 56f), HudLayout.Green, "Collect", 28f);
        row.goBtCollect = collect.SceneObject;
        var bonus = Button("BtBonus", t, topRight, new Vector2(-22f, -134f), new Vector2(156f, 56f), Purple, "x3", 32f);
        var tag = Ui.Image("AdTag", bonus.Transform, new Vector2(1f, 1f), new Vector2(8f, 10f), new Vector2(52f, 28f), HudLayout.Gold);
        tag.CornerRadius = 8f;
        // The tag overlaps the button's corner and takes no pointer hits itself, so a press there
        // is left to the button.
        tag.RaycastTarget = false;
        Ui.Text("Label", tag.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 26f), "AD", 20f, Ink).Bold = true;
        row.goBtBonus = bonus.SceneObject;
        var loading = Ui.Text("BonusLoading", bonus.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 50f), "...", 32f, Color.White);
        row.goBonusLoading = loading.SceneObject;
        row.goBonusLoading.SetActive(false);

        // Added after the other children so that it lies over them. It starts 66 down, below the
        // name's 14 + 46 = 60, so a locked store's name stays readable.
        var locked = Ui.Image("Unlock", t, topLeft, new Vector2(10f, -66f), new Vector2(610f, 124f), Locked);
        locked.CornerRadius = 24f;
        var car = HudLayout.Icon(locked.Transform, "icon_NEXTMAP", Vector2.Zero, 84f);
        car.GetComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(84f, 84f));
        row.txtUnlock = Ui.Text("Text", locked.Transform, new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(490f, 60f), "", 32f, Color.White);
        row.txtUnlock.Bold = true;
        row.txtUnlock.ShrinkToFit = true;
        row.txtUnlock.Alignment = TextAnchor.MiddleLeft;
        row.goUnlock = locked.SceneObject;
        row.goUnlock.SetActive(false);
        return plate.SceneObject;
    }

    /// <summary>
    /// Wraps the shared button maker to give each row button its own font size and to make the
    /// button's own image its target graphic.
    /// </summary>
    private static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, float fontSize)
    {
        var button = UiControls.Button(parent, name, anchor, position, size, label, color, out var text);
        text.FontSize = fontSize;
        button.TargetGraphic = button.GetComponent<UIImage>();
        return button;
    }
}
