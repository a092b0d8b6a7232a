using System.Numerics;
using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>
/// The one lit shader of the world: a warm directional light over a sky/ground ambient, a soft
/// rim towards the camera so objects stand off the floor, unlit faces for glowing parts and
/// shadows, and the surface patterns (floor tiles, planks, stripes, checks) drawn from the
/// world position. In the opaque pass the vertex alpha carries the pattern code.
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

    public const string Fragment = @"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec3 lightDir;
uniform vec3 viewDir;
uniform int opaquePass;
out vec4 finalColor;
void main()
{
    vec3 base = fragColor.rgb;
    float a = fragColor.a;
    if (opaquePass == 1)
    {
        float code = floor(a * 255.0 + 0.5);
        float along = fragPos.x + fragPos.z;
        if (code == 254.0)
        {
            vec2 g = fragPos.xz / 1.6;
            vec2 c = floor(g);
            base *= mix(1.0, 0.92, mod(c.x + c.y, 2.0));
            vec2 f = abs(fract(g) - 0.5);
            if (max(f.x, f.y) > 0.475) base *= 0.86;
        }
        else if (code == 253.0)
        {
            float row = floor(fragPos.y / 0.3);
            if (fract(fragPos.y / 0.3) < 0.08) base *= 0.86;
            if (fract(along / 1.4 + row * 0.5) < 0.015) base *= 0.88;
        }
        else if (code == 252.0)
        {
            base = mix(base, vec3(0.98, 0.96, 0.92), step(0.5, fract(along / 0.5)));
        }
        else if (code == 251.0)
        {
            vec2 c = floor(fragPos.xz / 0.3);
            base *= mix(1.0, 0.9, mod(c.x + c.y, 2.0));
        }
        a = 1.0;
    }
    float len = length(fragNormal);
    if (len < 0.5) { finalColor = vec4(base, a); return; }
    vec3 n = fragNormal / len;
    float diffuse = max(dot(n, lightDir), 0.0);
    vec3 ambient = mix(vec3(0.56, 0.5, 0.5), vec3(1.0, 0.97, 0.93), n.y * 0.5 + 0.5) * 0.62;
    vec3 lit = base * (ambient + vec3(1.0, 0.94, 0.84) * diffuse * 0.5);
    float rim = pow(1.0 - max(dot(n, viewDir), 0.0), 3.0);
    lit += vec3(1.0, 0.9, 0.75) * rim * 0.16;
    finalColor = vec4(lit, a);
}
";
}

/// <summary>A triangle batch drawn through a dynamic mesh with the lit shader: one upload and one draw call per flush.</summary>
public sealed unsafe class GpuBatch : TriangleBatch
{
    private Mesh mesh;
    private Material material;
    private readonly Shader shader;
    private readonly int lightLoc, viewLoc, opaqueLoc;
    private readonly bool opaque;
    private Vector3 towardsLight = Vector3.UnitY, towardsCamera = Vector3.UnitY;

    /// <summary>An opaque batch writes depth and reads pattern codes from the alpha; a see-through one blends and leaves depth alone.</summary>
    public GpuBatch(Shader shader, int capacity, bool opaque) : base(capacity)
    {
        this.shader = shader;
        this.opaque = opaque;
        mesh = new Mesh { VertexCount = Capacity, TriangleCount = Capacity / 3, Vertices = Positions, Normals = Normals, Colors = Colours };
        Raylib.UploadMesh(ref mesh, true);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        lightLoc = Raylib.GetShaderLocation(shader, "lightDir");
        viewLoc = Raylib.GetShaderLocation(shader, "viewDir");
        opaqueLoc = Raylib.GetShaderLocation(shader, "opaquePass");
    }

    /// <summary>Directions towards the light and the camera, in Raylib space, for the next draws.</summary>
    public void SetLighting(Vector3 light, Vector3 camera)
    {
        towardsLight = light;
        towardsCamera = camera;
    }

    protected override void Draw(int vertexCount)
    {
        Raylib.SetShaderValue(shader, lightLoc, towardsLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewLoc, towardsCamera, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, opaqueLoc, opaque ? 1 : 0, ShaderUniformDataType.Int);
        if (!opaque) Rlgl.DisableDepthMask();
        Raylib.UpdateMeshBuffer(mesh, 0, Positions, vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, Normals, vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, Colours, vertexCount * 4, 0);
        var draw = mesh;
        draw.VertexCount = vertexCount;
        draw.TriangleCount = vertexCount / 3;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        if (!opaque) Rlgl.EnableDepthMask();
    }

    public override void Dispose()
    {
        // the buffers are ours: keep UnloadMesh from freeing them
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        Raylib.UnloadMesh(mesh);
        base.Dispose();
    }
}
