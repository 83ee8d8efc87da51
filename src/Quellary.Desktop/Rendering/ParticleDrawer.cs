using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Quellary.Engine.Rendering.Camera;
using EngineScene = Quellary.Engine.Scene.Scene;

namespace Quellary.Desktop.Rendering;

/// <summary>Draws every visible emitter's particles as camera-facing quads: the see-through ones in one draw, then the glowing ones in another.</summary>
/// <remarks>
/// The quads are built on the CPU into one buffer that lives as long as the window, uploaded once per frame and drawn
/// depth-tested without writing depth, so particles hide behind the world but never cut holes in each other.
/// </remarks>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    // Sixteen-bit indices reach 65 536 vertices: four per quad.
    private const int MaxQuads = 16_384;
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
    private readonly float[] _positions = new float[MaxQuads * 12];
    private readonly byte[] _colors = new byte[MaxQuads * 16];
    private int _quads;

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
            uvs[q * 8 + 2] = 1f;
            uvs[q * 8 + 4] = 1f;
            uvs[q * 8 + 5] = 1f;
            uvs[q * 8 + 7] = 1f;
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        var locs = _shader.Locs;
        fixed (float* p = _positions)
        {
            _positionBuffer = Rlgl.LoadVertexBuffer(p, _positions.Length * sizeof(float), true);
        }
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, normalized: false);
        fixed (float* p = uvs)
        {
            _uvBuffer = Rlgl.LoadVertexBuffer(p, uvs.Length * sizeof(float), false);
        }
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, normalized: false);
        fixed (byte* p = _colors)
        {
            _colorBuffer = Rlgl.LoadVertexBuffer(p, _colors.Length, true);
        }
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
        var eye = SceneRenderer.MirrorVector(view.Position);
        var forward = Vector3.Normalize(SceneRenderer.MirrorVector(view.Target - view.Position));
        var right = Vector3.Normalize(Vector3.Cross(SceneRenderer.MirrorVector(view.Up), forward));
        var up = Vector3.Cross(forward, right);
        ViewFrustum? frustum = camera is null ? null : new ViewFrustum(camera);
        var basis = new QuadBasis(eye, forward, right, up);

        _quads = 0;
        Collect(emitters, ParticleBlend.Alpha, frustum, basis);
        var alphaQuads = _quads;
        Collect(emitters, ParticleBlend.Additive, frustum, basis);
        if (_quads == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        fixed (float* p = _positions)
        {
            Rlgl.UpdateVertexBuffer(_positionBuffer, p, _quads * 12 * sizeof(float), 0);
        }
        fixed (byte* p = _colors)
        {
            Rlgl.UpdateVertexBuffer(_colorBuffer, p, _quads * 16, 0);
        }
        var viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawRun(0, alphaQuads, BlendMode.Alpha, viewProjection, frame);
        DrawRun(alphaQuads, _quads - alphaQuads, BlendMode.Additive, viewProjection, frame);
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
        Rlgl.DrawVertexArrayElements(firstQuad * 6, quads * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void Collect(IReadOnlyList<ParticleEmitter> emitters, ParticleBlend blend, ViewFrustum? frustum, in QuadBasis basis)
    {
        for (var i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            if (emitter.Blend != blend || emitter.ParticleCount == 0
                || (frustum is { } f && !f.Sees(emitter.BoundsCentre, emitter.BoundsRadius, emitter.SceneObject.Layer)))
            {
                continue;
            }
            var matrix = emitter.SimulationMatrix;
            var stretch = emitter.VelocityStretch;
            var particles = emitter.Particles;
            for (var p = 0; p < particles.Length && _quads < MaxQuads; p++)
            {
                ref readonly var particle = ref particles[p];
                var centre = Vector3.Transform(particle.Position, matrix);
                var (across, along) = stretch > 0f
                    ? basis.Streak(Vector3.TransformNormal(particle.Velocity, matrix), particle.Size * 0.5f, stretch)
                    : basis.Turned(particle.Rotation, particle.Size * 0.5f);
                WriteQuad(centre, across, along, particle.Color);
            }
        }
    }

    private void WriteQuad(Vector3 centre, Vector3 across, Vector3 along, Engine.Rendering.Color color)
    {
        var v = _quads * 12;
        WriteCorner(v, centre - across - along);
        WriteCorner(v + 3, centre + across - along);
        WriteCorner(v + 6, centre + across + along);
        WriteCorner(v + 9, centre - across + along);
        var r = ToByte(color.R);
        var g = ToByte(color.G);
        var b = ToByte(color.B);
        var a = ToByte(color.A);
        var c = _quads * 16;
        for (var corner = 0; corner < 4; corner++)
        {
            _colors[c++] = r;
            _colors[c++] = g;
            _colors[c++] = b;
            _colors[c++] = a;
        }
        _quads++;
    }

    /// <summary>Writes a corner in OpenGL's mirrored frame.</summary>
    private void WriteCorner(int at, Vector3 corner)
    {
        _positions[at] = -corner.X;
        _positions[at + 1] = corner.Y;
        _positions[at + 2] = corner.Z;
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)(channel * 255f + 0.5f), 0, 255);

    /// <summary>The eye's axes in the engine's frame, from which each particle's half-sides are made.</summary>
    private readonly record struct QuadBasis(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up)
    {
        /// <summary>A square facing the eye, turned about the view axis.</summary>
        public (Vector3 Across, Vector3 Along) Turned(float rotation, float half)
        {
            var (s, c) = MathF.SinCos(rotation);
            return ((Right * c + Up * s) * half, (Up * c - Right * s) * half);
        }

        /// <summary>A quad drawn out along the motion as seen from the eye, so fast sparks read as streaks.</summary>
        public (Vector3 Across, Vector3 Along) Streak(Vector3 velocity, float half, float stretch)
        {
            var onScreen = velocity - Vector3.Dot(velocity, Forward) * Forward;
            var speed = onScreen.Length();
            if (speed < 1e-3f)
            {
                return (Right * half, Up * half);
            }
            var along = onScreen / speed;
            var across = Vector3.Normalize(Vector3.Cross(along, Forward));
            return (across * half, along * (half + speed * stretch * 0.5f));
        }
    }
}
