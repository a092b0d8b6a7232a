namespace TinyDiner.Desktop;

/// <summary>
/// The one lit shader of the world: a warm directional light over a sky/ground ambient, a soft
/// rim towards the camera so objects stand off the floor, unlit faces for glowing parts and
/// shadows, and the surface patterns (floor tiles, planks, stripes, checks) drawn from the
/// world position. In the opaque pass the vertex alpha carries the pattern code, a value of
/// <see cref="Pattern"/>.
/// </summary>
public static class LitShader
{
    public const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
void main()
{
    fragPos = vertexPosition;
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// GLSL: how much a point (texel x, y and depth in a shadow map of the given size) is in
    /// shadow, 0..1; outside the map nothing is. <c>softShadow</c> blurs over about four texels,
    /// <c>quickShadow</c> over two (for what moves over the still picture). With HW defined the
    /// maps compare in the sampler (bilinear, four taps or one), else texel by texel.
    /// </summary>
    public const string Shadows = @"
#ifdef HW
#define SHADOWMAP sampler2DShadow
#else
#define SHADOWMAP sampler2D
#endif
bool outsideMap(vec3 s, vec2 size)
{
    return s.x < 2.0 || s.y < 2.0 || s.x > size.x - 2.0 || s.y > size.y - 2.0 || s.z >= 1.0;
}
#ifdef HW
float softShadow(SHADOWMAP map, vec3 s, vec2 size)
{
    if (outsideMap(s, size)) return 0.0;
    float lit = texture(map, vec3((s.xy + vec2(-0.8, -0.8)) / size, s.z))
        + texture(map, vec3((s.xy + vec2(0.8, -0.8)) / size, s.z))
        + texture(map, vec3((s.xy + vec2(-0.8, 0.8)) / size, s.z))
        + texture(map, vec3((s.xy + vec2(0.8, 0.8)) / size, s.z));
    return 1.0 - lit * 0.25;
}
float quickShadow(SHADOWMAP map, vec3 s, vec2 size)
{
    if (outsideMap(s, size)) return 0.0;
    return 1.0 - texture(map, vec3(s.xy / size, s.z));
}
#else
float softShadow(SHADOWMAP map, vec3 s, vec2 size)
{
    if (outsideMap(s, size)) return 0.0;
    // nine bilinear comparisons over a 4×4 footprint
    vec2 t = s.xy - 0.5;
    vec2 b = floor(t);
    vec2 f = t - b;
    vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
    vec4 wy = vec4(1.0 - f.y, 1.0, 1.0, f.y);
    ivec2 at = ivec2(b) - 1;
    float dark = 0.0;
    for (int j = 0; j < 4; j++)
    {
        vec4 row;
        for (int i = 0; i < 4; i++) row[i] = step(texelFetch(map, at + ivec2(i, j), 0).r, s.z);
        dark += dot(row, wx) * wy[j];
    }
    return dark / 9.0;
}
float quickShadow(SHADOWMAP map, vec3 s, vec2 size)
{
    if (outsideMap(s, size)) return 0.0;
    vec2 t = s.xy - 0.5;
    vec2 b = floor(t);
    vec2 f = t - b;
    ivec2 at = ivec2(b);
    vec4 d = vec4(step(texelFetch(map, at, 0).r, s.z), step(texelFetch(map, at + ivec2(1, 0), 0).r, s.z),
        step(texelFetch(map, at + ivec2(0, 1), 0).r, s.z), step(texelFetch(map, at + ivec2(1, 1), 0).r, s.z));
    return mix(mix(d.x, d.y, f.x), mix(d.z, d.w, f.x), f.y);
}
#endif
";

    /// <summary>GLSL: the shadow functions, both maps and the sun's frame (texel x, y and depth rows, texel size, map size).</summary>
    public const string ShadowInputs = Shadows + @"
uniform SHADOWMAP stillShadow;
uniform SHADOWMAP movingShadow;
uniform vec4 shadowX, shadowY, shadowZ;
uniform float shadowTexel;
uniform vec2 shadowSize;
";

    /// <summary>The first lines of a fragment shader that reads shadow maps: the version, and HW when the sampler compares.</summary>
    public static string Header(bool hardware) => hardware ? "#version 330\n#define HW 1\n" : "#version 330\n";

    private static readonly string Body = $@"in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec3 lightDir;
uniform vec3 viewDir;
uniform int opaquePass;
// SHADOW_MODE (set per program): 0 none, 1 the still map (and the alpha is the share of the
// colour that is sunlight, which the still picture keeps), 2 both maps, 3 the moving map alone,
// 4 no map, the alpha the share of sunlight (the pose atlas)
#if SHADOW_MODE == 4
#define SHARE 1
#elif SHADOW_MODE == 1
#define SHARE 1
#define READS 1
#elif SHADOW_MODE != 0
#define READS 1
#endif
#ifdef READS
{ShadowInputs}
#endif
out vec4 finalColor;
void main()
{{
    vec3 base = fragColor.rgb;
    float a = fragColor.a;
    if (opaquePass == 1)
    {{
        float code = floor(a * 255.0 + 0.5);
        float along = fragPos.x + fragPos.z;
        if (code == {(int)Pattern.Tiles}.0)
        {{
            vec2 g = fragPos.xz / 1.6;
            vec2 c = floor(g);
            base *= mix(1.0, 0.92, mod(c.x + c.y, 2.0));
            vec2 f = abs(fract(g) - 0.5);
            if (max(f.x, f.y) > 0.475) base *= 0.86;
        }}
        else if (code == {(int)Pattern.Planks}.0)
        {{
            float row = floor(fragPos.y / 0.3);
            if (fract(fragPos.y / 0.3) < 0.08) base *= 0.86;
            if (fract(along / 1.4 + row * 0.5) < 0.015) base *= 0.88;
        }}
        else if (code == {(int)Pattern.Stripes}.0)
        {{
            base = mix(base, vec3(0.98, 0.96, 0.92), step(0.5, fract(along / 0.5)));
        }}
        else if (code == {(int)Pattern.Checks}.0)
        {{
            vec2 c = floor(fragPos.xz / 0.3);
            base *= mix(1.0, 0.9, mod(c.x + c.y, 2.0));
        }}
        a = 1.0;
    }}
    float len = length(fragNormal);
#ifdef SHARE
    if (len < 0.5) {{ finalColor = vec4(base, 0.0); return; }}
#else
    if (len < 0.5) {{ finalColor = vec4(base, a); return; }}
#endif
    vec3 n = fragNormal / len;
    float diffuse = max(dot(n, lightDir), 0.0);
#ifdef READS
    if (diffuse > 0.0)
    {{
        // a little off the surface, so it does not shade itself
        vec4 q = vec4(fragPos + n * shadowTexel * 0.75, 1.0);
        vec3 s = vec3(dot(q, shadowX), dot(q, shadowY), dot(q, shadowZ) - 0.00002);
#if SHADOW_MODE == 1
        diffuse *= 1.0 - softShadow(stillShadow, s, shadowSize);
#elif SHADOW_MODE == 3
        diffuse *= 1.0 - softShadow(movingShadow, s, shadowSize);
#else
        diffuse *= (1.0 - quickShadow(stillShadow, s, shadowSize)) * (1.0 - quickShadow(movingShadow, s, shadowSize));
#endif
    }}
#endif
    vec3 ambient = mix(vec3(0.56, 0.5, 0.5), vec3(1.0, 0.97, 0.93), n.y * 0.5 + 0.5) * 0.62;
    vec3 sun = base * vec3(1.0, 0.94, 0.84) * diffuse * 0.5;
    vec3 lit = base * ambient + sun;
    float rim = pow(1.0 - max(dot(n, viewDir), 0.0), 3.0);
    lit += vec3(1.0, 0.9, 0.75) * rim * 0.16;
#ifdef SHARE
    a = dot(sun, vec3(1.0)) / max(dot(lit, vec3(1.0)), 0.0001);
#endif
    finalColor = vec4(lit, a);
}}
";

    /// <summary>The fragment shader without shadows (the galleries and the icons use it too).</summary>
    public static readonly string Fragment = For(false, 0);

    /// <summary>
    /// The fragment shader for a shadow mode (0 none, 1 the still map and the share of sunlight
    /// in the alpha, 2 both maps, 3 the moving map alone, 4 no map and the share of sunlight), its maps compared in the sampler when
    /// <paramref name="hardware"/> (see <see cref="ShadowMap.HardwareCompare"/>). Each mode is a
    /// program of its own: the software renderer runs both sides of a branch.
    /// </summary>
    public static string For(bool hardware, int mode) => Header(hardware) + "#define SHADOW_MODE " + mode + "\n" + Body;
}
