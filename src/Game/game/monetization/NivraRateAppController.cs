#nullable enable
using System.Globalization;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Decides when to ask the player to rate the game: counts the opportunities the game reports
/// and opens "LRateApp" after <see cref="minCountShow"/> of them once <see cref="minDayRange"/>
/// days have passed since it last asked; never again once the player rated or declined.
/// </summary>
public sealed class NivraRateAppController : SingleInstance<NivraRateAppController>
{
    public const string KeyIgnore = "NIVRA_RATE_IGNORE";
    public const string KeyLastDate = "NIVRA_RATE_LASTDATE";
    public const string KeyLastCount = "NIVRA_RATE_LASTCOUNT";
    public const string DateFormat = "yyyyMMddHHmmss";
    public const string LayerKey = "LRateApp";

    public int minDayRange = 6;
    public int minCountShow = 10;
    public DateTime lastTimeShow;
    public int lastCountShow;
    public bool allowShowRate;
    /// <summary>Opportunities reported this run (allowed or not).</summary>
    public int showRateCount;

    /// <summary>The running controller, made on first use.</summary>
    public static new NivraRateAppController? Instance => InstanceOrNew;

    public static NivraRateAppController? instance => Instance;

    protected override bool KeepAcrossLoads => true;

    protected override void OnRegistered() => Init();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Init();
    }

    private DateTime Now => Runtime.Clock.Now;

    public void Init()
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(KeyIgnore, 0) == 1)
        {
            allowShowRate = false;
            return;
        }
        lastTimeShow = DateTime.TryParseExact(prefs.GetString(KeyLastDate, ""), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : Now.AddDays(-7);
        lastCountShow = prefs.GetInt(KeyLastCount, 0);
        allowShowRate = (Now - lastTimeShow).TotalDays >= minDayRange;
    }

    /// <summary>One opportunity to ask.</summary>
    public void ShowRate()
    {
        showRateCount++;
        if (!allowShowRate) return;
        lastCountShow++;
        Runtime.Prefs.SetInt(KeyLastCount, lastCountShow);
        if (lastCountShow < minCountShow) return;
        var manager = NivraLayerController.Instance;
        if (manager == null || manager.ShowLayer(LayerKey) == null)
            Runtime.Log.Warn("rate prompt: the layer " + LayerKey + " could not be shown");
    }

    /// <summary>Starts counting again from the date now + dayAdd days; no prompt until the next Init.</summary>
    public void ShowRateSuccess(int dayAdd)
    {
        lastCountShow = 0;
        lastTimeShow = Now.AddDays(dayAdd);
        Runtime.Prefs.SetInt(KeyLastCount, 0);
        Runtime.Prefs.SetString(KeyLastDate, lastTimeShow.ToString(DateFormat, CultureInfo.InvariantCulture));
        allowShowRate = false;
    }

    /// <summary>Never ask again.</summary>
    public void IgnoreRate()
    {
        Runtime.Prefs.SetInt(KeyIgnore, 1);
        allowShowRate = false;
    }

    public void StartWaitReviewInfo() { }
}
