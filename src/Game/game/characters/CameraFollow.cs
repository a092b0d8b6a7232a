using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>One queued camera visit.</summary>
public sealed class CamZoomConfig
{
    public Transform trans;
    public bool isZoomIn;
    public float timeDelay;
}

/// <summary>The map camera rig: follows its target (the player) at a fixed offset.</summary>
public class CameraFollow : Component
{
    public CameraView cam;
    public CameraView camui;
    public Transform transTarget;
    public Vector3 distance;
    public float normalSize = 10f;
    public float zoomInSize = 6f;
    public float zoomOutSize = 14f;
    /// <summary>Glide speed in units per second; 0 sits exactly on target + offset.</summary>
    public float speedFollowCamera;
    public float timeMoveCamera = 0.5f;
    public Transform mainTarget;
    public List<CamZoomConfig> zoomConfigs = new();
    public bool allowZoom = true;
    public RoutineHandle ieWaitZoomLocation;

    private static readonly RuntimeValue<CameraFollow> current = new();

    /// <summary>The main camera of the running map (its transform), or none.</summary>
    public static Transform MainCamera
    {
        get
        {
            var follow = current.Value;
            if (follow != null && !follow.SceneObject.IsDestroyed && follow.cam != null)
                return follow.cam.Transform;
            var view = Runtime.Current?.FindAny<CameraView>();
            return view?.Transform;
        }
    }

    protected override void Awake() => current.Set(Runtime, this);

    protected override void OnDestroy()
    {
        if (current.Of(Runtime) == this) current.Set(Runtime, null);
    }

    protected override void Start()
    {
        MoveCamera();
        mainTarget = transTarget;
    }

    protected override void LateUpdate()
    {
        MoveCamera();
        if (cam != null && camui != null) camui.OrthographicSize = cam.OrthographicSize;
    }

    /// <summary>One follow step toward target + offset.</summary>
    public void MoveCamera()
    {
        if (transTarget == null) return;
        var goal = transTarget.Position + distance;
        Transform.Position = speedFollowCamera > 0f
            ? MathUtil.MoveTowards(Transform.Position, goal, speedFollowCamera * Time.DeltaTime)
            : goal;
    }
}
