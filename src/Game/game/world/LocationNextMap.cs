using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The gate to the next map: standing in it fills the ring over <see cref="timeProgress"/>
/// seconds; when it is full the truck drives off with the player and the map controller
/// switches to the next map. A gate whose next map is missing keeps the player and resets.
/// </summary>
public sealed class LocationNextMap : LocationBase
{
    public static readonly Vector3 SignIdle = new(-0.015f, 0.015f, 1f);
    public static readonly Vector3 SignActive = new(-0.017f, 0.017f, 1f);
    public const float SignTime = 0.5f;
    public const float FocusTime = 3f;
    public const float RideTime = 2f;
    /// <summary>How far the truck drives off (along its local +x) while the player rides it.</summary>
    public const float DriveDistance = 10f;

    public SceneObject goFxSmoke;
    public SceneObject goArea;
    public SceneObject goUI;
    public SceneObject goFocus;
    public WorldLabel imgProgress;
    public Animator animCar;
    public float timeProgress = 3f;
    public RoutineHandle ieWaitProgress;

    /// <summary>True once the truck has left with the player (the switch cannot be cancelled).</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>The ring, 0 to 1 (kept here as well, for a gate without a drawn ring).</summary>
    public float Progress { get; private set; }

    protected override void OnEnable()
    {
        if (goFocus != null) GamePlayController.instance?.cameraFollow?.ZoomInToTarget(goFocus.Transform, FocusTime);
    }

    protected override void OnDisable() => Clear();

    /// <summary>Resets the sign and the ring.</summary>
    public void Clear()
    {
        StopIEnumerator(ref ieWaitProgress);
        if (goUI != null)
        {
            Runtime.Tweens.Kill(goUI.Transform);
            Runtime.Tweens.Scale(goUI.Transform, SignIdle, SignTime);
        }
        SetProgress(0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (IsLeaving || other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        if (goUI != null)
        {
            Runtime.Tweens.Kill(goUI.Transform);
            Runtime.Tweens.Scale(goUI.Transform, SignActive, SignTime);
        }
        StartIEnumerator(ref ieWaitProgress, IEWaitProgress(other.SceneObject));
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (IsLeaving || other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        Clear();
    }

    private void SetProgress(float value)
    {
        Progress = value;
        if (imgProgress != null) imgProgress.Fill = value;
    }

    // the ring's filling, made with the gate: stepping into it in play allocates nothing
    private readonly ProgressRoutine progress;
    private readonly WaitSeconds waitRide = new(RideTime);

    public LocationNextMap() => progress = new ProgressRoutine(this);

    private IEnumerator IEWaitProgress(SceneObject player) => progress.Restart(player);

    /// <summary>Fills the ring while the player stands in the gate, then rides off (or starts over without a next map).</summary>
    private sealed class ProgressRoutine : ReusableRoutine
    {
        private readonly LocationNextMap g;
        private SceneObject player;
        private GamePlayController map;
        private float t;

        public ProgressRoutine(LocationNextMap gate) => g = gate;

        public IEnumerator Restart(SceneObject who)
        {
            player = who;
            return Restart();
        }

        protected override bool Step()
        {
            switch (step)
            {
                case 0:
                    t = 0f;
                    g.SetProgress(0f);
                    if (t < g.timeProgress) return Yield(null, 1);
                    break;
                case 1:
                    t += g.Time.DeltaTime;
                    g.SetProgress(MathF.Min(1f, t / g.timeProgress));
                    if (t < g.timeProgress) return Yield(null, 1);
                    break;
                default:
                    map.NextMap();
                    return false;
            }
            g.SetProgress(1f);
            var who = player;
            player = null;
            map = GamePlayController.instance;
            if (!g.RideOff(map, who)) return false;
            return Yield(g.waitRide, 2);
        }
    }

    /// <summary>The ring is full: the truck leaves with the player; false when there is no next map (the gate starts over).</summary>
    private bool RideOff(GamePlayController map, SceneObject player)
    {
        if (map == null || !map.HasNextMap())
        {
            // nowhere to go: the player stays and the gate starts over
            Runtime.Log.Warn($"The gate names next map '{map?._mapConfig?.nextMap}', which has no content; the player stays.");
            ieWaitProgress = default;
            Clear();
            return false;
        }
        IsLeaving = true;
        if (animCar != null)
        {
            animCar.SetTrigger("move");
            var car = animCar.Transform;
            Runtime.Tweens.Move(car, car.Position + car.Right * DriveDistance, RideTime).SetEase(Ease.InQuad);
        }
        goUI?.SetActive(false);
        goArea?.SetActive(false);
        goFxSmoke?.SetActive(true);
        // what the player carries stays with this map: handed back before the player is switched off,
        // so no pooled item is idle while still in the stack
        player.GetComponent<PlayerBaseController>()?.GiveBackItems();
        player.SetActive(false);
        return true;
    }
}
