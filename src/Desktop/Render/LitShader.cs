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

    public static readonly string Fragment = $@"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec3 lightDir;
uniform vec3 viewDir;
uniform int opaquePass;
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
    if (len < 0.5) {{ finalColor = vec4(base, a); return; }}
    vec3 n = fragNormal / len;
    float diffuse = max(dot(n, lightDir), 0.0);
    vec3 ambient = mix(vec3(0.56, 0.5, 0.5), vec3(1.0, 0.97, 0.93), n.y * 0.5 + 0.5) * 0.62;
    vec3 lit = base * (ambient + vec3(1.0, 0.94, 0.84) * diffuse * 0.5);
    float rim = pow(1.0 - max(dot(n, viewDir), 0.0), 3.0);
    lit += vec3(1.0, 0.9, 0.75) * rim * 0.16;
    finalColor = vec4(lit, a);
}}
";
}
