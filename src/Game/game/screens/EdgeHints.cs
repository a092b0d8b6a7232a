#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>What an edge hint points at.</summary>
public enum EdgeHintKind
{
    /// <summary>The cheapest build site the player can pay off now.</summary>
    BuildSite = 0,
    /// <summary>A table whose order waits for food.</summary>
    WaitingTable = 1,
}

/// <summary>
/// The places a player should know about even when they are off screen: the build site the
/// player can afford next and the tables whose orders wait. Refreshed a few times a second
/// into a reused list; the window draws an arrow at the screen's edge for each one it cannot
/// show.
/// </summary>
public sealed class EdgeHints : Component
{
    public const float RefreshTime = 0.25f;
    public const int MaxHints = 16;

    private static readonly RuntimeValue<EdgeHints?> current = new();

    /// <summary>The hints of the running map, or none.</summary>
    public static EdgeHints? Current => current.Value;

    private readonly List<(Vector3 position, EdgeHintKind kind)> hints = new(MaxHints);
    private readonly List<Rect> covers = new(32);
    private float untilRefresh;

    public IReadOnlyList<(Vector3 position, EdgeHintKind kind)> Hints => hints;

    /// <summary>The HUD's visible pieces this frame (screen pixels, y down): an arrow keeps off them.</summary>
    public IReadOnlyList<Rect> Covers => covers;

    protected override void Awake() => current.Set(Runtime, this);

    protected override void OnDestroy()
    {
        if (current.Of(Runtime) == this) current.Set(Runtime, null);
    }

    protected override void Update()
    {
        RefreshCovers();
        untilRefresh -= Time.DeltaTime;
        if (untilRefresh > 0f) return;
        untilRefresh = RefreshTime;
        Refresh();
    }

    /// <summary>Takes the HUD's pieces as they are now (they come and go, and slide, with the boosters).</summary>
    public void RefreshCovers()
    {
        covers.Clear();
        GamePlayController.instance?.uiGamePlay?.CollectCovers(covers);
    }

    /// <summary>
    /// Where an arrow towards <paramref name="target"/> sits: where the way from the middle of
    /// <paramref name="inner"/> leaves it or, when something of <paramref name="covers"/> is
    /// within <paramref name="reach"/> of that spot, the nearest spot slid along the edge (or in
    /// from it, past the piece) that keeps clear of all of them. Stays on the first spot when
    /// no spot inside <paramref name="inner"/> is clear. Screen pixels, y down.
    /// </summary>
    public static Vector2 Place(Rect inner, Vector2 target, float reach, IReadOnlyList<Rect> covers)
    {
        var centre = inner.Center;
        var way = target - centre;
        float tx = way.X != 0f ? inner.Width / 2f / MathF.Abs(way.X) : float.MaxValue;
        float ty = way.Y != 0f ? inner.Height / 2f / MathF.Abs(way.Y) : float.MaxValue;
        var at = centre + way * MathF.Min(MathF.Min(tx, ty), 1f);
        if (Clear(at, reach, covers)) return at;
        var best = at;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < covers.Count; i++)
        {
            var c = covers[i];
            Try(new Vector2(at.X, c.Y - reach), at, inner, reach, covers, ref best, ref bestDistance);
            Try(new Vector2(at.X, c.YMax + reach), at, inner, reach, covers, ref best, ref bestDistance);
            Try(new Vector2(c.X - reach, at.Y), at, inner, reach, covers, ref best, ref bestDistance);
            Try(new Vector2(c.XMax + reach, at.Y), at, inner, reach, covers, ref best, ref bestDistance);
        }
        return best;
    }

    private static void Try(Vector2 spot, Vector2 from, Rect inner, float reach, IReadOnlyList<Rect> covers, ref Vector2 best, ref float bestDistance)
    {
        const float Slack = 0.5f;
        if (spot.X < inner.X - Slack || spot.X > inner.XMax + Slack || spot.Y < inner.Y - Slack || spot.Y > inner.YMax + Slack) return;
        float d = Vector2.DistanceSquared(spot, from);
        if (d >= bestDistance || !Clear(spot, reach, covers)) return;
        best = spot;
        bestDistance = d;
    }

    /// <summary>No cover comes within <paramref name="reach"/> of <paramref name="spot"/>.</summary>
    public static bool Clear(Vector2 spot, float reach, IReadOnlyList<Rect> covers)
    {
        for (int i = 0; i < covers.Count; i++)
        {
            var c = covers[i];
            float dx = spot.X - Math.Clamp(spot.X, c.X, c.XMax), dy = spot.Y - Math.Clamp(spot.Y, c.Y, c.YMax);
            if (dx * dx + dy * dy < reach * reach - 0.01f) return false;
        }
        return true;
    }

    /// <summary>Finds the hints now.</summary>
    public void Refresh()
    {
        hints.Clear();
        var gp = GamePlayController.instance;
        if (gp == null) return;
        int money = DatabaseController._user?.money ?? 0;
        LocationBuild? next = null;
        foreach (var site in gp._builds)
        {
            if (site == null || !site.SceneObject.ActiveInHierarchy || site.IsAdsSite) continue;
            if (site.money <= 0 || site.money > money) continue;
            if (next == null || site.money < next.money) next = site;
        }
        if (next != null) hints.Add((next.Transform.Position, EdgeHintKind.BuildSite));
        foreach (var location in gp._locations)
        {
            if (hints.Count >= MaxHints) break;
            if (location == null || location._locationType is not (LocationType.TABLE or LocationType.TABLEVIP)) continue;
            if (!location.SceneObject.ActiveInHierarchy) continue;
            var needs = location.GetNeedItems();
            if (needs != null && needs.Count > 0) hints.Add((location.Transform.Position, EdgeHintKind.WaitingTable));
        }
    }
}
