/*
 * Checks the corner positions, order and count of the quads that ParticleQuads.Build makes from
 * particle emitters. OneParticle sets up an emitter holding one particle in an engine context of
 * its own, Build turns the emitters into flat arrays, and Corner reads a point back for
 * comparison. The eye sits at z -10 and looks along +Z throughout, so expected positions can be
 * worked out by hand.
 */
using System.Numerics;
using Quellary.Desktop.Rendering;
using Quellary.Engine;
using Quellary.Engine.Particles;
using Quellary.Engine.Rendering;

namespace Quellary.Desktop.Tests.Rendering;

public class ParticleQuadsTests
{
    private static readonly Vector3 Eye = new(0f, 0f, -10f);

    /// <summary>An emitter at a point with one still particle of the given size, stepped once so its bounds are known.</summary>
    private static (EngineContext Context, ParticleEmitter Emitter) OneParticle(Vector3 at, float size, ParticleBlend blend, Vector3 velocity = default, float stretch = 0f,
        ParticleAlignment alignment = ParticleAlignment.Billboard)
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("quads");
        var sceneObject = scene.CreateObject("emitter");
        sceneObject.Transform.Position = at;
        if (velocity != Vector3.Zero)
        {
            // Yaw and pitch turn the emitter's +Z axis onto the velocity: (10, 0, 0) gives a yaw
            // of 90 degrees and no pitch. A zero velocity is skipped because dividing by its
            // length would give NaN.
            sceneObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(velocity.X, velocity.Z), -MathF.Asin(velocity.Y / velocity.Length()), 0f);
        }
        var emitter = sceneObject.AddComponent<ParticleEmitter>(e =>
        {
            // With no emission rate, the single Emit call below is the sole source of particles,
            // and a cone angle of 0 keeps its direction exact.
            e.EmissionRate = 0f;
            e.StartSize = size;
            e.StartSpeed = velocity.Length();
            e.ConeAngle = 0f;
            e.StartLifetime = 10f;
            e.Blend = blend;
            e.VelocityStretch = stretch;
            e.SimulationSpace = ParticleSpace.World;
            e.Alignment = alignment;
        });
        emitter.Emit(1);
        // A step of zero seconds leaves the particle where it was emitted, so the tests can use
        // the start point as its position.
        ParticleSimulation.Of(scene).Step(0f);
        return (context, emitter);
    }

    private static Vector3 Corner(ParticleQuads quads, int quad, int corner)
    {
        // A quad is 4 corners of 3 floats, so corner 2 of quad 1 starts at 12 + 6 = 18.
        var i = quad * 12 + corner * 3;
        // Back from OpenGL's mirrored frame.
        return new Vector3(-quads.Positions[i], quads.Positions[i + 1], quads.Positions[i + 2]);
    }

    [Fact]
    public void AParticleIsASquareOfItsSizeFacingTheEye()
    {
        var (_, emitter) = OneParticle(new Vector3(1f, 2f, 5f), 2f, ParticleBlend.Alpha);
        var quads = new ParticleQuads();

        quads.Build([emitter], Eye, Vector3.UnitZ, Vector3.UnitY, frustum: null);

        Assert.Equal(1, quads.Count);
        var corners = Enumerable.Range(0, 4).Select(c => Corner(quads, 0, c)).ToArray();
        Assert.Equal(2f, Vector3.Distance(corners[0], corners[1]), 4);
        Assert.Equal(2f, Vector3.Distance(corners[1], corners[2]), 4);
        // In the view plane, its centre a quarter of its size nearer the eye than the particle.
        var centre = (corners[0] + corners[2]) * 0.5f;
        // The particle is off the view axis on purpose. Its edges must be at right angles to the
        // view direction, yet the quad is shifted along the line from the eye to the particle, and
        // the two directions differ here.
        var sight = Vector3.Normalize(new Vector3(1f, 2f, 5f) - Eye);
        Assert.Equal(0f, Vector3.Dot(corners[1] - corners[0], Vector3.UnitZ), 4);
        Assert.Equal(0f, Vector3.Dot(corners[3] - corners[0], Vector3.UnitZ), 4);
        Assert.Equal(0.5f, Vector3.Distance(centre, new Vector3(1f, 2f, 5f)), 4);
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(new Vector3(1f, 2f, 5f) - centre), sight), 4);
        Assert.Equal(255, quads.Colors[3]);
    }

    [Fact]
    public void AFlatParticleLiesLevelJustAboveWhereItWasEmittedSoTheGroundDoesNotHideIt()
    {
        var (_, emitter) = OneParticle(new Vector3(1f, 0f, 5f), 2f, ParticleBlend.Alpha, alignment: ParticleAlignment.Horizontal);
        var quads = new ParticleQuads();

        quads.Build([emitter], Eye, Vector3.UnitZ, Vector3.UnitY, frustum: null);

        var corners = Enumerable.Range(0, 4).Select(c => Corner(quads, 0, c)).ToArray();
        // The particle is emitted at height 0, so each corner's Y is the lift itself. X and Z stay
        // at 1 and 5, which shows that a flat quad is raised but not pulled towards the eye.
        Assert.All(corners, c => Assert.Equal(ParticleQuads.FlatLift, c.Y, 5));
        Assert.Equal(2f, Vector3.Distance(corners[0], corners[1]), 4);
        Assert.Equal(2f, Vector3.Distance(corners[1], corners[2]), 4);
        var centre = (corners[0] + corners[2]) * 0.5f;
        Assert.Equal(0f, Vector3.Distance(centre, new Vector3(1f, ParticleQuads.FlatLift, 5f)), 4);
    }

    [Fact]
    public void AStretchedParticleIsDrawnOutAlongItsMotionAcrossTheView()
    {
        var (_, emitter) = OneParticle(new Vector3(0f, 0f, 5f), 0.2f, ParticleBlend.Additive, velocity: new Vector3(10f, 0f, 0f), stretch: 0.1f);
        var quads = new ParticleQuads();

        quads.Build([emitter], Eye, Vector3.UnitZ, Vector3.UnitY, frustum: null);

        // Corners 0 to 3 span the length and 0 to 1 the width. The motion runs across the view, so
        // the full stretch shows: 1.2 long and still 0.2 wide. Abs is used because the quad may
        // point either way along X.
        var along = Corner(quads, 0, 3) - Corner(quads, 0, 0);
        var across = Corner(quads, 0, 1) - Corner(quads, 0, 0);
        // Half-size plus half the travel of 0.1 s at 10 m/s, each way.
        Assert.Equal(2f * (0.1f + 0.5f), along.Length(), 3);
        Assert.Equal(1f, MathF.Abs(Vector3.Normalize(along).X), 3);
        Assert.Equal(0.2f, across.Length(), 3);
    }

    [Fact]
    public void SeeThroughQuadsComeBeforeGlowingOnesWhateverTheEmitterOrder()
    {
        var (_, glow) = OneParticle(new Vector3(0f, 0f, 5f), 1f, ParticleBlend.Additive);
        var (_, smoke) = OneParticle(new Vector3(3f, 0f, 5f), 1f, ParticleBlend.Alpha);
        var quads = new ParticleQuads();

        quads.Build([glow, smoke], Eye, Vector3.UnitZ, Vector3.UnitY, frustum: null);

        Assert.Equal(2, quads.Count);
        Assert.Equal(1, quads.AlphaQuads);
        // The smoke was passed second but has to be quad 0. Its centre is near x 2.95, as the
        // quarter-size shift towards the eye moves it a little from 3; the glow would be at 0.
        Assert.InRange((Corner(quads, 0, 0).X + Corner(quads, 0, 2).X) * 0.5f, 2.5f, 3f);
    }

    [Fact]
    public void EmittersTheCameraCannotSeeAreLeftOut()
    {
        var (context, behind) = OneParticle(new Vector3(0f, 0f, -30f), 1f, ParticleBlend.Alpha);
        var (_, ahead) = OneParticle(new Vector3(0f, 0f, 20f), 1f, ParticleBlend.Alpha);
        // Here Build gets a real frustum, where the other tests pass null. The camera stands at
        // the eye, with one emitter 20 m behind it and the other 30 m ahead.
        var camera = context.Scenes.Active!.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = Eye;
        camera.Aspect = 16f / 9f;
        var quads = new ParticleQuads();

        quads.Build([behind, ahead], Eye, Vector3.UnitZ, Vector3.UnitY, new ViewFrustum(camera));

        Assert.Equal(1, quads.Count);
        // The remaining quad must be the one ahead: z 20 less the 0.25 shift towards the eye is
        // 19.75.
        Assert.InRange(Corner(quads, 0, 0).Z, 19f, 20f);
    }
}
