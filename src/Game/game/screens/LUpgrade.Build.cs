/*
 * Builds the object tree of the upgrade screen and holds the helpers that lay out its rows. Build
 * makes the panel, then the tabs, then the rows, and the order matters because the rows are
 * parented to containers that the tabs create. Row puts two Ladder blocks on a plate, one for the
 * stack and one for the speed, whose buttons start hidden. PlaceRow and FitContent work on one
 * running y, which goes down with each row and finally gives the height of the scrolled content.
 */
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The upgrade screen's template: a panel with two tabs, a scrolling list per tab and the two row templates.</summary>
public sealed partial class LUpgrade
{
    public const float RowHeight = 230f;
    public const float RowGap = 16f;
    private const float RowTop = -12f;
    private static readonly Color Paper = UiControls.Paper;
    private static readonly Color Ink = UiControls.ListInk;
    private static readonly Color RowColor = Color.White;
    private static readonly Color TabOn = new(0.98f, 0.6f, 0.2f);
    private static readonly Color TabOff = new(0.82f, 0.72f, 0.6f);
    /// <summary>A money level the player can pay (one out of reach is <see cref="UiControls.Off"/>).</summary>
    public static readonly Color MoneyGreen = new(0.3f, 0.72f, 0.32f);
    private static readonly Color AdsPurple = new(0.55f, 0.35f, 0.85f);
    private static readonly Color MaxRed = new(0.9f, 0.2f, 0.15f);

    /// <summary>
    /// Puts the row at y and moves y down by 230 + 16 = 246. Starting from -12, the rows land at
    /// -12, -258 and -504. y moves even when the row has no RectTransform.
    /// </summary>
    private static void PlaceRow(UILUpgradeItem row, ref float y)
    {
        var rt = row.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = new Vector2(0f, y);
        y -= RowHeight + RowGap;
    }

    /// <summary>
    /// Takes y as PlaceRow left it after the last row and turns it into a height. Two rows from -12
    /// leave y at -504, so the content becomes 504 tall, with one gap below the last row. Called
    /// earlier, it would leave later rows outside the content.
    /// </summary>
    private static void FitContent(SceneObject content, float y)
    {
        var rt = content?.GetComponent<RectTransform>();
        if (rt != null) rt.SizeDelta = new Vector2(0f, -y);
    }

    public static SceneObject Build(Transform parent)
    {
        var panel = UiControls.HudScreen<LUpgrade>(Key, parent, new Vector2(700f, 1080f), "Upgrades", MaxRed, out var layer, out var close, out _);
        var root = layer.SceneObject;
        var p = panel.Transform;
        close.onClick.AddListener(layer.BtCloseClickListener);
        layer.goBtClose = close.SceneObject;

        // The tabs start with Machines in the lit colour and Workers in the dull one.
        var tabWorker = Button("BtTabWorker", p, new Vector2(0.5f, 1f), new Vector2(-160f, -150f), new Vector2(300f, 80f), TabOff, "Workers", 36f);
        tabWorker.onClick.AddListener(layer.BtTabWorkerClickListener);
        var tabMachine = Button("BtTabMachine", p, new Vector2(0.5f, 1f), new Vector2(160f, -150f), new Vector2(300f, 80f), TabOn, "Machines", 36f);
        tabMachine.onClick.AddListener(layer.BtTabMachineClickListener);
        layer.goTabWorker = tabWorker.SceneObject;
        layer.goTabMachine = tabMachine.SceneObject;
        // Button adds the UIButton to the image's own object, so the plate whose colour marks the
        // tab is found on the same object.
        layer.imgTabWorker = tabWorker.GetComponent<UIImage>();
        layer.imgTabMachine = tabMachine.GetComponent<UIImage>();

        // The tab's viewport is returned for showing and hiding the whole tab, while the row
        // container comes out separately as the parent for rows.
        layer.goWorkerContent = Tab("WorkerContent", p, out layer.scrollWorker, out layer.goWorkerItemContent);
        layer.goMachineContent = Tab("MachineContent", p, out layer.scrollMachine, out layer.goMachineItemContent);

        // Templates sit in the same container as the real rows and are switched off so that they
        // do not show.
        layer.goWorkerItemTemplate = Row<UILUpgradeWorkerItem>("WorkerItemTemplate", layer.goWorkerItemContent.Transform);
        layer.goWorkerItemTemplate.SetActive(false);
        // Unlike the templates, this is a row in its own right: it is kept as a component, marked
        // isMine and hidden until it is needed.
        layer.uiWorkerMineItem = Row<UILUpgradeWorkerItem>("WorkerMineItem", layer.goWorkerItemContent.Transform).GetComponent<UILUpgradeWorkerItem>();
        layer.uiWorkerMineItem.isMine = true;
        layer.uiWorkerMineItem.SceneObject.SetActive(false);
        layer.goMachineItemTemplate = Row<UILUpgradeMachineItem>("MachineItemTemplate", layer.goMachineItemContent.Transform);
        layer.goMachineItemTemplate.SetActive(false);
        return root;
    }

    /// <summary>A tab's scrolling viewport with its row container.</summary>
    private static SceneObject Tab(string name, Transform panel, out UIScrollList scroll, out SceneObject rows)
    {
        rows = UiControls.ScrollRows(name, panel, new Vector2(0f, -250f), new Vector2(660f, 800f), out scroll);
        return scroll.SceneObject;
    }

    /// <summary>A row: icon, name (and item icons on a worker row), the stack and the speed ladder.</summary>
    private static SceneObject Row<T>(string name, Transform parent) where T : UILUpgradeItem, new()
    {
        var plate = Ui.Image(name, parent, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(630f, RowHeight), RowColor);
        plate.CornerRadius = 28f;
        var rt = plate.GetComponent<RectTransform>();
        // With the pivot at the top centre, the y given by PlaceRow is the row's upper edge.
        rt.Pivot = new Vector2(0.5f, 1f);
        var t = plate.Transform;
        var row = plate.SceneObject.AddComponent<T>();

        var iconBack = Ui.Image("IconBack", t, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(150f, 150f), new Color(0.98f, 0.9f, 0.75f));
        iconBack.CornerRadius = 30f;
        iconBack.RaycastTarget = false;
        row.imgIcon = Ui.Image("Icon", iconBack.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136f, 136f), Color.White);
        row.imgIcon.RaycastTarget = false;
        row.txtName = Ui.Text("Name", t, new Vector2(0f, 1f), new Vector2(190f, -22f), new Vector2(290f, 52f), "", 36f, Ink);
        row.txtName.Bold = true;
        row.txtName.Alignment = TextAnchor.MiddleLeft;
        // Worker rows alone get three icon slots, laid from the right edge inwards at -20, -70 and
        // -120. A step of 50 leaves 4 units between icons of 46. They start hidden, and imgItems
        // has to exist as soon as the component is created.
        if (row is UILUpgradeWorkerItem worker)
            for (int i = 0; i < 3; i++)
            {
                var img = Ui.Image("Item" + i, t, new Vector2(1f, 1f), new Vector2(-20f - i * 50f, -24f), new Vector2(46f, 46f), Color.White);
                img.RaycastTarget = false;
                img.SceneObject.SetActive(false);
                worker.imgItems.Add(img);
            }

        // The two ladders start 222 units apart, enough for the level text of 210. Each fills its
        // own list, which the row has to have created already.
        Ladder(t, new Vector2(190f, 0f), out row.txtStackLevel, out row.txtStackPrice, row.goBtStacks);
        Ladder(t, new Vector2(412f, 0f), out row.txtSpeedLevel, out row.txtSpeedPrice, row.goBtSpeeds);
        return plate.SceneObject;
    }

    /// <summary>One ladder: its level text over its three objects (money button, advert button, MAX).</summary>
    private static void Ladder(Transform row, Vector2 at, out UIText level, out UIText price, List<SceneObject> buttons)
    {
        var anchor = new Vector2(0f, 0.5f);
        level = Ui.Text("Level", row, anchor, at + new Vector2(0f, 18f), new Vector2(210f, 44f), "", 28f, Ink);
        // A null label makes Button skip the caption, so the font size of 0 is not used; the coin
        // and the price are added here instead.
        var money = Button("BtMoney", row, anchor, at + new Vector2(4f, -50f), new Vector2(200f, 78f), MoneyGreen, null, 0f);
        var coin = Ui.Image("Coin", money.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(40f, 40f), new Color(1f, 0.82f, 0.2f));
        coin.CornerRadius = 20f;
        coin.RaycastTarget = false;
        price = Ui.Text("Price", money.Transform, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(140f, 70f), "", 34f, Color.White);
        price.Bold = true;
        var ads = Button("BtAds", row, anchor, at + new Vector2(4f, -50f), new Vector2(200f, 78f), AdsPurple, null, 0f);
        var badge = Ui.Image("AdBadge", ads.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(62f, 40f), Color.White);
        badge.CornerRadius = 12f;
        badge.RaycastTarget = false;
        Ui.Text("Ad", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62f, 40f), "AD", 26f, AdsPurple).Bold = true;
        Ui.Text("Free", ads.Transform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(120f, 70f), "Free", 32f, Color.White).Bold = true;
        var max = Ui.Text("Max", row, anchor, at + new Vector2(4f, -50f), new Vector2(200f, 78f), "MAX", 44f, MaxRed);
        max.Bold = true;
        max.Outline = Color.White;
        // The list order is fixed as money, advert, MAX, so index 0, 1 or 2 picks the state. The
        // three share one spot, which means that showing more than one would draw them over each
        // other; all start hidden.
        buttons.Add(money.SceneObject);
        buttons.Add(ads.SceneObject);
        buttons.Add(max.SceneObject);
        foreach (var b in buttons) b.SetActive(false);
    }

    private static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, float fontSize)
    {
        var img = Ui.Image(name, parent, anchor, position, size, color);
        // Half the shorter side gives fully rounded ends: 40 for a tab of 300 by 80, 39 for a
        // ladder button of 200 by 78.
        img.CornerRadius = MathF.Min(size.X, size.Y) / 2f;
        var button = img.SceneObject.AddComponent<UIButton>();
        if (label != null)
        {
            var text = Ui.Text("Label", img.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, label, fontSize, Color.White);
            text.Bold = true;
        }
        return button;
    }
}
