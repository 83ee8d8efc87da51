using System.Text;
using System.Text.Json.Nodes;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Maps;

namespace Quellary.Game.Tests.Maps;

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
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_naming_the_file_the_record_and_the_field(string name, Action<JsonNode> breakIt, string record, string problem)
    {
        var map = JsonNode.Parse(File.ReadAllText(MapAssets.Path(1)))!;
        breakIt(map);
        var error = Assert.Throws<MapLoadException>(() => MapLoader.Parse("broken.json", Encoding.UTF8.GetBytes(map.ToJsonString()), new Log()));
        Assert.StartsWith($"Map file 'broken.json': {record}: ", error.Message);
        Assert.True(error.Message.Contains(problem, StringComparison.Ordinal), $"{name}: {error.Message}");
    }

    [Fact]
    public void Text_that_is_not_JSON_names_the_file()
    {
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
        var ok = MapLoader.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-dir", "map9.json"), log, out var map, out var message);
        Assert.False(ok);
        Assert.Null(map);
        Assert.StartsWith("Map file 'map9.json': could not be read", message);
        Assert.True(sink.Contains(message));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_committed_maps_load_without_complaint(int index)
    {
        var log = new Log();
        Assert.True(MapLoader.TryLoad(MapAssets.Path(index), log, out var map, out var message), message);
        Assert.Equal($"map{index}", map!.File.Name);
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
    }

    private static JsonNode Lane(JsonNode map, int road, int lane)
    {
        var roadNode = map["network"]!["roadData"]![road]!;
        return lane < 0 ? roadNode : roadNode["lanes"]![lane]!;
    }

    private static JsonArray Joints(JsonNode map, int road, int lane) => Lane(map, road, lane)["jointLanes"]!.AsArray();
}
