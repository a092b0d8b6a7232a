#nullable enable
using TinyDiner;
using TinyDiner.Engine;

namespace NivraSdk;

public enum AndroidBuildType { STORE = 0, WEBSITE = 1 }

/// <summary>
/// The SDK's device configuration, a process-wide object: the graphics quality chosen by the
/// machine's memory (or the player), the shadow switch, the frame rate, version and platform
/// texts and the advertising identifiers (settings, empty here). The values live in the
/// runtime's <see cref="QualitySettings"/>, which the renderer follows.
/// </summary>
public sealed class NivraGameConfig : SingleInstance<NivraGameConfig>
{
    public const string KeyQualityLevel = "QUANLITY_LEVEL";
    public const string KeyShadowOn = "SHADOW_ON";

    protected override bool KeepAcrossLoads => true;

    public AndroidBuildType iosBuildType, androidBuildType;
    public bool webglMobile, webglPlatform, webglBrowser;
    public int timeOut = 2;
    public string mediationAppId = "", bannerBottomId = "", bannerTopId = "", interstitialId = "", rewardedId = "";
    public string attributionToken = "", tokenInterstitialShown = "", tokenRewardedShown = "", tokenRewardedCompleted = "";
    /// <summary>Developer builds start every profile with plenty of money.</summary>
    public bool isDeveloper;

    private static QualitySettings Quality => Runtime.Current is { } rt ? QualitySettings.Of(rt) : Fallback;
    private static readonly QualitySettings Fallback = new();

    /// <summary>The quality level, 0 (lowest) to 4.</summary>
    public static int quanlityLevel { get => Quality.Level; set => Quality.Level = Math.Clamp(value, 0, 4); }
    public static bool shadowOn { get => Quality.Shadows; set => Quality.Shadows = value; }
    public static float simplyMesh { get => Quality.MeshDetail; set => Quality.MeshDetail = value; }

    public static NivraGameConfig? instance => Instance;

    protected override void Start()
    {
        var prefs = Runtime.Prefs;
        int level = prefs.GetInt(KeyQualityLevel, -1);
        bool shadows = prefs.GetInt(KeyShadowOn, 1) == 1;
        if (level < 0 || level > 4) (level, shadows) = ChooseByMemory(MemoryMegabytes());
        shadowOn = shadows;
        quanlityLevel = level;
        SettingQuantity();
        GameSettings.ApplySaved(Runtime);
    }

    /// <summary>The level and shadows for a machine with this much memory.</summary>
    public static (int level, bool shadows) ChooseByMemory(long megabytes) => megabytes switch
    {
        >= 6001 => (4, true),
        >= 3401 => (3, true),
        >= 1401 => (2, false),
        >= 601 => (1, false),
        _ => (0, false),
    };

    /// <summary>The machine's memory: the host's answer, else what the runtime reads from the system.</summary>
    public long MemoryMegabytes()
    {
        long mb = Runtime.Services.Get<IDeviceInfo>()?.MemoryMegabytes ?? 0;
        if (mb > 0) return mb;
        try { return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024); }
        catch (Exception) { return 0; }
    }

    /// <summary>Applies the quality level and saves both keys.</summary>
    public void SettingQuantity()
    {
        var q = Quality;
        (q.Preset, q.MeshDetail) = q.Level switch
        {
            1 or 2 => (1, 0.5f),
            3 => (2, 0.75f),
            4 => (2, 1f),
            _ => (0, 0.4f),
        };
        int refresh = Runtime.Screen.RefreshRate;
        q.TargetFrameRate = refresh > 0 ? Math.Min(refresh, 60) : 60;
        Runtime.Prefs.SetInt(KeyQualityLevel, q.Level);
        Runtime.Prefs.SetInt(KeyShadowOn, q.Shadows ? 1 : 0);
    }

    public void SettingQuantity(int level)
    {
        quanlityLevel = level;
        SettingQuantity();
        GameSettings.ApplySaved(Runtime);
    }

    /// <summary>Switches shadows, tells the map (event 4) and saves "SHADOW_ON".</summary>
    public static void SetShadowOn(bool isOn)
    {
        shadowOn = isOn;
        EventBus.Dispatch(DispatchCode.SHADOW_SETTING, isOn);
        Runtime.Current?.Prefs.SetInt(KeyShadowOn, isOn ? 1 : 0);
    }

    public static string VersionGame() => typeof(NivraGameConfig).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static string GetVersionGame() => NivraLocalize.Get("VERSION") + " " + VersionGame();

    public static string Platform() => "android";

    public string PlatformLogin() => Platform() + (androidBuildType == AndroidBuildType.WEBSITE ? "-website" : "-store");

    public static string PlatformDownloadAsset() => Platform();
}
