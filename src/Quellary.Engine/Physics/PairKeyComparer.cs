namespace Quellary.Engine.Physics;

/// <summary>Hashes a pair key (two collider ids, high and low half) so that neighbouring ids spread over the table.</summary>
/// <remarks>The default hash of a ulong folds its halves with XOR, and id ^ (id + 1) takes only a dozen values: a pile of
/// stacked boxes, whose ids run in order, put thousands of pairs in a handful of buckets.</remarks>
internal sealed class PairKeyComparer : IEqualityComparer<ulong>
{
    public static readonly PairKeyComparer Instance = new();

    public bool Equals(ulong x, ulong y) => x == y;

    // Fibonacci hashing: the golden-ratio multiply mixes every key bit into the high half.
    public int GetHashCode(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
}
