/*
 * Shows the game's settings in one popup and asks for a store rating in another. The settings live
 * in other classes such as NivraAudioController, NivraGameConfig and GameSettings; LSetting holds
 * just references to its controls. A press or drag reaches a listener, which writes the setting
 * and in most cases runs the matching Load method, so the control is painted from what was stored.
 * Build has to run first: it creates the controls, fills the layer's fields and attaches the
 * listeners. LRateApp passes the player's answer to NivraRateAppController and keeps no state.
 */
using System.Numerics;
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The settings popup: sound and music switches with their volumes, shadows, vibration, the
/// fixed joystick, the language, and on the desktop fullscreen, the window size, the UI
/// size and the analytics file; the rate prompt's entry and the version. Every display is
/// reloaded each time it is shown, so a change made elsewhere shows.
/// </summary>
public sealed class LSetting : NivraLayer
{
    public const string LayerKey = "LSetting";

    /// <summary>
    /// Build assigns these fields. Switches, sliders and captions are tested for null before a
    /// write, while the drop-downs are handed to NivraCommon.LoadDropDownMenu as they are.
    /// </summary>
    public UISlider slideSound, slideMusic;
    public UIToggle imgSound, imgMusic;
    public UIText txtShadowOnOff, txtHapticOnOff, txtJoystickOnOff, txtVersion;
    public UIText txtFullscreen, txtAnalytics, txtBorderless;
    public UIDropDown dropUiScale, dropLanguage;
    public SceneObject goWindowRow, goBorderlessRow;

    /// <summary>
    /// The label brings its own trailing space: "Shadow " with true gives "Shadow ON".
    /// </summary>
    private static string OnOff(string label, bool on) => label + (on ? "ON" : "OFF");

    /// <summary>
    /// Build leaves the captions as bare names and the version text empty, so this pass is what
    /// puts in the ON or OFF, the volumes and the version number.
    /// </summary>
    public override void ShowLayer()
    {
        base.ShowLayer();
        LoadSound();
        LoadMusic();
        LoadShadow();
        LoadHaptic();
        LoadJoystickFixed();
        LoadDesktop();
        LoadLanguage();
        txtVersion?.SetFormat("Version {0}", NivraGameConfig.VersionGame());
    }

    public void LoadSound()
    {
        // Written without notifying because OnSliderSoundValueChange itself calls this method; a
        // notifying write would raise the slider's event from inside its own handler.
        imgSound?.SetIsOnWithoutNotify(NivraAudioController.isSoundOn);
        slideSound?.SetValueWithoutNotify(NivraAudioController.soundVolume);
    }

    public void LoadMusic()
    {
        imgMusic?.SetIsOnWithoutNotify(NivraAudioController.isMusicOn);
        slideMusic?.SetValueWithoutNotify(NivraAudioController.musicVolume);
    }

    public void LoadShadow() { if (txtShadowOnOff != null) txtShadowOnOff.Text = OnOff("Shadow ", NivraGameConfig.shadowOn); }

    /// <summary>
    /// With no HapticController the state falls back to false and the caption reads "Vibration
    /// OFF".
    /// </summary>
    public void LoadHaptic() { if (txtHapticOnOff != null) txtHapticOnOff.Text = OnOff("Vibration ", HapticController.Instance?.isHapticOn ?? false); }

    public void LoadJoystickFixed() { if (txtJoystickOnOff != null) txtJoystickOnOff.Text = OnOff("Fixed Joystick ", JoystickController.isJoystickFixed); }

    /// <summary>
    /// The names must stand in the same order as NivraLanguage.Packs, because OnLanguageChange uses
    /// the picked index to look up a pack.
    /// </summary>
    public void LoadLanguage() => NivraCommon.LoadDropDownMenu(NivraLanguage.LanguageNames(), dropLanguage, NivraLanguage.CurrentIndex(), false);

    /// <summary>
    /// The fullscreen, borderless, window reset and analytics listeners all end here, so one press
    /// repaints the whole group and not just its own caption.
    /// </summary>
    private void LoadDesktop()
    {
        NivraCommon.LoadDropDownMenu(GameSettings.UiScaleNames, dropUiScale, GameSettings.UiScaleIndex(), false);
        // Without a window both window rows are hidden. Positions were fixed in Build, so the rows
        // beneath do not move up to fill the space.
        goWindowRow?.SetActive(GameSettings.Window != null);
        goBorderlessRow?.SetActive(GameSettings.Window != null);
        if (txtBorderless != null) txtBorderless.Text = OnOff("Borderless window ", GameSettings.IsBorderless);
        if (txtFullscreen != null) txtFullscreen.Text = OnOff("Fullscreen ", GameSettings.IsFullscreen);
        if (txtAnalytics != null) txtAnalytics.Text = OnOff("Analytics file ", AnalyticsLog.Current?.Enabled ?? false);
    }

    private static void Click() => NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);

    public void BtCloseClickListener()
    {
        Click();
        Close();
    }

    public void BtSoundClickListener()
    {
        // The click is requested while the old setting still stands; placed after SetSoundOn it
        // would be requested under the new one.
        Click();
        // The new state is the opposite of the stored one, not of the toggle's look, and LoadSound
        // then sets the toggle to match. With no controller nothing changes and the toggle is put
        // back.
        NivraAudioController.Instance?.SetSoundOn(!NivraAudioController.isSoundOn);
        LoadSound();
    }

    public void BtMusicClickListener()
    {
        Click();
        NivraAudioController.Instance?.SetMusicOn(!NivraAudioController.isMusicOn);
        LoadMusic();
    }

    public void BtShadowClickListener()
    {
        Click();
        NivraGameConfig.SetShadowOn(!NivraGameConfig.shadowOn);
        LoadShadow();
    }

    public void BtHapticClickListener()
    {
        Click();
        var haptic = HapticController.Instance;
        // When there is no controller, ?. skips the argument as well, so isHapticOn is not read
        // from null.
        haptic?.SetOnOff(!haptic.isHapticOn);
        LoadHaptic();
    }

    public void BtJoystickClickListener()
    {
        Click();
        bool fixedNow = !JoystickController.isJoystickFixed;
        // A live joystick takes the change itself. Without one, the static flag and the saved
        // preference (1 for fixed, 0 otherwise) are written directly, so the choice is kept and
        // LoadJoystickFixed can show it.
        if (JoystickController.instance != null) JoystickController.instance.SetJoystickFixed(fixedNow);
        else
        {
            JoystickController.isJoystickFixed = fixedNow;
            Runtime.Prefs.SetInt(JoystickController.PrefJoystickFixed, fixedNow ? 1 : 0);
        }
        LoadJoystickFixed();
    }

    public void OnSliderSoundValueChange(float value)
    {
        NivraDebug.Log("OnSliderSoundValueChange");
        // LoadSound reads the volume back after this call, so the slider ends on what the
        // controller stored; with no controller it returns to the old volume.
        NivraAudioController.Instance?.SetSoundVolume(value);
        LoadSound();
    }

    public void OnSliderMusicValueChange(float value)
    {
        NivraAudioController.Instance?.SetMusicVolume(value);
        LoadMusic();
    }

    /// <summary>
    /// The index is a place in GameSettings.UiScaleNames, the list LoadDesktop puts in the
    /// drop-down.
    /// </summary>
    public void OnUiScaleChange(int index) => GameSettings.SetUiScale(index);

    /// <summary>Switches to the language at this place of the list; every text that was given a term follows at once.</summary>
    public void OnLanguageChange(int index)
    {
        var packs = NivraLanguage.Packs;
        // An index outside the list is dropped before the click sounds: with three packs, -1 and 3
        // return here while 0 to 2 go on.
        if (index < 0 || index >= packs.Count) return;
        Click();
        NivraLanguage.ChangeLanguage(packs[index].name, packs[index].code);
        LoadLanguage();
    }

    public void BtFullscreenClickListener()
    {
        Click();
        GameSettings.SetFullscreen(!GameSettings.IsFullscreen);
        LoadDesktop();
    }

    public void BtBorderlessClickListener()
    {
        Click();
        GameSettings.SetBorderless(!GameSettings.IsBorderless);
        LoadDesktop();
    }

    public void BtWindowResetClickListener()
    {
        Click();
        GameSettings.ResetWindowSize();
        LoadDesktop();
    }

    public void BtAnalyticsClickListener()
    {
        Click();
        var log = AnalyticsLog.Current;
        // With no current log nothing is switched, and LoadDesktop shows the caption as OFF.
        log?.SetEnabled(!log.Enabled);
        LoadDesktop();
    }

    public void BtRateClickListener()
    {
        Click();
        // The settings popup is not closed here; the rate popup is requested while this one is
        // still up.
        NivraLayerController.Instance?.ShowLayer(NivraRateAppController.LayerKey);
    }

    public static SceneObject Build(Transform parent)
    {
        var panel = UiControls.PopupRoot<LSetting>(LayerKey, parent, new Vector2(680f, 1220f), out var root, out var layer);
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        var ink = UiControls.Ink;
        var accent = UiControls.Accent;
        Ui.Text("Title", p, top, new Vector2(0f, -40f), new Vector2(600f, 80f), "Settings", 54f, ink).Bold = true;

        // The running height of the rows, negative going down from the panel's top. Sound sits at
        // -150, music at -234, and the first wide button at -328 because of the 10 extra units
        // after music.
        float y = -150f;
        const float Row = 84f;
        (UIToggle, UISlider) VolumeRow(string label, float rowY)
        {
            // the label's box ends 10 before the switch ("Âm thanh" ran up to it)
            Ui.Text(label, p, new Vector2(0f, 1f), new Vector2(40f, rowY), new Vector2(150f, 60f), label, 34f, ink).Alignment = TextAnchor.MiddleLeft;
            var sw = UiControls.Switch(p, label + "Switch", new Vector2(0f, 1f), new Vector2(200f, rowY - 2f));
            var slider = UiControls.Slider(p, label + "Volume", new Vector2(0f, 1f), new Vector2(340f, rowY - 18f), 290f);
            return (sw, slider);
        }
        (layer.imgSound, layer.slideSound) = VolumeRow("Sound", y);
        // Presses arrive through the UIButton on the switch's own object, so UiControls.Switch has
        // to provide one there.
        layer.imgSound.GetComponent<UIButton>().onClick.AddListener(layer.BtSoundClickListener);
        layer.slideSound.onValueChanged.AddListener(layer.OnSliderSoundValueChange);
        y -= Row;
        (layer.imgMusic, layer.slideMusic) = VolumeRow("Music", y);
        layer.imgMusic.GetComponent<UIButton>().onClick.AddListener(layer.BtMusicClickListener);
        layer.slideMusic.onValueChanged.AddListener(layer.OnSliderMusicValueChange);
        y -= Row + 10f;

        var wide = new Vector2(560f, 76f);
        // Places a button at the current y and then moves y down by Row, so the order of the calls
        // is the order on screen. The name doubles as the first caption, and the returned label
        // lets the caller replace it later.
        UIText Wide(string name, Action onClick, Color color)
        {
            var b = UiControls.Button(p, name, top, new Vector2(0f, y), wide, name, color, out var label);
            b.onClick.AddListener(onClick);
            y -= Row;
            return label;
        }
        layer.txtShadowOnOff = Wide("Shadow", layer.BtShadowClickListener, accent);
        layer.txtHapticOnOff = Wide("Vibration", layer.BtHapticClickListener, accent);
        layer.txtJoystickOnOff = Wide("Fixed Joystick", layer.BtJoystickClickListener, accent);

        var dropSize = new Vector2(300f, 64f);
        Ui.Text("UiScaleLabel", p, new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(240f, 64f), "UI size", 34f, ink).Alignment = TextAnchor.MiddleLeft;
        // Kept because the drop-down itself is made at the end of the method, when y has moved on.
        // The UI size row is at -580 and the language row at -664.
        float scaleY = y;
        y -= Row;
        Ui.Text("LanguageLabel", p, new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(240f, 64f), "Language", 34f, ink).Alignment = TextAnchor.MiddleLeft;
        float languageY = y;
        y -= Row;

        // Two buttons share this row: of the 560 units, 304 go to Fullscreen, 12 to the gap and
        // 244 to Reset window. One common parent lets LoadDesktop hide them together.
        var window = Ui.Rect("WindowRow", p);
        // the switch's "… ON/OFF" text is the longer one
        float fullWidth = 304f, resetWidth = wide.X - 12f - fullWidth;
        window.Place(top, new Vector2(0f, y), new Vector2(wide.X, 80f)); // the pair spans the wide buttons' width
        layer.goWindowRow = window.SceneObject;
        var full = UiControls.Button(window.Transform, "Fullscreen", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(fullWidth, 76f), "Fullscreen", accent, out layer.txtFullscreen);
        full.onClick.AddListener(layer.BtFullscreenClickListener);
        var reset = UiControls.Button(window.Transform, "WindowReset", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(resetWidth, 76f), "Reset window", accent, out var resetLabel);
        reset.onClick.AddListener(layer.BtWindowResetClickListener);
        foreach (var label in new[] { layer.txtFullscreen, resetLabel })
        {
            var rt = label.GetComponent<RectTransform>();
            rt.SizeDelta = new Vector2(rt.SizeDelta.X + 12f, rt.SizeDelta.Y); // closer to the ends than a wide button's
        }
        // This row was placed by hand and not through Wide, so y has to be moved here or
        // Borderless would land on top of it.
        y -= Row;
        layer.txtBorderless = Wide("Borderless", layer.BtBorderlessClickListener, accent);
        // Wide returns just the label, so the button's object is reached as the label's parent.
        // That needs the label to stay a direct child of the button, or LoadDesktop would hide the
        // wrong object.
        layer.goBorderlessRow = layer.txtBorderless.Transform.Parent.SceneObject;
        layer.txtAnalytics = Wide("Analytics", layer.BtAnalyticsClickListener, new Color(0.55f, 0.5f, 0.45f));
        // No Load method touches this caption, so it is set once here in place of the object name.
        Wide("Rate us", layer.BtRateClickListener, new Color(0.3f, 0.6f, 0.85f)).Text = "Rate Tiny Diner";

        layer.txtVersion = Ui.Text("Version", p, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(500f, 36f), "", 24f, ink);
        var close = UiControls.Button(p, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(300f, 84f), "Close", new Color(0.85f, 0.3f, 0.25f), out _);
        close.onClick.AddListener(layer.BtCloseClickListener);

        // the drop-downs last, so their open lists draw over the rows below them
        layer.dropLanguage = UiControls.DropDown(p, "Language", new Vector2(1f, 1f), new Vector2(-60f, languageY), dropSize);
        layer.dropLanguage.onValueChanged.AddListener(layer.OnLanguageChange);
        layer.dropUiScale = UiControls.DropDown(p, "UiScale", new Vector2(1f, 1f), new Vector2(-60f, scaleY), dropSize);
        layer.dropUiScale.onValueChanged.AddListener(layer.OnUiScaleChange);
        return root;
    }
}

/// <summary>The rate prompt: rate now (never asked again, the store page opens), later (three days at the earliest), or no thanks.</summary>
public sealed class LRateApp : NivraLayer
{
    /// <summary>The store page address (a deployment setting), followed by the package identifier.</summary>
    public const string StorePage = "https://example.org/store/apps/details?id=";
    /// <summary>
    /// Joined straight onto the end of StorePage, with nothing added between the two.
    /// </summary>
    public const string PackageId = "com.tinydiner.game";

    private static void Click() => NivraAudioController.Instance?.PlaySound("buttonclick_1", false);

    public void BtOkClickListener()
    {
        Close();
        Click();
        // The answer is handed over before the link opens, so it does not depend on the player
        // coming back from the store page.
        NivraRateAppController.Instance?.IgnoreRate();
        NivraCommon.OpenLink(StorePage + PackageId);
    }

    public void BtLateClickListener()
    {
        Close();
        Click();
        // The one answer that does not call IgnoreRate, so the prompt is put off and not ended.
        NivraRateAppController.Instance?.ShowRateSuccess(-3);
    }

    public void BtNoThankClickListener()
    {
        Close();
        Click();
        NivraRateAppController.Instance?.IgnoreRate();
    }

    public static SceneObject Build(Transform parent)
    {
        // Built under the same key that LSetting.BtRateClickListener asks for; the two have to
        // stay equal for the settings button to reach this popup.
        var panel = UiControls.PopupRoot<LRateApp>(NivraRateAppController.LayerKey, parent, new Vector2(620f, 640f), out var root, out var layer);
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        var ink = UiControls.Ink;
        var title = Ui.Text("Title", p, top, new Vector2(0f, -40f), new Vector2(560f, 80f), "Enjoying Tiny Diner?", 48f, ink);
        title.Bold = true;
        title.ShrinkToFit = true; // "Bạn có thích Tiny Diner không?" wrapped out of its box
        Ui.Text("Stars", p, top, new Vector2(0f, -130f), new Vector2(560f, 80f), "★★★★★", 64f, new Color(1f, 0.75f, 0.15f));
        Ui.Text("Info", p, top, new Vector2(0f, -220f), new Vector2(540f, 100f), "Tell other diners with a rating. It only takes a moment!", 32f, ink);
        UiControls.Button(p, "Ok", top, new Vector2(0f, -340f), new Vector2(420f, 84f), "Rate now", new Color(0.3f, 0.72f, 0.35f), out _).onClick.AddListener(layer.BtOkClickListener);
        UiControls.Button(p, "Later", top, new Vector2(0f, -440f), new Vector2(420f, 76f), "Later", UiControls.Accent, out _).onClick.AddListener(layer.BtLateClickListener);
        UiControls.Button(p, "NoThanks", top, new Vector2(0f, -530f), new Vector2(420f, 76f), "No, thanks", new Color(0.6f, 0.56f, 0.52f), out _).onClick.AddListener(layer.BtNoThankClickListener);
        return root;
    }
}
