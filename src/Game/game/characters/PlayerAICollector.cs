using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The money collector, on a battery: while working it empties the nearest pile that holds
/// money (piles pay a character tagged "Collector") and patrols its waypoints when none does;
/// when the time runs out it walks home and recharges. A bubble shows the time left, an
/// empty-battery sign the way home and a charging sign the recharge; the pad beside home
/// offers an advert that sets it working for five minutes.
/// </summary>
public class PlayerAICollector : PlayerAIStaff
{
    public const float ArriveDistance = 0.2f;
    public const float PadDistance = 0.5f;
    public const string strTimeFormat = "{0:00}m {1:00}s";

    public WorldLabel txtTime;
    public SceneObject goTime;
    public SceneObject goEmpty;
    public SceneObject goCharging;
    public List<SceneObject> goIcons = new();
    public SubLocationCollector subCollector;
    public List<SubLocationMoney> locationMoneys = new();
    public List<Transform> wayPoints = new();
    public SubLocationMoney locationCurrent;
    public float timeCurrent;
    public float timeTemp;
    public bool isWorking;
    public Transform curWayPoint;

    public PlayerAICollector() => _humanType = HumanType.COLLECTOR;

    protected override void OnEnable()
    {
        base.OnEnable();
        isMoving = false;
        isWorking = false;
        timeCurrent = 0f;
        timeTemp = 0f;
        if (transIdle != null)
        {
            PlaceAt(transIdle.Position);
            Transform.Rotation = transIdle.Rotation;
        }
        var gp = GamePlayController.instance;
        wayPoints = gp != null ? gp.transCollectorWayPoints : wayPoints;
        curWayPoint = null;
        locationCurrent = null;
        InitLocationTarget();
    }

    /// <summary>The piles of the map's tables and of the decorations that have one (the tip box), in map order; VIP tables are not served.</summary>
    public void InitLocationTarget()
    {
        if (locationMoneys.Count > 0) return;
        var gp = GamePlayController.instance;
        if (gp == null) return;
        foreach (var l in gp._locations)
        {
            if (l._locationType == LocationType.TABLE && l is LocationTable t && t.locationMoney != null) locationMoneys.Add(t.locationMoney);
            else if (l._locationType == LocationType.DECOR && l is LocationDecor d && d.locationMoney != null) locationMoneys.Add(d.locationMoney);
        }
    }

    protected override void Update()
    {
        if (isMoving)
        {
            if (isWorking && curWayPoint != null && AnyPileWithMoney()) NextTask();
            else if (CheckArrival() && !isWorking) subCollector?.ShowAds();
        }
        else if (isWorking)
        {
            if (locationCurrent == null || locationCurrent.curMoney <= 0) NextTask();
        }
        else if (timeCurrent <= 0f)
        {
            TurnTo(transIdle);
            SetWorking(false, (int)GameConfig.TIME_COLLECTOR_CHARGING);
        }

        if (timeCurrent > 0f)
        {
            timeTemp += Time.DeltaTime;
            if (timeTemp >= 1f)
            {
                timeTemp = 0f;
                timeCurrent -= 1f;
                if (timeCurrent > 0f) ShowTime(timeCurrent);
                else RunOut();
            }
        }
        // a shift restored (or set) with no time left has run out as well
        else if (isWorking) RunOut();
    }

    private void RunOut()
    {
        timeCurrent = 0f;
        if (txtTime != null) txtTime.Text = "";
        if (isWorking) MoveToPosIdle();
        else
        {
            SetWorking(true, (int)GameConfig.TIME_COLLECTOR_WORK);
            NextTask();
        }
    }

    private bool AnyPileWithMoney()
    {
        foreach (var pile in locationMoneys)
            if (pile != null && pile.curMoney > 0 && pile.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>The nearest active pile with money; without one, the next waypoint of the patrol (the nearest to start with).</summary>
    public void NextTask()
    {
        locationCurrent = null;
        float best = 99999f;
        var here = Transform.Position;
        foreach (var pile in locationMoneys)
        {
            if (pile == null || pile.curMoney <= 0 || !pile.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.Distance(here, (pile.tranMoney ?? pile.Transform).Position);
            if (d < best) { best = d; locationCurrent = pile; }
        }
        if (locationCurrent != null)
        {
            curWayPoint = null;
            MoveToLocation();
            return;
        }
        if (wayPoints == null || wayPoints.Count == 0) return;
        int next = curWayPoint != null ? (WayPointIndex(curWayPoint) + 1) % wayPoints.Count : NearestWayPoint();
        curWayPoint = wayPoints[next];
        GoTo(curWayPoint.Position, ArriveDistance);
    }

    /// <summary>The patrol's index of <paramref name="point"/>, -1 when not in it (by reference: a list's IndexOf makes its comparer at first use).</summary>
    private int WayPointIndex(Transform point)
    {
        for (int i = 0; i < wayPoints.Count; i++)
            if (ReferenceEquals(wayPoints[i], point)) return i;
        return -1;
    }

    private int NearestWayPoint()
    {
        int index = 0;
        float best = float.MaxValue;
        for (int i = 0; i < wayPoints.Count; i++)
        {
            float d = Vector3.Distance(Transform.Position, wayPoints[i].Position);
            if (d < best) { best = d; index = i; }
        }
        return index;
    }

    public void MoveToLocation()
    {
        timeCount = 0f;
        GoTo((locationCurrent.tranMoney ?? locationCurrent.Transform).Position, ArriveDistance);
    }

    /// <summary>Battery empty: the sign shows and it walks home.</summary>
    public void MoveToPosIdle()
    {
        goTime?.SetActive(false);
        goEmpty?.SetActive(true);
        goCharging?.SetActive(false);
        locationCurrent = null;
        curWayPoint = null;
        isWorking = false;
        if (transIdle != null) GoTo(transIdle.Position, ArriveDistance);
    }

    /// <summary>Starts a working or charging period of <paramref name="time"/> seconds.</summary>
    public virtual void SetWorking(bool working, int time)
    {
        if (subCollector != null)
        {
            if (working) subCollector.HideAds();
            else if (IsHome()) subCollector.ShowAds();
        }
        timeTemp = 0f;
        timeCurrent = time;
        isWorking = working;
        curWayPoint = null;
        ShowTime(time);
    }

    public bool IsHome() => transIdle != null && MathUtil.DistanceXZ(Transform.Position, transIdle.Position) <= PadDistance;

    /// <summary>Shows the timer (and the charging sign while not working) with <paramref name="timeShow"/> seconds as minutes and seconds.</summary>
    public void ShowTime(float timeShow)
    {
        goTime?.SetActive(true);
        goEmpty?.SetActive(false);
        goCharging?.SetActive(!isWorking);
        if (txtTime != null) txtTime.Text = TimeText((int)MathF.Max(0f, timeShow));
    }

    private static string[] timeTexts;

    /// <summary>"05m 00s" for 300 s; texts up to the advert's shift are made once and kept.</summary>
    public static string TimeText(int seconds)
    {
        if (timeTexts == null)
        {
            int n = (int)MathF.Max(GameConfig.TIME_COLLECTOR_WORK_ADS, GameConfig.TIME_COLLECTOR_CHARGING) + 1;
            var texts = new string[n];
            for (int i = 0; i < n; i++) texts[i] = Format(i);
            timeTexts = texts;
        }
        return seconds >= 0 && seconds < timeTexts.Length ? timeTexts[seconds] : Format(seconds);
    }

    private static string Format(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, strTimeFormat, span.Minutes, span.Seconds);
    }
}

/// <summary>
/// The charging pad beside the collector's home: the player standing on it for 2 s fills its
/// ring and asks for the advert that sets the collector working; stepping off resets it.
/// </summary>
public class SubLocationCollector : Component
{
    public WorldLabel imgProgress;
    public RoutineHandle ieWaitActive;
    public Transform tranPlayer;

    /// <summary>Fill of the ring, 0 to 1.</summary>
    public float Fill => imgProgress != null ? MathF.Max(0f, imgProgress.Fill) : 0f;

    public void ShowAds()
    {
        SetFill(0f);
        SceneObject.SetActive(true);
    }

    public void HideAds()
    {
        StopWait();
        tranPlayer = null;
        SetFill(0f);
        SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        ieWaitActive = default;
        tranPlayer = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        tranPlayer = other.Transform;
        StopWait();
        ieWaitActive = StartRoutine(IEWaitActive());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        tranPlayer = null;
        StopWait();
        SetFill(0f);
    }

    private void StopWait()
    {
        if (ieWaitActive.IsRunning) StopRoutine(ieWaitActive);
        ieWaitActive = default;
    }

    private void SetFill(float fill)
    {
        if (imgProgress != null) imgProgress.Fill = fill;
    }

    private IEnumerator IEWaitActive()
    {
        float elapsed = 0f;
        float need = GameConfig.TIME_BUILD_DELAY_ADS;
        while (elapsed < need)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            SetFill(MathF.Min(1f, elapsed / need));
        }
        SetFill(1f);
        ieWaitActive = default;
        GamePlayController.instance?.CollectorActiveAds();
    }
}
