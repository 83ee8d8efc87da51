using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>
/// Lays out a step's contact points in the lanes of <see cref="ContactBundle"/>s so that the lanes of one bundle touch
/// different moving bodies. Each manifold gets the lowest batch in which neither of its moving bodies appears yet; a batch
/// fills bundles with the first point of each of its manifolds, then the second, and so on.
/// </summary>
/// <remarks>
/// Points of one manifold depend on each other; points of different bodies do not, so they are solved at once. The result is
/// the same sequential solve in another order. A body in every batch already sends its manifold to the last batch, whose
/// points each get a bundle of their own.
/// </remarks>
internal sealed class SolverBatches
{
    public const int MaxBatches = 64;
    private const int Streams = MaxBatches * ContactManifold.MaxPoints;
    private const int SharedBatch = MaxBatches - 1;

    private readonly int[] _cursors = new int[Streams];
    // Bit k of a slot's mask: the body already has a manifold in batch k. Slot 0, the static world, is never marked.
    private ulong[] _used = new ulong[1];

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

    /// <summary>Turns the counts of <see cref="Assign"/> into lane positions; returns the number of lanes, a whole number of bundles.</summary>
    public int Layout()
    {
        var total = 0;
        for (var s = 0; s < Streams; s++)
        {
            var count = _cursors[s];
            _cursors[s] = total;
            var lanes = s / ContactManifold.MaxPoints == SharedBatch ? count * ContactBundle.Width : count;
            total += (lanes + ContactBundle.Width - 1) / ContactBundle.Width * ContactBundle.Width;
        }
        return total;
    }

    /// <summary>The lane of a manifold's point, once <see cref="Layout"/> has run; each call takes the next one.</summary>
    public int Take(int batch, int point)
    {
        ref var cursor = ref _cursors[batch * ContactManifold.MaxPoints + point];
        var lane = cursor;
        cursor += batch == SharedBatch ? ContactBundle.Width : 1;
        return lane;
    }
}
