namespace TinyDiner.Engine;

/// <summary>Size of the surface the game is shown on, in pixels; set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 750;
    public int Height { get; set; } = 1334;
    public float Dpi { get; set; } = 96f;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
