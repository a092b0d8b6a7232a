/*
 * Lists what a VIP table's open order needs, with a clock and the payout. Build makes the screen,
 * and Init then runs for an opening: it stores the table, registers for TABLEVIP_COMPLETE, starts
 * the countdown and fills the rows. While the screen is up, the countdown's callback reads the
 * same task list again through RefreshRows, and the completion event for this table closes the
 * layer. HideLayer undoes Init's work but keeps the rows in uiItems for the next order.
 * UILTableVipItem draws one task and remembers what it last showed, which keeps repeated refreshes
 * cheap.
 */
using System.Globalization;
using System.Numerics;
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The VIP order screen: one row per kind of the open order with its fill and "delivered/ordered",
/// the time left and what the order will pay. Rows are made once and reused; the counts follow
/// deliveries while the screen is up, and it closes itself when its table's visit ends.
/// </summary>
public sealed class LTableVip : NivraLayer, ITableVipScreen
{
    /// <summary>
    /// The step from one row to the next. A plate of 96 in a step of 110 leaves 14 units, split as
    /// 7 above and 7 below.
    /// </summary>
    public const float RowHeight = 110f;
    /// <summary>Height of a row's plate inside its <see cref="RowHeight"/>.</summary>
    public const float RowPlate = 96f;

    public NivraCountDownLite nivraCarOrderCountdown;
    public UIText txtMoney;
    public SceneObject goItemTemplate;
    public SceneObject goItemContent;
    public List<UILTableVipItem> uiItems;
    public LocationTableVip curTable;

    /// <summary>
    /// Held in a field so that StopListening can pass RemoveListener the very delegate that was
    /// registered.
    /// </summary>
    private readonly Action<GameEvent> onComplete;
    private readonly Action<int> onSecond;
    /// <summary>
    /// True from registration until StopListening; it keeps a second Init from registering twice
    /// and a second stop from removing twice.
    /// </summary>
    private bool listening;

    public LTableVip()
    {
        // The null test matters after HideLayer has cleared curTable: an event without a payload
        // would otherwise compare equal to it and close the layer.
        onComplete = e => { if (e.payload == curTable && curTable != null) Close(); };
        onSecond = _ => RefreshRows();
    }

    public override void FirstLoadLayer() => uiItems ??= new List<UILTableVipItem>();

    /// <summary>Shows <paramref name="table"/>'s open order; a table without one closes the screen.</summary>
    public void Init(LocationTableVip table)
    {
        // Init does not rely on FirstLoadLayer having run; whichever comes first makes the list,
        // and the other leaves it alone.
        uiItems ??= new List<UILTableVipItem>();
        curTable = table;
        if (!listening)
        {
            EventBus.RegisterListener(this, DispatchCode.TABLEVIP_COMPLETE, onComplete);
            listening = true;
        }
        var tasks = table?.taskWorks;
        // Null means there is no open order. An empty list passes this test and gives a screen
        // with no rows and a content height of zero.
        if (tasks == null)
        {
            Runtime.Log.Warn("VIP screen opened without an open VIP order");
            Close();
            return;
        }
        if (txtMoney != null) txtMoney.Text = table.GetPayout().ToString(CultureInfo.InvariantCulture);
        if (nivraCarOrderCountdown != null)
        {
            // Assigned, not added, so reopening the screen does not stack callbacks, and set
            // before StartCountDown so that the first change is already heard.
            nivraCarOrderCountdown.OnChangeNumber = onSecond;
            // Time that has run below zero is shown as zero: -0.4 becomes 0.
            nivraCarOrderCountdown.SetSeconds(MathF.Max(0f, table.timeEatCurrent));
            nivraCarOrderCountdown.StartCountDown();
        }
        // All pooled rows are hidden first and LoadItem switches the needed ones back on. After an
        // order of five kinds, one of two kinds leaves the last three rows hidden.
        for (int i = 0; i < uiItems.Count; i++) uiItems[i].SceneObject.SetActive(false);
        for (int i = 0; i < tasks.Count; i++)
        {
            // The pool grows by one row when i reaches its end, so the index below is in range.
            if (i >= uiItems.Count) uiItems.Add(CreateRow());
            var row = uiItems[i];
            // Rows hang down from the top of the content: row 0 at -7, row 1 at -117, row 2 at
            // -227.
            row.rect.AnchoredPosition = new Vector2(0f, -(RowHeight - RowPlate) * 0.5f - i * RowHeight);
            row.LoadItem(tasks[i]);
        }
        if (goItemContent != null)
        {
            var rt = goItemContent.GetComponent<RectTransform>();
            if (rt != null)
            {
                // The content is as tall as its rows. Five kinds need 550 units in a box of 336,
                // so the list scrolls; two need 220 and fit.
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, tasks.Count * RowHeight);
                rt.AnchoredPosition = Vector2.Zero; // from the top
            }
        }
    }

    /// <summary>Counts delivered since the screen opened.</summary>
    private void RefreshRows()
    {
        var tasks = curTable?.taskWorks;
        if (tasks == null || uiItems == null) return;
        // Bounded by both counts, so a task list that has grown since Init shows no extra rows
        // until the next Init.
        for (int i = 0; i < tasks.Count && i < uiItems.Count; i++) uiItems[i].LoadItem(tasks[i]);
    }

    private UILTableVipItem CreateRow()
    {
        var go = SceneObjectCloner.Instantiate(goItemTemplate, goItemContent?.Transform);
        // The template is kept inactive, so its copy is switched on here.
        go.SetActive(true);
        return go.GetComponent<UILTableVipItem>();
    }

    public void BtCloseClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        Close();
    }

    public override void HideLayer()
    {
        nivraCarOrderCountdown?.StopCountDown();
        if (uiItems != null)
            foreach (var row in uiItems) row.SceneObject.SetActive(false);
        StopListening();
        // Cleared last; from here on RefreshRows and onComplete find no table and do nothing.
        curTable = null;
    }

    /// <summary>
    /// Covers a layer that is disabled without going through HideLayer. Init is the one place that
    /// registers again.
    /// </summary>
    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (!listening) return;
        EventBus.RemoveListener(this, DispatchCode.TABLEVIP_COMPLETE, onComplete);
        listening = false;
    }

    // ---- the layer's look ----

    private static readonly Color Paper = new(1f, 0.96f, 0.86f);
    private static readonly Color Ink = new(0.3f, 0.18f, 0.06f);
    private static readonly Color Gold = new(0.93f, 0.7f, 0.18f);

    public static SceneObject Build(Transform parent)
    {
        var root = new SceneObject("LTableVip", parent);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = 20;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Ui.Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<UIInputReceiver>();
        var layer = root.AddComponent<LTableVip>();
        layer.layerAnimType = AnimType.Popup;
        layer.position = Position.Top;

        var content = new SceneObject("Content", root.Transform);
        content.AddComponent<RectTransform>().Stretch();
        content.AddComponent<CanvasGroup>();
        layer.gContentAll = content;
        Ui.FullImage("Dim", content.Transform, new Color(0f, 0f, 0f, 0.45f));

        var panel = Ui.Image("Panel", content.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 860f), Paper);
        panel.CornerRadius = 36f;
        var p = panel.Transform;
        var banner = Ui.Image("Banner", p, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(560f, 100f), Gold);
        banner.CornerRadius = 50f;
        var title = Ui.Text("Title", banner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 90f), "VIP ORDER", 52f, Color.White);
        title.Bold = true;
        title.Outline = Ink;

        Ui.Text("TimeLabel", p, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(560f, 44f), "Time left", 30f, Ink);
        var time = Ui.Text("Time", p, new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(560f, 60f), "", 48f, Ink);
        time.Bold = true;
        // The countdown sits on the time text's own object and writes into that text.
        var countdown = time.SceneObject.AddComponent<NivraCountDownLite>();
        countdown.txtCountDown = time;
        countdown.typeCountDown = NivraCountDownType.MINUS;
        countdown.timeShowSpecial = 30;
        countdown.colorNormal = Ink;
        countdown.formatMin = "{0:D2}m {1:D2}s"; // as the table's own clock shows it
        layer.nivraCarOrderCountdown = countdown;

        // three rows in sight; a longer order (up to five kinds) scrolls, clipped to the box
        var list = Ui.Image("Rows", p, new Vector2(0.5f, 1f), new Vector2(0f, -262f), new Vector2(560f, 3f * RowHeight + 6f), new Color(0f, 0f, 0f, 0.05f));
        list.CornerRadius = 20f;
        var scroll = list.SceneObject.AddComponent<UIScrollList>();
        var rows = Ui.Rect("Content", list.Transform);
        rows.AnchorMin = new Vector2(0f, 1f);
        rows.AnchorMax = new Vector2(1f, 1f);
        rows.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the full width, so zero here means as wide as the list. The height
        // stays zero until Init sets it from the number of tasks.
        rows.SizeDelta = new Vector2(0f, 0f);
        scroll.Content = rows;
        layer.goItemContent = rows.SceneObject;
        // The template lives inside the row container but not in uiItems, so Init neither
        // positions nor fills it; it is switched off to stay out of sight.
        layer.goItemTemplate = UILTableVipItem.Build(rows.Transform);
        layer.goItemTemplate.SetActive(false);

        Ui.Text("RewardLabel", p, new Vector2(0.5f, 0f), new Vector2(0f, 232f), new Vector2(560f, 44f), "Reward", 30f, Ink);
        var reward = Ui.Image("Reward", p, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(360f, 80f), new Color(0.2f, 0.55f, 0.25f));
        reward.CornerRadius = 40f;
        var icon = Ui.Image("Icon", reward.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(64f, 64f), Color.White);
        icon.Sprite = "icon_SUITCASE";
        icon.RaycastTarget = false;
        layer.txtMoney = Ui.Text("Money", reward.Transform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(260f, 70f), "0", 44f, Color.White);
        layer.txtMoney.Bold = true;

        var close = Ui.Image("Close", p, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(320f, 96f), new Color(0.95f, 0.55f, 0.2f));
        close.CornerRadius = 48f;
        var bt = close.SceneObject.AddComponent<UIButton>();
        bt.onClick.AddListener(layer.BtCloseClickListener);
        Ui.Text("Label", close.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f), "Close", 40f, Color.White).Bold = true;
        return root;
    }
}

/// <summary>One row of the VIP order screen: the kind's icon, a fill of delivered over ordered and the count.</summary>
public sealed class UILTableVipItem : Component
{
    public UIImage imgIcon;
    public UIImage imgProgress;
    public UIText txtProgress;
    public RectTransform rect;
    /// <summary>
    /// Starting values that no real count is expected to have, so the first LoadItem writes its
    /// text and fill even for 0 of 0.
    /// </summary>
    private int shownCurrent = int.MinValue, shownQuantity = int.MinValue;
    private ItemType shownKind = (ItemType)(-1);

    public void LoadItem(TaskWork task)
    {
        // Init has just hidden all the rows, so showing the row is part of loading it.
        SceneObject.SetActive(true);
        if (task == null) return;
        // Rows are reused between orders, so the kind can change; the sprite is looked up again
        // just in that case.
        if (task.idItem != shownKind)
        {
            shownKind = task.idItem;
            // When no sprite is found, the name is put together from "icon_" and the kind.
            if (imgIcon != null) imgIcon.Sprite = AssetStaticController.Instance?.GetSpriteItem((int)task.idItem) ?? "icon_" + task.idItem;
        }
        if (task.current == shownCurrent && task.quantity == shownQuantity) return;
        shownCurrent = task.current;
        shownQuantity = task.quantity;
        // The cast keeps the fraction: 3 of 4 gives 0.75, where whole numbers would give 0. Too
        // many delivered, such as 5 of 4, stays at 1, and a quantity of zero counts as full
        // without dividing.
        if (imgProgress != null) imgProgress.FillAmount = task.quantity > 0 ? Math.Clamp((float)task.current / task.quantity, 0f, 1f) : 1f;
        if (txtProgress != null) txtProgress.Text = UILocationItem.CountText(task.current, task.quantity);
    }

    public static SceneObject Build(Transform parent)
    {
        var row = Ui.Rect("Row", parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, -(LTableVip.RowHeight - LTableVip.RowPlate) * 0.5f), new Vector2(520f, LTableVip.RowPlate));
        var item = row.SceneObject.AddComponent<UILTableVipItem>();
        item.rect = row;
        var back = Ui.FullImage("Back", row.Transform, Color.White);
        back.CornerRadius = 18f;
        back.RaycastTarget = false;
        item.imgIcon = Ui.Image("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(80f, 80f), Color.White);
        item.imgIcon.RaycastTarget = false;
        item.imgProgress = Ui.ProgressBar("Progress", row.Transform, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(260f, 40f),
            new Color(0.3f, 0.2f, 0.1f, 0.25f), new Color(0.35f, 0.78f, 0.35f));
        item.txtProgress = Ui.Text("Count", row.Transform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 60f), "0/0", 38f, new Color(0.3f, 0.18f, 0.06f));
        item.txtProgress.Bold = true;
        return row.SceneObject;
    }
}
