using System.Numerics;
using Quellary.Engine.Rendering;

namespace Quellary.Engine.Particles;

public sealed partial class ParticleEmitter
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private float _emissionDebt;
    private Matrix4x4 _worldToSimulation = Matrix4x4.Identity;

    /// <summary>One frame of the emitter: age and move the live particles, emit new ones, then test their paths against colliders.</summary>
    internal void Step(float dt, Physics.PhysicsWorld physics, ref int queryBudget)
    {
        _eventCount = 0;
        var local = SimulationSpace == ParticleSpace.Local;
        SimulationMatrix = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        _worldToSimulation = local && Matrix4x4.Invert(SimulationMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        if (dt > 0f)
        {
            Age(dt, Vector3.TransformNormal(physics.Gravity * GravityModifier, _worldToSimulation));
            if (IsPlaying)
            {
                RunCycle(dt);
            }
        }
        if (CollisionEnabled && ParticleCount > 0)
        {
            Collide(physics, ref queryBudget);
        }
        UpdateBounds();
    }

    private void Age(float dt, Vector3 gravity)
    {
        var keep = MathF.Max(0f, 1f - Drag * dt);
        for (var i = ParticleCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter to drawing or collisions.
                p = _particles[--ParticleCount];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            ApplyLife(ref p);
        }
    }

    private void RunCycle(float dt)
    {
        var from = CycleTime;
        var to = from + dt;
        var emitting = dt;
        if (to >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                FireBursts(from, Duration);
                to -= Duration * MathF.Floor(to / Duration);
                from = 0f;
            }
            else
            {
                FireBursts(from, Duration);
                emitting = MathF.Max(0f, Duration - CycleTime);
                IsPlaying = false;
                to = Duration;
            }
        }
        if (IsPlaying)
        {
            FireBursts(from, to);
        }
        CycleTime = to;
        EmitContinuous(emitting);
    }

    /// <summary>Bursts whose time lies in [from, to): frames meet end to start, so each fires once per cycle.</summary>
    private void FireBursts(float from, float to)
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time >= from && burst.Time < to)
            {
                Emit(burst.Count);
            }
        }
    }

    /// <summary>Emits what the rate owes for this frame, spread back over the frame so a fast stream does not come out in clumps.</summary>
    private void EmitContinuous(float dt)
    {
        _emissionDebt += MathF.Max(0f, EmissionRate) * dt;
        // A hair of slack so that rate x time adding up to a whole number is not lost to rounding.
        var count = (int)(_emissionDebt + 1e-4f);
        if (count <= 0)
        {
            return;
        }
        _emissionDebt = MathF.Max(0f, _emissionDebt - count);
        for (var i = 0; i < count; i++)
        {
            Spawn(ShapeStart(), preAge: dt * i / count);
        }
    }

    private void Spawn((Vector3 Position, Vector3 Direction) start, float preAge)
    {
        if (ParticleCount >= _particles.Length)
        {
            return;
        }
        ref var p = ref _particles[ParticleCount++];
        var velocity = start.Direction * _random.Next(StartSpeed);
        p.Position = start.Position + velocity * preAge;
        p.Velocity = velocity;
        p.Age = preAge;
        p.Lifetime = MathF.Max(1e-3f, _random.Next(StartLifetime));
        p.StartSize = _random.Next(StartSize);
        p.StartColor = StartColor;
        p.Rotation = _random.Next(StartRotation) * DegreesToRadians;
        p.Spin = _random.Next(Spin) * DegreesToRadians;
        p.CheckedFrom = Vector3.Transform(p.Position, SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity);
        ApplyLife(ref p);
    }

    private void ApplyLife(ref Particle p)
    {
        var life = p.Age / p.Lifetime;
        p.Size = SizeOverLife is null ? p.StartSize : p.StartSize * SizeOverLife.Evaluate(life);
        p.Color = ColorOverLife is null ? p.StartColor : p.StartColor * ColorOverLife.Evaluate(life);
    }

    /// <summary>A start point and direction from the cone, in the simulation space.</summary>
    private (Vector3 Position, Vector3 Direction) ShapeStart()
    {
        var (offset, direction) = ShapeSample();
        var position = SimulationSpace == ParticleSpace.Local ? offset : Vector3.Transform(offset, Transform.LocalToWorldMatrix);
        return (position, ToSimulationDirection(direction));
    }

    /// <summary>A point on the base disc and a direction in the cone, both in the object's local frame.</summary>
    private (Vector3 Offset, Vector3 Direction) ShapeSample()
    {
        // Uniform over the spherical cap: the cosine of the angle off the axis is drawn evenly.
        var cosLimit = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * DegreesToRadians);
        var cos = 1f - _random.NextUnit() * (1f - cosLimit);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var turn = _random.NextUnit() * MathF.Tau;
        var (s, c) = MathF.SinCos(turn);
        var direction = new Vector3(sin * c, sin * s, cos);
        if (ConeRadius <= 0f)
        {
            return (Vector3.Zero, direction);
        }
        var r = ConeRadius * MathF.Sqrt(_random.NextUnit());
        var (sa, ca) = MathF.SinCos(_random.NextUnit() * MathF.Tau);
        return (new Vector3(r * ca, r * sa, 0f), direction);
    }

    private Vector3 ToSimulationDirection(Vector3 localDirection) =>
        SimulationSpace == ParticleSpace.Local ? localDirection : Vector3.Transform(localDirection, Transform.Rotation);

    private void UpdateBounds()
    {
        if (ParticleCount == 0)
        {
            BoundsCentre = Transform.Position;
            BoundsRadius = 0f;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var largest = 0f;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref readonly var p = ref _particles[i];
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            largest = MathF.Max(largest, p.Size + p.Velocity.Length() * VelocityStretch);
        }
        // A box in the simulation space turns into a sphere in the world: centre moved, radius scaled.
        var matrix = SimulationMatrix;
        var scale = SimulationSpace == ParticleSpace.Local ? MaxAxisScale(matrix) : 1f;
        BoundsCentre = Vector3.Transform((min + max) * 0.5f, matrix);
        BoundsRadius = ((max - min).Length() * 0.5f + largest) * scale;
    }

    private static float MaxAxisScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), new Vector3(m.M21, m.M22, m.M23).LengthSquared()),
        new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
}
