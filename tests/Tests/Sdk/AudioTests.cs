/*
 * Checks the audio controller's sound players, stored settings and music fades without a real
 * sound card. RecordingAudioDevice stands in for the device and notes what is played and at which
 * volume, while Setup builds a harness, registers that device, seeds the preferences and only then
 * activates the controller. Sounds and music end or fade in game time, so the tests move them
 * along with RunFor. The settings are static fields, shared by all the controllers a test creates.
 */
using NivraSdk;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

/// <summary>An audio device that writes down what it was asked to do.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<string> Played = new();
    public readonly Dictionary<int, float> Volumes = new();
    public readonly HashSet<int> Stopped = new();
    private int next;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.Name + (loop ? " (loop)" : ""));
        // Voices count up from 1, so the first clip played is voice 1. The music test relies on
        // this when it reads Volumes[1].
        Volumes[++next] = volume;
        return next;
    }

    public void Stop(int voice) => Stopped.Add(voice);
    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
}

public class AudioTests
{
    private static (Harness h, NivraAudioController audio, RecordingAudioDevice device) Setup(bool autoMusic = false, Action<PreferenceStore> prefs = null)
    {
        var h = new Harness();
        var device = new RecordingAudioDevice();
        h.Runtime.Services.Register<IAudioDevice>(device);
        prefs?.Invoke(h.Runtime.Prefs);
        var go = h.NewObject("NivraAudioController");
        // The object stays inactive while the music flag is set, so the controller finds the flag,
        // the device and the preferences ready when it is activated.
        go.SetActive(false);
        var audio = go.AddComponent<NivraAudioController>();
        audio.isAutoPlayMusic = autoMusic;
        go.SetActive(true);
        h.Step(2); // the music begins on the second frame
        return (h, audio, device);
    }

    [Fact]
    public void Ten_clicks_in_one_frame_borrow_ten_players_that_return_when_their_sound_ends()
    {
        var (h, audio, device) = Setup();
        // The tuple cannot be disposed, so the harness gets a using variable of its own.
        using var _ = h;
        var items = new HashSet<NivraAudioItem>();
        for (int i = 0; i < 10; i++) items.Add(audio.PlaySound("sfx_btnClick", false));

        // A set drops repeats, so ten entries mean that no player was handed out twice.
        Assert.Equal(10, items.Count);
        Assert.Equal(10, audio.poolNivraAudioItem.InUse);
        Assert.Equal(10, device.Played.Count);
        Assert.All(device.Played, p => Assert.Equal("sfx_btnClick", p));
        int players = audio.poolNivraAudioItem.pool.Count;
        Assert.True(players >= 10, $"{players} players");

        // The extra 0.05 seconds is three frames at 60 per second, enough for the controller to
        // notice the end and take the players back.
        h.RunFor(audio.GetAudioByName("sfx_btnClick").Length + 0.05f);
        Assert.Equal(0, audio.poolNivraAudioItem.InUse);
        Assert.All(items, i => Assert.False(i.SceneObject.ActiveSelf));

        audio.PlaySound("sfx_cashIn", false);
        Assert.Equal(players, audio.poolNivraAudioItem.pool.Count); // reused, not grown

        // more at once than there are players: the rest are left out, no player is made in play
        for (int i = 0; i < NivraAudioController.SoundPlayers + 4; i++) audio.PlaySound("sfx_btnClick", false);
        // No frame has run since the cash sound, so it still holds one player. The clicks fill the
        // rest, and five of them find no room.
        Assert.Equal(NivraAudioController.SoundPlayers, audio.poolNivraAudioItem.InUse);
        Assert.Equal(NivraAudioController.SoundPlayers, audio.poolNivraAudioItem.pool.Count);
    }

    [Fact]
    public void Every_sound_the_game_plays_exists_and_unknown_names_or_sound_off_play_nothing()
    {
        var (h, audio, device) = Setup();
        using var _ = h;
        foreach (var name in new[] { "sfx_btnClick", "buttonclick_1", "done", "sfx_dolarFly", "sfx_booster",
                     "sfx_dropItem", "sfx_pickItem", "sfx_upgrade", "sfx_cashIn", "sfx_buildUnlocked" })
        {
            var clip = audio.GetAudioByName(name);
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, 0.03f, 1.5f);
            // The peak has to be loud enough to hear and must not go past full scale.
            Assert.InRange(MaxAbs(clip.Samples), 0.3f, 1f);
        }
        Assert.Same(audio.GetAudioByName("done"), audio.GetAudioByName("done")); // cached
        // Names are matched by case: "done" exists and "Done" does not.
        Assert.Null(audio.GetAudioByName("Done"));

        device.Played.Clear();
        Assert.Null(audio.PlaySound("sfx_nothing", false));
        audio.SetSoundOn(false);
        Assert.Null(audio.PlaySound("sfx_cashIn", false));
        Assert.Empty(device.Played);
        Assert.Equal(0, audio.poolNivraAudioItem.InUse);
        // The default here is 1, so reading 0 proves that the setting was written.
        Assert.Equal(0, h.Runtime.Prefs.GetInt(NivraAudioController.KeySoundOn, 1));
    }

    private static float MaxAbs(float[] s) { float m = 0; foreach (var v in s) m = MathF.Max(m, MathF.Abs(v)); return m; }

    [Fact]
    public void A_fresh_install_starts_with_everything_on_and_stored_settings_are_read()
    {
        var (h, _, device) = Setup(autoMusic: true);
        // A block instead of a using variable, so that the first runtime is gone before the second
        // Setup loads other settings into the same static fields.
        using (h)
        {
            Assert.True(NivraAudioController.isSoundOn);
            Assert.True(NivraAudioController.isMusicOn);
            Assert.Equal(1f, NivraAudioController.soundVolume);
            Assert.Equal(1f, NivraAudioController.musicVolume);
            Assert.Equal(new[] { NivraSounds.MusicDefault + " (loop)" }, device.Played);
        }
        var (h2, audio2, device2) = Setup(autoMusic: true, prefs: p =>
        {
            p.SetInt(NivraAudioController.KeyMusicOn, 0);
            p.SetFloat(NivraAudioController.KeySoundVolume, 0.25f);
        });
        using (h2)
        {
            Assert.False(NivraAudioController.isMusicOn);
            Assert.Equal(0.25f, NivraAudioController.soundVolume);
            Assert.Empty(device2.Played);
            var item = audio2.PlaySound("done", false);
            // The stored sound volume applies even though the music is off, since the two are
            // separate settings.
            Assert.Equal(0.25f, item.mAudio.Volume);
        }
    }

    [Fact]
    public void The_music_slider_at_zero_mutes_and_back_above_zero_restores_without_restarting()
    {
        var (h, audio, device) = Setup(autoMusic: true);
        using var _ = h;
        var music = audio.musicSource;
        // Long enough for the fade-in to finish, so the volume compared next is a settled one.
        h.RunFor(1.1f);
        Assert.Equal(1f, music.Volume);

        audio.SetMusicVolume(0f);
        Assert.False(NivraAudioController.isMusicOn);
        Assert.Equal(0f, music.Volume);
        // At zero the music is muted but its voice keeps running, which is what lets it come back
        // without starting over.
        Assert.True(music.IsPlaying);
        audio.SetMusicVolume(0.6f);
        Assert.True(NivraAudioController.isMusicOn);
        Assert.Equal(0.6f, music.Volume);
        Assert.Equal(0.6f, device.Volumes[1]);
        // A restart would have added a second entry to Played.
        Assert.Single(device.Played);
        Assert.Equal(0.6f, h.Runtime.Prefs.GetFloat(NivraAudioController.KeyMusicVolume));

        audio.StopMusic(null);
        // StopMusic fades out first, so the source stops only after some frames have run.
        h.RunFor(1.1f);
        Assert.False(music.IsPlaying);
        audio.SetMusicVolume(0.8f);
        audio.PlayMusic(audio.musicClipDefault); // the same clip: nothing, even though it is stopped
        h.Step();
        Assert.False(music.IsPlaying);
        Assert.Single(device.Played);
    }

    [Fact]
    public void Switching_tracks_fades_and_remembers_the_track_to_return_to()
    {
        var (h, audio, device) = Setup(autoMusic: true);
        using var _ = h;
        var a = audio.musicClipDefault;
        var b = audio.GetAudioByName("sfx_booster");

        audio.PlayMusic(b);
        h.RunFor(0.5f);
        // Halfway through the fade-out the old clip is still on the source; the swap comes once it
        // is silent, within the next 0.6 seconds.
        Assert.Same(a, audio.musicSource.Clip); // fading out
        h.RunFor(0.6f);
        Assert.Same(b, audio.musicSource.Clip);
        Assert.Same(a, audio.lastMusicClip);

        audio.PlayMusicLast();
        h.RunFor(1.1f);
        Assert.Same(a, audio.musicSource.Clip);
        // Going back uses up the remembered track, so a second return would have nowhere to go.
        Assert.Null(audio.lastMusicClip);
        // The swap came after the fade-out; this second wait covers the new clip's fade-in.
        h.RunFor(1.1f);
        Assert.Equal(1f, audio.musicSource.Volume);

        audio.SetMusicOn(false);
        h.RunFor(1.1f);
        Assert.False(audio.musicSource.IsPlaying);
        audio.PlayMusic(b); // music off: only the clip changes
        Assert.Same(b, audio.musicSource.Clip);
        Assert.False(audio.musicSource.IsPlaying);
        // The three plays are the first track, the booster clip and the first track again. The
        // change made with the music off adds none.
        Assert.Equal(3, device.Played.Count);
    }
}
