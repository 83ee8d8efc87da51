using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;
using Quellary.Game.Flow;

namespace Quellary.Game.Vehicles;

/// <summary>The game's part of a drivable vehicle: spawn pose, reset, repair, righting, speed read-outs and the map wrap.</summary>
public sealed partial class VehicleHandler : Component
{
    /// <summary>The controller's drive force that fills the truck-select screen's pulling bar.</summary>
    public const float FullAccelForce = 12500f;

    public RigidBody? SelfRigidbody { get; set; }

    public VehicleController? SelfVehicleController { get; set; }

    public VehicleDamage? SelfVehicleDamage { get; set; }

    public WaterCollisionHandler? SelfWaterCollisionHandler { get; set; }

    public VehicleAudio? SelfVehicleAudio { get; set; }

    public VehicleTireEffects? SelfVehicleTireEffects { get; set; }

    public Vector3 SpawnPosition { get; set; }

    public Quaternion SpawnRotation { get; set; } = Quaternion.Identity;

    public float MapSize { get; set; } = Scenes.GameSceneBuilder.Map0Size;

    protected override void Awake()
    {
        SelfRigidbody ??= GetComponent<RigidBody>();
        SelfVehicleController ??= GetComponent<VehicleController>();
        SelfVehicleDamage ??= GetComponent<VehicleDamage>();
        SelfWaterCollisionHandler ??= GetComponent<WaterCollisionHandler>();
        SelfVehicleAudio ??= GetComponent<VehicleAudio>();
        SelfVehicleTireEffects ??= GetComponent<VehicleTireEffects>();
        SpawnPosition = Transform.Position;
        SpawnRotation = Transform.Rotation;
    }

    protected override void Start() => ResetVehicle();

    protected override void Update()
    {
        if (GameManager.Instance is not { ActiveMapID: 0 } game || MapSize <= 0f)
        {
            return;
        }
        var shift = WrapShift(Transform.Position, MapSize);
        if (shift is { } movement)
        {
            game.SeamlessTeleport(movement);
        }
    }

    /// <summary>Back to the spawn pose, at rest, repaired and dry.</summary>
    /// <remarks>A truck hidden while in water never hears it leave, so the reset dries it or it could never sink again.</remarks>
    public void ResetVehicle()
    {
        SelfWaterCollisionHandler?.VehicleResetWaterState();
        if (SelfRigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Transform.Position = SpawnPosition;
            Transform.Rotation = SpawnRotation;
        }
        RepairVehicle();
    }

    public void RepairVehicle() => SelfVehicleDamage?.Repair();

    /// <summary>Rights the vehicle where it stands: heading kept, roll and pitch dropped, at rest.</summary>
    public void FlipVehicle()
    {
        if (SelfRigidbody is not { } body)
        {
            return;
        }
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Transform.EulerAngles = new Vector3(0f, GetFixedDegrees(Transform.EulerAngles.Y), 0f);
    }

    /// <summary>Signed forward speed in m/s.</summary>
    public float GetSpeed() => SelfVehicleController?.ForwardSpeed ?? 0f;

    /// <summary>Forward top speed in m/s.</summary>
    public float GetMaxSpeed() => SelfVehicleController?.TopSpeed ?? 0f;

    public float GetAccel() => SelfVehicleController is { } controller ? controller.MaxDriveForce / FullAccelForce : 0f;

    public float GetRollDegrees() => SelfRigidbody is null ? 0f : GetFixedDegrees(Transform.LocalEulerAngles.Z);

    public float GetPitchDegrees() => SelfRigidbody is null ? 0f : GetFixedDegrees(Transform.LocalEulerAngles.X);

    /// <summary>An angle brought into (-180, 180].</summary>
    public static float GetFixedDegrees(float angle)
    {
        if (!float.IsFinite(angle))
        {
            return 0f;
        }
        while (angle < 0f)
        {
            angle += 360f;
        }
        while (angle > 360f)
        {
            angle -= 360f;
        }
        return angle > 180f ? angle - 360f : angle;
    }

    /// <summary>The wrap movement for a position on the square map, or null inside it; on the edge itself the movement is zero.</summary>
    public static Vector3? WrapShift(Vector3 position, float mapSize)
    {
        var half = mapSize / 2f;
        var (x, z) = (position.X, position.Z);
        if (x < half && x > -half && z < half && z > -half)
        {
            return null;
        }
        var shiftX = x > half ? -mapSize : x < -half ? mapSize : 0f;
        var shiftZ = z > half ? -mapSize : z < -half ? mapSize : 0f;
        return new Vector3(shiftX, 0f, shiftZ);
    }
}
