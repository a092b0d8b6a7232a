using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>How the host wants the game started.</summary>
public sealed class GameOptions
{
    public string DataDir;
    public int Seed;
    public IClock Clock;
    public bool Headless;
    /// <summary>simulated | instant | unavailable</summary>
    public string AdsMode = "simulated";
    /// <summary>Scene to open instead of the start scene (tests, galleries); null for the normal start.</summary>
    public string StartScene;
    /// <summary>Map layouts played instead of their files, by scene name (benchmark variants); null for none.</summary>
    public IReadOnlyDictionary<string, MapLayout> Maps;
    /// <summary>The system's locale name ("vi_VN.UTF-8"), which picks the language on a first start; null or empty for English.</summary>
    public string Locale;
    /// <summary>A file with the content server's bundle configuration (the seasonal decoration set); null for none.</summary>
    public string Bundles;
    /// <summary>A language code chosen for this start and kept (as the settings would); null to keep the earlier choice.</summary>
    public string Language;
    /// <summary>
    /// When the player began to wait (the process start, universal time), for hosts whose frames follow the wall
    /// clock: the loading bar then counts the time spent before its first frame, and the map's
    /// restore its 0.5 s from the start of the map's build. Null (headless runs): both count
    /// game time from their own first frame, so a run takes the same frames on every machine.
    /// </summary>
    public DateTime? LoadingSince;

    /// <summary>Names that <see cref="StartScene"/> accepts besides the build list.</summary>
    public const string LayerGalleryScene = "layers";
    /// <summary>The simulated advert's card on an empty scene, as it looks in play.</summary>
    public const string AdvertPreviewScene = "advert";
}

/// <summary>Creates a runtime with the game's scenes and opens the start scene.</summary>
public static class GameApp
{
    public const string StartSceneName = "SceneStart";

    /// <summary>The game's data folder: ~/.local/share/tinydiner, or $TINYDINER_DATA_DIR.</summary>
    public static readonly DataFolder Data = new("TinyDiner");

    /// <summary>The runtime's <see cref="GameOptions.LoadingSince"/>.</summary>
    public static readonly RuntimeValue<DateTime?> LoadingSince = new(null);

    public static Runtime Boot(GameOptions options, Action<Runtime> configure = null)
    {
        StartupMarks.Mark("boot");
        var runtime = new Runtime(options.DataDir ?? Data.Resolve(), options.Seed, options.Clock);
        LoadingSince.Set(runtime, options.LoadingSince);
        runtime.Scenes.Source = new GameScenes(options.Maps);
        runtime.Scenes.DeterministicLoads = options.Headless;
        GameLayers.Register(runtime.Templates);
        ItemTemplates.Register(runtime.Templates);
        configure?.Invoke(runtime);
        NivraSdk.NivraLanguage.Install(runtime, options.Locale, options.Language);
        StartupMarks.Mark("languages read");
        if (!string.IsNullOrEmpty(options.Bundles)) SeasonalDecorations.ReadConfig(runtime, options.Bundles);
        if (options.StartScene == GameOptions.LayerGalleryScene) OpenLayerGallery(runtime);
        else if (options.StartScene == HudShowcase.SceneName)
        {
            HudShowcase.Arm(runtime);
            runtime.Scenes.Load(StartSceneName);
        }
        else if (options.StartScene == GameOptions.AdvertPreviewScene) OpenAdvertPreview(runtime);
        else if (options.StartScene == SdkShowcase.SceneName) SdkShowcase.Open(runtime);
        else runtime.Scenes.Load(options.StartScene ?? StartSceneName);
        if (MediationAds.Instance != null) MediationAds.Instance.network = AdvertNetworks.Create(options.AdsMode);
        StartupMarks.Mark("start scene built");
        return runtime;
    }

    /// <summary>A rewarded advert of a minute over an empty scene; it ends like any other.</summary>
    private static void OpenAdvertPreview(Runtime runtime)
    {
        runtime.Scenes.CreateEmpty("AdvertPreview");
        SimulatedAdvert.Open("preview", 60f, true, null);
    }

    /// <summary>Every kind of layer on its own scene, with a sliding layer, a popup and a toast open.</summary>
    private static void OpenLayerGallery(Runtime runtime)
    {
        runtime.Scenes.CreateEmpty("LayerGallery");
        using (runtime.Build()) NivraSdk.UI.LayerGallery.Build();
        runtime.Tweens.DelayedCall(runtime, 0.5f, NivraSdk.UI.LayerGallery.Showcase);
    }
}
