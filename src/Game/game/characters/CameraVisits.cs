using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Camera visits of new places: each node in turn, held a while, then back to the player.</summary>
public partial class CameraFollow
{
    /// <summary>Glides travel at least this fast (units per second).</summary>
    public const float MinGlideSpeed = 10f;
    /// <summary>A glide has arrived this close to its goal.</summary>
    public const float ArriveDistance = 0.2f;
    /// <summary>A leg that has not arrived this long after its time (a target that outruns the glide) snaps onto it.</summary>
    public const float LegOvertime = 0.5f;

    private readonly Stack<CamZoomConfig> freeVisits = new();
    // the holds the game's visits ask for, made with the camera; another length is made at its first visit
    private readonly List<WaitSeconds> holds = new()
    {
        new(LocationTableVip.CameraHold), new(TutorialController.CameraHold), new(LocationPlayer.CameraVisitTime),
        new(LocationNextMap.FocusTime), new(GamePlayController.UnlockCameraDelay), new(GamePlayController.UpgradeFxHold),
    };
    private VisitRoutine visitRoutine;
    private Action<float> setSize;
    private float legElapsed;

    /// <summary>How long the current glide is meant to take.</summary>
    public float LegTime { get; private set; }

    /// <summary>True while a visit (or the glide back) is under way.</summary>
    public bool IsVisiting => ieWaitZoomLocation.IsRunning;

    public void ZoomInToTarget(List<Transform> trans, float timeDelay) => Queue(trans, true, timeDelay);
    public void ZoomOutToTarget(List<Transform> trans, float timeDelay) => Queue(trans, false, timeDelay);
    public void ZoomInToTarget(Transform tran, float timeDelay) => Queue(tran, true, timeDelay);
    public void ZoomOutToTarget(Transform tran, float timeDelay) => Queue(tran, false, timeDelay);

    private void Queue(List<Transform> trans, bool zoomIn, float timeDelay)
    {
        if (trans == null) return;
        foreach (var t in trans) Queue(t, zoomIn, timeDelay);
    }

    private void Queue(Transform tran, bool zoomIn, float timeDelay)
    {
        if (!allowZoom || tran == null) return;
        var visit = freeVisits.Count > 0 ? freeVisits.Pop() : new CamZoomConfig();
        visit.trans = tran;
        visit.isZoomIn = zoomIn;
        visit.timeDelay = timeDelay;
        zoomConfigs.Add(visit);
        if (!ieWaitZoomLocation.IsRunning && SceneObject.ActiveInHierarchy)
        {
            visitRoutine ??= new VisitRoutine(this);
            ieWaitZoomLocation = StartRoutine(visitRoutine.Restart());
        }
    }

    protected override void OnDisable()
    {
        // the routine ends with the object: the rig goes back to the player
        zoomConfigs.Clear();
        if (mainTarget != null) transTarget = mainTarget;
        speedFollowCamera = 0f;
        Runtime.Tweens.Kill(this);
        SetSize(normalSize);
    }

    private void SetSize(float size)
    {
        if (cam != null) cam.OrthographicSize = size;
        if (camui != null) camui.OrthographicSize = size;
    }

    /// <summary>
    /// Starts a glide to the current target: d / <see cref="timeMoveCamera"/> units per second, but
    /// at least <see cref="MinGlideSpeed"/>; both cameras' sizes tween to <paramref name="size"/> over the leg.
    /// </summary>
    private void StartLeg(float size)
    {
        float d = transTarget != null ? System.Numerics.Vector3.Distance(Transform.Position, transTarget.Position + distance) : 0f;
        speedFollowCamera = d / timeMoveCamera;
        if (speedFollowCamera < MinGlideSpeed)
        {
            speedFollowCamera = MinGlideSpeed;
            LegTime = d > 0f ? d / MinGlideSpeed : timeMoveCamera;
        }
        else LegTime = timeMoveCamera;
        legElapsed = 0f;
        Runtime.Tweens.Kill(this);
        Runtime.Tweens.Kill(Transform);
        float from = cam != null ? cam.OrthographicSize : size;
        Runtime.Tweens.Value(this, from, size, LegTime, setSize);
    }

    /// <summary>True once the rig is near its goal; a leg running far over its time snaps onto the goal.</summary>
    private bool Arrived()
    {
        if (transTarget == null) return true;
        var goal = transTarget.Position + distance;
        if (System.Numerics.Vector3.Distance(Transform.Position, goal) <= ArriveDistance) return true;
        legElapsed += Time.DeltaTime;
        if (legElapsed < LegTime + LegOvertime) return false;
        Transform.Position = goal;
        return true;
    }

    /// <summary>The hold of a visit, one wait per length (visits have a few).</summary>
    private WaitSeconds Hold(float seconds)
    {
        foreach (var h in holds)
            if (h.Seconds == seconds) return h;
        var wait = new WaitSeconds(seconds);
        holds.Add(wait);
        return wait;
    }

    private CamZoomConfig TakeVisit()
    {
        while (zoomConfigs.Count > 0)
        {
            var visit = zoomConfigs[0];
            zoomConfigs.RemoveAt(0);
            var t = visit.trans;
            // a place switched off (or gone) since it asked is not worth a look
            if (t != null && !t.SceneObject.IsDestroyed && t.SceneObject.ActiveInHierarchy) return visit;
            visit.trans = null;
            freeVisits.Push(visit);
        }
        return null;
    }

    /// <summary>End of frame; each visit: glide, hold; then back to the player; again when more were queued meanwhile.</summary>
    private sealed class VisitRoutine : ReusableRoutine
    {
        private readonly CameraFollow rig;
        public VisitRoutine(CameraFollow rig) => this.rig = rig;

        protected override bool Step()
        {
            switch (step)
            {
                case 0:
                    return Yield(Wait.EndOfFrame, 1);
                case 1:
                {
                    rig.mainTarget ??= rig.transTarget;
                    var visit = rig.TakeVisit();
                    if (visit == null)
                    {
                        rig.transTarget = rig.mainTarget;
                        rig.StartLeg(rig.normalSize);
                        return Yield(null, 3);
                    }
                    rig.transTarget = visit.trans;
                    rig.pendingHold = visit.timeDelay;
                    bool zoomIn = visit.isZoomIn;
                    visit.trans = null;
                    rig.freeVisits.Push(visit);
                    rig.StartLeg(zoomIn ? rig.zoomInSize : rig.zoomOutSize);
                    return Yield(null, 2);
                }
                case 2:
                    if (!rig.Arrived()) return Yield(null, 2);
                    return Yield(rig.Hold(rig.pendingHold), 1);
                case 3:
                    if (!rig.Arrived()) return Yield(null, 3);
                    if (rig.zoomConfigs.Count > 0) return Yield(Wait.EndOfFrame, 1);
                    rig.speedFollowCamera = 0f;
                    return false;
                default:
                    return false;
            }
        }
    }

    private float pendingHold;
}
