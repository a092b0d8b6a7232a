/*
 * Keeps Raylib's audio device open for the game and turns clips of float samples into sounds it
 * can play. When the device opens, an inner player is registered as a runtime service; game code
 * then calls Play and keeps the returned id for Stop and SetVolume. Both playback routes first
 * encode the clip as an in-memory WAV: effects are cached per clip, while loops get their own
 * stream and native buffer. The per-frame Update feeds the streams and retires finished effects,
 * whose voice objects are reused.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// Sound output through Raylib's audio device. <see cref="Init"/> opens the device and
/// registers it as the runtime's <see cref="IAudioDevice"/>; without a sound card the game runs
/// silently (one log line). Effects play as sounds made once per clip, with one alias per
/// overlapping voice; loops (the music) stream, so they repeat without a gap.
/// Call Init after the window opens, Update once per frame after the game's frame, Close
/// before the window closes.
/// </summary>
public sealed class AudioOutput
{
    private RaylibAudio? device;

    public void Init(Runtime runtime)
    {
        // A second call after success does nothing; after a failure the field is still null, so a
        // later call tries again.
        if (device != null) return;
        // the sound library can write dozens of lines on a machine without a sound card: caught
        // and told in one line
        List<string> said;
        bool ready;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (var quiet = StderrCapture.Start())
        {
            try
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e)
            {
                runtime.Log.Info("No audio device (" + e.Message + "): the game runs silently.");
                return;
            }
            finally
            {
                // Runs on the exception path too, so standard error and the log level are restored
                // before Init returns. The capture is null where it isn't supported, which counts
                // as no lines.
                said = quiet?.Stop() ?? new List<string>();
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
        if (!ready)
        {
            runtime.Log.Info("No audio device: the game runs silently." + Summary(said));
            return;
        }
        if (said.Count > 0) runtime.Log.Info("Audio device open." + Summary(said));
        device = new RaylibAudio();
        runtime.Services.Register<IAudioDevice>(device);
    }

    private static string Summary(List<string> lines) => lines.Count == 0 ? ""
        : $" The sound library wrote {lines.Count} line{(lines.Count == 1 ? "" : "s")}, the last: {lines[^1]}";

    public void Update(Runtime runtime) => device?.Update();

    public void Close()
    {
        // Voices and sounds are released while the device is still open, and clearing the field
        // turns later Update calls into no-ops.
        if (device == null) return;
        device.Dispose();
        device = null;
        Raylib.CloseAudioDevice();
    }

    private sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
    {
        private sealed class Voice
        {
            public int Id;
            public bool IsMusic;
            public Sound Sound;
            public Music Music;
            public IntPtr MusicData;
            public bool Alive;
        }

        private const int MaxAliasesPerClip = 12;
        /// <summary>
        /// Keyed by clip Id and encoded only on first use, so an Id must keep standing for the same
        /// samples.
        /// </summary>
        private readonly Dictionary<int, Sound> sounds = new();
        private readonly Dictionary<int, List<Sound>> aliases = new();
        private readonly List<Voice> voices = new();
        private readonly Stack<Voice> spare = new();
        /// <summary>
        /// Incremented before use, so the first voice gets 1 and 0 can mean that nothing was
        /// played.
        /// </summary>
        private int nextId;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            if (clip == null || clip.Samples.Length == 0) return 0;
            var v = spare.Count > 0 ? spare.Pop() : new Voice();
            v.Id = ++nextId;
            v.Alive = true;
            v.IsMusic = loop;
            if (loop)
            {
                var wav = Wav.Encode(clip.Samples, clip.SampleRate);
                // the stream reads its data while playing, so it lives in native memory until the voice ends
                v.MusicData = Marshal.AllocHGlobal(wav.Length);
                Marshal.Copy(wav, 0, v.MusicData, wav.Length);
                // The native call expects a zero-terminated string, hence the explicit \0; the
                // pointer is needed only during the call.
                fixed (byte* type = ".wav\0"u8)
                    v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)v.MusicData, wav.Length);
                v.Music.Looping = true;
                Raylib.SetMusicVolume(v.Music, volume);
                Raylib.PlayMusicStream(v.Music);
            }
            else
            {
                v.Sound = FreeAlias(clip);
                Raylib.SetSoundVolume(v.Sound, volume);
                Raylib.PlaySound(v.Sound);
            }
            voices.Add(v);
            return v.Id;
        }

        private Sound FreeAlias(AudioClip clip)
        {
            if (!sounds.TryGetValue(clip.Id, out var source))
            {
                var wav = Wav.Encode(clip.Samples, clip.SampleRate);
                var wave = Raylib.LoadWaveFromMemory(".wav", wav);
                source = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                sounds[clip.Id] = source;
                aliases[clip.Id] = new List<Sound>();
            }
            // The source sound serves as the first voice, so with 12 aliases a clip can overlap
            // itself 13 times.
            if (!Raylib.IsSoundPlaying(source)) return source;
            var list = aliases[clip.Id];
            foreach (var a in list)
                if (!Raylib.IsSoundPlaying(a)) return a;
            if (list.Count >= MaxAliasesPerClip) return list[0]; // restart the oldest rather than pile up
            // An alias shares the source's sample data but has its own playback state and volume.
            var alias = Raylib.LoadSoundAlias(source);
            list.Add(alias);
            return alias;
        }

        /// <summary>
        /// Searches only live voices, so 0 or the id of an ended voice gives null and callers do
        /// nothing.
        /// </summary>
        private Voice? Find(int id)
        {
            for (int i = 0; i < voices.Count; i++)
                if (voices[i].Id == id) return voices[i];
            return null;
        }

        public void Stop(int voice)
        {
            var v = Find(voice);
            if (v == null) return;
            if (v.IsMusic) Raylib.StopMusicStream(v.Music);
            else Raylib.StopSound(v.Sound);
            End(v);
        }

        public void SetVolume(int voice, float volume)
        {
            var v = Find(voice);
            if (v == null) return;
            if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
            else Raylib.SetSoundVolume(v.Sound, volume);
        }

        public void Update()
        {
            // Walks backwards because End removes from the list: only entries already visited
            // shift down, so none is skipped.
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
                else if (!Raylib.IsSoundPlaying(v.Sound)) End(v);
            }
        }

        private void End(Voice v)
        {
            // Guards against ending a voice twice, which would free its buffer again and put it in
            // the spare stack twice.
            if (!v.Alive) return;
            v.Alive = false;
            if (v.IsMusic)
            {
                // The stream reads from MusicData, so it must be unloaded before that memory is
                // freed.
                Raylib.UnloadMusicStream(v.Music);
                Marshal.FreeHGlobal(v.MusicData);
                v.MusicData = IntPtr.Zero;
            }
            voices.Remove(v);
            spare.Push(v);
        }

        public void Dispose()
        {
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (v.IsMusic) Raylib.StopMusicStream(v.Music);
                else Raylib.StopSound(v.Sound);
                End(v);
            }
            // Aliases go before their sources, whose sample data they use.
            foreach (var list in aliases.Values)
                foreach (var a in list) Raylib.UnloadSoundAlias(a);
            foreach (var s in sounds.Values) Raylib.UnloadSound(s);
            aliases.Clear();
            sounds.Clear();
        }
    }
}

/// <summary>Mono float samples as a 16-bit PCM WAV file.</summary>
internal static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        // Two bytes per sample after a 44-byte header: 3 samples give 6 data bytes, a 50-byte
        // array and a RIFF size of 42, which leaves out the first 8 bytes.
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(b));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        // Mono 16-bit makes each frame 2 bytes, so 44100 Hz gives a byte rate of 88200.
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Clamping first keeps the cast within short range: 1.5 becomes 32767, -1 becomes -32767,
        // and 0.5 truncates to 16383.
        foreach (var s in samples) w.Write((short)(Math.Clamp(s, -1f, 1f) * 32767f));
        return b;
    }
}
