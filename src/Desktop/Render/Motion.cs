using System.Numerics;

namespace TinyDiner.Desktop;

/// <summary>What an animator state looks like on a character.</summary>
public enum Motion : byte { Idle, Walk, IdleCarry, WalkCarry, Sit, Eat, Operate }

/// <summary>
/// Turns an animator state and its time into part matrices (design space) for each rig slot:
/// walking bob with arm and leg swing, the carry pose, sitting and eating, a chef operating,
/// and a machine's bounce while it works.
/// </summary>
public static class Poses
{
    public const int Slots = 8; // one per Rig value
    private const float StepsPerSecond = 1.7f;

    /// <summary>The motion an animator state name stands for ("moveCarry", "sit", "operate" …).</summary>
    public static Motion MotionOf(string state)
    {
        if (string.IsNullOrEmpty(state)) return Motion.Idle;
        bool carry = Has(state, "carry");
        if (Has(state, "eat")) return Motion.Eat;
        if (Has(state, "sit")) return Motion.Sit;
        if (Has(state, "operate") || Has(state, "cook") || Has(state, "work")) return Motion.Operate;
        bool moving = Has(state, "move") || Has(state, "walk") || Has(state, "run");
        if (moving) return carry ? Motion.WalkCarry : Motion.Walk;
        return carry ? Motion.IdleCarry : Motion.Idle;
    }

    private static bool Has(string s, string word) => s.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// How a character's pose repeats: the length of its cycle in seconds and the steps a pose
    /// atlas keeps of it (a step is held for its share of the cycle). A still pose is one step.
    /// </summary>
    public static (float seconds, int steps) Cycle(Motion motion) => motion switch
    {
        Motion.Walk or Motion.WalkCarry => (2f / StepsPerSecond, 16),
        Motion.Sit => (1f, 1),
        Motion.Eat => (MathF.Tau / 6f, 12),
        Motion.Operate => (MathF.Tau / 14f, 8),
        _ => (MathF.Tau / 2.2f, 6), // the idle sway is less than a pixel
    };

    /// <summary>A working machine's bounce repeats like a motion (see <see cref="Cycle"/>).</summary>
    public static readonly (float seconds, int steps) MachineCycle = (MathF.PI / 9f, 6);

    /// <summary>The step of <paramref name="motion"/>'s cycle at <paramref name="time"/>, and the time the step's pose stands for.</summary>
    public static (int step, float time) Step(Motion motion, float time) => Step(Cycle(motion), time);

    /// <summary>The step of a cycle at <paramref name="time"/>, and the time the step's pose stands for.</summary>
    public static (int step, float time) Step((float seconds, int steps) cycle, float time)
    {
        var (seconds, steps) = cycle;
        if (steps <= 1) return (0, 0f);
        float phase = time / seconds;
        phase -= MathF.Floor(phase);
        int step = Math.Min((int)(phase * steps), steps - 1);
        return (step, (step + 0.5f) * seconds / steps);
    }

    /// <summary>Fills <paramref name="rig"/> (length <see cref="Slots"/>) with the pose of a character.</summary>
    public static void Character(Motion motion, float time, Span<Matrix4x4> rig)
    {
        for (int i = 0; i < Slots; i++) rig[i] = Matrix4x4.Identity;
        float phase = time * MathF.Tau * StepsPerSecond * 0.5f;
        float swing = 0f, bob = 0f, lift = 0f;
        var shoulderL = new Vector3(-0.31f, LookBook.ShoulderY, 0f);
        var shoulderR = new Vector3(0.31f, LookBook.ShoulderY, 0f);
        var hipL = new Vector3(-0.11f, LookBook.HipY, 0f);
        var hipR = new Vector3(0.11f, LookBook.HipY, 0f);
        float armL = 0f, armR = 0f, legL = 0f, legR = 0f, nod = 0f;

        switch (motion)
        {
            case Motion.Walk:
            case Motion.WalkCarry:
                swing = MathF.Sin(phase);
                bob = MathF.Abs(MathF.Cos(phase)) * 0.06f;
                legL = -swing * 0.55f;
                legR = swing * 0.55f;
                if (motion == Motion.Walk) { armL = swing * 0.6f; armR = -swing * 0.6f; }
                else { armL = armR = -1.35f + swing * 0.05f; }
                break;
            case Motion.IdleCarry:
                armL = armR = -1.35f;
                bob = MathF.Sin(time * 2.2f) * 0.008f;
                break;
            case Motion.Sit:
            case Motion.Eat:
                legL = legR = -1.5f;
                lift = -0.13f;
                if (motion == Motion.Eat)
                {
                    // fork to mouth and back, a small nod with it
                    float chew = 0.5f + 0.5f * MathF.Sin(time * 6f);
                    armR = -1.2f - chew * 1.0f;
                    armL = -0.9f;
                    nod = chew * 0.12f;
                }
                else { armL = armR = -0.5f; }
                break;
            case Motion.Operate:
                float work = MathF.Sin(time * 14f);
                armL = -1.2f + work * 0.18f;
                armR = -1.2f - work * 0.18f;
                bob = MathF.Abs(work) * 0.02f;
                break;
            default:
                bob = MathF.Sin(time * 2.2f) * 0.008f;
                break;
        }

        var up = Matrix4x4.CreateTranslation(0f, bob + lift, 0f);
        rig[(int)Rig.Body] = up;
        rig[(int)Rig.Head] = Swing(new Vector3(0f, 1.18f, 0f), nod) * up;
        rig[(int)Rig.ArmL] = Swing(shoulderL, armL) * up;
        rig[(int)Rig.ArmR] = Swing(shoulderR, armR) * up;
        var legsUp = Matrix4x4.CreateTranslation(0f, lift, 0f);
        rig[(int)Rig.LegL] = Swing(hipL, legL) * legsUp;
        rig[(int)Rig.LegR] = Swing(hipR, legR) * legsUp;
    }

    /// <summary>A machine at work squashes and stretches on its base; its lid parts hop higher.</summary>
    public static void Machine(bool busy, float time, Span<Matrix4x4> rig)
    {
        for (int i = 0; i < Slots; i++) rig[i] = Matrix4x4.Identity;
        if (!busy) return;
        float hop = MathF.Abs(MathF.Sin(time * 9f));
        var squash = Matrix4x4.CreateScale(1f - hop * 0.03f, 1f + hop * 0.05f, 1f - hop * 0.03f);
        rig[(int)Rig.None] = squash;
        rig[(int)Rig.Lid] = Matrix4x4.CreateTranslation(0f, hop * 0.1f, 0f) * squash;
    }

    /// <summary>Turn about the X axis through a pivot: negative angles swing a hanging limb forward (+Z).</summary>
    public static Matrix4x4 Swing(Vector3 pivot, float angle) =>
        angle == 0f ? Matrix4x4.Identity
            : Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(pivot);
}
