/*
 * Checks the content of the two shipped maps: ground shape, water, lanes, spawns, job and fire
 * sites, props and traffic lights. The maps come from MapAssets, which loads each one once and
 * shares it, so a test must not change what it gets. Most checks sample the ground or walk along
 * lanes and compare the heights or distances with a limit in metres. NearestLane finds the lane
 * closest to a point for the tests about spawns and pickups.
 */
using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Maps;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Maps;

public class MapContentTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    [Fact]
    public void Map0_is_the_wrapping_square_and_map1_a_smaller_bounded_one()
    {
        var (map0, map1) = (MapAssets.Get(0), MapAssets.Get(1));
        Assert.Equal((4496f, true), (map0.Size, map0.File.Wraps));
        // The origin is minus half the size, and columns times cell size make the full width. The
        // last column therefore stands one cell short of the far edge, where column 0 takes over
        // again.
        Assert.Equal((-2248f, -2248f, 4496f), (map0.Ground.OriginX, map0.Ground.OriginZ, map0.Ground.Columns * map0.Ground.CellSize));
        Assert.False(map1.File.Wraps);
        Assert.True(map1.Size < map0.Size);
    }

    [Fact]
    public void Map0s_spawn_straight_has_gentle_verges_a_truck_can_climb_back_up()
    {
        var map = MapAssets.Get(0);
        var spawn = map.File.Spawns[0];
        var heading = spawn.Yaw * MathF.PI / 180f;
        // Yaw is in degrees, with 0 facing +Z and 90 facing +X, hence sine for X and cosine for Z.
        var along = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
        // The heading turned by a right angle; the side factor of -1 or 1 then picks the left or
        // right verge.
        var across = new Vector2(along.Y, -along.X);
        var start = new Vector2(spawn.Position[0], spawn.Position[2]);
        const float step = 4f;
        var steepest = 0f;
        var highestBank = 0f;
        // Past the town corner it starts from, along the level straight, out to 250 m each side.
        for (var s = 100f; s <= 1000f; s += 20f)
        {
            var centre = start + along * s;
            var road = map.Ground.SampleHeight(centre.X, centre.Y);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var bank = centre + across * (side * 20f);
                highestBank = MathF.Max(highestBank, MathF.Abs(map.Ground.SampleHeight(bank.X, bank.Y) - road));
                // Neighbouring points 4 m apart are compared outward from the road. The last pair
                // starts at 248 m and so ends at 252 m.
                for (var o = 0f; o < 250f; o += step)
                {
                    var a = centre + across * (side * o);
                    var b = centre + across * (side * (o + step));
                    var rise = MathF.Abs(map.Ground.SampleHeight(b.X, b.Y) - map.Ground.SampleHeight(a.X, a.Y));
                    // Keeps the steepest angle in degrees. The limit of 17 allows a rise of about
                    // 1.22 m over one 4 m step.
                    steepest = MathF.Max(steepest, MathF.Atan(rise / step) * 180f / MathF.PI);
                }
            }
        }
        Assert.True(highestBank < 3f, $"the road stands {highestBank} m above or below the ground 20 m beside it");
        Assert.True(steepest < 17f, $"a verge {steepest}° steep");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void No_ground_beside_a_water_surface_lies_below_it(int index)
    {
        var map = MapAssets.Get(index);
        var ground = map.Ground;
        foreach (var water in map.File.Water)
        {
            // The water is a box given by centre and full size, so its surface is half the height
            // above the centre.
            var surface = water.Center[1] + water.Size[1] / 2f;
            var (halfX, halfZ) = (water.Size[0] / 2f, water.Size[2] / 2f);
            for (var r = 0; r < ground.Rows; r++)
            {
                for (var c = 0; c < ground.Columns; c++)
                {
                    // Distance past the box's edge along X, negative for a sample between its two
                    // sides.
                    var dx = MathF.Abs(ground.OriginX + c * ground.CellSize - water.Center[0]) - halfX;
                    var dz = MathF.Abs(ground.OriginZ + r * ground.CellSize - water.Center[2]) - halfZ;
                    // The larger of the two is above 0 as soon as the sample is outside on either
                    // axis, so samples inside the box are skipped and a band 150 m wide around it
                    // is checked.
                    var outside = MathF.Max(dx, dz);
                    Assert.False(outside > 0f && outside < 150f && ground.GetHeight(c, r) < surface,
                        $"ground at column {c}, row {r} is {ground.GetHeight(c, r)} m, below {water.Name}'s surface at {surface} m, outside its water");
                }
            }
        }
    }

    [Fact]
    public void Map0s_ground_has_no_step_where_it_wraps()
    {
        var ground = MapAssets.Get(0).Ground;
        // Gives the largest height difference over one line of sample pairs. It counts by Rows for
        // both seams, so it relies on the grid having as many columns as rows.
        float MaxStep(Func<int, (float, float)> pair) => Enumerable.Range(0, ground.Rows).Max(i => MathF.Abs(pair(i).Item1 - pair(i).Item2));
        var seamX = MaxStep(r => (ground.GetHeight(ground.Columns - 1, r), ground.GetHeight(0, r)));
        var seamZ = MaxStep(c => (ground.GetHeight(c, ground.Rows - 1), ground.GetHeight(c, 0)));
        // The step between the two middle columns serves as the measure of ordinary ground. With 1
        // m there the seam may step 2 m, with 4 m it may step 6 m.
        var inland = MaxStep(r => (ground.GetHeight(ground.Columns / 2 - 1, r), ground.GetHeight(ground.Columns / 2, r)));
        Assert.True(MathF.Max(seamX, seamZ) <= MathF.Max(2f, inland * 1.5f), $"seam steps {seamX}, {seamZ}; inland {inland}");
    }

    [Fact]
    public void Map0s_roads_cross_every_edge_of_the_square()
    {
        var map = MapAssets.Get(0);
        var half = map.HalfSize;
        // A lane that leaves over one edge joins a lane that starts at the opposite edge. Without
        // wrapping, those two ends are nearly a map's width apart, so a gap above half the size
        // marks a crossing.
        var crossings = map.Traffic.RoadData.SelectMany(r => r.Lanes).Count(lane =>
            lane.JointLanes.Any(j => Vector3.Distance(lane.Bezier!.GetPosition(1f, true), map.Traffic.RoadData[j.RoadID].Lanes[j.LaneID].Bezier!.GetPosition(0f, true)) > half));
        // Four lines each way, a lane in each direction.
        Assert.Equal(16, crossings);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Lanes_lie_on_the_ground_the_generator_carved_for_them(int index)
    {
        var map = MapAssets.Get(index);
        foreach (var lane in map.Traffic.RoadData.SelectMany(r => r.Lanes))
        {
            // Nine samples per lane. Steps of 0.125 are exact in a float, so the loop does reach t
            // = 1.
            for (var t = 0f; t <= 1f; t += 0.125f)
            {
                // A lane point may lie past the edge, so it is brought back into the map before
                // the ground is sampled.
                var p = map.Wrap(lane.Bezier!.GetPosition(t, true));
                var ground = map.Ground.SampleHeight(p.X, p.Z);
                // The road sits 0.3 m above the carved ground; bilinear cells may round that down a little where roads meet.
                Assert.True(p.Y - ground is > -0.15f and < 1.5f, $"lane at {p} is {p.Y - ground} m above the ground");
            }
        }
    }

    [Fact]
    public void Map0s_spawn_faces_a_level_straight_of_at_least_800_metres()
    {
        var map = MapAssets.Get(0);
        var spawn = map.File.Spawns[0];
        var position = new Vector3(spawn.Position[0], spawn.Position[1], spawn.Position[2]);
        var heading = new Vector3(MathF.Sin(spawn.Yaw * MathF.PI / 180f), 0f, MathF.Cos(spawn.Yaw * MathF.PI / 180f));
        var (lane, t) = NearestLane(map, position);
        Assert.True(Vector3.Distance(lane.GetPosition(t, true), position) < 1f, "the truck starts on a lane");
        // No control points means that the lane is a straight line, so its end point alone tells
        // the direction and length checked below.
        Assert.Equal(0, lane.ControlPointCount);
        var ahead = lane.GetPosition(1f, true) - position;
        // The dot product of two unit vectors is the cosine of their angle; 0.999 allows about 2.6
        // degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(ahead), heading) > 0.999f, "it faces along the lane");
        // Length is measured on the ground plane, from the truck to the lane's end and not over
        // the whole lane.
        Assert.True(new Vector2(ahead.X, ahead.Z).Length() >= 800f, $"only {ahead.Length()} m of straight");
        Assert.True(MathF.Abs(lane.GetPosition(1f, true).Y - lane.GetPosition(0f, true).Y) < 0.01f, "the straight is level");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Sites_are_reserved_flat_and_off_the_road(int index)
    {
        var map = MapAssets.Get(index);
        // The loader refuses a map with 6 job sites or 2 fire sites, so these are the smallest
        // counts that load.
        Assert.True(map.File.JobSites.Count >= 7);
        Assert.True(map.File.FireSites.Count >= 3);
        var places = map.File.JobSites.SelectMany(s => new[] { s.Pickup, s.Delivery, s.Forklift }).Select(p => p.Position)
            .Concat(map.File.FireSites.SelectMany(s => s.Fires));
        foreach (var p in places)
        {
            var ground = map.Ground.SampleHeight(p[0], p[2]);
            Assert.True(p[1] - ground is > -0.3f and < 0.5f, $"site at {p[0]}, {p[2]} stands {p[1] - ground} m above the ground");
            // Rise over the 8 m from 4 m west to 4 m east of the site. The limit of 0.05 allows
            // 0.4 m.
            var slope = MathF.Abs(map.Ground.SampleHeight(p[0] + 4f, p[2]) - map.Ground.SampleHeight(p[0] - 4f, p[2])) / 8f;
            Assert.True(slope < 0.05f, $"site at {p[0]}, {p[2]} slopes {slope}");
        }
        foreach (var site in map.File.JobSites)
        {
            var pickup = site.Pickup.Position;
            var (lane, t) = NearestLane(map, new Vector3(pickup[0], pickup[1], pickup[2]));
            Assert.True(Vector3.Distance(lane.GetPosition(t, true), new Vector3(pickup[0], pickup[1], pickup[2])) > 8f, $"{site.Name} sits on a road");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Scenery_water_props_and_lights_are_there_and_well_formed(int index)
    {
        var map = MapAssets.Get(index);
        var file = map.File;
        Assert.Equal(("Terrain", "Road", "Buildings"), (file.TerrainLayer, file.RoadLayer, file.BuildingLayer));
        Assert.Equal(GameLayers.Road, LayerRegistry.NameToLayer(file.RoadLayer));
        Assert.NotEmpty(file.Water);
        Assert.All(file.Water, w => Assert.Equal(GameTags.Water, w.Tag));
        // Some of the water lies lower than the ground around it, where the truck can drive in.
        var water = file.Water[0];
        var surface = water.Center[1] + water.Size[1] / 2f;
        // The bed at the centre of the first water must lie more than 1 m under the surface, or
        // there would be no depth to drive into.
        Assert.True(map.Ground.SampleHeight(water.Center[0], water.Center[2]) < surface - 1f);
        Assert.Contains(file.Props, p => p.Behaviour == PropRecord.Breakable);
        Assert.Contains(file.Props, p => p.Behaviour == PropRecord.Loose);
        Assert.True(file.Buildings.Count > 50);
        Assert.NotEmpty(file.Trees);
        Assert.NotEmpty(file.TrafficLights);
        foreach (var light in file.TrafficLights)
        {
            // Single throws unless exactly one road record carries this intersection's id, so a
            // missing or doubled record fails here too.
            var paths = map.Traffic.RoadData.Single(r => r.IntersectionID == light.IntersectionID).LaneCount;
            Assert.Equal(12, paths);
            Assert.Equal(2, light.Heads.Count(h => h.Axis == "x"));
            Assert.Equal(2, light.Heads.Count(h => h.Axis == "z"));
        }
    }

    /// <summary>
    /// Brute-force search for the lane nearest to a point, with the t of the closest sample on it.
    /// Roads with an intersection id of 0 or more are left out, so paths inside crossings are not
    /// considered.
    /// </summary>
    private static (LaneBezierHandler Lane, float T) NearestLane(MapData map, Vector3 position)
    {
        var best = (Lane: (LaneBezierHandler?)null, T: 0f, Distance: float.MaxValue);
        foreach (var lane in map.Traffic.RoadData.Where(r => r.IntersectionID < 0).SelectMany(r => r.Lanes).Select(l => l.Bezier!))
        {
            // 401 samples per lane, both ends included. On a straight of 800 m they are 2 m apart,
            // so the distance found can be a little more than the true one.
            for (var i = 0; i <= 400; i++)
            {
                var t = i / 400f;
                var d = Vector3.Distance(map.Wrap(lane.GetPosition(t, true)), position);
                // The strict comparison keeps the first lane found when two are equally near.
                if (d < best.Distance)
                {
                    best = (lane, t, d);
                }
            }
        }
        // The lane is null if the map has no road outside intersections; callers rely on there
        // being one.
        return (best.Lane!, best.T);
    }
}
