using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// One clip of a <see cref="UIAnimator"/>: over <see cref="Duration"/> seconds it moves the
/// target's anchored position, scales it and fades its opacity group between the given values
/// (a track without values is left alone), then raises <see cref="OnEnd"/>.
/// </summary>
public sealed class UIClip
{
    public string? Name;
    public float Duration = 0.25f;
    public Ease Ease = Ease.Linear;
    public bool Position;
    public Vector2 PositionFrom, PositionTo;
    public bool Scale;
    public float ScaleFrom = 1f, ScaleTo = 1f;
    public bool Alpha;
    public float AlphaFrom = 1f, AlphaTo = 1f;
    /// <summary>The clip's end event.</summary>
    public Action? OnEnd;
}

/// <summary>
/// A trigger-driven clip player for UI: <see cref="SetTrigger"/> starts the clip of that name on
/// the target's rectangle and opacity group through the runtime's tweens; the clip's end event
/// runs when it has landed on its end values. Switching the animator off stops the running clip
/// where it is. Playing works the same with and without a window.
/// </summary>
public sealed class UIAnimator : Component
{
    private readonly Dictionary<string, UIClip> clips = new(StringComparer.Ordinal);
    private UIClip? playing;
    private TweenHandle tween;
    private Action<float> step;
    private Action done;

    /// <summary>Rectangle the clips move and scale; none animates this object's own rectangle.</summary>
    public RectTransform? Target { get; set; }
    /// <summary>Opacity group the clips fade; none finds one on the target.</summary>
    public CanvasGroup? Group { get; set; }
    public float Speed { get; set; } = 1f;

    public bool IsPlaying => playing != null && tween.IsActive;
    /// <summary>Number of clips started so far (tests and the renderer read it).</summary>
    public int Plays { get; private set; }
    public string? LastTrigger { get; private set; }

    public UIAnimator()
    {
        step = Apply;
        done = Finish;
    }

    public void AddClip(UIClip clip) => clips[clip.Name ?? ""] = clip;
    public bool HasClip(string? name) => name != null && clips.ContainsKey(name);

    /// <summary>Starts the clip named <paramref name="trigger"/>, replacing a running one; unknown names do nothing.</summary>
    public void SetTrigger(string trigger)
    {
        if (!Enabled || SceneObject.IsDestroyed) return;
        if (!clips.TryGetValue(trigger, out var clip)) return;
        tween.Kill();
        playing = clip;
        LastTrigger = trigger;
        Plays++;
        Apply(0f);
        float duration = Speed > 0f ? clip.Duration / Speed : clip.Duration;
        tween = Runtime.Tweens.Value(this, 0f, 1f, duration, step).SetEase(clip.Ease).OnComplete(done);
    }

    /// <summary>Stops the running clip without its end event.</summary>
    public void Stop()
    {
        tween.Kill();
        playing = null;
    }

    protected internal override void OnDisable() => Stop();

    private void Apply(float t)
    {
        var clip = playing;
        if (clip == null) return;
        var rect = Target ?? GetComponent<RectTransform>();
        if (rect != null && !rect.SceneObject.IsDestroyed)
        {
            if (clip.Position) rect.AnchoredPosition = Vector2.Lerp(clip.PositionFrom, clip.PositionTo, t);
            if (clip.Scale) rect.Transform.LocalScale = new Vector3(clip.ScaleFrom + (clip.ScaleTo - clip.ScaleFrom) * t);
        }
        if (clip.Alpha)
        {
            var group = Group ?? rect?.GetComponent<CanvasGroup>();
            if (group != null) group.Alpha = clip.AlphaFrom + (clip.AlphaTo - clip.AlphaFrom) * t;
        }
    }

    private void Finish()
    {
        var clip = playing;
        playing = null;
        clip?.OnEnd?.Invoke();
    }
}
