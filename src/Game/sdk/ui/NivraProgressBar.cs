/*
 * Shows a percentage as image fill and whole-number text, set directly or by a tween that calls
 * SetProgress at each step until 100.
 */
#nullable enable
using System.Globalization;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>A fill image with a percent text; can run a fake progress towards 100.</summary>
public sealed class NivraProgressBar : Component
{
    public UIImage? imgProgress;
    public UIText? txtProgress;
    public float currentPercent;

    private TweenHandle fake;
    private Action<float>? step;
    /// <summary>
    /// Starts at -1 so that a first value of 0 still writes its text.
    /// </summary>
    private int shownPercent = -1;

    public void SetProgress(float percent)
    {
        currentPercent = percent;
        if (imgProgress != null) imgProgress.FillAmount = percent / 100f;
        int whole = (int)MathF.Round(percent);
        if (txtProgress != null && whole != shownPercent)
        {
            shownPercent = whole;
            txtProgress.Text = whole.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    public void RunFakeProgress(float second)
    {
        StopFakeProgress();
        // A full bar steps back to 99 so there is something left to run.
        if (currentPercent >= 100f) SetProgress(99f);
        // Keeps the pace of a full run: from 40 with second = 5, the rest takes 60 / 100 * 5 = 3
        // seconds.
        float duration = (100f - currentPercent) / 100f * second;
        step ??= SetProgress;
        fake = Runtime.Tweens.Value(this, currentPercent, 100f, duration, step);
    }

    public void StopFakeProgress() => fake.Kill();
}
