/*
 * Runs a randomised check that cars following lanes near the truck do not overlap. Each sample
 * builds its own fixture from a generated seed, tries 60 spawns, puts the truck at a generated
 * spot and simulates 15 seconds. Overlaps is called on every tenth frame and logs the pairs it
 * finds, and the final assertion quotes the first few of those messages.
 */
using System.Numerics;
using CsCheck;

namespace Quellary.Game.Tests.Traffic;

public sealed class TrafficSpacingTests
{
    /// <summary>Whatever the seed and wherever the truck waits, near cars never drive into one another.</summary>
    [Fact]
    public void Lane_following_cars_near_the_truck_never_overlap()
    {
        // The spots span 80 m across and 240 m along the north roads, centred on the crossing, so
        // the roads and the crossing itself come into view of the truck.
        var truckSpots = Gen.Select(Gen.Float[-40f, 40f], Gen.Float[-120f, 120f]);
        Gen.Select(Gen.Int[1, 100_000], truckSpots).Sample((seed, spot) =>
        {
            using var traffic = new TrafficFixture(seed);
            for (var i = 0; i < 60; i++)
            {
                traffic.Manager.SpawnRandomTrafficVehicle(-1, -1);
            }
            traffic.Truck.Transform.Position = new Vector3(spot.Item1, 0f, spot.Item2);
            // Monitoring starts after the spawns, so the rule that keeps them 100 m from a
            // monitored transform does not thin out the cars.
            traffic.Monitor();
            var overlaps = 0;
            for (var frame = 0; frame < 900; frame++)
            {
                traffic.Step();
                if (frame % 10 == 0)
                {
                    // Adds up over 90 checks, so a pair that stays in contact is counted again
                    // each time.
                    overlaps += Overlaps(traffic);
                }
            }
            // The filter depends on the messages written by Overlaps starting with this word.
            Assert.True(overlaps == 0, string.Join("; ", traffic.LogLines.Lines.Select(l => l.Message).Where(m => m.StartsWith("overlap")).Take(3)));
            return true;
        }, iter: 12);
    }

    /// <summary>Pairs of near cars whose bodies (the fixture's saloons, 4.7 by 1.8 m) intersect, seen from above.</summary>
    private static int Overlaps(TrafficFixture traffic)
    {
        var near = new List<Engine.Scene.Transform>();
        foreach (var road in traffic.Network.RoadData)
        {
            foreach (var lane in road.Lanes)
            {
                foreach (var entry in lane.ActiveAIVehicles)
                {
                    // Cars in mode 3 are left out, as the rule is tested for near cars only.
                    if (entry.CalculationMode <= 2)
                    {
                        near.Add(traffic.Car(entry).VehicleObj!.Transform);
                    }
                }
            }
        }
        var overlaps = 0;
        for (var a = 0; a < near.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no car with itself.
            for (var b = a + 1; b < near.Count; b++)
            {
                var delta = near[b].Position - near[a].Position;
                // The offset is split along the first car's own axes. Two cars in line with
                // centres 4 m apart count, being closer than one body length, while cars side by
                // side on lanes 3.5 m apart do not.
                var along = MathF.Abs(Vector3.Dot(delta, near[a].Forward));
                var side = MathF.Abs(Vector3.Dot(delta, near[a].Right));
                if (along < 4.7f && side < 1.8f)
                {
                    overlaps++;
                    traffic.LogLines.Write(Engine.Diagnostics.LogLevel.Warning, $"overlap at {near[a].Position} and {near[b].Position}");
                }
            }
        }
        return overlaps;
    }
}
