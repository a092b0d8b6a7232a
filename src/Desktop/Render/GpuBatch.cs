using System.Numerics;
using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>A triangle batch drawn through a dynamic mesh with the lit shader: one upload and one draw call per flush.</summary>
public sealed unsafe class GpuBatch : TriangleBatch
{
    private Mesh mesh;
    private Material material;
    private Shader shader;
    private int lightLoc, viewLoc, opaqueLoc;
    // the programs this batch has drawn with, and their uniforms
    private readonly (uint id, int light, int view, int opaque)[] known = new (uint, int, int, int)[6];
    private int knownCount;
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
        UseShader(shader);
    }

    /// <summary>Draws with another program of the lit shader from now on (a shadow mode); its uniforms are looked up once.</summary>
    public void UseShader(Shader program)
    {
        if (knownCount > 0 && program.Id == shader.Id) return;
        shader = program;
        material.Shader = program;
        for (int i = 0; i < knownCount; i++)
        {
            if (known[i].id != program.Id) continue;
            (_, lightLoc, viewLoc, opaqueLoc) = known[i];
            return;
        }
        lightLoc = Raylib.GetShaderLocation(program, "lightDir");
        viewLoc = Raylib.GetShaderLocation(program, "viewDir");
        opaqueLoc = Raylib.GetShaderLocation(program, "opaquePass");
        // the shadow maps go in the material's second and third slots
        program.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(program, "stillShadow");
        program.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(program, "movingShadow");
        if (knownCount < known.Length) known[knownCount++] = (program.Id, lightLoc, viewLoc, opaqueLoc);
    }

    /// <summary>Depth textures the shader reads shadows from in the next draws (0: none).</summary>
    public void ShadowMaps(uint still, uint moving)
    {
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = still, Width = 1, Height = 1, Mipmaps = 1 };
        material.Maps[(int)MaterialMapIndex.Normal].Texture = new Texture2D { Id = moving, Width = 1, Height = 1, Mipmaps = 1 };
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
