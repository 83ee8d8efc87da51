using Quellary.Engine.Scene;
using Quellary.Game.Flow;
using Quellary.Game.World;

namespace Quellary.Game.Vehicles;

/// <summary>
/// Brings the active vehicle back to the map's spawn point when it has fallen far below the lowest ground (through
/// a gap in the world, or from a bad spawn), so it cannot fall for ever.
/// </summary>
public sealed class FallenVehicleReset : Component
{
    /// <summary>How far below the lowest ground a vehicle may fall before it is brought back.</summary>
    public const float FallDepth = 200f;

    public const string ResetMessage = "The truck fell out of the world and is back at the start.";

    protected override void Update()
    {
        if (ScreenManager.Instance?.IsIngame() != true
            || VehicleManager.Instance is not { } vehicles
            || !vehicles.IsValidId(vehicles.ActiveVehicleId)
            || vehicles.GetActiveVehicle().Container is not { ActiveSelf: true } container
            || WorldManager.Instance?.ActiveMap is not { } map
            || GameManager.Instance is not { } game
            || game.ActiveMapID < 0 || game.ActiveMapID >= game.SpawnPositions.Count)
        {
            return;
        }
        var height = container.Transform.Position.Y;
        if (float.IsFinite(height) && height >= map.Ground.LowestHeight - FallDepth)
        {
            return;
        }
        var spawn = game.SpawnPositions[game.ActiveMapID];
        Log.Warning($"The active vehicle fell to height {height} on {map.FileName}; it is put back at the spawn point.");
        vehicles.SpawnVehicle(vehicles.GetActiveVehicle(), spawn.Position, spawn.Rotation);
        IngameMessageManager.Instance?.ShowMessage(ResetMessage, 5f, 1f, true);
    }
}
