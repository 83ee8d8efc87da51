using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Particles;

/// <summary>Emits, moves and retires particles from a fixed pool: continuous emission, bursts, a cone of directions, and per-particle collisions.</summary>
/// <remarks>
/// Particles are stepped once per frame after the late updates (<see cref="ParticleSimulation"/>), headless too, with the
/// frame's scaled time, so a paused game freezes them. Settings may change at any time; start values (speed, size,
/// colour, lifetime) apply to particles emitted after the change. The emitter shoots along its object's forward axis (+Z).
/// </remarks>
public sealed partial class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private ParticleCollisionEvent[] _events = [];
    private int _capacity = 200;
    private int _maxQueries = 64;
    private ParticleRandom _random;

    /// <summary>Most particles alive at once; emission beyond it is dropped. The pool is allocated when this is set.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _capacity = value;
            if (Stage != LifeStage.Created)
            {
                Allocate();
            }
        }
    }

    /// <summary>Seconds of one emission cycle; bursts repeat each cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Start playing whenever the emitter is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleRange StartLifetime { get; set; } = 2f;

    /// <summary>Metres per second along the emitted direction.</summary>
    public ParticleRange StartSpeed { get; set; } = 3f;

    /// <summary>Side of a particle's quad in metres.</summary>
    public ParticleRange StartSize { get; set; } = 0.5f;

    /// <summary>Turn of a new particle's quad, in degrees.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;

    /// <summary>Turning speed of a particle's quad, in degrees per second.</summary>
    public ParticleRange Spin { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Factor on the start size over each particle's life; none keeps the start size.</summary>
    public ParticleCurve? SizeOverLife { get; set; }

    /// <summary>Factor on the start colour (alpha included) over each particle's life; none keeps the start colour.</summary>
    public ParticleGradient? ColorOverLife { get; set; }

    /// <summary>Share of the physics world's gravity the particles feel; negative values rise.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of the speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Half-angle of the cone of directions about the forward axis, in degrees; 180 emits all round.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc, across the forward axis, that particles start from.</summary>
    public float ConeRadius { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    public ParticleAlignment Alignment { get; set; } = ParticleAlignment.Billboard;

    /// <summary>Seconds of travel a particle's quad is stretched along its motion (streaks for sparks); 0 draws square quads.</summary>
    public float VelocityStretch { get; set; }

    /// <summary>Seed of the emitter's draws; 0 takes the scene's next emitter seed when the emitter wakes, so runs repeat without drawing on the game's random source.</summary>
    public int Seed { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot emitter's cycle ends.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || ParticleCount > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>The live particles, in the simulation space (see <see cref="SimulationMatrix"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>From the simulation space to the world, as of the last step: the object's matrix in local space, identity in world space.</summary>
    public Matrix4x4 SimulationMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>Centre of a sphere round the live particles in world space, as of the last step.</summary>
    public Vector3 BoundsCentre { get; private set; }

    public float BoundsRadius { get; private set; }

    /// <summary>Starts a cycle: continuous emission and the bursts from the top. Playing again restarts the cycle but keeps live particles.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachInTree(Transform, static e => e.Play(withChildren: false));
            return;
        }
        IsPlaying = true;
        CycleTime = 0f;
        _emissionDebt = 0f;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachInTree(Transform, static e => e.Stop(withChildren: false));
            return;
        }
        IsPlaying = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachInTree(Transform, static e => e.Clear(withChildren: false));
            return;
        }
        ParticleCount = 0;
        _eventCount = 0;
    }

    /// <summary>Emits particles now from the emitter's shape, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Spawn(ShapeStart(), preAge: 0f);
        }
    }

    /// <summary>Emits particles now at a world point, with directions from the emitter's cone.</summary>
    public void EmitAt(Vector3 worldPoint, int count = 1)
    {
        var toSpace = SimulationSpace == ParticleSpace.Local && Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse)
            ? inverse
            : Matrix4x4.Identity;
        var start = Vector3.Transform(worldPoint, toSpace);
        for (var i = 0; i < count; i++)
        {
            var (_, direction) = ShapeSample();
            Spawn((start, ToSimulationDirection(direction)), preAge: 0f);
        }
    }

    protected internal override void Awake()
    {
        _random = new ParticleRandom(Seed != 0 ? Seed : ParticleSimulation.Of(SceneObject.Scene).NextSeed());
        Allocate();
    }

    protected internal override void OnEnable()
    {
        ParticleSimulation.Of(SceneObject.Scene).Add(this);
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void OnDisable()
    {
        ParticleSimulation.Of(SceneObject.Scene).Remove(this);
        IsPlaying = false;
        Clear(withChildren: false);
    }

    private void Allocate()
    {
        if (_particles.Length != _capacity)
        {
            var kept = _particles;
            _particles = new Particle[_capacity];
            ParticleCount = Math.Min(ParticleCount, _capacity);
            Array.Copy(kept, _particles, ParticleCount);
        }
        if (_events.Length != _maxQueries)
        {
            _events = new ParticleCollisionEvent[_maxQueries];
            _eventCount = 0;
        }
    }

    private static void ForEachInTree(Transform root, Action<ParticleEmitter> action)
    {
        var components = root.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEmitter { Stage: not LifeStage.Destroyed } emitter)
            {
                action(emitter);
            }
        }
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ForEachInTree(children[i], action);
        }
    }
}
