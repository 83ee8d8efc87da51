using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;
using Quellary.Game.Content;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// What the wheels stand on: everything but felled trees. The bodies skip the road slabs (see <see cref="RoadsCarryOnlyWheels"/>),
    /// whose edges stand proud of the carved verge and would stop a nose-down body like a wall.
    /// </summary>
    private const int WheelGround = GameLayers.Standable;

    /// <summary>Trucks touch the road slabs through their wheels only; the ground beneath still catches a body that rolls.</summary>
    public static void RoadsCarryOnlyWheels(Scene scene) =>
        PhysicsWorld.Of(scene).LayerCollisions.IgnoreLayerCollision(GameLayers.Bike, GameLayers.Road);

    /// <summary>A drivable truck: body and wheels on the physics layer, its drawn model, lamps and anchors; hidden until spawned.</summary>
    private static VehicleData BuildTruck(Scene scene, Transform parent, int index, TruckSpec figures)
    {
        var style = figures.Style;
        var (length, width, height) = (style.Length, style.Width, style.Height);
        var root = scene.CreateObject($"Truck {index} {figures.Name}", parent);
        root.Layer = GameLayers.Bike;
        // Street furniture gives way only to colliders tagged so.
        root.Tag = GameTags.Player;
        root.SetActive(false);
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, height, length);
            c.Center = new Vector3(0f, height / 2f - 0.25f, 0f);
        });
        var body = root.AddComponent<RigidBody>(b =>
        {
            b.Mass = figures.Mass;
            b.CenterOfMass = new Vector3(0f, -0.35f, 0f);
            b.AngularDrag = 0.05f;
        });
        var controller = root.AddComponent<VehicleController>(c =>
        {
            c.TopSpeed = figures.TopSpeed;
            c.ReverseTopSpeed = MathF.Min(8f, figures.TopSpeed * 0.4f);
            c.MaxDriveForce = figures.DriveForce;
            c.MaxBrakeForce = figures.Mass * 9.81f * 0.8f;
            c.MaxHandbrakeForce = figures.Mass * 9.81f * 0.5f;
            c.MaxSteerAngle = style.MaxSteerAngle;
        });
        AddWheels(scene, root, controller, figures);
        var damage = root.AddComponent<VehicleDamage>();
        var tyres = root.AddComponent<VehicleTireEffects>();
        var audio = VehicleAudio.CreateWithSources(root, figures.HasSiren ? GameClips.Sirens : null);
        var water = root.AddComponent<WaterCollisionHandler>(w => w.SelfRigidbody = body);
        // Set here rather than found at waking: a truck that was never driven still reports its figures to the truck choice.
        var handler = root.AddComponent<VehicleHandler>(h =>
        {
            h.SelfRigidbody = body;
            h.SelfVehicleController = controller;
            h.SelfVehicleDamage = damage;
            h.SelfWaterCollisionHandler = water;
            h.SelfVehicleAudio = audio;
            h.SelfVehicleTireEffects = tyres;
        });
        root.AddComponent<VehicleInputHandler>();
        root.AddComponent<PlayerCollisionReporter>();
        root.AddComponent<WallScrape>(w =>
        {
            w.Controller = controller;
            w.WallLayers = 1 << GameLayers.Buildings;
        });
        if (style.HasNitro)
        {
            // N gives a gentle push, enough to feel, not enough to make the top speed meaningless.
            root.AddComponent<VehicleNitro>(n => { n.value = 3f; n.maxVelocity = figures.TopSpeed * 1.2f; });
        }

        var model = scene.CreateObject("Model", root.Transform);
        model.Layer = GameLayers.Bike;
        var lamps = new List<SceneObject>();
        TruckBodies.Build(new TruckModel(scene, model.Transform, damage, figures.Paint, length, width, lamps), style);
        var siren = root.AddComponent<SirenHandler>(s =>
        {
            s.SirenLights.AddRange(lamps);
            for (var i = 0; i < lamps.Count; i++)
            {
                // Left and right lamps take turns; front and rear are a quarter cycle apart.
                s.SirenTimingsStart.Add(i % 2 == 0 ? 0f : 0.3f);
                s.SirenTimingsEnd.Add(0.25f + (i / 2 % 2) * 0.05f);
                s.SirenTimingsWait.Add(i % 2 == 0 ? 0.35f : 0.05f);
            }
        });
        foreach (var lamp in lamps)
        {
            lamp.SetActive(false);
        }

        return new VehicleData
        {
            BikeName = figures.Name,
            Container = root,
            CarScript = handler,
            Siren = siren,
            SelfRigidbody = body,
            Camera3rdPersonTransform = Anchor(scene, root, "Camera3rdPerson", new Vector3(0f, 3f, -length)),
            Camera1stPersonTransform = Anchor(scene, root, "Camera1stPerson", style.DriverEye),
            ExitTransform = ExitPoint(scene, root, width, length),
            // On the driver's side, where the firefighter gets out: the hose measures about what he walks from the truck.
            HoseConnectionPoint = Anchor(scene, root, "HoseConnection", new Vector3(-width / 2f - 0.05f, 0.6f, 0f)),
            linkTransform = Anchor(scene, root, "HitchPoint", new Vector3(0f, 0.4f, -length / 2f + 1.2f)),
            MilageNeededToUse = figures.MilesToUnlock,
            JobsNeededToUse = figures.JobsToUnlock,
            WaterCapacity = figures.WaterCapacity,
        };
    }

    /// <summary>
    /// A pace out from the driver's door, looking the way the truck faces, so the firefighter sees the cab at the edge of
    /// the view and the road ahead rather than a wall of bodywork.
    /// </summary>
    private static Transform ExitPoint(Scene scene, SceneObject root, float width, float length) =>
        Anchor(scene, root, "ExitPoint", new Vector3(-width / 2f - 1.4f, 0f, length / 2f - 1.6f));

    private static Transform Anchor(Scene scene, SceneObject root, string name, Vector3 local)
    {
        var anchor = scene.CreateObject(name, root.Transform);
        anchor.Transform.LocalPosition = local;
        return anchor.Transform;
    }

    /// <summary>Four wheel colliders with their drawn tyres: the front pair steers, the rear pair drives and takes the hand brake.</summary>
    private static void AddWheels(Scene scene, SceneObject root, VehicleController controller, TruckSpec figures)
    {
        var style = figures.Style;
        var (width, radius, tyreWidth, front, rear) = (style.Width, style.WheelRadius, style.TyreWidth, style.FrontAxle, style.RearAxle);
        for (var i = 0; i < 4; i++)
        {
            var isFront = i < 2;
            var side = i % 2 == 0 ? -1f : 1f;
            var mount = scene.CreateObject($"WheelCollider {i}", root.Transform);
            mount.Layer = GameLayers.Bike;
            mount.Transform.LocalPosition = new Vector3(side * (width / 2f - tyreWidth / 2f), -0.2f, isFront ? front : rear);
            var collider = mount.AddComponent<WheelCollider>(w =>
            {
                w.Radius = radius;
                w.GroundMask = WheelGround;
                w.SuspensionDistance = 0.35f;
                w.Spring = figures.Mass * 30f;
                w.Damper = figures.Mass * 3f;
                w.Mass = 40f;
            });
            var pivot = scene.CreateObject($"Wheel {i}", root.Transform);
            pivot.Layer = GameLayers.Bike;
            pivot.Transform.LocalPosition = mount.Transform.LocalPosition - new Vector3(0f, 0.2f, 0f);
            var tyre = TruckBodies.Part(scene, pivot.Transform, "Tyre", PrimitiveShape.Cylinder, Vector3.Zero,
                new Vector3(radius * 2f, tyreWidth, radius * 2f), TruckBodies.TyreColour);
            tyre.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var rim = TruckBodies.Part(scene, pivot.Transform, "Rim", PrimitiveShape.Cylinder, new Vector3(side * 0.02f, 0f, 0f),
                new Vector3(radius * 1.2f, tyreWidth + 0.02f, radius * 1.2f), TruckBodies.RimColour);
            rim.LocalRotation = tyre.LocalRotation;
            // An off-centre spoke so the turning of the wheel can be seen.
            TruckBodies.Part(scene, pivot.Transform, "Spoke", PrimitiveShape.Box, new Vector3(side * (tyreWidth / 2f + 0.02f), radius * 0.35f, 0f),
                new Vector3(0.04f, radius * 0.6f, 0.12f), TruckBodies.FrameColour);
            controller.AddWheel(new VehicleWheel(collider, pivot.Transform, steers: isFront, drives: !isFront, handbrake: !isFront));
        }
    }








}
