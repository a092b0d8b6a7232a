#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The loading indicator's text: "Loading" with one to three dots, a step every 0.4 s of real time.</summary>
public sealed class LoadingDots : Component
{
    public const float StepSeconds = 0.4f;
    public static readonly string[] Texts = { "Loading", "Loading.", "Loading..", "Loading..." };

    public UIText? txtLoading;
    private float shownFor;
    private int step = -1;

    protected override void OnEnable()
    {
        shownFor = 0f;
        step = -1;
    }

    protected override void Update()
    {
        if (txtLoading == null) return;
        shownFor += Time.UnscaledDeltaTime;
        int s = (int)(shownFor / StepSeconds) % Texts.Length;
        if (s == step) return;
        step = s;
        txtLoading.Text = Texts[s];
    }
}
