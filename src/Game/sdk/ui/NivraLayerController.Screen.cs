#nullable enable
using System.Numerics;
using NivraSdk.Notify;
using TinyDiner.Engine;

namespace NivraSdk.UI;

// Screen adaptation, the loading indicator and pointer helpers.
public sealed partial class NivraLayerController
{
    /// <summary>A tall portrait screen (long side over short side above this) matches width; squarer ones match height.</summary>
    public const float TallRatio = 1.78f;
    public const float ScreenCheckDelay = 10f;
    private static readonly WaitSeconds WaitScreenCheck = new(ScreenCheckDelay);
    private int seenScreenWidth, seenScreenHeight;

    public void CalculatorScale()
    {
        float width, height;
        if (rectMain != null)
        {
            var size = rectMain.Size;
            width = size.X; height = size.Y;
        }
        else
        {
            width = Runtime.Screen.Width; height = Runtime.Screen.Height;
        }
        seenScreenWidth = Runtime.Screen.Width;
        seenScreenHeight = Runtime.Screen.Height;
        landscapse = width >= height;
        if (landscapse)
        {
            // Every layout is portrait: matching a landscape window's width would blow the
            // screens up past its height, so a landscape window always matches height.
            screenRatio = height > 0f ? width / height : 1f;
            canvasScale = 1f;
        }
        else
        {
            screenRatio = width > 0f ? height / width : 1f;
            canvasScale = screenRatio > TallRatio ? 0f : 1f;
        }
        screenWidthCache = (int)width;
        screenHeightCache = (int)height;
    }

    public void ReloadCanvasScaler()
    {
        for (int i = 0; i < uiCanvasScalers.Count; i++)
            if (uiCanvasScalers[i] != null) uiCanvasScalers[i].MatchWidthOrHeight = canvasScale;
        foreach (var p in Positions)
        {
            var stack = layers[p];
            for (int i = 0; i < stack.Count; i++) stack[i]?.ReloadCanvasScale(screenRatio, canvasScale);
        }
        if (NivraNotifyController.HasInstance) NivraNotifyController.Instance!.ReloadCanvasScale(screenRatio, canvasScale);
    }

    private System.Collections.IEnumerator IEWaitScreenCheck()
    {
        yield return WaitScreenCheck;
        if (rectMain == null) yield break;
        var size = rectMain.Size;
        if ((int)size.X != screenWidthCache || (int)size.Y != screenHeightCache)
        {
            CalculatorScale();
            ReloadCanvasScaler();
        }
    }

    // The desktop window can be resized at any time, so a changed pixel size adapts at once.
    protected override void Update()
    {
        var screen = Runtime.Screen;
        if (screen.Width == seenScreenWidth && screen.Height == seenScreenHeight) return;
        CalculatorScale();
        ReloadCanvasScaler();
    }

    public bool IsIpad() => screenRatio < 1.5f;
    public bool IsLandscape() => landscapse;

    // ---- loading indicator ----

    public void ShowLoading() => layerLoading?.ShowLoading(true, null);
    public void ShowLoading(bool autoHide, Action actionCallback) => layerLoading?.ShowLoading(autoHide, actionCallback);
    public void HideLoading() => layerLoading?.HideLoading();
    public bool IsLayerLoadingActive() => layerLoading != null && layerLoading.SceneObject.ActiveSelf;

    // ---- pointer and points ----

    /// <summary>Pixels per UI unit of the layers (the root rectangle's canvas, else a 750 × 1334 reference match).</summary>
    private float UiScale()
    {
        var c = rectMain?.GetComponentInParent<Canvas>();
        if (c != null) return c.Scale;
        var scaler = new CanvasScalerMath(canvasScale);
        return scaler.Factor(Runtime.Screen);
    }

    /// <summary>The pointer as a point of the UI space (canvas units, origin bottom-left, z 0).</summary>
    public Vector3 GetMousePoint()
    {
        var p = Runtime.Input.PointerPosition;
        float s = UiScale();
        return new Vector3(p.X / s, (Runtime.Screen.Height - p.Y) / s, 0f);
    }

    /// <summary>A world point as a screen point (pixels, origin bottom-left) through the scene's main camera.</summary>
    public Vector3 GetMousePoint(Vector3 pos)
    {
        var cam = Runtime.FindAny<CameraView>();
        if (cam == null) return Vector3.Zero;
        var t = cam.Transform;
        var d = pos - t.Position;
        float h = Runtime.Screen.Height, w = Runtime.Screen.Width;
        float ppu = cam.OrthographicSize > 0f ? h / (2f * cam.OrthographicSize) : 1f;
        return new Vector3(w / 2f + Vector3.Dot(d, t.Right) * ppu, h / 2f + Vector3.Dot(d, t.Up) * ppu, Vector3.Dot(d, t.Forward));
    }

    /// <summary>A UI point (canvas units) as a screen point (pixels, origin bottom-left).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        float s = UiScale();
        return new Vector3(worldPoint.X * s, worldPoint.Y * s, 0f);
    }

    private readonly struct CanvasScalerMath
    {
        private readonly float match;
        public CanvasScalerMath(float match) => this.match = match;
        public float Factor(ScreenInfo screen)
        {
            float lw = MathF.Log2(screen.Width / 750f), lh = MathF.Log2(screen.Height / 1334f);
            return MathF.Pow(2f, lw + (lh - lw) * match);
        }
    }
}
