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

    private static readonly RuntimeValue<EdgeHints> current = new();

    /// <summary>The hints of the running map, or none.</summary>
    public static EdgeHints Current => current.Value;

    private readonly List<(Vector3 position, EdgeHintKind kind)> hints = new(MaxHints);
    private float untilRefresh;

    public IReadOnlyList<(Vector3 position, EdgeHintKind kind)> Hints => hints;

    protected override void Awake() => current.Set(Runtime, this);

    protected override void OnDestroy()
    {
        if (current.Of(Runtime) == this) current.Set(Runtime, null);
    }

    protected override void Update()
    {
        untilRefresh -= Time.DeltaTime;
        if (untilRefresh > 0f) return;
        untilRefresh = RefreshTime;
        Refresh();
    }

    /// <summary>Finds the hints now.</summary>
    public void Refresh()
    {
        hints.Clear();
        var gp = GamePlayController.instance;
        if (gp == null) return;
        int money = DatabaseController._user?.money ?? 0;
        LocationBuild next = null;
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
