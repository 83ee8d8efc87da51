/*
 * Checks a deserialised map before the loader builds anything from it, stopping at the first fault
 * with a MapLoadException. Validate walks the map section by section, and small helpers test one
 * rule each and report through Fail. Within a section, list sizes and null entries are checked
 * before entries are read, and array lengths before elements are indexed, so a malformed file
 * gives a named fault instead of a null or index exception. SpawnsNearGround is a second pass, to
 * be called after Validate and once the heights are decoded. The file name used in messages is the
 * only state held.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.Maps;

/// <summary>Checks a parsed map file record by record; the first fault throws with the file, record and field.</summary>
internal sealed class MapValidator
{
    /// <summary>
    /// Serves both the test and the error text, so the accepted values and the message stay in
    /// step. Matching is case-sensitive.
    /// </summary>
    private static readonly string[] CentreLines = ["dashed", "solid", "none"];

    private readonly string _file;

    public MapValidator(string file) => _file = file;

    public void Validate(MapFile map)
    {
        // Checked first, so a file of another format is reported as that and not as some fault in
        // a later field.
        if (map.Format != MapFile.CurrentFormat)
        {
            Fail("map", "format", $"is {map.Format}; this game reads format {MapFile.CurrentFormat}");
        }
        // Positive must precede AtMost: it rejects NaN, which would pass AtMost because NaN
        // compares false with everything.
        Positive("map", "size", map.Size);
        AtMost("map", "size", map.Size, MapLimits.Size);
        TextAtMost("map", "name", map.Name);
        Layer("map", "terrainLayer", map.TerrainLayer);
        Layer("map", "roadLayer", map.RoadLayer);
        Layer("map", "buildingLayer", map.BuildingLayer);
        Ground(map);
        ValidateRoads(map);
        ValidateBuildings(map);
        ValidateScenery(map);
        ValidateSites(map);
        ValidateNetwork(map.Network);
        // Runs after ValidateNetwork, because it reads each network road and counts on null
        // entries having been refused.
        ValidateLights(map);
    }

    /// <summary>
    /// The attribute informs nullable analysis only; the compiler still treats a call as returning.
    /// Code that needs a real end to its path, such as a catch block in a method with a result,
    /// throws the value of Failure instead.
    /// </summary>
    [DoesNotReturn]
    public void Fail(string record, string field, string problem) => throw Failure(record, field, problem);

    /// <summary>
    /// Builds the exception without throwing it. Record "ground", field "heights" and problem "is
    /// short" in file a.json give "Map file 'a.json': ground: heights is short", so problem texts
    /// are written to follow the field name.
    /// </summary>
    public MapLoadException Failure(string record, string field, string problem) =>
        new($"Map file '{_file}': {record}: {field} {problem}");

    /// <summary>
    /// Checks the grid's shape and scale only; the heights themselves are checked when the loader
    /// decodes them.
    /// </summary>
    private void Ground(MapFile map)
    {
        var g = map.Ground;
        Finite("ground", "originX", g.OriginX);
        Finite("ground", "originZ", g.OriginZ);
        Positive("ground", "cellSize", g.CellSize);
        Positive("ground", "heightStep", g.HeightStep);
        if (g.Columns < 2)
        {
            Fail("ground", "columns", $"is {g.Columns}; a height field needs at least 2");
        }
        if (g.Rows < 2)
        {
            Fail("ground", "rows", $"is {g.Rows}; a height field needs at least 2");
        }
        // Widened to long before multiplying: 65536 columns by 65536 rows would wrap to 0 as an
        // int and pass. A grid of 4000 by 4000 is exactly at the limit and is accepted. The
        // loader's later int product relies on this cap.
        if ((long)g.Columns * g.Rows > 16_000_000)
        {
            Fail("ground", "rows", $"× columns is {(long)g.Columns * g.Rows} samples; the game reads at most 16 million");
        }
        // On a wrapping map, columns times cellSize must equal the size, not columns minus one, so
        // there is one cell per column: 512 columns of 2 cover a size of 1024. The same holds for
        // rows. The 0.01 tolerance absorbs float rounding. Maps that do not wrap may have a grid
        // of another extent.
        if (map.Wraps && (MathF.Abs(g.Columns * g.CellSize - map.Size) > 0.01f || MathF.Abs(g.Rows * g.CellSize - map.Size) > 0.01f))
        {
            Fail("ground", "columns", $"× cellSize must cover the wrapping map's size {F(map.Size)} exactly");
        }
    }

    private void ValidateRoads(MapFile map)
    {
        Count("map", "roadCount", map.RoadCount, "roads", map.Roads.Count);
        ListAtMost("map", "roads", map.Roads.Count, MapLimits.Roads);
        ListAtMost("map", "junctions", map.Junctions.Count, MapLimits.Junctions);
        // Null entries are refused before the loops below, which read the fields of each entry
        // directly.
        NoNullEntries("map", "roads", map.Roads);
        NoNullEntries("map", "junctions", map.Junctions);
        for (var i = 0; i < map.Roads.Count; i++)
        {
            var road = map.Roads[i];
            var record = $"roads[{i}]";
            // Four control points of x, y and z make 12 numbers.
            Numbers(record, "points", road.Points, 12);
            Positive(record, "width", road.Width);
            if (road.LanesEachWay < 1)
            {
                Fail(record, "lanesEachWay", $"is {road.LanesEachWay}; a road has at least 1");
            }
            // The record's default is an empty string, so a road that leaves the field out fails
            // here too.
            if (!CentreLines.Contains(road.CentreLine))
            {
                Fail(record, "centreLine", $"is '{road.CentreLine}'; expected one of {string.Join(", ", CentreLines)}");
            }
        }
        for (var i = 0; i < map.Junctions.Count; i++)
        {
            var junction = map.Junctions[i];
            var record = $"junctions[{i}]";
            Numbers(record, "center", junction.Center, 3);
            Positive(record, "radius", junction.Radius);
            Finite(record, "islandRadius", junction.IslandRadius);
            // The radius is already known to be above 0, so the allowed range is never empty. With
            // a radius of 10, an island of 0 or 9.9 passes and one of 10 fails.
            if (junction.IslandRadius < 0f || junction.IslandRadius >= junction.Radius)
            {
                Fail(record, "islandRadius", $"is {F(junction.IslandRadius)}; it must be at least 0 and below the radius {F(junction.Radius)}");
            }
            if (junction.IntersectionID < -1)
            {
                Fail(record, "intersectionID", $"is {junction.IntersectionID}; it is -1 or an intersection number");
            }
        }
    }

    private void ValidateBuildings(MapFile map)
    {
        Count("map", "buildingCount", map.BuildingCount, "buildings", map.Buildings.Count);
        ListAtMost("map", "buildings", map.Buildings.Count, MapLimits.Buildings);
        NoNullEntries("map", "buildings", map.Buildings);
        for (var i = 0; i < map.Buildings.Count; i++)
        {
            var building = map.Buildings[i];
            var record = $"buildings[{i}]";
            Numbers(record, "position", building.Position, 3);
            // Fixes the length at 3 and rules out NaN, both of which the axis loop below depends
            // on.
            PositiveNumbers(record, "size", building.Size, 3);
            for (var axis = 0; axis < 3; axis++)
            {
                AtMost(record, $"size[{axis}]", building.Size[axis], MapLimits.BuildingSide);
            }
            Finite(record, "yaw", building.Yaw);
        }
    }

    private void ValidateScenery(MapFile map)
    {
        // Trees are one flat array, so a remainder means a broken quadruple: 8 numbers are two
        // trees, 10 are refused. An empty array passes as no trees.
        if (map.Trees.Length % 4 != 0)
        {
            Fail("map", "trees", $"holds {map.Trees.Length} numbers; trees come as x, y, z, height quadruples");
        }
        ListAtMost("map", "trees", map.Trees.Length / 4, MapLimits.Trees);
        // The array's own length is passed as the expected one, so this tests only that each
        // number is finite.
        Numbers("map", "trees", map.Trees, map.Trees.Length);
        ListAtMost("map", "water", map.Water.Count, MapLimits.WaterVolumes);
        NoNullEntries("map", "water", map.Water);
        for (var i = 0; i < map.Water.Count; i++)
        {
            var water = map.Water[i];
            var record = $"water[{i}]";
            Numbers(record, "center", water.Center, 3);
            PositiveNumbers(record, "size", water.Size, 3);
            // Volumes must carry the game's water tag exactly; an omitted tag is an empty string
            // in the record.
            if (water.Tag != GameTags.Water)
            {
                Fail(record, "tag", $"is '{water.Tag}'; water volumes are tagged '{GameTags.Water}'");
            }
        }
        Count("map", "propCount", map.PropCount, "props", map.Props.Count);
        ListAtMost("map", "props", map.Props.Count, MapLimits.Props);
        NoNullEntries("map", "props", map.Props);
        for (var i = 0; i < map.Props.Count; i++)
        {
            var prop = map.Props[i];
            var record = $"props[{i}]";
            // Only emptiness and length are checked, so a new kind of prop needs no change here.
            if (prop.Kind.Length == 0)
            {
                Fail(record, "kind", "is empty");
            }
            TextAtMost(record, "kind", prop.Kind);
            // An exact match against the two constants; an omitted behaviour is an empty string
            // and is refused.
            if (prop.Behaviour is not (PropRecord.Breakable or PropRecord.Loose))
            {
                Fail(record, "behaviour", $"is '{prop.Behaviour}'; expected '{PropRecord.Breakable}' or '{PropRecord.Loose}'");
            }
            Numbers(record, "position", prop.Position, 3);
            Finite(record, "yaw", prop.Yaw);
        }
    }

    private void ValidateSites(MapFile map)
    {
        if (map.Spawns.Count == 0)
        {
            Fail("map", "spawns", "is empty; the truck needs a spawn point");
        }
        ListAtMost("map", "spawns", map.Spawns.Count, MapLimits.Spawns);
        ListAtMost("map", "jobSites", map.JobSites.Count, MapLimits.JobSites);
        ListAtMost("map", "fireSites", map.FireSites.Count, MapLimits.FireSites);
        NoNullEntries("map", "spawns", map.Spawns);
        NoNullEntries("map", "jobSites", map.JobSites);
        NoNullEntries("map", "fireSites", map.FireSites);
        for (var i = 0; i < map.Spawns.Count; i++)
        {
            Pose($"spawns[{i}]", map.Spawns[i]);
        }
        // A lower bound as well as the upper one above: 6 sites fail, 7 pass.
        if (map.JobSites.Count < 7)
        {
            Fail("map", "jobSites", $"holds {map.JobSites.Count} sites; the cargo jobs need at least 7");
        }
        for (var i = 0; i < map.JobSites.Count; i++)
        {
            var site = map.JobSites[i];
            // The record text includes the pose's own name, so a fault reads as jobSites[2].pickup
            // and then the field.
            Pose($"jobSites[{i}].pickup", site.Pickup);
            Pose($"jobSites[{i}].delivery", site.Delivery);
            Pose($"jobSites[{i}].forklift", site.Forklift);
        }
        if (map.FireSites.Count < 3)
        {
            Fail("map", "fireSites", $"holds {map.FireSites.Count} sites; the fire jobs need at least 3");
        }
        for (var i = 0; i < map.FireSites.Count; i++)
        {
            var site = map.FireSites[i];
            // The constant pattern compares case-sensitively, so a kind must be spelt as in
            // FireSiteRecord.
            if (site.Kind is not (FireSiteRecord.Building or FireSiteRecord.Wreck or FireSiteRecord.Field))
            {
                Fail($"fireSites[{i}]", "kind", $"is \"{site.Kind}\"; a fire site is a building, a wreck or a field");
            }
            Finite($"fireSites[{i}]", "yaw", site.Yaw);
            if (site.Fires.Count == 0)
            {
                Fail($"fireSites[{i}]", "fires", "is empty; a fire site needs at least one fire");
            }
            ListAtMost($"fireSites[{i}]", "fires", site.Fires.Count, MapLimits.FiresPerSite);
            NoNullEntries($"fireSites[{i}]", "fires", site.Fires);
            for (var f = 0; f < site.Fires.Count; f++)
            {
                // Each fire is a bare x, y, z array, not a record, so its index goes into the
                // field name.
                Numbers($"fireSites[{i}]", $"fires[{f}]", site.Fires[f], 3);
            }
        }
    }

    private void ValidateNetwork(NetworkRecord network)
    {
        Count("network", "roadCount", network.RoadCount, "roadData", network.RoadData.Count);
        ListAtMost("network", "roadData", network.RoadData.Count, MapLimits.NetworkRoads);
        NoNullEntries("network", "roadData", network.RoadData);
        // Null lanes are looked for across the whole network before the first lane is validated,
        // so ValidateLane can read a lane without a null test.
        foreach (var (road, r) in network.RoadData.Select((road, r) => (road, r)))
        {
            NoNullEntries($"network.roadData[{r}]", "lanes", road.Lanes);
        }
        for (var r = 0; r < network.RoadData.Count; r++)
        {
            var road = network.RoadData[r];
            var roadRecord = $"network.roadData[{r}]";
            if (road.IntersectionID < -1)
            {
                Fail(roadRecord, "intersectionID", $"is {road.IntersectionID}; it is -1 or an intersection number");
            }
            Count(roadRecord, "laneCount", road.LaneCount, "lanes", road.Lanes.Count);
            ListAtMost(roadRecord, "lanes", road.Lanes.Count, MapLimits.LanesPerRoad);
            for (var l = 0; l < road.Lanes.Count; l++)
            {
                ValidateLane(network, r, l);
            }
        }
    }

    /// <summary>
    /// Takes list positions, not stored IDs. The caller has already checked roads and lanes for
    /// null entries, so the lookups here need no guard.
    /// </summary>
    private void ValidateLane(NetworkRecord network, int roadId, int laneId)
    {
        var lane = network.RoadData[roadId].Lanes[laneId];
        var record = $"network.roadData[{roadId}].lanes[{laneId}]";
        // A lane's stored road ID must equal its road's position in roadData, because joint lanes
        // use the same positions to address roads.
        if (lane.RoadID != roadId)
        {
            Fail(record, "roadID", $"is {lane.RoadID}; the lane belongs to road {roadId}");
        }
        if (lane.ControlPoints is < 0 or > 2)
        {
            Fail(record, "controlPoints", $"is {lane.ControlPoints}; a lane curve has 0, 1 or 2");
        }
        // Four points are required whatever controlPoints says, since the loader reads all twelve
        // numbers for straight lanes too.
        Numbers(record, "cachedPoints", lane.CachedPoints, 12);
        Finite(record, "cachedLength", lane.CachedLength);
        // Zero is accepted; only negative lengths are refused.
        if (lane.CachedLength < 0f)
        {
            Fail(record, "cachedLength", $"is {F(lane.CachedLength)}; a length is not negative");
        }
        // Six quaternions of four numbers each, as the loader unpacks them.
        Numbers(record, "cachedDir", lane.CachedDir, 24);
        Count(record, "jointLaneCount", lane.JointLaneCount, "jointLanes", lane.JointLanes.Count);
        ListAtMost(record, "jointLanes", lane.JointLanes.Count, MapLimits.JointLanes);
        NoNullEntries(record, "jointLanes", lane.JointLanes);
        for (var j = 0; j < lane.JointLanes.Count; j++)
        {
            var joint = lane.JointLanes[j];
            var field = $"jointLanes[{j}]";
            // The length comes first because both elements are indexed below, and again when the
            // loader builds the joint lanes.
            if (joint.Length != 2)
            {
                Fail(record, field, $"holds {joint.Length} numbers; a joint lane is [road, lane]");
            }
            // Must precede the lookup below. With 3 roads, 0 to 2 are valid; the target may come
            // later in the list than the current road.
            if (joint[0] < 0 || joint[0] >= network.RoadData.Count)
            {
                Fail(record, field, $"names road {joint[0]}, but the network has {network.RoadData.Count} roads");
            }
            var target = network.RoadData[joint[0]];
            // A target road without lanes refuses every lane number.
            if (joint[1] < 0 || joint[1] >= target.Lanes.Count)
            {
                Fail(record, field, $"names lane {joint[1]} of road {joint[0]}, which has {target.Lanes.Count} lanes");
            }
        }
    }

    private void ValidateLights(MapFile map)
    {
        ListAtMost("map", "trafficLights", map.TrafficLights.Count, MapLimits.TrafficLights);
        NoNullEntries("map", "trafficLights", map.TrafficLights);
        // Roads marked -1 are left out, so a light with intersection -1 fails. If no road crosses
        // an intersection, only an empty list of lights is valid.
        var intersections = map.Network.RoadData.Select(r => r.IntersectionID).Where(id => id >= 0).ToHashSet();
        for (var i = 0; i < map.TrafficLights.Count; i++)
        {
            var light = map.TrafficLights[i];
            var record = $"trafficLights[{i}]";
            if (!intersections.Contains(light.IntersectionID))
            {
                Fail(record, "intersectionID", $"names intersection {light.IntersectionID}, which no network road crosses");
            }
            Positive(record, "lightTime", light.LightTime);
            Positive(record, "transitionTime", light.TransitionTime);
            // A light without heads passes, as there is only an upper limit.
            ListAtMost(record, "heads", light.Heads.Count, MapLimits.HeadsPerLight);
            NoNullEntries(record, "heads", light.Heads);
            for (var h = 0; h < light.Heads.Count; h++)
            {
                var head = light.Heads[h];
                var headRecord = $"{record}.heads[{h}]";
                if (head.Axis is not ("x" or "z"))
                {
                    Fail(headRecord, "axis", $"is '{head.Axis}'; expected 'x' or 'z'");
                }
                Numbers(headRecord, "position", head.Position, 3);
                Finite(headRecord, "yaw", head.Yaw);
            }
        }
    }

    /// <summary>Spawn points lie near the ground: far above it the truck falls for minutes, below it for ever.</summary>
    public void SpawnsNearGround(MapFile map, HeightField ground)
    {
        // The limits come from the lowest and highest ground of the whole map, not the height
        // under each spawn. Ground from 10 to 40 with a margin of 5 would allow 5 to 45, ends
        // included.
        var low = ground.LowestHeight - MapLimits.SpawnHeightMargin;
        var high = ground.HighestHeight + MapLimits.SpawnHeightMargin;
        for (var i = 0; i < map.Spawns.Count; i++)
        {
            // Validate has already fixed the position at three finite numbers, so index 1 exists
            // and NaN cannot slip past the comparisons.
            var height = map.Spawns[i].Position[1];
            if (height < low || height > high)
            {
                Fail($"spawns[{i}]", "position[1]", $"is {F(height)}; a spawn point lies between {F(low)} and {F(high)}, within {F(MapLimits.SpawnHeightMargin)} m of the ground");
            }
        }
    }

    /// <summary>
    /// Shared by spawns and the three poses of a job site. An omitted position is an empty array
    /// and fails the length check; the yaw may be any finite number, including negatives and values
    /// beyond 360.
    /// </summary>
    private void Pose(string record, PoseRecord pose)
    {
        Numbers(record, "position", pose.Position, 3);
        Finite(record, "yaw", pose.Yaw);
    }

    /// <summary>
    /// The file stores some list lengths beside the lists. A difference in either direction fails,
    /// so entries added or lost without updating the count are noticed.
    /// </summary>
    private void Count(string record, string countField, int count, string listField, int length)
    {
        if (count != length)
        {
            Fail(record, countField, $"is {count}, but {listField} holds {length}");
        }
    }

    /// <summary>A list entry written as null; the parser keeps those, since only fields carry nullability.</summary>
    private void NoNullEntries<T>(string record, string field, IReadOnlyList<T?> entries)
        where T : class
    {
        // Reports the exact position, so a null third road becomes roads[2]. An empty list passes.
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is null)
            {
                Fail(record, $"{field}[{i}]", "is null; every entry must be a record");
            }
        }
    }

    /// <summary>
    /// The limit itself is allowed. Callers pass a number instead of the list, which lets trees be
    /// counted in quadruples.
    /// </summary>
    private void ListAtMost(string record, string field, int count, int limit)
    {
        if (count > limit)
        {
            Fail(record, field, $"holds {count} entries; the game reads at most {limit}");
        }
    }

    /// <summary>
    /// NaN passes this test, so callers first run Positive or PositiveNumbers on the same value.
    /// </summary>
    private void AtMost(string record, string field, float value, float limit)
    {
        if (value > limit)
        {
            Fail(record, field, $"is {F(value)}; the game reads at most {F(limit)}");
        }
    }

    /// <summary>
    /// Length counts UTF-16 units, so a character outside the basic plane counts as two. Empty text
    /// passes; callers that need content test for it themselves.
    /// </summary>
    private void TextAtMost(string record, string field, string text)
    {
        if (text.Length > MapLimits.TextLength)
        {
            Fail(record, field, $"is {text.Length} characters long; the game reads at most {MapLimits.TextLength}");
        }
    }

    /// <summary>
    /// A negative layer number is taken to mean that the name is unknown.
    /// </summary>
    private void Layer(string record, string field, string name)
    {
        if (LayerRegistry.NameToLayer(name) < 0)
        {
            Fail(record, field, $"names layer '{name}', which the game does not have");
        }
    }

    /// <summary>
    /// Refuses NaN and both infinities. An oversized JSON number such as 1e39 can arrive as
    /// infinity, so valid JSON can still fail here.
    /// </summary>
    private void Finite(string record, string field, float value)
    {
        if (!float.IsFinite(value))
        {
            Fail(record, field, $"is {F(value)}; numbers must be finite");
        }
    }

    /// <summary>
    /// The finite test is needed first, because NaN &lt;= 0 is false and would pass the second
    /// test.
    /// </summary>
    private void Positive(string record, string field, float value)
    {
        Finite(record, field, value);
        if (value <= 0f)
        {
            Fail(record, field, $"is {F(value)}; it must be above 0");
        }
    }

    /// <summary>
    /// Length before content, so a short array is reported as such. A bad fifth number in points is
    /// named points[4]. Callers rely on the exact length to index the array afterwards.
    /// </summary>
    private void Numbers(string record, string field, float[] values, int expected)
    {
        if (values.Length != expected)
        {
            Fail(record, field, $"holds {values.Length} numbers, not {expected}");
        }
        for (var i = 0; i < values.Length; i++)
        {
            if (!float.IsFinite(values[i]))
            {
                Fail(record, $"{field}[{i}]", $"is {F(values[i])}; numbers must be finite");
            }
        }
    }

    /// <summary>
    /// Numbers runs first, for the length and to keep NaN away from the comparison. Zero is
    /// refused, so a box cannot be flat along an axis.
    /// </summary>
    private void PositiveNumbers(string record, string field, float[] values, int expected)
    {
        Numbers(record, field, values, expected);
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] <= 0f)
            {
                Fail(record, $"{field}[{i}]", $"is {F(values[i])}; it must be above 0");
            }
        }
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark, so half prints as 0.5 on a machine
    /// that would otherwise write 0,5, matching how JSON spells it.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
