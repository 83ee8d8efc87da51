using System.Numerics;

namespace Quellary.Game.Maps;

/// <summary>The ground as a grid of heights; sampled between grid points by bilinear interpolation.</summary>
/// <remarks>On a wrapping map the grid covers the map once: column <c>Columns</c> is column 0 again.</remarks>
public sealed class HeightField
{
    /// <summary>Metres of ground past a wrapping map's edge: more than a truck and its trailer.</summary>
    public const float WrappedGroundReach = 40f;

    public HeightField(float originX, float originZ, float cellSize, int columns, int rows, bool wraps, float[] heights)
    {
        if (heights.Length != columns * rows)
        {
            throw new ArgumentException($"A {columns}x{rows} height field needs {columns * rows} heights, not {heights.Length}.");
        }
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Columns = columns;
        Rows = rows;
        Wraps = wraps;
        Heights = heights;
        LowestHeight = heights.Length == 0 ? 0f : heights.Min();
        HighestHeight = heights.Length == 0 ? 0f : heights.Max();
    }

    public float LowestHeight { get; }

    public float HighestHeight { get; }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float CellSize { get; }

    public int Columns { get; }

    public int Rows { get; }

    public bool Wraps { get; }

    /// <summary>Row-major heights: index = row × Columns + column, row along +Z.</summary>
    public float[] Heights { get; }

    public float GetHeight(int column, int row)
    {
        if (Wraps)
        {
            column = Mod(column, Columns);
            row = Mod(row, Rows);
        }
        else
        {
            column = Math.Clamp(column, 0, Columns - 1);
            row = Math.Clamp(row, 0, Rows - 1);
        }
        return Heights[row * Columns + column];
    }

    /// <summary>
    /// The grid as a collider takes it, starting at sample (−<see cref="ColliderMargin"/>, −<see cref="ColliderMargin"/>):
    /// a wrapping map repeats its first column and row after its last and runs on past every edge.
    /// </summary>
    public float[] ColliderSamples(out int samplesX, out int samplesZ)
    {
        var margin = ColliderMargin;
        samplesX = Wraps ? Columns + 1 + 2 * margin : Columns;
        samplesZ = Wraps ? Rows + 1 + 2 * margin : Rows;
        var samples = new float[samplesX * samplesZ];
        for (var r = 0; r < samplesZ; r++)
        {
            for (var c = 0; c < samplesX; c++)
            {
                samples[r * samplesX + c] = GetHeight(c - margin, r - margin);
            }
        }
        return samples;
    }

    /// <summary>
    /// Cells of ground the collider of a wrapping map reaches past each edge: a vehicle is carried over only once its
    /// centre crosses, so until then its front wheels, and a trailer behind it, stand beyond the edge.
    /// </summary>
    public int ColliderMargin => Wraps ? (int)MathF.Ceiling(WrappedGroundReach / CellSize) : 0;

    /// <summary>Where the collider's first sample lies: the grid's origin, moved out by the margin.</summary>
    public Vector3 ColliderOrigin => new(OriginX - ColliderMargin * CellSize, 0f, OriginZ - ColliderMargin * CellSize);


    /// <summary>The ground height under a world position.</summary>
    public float SampleHeight(float x, float z)
    {
        var gx = (x - OriginX) / CellSize;
        var gz = (z - OriginZ) / CellSize;
        var c = (int)MathF.Floor(gx);
        var r = (int)MathF.Floor(gz);
        var fx = gx - c;
        var fz = gz - r;
        if (!Wraps)
        {
            // Beyond the last sample the edge height continues.
            if (c >= Columns - 1) { c = Columns - 1; fx = 0f; }
            if (r >= Rows - 1) { r = Rows - 1; fz = 0f; }
            if (c < 0) { c = 0; fx = 0f; }
            if (r < 0) { r = 0; fz = 0f; }
        }
        var h00 = GetHeight(c, r);
        var h10 = GetHeight(c + 1, r);
        var h01 = GetHeight(c, r + 1);
        var h11 = GetHeight(c + 1, r + 1);
        var near = h00 + (h10 - h00) * fx;
        var far = h01 + (h11 - h01) * fx;
        return near + (far - near) * fz;
    }

    private static int Mod(int value, int modulus)
    {
        var m = value % modulus;
        return m < 0 ? m + modulus : m;
    }
}
