using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.AICars;
using Quellary.Game.Content;
using Quellary.Game.Effects;
using Quellary.Game.Traffic;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The traffic's vehicle types; the spawner picks among them evenly.</summary>
    public static IReadOnlyList<TrafficVehicleDesign> TrafficVehicles { get; } =
    [
        new("Hatchback", 3.9f, 1.75f, 0.8f, 0.65f, 0.3f, 0.95f, 0.32f, 1100f, 1.15f),
        new("Saloon", 4.7f, 1.8f, 0.78f, 0.6f, 0.3f, 0.75f, 0.34f, 1400f, 1f),
        new("Van", 5.2f, 2f, 1.1f, 1f, 0.15f, 1f, 0.36f, 2200f, 0.9f),
        new("Bus", 10.5f, 2.5f, 1.3f, 1.5f, 0.02f, 0.98f, 0.5f, 11000f, 0.7f),
        new("Lorry", 8.2f, 2.45f, 1.2f, 1.8f, 0.3f, 1f, 0.5f, 9000f, 0.75f),
        new("Pickup", 5.3f, 1.95f, 0.95f, 0.75f, 0.22f, 0.55f, 0.4f, 2000f, 0.95f),
    ];

    /// <summary>Paint of the traffic: body colours drawn at random per vehicle.</summary>
    internal static IReadOnlyList<Color> TrafficPaints { get; } =
    [
        new(0.8f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.75f), new(0.92f, 0.92f, 0.9f), new(0.15f, 0.15f, 0.17f),
        new(0.55f, 0.57f, 0.6f), new(0.1f, 0.5f, 0.25f), new(0.95f, 0.75f, 0.15f), new(0.45f, 0.2f, 0.5f),
        new(0.9f, 0.45f, 0.1f), new(0.3f, 0.6f, 0.8f),
    ];

    /// <summary>Metres above the road of a traffic body's centre of mass.</summary>
    private const float CentreOfMassHeight = 0.35f;

    private static readonly Color Tyre = new(0.07f, 0.07f, 0.07f);
    private static readonly Color Hub = new(0.7f, 0.7f, 0.72f);
    private static readonly Color Glass = new(0.2f, 0.27f, 0.33f);
    private static readonly Color Trim = new(0.12f, 0.12f, 0.12f);
    private static readonly Color HazardDim = new(0.45f, 0.3f, 0.08f);
    private static readonly Color HazardLit = new(1f, 0.7f, 0.1f);

    /// <summary>The traffic manager with its templates, hit sounds and the level's switches for each map.</summary>
    private static TrafficLaneManager BuildTraffic(Scene scene)
    {
        var root = scene.CreateObject("Traffic");
        var hitSource = scene.CreateObject("Traffic Hit Source", root.Transform).AddComponent<AudioSource>(a => a.Spatial = true);
        var templates = TrafficVehicles.Select(VehiclePrefab).ToList();
        var physics = PhysicsWorld.Of(scene);
        // A knocked car's body rides on its wheels over the road slabs, like the trucks'.
        physics.LayerCollisions.IgnoreLayerCollision(GameLayers.AIVehicles, GameLayers.Road);
        root.AddComponent<TrafficDebugOverlay>();
        return root.AddComponent<TrafficLaneManager>(m =>
        {
            m.MapCount = MapCount;
            for (var i = 0; i < MapCount; i++)
            {
                m.TrafficData.Add(new MapTrafficData());
            }
            m.CarTemplates.AddRange(templates);
            // Bus to bus, centre to centre, with room to spare; and a truck half in a lane still stops it.
            m.DistanceBetweenVehicles = 13f;
            m.LaneWidth = 3f;
            m.AveragePlayerMass = 6000f;
            m.RoadLayer = 1 << GameLayers.Road;
            m.PlayerLayer = 1 << GameLayers.Bike;
            m.AILayer = 1 << GameLayers.AIVehicles;
            m.ObstacleLayer = (1 << GameLayers.Default) | (1 << GameLayers.Buildings) | (1 << GameLayers.Bike) | (1 << GameLayers.AIVehicles);
            m.HitSource = hitSource;
            m.BigHitSound = GameClips.Crashes.BigHitSound;
            m.SmallHitSound = GameClips.Crashes.SmallHitSound;
            m.BurntMaterial = EffectMaterials.Burnt();
            m.HitParticle = EffectTemplates.Sparks;
            m.SmokeParticlesTemplate = EffectTemplates.Smoke;
            m.FireParticlesTemplate = EffectTemplates.Fire;
            m.ExplosionParticlesTemplate = EffectTemplates.Explosion;
        });
    }

    public static Prefab VehiclePrefab(TrafficVehicleDesign design)
    {
        var body = BakeVehicleBody(design);
        var axle = BakeAxle(design);
        var hazardsOff = BakeHazards(design, HazardDim);
        var hazardsOn = BakeHazards(design, HazardLit);
        var horn = GameClips.Horn(design.HornPitch);
        var burning = GameClips.Crashes.BurningSound;
        return new Prefab(design.Name, root => BuildVehicle(root, design, body, axle, hazardsOff, hazardsOn, horn, burning));
    }

    private static void BuildVehicle(SceneObject root, TrafficVehicleDesign design, MeshData bodyMesh, MeshData axleMesh, MeshData hazardsOff,
        MeshData hazardsOn, AudioClip horn, AudioClip burning)
    {
        var scene = root.Scene;
        root.Layer = GameLayers.AIVehicles;
        root.Tag = GameTags.AI;
        var height = design.BodyHeight + design.CabinHeight;
        var floor = design.WheelRadius * 0.9f;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(design.Width, height, design.Length);
            c.Center = new Vector3(0f, floor + height / 2f, 0f);
        });
        var rigidbody = root.AddComponent<RigidBody>(b =>
        {
            b.Mass = design.Mass;
            b.IsKinematic = true;
            b.UseGravity = false;
            b.DetectCollisions = false;
        });
        var paint = TrafficPaints[scene.Context.Random.Next(0, TrafficPaints.Count)];
        var renderer = root.AddComponent<StaticMeshRenderer>(r =>
        {
            r.Mesh = bodyMesh;
            r.Material = new Material(paint);
        });
        var refs = root.AddComponent<VehicleRefData>(r => r.Rigidbody = rigidbody);
        var handler = root.AddComponent<AICarHandler>(h =>
        {
            h.VehicleBodyRenderer = renderer;
            if (design.Length / 2f > AICarHandler.DefaultFirePosition.Z)
            {
                // On a bus or lorry the usual spots lie inside the body: smoke and flames come off its roof at the front.
                var top = floor + design.BodyHeight + (design.CabinStart < 0.15f ? design.CabinHeight : 0f);
                h.SmokeLocalPosition = new Vector3(0f, top, AICarHandler.DefaultSmokePosition.Z);
                h.FireLocalPosition = new Vector3(0f, top + 0.1f, AICarHandler.DefaultFirePosition.Z);
            }
        });
        var halfTrack = design.Width / 2f - 0.2f;
        var front = design.Length / 2f - design.WheelRadius - 0.35f;
        foreach (var z in new[] { front, -front })
        {
            var wheels = scene.CreateObject(z > 0f ? "Front Wheels" : "Rear Wheels", root.Transform);
            wheels.Layer = GameLayers.AIVehicles;
            wheels.Transform.LocalPosition = new Vector3(0f, design.WheelRadius, z);
            wheels.AddComponent<StaticMeshRenderer>(r => r.Mesh = axleMesh);
            refs.Wheels.Add(wheels.Transform);
            foreach (var side in new[] { -1f, 1f })
            {
                var mount = scene.CreateObject("Wheel Collider", root.Transform);
                mount.Layer = GameLayers.AIVehicles;
                mount.Transform.LocalPosition = new Vector3(side * halfTrack, design.WheelRadius + 0.25f, z);
                var collider = mount.AddComponent<WheelCollider>(w =>
                {
                    w.Radius = design.WheelRadius;
                    // The bodies skip the road slabs, the wheels stand on them (and on anything but other traffic).
                    w.GroundMask = GameLayers.Standable & ~(1 << GameLayers.AIVehicles);
                    w.SuspensionDistance = 0.3f;
                    w.Spring = design.Mass * 25f;
                    w.Damper = design.Mass * 2.5f;
                    // A knocked car is not driven: it rolls to a stop against its brakes.
                    w.BrakeTorque = design.Mass * 0.8f;
                });
                (z > 0f ? handler.Config.FrontWheels : handler.Config.RearWheels).Add(collider);
            }
        }
        var config = handler.Config;
        // Low in the body: higher up, the tyres' sideways grip rocks the body over from one physics step to the next until it rolls.
        config.CenterOfMass = new Vector3(0f, CentreOfMassHeight - (floor + height / 2f), 0f);
        config.WheelTransforms.AddRange(refs.Wheels);
        config.ForwardStiffness = 1f;
        config.SidewaysStiffness = 1f;
        // Torque in proportion to the mass, so a bus pulls away like a hatchback; a top speed that lets it catch up with its lane entry.
        config.ForceAmount = design.Mass * 1.5f;
        config.MaxSpeed = 45f;
        // Enough to hold the body level through a hard turn: the bare figure is felt only by a toy car.
        config.AntiRollForce = design.Mass * 10f;
        refs.HazardLightsOff = Lamp(scene, root.Transform, "Hazards Off", hazardsOff).Transform;
        refs.HazardLightsOn = Lamp(scene, root.Transform, "Hazards On", hazardsOn).Transform;
        refs.HazardLightsOn.LocalPosition = handler.HazardsDisabledPos;
        refs.HornAudio = root.AddComponent<AudioSource>(a =>
        {
            a.Clip = horn;
            a.Spatial = true;
        });
        handler.BurningAudioSource = scene.CreateObject("Burning", root.Transform).AddComponent<AudioSource>(a =>
        {
            a.Clip = burning;
            a.Loop = true;
            a.Spatial = true;
        });
        refs.CarHandlerScript = handler;
    }

    private static SceneObject Lamp(Scene scene, Transform parent, string name, MeshData mesh)
    {
        var lamp = scene.CreateObject(name, parent);
        lamp.Layer = GameLayers.AIVehicles;
        lamp.AddComponent<StaticMeshRenderer>(r => r.Mesh = mesh);
        return lamp;
    }

    /// <summary>Body and cabin in white paint (the renderer's colour tints them), glass, bumpers and lamps, as one mesh.</summary>
    private static MeshData BakeVehicleBody(TrafficVehicleDesign design)
    {
        var mesh = new MeshBuilder();
        var floor = design.WheelRadius * 0.9f;
        var white = Color.White;
        mesh.AddBox(Box(new Vector3(0f, floor + design.BodyHeight / 2f, 0f), new Vector3(design.Width, design.BodyHeight, design.Length)), white, white);
        var cabinLength = (design.CabinEnd - design.CabinStart) * design.Length;
        var cabinZ = design.Length / 2f - (design.CabinStart + design.CabinEnd) / 2f * design.Length;
        var cabinY = floor + design.BodyHeight + design.CabinHeight / 2f;
        mesh.AddBox(Box(new Vector3(0f, cabinY, cabinZ), new Vector3(design.Width - 0.12f, design.CabinHeight, cabinLength)), white, white);
        // Windows: a darker band just proud of the cabin on every side.
        mesh.AddBox(Box(new Vector3(0f, cabinY + 0.05f, cabinZ), new Vector3(design.Width - 0.08f, design.CabinHeight * 0.55f, cabinLength - 0.2f)), Glass, white);
        mesh.AddBox(Box(new Vector3(0f, cabinY + 0.05f, cabinZ), new Vector3(design.Width - 0.3f, design.CabinHeight * 0.55f, cabinLength + 0.04f)), Glass, white);
        foreach (var end in new[] { 1f, -1f })
        {
            var z = end * (design.Length / 2f + 0.05f);
            mesh.AddBox(Box(new Vector3(0f, floor + 0.15f, z), new Vector3(design.Width + 0.04f, 0.25f, 0.16f)), Trim, Trim);
            var lamp = end > 0f ? new Color(1f, 0.97f, 0.85f) : new Color(0.75f, 0.05f, 0.05f);
            foreach (var side in new[] { -1f, 1f })
            {
                mesh.AddBox(Box(new Vector3(side * (design.Width / 2f - 0.3f), floor + design.BodyHeight - 0.2f, z), new Vector3(0.35f, 0.16f, 0.1f)), lamp, lamp);
            }
        }
        return mesh.Build()[0];
    }

    /// <summary>Both wheels of an axle with their hubs, centred on the axle so that turning it spins them.</summary>
    private static MeshData BakeAxle(TrafficVehicleDesign design)
    {
        var mesh = new MeshBuilder();
        var diameter = design.WheelRadius * 2f;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (design.Width / 2f - 0.17f);
            for (var k = 0; k < 2; k++)
            {
                var turn = Matrix4x4.CreateRotationX(k * MathF.PI / 4f);
                mesh.AddBox(Matrix4x4.CreateScale(0.3f, diameter, diameter) * turn * Matrix4x4.CreateTranslation(x, 0f, 0f), Tyre, Tyre);
            }
            // A spoke across the hub shows the wheel turning.
            mesh.AddBox(Matrix4x4.CreateScale(0.32f, diameter * 0.7f, 0.12f) * Matrix4x4.CreateTranslation(x, 0f, 0f), Hub, Hub);
        }
        return mesh.Build()[0];
    }

    /// <summary>Four amber corner lamps.</summary>
    private static MeshData BakeHazards(TrafficVehicleDesign design, Color colour)
    {
        var mesh = new MeshBuilder();
        var y = design.WheelRadius * 0.9f + design.BodyHeight - 0.2f;
        foreach (var end in new[] { 1f, -1f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                mesh.AddBox(Box(new Vector3(side * (design.Width / 2f + 0.02f), y, end * (design.Length / 2f - 0.2f)), new Vector3(0.06f, 0.14f, 0.22f)), colour, colour);
            }
        }
        return mesh.Build()[0];
    }

    private static Matrix4x4 Box(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);
}
