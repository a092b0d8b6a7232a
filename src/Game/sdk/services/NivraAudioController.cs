/*
 * Turns requests for effects and music into playing audio sources, and carries the player's sound
 * settings between runs. OnRegistered creates the pieces the other methods rely on, Start then
 * loads the stored settings, and a later Update begins the default music. An effect goes from name
 * to clip in GetAudioByName, then to a borrowed NivraAudioItem that gives itself back when done. A
 * change of music runs StopMusic, swaps the clip in its callback and runs StartMusic. Both fades
 * use the one fadeId, so each kills the running fade before it starts its own.
 */
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// Plays sound effects by clip name through pooled players and one looping music track with
/// fades; keeps the sound and music switches and volumes in the preference store. A
/// process-wide controller. Clips are found in <see cref="audios"/>, then among the ones loaded
/// before, then under "Sounds/" in the clip store (where the synthesised sounds are registered).
/// Without a pool or music source set on the object it makes its own.
/// </summary>
public sealed class NivraAudioController : SingleInstance<NivraAudioController>
{
    public const string PATH = "Sounds/";
    public const string KeySoundOn = "GAME_SOUND_ON";
    public const string KeyMusicOn = "GAME_MUSIC_ON";
    public const string KeySoundVolume = "GAME_SOUND_VOLUME";
    public const string KeyMusicVolume = "GAME_MUSIC_VOLUME";
    public const float FadeTime = 1f;

    public NivraObjectPoolManager poolNivraAudioItem;
    public AudioSource musicSource;
    public AudioClip musicClipDefault;
    public List<AudioClip> audios = new();
    public List<AudioClip> audioCaches;
    public bool isAutoPlayMusic = true;
    public AudioClip lastMusicClip;

    private sealed class Switches
    {
        public bool soundOn = true;
        public bool musicOn = true;
        public float soundVolume = 1f;
        public float musicVolume = 1f;
    }

    // the switches and volumes of the runtime, readable before the controller exists
    private static readonly RuntimeLocal<Switches> switches = new(static () => new Switches());

    /// <summary>
    /// Setting one of these four properties changes only the shared value. The Set methods below
    /// also save it and, for music, act on the source.
    /// </summary>
    public static bool isSoundOn { get => switches.Value.soundOn; set => switches.Value.soundOn = value; }
    public static bool isMusicOn { get => switches.Value.musicOn; set => switches.Value.musicOn = value; }
    public static float soundVolume { get => switches.Value.soundVolume; set => switches.Value.soundVolume = value; }
    public static float musicVolume { get => switches.Value.musicVolume; set => switches.Value.musicVolume = value; }

    private readonly object fadeId = new();
    private Action<float> setMusicVolume;
    private Action noAction;

    protected override bool KeepAcrossLoads => true;

    protected override void OnRegistered()
    {
        audioCaches = new List<AudioClip>();
        // One delegate serves as the step of every fade. It checks the source on each call because
        // a fade may still run when the source is gone.
        setMusicVolume = v => { if (musicSource != null) musicSource.Volume = v; };
        noAction = () => { };
        NivraSounds.Register(Runtime);
        if (poolNivraAudioItem == null) poolNivraAudioItem = BuildPool();
        if (musicSource == null)
        {
            var go = new SceneObject("Music", Transform);
            musicSource = go.AddComponent<AudioSource>();
            musicSource.Loop = true;
        }
        NivraSounds.Prepare();
    }

    /// <summary>Sound players made with the controller: at most this many effects sound at once.</summary>
    public const int SoundPlayers = 16;

    private NivraObjectPoolManager BuildPool()
    {
        var go = new SceneObject("AudioPool", Transform);
        var pool = go.AddComponent<NivraObjectPoolManager>();
        var template = new SceneObject("AudioItem", go.Transform);
        // The template is switched off before its components are added; NivraAudioItem.Play is
        // what activates a player.
        template.SetActive(false);
        template.AddComponent<AudioSource>();
        template.AddComponent<NivraAudioItem>();
        template.AddComponent<NivraObjectPoolItem>();
        pool.template = template;
        // room for the sounds of a busy moment (payments, pick-ups, clicks) at once, and no more: a
        // sound asked for while all of them play is left out, so a new peak in play makes no player
        pool.amountFirst = SoundPlayers;
        pool.maxCount = SoundPlayers;
        return pool;
    }

    protected override void Start()
    {
        var prefs = Runtime.Prefs;
        // A missing key counts as on and as full volume, so a first run is audible. A stored
        // switch is on only when it is exactly 1.
        isSoundOn = prefs.GetInt(KeySoundOn, 1) == 1;
        isMusicOn = prefs.GetInt(KeyMusicOn, 1) == 1;
        soundVolume = prefs.GetFloat(KeySoundVolume, 1f);
        musicVolume = prefs.GetFloat(KeyMusicVolume, 1f);
        // the music begins on the next frame: its clip is being made meanwhile, away from the first frame
        musicWaits = isAutoPlayMusic && isMusicOn;
        startFrame = Time.FrameCount;
    }

    private bool musicWaits;
    private int startFrame;

    protected override void Update()
    {
        // With Start in frame 10, an Update in frame 10 returns here and the one in frame 11 goes
        // on.
        if (!musicWaits || Time.FrameCount == startFrame) return;
        // Cleared before the lookup, so there is one attempt only: a missing default clip is not
        // searched for again on each frame.
        musicWaits = false;
        musicClipDefault ??= GetAudioByName(NivraSounds.MusicDefault);
        if (musicClipDefault != null) PlayMusic(musicClipDefault);
    }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance) Save();
        base.OnDestroy();
    }

    // ---- effects ----

    public NivraAudioItem PlaySound(string soundName, bool isLoop = false) =>
        isSoundOn ? PlaySound(GetAudioByName(soundName), false) : null;

    public NivraAudioItem PlaySound(AudioClip audio, bool isLoop = false) => Play(audio, null);

    public NivraAudioItem PlaySound3D(string soundName, Vector3 pos) =>
        isSoundOn ? PlaySound3D(GetAudioByName(soundName), pos) : null;

    public NivraAudioItem PlaySound3D(AudioClip audio, Vector3 pos) => Play(audio, pos);

    /// <summary>
    /// Common end of all effect calls; a null pos means a flat sound, a value a placed one. Callers
    /// must expect null: when sound is off, the clip is missing or the pool has no player to lend.
    /// </summary>
    private NivraAudioItem Play(AudioClip audio, Vector3? pos)
    {
        // The overloads by name test the switch before their lookup, to load no clip in vain;
        // those by clip rely on this test.
        if (!isSoundOn || audio == null || poolNivraAudioItem == null) return null;
        var item = poolNivraAudioItem.BorrowObject<NivraAudioItem>();
        if (item == null) return null;
        item.Play(audio, soundVolume, poolNivraAudioItem, pos);
        return item;
    }

    public AudioClip GetAudioByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (int i = 0; i < audios.Count; i++)
            if (audios[i] != null && audios[i].Name == name) return audios[i];
        audioCaches ??= new List<AudioClip>();
        for (int i = 0; i < audioCaches.Count; i++)
            if (audioCaches[i] != null && audioCaches[i].Name == name) return audioCaches[i];
        // For "click" the store is asked for "Sounds/click". A miss is not remembered, so the next
        // call with that name asks the store again.
        var clip = AudioClipStore.Of(Runtime).Load(PATH + name);
        if (clip == null) return null;
        // The cache search above compares bare names, so the clip must carry the name without the
        // path to be found next time.
        clip.Name = name;
        audioCaches.Add(clip);
        return clip;
    }

    public void ClearAudioCache() => audioCaches?.Clear();

    public void Mute(bool isTrue) { }

    // ---- music ----

    public void PlayMusic(string musicName) => PlayMusic(GetAudioByName(musicName));

    public void PlayMusic(AudioClip musicClip)
    {
        if (musicSource == null) return;
        // Null means the default track, which is looked up once and then kept in musicClipDefault.
        musicClip ??= musicClipDefault ??= GetAudioByName(NivraSounds.MusicDefault);
        if (!isMusicOn)
        {
            Runtime.Tweens.Kill(fadeId);
            // With music off the clip is only put in place, so that a later SetMusicOn(true)
            // starts this track.
            musicSource.Clip = musicClip;
            return;
        }
        if (musicSource.Clip == null)
        {
            Runtime.Tweens.Kill(fadeId);
            musicSource.Clip = musicClip;
            StartMusic();
            return;
        }
        if (musicSource.Clip == musicClip) return;
        Runtime.Tweens.Kill(fadeId);
        // Taken now because the callback runs only after the fade-out.
        var replaced = musicSource.Clip;
        StopMusic(() =>
        {
            // Remembers the first track left until it is played again. From A to B stores A; from
            // B to C keeps A; going back to A clears it, so the next change stores the track then
            // playing.
            if (lastMusicClip == null) lastMusicClip = replaced;
            else if (lastMusicClip == musicClip) lastMusicClip = null;
            musicSource.Clip = musicClip;
            StartMusic();
        });
    }

    public void PlayMusicLast()
    {
        if (lastMusicClip != null) PlayMusic(lastMusicClip);
    }

    public void StartMusic()
    {
        if (musicSource == null) return;
        Runtime.Tweens.Kill(fadeId);
        musicSource.Loop = true;
        // Silence is set before Play so the fade-in starts without a burst at the old volume.
        musicSource.Volume = 0f;
        if (!isMusicOn) return;
        musicSource.Play();
        float target = musicVolume;
        // With a music volume of 0.6 this rises from 0 to 0.6 in one second; the completion step
        // sets the exact target.
        Runtime.Tweens.Value(fadeId, 0f, target, FadeTime, setMusicVolume)
            .OnComplete(() => musicSource.Volume = target);
    }

    /// <summary>
    /// Calls onStopDone once the source has stopped: after the fade when music is on, before
    /// returning when it is off or there is no source.
    /// </summary>
    public void StopMusic(Action onStopDone)
    {
        if (musicSource == null) { onStopDone?.Invoke(); return; }
        Runtime.Tweens.Kill(fadeId);
        if (!isMusicOn)
        {
            musicSource.Volume = 0f;
            musicSource.Stop();
            onStopDone?.Invoke();
            return;
        }
        // Starts from the present volume, so a fade-in cut short at 0.3 falls from 0.3 without a
        // jump.
        Runtime.Tweens.Value(fadeId, musicSource.Volume, 0f, FadeTime, setMusicVolume)
            .OnComplete(() =>
            {
                musicSource.Volume = 0f;
                musicSource.Stop();
                onStopDone?.Invoke();
            });
    }

    // ---- switches and volumes ----

    public void SetSoundOn(bool on)
    {
        isSoundOn = on;
        Save();
    }

    public void SetMusicOn(bool on)
    {
        // The switch changes first because both calls below read it: StartMusic would not play
        // with it off, and StopMusic stops at once instead of fading.
        isMusicOn = on;
        if (on) StartMusic();
        else StopMusic(noAction);
        Save();
    }

    /// <summary>
    /// The volume also decides the switch: 0.4 turns sound on, 0 turns it off. Effects already
    /// playing keep the volume they were started with.
    /// </summary>
    public void SetSoundVolume(float volume)
    {
        soundVolume = volume;
        isSoundOn = volume > 0f;
        Save();
    }

    public void SetMusicVolume(float volume)
    {
        musicVolume = volume;
        isMusicOn = volume > 0f;
        // Applied directly, without a fade. At zero the source is silenced, not stopped.
        if (musicSource != null) musicSource.Volume = volume;
        Save();
    }

    public void Save()
    {
        var prefs = Runtime.Prefs;
        // Switches are stored as 1 and 0 because Start reads them back by comparing with 1.
        prefs.SetInt(KeySoundOn, isSoundOn ? 1 : 0);
        prefs.SetInt(KeyMusicOn, isMusicOn ? 1 : 0);
        prefs.SetFloat(KeySoundVolume, soundVolume);
        prefs.SetFloat(KeyMusicVolume, musicVolume);
    }
}
