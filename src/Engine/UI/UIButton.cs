namespace TinyDiner.Engine;

/// <summary>
/// A pressable element. A press that starts and ends on it (without turning into a scroll
/// drag) invokes <see cref="onClick"/>. While held its graphic is tinted by <see cref="PressedTint"/>.
/// </summary>
public sealed class UIButton : Component
{
    public readonly UIEvent onClick = new();
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted while pressed and greyed while not interactable (default: the image on this object).</summary>
    public UIImage? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.65f, 0.65f, 0.65f, 0.8f);
    /// <summary>Scale while held (1 = no press scaling).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Held down right now (the renderer tints it).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a press now would be accepted: interactable here and in every opacity group above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Transform);

    /// <summary>Clicks it as a press and release would (tests, keyboard confirm).</summary>
    public bool Press()
    {
        if (!IsInteractable) return false;
        onClick.Invoke();
        return true;
    }
}
