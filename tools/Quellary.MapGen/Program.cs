/*
 * Builds each map in memory, writes it over any earlier copy and loads that file again, one map at
 * a time. An exception from the loader therefore ends the run with the bad file already on disk
 * and later maps not built. The summary takes network counts from the loaded map and the other
 * counts from the built one.
 */
using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quellary.Engine.Diagnostics;
using Quellary.MapGen;
using Quellary.Game.Maps;

// Writes assets/maps/map0.json and map1.json from their seeds, then loads each back through the game's loader.
var root = args.Length > 0 ? args[0] : FindRepositoryRoot();
var directory = Path.Combine(root, "assets", "maps");
Directory.CreateDirectory(directory);
// Base64 and names need no escaping; the default encoder would spell every '+' as six characters.
var writer = new MapJsonContext(new JsonSerializerOptions(MapJsonContext.Default.Options) { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
foreach (var (name, build) in new (string, Func<MapFile>)[] { ("map0", Map0Layout.Build), ("map1", Map1Layout.Build) })
{
    var map = build();
    var path = Path.Combine(directory, name + ".json");
    File.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(map, writer.MapFile));
    var clock = Stopwatch.StartNew();
    var loaded = MapLoader.Load(path, new Log());
    clock.Stop();
    // Integer division rounds down, so 2047 bytes print as 1 KiB; four entries of Trees count as
    // one tree.
    Console.WriteLine(
        $"{name}: {new FileInfo(path).Length / 1024} KiB, loaded in {clock.ElapsedMilliseconds} ms; " +
        $"{loaded.Traffic.RoadCount} network roads, {loaded.LaneCount} lanes, {loaded.IntersectionCount} intersections; " +
        $"{map.Roads.Count} road surfaces, {map.Buildings.Count} buildings, {map.Trees.Length / 4} trees, {map.Props.Count} props, " +
        $"{map.TrafficLights.Count} traffic lights, {map.JobSites.Count} cargo sites, {map.FireSites.Count} fire sites");
}

static string FindRepositoryRoot()
{
    // Climbs from the working directory, not the program's own folder; Parent is null at the
    // filesystem root, which ends the search.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Quellary.slnx")))
        {
            return dir.FullName;
        }
    }
    throw new InvalidOperationException("Run from inside the repository, or pass its root as the first argument.");
}
