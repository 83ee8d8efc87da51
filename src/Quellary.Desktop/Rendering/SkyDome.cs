using System.Numerics;
using Raylib_cs;
using EngineColor = Quellary.Engine.Rendering.Color;

namespace Quellary.Desktop.Rendering;

/// <summary>A sphere around the eye drawn behind everything with the sky shader: gradient, haze and the sun.</summary>
/// <remarks>Drawn after the opaque world at the far plane: a software rasteriser then shades only the open sky.</remarks>
public sealed unsafe class SkyDome : IDisposable
{
    private const float Radius = 400f;
    private readonly Shader _shader;
    private readonly Mesh _mesh;
    private Raylib_cs.Material _material;
    private readonly int _lightDirectionLoc;
    private readonly int _fogColorLoc;
    private readonly int _zenithLoc;

    public SkyDome()
    {
        _shader = Raylib.LoadShaderFromMemory(SkyShader.Vertex, SkyShader.Fragment);
        _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _zenithLoc = Raylib.GetShaderLocation(_shader, "zenithColor");
        _mesh = Raylib.GenMeshSphere(Radius, 24, 32);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draws the dome at the eye (in the mirrored frame) where the depth buffer is still clear, without writing to it.</summary>
    public void Draw(Vector3 eye, Vector3 lightDirection, Vector3 fogColor, EngineColor background)
    {
        var zenith = new Vector3(background.R, background.G, background.B) * new Vector3(0.55f, 0.72f, 1.05f);
        Raylib.SetShaderValue(_shader, _lightDirectionLoc, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _zenithLoc, zenith, ShaderUniformDataType.Vec3);
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
