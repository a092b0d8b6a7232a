namespace TinyDiner.Engine;

/// <summary>
/// Steps every running animator (switched on and started) in one pass after the late updates:
/// their state times and speeds sit side by side here, so the pass reads two arrays instead of
/// visiting each animator; only those with triggers waiting are visited.
/// </summary>
internal sealed class AnimatorSteps
{
    private Animator[] running = new Animator[64];
    private float[] times = new float[64], speeds = new float[64];
    private int count;
    // room for every running animator: a frame in which many are triggered at once makes no garbage
    private readonly List<Animator> triggered = new(64);

    public int Count => count;

    public void Add(Animator a, float time, float speed)
    {
        if (count == running.Length)
        {
            Array.Resize(ref running, count * 2);
            Array.Resize(ref times, count * 2);
            Array.Resize(ref speeds, count * 2);
            triggered.EnsureCapacity(running.Length);
        }
        running[count] = a;
        times[count] = time;
        speeds[count] = speed;
        a.StepSlot = count++;
    }

    /// <summary>Takes the animator out; answers its state time.</summary>
    public float Remove(Animator a)
    {
        int slot = a.StepSlot;
        float time = times[slot];
        int last = --count;
        if (slot != last)
        {
            var moved = running[last];
            running[slot] = moved;
            times[slot] = times[last];
            speeds[slot] = speeds[last];
            moved.StepSlot = slot;
        }
        running[last] = null!;
        a.StepSlot = -1;
        return time;
    }

    public ref float Time(int slot) => ref times[slot];
    public ref float Speed(int slot) => ref speeds[slot];

    /// <summary>An animator has a trigger waiting (listed once until none waits).</summary>
    public void Triggered(Animator a) => triggered.Add(a);

    public void Step(float dt)
    {
        for (int i = 0; i < count; i++) times[i] += dt * speeds[i];
        int w = 0;
        for (int i = 0; i < triggered.Count; i++)
        {
            var a = triggered[i];
            if (a.TakeTrigger()) triggered[w++] = a;
        }
        triggered.RemoveRange(w, triggered.Count - w);
    }
}
