/*
 * Builds the scene that the vehicle tests share: a ground box, a truck with a rigid body and four
 * sprung wheels, and the damage, tyre and audio parts on the same truck object. Tests usually
 * chain Settled onto the constructor, set inputs on Controller and advance time with Seconds or
 * Frames, which run the real engine loop. Everything is in metres, kilograms and newtons, with +Z
 * as the truck's forward at the start.
 */
using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;

namespace Quellary.Engine.Tests.Vehicles;

/// <summary>A flat ground and one truck on four wheels, run through whole engine frames at 60 per second.</summary>
public sealed class VehicleWorld
{
    /// <summary>
    /// Public so that tests can work out the expected acceleration as force over mass.
    /// </summary>
    public const float Mass = 8000f;

    /// <summary>Short silent clips, named so a test can see which source got which.</summary>
    private static readonly SirenClipSet Sirens = new(Silent("SirenStinger"), Silent("SirenWail"), Silent("SirenYelp"));

    public VehicleWorld(float topSpeed = 30f, float driveForce = 24000f)
    {
        Context = new EngineContext();
        Scene = Context.Scenes.LoadEmpty("vehicles");
        Loop = new EngineLoop(Context);
        var ground = Scene.CreateObject("ground");
        ground.Layer = TestLayers.Terrain;
        // The box is 1 m thick, so a centre at -0.5 puts its top face at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(3000f, 1f, 3000f));

        var truck = Scene.CreateObject("truck");
        truck.Layer = TestLayers.Vehicle;
        // The wheel mounts end up at 1.4 - 0.3 = 1.1 m, above the 0.9 m that radius and suspension
        // travel span together. The truck therefore starts with a short drop, which Settled lets
        // die out.
        truck.Transform.Position = new Vector3(0f, 1.4f, 0f);
        truck.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.4f, 1.2f, 7f); c.Center = new Vector3(0f, 0.5f, 0f); });
        Body = truck.AddComponent<RigidBody>(b => { b.Mass = Mass; b.CenterOfMass = new Vector3(0f, -0.3f, 0f); });
        Controller = truck.AddComponent<VehicleController>(c => { c.TopSpeed = topSpeed; c.MaxDriveForce = driveForce; });
        // The order is front left, front right, rear left, rear right. Tests pick wheels by index,
        // so changing it would break them.
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var mount = Scene.CreateObject($"wheel{i}", truck.Transform);
            mount.Layer = TestLayers.Vehicle;
            mount.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.1f : 1.1f, -0.3f, front ? 2.6f : -2.4f);
            var collider = mount.AddComponent<WheelCollider>(w =>
            {
                w.Radius = 0.55f;
                w.SuspensionDistance = 0.35f;
                w.Spring = 250000f;
                w.Damper = 25000f;
            });
            // The drawn wheel hangs from the truck rather than from the mount, so its pose depends
            // on the controller moving it.
            var visual = Scene.CreateObject($"wheel model {i}", truck.Transform);
            Controller.AddWheel(new VehicleWheel(collider, visual.Transform, steers: front, drives: !front, handbrake: !front));
        }
        Damage = truck.AddComponent<VehicleDamage>();
        TireEffects = truck.AddComponent<VehicleTireEffects>();
        Audio = VehicleAudio.CreateWithSources(truck, Sirens);
        Truck = truck;
    }

    public EngineContext Context { get; }

    public Scene.Scene Scene { get; }

    public EngineLoop Loop { get; }

    public SceneObject Truck { get; }

    public RigidBody Body { get; }

    public VehicleController Controller { get; }

    public VehicleDamage Damage { get; }

    public VehicleTireEffects TireEffects { get; }

    public VehicleAudio Audio { get; }

    /// <summary>
    /// Degrees right of +Z: a forward of (1, 0, 0) gives 90. The value wraps at 180, so a turn
    /// beyond half a circle changes sign.
    /// </summary>
    public float Heading => MathF.Atan2(Truck.Transform.Forward.X, Truck.Transform.Forward.Z) * 180f / MathF.PI;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Rounds to whole frames, so a time under half a frame runs none.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Lets the truck settle on its springs with the brakes on.</summary>
    public VehicleWorld Settled()
    {
        // Overwrites BrakeInput and leaves it at 0, so a test must set its own brake afterwards.
        Controller.BrakeInput = 1f;
        Seconds(2f);
        Controller.BrakeInput = 0f;
        return this;
    }

    private static AudioClip Silent(string name) => new(name, new float[441], 44100);
}
