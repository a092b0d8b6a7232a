#nullable enable
using System.Globalization;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// A latency indicator: an icon and a "120ms" text coloured from good to bad, the bad icon and a
/// warning from <see cref="valueChangeImage"/> on.
/// </summary>
public sealed class NivraWifi : Component
{
    public UIImage? imgWifi;
    public UIText? txtWifi;
    /// <summary>Two sprite names: good, bad.</summary>
    public string[] sprWifis = { "wifi_good", "wifi_bad" };
    public Color cGood = new(0.3f, 0.75f, 0.35f), cBad = new(0.9f, 0.25f, 0.2f);
    public SceneObject? goWifiBadNotify;
    public float valueGood = 100f, valueBad = 400f, valueChangeImage = 300f;
    private int shownMs = int.MinValue;

    protected override void Start() => ClearUI();

    public void ClearUI()
    {
        ShowText((int)valueGood);
        Paint(cGood, 0);
        goWifiBadNotify?.SetActive(false);
    }

    public void SetValue(float value)
    {
        ShowText((int)MathF.Round(value));
        bool bad = value >= valueChangeImage;
        float t = valueBad > valueGood ? Math.Clamp((value - valueGood) / (valueBad - valueGood), 0f, 1f) : value >= valueBad ? 1f : 0f;
        Paint(Color.Lerp(cGood, cBad, t), bad ? 1 : 0);
        goWifiBadNotify?.SetActive(bad);
    }

    private void ShowText(int ms)
    {
        if (txtWifi == null || ms == shownMs) return; // the text is built only when the figure changes
        shownMs = ms;
        txtWifi.Text = ms.ToString(CultureInfo.InvariantCulture) + "ms";
    }

    private void Paint(Color colour, int icon)
    {
        if (txtWifi != null) txtWifi.Color = colour;
        if (imgWifi == null) return;
        imgWifi.Color = colour;
        if (sprWifis != null && icon < sprWifis.Length) imgWifi.Sprite = sprWifis[icon];
    }
}
