namespace TinyDiner.Engine;

/// <summary>
/// Graphics settings the game chooses and the host's renderer follows: a quality level, whether
/// shadows are drawn, a mesh-detail factor and the frame rate to aim for. One per runtime.
/// </summary>
public sealed class QualitySettings
{
    public int Level { get; set; } = 4;
    /// <summary>The renderer's preset: 0 low, 1 medium, 2 high.</summary>
    public int Preset { get; set; } = 2;
    public bool Shadows { get; set; } = true;
    public float MeshDetail { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The runtime's settings, made on first use.</summary>
    public static QualitySettings Of(Runtime runtime)
    {
        var q = runtime.Services.Get<QualitySettings>();
        if (q == null) runtime.Services.Register(q = new QualitySettings());
        return q;
    }
}

/// <summary>What the host knows of the machine.</summary>
public interface IDeviceInfo
{
    /// <summary>Physical memory in megabytes; 0 when unknown.</summary>
    long MemoryMegabytes { get; }
}

/// <summary>A device that can play a short rumble (a gamepad); absent where none can.</summary>
public interface IHapticDevice
{
    /// <summary>Whether a pulse would be felt now (a gamepad that rumbles is connected).</summary>
    bool Supported { get; }
    void Pulse(float amplitude, float seconds);
}

/// <summary>Window settings the host applies at once.</summary>
public interface IWindowSettings
{
    bool Fullscreen { get; set; }
    /// <summary>The window without the system's title bar, with the game's own strip (close, minimise, maximise, drag).</summary>
    bool Borderless { get => false; set { } }
    /// <summary>Back to the window's default size and place.</summary>
    void ResetSize();
}

/// <summary>Asks the desktop to draw the user's eye to the window (its task-bar entry flashes) while it is in the background.</summary>
public interface IWindowAttention
{
    void RequestAttention();
}

/// <summary>The desktop's notification service (a notification shown outside the game's window).</summary>
public interface IDesktopNotifier
{
    /// <summary>Whether a notification service is running now.</summary>
    bool Available { get; }
    /// <summary>Sends one notification without waiting for it; failures are the notifier's to log.</summary>
    void Notify(string title, string body);
}

/// <summary>A picture in memory: RGB, three bytes a pixel, rows from the top.</summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public Picture(int width, int height, byte[]? rgb = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        Width = width;
        Height = height;
        Rgb = rgb ?? new byte[width * height * 3];
        if (Rgb.Length != width * height * 3) throw new ArgumentException("three bytes a pixel", nameof(rgb));
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return new Color(Rgb[i] / 255f, Rgb[i + 1] / 255f, Rgb[i + 2] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 3;
        Rgb[i] = ToByte(c.R);
        Rgb[i + 1] = ToByte(c.G);
        Rgb[i + 2] = ToByte(c.B);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>Renders a camera's view off screen (the host's renderer); absent where nothing is drawn.</summary>
public interface IScreenCapture
{
    /// <summary>The camera's view at the window's pixel size, or none when it cannot be drawn now.</summary>
    Picture? Render(CameraView camera);
}

/// <summary>Whether the machine reports any network connection (not whether a given server answers).</summary>
public interface INetworkReachability
{
    bool Reachable { get; }
}
