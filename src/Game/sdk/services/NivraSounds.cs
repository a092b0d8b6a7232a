#nullable enable
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// The game's sounds, synthesised once per process from short recipes (tones with pitch
/// glides and envelopes, filtered noise) and registered under "Sounds/" in the clip store.
/// They are made on a worker thread once <see cref="Prepare"/> is called (a good tenth of a
/// second of work, kept off the first frame); a clip asked for earlier waits for them.
/// </summary>
public static class NivraSounds
{
    public const int Rate = 22050;
    public const string MusicDefault = "music_default";

    private enum Wave { Sine, Triangle, Square, Soft }

    private static readonly object Gate = new();
    private static Dictionary<string, float[]>? made;
    private static Task? making;

    /// <summary>True once every clip is made.</summary>
    public static bool IsReady => Volatile.Read(ref made) != null;

    /// <summary>Starts making the clips on a worker thread (once per process).</summary>
    public static void Prepare()
    {
        lock (Gate) making ??= Task.Run(All);
    }

    /// <summary>Names of every synthesised clip.</summary>
    public static readonly string[] Names =
    {
        "sfx_btnClick", "buttonclick_1", "done", "sfx_dolarFly", "sfx_booster", "sfx_dropItem",
        "sfx_pickItem", "sfx_upgrade", "sfx_cashIn", "sfx_buildUnlocked", MusicDefault,
    };

    /// <summary>Registers every clip as "Sounds/" + name in the runtime's clip store (once per runtime).</summary>
    public static void Register(Runtime runtime)
    {
        var store = AudioClipStore.Of(runtime);
        if (store.Has(NivraAudioController.PATH + MusicDefault)) return;
        foreach (var name in Names)
        {
            // made at the first load; the same clip every time after
            var clip = new Lazy<AudioClip>(() => new AudioClip(name, Samples(name)!, Rate));
            store.Register(NivraAudioController.PATH + name, () => clip.Value);
        }
    }

    /// <summary>The samples of a clip by name, or none.</summary>
    public static float[]? Samples(string name) => All().TryGetValue(name, out var s) ? s : null;

    private static Dictionary<string, float[]> All()
    {
        lock (Gate)
        {
            if (made != null) return made;
            var all = new Dictionary<string, float[]>(StringComparer.Ordinal)
            {
                ["sfx_btnClick"] = Click(1400f, 900f, 0.06f, 0.55f),
                ["buttonclick_1"] = Click(760f, 620f, 0.07f, 0.5f),
                ["done"] = Done(),
                ["sfx_dolarFly"] = DollarFly(),
                ["sfx_booster"] = Booster(),
                ["sfx_dropItem"] = DropItem(),
                ["sfx_pickItem"] = PickItem(),
                ["sfx_upgrade"] = Upgrade(),
                ["sfx_cashIn"] = CashIn(),
                ["sfx_buildUnlocked"] = BuildUnlocked(),
                [MusicDefault] = Music(),
            };
            Volatile.Write(ref made, all);
            TinyDiner.StartupMarks.Mark("sounds made");
            return made;
        }
    }

    // ---- recipes ----

    private static float[] Click(float f0, float f1, float len, float amp)
    {
        var b = Buffer(len + 0.02f);
        Tone(b, 0f, len, f0, f1, amp, Wave.Soft, 0.002f, 3f);
        Noise(b, 0f, 0.012f, 0.12f, 0.5f, 11);
        return Finish(b);
    }

    private static float[] Done()
    {
        var b = Buffer(0.5f);
        Tone(b, 0f, 0.18f, Note(84), Note(84), 0.35f, Wave.Triangle, 0.004f, 1.5f);
        Tone(b, 0.1f, 0.38f, Note(91), Note(91), 0.4f, Wave.Triangle, 0.004f, 2f);
        Tone(b, 0.1f, 0.38f, Note(103), Note(103), 0.06f, Wave.Sine, 0.004f, 2.5f);
        return Finish(b);
    }

    private static float[] DollarFly()
    {
        var b = Buffer(0.22f);
        Tone(b, 0f, 0.16f, 520f, 1560f, 0.32f, Wave.Sine, 0.01f, 1.2f);
        Tone(b, 0.06f, 0.14f, 2100f, 2600f, 0.08f, Wave.Sine, 0.004f, 2f);
        Noise(b, 0f, 0.12f, 0.05f, 0.15f, 23);
        return Finish(b);
    }

    private static float[] Booster()
    {
        var b = Buffer(0.6f);
        int[] steps = { 72, 76, 79, 84 };
        for (int i = 0; i < steps.Length; i++)
            Tone(b, i * 0.08f, 0.26f, Note(steps[i]), Note(steps[i]) * 1.01f, 0.28f, Wave.Square, 0.003f, 2f);
        Tone(b, 0f, 0.5f, 200f, 900f, 0.12f, Wave.Sine, 0.05f, 1f);
        return Finish(b);
    }

    private static float[] DropItem()
    {
        var b = Buffer(0.16f);
        Tone(b, 0f, 0.12f, 190f, 80f, 0.6f, Wave.Sine, 0.002f, 2.5f);
        Noise(b, 0f, 0.05f, 0.18f, 0.2f, 37);
        return Finish(b);
    }

    private static float[] PickItem()
    {
        var b = Buffer(0.11f);
        Tone(b, 0f, 0.09f, 640f, 1150f, 0.42f, Wave.Soft, 0.002f, 2f);
        return Finish(b);
    }

    private static float[] Upgrade()
    {
        var b = Buffer(0.7f);
        int[] steps = { 67, 71, 74, 79 };
        for (int i = 0; i < steps.Length; i++)
        {
            float len = i == steps.Length - 1 ? 0.42f : 0.16f;
            Tone(b, i * 0.09f, len, Note(steps[i]), Note(steps[i]), 0.32f, Wave.Triangle, 0.004f, 1.6f);
        }
        Tone(b, 0.27f, 0.42f, Note(91), Note(91), 0.07f, Wave.Sine, 0.004f, 2f);
        return Finish(b);
    }

    private static float[] CashIn()
    {
        var b = Buffer(0.32f);
        Tone(b, 0f, 0.07f, Note(83), Note(83), 0.26f, Wave.Square, 0.002f, 0.6f);
        Tone(b, 0.065f, 0.25f, Note(88), Note(88), 0.26f, Wave.Square, 0.002f, 2f);
        return Finish(b);
    }

    private static float[] BuildUnlocked()
    {
        var b = Buffer(1.1f);
        int[] steps = { 60, 64, 67, 72 };
        for (int i = 0; i < steps.Length; i++)
            Tone(b, i * 0.1f, 0.7f - i * 0.05f, Note(steps[i]), Note(steps[i]), 0.22f, Wave.Triangle, 0.005f, 1.4f);
        Tone(b, 0.4f, 0.65f, Note(76), Note(76), 0.18f, Wave.Triangle, 0.01f, 1.8f);
        Tone(b, 0.4f, 0.65f, Note(79), Note(79), 0.14f, Wave.Triangle, 0.01f, 1.8f);
        for (int i = 0; i < 5; i++)
            Tone(b, 0.45f + i * 0.07f, 0.12f, Note(96 + (i % 3) * 3), Note(96 + (i % 3) * 3), 0.05f, Wave.Sine, 0.002f, 2f);
        return Finish(b);
    }

    /// <summary>A calm 16-beat loop at 100 beats a minute: bass, soft chords and a pentatonic tune.</summary>
    private static float[] Music()
    {
        const float beat = 0.6f;
        var b = Buffer(beat * 16f, exact: true);
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int[] bass = { 48, 45, 41, 43 };
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            for (int k = 0; k < 4; k++)
                Tone(b, t0 + k * beat, beat * 0.9f, Note(bass[bar]), Note(bass[bar]), 0.2f, Wave.Triangle, 0.01f, 1.2f, wrap: true);
            foreach (var n in chords[bar])
                Tone(b, t0, beat * 4f, Note(n), Note(n), 0.05f, Wave.Sine, 0.3f, 0.7f, wrap: true);
        }
        int[] tune = { 72, 0, 76, 79, 76, 0, 74, 72, 69, 0, 72, 76, 74, 0, 72, 69, 65, 0, 69, 72, 74, 72, 69, 0, 67, 0, 71, 74, 72, 0, 0, 0 };
        for (int i = 0; i < tune.Length; i++)
        {
            if (tune[i] == 0) continue;
            Tone(b, i * beat / 2f, beat * 0.45f, Note(tune[i]), Note(tune[i]), 0.12f, Wave.Triangle, 0.01f, 1.5f, wrap: true);
        }
        return Finish(b, 0.8f, loop: true);
    }

    // ---- building blocks ----

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float[] Buffer(float seconds, bool exact = false) =>
        new float[(int)(seconds * Rate) + (exact ? 0 : 1)];

    /// <summary>Adds a tone gliding from f0 to f1 with an attack and a power-curve decay; with wrap, tails run on at the start (loops).</summary>
    private static void Tone(float[] b, float start, float len, float f0, float f1, float amp, Wave wave,
        float attack, float decay, bool wrap = false)
    {
        int s0 = (int)(start * Rate), n = (int)(len * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int at = s0 + i;
            if (at >= b.Length) { if (!wrap) break; at %= b.Length; }
            float t = (float)i / n;
            float f = f0 * MathF.Pow(f1 / f0, t);
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                _ => MathF.Sin(2f * MathF.PI * p) * 0.8f + MathF.Sin(4f * MathF.PI * p) * 0.2f,
            };
            float ti = (float)i / Rate;
            float env = (attack > 0f ? MathF.Min(1f, ti / attack) : 1f) * MathF.Pow(1f - t, decay);
            b[at] += v * env * amp;
        }
    }

    /// <summary>Adds low-passed white noise with a falling envelope (a fixed seed keeps every run alike).</summary>
    private static void Noise(float[] b, float start, float len, float amp, float smooth, int seed)
    {
        var r = new Random(seed);
        int s0 = (int)(start * Rate), n = (int)(len * Rate);
        float y = 0f, a = Math.Clamp(smooth, 0.01f, 1f);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float x = (float)(r.NextDouble() * 2.0 - 1.0);
            y += a * (x - y);
            float t = (float)i / n;
            b[s0 + i] += y * amp * (1f - t) * (1f - t);
        }
    }

    /// <summary>Soft limit to −1..1, a peak level, then (not for loops) a short fade at the end against a click.</summary>
    private static float[] Finish(float[] b, float peak = 0.9f, bool loop = false)
    {
        float max = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = MathF.Tanh(b[i]);
            max = MathF.Max(max, MathF.Abs(b[i]));
        }
        float gain = max > 0f ? peak / max : 1f;
        for (int i = 0; i < b.Length; i++) b[i] *= gain;
        int edge = loop ? 0 : Math.Min(b.Length / 4, 40);
        for (int i = 0; i < edge; i++)
        {
            float k = (float)i / edge;
            b[b.Length - 1 - i] *= k;
        }
        return b;
    }
}
