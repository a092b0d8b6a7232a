using System.Runtime.InteropServices;

namespace TinyDiner.Desktop;

/// <summary>
/// On X11 the window library's connection dying (the X server stopped, the client killed) would
/// end the process inside the library at once, and an X error (the window destroyed under the
/// game) would print and exit. These handlers send both through the game's quit path instead.
/// </summary>
internal static class DisplayLoss
{
    private delegate int IOErrorHandler(IntPtr display);
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6")] private static extern IntPtr XSetIOErrorHandler(IOErrorHandler? handler);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(ErrorHandler? handler);

    // kept alive for as long as the library may call them
    private static IOErrorHandler? ioHandler;
    private static ErrorHandler? errorHandler;
    private static WindowHost? host;

    private const byte BadWindow = 3, BadDrawable = 9;

    public static void Watch(WindowHost windowHost)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        host = windowHost;
        ioHandler ??= OnIOError;
        errorHandler ??= OnError;
        try
        {
            XSetIOErrorHandler(ioHandler);
            XSetErrorHandler(errorHandler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not on X11 */ }
    }

    /// <summary>The library's own handling again, before the window closes (the host is going away).</summary>
    public static void Unwatch()
    {
        if (host == null) return;
        host = null;
        try
        {
            XSetIOErrorHandler(null);
            XSetErrorHandler(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not on X11 */ }
    }

    private static int OnIOError(IntPtr display)
    {
        host?.DisplayLost("The display connection was lost");
        return 0; // not reached: the quit ends the process
    }

    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the error code
        byte code = errorEvent != IntPtr.Zero ? Marshal.ReadByte(errorEvent, 4 * IntPtr.Size) : (byte)0;
        if (code is BadWindow or BadDrawable) host?.WindowLost("the window was destroyed");
        return 0;
    }
}
