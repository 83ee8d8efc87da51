/*
 * Draws a scene's particles from buffers allocated once at full capacity. The constructor fills
 * the texture coordinates and indices, which never change; each Draw has ParticleQuads rebuild
 * positions and colours on the CPU, uploads the part in use and issues up to two runs through
 * DrawRun. ParticleQuads puts the see-through quads before the glowing ones, so one split index is
 * enough to give each run its own blend mode. Construction, drawing and disposal all need a live
 * graphics context.
 */
using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Quellary.Engine.Rendering.Camera;
using EngineScene = Quellary.Engine.Scene.Scene;

namespace Quellary.Desktop.Rendering;

/// <summary>Draws every visible emitter's particles as camera-facing quads: the see-through ones in one draw, then the glowing ones in another.</summary>
/// <remarks>
/// The quads (<see cref="ParticleQuads"/>) go into one buffer that lives as long as the window, uploaded once per frame
/// and drawn depth-tested without writing depth, so particles hide behind the world but never cut holes in each other.
/// </remarks>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    private const int MaxQuads = ParticleQuads.MaxQuads;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly Shader _shader;
    private readonly int _mvpLoc;
    private readonly int _viewPositionLoc;
    private readonly int _fogStartLoc;
    private readonly int _fogEndLoc;
    private readonly uint _vao;
    private readonly uint _positionBuffer;
    private readonly uint _uvBuffer;
    private readonly uint _colorBuffer;
    private readonly uint _indexBuffer;
    /// <summary>
    /// Reused from frame to frame; its arrays hold MaxQuads quads, and only the first Count of them
    /// are current.
    /// </summary>
    private readonly ParticleQuads _quads = new();

    public ParticleDrawer()
    {
        _shader = Raylib.LoadShaderFromMemory(ParticleShader.Vertex, ParticleShader.Fragment);
        _mvpLoc = Raylib.GetShaderLocation(_shader, "mvp");
        _viewPositionLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
        _fogStartLoc = Raylib.GetShaderLocation(_shader, "fogStart");
        _fogEndLoc = Raylib.GetShaderLocation(_shader, "fogEnd");
        var uvs = new float[MaxQuads * 8];
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            // The array starts at zero, so only the ones are set: the corners get (0,0), (1,0),
            // (1,1) and (0,1), in the order ParticleQuads writes them.
            uvs[q * 8 + 2] = 1f;
            uvs[q * 8 + 4] = 1f;
            uvs[q * 8 + 5] = 1f;
            uvs[q * 8 + 7] = 1f;
            // Each quad is two triangles sharing the diagonal from its first to its third corner:
            // quad 1 gives 4, 5, 6 and 4, 6, 7. The last quad starts at 65,532 and ends at 65,535,
            // the largest value a ushort holds.
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        // Bound before the buffers load, so that the attribute layouts and the index buffer are
        // recorded in this vertex array.
        Rlgl.EnableVertexArray(_vao);
        var locs = _shader.Locs;
        fixed (float* p = _quads.Positions)
        {
            // Allocates the full capacity as a dynamic buffer; Draw later overwrites just the
            // front of it.
            _positionBuffer = Rlgl.LoadVertexBuffer(p, _quads.Positions.Length * sizeof(float), true);
        }
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, normalized: false);
        fixed (float* p = uvs)
        {
            _uvBuffer = Rlgl.LoadVertexBuffer(p, uvs.Length * sizeof(float), false);
        }
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, normalized: false);
        fixed (byte* p = _quads.Colors)
        {
            _colorBuffer = Rlgl.LoadVertexBuffer(p, _quads.Colors.Length, true);
        }
        // Normalized, so bytes 0 to 255 reach the shader as 0 to 1.
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, normalized: true);
        fixed (ushort* p = indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the particles of the scene's visible emitters; call inside BeginMode3D after the opaque world.</summary>
    public void Draw(EngineScene scene, EngineCamera? camera, Camera3D view, LitFrame frame)
    {
        var emitters = ParticleSimulation.Of(scene).Emitters;
        if (emitters.Count == 0)
        {
            return;
        }
        // The view is in OpenGL's mirrored frame while Build works in the engine's, so its vectors
        // are mirrored here; Build mirrors the finished corners back.
        var eye = SceneRenderer.MirrorVector(view.Position);
        var forward = Vector3.Normalize(SceneRenderer.MirrorVector(view.Target - view.Position));
        // Without a camera there is no frustum, and no emitter is culled.
        ViewFrustum? frustum = camera is null ? null : new ViewFrustum(camera);
        _quads.Build(emitters, eye, forward, SceneRenderer.MirrorVector(view.Up), frustum);
        var count = _quads.Count;
        if (count == 0)
        {
            return;
        }

        // Sends out what Raylib has queued before the depth and culling state changes, so that
        // earlier draws keep their own state.
        Rlgl.DrawRenderBatchActive();
        fixed (float* p = _quads.Positions)
        {
            // Uploads only the quads in use: four corners of three floats each, so 10 quads take
            // 480 bytes here and 160 bytes of colour below.
            Rlgl.UpdateVertexBuffer(_positionBuffer, p, count * 12 * sizeof(float), 0);
        }
        fixed (byte* p = _quads.Colors)
        {
            Rlgl.UpdateVertexBuffer(_colorBuffer, p, count * 16, 0);
        }
        // Transposed into System.Numerics' row-vector order, where view comes before projection.
        // The corners are already in world space, so no model matrix is needed.
        var viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // With 30 quads of which 20 are see-through, the runs are quads 0 to 19 and then 20 to 29.
        DrawRun(0, _quads.AlphaQuads, BlendMode.Alpha, viewProjection, frame);
        DrawRun(_quads.AlphaQuads, count - _quads.AlphaQuads, BlendMode.Additive, viewProjection, frame);
        // Puts blending and depth writes back for whatever is drawn next; backface culling stays
        // off, as MeshDrawer.End also leaves it.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_positionBuffer);
        Rlgl.UnloadVertexBuffer(_uvBuffer);
        Rlgl.UnloadVertexBuffer(_colorBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Raylib.UnloadShader(_shader);
    }

    /// <summary>
    /// Describes the vertex buffer bound at the moment of the call, so it must directly follow that
    /// buffer's load. The zero stride means tightly packed values.
    /// </summary>
    private static void Attribute(int location, int components, int type, bool normalized)
    {
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void DrawRun(int firstQuad, int quads, BlendMode blend, Matrix4x4 viewProjection, LitFrame frame)
    {
        if (quads == 0)
        {
            return;
        }
        // A change of blend mode flushes Raylib's own batch, which binds its program and arrays: set it before binding ours.
        Rlgl.SetBlendMode(blend);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvpLoc, Matrix4x4.Transpose(viewProjection));
        Raylib.SetShaderValue(_shader, _viewPositionLoc, frame.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogStartLoc, frame.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _fogEndLoc, frame.FogEnd, ShaderUniformDataType.Float);
        Rlgl.EnableVertexArray(_vao);
        // Offset and count are in indices, six per quad: a run of 10 quads from quad 20 starts at
        // index 120 and draws 60.
        Rlgl.DrawVertexArrayElements(firstQuad * 6, quads * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }
}
