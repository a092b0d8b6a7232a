using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A small panel over a machine or a table listing item kinds with a count: a machine's
/// materials out of their capacity, or a table's order served out of ordered. Rows are reused
/// in order, hidden when done; the panel body hides once every row is hidden.
/// </summary>
public class UILocation : Component
{
    public static readonly Vector3 PanelScale = new(0.02f, 0.02f, 1f);
    public static readonly Vector3 PanelScaleUp = new(0.022f, 0.022f, 1f);
    public const float ScaleTime = 0.2f;
    public const float RowSpacing = 40f;

    public SceneObject goItemTemplate;
    public SceneObject goItemContent;
    public List<UILocationItem> uiItems;

    /// <summary>Turns to the main camera each time the panel is switched on.</summary>
    protected override void OnEnable() => FaceCamera();

    public void FaceCamera()
    {
        var cam = CameraFollow.MainCamera;
        if (cam == null) return;
        var parent = Transform.Parent;
        var parentRot = parent != null ? parent.LocalRotation : Quaternion.Identity;
        Transform.LocalRotation = Quaternion.Inverse(parentRot) * cam.Rotation;
    }

    /// <summary>One row per material tray: its kind and how full it is.</summary>
    public void LoadItem(List<ItemPosition> materials)
    {
        HideAllRows();
        if (materials != null)
            for (int i = 0; i < materials.Count; i++) ShowRow(i, materials[i].itemType, materials[i].CountItem(), materials[i].curentMax);
        goItemContent?.SetActive(true);
    }

    /// <summary>One row per order line: its kind and how much of it was delivered.</summary>
    public void LoadItem(List<TaskWork> taskWorks)
    {
        HideAllRows();
        if (taskWorks != null)
            for (int i = 0; i < taskWorks.Count; i++) ShowRow(i, taskWorks[i].idItem, taskWorks[i].current, taskWorks[i].quantity);
        goItemContent?.SetActive(true);
    }

    private void ShowRow(int i, ItemType kind, int num, int max)
    {
        var row = RowAt(i);
        row.LoadItem(kind);
        row.SetNumber(num, max);
    }

    public bool HasItem(ItemType itemType)
    {
        if (uiItems == null) return false;
        foreach (var row in uiItems)
            if (row.itemType == itemType && row.SceneObject.ActiveSelf) return true;
        return false;
    }

    /// <summary>The first row of that kind, shown or not, gets the count; no such row, nothing.</summary>
    public void SetNumber(ItemType itemType, int num, int max)
    {
        if (uiItems == null) return;
        foreach (var row in uiItems)
            if (row.itemType == itemType) { row.SetNumber(num, max); return; }
    }

    public void HideItem(ItemType itemType)
    {
        if (uiItems == null) return;
        foreach (var row in uiItems)
            if (row.itemType == itemType) { row.SceneObject.SetActive(false); break; }
        foreach (var row in uiItems)
            if (row.SceneObject.ActiveSelf) return;
        goItemContent?.SetActive(false);
    }

    /// <summary>True while the body shows (some row still open).</summary>
    public bool IsContentShown => goItemContent != null && goItemContent.ActiveSelf;

    public void UIScale(bool scaleUp)
    {
        if (goItemContent == null) return;
        var t = goItemContent.Transform;
        Runtime.Tweens.Kill(t);
        Runtime.Tweens.Scale(t, scaleUp ? new Vector3(1.2f, 1f, 1.2f) : Vector3.One, ScaleTime);
    }

    public UILocationItem CreateItem()
    {
        SceneObject go;
        if (goItemTemplate != null)
            go = SceneObjectCloner.Instantiate(goItemTemplate, goItemContent?.Transform) ?? NewRow();
        else go = NewRow();
        var t = go.Transform;
        if (goItemContent != null && t.Parent != goItemContent.Transform) t.SetParent(goItemContent.Transform, false);
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = Vector3.Zero;
        return go.GetComponent<UILocationItem>() ?? go.AddComponent<UILocationItem>();
    }

    private SceneObject NewRow()
    {
        var go = new SceneObject("Item", goItemContent?.Transform);
        go.AddComponent<UILocationItem>();
        return go;
    }

    /// <summary>Makes hidden rows up to <paramref name="count"/> (one per guest of a table), so a larger order later makes none.</summary>
    public void PrepareRows(int count)
    {
        uiItems ??= new List<UILocationItem>();
        while (uiItems.Count < count)
        {
            var row = CreateItem();
            row.Prepare();
            row.SceneObject.SetActive(false);
            uiItems.Add(row);
        }
    }

    private void HideAllRows()
    {
        uiItems ??= new List<UILocationItem>();
        foreach (var row in uiItems) row.SceneObject.SetActive(false);
    }

    private UILocationItem RowAt(int i)
    {
        while (uiItems.Count <= i) uiItems.Add(CreateItem());
        var row = uiItems[i];
        row.SceneObject.SetActive(true);
        // rows stack upwards, the first on top
        row.Transform.LocalPosition = new Vector3(0f, -i * RowSpacing, 0f);
        return row;
    }
}

/// <summary>One row of the panel: the icon of an item kind and a count "num/max".</summary>
public class UILocationItem : Component
{
    public const float TextHeight = 30f;

    public WorldLabel imgIcon;
    public WorldLabel txtNumber;
    public ItemType itemType;
    private int shownNum = int.MinValue, shownMax = int.MinValue;

    protected override void Awake() => EnsureLabel();

    /// <summary>Gives the row its label now (a row made hidden is woken only when first shown).</summary>
    public void Prepare() => EnsureLabel();

    private void EnsureLabel()
    {
        txtNumber ??= GetComponent<WorldLabel>() ?? SceneObject.AddComponent<WorldLabel>();
        imgIcon ??= txtNumber;
        txtNumber.Height = TextHeight;
        txtNumber.Background = new Color(1f, 1f, 1f, 0.92f);
        txtNumber.TextColor = new Color(0.25f, 0.16f, 0.1f);
        txtNumber.Order = 10;
    }

    public void LoadItem(ItemType type)
    {
        EnsureLabel();
        itemType = type;
        imgIcon.Icon = AssetStaticController.Instance?.GetSpriteItem((int)type) ?? DefaultIcon(type);
        imgIcon.IconColor = ItemTemplates.ColorOf(type);
    }

    public void SetNumber(int num, int max)
    {
        EnsureLabel();
        if (num == shownNum && max == shownMax) return;
        shownNum = num;
        shownMax = max;
        txtNumber.Text = CountText(num, max);
    }

    private static readonly Dictionary<ItemType, string> defaultIcons = new();

    // "icon_" + the kind, made once per kind
    private static string DefaultIcon(ItemType type)
    {
        lock (defaultIcons)
        {
            if (!defaultIcons.TryGetValue(type, out var name)) defaultIcons[type] = name = "icon_" + type;
            return name;
        }
    }

    private const int CachedMax = 64;
    private static readonly string[][] countTexts = new string[CachedMax + 1][];

    // the maxima of the usual orders and trays, made together at the first count shown
    private const int FirstMax = 16;

    /// <summary>"num/max", e.g. 2/5; the texts of a max up to 64 are made together the first time it is shown and kept (those up to 16 at the first count).</summary>
    public static string CountText(int num, int max)
    {
        if (max < 0 || max > CachedMax || num < 0 || num > max) return MakeCountText(num, max);
        var row = countTexts[max];
        if (row == null)
        {
            lock (countTexts)
            {
                for (int m = max <= FirstMax ? 0 : max; m <= Math.Max(max, FirstMax); m++) countTexts[m] ??= Row(m);
                row = countTexts[max];
            }
        }
        return row[num];
    }

    private static string[] Row(int max)
    {
        var row = new string[max + 1];
        for (int i = 0; i <= max; i++) row[i] = MakeCountText(i, max);
        return row;
    }

    private static string MakeCountText(int num, int max) =>
        num.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
