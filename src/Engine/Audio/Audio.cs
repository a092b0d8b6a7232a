using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>A sound as mono samples (−1..1) at a sample rate; its name is its identity for look-ups.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public string Name { get; set; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Unique per clip, so an output can cache what it made of it.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples ?? Array.Empty<float>();
        SampleRate = sampleRate > 0 ? sampleRate : 22050;
    }

    public float Length => (float)Samples.Length / SampleRate;
    public override string ToString() => Name;
}

/// <summary>
/// What plays sounds: the desktop's audio output, or a test double. Registered in
/// <see cref="Runtime.Services"/>; without one, sources keep time but make no sound.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip; answers a voice number (0 when it could not play).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
}

/// <summary>Audio clips by resource path ("Sounds/sfx_cashIn"); a missing path answers none.</summary>
public sealed class AudioClipStore
{
    private readonly Dictionary<string, Func<AudioClip>> factories = new(StringComparer.Ordinal);

    public void Register(string path, Func<AudioClip> factory) => factories[path] = factory;
    public void Register(string path, AudioClip clip) => factories[path] = () => clip;
    public bool Has(string? path) => path != null && factories.ContainsKey(path);

    public AudioClip? Load(string? path) =>
        path != null && factories.TryGetValue(path, out var f) ? f() : null;

    /// <summary>The runtime's store, made on first use.</summary>
    public static AudioClipStore Of(Runtime runtime)
    {
        var store = runtime.Services.Get<AudioClipStore>();
        if (store == null) runtime.Services.Register(store = new AudioClipStore());
        return store;
    }
}

/// <summary>
/// Plays one clip at a time through the runtime's audio device. Whether it is playing follows
/// the clip's length in real time, so the same answer comes with and without a sound card.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private int voice;
    private bool playing;
    private float startedAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>0 = flat, 1 = fully positional (at this object's position).</summary>
    public float SpatialBlend { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) Device?.SetVolume(voice, volume);
        }
    }

    public bool IsPlaying => playing && Clip != null && (Loop || Runtime.Time.UnscaledTime - startedAt < Clip.Length);

    /// <summary>Seconds since the clip started (wrapped for loops).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!playing || Clip == null || Clip.Length <= 0f) return 0f;
            float t = Runtime.Time.UnscaledTime - startedAt;
            return Loop ? t % Clip.Length : MathF.Min(t, Clip.Length);
        }
    }

    private IAudioDevice? Device => Runtime.Services.Get<IAudioDevice>();

    public void Play()
    {
        StopVoice();
        if (Clip == null) return;
        playing = true;
        startedAt = Runtime.Time.UnscaledTime;
        voice = Device?.Play(Clip, volume, Loop) ?? 0;
    }

    public void Stop()
    {
        StopVoice();
        playing = false;
    }

    private void StopVoice()
    {
        if (voice != 0) Device?.Stop(voice);
        voice = 0;
    }

    protected internal override void OnDisable() => Stop();

    public Vector3 Position => Transform.Position;
}
