namespace TinyDiner.Engine;

/// <summary>
/// A small trigger-driven animation state machine. Triggers wait until the animator's late
/// update, which takes the oldest waiting trigger that has a transition from the current state,
/// enters that transition's state and clears the trigger (one transition per frame). Without an
/// entry in the transition table a trigger leads to the state of the same name, from any state;
/// setting the trigger of the current state enters it again. Bools, floats and ints are kept for
/// the renderer. The renderer reads <see cref="CurrentState"/>, <see cref="StateTime"/> and
/// <see cref="StateEntries"/> (which grows on every entry, re-entries included).
/// </summary>
public sealed class Animator : Component
{
    private sealed class Transition
    {
        public string Trigger = "", To = "";
        public string? From;
    }

    private readonly Dictionary<string, bool> bools = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly List<string> pendingTriggers = new(4);
    private readonly List<Transition> transitions = new();
    private string? currentState;
    private bool stateChosen;
    private float stateTime, speed = 1f;
    // where the runtime's animator pass keeps this one's time and speed while it runs; -1 when it does not
    internal int StepSlot = -1;
    private bool listedTriggered;

    /// <summary>State entered at first enable when nothing else was played.</summary>
    public string DefaultState { get; set; } = "idle";

    /// <summary>Playback rate: 1 normal, 2 twice as fast, 0 frozen.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = value;
            if (StepSlot >= 0) Runtime.Animators.Speed(StepSlot) = value;
        }
    }

    public string CurrentState => stateChosen && currentState != null ? currentState : DefaultState;
    public string? PreviousState { get; private set; }

    /// <summary>Playback time in the current state (seconds scaled by <see cref="Speed"/>).</summary>
    public float StateTime
    {
        get => StepSlot >= 0 ? Runtime.Animators.Time(StepSlot) : stateTime;
        private set
        {
            if (StepSlot >= 0) Runtime.Animators.Time(StepSlot) = value;
            else stateTime = value;
        }
    }

    /// <summary>Counts state entries, so a re-entered state can restart its motion.</summary>
    public int StateEntries { get; private set; }

    public bool IsInState(string state) => string.Equals(CurrentState, state, StringComparison.Ordinal);

    /// <summary>Maps a trigger to a state other than its namesake; with <paramref name="fromState"/> only from that state.</summary>
    public void AddTransition(string trigger, string toState, string? fromState = null)
    {
        if (string.IsNullOrEmpty(trigger) || string.IsNullOrEmpty(toState)) throw new ArgumentException("A transition needs a trigger and a state.");
        transitions.Add(new Transition { Trigger = trigger, From = fromState, To = toState });
    }

    public void SetTrigger(string name)
    {
        if (string.IsNullOrEmpty(name) || IsTriggerSet(name)) return;
        pendingTriggers.Add(name);
        if (listedTriggered || Destroyed) return;
        listedTriggered = true;
        Runtime.Animators.Triggered(this);
    }

    public void ResetTrigger(string name)
    {
        for (int i = pendingTriggers.Count - 1; i >= 0; i--)
            if (string.Equals(pendingTriggers[i], name, StringComparison.Ordinal)) pendingTriggers.RemoveAt(i);
    }

    public bool IsTriggerSet(string name)
    {
        for (int i = 0; i < pendingTriggers.Count; i++)
            if (string.Equals(pendingTriggers[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    public int PendingTriggerCount => pendingTriggers.Count;

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Enters a state at once, without a trigger.</summary>
    public void Play(string state)
    {
        if (string.IsNullOrEmpty(state)) return;
        Enter(state);
    }

    private void Enter(string state)
    {
        PreviousState = CurrentState;
        currentState = state;
        stateChosen = true;
        StateTime = 0f;
        StateEntries++;
    }

    // stepped by the runtime's animator pass once started, while switched on
    protected internal override void Start() => Runtime.Animators.Add(this, stateTime, speed);

    protected internal override void OnEnable()
    {
        if (Started && StepSlot < 0) Runtime.Animators.Add(this, stateTime, speed);
    }

    /// <summary>
    /// At the animator pass, after the state time has moved on: takes the oldest waiting trigger
    /// that leads somewhere. Answers whether this animator stays listed (triggers still wait).
    /// </summary>
    internal bool TakeTrigger()
    {
        if (StepSlot >= 0)
            for (int i = 0; i < pendingTriggers.Count; i++)
            {
                var target = TargetOf(pendingTriggers[i]);
                if (target == null) continue;
                pendingTriggers.RemoveAt(i);
                Enter(target);
                break;
            }
        listedTriggered = pendingTriggers.Count > 0 && !Destroyed;
        return listedTriggered;
    }

    /// <summary>The state a trigger leads to from the current state, or none.</summary>
    private string? TargetOf(string trigger)
    {
        bool mapped = false;
        var state = CurrentState;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!string.Equals(t.Trigger, trigger, StringComparison.Ordinal)) continue;
            mapped = true;
            if (t.From == null || string.Equals(t.From, state, StringComparison.Ordinal)) return t.To;
        }
        return mapped ? null : trigger;
    }

    /// <summary>Triggers still waiting when the animator is switched off are dropped, so no stale one fires later.</summary>
    protected internal override void OnDisable()
    {
        pendingTriggers.Clear();
        if (StepSlot >= 0) stateTime = Runtime.Animators.Remove(this);
    }
}
