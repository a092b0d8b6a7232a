using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// The generic message box: a title, a message and up to two labelled buttons plus close
/// buttons, answering through one callback. Open it with one of the static <c>OpenPopup</c>
/// forms; the same message is not stacked twice while it is open.
/// </summary>
public class LPopup : NivraLayer
{
    public const string LayerKey = "LPopup";
    public const string SoundOk = "done";
    public const string SoundCancel = "buttonclick_1";

    public UIText txtTitle, txtBtOk, txtBtCancel, txtInfo;
    public UIButton btOk, btActionCancel, btCancel, btCancel2;
    public SceneObject gButtonGroup;
    public string content = "";
    public Action<bool> ResultAction;

    /// <summary>A popup without labelled buttons.</summary>
    public static LPopup OpenPopup(string title, string content, bool isClose) =>
        Open(title, content, "", "", null, isClose);

    /// <summary>A popup with a confirm button labelled "OK".</summary>
    public static LPopup OpenPopup(string title, string content, Action<bool> action, bool isClose) =>
        Open(title, content, "OK", "", action, isClose);

    /// <summary>A popup with the given labels; an empty label hides its button.</summary>
    public static LPopup OpenPopup(string title, string content, string strBtOk, string strBtCancel, Action<bool> action, bool isClose) =>
        Open(title, content, strBtOk, strBtCancel, action, isClose);

    private static LPopup Open(string title, string content, string strBtOk, string strBtCancel, Action<bool> action, bool isClose)
    {
        var manager = NivraLayerController.Instance;
        if (manager == null) return null;
        var open = FindOpen(manager, content);
        if (open != null) return open;
        var popup = manager.ShowLayer(LayerKey) as LPopup;
        if (popup == null)
        {
            NivraDebug.LogWarning("No popup layer to show \"" + content + "\"");
            return null;
        }
        popup.ShowPopup(title, content, strBtOk, strBtCancel, action, isClose);
        return popup;
    }

    /// <summary>The open popup already showing this message, if any.</summary>
    private static LPopup FindOpen(NivraLayerController manager, string content)
    {
        foreach (var stack in manager.layers.Values)
            for (int i = 0; i < stack.Count; i++)
                if (stack[i] is LPopup p && p.content == (content ?? "")) return p;
        return null;
    }

    public void ShowPopup(string title, string strInfo, string strBtOK, string strBtClose, Action<bool> action, bool isClose)
    {
        ResultAction = action;
        content = strInfo ?? "";
        // the texts translate themselves (a text that is no term shows unchanged) and follow a switch of language
        if (txtInfo != null) txtInfo.Text = content;
        if (txtTitle != null) txtTitle.Text = title ?? "";
        bool hasOk = !string.IsNullOrEmpty(strBtOK), hasCancel = !string.IsNullOrEmpty(strBtClose);
        gButtonGroup?.SetActive(hasOk || hasCancel);
        if (hasOk)
        {
            btOk?.SceneObject.SetActive(true);
            if (txtBtOk != null) txtBtOk.Text = strBtOK;
        }
        if (hasCancel)
        {
            btActionCancel?.SceneObject.SetActive(true);
            if (txtBtCancel != null) txtBtCancel.Text = strBtClose;
        }
        btCancel?.SceneObject.SetActive(isClose);
        if (btCancel2 != null) btCancel2.Interactable = isClose;
    }

    public void BtOkClickListener()
    {
        var action = ResultAction;
        Close();
        action?.Invoke(true);
        NivraAudioController.Instance?.PlaySound(SoundOk, false);
    }

    public void BtActionCancelClickListener()
    {
        var action = ResultAction;
        Close();
        action?.Invoke(false);
        NivraAudioController.Instance?.PlaySound(SoundCancel, false);
    }

    public void BtCancelClickListener()
    {
        var action = ResultAction;
        bool labelledCancel = btActionCancel != null && btActionCancel.SceneObject.ActiveSelf;
        Close();
        if (!labelledCancel) action?.Invoke(false);
        NivraAudioController.Instance?.PlaySound(SoundCancel, false);
    }

    public override void Close()
    {
        // a closing popup answers nothing more and no longer counts as showing its message
        ResultAction = null;
        content = "";
        base.Close();
    }

    public override void HideLayer()
    {
        base.HideLayer();
        gButtonGroup?.SetActive(false);
        btOk?.SceneObject.SetActive(false);
        btActionCancel?.SceneObject.SetActive(false);
        btCancel?.SceneObject.SetActive(false);
        if (btCancel2 != null) btCancel2.Interactable = false;
    }
}
