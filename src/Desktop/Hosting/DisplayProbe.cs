using System.Runtime.InteropServices;

namespace TinyDiner.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib crashes on its first call after GLFW failed to
/// reach the display, so the host asks first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a display is reachable (or cannot be checked), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "libX11.so.6 is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            return TryOpen(open, close) ? null : $"cannot open display {x11}";
        }
        finally { NativeLibrary.Free(lib); }
    }

    private static unsafe bool TryOpen(IntPtr open, IntPtr close)
    {
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        return true;
    }
}
