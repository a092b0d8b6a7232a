using System.Runtime.InteropServices;

namespace TinyDiner.Desktop;

/// <summary>
/// GL entry points the window library has no call for, read from the function pointers the
/// window library loaded for its own context (its exported loader table), else taken from the
/// system's GL library. <see cref="Available"/> (the GL 1.x calls) and <see cref="Framebuffers"/>
/// are false when one is missing; callers then keep to what the window library offers.
/// </summary>
public static unsafe class SystemGl
{
    public const uint ColourBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    public const uint ColourAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    // the window's own buffers, and what is asked of an attachment
    public const uint BackLeft = 0x0402, DepthAttachmentOfWindow = 0x1801, StencilAttachmentOfWindow = 0x1802;
    public const uint RedSize = 0x8212, AlphaSize = 0x8215, DepthSize = 0x8216, StencilSize = 0x8217;
    public const int Rgba = 0x1908, Depth24Stencil8 = 0x88F0;
    public const uint Bgra = 0x80E1, UnsignedByte = 0x1401, DepthStencil = 0x84F9, UnsignedInt248 = 0x84FA;
    private const uint Texture2D = 0x0DE1, Nearest = 0x2600, ClampToEdge = 0x812F;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;

    private static delegate* unmanaged<void> finish, flush;
    private static delegate* unmanaged<uint, uint, void> bindFramebuffer, bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<int, uint*, void> genTextures;
    private static delegate* unmanaged<uint, uint, uint, uint, int, void> framebufferTexture2D;
    private static delegate* unmanaged<uint, uint, uint, int*, void> getAttachment;
    private static bool? available;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    private static IntPtr raylib, system;

    /// <summary>Whether the texture calls and glFinish were found (asked once; the window must be open).</summary>
    public static bool Available
    {
        get
        {
            if (available is bool known) return known;
            NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out raylib);
            string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            NativeLibrary.TryLoad(name, out system);
            finish = (delegate* unmanaged<void>)Find("glFinish");
            flush = (delegate* unmanaged<void>)Find("glFlush");
            bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
            bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
            texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexImage2D");
            texParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
            genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
            readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Find("glReadPixels");
            framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Find("glFramebufferTexture2D");
            getAttachment = (delegate* unmanaged<uint, uint, uint, int*, void>)Find("glGetFramebufferAttachmentParameteriv");
            available = finish != null && bindTexture != null && texParameteri != null && texImage2D != null && genTextures != null;
            framebuffers = available.Value && bindFramebuffer != null && blitFramebuffer != null && framebufferTexture2D != null && getAttachment != null;
            return available.Value;
        }
    }

    /// <summary>Whether the frame buffer calls (binding, blitting, attaching, asking) were found as well.</summary>
    public static bool Framebuffers => Available && framebuffers;
    private static bool framebuffers;

    private static IntPtr Find(string name)
    {
        if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && *(IntPtr*)slot != IntPtr.Zero)
            return *(IntPtr*)slot;
        return system != IntPtr.Zero && NativeLibrary.TryGetExport(system, name, out var f) ? f : IntPtr.Zero;
    }

    /// <summary>Waits until the driver has drawn everything asked of it.</summary>
    public static void Finish()
    {
        if (Available) finish();
    }

    /// <summary>Hands what was drawn so far to the GL to be done while the caller goes on (a software renderer's threads start on it).</summary>
    public static void Flush()
    {
        if (Available && flush != null) flush();
    }

    public static void BindFramebuffer(uint target, uint id) => bindFramebuffer(target, id);

    /// <summary>Binds a 2D texture (0: none) for <see cref="TexParameter"/>.</summary>
    public static void BindTexture(uint id) => bindTexture(Texture2D, id);
    public static void TexParameter(uint name, int value) => texParameteri(Texture2D, name, value);

    /// <summary>Copies a rectangle between the bound read and draw frame buffers, nearest pixel (y0 above y1 turns the rows).</summary>
    public static void Blit(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask) =>
        blitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, Nearest);

    /// <summary>A 2D texture without data, nearest filtered and clamped.</summary>
    public static uint Texture(int width, int height, int internalFormat, uint format, uint type)
    {
        uint id;
        genTextures(1, &id);
        bindTexture(Texture2D, id);
        texImage2D(Texture2D, 0, internalFormat, width, height, 0, format, type, null);
        texParameteri(Texture2D, MinFilter, (int)Nearest);
        texParameteri(Texture2D, MagFilter, (int)Nearest);
        texParameteri(Texture2D, WrapS, (int)ClampToEdge);
        texParameteri(Texture2D, WrapT, (int)ClampToEdge);
        bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Attaches a texture to a frame buffer.</summary>
    public static void Attach(uint fbo, uint attachment, uint texture)
    {
        bindFramebuffer(Framebuffer, fbo);
        framebufferTexture2D(Framebuffer, attachment, Texture2D, texture, 0);
        bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Reads the depth of frame buffer <paramref name="fbo"/> (w × h, from the bottom row) into <paramref name="into"/>; false when the call is missing.</summary>
    public static bool ReadDepth(uint fbo, int w, int h, float[] into)
    {
        if (!Available || readPixels == null || into.Length < w * h) return false;
        bindFramebuffer(Framebuffer, fbo);
        fixed (float* p = into) readPixels(0, 0, w, h, 0x1902, 0x1406, p); // depth, as floats
        bindFramebuffer(Framebuffer, 0);
        return true;
    }

    /// <summary>A property of a frame buffer's attachment (frame buffer 0: the window's; -1 when not known).</summary>
    public static int Attachment(uint fbo, uint attachment, uint property)
    {
        int v = -1;
        bindFramebuffer(Framebuffer, fbo);
        getAttachment(Framebuffer, attachment, property, &v);
        bindFramebuffer(Framebuffer, 0);
        return v;
    }

    /// <summary>Whether pixels can be read back.</summary>
    public static bool Reads => Available && readPixels != null;

    /// <summary>The window's pixel (<paramref name="x"/>, <paramref name="y"/>; from the bottom left) as RGBA bytes in one number (red lowest); 0 when the call is missing.</summary>
    public static uint ReadWindowPixel(int x, int y)
    {
        if (!Available || readPixels == null) return 0;
        uint v = 0;
        bindFramebuffer(Framebuffer, 0);
        readPixels(x, y, 1, 1, (uint)Rgba, UnsignedByte, &v);
        return v;
    }

    /// <summary>Reads the window's colour (w × h from the bottom left, RGBA bytes) into <paramref name="into"/>; false when the call is missing.</summary>
    public static bool ReadWindow(int w, int h, uint[] into)
    {
        if (!Available || readPixels == null || into.Length < w * h) return false;
        bindFramebuffer(Framebuffer, 0);
        fixed (uint* p = into) readPixels(0, 0, w, h, (uint)Rgba, UnsignedByte, p);
        return true;
    }
}
