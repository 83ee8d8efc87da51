using System.Numerics;
using Raylib_cs;

namespace Quellary.Desktop.Rendering;

/// <summary>Draws a run of meshes with one program bound once, setting only what changes between them.</summary>
/// <remarks>
/// Raylib's DrawMesh binds and unbinds the program, the material's textures and every matrix for each mesh; a software
/// rasteriser revalidates its whole pipeline on each of those changes, which cost more than the triangles.
/// Matrices come in System.Numerics order (row vectors, translation in the last row) in the mirrored frame.
/// </remarks>
internal sealed unsafe class MeshDrawer
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private Shader _shader;
    private Matrix4x4 _viewProjection;
    private int _cullFace;

    /// <summary>Binds a program for the draws that follow; call inside BeginMode3D, after the view is set.</summary>
    public void Begin(Shader shader)
    {
        // Whatever Raylib has queued must reach the screen before the program changes under it.
        Rlgl.DrawRenderBatchActive();
        _shader = shader;
        _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        Rlgl.EnableBackfaceCulling();
        _cullFace = -1;
    }

    public void Draw(Mesh mesh, Matrix4x4 world, Vector4 colour)
    {
        // Meshes face out along their normals; a matrix that mirrors turns them inside out on screen, so the other
        // side is culled. Half the triangles of every closed shape never reach the rasteriser.
        var cullFace = world.GetDeterminant() < 0f ? CullFront : CullBack;
        if (cullFace != _cullFace)
        {
            Rlgl.SetCullFace(cullFace);
            _cullFace = cullFace;
        }
        var locs = _shader.Locs;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(world));
        // The inverse-transpose of the model matrix, transposed once more for the shader's column vectors.
        Matrix4x4.Invert(world, out var inverse);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], inverse);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(world * _viewProjection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices is not null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
    }
}
