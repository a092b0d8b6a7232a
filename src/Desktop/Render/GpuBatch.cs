using System.Numerics;
using Raylib_cs;

namespace TinyDiner.Desktop;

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
        // the shadow maps go in the material's second and third slots
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "stillShadow");
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "movingShadow");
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
