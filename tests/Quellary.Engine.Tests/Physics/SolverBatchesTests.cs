using CsCheck;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Tests.Physics;

/// <summary>The solver writes a bundle's lanes back together: two lanes on one moving body would lose one lane's push.</summary>
public class SolverBatchesTests
{
    // A manifold between two different solver slots (0: the static world), with one to four points.
    private static readonly Gen<(int A, int B, int Points)[]> Manifolds =
        Gen.Int[1, 12].SelectMany(bodies => Gen.Select(Gen.Int[0, bodies], Gen.Int[1, bodies], Gen.Int[1, 4])
            .Where(m => m.Item1 != m.Item2).Array[0, 200]);

    [Fact]
    public void Every_point_gets_its_own_lane_and_no_bundle_holds_one_moving_body_twice()
    {
        Manifolds.Sample(manifolds =>
        {
            var lanes = Layout(manifolds, out var total);
            Assert.Equal(0, total % ContactBundle.Width);
            var owner = new Dictionary<int, (int Manifold, int Point)>();
            for (var m = 0; m < manifolds.Length; m++)
            {
                for (var k = 0; k < manifolds[m].Points; k++)
                {
                    var lane = lanes[m][k];
                    Assert.InRange(lane, 0, total - 1);
                    Assert.True(owner.TryAdd(lane, (m, k)), $"lane {lane} given twice");
                }
            }
            foreach (var bundle in owner.GroupBy(o => o.Key / ContactBundle.Width))
            {
                var slots = bundle.SelectMany(o => new[] { manifolds[o.Value.Manifold].A, manifolds[o.Value.Manifold].B }).Where(s => s != 0);
                var repeated = slots.GroupBy(s => s).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
                Assert.True(repeated.Count == 0, $"bundle {bundle.Key} holds slot {string.Join(", ", repeated)} in more than one lane");
            }
        });
    }

    [Fact]
    public void A_body_in_more_batches_than_there_are_still_gets_every_point_solved()
    {
        // One body touches 70 others: more manifolds than batches, so the last batch holds several of its manifolds.
        var manifolds = Enumerable.Range(2, 70).Select(other => (1, other, 4)).ToArray();

        var lanes = Layout(manifolds, out var total);

        var used = lanes.SelectMany(l => l).ToList();
        Assert.Equal(manifolds.Length * 4, used.Distinct().Count());
        Assert.All(used.GroupBy(l => l / ContactBundle.Width), bundle => Assert.Single(bundle));
        Assert.True(total >= used.Count);
    }

    private static int[][] Layout((int A, int B, int Points)[] manifolds, out int total)
    {
        var batches = new SolverBatches();
        batches.Reset(13 + manifolds.Length + 2);
        var assigned = manifolds.Select(m => batches.Assign(m.A, m.B, m.Points)).ToArray();
        total = batches.Layout();
        return manifolds.Select((m, i) => Enumerable.Range(0, m.Points).Select(k => batches.Take(assigned[i], k)).ToArray()).ToArray();
    }
}
