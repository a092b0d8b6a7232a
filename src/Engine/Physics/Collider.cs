using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>What a collider is to the physics step.</summary>
public enum ColliderRole
{
    /// <summary>A volume that reports movers entering and leaving it (a location's area).</summary>
    Trigger,
    /// <summary>A blocking volume: stops character motion and carves the walkable area.</summary>
    Solid,
    /// <summary>A character's body: it enters and leaves trigger volumes.</summary>
    Mover,
}

[Flags]
public enum ColliderRoles
{
    None = 0,
    Triggers = 1,
    Solids = 2,
    Movers = 4,
    All = Triggers | Solids | Movers,
}

/// <summary>
/// Base of trigger, solid and character volumes. A collider is a mover when flagged so or when
/// its object has a <see cref="CharacterMotion"/> or a <see cref="NavAgent"/>; otherwise it is a
/// trigger or, with <see cref="IsTrigger"/> off, a solid. It joins the physics world while
/// enabled on an active object; leaving (switched off, object off, destroyed) sends trigger exit
/// to every partner it was inside.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger = true;
    private bool isMover;
    private Vector3 center;

    internal WorldShape Shape;
    private Matrix4x4 shapeMatrix;
    private bool shapeDirty = true;

    // physics world bookkeeping
    internal bool Registered;
    internal ColliderRole RegisteredRole;
    internal int Slot = -1;
    internal int QueryStamp, HitStamp;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool Oversize;
    internal readonly List<Collider> ContactList = new(4);

    /// <summary>A trigger reports movers; off makes a non-mover solid. On by default.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; RoleMayHaveChanged(); }
    }

    /// <summary>Marks the collider as a character body (kinematic mover) even without a motion controller or agent.</summary>
    public bool IsMover
    {
        get => isMover;
        set { if (isMover == value) return; isMover = value; RoleMayHaveChanged(); }
    }

    /// <summary>Solids carve the walkable area when it is built; off leaves this one out.</summary>
    public bool BlocksNavigation { get; set; } = true;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }

    public ColliderRole Role
    {
        get
        {
            if (isMover || this is CharacterMotion) return ColliderRole.Mover;
            if (SceneObject != null && (SceneObject.GetComponent<CharacterMotion>() != null || SceneObject.GetComponent<NavAgent>() != null))
                return ColliderRole.Mover;
            return isTrigger ? ColliderRole.Trigger : ColliderRole.Solid;
        }
    }

    /// <summary>The tag of the collider's object ("Location", "Player", ...).</summary>
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The colliders this one overlaps now: triggers for a mover, movers for a trigger.</summary>
    public IReadOnlyList<Collider> Contacts => ContactList;

    /// <summary>World-space box around the volume.</summary>
    public Bounds Bounds { get { RefreshShape(); return Shape.Bounds; } }

    public bool Overlaps(Collider other)
    {
        if (other == null) return false;
        RefreshShape();
        other.RefreshShape();
        return ShapeMath.Overlaps(Shape, other.Shape);
    }

    /// <summary>Distance from a world point to the volume (0 inside).</summary>
    public float DistanceTo(Vector3 worldPoint)
    {
        RefreshShape();
        return ShapeMath.Distance(Shape, worldPoint);
    }

    /// <summary>Builds the world shape from the object's world matrix.</summary>
    private protected abstract WorldShape BuildShape(in Matrix4x4 world);

    private protected void MarkShapeDirty()
    {
        shapeDirty = true;
        if (Registered) Runtime.Physics.Refile(this);
    }

    /// <summary>Brings the world shape up to date; true when it changed.</summary>
    internal bool RefreshShape()
    {
        var m = Transform.WorldMatrix;
        if (!shapeDirty && m == shapeMatrix) return false;
        shapeMatrix = m;
        shapeDirty = false;
        Shape = BuildShape(m);
        return true;
    }

    private void RoleMayHaveChanged()
    {
        if (Registered) Runtime.Physics.Reclassify(this);
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);
    protected internal sealed override void OnDisable() => Runtime.Physics.Unregister(this);

    // helpers for the shapes: scaled axes are the rows of the world matrix
    private protected static Vector3 AxisX(in Matrix4x4 m) => new(m.M11, m.M12, m.M13);
    private protected static Vector3 AxisY(in Matrix4x4 m) => new(m.M21, m.M22, m.M23);
    private protected static Vector3 AxisZ(in Matrix4x4 m) => new(m.M31, m.M32, m.M33);

    private protected static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : fallback;
    }
}

/// <summary>A box volume: centre and size in local space, turned and scaled with the object.</summary>
public class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; MarkShapeDirty(); } }

    private protected override WorldShape BuildShape(in Matrix4x4 m)
    {
        var ax = AxisX(m); var ay = AxisY(m); var az = AxisZ(m);
        var c = Vector3.Transform(Center, m);
        var half = new Vector3(MathF.Abs(size.X) * ax.Length(), MathF.Abs(size.Y) * ay.Length(), MathF.Abs(size.Z) * az.Length()) * 0.5f;
        return WorldShape.Box(c, Unit(ax, Vector3.UnitX), Unit(ay, Vector3.UnitY), Unit(az, Vector3.UnitZ), half);
    }
}

/// <summary>A sphere volume; its radius grows with the object's largest scale.</summary>
public class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }

    private protected override WorldShape BuildShape(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        float s = MathF.Max(AxisX(m).Length(), MathF.Max(AxisY(m).Length(), AxisZ(m).Length()));
        return WorldShape.Capsule(c, c, MathF.Abs(radius) * s);
    }
}

/// <summary>An upright capsule (along the object's Y axis): radius and total height.</summary>
public class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }
    public float Height { get => height; set { height = value; MarkShapeDirty(); } }

    private protected override WorldShape BuildShape(in Matrix4x4 m) => CapsuleShape(m, Center, radius, height);

    internal static WorldShape CapsuleShape(in Matrix4x4 m, Vector3 center, float radius, float height)
    {
        var ax = AxisX(m); var ay = AxisY(m); var az = AxisZ(m);
        float r = MathF.Abs(radius) * MathF.Max(ax.Length(), az.Length());
        float sy = ay.Length();
        float half = MathF.Max(0f, MathF.Abs(height) * sy * 0.5f - r);
        var up = Unit(ay, Vector3.UnitY);
        var c = Vector3.Transform(center, m);
        return WorldShape.Capsule(c - up * half, c + up * half, r);
    }
}
