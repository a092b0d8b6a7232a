using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// Characters drawn as pictures: each pose (look, shirt, facing, step of its motion) is drawn
/// once into a cell of an atlas at the screen's scale, with its depth and the share of sunlight,
/// and then drawn each frame as one quad that writes the pose's depth, so it stands in front of
/// and behind the rest as its triangles would, and takes the sun's shadows by pixel. Under a
/// software GL a character's couple of hundred small triangles cost far more than its quad.
/// The camera is orthographic, so a pose looks the same wherever it stands; a new zoom or view
/// direction starts the atlas again. Cells not used for the longest time are drawn over first.
/// </summary>
public sealed class PoseAtlas : IDisposable
{
    public const int Side = 2048;
    /// <summary>New poses drawn in one frame at most; the rest are drawn as triangles this frame.</summary>
    public const int RendersPerFrame = 12;
    /// <summary>Cells at most (a small view has small cells).</summary>
    public const int MaxCells = 1024;
    // the atlas camera stands this far before the poses
    private const float Distance = 40f;

    /// <summary>What makes a pose: the look, its placement without the position (quantised), its motion's step and its shirt.</summary>
    public readonly struct Key : IEquatable<Key>
    {
        public readonly LookRecipe Recipe;
        public readonly int M11, M12, M13, M21, M22, M23, M31, M32, M33;
        public readonly int Pose, Rgb;

        public Key(LookRecipe recipe, in Matrix4x4 linear, int pose, int rgb)
        {
            Recipe = recipe;
            M11 = Q(linear.M11); M12 = Q(linear.M12); M13 = Q(linear.M13);
            M21 = Q(linear.M21); M22 = Q(linear.M22); M23 = Q(linear.M23);
            M31 = Q(linear.M31); M32 = Q(linear.M32); M33 = Q(linear.M33);
            Pose = pose;
            Rgb = rgb;
        }

        private static int Q(float v) => (int)MathF.Round(v * 1024f);

        public bool Equals(Key o) => ReferenceEquals(Recipe, o.Recipe) && Pose == o.Pose && Rgb == o.Rgb
            && M11 == o.M11 && M12 == o.M12 && M13 == o.M13 && M21 == o.M21 && M22 == o.M22 && M23 == o.M23
            && M31 == o.M31 && M32 == o.M32 && M33 == o.M33;

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Recipe));
            h.Add(Pose); h.Add(Rgb);
            h.Add(M11); h.Add(M12); h.Add(M13); h.Add(M21); h.Add(M22); h.Add(M23); h.Add(M31); h.Add(M32); h.Add(M33);
            return h.ToHashCode();
        }
    }

    private struct Cell
    {
        public Key Key;
        public bool Used;
        public int LastFrame;
        // a wide pose takes two cells side by side: the left one holds it (Span 2), the right one points to it
        public int Head;
        public int Span;
        // the drawn pose's pixels around the cell's middle, and whether it fitted the cell
        public int X0, X1, Y0, Y1;
        public bool Fits;
    }

    private struct Quad
    {
        public Vector3 Centre;
        public int Cell;
    }

    private readonly Dictionary<Key, int> index = new(1024);
    private readonly Cell[] cells = new Cell[MaxCells];
    private int cellCount;
    private readonly List<Quad> quads = new(256);
    private readonly List<int> fresh = new(RendersPerFrame);
    private int columns;
    private int frame;

    // the view the atlas is drawn for, and the last frame's (a moving zoom is drawn as triangles)
    private Vector3 forward, up, right;
    private float unit;
    private Vector3 lastForward, lastUp;
    private float lastUnit;
    private bool current;

    private RenderTexture2D target;
    private bool hasTarget;
    private Shader share;
    private readonly Shader[] programs = new Shader[3];
    private readonly int[] depthLoc = new int[3], centreLoc = new int[3], toWorldLoc = new int[3], lightLoc = new int[3];
    private readonly (int x, int y, int z, int texel, int size, int still, int moving)[] shadowLocs = new (int, int, int, int, int, int, int)[3];
    private float centreDepth, depthRange;
    private bool loaded;

    /// <summary>Batch the new poses are drawn into (the lit program that writes the share of sunlight).</summary>
    public GpuBatch Batch { get; private set; } = null!;
    /// <summary>Cell width and height in pixels.</summary>
    public int CellWidth { get; private set; }
    public int CellHeight { get; private set; }
    /// <summary>Poses drawn into the atlas since the start, and quads drawn in the last frame.</summary>
    public int Renders { get; private set; }
    public int LastQuads { get; private set; }

    /// <summary>Triangles of this frame: the new poses' and two a quad.</summary>
    public int TakeTriangles()
    {
        if (!loaded) return 0;
        int n = Batch.TrianglesDrawn + LastQuads * 2;
        Batch.ResetStats();
        return n;
    }
    /// <summary>Whether the atlas is in use (see <see cref="Wanted"/>).</summary>
    public bool Enabled { get; set; }

    /// <summary>
    /// The atlas is used unless TINYDINER_POSES=off, or multisampling is on (a picture of a pose
    /// would lose its smoothing; a GPU that multisamples needs no help); on forces it.
    /// </summary>
    public static bool Wanted()
    {
        var setting = Environment.GetEnvironmentVariable("TINYDINER_POSES");
        if (string.Equals(setting, "off", StringComparison.OrdinalIgnoreCase)) return false;
        if (string.Equals(setting, "on", StringComparison.OrdinalIgnoreCase)) return true;
        return !WindowHost.Multisampling();
    }

    public void Load(bool hardwareCompare)
    {
        if (loaded) return;
        share = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.For(false, 4));
        Batch = new GpuBatch(share, 60_000, true);
        for (int i = 0; i < programs.Length; i++)
        {
            int mode = i == 0 ? 0 : i == 1 ? 2 : 3;
            var p = programs[i] = Raylib.LoadShaderFromMemory(QuadVertex, LitShader.Header(hardwareCompare) + "#define SHADOW_MODE " + mode + "\n" + QuadFragment);
            depthLoc[i] = Raylib.GetShaderLocation(p, "depthMap");
            centreLoc[i] = Raylib.GetShaderLocation(p, "centreDepth");
            toWorldLoc[i] = Raylib.GetShaderLocation(p, "depthToWorld");
            lightLoc[i] = Raylib.GetShaderLocation(p, "lightDir");
            shadowLocs[i] = (Raylib.GetShaderLocation(p, "shadowX"), Raylib.GetShaderLocation(p, "shadowY"), Raylib.GetShaderLocation(p, "shadowZ"),
                Raylib.GetShaderLocation(p, "shadowTexel"), Raylib.GetShaderLocation(p, "shadowSize"),
                Raylib.GetShaderLocation(p, "stillShadow"), Raylib.GetShaderLocation(p, "movingShadow"));
        }
        float near = (float)Rlgl.GetCullDistanceNear(), far = (float)Rlgl.GetCullDistanceFar();
        depthRange = far - near;
        centreDepth = (Distance - near) / depthRange;
        loaded = true;
    }

    /// <summary>
    /// Starts a frame seen by <paramref name="camera"/> at <paramref name="pixelsPerUnit"/>:
    /// false when no pose may be drawn from the atlas this frame (off, a perspective view, or a
    /// zoom or turn still moving). A view held since the last frame that differs from the
    /// atlas's starts it again.
    /// </summary>
    public bool Begin(Camera3D camera, float pixelsPerUnit, float characterWidth, float characterHeight)
    {
        frame++;
        quads.Clear();
        fresh.Clear();
        LastQuads = 0;
        current = false;
        if (!Enabled || !loaded || camera.Projection != CameraProjection.Orthographic || pixelsPerUnit <= 0f) return false;
        var f = camera.Target - camera.Position;
        if (f.LengthSquared() < 1e-12f) return false;
        f = Vector3.Normalize(f);
        var u = camera.Up;
        bool still = f == lastForward && u == lastUp && pixelsPerUnit == lastUnit;
        lastForward = f; lastUp = u; lastUnit = pixelsPerUnit;
        if (f != forward || u != up || pixelsPerUnit != unit)
        {
            if (!still) return false;
            if (!Restart(f, u, pixelsPerUnit, characterWidth, characterHeight)) return false;
        }
        current = true;
        return true;
    }

    private bool Restart(Vector3 f, Vector3 u, float pixelsPerUnit, float width, float height)
    {
        var r = Vector3.Cross(f, u);
        if (r.LengthSquared() < 1e-12f) return false;
        r = Vector3.Normalize(r);
        var trueUp = Vector3.Cross(r, f);
        // a cell holds a character turned any way, its limbs swung out: its half width across, and its height and depth seen at the view's slant
        float across = 0.5f * MathF.Sqrt(2f) * width * 1.3f;
        float upward = MathF.Abs(trueUp.Y) * height * 0.5f * 1.15f + MathF.Sqrt(1f - trueUp.Y * trueUp.Y) * across;
        int w = (int)MathF.Ceiling(2f * across * pixelsPerUnit) + 2, h = (int)MathF.Ceiling(2f * upward * pixelsPerUnit) + 2;
        forward = f; up = u; right = r; unit = pixelsPerUnit;
        index.Clear();
        if (w > Side / 4 || h > Side / 4) { cellCount = 0; return false; } // too close for a useful atlas
        CellWidth = w; CellHeight = h;
        columns = Side / w;
        cellCount = Math.Min(columns * (Side / h), MaxCells);
        Array.Clear(cells);
        return EnsureTarget();
    }

    /// <summary>
    /// The cell of a pose for this frame: true with <paramref name="cell"/> when it is in the atlas;
    /// false with <paramref name="cell"/> ≥ 0 when it was given a new cell (<paramref name="span"/>
    /// cells wide, 1 or 2) that the caller draws now (see <see cref="Origin"/>, <see cref="Fitted"/>);
    /// −1: draw the view as triangles.
    /// </summary>
    public bool Find(in Key key, int span, out int cell)
    {
        cell = -1;
        if (!current || cellCount == 0) return false;
        if (index.TryGetValue(key, out int known)) return Hit(known, out cell);
        if (fresh.Count >= RendersPerFrame || Batch.VertexCount + 6000 > Batch.Capacity) return false;
        return Place(key, span, out cell);
    }

    // a pose in the atlas is used this frame, unless it did not fit its cells
    private bool Hit(int known, out int cell)
    {
        cell = -1;
        ref var hit = ref cells[known];
        if (!hit.Fits) return false;
        hit.LastFrame = frame;
        if (hit.Span == 2) cells[known + 1].LastFrame = frame;
        cell = known;
        return true;
    }

    /// <summary>The bookkeeping of <see cref="Find"/>: a hit, or the cells used longest ago (none used this frame) given to the pose.</summary>
    internal bool Place(in Key key, int span, out int cell)
    {
        if (index.TryGetValue(key, out int known)) return Hit(known, out cell);
        cell = -1;
        int pick = -1, oldest = int.MaxValue;
        for (int i = 0; i < cellCount; i++)
        {
            int age = Age(i);
            if (span == 2)
            {
                if (i % columns == columns - 1 || i + 1 >= cellCount) continue;
                age = Math.Max(age, Age(i + 1));
            }
            if (age < oldest) { oldest = age; pick = i; }
            if (age < 0) break;
        }
        if (pick < 0) return false;
        Free(pick);
        if (span == 2) Free(pick + 1);
        cells[pick] = new Cell { Key = key, Used = true, LastFrame = frame, Head = pick, Span = span, Fits = false };
        if (span == 2) cells[pick + 1] = new Cell { Used = true, LastFrame = frame, Head = pick, Span = 0 };
        index[key] = pick;
        fresh.Add(pick);
        cell = pick;
        return false;
    }

    // when a cell was last used: −1 free, int.MaxValue used this frame (it may not be drawn over)
    private int Age(int i)
    {
        ref readonly var c = ref cells[i];
        return !c.Used ? -1 : c.LastFrame == frame ? int.MaxValue : c.LastFrame;
    }

    // frees a cell and the pose that covers it (both cells of a wide one)
    private void Free(int i)
    {
        if (!cells[i].Used) return;
        int head = cells[i].Head;
        ref var h = ref cells[head];
        index.Remove(h.Key);
        if (h.Span == 2) cells[head + 1].Used = false;
        h.Used = false;
    }

    /// <summary>
    /// Lays out <paramref name="count"/> cells in rows of <paramref name="perRow"/> for a view along
    /// <paramref name="towards"/> at <paramref name="pixelsPerUnit"/>, without a GL target (the bookkeeping alone, for tests).
    /// </summary>
    internal void LayOut(int perRow, int count, int width, int height, Vector3 towards, Vector3 upward, float pixelsPerUnit)
    {
        forward = Vector3.Normalize(towards); up = upward; unit = pixelsPerUnit;
        right = Vector3.Normalize(Vector3.Cross(forward, up));
        columns = perRow; cellCount = count; CellWidth = width; CellHeight = height;
        index.Clear();
        Array.Clear(cells);
        current = true;
    }

    /// <summary>Whether a pose has a cell.</summary>
    internal bool Holds(in Key key) => index.ContainsKey(key);

    /// <summary>Starts another frame of the bookkeeping alone (tests).</summary>
    internal void NextFrame()
    {
        frame++;
        fresh.Clear();
    }

    /// <summary>
    /// How many cells side by side the unit cube placed by <paramref name="model"/> (game space) takes
    /// as seen: 1, 2 for a wide one (a machine, a table), 0 when it fits neither.
    /// </summary>
    public int SpanFor(in Matrix4x4 model)
    {
        var trueUp = TrueUp;
        float w = 0f, h = 0f;
        for (int a = 0; a < 3; a++)
        {
            var axis = WorldRenderer.Mirror(a == 0 ? new Vector3(model.M11, model.M12, model.M13) : a == 1 ? new Vector3(model.M21, model.M22, model.M23) : new Vector3(model.M31, model.M32, model.M33));
            w += MathF.Abs(Vector3.Dot(axis, right));
            h += MathF.Abs(Vector3.Dot(axis, trueUp));
        }
        w *= unit; h *= unit;
        if (h > CellHeight - 2) return 0;
        return w <= CellWidth - 2 ? 1 : w <= 2 * CellWidth - 2 ? 2 : 0;
    }

    /// <summary>False when the unit cube placed by <paramref name="model"/> cannot fit a cell: seen from anywhere it is at least its thinnest side wide.</summary>
    public bool MayFit(in Matrix4x4 model)
    {
        float x = model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13;
        float y = model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23;
        float z = model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33;
        float thinnest = MathF.Sqrt(MathF.Min(x, MathF.Min(y, z))) * unit;
        return thinnest < Math.Min(CellWidth, CellHeight) - 2;
    }

    /// <summary>Where a new cell's pose stands (Raylib space) for the atlas camera.</summary>
    public Vector3 Origin(int cell)
    {
        var (cx, cy) = Middle(cell);
        return right * ((cx - Side * 0.5f) / unit) + TrueUp * ((cy - Side * 0.5f) / unit);
    }

    private Vector3 TrueUp => Vector3.Cross(right, forward);

    private (float x, float y) Middle(int cell) =>
        ((cell % columns) * CellWidth + CellWidth * 0.5f * cells[cell].Span, (cell / columns) * CellHeight + CellHeight * 0.5f);

    /// <summary>
    /// A new cell's pose is in the batch from vertex <paramref name="from"/> on: keeps its extent,
    /// or takes it out again when it reaches beyond the cell (that pose is then drawn as triangles).
    /// </summary>
    public unsafe bool Fitted(int cell, int from)
    {
        var origin = Origin(cell);
        var trueUp = TrueUp;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int v = from; v < Batch.VertexCount; v++)
        {
            var d = Batch.Vertex(v).position - origin;
            float x = Vector3.Dot(d, right) * unit, y = Vector3.Dot(d, trueUp) * unit;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (Keep(cell, x0, x1, y0, y1)) return true;
        Batch.Truncate(from);
        return false;
    }

    /// <summary>Keeps a new pose's extent (pixels around its cell's middle); false when it reaches beyond its cells.</summary>
    internal bool Keep(int cell, float x0, float x1, float y0, float y1)
    {
        ref var c = ref cells[cell];
        float hw = CellWidth * 0.5f * c.Span - 1f, hh = CellHeight * 0.5f - 1f;
        c.Fits = !(x0 > x1 || x0 < -hw || x1 > hw || y0 < -hh || y1 > hh);
        if (!c.Fits) return false;
        c.X0 = (int)MathF.Floor(x0) - 1; c.X1 = (int)MathF.Ceiling(x1) + 1;
        c.Y0 = (int)MathF.Floor(y0) - 1; c.Y1 = (int)MathF.Ceiling(y1) + 1;
        return true;
    }

    /// <summary>Draws this frame's new poses into their cells (call outside any 3D mode).</summary>
    public void RenderFresh()
    {
        if (fresh.Count == 0) { Batch.Truncate(0); return; }
        Raylib.BeginTextureMode(target);
        Rlgl.EnableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        for (int i = 0; i < fresh.Count; i++)
        {
            int cell = fresh[i];
            Rlgl.Scissor((cell % columns) * CellWidth, (cell / columns) * CellHeight, CellWidth * cells[cell].Span, CellHeight);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
        var camera = new Camera3D
        {
            Position = -forward * Distance, Target = Vector3.Zero, Up = up,
            FovY = Side / unit, Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginMode3D(camera); // the atlas is square: its aspect is 1
        Rlgl.DisableColorBlend(); // the alpha is the share of sunlight
        Batch.Flush();
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Renders += fresh.Count;
        fresh.Clear();
    }

    /// <summary>Draws the pose of <paramref name="cell"/> this frame with its middle at <paramref name="centre"/> (Raylib space).</summary>
    public void Add(int cell, Vector3 centre) => quads.Add(new Quad { Centre = centre, Cell = cell });

    /// <summary>Room for <paramref name="views"/> views drawn from the atlas a frame.</summary>
    public void Reserve(int views) => quads.EnsureCapacity(views);

    /// <summary>Leaves out this frame's quads whose <paramref name="keep"/> entry (in the order added) is false.</summary>
    public void Keep(List<bool> keep)
    {
        int n = 0;
        for (int i = 0; i < quads.Count; i++)
            if (i >= keep.Count || keep[i]) quads[n++] = quads[i];
        quads.RemoveRange(n, quads.Count - n);
    }

    /// <summary>
    /// Draws this frame's quads inside the frame's BeginMode3D, taking shadows from
    /// <paramref name="shadows"/> in its mode (Off, Both or Moving).
    /// </summary>
    public void Draw(ShadowMap shadows)
    {
        LastQuads = quads.Count;
        if (quads.Count == 0) return;
        int which = shadows.Current == ShadowMap.Mode.Both ? 1 : shadows.Current == ShadowMap.Mode.Moving ? 2 : 0;
        var program = programs[which];
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(program);
        Raylib.SetShaderValueTexture(program, depthLoc[which], target.Depth);
        Raylib.SetShaderValue(program, centreLoc[which], centreDepth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(program, toWorldLoc[which], forward * depthRange, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(program, lightLoc[which], WorldRenderer.Sun, ShaderUniformDataType.Vec3);
        if (which != 0)
        {
            var l = shadowLocs[which];
            var (x, y, z) = shadows.Frame.Rows();
            Raylib.SetShaderValue(program, l.x, x, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(program, l.y, y, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(program, l.z, z, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(program, l.texel, shadows.Frame.Texel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(program, l.size, new Vector2(shadows.Frame.Width, shadows.Frame.Height), ShaderUniformDataType.Vec2);
            uint moving = shadows.MovingDepth, still = shadows.StillDepth != 0 ? shadows.StillDepth : moving;
            if (l.still >= 0) Raylib.SetShaderValueTexture(program, l.still, DepthTexture(still));
            Raylib.SetShaderValueTexture(program, l.moving, DepthTexture(moving));
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend(); // every pixel drawn is opaque: nothing under it is read back
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        var trueUp = TrueUp;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            ref readonly var c = ref cells[q.Cell];
            var (mx, my) = Middle(q.Cell);
            var r0 = right * (c.X0 / unit);
            var r1 = right * (c.X1 / unit);
            var u0 = trueUp * (c.Y0 / unit);
            var u1 = trueUp * (c.Y1 / unit);
            Vertex(q.Centre + r0 + u0, mx + c.X0, my + c.Y0);
            Vertex(q.Centre + r1 + u0, mx + c.X1, my + c.Y0);
            Vertex(q.Centre + r1 + u1, mx + c.X1, my + c.Y1);
            Vertex(q.Centre + r0 + u1, mx + c.X0, my + c.Y1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        quads.Clear();
    }

    private static void Vertex(Vector3 p, float tx, float ty)
    {
        Rlgl.TexCoord2f(tx, ty);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Texture2D DepthTexture(uint id) => new() { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private bool EnsureTarget()
    {
        if (hasTarget) return true;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo != 0)
        {
            target = RenderTargets.ColourAndDepth(fbo, Side, Side);
            hasTarget = true;
            if (Rlgl.FramebufferComplete(fbo)) return true;
        }
        Enabled = false;
        Runtime.Current?.Log.Warn("The pose atlas could not be made; characters are drawn as triangles");
        return false;
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        if (!loaded) return;
        Batch.Dispose();
        Raylib.UnloadShader(share);
        for (int i = 0; i < programs.Length; i++) Raylib.UnloadShader(programs[i]);
        loaded = false;
    }

    private const string QuadVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec3 fragPos;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragPos = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // the atlas's pixel under this one (texture coordinates are in atlas pixels), its depth moved
    // from the atlas camera's to this quad's, and the sun's shadow at the point it stands for
    private static readonly string QuadFragment = $@"in vec2 fragTexCoord;
in vec3 fragPos;
uniform sampler2D texture0;
uniform sampler2D depthMap;
uniform float centreDepth;
uniform vec3 depthToWorld;
uniform vec3 lightDir;
#if SHADOW_MODE != 0
{LitShader.ShadowInputs}
#endif
out vec4 finalColor;
void main()
{{
    ivec2 t = ivec2(floor(fragTexCoord));
    float d = texelFetch(depthMap, t, 0).r;
    if (d >= 1.0) discard;
    vec4 c = texelFetch(texture0, t, 0);
    float shift = d - centreDepth;
    gl_FragDepth = clamp(gl_FragCoord.z + shift, 0.0, 1.0);
#if SHADOW_MODE != 0
    if (c.a > 0.0)
    {{
        vec4 q = vec4(fragPos + depthToWorld * shift + lightDir * shadowTexel * 0.75, 1.0);
        vec3 s = vec3(dot(q, shadowX), dot(q, shadowY), dot(q, shadowZ) - 0.00002);
#if SHADOW_MODE == 2
        float dark = 1.0 - (1.0 - quickShadow(stillShadow, s, shadowSize)) * (1.0 - quickShadow(movingShadow, s, shadowSize));
#else
        float dark = softShadow(movingShadow, s, shadowSize);
#endif
        c.rgb *= 1.0 - c.a * dark;
    }}
#endif
    finalColor = vec4(c.rgb, 1.0);
}}
";
}
