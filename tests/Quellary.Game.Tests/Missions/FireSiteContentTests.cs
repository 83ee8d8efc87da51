/*
 * Builds maps 0 and 1 in a fresh world and checks their fire sites against the map file and the
 * terrain. The kinds and number of sites are compared first, then each built site is walked fire
 * by fire. A ray cast down onto the terrain gives each fire's height, so the map has to be built
 * before the loop starts.
 */
using Quellary.Engine.Physics;
using Quellary.Game.Content;
using Quellary.Game.Maps;
using Quellary.Game.Tests.Maps;
using Quellary.Game.Tests.World;
using Quellary.Game.World;

namespace Quellary.Game.Tests.Missions;

public sealed class FireSiteContentTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_has_a_burning_building_a_car_wreck_and_a_grass_fire_hidden_until_a_job_lights_them(int index)
    {
        using var world = new WorldFixture();
        var map = MapAssets.Get(index);
        var built = MapBuilder.Build(world.Scene, world.Scene.CreateObject("Map").Transform, map);

        // Has to stand in ordinal order of the strings, because the kinds from the map are sorted
        // that way before the comparison.
        string[] kinds = [FireSiteRecord.Building, FireSiteRecord.Field, FireSiteRecord.Wreck];
        Assert.Equal(kinds, map.File.FireSites.Select(s => s.Kind).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(map.File.FireSites.Count, built.FireSites.Count);
        var physics = PhysicsWorld.Of(world.Scene);
        foreach (var site in built.FireSites)
        {
            Assert.False(site.SceneObject.ActiveSelf, $"{site.SceneObject.Name} burns before any job");
            Assert.InRange(site.Fires.Count, 3, MapLimits.FiresPerSite);
            var onGround = 0;
            foreach (var fire in site.Fires)
            {
                var at = fire.Transform.Position;
                // The ray starts 20 above the fire and is 60 long, so it finds terrain down to 40
                // below it; the mask keeps roofs and wrecks from counting as ground.
                Assert.True(physics.Raycast(at + new System.Numerics.Vector3(0f, 20f, 0f), -System.Numerics.Vector3.UnitY, out var ground, 60f, 1 << GameLayers.Terrain),
                    $"no ground under {site.SceneObject.Name}/{fire.SceneObject.Name}");
                var height = at.Y - ground.Point.Y;
                Assert.InRange(height, -0.3f, 1.2f);
                onGround += height < 0.5f ? 1 : 0;
            }
            Assert.True(onGround >= 1, $"{site.SceneObject.Name} has no fire the firefighter can reach on foot");
        }
    }
}
