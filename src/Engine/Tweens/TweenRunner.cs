/*
 * Animates numbers, vectors and node transforms over time and runs delayed calls, all as Tween
 * records told apart by Kind. TweenRunner's factory methods fill a record and return a
 * TweenHandle, whose setters adjust that record while it lives. Once a frame Step passes the live
 * records to Advance, which uses up the delay, reads the start value through Begin, counts loops
 * and writes the eased value through Apply, or ends the tween in Complete. Killing only clears
 * Alive, the flag that Step and the handles check.
 */
using System.Numerics;

namespace TinyDiner.Engine;

public enum LoopType { Restart, Yoyo }

internal enum TweenKind { Value, Vector, Move, LocalMove, Scale, Rotate, LocalRotate, Delay }

internal sealed class Tween : LiveRecord
{
    public TweenKind Kind;
    public object? Id;
    public Transform? Target;
    /// <summary>
    /// Kind decides which pair is used: floats for Value, quaternions for the two rotations,
    /// vectors for Vector, moves and scale.
    /// </summary>
    public float From, To;
    public Vector3 VFrom, VTo;
    public Quaternion QFrom, QTo;
    /// <summary>
    /// True when the caller gave the start value; otherwise Begin reads it from the target.
    /// </summary>
    public bool FromSet;
    public float Duration, Elapsed, Delay;
    public Ease Ease;
    public bool RealTime, Started;
    /// <summary>
    /// A negative Loops repeats until killed; 0 and 1 both mean a single pass.
    /// </summary>
    public int Loops, LoopsDone;
    public LoopType LoopType;
    public Action<float>? OnFloat;
    public Action<Vector3>? OnVector;
    public Action? OnComplete;

    /// <summary>
    /// Drops the references, so a pooled record does not keep nodes, ids or captured closures
    /// reachable.
    /// </summary>
    public override void Release() { OnComplete = null; OnFloat = null; OnVector = null; Target = null; Id = null; }
}

/// <summary>
/// Handle of a tween or delayed call; the fluent setters act only while the tween lives.
/// A tween always lands exactly on its end value before its completion action runs.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween t;
    /// <summary>
    /// The record's version when the handle was made; once the record's number differs, the old
    /// handle goes dead instead of steering another tween. A default handle holds no record and is
    /// dead too.
    /// </summary>
    private readonly int version;
    internal TweenHandle(Tween tween) { t = tween; version = tween.Version; }

    private bool Live => t != null && t.Version == version && t.Alive;
    public bool IsActive => Live;

    public TweenHandle SetEase(Ease ease) { if (Live) t.Ease = ease; return this; }
    public TweenHandle SetDelay(float seconds) { if (Live) t.Delay = seconds; return this; }
    public TweenHandle SetId(object id) { if (Live) t.Id = id; return this; }
    public TweenHandle SetRealTime(bool real = true) { if (Live) t.RealTime = real; return this; }
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart) { if (Live) { t.Loops = loops; t.LoopType = type; } return this; }
    public TweenHandle OnComplete(Action done) { if (Live) t.OnComplete = done; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!Live) return;
        if (complete) TweenRunner.Finish(t);
        t.Alive = false;
    }
}

/// <summary>Steps tweens and delayed calls at the frame loop's tween step. Tween records are pooled.</summary>
public sealed class TweenRunner
{
    private readonly Runtime runtime;
    private readonly LiveRecords<Tween> records = new();

    internal TweenRunner(Runtime runtime) => this.runtime = runtime;

    /// <summary>Tween records made so far, running or pooled.</summary>
    public int Records => records.Made;

    /// <summary>Makes tween records up to <paramref name="count"/> now (at a load), so that a busy moment in play makes none.</summary>
    public void Reserve(int count) => records.Reserve(count);

    public int ActiveCount
    {
        get
        {
            int n = 0;
            // Dead records can still sit in the list, so its Count alone would be too high.
            for (int i = 0; i < records.Count; i++) if (records[i].Alive) n++;
            return n;
        }
    }

    /// <summary>
    /// Records come back from the pool with old values, so a field added to Tween needs its reset
    /// here, unless the factories or Begin set it before use. A negative duration becomes 0, which
    /// completes at the first step after any delay.
    /// </summary>
    private Tween New(TweenKind kind, object id, float duration)
    {
        var t = records.Start();
        t.Kind = kind;
        t.Id = id;
        t.Target = null;
        t.Duration = MathF.Max(0f, duration);
        t.Elapsed = 0; t.Delay = 0;
        t.Ease = Ease.Linear;
        t.RealTime = false; t.Started = false; t.FromSet = false;
        t.Loops = 1; t.LoopsDone = 0; t.LoopType = LoopType.Restart;
        t.OnFloat = null; t.OnVector = null; t.OnComplete = null;
        return t;
    }

    public TweenHandle Value(object id, float from, float to, float duration, Action<float> onValue)
    {
        var t = New(TweenKind.Value, id, duration);
        t.From = from; t.To = to; t.OnFloat = onValue; t.FromSet = true;
        return new TweenHandle(t);
    }

    public TweenHandle Value(object id, Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
    {
        var t = New(TweenKind.Vector, id, duration);
        t.VFrom = from; t.VTo = to; t.OnVector = onValue; t.FromSet = true;
        return new TweenHandle(t);
    }

    public TweenHandle Move(Transform target, Vector3 to, float duration) => Transform(TweenKind.Move, target, to, duration);
    public TweenHandle LocalMove(Transform target, Vector3 to, float duration) => Transform(TweenKind.LocalMove, target, to, duration);
    public TweenHandle Scale(Transform target, Vector3 to, float duration) => Transform(TweenKind.Scale, target, to, duration);
    public TweenHandle Scale(Transform target, float to, float duration) => Transform(TweenKind.Scale, target, new Vector3(to), duration);

    /// <summary>Rotates to the given Euler degrees (world, or local when <paramref name="local"/>).</summary>
    public TweenHandle Rotate(Transform target, Vector3 euler, float duration, bool local = false)
    {
        var t = New(local ? TweenKind.LocalRotate : TweenKind.Rotate, target, duration);
        t.Target = target;
        // Slerp takes the shorter way round: from 0 to 270 degrees about one axis it turns 90
        // degrees backwards, and a full 360 shows no turn.
        t.QTo = MathUtil.FromEuler(euler);
        return new TweenHandle(t);
    }

    private TweenHandle Transform(TweenKind kind, Transform target, Vector3 to, float duration)
    {
        var t = New(kind, target, duration);
        t.Target = target;
        t.VTo = to;
        return new TweenHandle(t);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds.</summary>
    public TweenHandle DelayedCall(object id, float delay, Action action)
    {
        // The wait is stored as Duration, so SetDelay adds to it: a call after 2 s with
        // SetDelay(1) runs after 3 s. Loops do not apply to this kind.
        var t = New(TweenKind.Delay, id, delay);
        t.OnComplete = action;
        return new TweenHandle(t);
    }

    /// <summary>Kills every tween whose id is <paramref name="id"/> or whose target is that node or object.</summary>
    public int Kill(object id, bool complete = false)
    {
        if (id == null) return 0;
        int n = 0;
        // Count is read again on each pass because a completion run by Finish may start further
        // tweens.
        for (int i = 0; i < records.Count; i++)
        {
            var t = records[i];
            if (!t.Alive) continue;
            // Ids match by Equals, so equal strings match, while the target and its object still
            // match after SetId has replaced the id.
            if (Equals(t.Id, id) || (t.Target != null && (t.Target == id || t.Target.SceneObject == id)))
            {
                if (complete) Finish(t);
                t.Alive = false;
                n++;
            }
        }
        return n;
    }

    public void KillAll()
    {
        // No completion action runs here, and end values are not applied.
        for (int i = 0; i < records.Count; i++) records[i].Alive = false;
    }

    // Tweens that move a destroyed object's nodes die with it.
    internal void KillFor(SceneObject obj)
    {
        // Only Target is compared: value tweens and delayed calls have none, so they keep running
        // even when their id is this object.
        for (int i = 0; i < records.Count; i++)
            if (records[i].Alive && records[i].Target?.SceneObject == obj) records[i].Alive = false;
    }

    /// <summary>Tween step of the frame.</summary>
    internal void Step()
    {
        // The bound is taken before callbacks run, so records they append past it wait for the
        // next frame.
        int n = records.BeginWalk();
        float dt = runtime.Time.DeltaTime, udt = runtime.Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var t = records[i];
            if (!t.Alive) continue;
            // Checked before advancing, so neither the node nor a callback is touched once the
            // object is destroyed.
            if (t.Target != null && t.Target.SceneObject.IsDestroyed) { t.Alive = false; continue; }
            // With TimeScale 0, dt is 0 and only RealTime tweens progress. An exception from a
            // callback ends its own tween and the walk goes on to EndWalk.
            try { Advance(t, t.RealTime ? udt : dt); }
            catch (Exception e) { t.Alive = false; runtime.ReportException(null, e); }
        }
        records.EndWalk();
    }

    private static void Advance(Tween t, float dt)
    {
        if (t.Delay > 0f)
        {
            t.Delay -= dt;
            if (t.Delay > 0f) return;
            // The part of the frame beyond the delay counts as play time: 0.05 s left and a 0.08 s
            // frame give 0.03 s.
            dt = -t.Delay;
            t.Delay = 0f;
        }
        if (!t.Started) Begin(t);
        t.Elapsed += dt;
        if (t.Kind == TweenKind.Delay)
        {
            if (t.Elapsed >= t.Duration) Complete(t);
            return;
        }
        // One long frame may span several passes: with Duration 1, Loops 3 and Elapsed 2.5,
        // LoopsDone becomes 2 and Elapsed 0.5.
        while (t.Elapsed >= t.Duration)
        {
            if (t.Loops >= 0 && t.LoopsDone + 1 >= t.Loops) { Complete(t); return; }
            t.LoopsDone++;
            t.Elapsed = t.Duration <= 0f ? 0f : t.Elapsed - t.Duration;
            // With no duration Elapsed never drops below it, so this allows one pass a frame
            // instead of looping forever.
            if (t.Duration <= 0f) break;
        }
        float p = t.Duration <= 0f ? 1f : t.Elapsed / t.Duration;
        Apply(t, Easing.Apply(t.Ease, Phase(t, p)));
    }

    /// <summary>
    /// Odd yoyo passes run backwards: p = 0.25 becomes 0.75. Mirroring before easing makes the way
    /// back retrace the same curve.
    /// </summary>
    private static float Phase(Tween t, float p) =>
        t.LoopType == LoopType.Yoyo && (t.LoopsDone & 1) == 1 ? 1f - p : p;

    /// <summary>
    /// Runs after the delay, so a delayed tween starts from where its target is by then, not from
    /// where it was when the tween was made.
    /// </summary>
    private static void Begin(Tween t)
    {
        t.Started = true;
        if (t.FromSet || t.Target == null) return;
        switch (t.Kind)
        {
            case TweenKind.Move: t.VFrom = t.Target.Position; break;
            case TweenKind.LocalMove: t.VFrom = t.Target.LocalPosition; break;
            case TweenKind.Scale: t.VFrom = t.Target.LocalScale; break;
            case TweenKind.Rotate: t.QFrom = t.Target.Rotation; break;
            case TweenKind.LocalRotate: t.QFrom = t.Target.LocalRotation; break;
        }
    }

    /// <summary>
    /// Lerp does not clamp e, which lets the Back eases overshoot the end values.
    /// </summary>
    private static void Apply(Tween t, float e)
    {
        switch (t.Kind)
        {
            case TweenKind.Value: t.OnFloat?.Invoke(t.From + (t.To - t.From) * e); break;
            case TweenKind.Vector: t.OnVector?.Invoke(Vector3.Lerp(t.VFrom, t.VTo, e)); break;
            case TweenKind.Move: t.Target!.Position = Vector3.Lerp(t.VFrom, t.VTo, e); break;
            case TweenKind.LocalMove: t.Target!.LocalPosition = Vector3.Lerp(t.VFrom, t.VTo, e); break;
            case TweenKind.Scale: t.Target!.LocalScale = Vector3.Lerp(t.VFrom, t.VTo, e); break;
            case TweenKind.Rotate: t.Target!.Rotation = Quaternion.Slerp(t.QFrom, t.QTo, e); break;
            case TweenKind.LocalRotate: t.Target!.LocalRotation = Quaternion.Slerp(t.QFrom, t.QTo, e); break;
        }
    }

    private static void Complete(Tween t)
    {
        // Finish can arrive before the first step; without this, an even yoyo would return to a
        // stale start value left in the record.
        if (!t.Started) Begin(t);
        // Yoyo with an even loop count ends where it started.
        bool back = t.LoopType == LoopType.Yoyo && t.Loops > 0 && (t.Loops & 1) == 0;
        if (t.Kind != TweenKind.Delay) Apply(t, back ? 0f : 1f);
        // Cleared before the action runs, so an action that kills its own tween with complete set
        // does not run itself again.
        t.Alive = false;
        t.OnComplete?.Invoke();
    }

    internal static void Finish(Tween t)
    {
        if (!t.Alive) return;
        Complete(t);
    }
}
