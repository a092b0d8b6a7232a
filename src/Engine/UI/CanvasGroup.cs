namespace TinyDiner.Engine;

/// <summary>
/// Opacity and input switch for a whole subtree: the alpha multiplies every graphic below it,
/// <see cref="Interactable"/> off makes buttons and sliders below it ignore presses, and
/// <see cref="BlocksRaycasts"/> off lets presses pass through its graphics.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one no longer count.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether presses may reach controls on <paramref name="node"/> (no group above switches them off).</summary>
    public static bool InteractableAt(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
