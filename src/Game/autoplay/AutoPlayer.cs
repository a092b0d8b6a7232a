using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Plays the running map like a diligent person, only through the joystick: before each frame
/// it reads the scene, picks the most useful goal, and steers the player along a path on the
/// walkable area by writing the gamepad stick into the input feed. It never changes game state.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Seconds between choices of goal (a person does not change their mind every frame).</summary>
    public const float ThinkInterval = 0.25f;
    /// <summary>Closer than this to the goal's spot the bot stands still and lets the location work.</summary>
    public const float ArriveDistance = 0.35f;
    private const float StuckTime = 3f;
    private const float BlockTime = 6f;

    private readonly Runtime runtime;
    private readonly List<BotGoal> goals;
    private readonly BotWorld world;
    // room for a winding path across the floor: a longer walk than before in play grows nothing
    private readonly List<Vector3> path = new(64);
    private int pathIndex;
    private Vector3 pathTarget = new(float.NaN);
    private float thinkTimer;
    private float stuckTimer;
    private float lastDistance = float.MaxValue;
    private const float TapPause = 0.2f;
    private const float ScreenTimeLimit = 30f;
    private bool tapHeld;
    private float tapPause;
    private float screenTime;

    public BotGoal CurrentGoal { get; private set; }
    /// <summary>The bot's use of the screens (gift, boosters, money advert, suitcases).</summary>
    public BotHud Hud { get; }
    public BotTarget Target { get; private set; }
    /// <summary>Goals that failed to make progress, with the game time until they may be tried again.</summary>
    private readonly Dictionary<BotGoal, float> blocked;

    /// <param name="ridesGate">False keeps the bot on its map (the benchmark measures one map).</param>
    public AutoPlayer(Runtime runtime, bool ridesGate = true)
    {
        this.runtime = runtime;
        world = new BotWorld(runtime);
        Hud = new BotHud(runtime);
        goals = BotGoal.Standard(ridesGate);
        // room for every goal: a goal blocked for the first time in play grows nothing
        blocked = new Dictionary<BotGoal, float>(goals.Count);
    }

    /// <summary>Writes this frame's stick; call before <see cref="Runtime.Frame"/>.</summary>
    public void BeforeFrame()
    {
        var feed = runtime.Input.Feed;
        feed.Stick = Vector2.Zero;
        Hud.BeforeFrame(feed);
        if (!world.Refresh()) return;

        thinkTimer -= runtime.Time.UnscaledDeltaTime;
        // a tap in progress is finished before the bot thinks again
        if ((thinkTimer <= 0f || CurrentGoal == null) && !tapHeld)
        {
            thinkTimer = ThinkInterval;
            Choose();
        }
        if (CurrentGoal == null) return;
        if (CurrentGoal is IBotScreenGoal screenGoal) PlayScreen(feed, screenGoal);
        else Steer(feed);
    }

    /// <summary>
    /// A goal played on the screens: the player stands still while the goal's taps go in one at a
    /// time (pressed one frame, released the next, then a short pause, as a hand would).
    /// </summary>
    private void PlayScreen(InputState.InputFeed feed, IBotScreenGoal goal)
    {
        if (tapHeld)
        {
            feed.PointerHeld = false;
            tapHeld = false;
            tapPause = TapPause;
            return;
        }
        if (tapPause > 0f) { tapPause -= runtime.Time.UnscaledDeltaTime; return; }
        screenTime += runtime.Time.UnscaledDeltaTime;
        if (screenTime > ScreenTimeLimit)
        {
            blocked[CurrentGoal] = runtime.Time.Time + BlockTime;
            LeaveGoal();
            return;
        }
        switch (goal.Next(world, out var point, out float scroll))
        {
            case BotUiStep.Tap:
                feed.PointerPosition = point;
                feed.PointerHeld = true;
                tapHeld = true;
                break;
            case BotUiStep.Scroll:
                feed.PointerPosition = point;
                feed.Scroll = scroll;
                tapPause = TapPause;
                break;
            case BotUiStep.Done:
                LeaveGoal();
                break;
        }
    }

    private void LeaveGoal()
    {
        (CurrentGoal as IBotScreenGoal)?.Reset(world);
        CurrentGoal = null;
        screenTime = 0f;
        thinkTimer = 0f;
    }

    private void Choose()
    {
        float now = runtime.Time.Time;
        BotGoal best = null;
        BotTarget bestTarget = default;
        float bestScore = 0f;
        foreach (var goal in goals)
        {
            if (blocked.TryGetValue(goal, out var until) && until > now) continue;
            if (!goal.Evaluate(world, out var target, out var score) || score <= bestScore) continue;
            best = goal; bestTarget = target; bestScore = score;
        }
        if (best != CurrentGoal)
        {
            stuckTimer = 0f;
            lastDistance = float.MaxValue;
            (CurrentGoal as IBotScreenGoal)?.Reset(world);
            screenTime = 0f;
        }
        CurrentGoal = best;
        Target = bestTarget;
    }

    private void Steer(InputState.InputFeed feed)
    {
        var player = world.Player.Transform.Position;
        var goal = Target.Position;
        float distance = MathUtil.DistanceXZ(player, goal);
        if (world.IsAt(Target)) { stuckTimer = 0f; lastDistance = distance; return; }

        if (distance < lastDistance - 0.05f) { stuckTimer = 0f; lastDistance = distance; }
        else
        {
            stuckTimer += runtime.Time.DeltaTime;
            if (stuckTimer > StuckTime)
            {
                blocked[CurrentGoal] = runtime.Time.Time + BlockTime;
                CurrentGoal = null;
                // the next goal plans afresh instead of walking on along this path
                path.Clear();
                pathIndex = 0;
                pathTarget = new Vector3(float.NaN);
                return;
            }
        }

        // written so that a target of NaN (none planned) plans too
        if (!(MathUtil.DistanceXZ(pathTarget, goal) <= 0.01f) || pathIndex >= path.Count) Plan(player, goal);
        var next = pathIndex < path.Count ? path[pathIndex] : goal;
        if (MathUtil.DistanceXZ(player, next) < 0.3f && pathIndex < path.Count - 1) next = path[++pathIndex];
        var d = new Vector3(next.X - player.X, 0f, next.Z - player.Z);
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector3.Normalize(d);
        // the player walks relative to the camera's yaw: undo it to get the stick
        var local = Vector3.Transform(d, Quaternion.Inverse(MathUtil.FromEuler(0f, world.CameraYaw, 0f)));
        float slow = distance < 1f ? MathF.Max(0.35f, distance) : 1f;
        feed.Stick = new Vector2(local.X, local.Z) * slow;
    }

    private void Plan(Vector3 from, Vector3 to)
    {
        path.Clear();
        pathIndex = 0;
        pathTarget = to;
        var status = runtime.Navigation.Area != null ? runtime.Navigation.CalculatePath(from, to, path) : NavPathStatus.Invalid;
        // the last corner is the nearest walkable point; the area is entered by walking on to the spot
        if (status == NavPathStatus.Invalid || path.Count == 0) path.Clear();
        path.Add(to);
        if (path.Count > 1 && MathUtil.DistanceXZ(path[0], from) < 0.3f) pathIndex = 1;
    }
}
