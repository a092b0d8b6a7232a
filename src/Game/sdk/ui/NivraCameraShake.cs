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

    private IEnumerator IEShake()
    {
        var rect = GetComponent<RectTransform>();
        if (rect != null) { yield return IEShakeRect(rect); yield break; }
        var origin = Transform.Position;
        float elapsed = 0f;
        var rnd = Runtime.Random;
        while (elapsed < shakeDuration)
        {
            elapsed += Time.DeltaTime;
            float d = Math.Clamp(elapsed / shakeDuration * 4f - 3f, 0f, 1f);
            float k = (1f - d) * magnitude;
            var p = origin;
            if (!lockX) p.X += (rnd.Value * 2f - 1f) * k;
            if (!lockY) p.Y += (rnd.Value * 2f - 1f) * k;
            if (!lockZ) p.Z += (rnd.Value * 2f - 1f) * k;
            Transform.Position = p;
            yield return null;
        }
        Transform.Position = origin;
        isRunning = false;
        if (!isLoop) shakeDuration = 0f;
        else ShakeCamera(magnitude, shakeDuration);
    }

    private IEnumerator IEShakeRect(RectTransform rect)
    {
        var origin = rect.AnchoredPosition;
        float elapsed = 0f;
        var rnd = Runtime.Random;
        while (elapsed < shakeDuration)
        {
            elapsed += Time.DeltaTime;
            float d = Math.Clamp(elapsed / shakeDuration * 4f - 3f, 0f, 1f);
            float k = (1f - d) * magnitude * UIPixelsPerUnit;
            var p = origin;
            if (!lockX) p.X += (rnd.Value * 2f - 1f) * k;
            if (!lockY) p.Y += (rnd.Value * 2f - 1f) * k;
            rect.AnchoredPosition = p;
            yield return null;
        }
        rect.AnchoredPosition = origin;
        isRunning = false;
        if (!isLoop) shakeDuration = 0f;
    }

    protected override void OnDisable()
    {
        isRunning = false;
        if (!isLoop) shakeDuration = 0f;
    }
}
