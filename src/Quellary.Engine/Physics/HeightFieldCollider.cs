using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>Terrain: a grid of heights, sample (0, 0) at the object's position plus <see cref="Collider.Center"/>, rows along +Z.</summary>
/// <remarks>The grid is never rotated or scaled; each cell is two triangles split along its (0,0)–(1,1) diagonal.</remarks>
public sealed class HeightFieldCollider : Collider
{
    private float[] _heights = [0f, 0f, 0f, 0f];
    private float _minHeight;
    private float _maxHeight;

    public int CountX { get; private set; } = 2;

    public int CountZ { get; private set; } = 2;

    public float CellSize { get; private set; } = 1f;

    internal Vector3 Origin { get; private set; }

    internal override ShapeKind Kind => ShapeKind.HeightField;

    internal override float Volume => 0f;

    internal override Vector3 UnitInertia => Vector3.Zero;

    /// <summary>Sets the grid: <paramref name="heights"/>[z * countX + x] in metres, samples <paramref name="cellSize"/> apart.</summary>
    public void SetHeights(float[] heights, int countX, int countZ, float cellSize)
    {
        if (countX < 2 || countZ < 2 || heights.Length != countX * countZ)
        {
            throw new ArgumentException($"A height field needs at least 2×2 samples and {countX}×{countZ} heights; got {heights.Length}.", nameof(heights));
        }
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be a positive number.");
        }
        _heights = heights;
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        _minHeight = float.MaxValue;
        _maxHeight = float.MinValue;
        foreach (var h in heights)
        {
            if (!float.IsFinite(h))
            {
                throw new ArgumentException("Heights must be finite numbers.", nameof(heights));
            }
            _minHeight = MathF.Min(_minHeight, h);
            _maxHeight = MathF.Max(_maxHeight, h);
        }
    }

    /// <summary>Surface height and normal under a world point; false outside the grid.</summary>
    public bool TrySample(float worldX, float worldZ, out float height, out Vector3 normal)
    {
        var x = (worldX - Origin.X) / CellSize;
        var z = (worldZ - Origin.Z) / CellSize;
        if (!(x >= 0f && z >= 0f && x <= CountX - 1 && z <= CountZ - 1))
        {
            height = 0f;
            normal = Vector3.UnitY;
            return false;
        }
        var i = Math.Min((int)x, CountX - 2);
        var j = Math.Min((int)z, CountZ - 2);
        var fx = x - i;
        var fz = z - j;
        var h00 = _heights[j * CountX + i];
        var h10 = _heights[j * CountX + i + 1];
        var h01 = _heights[(j + 1) * CountX + i];
        var h11 = _heights[(j + 1) * CountX + i + 1];
        float dx;
        float dz;
        if (fx >= fz)
        {
            // Triangle (0,0) (1,0) (1,1).
            dx = h10 - h00;
            dz = h11 - h10;
            height = h00 + dx * fx + dz * fz;
        }
        else
        {
            // Triangle (0,0) (1,1) (0,1).
            dx = h11 - h01;
            dz = h01 - h00;
            height = h00 + dx * fx + dz * fz;
        }
        height += Origin.Y;
        normal = Vector3.Normalize(new Vector3(-dx, CellSize, -dz));
        return true;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 worldPoint)
    {
        return TrySample(worldPoint.X, worldPoint.Z, out var h, out _) && worldPoint.Y > h
            ? new Vector3(worldPoint.X, h, worldPoint.Z)
            : worldPoint;
    }

    private protected override void UpdateShape(Vector3 scale)
    {
        Origin = WorldCenter;
        Bounds = new Aabb(
            new Vector3(Origin.X, Origin.Y + _minHeight, Origin.Z),
            new Vector3(Origin.X + (CountX - 1) * CellSize, Origin.Y + _maxHeight, Origin.Z + (CountZ - 1) * CellSize));
    }

    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        // March through the part of the ray over the grid and refine the first downward crossing by bisection.
        if (!ShapeCasts.SlabRange(origin - Bounds.Center, direction, Bounds.Size * 0.5f + new Vector3(radius), maxDistance, out var enter, out var exit))
        {
            return false;
        }
        var step = CellSize * 0.5f;
        var previousT = enter;
        if (!Above(origin + direction * previousT, radius, out var previousGap))
        {
            previousGap = float.NaN;
        }
        for (var t = MathF.Min(enter + step, exit); ; t = MathF.Min(t + step, exit))
        {
            if (Above(origin + direction * t, radius, out var gap))
            {
                if (gap <= 0f && previousGap > 0f)
                {
                    var low = previousT;
                    var high = t;
                    for (var k = 0; k < 16; k++)
                    {
                        var mid = (low + high) * 0.5f;
                        Above(origin + direction * mid, radius, out var midGap);
                        if (midGap > 0f)
                        {
                            low = mid;
                        }
                        else
                        {
                            high = mid;
                        }
                    }
                    distance = high;
                    var p = origin + direction * high;
                    TrySample(p.X, p.Z, out _, out normal);
                    return true;
                }
                previousGap = gap;
            }
            else
            {
                previousGap = float.NaN;
            }
            previousT = t;
            if (t >= exit)
            {
                return false;
            }
        }
    }

    private bool Above(Vector3 point, float radius, out float gap)
    {
        if (!TrySample(point.X, point.Z, out var h, out var n))
        {
            gap = 0f;
            return false;
        }
        // Height over the surface measured along its normal, less the swept radius.
        gap = (point.Y - h) * n.Y - radius;
        return true;
    }
}
