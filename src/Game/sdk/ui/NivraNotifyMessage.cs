/*
 * Sets a text, estimates its width from its length and font size, and moves this object's
 * transform left in a loop. Init starts a routine that waits for the end of the frame and calls
 * Scroll, which then calls itself again each time its tween completes.
 */
using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.Notify;

/// <summary>A message that scrolls from right to left without end while its object is on.</summary>
public sealed class NivraNotifyMessage : Component
{
    public UIText txtInfo;
    public RectTransform rectParent;
    public RectTransform rectText;
    public RectTransform rectScreen;
    public float speed = 120f;

    private Action restart;

    public void Init(string str)
    {
        SceneObject.SetActive(true);
        if (txtInfo != null)
        {
            txtInfo.Text = str ?? "";
            if (rectText != null) rectText.SizeDelta = new Vector2(txtInfo.Text.Length * txtInfo.FontSize * 0.55f, rectText.SizeDelta.Y);
        }
        if (rectText != null) rectText.AnchoredPosition = Vector2.Zero;
        StopAllRoutines();
        StartRoutine(IEScroll());
    }

    private IEnumerator IEScroll()
    {
        yield return Wait.EndOfFrame;
        Scroll();
    }

    private void Scroll()
    {
        // Ends the loop when the component is off by the time a pass completes.
        if (rectText == null || !IsActiveAndEnabled) return;
        // A text 600 wide on a screen 750 wide travels 600 + 750 - 190 = 1160 units, about 9.7
        // seconds at speed 120.
        float w = rectText.Size.X + (rectScreen != null ? rectScreen.Size.X : 0f) - 190f;
        var t = Transform;
        t.LocalPosition = Vector3.Zero;
        Runtime.Tweens.Kill(t);
        if (w <= 0f || speed <= 0f) return;
        Runtime.Tweens.LocalMove(t, new Vector3(-w, 0f, 0f), w / speed).OnComplete(restart ??= Scroll);
    }

    protected override void OnDisable() => Runtime.Tweens.Kill(Transform);
}
