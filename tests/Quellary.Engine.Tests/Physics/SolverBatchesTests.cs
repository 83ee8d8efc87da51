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
    public void Every_point_gets_its_own_place_and_no_bundle_holds_one_moving_body_twice()
    {
        Manifolds.Sample(manifolds =>
        {
            var places = Layout(manifolds, out var total, out var singles);
            Assert.Equal(0, total % ContactBundle.Width);
            var owner = new Dictionary<int, (int Manifold, int Point)>();
            var singleOwner = new HashSet<int>();
            for (var m = 0; m < manifolds.Length; m++)
            {
                for (var k = 0; k < manifolds[m].Points; k++)
                {
                    var place = places[m][k];
                    if (place.Single)
                    {
                        Assert.InRange(place.Index, 0, singles - 1);
                        Assert.True(singleOwner.Add(place.Index), $"single {place.Index} given twice");
                        continue;
                    }
                    Assert.InRange(place.Index, 0, total - 1);
                    Assert.True(owner.TryAdd(place.Index, (m, k)), $"lane {place.Index} given twice");
                }
            }
            Assert.Equal(singles, singleOwner.Count);
            foreach (var bundle in owner.GroupBy(o => o.Key / ContactBundle.Width))
            {
                var slots = bundle.SelectMany(o => new[] { manifolds[o.Value.Manifold].A, manifolds[o.Value.Manifold].B }).Where(s => s != 0);
                var repeated = slots.GroupBy(s => s).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
                Assert.True(repeated.Count == 0, $"bundle {bundle.Key} holds slot {string.Join(", ", repeated)} in more than one lane");
            }
        });
    }

    [Fact]
    public void A_body_under_many_others_has_its_points_solved_one_at_a_time_instead_of_a_bundle_each()
    {
        // One body touches 70 others: each of its manifolds needs a batch of its own, more than there are.
        var manifolds = Enumerable.Range(2, 70).Select(other => (1, other, 4)).ToArray();

        var places = Layout(manifolds, out var total, out var singles);

        Assert.All(places.SelectMany(p => p), place => Assert.True(place.Single));
        Assert.Equal(manifolds.Length * 4, singles);
        Assert.Equal(0, total);
    }

    [Fact]
    public void Bodies_apart_share_bundles_while_a_thin_batch_beside_them_goes_single()
    {
        // Sixteen boxes on the ground fill batch 0; one box on top of the first puts a lone manifold in batch 1.
        var manifolds = Enumerable.Range(1, 16).Select(box => (0, box, 4)).Append((1, 17, 4)).ToArray();

        var places = Layout(manifolds, out var total, out var singles);

        Assert.All(places.Take(16).SelectMany(p => p), place => Assert.False(place.Single));
        Assert.All(places[16], place => Assert.True(place.Single));
        Assert.Equal(16 * 4, total);
        Assert.Equal(4, singles);
    }

    private static ContactSlot[][] Layout((int A, int B, int Points)[] manifolds, out int total, out int singles)
    {
        var batches = new SolverBatches();
        batches.Reset(13 + manifolds.Length + 2);
        var assigned = manifolds.Select(m => batches.Assign(m.A, m.B, m.Points)).ToArray();
        total = batches.Layout();
        singles = batches.SingleCount;
        return manifolds.Select((m, i) => Enumerable.Range(0, m.Points).Select(k => batches.Take(assigned[i], k)).ToArray()).ToArray();
    }
}
