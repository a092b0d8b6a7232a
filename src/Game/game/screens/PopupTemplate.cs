/*
 * Builds the message popup's object tree in code and hands its parts to the LPopup layer that runs
 * it. Build gets the root, panel and layer from UiControls.PopupRoot, fills the layer's text and
 * button fields, ties the clicks to the layer's own listeners and returns the root with the layer
 * hidden. Title, message and both button labels start empty, so the text has to be set before the
 * popup is of use.
 */
#nullable enable
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The message popup's template: title, message, the two labelled buttons, a close cross and the dimmed backdrop as a second close area.</summary>
public static class PopupTemplate
{
    public static SceneObject Build(Transform parent)
    {
        var panel = UiControls.PopupRoot<LPopup>(LPopup.LayerKey, parent, new Vector2(620f, 560f), out var root, out var layer);
        // the generic popup stacks with the screens, where the layer manager closes it with the others
        layer.position = NivraLayer.Position.Bootom;
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        var ink = UiControls.Ink;
        layer.txtTitle = Ui.Text("Title", p, top, new Vector2(0f, -50f), new Vector2(480f, 80f), "", 46f, ink);
        layer.txtTitle.Bold = true;
        layer.txtInfo = Ui.Text("Info", p, top, new Vector2(0f, -125f), new Vector2(540f, 250f), "", 32f, ink);

        // PopupRoot made it
        var backdrop = root.Transform.Find("Content/Backdrop")!.SceneObject;
        // The whole backdrop becomes a button; a pressed scale of 1 keeps it from shrinking under
        // the finger.
        layer.btCancel2 = backdrop.AddComponent<UIButton>();
        layer.btCancel2.PressedScale = 1f;
        layer.btCancel2.onClick.AddListener(layer.BtCancelClickListener);

        layer.btCancel = UiControls.Button(p, "BtCancel", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(72f, 72f), "\u00d7", new Color(0.85f, 0.3f, 0.25f), out var cross);
        cross.FontSize = 44f;
        // Same listener as the backdrop, so both close areas behave alike; the labelled cancel
        // button below has its own.
        layer.btCancel.onClick.AddListener(layer.BtCancelClickListener);

        var group = Ui.Rect("ButtonGroup", p).Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(560f, 90f));
        layer.gButtonGroup = group.SceneObject;
        layer.btOk = UiControls.Button(group.Transform, "BtOk", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260f, 84f), "", new Color(0.3f, 0.72f, 0.35f), out layer.txtBtOk);
        layer.btOk.onClick.AddListener(layer.BtOkClickListener);
        layer.btActionCancel = UiControls.Button(group.Transform, "BtActionCancel", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(260f, 84f), "", new Color(0.6f, 0.56f, 0.52f), out layer.txtBtCancel);
        layer.btActionCancel.onClick.AddListener(layer.BtActionCancelClickListener);
        // Hidden last, once the fields and listeners are set.
        layer.HideLayer();
        return root;
    }
}
