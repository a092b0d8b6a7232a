#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The full-screen waiting overlay with its progress fill.</summary>
public sealed class CanvasWating : Component
{
    public UIImage? imgProgress;

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Shows the overlay and fills the bar from 0 to 1 over <paramref name="time"/> seconds.</summary>
    public void FakeWaiting(float time)
    {
        SceneObject.SetActive(true);
        if (imgProgress == null) return;
        imgProgress.FillAmount = 0f;
        Runtime.Tweens.Kill(this);
        Runtime.Tweens.Value(this, 0f, 1f, time, v => imgProgress.FillAmount = v)
            .OnComplete(() => imgProgress.FillAmount = 1f);
    }
}
