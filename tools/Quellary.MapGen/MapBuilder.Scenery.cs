/*
 * Fills the finished ground with buildings, trees, street props and traffic lights, which collect
 * in the lists that Build hands to the map file. Build calls the Place methods after the roads are
 * carved, because heights are read with Terrain.Sample and spots are tested against _roadIndex and
 * _pads. FootprintClear decides for buildings and countryside trees, while StreetProp makes its
 * own tests. Placement draws come from the shared Random, so an added, dropped or moved draw
 * changes what is placed after it. PlaceCountryBuildings must run before PlaceTrees, which keeps
 * clear of the farms it recorded.
 */
using System.Numerics;
using Quellary.Game.Maps;
using Quellary.Game.Traffic;

namespace Quellary.MapGen;

internal sealed partial class MapBuilder
{
    private static readonly int[] FacadeColours =
        [0xc9b79c, 0xa4553f, 0xd8d2c4, 0x7d8791, 0xb98b5e, 0x5f6b73, 0xe0c98f, 0x8c9c86, 0xb0b6bd, 0x9a6b4f];

    private readonly List<Vector2> _countryBuildings = [];

    /// <summary>Buildings along the edges of every town block, taller towards the town centre.</summary>
    private void PlaceTownBuildings()
    {
        foreach (var town in Towns)
        {
            // The 1 m slack stops float error from starting an extra row at the far edge: from 0
            // to 200 with spacing 100, blocks start at 0 and 100 only.
            for (var x0 = town.Min.X; x0 < town.Max.X - 1f; x0 += town.Spacing)
            {
                for (var z0 = town.Min.Y; z0 < town.Max.Y - 1f; z0 += town.Spacing)
                {
                    PlaceBlock(town, new Vector2(x0, z0), new Vector2(x0 + town.Spacing, z0 + town.Spacing));
                }
            }
        }
    }

    private void PlaceBlock(TownArea town, Vector2 min, Vector2 max)
    {
        const float margin = 9f;
        var lo = min + new Vector2(margin);
        var hi = max - new Vector2(margin);
        // Sides running along x hold full rows; the sides along z start clear of their corners.
        for (var side = 0; side < 4; side++)
        {
            var alongX = side < 2;
            // Buildings are less than 24 m deep, so starting 26 m in leaves at least 2 m between a
            // row along z and the rows along x.
            var start = alongX ? lo.X : lo.Y + 26f;
            var end = alongX ? hi.X : hi.Y - 26f;
            var cursor = start;
            while (true)
            {
                var width = 14f + (float)Random.NextDouble() * 16f;
                var depth = 12f + (float)Random.NextDouble() * 12f;
                if (cursor + width > end)
                {
                    break;
                }
                var mid = cursor + width / 2f;
                var centre = side switch
                {
                    0 => new Vector2(mid, lo.Y + depth / 2f),
                    1 => new Vector2(mid, hi.Y - depth / 2f),
                    2 => new Vector2(lo.X + depth / 2f, mid),
                    _ => new Vector2(hi.X - depth / 2f, mid),
                };
                var size = alongX ? new Vector2(width, depth) : new Vector2(depth, width);
                // The cursor moves on before the clearance test, so a blocked spot leaves a gap;
                // moved only after success, a blocked stretch could be tried without end.
                cursor += width + 1.5f + (float)Random.NextDouble() * 3f;
                if (!FootprintClear(centre, size, 3f))
                {
                    continue;
                }
                var toCentre = Vector2.Distance(centre, town.Centre) / (Vector2.Distance(town.Min, town.Max) / 2f);
                var tallness = Math.Clamp(1f - toCentre, 0f, 1f);
                // With storey heights of 10 and 40 and tallness 0.5, the random factor of 0.4 to 1
                // gives 16 to 25 m.
                var height = town.MinStoreyHeight + (town.MaxStoreyHeight - town.MinStoreyHeight) * tallness * (0.4f + 0.6f * (float)Random.NextDouble());
                AddBuilding(centre, new Vector3(size.X, MathF.Max(6f, height), size.Y), 0f, true);
            }
        }
        // Big blocks have room for a park in the middle.
        if (hi.X - lo.X > 120f)
        {
            for (var i = 0; i < 14; i++)
            {
                // 40 m in from lo and hi is at least 16 m behind the deepest building, so the
                // trees need no test against the rows.
                var p = new Vector2(Lerp(lo.X + 40f, hi.X - 40f, (float)Random.NextDouble()), Lerp(lo.Y + 40f, hi.Y - 40f, (float)Random.NextDouble()));
                AddTree(p);
            }
        }
    }

    /// <summary>Farm houses and barns beside some country roads.</summary>
    private void PlaceCountryBuildings()
    {
        var index = 0;
        foreach (var edge in Graph.Edges.Where(e => !e.Town && !e.OneWay))
        {
            // Counts only the country two-way roads, so the 1st, 4th, 7th and so on are tried for
            // a farm, in the order of Graph.Edges.
            if (index++ % 3 != 0)
            {
                continue;
            }
            var t = 0.3f + 0.4f * (float)Random.NextDouble();
            var c = Bezier.GetPoint(edge.Centre[0], edge.Centre[1], edge.Centre[2], edge.Centre[3], t);
            var tangent = Bezier.GetFirstDerivative(edge.Centre[0], edge.Centre[1], edge.Centre[2], edge.Centre[3], t);
            var along = Vector2.Normalize(new Vector2(tangent.X, tangent.Z));
            var side = Random.Next(2) == 0 ? 1f : -1f;
            var outward = NetworkBuilder.Right(along) * side;
            // Degrees from +z towards +x: along (1, 0) gives 90 and (-1, 0) gives -90, which
            // AddBuilding turns into 270.
            var yaw = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
            var house = new Vector2(c.X, c.Z) + outward * (edge.Width / 2f + 18f);
            var barn = house + along * 24f + outward * 6f;
            TryCountryBuilding(house, new Vector3(12f, 7f, 9f), yaw);
            TryCountryBuilding(barn, new Vector3(16f, 9f, 12f), yaw);
        }
    }

    private void TryCountryBuilding(Vector2 centre, Vector3 size, float yaw)
    {
        centre = Graph.Canonical(centre);
        // The yaw can be any angle, so the test takes a square of the longer side: 16 by 16 m for
        // the 16 by 12 m barn.
        if (!FootprintClear(centre, new Vector2(MathF.Max(size.X, size.Z)), 4f))
        {
            return;
        }
        AddBuilding(centre, size, yaw, false);
        _countryBuildings.Add(centre);
    }

    /// <summary>
    /// Tests nine points, the centre, corners and edge middles of an unturned rectangle, and fails
    /// on the first that is too near a road, yard, lake or sea. It needs _roadIndex and _pads
    /// filled, and doesn't look at other buildings.
    /// </summary>
    private bool FootprintClear(Vector2 centre, Vector2 size, float clearance)
    {
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                var p = centre + new Vector2(size.X / 2f * i, size.Y / 2f * j);
                // NearestImage moves the point to the copy closest to the yard, so on a wrapping
                // map a yard across the seam still counts.
                if (_roadIndex!.Clearance(p) < clearance || _pads.Any(pad => pad.Contains(Graph.NearestImage(p, pad.Centre), 4f)))
                {
                    return false;
                }
                if (Lakes.Any(l => l.NormalisedDistance(Graph.NearestImage(p, l.Centre)) < 1.3f) || InSea(p))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void AddBuilding(Vector2 centre, Vector3 size, float yaw, bool windows)
    {
        // Stand on the lowest corner so no building floats on a slope.
        var y = float.MaxValue;
        for (var i = -1; i <= 1; i += 2)
        {
            for (var j = -1; j <= 1; j += 2)
            {
                y = MathF.Min(y, Terrain.Sample(centre + new Vector2(size.X / 2f * i, size.Z / 2f * j)));
            }
        }
        _buildings.Add(new BuildingRecord
        {
            Position = [R(centre.X), R(y), R(centre.Y)],
            Size = [R(size.X), R(size.Y), R(size.Z)],
            Yaw = R(yaw < 0f ? yaw + 360f : yaw),
            Color = FacadeColours[Random.Next(FacadeColours.Length)],
            Windows = windows,
        });
    }

    /// <summary>Woods and single trees over the countryside, away from roads, water, yards and towns.</summary>
    private void PlaceTrees()
    {
        var half = Graph.Size / 2f;
        // One attempt for each 50 by 50 m of map: a size of 2000 gives 1600 attempts.
        var attempts = (int)(Graph.Size * Graph.Size / 2500f);
        // The noise has its own generator, so building it takes no draws from the shared Random.
        var forest = new PeriodicNoise(new Random(Seed + 7), 10, Graph.Size);
        for (var i = 0; i < attempts; i++)
        {
            var p = new Vector2(Lerp(-half, half, (float)Random.NextDouble()), Lerp(-half, half, (float)Random.NextDouble()));
            // Trees gather in woods where the noise is high.
            if (forest.Sample(p.X, p.Y) < 0.15f && Random.NextDouble() > 0.08)
            {
                // Where the noise is low, about 8 in 100 points survive as single trees; the
                // second draw is made only there.
                continue;
            }
            if (Towns.Any(t => t.Contains(Graph.NearestImage(p, t.Centre), 25f)))
            {
                continue;
            }
            if (_countryBuildings.Any(b => Vector2.Distance(Graph.NearestImage(b, p), p) < 20f))
            {
                continue;
            }
            if (!FootprintClear(p, new Vector2(4f), 6f))
            {
                continue;
            }
            AddTree(p);
        }
    }

    /// <summary>
    /// Appends four numbers per tree, x, y, z and height, so readers must step through _trees by
    /// four. The trunk starts 0.2 m below the ground, which hides small gaps on a slope.
    /// </summary>
    private void AddTree(Vector2 p)
    {
        var height = 7f + (float)Random.NextDouble() * 9f;
        _trees.AddRange([R(p.X), R(Terrain.Sample(p) - 0.2f), R(p.Y), R(height)]);
    }

    /// <summary>Lamps, bins, benches and hydrants along town streets; signs before country junctions.</summary>
    private void PlaceProps()
    {
        foreach (var edge in Graph.Edges.Where(e => !e.OneWay))
        {
            var length = Vector3.Distance(edge.Centre[0], edge.Centre[3]);
            var spacing = edge.Town ? 40f : 0f;
            if (spacing > 0f)
            {
                // A 170 m street gives count 4 and lamps at t 0.25, 0.5 and 0.75, about 42.5 m
                // apart; under 80 m there are none.
                var count = (int)(length / spacing);
                for (var i = 1; i < count; i++)
                {
                    var t = (float)i / count;
                    var side = i % 2 == 0 ? 1f : -1f;
                    StreetProp(edge, t, side, 1.6f, "lamp", PropRecord.Breakable);
                    if (i % 3 == 0)
                    {
                        StreetProp(edge, t + 3f / length, -side, 1.4f, "bin", PropRecord.Loose);
                    }
                    if (i % 5 == 0)
                    {
                        // At i = 15 the bin and the bench share a side, but one is 3 m ahead and
                        // the other 4 m back, so they stand about 7 m apart.
                        StreetProp(edge, t - 4f / length, -side, 2.2f, "bench", PropRecord.Breakable);
                    }
                    if (i % 7 == 0)
                    {
                        StreetProp(edge, t + 6f / length, side, 1.2f, "hydrant", PropRecord.Breakable);
                    }
                }
            }
            else if (length > 60f)
            {
                StreetProp(edge, 20f / length, 1f, 2f, "sign", PropRecord.Breakable);
                StreetProp(edge, 1f - 20f / length, -1f, 2f, "sign", PropRecord.Breakable);
            }
        }
    }

    private void StreetProp(GraphEdge edge, float t, float side, float kerbOffset, string kind, string behaviour)
    {
        var c = Bezier.GetPoint(edge.Centre[0], edge.Centre[1], edge.Centre[2], edge.Centre[3], t);
        var tangent = Bezier.GetFirstDerivative(edge.Centre[0], edge.Centre[1], edge.Centre[2], edge.Centre[3], t);
        var along = Vector2.Normalize(new Vector2(tangent.X, tangent.Z));
        var outward = NetworkBuilder.Right(along) * side;
        var p = new Vector2(c.X, c.Z) + outward * (edge.Width / 2f + kerbOffset);
        // The prop's own road should measure about kerbOffset; the 0.2 m slack lets that pass,
        // while another road close by drops the prop.
        if (_roadIndex!.Clearance(p) < kerbOffset - 0.2f)
        {
            return;
        }
        if (_pads.Any(pad => pad.Contains(Graph.NearestImage(p, pad.Centre), 2f)))
        {
            return;
        }
        // Negated so the prop faces the road: outward (1, 0) gives -90, which Prop stores as 270.
        var facing = MathF.Atan2(-outward.X, -outward.Y) * 180f / MathF.PI;
        _props.Add(Prop(kind, behaviour, p, Terrain.Sample(p), facing));
    }

    /// <summary>Lights at the four-way crossings: every crossing out of town, every other one in town.</summary>
    private void PlaceLights()
    {
        foreach (var node in Graph.Nodes.Where(n => n.Edges.Count == 4 && !n.Merge && n.IntersectionId >= 0))
        {
            if (node.Town && node.Id % 2 != 0)
            {
                continue;
            }
            var heads = new List<TrafficLightHeadRecord>();
            foreach (var edge in node.Edges)
            {
                var arm = edge.DirectionAt(node);
                // Right(-arm) is the right-hand side for arriving traffic: for arm (0, 1) and a 7
                // m road the head stands 4.5 m towards -x, at the near edge of the crossing.
                var p = node.Position + arm * node.Radius + NetworkBuilder.Right(-arm) * (edge.Width / 2f + 1f);
                // The larger component of the arm picks the axis, so directly opposite arms share
                // one; an exact diagonal counts as z.
                heads.Add(new TrafficLightHeadRecord
                {
                    Axis = MathF.Abs(arm.X) > MathF.Abs(arm.Y) ? "x" : "z",
                    Position = Point3(Graph.Canonical(p), node.Y),
                    Yaw = R(NormaliseYaw(MathF.Atan2(arm.X, arm.Y) * 180f / MathF.PI)),
                });
            }
            _lights.Add(new TrafficLightRecord { IntersectionID = node.IntersectionId, LightTime = 12f, TransitionTime = 3f, Heads = heads });
        }
    }

    /// <summary>Set by a coastal layout: true over the sea.</summary>
    public Func<Vector2, bool> InSea { get; set; } = _ => false;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
