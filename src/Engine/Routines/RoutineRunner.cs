/*
 * Drives coroutine-style routines: each is an iterator whose yielded value says what to wait for.
 * Start takes a pooled record and runs the body at once through Advance, which loops until the
 * body yields a wait that doesn't already hold. ResumeWaiting and ResumeEndOfFrame then walk the
 * records, ask Ready whether each wait is over, and hand those back to Advance. Ending a routine
 * only marks its record dead; the record returns to the pool when a walk ends, and handles compare
 * versions to notice reuse.
 */
using System.Collections;

namespace TinyDiner.Engine;

/// <summary>Handle of a started routine; default is "no routine".</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine Routine;
    internal readonly int Version;
    internal RoutineHandle(Routine r) { Routine = r; Version = r.Version; }
    /// <summary>
    /// A reused record gets a higher version, so a handle taken at version 3 reads as ended once
    /// the record runs again at version 4.
    /// </summary>
    public bool IsRunning => Routine != null && Routine.Version == Version && Routine.Alive;
}

internal sealed class Routine : LiveRecord
{
    public Component? Owner;
    /// <summary>
    /// Nested iterators, innermost on top; only the top one is advanced, and its parent goes on
    /// after it is popped.
    /// </summary>
    public readonly Stack<IEnumerator> Stack = new(4);
    public WaitMode Mode;
    /// <summary>
    /// A frame number in NextFrame mode, but a clock time in seconds in Seconds mode.
    /// </summary>
    public float ResumeAt;
    public bool RealTime;
    public Func<bool>? Condition;
    /// <summary>
    /// The result that ends the wait: true for WaitUntil, false for WaitWhile, so both share one
    /// mode.
    /// </summary>
    public bool ConditionValue;
    public RoutineHandle Awaited;
}

internal enum WaitMode { NextFrame, EndOfFrame, Seconds, Condition, Routine }

/// <summary>Resumes waiting routines at the frame loop's routine step and end-of-frame step.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private readonly LiveRecords<Routine> records = new();

    internal RoutineRunner(Runtime runtime) => this.runtime = runtime;

    /// <summary>Routine records made so far, running or pooled.</summary>
    public int Records => records.Made;

    /// <summary>Makes routine records up to <paramref name="count"/> now (at a load), so that a busy moment in play makes none.</summary>
    public void Reserve(int count) => records.Reserve(count);

    public int Count => records.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        if (body == null || owner == null) return default;
        if (!owner.SceneObject.ActiveInHierarchy) { runtime.Log.Warn($"Routine not started: '{owner.Name}' is inactive."); return default; }
        var r = records.Start();
        r.Owner = owner;
        // Counted before Advance, because a body that ends at once reaches Kill, which takes the
        // count down again.
        owner.LiveRoutines++;
        r.Stack.Clear();
        r.Stack.Push(body);
        var handle = new RoutineHandle(r);
        Advance(r); // runs synchronously to the first wait
        return handle;
    }

    internal void Stop(RoutineHandle h)
    {
        if (h.IsRunning) Kill(h.Routine);
    }

    internal void StopAll(Component owner)
    {
        // Kill leaves the list untouched, so indexes stay valid, and the search stops early once
        // the owner's count reaches zero.
        for (int i = 0; i < records.Count && owner.LiveRoutines > 0; i++)
            if (records[i].Alive && records[i].Owner == owner) Kill(records[i]);
    }

    private static void Kill(Routine r)
    {
        if (r.Owner != null) r.Owner.LiveRoutines--;
        r.Alive = false;
        r.Stack.Clear();
        r.Condition = null;
        r.Owner = null;
    }

    /// <summary>Routine step of the frame: resumes routines waiting for a frame, time or a condition.</summary>
    internal void ResumeWaiting() => Walk(endOfFrame: false);

    /// <summary>End-of-frame step: resumes routines that waited for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Walk(endOfFrame: true);

    private void Walk(bool endOfFrame)
    {
        // Routines started during the walk are queued beyond n; they have already run to their
        // first wait and are first checked in a later walk.
        int n = records.BeginWalk();
        int frame = runtime.Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = records[i];
            if (!r.Alive) continue;
            if (!Ready(r, endOfFrame)) continue;
            Advance(r);
        }
        records.EndWalk();
    }

    private bool Ready(Routine r, bool endOfFrame)
    {
        switch (r.Mode)
        {
            case WaitMode.EndOfFrame: return endOfFrame;
            // A routine that yields null in frame 10 stores 10, so it is held back for the rest of
            // frame 10 and passes in frame 11.
            case WaitMode.NextFrame: return !endOfFrame && r.ResumeAt < runtime.Time.FrameCount;
            case WaitMode.Seconds:
                if (endOfFrame) return false;
                return (r.RealTime ? runtime.Time.UnscaledTime : runtime.Time.Time) >= r.ResumeAt;
            case WaitMode.Condition:
                if (endOfFrame) return false;
                bool v;
                try { v = r.Condition!(); }
                catch (Exception e) { runtime.ReportException(r.Owner, e); Kill(r); return false; }
                return v == r.ConditionValue;
            // Resumes in the same walk if the awaited routine ended before this record is reached,
            // otherwise in a later one.
            case WaitMode.Routine: return !endOfFrame && !r.Awaited.IsRunning;
        }
        return false;
    }

    private void Advance(Routine r)
    {
        // Kept locally because Kill clears r.Owner, and a body may stop itself and then throw.
        var owner = r.Owner;
        while (r.Alive && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { runtime.ReportException(owner, e); Kill(r); return; }
            // Kill has emptied the stack by now, so going on to Pop would throw.
            if (!r.Alive) return; // stopped from inside its own body
            // The parent iterator continues in this same step, so finishing a nested routine costs
            // no extra frame.
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.Mode = WaitMode.NextFrame; r.ResumeAt = runtime.Time.FrameCount; return;
                case EndOfFrameWait:
                    r.Mode = WaitMode.EndOfFrame; return;
                case WaitSeconds ws:
                    r.Mode = WaitMode.Seconds; r.RealTime = ws.RealTime;
                    r.ResumeAt = (ws.RealTime ? runtime.Time.UnscaledTime : runtime.Time.Time) + ws.Seconds;
                    return;
                case WaitUntil wu:
                    r.Mode = WaitMode.Condition; r.Condition = wu.Condition; r.ConditionValue = true;
                    // False also covers a condition that threw, where SafeCheck has already killed
                    // the routine.
                    if (SafeCheck(r)) continue; return;
                case WaitWhile ww:
                    r.Mode = WaitMode.Condition; r.Condition = ww.Condition; r.ConditionValue = false;
                    if (SafeCheck(r)) continue; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                case RoutineHandle h:
                    // An ended or default handle is no wait at all; the body goes on immediately.
                    if (!h.IsRunning) continue;
                    r.Mode = WaitMode.Routine; r.Awaited = h; return;
                default:
                    r.Mode = WaitMode.NextFrame; r.ResumeAt = runtime.Time.FrameCount; return;
            }
        }
        if (r.Alive) Kill(r);
    }

    // A condition that already holds lets the routine go on in the same step.
    private bool SafeCheck(Routine r)
    {
        try { return r.Condition!() == r.ConditionValue; }
        catch (Exception e) { runtime.ReportException(r.Owner, e); Kill(r); return false; }
    }
}
