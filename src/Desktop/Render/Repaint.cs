using System.Runtime.InteropServices;
using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>
/// Repaints only the part of the window that may have changed, over the back buffer the
/// window keeps from the last frame: a frame drawn from the still picture records where each
/// layer drew over it (what moves, the moving shadows, the overlay of labels and UI), and the
/// next frame copies the picture and draws again only in the tiles those records touch, this
/// frame's and the last. Everything else still shows the picture, since nothing was drawn
/// there. The whole window is drawn when the buffer is not known to be kept, after any change
/// of the picture, its place or the window's size, on a frame not drawn from the picture, and
/// every <see cref="FullEvery"/> frames.
/// </summary>
public sealed unsafe class Repaint : IDisposable
{
    /// <summary>Side of the tiles repainted, in pixels.</summary>
    public const int Tile = 16;
    /// <summary>A whole frame at least this often.</summary>
    public const int FullEvery = 300;
    /// <summary>Frames the kept buffer is checked on before it is trusted.</summary>
    public const int ProbeFrames = 4;
    /// <summary>Buffers of the overlay's batch: each flush moves to the next, and what is drawn stays readable until it comes round again.</summary>
    public const int OverlayBuffers = 16;
    public const int OverlayQuads = 4096;

    /// <summary>
    /// TINYDINER_DAMAGE=on repaints in part. Off by default: under the software renderer it
    /// costs as much as the whole frame (many small copies cost as one big one), so it adds risk
    /// for no gain until the overlay is compared frame to frame as well.
    /// </summary>
    public static bool Wanted() =>
        string.Equals(Environment.GetEnvironmentVariable("TINYDINER_DAMAGE"), "on", StringComparison.OrdinalIgnoreCase);

    /// <summary>TINYDINER_DAMAGE_CHECK=on: each frame drawn in part is drawn whole as well and the two compared (slow; for the render benchmark).</summary>
    public static readonly bool Checking =
        Environment.GetEnvironmentVariable("TINYDINER_DAMAGE_CHECK") is string c && c.Equals("on", StringComparison.OrdinalIgnoreCase);

    /// <summary>A box a layer drew in this frame (screen pixels from the bottom left, x1, y1 exclusive) and a key of what it drew there.</summary>
    public struct Record
    {
        public float X0, Y0, X1, Y1;
        public ulong Key;

        public readonly bool Same(in Record o) => Key == o.Key && X0 == o.X0 && Y0 == o.Y0 && X1 == o.X1 && Y1 == o.Y1;
    }

    /// <summary>One layer's boxes in the order they are drawn, this frame's and the last.</summary>
    private sealed class Layer
    {
        public Record[] Now = new Record[256], Then = new Record[256];
        public int NowCount, ThenCount;

        public void Add(float x0, float y0, float x1, float y1, ulong key)
        {
            if (NowCount == Now.Length) Array.Resize(ref Now, NowCount * 2);
            Now[NowCount++] = new Record { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, Key = key };
        }

        /// <summary>
        /// Marks where this frame's draws differ from the last's, place by place: a pixel whose
        /// covering draws (in order) changed lies under the old or the new box of one that differs.
        /// </summary>
        public void MarkChanged(TileMask mask)
        {
            int n = Math.Max(NowCount, ThenCount);
            for (int i = 0; i < n; i++)
            {
                bool now = i < NowCount, then = i < ThenCount;
                if (now && then && Now[i].Same(Then[i])) continue;
                if (now) mask.Mark(Now[i].X0, Now[i].Y0, Now[i].X1, Now[i].Y1);
                if (then) mask.Mark(Then[i].X0, Then[i].Y0, Then[i].X1, Then[i].Y1);
            }
        }

        public void Mark(TileMask mask, bool then)
        {
            var list = then ? Then : Now;
            int n = then ? ThenCount : NowCount;
            for (int i = 0; i < n; i++) mask.Mark(list[i].X0, list[i].Y0, list[i].X1, list[i].Y1);
        }

        public void Turn()
        {
            (Now, Then) = (Then, Now);
            ThenCount = NowCount;
            NowCount = 0;
        }

        public void Forget() => NowCount = ThenCount = 0;
    }

    private enum Keeping { Unknown, Probing, Kept, NotKept }

    private readonly Layer moving = new(), shade = new(), overlay = new();
    private readonly TileMask damage = new();
    private Keeping keeping;
    private int probes, width, height, sinceFull;
    private uint marker;
    private bool markerWritten, lastValid, capturing, captureFailed, enabled;
    // the last frame's marker is still in the first pixel of the kept buffer
    private bool markerShown;
    // what the last frame was drawn from: the picture's redraws, its place, the window's size
    private (int redraws, int x, int y, int w, int h) lastKey = (-1, 0, 0, 0, 0), key;

    private RenderBatch* batch;

    /// <summary>Whether this frame repaints only its damage.</summary>
    public bool Partial { get; private set; }
    /// <summary>Frames are drawn whole while set (the check's second drawing).</summary>
    public bool Whole { get; set; }
    /// <summary>The next frame is drawn whole, and the kept buffer is checked again (the window was minimised, went fullscreen or back).</summary>
    public void Reprobe()
    {
        lastValid = false;
        if (keeping != Keeping.NotKept || BufferAge.Query() == 1) keeping = BufferAge.Query() == 1 ? Keeping.Kept : Keeping.Unknown;
        probes = 0;
    }

    public int PartFrames { get; private set; }
    /// <summary>Rectangles of the damage over the frames drawn in part.</summary>
    public long PartRects { get; private set; }
    public int FullFrames { get; private set; }
    /// <summary>Sum over the frames drawn in part of the share of the screen repainted.</summary>
    public double PartShare { get; private set; }
    public int CheckedFrames { get; set; }
    public int CheckFailures { get; set; }
    /// <summary>Whether the window is known to keep its back buffer.</summary>
    public bool Kept => keeping == Keeping.Kept;
    /// <summary>Frames may be repainted in part here (asked for, and the window's buffers can be read and copied).</summary>
    public bool Enabled => enabled;

    public void Load()
    {
        enabled = Wanted() && SystemGl.Framebuffers && SystemGl.Reads;
        if (!enabled) return;
        var b = Rlgl.LoadRenderBatch(OverlayBuffers, OverlayQuads);
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = b;
        for (int i = 0; i < batch->BufferCount; i++) Blank(batch->VertexBuffer[i], batch->VertexBuffer[i].ElementCount * 4);
        int age = BufferAge.Query();
        keeping = age == 1 ? Keeping.Kept : Keeping.Unknown;
    }

    /// <summary>Starts a frame of <paramref name="w"/> × <paramref name="h"/>: reads back the last frame's probe before anything is drawn.</summary>
    public void BeginFrame(int w, int h)
    {
        Partial = false;
        markerShown = false;
        moving.NowCount = shade.NowCount = overlay.NowCount = 0;
        if (!enabled) return;
        if (w != width || h != height)
        {
            // a new size may be a new buffer: known again only once probed
            width = w; height = h;
            lastValid = false;
            if (keeping != Keeping.Kept || BufferAge.Query() != 1) { keeping = Keeping.Unknown; probes = 0; }
        }
        if (!markerWritten) return;
        markerWritten = false;
        markerShown = true;
        Rlgl.DrawRenderBatchActive();
        uint got = SystemGl.ReadWindowPixel(0, 0);
        if (got != marker) { keeping = Keeping.NotKept; return; }
        if (++probes >= ProbeFrames) keeping = Keeping.Kept;
    }

    /// <summary>This frame draws from the picture drawn <paramref name="redraws"/> times, its first screen pixel at picture pixel (x, y).</summary>
    public void FromPicture(int redraws, int x, int y) => key = (redraws, x, y, width, height);

    /// <summary>What moves (and the picture's see-through parts) draws inside this box (screen pixels, from the bottom left).</summary>
    public void AddMoving(float x0, float y0, float x1, float y1, ulong key)
    {
        if (enabled) moving.Add(x0, y0, x1, y1, key);
    }
    /// <summary>The moving shadow of a caster whose key is <paramref name="key"/> may fall inside this box.</summary>
    public void AddShade(float x0, float y0, float x1, float y1, ulong key)
    {
        if (enabled) shade.Add(x0, y0, x1, y1, key);
    }

    /// <summary>
    /// Decides whether this frame repaints in part (after every <see cref="AddMoving"/> and
    /// <see cref="AddShade"/>, before the picture is copied) and builds its damage; the number of rectangles.
    /// </summary>
    public int Decide(bool canPart)
    {
        Partial = enabled && canPart && !Whole && keeping == Keeping.Kept && lastValid && !markerPending && key == lastKey && sinceFull < FullEvery;
        if (!Partial)
        {
            if (canPart && !Whole) FullFrames++;
            return 0;
        }
        damage.Reset(width, height, Tile);
        if (markerShown) damage.Mark(0f, 0f, 1f, 1f);
        moving.MarkChanged(damage);
        shade.MarkChanged(damage);
        // the overlay is drawn after the damage is known: under all of last frame's, so this frame's lands on what it covers
        overlay.Mark(damage, true);
        // what moves and meets the damage is drawn whole, so its whole box joins it (and what
        // that meets, and so on): nothing is drawn beside the damage, where it would land on itself
        if (taken.Length < moving.NowCount) taken = new bool[Math.Max(moving.NowCount, taken.Length * 2)];
        Array.Clear(taken, 0, moving.NowCount);
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int i = 0; i < moving.NowCount; i++)
            {
                ref readonly var r = ref moving.Now[i];
                if (taken[i] || !damage.Any(r.X0, r.Y0, r.X1, r.Y1)) continue;
                damage.Mark(r.X0, r.Y0, r.X1, r.Y1);
                taken[i] = grew = true;
            }
        }
        int n = Keep(damage.Build());
        PartFrames++;
        PartRects += n;
        long pixels = 0;
        for (int i = 0; i < n; i++) pixels += Area(rects[i]);
        PartShare += width > 0 && height > 0 ? Math.Min(1.0, pixels / (double)((long)width * height)) : 0;
        return n;
    }

    private bool markerPending => keeping is Keeping.Unknown or Keeping.Probing || markerWritten;

    private int count;
    private bool[] taken = new bool[256];
    private (int x0, int y0, int x1, int y1)[] rects = new (int, int, int, int)[64];
    /// <summary>Rectangles of this frame's damage.</summary>
    public int Count => Partial ? count : 0;

    /// <summary>The <paramref name="i"/>-th rectangle of this frame's damage (pixels from the bottom left, x1, y1 exclusive).</summary>
    public (int x0, int y0, int x1, int y1) Rect(int i) => rects[i];

    /// <summary>Keeps the mask's <paramref name="n"/> rectangles (they do not overlap, so a blended draw repeated in each lands once); their number.</summary>
    private int Keep(int n)
    {
        if (rects.Length < n) rects = new (int, int, int, int)[Math.Max(n, rects.Length * 2)];
        for (int i = 0; i < n; i++) rects[i] = damage.Rect(i);
        count = n;
        return n;
    }

    private static long Area((int x0, int y0, int x1, int y1) r) => (long)(r.x1 - r.x0) * (r.y1 - r.y0);

    /// <summary>Starts recording the overlay (labels, arrows, the stick, the UI): from here until <see cref="EndOverlay"/> every 2D draw goes through a batch that is read back.</summary>
    public void BeginOverlay()
    {
        if (!enabled || capturing) return;
        capturing = true;
        recording = this;
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>Ends the overlay: its boxes are this frame's (the next frame repaints under them).</summary>
    public void EndOverlay()
    {
        if (!capturing) return;
        if (!aside) ReadBack();
        capturing = aside = false;
        if (recording == this) recording = null;
    }

    // the batch drawn and read back: the 2D draws so far
    private void ReadBack()
    {
        Rlgl.SetRenderBatchActive(null); // draws what waits
        int used = 0;
        for (int i = 0; i < batch->BufferCount; i++)
            if (Read(batch->VertexBuffer[i])) used++;
        // every buffer written: one may have been written twice, its first draws lost
        if (used >= batch->BufferCount) captureFailed = true;
    }

    private static Repaint? recording;
    private bool aside;

    /// <summary>What is drawn from here to <see cref="Back"/> goes into a texture (an atlas), not onto the screen: it is not recorded.</summary>
    public static void Aside()
    {
        if (recording is not { capturing: true, aside: false } r) return;
        r.ReadBack();
        r.aside = true;
    }

    /// <summary>Drawing onto the screen again after <see cref="Aside"/>.</summary>
    public static void Back()
    {
        if (recording is not { capturing: true, aside: true } r) return;
        r.aside = false;
        Rlgl.SetRenderBatchActive(r.batch);
    }

    /// <summary>
    /// Reads one buffer of the overlay's batch and blanks it again: each begin/end of the 2D
    /// draws has its own depth, so a run of vertices at one depth is one box. Draws leave gaps
    /// of at most four vertices between them (a triangle draw is padded to a multiple of four, a whole four when it is one); eight blank ones end the buffer.
    /// </summary>
    private bool Read(VertexBuffer vb)
    {
        float* v = vb.Vertices;
        int n = vb.ElementCount * 4, blanks = 0, end = 0;
        float z = float.NaN, x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        bool open = false;
        for (int i = 0; i < n; i++)
        {
            float x = v[i * 3];
            if (float.IsNaN(x))
            {
                if (++blanks >= 8) break;
                continue;
            }
            blanks = 0;
            end = i + 1;
            float y = v[i * 3 + 1], d = v[i * 3 + 2];
            if (!open || d != z)
            {
                if (open) Overlay(x0, y0, x1, y1);
                open = true;
                z = d;
                x0 = x1 = x; y0 = y1 = y;
                continue;
            }
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (open) Overlay(x0, y0, x1, y1);
        Blank(vb, end);
        return end > 0;
    }

    // the 2D draws' pixels run from the top; a pixel more on each side for smoothing
    private void Overlay(float x0, float y0, float x1, float y1) => overlay.Add(x0 - 1f, height - y1 - 1f, x1 + 1f, height - y0 + 1f, 0);

    /// <summary>Whether the box (screen pixels from the bottom left) meets this frame's damage; always on a whole frame.</summary>
    public bool Meets(float x0, float y0, float x1, float y1) => !Partial || damage.Any(x0, y0, x1, y1);

    private static void Blank(VertexBuffer vb, int count)
    {
        float* v = vb.Vertices;
        for (int i = 0; i < count; i++) v[i * 3] = float.NaN;
    }

    /// <summary>
    /// Ends the frame's drawing: <paramref name="valid"/> when it was drawn from the picture and
    /// every draw over it was recorded, so the next frame may repaint in part.
    /// </summary>
    public void EndFrame(bool valid)
    {
        if (capturing) EndOverlay();
        bool ok = enabled && valid && !captureFailed;
        captureFailed = false;
        sinceFull = Partial ? sinceFull + 1 : 0;
        lastValid = ok;
        lastKey = ok ? key : (-1, 0, 0, 0, 0);
        moving.Turn();
        shade.Turn();
        overlay.Turn();
        if (!ok) { moving.Forget(); shade.Forget(); overlay.Forget(); }
    }

    /// <summary>Just before the swap: while the kept buffer is not known, a marker goes into its first pixel, read back at the next frame's start.</summary>
    public void BeforeSwap()
    {
        if (!enabled || keeping is Keeping.Kept or Keeping.NotKept || width <= 0 || height <= 0) return;
        keeping = Keeping.Probing;
        // a colour of its own each time: an older buffer shows an older marker
        marker = 0xFF000000u | (uint)((probes * 67 + 29) & 0xFF) << 16 | (uint)((probes * 131 + 71) & 0xFF) << 8 | (uint)((probes * 23 + 199) & 0xFF);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Raylib.ClearBackground(new Color((byte)(marker & 0xFF), (byte)(marker >> 8 & 0xFF), (byte)(marker >> 16 & 0xFF), (byte)255));
        Rlgl.DisableScissorTest();
        markerWritten = true;
    }

    public void Dispose()
    {
        if (batch == null) return;
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}

/// <summary>The age of the window's back buffer as the GLX driver reports it (1: it holds the last frame; 0: not known).</summary>
public static class BufferAge
{
    private const int BackBufferAge = 0x20F4;
    private static bool missing, named;

    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport("libGL.so.1")] private static extern int glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);
    [DllImport("libGL.so.1")] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);

    public static int Query()
    {
        if (missing || !OperatingSystem.IsLinux()) return 0;
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return 0;
            // asked only where the driver says it can answer
            if (!named)
            {
                var names = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display)));
                if (names == null || !names.Contains("GLX_EXT_buffer_age", StringComparison.Ordinal)) { missing = true; return 0; }
                named = true;
            }
            glXQueryDrawable(display, drawable, BackBufferAge, out uint age);
            return (int)age;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
            return 0;
        }
    }
}
