using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>
/// Lays out a step's contact points in the lanes of <see cref="ContactBundle"/>s so that the lanes of one bundle touch
/// different moving bodies. Each manifold gets the lowest batch in which neither of its moving bodies appears yet; a batch
/// fills bundles with the first point of each of its manifolds, then the second, and so on.
/// </summary>
/// <remarks>
/// Points of one manifold depend on each other; points of different bodies do not, so they are solved at once. The result is
/// the same sequential solve in another order. Where a batch has too few manifolds to fill a bundle's lanes usefully (one
/// body under many others), or a body is in every batch already, the points are solved one at a time instead.
/// </remarks>
internal sealed class SolverBatches
{
    public const int MaxBatches = 64;
    /// <summary>A stream of fewer points than this is solved one point at a time: a pass over a bundle costs about two and a half single points (measured on a resting pile).</summary>
    public const int MinBundleLanes = 3;
    private const int Streams = MaxBatches * ContactManifold.MaxPoints;
    private const int SharedBatch = MaxBatches - 1;

    private readonly int[] _cursors = new int[Streams];
    private readonly bool[] _single = new bool[Streams];
    // Bit k of a slot's mask: the body already has a manifold in batch k. Slot 0, the static world, is never marked.
    private ulong[] _used = new ulong[1];

    /// <summary>Points laid out to be solved one at a time, after <see cref="Layout"/>.</summary>
    public int SingleCount { get; private set; }

    /// <summary>Makes room for this many solver slots.</summary>
    public void Reserve(int slotCount)
    {
        if (_used.Length < slotCount)
        {
            Array.Resize(ref _used, Math.Max(slotCount, _used.Length * 2));
        }
    }

    /// <summary>Forgets last step's batches; slots run from 0 (the static world) to <paramref name="slotCount"/> - 1.</summary>
    public void Reset(int slotCount)
    {
        Reserve(slotCount);
        Array.Clear(_used, 0, slotCount);
        Array.Clear(_cursors);
    }

    /// <summary>Gives a manifold of <paramref name="pointCount"/> points between two solver slots its batch.</summary>
    public int Assign(int slotA, int slotB, int pointCount)
    {
        var taken = _used[slotA] | _used[slotB];
        var batch = Math.Min(BitOperations.TrailingZeroCount(~taken), SharedBatch);
        var bit = 1UL << batch;
        if (slotA != 0)
        {
            _used[slotA] |= bit;
        }
        if (slotB != 0)
        {
            _used[slotB] |= bit;
        }
        for (var k = 0; k < pointCount; k++)
        {
            _cursors[batch * ContactManifold.MaxPoints + k]++;
        }
        return batch;
    }

    /// <summary>
    /// Turns the counts of <see cref="Assign"/> into places; returns the number of bundle lanes, a whole number of bundles,
    /// and sets <see cref="SingleCount"/>.
    /// </summary>
    public int Layout()
    {
        var lanes = 0;
        var singles = 0;
        for (var s = 0; s < Streams; s++)
        {
            var count = _cursors[s];
            var single = s / ContactManifold.MaxPoints == SharedBatch || count < MinBundleLanes;
            _single[s] = single;
            if (single)
            {
                _cursors[s] = singles;
                singles += count;
            }
            else
            {
                _cursors[s] = lanes;
                lanes += (count + ContactBundle.Width - 1) / ContactBundle.Width * ContactBundle.Width;
            }
        }
        SingleCount = singles;
        return lanes;
    }

    /// <summary>Where a manifold's point is solved, once <see cref="Layout"/> has run; each call takes the next place.</summary>
    public ContactSlot Take(int batch, int point)
    {
        var stream = batch * ContactManifold.MaxPoints + point;
        return new ContactSlot(_cursors[stream]++, _single[stream]);
    }
}
