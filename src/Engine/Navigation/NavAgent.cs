using System.Numerics;

namespace TinyDiner.Engine;

public enum NavPathStatus
{
    /// <summary>The path reaches the destination (or the walkable point nearest to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends as near to it as the area allows.</summary>
    Partial,
    /// <summary>No path: the area has no walkable cell near the agent.</summary>
    Invalid,
}

/// <summary>
/// Walks its object over the walkable area to a destination. The path is planned at the next
/// fixed step after the destination changes (or the area is rebuilt) and never otherwise; the
/// agent then follows its corners, turns to face its motion and keeps clear of other agents:
/// it gives way to more important ones (lower <see cref="AvoidancePriority"/>), shares the
/// avoiding with equals, and walks on regardless when it has made no progress for a while.
/// Switching the agent off drops its path. Any collider on the same object is a mover.
/// </summary>
public sealed class NavAgent : Component
{
    private float speed = 3.5f;

    // path state, owned by the navigation system; room for a winding path, so that a walker's
    // first long path in play does not grow its lists
    internal const int CornerRoom = 32;
    internal readonly List<Vector3> CornerList = new(CornerRoom);
    internal readonly List<float> TailLengths = new(CornerRoom); // path length from corner i to the end
    internal int CornerIndex;
    internal bool Pending, Arrived, HasDestination;
    internal Vector3 DestinationPoint;
    internal Vector3 VelocityValue;
    internal int Serial = -1;
    internal int Slot = -1;
    internal float BestRemaining, NoProgressTime, GhostTime;
    internal int StuckStrikes;
    internal int PlannedVersion;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get => speed; set => speed = MathF.Max(0f, value); }

    /// <summary>Turning speed in degrees per second (the object turns to face its motion).</summary>
    public float AngularSpeed { get; set; } = 720f;

    /// <summary>Speed change per second; 0 reaches full speed at once and stops dead.</summary>
    public float Acceleration { get; set; }

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Lower numbers are more important; others give way to them. Any int (not clamped).</summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>Body radius used for keeping clear of other agents.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Turn the object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => !Pending && CornerList.Count > 0;
    public bool PathPending => Pending;
    public NavPathStatus PathStatus { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Current velocity in world units per second (ground plane).</summary>
    public Vector3 Velocity => VelocityValue;

    /// <summary>The planned corners, from where the agent stood when it planned to its end point.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>How many times this agent has planned a path.</summary>
    public int PlanCount { get; internal set; }

    /// <summary>Distance left along the path; infinity while the path is pending, 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (Pending) return float.PositiveInfinity;
            if (CornerList.Count == 0) return 0f;
            return RemainingFrom(Transform.Position);
        }
    }

    internal float RemainingFrom(Vector3 p)
    {
        int i = Math.Min(CornerIndex, CornerList.Count - 1);
        var c = CornerList[i];
        return MathUtil.DistanceXZ(p, c) + TailLengths[i];
    }

    /// <summary>Sets a new destination; the path is planned at the next fixed step. The same destination again changes nothing.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (float.IsNaN(target.X) || float.IsNaN(target.Z) || float.IsInfinity(target.X) || float.IsInfinity(target.Z)) return false;
        if (HasDestination && Vector3.DistanceSquared(target, DestinationPoint) < 1e-8f) return true;
        DestinationPoint = target;
        HasDestination = true;
        Pending = true;
        Arrived = false;
        return true;
    }

    /// <summary>Forgets the destination and the path; the agent stands.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        Pending = false;
        Arrived = false;
        CornerList.Clear();
        TailLengths.Clear();
        CornerIndex = 0;
        VelocityValue = Vector3.Zero;
        PathStatus = NavPathStatus.Invalid;
    }

    /// <summary>Places the agent at once; with a destination the path is planned again from there.</summary>
    public bool Warp(Vector3 position)
    {
        if (float.IsNaN(position.X) || float.IsNaN(position.Z)) return false;
        Transform.Position = position;
        VelocityValue = Vector3.Zero;
        if (HasDestination) { Pending = true; Arrived = false; }
        return true;
    }

    protected internal override void Awake() => Runtime.Physics.Reclassify(SceneObject);
    protected internal override void OnEnable() => Runtime.Navigation.Add(this);

    protected internal override void OnDisable()
    {
        Runtime.Navigation.Remove(this);
        ResetPath();
    }
}
