using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>Broad phase: collider bounds hashed into square cells on the ground plane; very large colliders live in a list of their own.</summary>
/// <remarks>
/// Entries are staged, then sorted by bucket so each bucket's items lie side by side (a query walks memory in order); rebuilt
/// into reused arrays, so it allocates only while it grows.
/// </remarks>
internal sealed class UniformGrid
{
    public const float CellSize = 4f;
    private const int BucketCount = 4096;
    private const int LargeCellCount = 64;

    // _items[_starts[b] .. _starts[b + 1]) are bucket b's items, the latest inserted first.
    private readonly int[] _starts = new int[BucketCount + 1];
    private readonly int[] _cursors = new int[BucketCount];
    private int[] _stagedBuckets = new int[256];
    private int[] _stagedItems = new int[256];
    private int[] _items = new int[256];
    private int _entryCount;

    public List<int> Large { get; } = [];

    public void Clear()
    {
        _entryCount = 0;
        Large.Clear();
    }

    /// <summary>Stages an item over the cells its bounds cover; <see cref="Build"/> makes them visible to queries.</summary>
    public void Insert(int item, in Aabb bounds)
    {
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        if (IsLarge(x0, z0, x1, z1))
        {
            Large.Add(item);
            return;
        }
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                Stage(Bucket(x, z), item);
            }
        }
    }

    /// <summary>How many cell entries a collider with these bounds takes; zero for one kept in the large list.</summary>
    public static int EntriesOf(in Aabb bounds)
    {
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        return IsLarge(x0, z0, x1, z1) ? 0 : (x1 - x0 + 1) * (z1 - z0 + 1);
    }

    /// <summary>Makes room for this many cell entries and large items, so rebuilding with up to as many grows nothing.</summary>
    public void Reserve(int entries, int large)
    {
        if (_stagedItems.Length < entries)
        {
            Array.Resize(ref _stagedItems, entries);
            Array.Resize(ref _stagedBuckets, entries);
        }
        if (_items.Length < entries)
        {
            Array.Resize(ref _items, entries);
        }
        Large.EnsureCapacity(large);
    }

    /// <summary>Sorts the staged entries by bucket (a counting sort).</summary>
    public void Build()
    {
        if (_items.Length < _entryCount)
        {
            Array.Resize(ref _items, _stagedItems.Length);
        }
        Array.Clear(_starts);
        for (var e = 0; e < _entryCount; e++)
        {
            _starts[_stagedBuckets[e] + 1]++;
        }
        for (var b = 0; b < BucketCount; b++)
        {
            _starts[b + 1] += _starts[b];
        }
        Array.Copy(_starts, 1, _cursors, 0, BucketCount);
        for (var e = 0; e < _entryCount; e++)
        {
            _items[--_cursors[_stagedBuckets[e]]] = _stagedItems[e];
        }
    }

    /// <summary>The items of the bucket that holds cell (x, z); other cells may share it, so callers still test bounds.</summary>
    public ReadOnlySpan<int> Cell(int x, int z)
    {
        var bucket = Bucket(x, z);
        return _items.AsSpan(_starts[bucket], _starts[bucket + 1] - _starts[bucket]);
    }

    /// <summary>Whether a query over these bounds should walk cells (false: too many, test everything instead).</summary>
    public static bool IsSmallQuery(in Aabb bounds, int maxCells)
    {
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        return (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= maxCells;
    }

    /// <summary>
    /// Whether the box a ray of unit <paramref name="direction"/> sweeps over <paramref name="length"/> metres covers at most
    /// about <paramref name="maxCells"/> cells, counted from its extent alone (no cell lookups).
    /// </summary>
    public static bool IsShortRay(Vector3 direction, float length, int maxCells)
    {
        // A span of w metres touches at most w / CellSize + 2 cells along its axis.
        var cellsX = MathF.Abs(direction.X) * length / CellSize + 2f;
        var cellsZ = MathF.Abs(direction.Z) * length / CellSize + 2f;
        return cellsX * cellsZ <= maxCells;
    }

    public static void CellRange(in Aabb bounds, out int x0, out int z0, out int x1, out int z1)
    {
        // A face lying on a cell boundary is filed in the cell beyond it too: a ray grazing that face from outside walks
        // only the cells on its own side, while the shape test's rounding can still count the graze as a hit.
        x0 = Cell(bounds.Min.X - BoundarySkin);
        z0 = Cell(bounds.Min.Z - BoundarySkin);
        x1 = Cell(bounds.Max.X + BoundarySkin);
        z1 = Cell(bounds.Max.Z + BoundarySkin);
    }

    /// <summary>Metres by which bounds are widened when filed into cells; above a float's spacing at map coordinates.</summary>
    private const float BoundarySkin = 1e-3f;

    /// <summary>The cells a collider's bounds cover, as the grid files it; the grid needs rebuilding only when this changes.</summary>
    public static CellSpan Span(in Aabb bounds)
    {
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        return new CellSpan(x0, z0, x1, z1);
    }

    private static bool IsLarge(int x0, int z0, int x1, int z1) => (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount;

    /// <summary>The cell index along one axis of a world coordinate.</summary>
    public static int Cell(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e7f, 1e7f) / CellSize);

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (BucketCount - 1);

    private void Stage(int bucket, int item)
    {
        if (_entryCount == _stagedItems.Length)
        {
            Array.Resize(ref _stagedItems, _stagedItems.Length * 2);
            Array.Resize(ref _stagedBuckets, _stagedBuckets.Length * 2);
        }
        _stagedItems[_entryCount] = item;
        _stagedBuckets[_entryCount] = bucket;
        _entryCount++;
    }
}
