using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// The view of the world from the sun: an orthographic box over the scene, in Raylib space,
/// whose depth maps the shadows are read from. A point maps to a texel of the map and a depth
/// from 0 (the near side) to 1 (the far side), as an orthographic Raylib camera at
/// <see cref="Camera"/> draws it. Grows to take in a bigger box; never shrinks within a scene.
/// </summary>
public struct LightFrame
{
    /// <summary>World units a texel covers, unless the box is too big for <see cref="MaxSide"/>.</summary>
    public const float DefaultTexel = 0.06f;
    public const int MaxSide = 2048;

    public Vector3 Origin, Right, Up, Forward;
    public float Texel, Near, Far;
    public int Width, Height;
    /// <summary>The world box the frame was fitted to (Raylib space).</summary>
    public Vector3 Min, Max;

    public readonly bool Valid => Width > 0 && Height > 0;

    /// <summary>Fits a frame looking along -<paramref name="towardsSun"/> over the box [min, max].</summary>
    public static LightFrame Fit(Vector3 towardsSun, Vector3 min, Vector3 max, float near, float far)
    {
        var f = new LightFrame { Forward = -Vector3.Normalize(towardsSun), Near = near, Far = far, Min = min, Max = max };
        var hint = MathF.Abs(f.Forward.Z) < 0.9f ? new Vector3(0f, 0f, -1f) : Vector3.UnitX;
        f.Right = Vector3.Normalize(Vector3.Cross(f.Forward, hint));
        f.Up = Vector3.Cross(f.Right, f.Forward);
        float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue, minF = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            float r = Vector3.Dot(p, f.Right), u = Vector3.Dot(p, f.Up), d = Vector3.Dot(p, f.Forward);
            minR = MathF.Min(minR, r); maxR = MathF.Max(maxR, r);
            minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
            minF = MathF.Min(minF, d);
        }
        float spanR = maxR - minR, spanU = maxU - minU;
        f.Texel = MathF.Max(DefaultTexel, MathF.Max(spanR, spanU) / (MaxSide - 4));
        f.Width = Math.Clamp((int)MathF.Ceiling(spanR / f.Texel) + 4, 4, MaxSide);
        f.Height = Math.Clamp((int)MathF.Ceiling(spanU / f.Texel) + 4, 4, MaxSide);
        // the camera stands a unit before the box, on its centre line
        f.Origin = f.Right * ((minR + maxR) * 0.5f) + f.Up * ((minU + maxU) * 0.5f) + f.Forward * (minF - 1f - near);
        return f;
    }

    /// <summary>Whether the frame already takes in the box [min, max].</summary>
    public readonly bool Holds(Vector3 min, Vector3 max) =>
        Valid && min.X >= Min.X && min.Y >= Min.Y && min.Z >= Min.Z && max.X <= Max.X && max.Y <= Max.Y && max.Z <= Max.Z;

    /// <summary>Texel x, y of the map and the depth (0..1) of a point.</summary>
    public readonly Vector3 ToMap(Vector3 p)
    {
        var d = p - Origin;
        return new Vector3(Width * 0.5f + Vector3.Dot(d, Right) / Texel, Height * 0.5f + Vector3.Dot(d, Up) / Texel,
            (Vector3.Dot(d, Forward) - Near) / (Far - Near));
    }

    /// <summary>The rows of <see cref="ToMap"/> as an affine map: x = dot(row.xyz, p) + row.w.</summary>
    public readonly (Vector4 x, Vector4 y, Vector4 depth) Rows()
    {
        var o = ToMap(Vector3.Zero);
        var x = ToMap(Vector3.UnitX) - o;
        var y = ToMap(Vector3.UnitY) - o;
        var z = ToMap(Vector3.UnitZ) - o;
        return (new Vector4(x.X, y.X, z.X, o.X), new Vector4(x.Y, y.Y, z.Y, o.Y), new Vector4(x.Z, y.Z, z.Z, o.Z));
    }

    /// <summary>The Raylib camera that draws the map (its aspect is the map's).</summary>
    public readonly Camera3D Camera => new()
    {
        Position = Origin,
        Target = Origin + Forward,
        Up = Up,
        FovY = Height * Texel,
        Projection = CameraProjection.Orthographic,
    };
}

/// <summary>
/// Shadows from the sun for the shadow setting: depth maps seen from the sun, read by the lit
/// shader with a soft filter. What the still picture holds casts into the still map, drawn with
/// the picture; only what moves is drawn each frame, into the moving map, with cheap stand-in
/// shapes (few-sided, without the small parts). On the picture a moving shadow is laid over the
/// screen rectangles those casters can darken: each pixel's place comes from the picture's depth,
/// and its alpha tells how much of it is sunlight. When the frame is drawn directly, one map
/// takes every caster.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>How the lit shader reads the maps (its <c>shadowMode</c>).</summary>
    public enum Mode { Off = 0, Still = 1, Both = 2, Moving = 3 }

    private struct Target
    {
        public uint Fbo, Colour, Depth;
        public int Width, Height;
    }

    private Target still, moving;
    private Shader depth, receive;
    private int receiveDepth, receiveMap, receiveX, receiveY, receiveZ, receiveSize, receiveFlip;
    private GpuBatch casters = null!;
    private bool loaded;
    private object? scene;

    /// <summary>The frame both maps are drawn in.</summary>
    public LightFrame Frame;
    /// <summary>The still map holds the still picture's casters in the current frame.</summary>
    public bool StillReady { get; private set; }
    public int StillDraws { get; private set; }
    /// <summary>Triangles cast into the moving map in the last frame.</summary>
    public int LastTriangles { get; private set; }
    /// <summary>Screen pixels the last frame's moving shadows were laid over the picture.</summary>
    public long LastReceivedPixels { get; private set; }
    public bool Loaded => loaded;
    /// <summary>The mode of the last <see cref="Bind"/>.</summary>
    public Mode Current { get; private set; }
    /// <summary>The maps' depth textures (0 while not made).</summary>
    public uint StillDepth => still.Depth;
    public uint MovingDepth => moving.Depth;

    /// <summary>Makes the GPU side; <paramref name="lit"/> are the lit programs, one per <see cref="Mode"/>.</summary>
    public void Load(Shader[] lit)
    {
        if (loaded) return;
        programs = lit;
        uniforms = new (int, int, int, int, int)[lit.Length];
        for (int i = 0; i < lit.Length; i++)
            uniforms[i] = (Raylib.GetShaderLocation(lit[i], "shadowX"), Raylib.GetShaderLocation(lit[i], "shadowY"), Raylib.GetShaderLocation(lit[i], "shadowZ"),
                Raylib.GetShaderLocation(lit[i], "shadowTexel"), Raylib.GetShaderLocation(lit[i], "shadowSize"));
        depth = Raylib.LoadShaderFromMemory(LitShader.Vertex, DepthFragment);
        casters = new GpuBatch(depth, 60_000, true);
        receive = Raylib.LoadShaderFromMemory(StillLayer.BlitVertex, LitShader.Header(HardwareCompare) + ReceiveFragment);
        receiveDepth = Raylib.GetShaderLocation(receive, "depthMap");
        receiveMap = Raylib.GetShaderLocation(receive, "movingShadow");
        receiveX = Raylib.GetShaderLocation(receive, "fromPictureX");
        receiveY = Raylib.GetShaderLocation(receive, "fromPictureY");
        receiveZ = Raylib.GetShaderLocation(receive, "fromPictureZ");
        receiveSize = Raylib.GetShaderLocation(receive, "shadowSize");
        receiveFlip = Raylib.GetShaderLocation(receive, "pictureFlip");
        // a native function's first call binds it, and that allocates: a map made and freed now is not the first in play
        var bind = default(Target);
        if (Ensure(ref bind, 4, 4)) Free(ref bind);
        loaded = true;
    }

    /// <summary>A new scene starts with a new frame and an empty still map.</summary>
    public void BeginScene(object? activeScene)
    {
        if (ReferenceEquals(activeScene, scene)) return;
        scene = activeScene;
        Frame = default;
        StillReady = false;
        frameVersion++;
    }

    /// <summary>Refits the frame when the box is outside it; true when the frame changed (the still map is then out of date).</summary>
    public bool Fit(Vector3 min, Vector3 max)
    {
        if (Frame.Holds(min, max)) return false;
        if (Frame.Valid) { min = Vector3.Min(min, Frame.Min); max = Vector3.Max(max, Frame.Max); }
        Frame = LightFrame.Fit(WorldRenderer.Sun, min, max, (float)Rlgl.GetCullDistanceNear(), (float)Rlgl.GetCullDistanceFar());
        StillReady = false;
        frameVersion++;
        return true;
    }

    private ulong stillCasters;

    /// <summary>
    /// Draws the still casters into the still map; <paramref name="add"/> puts one view's
    /// stand-in into the batch. <paramref name="casters"/> sums up which views cast (see
    /// <see cref="Signature"/>): when they are the ones the map holds, it is not drawn again
    /// (the picture is redrawn for a carpet or a pad that joined it as well).
    /// </summary>
    public void DrawStill(List<ModelView> views, Action<ModelView, TriangleBatch> add, ulong casters)
    {
        if (!loaded || !Frame.Valid) return;
        if (StillReady && casters == stillCasters) return;
        if (!Ensure(ref still)) return;
        Cast(still, views, add);
        stillCasters = casters;
        StillReady = true;
        StillDraws++;
    }

    /// <summary>Adds one caster to a sum that does not depend on the order of the views.</summary>
    public static ulong Signature(ulong sum, object view)
    {
        ulong h = (ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(view) * 0x9E3779B97F4A7C15UL;
        return sum + (h ^ (h >> 29)) + 1;
    }

    // what the moving map holds, to draw again only where a caster changed
    private readonly CasterChanges changes = new();
    private readonly List<Vector4> casterRects = new(256);

    /// <summary>Room for <paramref name="casters"/> casters in the moving map's lists.</summary>
    public void Reserve(int casters)
    {
        casterRects.EnsureCapacity(casters);
        changes.Reserve(casters);
    }

    private int frameVersion, movingVersion = -1, changedRects;
    /// <summary>Casters drawn into the moving map in the last frame (the others kept their shadow from before).</summary>
    public int LastCastersDrawn { get; private set; }

    /// <summary>
    /// Draws this frame's moving casters into the moving map. With <paramref name="key"/> (a
    /// caster's look, place and pose step, and its box: the unit cube placed, game space, as far
    /// as its stand-in reaches) only the part of the map where a caster changed, came or went is
    /// cleared, and only the casters meeting it are drawn; without, the whole map.
    /// </summary>
    public void DrawMoving(List<ModelView> views, Action<ModelView, TriangleBatch> add, Func<ModelView, (ulong key, Matrix4x4 box)>? key)
    {
        if (!loaded || !Frame.Valid) return;
        uint before = moving.Fbo;
        if (!Ensure(ref moving)) return;
        bool all = key == null || moving.Fbo != before || movingVersion != frameVersion;
        movingVersion = frameVersion;
        changes.Begin(moving.Width, moving.Height, all);
        casterRects.Clear();
        if (key != null)
        {
            for (int i = 0; i < views.Count; i++)
            {
                var (k, box) = key(views[i]);
                var r = MapRect(box);
                casterRects.Add(r);
                changes.Add(views[i], k, r.X, r.Y, r.Z, r.W);
            }
        }
        changedRects = changes.End();
        // what was drawn without keys is not known by view: the next frame draws the whole map
        if (key == null) changes.Forget();
        Cast(moving, views, add, changes.Whole ? null : casterRects);
        LastTriangles = casters.TrianglesDrawn;
        casters.ResetStats();
        if (Checking && !changes.Whole) CheckWhole(views, add);
    }

    /// <summary>TINYDINER_SHADOW_CHECK=on: each moving map drawn in part is drawn whole as well and compared (slow; for the render benchmark's check).</summary>
    public static readonly bool Checking = Environment.GetEnvironmentVariable("TINYDINER_SHADOW_CHECK") is string c && c.Equals("on", StringComparison.OrdinalIgnoreCase);
    /// <summary>With <see cref="Checking"/>: moving maps drawn in part, and those that differed from the map drawn whole.</summary>
    public int CheckedFrames { get; private set; }
    public int CheckFailures { get; private set; }
    private float[] partDepth = Array.Empty<float>(), wholeDepth = Array.Empty<float>();

    private void CheckWhole(List<ModelView> views, Action<ModelView, TriangleBatch> add)
    {
        int n = moving.Width * moving.Height;
        if (partDepth.Length < n) { partDepth = new float[n]; wholeDepth = new float[n]; }
        Rlgl.DrawRenderBatchActive();
        if (!SystemGl.ReadDepth(moving.Fbo, moving.Width, moving.Height, partDepth)) return;
        int drawn = LastCastersDrawn;
        Cast(moving, views, add);
        SystemGl.ReadDepth(moving.Fbo, moving.Width, moving.Height, wholeDepth);
        casters.ResetStats();
        for (int i = 0; i < n; i++)
        {
            if (MathF.Abs(partDepth[i] - wholeDepth[i]) <= 1e-6f) continue;
            CheckFailures++;
            break;
        }
        CheckedFrames++;
        LastCastersDrawn = drawn;
    }

    /// <summary>The texels of the map (x0, y0, x1, y1; y up) under the unit cube placed by <paramref name="box"/> (game space), and one more on each side.</summary>
    private Vector4 MapRect(in Matrix4x4 box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var m = Frame.ToMap(WorldRenderer.Mirror(Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f), box)));
            x0 = MathF.Min(x0, m.X); x1 = MathF.Max(x1, m.X);
            y0 = MathF.Min(y0, m.Y); y1 = MathF.Max(y1, m.Y);
        }
        return new Vector4(MathF.Floor(x0) - 1f, MathF.Floor(y0) - 1f, MathF.Ceiling(x1) + 1f, MathF.Ceiling(y1) + 1f);
    }

    /// <summary>
    /// Draws <paramref name="views"/> into a map: the whole, or with <paramref name="rects"/> (each
    /// view's rectangle) only the changed part: its tiles are cleared and the views meeting them drawn.
    /// </summary>
    private void Cast(Target target, List<ModelView> views, Action<ModelView, TriangleBatch> add, List<Vector4>? rects = null)
    {
        var rt = new RenderTexture2D
        {
            Id = target.Fbo,
            Texture = new Texture2D { Id = target.Colour, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
            Depth = new Texture2D { Id = target.Depth, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Raylib.BeginTextureMode(rt);
        Rlgl.ColorMask(false, false, false, false);
        int drawn = 0;
        if (rects == null) Rlgl.ClearScreenBuffers();
        else
        {
            int n = changedRects;
            if (n > 0) Rlgl.EnableScissorTest();
            for (int i = 0; i < n; i++)
            {
                var (x0, y0, x1, y1) = changes.Rect(i);
                Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
                Rlgl.ClearScreenBuffers();
            }
            if (n > 0) Rlgl.DisableScissorTest();
        }
        Raylib.BeginMode3D(Frame.Camera); // its aspect is the target's
        // the faces turned away from the sun: a lit face then never shades itself
        casters.Viewer = WorldRenderer.Mirror(-WorldRenderer.Sun);
        Rlgl.SetCullFace(0);
        for (int i = 0; i < views.Count; i++)
        {
            if (rects != null && !changes.Draws(rects[i].X, rects[i].Y, rects[i].Z, rects[i].W)) continue;
            add(views[i], casters);
            drawn++;
        }
        casters.Flush();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndTextureMode(); // back to the screen, its viewport and size
        LastCastersDrawn = drawn;
    }

    // per shadow mode: the lit program and its uniforms
    private Shader[] programs = Array.Empty<Shader>();
    private (int x, int y, int z, int texel, int size)[] uniforms = Array.Empty<(int, int, int, int, int)>();

    /// <summary>Draws both batches with the lit program of <paramref name="mode"/>, given the maps and the frame.</summary>
    public void Bind(Mode mode, GpuBatch solid, GpuBatch seeThrough)
    {
        Current = loaded ? mode : Mode.Off;
        if (!loaded) return;
        var program = programs[(int)mode];
        uint a = 0, b = 0;
        if (mode != Mode.Off)
        {
            var u = uniforms[(int)mode];
            var (x, y, z) = Frame.Rows();
            Raylib.SetShaderValue(program, u.x, x, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(program, u.y, y, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(program, u.z, z, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(program, u.texel, Frame.Texel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(program, u.size, new Vector2(Frame.Width, Frame.Height), ShaderUniformDataType.Vec2);
            a = still.Depth != 0 ? still.Depth : moving.Depth;
            b = moving.Depth != 0 ? moving.Depth : still.Depth;
        }
        solid.UseShader(program);
        seeThrough.UseShader(program);
        solid.ShadowMaps(a, b);
        seeThrough.ShadowMaps(a, b);
    }

    private bool Ensure(ref Target t) => Ensure(ref t, Frame.Width, Frame.Height);

    private bool Ensure(ref Target t, int width, int height)
    {
        if (t.Fbo != 0 && t.Width == width && t.Height == height) return true;
        Free(ref t);
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        unsafe
        {
            t.Colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayscale, 1);
        }
        t.Depth = Rlgl.LoadTextureDepth(width, height, false);
        if (HardwareCompare) CompareInSampler(t.Depth);
        Rlgl.FramebufferAttach(fbo, t.Colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        t.Fbo = fbo;
        t.Width = width;
        t.Height = height;
        if (Rlgl.FramebufferComplete(fbo)) return true;
        Free(ref t);
        return false;
    }

    private static void Free(ref Target t)
    {
        if (t.Fbo == 0) return;
        Rlgl.UnloadFramebuffer(t.Fbo); // and its depth texture
        Rlgl.UnloadTexture(t.Colour);
        t = default;
    }

    /// <summary>
    /// Where a caster's shadow may fall, in the picture's pixels (y up): the corners of its box
    /// <paramref name="model"/> (the unit cube placed, game space) and the same corners slid along
    /// the light down to the ground, seen through the picture's camera, into <paramref name="points"/>
    /// (16). Their hull holds every point the shadow can land on between the box and the ground
    /// (a table top under a carried tray as well as the floor).
    /// </summary>
    public static void ShadowOutline(in Matrix4x4 model, Vector3 towardsSun, Vector3 pictureCentre,
        Vector3 right, Vector3 up, float unit, int width, int height, Span<Vector2> points)
    {
        var sun = Vector3.Normalize(towardsSun);
        for (int c = 0; c < 8; c++)
        {
            var p = WorldRenderer.Mirror(Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f), model));
            for (int k = 0; k < 2; k++)
            {
                var q = p;
                if (k == 1 && sun.Y > 1e-3f) q -= sun * (MathF.Max(p.Y, 0f) / sun.Y);
                var d = q - pictureCentre;
                points[c * 2 + k] = new Vector2(width * 0.5f + Vector3.Dot(d, right) / unit, height * 0.5f + Vector3.Dot(d, up) / unit);
            }
        }
    }

    /// <summary>
    /// Finds where the moving shadows are laid over the picture this frame: for each caster of
    /// <paramref name="views"/> the rectangle its shadow may fall in, as screen tiles (before the
    /// picture's copy; <paramref name="repaint"/> is told each caster's box). False when none are.
    /// </summary>
    public bool PlanReceive(StillLayer picture, List<ModelView> views, Func<ModelView, Matrix4x4?> caster, Func<ModelView, (ulong key, Matrix4x4 box)> key,
        Repaint? repaint)
    {
        planned = 0;
        LastReceivedPixels = 0;
        if (!loaded || moving.Fbo == 0 || !picture.UsedLastFrame) return false;
        var tex = picture.Picture;
        int texW = tex.Texture.Width, texH = tex.Texture.Height;
        var pc = picture.PictureCamera;
        var (_, right, up) = Axes(pc);
        float unit = picture.PictureUnit;
        var (ox, oy) = picture.Offset;
        var (sw, sh) = picture.ScreenSize;
        // the rectangles, as tiles of the screen merged into few quads: an overlap is shaded once
        tiles.Reset(sw, sh, Tile);
        float blur = 2.5f * Frame.Texel / unit + 1f;
        for (int i = 0; i < views.Count; i++)
        {
            if (caster(views[i]) is not Matrix4x4 model) continue;
            ShadowOutline(model, WorldRenderer.Sun, pc.Position + right * (ox * unit) + up * (oy * unit), right, up, unit, texW, texH, outline);
            if (repaint != null)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int c = 0; c < outline.Length; c++)
                {
                    x0 = MathF.Min(x0, outline[c].X); x1 = MathF.Max(x1, outline[c].X);
                    y0 = MathF.Min(y0, outline[c].Y); y1 = MathF.Max(y1, outline[c].Y);
                }
                repaint.AddShade(x0 - blur, y0 - blur, x1 + blur, y1 + blur, key(views[i]).key);
            }
            tiles.MarkHull(outline, blur); // in the screen's pixels
        }
        planned = tiles.Build();
        LastReceivedPixels = tiles.Pixels();
        return planned > 0;
    }

    private int planned;

    /// <summary>The picture camera's view direction and the screen's right and up in the world.</summary>
    private static (Vector3 forward, Vector3 right, Vector3 up) Axes(in Camera3D pc)
    {
        var forward = Vector3.Normalize(pc.Target - pc.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, pc.Up));
        return (forward, right, Vector3.Cross(right, forward));
    }

    /// <summary>
    /// Lays the moving shadows over the picture already on the screen, in the tiles
    /// <see cref="PlanReceive"/> found (call inside the screen's BeginMode3D, after the picture's
    /// copy). Overlaps cost time, not a darker shadow: each pixel keeps the darker of what it has
    /// and the picture's colour shaded.
    /// </summary>
    public void Receive(StillLayer picture)
    {
        if (planned == 0 || !loaded || moving.Fbo == 0 || !picture.UsedLastFrame) return;
        var tex = picture.Picture;
        int texW = tex.Texture.Width, texH = tex.Texture.Height;
        var pc = picture.PictureCamera;
        var (forward, right, up) = Axes(pc);
        float unit = picture.PictureUnit;
        var (ox, oy) = picture.Offset;
        var (sw, sh) = picture.ScreenSize;

        // picture (u, v, depth) → world → the moving map
        float near = (float)Rlgl.GetCullDistanceNear(), far = (float)Rlgl.GetCullDistanceFar();
        var e = pc.Position - right * (texW * unit * 0.5f) - up * (texH * unit * 0.5f) + forward * near;
        var du = right * (texW * unit);
        var dv = up * (texH * unit);
        var dd = forward * (far - near);
        var (rx, ry, rz) = Frame.Rows();
        Vector4 Compose(Vector4 row) => new(Dot3(row, du), Dot3(row, dv), Dot3(row, dd), Dot3(row, e) + row.W);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactors(1, 1, 0x8007); // GL_MIN
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(receive);
        Raylib.SetShaderValueTexture(receive, receiveDepth, tex.Depth);
        SetTexture(receive, receiveMap, moving.Depth);
        Raylib.SetShaderValue(receive, receiveX, Compose(rx), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(receive, receiveY, Compose(ry), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(receive, receiveZ, Compose(rz), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(receive, receiveSize, new Vector2(Frame.Width, Frame.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(receive, receiveFlip, picture.Flipped ? 1f : 0f, ShaderUniformDataType.Float);
        Rlgl.SetTexture(tex.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        int parts = picture.Repaint is { Partial: true } r ? r.Count : 0;
        for (int k = 0; k < planned * Math.Max(parts, 1); k++)
        {
            var (x0, y0, x1, y1) = tiles.Rect(parts > 0 ? k / parts : k);
            if (parts > 0)
            {
                // repainting a part: the shadows' rectangles within it
                var (a0, b0, a1, b1) = picture.Repaint!.Rect(k % parts);
                x0 = Math.Max(x0, a0); y0 = Math.Max(y0, b0); x1 = Math.Min(x1, a1); y1 = Math.Min(y1, b1);
                if (x0 >= x1 || y0 >= y1) continue;
            }
            float nx0 = 2f * x0 / sw - 1f, nx1 = 2f * x1 / sw - 1f, ny0 = 2f * y0 / sh - 1f, ny1 = 2f * y1 / sh - 1f;
            float u0 = (float)(x0 + ox) / texW, u1 = (float)(x1 + ox) / texW, v0 = (float)(y0 + oy) / texH, v1 = (float)(y1 + oy) / texH;
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(nx0, ny1);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(nx0, ny0);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(nx1, ny0);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(nx1, ny1);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Side of the screen tiles the moving shadows are laid over, in pixels.</summary>
    public const int Tile = 8;
    private readonly TileMask tiles = new();
    private readonly Vector2[] outline = new Vector2[16];

    // the window library sets no depth comparison on a texture: the GL entry points are asked for directly
    private static bool? hardwareCompare;

    /// <summary>
    /// Whether depth maps compare in the sampler (bilinear, one fetch for four comparisons):
    /// the system's GL library gives the texture parameters for it. Else the shaders compare
    /// texel by texel. TINYDINER_SHADOW_COMPARE=off forces the latter.
    /// </summary>
    public static bool HardwareCompare
    {
        get
        {
            if (hardwareCompare is bool known) return known;
            hardwareCompare = !string.Equals(Environment.GetEnvironmentVariable("TINYDINER_SHADOW_COMPARE"), "off", StringComparison.OrdinalIgnoreCase) && SystemGl.Available;
            return hardwareCompare.Value;
        }
    }

    private static void CompareInSampler(uint texture)
    {
        const uint MinFilter = 0x2801, MagFilter = 0x2800, CompareMode = 0x884C, CompareFunc = 0x884D;
        const int Linear = 0x2601, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
        Rlgl.DrawRenderBatchActive();
        SystemGl.BindTexture(texture);
        SystemGl.TexParameter(MinFilter, Linear);
        SystemGl.TexParameter(MagFilter, Linear);
        SystemGl.TexParameter(CompareMode, CompareRefToTexture);
        SystemGl.TexParameter(CompareFunc, LessOrEqual);
        SystemGl.BindTexture(0);
    }

    private static float Dot3(Vector4 row, Vector3 v) => row.X * v.X + row.Y * v.Y + row.Z * v.Z;

    private static void SetTexture(Shader shader, int loc, uint id)
    {
        var t = new Texture2D { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShaderValueTexture(shader, loc, t);
    }

    /// <summary>
    /// The stand-in shape a part casts with: fewer sides for the round ones, nothing for flat
    /// ones. Null: the part casts no shadow.
    /// </summary>
    public static Vector3[]? CasterMesh(Shape shape) => shape switch
    {
        Shape.Box => UnitMeshes.Box,
        Shape.Wedge => UnitMeshes.Wedge,
        Shape.Sphere => UnitMeshes.LowSphere,
        Shape.Dome => UnitMeshes.LowDome,
        Shape.Cylinder => UnitMeshes.LowCylinder,
        Shape.Cone => UnitMeshes.LowCone,
        _ => null,
    };

    /// <summary>Parts smaller than this share of their look's largest side cast nothing (eyes, buttons, a bow tie).</summary>
    public const float SmallPart = 0.12f;

    /// <summary>Whether a part is big enough to cast a shadow of its own.</summary>
    public static bool Casts(in Part part, Vector3 designSize)
    {
        if (part.Alpha < 0.999f || CasterMesh(part.Shape) == null) return false;
        var d = part.Design;
        float x = new Vector3(d.M11, d.M12, d.M13).Length(), y = new Vector3(d.M21, d.M22, d.M23).Length(), z = new Vector3(d.M31, d.M32, d.M33).Length();
        return MathF.Max(x, MathF.Max(y, z)) >= SmallPart * MathF.Max(designSize.X, MathF.Max(designSize.Y, designSize.Z));
    }

    /// <summary>One box (or ball, for the head) a character casts with: its parts on one rig slot, in design space.</summary>
    public readonly record struct RigCaster(Rig Rig, Matrix4x4 Design, Vector3[] Mesh);

    /// <summary>
    /// A character's stand-in: per rig slot (legs, body, head; not the arms) one box around the
    /// parts that cast, the head a few-sided ball, so a walking figure casts a walking shadow
    /// from a few dozen triangles.
    /// </summary>
    public static RigCaster[] RigCasters(LookRecipe recipe)
    {
        var min = new Vector3[Poses.Slots];
        var max = new Vector3[Poses.Slots];
        for (int r = 0; r < Poses.Slots; r++) { min[r] = new Vector3(float.MaxValue); max[r] = new Vector3(float.MinValue); }
        foreach (var part in recipe.Parts)
        {
            if (!Casts(part, recipe.DesignSize)) continue;
            int r = (int)part.Rig;
            for (int c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f), part.Design);
                min[r] = Vector3.Min(min[r], p);
                max[r] = Vector3.Max(max[r], p);
            }
        }
        var list = new List<RigCaster>(Poses.Slots);
        for (int r = 0; r < Poses.Slots; r++)
        {
            // the arms' shadows fall mostly in the body's: left out, to save triangles
            if (min[r].X > max[r].X || (Rig)r == Rig.ArmL || (Rig)r == Rig.ArmR) continue;
            var design = Matrix4x4.CreateScale(max[r] - min[r]) * Matrix4x4.CreateTranslation((min[r] + max[r]) * 0.5f);
            list.Add(new RigCaster((Rig)r, design, (Rig)r == Rig.Head ? UnitMeshes.LowSphere : UnitMeshes.Box));
        }
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!loaded) return;
        Free(ref still);
        Free(ref moving);
        casters.Dispose();
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(receive);
        loaded = false;
    }

    private const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
";

    private static readonly string ReceiveFragment = @"in vec2 fragTexCoord;
" + LitShader.Shadows + @"
uniform sampler2D texture0;
uniform sampler2D depthMap;
uniform SHADOWMAP movingShadow;
uniform vec4 fromPictureX, fromPictureY, fromPictureZ;
uniform vec2 shadowSize;
uniform float pictureFlip;
out vec4 finalColor;
void main()
{
    // a picture kept upside down is read from the other end
    vec2 at = vec2(fragTexCoord.x, abs(pictureFlip - fragTexCoord.y));
    float d = texture(depthMap, at).r;
    vec4 c = texture(texture0, at);
    if (d >= 1.0 || c.a <= 0.004) discard;
    vec4 q = vec4(fragTexCoord, d, 1.0);
    vec3 s = vec3(dot(q, fromPictureX), dot(q, fromPictureY), dot(q, fromPictureZ) - 0.00004);
    float dark = quickShadow(movingShadow, s, shadowSize);
    if (dark <= 0.0) discard;
    finalColor = vec4(c.rgb * (1.0 - c.a * dark), 1.0);
}
";
}
