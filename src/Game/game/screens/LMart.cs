using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The store list: one row per store of the chain with its progress, its income and the way
/// there. The HUD's store button opens it; after a long absence it opens by itself with the
/// welcome-back title. The layer is cached between openings, so its rows are made once and
/// filled again at every <see cref="Init"/>.
/// </summary>
public sealed partial class LMart : NivraLayer
{
    public const string Key = "LMart";

    public SceneObject goWelcomeBackTitle;
    public SceneObject goMartTitle;
    public SceneObject goMartContent;
    public SceneObject goMartItemTemplate;
    public UIScrollList scrollMart;
    public SceneObject goBtClose;
    public readonly List<UILMartItem> uiItems = new();
    public bool isWelcomeBack;

    /// <summary>Fills the list: the welcome-back or the store title, then a row for each store id 1 … the number of store names.</summary>
    public void Init(bool welcomeBack)
    {
        isWelcomeBack = welcomeBack;
        goWelcomeBackTitle?.SetActive(welcomeBack);
        goMartTitle?.SetActive(!welcomeBack);
        int count = GameConfig.MAP_NAMES.Length;
        var db = DatabaseController.Instance;
        float y = RowTop;
        for (int id = 1; id <= count; id++)
        {
            var row = RowAt(id - 1);
            if (row == null) break;
            PlaceRow(row, ref y);
            row.LoadData(db?.GetUserMartData(id), id);
        }
        FitContent(y);
    }

    /// <summary>The row at <paramref name="index"/>, made from the template the first time it is needed.</summary>
    private UILMartItem RowAt(int index)
    {
        if (index < uiItems.Count) return uiItems[index];
        if (goMartItemTemplate == null || goMartContent == null) return null;
        var copy = SceneObjectCloner.Instantiate(goMartItemTemplate, goMartContent.Transform);
        var row = copy?.GetComponent<UILMartItem>();
        if (row == null) return null;
        copy.SetActive(true);
        uiItems.Add(row);
        return row;
    }

    /// <summary>The row of store <paramref name="mapId"/>, or none.</summary>
    public UILMartItem RowOf(int mapId)
    {
        for (int i = 0; i < uiItems.Count; i++)
            if (uiItems[i].mapId == mapId) return uiItems[i];
        return null;
    }

    public void BtCloseClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        Close();
    }

    /// <summary>Tutorial: the list from its top.</summary>
    public void OpenTutorial()
    {
        if (scrollMart?.Content == null) return;
        var p = scrollMart.Content.AnchoredPosition;
        scrollMart.Content.AnchoredPosition = new System.Numerics.Vector2(p.X, 0f);
    }

    /// <summary>Tutorial: hides the layer's content (and shows it again).</summary>
    public void HideUI() => gContentAll?.SetActive(false);

    public void ShowUI() => gContentAll?.SetActive(true);
}
