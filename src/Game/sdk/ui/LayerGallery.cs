/*
 * Registers one template builder per gallery layer and assembles the canvases and manager that
 * show them. Build does the set-up but makes no layer itself: BuildMenu and BuildLayer are handed
 * over as callbacks under a path ending in the layer's key. The menu's buttons and Showcase then
 * ask NivraLayerController for a layer by that key, so Build has to come before Showcase. The
 * Kinds table feeds both the registrations and the menu, which keeps the two in step. The builders
 * at the end place elements by anchor and offset, and all positions in the layouts rely on their
 * centred placement.
 */
using System.Numerics;
using NivraSdk.Notify;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// A look at every kind of layer: builds into the active scene a layer manager (with its mask
/// and loading indicator), the toast and audio controllers when missing, and a menu with one
/// button per layer kind (instant, fade, slide, popup, top, draggable mini window), a toast
/// button and a loading button. Each gallery layer carries a close button, a volume slider, a
/// scrolling list, a countdown and a money counter.
/// </summary>
public static class LayerGallery
{
    public const string Menu = "GalleryMenu";
    private static readonly Color Paper = TinyDiner.UiControls.Paper;
    private static readonly Color Ink = TinyDiner.UiControls.Ink;
    private static readonly Color Accent = TinyDiner.UiControls.Accent;

    /// <summary>
    /// One row gives both a registered template and a menu button, in this order, so a new kind
    /// needs only a new row. The position also picks the layout: BuildLayer treats Middle as the
    /// draggable mini window.
    /// </summary>
    private static readonly (string key, string title, NivraLayer.AnimType type, NivraLayer.Position position)[] Kinds =
    {
        ("GalleryNone", "Instant layer", NivraLayer.AnimType.None, NivraLayer.Position.Bootom),
        ("GalleryNormal", "Fading layer", NivraLayer.AnimType.Normal, NivraLayer.Position.Bootom),
        ("GallerySlide", "Sliding layer", NivraLayer.AnimType.Slide, NivraLayer.Position.Bootom),
        ("GalleryPopup", "Popup", NivraLayer.AnimType.Popup, NivraLayer.Position.Top),
        ("GalleryTop", "Top sliding layer", NivraLayer.AnimType.Slide, NivraLayer.Position.Top),
        ("GalleryMini", "Mini window", NivraLayer.AnimType.Normal, NivraLayer.Position.Middle),
    };

    /// <summary>Builds the gallery into the running runtime's active scene and opens its menu.</summary>
    public static NivraLayerController Build()
    {
        // Checked before anything is created, so a call without a runtime throws and leaves no
        // half-built scene behind.
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        // The HasInstance tests let the gallery join a scene that already has these controllers
        // without adding a second one.
        if (!NivraNotifyController.HasInstance) new SceneObject("NivraNotifyController").AddComponent<NivraNotifyController>();
        if (!NivraAudioController.HasInstance) new SceneObject("NivraAudioController").AddComponent<NivraAudioController>();
        if (runtime.FindAny<CameraView>() == null)
            new SceneObject("Main Camera").AddComponent<CameraView>().Background = new Color(0.98f, 0.72f, 0.33f);

        // The menu's template is registered ahead of the manager, whose firstLayer names it by key
        // alone, without the path prefix.
        runtime.Templates.Register("UI/Layers/" + Menu, BuildMenu);
        foreach (var kind in Kinds)
        {
            var k = kind;
            // The lambda runs only when the template is built, so it carries its own row's key,
            // title, type and position until then.
            runtime.Templates.Register("UI/Layers/" + k.key, parent => BuildLayer(parent, k.key, k.title, k.type, k.position));
        }

        var root = new SceneObject("GalleryUI");
        // The sort orders put the loading canvas (1500) above the mask (299). The mask's fill is
        // no raycast target, so it dims without taking presses.
        var mask = Canvas("MiniMask", 299, root.Transform);
        Fill(mask.Transform, new Color(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        mask.SetActive(false);
        var loadingGo = Canvas("Loading", 1500, root.Transform);
        // Unlike the mask, this canvas gets an input receiver and its fill stays a raycast target,
        // so that presses land on it while loading is shown.
        loadingGo.AddComponent<UIInputReceiver>();
        Fill(loadingGo.Transform, new Color(0f, 0f, 0f, 0.55f));
        Text(loadingGo.Transform, "Loading...", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80), 44f, Color.White);
        var loading = loadingGo.AddComponent<NivraLoading>();
        loadingGo.SetActive(false);

        var manager = root.AddComponent<NivraLayerController>();
        manager.layerMiniMask = mask;
        manager.layerLoading = loading;
        manager.firstLayer = Menu;
        return manager;
    }

    /// <summary>Opens a sliding layer, a popup over it and a toast on top (what a screenshot shows).</summary>
    public static void Showcase()
    {
        // Without a manager nothing is shown. The sliding layer is requested first so that the
        // popup comes over it.
        var manager = NivraLayerController.Instance;
        if (manager == null) return;
        manager.ShowLayer("GallerySlide");
        manager.ShowLayer("GalleryPopup");
        NivraNotifyController.Instance?.AddNotify("Welcome to the layer gallery!", NivraNotifyController.TypeNotify.Success);
    }

    private static SceneObject BuildMenu(Transform parent)
    {
        var root = LayerRoot(Menu, parent, out var content);
        var layer = root.AddComponent<NivraLayer>();
        layer.gContentAll = content;
        Fill(content.Transform, new Color(0.98f, 0.72f, 0.33f)).RaycastTarget = false;
        Text(content.Transform, "Layer gallery", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(700, 100), 64f, Color.White).Outline = Ink;

        var view = Image(content.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(600, 960), new Color(1f, 1f, 1f, 0.25f));
        view.CornerRadius = 30f;
        var list = view.SceneObject.AddComponent<UIScrollList>();
        // The rows span the view's width and hang from its top edge, with the pivot there too, so
        // a larger height extends the content downwards only.
        var rows = new SceneObject("Rows", view.Transform).AddComponent<RectTransform>();
        rows.AnchorMin = new Vector2(0, 1); rows.AnchorMax = new Vector2(1, 1); rows.Pivot = new Vector2(0.5f, 1f);
        list.Content = rows;

        // y is the centre of the next button, counted down from the top of the rows. Buttons are
        // 96 high and 120 apart, which leaves gaps of 24.
        float y = -70f;
        foreach (var kind in Kinds)
        {
            var key = kind.key;
            // The manager is looked up at the press, not while building, so a press without a
            // manager does nothing.
            Button(rows.Transform, kind.title, new Vector2(0, y), () => NivraLayerController.Instance?.ShowLayer(key));
            y -= 120f;
        }
        Button(rows.Transform, "Toast", new Vector2(0, y), () =>
            NivraNotifyController.Instance?.AddNotify("Check INTERNET. Please try again!", NivraNotifyController.TypeNotify.Error));
        y -= 120f;
        Button(rows.Transform, "Loading (3 s)", new Vector2(0, y), () =>
        {
            // Held in a local so that the delayed call hides the indicator on the same manager
            // that showed it.
            var m = NivraLayerController.Instance;
            if (m == null) return;
            m.ShowLoading(false, null);
            m.Runtime.Tweens.DelayedCall(m, 3f, m.HideLoading);
        });
        y -= 120f;
        // After six kinds and two extra buttons y is -70 - 8 * 120 = -1030, which gives a height
        // of 1000. The last button ends at 958, and the content is 40 taller than the 960 view, so
        // it scrolls a little.
        rows.SizeDelta = new Vector2(0, -y - 30f);
        return root;
    }

    private static SceneObject BuildLayer(Transform parent, string key, string title, NivraLayer.AnimType type, NivraLayer.Position position)
    {
        var root = LayerRoot(key, parent, out var content);
        var layer = root.AddComponent<NivraLayer>();
        layer.gContentAll = content;
        layer.layerAnimType = type;
        layer.position = position;
        // The position alone makes a mini window, while a popup is known by its type. GalleryPopup
        // and GalleryTop both stand at Top, yet the first gets a 640 by 820 card and the second
        // the full 750 by 1334.
        bool mini = position == NivraLayer.Position.Middle;
        bool popup = type == NivraLayer.AnimType.Popup || mini;
        var size = mini ? new Vector2(520, 680) : popup ? new Vector2(640, 820) : new Vector2(750, 1334);
        if (!popup) Fill(content.Transform, new Color(0f, 0f, 0f, 0.01f)); // takes the presses behind the panel
        var panel = Image(content.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Paper);
        panel.CornerRadius = popup ? 36f : 0f;
        var p = panel.Transform;
        Text(p, title, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(size.X - 40, 80), 48f, Ink).Bold = true;
        Text(p, type + " / " + position, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(size.X - 40, 50), 30f, Ink);
        // Anchored at the panel's middle, the offset comes to 100 minus half the height, so the
        // button's centre stands 100 above the bottom edge at every size: -567 for 1334, -240 for
        // 680.
        Button(p, "Close", new Vector2(0, 60f - size.Y / 2f + 40f), layer.Close, anchorY: 0.5f);

        var counter = Text(p, "0", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(400, 60), 40f, Accent);
        var money = counter.SceneObject.AddComponent<NivraTextValueChange>();
        money.txtNumber = counter;
        money.isMoney = true;
        money.isSubMoney = true;
        money.minSubMoney = 10000;
        // Adds to the counter's targetNumber rather than parsing the shown text, which is
        // formatted for reading.
        Button(p, "+12,345", new Vector2(0, -280), () => money.UpdateNumber(money.targetNumber + 12345f), anchorY: 1f);

        var timerText = Text(p, "", new Vector2(0.5f, 1f), new Vector2(0, -370), new Vector2(400, 60), 40f, Ink);
        // Only configured here; the GalleryTimerStart added at the end sets the seconds and starts
        // it.
        var timer = timerText.SceneObject.AddComponent<NivraCountDownLite>();
        timer.txtCountDown = timerText;
        timer.typeCountDown = NivraCountDownType.MINUS;
        timer.timeShowSpecial = 10;
        timer.colorNormal = Ink;

        // the game's slider, placed by its top edge: its centre stands 450 below the top
        var slider = TinyDiner.UiControls.Slider(p, "Slider", new Vector2(0.5f, 1f), new Vector2(0, -438), size.X - 120);
        // Set without notifying, so building a layer does not call SetMusicVolume. The volume is
        // read once, at build time.
        slider.SetValueWithoutNotify(NivraAudioController.musicVolume);
        slider.onValueChanged.AddListener(v => NivraAudioController.Instance?.SetMusicVolume(v));

        // Only the full-size panel has room: the list reaches 1020 below the top, past the end of
        // an 820 card.
        if (!popup) Rows(p, size);
        if (mini)
        {
            var drag = panel.SceneObject.AddComponent<NivraDragLayerEvent>();
            drag.trigger = panel.SceneObject.AddComponent<UIPointerEvents>();
            drag.rectScreen = root.GetComponent<RectTransform>();
            drag.canvasGroup = panel.SceneObject.AddComponent<CanvasGroup>();
            drag.allowGlobalSort = true;
            // Half the window's size on each side, 260 and 340 for 520 by 680, is the distance
            // from its centre to its edges.
            drag.paddingLR = new Vector2(size.X / 2f, size.X / 2f);
            drag.paddingTB = new Vector2(size.Y / 2f, size.Y / 2f);
            layer.dragMini = drag;
            layer.isGameLayer = true;
        }
        root.AddComponent<GalleryTimerStart>().timer = timer;
        return root;
    }

    private static void Rows(Transform panel, Vector2 size)
    {
        var view = Image(panel, new Vector2(0.5f, 1f), new Vector2(0, -760), new Vector2(size.X - 120, 520), new Color(0f, 0f, 0f, 0.06f));
        view.CornerRadius = 20f;
        var list = view.SceneObject.AddComponent<UIScrollList>();
        var rows = new SceneObject("Rows", view.Transform).AddComponent<RectTransform>();
        rows.AnchorMin = new Vector2(0, 1); rows.AnchorMax = new Vector2(1, 1); rows.Pivot = new Vector2(0.5f, 1f);
        // Rows are 80 high at a pitch of 90. The first runs from 15 to 95 below the top and the
        // last, centred at 1765, ends at 1805, so the height of 1820 leaves the same margin of 15
        // at both ends. Changing the count of 20 means changing the loop as well.
        rows.SizeDelta = new Vector2(0, 20 * 90 + 20);
        list.Content = rows;
        for (int i = 0; i < 20; i++)
        {
            var row = Image(rows.Transform, new Vector2(0.5f, 1f), new Vector2(0, -55 - i * 90), new Vector2(size.X - 160, 80), i % 2 == 0 ? Color.White : new Color(1f, 0.92f, 0.8f));
            row.CornerRadius = 14f;
            Text(row.Transform, "Row " + (i + 1) + "  ·  " + NivraCommon.ConvertStringMoney((i + 1) * 1234.0, ","), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 200, 70), 30f, Ink);
        }
    }

    // ---- small builders ----

    private static SceneObject LayerRoot(string key, Transform parent, out SceneObject content)
    {
        // The root holds the canvas and input parts, and the stretched child holds everything
        // visible. Callers must pass that child to the layer as gContentAll.
        var root = new SceneObject(key, parent);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<UIInputReceiver>();
        content = new SceneObject("Content", root.Transform);
        content.AddComponent<RectTransform>().Stretch();
        content.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>
    /// Has no input receiver, unlike LayerRoot; a caller whose canvas should take presses adds one,
    /// as the loading canvas does.
    /// </summary>
    private static SceneObject Canvas(string name, int order, Transform parent)
    {
        var go = new SceneObject(name, parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = order;
        go.AddComponent<CanvasScaler>();
        return go;
    }

    private static UIImage Fill(Transform parent, Color color) => TinyDiner.Ui.FullImage("Fill", parent, color);

    private static UIImage Image(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var img = Placed<UIImage>("Image", parent, anchor, pos, size);
        img.Color = color;
        return img;
    }

    private static UIText Text(Transform parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        var t = Placed<UIText>("Text", parent, anchor, pos, size);
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    /// <summary>A centred element at one anchor point.</summary>
    private static T Placed<T>(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var rt = TinyDiner.Ui.Rect(name, parent);
        // With both anchors on one point the size is absolute, not added to the parent's. Anchor
        // (0.5, 1) with position (0, -110) puts the centre 110 below the middle of the parent's
        // top edge.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// By default pos.Y counts from the parent's top edge; anchorY 0.5 counts from its middle. The
    /// size is fixed, and the corner radius of 48 is half the height, which rounds the ends fully.
    /// </summary>
    private static UIButton Button(Transform parent, string label, Vector2 pos, Action onClick, float anchorY = 1f)
    {
        var img = Image(parent, new Vector2(0.5f, anchorY), pos, new Vector2(420, 96), Accent);
        img.CornerRadius = 48f;
        var b = img.SceneObject.AddComponent<UIButton>();
        b.onClick.AddListener(() => NivraAudioController.Instance?.PlaySound("sfx_btnClick", false));
        b.onClick.AddListener(onClick);
        b.onClick.AddListener(() => NivraDebug.Log("Gallery button pressed: " + label));
        var t = Text(img.Transform, label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 90), 36f, Color.White);
        t.Bold = true;
        return b;
    }

    /// <summary>Restarts the gallery layer's countdown each time the layer is shown.</summary>
    private sealed class GalleryTimerStart : Component
    {
        public NivraCountDownLite timer;

        protected override void OnEnable()
        {
            // The field is assigned only after AddComponent returns, so an OnEnable raised within
            // that call finds it null and has nothing to start.
            if (timer == null) return;
            timer.SetSeconds(75.5f);
            timer.StartCountDown();
        }
    }
}
