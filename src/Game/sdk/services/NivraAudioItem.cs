/*
 * Drives a single audio source for one effect at a time. Play stores the pool, activates the
 * object and starts the clip; Update then watches the source and returns the object once it falls
 * silent.
 */
#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>One pooled sound player: plays a clip once and goes back to its pool when it ends.</summary>
public sealed class NivraAudioItem : Component
{
    public AudioSource? mAudio;
    public NivraObjectPoolManager? poolManager;
    public bool isPlay;

    protected override void Awake()
    {
        if (mAudio == null) mAudio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    public void Play(AudioClip clip, float volume, NivraObjectPoolManager pool, Vector3? position = null)
    {
        poolManager = pool;
        if (position.HasValue) Transform.Position = position.Value;
        SceneObject.SetActive(true);
        // Repeats the lookup of Awake, so Play does not depend on Awake having run.
        mAudio ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        mAudio.Clip = clip;
        mAudio.Volume = volume;
        mAudio.Loop = false;
        mAudio.SpatialBlend = position.HasValue ? 1f : 0f;
        mAudio.Play();
        isPlay = true;
    }

    protected override void Update()
    {
        if (!isPlay || mAudio is { IsPlaying: true }) return;
        // Cleared before the return, so one playback gives the object back only once.
        isPlay = false;
        if (mAudio != null) mAudio.Clip = null;
        if (poolManager != null) poolManager.GiveBackObject(SceneObject);
        else SceneObject.SetActive(false);
    }
}
