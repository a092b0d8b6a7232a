using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// A small panel in the world drawn facing the camera: an optional icon, a text and an
/// optional fill bar (horizontal) or ring (radial). Sizes are in world units.
/// </summary>
public sealed class WorldLabel : Component
{
    private LazyText text;

    public string Text { get => text.Get(SceneObject?.Runtime.Localization); set => text.Set(value); }

    /// <summary>What the text was given (a term, a format or a plain text) before translation.</summary>
    public string Source => text.Source(SceneObject?.Runtime.Localization);

    /// <summary>Shows a whole number; its text is made when it is read (drawn).</summary>
    public void SetNumber(long value) => text.SetNumber(value);

    public Color TextColor { get; set; } = Color.White;
    /// <summary>Panel colour; fully transparent draws no panel.</summary>
    public Color Background { get; set; } = new(0f, 0f, 0f, 0f);
    /// <summary>Height of the text in world units.</summary>
    public float Height { get; set; } = 0.5f;
    /// <summary>Icon name (drawn as a swatch of <see cref="IconColor"/>); none when empty.</summary>
    public string? Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;
    /// <summary>Fill 0..1; below 0 no fill is drawn.</summary>
    public float Fill { get; set; } = -1f;
    public Color FillColor { get; set; } = new(0.35f, 0.85f, 0.35f);
    public bool RadialFill { get; set; }
    /// <summary>Offset from the object's position, in world space.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Extra scale on top of the object's world scale (x).</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>Drawn after labels with a lower order.</summary>
    public int Order { get; set; }

    internal override void Attached() => Runtime.Views.Labels.Attached();
    internal override void Detached() => Runtime.Views.Labels.Detached();
    protected internal override void OnEnable() => Runtime.Views.Labels.Add(this);
    protected internal override void OnDisable() => Runtime.Views.Labels.Remove(this);
}
