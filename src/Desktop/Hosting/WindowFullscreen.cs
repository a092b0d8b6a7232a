using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>What fullscreen needs of the window (the window library, or a stand-in in tests).</summary>
public interface IWindowOps
{
    (int width, int height) Size { get; }
    (int x, int y) Position { get; }
    (int width, int height) Monitor { get; }
    bool Borderless { get; }
    void ToggleBorderless();
    void SetUndecorated(bool on);
    void Place(int x, int y, int width, int height);
}

/// <summary>
/// Fullscreen for F11 and the settings' switch alike: borderless through the window manager;
/// without one (the window did not take the monitor's size a few frames later) the window is
/// undecorated and sized to the monitor by hand. Off gives the window back as it was.
/// </summary>
public sealed class WindowFullscreen
{
    /// <summary>Frames the window manager has to answer the borderless request.</summary>
    public const int CheckAfterFrames = 3;

    private readonly IWindowOps window;
    private readonly Action<string> log;
    private int windowedW, windowedH, windowedX, windowedY;
    private int frame, checkAt = -1;

    public WindowFullscreen(IWindowOps window, Action<string> log)
    {
        this.window = window;
        this.log = log;
    }

    public bool On { get; private set; }
    /// <summary>Fullscreen was done by hand (no window manager answered).</summary>
    public bool ByHand { get; private set; }

    public void Set(bool on)
    {
        if (on == On) return;
        if (on)
        {
            (windowedW, windowedH) = window.Size;
            (windowedX, windowedY) = window.Position;
            window.ToggleBorderless();
            On = true;
            checkAt = frame + CheckAfterFrames;
            return;
        }
        On = false;
        checkAt = -1;
        if (ByHand)
        {
            ByHand = false;
            window.SetUndecorated(false);
            window.Place(windowedX, windowedY, windowedW, windowedH);
        }
        else if (window.Borderless) window.ToggleBorderless();
    }

    /// <summary>Once a frame: a few frames after switching on, falls back to doing it by hand.</summary>
    public void Update()
    {
        frame++;
        if (checkAt < 0 || frame < checkAt) return;
        checkAt = -1;
        var (mw, mh) = window.Monitor;
        if (mw <= 0 || mh <= 0 || window.Size == (mw, mh)) return;
        if (window.Borderless) window.ToggleBorderless();
        window.SetUndecorated(true);
        window.Place(0, 0, mw, mh);
        ByHand = true;
        log($"Fullscreen without a window manager: the window is the monitor's {mw}x{mh}.");
    }
}

/// <summary>The window library's window.</summary>
public sealed class RaylibWindowOps : IWindowOps
{
    public (int width, int height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public (int x, int y) Position
    {
        get { var p = Raylib.GetWindowPosition(); return ((int)p.X, (int)p.Y); }
    }

    public (int width, int height) Monitor
    {
        get { int m = Raylib.GetCurrentMonitor(); return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)); }
    }

    public bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public void ToggleBorderless() => Raylib.ToggleBorderlessWindowed();

    public void SetUndecorated(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
        else Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
    }

    public void Place(int x, int y, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(x, y);
    }
}
