using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>Broad phase: collider bounds hashed into square cells on the ground plane; very large colliders live in a list of their own.</summary>
/// <remarks>Rebuilt every step into reused arrays, so it allocates only while it grows.</remarks>
internal sealed class UniformGrid
{
    public const float CellSize = 4f;
    private const int BucketCount = 4096;
    private const int LargeCellCount = 64;

    private readonly int[] _heads = new int[BucketCount];
    private int[] _next = new int[256];
    private int[] _items = new int[256];
    private int _entryCount;

    public List<int> Large { get; } = [];

    public void Clear()
    {
        Array.Fill(_heads, -1);
        _entryCount = 0;
        Large.Clear();
    }

    public void Insert(int item, in Aabb bounds)
    {
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount)
        {
            Large.Add(item);
            return;
        }
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                Add(Bucket(x, z), item);
            }
        }
    }

    /// <summary>Whether a query over these bounds should walk cells (false: too many, test everything instead).</summary>
    public static bool IsSmallQuery(in Aabb bounds, int maxCells)
    {
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        return (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= maxCells;
    }

    public static void CellRange(in Aabb bounds, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(bounds.Min.X);
        z0 = Cell(bounds.Min.Z);
        x1 = Cell(bounds.Max.X);
        z1 = Cell(bounds.Max.Z);
    }

    public int Head(int x, int z) => _heads[Bucket(x, z)];

    public int Next(int entry) => _next[entry];

    public int Item(int entry) => _items[entry];

    private static int Cell(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e7f, 1e7f) / CellSize);

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (BucketCount - 1);

    private void Add(int bucket, int item)
    {
        if (_entryCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _next, _next.Length * 2);
        }
        _items[_entryCount] = item;
        _next[_entryCount] = _heads[bucket];
        _heads[bucket] = _entryCount;
        _entryCount++;
    }
}
