using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Plays the short clips a world label's animator is triggered into: "add" pops the label up,
/// lets it rise and fade, then hides it (the tip box's "+N"); "light" flashes the label red and
/// swells it for a moment (a price the player cannot pay). Outside a clip the label keeps the
/// look it was built with; a label that only lives in its clip (<see cref="HiddenAtRest"/>)
/// is switched off at rest.
/// </summary>
public sealed class LabelClip : Component
{
    public const string Pop = "add";
    public const string Flash = "light";
    public const float PopTime = 1.4f;
    public const float PopRise = 0.8f;
    public const float FlashTime = 0.6f;
    public static readonly Color FlashColor = new(1f, 0.25f, 0.2f);

    public Animator animator;
    public WorldLabel label;
    /// <summary>The label shows only while its clip plays.</summary>
    public bool HiddenAtRest;

    private Color restText, restBack;
    private float restScale;
    private Vector3 restOffset;
    private bool playing;

    protected override void OnDisable()
    {
        if (playing && label != null) Rest();
    }

    /// <summary>Fastened to the label's object, with an animator of its own.</summary>
    public static LabelClip On(WorldLabel label, bool hiddenAtRest)
    {
        var go = label.SceneObject;
        var clip = go.AddComponent<LabelClip>();
        clip.label = label;
        clip.animator = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        clip.HiddenAtRest = hiddenAtRest;
        if (hiddenAtRest) label.Enabled = false;
        return clip;
    }

    /// <summary>True while a clip plays.</summary>
    public bool Playing => ClipLength(out _) > 0f;

    private float ClipLength(out bool pop)
    {
        pop = false;
        if (animator == null) return 0f;
        float length;
        if (animator.IsInState(Pop)) { pop = true; length = PopTime; }
        else if (animator.IsInState(Flash)) length = FlashTime;
        else return 0f;
        return animator.StateTime < length ? length : 0f;
    }

    protected override void LateUpdate()
    {
        if (label == null) return;
        float length = ClipLength(out bool pop);
        if (length <= 0f)
        {
            if (playing) Rest();
            return;
        }
        if (!playing)
        {
            // the look to go back to
            playing = true;
            restText = label.TextColor;
            restBack = label.Background;
            restScale = label.Scale;
            restOffset = label.Offset;
        }
        float t = animator.StateTime / length;
        label.Enabled = true;
        if (pop)
        {
            // up to 1.25 in the first tenth, settle to 1, rise all along, fade over the last third
            float scale = t < 0.1f ? 1.25f * t / 0.1f : t < 0.2f ? 1.25f - 0.25f * (t - 0.1f) / 0.1f : 1f;
            float alpha = t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
            label.Scale = restScale * scale;
            label.Offset = restOffset + new Vector3(0f, PopRise * t, 0f);
            label.TextColor = restText.WithAlpha(restText.A * alpha);
            label.Background = restBack.WithAlpha(restBack.A * alpha);
        }
        else
        {
            // two red blinks with a swell
            float wave = MathF.Abs(MathF.Sin(t * MathF.PI * 2f));
            label.Scale = restScale * (1f + 0.2f * wave);
            label.TextColor = Color.Lerp(restText, FlashColor, wave);
            label.Background = restBack;
            label.Offset = restOffset;
        }
    }

    private void Rest()
    {
        playing = false;
        label.Scale = restScale;
        label.Offset = restOffset;
        label.TextColor = restText;
        label.Background = restBack;
        if (HiddenAtRest) label.Enabled = false;
    }
}
