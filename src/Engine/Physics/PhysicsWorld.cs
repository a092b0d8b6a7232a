using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// The runtime's colliders and the trigger step. Colliders join while enabled on an active
/// object. At every fixed step each mover looks up the trigger volumes near it in a ground
/// grid, and the pairs that began or stopped overlapping since the last step hear
/// OnTriggerEnter / OnTriggerExit on both objects (exits of a mover first, then its enters).
/// A collider that leaves the world sends exit to all its partners at once.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    /// <summary>Side of a broad-phase cell in world units.</summary>
    public const float GridCellSize = 2f;

    private readonly struct PairEvent
    {
        public readonly Collider Mover, Trigger;
        public readonly bool Enter;
        public PairEvent(Collider mover, Collider trigger, bool enter) { Mover = mover; Trigger = trigger; Enter = enter; }
    }

    private readonly Runtime runtime;
    private readonly List<Collider> movers = new(), triggers = new(), solids = new();
    private readonly BroadphaseGrid triggerGrid = new(GridCellSize), solidGrid = new(GridCellSize);
    private readonly List<Collider> candidates = new(32), queryBuffer = new(32);
    private readonly List<PairEvent> events = new(16);
    private int stamp;
    private bool delivering;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>The walkable floor; character motion keeps its characters inside it when set.</summary>
    public RectXZ? FloorBounds { get; set; }

    public int TriggerCount => triggers.Count;

    /// <summary>Solid colliders now in the world (navigation carves these).</summary>
    public IReadOnlyList<Collider> Solids => solids;

    /// <summary>Narrow-phase tests done by the last trigger step (a broad-phase health figure).</summary>
    public int LastStepPairTests { get; private set; }

    private List<Collider> ListOf(ColliderRole role) => role switch
    {
        ColliderRole.Mover => movers,
        ColliderRole.Trigger => triggers,
        _ => solids,
    };

    private BroadphaseGrid? GridOf(ColliderRole role) => role == ColliderRole.Trigger ? triggerGrid : role == ColliderRole.Solid ? solidGrid : null;

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        var role = c.Role;
        var list = ListOf(role);
        c.Registered = true;
        c.RegisteredRole = role;
        c.Slot = list.Count;
        list.Add(c);
        c.RefreshShape();
        if (GridOf(role) is BroadphaseGrid grid)
        {
            grid.Insert(c);
            c.Transform.FiledColliders++;
        }
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        var list = ListOf(c.RegisteredRole);
        int last = list.Count - 1;
        var moved = list[last];
        list[c.Slot] = moved;
        moved.Slot = c.Slot;
        list.RemoveAt(last);
        if (GridOf(c.RegisteredRole) is BroadphaseGrid grid)
        {
            grid.Remove(c);
            c.Transform.FiledColliders--;
        }
        c.Registered = false;
        c.Slot = -1;

        bool isMover = c.RegisteredRole == ColliderRole.Mover;
        var contacts = c.ContactList;
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var partner = contacts[i];
            partner.ContactList.Remove(c);
            events.Add(isMover ? new PairEvent(c, partner, false) : new PairEvent(partner, c, false));
        }
        contacts.Clear();
        Deliver();
    }

    /// <summary>Moves a registered collider to the list of its current role (its partners hear exit).</summary>
    internal void Reclassify(Collider c)
    {
        if (!c.Registered || c.Role == c.RegisteredRole) return;
        Unregister(c);
        if (c.IsActiveAndEnabled) Register(c);
    }

    /// <summary>Re-files every collider of an object (a motion controller or agent was added).</summary>
    internal void Reclassify(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) Reclassify(c);
    }

    /// <summary>Files a collider again after its size or centre changed.</summary>
    internal void Refile(Collider c)
    {
        c.RefreshShape();
        var grid = GridOf(c.RegisteredRole);
        if (grid != null && grid.Moved(c)) { grid.Remove(c); grid.Insert(c); }
    }

    public void FixedStep(float dt) => StepTriggers();

    /// <summary>Brings every collider's world shape and grid place up to date.</summary>
    public void SyncTransforms()
    {
        RefreshFiled();
        for (int i = 0; i < movers.Count; i++) movers[i].RefreshShape();
    }

    // Objects with filed (trigger or solid) colliders whose world placement may have changed since
    // their colliders were last brought up to date; the others' shapes are current. Their colliders
    // are refreshed in the order of their lists, as a sweep over every collider would refresh them,
    // so the grid's cells list the same colliders in the same order.
    private readonly List<Transform> mayHaveMoved = new(64);
    private readonly List<Collider> refreshing = new(64);

    internal void MayHaveMoved(Transform t)
    {
        t.MoveQueued = true;
        mayHaveMoved.Add(t);
    }

    private void RefreshFiled()
    {
        if (mayHaveMoved.Count == 0) return;
        refreshing.Clear();
        for (int i = 0; i < mayHaveMoved.Count; i++)
        {
            var t = mayHaveMoved[i];
            t.MoveQueued = false;
            var comps = t.SceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider { Registered: true } c && c.RegisteredRole != ColliderRole.Mover) refreshing.Add(c);
        }
        mayHaveMoved.Clear();
        // triggers before solids, each in list order (a handful: insertion sort)
        for (int i = 1; i < refreshing.Count; i++)
        {
            var c = refreshing[i];
            int j = i - 1;
            for (; j >= 0 && Before(c, refreshing[j]); j--) refreshing[j + 1] = refreshing[j];
            refreshing[j + 1] = c;
        }
        for (int i = 0; i < refreshing.Count; i++)
        {
            var c = refreshing[i];
            c.RefreshShape();
            var grid = c.RegisteredRole == ColliderRole.Trigger ? triggerGrid : solidGrid;
            if (grid.Moved(c)) { grid.Remove(c); grid.Insert(c); }
        }
        refreshing.Clear();
    }

    private static bool Before(Collider a, Collider b) =>
        a.RegisteredRole != b.RegisteredRole ? a.RegisteredRole == ColliderRole.Trigger : a.Slot < b.Slot;

    private void StepTriggers()
    {
        SyncTransforms();
        int tests = 0;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            int s = ++stamp;
            candidates.Clear();
            triggerGrid.Query(m.Shape.Bounds, s, candidates);
            for (int k = 0; k < candidates.Count; k++)
            {
                var t = candidates[k];
                if (t.SceneObject == m.SceneObject) continue;
                tests++;
                if (ShapeMath.Overlaps(m.Shape, t.Shape)) t.HitStamp = s;
            }
            var contacts = m.ContactList;
            for (int k = contacts.Count - 1; k >= 0; k--)
            {
                var t = contacts[k];
                if (t.HitStamp == s) continue;
                contacts.RemoveAt(k);
                t.ContactList.Remove(m);
                events.Add(new PairEvent(m, t, false));
            }
            for (int k = 0; k < candidates.Count; k++)
            {
                var t = candidates[k];
                if (t.HitStamp != s || contacts.Contains(t)) continue;
                contacts.Add(t);
                t.ContactList.Add(m);
                events.Add(new PairEvent(m, t, true));
            }
        }
        candidates.Clear();
        LastStepPairTests = tests;
        Deliver();
    }

    /// <summary>Sends queued events; handlers that switch colliders off add exits, sent in the same pass.</summary>
    private void Deliver()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Send(e.Mover, e.Trigger, e.Enter);
                Send(e.Trigger, e.Mover, e.Enter);
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
        }
    }

    private void Send(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        if (obj == null) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                runtime.ReportException(c, ex);
            }
        }
    }

    /// <summary>Appends the colliders of the given roles that overlap the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, ColliderRoles roles = ColliderRoles.All) =>
        Overlap(WorldShape.Capsule(center, center, radius), results, roles);

    /// <summary>Appends the colliders of the given roles that overlap the box; returns how many were added.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, ColliderRoles roles = ColliderRoles.All)
    {
        var probe = WorldShape.Box(center,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Abs(halfExtents));
        return Overlap(probe, results, roles);
    }

    private int Overlap(in WorldShape probe, List<Collider> results, ColliderRoles roles)
    {
        int before = results.Count;
        int s = ++stamp;
        queryBuffer.Clear();
        if ((roles & (ColliderRoles.Triggers | ColliderRoles.Solids)) != 0) RefreshFiled();
        if ((roles & ColliderRoles.Triggers) != 0) triggerGrid.Query(probe.Bounds, s, queryBuffer);
        if ((roles & ColliderRoles.Solids) != 0) solidGrid.Query(probe.Bounds, s, queryBuffer);
        if ((roles & ColliderRoles.Movers) != 0)
            for (int i = 0; i < movers.Count; i++)
            {
                var m = movers[i];
                m.RefreshShape();
                if (m.Shape.Bounds.Intersects(probe.Bounds)) queryBuffer.Add(m);
            }
        for (int i = 0; i < queryBuffer.Count; i++)
        {
            var c = queryBuffer[i];
            if (ShapeMath.Overlaps(probe, c.Shape)) results.Add(c);
        }
        queryBuffer.Clear();
        return results.Count - before;
    }

    /// <summary>Solids whose bounds touch <paramref name="b"/>, with current shapes.</summary>
    internal void QuerySolids(in Bounds b, List<Collider> into)
    {
        int s = ++stamp;
        solidGrid.Query(b, s, into);
        for (int i = 0; i < into.Count; i++) into[i].RefreshShape();
    }
}
