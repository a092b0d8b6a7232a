/*
 * Takes components from Awake to OnDestroy and calls their Start and per-frame callbacks. Adding
 * or activating a component runs Awake once, then Enable gives it a place in the start queue and
 * in the list of each frame callback its type overrides. The slot numbers are stored on the
 * component, so switching it off clears its places without a search. Run passes over a component
 * until RunStarts has reached it. Each walk ends by compacting its list, which rewrites the stored
 * slots.
 */
using System.Reflection;

namespace TinyDiner.Engine;

/// <summary>
/// One bit per frame callback a type overrides: Update and LateUpdate together give 1 | 4 = 5.
/// Animator overrides none of the three, so it stays None and takes no slot in the frame lists.
/// </summary>
[Flags]
internal enum ComponentKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>
/// Drives component lifecycles and keeps the per-frame lists. Lists are walked by index;
/// removal clears a slot and the list is compacted after the walk, so a component may be
/// switched off, added or destroyed from inside any callback.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly Dictionary<Type, ComponentKind> KindCache = new();

    private readonly Runtime runtime;
    private readonly SlotList updates = new(), fixedUpdates = new(), lateUpdates = new(), starts = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> pendingAwake = new();
    private int buildDepth;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    /// <summary>While building, Awake/OnEnable of new components wait until the outermost build ends.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Awake for all first, then OnEnable: siblings are present and awake when OnEnable runs.
        var batch = pendingAwake.ToArray();
        // Emptied before any callback runs, because an Awake may open and end a build of its own,
        // which must then handle just the components it added.
        pendingAwake.Clear();
        // An earlier Awake in the batch may have destroyed, woken or deactivated a later
        // component, so its state is checked again here. One on an inactive object is passed over
        // and woken when it is activated.
        foreach (var c in batch)
            if (!c.Destroyed && !c.Awoken && c.SceneObject.ActiveInHierarchy) Awake(c);
        foreach (var c in batch)
            if (!c.Destroyed && c.IsActiveAndEnabled && !c.EnabledCalled) Enable(c);
    }

    public void ComponentAdded(Component c)
    {
        c.Kind = KindOf(c.GetType());
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (buildDepth > 0) { pendingAwake.Add(c); return; }
        // Awake runs even when the component itself is disabled; OnEnable then waits until it is
        // enabled.
        Awake(c);
        if (c.IsActiveAndEnabled && !c.EnabledCalled) Enable(c);
    }

    public void ObjectActivated(Component c)
    {
        if (c.Destroyed) return;
        if (buildDepth > 0) { if (!pendingAwake.Contains(c)) pendingAwake.Add(c); return; }
        if (!c.Awoken) Awake(c);
        if (c.IsActiveAndEnabled && !c.EnabledCalled) Enable(c);
    }

    public void ObjectDeactivated(Component c)
    {
        // Setting Enabled to false goes straight to ComponentSwitchedOff and does not pass this
        // step, so it stops no routines here.
        runtime.Routines.StopAll(c);
        ComponentSwitchedOff(c);
    }

    public void ComponentSwitchedOff(Component c)
    {
        if (!c.EnabledCalled) return;
        // The flag and slots go before OnDisable runs, so an OnDisable that switches the component
        // on again gets fresh slots that nothing clears afterwards.
        c.EnabledCalled = false;
        Unlist(c);
        Guard(c, static x => x.OnDisable());
    }

    public void ComponentDestroyed(Component c, bool wasActive)
    {
        if (c.Destroyed) return;
        runtime.Routines.StopAll(c);
        if (c.EnabledCalled) { c.EnabledCalled = false; Unlist(c); Guard(c, static x => x.OnDisable()); }
        if (c.Awoken) Guard(c, static x => x.OnDestroy());
        // Set after both callbacks, which therefore still see Destroyed as false. From here on the
        // Enabled setter does nothing.
        c.Destroyed = true;
        c.Detached();
        runtime.Tweens.KillFor(c.SceneObject);
    }

    private void Awake(Component c)
    {
        c.Awoken = true;
        Guard(c, static x => x.Awake());
    }

    private void Enable(Component c)
    {
        if (c.Destroyed || !c.IsActiveAndEnabled) return;
        // Flag and slots are set before OnEnable, so an OnEnable that switches its own component
        // off is seen as enabled and gets unlisted.
        c.EnabledCalled = true;
        // A component switched off before its Start lost its place in the queue, so it is queued
        // again here.
        if (!c.Started && c.StartSlot < 0) c.StartSlot = starts.Add(c);
        if ((c.Kind & ComponentKind.Update) != 0) c.UpdateSlot = updates.Add(c);
        if ((c.Kind & ComponentKind.FixedUpdate) != 0) c.FixedSlot = fixedUpdates.Add(c);
        if ((c.Kind & ComponentKind.LateUpdate) != 0) c.LateSlot = lateUpdates.Add(c);
        Guard(c, static x => x.OnEnable());
    }

    private void Unlist(Component c)
    {
        if (c.UpdateSlot >= 0) { updates.Clear(c.UpdateSlot); c.UpdateSlot = -1; }
        if (c.FixedSlot >= 0) { fixedUpdates.Clear(c.FixedSlot); c.FixedSlot = -1; }
        if (c.LateSlot >= 0) { lateUpdates.Clear(c.LateSlot); c.LateSlot = -1; }
        if (c.StartSlot >= 0) { starts.Clear(c.StartSlot); c.StartSlot = -1; }
    }

    /// <summary>Calls Start on components enabled since the last call (including ones enabled by a Start).</summary>
    public void RunStarts()
    {
        for (int i = 0; i < starts.Count; i++)
        {
            var c = starts[i];
            if (c == null) continue;
            starts.Clear(i);
            c.StartSlot = -1;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not tried again.
            c.Started = true;
            Guard(c, static x => x.Start());
        }
        starts.Compact(static (c, slot) => c.StartSlot = slot);
    }

    public void RunFixedUpdates() => Run(fixedUpdates, static c => c.FixedUpdate(), static (c, s) => c.FixedSlot = s);
    public void RunUpdates() => Run(updates, static c => c.Update(), static (c, s) => c.UpdateSlot = s);
    public void RunLateUpdates() => Run(lateUpdates, static c => c.LateUpdate(), static (c, s) => c.LateSlot = s);

    private void Run(SlotList list, Action<Component> call, Action<Component, int> reslot)
    {
        int count = list.Count; // components enabled during the walk run next frame
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.Started) continue;
            Guard(c, call);
        }
        list.Compact(reslot);
    }

    public void QueueDestroy(SceneObject obj) => destroyQueue.Add(obj);

    public void FlushDestroyed()
    {
        // The count is read anew each round, so objects queued by an OnDestroy during the flush go
        // in the same flush.
        for (int i = 0; i < destroyQueue.Count; i++) SceneObject.DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>Runs a component callback; an exception is logged and counted, never passed on.</summary>
    public void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            runtime.ReportException(c, e);
        }
    }

    private static ComponentKind KindOf(Type t)
    {
        // The cache is static and shared between runtimes, hence the lock; reflection runs once
        // per type.
        lock (KindCache)
        {
            if (KindCache.TryGetValue(t, out var k)) return k;
            k = ComponentKind.None;
            if (Overrides(t, nameof(Component.Update))) k |= ComponentKind.Update;
            if (Overrides(t, nameof(Component.FixedUpdate))) k |= ComponentKind.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) k |= ComponentKind.LateUpdate;
            KindCache[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // The lookup finds the most derived parameterless method, whose declaring type is
        // Component when no subclass overrides it.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>A list with stable slots: cleared slots hold null until the next compaction.</summary>
    private sealed class SlotList
    {
        private Component?[] items = new Component?[64];
        private int count;
        private int holes;

        public int Count => count;
        public Component? this[int i] => items[i];

        public int Add(Component c)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count] = c;
            return count++;
        }

        public void Clear(int slot)
        {
            // Clearing an empty slot must not count a second hole.
            if (items[slot] == null) return;
            items[slot] = null;
            holes++;
        }

        /// <summary>
        /// Moves survivors down in order and reports each new slot: A, null, C, D becomes A, C, D,
        /// with C told 1, D told 2 and count 3. Without the report, Unlist would later clear
        /// another component's slot. It must not run during a walk, which relies on fixed indices.
        /// </summary>
        public void Compact(Action<Component, int> reslot)
        {
            if (holes == 0) return;
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var c = items[r];
                if (c == null) continue;
                if (w != r) { items[w] = c; reslot(c, w); }
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
