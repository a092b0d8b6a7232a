using TinyDiner.Engine;

namespace NivraSdk.Notify;

/// <summary>Short on-screen messages (toasts). A process-wide controller.</summary>
public sealed class NivraNotifyController : SingleInstance<NivraNotifyController>
{
    public enum TypeNotify
    {
        Normal = 0,
        Error = 1,
        Success = 2,
        Other = 3,
    }

    protected override bool KeepAcrossLoads => true;

    /// <summary>Messages shown so far, newest last (read by tests and the renderer).</summary>
    public readonly List<string> shown = new();

    public void SetCamera(CameraView cam)
    {
        var c = GetComponent<Canvas>();
        if (c == null) return;
        c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        c.WorldCamera = cam;
    }

    public void ReloadCanvasScale(float screenRatio, float screenScale)
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = screenScale;
    }

    /// <summary>Queues a toast; empty messages are ignored.</summary>
    public void AddNotify(string content, TypeNotify type = TypeNotify.Normal)
    {
        if (string.IsNullOrEmpty(content)) return;
        shown.Add(content);
        Runtime.Log.Info($"Toast ({type}): {content}");
    }
}
