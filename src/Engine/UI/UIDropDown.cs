/*
 * Keeps a list of option strings, a chosen index and a set of row buttons in step. Changing the
 * options or the panel only marks the rows dirty; Show rebuilds them on the next open, recolours
 * them and sizes the panel. Each row's click goes through Choose to Set, where the index is
 * clamped, the caption refreshed and listeners told. Whether the list is open is read from the
 * panel's active flag, not stored separately.
 */
using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// A drop-down list on a <see cref="UIButton"/>: a click opens <see cref="List"/> with one row
/// per option (built when the options change), a click on a row chooses it and closes the list.
/// <see cref="CaptionText"/> shows the chosen option.
/// </summary>
public sealed class UIDropDown : Component
{
    private readonly List<string> options = new();
    private readonly List<UIButton> rows = new();
    private int value;
    private bool rowsDirty = true;
    private UIButton? button;
    private Action? onClick;

    public readonly UIEvent<int> onValueChanged = new();
    public UIText? CaptionText { get; set; }
    private RectTransform? list;

    /// <summary>The panel the rows go in; shown only while the list is open (hidden when set).</summary>
    public RectTransform? List
    {
        get => list;
        set
        {
            list = value;
            // Existing rows are children of the former panel, so they must be rebuilt under the
            // new one.
            rowsDirty = true;
            list?.SceneObject.SetActive(false);
        }
    }
    public float ItemHeight { get; set; } = 72f;
    public float FontSize { get; set; } = 30f;
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedColor { get; set; } = new(1f, 0.85f, 0.6f);
    public Color TextColor { get; set; } = new(0.25f, 0.15f, 0.08f);

    public IReadOnlyList<string> Options => options;
    public bool IsExpanded => List != null && List.SceneObject.ActiveSelf;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void ClearOptions()
    {
        // The index goes back to 0 directly, not through Set, so onValueChanged isn't raised.
        options.Clear();
        value = 0;
        rowsDirty = true;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(t ?? "");
        rowsDirty = true;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // With no options the index is still 0, so the range check is what yields an empty
        // caption.
        if (CaptionText != null) CaptionText.Text = value >= 0 && value < options.Count ? options[value] : "";
    }

    protected internal override void Awake()
    {
        button = GetComponent<UIButton>();
        // The delegate is created only if a button exists, so a null onClick tells OnDestroy there
        // is nothing to remove.
        button?.onClick.AddListener(onClick ??= ToggleList);
    }

    protected internal override void OnDestroy()
    {
        if (onClick != null) button?.onClick.RemoveListener(onClick);
    }

    protected internal override void OnDisable() => Hide();

    private void ToggleList()
    {
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (List == null || options.Count == 0) return;
        if (rowsDirty) BuildRows();
        for (int i = 0; i < rows.Count; i++)
        {
            var img = rows[i].GetComponent<UIImage>();
            // Colours are reapplied on each open because the choice can change without a rebuild.
            if (img != null) img.Color = i == value ? SelectedColor : ItemColor;
        }
        // Three options at the default height of 72 give a 216 unit panel; the width is kept.
        List.SizeDelta = new Vector2(List.SizeDelta.X, options.Count * ItemHeight);
        // Later siblings are drawn over earlier ones and hit-tested first.
        List.Transform.SetAsLastSibling();
        List.SceneObject.SetActive(true);
    }

    public void Hide() => List?.SceneObject.SetActive(false);

    /// <summary>Chooses a row as a click on it would.</summary>
    public void Choose(int index)
    {
        // Listeners run while the list is still open.
        Value = index;
        Hide();
    }

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0.
        if (options.Count == 0) v = 0;
        else v = Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        // Runs last, so listeners read the new value and caption; choosing the current option
        // again raises nothing.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private void BuildRows()
    {
        rowsDirty = false;
        for (int i = 0; i < rows.Count; i++) SceneObject.Destroy(rows[i].SceneObject);
        rows.Clear();
        if (list == null) return;
        for (int i = 0; i < options.Count; i++)
        {
            // The click lambda needs its own copy: i is shared by the whole loop and would equal
            // options.Count by click time.
            int index = i;
            var go = new SceneObject("Option" + i, list.Transform);
            var rt = go.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            // Rows hang from the panel's top edge, so row 2 starts at -144 by default.
            rt.AnchoredPosition = new Vector2(0f, -i * ItemHeight);
            rt.SizeDelta = new Vector2(0f, ItemHeight - 4f);
            go.AddComponent<UIImage>().Color = ItemColor;
            var b = go.AddComponent<UIButton>();
            b.onClick.AddListener(() => Choose(index));
            var textGo = new SceneObject("Text", go.Transform);
            textGo.AddComponent<RectTransform>().Stretch();
            var text = textGo.AddComponent<UIText>();
            text.Text = options[i];
            text.FontSize = FontSize;
            text.Color = TextColor;
            rows.Add(b);
        }
    }
}
