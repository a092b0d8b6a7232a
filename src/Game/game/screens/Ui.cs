using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Small builders for UI trees laid out in the 750 × 1334 reference resolution.</summary>
public static class Ui
{
    public static readonly Vector2 Reference = new(750f, 1334f);

    public static SceneObject Canvas(string name, int sortOrder, Transform parent = null)
    {
        var go = new SceneObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        go.AddComponent<RectTransform>();
        return go;
    }

    public static RectTransform Rect(string name, Transform parent)
    {
        var go = new SceneObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>An image stretched over its parent.</summary>
    public static UIImage FullImage(string name, Transform parent, Color color)
    {
        var rt = Rect(name, parent).Stretch();
        var img = rt.SceneObject.AddComponent<UIImage>();
        img.Color = color;
        return img;
    }

    /// <summary>An image placed by one anchor point (also its pivot).</summary>
    public static UIImage Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = Rect(name, parent).Place(anchor, position, size);
        var img = rt.SceneObject.AddComponent<UIImage>();
        img.Color = color;
        return img;
    }

    public static UIText Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var rt = Rect(name, parent).Place(anchor, position, size);
        var t = rt.SceneObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    /// <summary>A horizontal progress bar: a backing plate with a fill image (returned) inside it.</summary>
    public static UIImage ProgressBar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color back, Color fill)
    {
        var plate = Image(name, parent, anchor, position, size, back);
        plate.CornerRadius = size.Y / 2f;
        var rt = Rect("Fill", plate.Transform).Stretch();
        rt.SizeDelta = new Vector2(-8f, -8f);
        var img = rt.SceneObject.AddComponent<UIImage>();
        img.Color = fill;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0f;
        img.CornerRadius = (size.Y - 8f) / 2f;
        return img;
    }
}

/// <summary>Builders of popup layers and their controls (buttons, switches, sliders, drop-downs).</summary>
public static class UiControls
{
    public static readonly Color Paper = new(1f, 0.96f, 0.88f);
    public static readonly Color Ink = new(0.25f, 0.15f, 0.08f);
    /// <summary>The warmer ink of the store and upgrade lists' rows.</summary>
    public static readonly Color ListInk = new(0.3f, 0.18f, 0.08f);
    public static readonly Color Accent = new(0.95f, 0.55f, 0.2f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    /// <summary>The muted grey of what is off or out of reach (a switch turned off, a price the player cannot pay).</summary>
    public static readonly Color Off = new(0.62f, 0.58f, 0.55f);

    /// <summary>A popup layer's root: canvas, input, a dimmed backdrop that takes presses, and a centred panel (returned).</summary>
    public static UIImage PopupRoot<T>(string key, Transform parent, Vector2 panelSize, out SceneObject root, out T layer) where T : NivraSdk.UI.NivraLayer, new()
    {
        root = new SceneObject(key, parent);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Ui.Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<UIInputReceiver>();
        var content = new SceneObject("Content", root.Transform);
        content.AddComponent<RectTransform>().Stretch();
        content.AddComponent<CanvasGroup>();
        Ui.FullImage("Backdrop", content.Transform, Dim);
        var panel = Ui.Image("Panel", content.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize, Paper);
        panel.CornerRadius = 36f;
        layer = root.AddComponent<T>();
        layer.gContentAll = content;
        layer.layerAnimType = NivraSdk.UI.NivraLayer.AnimType.Popup;
        layer.position = NivraSdk.UI.NivraLayer.Position.Top;
        return panel;
    }

    /// <summary>
    /// A screen over the HUD in its stack (so the HUD is covered while it is open): canvas, input,
    /// the content with a dimmed backdrop, and a panel (returned) with its title and a close button.
    /// </summary>
    public static UIImage HudScreen<T>(string key, Transform parent, Vector2 panelSize, string title, Color closeColor, out T layer, out UIButton close, out UIText titleText) where T : NivraSdk.UI.NivraLayer, new()
    {
        var root = Ui.Canvas(key, 20, parent);
        root.AddComponent<UIInputReceiver>();
        layer = root.AddComponent<T>();
        layer.layerAnimType = NivraSdk.UI.NivraLayer.AnimType.Popup;
        layer.position = NivraSdk.UI.NivraLayer.Position.Bootom;
        var content = Ui.Rect("Content", root.Transform).Stretch().SceneObject;
        content.AddComponent<CanvasGroup>();
        layer.gContentAll = content;
        Ui.FullImage("Dim", content.Transform, Dim);
        var panel = Ui.Image("Panel", content.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), panelSize, Paper);
        panel.CornerRadius = 40f;
        // the title keeps clear of the close button on both sides, and shrinks before it would wrap
        float titleWidth = panelSize.X - 2f * (56f + 84f + 10f);
        titleText = Ui.Text("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(titleWidth, 80f), title, 54f, Ink);
        titleText.Bold = true;
        titleText.ShrinkToFit = true;
        close = Button(panel.Transform, "BtClose", new Vector2(1f, 1f), new Vector2(-56f, -56f), new Vector2(84f, 84f), "X", closeColor, out var x);
        x.FontSize = 44f;
        return panel;
    }

    /// <summary>A scrolling viewport with its row container (returned; anchored at the top, rows grow downwards).</summary>
    public static SceneObject ScrollRows(string name, Transform parent, Vector2 position, Vector2 size, out UIScrollList scroll)
    {
        var view = Ui.Image(name, parent, new Vector2(0.5f, 1f), position, size, new Color(0.93f, 0.86f, 0.74f));
        view.CornerRadius = 26f;
        scroll = view.SceneObject.AddComponent<UIScrollList>();
        var content = Ui.Rect("Rows", view.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        return content.SceneObject;
    }

    /// <summary>
    /// A rounded button with a label (returned through <paramref name="label"/>) that shrinks to
    /// stay on one line in a longer language.
    /// </summary>
    public static UIButton Button(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, Color color, out UIText label)
    {
        var img = Ui.Image(name, parent, anchor, pos, size, color);
        img.CornerRadius = size.Y / 2f;
        var b = img.SceneObject.AddComponent<UIButton>();
        label = Ui.Text("Label", img.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(20f, 4f), text, 34f, Color.White);
        label.Bold = true;
        label.ShrinkToFit = true;
        return b;
    }

    /// <summary>An on/off switch: a track that takes the on or off colour and a round knob.</summary>
    public static UIToggle Switch(Transform parent, string name, Vector2 anchor, Vector2 pos)
    {
        var track = Ui.Image(name, parent, anchor, pos, new Vector2(110f, 56f), Color.White);
        track.CornerRadius = 28f;
        track.SceneObject.AddComponent<UIButton>().PressedScale = 1f;
        var knobRt = Ui.Rect("Knob", track.Transform);
        knobRt.AnchorMin = new Vector2(0f, 0.5f);
        knobRt.AnchorMax = new Vector2(0f, 0.5f);
        knobRt.Pivot = new Vector2(0f, 0.5f);
        knobRt.SizeDelta = new Vector2(56f, 56f);
        var knob = knobRt.SceneObject.AddComponent<UIImage>();
        knob.Sprite = "round";
        knob.RaycastTarget = false;
        var toggle = track.SceneObject.AddComponent<UIToggle>();
        toggle.Background = track;
        toggle.Knob = knobRt;
        toggle.OnColor = new Color(0.3f, 0.72f, 0.35f);
        toggle.OffColor = Off;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    public static UISlider Slider(Transform parent, string name, Vector2 anchor, Vector2 pos, float width)
    {
        var track = Ui.Image(name, parent, anchor, pos, new Vector2(width, 24f), new Color(0f, 0f, 0f, 0.15f));
        track.CornerRadius = 12f;
        var slider = track.SceneObject.AddComponent<UISlider>();
        var fill = Ui.Rect("Fill", track.Transform);
        fill.AnchorMin = Vector2.Zero; fill.AnchorMax = new Vector2(0f, 1f); fill.SizeDelta = Vector2.Zero; fill.Pivot = Vector2.Zero;
        var fillImg = fill.SceneObject.AddComponent<UIImage>();
        fillImg.Color = Accent; fillImg.CornerRadius = 12f; fillImg.RaycastTarget = false;
        var handle = Ui.Rect("Handle", track.Transform);
        handle.SizeDelta = new Vector2(48f, 48f);
        var handleImg = handle.SceneObject.AddComponent<UIImage>();
        handleImg.Color = Color.White; handleImg.Sprite = "round"; handleImg.RaycastTarget = false;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>A drop-down: a plate showing the choice and, under it, the list it opens (a sibling, moved last so it draws over what follows).</summary>
    public static UIDropDown DropDown(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var plate = Ui.Image(name, parent, anchor, pos, size, Color.White);
        plate.CornerRadius = 16f;
        plate.SceneObject.AddComponent<UIButton>().PressedScale = 1f;
        var caption = Ui.Text("Caption", plate.Transform, new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), size - new Vector2(60f, 4f), "", 30f, Ink);
        Ui.Text("Arrow", plate.Transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(40f, 40f), "\u2193", 28f, Ink);
        var list = Ui.Rect(name + "List", parent);
        var rect = plate.SceneObject.GetComponent<RectTransform>();
        list.AnchorMin = list.AnchorMax = anchor;
        list.Pivot = new Vector2(anchor.X, 1f);
        list.AnchoredPosition = pos - new Vector2(0f, size.Y * rect.Pivot.Y);
        list.SizeDelta = new Vector2(size.X, 0f);
        var back = list.SceneObject.AddComponent<UIImage>();
        back.Color = Ink;
        back.CornerRadius = 12f;
        var dd = plate.SceneObject.AddComponent<UIDropDown>();
        dd.CaptionText = caption;
        dd.List = list;
        dd.TextColor = Ink;
        return dd;
    }
}
