using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.Support;

/// <summary>After <see cref="countdown"/> seconds of being on, clicks its button, calls back and (with <see cref="autoHide"/>) switches itself off.</summary>
public sealed class NivraAutoAction : Component
{
    public float countdown;
    public bool autoHide = true;
    public NivraSdk.UI.NivraCountDownLite nivraCountDown;
    public UIButton btAction;
    public Action actionCallback;
    private RoutineHandle pending;

    protected override void OnEnable()
    {
        if (countdown <= 0f) return;
        if (nivraCountDown != null)
        {
            nivraCountDown.SceneObject.SetActive(true);
            nivraCountDown.SetSeconds(countdown);
            nivraCountDown.StartCountDown();
        }
        pending = StartRoutine(IEWaitAction());
    }

    protected override void OnDisable() => StopRoutine(pending);

    private IEnumerator IEWaitAction()
    {
        yield return Wait.Seconds(countdown);
        btAction?.onClick.Invoke();
        actionCallback?.Invoke();
        if (autoHide) SceneObject.SetActive(false);
    }
}

/// <summary>Calls back when its object is switched on or off.</summary>
public sealed class NivraAutoEnableOrDisableCallback : Component
{
    public Action OnEnableCallback, OnDisableCallback;

    protected override void OnEnable() => OnEnableCallback?.Invoke();
    protected override void OnDisable() => OnDisableCallback?.Invoke();
}

/// <summary>When switched on: fades its group in, stays <see cref="time"/> seconds, fades out and switches itself off.</summary>
public sealed class NivraAutoHide : Component
{
    public float time = 2f;
    public CanvasGroup canvasGroup;
    public float timeShow, timeHide;
    /// <summary>Stays until something else switches it off.</summary>
    public bool isNeedActive;

    protected override void OnEnable()
    {
        if (isNeedActive) return;
        if (canvasGroup != null && timeShow > 0f)
        {
            canvasGroup.Alpha = 0f;
            Runtime.Tweens.Value(this, 0f, 1f, timeShow, a => canvasGroup.Alpha = a);
        }
        StartRoutine(IEWaitHide());
    }

    protected override void OnDisable() => Runtime.Tweens.Kill(this);

    private IEnumerator IEWaitHide()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(time);
        if (canvasGroup == null) { SceneObject.SetActive(false); yield break; }
        Runtime.Tweens.Kill(this);
        Runtime.Tweens.Value(this, canvasGroup.Alpha, 0f, Math.Max(0f, timeHide), a => canvasGroup.Alpha = a)
            .OnComplete(() => SceneObject.SetActive(false));
    }
}

/// <summary>Switches itself off <see cref="timeHide"/> seconds after being switched on.</summary>
public sealed class NivraAutoHideObject : Component
{
    public float timeHide = 1f;

    protected override void OnEnable() => StartRoutine(IEWaitHide());

    private IEnumerator IEWaitHide()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(timeHide);
        SceneObject.SetActive(false);
    }
}

/// <summary>Switches on a list of objects whenever it is switched on.</summary>
public sealed class NivraAutoShowObject : Component
{
    public List<SceneObject> gos = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < gos.Count; i++) gos[i]?.SetActive(true);
    }
}

/// <summary>Base of the looping transform tweens: from the remembered value to <see cref="vTarget"/>, restarted whenever it is switched on.</summary>
public abstract class NivraAutoTween : Component
{
    public float time = 1f;
    public LoopType loopType = LoopType.Yoyo;
    public Ease easeType = Ease.Linear;
    public Vector3 vTarget = Vector3.One;
    public Vector3 vDefault;

    protected abstract Vector3 Current { get; set; }
    protected abstract TweenHandle Tween(Vector3 to, float duration);

    protected override void Awake() => vDefault = Current;

    protected override void OnEnable()
    {
        Current = vDefault;
        Tween(vTarget, time).SetEase(easeType).SetLoops(-1, loopType).SetId(this);
    }

    protected override void OnDisable() => Runtime.Tweens.Kill(this);
}

/// <summary>Breathes its scale between the remembered one and <see cref="NivraAutoTween.vTarget"/>.</summary>
public sealed class NivraAutoScale : NivraAutoTween
{
    protected override Vector3 Current { get => Transform.LocalScale; set => Transform.LocalScale = value; }
    protected override TweenHandle Tween(Vector3 to, float duration) => Runtime.Tweens.Scale(Transform, to, duration);
}

/// <summary>Moves its local position between the remembered one and <see cref="NivraAutoTween.vTarget"/>.</summary>
public sealed class NivraAutoMove : NivraAutoTween
{
    protected override Vector3 Current { get => Transform.LocalPosition; set => Transform.LocalPosition = value; }
    protected override TweenHandle Tween(Vector3 to, float duration) => Runtime.Tweens.LocalMove(Transform, to, duration);
}

/// <summary>Turns at <see cref="velocity"/> degrees a second around each axis.</summary>
public sealed class NivraAutoRotate : Component
{
    public Vector3 velocity = new(0f, 90f, 0f);
    public bool isRotate = true;
    public bool isLocal = true;

    protected override void Update()
    {
        if (!isRotate) return;
        var step = velocity * Time.DeltaTime;
        if (isLocal) Transform.LocalEulerAngles += step;
        else Transform.EulerAngles += step;
    }

    public void StartRotate() => isRotate = true;
    public void StopRotate() => isRotate = false;
    public void Reload() => Transform.LocalEulerAngles = Vector3.Zero;
}

/// <summary>Watches a scroll bar's value and remembers it when it moved by more than <see cref="rangeChange"/>; it changes nothing on screen.</summary>
public sealed class NivraAutoHideScrollBar : Component
{
    public UISlider scrollBar;
    public float rangeChange = 0.01f;
    public float timeShow, timeHide;
    public float lastValue;
    public Color colorHide = Color.Clear, colorDefault = Color.White;

    protected override void Awake() => scrollBar?.onValueChanged.AddListener(OnValueChange);

    protected override void OnDestroy() => scrollBar?.onValueChanged.RemoveListener(OnValueChange);

    public void OnValueChange(float value)
    {
        float change = Math.Abs(value - lastValue);
        NivraDebug.Log("value: " + value + ", change: " + change);
        if (change > rangeChange) lastValue = value;
    }
}

/// <summary>One object kept across scene loads; a second one destroys itself.</summary>
public sealed class NivraDonotDestroy : Component
{
    private static readonly RuntimeValue<NivraDonotDestroy> current = new();

    public static NivraDonotDestroy instance => current.Value;

    protected override void Awake()
    {
        if (current.Value != null && current.Value != this && !current.Value.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        current.Value = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    public static void DestroyAll()
    {
        var i = current.Value;
        if (i != null && !i.SceneObject.IsDestroyed) SceneObject.Destroy(i.SceneObject);
        current.Value = null;
    }
}
