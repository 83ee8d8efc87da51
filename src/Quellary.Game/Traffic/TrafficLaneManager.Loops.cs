using System.Numerics;

namespace Quellary.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>Ground rays allowed per vehicle in modes 0 to 2, on the lowest graphics tier and on the others.</summary>
    public const float LowTierRaysPerTenVehicles = 1.75f;

    public const float RaysPerTenVehicles = 2f;

    private bool IsRunning => TotalAIVehicles >= 1 && CachedTrafficMonitoredTransformCount >= 1 && CachedActiveMap >= 0;

    /// <summary>This frame's ground-ray budget for a number of vehicles in modes 0 to 2.</summary>
    public static int RayBudget(int nearVehicles, int graphicsTier) =>
        (int)MathF.Ceiling(nearVehicles / 10f * (graphicsTier == 0 ? LowTierRaysPerTenVehicles : RaysPerTenVehicles));

    protected override void Update() => UpdateTraffic(Time.DeltaTime);

    /// <summary>One frame of traffic: the ray budget, then every road's movement step and the placement of its vehicles.</summary>
    public void UpdateTraffic(float deltaTime)
    {
        if (!IsRunning)
        {
            return;
        }
        FollowSiren();
        RaycastsThisFrame = 0;
        MaxRaycastsPerFrame = RayBudget(CalcMode0Count + CalcMode1Count + CalcMode2Count, CachedGraphicsTier);
        var roads = ActiveMapTrafficData!.RoadData;
        for (var r = 0; r < ActiveMapTrafficData.RoadCount; r++)
        {
            var road = roads[r];
            UpdateAIMovement(road, deltaTime);
            PlaceRoadVehicles(road);
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsRunning)
        {
            return;
        }
        var roads = ActiveMapTrafficData!.RoadData;
        for (var r = 0; r < ActiveMapTrafficData.RoadCount; r++)
        {
            var lanes = roads[r].Lanes;
            for (var l = 0; l < roads[r].LaneCount; l++)
            {
                var lane = lanes[l];
                for (var e = 0; e < lane.TotalActiveAIVehicles; e++)
                {
                    var entry = lane.ActiveAIVehicles[e];
                    if (entry.CalculationMode > 2)
                    {
                        if (ShortRoadOptimization)
                        {
                            goto NextRoad;
                        }
                        continue;
                    }
                    var car = CarObjects[entry.VehicleID];
                    if (!car.IsOnRoad && !car.IsAllowedOffRoadMovement)
                    {
                        car.CarHandler?.TrafficAIFixedUpdate();
                    }
                }
            }
        NextRoad:;
        }
    }

    /// <summary>The active truck while its siren sounds, as the roster reports it; scenes without a roster set <see cref="SirenTransform"/> themselves.</summary>
    private void FollowSiren()
    {
        if (Vehicles.VehicleManager.Instance is { } vehicles)
        {
            SirenTransform = vehicles.IsActiveVehicleSirenOn() ? vehicles.GetActiveVehicle().Container?.Transform : null;
        }
        if (SirenTransform is { SceneObject.ActiveInHierarchy: true } siren)
        {
            SetSirenSource(siren.Position, siren.Forward);
        }
        else
        {
            SetSirenSource(null, Vector3.Zero);
        }
    }

    /// <summary>Puts every lane-following vehicle of a road in modes 0 to 2 at its computed point.</summary>
    private void PlaceRoadVehicles(TrafficRoadData road)
    {
        for (var l = 0; l < road.LaneCount; l++)
        {
            var lane = road.Lanes[l];
            for (var e = 0; e < lane.TotalActiveAIVehicles; e++)
            {
                var entry = lane.ActiveAIVehicles[e];
                if (entry.CalculationMode > 2)
                {
                    if (ShortRoadOptimization)
                    {
                        return;
                    }
                    continue;
                }
                var car = CarObjects[entry.VehicleID];
                if (!car.IsOnRoad && !car.IsAllowedOffRoadMovement || car.VehicleObj is not { } vehicle)
                {
                    continue;
                }
                var parked = car.VehicleRigidbody is { } body && body.Transform.Position == DespawnCarPosition;
                vehicle.Transform.Position = !parked && (car.IsAllowedOffRoadMovement || car.IsChangingLane)
                    ? car.LastTargetPosition + car.LaneChangePositionOffset
                    : car.LastTargetPosition;
            }
        }
    }
}
