/*
 * Compiles a vertex and fragment source into a GPU program and keeps the locations of the uniforms
 * it feeds. SetFrame comes first in a frame, uploading the light, fog, eye and time and turning
 * the glow off; SetEmissive may then switch the glow between draws. The model and normal matrix
 * locations go into the Shader's own table, where MeshDrawer looks them up for each mesh.
 */
using System.Numerics;
using Raylib_cs;

namespace Quellary.Desktop.Rendering;

/// <summary>One compiled program of the lit scene shader with its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int _lightDirectionLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;
    private readonly int _fogColorLoc;
    private readonly int _fogStartLoc;
    private readonly int _fogEndLoc;
    private readonly int _viewPositionLoc;
    private readonly int _emissiveLoc;
    private readonly int _timeLoc;
    /// <summary>
    /// The state last uploaded to the emissive uniform. It must change together with the uniform,
    /// or SetEmissive would skip an upload that is needed.
    /// </summary>
    private bool _emissive;

    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        }
        // A uniform the program lacks gives location -1, and setting it has no effect. The water
        // program has no emissive and the plain one no time, so both can share this class.
        _lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogStartLoc = Raylib.GetShaderLocation(Shader, "fogStart");
        _fogEndLoc = Raylib.GetShaderLocation(Shader, "fogEnd");
        _viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emissiveLoc = Raylib.GetShaderLocation(Shader, "emissive");
        _timeLoc = Raylib.GetShaderLocation(Shader, "time");
    }

    public Shader Shader { get; }

    /// <summary>Sets the uniforms that hold for the whole frame.</summary>
    public void SetFrame(LitFrame frame)
    {
        Raylib.SetShaderValue(Shader, _lightDirectionLoc, frame.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColorLoc, frame.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLoc, frame.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColorLoc, frame.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogStartLoc, frame.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogEndLoc, frame.FogEnd, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPositionLoc, frame.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _timeLoc, frame.Time, ShaderUniformDataType.Float);
        // Written directly because SetEmissive does nothing when the remembered state is already
        // false. A glow left on by the last frame ends here.
        Raylib.SetShaderValue(Shader, _emissiveLoc, 0f, ShaderUniformDataType.Float);
        _emissive = false;
    }

    /// <summary>Whether the next draws glow at their own colour instead of being lit.</summary>
    public void SetEmissive(bool emissive)
    {
        if (emissive != _emissive)
        {
            _emissive = emissive;
            Raylib.SetShaderValue(Shader, _emissiveLoc, emissive ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Needs the window's graphics context, so dispose before the window closes.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
