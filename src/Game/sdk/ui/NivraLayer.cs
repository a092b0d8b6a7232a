using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// Base of every screen, popup and panel. The layer manager calls the virtual operations in a
/// fixed order (see <see cref="NivraLayerController"/>); overrides call the base first. The
/// open, close, cover and uncover animations are clips of the layer's <see cref="UIAnimator"/>
/// whose end events call the done hooks.
/// </summary>
public class NivraLayer : Component
{
    public enum Position
    {
        Bootom = 0,
        Middle = 1,
        Top = 2,
    }

    public enum AnimType
    {
        None = 0,
        Slide = 1,
        Popup = 2,
        Normal = 3,
    }

    public enum AnimKey
    {
        OpenPopup = 0,
        Open = 1,
        ReOpen = 2,
        Close = 3,
        ClosePopup = 4,
        Hide = 5,
    }

    /// <summary>Delay before a slide (and a cover/uncover) clip starts.</summary>
    public const float SlideDelay = 0.2f;
    /// <summary>Time after "OpenPopup" at which a popup that is still see-through is snapped open.</summary>
    public const float PopupSafetyDelay = 0.5f;
    /// <summary>How far a sliding layer waits off screen to the right, in canvas units.</summary>
    public const float SlideOffset = 1334f;

    // Set on the template.
    public NivraDragLayerEvent dragMini;
    public SceneObject gContentAll;
    public AnimType layerAnimType;
    public bool allowDestroy;
    public bool isGameLayer;
    public bool lockCanvasScale;
    public Position position;
    public UIInputReceiver[] childGraphicRaycasters;
    public List<NivraLayerChildOrder> childOrders;

    // Set at run time.
    public UIAnimator anim;
    public Canvas canvas;
    public UIInputReceiver graphicRaycaster;
    public int layerIndex;
    public string layerKey = "";
    public bool isLayerAnimOpenDone;
    public Action onActionClose;

    private static readonly string[] TriggerNames = { "OpenPopup", "Open", "ReOpen", "Close", "ClosePopup", "Hide" };
    private static readonly WaitSeconds WaitSlide = new(SlideDelay);
    private static readonly WaitSeconds WaitPopupSafety = new(PopupSafetyDelay);

    /// <summary>The trigger name of an animation key.</summary>
    public static string TriggerName(AnimKey key) => TriggerNames[(int)key];

    // ---- virtual operations, in slot order ----

    public virtual void ReloadCanvasScale(float screenRatio, float screenScale)
    {
        if (lockCanvasScale) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = screenScale;
    }

    public virtual void StartLayer()
    {
        if (layerAnimType == AnimType.None) isLayerAnimOpenDone = true;
    }

    public virtual void FirstLoadLayer() { }

    public virtual void ShowLayer() { }

    public virtual void EnableLayer() => SetGraphicRaycaster(true);

    public virtual void ReloadLayer() { }

    public virtual void BeforeHideLayer() { }

    public virtual void DisableLayer()
    {
        if (position != Position.Middle) SetGraphicRaycaster(false);
    }

    public virtual void HideLayer() { }

    public virtual void DestroyLayer() { }

    public virtual void Close()
    {
        onActionClose?.Invoke();
        SetGraphicRaycaster(false);
        NivraLayerController.Instance?.HideLayer(this);
    }

    public virtual void OnLayerOpenDone()
    {
        SetGraphicRaycaster(true);
        isLayerAnimOpenDone = true;
    }

    public virtual void OnLayerCloseDone()
    {
        HideLayer();
        NivraLayerController.Instance?.CacheLayer(this);
        isLayerAnimOpenDone = false;
    }

    public virtual void OnLayerOpenPopupDone()
    {
        SetGraphicRaycaster(true);
        SetAnimatorOn(false);
        ResetAfterAnim();
        isLayerAnimOpenDone = true;
    }

    public virtual void OnLayerPopupCloseDone()
    {
        SetAnimatorOn(false);
        HideLayer();
        NivraLayerController.Instance?.CacheLayer(this);
        isLayerAnimOpenDone = false;
    }

    public virtual void OnLayerSlideHideDone()
    {
        SetAnimatorOn(false);
        isLayerAnimOpenDone = false;
        if (!isGameLayer) SceneObject.SetActive(false);
    }

    public virtual void OnLayerReOpenDone()
    {
        SetAnimatorOn(false);
        SetGraphicRaycaster(true);
        isLayerAnimOpenDone = true;
    }

    // ---- non-virtual operations ----

    /// <summary>Called once per instance by the manager.</summary>
    public void InitLayer(string layerKey, float screenRatio, float screenScale)
    {
        isLayerAnimOpenDone = false;
        this.layerKey = layerKey;
        canvas = GetComponent<Canvas>();
        anim = GetComponent<UIAnimator>();
        graphicRaycaster = GetComponent<UIInputReceiver>();
        // An animated layer closes only through its clips, so it always gets the standard ones
        // (also a copied layer, whose clip player starts without clips).
        if (layerAnimType != AnimType.None && (anim == null || (!anim.HasClip("Close") && !anim.HasClip("ClosePopup"))))
            anim = NivraLayerClips.Attach(this);
        if (!lockCanvasScale)
        {
            var scaler = GetComponent<CanvasScaler>();
            if (scaler != null) scaler.MatchWidthOrHeight = screenScale;
        }
    }

    public void SetLayerIndex(int index) => layerIndex = index;

    public void SetActionClose(Action onClose) => onActionClose = onClose;

    public void SetGraphicRaycaster(bool isEnable)
    {
        if (graphicRaycaster != null) graphicRaycaster.Enabled = isEnable;
        if (childGraphicRaycasters == null) return;
        for (int i = 0; i < childGraphicRaycasters.Length; i++)
            if (childGraphicRaycasters[i] != null) childGraphicRaycasters[i].Enabled = isEnable;
    }

    public void SetSortOrder(int order)
    {
        if (canvas == null) canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        canvas.SortOrder = order;
        if (childOrders == null) return;
        for (int i = 0; i < childOrders.Count; i++) childOrders[i]?.ResetOrder(canvas.SortOrder);
    }

    public void ResetPosition()
    {
        if (gContentAll == null) return;
        if (layerAnimType == AnimType.Slide)
        {
            var rect = gContentAll.GetComponent<RectTransform>();
            if (rect != null)
            {
                var off = new System.Numerics.Vector2(SlideOffset, 0f);
                rect.OffsetMin = off;
                rect.OffsetMax = off;
            }
        }
        else gContentAll.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public void ResetAfterAnim()
    {
        if (gContentAll == null || layerAnimType == AnimType.Slide) return;
        SnapContentOpen();
    }

    private void SnapContentOpen()
    {
        gContentAll.Transform.LocalScale = System.Numerics.Vector3.One;
        gContentAll.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var rect = gContentAll.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        var group = gContentAll.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 1f;
    }

    public void PlayAnimation(AnimKey key)
    {
        bool coverKey = key == AnimKey.Hide || key == AnimKey.ReOpen;
        if ((coverKey && layerAnimType == AnimType.Popup) || anim == null)
        {
            isLayerAnimOpenDone = true;
            return;
        }
        isLayerAnimOpenDone = false;
        SetAnimatorOn(true);
        SetGraphicRaycaster(false);
        switch (layerAnimType)
        {
            case AnimType.Slide:
                StartDelayedTrigger(key);
                break;
            case AnimType.Popup:
                anim.SetTrigger(TriggerName(key));
                if (key == AnimKey.OpenPopup && SceneObject.ActiveInHierarchy)
                {
                    // one safety wait at a time: an open during the wait starts it again
                    if (popupSafetyRun.IsRunning) StopRoutine(popupSafetyRun);
                    popupSafetyRun = StartRoutine(popupSafety.Restart());
                }
                break;
            default:
                if (coverKey) StartDelayedTrigger(key);
                else anim.SetTrigger(TriggerName(key));
                break;
        }
    }

    private void StartDelayedTrigger(AnimKey key)
    {
        // An inactive layer cannot run routines; it plays at once (it is activated before it shows).
        if (!SceneObject.ActiveInHierarchy) { anim.SetTrigger(TriggerName(key)); return; }
        // a free one of the layer's delayed triggers (two made with it: a slide's own and the one below's)
        TriggerRoutine free = null;
        foreach (var t in delayedTriggers)
            if (!t.Run.IsRunning) { free = t; break; }
        if (free == null) delayedTriggers.Add(free = new TriggerRoutine(this));
        free.Key = key;
        free.Run = StartRoutine(free.Restart());
    }

    private readonly List<TriggerRoutine> delayedTriggers = new(2);

    /// <summary>Plays a trigger once the slide's time has passed. Reused.</summary>
    private sealed class TriggerRoutine : ReusableRoutine
    {
        private readonly NivraLayer layer;
        public AnimKey Key;
        public RoutineHandle Run;
        public TriggerRoutine(NivraLayer layer) => this.layer = layer;

        protected override bool Step()
        {
            if (step == 0) return Yield(WaitSlide, 1);
            Run = default;
            if (layer.anim != null) layer.anim.SetTrigger(TriggerName(Key));
            return false;
        }
    }

    // the object's name at each depth it was opened at ("LUpgrade_2"), made once per depth
    private string depthKey;
    private readonly string[] depthNames = new string[8];

    /// <summary><paramref name="key"/> + "_" + <paramref name="depth"/>, kept so that opening the layer again names it without a new text.</summary>
    public string NameAtDepth(string key, int depth)
    {
        if (!ReferenceEquals(depthKey, key)) { Array.Clear(depthNames); depthKey = key; }
        if (depth < 0 || depth >= depthNames.Length) return key + "_" + depth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return depthNames[depth] ??= key + "_" + depth.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private readonly PopupSafetyRoutine popupSafety;
    private RoutineHandle popupSafetyRun;

    // made with the layer, not at its first open in play
    public NivraLayer()
    {
        popupSafety = new PopupSafetyRoutine(this);
        delayedTriggers.Add(new TriggerRoutine(this));
        delayedTriggers.Add(new TriggerRoutine(this));
    }

    /// <summary>After the open's time, content still faded is snapped open. Made once per layer.</summary>
    private sealed class PopupSafetyRoutine : ReusableRoutine
    {
        private readonly NivraLayer layer;
        public PopupSafetyRoutine(NivraLayer layer) => this.layer = layer;

        protected override bool Step()
        {
            if (step == 0) return Yield(WaitPopupSafety, 1);
            layer.popupSafetyRun = default;
            if (layer.gContentAll == null) return false;
            var group = layer.gContentAll.GetComponent<CanvasGroup>();
            if (group != null && group.Alpha < 1f) layer.SnapContentOpen();
            return false;
        }
    }

    private void SetAnimatorOn(bool on)
    {
        if (anim != null) anim.Enabled = on;
    }

    /// <summary>Whether the layer's clip (or the delay before it) is still running.</summary>
    public bool IsAnimating => anim != null && anim.IsPlaying;
}
