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

    public void Dispose() => Game.Dispose();
}
