/*
 * Runs the whole game through scripted clicks and then inspects the live singletons, the physics
 * world and the JSON state dump. Each test enters from the menu, through the popup and level
 * select, so WorldManager has an active map only after the script has played. The tests cover a
 * good start on either map, what the camera sees from the spawn, a map file that can't be loaded,
 * and the debug camera. The fixture is created for each test and disposed after it.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Maps;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

public sealed class MapStartTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("StartGameMap1", 0)]
    [InlineData("StartGameMap2", 1)]
    public void Starting_a_map_builds_it_and_puts_the_spawn_point_on_a_road(string button, int mapID)
    {
        _game.Play($"""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click {button}
            60 dump /dev/null
            """);
        var world = WorldManager.Instance!;
        var map = world.ActiveMap!;
        Assert.Equal(mapID, world.ActiveMapID);
        Assert.True(world.MapRoots[mapID].ActiveSelf);
        // The spawn is compared with the first spawn record of the map file, turned into a scene
        // point by MapBuilder.Point, with a centimetre of tolerance.
        var spawn = GameManager.Instance!.SpawnPositions[mapID];
        var pose = map.File.Spawns[0];
        Assert.True(Vector3.Distance(MapBuilder.Point(pose.Position), spawn.Position) < 0.01f);
        var physics = PhysicsWorld.Of(_game.Scene);
        // The ray starts 5 above the spawn and reaches 15 below it. The mask holds the Road layer
        // alone, so terrain or a roof over the spawn can neither satisfy nor block the check.
        Assert.True(physics.Raycast(spawn.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f, 1 << GameLayers.Road));
        Assert.Equal(GameLayers.Road, hit.Collider.SceneObject.Layer);
        Assert.Contains(physics.Colliders, c => c is HeightFieldCollider && c.SceneObject.Layer == GameLayers.Terrain);
        Assert.Contains(physics.Colliders, c => c.IsTrigger && c.SceneObject.Tag == GameTags.Water);
        Assert.Contains(physics.Colliders, c => c.SceneObject.Layer == GameLayers.Buildings);
        Assert.True(world.ActiveNavMesh!.SamplePosition(spawn.Position, 2f, out _), "the spawn point should be on the map's navigation mesh");

        using var dump = JsonDocument.Parse(StateDump.ToJson(_game.Context));
        var network = dump.RootElement.GetProperty("network");
        // The dump's figures are compared with the loaded map's own counts, which shows that the
        // network was built in full and not just that it exists.
        Assert.Equal(map.Traffic.RoadCount, network.GetProperty("roads").GetInt32());
        Assert.Equal(map.LaneCount, network.GetProperty("lanes").GetInt32());
        Assert.Equal(map.IntersectionCount, network.GetProperty("intersections").GetInt32());
        Assert.Equal(0, dump.RootElement.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Baked_cells_are_few_and_the_main_camera_sees_some_of_them_from_the_spawn()
    {
        _game.Play("""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click StartGameMap1
            30 dump /dev/null
            """);
        var statics = StaticMeshRenderer.EnabledIn(_game.Scene);
        var map = WorldManager.Instance!.ActiveMap!;
        // One batch per cell and kind, plus the copies across the wrap: far fewer than the things they hold.
        Assert.InRange(statics.Count, 100, map.File.Buildings.Count + map.File.Trees.Length / 4);
        var seen = statics.Count(r => r.IsVisible);
        // At least one batch must be visible, and at most half of them: the lower bound catches a
        // camera that sees nothing, the upper one culling that hides too little.
        Assert.InRange(seen, 1, statics.Count / 2);
        Assert.Contains(statics, r => r.IsVisible && r.SceneObject.Layer == GameLayers.Road);
    }

    [Fact]
    public void A_broken_map_file_shows_the_loader_message_and_stays_on_the_menu()
    {
        // The GUID gives each run its own directory, so runs that overlap can't delete or
        // overwrite one another's map.
        var assets = Path.Combine(Path.GetTempPath(), "quellary-broken-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "maps"));
        try
        {
            // The text is well-formed JSON, so the failure has to come from its contents, such as
            // a word where the size belongs, and not from the syntax.
            File.WriteAllText(MapLoader.MapPath(assets, 0), "{\"format\": 1, \"size\": \"wide\"}");
            // Must be set before the script clicks the start button, since that click is what
            // loads the map.
            WorldManager.Instance!.AssetsDirectory = assets;
            _game.Play("""
                3 click PopupMessageYesButton
                5 click GoLevelSelect
                10 click StartGameMap1
                """);
            using var dump = JsonDocument.Parse(StateDump.ToJson(_game.Context));
            var root = dump.RootElement;
            Assert.Equal("LevelSelect", root.GetProperty("topScreen").GetString());
            var popup = root.GetProperty("popup");
            Assert.True(popup.GetProperty("shown").GetBoolean());
            Assert.Contains("map0.json", popup.GetProperty("body").GetString());
            // The map root must stay inactive after the failed load, or a half-built world would
            // lie behind the menu.
            Assert.False(WorldManager.Instance.MapRoots[0].ActiveSelf);
        }
        finally
        {
            // Runs even when an assertion fails, and deletes the maps folder with its file.
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public void F2_flies_the_debug_camera_with_the_lanes_drawn_and_back()
    {
        _game.Play("""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click StartGameMap1
            60 key F2
            """);
        var world = WorldManager.Instance!;
        Assert.True(world.IsFlying);
        // FlyCamera and Camera are different components, so they are compared through the object
        // that carries both.
        Assert.Same(world.FlyCamera!.SceneObject, Camera.Main!.SceneObject);
        var lanes = LineRenderer.EnabledIn(_game.Scene);
        Assert.NotEmpty(lanes);
        // A range is used because a lane may add up to two segments to the basic number. With
        // LaneLineSegments at 10, the lanes would average between 20 and 24 entries each.
        Assert.InRange(lanes.Sum(l => l.Segments.Length), world.ActiveMap!.LaneCount * MapBuilder.LaneLineSegments * 2, world.ActiveMap.LaneCount * (MapBuilder.LaneLineSegments + 2) * 2);
        // Continues in the same running game, so this second press has to undo the first: flying
        // ends and no line renderer stays enabled.
        _game.Play("1 key F2");
        Assert.False(world.IsFlying);
        Assert.Empty(LineRenderer.EnabledIn(_game.Scene));
    }
}
