#nullable enable
using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.Support;

/// <summary>Shakes its object around where it stands: full strength for three quarters of the time, then fading out.</summary>
public sealed class NivraCameraShake : Component
{
    public float shakeDuration;
    public float magnitude = 0.1f;
    public bool isRunning;
    public bool isAutoPlay;
    public bool isLoop;
    public bool lockX, lockY, lockZ = true;
    /// <summary>Shakes started so far.</summary>
    public int shakeCount;

    protected override void Start()
    {
        if (isAutoPlay) ShakeCamera(magnitude, shakeDuration);
    }

    public void ShakeCamera(float magnitudeShake, float duration)
    {
        if (isRunning) return;
        shakeDuration += duration;
        magnitude = magnitudeShake;
        shakeCount++;
        if (!SceneObject.ActiveInHierarchy) { if (!isLoop) shakeDuration = 0f; return; }
        isRunning = true;
        StartRoutine(IEShake());
    }

    /// <summary>UI elements shake in reference pixels: this many per world unit of magnitude.</summary>
    public const float UIPixelsPerUnit = 400f;

    /// <remarks>
    /// A UI element shakes its anchored position (x and y, in reference pixels), anything else
    /// its world position. A looping shake starts again with the same duration.
    /// </remarks>
    private IEnumerator IEShake()
    {
        var rect = GetComponent<RectTransform>();
        var origin = rect != null ? new Vector3(rect.AnchoredPosition, 0f) : Transform.Position;
        float scale = rect != null ? UIPixelsPerUnit : 1f;
        float elapsed = 0f;
        var rnd = Runtime.Random;
        while (elapsed < shakeDuration)
        {
            elapsed += Time.DeltaTime;
            float d = Math.Clamp(elapsed / shakeDuration * 4f - 3f, 0f, 1f);
            float k = (1f - d) * magnitude * scale;
            var p = origin;
            if (!lockX) p.X += (rnd.Value * 2f - 1f) * k;
            if (!lockY) p.Y += (rnd.Value * 2f - 1f) * k;
            if (!lockZ && rect == null) p.Z += (rnd.Value * 2f - 1f) * k;
            Place(rect, p);
            yield return null;
        }
        Place(rect, origin);
        isRunning = false;
        float duration = shakeDuration;
        shakeDuration = 0f;
        if (isLoop) ShakeCamera(magnitude, duration);
    }

    private void Place(RectTransform? rect, Vector3 p)
    {
        if (rect != null) rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else Transform.Position = p;
    }

    protected override void OnDisable()
    {
        isRunning = false;
        if (!isLoop) shakeDuration = 0f;
    }
}
