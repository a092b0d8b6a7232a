/*
 * Keeps a row of tabs and their marker in step with one current index. Init or a click sets that
 * index, and SetupAll puts marker, button looks, text colours and scale straight into their final
 * state. A click with a positive timeChange gets there through tweens and calls SetupAll when the
 * colour tween completes. The tweens are tied to the component, so CancelAll can drop them before
 * a new state is set.
 */
using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>A button with two looks: enabled (pressable) and disabled (the current tab, say), for its images, texts and shown objects.</summary>
public sealed class NivraButton : Component
{
    public UIButton button;
    public List<UIImage> images = new();
    public Color colorEnable = Color.White, colorDisable = new(0.75f, 0.75f, 0.75f);
    public List<UIText> texts = new();
    public Color textEnable = Color.White, textDisable = new(0.85f, 0.85f, 0.85f);
    public List<SceneObject> showWhenEnable = new(), showWhenDisable = new();
    public bool isEnable = true;

    /// <summary>
    /// Changes looks only; whether the button can be pressed is set by Disable and Enable of
    /// NivraButtonSlide, not here.
    /// </summary>
    public void SetupAll(bool enable)
    {
        isEnable = enable;
        foreach (var i in images) if (i != null) i.Color = enable ? colorEnable : colorDisable;
        foreach (var t in texts) if (t != null) t.Color = enable ? textEnable : textDisable;
        foreach (var g in showWhenEnable) g?.SetActive(enable);
        foreach (var g in showWhenDisable) g?.SetActive(!enable);
    }
}

/// <summary>A row of tab buttons with a marker that slides to the chosen one; at most one tab is current.</summary>
public sealed class NivraButtonSlide : Component
{
    public RectTransform goSelected;
    public List<NivraButton> buttons = new();
    public List<Transform> transButtons = new();
    public List<UIText> txtButtons = new();
    public Color cTextNormal = new(0.4f, 0.3f, 0.2f), cTextSelected = Color.White;
    public float timeChange = 0.2f;
    public bool scaleSelected;
    public float scaleTarget = 1.1f;
    public float scaleTime = 0.15f;
    /// <summary>
    /// -1 stands for no tab: SetupAll then returns early and Text answers null.
    /// </summary>
    public int lastIndex = -1, currentIndex = -1;
    public event Action<int> OnTabChange;


    /// <summary>
    /// Selects without raising OnTabChange. An index out of range is stored too, and SetupAll then
    /// changes nothing.
    /// </summary>
    public void Init(int index)
    {
        currentIndex = index;
        CancelAll();
        SetupAll();
        if (SceneObject.ActiveInHierarchy) StartRoutine(IESetupAtEndOfFrame());
    }

    // the laid-out positions are known only once the frame has run
    private IEnumerator IESetupAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        SetupAll();
    }

    public void ButtonSelectedClickListener(int index)
    {
        // transButtons sets the valid range; buttons and txtButtons may be shorter.
        if (index == currentIndex || index < 0 || index >= transButtons.Count) return;
        CancelAll();
        lastIndex = currentIndex;
        currentIndex = index;
        if (timeChange > 0f)
        {
            if (goSelected != null)
            {
                goSelected.SceneObject.SetActive(true);
                // Read after CancelAll, so a click during a slide starts the next one from where
                // the marker had got to.
                var from = MarkerPlace;
                var to = PlaceOf(transButtons[index]);
                // Runs 0.01 s shorter than the colour tween, 0.19 s for the default 0.2, so the
                // marker has arrived when that tween calls SetupAll. The floor of 0.01 keeps the
                // duration positive for a tiny timeChange.
                Runtime.Tweens.Value(this, from, to, Math.Max(0.01f, timeChange - 0.01f), p => MarkerPlace = p);
            }
            // The tween is made on the tab's transform, so it needs this id for CancelAll to find
            // it.
            if (scaleSelected) Runtime.Tweens.Scale(transButtons[index], scaleTarget, scaleTime).SetId(this);
            // Captured now because the callback runs over later frames, when currentIndex may have
            // changed, for example to -1 through SetNone(true).
            var oldText = Text(lastIndex);
            var newText = Text(currentIndex);
            Runtime.Tweens.Value(this, 0f, 1f, timeChange, k =>
            {
                if (oldText != null) oldText.Color = Color.Lerp(cTextSelected, cTextNormal, k);
                if (newText != null) newText.Color = Color.Lerp(cTextNormal, cTextSelected, k);
            }).OnComplete(SetupAll);
        }
        else SetupAll();
        // With tweens running, a listener already sees the new currentIndex while the NivraButton
        // looks are still those of the tab before.
        OnTabChange?.Invoke(index);
    }

    // a tab laid out in the UI is placed by its anchored position, anything else by its local position
    private static Vector3 PlaceOf(Transform t)
    {
        var rect = t.SceneObject.GetComponent<RectTransform>();
        return rect != null ? new Vector3(rect.AnchoredPosition, 0f) : t.LocalPosition;
    }

    /// <summary>
    /// Follows the same rule as PlaceOf in both directions. goSelected must not be null here;
    /// callers check it first.
    /// </summary>
    private Vector3 MarkerPlace
    {
        get => PlaceOf(goSelected.Transform);
        set
        {
            var rect = goSelected.SceneObject.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = new Vector2(value.X, value.Y);
            else goSelected.Transform.LocalPosition = value;
        }
    }

    private UIText Text(int index) => index >= 0 && index < txtButtons.Count ? txtButtons[index] : null;

    /// <summary>
    /// Returns early without a valid tab, so an end-of-frame pass or a tween completion that
    /// arrives after SetNone cannot select one again.
    /// </summary>
    public void SetupAll()
    {
        if (currentIndex < 0 || currentIndex >= transButtons.Count) return;
        if (goSelected != null)
        {
            goSelected.SceneObject.SetActive(true);
            MarkerPlace = PlaceOf(transButtons[currentIndex]);
        }
        // The current tab gets the disabled look: with currentIndex 1 of three, the calls receive
        // true, false, true.
        for (int i = 0; i < buttons.Count; i++) buttons[i]?.SetupAll(i != currentIndex);
        for (int i = 0; i < txtButtons.Count; i++)
            if (txtButtons[i] != null) txtButtons[i].Color = i == currentIndex ? cTextSelected : cTextNormal;
        if (!scaleSelected) return;
        if (lastIndex >= 0 && lastIndex < transButtons.Count && lastIndex != currentIndex) transButtons[lastIndex].LocalScale = Vector3.One;
        transButtons[currentIndex].LocalScale = new Vector3(scaleTarget);
    }

    public void CancelAll() => Runtime.Tweens.Kill(this);

    public void Disable() { foreach (var b in buttons) if (b?.button != null) b.button.Interactable = false; }
    public void Enable() { foreach (var b in buttons) if (b?.button != null) b.button.Interactable = true; }

    /// <summary>
    /// With keepGoSelect the marker, its tweens and the text colours are left alone; the button
    /// looks are reset either way. OnTabChange is not raised.
    /// </summary>
    public void SetNone(bool keepGoSelect)
    {
        if (!keepGoSelect)
        {
            CancelAll();
            goSelected?.SceneObject.SetActive(false);
            var t = Text(currentIndex);
            if (t != null) t.Color = cTextNormal;
        }
        foreach (var b in buttons) b?.SetupAll(true);
        if (scaleSelected && currentIndex >= 0 && currentIndex < transButtons.Count) transButtons[currentIndex].LocalScale = Vector3.One;
        // Comes last because the text and scale steps above need the old index. With -1 stored, a
        // click on the same tab counts as a change again.
        currentIndex = -1;
    }

    public void DelaySelectPosition()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(IESetupAtEndOfFrame());
    }
}
