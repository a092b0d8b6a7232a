using System.Globalization;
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

/// <summary>The angles, offset and three sizes of a remote camera setting.</summary>
public readonly record struct CameraSetting(Vector3 Angles, Vector3 Distance, float NormalSize, float ZoomInSize, float ZoomOutSize);

/// <summary>The map camera rig: follows its target (the player) at a fixed offset and visits new places.</summary>
public partial class CameraFollow : Component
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

    protected override void Awake()
    {
        current.Set(Runtime, this);
        setSize = SetSize;
    }

    protected override void OnDestroy()
    {
        if (current.Of(Runtime) == this) current.Set(Runtime, null);
    }

    protected override void Start()
    {
        MoveCamera();
        mainTarget = transTarget;
        var setting = GameConfig.CAMERA_SETTING;
        if (string.IsNullOrEmpty(setting)) return;
        if (TryParseSetting(setting, out var s)) ApplySetting(s);
        else Runtime.Log.Warn($"Camera setting '{Log.Bounded(setting)}' is not three groups of three finite numbers with sizes above 0; the camera keeps its own");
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

    /// <summary>Angles of the camera, the rig's offset and the three sizes; both cameras take the normal size.</summary>
    public void ApplySetting(CameraSetting s)
    {
        if (cam != null) cam.Transform.EulerAngles = s.Angles;
        distance = s.Distance;
        normalSize = s.NormalSize;
        zoomInSize = s.ZoomInSize;
        zoomOutSize = s.ZoomOutSize;
        SetSize(normalSize);
        MoveCamera();
    }

    /// <summary>
    /// Reads "x|y|z~x|y|z~normal|in|out" (invariant culture). Anything else, a number that is not
    /// finite, or a size of 0 or less, is refused whole.
    /// </summary>
    public static bool TryParseSetting(string text, out CameraSetting setting)
    {
        setting = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var groups = text.Split('~');
        if (groups.Length != 3) return false;
        Span<float> v = stackalloc float[9];
        for (int g = 0; g < 3; g++)
        {
            var parts = groups[g].Split('|');
            if (parts.Length != 3) return false;
            for (int i = 0; i < 3; i++)
            {
                if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return false;
                v[g * 3 + i] = f;
            }
        }
        if (v[6] <= 0f || v[7] <= 0f || v[8] <= 0f) return false;
        setting = new CameraSetting(new Vector3(v[0], v[1], v[2]), new Vector3(v[3], v[4], v[5]), v[6], v[7], v[8]);
        return true;
    }
}
