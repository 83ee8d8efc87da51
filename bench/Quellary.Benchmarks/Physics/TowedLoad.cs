using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Game.Scenes;
using Quellary.Game.Trailers;

namespace Quellary.Benchmarks.Physics;

/// <summary>
/// A truck on four wheels towing a two-wheeled flatbed through a hitch joint, twelve crates on the bed, circling over
/// rolling ground, or over map 0's ground with the hose rope run out to a point beside the truck.
/// </summary>
public sealed class TowedLoad
{
    public const float StepSeconds = 1f / 60f;
    private const float CircleRadius = 60f;
    private const float BedTop = 0.2f;
    private const float WallHeight = 1.7f;

    private readonly WheelCollider[] _truckWheels;
    private EngineLoop? _loop;
    // Set on map 0, whose slopes would turn a fixed steer's circle into a wander off into the hills.
    private Vector2? _circleCentre;

    private TowedLoad(PhysicsWorld world, RigidBody truck, RigidBody trailer, WheelCollider[] truckWheels, RigidBody[] cargo)
    {
        World = world;
        Truck = truck;
        Trailer = trailer;
        _truckWheels = truckWheels;
        Cargo = cargo;
    }

    public PhysicsWorld World { get; }

    public RigidBody Truck { get; }

    public RigidBody Trailer { get; }

    public RigidBody[] Cargo { get; }

    /// <summary>The rope's handler when the rig carries the rope; its nodes are stepped with the rest of the frame.</summary>
    public RopeHandler? Rope { get; private set; }

    public static TowedLoad Build()
    {
        var scene = new EngineContext().Scenes.LoadEmpty("towed-load");
        RollingGround(scene);
        return Build(scene, Vector3.Zero);
    }

    /// <summary>
    /// The rig near map 0's spawn on the map's own ground; with the rope, the hose runs from the truck to a point 15 m to
    /// its side and each step is a frame of one fixed step.
    /// </summary>
    public static TowedLoad OnMap0(bool withRope)
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("towed-load-map0");
        MapTerrain.AddTo(scene, 0, out var ground);
        // Among the town's streets west of the spawn, where the ground rises and falls by little more than a metre round
        // the circle; the truck starts heading north on its west side, so it circles clockwise.
        var centre = new Vector2(-720f, -1680f);
        var start = centre - new Vector2(CircleRadius, 0f);
        var load = Build(scene, new Vector3(start.X, ground.SampleHeight(start.X, start.Y), start.Y));
        if (withRope)
        {
            load.Rope = HoseRope(scene, load.Truck.Transform);
            load._loop = new EngineLoop(context);
        }
        load._circleCentre = centre;
        return load;
    }

    private static TowedLoad Build(Scene scene, Vector3 origin)
    {
        var world = PhysicsWorld.Of(scene);
        var truck = scene.CreateObject("truck");
        truck.Transform.Position = origin + new Vector3(0f, 2f, 0f);
        truck.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.4f, 1.2f, 7f); c.Center = new Vector3(0f, 0.4f, 0f); });
        var truckBody = truck.AddComponent<RigidBody>(b => b.Mass = 8000f);
        var truckWheels = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            truckWheels[i] = Wheel(scene, truck.Transform, new Vector3(i % 2 == 0 ? -1.1f : 1.1f, -0.3f, i < 2 ? 2.6f : -2.4f), 250000f, 25000f);
        }

        // The bed's front edge meets the truck's tail; walls as high as the load keep the crates aboard over bumps and in the turn.
        var trailer = scene.CreateObject("trailer");
        trailer.Transform.Position = origin + new Vector3(0f, 1.6f, -7.6f);
        trailer.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.4f, 0.4f, 6f));
        foreach (var (position, size) in new[]
        {
            (new Vector3(-1.25f, 0f, 0f), new Vector3(0.1f, WallHeight, 6f)),
            (new Vector3(1.25f, 0f, 0f), new Vector3(0.1f, WallHeight, 6f)),
            (new Vector3(0f, 0f, -3.05f), new Vector3(2.4f, WallHeight, 0.1f)),
            (new Vector3(0f, 0f, 3.05f), new Vector3(2.4f, WallHeight, 0.1f)),
        })
        {
            var wall = scene.CreateObject("wall", trailer.Transform);
            wall.Transform.LocalPosition = position + new Vector3(0f, BedTop + WallHeight * 0.5f, 0f);
            wall.AddComponent<BoxCollider>(c => c.Size = size);
        }
        var trailerBody = trailer.AddComponent<RigidBody>(b => b.Mass = 3000f);
        Wheel(scene, trailer.Transform, new Vector3(-1.1f, -0.2f, -1.8f), 120000f, 12000f);
        Wheel(scene, trailer.Transform, new Vector3(1.1f, -0.2f, -1.8f), 120000f, 12000f);
        trailer.AddComponent<HitchJoint>(j =>
        {
            j.ConnectedBody = truckBody;
            j.Anchor = new Vector3(0f, 0f, 4f);
            j.PrimaryLimit = 30f;
            j.SecondaryLimit = 70f;
        });

        var crate = new PhysicMaterial { Friction = 0.6f };
        var cargo = new RigidBody[12];
        for (var i = 0; i < cargo.Length; i++)
        {
            var box = scene.CreateObject($"crate{i}");
            box.Transform.Position = trailer.Transform.Position + new Vector3((i % 2 - 0.5f) * 1.1f, BedTop + 0.4f + i / 6 * 0.81f, (i / 2 % 3 - 1f) * 1.6f);
            box.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.8f); c.Material = crate; });
            cargo[i] = box.AddComponent<RigidBody>(b => b.Mass = 150f);
        }
        return new TowedLoad(world, truckBody, trailerBody, truckWheels, cargo);
    }

    /// <summary>
    /// Circles at about 10 m/s, so the rig keeps rolling over new cells. With the rope a step is a frame of one fixed step,
    /// so the rope nodes' own step and the rope's measuring run with the physics.
    /// </summary>
    public void Step(int steps)
    {
        for (var s = 0; s < steps; s++)
        {
            var torque = Truck.Velocity.Length() < 10f ? 9000f : 0f;
            var steer = _circleCentre is { } centre
                ? Math.Clamp(BenchGround.HeadingErrorOnCircle(Truck.Transform, CircleRadius, centre) * 0.3f, -8f, 8f)
                : 5f;
            for (var i = 0; i < _truckWheels.Length; i++)
            {
                _truckWheels[i].MotorTorque = i >= 2 ? torque : 0f;
                _truckWheels[i].SteerAngle = i < 2 ? steer : 0f;
            }
            if (_loop is { } loop)
            {
                loop.RunFrame(GameTime.FixedDeltaTime);
            }
            else
            {
                World.Step(StepSeconds);
            }
        }
    }

    /// <summary>Fails loudly unless the rig is moving, every crate is still on the bed and a rope runs out and measures its span.</summary>
    public void EnsureUnderWay()
    {
        if (Rope is { } rope && (!rope.IsAttached || rope.EndDistance < 10f || rope.CurRopeDistance < rope.EndDistance))
        {
            throw new InvalidOperationException($"The rope is not run out: {rope.CurRopeDistance} m along a {rope.EndDistance} m span.");
        }
        if (Truck.Velocity.Length() < 5f)
        {
            throw new InvalidOperationException($"The truck has slowed to {Truck.Velocity.Length()} m/s.");
        }
        for (var i = 0; i < Cargo.Length; i++)
        {
            var local = Trailer.Transform.InverseTransformPoint(Cargo[i].Position);
            if (MathF.Abs(local.X) > 1.3f || MathF.Abs(local.Z) > 3.2f || local.Y < 0f || local.Y > 2.5f)
            {
                throw new InvalidOperationException($"Crate {i} left the bed: at {local} in the trailer's frame.");
            }
        }
    }

    /// <summary>The game's hose rope, its nodes pinned to the truck's side and to a point 15 m beside it that the truck carries.</summary>
    private static RopeHandler HoseRope(Scene scene, Transform truck)
    {
        var hose = scene.CreateObject("hose point", truck);
        hose.Transform.LocalPosition = new Vector3(-1.25f, 0.6f, 0f);
        var nozzle = scene.CreateObject("nozzle", truck);
        nozzle.Transform.LocalPosition = new Vector3(-15f, 0f, -3f);
        var rope = GameSceneBuilder.HoseRope(scene, nozzle.Transform, hose.Transform);
        rope.SetAttached(true);
        return rope;
    }

    private static WheelCollider Wheel(Scene scene, Transform parent, Vector3 mount, float spring, float damper)
    {
        var wheel = scene.CreateObject("wheel", parent);
        wheel.Transform.LocalPosition = mount;
        return wheel.AddComponent<WheelCollider>(w =>
        {
            w.Radius = 0.55f;
            w.SuspensionDistance = 0.35f;
            w.Spring = spring;
            w.Damper = damper;
        });
    }

    private static void RollingGround(Scene scene)
    {
        const int count = 129;
        const float cell = 4f;
        var heights = new float[count * count];
        for (var z = 0; z < count; z++)
        {
            for (var x = 0; x < count; x++)
            {
                heights[z * count + x] = 0.4f * MathF.Sin(x * 0.11f + 0.3f) * MathF.Sin(z * 0.09f);
            }
        }
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(-count * cell * 0.5f, 0f, -count * cell * 0.5f);
        ground.AddComponent<HeightFieldCollider>(c => c.SetHeights(heights, count, count, cell));
    }
}
