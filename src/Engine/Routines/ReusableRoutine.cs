using System.Collections;

namespace TinyDiner.Engine;

/// <summary>
/// A routine body written as steps, made once and started again and again without allocating
/// (an iterator method makes a new object at every call). <see cref="Restart"/> rewinds it to
/// step 0; <see cref="Step"/> runs from the current step to the next wait, sets
/// <see cref="Current"/> through <see cref="Yield"/> and answers false when the routine ends.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    /// <summary>The step to run at the next resume.</summary>
    protected int step;

    public object? Current { get; private set; }

    /// <summary>Rewinds to the first step; answers itself for starting.</summary>
    public IEnumerator Restart()
    {
        step = 0;
        Current = null;
        OnRestart();
        return this;
    }

    protected virtual void OnRestart() { }

    /// <summary>Waits for <paramref name="wait"/> (null = next frame) and resumes at <paramref name="next"/>.</summary>
    protected bool Yield(object? wait, int next)
    {
        Current = wait;
        step = next;
        return true;
    }

    protected abstract bool Step();

    public bool MoveNext() => Step();

    public void Reset() => Restart();
}
