using System.Numerics;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Vehicles;

/// <summary>The full game, started on map 0 and in the truck, headless.</summary>
public sealed class DrivingGame : IDisposable
{
    public DrivingGame()
    {
        Game.EnterMap();
        // The truck settles on its springs before a test takes over.
        Game.Step(30);
    }

    public GameFixture Game { get; } = new();

    public static VehicleManager Vehicles => VehicleManager.Instance!;

    public static VehicleData Truck => Vehicles.GetActiveVehicle();

    public static Vector3 TruckPosition => Truck.Container!.Transform.Position;

    public static Vector3 SpawnPosition => GameManager.Instance!.SpawnPositions[0].Position;

    /// <summary>
    /// Puts the truck on the ground at <paramref name="ground"/> facing <paramref name="heading"/>, lets it settle, then
    /// sends it off at <paramref name="speed"/>, with the throttle held when asked.
    /// </summary>
    public void Launch(Vector3 ground, Vector3 heading, float speed, bool throttle)
    {
        var body = Truck.SelfRigidbody!;
        const int floor = (1 << Quellary.Game.Content.GameLayers.Terrain) | (1 << Quellary.Game.Content.GameLayers.Road);
        var rideHeight = Quellary.Engine.Physics.PhysicsWorld.Of(Game.Scene).Raycast(body.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var under, 30f, floor)
            ? body.Transform.Position.Y - under.Point.Y
            : 1f;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        GameManager.Instance!.SeamlessTeleport(ground + new Vector3(0f, rideHeight, 0f) - body.Transform.Position);
        body.Transform.Rotation = yaw;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Game.Step(20);
        body.Transform.Rotation = yaw;
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = heading * speed;
        if (throttle)
        {
            Game.Play("0 hold W", extraFrames: 0);
        }
    }

    public void Dispose() => Game.Dispose();
}
