using System.Runtime.CompilerServices;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Particles;

/// <summary>The emitters of one scene, stepped together once per frame after the late updates, with a shared budget of collision tests.</summary>
/// <remarks>
/// Order of a step: every enabled emitter ages, moves, emits and tests its particles (in the order they were enabled);
/// then the hits are reported, emitter by emitter and object by object, to <see cref="IParticleCollisionListener"/>s on the
/// emitter's object and <see cref="IParticleHitListener"/>s on the object hit (and its body's object).
/// </remarks>
public sealed class ParticleSimulation
{
    private static readonly ConditionalWeakTable<Scene.Scene, ParticleSimulation> Simulations = new();

    private readonly Scene.Scene _scene;
    private readonly List<ParticleEmitter> _emitters = [];
    // The emitters of this step: listeners may enable or disable emitters while hits are reported.
    private ParticleEmitter[] _stepping = [];
    private uint _seeds;

    private ParticleSimulation(Scene.Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Collision tests all emitters of the scene may make in one frame together.</summary>
    public int CollisionQueryBudget { get; set; } = 1024;

    /// <summary>The enabled emitters, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Live particles over every emitter, as of the last step.</summary>
    public int LiveParticles { get; private set; }

    /// <summary>Collision tests made in the last step.</summary>
    public int CollisionQueriesLastFrame { get; private set; }

    public static ParticleSimulation Of(Scene.Scene scene) => Simulations.GetValue(scene, static s => new ParticleSimulation(s));

    /// <summary>Steps the particles of a scene, if it has any emitter; the engine loop's particle phase.</summary>
    public static void StepScene(Scene.Scene scene, float dt)
    {
        if (Simulations.TryGetValue(scene, out var simulation))
        {
            simulation.Step(dt);
        }
    }

    /// <summary>Advances every enabled emitter by <paramref name="dt"/> seconds and reports the hits.</summary>
    public void Step(float dt)
    {
        var count = _emitters.Count;
        if (_stepping.Length < count)
        {
            _stepping = new ParticleEmitter[Math.Max(count, _stepping.Length * 2)];
        }
        _emitters.CopyTo(_stepping);
        var physics = count > 0 ? PhysicsWorld.Of(_scene) : null;
        var budget = CollisionQueryBudget;
        var live = 0;
        for (var i = 0; i < count; i++)
        {
            var emitter = _stepping[i];
            emitter.Step(dt, physics!, ref budget);
            live += emitter.ParticleCount;
        }
        LiveParticles = live;
        CollisionQueriesLastFrame = CollisionQueryBudget - budget;
        for (var i = 0; i < count; i++)
        {
            Report(_stepping[i]);
            _stepping[i] = null!;
        }
    }

    /// <summary>A different seed for each emitter that asks, the same sequence in every run of the scene.</summary>
    internal int NextSeed() => (int)((++_seeds * 0x9E3779B9u) | 1u);

    internal void Add(ParticleEmitter emitter) => _emitters.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);

    private void Report(ParticleEmitter emitter)
    {
        var events = emitter.EventsToReport;
        var start = 0;
        while (start < events.Length)
        {
            var other = events[start].Collider.SceneObject;
            var end = GatherSameObject(events, start, other);
            var group = events[start..end];
            NotifyEmitterSide(emitter, other, group);
            NotifyHitSide(other, emitter, group);
            var body = events[start].Collider.AttachedRigidBody?.SceneObject;
            if (body is not null && !ReferenceEquals(body, other))
            {
                NotifyHitSide(body, emitter, group);
            }
            start = end;
        }
    }

    /// <summary>Moves the hits on <paramref name="other"/> from <paramref name="start"/> on next to each other; returns the end of the run.</summary>
    private static int GatherSameObject(Span<ParticleCollisionEvent> events, int start, SceneObject other)
    {
        var end = start + 1;
        for (var i = end; i < events.Length; i++)
        {
            if (ReferenceEquals(events[i].Collider.SceneObject, other))
            {
                (events[end], events[i]) = (events[i], events[end]);
                end++;
            }
        }
        return end;
    }

    private void NotifyEmitterSide(ParticleEmitter emitter, SceneObject other, ReadOnlySpan<ParticleCollisionEvent> group)
    {
        var components = emitter.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is IParticleCollisionListener listener && component.IsActiveAndEnabled)
            {
                try
                {
                    listener.OnParticleCollision(emitter, other, group);
                }
                catch (Exception ex)
                {
                    LogFault(component, ex);
                }
            }
        }
    }

    private void NotifyHitSide(SceneObject target, ParticleEmitter emitter, ReadOnlySpan<ParticleCollisionEvent> group)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is IParticleHitListener listener && component.IsActiveAndEnabled)
            {
                try
                {
                    listener.OnParticleHit(emitter, group);
                }
                catch (Exception ex)
                {
                    LogFault(component, ex);
                }
            }
        }
    }

    private void LogFault(Component component, Exception ex) =>
        _scene.Context.Log.Error($"{component.GetType().Name} on '{component.SceneObject.Name}' failed on a particle hit: {ex.Message}");
}
