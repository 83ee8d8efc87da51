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
    private static readonly Color TyreColour = new(0.08f, 0.08f, 0.09f);
    private static readonly Color RimColour = new(0.72f, 0.72f, 0.75f);
    private static readonly Color FrameColour = new(0.18f, 0.18f, 0.2f);
    private static readonly Color GlassColour = new(0.16f, 0.24f, 0.32f);
    private static readonly Color ChromeColour = new(0.8f, 0.8f, 0.84f);
    private static readonly Color LampRed = new(1f, 0.12f, 0.1f);
    private static readonly Color LampBlue = new(0.15f, 0.35f, 1f);

    /// <summary>
    /// What the wheels stand on: everything. The bodies skip the road slabs (see <see cref="RoadsCarryOnlyWheels"/>),
    /// whose edges stand proud of the carved verge and would stop a nose-down body like a wall.
    /// </summary>
    private const int WheelGround = ~0;

    /// <summary>Trucks touch the road slabs through their wheels only; the ground beneath still catches a body that rolls.</summary>
    public static void RoadsCarryOnlyWheels(Scene scene) =>
        PhysicsWorld.Of(scene).LayerCollisions.IgnoreLayerCollision(GameLayers.Bike, GameLayers.Road);

    /// <summary>Body length, width and wheel radius of each style.</summary>
    private static (float Length, float Width, float WheelRadius) Dimensions(TruckStyle style) => style switch
    {
        TruckStyle.FireEngine => (8f, 2.5f, 0.55f),
        TruckStyle.WaterTanker => (8.4f, 2.5f, 0.55f),
        TruckStyle.RescuePickup => (5.4f, 2.1f, 0.45f),
        TruckStyle.TractorUnit => (6.6f, 2.5f, 0.6f),
        _ => (2.8f, 1.3f, 0.35f),
    };

    /// <summary>A drivable truck: body and wheels on the physics layer, its drawn model, lamps and anchors; hidden until spawned.</summary>
    private static VehicleData BuildTruck(Scene scene, Transform parent, int index, TruckSpec figures)
    {
        var (length, width, radius) = Dimensions(figures.Style);
        var root = scene.CreateObject($"Truck {index} {figures.Name}", parent);
        root.Layer = GameLayers.Bike;
        root.SetActive(false);
        var height = figures.Style switch
        {
            TruckStyle.FireEngine => 2.5f,
            TruckStyle.WaterTanker => 2.4f,
            TruckStyle.RescuePickup => 1.7f,
            TruckStyle.TractorUnit => 2.9f,
            _ => 2.2f,
        };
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
            c.MaxSteerAngle = figures.Style == TruckStyle.Forklift ? 45f : 32f;
        });
        AddWheels(scene, root, controller, figures, length, width, radius);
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
        if (figures.Style != TruckStyle.Forklift)
        {
            // N gives a gentle push, enough to feel, not enough to make the top speed meaningless.
            root.AddComponent<VehicleNitro>(n => { n.value = 3f; n.maxVelocity = figures.TopSpeed * 1.2f; });
        }

        var model = scene.CreateObject("Model", root.Transform);
        model.Layer = GameLayers.Bike;
        var lamps = new List<SceneObject>();
        BuildBody(scene, model.Transform, figures, length, width, damage, lamps);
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
            Camera1stPersonTransform = Anchor(scene, root, "Camera1stPerson", FirstPersonPoint(figures.Style, length, width)),
            ExitTransform = ExitPoint(scene, root, width, length),
            HoseConnectionPoint = Anchor(scene, root, "HoseConnection", new Vector3(0f, 0.6f, -length / 2f)),
            linkTransform = Anchor(scene, root, "HitchPoint", new Vector3(0f, 0.4f, -length / 2f + 1.2f)),
            MilageNeededToUse = figures.MilesToUnlock,
            JobsNeededToUse = figures.JobsToUnlock,
            WaterCapacity = figures.WaterCapacity,
        };
    }

    /// <summary>The driver's eye, just in front of the windscreen so the cab's box does not fill the view.</summary>
    private static Vector3 FirstPersonPoint(TruckStyle style, float length, float width) => style switch
    {
        TruckStyle.Forklift => new Vector3(0f, 1.3f, -0.2f),
        TruckStyle.RescuePickup => new Vector3(-width * 0.22f, 1.2f, length / 2f - 0.15f),
        TruckStyle.TractorUnit => new Vector3(-width * 0.22f, 1.85f, length / 2f + 0.15f),
        _ => new Vector3(-width * 0.22f, 1.45f, length / 2f + 0.15f),
    };

    /// <summary>Beside the driver's door, turned back toward the truck so the driver sees it on stepping out.</summary>
    private static Transform ExitPoint(Scene scene, SceneObject root, float width, float length)
    {
        var exit = Anchor(scene, root, "ExitPoint", new Vector3(-width / 2f - 1.6f, 0f, length / 2f - 1.6f));
        exit.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 120f * MathF.PI / 180f);
        return exit;
    }

    private static Transform Anchor(Scene scene, SceneObject root, string name, Vector3 local)
    {
        var anchor = scene.CreateObject(name, root.Transform);
        anchor.Transform.LocalPosition = local;
        return anchor.Transform;
    }

    /// <summary>Four wheel colliders with their drawn tyres: the front pair steers, the rear pair drives and takes the hand brake.</summary>
    private static void AddWheels(Scene scene, SceneObject root, VehicleController controller, TruckSpec figures, float length, float width, float radius)
    {
        var front = figures.Style == TruckStyle.Forklift ? length * 0.3f : length * 0.5f - 1.3f;
        var rear = figures.Style == TruckStyle.Forklift ? -length * 0.3f : -length * 0.5f + 1.4f;
        var tyreWidth = figures.Style == TruckStyle.RescuePickup || figures.Style == TruckStyle.Forklift ? 0.3f : 0.45f;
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
            var tyre = Part(scene, pivot.Transform, "Tyre", PrimitiveShape.Cylinder, Vector3.Zero,
                new Vector3(radius * 2f, tyreWidth, radius * 2f), TyreColour);
            tyre.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var rim = Part(scene, pivot.Transform, "Rim", PrimitiveShape.Cylinder, new Vector3(side * 0.02f, 0f, 0f),
                new Vector3(radius * 1.2f, tyreWidth + 0.02f, radius * 1.2f), RimColour);
            rim.LocalRotation = tyre.LocalRotation;
            // An off-centre spoke so the turning of the wheel can be seen.
            Part(scene, pivot.Transform, "Spoke", PrimitiveShape.Box, new Vector3(side * (tyreWidth / 2f + 0.02f), radius * 0.35f, 0f),
                new Vector3(0.04f, radius * 0.6f, 0.12f), FrameColour);
            controller.AddWheel(new VehicleWheel(collider, pivot.Transform, steers: isFront, drives: !isFront, handbrake: !isFront));
        }
    }

    private static void BuildBody(Scene scene, Transform model, TruckSpec figures, float length, float width, VehicleDamage damage,
        List<SceneObject> lamps)
    {
        var paint = figures.Paint;
        var half = length / 2f;
        Part(scene, model, "Frame", PrimitiveShape.Box, new Vector3(0f, -0.05f, 0f), new Vector3(width * 0.8f, 0.3f, length * 0.96f), FrameColour);
        damage.AddPanel(Part(scene, model, "Bumper", PrimitiveShape.Box, new Vector3(0f, 0f, half - 0.05f), new Vector3(width, 0.3f, 0.2f), ChromeColour));
        switch (figures.Style)
        {
            case TruckStyle.FireEngine:
                Cab(scene, model, damage, paint, width, half, 2.2f, 1.95f);
                damage.AddPanel(Part(scene, model, "Lockers", PrimitiveShape.Box, new Vector3(0f, 0.85f, -1.1f), new Vector3(width, 1.7f, length - 2.3f), paint));
                Part(scene, model, "Stripe", PrimitiveShape.Box, new Vector3(0f, 0.35f, -0.05f), new Vector3(width + 0.03f, 0.14f, length - 0.2f), Color.White);
                Ladder(scene, model, length);
                LightBar(scene, model, lamps, new Vector3(0f, 2.05f, half - 1.2f), width);
                RearLamps(scene, model, lamps, new Vector3(0f, 1.6f, -half + 0.02f), width);
                break;
            case TruckStyle.WaterTanker:
                Cab(scene, model, damage, paint, width, half, 2.2f, 1.95f);
                var tank = Part(scene, model, "Tank", PrimitiveShape.Cylinder, new Vector3(0f, 1.05f, -1.2f), new Vector3(2.2f, length - 2.6f, 1.9f),
                    new Color(0.92f, 0.92f, 0.9f));
                tank.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                damage.AddPanel(tank);
                Part(scene, model, "TankBand", PrimitiveShape.Box, new Vector3(0f, 1.05f, -1.2f), new Vector3(2.24f, 0.3f, length - 2.7f), paint);
                Part(scene, model, "Hatch", PrimitiveShape.Cylinder, new Vector3(0f, 2.05f, -1.2f), new Vector3(0.7f, 0.2f, 0.7f), FrameColour);
                LightBar(scene, model, lamps, new Vector3(0f, 2.05f, half - 1.2f), width);
                break;
            case TruckStyle.RescuePickup:
                Cab(scene, model, damage, paint, width, half - 0.3f, 2.4f, 1.45f);
                Part(scene, model, "Hood", PrimitiveShape.Box, new Vector3(0f, 0.5f, half - 0.4f), new Vector3(width, 0.8f, 0.8f), paint);
                damage.AddPanel(Part(scene, model, "BedLeft", PrimitiveShape.Box, new Vector3(-width / 2f + 0.06f, 0.55f, -1.1f), new Vector3(0.12f, 0.8f, 2.6f), paint));
                damage.AddPanel(Part(scene, model, "BedRight", PrimitiveShape.Box, new Vector3(width / 2f - 0.06f, 0.55f, -1.1f), new Vector3(0.12f, 0.8f, 2.6f), paint));
                Part(scene, model, "Tailgate", PrimitiveShape.Box, new Vector3(0f, 0.55f, -half + 0.1f), new Vector3(width, 0.8f, 0.1f), paint);
                Part(scene, model, "BedFloor", PrimitiveShape.Box, new Vector3(0f, 0.2f, -1.1f), new Vector3(width, 0.1f, 2.6f), FrameColour);
                Part(scene, model, "RescueKit", PrimitiveShape.Box, new Vector3(0f, 0.55f, -0.9f), new Vector3(1.2f, 0.6f, 1f), new Color(1f, 0.85f, 0.1f));
                LightBar(scene, model, lamps, new Vector3(0f, 1.55f, half - 1.7f), width);
                break;
            case TruckStyle.TractorUnit:
                Cab(scene, model, damage, paint, width, half, 2.6f, 2.5f);
                Part(scene, model, "Sleeper", PrimitiveShape.Box, new Vector3(0f, 1.55f, half - 3f), new Vector3(width, 1.6f, 0.9f), paint);
                Part(scene, model, "FifthWheel", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, -half + 1.2f), new Vector3(1.2f, 0.12f, 1.2f), FrameColour);
                Part(scene, model, "ExhaustLeft", PrimitiveShape.Cylinder, new Vector3(-width / 2f + 0.15f, 1.9f, half - 3.5f), new Vector3(0.18f, 2.6f, 0.18f), ChromeColour);
                Part(scene, model, "ExhaustRight", PrimitiveShape.Cylinder, new Vector3(width / 2f - 0.15f, 1.9f, half - 3.5f), new Vector3(0.18f, 2.6f, 0.18f), ChromeColour);
                Part(scene, model, "Grille", PrimitiveShape.Box, new Vector3(0f, 0.9f, half + 0.02f), new Vector3(width * 0.6f, 1f, 0.05f), ChromeColour);
                break;
            case TruckStyle.Forklift:
                damage.AddPanel(Part(scene, model, "Body", PrimitiveShape.Box, new Vector3(0f, 0.45f, -0.3f), new Vector3(width, 0.9f, length * 0.7f), paint));
                Part(scene, model, "Counterweight", PrimitiveShape.Box, new Vector3(0f, 0.6f, -length / 2f + 0.2f), new Vector3(width, 1.1f, 0.4f), FrameColour);
                Part(scene, model, "RoofFrame", PrimitiveShape.Box, new Vector3(0f, 1.95f, -0.2f), new Vector3(width, 0.08f, 1.3f), FrameColour);
                Part(scene, model, "MastLeft", PrimitiveShape.Box, new Vector3(-0.4f, 1.2f, half - 0.1f), new Vector3(0.1f, 2.4f, 0.1f), FrameColour);
                Part(scene, model, "MastRight", PrimitiveShape.Box, new Vector3(0.4f, 1.2f, half - 0.1f), new Vector3(0.1f, 2.4f, 0.1f), FrameColour);
                Part(scene, model, "ForkLeft", PrimitiveShape.Box, new Vector3(-0.3f, -0.15f, half + 0.5f), new Vector3(0.1f, 0.05f, 1.1f), ChromeColour);
                Part(scene, model, "ForkRight", PrimitiveShape.Box, new Vector3(0.3f, -0.15f, half + 0.5f), new Vector3(0.1f, 0.05f, 1.1f), ChromeColour);
                break;
        }
        Headlights(scene, model, figures.Style == TruckStyle.Forklift ? new Vector3(0f, 0.7f, half * 0.4f) : new Vector3(0f, 0.45f, half + 0.02f), width);
    }

    /// <summary>The driver's cab with its windscreen and side windows, at the front of the truck.</summary>
    private static void Cab(Scene scene, Transform model, VehicleDamage damage, Color paint, float width, float front, float depth, float height)
    {
        var z = front - depth / 2f;
        damage.AddPanel(Part(scene, model, "Cab", PrimitiveShape.Box, new Vector3(0f, height / 2f, z), new Vector3(width, height, depth), paint));
        Part(scene, model, "Windscreen", PrimitiveShape.Box, new Vector3(0f, height * 0.72f, front + 0.01f), new Vector3(width * 0.88f, height * 0.36f, 0.04f), GlassColour);
        Part(scene, model, "WindowLeft", PrimitiveShape.Box, new Vector3(-width / 2f - 0.01f, height * 0.72f, z + depth * 0.15f),
            new Vector3(0.04f, height * 0.32f, depth * 0.5f), GlassColour);
        Part(scene, model, "WindowRight", PrimitiveShape.Box, new Vector3(width / 2f + 0.01f, height * 0.72f, z + depth * 0.15f),
            new Vector3(0.04f, height * 0.32f, depth * 0.5f), GlassColour);
    }

    private static void Ladder(Scene scene, Transform model, float length)
    {
        var ladderLength = length - 1.2f;
        var z = -0.5f;
        Part(scene, model, "LadderBase", PrimitiveShape.Cylinder, new Vector3(0f, 1.8f, -length / 2f + 1f), new Vector3(1.2f, 0.3f, 1.2f), FrameColour);
        foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
        {
            Part(scene, model, "LadderRail", PrimitiveShape.Box, new Vector3(x, 2.05f, z), new Vector3(0.09f, 0.12f, ladderLength), ChromeColour);
        }
        for (var rung = -ladderLength / 2f + 0.3f; rung < ladderLength / 2f; rung += 0.55f)
        {
            Part(scene, model, "LadderRung", PrimitiveShape.Box, new Vector3(0f, 2.05f, z + rung), new Vector3(0.9f, 0.05f, 0.05f), ChromeColour);
        }
    }

    /// <summary>The roof light bar: a dark housing with a red lamp on the left and a blue one on the right.</summary>
    private static void LightBar(Scene scene, Transform model, List<SceneObject> lamps, Vector3 at, float width)
    {
        Part(scene, model, "LightBar", PrimitiveShape.Box, at, new Vector3(width * 0.8f, 0.14f, 0.35f), FrameColour);
        lamps.Add(Lamp(scene, model, "SirenLampLeft", at + new Vector3(-width * 0.25f, 0.1f, 0f), new Vector3(width * 0.3f, 0.16f, 0.3f), LampRed));
        lamps.Add(Lamp(scene, model, "SirenLampRight", at + new Vector3(width * 0.25f, 0.1f, 0f), new Vector3(width * 0.3f, 0.16f, 0.3f), LampBlue));
    }

    private static void RearLamps(Scene scene, Transform model, List<SceneObject> lamps, Vector3 at, float width)
    {
        lamps.Add(Lamp(scene, model, "SirenLampRearLeft", at + new Vector3(-width * 0.35f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.06f), LampRed));
        lamps.Add(Lamp(scene, model, "SirenLampRearRight", at + new Vector3(width * 0.35f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.06f), LampBlue));
    }

    private static void Headlights(Scene scene, Transform model, Vector3 at, float width)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Lamp(scene, model, "Headlight", at + new Vector3(side * width * 0.36f, 0f, 0f), new Vector3(0.35f, 0.22f, 0.05f), new Color(1f, 0.97f, 0.85f));
        }
    }

    private static SceneObject Lamp(Scene scene, Transform model, string name, Vector3 at, Vector3 size, Color colour)
    {
        var lamp = scene.CreateObject(name, model);
        lamp.Layer = GameLayers.Bike;
        lamp.Transform.LocalPosition = at;
        lamp.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            r.Size = size;
            r.CastShadows = false;
            r.Material = new Material(colour, emissive: true);
        });
        return lamp;
    }

    private static Transform Part(Scene scene, Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour)
    {
        var part = scene.CreateObject(name, parent);
        part.Layer = GameLayers.Bike;
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material = new Material(colour) { Shininess = 0.3f };
        });
        return part.Transform;
    }
}
