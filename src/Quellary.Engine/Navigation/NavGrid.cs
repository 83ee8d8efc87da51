/*
 * Buckets boxes into square cells so a query looks only at items near it. The constructor makes
 * two passes over the boxes, one to count the entries per cell and one to write item indices into
 * a single packed array. Callers turn a box into cell coordinates with CellRange, then read each
 * cell with ItemsIn. An item spanning several cells is listed in each, so callers must skip
 * repeats themselves.
 */
using System.Numerics;

namespace Quellary.Engine.Navigation;

/// <summary>A uniform grid over the plane listing, per cell, the items whose bounds touch it (packed: one offset table, one item table).</summary>
internal sealed class NavGrid
{
    private readonly float _cellSize;
    private readonly Vector2 _origin;
    private readonly int _columns;
    private readonly int _rows;
    private readonly int[] _cellStart;
    private readonly int[] _items;

    public NavGrid(ReadOnlySpan<(Vector2 Min, Vector2 Max)> bounds, float cellSize)
    {
        _cellSize = cellSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (lo, hi) in bounds)
        {
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        if (bounds.Length == 0)
        {
            min = max = Vector2.Zero;
        }
        // CellRange reads the origin and both counts, so they must be set before the passes below.
        _origin = min;
        // The extra column holds points exactly on the far edge: a width of 64 with cells of 32
        // gives 3 columns, and offset 64 falls in column 2.
        _columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize) + 1);
        _rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize) + 1);
        _cellStart = new int[_columns * _rows + 1];
        foreach (var (lo, hi) in bounds)
        {
            CellRange(lo, hi, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    // Counting one slot late makes the running sum yield start offsets: counts 2,
                    // 0, 3 become 0, 2, 2, 5.
                    _cellStart[z * _columns + x + 1]++;
                }
            }
        }
        for (var c = 1; c < _cellStart.Length; c++)
        {
            _cellStart[c] += _cellStart[c - 1];
        }
        _items = new int[_cellStart[^1]];
        var fill = new int[_columns * _rows];
        for (var i = 0; i < bounds.Length; i++)
        {
            CellRange(bounds[i].Min, bounds[i].Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = z * _columns + x;
                    _items[_cellStart[cell] + fill[cell]++] = i;
                }
            }
        }
    }

    public float CellSize => _cellSize;

    /// <summary>The cells a box on the plane touches, clamped to the grid.</summary>
    public void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        // A box wholly off the grid still yields border cells, so their items need not touch it.
        x0 = Cell(min.X - _origin.X, _columns);
        z0 = Cell(min.Y - _origin.Y, _rows);
        x1 = Cell(max.X - _origin.X, _columns);
        z1 = Cell(max.Y - _origin.Y, _rows);
    }

    /// <summary>
    /// Takes coordinates from CellRange; an x past the last column would read the next row.
    /// </summary>
    public ReadOnlySpan<int> ItemsIn(int x, int z)
    {
        var cell = z * _columns + x;
        return _items.AsSpan(_cellStart[cell], _cellStart[cell + 1] - _cellStart[cell]);
    }

    private int Cell(float offset, int count) => Math.Clamp((int)MathF.Floor(offset / _cellSize), 0, count - 1);
}
