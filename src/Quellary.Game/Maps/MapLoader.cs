/*
 * Turns a map file into the MapData the game runs on. Load reads the bytes and hands them to
 * Parse, which deserialises them, validates the records, decodes the ground heights, checks the
 * spawns against that ground and builds the traffic network. The order matters: decoding and
 * network building index arrays and multiply sizes without checks of their own, relying on what
 * the validator has established. Faults in reading, JSON, records and heights surface as
 * MapLoadException, which TryLoad turns into a false result with a message.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Traffic;

namespace Quellary.Game.Maps;

/// <summary>Reads a map file, validates every record and builds the ground and the traffic network from it.</summary>
public static class MapLoader
{
    /// <summary>Where map <paramref name="mapIndex"/> lives under an assets directory.</summary>
    public static string MapPath(string assetsDirectory, int mapIndex) =>
        Path.Combine(assetsDirectory, "maps", $"map{mapIndex}.json");

    /// <summary>Loads a map file; throws <see cref="MapLoadException"/> naming the file, record and field of the first fault.</summary>
    public static MapData Load(string path, Log log)
    {
        var fileName = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            // The length is checked before the read, so an oversized file is refused without being
            // brought into memory. A missing file also fails here, with a FileNotFoundException,
            // which is an IOException.
            var length = new FileInfo(path).Length;
            if (length > MapLimits.FileBytes)
            {
                // Not an IOException, so the filter below lets it through unchanged instead of
                // wrapping it as a read failure.
                throw new MapLoadException($"Map file '{fileName}': is {length} bytes long; the game reads at most {MapLimits.FileBytes}");
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new MapLoadException($"Map file '{fileName}': could not be read ({ex.Message})", ex);
        }
        return Parse(fileName, bytes, log);
    }

    /// <summary>Like <see cref="Load"/>, but a bad file gives false and the message to show instead of throwing.</summary>
    public static bool TryLoad(string path, Log log, out MapData? map, out string error)
    {
        try
        {
            map = Load(path, log);
            error = "";
            return true;
        }
        catch (MapLoadException ex)
        {
            log.Error(ex.Message);
            map = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Parses and validates the JSON text of a map file called <paramref name="fileName"/>.</summary>
    public static MapData Parse(string fileName, ReadOnlySpan<byte> json, Log log)
    {
        MapFile file;
        try
        {
            // The JSON literal null deserialises without an error. Throwing JsonException sends it
            // through the catch below, where its missing path makes the record "map".
            file = JsonSerializer.Deserialize(json, MapJsonContext.Default.MapFile)
                ?? throw new JsonException("the file holds null");
        }
        catch (JsonException ex)
        {
            var record = string.IsNullOrEmpty(ex.Path) ? "map" : ex.Path;
            throw new MapLoadException($"Map file '{fileName}': {record}: is not valid map JSON ({ex.Message})", ex);
        }
        var validator = new MapValidator(fileName);
        validator.Validate(file);
        var ground = DecodeGround(file, validator);
        // Needs the decoded heights, so it cannot be part of Validate.
        validator.SpawnsNearGround(file, ground);
        return new MapData(fileName, file, ground, BuildNetwork(file.Network, log));
    }

    /// <summary>The run-time network records with a detached curve per lane.</summary>
    public static MapTrafficData BuildNetwork(NetworkRecord network, Log log)
    {
        var traffic = new MapTrafficData { RoadCount = network.RoadCount };
        // Allocated outside the loops because stackalloc memory is released only when the method
        // returns; each lane overwrites both buffers in full.
        Span<Vector3> points = stackalloc Vector3[4];
        Span<Quaternion> directions = stackalloc Quaternion[6];
        foreach (var roadRecord in network.RoadData)
        {
            var road = new TrafficRoadData { IntersectionID = roadRecord.IntersectionID, LaneCount = roadRecord.LaneCount };
            foreach (var laneRecord in roadRecord.Lanes)
            {
                var p = laneRecord.CachedPoints;
                for (var i = 0; i < 4; i++)
                {
                    // For i = 2 this reads p[6], p[7] and p[8]; validation has fixed the length at
                    // 12.
                    points[i] = new Vector3(p[3 * i], p[3 * i + 1], p[3 * i + 2]);
                }
                var d = laneRecord.CachedDir;
                for (var i = 0; i < 6; i++)
                {
                    directions[i] = new Quaternion(d[4 * i], d[4 * i + 1], d[4 * i + 2], d[4 * i + 3]);
                }
                var lane = new TrafficLaneData
                {
                    Bezier = LaneBezierHandler.FromCache(points, laneRecord.ControlPoints, laneRecord.CachedLength, directions, log),
                    RoadID = laneRecord.RoadID,
                    WaitForClearIntersection = laneRecord.WaitForClearIntersection,
                    DontWaitForThisLane = laneRecord.DontWaitForThisLane,
                    JointLaneCount = laneRecord.JointLaneCount,
                };
                // Intersection numbers start at 0; -1 marks a road that crosses none.
                lane.Bezier.IsIntersection = roadRecord.IntersectionID >= 0;
                lane.Bezier.WaitForClearIntersection = laneRecord.WaitForClearIntersection;
                lane.Bezier.DontWaitForThisLane = laneRecord.DontWaitForThisLane;
                foreach (var joint in laneRecord.JointLanes)
                {
                    // The pair stays as road and lane indexes, so a lane can name a road that this
                    // loop has not built yet.
                    lane.JointLanes.Add(new JointLaneData(joint[0], joint[1]));
                }
                road.Lanes.Add(lane);
            }
            traffic.RoadData.Add(road);
        }
        return traffic;
    }

    private static HeightField DecodeGround(MapFile file, MapValidator validator)
    {
        var g = file.Ground;
        try
        {
            // Validation caps the sample count at 16 million, so the int product cannot overflow.
            // A FormatException from decoding becomes a failure of the ground's heights field.
            var heights = HeightFieldCodec.Decode(g.Heights, g.Columns * g.Rows, g.HeightStep);
            return new HeightField(g.OriginX, g.OriginZ, g.CellSize, g.Columns, g.Rows, file.Wraps, heights);
        }
        catch (FormatException ex)
        {
            throw validator.Failure("ground", "heights", ex.Message);
        }
    }
}
