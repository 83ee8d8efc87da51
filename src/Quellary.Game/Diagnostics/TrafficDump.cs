/*
 * Adds the "traffic" object to the state dump. Write gives totals from the lane manager, then
 * walks the active map road by road and lane by lane and passes the vehicles it finds to
 * WriteVehicle. That method joins the lane entry with the car record of the same id, and calls
 * WriteRejoin when the car has a handler. The caller owns the writer and must have an object open,
 * since a named property is written into it.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Game.Traffic;

namespace Quellary.Game.Diagnostics;

/// <summary>The state dump's traffic keys: counts by mode, physical cars, this frame's rays and budget, and every vehicle.</summary>
public static class TrafficDump
{
    /// <summary>
    /// With no lane manager the numbers are 0 and both arrays are still written, so readers find
    /// the same keys.
    /// </summary>
    public static void Write(Utf8JsonWriter json)
    {
        var traffic = TrafficLaneManager.Instance;
        json.WriteStartObject("traffic");
        json.WriteNumber("total", traffic?.TotalAIVehicles ?? 0);
        // The position in this array is the mode number: [12, 5, 3, 0] means 12 vehicles in mode 0
        // and none in mode 3.
        json.WriteStartArray("modes");
        json.WriteNumberValue(traffic?.CalcMode0Count ?? 0);
        json.WriteNumberValue(traffic?.CalcMode1Count ?? 0);
        json.WriteNumberValue(traffic?.CalcMode2Count ?? 0);
        json.WriteNumberValue(traffic?.CalcMode3Count ?? 0);
        json.WriteEndArray();
        // Counted from the car records, not from the lanes walked below, so it can be above zero
        // while "vehicles" is empty.
        json.WriteNumber("physical", traffic?.CarObjects.Count(c => !c.IsOnRoad) ?? 0);
        json.WriteNumber("raysThisFrame", traffic?.RaycastsThisFrame ?? 0);
        json.WriteNumber("rayBudget", traffic?.MaxRaycastsPerFrame ?? 0);
        json.WriteNumber("horns", traffic?.TotalHorns ?? 0);
        json.WriteNumber("sparks", traffic?.TotalSparks ?? 0);
        json.WriteNumber("monitored", traffic?.CachedTrafficMonitoredTransformCount ?? 0);
        json.WriteStartArray("vehicles");
        // Lanes are walked only when the populated map is also the active one. While the two
        // differ, as they can around a map change, the lane entries may belong to other cars, so
        // the array is left empty.
        if (traffic?.ActiveMapTrafficData is { } map && traffic.PopulatedMap == traffic.CachedActiveMap)
        {
            for (var r = 0; r < map.RoadCount; r++)
            {
                var road = map.RoadData[r];
                for (var l = 0; l < road.LaneCount; l++)
                {
                    foreach (var entry in road.Lanes[l].ActiveAIVehicles)
                    {
                        WriteVehicle(json, traffic, entry, r, l);
                    }
                }
            }
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// The road and lane indices come from the caller's loops and are written as they are.
    /// Progress, speed and mode come from the lane entry; position, health and road state come from
    /// the car record.
    /// </summary>
    private static void WriteVehicle(Utf8JsonWriter json, TrafficLaneManager traffic, AIVehicleLaneData entry, int road, int lane)
    {
        // The lane entry's id is the key that joins the two records, so it must be valid in
        // CarObjects.
        var car = traffic.CarObjects[entry.VehicleID];
        json.WriteStartObject();
        json.WriteNumber("id", entry.VehicleID);
        json.WriteString("template", car.VehicleObj?.Name ?? "");
        // A car without a scene object gets the zero vector here and an empty template name above;
        // the empty name is what tells it from a car really at the origin.
        var position = car.VehicleObj?.Transform.Position ?? Vector3.Zero;
        json.WriteStartArray("position");
        json.WriteNumberValue(Math.Round(position.X, 3));
        json.WriteNumberValue(Math.Round(position.Y, 3));
        json.WriteNumberValue(Math.Round(position.Z, 3));
        json.WriteEndArray();
        json.WriteNumber("mode", entry.CalculationMode);
        json.WriteNumber("road", road);
        json.WriteNumber("lane", lane);
        json.WriteNumber("progress", Math.Round(entry.VehicleProgress, 5));
        json.WriteNumber("speed", Math.Round(entry.VehicleSpeed, 4));
        json.WriteBoolean("onRoad", car.IsOnRoad);
        // A car with no handler reports 1, and it also has no "rejoin" object.
        json.WriteNumber("health", Math.Round(car.CarHandler?.VehicleHealth ?? 1f, 4));
        json.WriteString("lastBlockage", entry.LastBlockageReason.ToString());
        if (car.CarHandler is { } handler)
        {
            WriteRejoin(json, car, handler);
        }
        json.WriteEndObject();
    }

    /// <summary>Where a knocked car is on its way back: planning, following a waypoint, or back on its lane.</summary>
    private static void WriteRejoin(Utf8JsonWriter json, VehicleTrafficData car, AICars.AICarHandler handler)
    {
        var data = handler.PathData;
        json.WriteStartObject("rejoin");
        // The tests run in order and the first match wins. Being on the road beats any leftover
        // path, and a generated path beats planning, so a car that has a path while planning again
        // reads "following", with "planning" true beside it. With none of the three it is
        // "waiting".
        json.WriteString("state", car.IsOnRoad ? "onLane" : data.HasPathGenerated ? "following" : data.IsPlanning ? "planning" : "waiting");
        json.WriteBoolean("planning", data.IsPlanning);
        json.WriteNumber("waypoint", data.CurPathId);
        json.WriteNumber("waypoints", data.GeneratedPath.Count);
        json.WriteNumber("corner", data.CornerId);
        json.WriteBoolean("reachedDestination", data.HasReachedDestination);
        json.WriteBoolean("reversing", handler.Inputs.WantToReverse);
        json.WriteBoolean("hazards", handler.IsHazardsActive);
        json.WriteNumber("throttle", Math.Round(handler.Inputs.InputAcceleration, 3));
        json.WriteNumber("steer", Math.Round(handler.Inputs.InputHorizontal, 3));
        json.WriteNumber("mph", Math.Round(handler.Inputs.Speed, 2));
        json.WriteEndObject();
    }
}
