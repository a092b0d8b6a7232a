/*
 * Talks to the X server through a connection of its own, opened when attention is first asked for
 * in the background. RequestAttention raises the signal, and Update, run once a frame, takes it
 * down after focus returns; both go through Set, which changes the window hint and messages the
 * window manager. Open looks for the window by process id and keeps the outcome, so Set relies on
 * an earlier successful Open. Dispose closes the connection.
 */
using System.Runtime.InteropServices;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// Flashes the window's task-bar entry on X11 while the window is in the background: the
/// urgency hint and the window manager's "demands attention" state, both taken back when the
/// window has the focus again. Elsewhere (no X11, no such window) it only logs, once.
/// </summary>
public sealed class WindowAttention : IWindowAttention, IDisposable
{
    private const string X11 = "libX11.so.6";
    private const long UrgencyHint = 1L << 8;
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19, SubstructureRedirectMask = 1L << 20;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern IntPtr XGetWMHints(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern IntPtr XAllocWMHints();
    [DllImport(X11)] private static extern int XSetWMHints(IntPtr display, IntPtr window, IntPtr hints);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref ClientMessageEvent e);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XFree(IntPtr data);

    /// <summary>
    /// Field order and sizes must match Xlib's client message, because XSendEvent reads native
    /// memory. On 64-bit the fields up to d4 fill 96 bytes, or 12 longs, and p0 to p11 add the
    /// other 12, so the native side never reads past the struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessageEvent
    {
        public int type;
        public IntPtr serial;
        public int sendEvent;
        public IntPtr display;
        public IntPtr window;
        public IntPtr messageType;
        public int format;
        public IntPtr d0, d1, d2, d3, d4;
        // the event union is 24 longs
        public IntPtr p0, p1, p2, p3, p4, p5, p6, p7, p8, p9, p10, p11;
    }

    private readonly Func<bool> focused;
    private readonly Log log;
    /// <summary>
    /// Both stay zero until Open succeeds in setting them; the display can be open while the window
    /// is still zero.
    /// </summary>
    private IntPtr display, window;
    private bool tried, raised, saidUnavailable;

    public WindowAttention(Func<bool> focused, Log log)
    {
        this.focused = focused;
        this.log = log;
    }

    /// <summary>Times the attention was asked for while in the background.</summary>
    public int Requests { get; private set; }

    public void RequestAttention()
    {
        // With the focus already here there is nothing to signal, and the request is not counted.
        if (focused()) return;
        Requests++;
        if (!Open())
        {
            if (!saidUnavailable) log.Info("The window cannot ask for attention here (no X11 window found)");
            saidUnavailable = true;
            return;
        }
        Set(true);
        raised = true;
        log.Info("Window attention requested");
    }

    /// <summary>Each frame: the flashing stops once the window has the focus.</summary>
    public void Update()
    {
        // Testing raised first spares the focus call on frames with nothing to take back.
        if (raised && focused())
        {
            Set(false);
            raised = false;
        }
    }

    private bool Open()
    {
        // One attempt is made; a failed search is remembered as a zero window and not repeated.
        if (tried) return window != IntPtr.Zero;
        tried = true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            // Depth 3 searches the root's children and two levels below them, since window
            // managers often wrap a program's window in a frame window.
            window = FindOwnWindow(XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", false), Environment.ProcessId, 3);
            return window != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The first window down the tree whose _NET_WM_PID is this process.</summary>
    private IntPtr FindOwnWindow(IntPtr parent, IntPtr pidAtom, int pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // A return of 0 means success, but a window without the property still gives no
                // data, hence the second test.
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, IntPtr.Zero, out _, out int format, out ulong items, out _, out var data) == 0 && data != IntPtr.Zero)
                {
                    // Xlib hands back format 32 items as C longs, 8 bytes each on 64-bit Linux.
                    // The -1 matches no process id.
                    long value = format == 32 && items > 0 ? Marshal.ReadInt64(data) : -1;
                    XFree(data);
                    if (value == pid) return w;
                }
                if (depth > 1)
                {
                    var found = FindOwnWindow(w, pidAtom, pid, depth - 1);
                    if (found != IntPtr.Zero) return found;
                }
            }
            return IntPtr.Zero;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    private void Set(bool on)
    {
        // Existing hints are edited rather than replaced, so the window's other hints survive.
        var hints = XGetWMHints(display, window);
        if (hints == IntPtr.Zero) hints = XAllocWMHints();
        if (hints != IntPtr.Zero)
        {
            // The flags are the structure's first field. Flags of 3 become 259 when on (3 + 256)
            // and 3 again when off.
            long flags = Marshal.ReadInt64(hints);
            Marshal.WriteInt64(hints, on ? flags | UrgencyHint : flags & ~UrgencyHint);
            XSetWMHints(display, window, hints);
            XFree(hints);
        }
        var e = new ClientMessageEvent
        {
            type = ClientMessage,
            sendEvent = 1,
            display = display,
            window = window,
            messageType = XInternAtom(display, "_NET_WM_STATE", false),
            format = 32,
            d0 = on ? 1 : 0, // add / remove
            d1 = XInternAtom(display, "_NET_WM_STATE_DEMANDS_ATTENTION", false),
            d3 = 1, // from an application
        };
        // Window managers listen on the root window with these masks. The flush is needed because
        // Xlib buffers requests.
        XSendEvent(display, XDefaultRootWindow(display), false, SubstructureNotifyMask | SubstructureRedirectMask, ref e);
        XFlush(display);
    }

    public void Dispose()
    {
        // Zeroing the handles afterwards makes a second Dispose do nothing.
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = window = IntPtr.Zero;
    }
}
