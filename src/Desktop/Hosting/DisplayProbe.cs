using System.Runtime.InteropServices;

namespace TinyDiner.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib crashes on its first call after GLFW failed to
/// reach the display, so the host asks first. The probe's connection stays open until the window
/// is open: a server that resets when its last client leaves (Xvfb does) would otherwise refuse
/// the window's own connection while it resets.
/// </summary>
public static class DisplayProbe
{
    private static IntPtr heldLib, heldDisplay, heldClose;

    /// <summary>Null when a display is reachable (or cannot be checked), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "libX11.so.6 is not installed";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return null;
        }
        var display = Open(open);
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return $"cannot open display {x11}";
        }
        Release();
        (heldLib, heldDisplay, heldClose) = (lib, display, close);
        return null;
    }

    /// <summary>Closes the probe's connection; call once the window is open (or failed to).</summary>
    public static void Release()
    {
        if (heldDisplay != IntPtr.Zero) Close(heldClose, heldDisplay);
        if (heldLib != IntPtr.Zero) NativeLibrary.Free(heldLib);
        (heldLib, heldDisplay, heldClose) = (IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
    }

    private static unsafe IntPtr Open(IntPtr open) => ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);

    private static unsafe void Close(IntPtr close, IntPtr display) => ((delegate* unmanaged<IntPtr, int>)close)(display);
}
