using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// Placement of a scene object: local position / rotation / scale under an optional parent.
/// World values are derived and cached; a change marks the node and its subtree dirty.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    // a removed child leaves a hole (null) until the list is read by position or fills up, so that
    // taking one out of a holder with thousands (a pool) costs no search and no shift
    private readonly List<Transform> children = new();
    private int holes;
    // this node's index in its parent's list
    private int slot = -1;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;
    // the world rotation alone may be refreshed before the matrix; a dirty rotation implies a dirty matrix
    private bool rotationDirty = true;
    // children whose matrix, and whose rotation, is clean: marking skips a subtree that is dirty already
    private int cleanChildren, rotationCleanChildren;
    // filed trigger and solid colliders on this object: the physics world hears when it may have moved
    internal int FiledColliders;
    internal bool MoveQueued;

    public SceneObject SceneObject { get; }

    internal Transform(SceneObject owner) => SceneObject = owner;

    public Transform? Parent => parent;
    public int ChildCount { get { Compact(); return children.Count; } }
    public Transform GetChild(int index) { Compact(); return children[index]; }
    internal List<Transform> Children { get { Compact(); return children; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(false); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(true); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(false); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.FromEuler(value); }

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { RefreshRotation(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }

    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Matrix4x4 WorldMatrix { get { Refresh(); return world; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(dir);
    }

    /// <summary>Re-parents this node; with <paramref name="keepWorld"/> the world placement stays.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        var wp = Position;
        var wr = Rotation;
        var ws = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        parent?.RemoveChild(this);
        parent = newParent;
        parent?.AddChild(this);
        SceneObject.OnParentChanged();
        if (keepWorld)
        {
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                localPosition = Vector3.Transform(wp, inv);
                localRotation = Quaternion.Normalize(Quaternion.Concatenate(wr, Quaternion.Inverse(parent.Rotation)));
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty(true);
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// Room for <paramref name="count"/> children, so a holder that fills up later makes no
    /// garbage (grown at least twofold, so that asking for one more again and again stays cheap).
    /// </summary>
    public void ReserveChildren(int count)
    {
        if (children.Capacity < count) children.Capacity = Math.Max(count, children.Capacity * 2);
    }

    public int GetSiblingIndex()
    {
        if (parent == null) return 0;
        parent.Compact();
        return slot;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var list = parent.Children;
        int from = slot;
        list.RemoveAt(from);
        int to = Math.Clamp(index, 0, list.Count);
        list.Insert(to, this);
        for (int i = Math.Min(from, to); i <= Math.Max(from, to); i++) list[i].slot = i;
    }

    private void AddChild(Transform child)
    {
        // a full list closes its holes before it grows: it grows only when as many are in it as before
        if (holes > 0 && children.Count == children.Capacity) Compact();
        child.slot = children.Count;
        children.Add(child);
        if (!child.dirty) cleanChildren++;
        if (!child.rotationDirty) rotationCleanChildren++;
    }

    internal void RemoveChild(Transform child)
    {
        int i = child.slot;
        if ((uint)i >= (uint)children.Count || children[i] != child) return;
        child.slot = -1;
        if (!child.dirty) cleanChildren--;
        if (!child.rotationDirty) rotationCleanChildren--;
        if (i < children.Count - 1) { children[i] = null!; holes++; return; }
        children.RemoveAt(i);
        while (holes > 0 && children[^1] == null) { children.RemoveAt(children.Count - 1); holes--; }
    }

    /// <summary>Closes the holes, keeping the children's order.</summary>
    private void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < children.Count; r++)
        {
            var c = children[r];
            if (c == null) continue;
            if (w != r) { children[w] = c; c.slot = w; }
            w++;
        }
        children.RemoveRange(w, children.Count - w);
        holes = 0;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in node.Children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    // A node is refreshed only after its parent, so below a dirty node every node is dirty already
    // (and, with filed colliders, queued with the physics world since it became dirty); the same
    // holds for a dirty rotation.
    private void MarkDirty(bool rotation)
    {
        if (dirty && (!rotation || rotationDirty)) return;
        // a node in its parent's list (slot set) is counted there
        bool counted = parent != null && slot >= 0;
        if (!dirty)
        {
            if (FiledColliders > 0 && !MoveQueued) SceneObject.Runtime.Physics.MayHaveMoved(this);
            dirty = true;
            if (counted) parent!.cleanChildren--;
        }
        if (rotation && !rotationDirty)
        {
            rotationDirty = true;
            if (counted) parent!.rotationCleanChildren--;
        }
        // children that are dirty already (in what this marking makes dirty) are left alone, and so are their subtrees
        if ((rotation ? rotationCleanChildren : cleanChildren) == 0) return;
        for (int i = 0; i < children.Count; i++) children[i]?.MarkDirty(rotation);
    }

    private void RefreshRotation()
    {
        if (!rotationDirty) return;
        worldRotation = parent == null ? localRotation : Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
        rotationDirty = false;
        if (parent != null && slot >= 0) parent.rotationCleanChildren++;
    }

    private void Refresh()
    {
        if (!dirty) return;
        RefreshRotation();
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        world = parent == null ? local : local * parent.WorldMatrix;
        dirty = false;
        if (parent != null && slot >= 0) parent.cleanChildren++;
    }
}
