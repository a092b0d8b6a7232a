using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TinyDiner.Engine;
using EngineColor = TinyDiner.Engine.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// What does not move (floor, walls, furniture, idle props), drawn once into a texture with its
/// depth and then copied to the screen each frame, so only what moves is drawn as triangles.
/// The camera is orthographic, so following the player only slides the picture: the camera is
/// snapped to whole pixels of the picture and its move along the view shifts the depth. The
/// picture is drawn again when what it shows changes, or the zoom, the view's direction or the
/// window's scale does.
/// A view joins the picture after it has held still for <see cref="SettleFrames"/> frames; one
/// that moves, changes or goes away after that is drawn every frame from then on ("restless"),
/// so a pooled note or a machine that starts working costs one redraw, not one a take.
/// Where the GL driver can, the copy is a framebuffer blit of colour and depth in the window's
/// own formats, which a software renderer does as a plain memory copy: the picture is then
/// kept upside down (the window's rows run from the top) and the frame's camera is moved along
/// its view to the picture's depth, so the depth needs no shift. Else a full-screen shader
/// copies it and shifts the depth.
/// </summary>
public sealed class StillLayer : IDisposable
{
    public const int SettleFrames = 30;
    /// <summary>Settled views join at a redraw at most this often (items settle and leave all the time; a redraw costs a whole map).</summary>
    public const int AdmitFrames = 120;
    /// <summary>Largest picture side; a bigger map is drawn directly.</summary>
    public const int MaxSide = 4096;

    private struct Entry
    {
        public Matrix4x4 World;
        public Vector3 Size, Offset;
        public EngineColor Tint;
        public float Fill;
        public string Look;
        public int Seen, Since;
        public bool InPicture;
        // where it lies on the view plane (right, up; world units) at the last redraw
        public float R0, R1, U0, U1;
    }

    /// <summary>A box on the view plane (right, up), in world units.</summary>
    private struct Area
    {
        public float R0, R1, U0, U1;
        public static readonly Area None = new() { R0 = float.MaxValue, R1 = float.MinValue, U0 = float.MaxValue, U1 = float.MinValue };
        public readonly bool Empty => R0 > R1;
        public void Add(float r0, float r1, float u0, float u1)
        {
            R0 = MathF.Min(R0, r0); R1 = MathF.Max(R1, r1);
            U0 = MathF.Min(U0, u0); U1 = MathF.Max(U1, u1);
        }
        public readonly bool Meets(in Entry e) => e.R0 <= R1 && e.R1 >= R0 && e.U0 <= U1 && e.U1 >= U0;
    }

    private readonly Dictionary<ModelView, Entry> entries = new(256);
    private readonly HashSet<ModelView> restless = new(64);
    private readonly List<ModelView> pictured = new(256);
    private readonly List<ModelView> drop = new(32);
    private readonly List<ModelView> joined = new(32);
    private readonly List<ModelView> drawing = new(256);
    private object? scene;
    private int frame;
    private bool stale;
    // what left the picture since the last redraw, and whether only that part may be drawn again
    private Area left = Area.None;
    private bool wholeStale = true;

    // the picture and the camera it was drawn with
    private RenderTexture2D target;
    private bool hasTarget;
    private Camera3D pictureCamera;
    private float pictureUnit;
    private Vector3 pictureForward, pictureUp;
    private EngineColor pictureBackground;
    // the camera of the last frame, to hold off a redraw while the zoom is moving
    private Vector3 lastForward, lastUp;
    private float lastUnit;

    private Shader blit;
    private int depthLoc, shiftLoc;
    private bool loaded;
    // the copy is a blit (and the picture is upside down)
    private bool blitCopy;

    /// <summary>Views to draw as triangles this frame (what moves, and still views not in the picture yet).</summary>
    public List<ModelView> Moving { get; } = new(256);
    /// <summary>Views whose solid parts are in the picture; their see-through parts are drawn each frame.</summary>
    public List<ModelView> Pictured => pictured;
    /// <summary>False: everything is drawn directly (multisampling, or TINYDINER_STILL=off).</summary>
    public bool Enabled { get; set; }
    /// <summary>Views a redraw draws: all of the picture's, or those near what changed.</summary>
    public List<ModelView> Drawing => drawing;
    /// <summary>Redraws of the picture so far.</summary>
    public int Redraws { get; private set; }
    /// <summary>Of <see cref="Redraws"/>, those that drew only the part around what changed.</summary>
    public int PartRedraws { get; private set; }
    /// <summary>Whether the last frame was drawn from the picture.</summary>
    public bool UsedLastFrame { get; private set; }

    public void Load()
    {
        if (loaded) return;
        blit = Raylib.LoadShaderFromMemory(BlitVertex, BlitFragment);
        depthLoc = Raylib.GetShaderLocation(blit, "depthMap");
        shiftLoc = Raylib.GetShaderLocation(blit, "depthShift");
        blitCopy = BlitWanted() && WindowTakesBlit();
        loaded = true;
    }

    /// <summary>TINYDINER_STILL_COPY=shader keeps the shader copy where a blit would do.</summary>
    private static bool BlitWanted() =>
        !string.Equals(Environment.GetEnvironmentVariable("TINYDINER_STILL_COPY"), "shader", StringComparison.OrdinalIgnoreCase);

    /// <summary>The window's buffers are 8-bit colour with alpha and 24-bit depth with 8-bit stencil, the formats the picture is made in for a blit.</summary>
    private static bool WindowTakesBlit()
    {
        if (!SystemGl.Framebuffers) return false;
        Rlgl.DrawRenderBatchActive();
        return SystemGl.Attachment(0, SystemGl.BackLeft, SystemGl.RedSize) == 8 && SystemGl.Attachment(0, SystemGl.BackLeft, SystemGl.AlphaSize) == 8 &&
            SystemGl.Attachment(0, SystemGl.DepthAttachmentOfWindow, SystemGl.DepthSize) == 24 && SystemGl.Attachment(0, SystemGl.StencilAttachmentOfWindow, SystemGl.StencilSize) == 8;
    }

    /// <summary>The copy is a blit: the picture is kept upside down, and the frame is drawn at the picture's depth.</summary>
    public bool Flipped => blitCopy;
    /// <summary>
    /// Sorts this frame's views into the picture's and the moving ones. <paramref name="still"/>
    /// tells whether a view could be in the picture at all (its look and state).
    /// </summary>
    /// <summary>Room for <paramref name="views"/> views in every list and table, so a view first seen in play grows nothing.</summary>
    public void Reserve(int views)
    {
        // twofold at least: views made one by one in play do not grow the tables each time
        if (views <= reserved) return;
        views = reserved = Math.Max(views, 2 * reserved);
        entries.EnsureCapacity(views);
        restless.EnsureCapacity(views);
        Moving.EnsureCapacity(views);
        pictured.EnsureCapacity(views);
        drawing.EnsureCapacity(views);
        drop.EnsureCapacity(views);
        joined.EnsureCapacity(views);
    }

    private int reserved;

    public void Sort(List<ModelView> models, object? activeScene, Func<ModelView, bool> still)
    {
        frame++;
        Moving.Clear();
        int seenInPicture = 0;
        if (!ReferenceEquals(activeScene, scene))
        {
            scene = activeScene;
            entries.Clear();
            restless.Clear();
            pictured.Clear();
            stale = true;
            wholeStale = true;
        }
        for (int i = 0; i < models.Count; i++)
        {
            var view = models[i];
            if (!Enabled || restless.Contains(view) || !still(view)) { Moving.Add(view); continue; }
            ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, view, out bool known);
            var world = view.Transform.WorldMatrix;
            if (!known || e.World != world || e.Size != view.Size || e.Offset != view.Offset || e.Tint != view.Tint || e.Fill != view.Fill || !ReferenceEquals(e.Look, view.Look))
            {
                if (known && e.InPicture)
                {
                    // it moved or changed after it was drawn into the picture
                    restless.Add(view);
                    stale = true;
                    left.Add(e.R0, e.R1, e.U0, e.U1);
                    e.InPicture = false;
                    Moving.Add(view);
                    continue;
                }
                e.World = world; e.Size = view.Size; e.Offset = view.Offset; e.Tint = view.Tint; e.Fill = view.Fill; e.Look = view.Look;
                e.Since = frame;
            }
            e.Seen = frame;
            if (!e.InPicture) Moving.Add(view);
            else seenInPicture++;
        }
        // a pictured view that was not seen this frame went away (switched off, destroyed, or now moving)
        if (seenInPicture == pictured.Count) return;
        for (int i = 0; i < pictured.Count; i++)
        {
            var view = pictured[i];
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, view);
            if (Unsafe.IsNullRef(ref e) || e.Seen != frame || !e.InPicture)
            {
                restless.Add(view);
                stale = true;
                if (Unsafe.IsNullRef(ref e)) wholeStale = true;
                else if (e.InPicture) left.Add(e.R0, e.R1, e.U0, e.U1);
            }
        }
    }

    /// <summary>Views settled long enough to join the picture but not in it yet.</summary>
    private bool WaitingViews()
    {
        foreach (var (_, e) in entries)
            if (!e.InPicture && e.Seen == frame && frame - e.Since + 1 >= SettleFrames) return true;
        return false;
    }

    /// <summary>
    /// Decides how this frame is drawn: from the picture (true; <paramref name="camera"/> is snapped
    /// to the picture's pixels), redrawing it first when it is out of date and the camera holds
    /// still, or directly (false) while it is out of date and the zoom moves.
    /// <paramref name="draw"/> draws the picture's views with the camera it is given.
    /// </summary>
    public bool Prepare(ref Camera3D camera, int width, int height, EngineColor background, Action<Camera3D> draw, Func<ModelView, (Vector3 min, Vector3 max)> bounds)
    {
        UsedLastFrame = false;
        if (!Enabled || !loaded || camera.Projection != CameraProjection.Orthographic || width <= 0 || height <= 0) return false;
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Cross(forward, camera.Up);
        if (right.LengthSquared() < 1e-12f) return false;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);
        float unit = camera.FovY / height;
        bool cameraHeld = forward == lastForward && up == lastUp && unit == lastUnit;
        lastForward = forward; lastUp = up; lastUnit = unit;
        bool sameView = hasTarget && forward == pictureForward && up == pictureUp && unit == pictureUnit && pictureBackground == background;
        bool waiting = !stale && sameView && frame % AdmitFrames == 0 && WaitingViews();
        if (stale || !sameView || waiting)
        {
            if (!cameraHeld) return false;
            if (!Redraw(camera, forward, right, up, unit, background, draw, bounds)) return false;
        }

        // the picture's centre and this camera, in the picture's pixels
        var d = camera.Position - pictureCamera.Position;
        int texW = target.Texture.Width, texH = target.Texture.Height;
        float ox = MathF.Round((texW - width) * 0.5f + Vector3.Dot(d, right) / unit);
        float oy = MathF.Round((texH - height) * 0.5f + Vector3.Dot(d, up) / unit);
        // a blit copies the depth as it is: the frame is then drawn from the picture's depth (orthographic: the same view)
        float along = blitCopy ? 0f : Vector3.Dot(d, forward);
        var snapped = pictureCamera.Position + right * ((ox - (texW - width) * 0.5f) * unit) + up * ((oy - (texH - height) * 0.5f) * unit) + forward * along;
        var look = camera.Target - camera.Position;
        camera.Position = snapped;
        camera.Target = snapped + look;
        shift = (float)(-along / (Rlgl.GetCullDistanceFar() - Rlgl.GetCullDistanceNear()));
        offsetX = (int)ox; offsetY = (int)oy;
        screenW = width; screenH = height;
        UsedLastFrame = true;
        return true;
    }

    private float shift;
    private int offsetX, offsetY, screenW, screenH;

    /// <summary>Called once the picture's views are chosen, before they are drawn (the shadows' still map is drawn then).</summary>
    public Action? Admitted { get; set; }
    /// <summary>The picture must be drawn again (the shadow setting changed).</summary>
    public void Invalidate() => stale = wholeStale = true;
    /// <summary>The next redraw draws the whole picture (the sun's frame changed, so every shadow may have moved).</summary>
    public void RedrawWhole() => wholeStale = true;
    /// <summary>How far a part redraw reaches past what changed, as a share of its size (shadows fall further).</summary>
    public float Spread { get; set; } = 0.25f;
    /// <summary>The picture: colour (alpha: the share of sunlight, with shadows) and depth.</summary>
    public RenderTexture2D Picture => target;
    public Camera3D PictureCamera => pictureCamera;
    /// <summary>World units a pixel of the picture covers.</summary>
    public float PictureUnit => pictureUnit;
    /// <summary>The screen's first pixel, in the picture's pixels (y up), in the last frame.</summary>
    public (int x, int y) Offset => (offsetX, offsetY);
    public (int width, int height) ScreenSize => (screenW, screenH);

    /// <summary>The picture shows something that moved, changed or went away: it must be drawn again before it is used.</summary>
    public bool Stale => stale;
    /// <summary>Some still view has settled and waits for the next redraw to join the picture.</summary>
    public bool Waiting => WaitingViews();

    /// <summary>
    /// Chooses the picture's views for a redraw: those already in it and those settled for
    /// <see cref="SettleFrames"/> frames; views not seen this frame are forgotten.
    /// </summary>
    public void Admit()
    {
        pictured.Clear();
        drop.Clear();
        joined.Clear();
        foreach (var (view, e) in entries)
        {
            if (e.Seen != frame) { drop.Add(view); continue; }
            if (e.InPicture) pictured.Add(view);
            else if (frame - e.Since + 1 >= SettleFrames) { pictured.Add(view); joined.Add(view); }
        }
        for (int i = 0; i < drop.Count; i++) entries.Remove(drop[i]);
        for (int i = 0; i < pictured.Count; i++) CollectionsMarshal.GetValueRefOrNullRef(entries, pictured[i]).InPicture = true;
        stale = false;
    }

    /// <summary>
    /// Draws the picture again with this camera's view: only the part around what left or joined
    /// when the picture keeps its place and size (a dish taken, money put down), else the whole.
    /// <paramref name="bounds"/> is a view's box in Raylib's space.
    /// </summary>
    private bool Redraw(Camera3D camera, Vector3 forward, Vector3 right, Vector3 up, float unit, EngineColor background,
        Action<Camera3D> draw, Func<ModelView, (Vector3 min, Vector3 max)> bounds)
    {
        Admit();
        Admitted?.Invoke();
        // where each pictured view lies on the view plane; the picture covers them all
        var all = Area.None;
        float near = (float)Rlgl.GetCullDistanceNear();
        float minZ = float.MaxValue, minZOld = float.MaxValue;
        for (int i = 0; i < pictured.Count; i++)
        {
            var view = pictured[i];
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, view);
            var (min, max) = bounds(view);
            var a = Area.None;
            for (int c = 0; c < 8; c++)
            {
                var p = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                float r = Vector3.Dot(p, right), u = Vector3.Dot(p, up);
                a.Add(r, r, u, u);
                minZ = MathF.Min(minZ, Vector3.Dot(p - camera.Position, forward));
                if (hasTarget) minZOld = MathF.Min(minZOld, Vector3.Dot(p - pictureCamera.Position, forward));
            }
            e.R0 = a.R0; e.R1 = a.R1; e.U0 = a.U0; e.U1 = a.U1;
            all.Add(a.R0, a.R1, a.U0, a.U1);
        }
        if (all.Empty) all = new Area { R0 = Vector3.Dot(camera.Position, right), R1 = Vector3.Dot(camera.Position, right), U0 = Vector3.Dot(camera.Position, up), U1 = Vector3.Dot(camera.Position, up) };
        if (minZ == float.MaxValue) minZ = 0f;
        float margin = unit * 2f;
        int texW = Math.Max(2, (int)MathF.Ceiling((all.R1 - all.R0 + 2f * margin) / unit));
        int texH = Math.Max(2, (int)MathF.Ceiling((all.U1 - all.U0 + 2f * margin) / unit));
        if (texW > MaxSide || texH > MaxSide) { FreeTarget(); return false; }
        float midR = (all.R0 + all.R1) * 0.5f, midU = (all.U0 + all.U1) * 0.5f;

        bool sameView = hasTarget && forward == pictureForward && up == pictureUp && unit == pictureUnit && pictureBackground == background;
        bool part = sameView && !wholeStale && texW == target.Texture.Width && texH == target.Texture.Height &&
            midR == pictureMidR && midU == pictureMidU && minZOld > near;
        if (!part)
        {
            // keep everything in front of the near plane, with room for what moves above it (the frame may be drawn from this depth)
            float back = MathF.Min(0f, minZ - near - 4f);
            var centre = camera.Position + right * (midR - Vector3.Dot(camera.Position, right)) + up * (midU - Vector3.Dot(camera.Position, up)) + forward * back;
            var look = camera.Target - camera.Position;
            pictureCamera = camera;
            pictureCamera.Position = centre;
            pictureCamera.Target = centre + look;
            pictureCamera.FovY = texH * unit;
            pictureForward = forward; pictureUp = up; pictureUnit = unit; pictureBackground = background;
            pictureMidR = midR; pictureMidU = midU;
            if (!hasTarget || target.Texture.Width != texW || target.Texture.Height != texH)
            {
                FreeTarget();
                if (!MakeTarget(texW, texH)) return false;
            }
        }

        // what changed, widened for what a view draws beyond its box (blob shadows)
        drawing.Clear();
        var changed = left;
        for (int i = 0; i < joined.Count; i++)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, joined[i]);
            changed.Add(e.R0, e.R1, e.U0, e.U1);
        }
        if (part)
        {
            if (changed.Empty) { left = Area.None; return true; }
            float grow = MathF.Max(changed.R1 - changed.R0, changed.U1 - changed.U0) * Spread + unit * 3f;
            changed = new Area { R0 = changed.R0 - grow, R1 = changed.R1 + grow, U0 = changed.U0 - grow, U1 = changed.U1 + grow };
            for (int i = 0; i < pictured.Count; i++)
                if (changed.Meets(CollectionsMarshal.GetValueRefOrNullRef(entries, pictured[i]))) drawing.Add(pictured[i]);
        }
        else drawing.AddRange(pictured);
        left = Area.None;
        wholeStale = false;

        PassTimes.Mark(PassTimes.Scene);
        Raylib.BeginTextureMode(target);
        if (part)
        {
            // the picture's pixels of the changed part (GL's, from the bottom left)
            int x0 = Math.Clamp((int)MathF.Floor((changed.R0 - midR) / unit + texW * 0.5f), 0, texW);
            int x1 = Math.Clamp((int)MathF.Ceiling((changed.R1 - midR) / unit + texW * 0.5f), 0, texW);
            int y0 = Math.Clamp((int)MathF.Floor((changed.U0 - midU) / unit + texH * 0.5f), 0, texH);
            int y1 = Math.Clamp((int)MathF.Ceiling((changed.U1 - midU) / unit + texH * 0.5f), 0, texH);
            if (blitCopy) (y0, y1) = (texH - y1, texH - y0);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
            PartRedraws++;
        }
        Raylib.ClearBackground(WorldRenderer.ToRaylib(background));
        Raylib.BeginMode3D(pictureCamera);
        if (blitCopy)
        {
            // upside down: the rows turn, and so does every face's winding
            var p = Rlgl.GetMatrixProjection();
            p.M21 = -p.M21; p.M22 = -p.M22; p.M23 = -p.M23; p.M24 = -p.M24;
            Rlgl.SetMatrixProjection(p);
            Rlgl.SetCullFace(0);
        }
        draw(pictureCamera);
        Raylib.EndMode3D();
        if (blitCopy) Rlgl.SetCullFace(1);
        if (part) Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        PassTimes.Mark(PassTimes.Redraw);
        Redraws++;
        return true;
    }

    private float pictureMidR, pictureMidU;

    /// <summary>The part of the screen the picture covers in this frame (GL's pixels, from the bottom left; empty when none).</summary>
    private (int x0, int y0, int x1, int y1) Covered()
    {
        int texW = target.Texture.Width, texH = target.Texture.Height;
        return (Math.Max(0, -offsetX), Math.Max(0, -offsetY), Math.Min(screenW, texW - offsetX), Math.Min(screenH, texH - offsetY));
    }

    /// <summary>
    /// Clears the screen to <paramref name="background"/> before the frame: where a blit of the
    /// picture follows, only the part it does not cover (the blit writes every pixel's colour and depth).
    /// </summary>
    public void ClearScreen(Raylib_cs.Color background, int width, int height)
    {
        if (UsedLastFrame && Repaint is { Partial: true }) return; // the copy clears what it repaints beside the picture
        var (x0, y0, x1, y1) = UsedLastFrame ? Covered() : default;
        if (!UsedLastFrame || !blitCopy || x0 >= x1 || y0 >= y1)
        {
            Raylib.ClearBackground(background);
            return;
        }
        ClearPart(background, 0, 0, width, y0);
        ClearPart(background, 0, y1, width, height - y1);
        ClearPart(background, 0, y0, x0, y1 - y0);
        ClearPart(background, x1, y0, width - x1, y1 - y0);
    }

    private static void ClearPart(Raylib_cs.Color background, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Raylib.ClearBackground(background);
        Rlgl.DisableScissorTest();
    }

    // where this frame draws over the picture (the screen's tiles): only there the blit copies the depth
    private readonly TileMask depthTiles = new();
    /// <summary>Side of the tiles the depth is copied in, in pixels.</summary>
    public const int DepthTile = 16;
    /// <summary>Screen pixels the picture's depth was copied to in the last frame (all it covers when the copy is not a blit).</summary>
    public long LastDepthPixels { get; private set; }

    /// <summary>Starts this frame's list of where the depth is needed (after <see cref="Prepare"/>).</summary>
    public void BeginDepth() => depthTiles.Reset(screenW, screenH, DepthTile);

    /// <summary>
    /// This frame draws inside the box [min, max] (Raylib space) over the picture, so the
    /// picture's depth is copied there; elsewhere only its colour is.
    /// </summary>
    public void NeedDepth(Vector3 min, Vector3 max)
    {
        if (!UsedLastFrame) return;
        var right = Vector3.Normalize(Vector3.Cross(pictureForward, pictureUp));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var d = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z) - pictureCamera.Position;
            float x = Vector3.Dot(d, right) / pictureUnit, y = Vector3.Dot(d, pictureUp) / pictureUnit;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        // picture pixels (from its centre) → the screen's, with a pixel for rounding
        float sx = target.Texture.Width * 0.5f - offsetX, sy = target.Texture.Height * 0.5f - offsetY;
        depthTiles.Mark(x0 + sx - 1f, y0 + sy - 1f, x1 + sx + 1f, y1 + sy + 1f);
        LastBox = new Vector4(x0 + sx - 1f, y0 + sy - 1f, x1 + sx + 1f, y1 + sy + 1f);
    }

    /// <summary>The screen box of the last <see cref="NeedDepth"/> (pixels from the bottom left).</summary>
    public Vector4 LastBox { get; private set; }

    /// <summary>Where this frame may repaint in part (null: always whole).</summary>
    public Repaint? Repaint { get; set; }

    /// <summary>Tells the repaint what this frame is drawn from and lets it decide (after every <see cref="NeedDepth"/>): true when it repaints in part.</summary>
    public bool DecideRepaint()
    {
        if (Repaint == null) return false;
        if (UsedLastFrame) Repaint.FromPicture(Redraws, offsetX, offsetY);
        Repaint.Decide(UsedLastFrame && blitCopy);
        return Repaint.Partial;
    }

    /// <summary>Copies the picture onto the screen, its depth where <see cref="NeedDepth"/> asked for it; call inside BeginMode3D of the snapped camera.</summary>
    public void Blit()
    {
        LastDepthPixels = 0;
        if (!UsedLastFrame) return;
        int texW = target.Texture.Width, texH = target.Texture.Height;
        // the part of the screen the picture covers (outside it there is only the background)
        var (x0, y0, x1, y1) = Covered();
        if (blitCopy && Repaint is { Partial: true } part)
        {
            // the damage only; where the picture covers none of it, it is cleared
            Rlgl.DrawRenderBatchActive();
            SystemGl.BindFramebuffer(SystemGl.ReadFramebuffer, target.Id);
            SystemGl.BindFramebuffer(SystemGl.DrawFramebuffer, 0);
            CopyDamage(part, x0, y0, x1, y1);
            SystemGl.BindFramebuffer(SystemGl.Framebuffer, 0);
            return;
        }
        if (x0 >= x1 || y0 >= y1) return;
        float nx0 = 2f * x0 / screenW - 1f, nx1 = 2f * x1 / screenW - 1f;
        float ny0 = 2f * y0 / screenH - 1f, ny1 = 2f * y1 / screenH - 1f;
        if (blitCopy)
        {
            // the picture's rows run from the top, the window's too: a flip in GL's terms is a plain copy of rows
            Rlgl.DrawRenderBatchActive();
            SystemGl.BindFramebuffer(SystemGl.ReadFramebuffer, target.Id);
            SystemGl.BindFramebuffer(SystemGl.DrawFramebuffer, 0);
            SystemGl.Blit(x0 + offsetX, texH - (y0 + offsetY), x1 + offsetX, texH - (y1 + offsetY), x0, y0, x1, y1, SystemGl.ColourBufferBit);
            // depth and stencil together, so the rows are copied as they lie
            int n = depthTiles.Build();
            for (int i = 0; i < n; i++)
            {
                var (a0, b0, a1, b1) = depthTiles.Rect(i);
                a0 = Math.Max(a0, x0); b0 = Math.Max(b0, y0); a1 = Math.Min(a1, x1); b1 = Math.Min(b1, y1);
                if (a0 >= a1 || b0 >= b1) continue;
                SystemGl.Blit(a0 + offsetX, texH - (b0 + offsetY), a1 + offsetX, texH - (b1 + offsetY), a0, b0, a1, b1,
                    SystemGl.DepthBufferBit | SystemGl.StencilBufferBit);
                LastDepthPixels += (long)(a1 - a0) * (b1 - b0);
            }
            SystemGl.BindFramebuffer(SystemGl.Framebuffer, 0);
            return;
        }
        float u0 = (float)(x0 + offsetX) / texW, u1 = (float)(x1 + offsetX) / texW;
        float v0 = (float)(y0 + offsetY) / texH, v1 = (float)(y1 + offsetY) / texH;
        LastDepthPixels = (long)(x1 - x0) * (y1 - y0);
        Raylib.BeginShaderMode(blit);
        Raylib.SetShaderValueTexture(blit, depthLoc, target.Depth);
        Raylib.SetShaderValue(blit, shiftLoc, shift, ShaderUniformDataType.Float);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(nx0, ny1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(nx0, ny0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(nx1, ny0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(nx1, ny1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The colour of the picture in the damage's rectangles only (frame buffers bound for the
    /// blit); what of them lies beside the picture is cleared to the background first.
    /// </summary>
    private void CopyDamage(Repaint part, int x0, int y0, int x1, int y1)
    {
        int texH = target.Texture.Height;
        int n = part.Count;
        for (int i = 0; i < n; i++)
        {
            var (a0, b0, a1, b1) = part.Rect(i);
            if (x0 >= x1 || y0 >= y1)
            {
                ClearBeside(WorldRenderer.ToRaylib(pictureBackground), a0, b0, a1, b1); // the picture is off the screen
                continue;
            }
            if (a0 < x0 || b0 < y0 || a1 > x1 || b1 > y1)
            {
                // the strips of it beside the picture
                var background = WorldRenderer.ToRaylib(pictureBackground);
                int c0 = Math.Clamp(b0, y0, y1), c1 = Math.Clamp(b1, y0, y1);
                ClearBeside(background, a0, b0, a1, Math.Min(b1, y0));
                ClearBeside(background, a0, Math.Max(b0, y1), a1, b1);
                ClearBeside(background, a0, c0, Math.Min(a1, x0), c1);
                ClearBeside(background, Math.Max(a0, x1), c0, a1, c1);
            }
            a0 = Math.Max(a0, x0); b0 = Math.Max(b0, y0); a1 = Math.Min(a1, x1); b1 = Math.Min(b1, y1);
            if (a0 >= a1 || b0 >= b1) continue;
            SystemGl.Blit(a0 + offsetX, texH - (b0 + offsetY), a1 + offsetX, texH - (b1 + offsetY), a0, b0, a1, b1,
                SystemGl.ColourBufferBit | SystemGl.DepthBufferBit | SystemGl.StencilBufferBit);
            LastDepthPixels += (long)(a1 - a0) * (b1 - b0);
        }
    }

    // colour and depth of a part of the screen the picture does not cover
    private static void ClearBeside(Raylib_cs.Color background, int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        Raylib.ClearBackground(background); // the window is the draw frame buffer
        Rlgl.DisableScissorTest();
    }

    private bool MakeTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        if (blitCopy)
        {
            // the window's formats: colour in the order the window keeps it, depth with stencil
            uint colour = SystemGl.Texture(w, h, SystemGl.Rgba, SystemGl.Bgra, SystemGl.UnsignedByte);
            uint depth = SystemGl.Texture(w, h, SystemGl.Depth24Stencil8, SystemGl.DepthStencil, SystemGl.UnsignedInt248);
            SystemGl.Attach(fbo, SystemGl.ColourAttachment0, colour);
            SystemGl.Attach(fbo, SystemGl.DepthStencilAttachment, depth);
            target = RenderTargets.Wrap(fbo, colour, depth, w, h);
            hasTarget = true;
            if (Rlgl.FramebufferComplete(fbo)) return true;
            // not a frame buffer this driver draws into: the shader copy from now on
            FreeTarget();
            blitCopy = false;
            fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0) return false;
        }
        target = RenderTargets.ColourAndDepth(fbo, w, h);
        hasTarget = true;
        if (!Rlgl.FramebufferComplete(fbo)) { FreeTarget(); return false; }
        return true;
    }

    private void FreeTarget()
    {
        if (!hasTarget) return;
        Raylib.UnloadRenderTexture(target); // the frame buffer, its colour texture and its depth attachment
        hasTarget = false;
    }

    public void Dispose()
    {
        FreeTarget();
        if (loaded) Raylib.UnloadShader(blit);
        loaded = false;
    }

    // full-screen copy: positions are already in clip space
    internal const string BlitVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 fragTexCoord;
void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
";

    private const string BlitFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D depthMap;
uniform float depthShift;
out vec4 finalColor;
void main()
{
    finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
    float d = texture(depthMap, fragTexCoord).r;
    gl_FragDepth = d >= 1.0 ? 1.0 : clamp(d + depthShift, 0.0, 1.0);
}
";
}
