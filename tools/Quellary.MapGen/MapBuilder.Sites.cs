/*
 * Reserves 17 level yards beside roads and turns them into cargo sites and fire sites.
 * ReserveSites shuffles the possible spots, TryPad accepts or refuses each one, also against the
 * yards already in _pads, and FlattenPad levels the ground of an accepted one. A yard's index in
 * _pads fixes its use: pairs for pickup and delivery first, then the three fires. The road curves
 * and _roadIndex must exist before ReserveSites runs, and the scenery steps later keep clear of
 * _pads.
 */
using System.Numerics;
using Quellary.Game.Maps;
using Quellary.Game.Traffic;

namespace Quellary.MapGen;

internal sealed partial class MapBuilder
{
    private const int CargoSites = 7;
    /// <summary>
    /// Must match the three fire calls at the end of ReserveSites: with 2, needed would be 16 and
    /// _pads[16] would be out of range.
    /// </summary>
    private const int FireSites = 3;

    /// <summary>Flat yards beside roads: a pickup and a delivery yard per cargo site, then the fire sites.</summary>
    private void ReserveSites()
    {
        var candidates = new List<(GraphEdge Edge, float T, float Side)>();
        foreach (var edge in Graph.Edges.Where(e => !e.OneWay && !e.A.Merge && !e.B.Merge))
        {
            // On a straight 120 m road the yard at t 0.3 is centred about 36 m from the end and,
            // at 44 m long, stays 14 m short of it.
            if (Vector3.Distance(edge.Centre[0], edge.Centre[3]) < 120f)
            {
                continue;
            }
            foreach (var t in new[] { 0.5f, 0.3f, 0.7f })
            {
                // The sort below draws one random number per candidate, so a change in the number
                // of candidates shifts the later draws too.
                candidates.Add((edge, t, 1f));
                candidates.Add((edge, t, -1f));
            }
        }
        // Country yards first; towns keep their blocks for buildings unless the map has no other room.
        var ordered = candidates.OrderBy(c => c.Edge.Town ? 1 : 0).ThenBy(_ => Random.Next()).ToList();
        var needed = CargoSites * 2 + FireSites;
        foreach (var (edge, t, side) in ordered)
        {
            if (_pads.Count == needed)
            {
                break;
            }
            if (TryPad(edge, t, side) is { } pad)
            {
                // Added before the next candidate is tried, because TryPad measures the spacing
                // from the yards in _pads.
                _pads.Add(pad);
                FlattenPad(pad);
            }
        }
        if (_pads.Count < needed)
        {
            throw new InvalidOperationException($"{Name}: room for only {_pads.Count} of {needed} site yards.");
        }
        for (var i = 0; i < CargoSites; i++)
        {
            // Site 0 uses yards 0 and 1, site 6 uses 12 and 13, which leaves 14 to 16 for the
            // fires.
            var pickup = _pads[2 * i];
            var delivery = _pads[2 * i + 1];
            _jobSites.Add(new JobSiteRecord
            {
                Name = $"Cargo site {i}",
                Pickup = Pose(pickup, pickup.Centre - pickup.Along * 6f, pickup.Yaw),
                Delivery = Pose(delivery, delivery.Centre, delivery.Yaw),
                Forklift = Pose(pickup, pickup.Centre + pickup.Along * 14f + pickup.Outward * 4f, pickup.Yaw + 180f),
            });
            AddCones(pickup);
            AddCones(delivery);
        }
        _fireSites.Add(BuildingFire(_pads[2 * CargoSites]));
        _fireSites.Add(WreckFire(_pads[2 * CargoSites + 1]));
        _fireSites.Add(FieldFire(_pads[2 * CargoSites + 2]));
    }

    /// <summary>A shed at the back of the yard burning along its front and past one end.</summary>
    private FireSiteRecord BuildingFire(Pad pad)
    {
        var shed = pad.Centre + pad.Outward * 6f;
        _buildings.Add(new BuildingRecord
        {
            Position = [R(shed.X), R(pad.Y), R(shed.Y)],
            // The yaw turns the building's depth (z) along the yard, so its 16 m front faces the road.
            Size = [10f, 7f, 16f],
            Yaw = R(pad.Yaw),
            Color = 0x8a6f55,
        });
        // The shed is 10 m deep, so its front is 5 m from its centre and the fires burn 2 m before
        // it; the last, at 11 m along, is 3 m past the end at 8 m.
        var front = shed - pad.Outward * 7f;
        return new FireSiteRecord
        {
            Name = "Burning shed",
            Kind = FireSiteRecord.Building,
            Yaw = R(NormaliseYaw(pad.Yaw)),
            Fires =
            [
                Point3(front - pad.Along * 6f, pad.Y),
                Point3(front, pad.Y),
                Point3(front + pad.Along * 6f, pad.Y),
                Point3(front + pad.Along * 11f, pad.Y),
            ],
        };
    }

    /// <summary>A car wreck in the middle of the yard, its engine and cabin alight and fuel burning on the ground beside it.</summary>
    /// <remarks>Spots are on the ground: the game lifts those under the wreck onto its body.</remarks>
    private static FireSiteRecord WreckFire(Pad pad)
    {
        var wreck = pad.Centre + pad.Outward * 2f;
        return new FireSiteRecord
        {
            Name = "Car wreck",
            Kind = FireSiteRecord.Wreck,
            Yaw = R(NormaliseYaw(pad.Yaw)),
            Fires =
            [
                Point3(wreck + pad.Along * 1.5f, pad.Y),
                Point3(wreck - pad.Along * 0.6f, pad.Y),
                Point3(wreck - pad.Outward * 2.8f + pad.Along * 2.2f, pad.Y),
            ],
        };
    }

    /// <summary>Dry grass alight in patches across the yard.</summary>
    /// <remarks>A fixed scatter, so the generator's random draws for the rest of the map stay as they were.</remarks>
    private static FireSiteRecord FieldFire(Pad pad)
    {
        (float Along, float Outward)[] patches = [(-13f, 3.5f), (-6f, -2.5f), (0.5f, 4f), (7f, -1.5f), (13.5f, 2.5f)];
        var fires = new List<float[]>();
        foreach (var (along, outward) in patches)
        {
            fires.Add(Point3(pad.Centre + pad.Along * along + pad.Outward * outward, pad.Y));
        }
        return new FireSiteRecord
        {
            Name = "Grass fire",
            Kind = FireSiteRecord.Field,
            Yaw = R(NormaliseYaw(pad.Yaw)),
            Fires = fires,
        };
    }

    private Pad? TryPad(GraphEdge edge, float t, float side)
    {
        var c = Bezier.GetPoint(edge.Centre[0], edge.Centre[1], edge.Centre[2], edge.Centre[3], t);
        var tangent = Bezier.GetFirstDerivative(edge.Centre[0], edge.Centre[1], edge.Centre[2], edge.Centre[3], t);
        // Tangent.Y over this length is the road's grade; at the limit of 0.012 the road rises
        // about 0.26 m over half a yard.
        var plan = new Vector2(tangent.X, tangent.Z);
        // A yard sits level beside the road, so the road must be nearly level there too.
        if (MathF.Abs(tangent.Y) > 0.012f * plan.Length())
        {
            return null;
        }
        var along = Vector2.Normalize(plan);
        var outward = NetworkBuilder.Right(along) * side;
        const float halfLength = 22f;
        const float halfWidth = 13f;
        // The near side lies 3 m from the road's edge, which leaves 0.5 m over the 2.5 m asked for
        // below when the road bends.
        var centre = Graph.Canonical(new Vector2(c.X, c.Z) + outward * (edge.Width / 2f + 3f + halfWidth));
        var pad = new Pad(centre, c.Y, along, outward, halfLength, halfWidth);
        var half = Graph.Size / 2f;
        if (!Graph.Wraps && (MathF.Abs(centre.X) > half - 60f || MathF.Abs(centre.Y) > half - 60f))
        {
            return null;
        }
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                var p = centre + along * (halfLength * i) + outward * (halfWidth * j);
                if (_roadIndex!.Clearance(p) < 2.5f)
                {
                    return null;
                }
            }
        }
        // Half a yard's diagonal is about 25.6 m, so centres 80 m apart leave at least 28 m
        // between two yards.
        if (_pads.Any(other => Vector2.Distance(Graph.NearestImage(other.Centre, centre), centre) < 80f))
        {
            return null;
        }
        if (Lakes.Any(l => l.NormalisedDistance(Graph.NearestImage(centre, l.Centre)) < 1.5f))
        {
            return null;
        }
        return pad;
    }

    /// <summary>
    /// Nine by five points, 5.5 m and 6.5 m apart, each blended with an inner radius of 8 m: no
    /// spot in the yard is further than about 4.3 m from one, so the inner discs cover it.
    /// </summary>
    private void FlattenPad(Pad pad)
    {
        for (var i = -4; i <= 4; i++)
        {
            for (var j = -2; j <= 2; j++)
            {
                var p = pad.Centre + pad.Along * (pad.HalfLength * i / 4f) + pad.Outward * (pad.HalfWidth * j / 2f);
                Terrain.Blend(p, 8f, 26f, pad.Y - 0.05f);
                Terrain.Hold(p, 26f);
            }
        }
    }

    private void AddCones(Pad pad)
    {
        for (var i = -1; i <= 1; i += 2)
        {
            // The minus sign on Outward puts the cones on the road side, while the barriers go to
            // the back; i picks the end of the yard.
            var corner = pad.Centre + pad.Along * (pad.HalfLength - 2f) * i - pad.Outward * (pad.HalfWidth - 2f);
            _props.Add(Prop("cone", PropRecord.Loose, corner, pad.Y, pad.Yaw));
            var back = pad.Centre + pad.Along * (pad.HalfLength - 3f) * i + pad.Outward * (pad.HalfWidth - 2f);
            _props.Add(Prop("barrier", PropRecord.Loose, back, pad.Y, pad.Yaw + 90f));
        }
    }

    /// <summary>
    /// Yard ground is blended to 0.05 m below pad.Y, so a pose starts about 0.15 m above it.
    /// </summary>
    private static PoseRecord Pose(Pad pad, Vector2 p, float yaw) =>
        new() { Position = Point3(p, pad.Y + 0.1f), Yaw = R(NormaliseYaw(yaw)) };

    private PropRecord Prop(string kind, string behaviour, Vector2 p, float y, float yaw) =>
        new() { Kind = kind, Behaviour = behaviour, Position = Point3(Graph.Canonical(p), y), Yaw = R(NormaliseYaw(yaw)) };

    /// <summary>
    /// A plan vector's Y is the world's z, so the height goes in the middle.
    /// </summary>
    private static float[] Point3(Vector2 p, float y) => [R(p.X), R(y), R(p.Y)];

    /// <summary>
    /// C#'s % keeps the sign, so 360 is added before the second one: -90 gives 270 and 540 gives
    /// 180.
    /// </summary>
    private static float NormaliseYaw(float yaw) => ((yaw % 360f) + 360f) % 360f;
}
