using Quellary.Engine.Scene;

namespace Quellary.Game.Vehicles;

public sealed partial class VehicleManager
{
    public bool IsInForklift => ActiveVehicleId == ForkliftId;

    /// <summary>
    /// Leaves the truck parked (its controller off, its body held still) and takes the forklift, which appears beside the
    /// driver's door facing the same way, or at <paramref name="At"/>: a cargo job's forklift point.
    /// </summary>
    public void EnterForklift(Transform? At = null)
    {
        if (IsInForklift || !IsValidId(ForkliftId) || !IsValidId(ActiveVehicleId) || GetActiveVehicle().Container is not { } truck)
        {
            return;
        }
        var door = GetActiveVehicle().ExitTransform?.Position ?? truck.Transform.Position;
        // Clear of the truck's side: a shift along a world axis would put it on the roof of a truck facing that way.
        var beside = door - truck.Transform.Right * 0.4f + truck.Transform.Up * 0.6f;
        ParkTruck(GetActiveVehicle(), true);
        OnVehicleChanged(ForkliftId, false);
        SpawnForklift(Vehicles[ForkliftId], At?.Position ?? beside, At?.Rotation ?? truck.Transform.Rotation);
    }

    /// <summary>Back into the truck the forklift was taken from, where it stands; the forklift is put away.</summary>
    public void LeaveForklift()
    {
        if (!IsInForklift)
        {
            return;
        }
        var truckId = IsValidId(PrevVehicleId) && PrevVehicleId != ForkliftId ? PrevVehicleId : 0;
        var truck = Vehicles[truckId];
        // A run that began in the forklift has no truck standing by: the truck takes the forklift's place instead.
        var truckStands = truck.Container is { ActiveSelf: true };
        OnVehicleChanged(truckId, !truckStands);
        ParkTruck(truck, false);
    }

    private static void ParkTruck(VehicleData truck, bool parked)
    {
        if (truck.CarScript?.SelfVehicleController is { } controller)
        {
            controller.Enabled = !parked;
        }
        if (truck.SelfRigidbody is { } body)
        {
            body.IsKinematic = parked;
        }
    }
}
