/*
 * Drives an Animator through the test harness a frame at a time and checks its state, its time in
 * that state and its waiting triggers. SetTrigger only queues a name; the step that follows takes
 * at most one waiting trigger and enters the state it leads to, which is the trigger's own name
 * unless AddTransition says otherwise. Play enters a state directly. Most checks therefore come in
 * pairs around a Step, and a test that leaves the step out sees the old state.
 */
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.Animation;

public class AnimatorTests
{
    private static Animator NewAnimator(Harness h) => h.NewObject("model").AddComponent<Animator>();

    [Fact]
    public void A_trigger_enters_its_namesake_at_the_late_update_and_is_consumed()
    {
        using var h = new Harness();
        var anim = NewAnimator(h);
        Assert.Equal("idle", anim.CurrentState);
        anim.SetTrigger("moveCarry");
        Assert.Equal("idle", anim.CurrentState);
        Assert.True(anim.IsTriggerSet("moveCarry"));
        h.Step();
        Assert.Equal("moveCarry", anim.CurrentState);
        Assert.Equal("idle", anim.PreviousState);
        Assert.False(anim.IsTriggerSet("moveCarry"));
        Assert.Equal(0, anim.PendingTriggerCount);
    }

    [Fact]
    public void The_same_trigger_again_re_enters_its_state()
    {
        using var h = new Harness();
        var anim = NewAnimator(h);
        anim.SetTrigger("eat");
        // Ten frames build up time in the state, so the zero checked at the end can only come from
        // entering it again.
        h.Step(10);
        int entries = anim.StateEntries;
        Assert.True(anim.StateTime > 0f);
        anim.SetTrigger("eat");
        h.Step();
        Assert.Equal("eat", anim.CurrentState);
        Assert.Equal(entries + 1, anim.StateEntries);
        // Exactly zero, because the state is entered after the frame's time was added.
        Assert.Equal(0f, anim.StateTime);
    }

    [Fact]
    public void Triggers_wait_in_order_one_transition_a_frame_and_reset_removes_one()
    {
        using var h = new Harness();
        var anim = NewAnimator(h);
        // The queue holds move, sit, eat, and the reset takes out sit. The first step enters move,
        // the second eat, and the third finds nothing waiting and stays.
        anim.SetTrigger("move");
        anim.SetTrigger("sit");
        anim.SetTrigger("sit"); // already set: no second entry
        anim.SetTrigger("eat");
        anim.ResetTrigger("sit");
        h.Step();
        Assert.Equal("move", anim.CurrentState);
        h.Step();
        Assert.Equal("eat", anim.CurrentState);
        h.Step();
        Assert.Equal("eat", anim.CurrentState);
        Assert.Equal(0, anim.PendingTriggerCount);
    }

    [Fact]
    public void The_transition_table_maps_triggers_and_limits_them_to_a_source_state()
    {
        using var h = new Harness();
        var anim = NewAnimator(h);
        anim.AddTransition("move", "walk");
        anim.AddTransition("eat", "eating", fromState: "sit");
        // A trigger that cannot fire yet does not hold up those behind it: move is taken first
        // although eat was set earlier. Eat stays set until sit is entered, then fires a frame
        // later, since a frame makes one transition.
        anim.SetTrigger("eat");   // not sitting: waits
        anim.SetTrigger("move");
        h.Step();
        Assert.Equal("walk", anim.CurrentState);
        Assert.True(anim.IsTriggerSet("eat"));
        anim.SetTrigger("sit");
        h.Step();
        Assert.Equal("sit", anim.CurrentState);
        h.Step();
        Assert.Equal("eating", anim.CurrentState);
    }

    [Fact]
    public void Speed_scales_time_in_state_and_switching_off_drops_waiting_triggers()
    {
        using var h = new Harness();
        var anim = NewAnimator(h);
        anim.Speed = 1.75f;
        anim.Play("move");
        h.RunFor(1f);
        // One second at speed 1.75 gives 1.75 s in the state; the second that follows at speed 0
        // adds nothing.
        Assert.Equal(1.75f, anim.StateTime, 3);
        anim.Speed = 0f;
        h.RunFor(1f);
        Assert.Equal(1.75f, anim.StateTime, 3);

        anim.SetTrigger("idle");
        // Going off clears the idle trigger that was waiting but leaves the current state, so the
        // animator is still in move when it comes back.
        anim.SceneObject.SetActive(false);
        anim.SceneObject.SetActive(true);
        h.Step();
        Assert.Equal("move", anim.CurrentState);
        anim.SetBool("carry", true);
        anim.SetFloat("blend", 0.5f);
        anim.SetInteger("seat", 2);
        Assert.True(anim.GetBool("carry"));
        Assert.Equal(0.5f, anim.GetFloat("blend"));
        Assert.Equal(2, anim.GetInteger("seat"));
        Assert.False(anim.GetBool("unknown"));
    }
    [Fact]
    public void Many_animators_keep_their_own_times_through_switching_off_speed_changes_and_destruction()
    {
        // every animator against a plain sum of its steps, while others come and go beside it
        using var h = new Harness();
        var anims = new List<Animator>();
        // Runs parallel to anims: the same index in both lists is the same animator, so additions
        // and removals have to be made in both.
        var expected = new List<float>();
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            anims.Add(NewAnimator(h));
            expected.Add(0f);
        }
        for (int frame = 0; frame < 400; frame++)
        {
            int k = rng.Next(anims.Count);
            var a = anims[k];
            switch (rng.Next(12))
            {
                case 0: a.SceneObject.SetActive(!a.SceneObject.ActiveSelf); break;
                case 1: a.Speed = (float)rng.NextDouble() * 2f; break;
                // Play takes effect at once, so the step below already adds its time to the new
                // zero. A state entered by a trigger would still read zero after that step.
                case 2: a.Play("walk"); expected[k] = 0f; break;
                // Keeps at least ten animators alive; when the guard fails, the frame passes
                // without a change.
                case 3 when anims.Count > 10:
                    SceneObject.DestroyImmediate(a.SceneObject);
                    anims.RemoveAt(k);
                    expected.RemoveAt(k);
                    break;
                case 4:
                    // a newcomer starts at the beginning of the next frame and is stepped in it
                    anims.Add(NewAnimator(h));
                    expected.Add(0f);
                    break;
            }
            h.Step();
            for (int i = 0; i < anims.Count; i++)
            {
                var x = anims[i];
                // An animator that is switched off keeps its time and does not restart. The
                // comparison is exact, so the sum has to be built step by step in the same order
                // as the animator's own.
                if (x.SceneObject.ActiveInHierarchy) expected[i] += h.Runtime.Time.DeltaTime * x.Speed;
                Assert.Equal(expected[i], x.StateTime);
            }
        }
    }

    [Fact]
    public void A_trigger_set_before_the_first_frame_or_while_switched_off_waits_until_the_animator_runs()
    {
        using var h = new Harness();
        var anim = NewAnimator(h);
        anim.SetTrigger("wave");
        h.Step();
        Assert.Equal("wave", anim.CurrentState);
        anim.SceneObject.SetActive(false);
        // Set while the object is off, this trigger survives until it is on again, unlike one that
        // was already waiting when the object went off.
        anim.SetTrigger("sit");
        h.Step(3);
        Assert.Equal("wave", anim.CurrentState);
        anim.SceneObject.SetActive(true);
        h.Step();
        Assert.Equal("sit", anim.CurrentState);
        Assert.Equal(0, anim.PendingTriggerCount);
        // Destroyed with a trigger still waiting: the steps after it must not touch the dead
        // animator, or the exception count would rise.
        anim.SetTrigger("stand");
        SceneObject.DestroyImmediate(anim.SceneObject);
        h.Step(2);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }
}
