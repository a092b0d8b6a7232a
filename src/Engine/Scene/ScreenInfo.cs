namespace TinyDiner.Engine;

/// <summary>Size of the surface the game is shown on, in pixels; set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 750;
    public int Height { get; set; } = 1334;
    /// <summary>The display's refresh rate in hertz; 0 when unknown.</summary>
    public int RefreshRate { get; set; }
    /// <summary>The player's UI size factor: every canvas is scaled by it (1 = as designed).</summary>
    public float UiScale { get => uiScale; set => uiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f; }
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;
    private float uiScale = 1f;
    /// <summary>Pixels along the top that the host keeps for its own use (a borderless window's title strip): the HUD sits below them.</summary>
    public int TopInset { get => topInset; set => topInset = Math.Clamp(value, 0, Math.Max(0, Height / 4)); }
    private int topInset;
}
