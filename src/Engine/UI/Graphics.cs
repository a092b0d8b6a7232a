namespace TinyDiner.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A coloured rectangle, optionally a named sprite, optionally filled partially.</summary>
public sealed class UIImage : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Sprite id the renderer knows (item icons, shapes such as "round"); none draws a plain rectangle.</summary>
    public string? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get; set; } = 1f;
    /// <summary>Corner radius in canvas units (0 = square corners).</summary>
    public float CornerRadius { get; set; }
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A line (or lines) of text in its rectangle.</summary>
public sealed class UIText : Component
{
    private LazyText text;

    /// <summary>The text shown.</summary>
    public string Text { get => text.Get(SceneObject?.Runtime.Localization); set => text.Set(value); }

    /// <summary>Bumped whenever the text changes; with the language's version it tells a renderer when to lay the text out again.</summary>
    public int TextChanges => text.Changes;

    /// <summary>False when there is nothing to show; reads no text.</summary>
    public bool HasText => !text.IsEmpty;

    /// <summary>
    /// Writes the text shown into <paramref name="into"/> without making a string: the number of
    /// characters, -1 when it does not fit, -2 when only <see cref="Text"/> can make it.
    /// </summary>
    public int WriteText(Span<char> into) => text.Write(into, SceneObject?.Runtime.Localization);

    /// <summary>What the text was given (a term, a format or a plain text) before translation.</summary>
    public string Source => text.Source(SceneObject?.Runtime.Localization);

    /// <summary>Shows a whole number; its text is made when it is read (drawn).</summary>
    public void SetNumber(long value) => text.SetNumber(value);

    /// <summary>Shows a whole number with thousands grouped by "," (12,345); its text is made when it is read.</summary>
    public void SetGroupedNumber(long value) => text.SetNumber(value, true);

    /// <summary>Shows <paramref name="format"/> filled with up to three whole numbers ({0}, {1}, {2}); its text is made when it is read (drawn).</summary>
    public void SetFormat(string format, int first, int second = 0, int third = 0) => text.SetFormat(format, first, second, third);

    /// <summary>Shows <paramref name="format"/> (a term, translated) with "{0}" and "{1}" filled with texts, each translated when it is a term.</summary>
    public void SetFormat(string format, string value, string? value2 = null) => text.SetFormat(format, value, value2);

    public float FontSize { get; set; } = 32f;
    /// <summary>
    /// A one-line text (a button's label) that would wrap is drawn smaller until it fits its
    /// width, down to <see cref="MinFitShare"/> of <see cref="FontSize"/>; past that it wraps.
    /// </summary>
    public bool ShrinkToFit { get; set; }
    /// <summary>The smallest share of the font size a <see cref="ShrinkToFit"/> text is drawn at.</summary>
    public const float MinFitShare = 0.6f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Outline colour; a transparent colour draws none.</summary>
    public Color Outline { get; set; } = Color.Clear;
    /// <summary>Outline thickness as a share of the font size.</summary>
    public float OutlineWidth { get; set; } = 0.06f;
    /// <summary>A copy of the text drawn behind it in this colour (a drop shadow); transparent draws none.</summary>
    public Color Underlay { get; set; } = Color.Clear;
    /// <summary>Offset of the underlay in font sizes (+x right, +y down).</summary>
    public System.Numerics.Vector2 UnderlayOffset { get; set; }
    public bool RaycastTarget { get; set; }
}
