/*
 * Exercises the runtime's frame loop through the harness, where a test arranges objects, routines,
 * tweens or loads and then advances frames with Step or RunFor. Small components and a fake scene
 * source write what happens to them into string lists, so order can be compared as text. The
 * transform tests work differently: they make thousands of seeded random changes and compare each
 * read with a plain model or a fresh computation. A failure there repeats with the same seed, but
 * adding or removing a random draw changes the whole sequence after it.
 */
using System.Collections;
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine;

/// <summary>The frame loop's own services: the order of its steps, routines and their waits, tweens, re-parenting, scene loads and preferences.</summary>
public class EngineLoopTests
{
    /// <summary>
    /// Writes each callback it receives into Log. The list can be replaced or handed to other
    /// objects, which is how several sources end up in one sequence.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Log = new();
        protected internal override void Start() => Log.Add("Start");
        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    private sealed class Starter : Component
    {
        public List<string> Log = new();
        protected internal override void Start() => Log.Add("Start");
    }

    /// <summary>
    /// Logs a different word from Recorder's OnDestroy, so an object destroyed on request can be
    /// told from one that goes with its scene.
    /// </summary>
    private sealed class Doomed : Component
    {
        public List<string> Log = new();
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    /// <summary>
    /// Implements both step interfaces but has to be registered once for each, as an input system
    /// and as a fixed system.
    /// </summary>
    private sealed class StepProbe : IInputStepSystem, IFixedStepSystem
    {
        public List<string> Log = new();
        public void InputStep() => Log.Add("input");
        public void FixedStep(float dt) => Log.Add("fixed system");
    }

    /// <summary>
    /// A scene source under the test's control. Prepare is called on a worker thread and returns
    /// the action that builds the scene, which runs later, at the switch.
    /// </summary>
    private sealed class Source : ISceneSource
    {
        /// <summary>
        /// Starts open, so loads pass straight through; a test resets it to hold a load in
        /// preparation and sets it to let it go on.
        /// </summary>
        public readonly ManualResetEventSlim Release = new(true);
        public Action<string> Built = _ => { };
        public IReadOnlyList<string> BuildList { get; } = new[] { "A", "B", "Broken" };
        public Action Prepare(string sceneName)
        {
            // The wait ends after ten seconds at the latest, so a test that fails before setting
            // Release does not block the worker for good.
            Release.Wait(TimeSpan.FromSeconds(10));
            if (sceneName == "Broken") throw new InvalidDataException("bad content");
            // Built is read when the action runs, not when it is prepared, so a test may still
            // assign it after calling LoadAsync.
            return () => Built(sceneName);
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        using var h = new Harness();
        var probe = new StepProbe();
        var source = new Source();
        h.Runtime.Scenes.Source = source;
        h.Runtime.Scenes.DeterministicLoads = true; // the switch waits for the worker's preparation
        h.Runtime.AddInputSystem(probe);
        h.Runtime.AddFixedSystem(probe);
        var rec = h.NewObject("rec").AddComponent<Recorder>();
        h.Step(); // started, so that it has fixed steps
        // From here the probe, the recorder and the objects made below write into one list, which
        // gives a single order across them.
        probe.Log = rec.Log;
        // Created after the warm-up step, so its Start falls into the measured frame, while the
        // recorder's is already over.
        h.NewObject("fresh").AddComponent<Starter>().Log = rec.Log;
        h.Runtime.Scenes.LoadAsync("A");
        source.Built = name => rec.Log.Add("scene " + name);
        // Runs at once to its first yield without logging anything, so its first entry comes in
        // the measured frame.
        rec.StartRoutine(Routine(rec.Log));
        h.Runtime.Tweens.DelayedCall(rec, 0f, () => rec.Log.Add("tween"));
        var doomed = h.NewObject("doomed").AddComponent<Doomed>();
        doomed.Log = rec.Log;
        // Destroy only marks the object; it goes late in the frame, after the routines that wait
        // for the frame's end.
        SceneObject.Destroy(doomed.SceneObject);
        // Drops what the warm-up and the arranging logged, so the list holds the measured frame
        // alone.
        rec.Log.Clear();

        h.Step();

        Assert.Equal(new[]
        {
            "input", "fixed system", "FixedUpdate", "Start", "Update", "routine", "tween", "LateUpdate",
            "end of frame", "destroyed", "OnDestroy", "scene A", // the switch unloads the old scene, then builds the new one
        }, rec.Log);

        static IEnumerator Routine(List<string> log)
        {
            yield return null;
            log.Add("routine");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
        }
    }

    [Fact]
    public void Routines_resume_when_their_wait_is_over_and_stop_with_their_handle()
    {
        using var h = new Harness();
        var owner = h.NewObject().AddComponent<Recorder>();
        var log = new List<string>();
        bool open = false;
        h.Runtime.Time.TimeScale = 0.5f;

        owner.StartRoutine(Body());
        Assert.Equal(new[] { "begun" }, log); // runs to its first wait at once
        // The two runs add up to 1.1 real seconds, past the first wait, which ignores the time
        // scale. The game second starts at about 1.0. After 1.8 more only about 0.95 of it has
        // passed at half speed, and the last 0.4 brings it to about 1.15.
        h.RunFor(0.9f);
        h.RunFor(0.2f);
        Assert.Contains("real second", log);
        h.RunFor(1.8f);
        Assert.DoesNotContain("game second", log); // a game second at half speed is two real ones
        h.RunFor(0.4f);
        Assert.Contains("game second", log);
        Assert.DoesNotContain("opened", log);
        open = true;
        h.Step();
        // One step takes the routine through the condition, the inner routine and the line after
        // it: an inner routine that ends without waiting costs no extra frame.
        Assert.Equal(new[] { "begun", "real second", "game second", "opened", "inner", "after inner" }, log);

        // Forever waits before it logs, so starting it writes nothing, and being stopped before
        // its first resume it never writes at all.
        var stopped = owner.StartRoutine(Forever());
        owner.StopRoutine(stopped);
        h.Step(3);
        Assert.False(stopped.IsRunning);
        Assert.DoesNotContain("forever", log);

        IEnumerator Body()
        {
            log.Add("begun");
            yield return Wait.RealSeconds(1f);
            log.Add("real second");
            yield return Wait.Seconds(1f);
            log.Add("game second");
            yield return Wait.Until(() => open);
            log.Add("opened");
            yield return Inner();
            log.Add("after inner");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield break;
        }

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                log.Add("forever");
            }
        }
    }

    [Fact]
    public void Tweens_land_exactly_on_their_end_values_even_when_a_step_overshoots()
    {
        // Neither duration is a multiple of the step: the move ends between 0.9 and 1.0 s, the
        // value between 0.4 and 0.5 s. The last step of each overshoots, and the checks below
        // allow no rounding error.
        using var h = new Harness { FrameStep = 0.1f };
        var t = h.NewObject().Transform;
        // Starts outside the tween's range, so a callback that is never called would show.
        float value = -1f;
        bool done = false;
        h.Runtime.Tweens.Move(t, new Vector3(1.1f, 2.2f, 3.3f), 0.95f).SetEase(Ease.InOutBack).OnComplete(() => done = true);
        h.Runtime.Tweens.Value(t, 0f, 0.7f, 0.45f, v => value = v);
        h.Step(10); // 1 s: past both ends
        Assert.Equal(new Vector3(1.1f, 2.2f, 3.3f), t.Position);
        Assert.Equal(0.7f, value);
        Assert.True(done);
        Assert.Equal(0, h.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_are_killed_per_object_and_real_time_ones_run_while_time_stands_still()
    {
        using var h = new Harness();
        var a = h.NewObject("a").Transform;
        var b = h.NewObject("b").Transform;
        // Plain objects serve as owners here: a tween can be tied to any reference and killed by
        // it, without a transform.
        object idA = new(), idB = new();
        int aSteps = 0, bSteps = 0;
        h.Runtime.Tweens.Value(idA, 0f, 1f, 1f, _ => aSteps++);
        h.Runtime.Tweens.Value(idB, 0f, 1f, 1f, _ => bSteps++);
        h.Runtime.Tweens.Scale(a, 2f, 1f);
        // Kill returns how many tweens it ended. It comes before the first step, so the zero
        // checked below also shows that creating a tween does not call its setter.
        Assert.Equal(1, h.Runtime.Tweens.Kill(idA));
        SceneObject.Destroy(a.SceneObject); // its transform's tweens go with it
        h.Step(2);
        Assert.Equal(0, aSteps);
        Assert.True(bSteps > 0);
        // Three tweens were made; one was killed by its owner, one went with its object, and idB's
        // is left.
        Assert.Equal(1, h.Runtime.Tweens.ActiveCount);

        h.Runtime.Time.TimeScale = 0f;
        var scaled = h.Runtime.Tweens.Scale(b, 3f, 0.5f);
        // Half a second of real time is over within the run below, so this tween finishes and
        // drops out of the active count although game time stands still.
        h.Runtime.Tweens.Move(h.NewObject("c").Transform, Vector3.One, 0.5f).SetRealTime();
        h.RunFor(1f);
        Assert.True(scaled.IsActive);
        Assert.Equal(Vector3.One, b.LocalScale);
        Assert.Equal(2, h.Runtime.Tweens.ActiveCount); // idB's value tween waits with game time too
    }

    [Fact]
    public void Re_parenting_keeps_the_world_place_or_the_local_one_and_carries_the_parents_activity()
    {
        using var h = new Harness();
        var parent = h.NewObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = h.NewObject("child").Transform;
        child.Position = new Vector3(1f, 2f, 3f);

        // Keeping the world place is the default: the child's local values are recomputed to
        // cancel the parent's. Under a parent of scale 2 its local scale becomes 0.5, so the scale
        // in the world stays 1.
        child.SetParent(parent);
        AssertNear(new Vector3(1f, 2f, 3f), child.Position);
        AssertNear(Vector3.One, child.LossyScale);

        // Without keepWorld the local numbers stay and the object moves in the world instead. The
        // same numbers are then carried back under the parent.
        child.SetParent(null, keepWorld: false);
        var local = child.LocalPosition;
        child.SetParent(parent, keepWorld: false);
        Assert.Equal(local, child.LocalPosition);
        AssertNear(parent.TransformPoint(local), child.Position);

        // The child already hangs under this parent, so the call would close a loop and is refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));

        var rec = child.SceneObject.AddComponent<Recorder>();
        parent.SceneObject.SetActive(false);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The child was never switched off itself, so leaving the inactive parent makes it active
        // again, and the next step updates it.
        child.SetParent(null);
        Assert.True(child.SceneObject.ActiveInHierarchy);
        h.Step();
        Assert.Contains("Update", rec.Log);

        static void AssertNear(Vector3 expected, Vector3 actual) =>
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
    }

    [Fact]
    public void Switching_an_object_off_stops_its_own_running_routines_and_no_others()
    {
        using var h = new Harness();
        var mine = h.NewObject("mine").AddComponent<Recorder>();
        var other = h.NewObject("other").AddComponent<Recorder>();
        var ticks = new Dictionary<string, int>();
        // ended on its own, stopped by its handle, thrown out: none of them counts any longer
        mine.StartRoutine(Ticking("short", 2));
        mine.StopRoutine(mine.StartRoutine(Ticking("stopped", 99)));
        mine.StartRoutine(Throwing());
        mine.StartRoutine(Ticking("mine", 99));
        other.StartRoutine(Ticking("other", 99));
        // The throwing routine fails in the first of these steps; the runtime counts the exception
        // and goes on with the other routines.
        h.Step(4);
        Assert.Equal(1, h.Runtime.ExceptionCount);

        mine.SceneObject.SetActive(false);
        int mineAt = ticks["mine"], otherAt = ticks["other"];
        h.Step(3);
        Assert.Equal(mineAt, ticks["mine"]);
        // One tick a frame for the three steps. The later check for 7 adds the two steps before
        // and the two after the second switch-off.
        Assert.Equal(otherAt + 3, ticks["other"]);
        Assert.Equal(2, ticks["short"]);
        Assert.Equal(1, ticks["stopped"]); // ran to its first wait only

        // switched on again it starts afresh, and going off stops the new one too
        mine.SceneObject.SetActive(true);
        mine.StartRoutine(Ticking("again", 99));
        h.Step(2);
        mine.SceneObject.SetActive(false);
        int againAt = ticks["again"];
        h.Step(2);
        Assert.Equal(againAt, ticks["again"]);
        Assert.Equal(otherAt + 7, ticks["other"]);

        IEnumerator Ticking(string name, int times)
        {
            for (int i = 0; i < times; i++)
            {
                // Counts before it waits, so the first tick falls inside StartRoutine; that is why
                // the stopped routine still has one.
                ticks[name] = ticks.GetValueOrDefault(name) + 1;
                yield return null;
            }
        }

        IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    [Fact]
    public void Cached_world_values_match_a_fresh_computation_bit_for_bit_whatever_is_read_first()
    {
        // a three-deep chain with a side branch; writes and reads of any kind interleaved at random
        using var h = new Harness();
        var root = h.NewObject("root").Transform;
        var mid = h.NewObject("mid", root).Transform;
        var leaf = h.NewObject("leaf", mid).Transform;
        var side = h.NewObject("side", root).Transform;
        var nodes = new[] { root, mid, leaf, side };
        var rng = new Random(7);
        // Gives values from -2 up to, but not including, 2.
        float R() => (float)(rng.NextDouble() * 4.0 - 2.0);
        for (int i = 0; i < 4000; i++)
        {
            var t = nodes[rng.Next(nodes.Length)];
            switch (rng.Next(9))
            {
                case 0: t.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                // Uniform and between 0.5 and 2.5, so a scale never reaches zero or turns
                // negative.
                case 2: t.LocalScale = new Vector3(1.5f + R() * 0.5f); break;
                // Sets the world rotation, so the transform has to work back to a local one
                // through its parent.
                case 3: t.Rotation = Quaternion.CreateFromYawPitchRoll(R(), 0f, 0f); break;
                case 4: Assert.Equal(FreshRotation(t), t.Rotation); break;
                case 5: Assert.Equal(Vector3.Transform(Vector3.UnitZ, FreshRotation(t)), t.Forward); break;
                case 6: Assert.Equal(FreshMatrix(t).Translation, t.Position); break;
                case 7: Assert.Equal(FreshMatrix(t), t.WorldMatrix); break;
                // Detaches with the world place kept, then hangs the node back under its usual
                // parent with its local values kept. The tree keeps its shape while both kinds of
                // re-parenting run.
                default: if (t != root) { t.SetParent(null); t.SetParent(t == leaf ? mid : root, keepWorld: false); } break;
            }
        }

        // Normalises at every level on the way down from the root. The test compares exactly, so a
        // cached value must go through the same operations in the same order.
        static Quaternion FreshRotation(Transform t) => t.Parent == null
            ? t.LocalRotation
            : Quaternion.Normalize(Quaternion.Concatenate(t.LocalRotation, FreshRotation(t.Parent)));

        // System.Numerics multiplies row vectors from the left, so the order is scale, turn, move,
        // then the parent's matrix.
        static Matrix4x4 FreshMatrix(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent == null ? local : local * FreshMatrix(t.Parent);
        }
    }

    [Fact]
    public void Siblings_take_the_index_they_are_given_clamped_and_a_new_child_comes_last()
    {
        using var h = new Harness();
        var parent = h.NewObject("parent").Transform;
        var a = h.NewObject("a", parent).Transform;
        var b = h.NewObject("b", parent).Transform;
        var c = h.NewObject("c", parent).Transform;
        Assert.Equal("a b c", Order());

        c.SetSiblingIndex(0);
        Assert.Equal("c a b", Order());
        Assert.Equal(1, a.GetSiblingIndex());
        // Far past the end, so it is clamped to the last place: index 99 among three children
        // becomes 2.
        a.SetSiblingIndex(99);
        Assert.Equal("c b a", Order());
        Assert.Equal(2, a.GetSiblingIndex());
        c.SetAsLastSibling();
        Assert.Equal("b a c", Order());

        var d = h.NewObject("d").Transform;
        Assert.Equal(0, d.GetSiblingIndex()); // no parent
        d.SetParent(parent);
        Assert.Equal(3, d.GetSiblingIndex());

        string Order()
        {
            var names = new List<string>();
            for (int i = 0; i < parent.ChildCount; i++) names.Add(parent.GetChild(i).SceneObject.Name);
            return string.Join(" ", names);
        }
    }

    [Fact]
    public void Children_keep_their_order_through_any_mix_of_re_parenting_destroying_and_moving()
    {
        // two holders with many children (as a pool's parking place is); every read checked against plain lists
        using var h = new Harness();
        var holders = new[] { h.NewObject("p0").Transform, h.NewObject("p1").Transform };
        var model = new[] { new List<Transform>(), new List<Transform>() };
        var all = new List<Transform>();
        var rng = new Random(11);
        for (int i = 0; i < 300; i++)
        {
            var t = h.NewObject("c" + i, holders[i % 2]).Transform;
            model[i % 2].Add(t);
            all.Add(t);
        }
        for (int step = 0; step < 6000; step++)
        {
            var t = all[rng.Next(all.Count)];
            // Either holder's number, or -1 for a child that has no parent at the moment; the
            // guards below keep such a child out of the cases that index the model with it.
            int from = t.Parent == holders[0] ? 0 : t.Parent == holders[1] ? 1 : -1;
            switch (rng.Next(10))
            {
                case < 5 when from >= 0:
                    // most moves take a child from anywhere and put it last in either holder
                    int to = rng.Next(2);
                    t.SetParent(holders[to]);
                    // Naming the holder a child already has leaves its place alone, so the model
                    // changes only when the holder does.
                    if (to != from) { model[from].Remove(t); model[to].Add(t); }
                    break;
                case 5 when from >= 0:
                    // Reaches two below zero and two past the count, so clamping is tried at both
                    // ends.
                    int index = rng.Next(-2, model[from].Count + 3);
                    t.SetSiblingIndex(index);
                    model[from].Remove(t);
                    // Clamped after the removal, when the list is one shorter. With three
                    // children, index 5 lands at 2, the last place.
                    model[from].Insert(Math.Clamp(index, 0, model[from].Count), t);
                    break;
                case 6 when from >= 0 && all.Count > 50:
                    SceneObject.DestroyImmediate(t.SceneObject);
                    model[from].Remove(t);
                    all.Remove(t);
                    break;
                case 7 when from >= 0:
                    t.SetParent(null);
                    model[from].Remove(t);
                    break;
                // Reached only by a child without a parent; it goes back to the end of the first
                // holder.
                case 7:
                    t.SetParent(holders[0], keepWorld: false);
                    model[0].Add(t);
                    break;
                case 8 when from >= 0:
                    Assert.Equal(model[from].IndexOf(t), t.GetSiblingIndex());
                    break;
                // Also takes the draws whose guards failed, so many steps end in this full
                // comparison of one holder, both its count and its order.
                default:
                    int k = rng.Next(2);
                    Assert.Equal(model[k].Count, holders[k].ChildCount);
                    for (int i = 0; i < model[k].Count; i++) Assert.Same(model[k][i], holders[k].GetChild(i));
                    break;
            }
        }
        // a holder switched off reaches every child it holds now, and only those
        holders[1].SceneObject.SetActive(false);
        foreach (var t in all)
            Assert.Equal(t.Parent != holders[1], t.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void World_placements_follow_every_change_up_the_chain_through_re_parenting_and_destroying()
    {
        // a small tree moved, turned, scaled and re-hung at random; every read checked against the chain of local values
        using var h = new Harness();
        var rng = new Random(5);
        var all = new List<Transform>();
        var gone = new List<Transform>();
        // Each node after the first hangs under a random earlier one, so the tree has no loops and
        // its depth varies.
        for (int i = 0; i < 40; i++)
            all.Add(h.NewObject("n" + i, i == 0 ? null : all[rng.Next(all.Count)]).Transform);
        static Matrix4x4 World(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent == null ? local : local * World(t.Parent);
        }
        static Quaternion Turn(Transform t) =>
            t.Parent == null ? t.LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(t.LocalRotation, Turn(t.Parent)));
        float R() => (float)(rng.NextDouble() * 4 - 2);
        for (int step = 0; step < 20000; step++)
        {
            var t = all[rng.Next(all.Count)];
            switch (rng.Next(12))
            {
                case 0: t.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: t.Position = new Vector3(R(), R(), R()); break;
                case 2: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                case 3: t.Rotation = Quaternion.CreateFromYawPitchRoll(R(), 0f, 0f); break;
                // Stretches one axis only, between 0.6 and 1.4. Under turned parents this gives
                // skewed world matrices, which a separate position, rotation and scale could not
                // express.
                case 4: t.LocalScale = new Vector3(1f + R() * 0.2f, 1f, 1f); break;
                case 5:
                    var p = all[rng.Next(all.Count)];
                    bool under = false;
                    // Walks from the intended parent up to the root. Meeting t on the way, or
                    // starting at t itself, means the move would close a loop, which SetParent
                    // refuses by throwing.
                    for (var q = p; q != null; q = q.Parent) under |= q == t;
                    if (!under) t.SetParent(rng.Next(2) == 0 ? p : null, keepWorld: rng.Next(2) == 0);
                    break;
                // Destroys only nodes without children, so no other node in the list goes with it,
                // and stops once 20 are left.
                case 6 when all.Count > 20 && t.ChildCount == 0:
                    SceneObject.DestroyImmediate(t.SceneObject);
                    all.Remove(t);
                    gone.Add(t);
                    break;
                case 6 when gone.Count > 0:
                    // a destroyed node still held somewhere is moved and read: its old parent must not hear of it
                    var g = gone[rng.Next(gone.Count)];
                    _ = g.Position;
                    g.LocalPosition = new Vector3(R(), R(), R());
                    break;
                case 7:
                    all.Add(h.NewObject("n" + step, t).Transform);
                    break;
                case 8:
                    Assert.True(Turn(t) == t.Rotation, $"step {step}: rotation of {t.SceneObject.Name}");
                    break;
                default:
                    // Matrix equality is exact, so a cached matrix that missed a change above it,
                    // or was multiplied in another order, fails here.
                    Assert.True(World(t) == t.WorldMatrix, $"step {step}: placement of {t.SceneObject.Name}");
                    break;
            }
        }
    }

    [Fact]
    public void A_background_load_switches_at_the_end_of_a_frame_once_prepared_and_a_failed_one_keeps_the_scene()
    {
        using var h = new Harness();
        var source = new Source();
        h.Runtime.Scenes.Source = source;
        // Holds the worker inside Prepare, so the three steps below see a load that is surely
        // unfinished.
        source.Release.Reset();
        var load = h.Runtime.Scenes.LoadAsync("A");
        Assert.NotNull(load);
        // Asking for B while A is loading returns A's handle; B is not queued, and the scene that
        // arrives later is A.
        Assert.Same(load, h.Runtime.Scenes.LoadAsync("B")); // one load at a time
        h.Step(3);
        Assert.False(load.IsDone);
        Assert.True(h.Runtime.Scenes.IsLoading);
        Assert.Equal(0.5f, load.Progress);
        Assert.NotEqual("A", h.Runtime.Scenes.ActiveSceneName);

        source.Release.Set();
        Assert.True(StepUntil(h, () => load.IsDone));
        Assert.Equal("A", h.Runtime.Scenes.ActiveSceneName);
        Assert.False(h.Runtime.Scenes.IsLoading);

        var broken = h.Runtime.Scenes.LoadAsync("Broken");
        Assert.True(StepUntil(h, () => broken.IsDone));
        // A failed load counts as done too, so a caller has to look at Error to tell it from a
        // successful one.
        Assert.IsType<InvalidDataException>(broken.Error);
        Assert.Equal("A", h.Runtime.Scenes.ActiveSceneName);
        // A name outside the build list starts no load: the result is null and a line in the log,
        // not an exception.
        Assert.Null(h.Runtime.Scenes.LoadAsync("Nowhere"));
        Assert.Contains(h.LogLines, l => l.Contains("'Nowhere' is not in the build list"));

        // the preparation runs on a worker: wait for it in real time, a frame at a time
        static bool StepUntil(Harness h, Func<bool> done) =>
            SpinWait.SpinUntil(() => { h.Step(); return done(); }, TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void Preferences_survive_a_save_and_an_unreadable_file_is_moved_aside()
    {
        using var h = new Harness();
        var path = Path.Combine(h.DataPath, "prefs-test.json");
        var prefs = new PreferenceStore(path, h.Runtime.Log);
        prefs.SetInt("TUT_INDEX", 7);
        prefs.SetFloat("GAME_SOUND_VOLUME", 0.25f);
        // JSON has no number for NaN; the value is not kept, and reading it back gives the default
        // of 0.
        prefs.SetFloat("NOT_A_NUMBER", float.NaN);
        prefs.SetString("NAME", "Đức");
        prefs.Save();

        // A second store on the same path starts from the file, so these reads show what was
        // written and not what the first store still holds in memory.
        var again = new PreferenceStore(path, h.Runtime.Log);
        Assert.Equal(7, again.GetInt("TUT_INDEX"));
        Assert.Equal(0.25f, again.GetFloat("GAME_SOUND_VOLUME"));
        Assert.Equal(0f, again.GetFloat("NOT_A_NUMBER"));
        Assert.Equal("Đức", again.GetString("NAME"));
        Assert.Equal(3, again.GetInt("NAME", 3)); // a string is not an int

        File.WriteAllText(path, "{ not json");
        // Broken content must not throw: the store starts empty, and the bad file is kept under a
        // new name beside the old path.
        var fresh = new PreferenceStore(path, h.Runtime.Log);
        Assert.False(fresh.HasKey("TUT_INDEX"));
        Assert.Single(Directory.GetFiles(h.DataPath, "prefs-test.json.corrupt-*"));
    }
}
