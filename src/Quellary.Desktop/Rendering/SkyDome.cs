using System.Numerics;
using Raylib_cs;
using EngineColor = Quellary.Engine.Rendering.Color;

namespace Quellary.Desktop.Rendering;

/// <summary>A sphere around the eye drawn behind everything with the sky shader: gradient, haze and the sun.</summary>
/// <remarks>Drawn after the opaque world at the far plane: a software rasteriser then fills only the open sky.</remarks>
public sealed unsafe class SkyDome : IDisposable
{
    private const float Radius = 400f;
    // The sun's disc: about two degrees across, just inside the dome.
    private const float SunDistance = 0.97f * Radius;
    private const float SunRadius = 6.5f;
    private static readonly Vector4 SunColor = new(1f, 0.98f, 0.9f, 1f);

    private readonly Shader _shader;
    private readonly Mesh _dome;
    private readonly Mesh _sun;
    private Raylib_cs.Material _material;
    private readonly int _lightDirectionLoc;
    private readonly int _fogColorLoc;
    private readonly int _zenithLoc;
    private readonly int _solidLoc;

    public SkyDome()
    {
        _shader = Raylib.LoadShaderFromMemory(SkyShader.Vertex, SkyShader.Fragment);
        _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _zenithLoc = Raylib.GetShaderLocation(_shader, "zenithColor");
        _solidLoc = Raylib.GetShaderLocation(_shader, "solidColor");
        _dome = Raylib.GenMeshSphere(Radius, 20, 32);
        _sun = Raylib.GenMeshSphere(SunRadius, 8, 12);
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
        Raylib.SetShaderValue(_shader, _solidLoc, Vector4.Zero, ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(_dome, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye)));
        var toSun = -Vector3.Normalize(lightDirection);
        if (toSun.Y > 0f)
        {
            Raylib.SetShaderValue(_shader, _solidLoc, SunColor, ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(_sun, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye + toSun * SunDistance)));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_dome);
        Raylib.UnloadMesh(_sun);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
