using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// The walkable area and the agents on it. <see cref="Build"/> makes the area from a floor
/// rectangle minus the world's solid colliders (inflated by the agent radius); without an area
/// agents walk straight lines. At each fixed step the system first plans the paths of agents
/// whose destination changed, then moves every agent in the order they were switched on.
/// </summary>
public sealed partial class NavigationSystem : IFixedStepSystem
{
    private readonly Runtime runtime;
    private readonly List<NavAgent> agents = new();
    private readonly GridPathFinder finder = new();
    private readonly List<int> cellPath = new(64);
    private readonly List<Vector2> rawPoints = new(64);
    private int nextSerial;

    private RectXZ floor;
    private float cellSize = 0.25f, agentRadius = 0.4f, agentHeight = 2f, floorY;

    internal NavigationSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The walkable area, or none before <see cref="Build"/>.</summary>
    public NavGrid? Area { get; private set; }

    /// <summary>Grows each time the area is built; agents with a path plan again after a change.</summary>
    public int AreaVersion { get; private set; }

    /// <summary>Agents switched on now (characters that walk; a character at rest switches its agent off).</summary>
    public int AgentCount => agents.Count;

    /// <summary>Paths planned since start (agents and <see cref="CalculatePath"/>).</summary>
    public int PathsPlanned { get; private set; }


    /// <summary>
    /// Builds the walkable area over <paramref name="floorRect"/> at height <paramref name="floorHeight"/>,
    /// in cells of <paramref name="cell"/> metres, kept <paramref name="radius"/> away from walls and solids.
    /// </summary>
    public void Build(RectXZ floorRect, float cell = 0.25f, float radius = 0.4f, float height = 2f, float floorHeight = 0f)
    {
        if (cell <= 0f || floorRect.Width <= 0f || floorRect.Depth <= 0f)
            throw new ArgumentException("The floor needs a positive size and cell size.");
        floor = floorRect;
        cellSize = cell;
        agentRadius = MathF.Max(0f, radius);
        agentHeight = MathF.Max(0.01f, height);
        floorY = floorHeight;
        Rebuild();
    }

    /// <summary>Builds the area again with the last settings and the solids now in the world.</summary>
    public void Rebuild()
    {
        if (floor.Width <= 0f) return;
        runtime.Physics.SyncTransforms();
        var grid = Area != null && Area.Floor == floor && Area.CellSize == cellSize && Area.AgentRadius == agentRadius && Area.AgentHeight == agentHeight
            ? Area
            : new NavGrid(floor, cellSize, agentRadius, agentHeight);
        grid.Rasterize(runtime.Physics.Solids, floorY);
        // a walk twice across the floor and back fits the search's lists: a long first walk in play grows nothing
        cellPath.EnsureCapacity(2 * (grid.Width + grid.Depth));
        rawPoints.EnsureCapacity(2 * (grid.Width + grid.Depth));
        Area = grid;
        AreaVersion++;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.HasDestination) { a.Pending = true; a.Arrived = false; }
        }
    }

    /// <summary>Forgets the area; agents walk straight lines.</summary>
    public void Clear()
    {
        Area = null;
        floor = default;
        AreaVersion++;
    }

    public bool IsWalkable(Vector3 p) => Area == null || Area.IsWalkable(p);

    /// <summary>The nearest walkable point (the point itself without an area).</summary>
    public bool FindNearestWalkable(Vector3 p, out Vector3 result, float maxDistance = float.PositiveInfinity)
    {
        if (Area == null) { result = p; return true; }
        return Area.FindNearestWalkable(p, out result, maxDistance);
    }

    /// <summary>Plans a path and writes its corners (start first) into <paramref name="corners"/>.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        return Plan(from, to, corners, null);
    }

    internal void Add(NavAgent a)
    {
        if (a.Slot >= 0) return;
        if (a.Serial < 0) a.Serial = nextSerial++;
        a.Slot = agents.Count;
        agents.Add(a);
    }

    internal void Remove(NavAgent a)
    {
        if (a.Slot < 0) return;
        // keep the walking order stable: agents are stepped in the order they joined
        agents.RemoveAt(a.Slot);
        for (int i = a.Slot; i < agents.Count; i++) agents[i].Slot = i;
        a.Slot = -1;
    }

    public void FixedStep(float dt)
    {
        if (agents.Count == 0 || dt <= 0f) return;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.Pending) PlanFor(a);
        }
        if (UseNeighbourBins) FillBins();
        for (int i = 0; i < agents.Count; i++) StepAgent(agents[i], dt);
    }

    private void PlanFor(NavAgent a)
    {
        a.Pending = false;
        a.Arrived = false;
        a.CornerList.Clear();
        a.TailLengths.Clear();
        a.CornerIndex = 1;
        a.PlanCount++;
        a.PlannedVersion = AreaVersion;
        a.PathStatus = Plan(a.Transform.Position, a.DestinationPoint, a.CornerList, a.TailLengths);
        if (a.CornerList.Count == 0) { a.CornerIndex = 0; return; }
        if (a.CornerList.Count == 1) a.CornerIndex = 0;
        a.BestRemaining = a.RemainingFrom(a.Transform.Position);
        a.NoProgressTime = 0f;
    }

    /// <summary>Plans from → to into corners (and their tail lengths when asked).</summary>
    private NavPathStatus Plan(Vector3 from, Vector3 to, List<Vector3> corners, List<float>? tails)
    {
        PathsPlanned++;
        float y = from.Y;
        var start = new Vector2(from.X, from.Z);
        var goal = new Vector2(to.X, to.Z);
        var status = NavPathStatus.Complete;
        rawPoints.Clear();
        if (Area == null)
        {
            rawPoints.Add(start);
            rawPoints.Add(goal);
        }
        else
        {
            var grid = Area;
            if (!grid.NearestWalkable(start, float.PositiveInfinity, out var startOn, out int startCell)) return NavPathStatus.Invalid;
            grid.NearestWalkable(goal, float.PositiveInfinity, out var goalOn, out int goalCell);
            status = FindCells(grid, startCell, goalCell);
            if (status == NavPathStatus.Partial) goalOn = grid.CenterOf(cellPath[^1]);
            rawPoints.Add(start);
            if (startOn != start) rawPoints.Add(startOn);
            for (int i = 1; i < cellPath.Count - 1; i++) rawPoints.Add(grid.CenterOf(cellPath[i]));
            rawPoints.Add(goalOn);
            Smooth(grid);
        }
        for (int i = 0; i < rawPoints.Count; i++)
        {
            var p = rawPoints[i];
            // drop repeated points
            if (corners.Count > 0 && Vector2.DistanceSquared(p, new Vector2(corners[^1].X, corners[^1].Z)) < 1e-8f) continue;
            corners.Add(new Vector3(p.X, y, p.Y));
        }
        if (corners.Count == 1 && Vector2.DistanceSquared(start, new Vector2(corners[0].X, corners[0].Z)) < 1e-8f)
            corners.Add(corners[0]); // already there: a one-segment path of length 0
        if (tails != null)
        {
            tails.Clear();
            for (int i = 0; i < corners.Count; i++) tails.Add(0f);
            for (int i = corners.Count - 2; i >= 0; i--) tails[i] = tails[i + 1] + MathUtil.DistanceXZ(corners[i], corners[i + 1]);
        }
        return status;
    }

    /// <summary>String pulling: from each kept point, skip ahead to the farthest point still in straight sight.</summary>
    private void Smooth(NavGrid grid)
    {
        int count = rawPoints.Count;
        if (count <= 2) return;
        int write = 1;
        int anchor = 0;
        while (anchor < count - 1)
        {
            int next = anchor + 1;
            while (next + 1 < count && grid.LineOfSight(rawPoints[anchor], rawPoints[next + 1])) next++;
            rawPoints[write++] = rawPoints[next];
            anchor = next;
        }
        rawPoints.RemoveRange(write, count - write);
    }
}
