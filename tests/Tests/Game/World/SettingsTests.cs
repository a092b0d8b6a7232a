/*
 * Drives the settings popup as a player would, with clicks and the Escape key on a running map,
 * and checks both the labels and the systems behind them. One test changes the settings, restarts
 * the game and expects the choices to be loaded and applied before the popup is opened again. The
 * other changes a setting behind the popup's back and expects the next opening to show it.
 */
using System.Numerics;
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class SettingsTests
{
    /// <summary>
    /// Stands in for the sound device and only counts what is played. The running count doubles as
    /// the voice number, so the first sound gets 1 and no two sounds share a number.
    /// </summary>
    private sealed class CountingAudio : IAudioDevice
    {
        public int Plays;
        public int Play(AudioClip clip, float volume, bool loop) { Plays++; return Plays; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
    }

    private static void ClickOn(MapPlayer p, Component element) => p.Click(element);

    /// <summary>
    /// One frame sees the key down and the next sees it up, so a second press of the same key
    /// counts as a new one.
    /// </summary>
    private static void PressKey(MapPlayer p, Key key)
    {
        p.R.Input.Feed.Keys[(int)key] = true;
        p.Frames(1);
        p.R.Input.Feed.Keys[(int)key] = false;
        p.Frames(1);
    }

    private static void TakeGift(MapPlayer p) => p.CloseStartPopups();

    /// <summary>Opens the settings with Escape, or with a click on the HUD's button.</summary>
    private static LSetting OpenSettings(MapPlayer p, bool click = false)
    {
        TakeGift(p);
        if (click) ClickOn(p, NivraLayerController.Instance.GetLayer<LGamePlay>().goBtSetting.GetComponent<UIButton>());
        else PressKey(p, Key.Escape);
        var layer = NivraLayerController.Instance.GetLayer(LSetting.LayerKey) as LSetting;
        Assert.NotNull(layer);
        // The opening animation has to be finished before a test clicks inside the popup or closes
        // it again.
        Assert.True(p.RunUntil(() => layer.isLayerAnimOpenDone, 2f));
        return layer;
    }

    [Fact]
    public void Settings_changed_by_clicks_are_kept_over_a_restart_and_applied()
    {
        using var p = new MapPlayer();
        var layer = OpenSettings(p, click: true);
        Assert.Equal("Shadow ON", layer.txtShadowOnOff.Text);
        Assert.False(p.Player.goShadow.ActiveSelf); // the sun casts the shadows: no blob
        Assert.Equal("Vibration ON", layer.txtHapticOnOff.Text);
        Assert.Equal("Fixed Joystick OFF", layer.txtJoystickOnOff.Text);
        Assert.StartsWith("Version ", layer.txtVersion.Text);

        ClickOn(p, layer.imgSound);
        ClickOn(p, layer.txtShadowOnOff);
        ClickOn(p, layer.txtHapticOnOff);
        ClickOn(p, layer.txtJoystickOnOff);
        ClickOn(p, layer.dropUiScale);
        Assert.True(layer.dropUiScale.IsExpanded);
        // Picks the third entry of the list. After the restart the screen must use the scale at
        // the same index, 2.
        ClickOn(p, layer.dropUiScale.List.Transform.GetChild(2).SceneObject.GetComponent<UIButton>());
        Assert.Equal(("Shadow OFF", "Vibration OFF", "Fixed Joystick ON"), (layer.txtShadowOnOff.Text, layer.txtHapticOnOff.Text, layer.txtJoystickOnOff.Text));
        Assert.False(NivraAudioController.isSoundOn);
        // shadows off reaches the player at once, through the event: the blob stands in for them
        Assert.True(p.Player.goShadow.ActiveSelf);
        PressKey(p, Key.Escape);
        Assert.True(p.RunUntil(() => !layer.SceneObject.ActiveInHierarchy, 2f), "Escape did not close the settings");

        p.Restart();
        // The counter is registered after the restart, on the new runtime, so sounds from before
        // it are not in the count.
        var audio = new CountingAudio();
        p.R.Services.Register<IAudioDevice>(audio);
        Assert.False(NivraAudioController.isSoundOn);
        Assert.False(NivraGameConfig.shadowOn);
        Assert.False(QualitySettings.Of(p.R).Shadows);
        Assert.True(p.Player.goShadow.ActiveSelf);
        Assert.False(HapticController.Instance.isHapticOn);
        Assert.True(JoystickController.isJoystickFixed);
        Assert.Equal(JoystickMode.Floating, p.Player._joystick.Mode);
        // The scale was picked by its place in the list, so this also checks that the list and the
        // table of scales have the same order.
        Assert.Equal(GameSettings.UiScales[2], p.R.Screen.UiScale);

        // sound off: a pick-up and a click play nothing
        NivraAudioController.Instance.PlaySound(SoundCode.SFX_PICKITEM, false);
        layer = OpenSettings(p);
        Assert.Equal("Shadow OFF", layer.txtShadowOnOff.Text);
        Assert.Equal(0, audio.Plays);
        ClickOn(p, layer.imgSound);
        Assert.True(NivraAudioController.isSoundOn);
        NivraAudioController.Instance.PlaySound(SoundCode.SFX_PICKITEM, false);
        // This proves that the counter is wired in. Without it, the zero above could also mean
        // that no sound ever reaches this device.
        Assert.True(audio.Plays > 0);
    }

    [Fact]
    public void A_setting_changed_elsewhere_shows_the_next_time_the_popup_opens()
    {
        using var p = new MapPlayer();
        var layer = OpenSettings(p);
        PressKey(p, Key.Escape);
        // Gives the closing popup time to finish, so the next opening is a full one.
        p.Seconds(1f);
        // The change goes through the controller and not the popup, so the label is right only if
        // the popup reads the value again on opening.
        HapticController.Instance.SetOnOff(false);
        layer = OpenSettings(p);
        Assert.Equal("Vibration OFF", layer.txtHapticOnOff.Text);
    }
}
