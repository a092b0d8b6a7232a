using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// An on/off switch on a <see cref="UIButton"/>: a click flips <see cref="IsOn"/>. The optional
/// <see cref="Background"/> takes <see cref="OnColor"/> or <see cref="OffColor"/> and the
/// optional <see cref="Knob"/> sits at the right end when on, the left end when off.
/// </summary>
public sealed class UIToggle : Component
{
    private bool isOn;
    private UIButton? button;
    private Action? onClick;

    public readonly UIEvent<bool> onValueChanged = new();
    public UIImage? Background { get; set; }
    public RectTransform? Knob { get; set; }
    public Color OnColor { get; set; } = new(0.3f, 0.75f, 0.35f);
    public Color OffColor { get; set; } = new(0.6f, 0.6f, 0.6f);

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void Awake()
    {
        button = GetComponent<UIButton>();
        button?.onClick.AddListener(onClick ??= Flip);
        UpdateVisuals();
    }

    protected internal override void OnDestroy()
    {
        if (onClick != null) button?.onClick.RemoveListener(onClick);
    }

    private void Flip() => IsOn = !isOn;

    private void Set(bool value, bool notify)
    {
        bool changed = value != isOn;
        isOn = value;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        if (Background != null) Background.Color = isOn ? OnColor : OffColor;
        if (Knob == null) return;
        float x = isOn ? 1f : 0f;
        Knob.AnchorMin = new Vector2(x, Knob.AnchorMin.Y);
        Knob.AnchorMax = new Vector2(x, Knob.AnchorMax.Y);
        Knob.Pivot = new Vector2(x, Knob.Pivot.Y);
    }
}
