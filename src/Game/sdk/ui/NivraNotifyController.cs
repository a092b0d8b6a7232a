using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace NivraSdk.Notify;

/// <summary>One queued toast message: a translation term or a plain text, and its colours.</summary>
public sealed class NotifyItemData
{
    public NivraNotifyController.TypeNotify type;
    public string content;
}

/// <summary>
/// Short messages (toasts) over every screen: a strip slides in near the top, stays for a time
/// that grows with the message length and leaves upward. Messages arriving while one shows
/// queue behind it; repeats are dropped. A process-wide controller on its own canvas; when the
/// scene gives it no canvas or toast template it builds its own.
/// </summary>
public sealed class NivraNotifyController : SingleInstance<NivraNotifyController>
{
    public enum TypeNotify
    {
        Normal = 0,
        Error = 1,
        Success = 2,
        Other = 3,
    }

    /// <summary>Drawn above every layer and the loading indicator.</summary>
    public const int SortOrder = 2000;

    public Canvas canvas;
    public SceneObject gNoti;
    public Transform content;
    public RectTransform rectMain;
    public List<NivraNotifyItem> notis;
    public SceneObject goTextRun;
    public NivraTextRun nivraTextRun;

    /// <summary>Every message accepted so far, oldest first (a history for logs and tests).</summary>
    public readonly List<string> shown = new();

    protected override bool KeepAcrossLoads => true;

    protected override void OnRegistered()
    {
        UIEventSystem.Ensure(Runtime); // made with the first process-wide object, so it reads the pointer first
        if (canvas == null) canvas = GetComponent<Canvas>() ?? BuildCanvas();
        if (rectMain == null) rectMain = GetComponent<RectTransform>();
        if (content == null) content = Transform;
        if (gNoti == null) gNoti = NivraNotifyItem.BuildTemplate(Transform);
    }

    private Canvas BuildCanvas()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
        var c = SceneObject.AddComponent<Canvas>();
        c.SortOrder = SortOrder;
        var scaler = SceneObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0f;
        return c;
    }

    public void SetCamera(CameraView cam)
    {
        if (canvas == null) return;
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
    }

    public void ReloadCanvasScale(float screenRatio, float screenScale)
    {
        var scaler = canvas != null ? canvas.GetComponent<CanvasScaler>() : GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = screenScale;
    }

    public Vector2 GetRectSize() => rectMain != null ? rectMain.Size : Vector2.Zero;

    /// <summary>Queues a toast; empty messages are ignored.</summary>
    public void AddNotify(string content, TypeNotify type = TypeNotify.Normal)
    {
        if (string.IsNullOrEmpty(content)) return;
        shown.Add(content);
        NivraDebug.Log("Toast (" + type + "): " + content);
        var item = Notify();
        item?.Show(new NotifyItemData { content = content, type = type });
    }

    /// <summary>The toast on screen that is not leaving, else an idle one, else a new one.</summary>
    public NivraNotifyItem Notify()
    {
        notis ??= new List<NivraNotifyItem>();
        for (int i = 0; i < notis.Count; i++)
            if (notis[i] != null && notis[i].SceneObject.ActiveSelf && notis[i].isActive) return notis[i];
        for (int i = 0; i < notis.Count; i++)
            if (notis[i] != null && !notis[i].SceneObject.ActiveSelf) return notis[i];
        return CreateNoti();
    }

    public NivraNotifyItem CreateNoti()
    {
        if (gNoti == null) return null;
        var go = SceneObjectCloner.Instantiate(gNoti, content ?? Transform);
        go.Transform.LocalScale = Vector3.One;
        go.SetActive(false);
        var item = go.GetComponent<NivraNotifyItem>();
        if (item == null) { SceneObject.Destroy(go); return null; }
        item.Init();
        notis.Add(item);
        return item;
    }

    public void ShowNotifyRun(string msg)
    {
        if (goTextRun == null) return;
        goTextRun.SetActive(true);
        nivraTextRun?.Init(msg);
    }

    public void HideNotifyRun()
    {
        if (goTextRun == null) return;
        nivraTextRun?.StopMove(true);
        goTextRun.SetActive(false);
    }
}
