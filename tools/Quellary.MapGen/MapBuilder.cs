using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Maps;
using Quellary.Game.Traffic;

namespace Quellary.MapGen;

/// <summary>The steps every map goes through: ground, roads, network, reserved sites, scenery, then the file records.</summary>
internal sealed partial class MapBuilder
{
    private const float HeightStep = 0.05f;

    /// <summary>Metres of verge per metre between the road and the ground beside it: about 8°, steepest near 12° where the verge eases in: a loaded truck climbs back up.</summary>
    private const float VergeRunPerRise = 7f;

    /// <summary>How far from a water box its shore is kept above the surface.</summary>
    private const float WaterShoreReach = 200f;

    private readonly List<BuildingRecord> _buildings = [];
    private readonly List<float> _trees = [];
    private readonly List<PropRecord> _props = [];
    private readonly List<Pad> _pads = [];
    private readonly List<JobSiteRecord> _jobSites = [];
    private readonly List<FireSiteRecord> _fireSites = [];
    private readonly List<TrafficLightRecord> _lights = [];
    private RoadIndex? _roadIndex;

    public MapBuilder(string name, int seed, float size, bool wraps, float cellSize)
    {
        Name = name;
        Seed = seed;
        Random = new Random(seed);
        Graph = new RoadGraph(size, wraps);
        Terrain = new Terrain(size, cellSize, wraps);
    }

    public string Name { get; }

    public int Seed { get; }

    public Random Random { get; }

    public RoadGraph Graph { get; }

    public Terrain Terrain { get; }

    public List<TownArea> Towns { get; } = [];

    public List<Lake> Lakes { get; } = [];

    /// <summary>Flat round places (centre, flat radius, fade radius), e.g. under a roundabout.</summary>
    public List<(Vector2 Centre, float Inner, float Outer)> FlatDiscs { get; } = [];

    public List<WaterVolumeRecord> Water { get; } = [];

    public List<JunctionRecord> ExtraJunctions { get; } = [];

    /// <summary>Spawn roads as node pairs: the truck starts on the lane from the first towards the second.</summary>
    public List<(Vector2 From, Vector2 To)> SpawnRoads { get; } = [];

    /// <summary>Optional ground change applied after towns and before lakes (a coast, say).</summary>
    public Action<Terrain>? ShapeGround { get; set; }

    /// <summary>Whether the map's traffic stops at its lights.</summary>
    public bool TrafficObeysLights { get; set; }

    /// <summary>The traffic manager's action when a car is hit, as its number.</summary>
    public int TrafficActionWhenHit { get; set; }

    public MapFile Build(Func<Vector2, float> naturalHeight)
    {
        Terrain.Fill(naturalHeight);
        FlattenTowns();
        ShapeGround?.Invoke(Terrain);
        DigLakes();
        foreach (var (centre, inner, outer) in FlatDiscs)
        {
            Terrain.Blend(centre, inner, outer, Terrain.Sample(centre));
        }
        foreach (var node in Graph.Nodes)
        {
            node.Y = Terrain.Sample(node.Position);
        }
        foreach (var edge in Graph.Edges.Where(e => e.Level))
        {
            edge.B.Y = edge.A.Y;
        }
        var networkBuilder = new NetworkBuilder(Graph);
        var network = networkBuilder.Build();
        _roadIndex = new RoadIndex(Graph);
        var spawns = SpawnRoads.Select(s => SpawnPose(network, s.From, s.To)).ToList();
        ReserveSites();
        CarveRoads();
        FillHollowsBesideWater();
        PlaceTownBuildings();
        PlaceCountryBuildings();
        PlaceTrees();
        PlaceProps();
        PlaceLights();
        var roads = networkBuilder.Surfaces;
        var junctions = networkBuilder.Junctions.Concat(ExtraJunctions).ToList();
        return new MapFile
        {
            Format = MapFile.CurrentFormat,
            Name = Name,
            Seed = Seed,
            Size = Graph.Size,
            Wraps = Graph.Wraps,
            TerrainLayer = LayerRegistry.LayerToName(GameLayers.Terrain),
            RoadLayer = LayerRegistry.LayerToName(GameLayers.Road),
            BuildingLayer = LayerRegistry.LayerToName(GameLayers.Buildings),
            Ground = new GroundRecord
            {
                OriginX = Terrain.Origin,
                OriginZ = Terrain.Origin,
                CellSize = Terrain.CellSize,
                Columns = Terrain.Columns,
                Rows = Terrain.Rows,
                HeightStep = HeightStep,
                Heights = HeightFieldCodec.Encode(Terrain.Heights, HeightStep),
            },
            RoadCount = roads.Count,
            Roads = roads,
            Junctions = junctions,
            BuildingCount = _buildings.Count,
            Buildings = _buildings,
            Trees = [.. _trees],
            Water = Water,
            PropCount = _props.Count,
            Props = _props,
            Spawns = spawns,
            JobSites = _jobSites,
            FireSites = _fireSites,
            TrafficLights = _lights,
            TrafficObeysLights = TrafficObeysLights,
            TrafficActionWhenHit = TrafficActionWhenHit,
            Network = network,
        };
    }

    private void FlattenTowns()
    {
        foreach (var town in Towns)
        {
            town.Height = town.Level ?? Terrain.Sample(town.Centre);
            for (var r = 0; r < Terrain.Rows; r++)
            {
                for (var c = 0; c < Terrain.Columns; c++)
                {
                    var p = Terrain.CellPosition(c, r);
                    var d = town.Distance(Graph.NearestImage(p, town.Centre));
                    if (d < 180f)
                    {
                        var w = 1f - Terrain.Smooth((d - 30f) / 150f);
                        var i = r * Terrain.Columns + c;
                        Terrain.Heights[i] += (town.Height - Terrain.Heights[i]) * w;
                    }
                }
            }
        }
    }

    private void DigLakes()
    {
        foreach (var lake in Lakes)
        {
            var rim = float.MaxValue;
            for (var a = 0; a < 64; a++)
            {
                var angle = a / 64f * MathF.Tau;
                var p = lake.Centre + new Vector2(MathF.Cos(angle) * lake.RadiusX, MathF.Sin(angle) * lake.RadiusZ);
                rim = MathF.Min(rim, Terrain.Sample(p));
            }
            lake.SurfaceY = rim - 1.5f;
            for (var r = 0; r < Terrain.Rows; r++)
            {
                for (var c = 0; c < Terrain.Columns; c++)
                {
                    var d = lake.NormalisedDistance(Graph.NearestImage(Terrain.CellPosition(c, r), lake.Centre));
                    if (d < 1.6f)
                    {
                        // A bowl that meets the natural ground a little outside the shore: the truck can drive in.
                        var bowl = lake.SurfaceY - lake.Depth + (lake.Depth + 2.5f) * d * d;
                        var i = r * Terrain.Columns + c;
                        Terrain.Heights[i] = MathF.Min(Terrain.Heights[i], bowl);
                    }
                }
            }
            Water.Add(new WaterVolumeRecord
            {
                Name = lake.Name,
                Center = [R(lake.Centre.X), R(lake.SurfaceY - (lake.Depth + 2f) / 2f), R(lake.Centre.Y)],
                Size = [R(lake.RadiusX * 2.2f), R(lake.Depth + 2f), R(lake.RadiusZ * 2.2f)],
                Tag = GameTags.Water,
            });
        }
    }

    /// <summary>
    /// Brings the ground to each road and junction. The verge reaches out in proportion to how far the ground lies
    /// above or below the road, so a level road across a valley sits on a broad rise a truck can drive back up, not on a
    /// steep bank.
    /// </summary>
    private void CarveRoads()
    {
        var targets = new List<(Vector2, float, float, float)>();
        foreach (var edge in Graph.Edges)
        {
            var length = Vector3.Distance(edge.Centre[0], edge.Centre[3]);
            var steps = Math.Max(2, (int)(length / 3f));
            for (var i = 0; i <= steps; i++)
            {
                var p = Bezier.GetPoint(edge.Centre[0], edge.Centre[1], edge.Centre[2], edge.Centre[3], (float)i / steps);
                targets.Add(Verge(new Vector2(p.X, p.Z), edge.Width / 2f + 3f, 25f, p.Y - 0.3f));
            }
        }
        foreach (var node in Graph.Nodes.Where(n => n.Radius > 0f))
        {
            targets.Add(Verge(node.Position, node.Radius + 4f, 26f, node.Y - 0.3f));
        }
        Terrain.Carve(targets);
    }

    /// <summary>Verges run out at least <paramref name="minimumRun"/> and at a gradient of one in <see cref="VergeRunPerRise"/> at most.</summary>
    private (Vector2, float, float, float) Verge(Vector2 centre, float inner, float minimumRun, float height)
    {
        var rise = MathF.Abs(Terrain.Sample(centre) - height);
        return (centre, inner, inner + MathF.Max(minimumRun, rise * VergeRunPerRise), height);
    }

    /// <summary>
    /// Ground lower than a water surface next to it, outside the water box, would be a dry hollow beneath the water level:
    /// it is raised to just above the surface, so every point below the level is under water.
    /// </summary>
    private void FillHollowsBesideWater()
    {
        foreach (var water in Water)
        {
            var surface = water.Center[1] + water.Size[1] / 2f;
            var half = new Vector2(water.Size[0], water.Size[2]) / 2f;
            var centre = new Vector2(water.Center[0], water.Center[2]);
            for (var r = 0; r < Terrain.Rows; r++)
            {
                for (var c = 0; c < Terrain.Columns; c++)
                {
                    var offset = Graph.NearestImage(Terrain.CellPosition(c, r), centre) - centre;
                    var outside = MathF.Max(MathF.Abs(offset.X) - half.X, MathF.Abs(offset.Y) - half.Y);
                    var i = r * Terrain.Columns + c;
                    if (outside >= 0f && outside < WaterShoreReach && Terrain.Heights[i] < surface + 0.2f)
                    {
                        Terrain.Heights[i] = surface + 0.2f;
                    }
                }
            }
        }
    }

    private PoseRecord SpawnPose(NetworkRecord network, Vector2 from, Vector2 to)
    {
        var a = Graph.NodeAt(from);
        var b = Graph.NodeAt(to);
        var edge = Graph.Edges.Single(e => (e.A == a && e.B == b) || (e.A == b && e.B == a));
        var laneId = edge.A == a ? 0 : 1;
        var lane = MapLoader.BuildNetwork(network, new Quellary.Engine.Diagnostics.Log()).RoadData[edge.RoadId].Lanes[laneId].Bezier!;
        var t = 25f / lane.GetLength(10, false);
        var position = lane.GetPosition(t, true);
        var velocity = lane.GetVelocity(t);
        return new PoseRecord
        {
            Position = [R(position.X), R(position.Y + 0.6f), R(position.Z)],
            Yaw = R(MathF.Atan2(velocity.X, velocity.Z) * 180f / MathF.PI),
        };
    }

    private static float R(float v) => NetworkBuilder.R(v);
}
