/*
 * Moves a text across its container with a tween on the text's transform. Init parks the text far
 * away, sets it and, after StartDelay, BeginRun works out both ends and calls StartMove. When the
 * tween completes, Arrived plays the hide clip, switches goHide off or starts another pass.
 * Disabling the component stops the tween but keeps the position, from which OnEnable goes on.
 */
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.Notify;

/// <summary>
/// A one-line ticker: the text enters from the right of <see cref="rectContain"/> and runs to
/// the left at <see cref="speed"/> units a second; at the end it hides (with or without its
/// "hide" clip) or starts again.
/// </summary>
public sealed class NivraTextRun : Component
{
    public const float StartDelay = 1f;

    public RectTransform rectContain;
    public RectTransform rectText;
    public UIText txtTMPContain;
    public UIText txtContain;
    public float speed = 150f;
    public bool isAutoHide;
    public SceneObject goHide;
    public bool isHaveAnim;
    public UIAnimator aminShowHide;
    public float widthText;
    /// <summary>
    /// Local x of both ends, set in BeginRun from the widths of text and container; StartMove
    /// relies on xEnd.
    /// </summary>
    public float xStart, xEnd;

    private Action onArrive, onStartDelay;

    protected override void Awake()
    {
        onArrive = Arrived;
        onStartDelay = BeginRun;
        if (aminShowHide != null && !aminShowHide.HasClip("hide"))
            aminShowHide.AddClip(new UIClip { Name = "hide", Duration = 0.3f, Alpha = true, AlphaFrom = 1f, AlphaTo = 0f, OnEnd = OnAnimHideDone });
    }

    protected override void OnEnable()
    {
        // Goes on from wherever the text stands; a width of 10 or less starts nothing.
        if (rectText != null && rectText.Size.X > 10f) StartMove();
    }

    protected override void OnDisable() => StopMove(false);

    public void StopMove(bool reset)
    {
        // The start delay belongs to this component and the move to the text's transform, so both
        // owners are cleared.
        Runtime.Tweens.Kill(this);
        if (rectText == null) return;
        Runtime.Tweens.Kill(rectText.Transform);
        if (reset) rectText.Transform.LocalPosition = new Vector3(100000f, 0f, 0f);
    }

    public void Init(string contain)
    {
        // Also hides the previous text, which stays parked if the new one is empty and otherwise
        // until the delay is over.
        StopMove(true);
        if (string.IsNullOrEmpty(contain)) return;
        if (txtTMPContain != null) txtTMPContain.Text = contain;
        if (txtContain != null) txtContain.Text = contain;
        var text = txtTMPContain ?? txtContain;
        if (rectText != null && text != null)
        {
            // no layout pass measures text, so the text's rectangle takes an estimate of its width
            widthText = contain.Length * text.FontSize * 0.55f;
            rectText.SizeDelta = new Vector2(widthText, rectText.SizeDelta.Y);
        }
        Runtime.Tweens.DelayedCall(this, StartDelay, onStartDelay);
    }

    private void BeginRun()
    {
        if (rectText == null) return;
        // Half of each width plus 50 puts the text fully outside: 400 in a container of 600 gives
        // 200 + 300 + 50 = 550, so it runs from 550 to -550.
        float x = rectText.Size.X / 2f + (rectContain != null ? rectContain.Size.X / 2f : 0f) + 50f;
        xStart = x;
        xEnd = -x;
        rectText.Transform.LocalPosition = new Vector3(xStart, 0f, 0f);
        StartMove();
    }

    public void StartMove()
    {
        if (rectText == null || speed <= 0f) return;
        var t = rectText.Transform;
        // Only the distance left counts, which keeps the speed even after a pause: from 550 to
        // -550 takes 1100 / 150, about 7.3 seconds, and from 0 half of that.
        float distance = t.LocalPosition.X - xEnd;
        Runtime.Tweens.LocalMove(t, new Vector3(xEnd, t.LocalPosition.Y, t.LocalPosition.Z), MathF.Max(0f, distance) / speed)
            .OnComplete(onArrive);
    }

    private void Arrived()
    {
        StopMove(false);
        // The clip takes precedence over isAutoHide; here goHide is switched off later, by
        // OnAnimHideDone when the clip ends.
        if (isHaveAnim && aminShowHide != null)
        {
            aminShowHide.Enabled = true;
            aminShowHide.SetTrigger("hide");
        }
        else if (isAutoHide) goHide?.SetActive(false);
        else
        {
            rectText.Transform.LocalPosition = new Vector3(xStart, 0f, 0f);
            StartMove();
        }
    }

    public void OnAnimHideDone() => goHide?.SetActive(false);
}
