using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// How a standing character shows its animator's state: a walking bob while the state is a
/// move, and arms held forward while it carries (or operates), hanging at its sides otherwise.
/// </summary>
public static class CharacterPose
{
    public const float BobHeight = 0.12f;
    public const float StepsPerSecond = 2.2f;

    public static bool IsMoving(string state) => state != null && state.StartsWith("move", StringComparison.Ordinal);

    public static bool IsCarrying(string state) =>
        state != null && (state.EndsWith("Carry", StringComparison.Ordinal) || state == "operate" || state == "eat");

    /// <summary>Seated customers sit lower; eating adds a short nod.</summary>
    public static bool IsSeated(string state) => state == "sit" || state == "eat";

    public const float SitDrop = 0.35f;

    /// <summary>Vertical offset of the body: |sin| steps while moving, still otherwise.</summary>
    public static float Bob(Animator animator)
    {
        if (animator != null && IsSeated(animator.CurrentState))
            return -SitDrop + (animator.CurrentState == "eat" && animator.StateTime < 0.6f ? MathF.Sin(animator.StateTime * MathF.PI * 5f) * 0.05f : 0f);
        if (animator == null || !IsMoving(animator.CurrentState)) return 0f;
        return MathF.Abs(MathF.Sin(animator.StateTime * MathF.PI * StepsPerSecond)) * BobHeight;
    }

    /// <summary>Local placement (centre, size) of one arm, left (−1) or right (+1), for a body of the given size.</summary>
    public static (Vector3 centre, Vector3 size) Arm(Animator animator, Vector3 body, float side)
    {
        float w = body.X * 0.5f;
        float thick = MathF.Max(0.1f, body.X * 0.2f);
        if (animator != null && IsCarrying(animator.CurrentState))
            return (new Vector3(side * (w - thick * 0.5f), body.Y * 0.55f, w + body.Z * 0.3f), new Vector3(thick, thick, body.Z * 0.75f));
        return (new Vector3(side * (w + thick * 0.5f), body.Y * 0.45f, 0f), new Vector3(thick, body.Y * 0.35f, thick));
    }
}
