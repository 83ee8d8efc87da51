/*
 * Checks that MapLoader accepts the shipped maps and refuses damaged ones with a message that
 * names the file, the record and the field. The damaged cases each edit a fresh JSON copy of map 1
 * in memory and hand it to Parse, which throws MapLoadException. The TryLoad tests use paths on
 * disk and expect false and a message where loading fails. Small helpers reach into the road
 * network or lengthen lists for the edits.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Maps;

namespace Quellary.Game.Tests.Maps;

/// <summary>
/// Rows for the table of broken files follow a few rules. NaN and infinity are written as strings,
/// since JSON has no number for them. Rows for list limits go one entry over, such as 15001 against
/// 15000. Expected texts with fixed numbers depend on map 1's present content: 200 columns make
/// 40200 samples with its 201 rows, so regenerating the map can mean changing them.
/// </summary>
public class MapLoaderTests
{
    /// <summary>A broken copy of map 1: the edit to make, then the record and the words the message must hold.</summary>
    public static TheoryData<string, Action<JsonNode>, string, string> BrokenFiles => new()
    {
        { "road count", m => m["network"]!["roadCount"] = 3, "network", "roadCount is 3, but roadData holds" },
        { "lane count", m => Lane(m, 2, -1)["laneCount"] = 5, "network.roadData[2]", "laneCount is 5, but lanes holds 2" },
        { "joint count", m => Lane(m, 4, 0)["jointLaneCount"] = 9, "network.roadData[4].lanes[0]", "jointLaneCount is 9" },
        { "joint road", m => Joints(m, 4, 0)[0] = new JsonArray(999, 0), "network.roadData[4].lanes[0]", "jointLanes[0] names road 999" },
        { "joint lane", m => Joints(m, 4, 0)[0] = new JsonArray(3, 7), "network.roadData[4].lanes[0]", "jointLanes[0] names lane 7 of road 3" },
        { "joint shape", m => Joints(m, 4, 0)[0] = new JsonArray(3), "network.roadData[4].lanes[0]", "jointLanes[0] holds 1 numbers" },
        { "lane road id", m => Lane(m, 6, 1)["roadID"] = 2, "network.roadData[6].lanes[1]", "roadID is 2; the lane belongs to road 6" },
        { "NaN point", m => Lane(m, 1, 0)["cachedPoints"]![4] = "NaN", "network.roadData[1].lanes[0]", "cachedPoints[4] is NaN" },
        { "infinite length", m => Lane(m, 1, 1)["cachedLength"] = "Infinity", "network.roadData[1].lanes[1]", "cachedLength is Infinity" },
        { "short points", m => Lane(m, 1, 1)["cachedPoints"]!.AsArray().RemoveAt(0), "network.roadData[1].lanes[1]", "cachedPoints holds 11 numbers, not 12" },
        { "short headings", m => Lane(m, 1, 1)["cachedDir"] = new JsonArray(0, 0, 0, 1), "network.roadData[1].lanes[1]", "cachedDir holds 4 numbers, not 24" },
        { "control points", m => Lane(m, 1, 1)["controlPoints"] = 3, "network.roadData[1].lanes[1]", "controlPoints is 3" },
        { "surface count", m => m["roadCount"] = 1, "map", "roadCount is 1, but roads holds" },
        { "surface NaN", m => m["roads"]![0]!["points"]![0] = "-Infinity", "roads[0]", "points[0] is -Infinity" },
        { "building size", m => m["buildings"]![3]!["size"]![1] = 0, "buildings[3]", "size[1] is 0; it must be above 0" },
        { "building count", m => m["buildingCount"] = 0, "map", "buildingCount is 0, but buildings holds" },
        { "prop count", m => m["propCount"] = 2, "map", "propCount is 2, but props holds" },
        { "prop behaviour", m => m["props"]![0]!["behaviour"] = "sticky", "props[0]", "behaviour is 'sticky'" },
        { "spawn NaN", m => m["spawns"]![0]!["position"]![1] = "NaN", "spawns[0]", "position[1] is NaN" },
        { "water tag", m => m["water"]![0]!["tag"] = "Lava", "water[0]", "tag is 'Lava'" },
        { "too few job sites", m => m["jobSites"]!.AsArray().RemoveAt(0), "map", "jobSites holds 6 sites" },
        { "too few fire sites", m => m["fireSites"]!.AsArray().RemoveAt(0), "map", "fireSites holds 2 sites" },
        { "empty fire site", m => m["fireSites"]![1]!["fires"] = new JsonArray(), "fireSites[1]", "fires is empty" },
        { "ground cells", m => m["ground"]!["columns"] = 200, "ground", "heights holds more than 40200 samples" },
        { "ground text", m => m["ground"]!["heights"] = "not*base64", "ground", "heights is not base64 text" },
        { "ground cell size", m => m["ground"]!["cellSize"] = -8, "ground", "cellSize is -8; it must be above 0" },
        { "layer", m => m["roadLayer"] = "Asphalt", "map", "roadLayer names layer 'Asphalt'" },
        { "light intersection", m => m["trafficLights"]![0]!["intersectionID"] = 500, "trafficLights[0]", "intersectionID names intersection 500" },
        { "light axis", m => m["trafficLights"]![0]!["heads"]![0]!["axis"] = "y", "trafficLights[0].heads[0]", "axis is 'y'" },
        { "format", m => m["format"] = 2, "map", "format is 2" },
        { "wrong type", m => m["network"]!["roadData"]![0]!["laneCount"] = "two", "$.network.roadData[0].laneCount", "is not valid map JSON" },
        { "too many buildings", m => Grow(m, "buildings", "buildingCount", 15_001), "map", "buildings holds 15001 entries; the game reads at most 15000" },
        { "too many props", m => Grow(m, "props", "propCount", 8_001), "map", "props holds 8001 entries; the game reads at most 8000" },
        { "too many lights", m => Grow(m, "trafficLights", null, 401), "map", "trafficLights holds 401 entries" },
        { "too many joints", m => GrowJoints(m, 33), "network.roadData[4].lanes[0]", "jointLanes holds 33 entries; the game reads at most 32" },
        { "huge building", m => m["buildings"]![3]!["size"]![0] = 5000, "buildings[3]", "size[0] is 5000; the game reads at most 1000" },
        { "huge map", m => m["size"] = 1e7, "map", "size is 10000000; the game reads at most 50000" },
        { "long name", m => m["name"] = new string('n', 5000), "map", "name is 5000 characters long" },
        { "spawn far above", m => m["spawns"]![0]!["position"]![1] = 1e5, "spawns[0]", "position[1] is 100000; a spawn point lies between" },
        { "null light", m => m["trafficLights"]![1] = null, "map", "trafficLights[1] is null; every entry must be a record" },
        { "null building", m => m["buildings"]![0] = null, "map", "buildings[0] is null" },
        { "null spawn", m => m["spawns"]![1] = null, "map", "spawns[1] is null" },
        { "null fire", m => m["fireSites"]![0]!["fires"]![0] = null, "fireSites[0]", "fires[0] is null" },
        { "null lane", m => Lane(m, 3, -1)["lanes"]![0] = null, "network.roadData[3]", "lanes[0] is null" },
        { "null joint", m => Joints(m, 4, 0)[0] = null, "network.roadData[4].lanes[0]", "jointLanes[0] is null" },
        { "null head", m => m["trafficLights"]![0]!["heads"]![0] = null, "trafficLights[0]", "heads[0] is null" },
        { "spawn far below", m => m["spawns"]![1]!["position"]![1] = -1e5, "spawns[1]", "position[1] is -100000; a spawn point lies between" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_naming_the_file_the_record_and_the_field(string name, Action<JsonNode> breakIt, string record, string problem)
    {
        // The file is parsed anew for each row, so one row's edit can't leak into the next.
        var map = JsonNode.Parse(File.ReadAllText(MapAssets.Path(1)))!;
        breakIt(map);
        var error = Assert.Throws<MapLoadException>(() => MapLoader.Parse("broken.json", Encoding.UTF8.GetBytes(map.ToJsonString()), new Log()));
        // The record must follow the file name directly. A fault found first in some other record
        // fails here, so each edit has to break one thing only.
        Assert.StartsWith($"Map file 'broken.json': {record}: ", error.Message);
        // The row's name plays no part in the check; it only tells which row failed.
        Assert.True(error.Message.Contains(problem, StringComparison.Ordinal), $"{name}: {error.Message}");
    }

    [Fact]
    public void Text_that_is_not_JSON_names_the_file()
    {
        // The text stops in the middle of a property, so it fails as JSON before any map field can
        // be checked.
        var error = Assert.Throws<MapLoadException>(() => MapLoader.Parse("cut.json", "{\"format\":1,\"name\":"u8, new Log()));
        Assert.StartsWith("Map file 'cut.json': ", error.Message);
        Assert.Contains("is not valid map JSON", error.Message);
    }

    [Fact]
    public void A_missing_file_gives_the_message_and_an_error_line_instead_of_a_crash()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The directory doesn't exist either, so opening the file is bound to fail. TryLoad must
        // turn that into a false result, and the message carries only the file's name, not its
        // path.
        var ok = MapLoader.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-dir", "map9.json"), log, out var map, out var message);
        Assert.False(ok);
        Assert.Null(map);
        Assert.StartsWith("Map file 'map9.json': could not be read", message);
        // The caller's message and the logged text must agree, so a player's report can be matched
        // with the log.
        Assert.True(sink.Contains(message));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_committed_maps_load_without_complaint(int index)
    {
        var log = new Log();
        // The loader's message is passed to the assert, so a bad map file explains itself in the
        // test output.
        Assert.True(MapLoader.TryLoad(MapAssets.Path(index), log, out var map, out var message), message);
        Assert.Equal($"map{index}", map!.File.Name);
        // Warnings count as failures too: a shipped map has to load without a single one.
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
    }

    [Fact]
    public void A_file_far_larger_than_any_map_is_refused_before_it_is_read()
    {
        // The random name keeps test runs that share the temp folder from touching each other's
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"quellary-huge-{Guid.NewGuid():N}.json");
        using (var file = File.Create(path))
        {
            // Setting the length gives a 64 MiB file without writing its content. The using block
            // closes it before the loader opens it.
            file.SetLength(64L * 1024 * 1024);
        }
        try
        {
            var ok = MapLoader.TryLoad(path, new Log(), out _, out var message);

            Assert.False(ok);
            // The sizes come to 67108864 and 16777216 bytes. The content isn't JSON, so a size
            // message and not a parse error shows that the length was checked first.
            Assert.Equal($"Map file '{Path.GetFileName(path)}': is {64L * 1024 * 1024} bytes long; the game reads at most {16 * 1024 * 1024}", message);
        }
        finally
        {
            // Runs even when an assert fails, so the large file doesn't stay behind in the temp
            // folder.
            File.Delete(path);
        }
    }

    /// <summary>Repeats the list's first record until it holds <paramref name="count"/>, keeping its count field true.</summary>
    private static void Grow(JsonNode map, string list, string? countField, int count)
    {
        // The list must hold at least one record to copy, and no more than the count asked for,
        // since nothing is removed.
        var records = map[list]!.AsArray();
        while (records.Count < count)
        {
            // A JsonNode can have only one parent, so adding the same record again would throw;
            // each entry needs its own copy.
            records.Add(records[0]!.DeepClone());
        }
        // Null is for lists without a count field of their own, such as trafficLights.
        if (countField is not null)
        {
            // With the old number left in place, the loader could complain about the count instead
            // of the limit under test.
            map[countField] = count;
        }
    }

    /// <summary>
    /// Does for the joints of road 4's first lane what Grow does for top-level lists. It needs its
    /// own method because the count sits on the lane and not on the map.
    /// </summary>
    private static void GrowJoints(JsonNode map, int count)
    {
        var joints = Joints(map, 4, 0);
        while (joints.Count < count)
        {
            joints.Add(joints[0]!.DeepClone());
        }
        Lane(map, 4, 0)["jointLaneCount"] = count;
    }

    /// <summary>
    /// A negative lane index returns the road record itself, which lets the table edit road fields
    /// such as laneCount through the same helper. The node is live, so assigning to it changes the
    /// map.
    /// </summary>
    private static JsonNode Lane(JsonNode map, int road, int lane)
    {
        var roadNode = map["network"]!["roadData"]![road]!;
        return lane < 0 ? roadNode : roadNode["lanes"]![lane]!;
    }

    /// <summary>
    /// Returns the array inside the map and not a copy, so replacing or adding an entry is already
    /// the edit.
    /// </summary>
    private static JsonArray Joints(JsonNode map, int road, int lane) => Lane(map, road, lane)["jointLanes"]!.AsArray();
}
