using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Rendering;

namespace Quellary.Desktop.Rendering;

/// <summary>Camera-facing quads of the visible particles, laid out as the GPU takes them: see-through emitters' quads first, glowing ones after.</summary>
/// <remarks>Corners are written in OpenGL's mirrored frame, four per quad, with one RGBA byte colour per corner.</remarks>
internal sealed class ParticleQuads
{
    /// <summary>Sixteen-bit indices reach 65 536 vertices: four per quad. Particles beyond it are not drawn that frame.</summary>
    public const int MaxQuads = 16_384;

    /// <summary>Flat quads lie this far above where they were emitted: on the surface they mark, the depth test hides them in it.</summary>
    public const float FlatLift = 0.04f;

    private int _count;

    /// <summary>x, y, z of four corners per quad.</summary>
    public float[] Positions { get; } = new float[MaxQuads * 12];

    /// <summary>r, g, b, a of four corners per quad.</summary>
    public byte[] Colors { get; } = new byte[MaxQuads * 16];

    public int Count => _count;

    /// <summary>How many of the quads, from the first, belong to see-through emitters.</summary>
    public int AlphaQuads { get; private set; }

    /// <summary>Builds the quads of every emitter the frustum sees (all of them without one), facing an eye given in the engine's frame.</summary>
    public void Build(IReadOnlyList<ParticleEmitter> emitters, Vector3 eye, Vector3 forward, Vector3 up, ViewFrustum? frustum)
    {
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var basis = new QuadBasis(eye, forward, right, Vector3.Cross(forward, right));
        _count = 0;
        Collect(emitters, ParticleBlend.Alpha, frustum, basis);
        AlphaQuads = _count;
        Collect(emitters, ParticleBlend.Additive, frustum, basis);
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
            for (var p = 0; p < particles.Length && _count < MaxQuads; p++)
            {
                ref readonly var particle = ref particles[p];
                if (emitter.Alignment == ParticleAlignment.Horizontal)
                {
                    var (s, c) = MathF.SinCos(particle.Rotation);
                    var half = particle.Size * 0.5f;
                    WriteQuad(Vector3.Transform(particle.Position, matrix) + new Vector3(0f, FlatLift, 0f), new Vector3(c, 0f, s) * half, new Vector3(-s, 0f, c) * half, particle.Color);
                    continue;
                }
                var centre = basis.PulledToEye(Vector3.Transform(particle.Position, matrix), particle.Size * 0.25f);
                var (across, along) = stretch > 0f
                    ? basis.Streak(Vector3.TransformNormal(particle.Velocity, matrix), particle.Size * 0.5f, stretch)
                    : basis.Turned(particle.Rotation, particle.Size * 0.5f);
                WriteQuad(centre, across, along, particle.Color);
            }
        }
    }

    private void WriteQuad(Vector3 centre, Vector3 across, Vector3 along, Color color)
    {
        var v = _count * 12;
        WriteCorner(v, centre - across - along);
        WriteCorner(v + 3, centre + across - along);
        WriteCorner(v + 6, centre + across + along);
        WriteCorner(v + 9, centre - across + along);
        var r = ToByte(color.R);
        var g = ToByte(color.G);
        var b = ToByte(color.B);
        var a = ToByte(color.A);
        var c = _count * 16;
        for (var corner = 0; corner < 4; corner++)
        {
            Colors[c++] = r;
            Colors[c++] = g;
            Colors[c++] = b;
            Colors[c++] = a;
        }
        _count++;
    }

    /// <summary>Writes a corner in OpenGL's mirrored frame.</summary>
    private void WriteCorner(int at, Vector3 corner)
    {
        Positions[at] = -corner.X;
        Positions[at + 1] = corner.Y;
        Positions[at + 2] = corner.Z;
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)(channel * 255f + 0.5f), 0, 255);

    /// <summary>The eye's axes in the engine's frame, from which each particle's half-sides are made.</summary>
    private readonly record struct QuadBasis(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up)
    {
        /// <summary>
        /// A quad's centre brought toward the eye: a big puff then stands in front of the ground it rests on instead of
        /// being cut in half by it, while still hiding behind anything a quad's size in front of it.
        /// </summary>
        public Vector3 PulledToEye(Vector3 centre, float pull)
        {
            var toEye = Eye - centre;
            var distance = toEye.Length();
            return distance > pull * 2f ? centre + toEye * (pull / distance) : centre;
        }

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
