/*
 * Runs a busy scene and requires that its frames allocate no managed memory once warmed up.
 * Shuttle keeps the agents replanning, Pilot turns joystick input into motion and animator
 * triggers, and Counter tallies area entries. The test builds the scene, runs 900 frames so
 * buffers can grow, then compares this thread's allocation counter before and after 600 more. The
 * tallies and the planned path count are compared too, so an idle scene cannot pass.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.Physics;

[Collection(AloneCollection.Name)]
public class SteadyPlayAllocationTests
{
    /// <summary>
    /// Only bumps integers, because a listener that stored strings or grew a list would itself show
    /// up in the measured bytes.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Walks its agent back and forth between two points.</summary>
    private sealed class Shuttle : Component
    {
        public Vector3 A, B;
        private bool toB;
        private NavAgent agent;
        protected internal override void Start() { agent = GetComponent<NavAgent>(); agent.SetDestination(B); toB = true; }
        protected internal override void Update()
        {
            // No turn is decided while a path is pending. After that the agent has to be within
            // 0.05 of its goal before toB flips and the other end is requested.
            if (agent.PathPending || agent.RemainingDistance > 0.05f) return;
            toB = !toB;
            agent.SetDestination(toB ? B : A);
        }
    }

    /// <summary>Steers a motion controller from the joystick and plays move / idle triggers.</summary>
    private sealed class Pilot : Component
    {
        public Joystick Stick;
        private CharacterMotion motion;
        private Animator animator;
        /// <summary>
        /// Empty means no trigger has been set yet, so the first FixedUpdate sets one without
        /// resetting any.
        /// </summary>
        private string current = "";
        protected internal override void Start() { motion = GetComponent<CharacterMotion>(); animator = GetComponent<Animator>(); }
        protected internal override void FixedUpdate()
        {
            var d = Stick.Direction;
            motion.Move(new Vector3(d.X, 0, d.Y) * 6f * Time.FixedDeltaTime);
            // Both names are literals, so choosing and comparing them creates no strings. The
            // animator is touched only when the state changes.
            var next = d == Vector2.Zero ? "idle" : "move";
            if (next == current) return;
            if (current.Length > 0) animator.ResetTrigger(current);
            current = next;
            animator.SetTrigger(next);
        }
    }

    [Fact]
    public void Agents_walking_triggers_firing_and_a_steered_player_allocate_nothing_per_frame()
    {
        using var h = new Harness();
        var physics = h.Runtime.Physics;
        physics.FloorBounds = new RectXZ(0, 0, 40, 40);
        // solids: a row of counters across the middle, with gaps
        for (int i = 0; i < 8; i++)
        {
            var s = h.NewObject("counter");
            // Centres are 5 apart and each box is 3 wide, which leaves gaps of 2, such as x 3.5 to
            // 5.5. Agents walking between z = 4 and z = 36 have to use them.
            s.Transform.Position = new Vector3(2 + i * 5f, 0.5f, 20);
            var b = s.AddComponent<BoxCollider>();
            b.IsTrigger = false;
            b.Size = new Vector3(3, 1, 1);
        }
        // 300 location areas
        var counters = new List<Counter>();
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 15; z++)
            {
                var o = h.NewObject("area");
                o.Transform.Position = new Vector3(1 + x * 2f, 0.5f, 1 + z * 2.6f);
                o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1, 1.2f);
                counters.Add(o.AddComponent<Counter>());
            }
        h.Runtime.Navigation.Build(new RectXZ(0, 0, 40, 40));
        for (int i = 0; i < 20; i++)
        {
            var o = h.NewObject("customer");
            o.Transform.Position = new Vector3(2 + i * 1.8f, 0, 4);
            o.AddComponent<CapsuleCollider>().Radius = 0.3f;
            var agent = o.AddComponent<NavAgent>();
            agent.AvoidancePriority = 30 + i;
            var shuttle = o.AddComponent<Shuttle>();
            shuttle.A = o.Transform.Position;
            // Ends mirror the starts, so routes cross: agent 0 goes from x 2 to 38, agent 19 from
            // 36.2 to 3.8. B has to be set before Shuttle.Start runs, since Start sends the agent
            // there.
            shuttle.B = new Vector3(38 - i * 1.8f, 0, 36);
        }
        var stick = h.NewObject("joystick").AddComponent<Joystick>();
        var player = h.NewObject("player");
        player.Transform.Position = new Vector3(20, 0, 10);
        player.AddComponent<CharacterMotion>();
        player.AddComponent<Animator>();
        player.AddComponent<Pilot>().Stick = stick;

        var feed = h.Runtime.Input.Feed;
        void Frames(int n, int offset)
        {
            for (int f = 0; f < n; f++)
            {
                // The offset lets the second call carry on at t = 900, where the first ended at
                // 899, so the finger pattern has no jump.
                int t = f + offset;
                // press, circle the finger for a second, release for half a second
                feed.PointerHeld = t % 90 < 60;
                float angle = t * 0.1f;
                feed.PointerPosition = new Vector2(375 + 80 * MathF.Cos(angle), 1000 + 80 * MathF.Sin(angle));
                h.Step();
            }
        }

        Frames(900, 0); // warm up: every buffer reaches its working size
        int enters = 0;
        foreach (var c in counters) enters += c.Enters;
        int plans = h.Runtime.Navigation.PathsPlanned;

        // Counts this thread's allocations only. The sums over the counters stay outside the
        // measured window.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600, 900);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int entersAfter = 0;
        foreach (var c in counters) entersAfter += c.Enters;
        // Guards against a hollow pass: zero bytes would prove little if no areas were entered or
        // no paths planned.
        Assert.True(entersAfter > enters + 50, $"triggers fired {entersAfter - enters} times");
        Assert.True(h.Runtime.Navigation.PathsPlanned > plans, "agents planned while measured");
        Assert.Equal(0, h.Runtime.ExceptionCount);
        Assert.Equal(0L, allocated);
    }
}
