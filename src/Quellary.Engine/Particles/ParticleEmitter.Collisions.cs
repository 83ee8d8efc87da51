using System.Numerics;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Particles;

public sealed partial class ParticleEmitter
{
    // Lifts a particle off the surface it hit, so its next path does not start inside the collider.
    private const float SurfaceLift = 0.01f;

    private int _eventCount;
    private int _queryCursor;

    /// <summary>Test particle paths against colliders and report the hits to listeners.</summary>
    public bool CollisionEnabled { get; set; }

    /// <summary>Layers the particles collide with.</summary>
    public int CollisionLayers { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Radius of a particle for its collision tests; 0 tests a line.</summary>
    public float CollisionRadius { get; set; }

    /// <summary>Share of the speed into the surface kept, outward, after a hit.</summary>
    public float Bounce { get; set; } = 0.3f;

    /// <summary>Share of its lifetime a particle loses at each hit; 1 retires it there.</summary>
    public float CollisionLifetimeLoss { get; set; }

    /// <summary>Most collision tests per frame. Particles take turns; a particle left out this frame has its whole path since its last test checked on its next turn.</summary>
    public int MaxCollisionQueriesPerFrame
    {
        get => _maxQueries;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxQueries = value;
            if (Stage != Scene.LifeStage.Created)
            {
                Allocate();
            }
        }
    }

    /// <summary>Collision tests made in the last step.</summary>
    public int CollisionQueriesLastFrame { get; private set; }

    /// <summary>The hits of the last step, those on one object next to each other.</summary>
    public ReadOnlySpan<ParticleCollisionEvent> CollisionEvents => _events.AsSpan(0, _eventCount);

    internal Span<ParticleCollisionEvent> EventsToReport => _events.AsSpan(0, _eventCount);

    private void Collide(PhysicsWorld physics, ref int queryBudget)
    {
        var allowed = Math.Min(Math.Min(_maxQueries, queryBudget), _events.Length);
        var count = ParticleCount;
        var queries = 0;
        var start = _queryCursor % count;
        for (var k = 0; k < count && queries < allowed; k++)
        {
            var i = (start + k) % count;
            ref var p = ref _particles[i];
            var world = Vector3.Transform(p.Position, SimulationMatrix);
            var path = world - p.CheckedFrom;
            var length = path.Length();
            if (!(length > 1e-5f))
            {
                continue;
            }
            queries++;
            var hit = CollisionRadius > 0f
                ? physics.SphereCast(p.CheckedFrom, CollisionRadius, path, out var found, length, CollisionLayers)
                : physics.Raycast(p.CheckedFrom, path, out found, length, CollisionLayers);
            if (hit)
            {
                world = Respond(ref p, found);
            }
            p.CheckedFrom = world;
        }
        _queryCursor = start + queries;
        queryBudget -= queries;
        CollisionQueriesLastFrame = queries;
    }

    /// <summary>Puts the particle back on the surface, turns its velocity off it and records the hit; returns its new world point.</summary>
    private Vector3 Respond(ref Particle p, in RaycastHit hit)
    {
        var velocity = Vector3.TransformNormal(p.Velocity, SimulationMatrix);
        _events[_eventCount++] = new ParticleCollisionEvent(hit.Collider, hit.Point, hit.Normal, velocity);
        var into = Vector3.Dot(velocity, hit.Normal);
        if (into < 0f)
        {
            velocity -= (1f + Bounce) * into * hit.Normal;
        }
        var world = hit.Point + hit.Normal * (CollisionRadius + SurfaceLift);
        p.Position = Vector3.Transform(world, _worldToSimulation);
        p.Velocity = Vector3.TransformNormal(velocity, _worldToSimulation);
        p.Age = MathF.Min(p.Lifetime, p.Age + p.Lifetime * CollisionLifetimeLoss);
        return world;
    }
}
