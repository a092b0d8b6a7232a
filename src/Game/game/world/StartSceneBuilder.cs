/*
 * Builds the start scene in code: controllers first, then the camera and loading canvas, and
 * finally the SceneStart component that takes over. Build itself loads no map; SceneStart fills
 * the bar, waits for the profile and device configuration, then loads the map. The bar image is
 * the only object Build hands to it.
 */
#nullable enable
using System.Numerics;
using NivraSdk;
using NivraSdk.Notify;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Objects of the start scene: the process-wide controllers and the loading screen.</summary>
public static class StartSceneBuilder
{
    /// <summary>
    /// Shared by the camera and the full-screen image, so both change together.
    /// </summary>
    public static readonly Color Background = new(0.98f, 0.72f, 0.33f);

    public static void Build()
    {
        // Order matters: the toast controller brings the UI event step (so the UI reads a press
        // before characters read the joystick), and the device configuration must be awake when
        // the profile loads.
        new SceneObject("NivraNotifyController").AddComponent<NivraNotifyController>();
        new SceneObject("NivraGameConfig").AddComponent<NivraGameConfig>();
        new SceneObject("NivraAudioController").AddComponent<NivraAudioController>();
        // SceneStart waits with no timeout for this controller's IsLoaded and for a
        // NivraGameConfig instance; without either, loading stays at the bar.
        new SceneObject("DatabaseController").AddComponent<DatabaseController>();
        new SceneObject("MediationAds").AddComponent<MediationAds>();
        new SceneObject("NivraRateAppController").AddComponent<NivraRateAppController>();
        new SceneObject("NivraSystemNotifyManager").AddComponent<NivraSystemNotifyManager>();
        new SceneObject("HapticController").AddComponent<HapticController>();
        new SceneObject("PingManager").AddComponent<PingManager>();
        new SceneObject("RemoteTuning").AddComponent<RemoteTuning>();
        // ConfigText is read once here, so it must be set before Build runs; when empty, no map
        // asks for seasonal decorations.
        if (!string.IsNullOrEmpty(SeasonalDecorations.ConfigText))
        {
            // Created before SeasonalDecorations, whose Start passes ConfigText to this
            // controller's instance and skips that when there is none.
            new SceneObject("NivraAssetBundleController").AddComponent<NivraAssetBundleController>();
            new SceneObject("SeasonalDecorations").AddComponent<SeasonalDecorations>();
        }

        var cam = new SceneObject("Main Camera");
        cam.AddComponent<CameraView>().Background = Background;

        var canvas = Ui.Canvas("CanvasStart", 0);
        Ui.FullImage("Background", canvas.Transform, Background);
        var title = Ui.Text("Title", canvas.Transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(700f, 160f), "Tiny Diner", 110f, Color.White);
        title.Bold = true;
        title.Outline = new Color(0.55f, 0.27f, 0.07f);
        // Uses the title's anchor, so only the -107 offset separates them; move both anchors
        // together.
        Ui.Text("Subtitle", canvas.Transform, new Vector2(0.5f, 0.62f), new Vector2(0f, -107f), new Vector2(700f, 60f), "Cook, serve, grow", 40f, new Color(1f, 0.95f, 0.85f));
        var bar = Ui.ProgressBar("Progress", canvas.Transform, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(520f, 44f),
            new Color(0.45f, 0.2f, 0.05f, 0.85f), new Color(1f, 0.93f, 0.35f));
        Ui.Text("Loading", canvas.Transform, new Vector2(0.5f, 0.2f), new Vector2(0f, 60f), new Vector2(520f, 50f), "Loading...", 32f, Color.White);

        var start = canvas.AddComponent<SceneStart>();
        // Must be set before SceneStart.Start runs: with a null image it starts no fill, and
        // BarFull returns true at once.
        start.imgProgress = bar;
    }
}
