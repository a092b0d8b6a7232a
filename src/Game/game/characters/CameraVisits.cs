using System.Collections;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Camera visits of new places: each node in turn, held a while, then back to the player.</summary>
public static class CameraVisits
{
    public static void ZoomInToTarget(this CameraFollow follow, List<Transform> trans, float timeDelay) => Queue(follow, trans, true, timeDelay);

    public static void ZoomOutToTarget(this CameraFollow follow, List<Transform> trans, float timeDelay) => Queue(follow, trans, false, timeDelay);

    public static void ZoomInToTarget(this CameraFollow follow, Transform tran, float timeDelay) => Queue(follow, tran, true, timeDelay);

    public static void ZoomOutToTarget(this CameraFollow follow, Transform tran, float timeDelay) => Queue(follow, tran, false, timeDelay);

    private static void Queue(CameraFollow follow, List<Transform> trans, bool zoomIn, float timeDelay)
    {
        if (trans == null) return;
        foreach (var t in trans) Queue(follow, t, zoomIn, timeDelay);
    }

    private static void Queue(CameraFollow follow, Transform tran, bool zoomIn, float timeDelay)
    {
        if (follow == null || !follow.allowZoom || tran == null) return;
        follow.zoomConfigs.Add(new CamZoomConfig { trans = tran, isZoomIn = zoomIn, timeDelay = timeDelay });
        if (!follow.ieWaitZoomLocation.IsRunning && follow.SceneObject.ActiveInHierarchy)
            follow.ieWaitZoomLocation = follow.StartRoutine(IEWaitZoomLocation(follow));
    }

    private static readonly WaitSeconds[] holds = new WaitSeconds[4];

    /// <summary>The wait of a visit, reused for the few lengths visits have (a visit allocates no wait).</summary>
    private static WaitSeconds Hold(float seconds)
    {
        for (int i = 0; i < holds.Length; i++)
        {
            if (holds[i] == null) return holds[i] = new WaitSeconds(seconds);
            if (holds[i].Seconds == seconds) return holds[i];
        }
        return new WaitSeconds(seconds);
    }

    private static IEnumerator IEWaitZoomLocation(CameraFollow follow)
    {
        follow.mainTarget ??= follow.transTarget;
        while (follow.zoomConfigs.Count > 0)
        {
            var visit = follow.zoomConfigs[0];
            follow.zoomConfigs.RemoveAt(0);
            if (visit.trans == null || visit.trans.SceneObject.IsDestroyed) continue;
            follow.transTarget = visit.trans;
            if (follow.cam != null) follow.cam.OrthographicSize = visit.isZoomIn ? follow.zoomInSize : follow.zoomOutSize;
            yield return Hold(follow.timeMoveCamera + visit.timeDelay);
        }
        follow.transTarget = follow.mainTarget;
        if (follow.cam != null) follow.cam.OrthographicSize = follow.normalSize;
        follow.ieWaitZoomLocation = default;
    }
}
