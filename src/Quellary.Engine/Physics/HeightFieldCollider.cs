using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>Terrain: a grid of heights, sample (0, 0) at the object's position plus <see cref="Collider.Center"/>, rows along +Z.</summary>
/// <remarks>The grid is never rotated or scaled; each cell is two triangles split along its (0,0)–(1,1) diagonal.</remarks>
public sealed class HeightFieldCollider : Collider
{
    private float[] _heights = [0f, 0f, 0f, 0f];
    private float _minHeight;
    private float _maxHeight;
    private float _minNormalY = 1f;

    // Casts start this far above the highest sample and stop this far below the lowest, so rounding at the extremes cannot
    // hide a crossing.
    private const float BoundsMargin = 0.01f;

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
        _minNormalY = SteepestNormalY();
        ShapeChanged();
    }

    private float SteepestNormalY()
    {
        var steepest = 0f;
        for (var j = 0; j < CountZ - 1; j++)
        {
            for (var i = 0; i < CountX - 1; i++)
            {
                var h00 = _heights[j * CountX + i];
                var h10 = _heights[j * CountX + i + 1];
                var h01 = _heights[(j + 1) * CountX + i];
                var h11 = _heights[(j + 1) * CountX + i + 1];
                steepest = MathF.Max(steepest, MathF.Max(
                    (h10 - h00) * (h10 - h00) + (h11 - h10) * (h11 - h10),
                    (h11 - h01) * (h11 - h01) + (h01 - h00) * (h01 - h00)));
            }
        }
        return CellSize / MathF.Sqrt(CellSize * CellSize + steepest);
    }

    /// <summary>Surface height and normal under a world point; false outside the grid.</summary>
    public bool TrySample(float worldX, float worldZ, out float height, out Vector3 normal)
    {
        if (!TryTriangle(worldX, worldZ, out height, out var slopeX, out var slopeZ))
        {
            normal = Vector3.UnitY;
            return false;
        }
        normal = Vector3.Normalize(new Vector3(-slopeX, CellSize, -slopeZ));
        return true;
    }

    /// <summary>The world height under a point and the rise of its triangle per cell along X and Z; false outside the grid.</summary>
    private bool TryTriangle(float worldX, float worldZ, out float height, out float slopeX, out float slopeZ)
    {
        var x = (worldX - Origin.X) / CellSize;
        var z = (worldZ - Origin.Z) / CellSize;
        if (!(x >= 0f && z >= 0f && x <= CountX - 1 && z <= CountZ - 1))
        {
            height = 0f;
            slopeX = 0f;
            slopeZ = 0f;
            return false;
        }
        var i = Math.Min((int)x, CountX - 2);
        var j = Math.Min((int)z, CountZ - 2);
        var fx = x - i;
        var fz = z - j;
        var row = j * CountX + i;
        var h00 = _heights[row];
        var h11 = _heights[row + CountX + 1];
        if (fx >= fz)
        {
            // Triangle (0,0) (1,0) (1,1).
            var h10 = _heights[row + 1];
            slopeX = h10 - h00;
            slopeZ = h11 - h10;
        }
        else
        {
            // Triangle (0,0) (1,1) (0,1).
            var h01 = _heights[row + CountX];
            slopeX = h11 - h01;
            slopeZ = h01 - h00;
        }
        height = h00 + slopeX * fx + slopeZ * fz + Origin.Y;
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
        if (direction.X == 0f && direction.Z == 0f)
        {
            return CastVertical(origin, direction.Y, maxDistance, radius, out distance, out normal);
        }
        distance = 0f;
        normal = Vector3.UnitY;
        // In grid units the ray's height over the surface (along the normal, less the radius) is linear on each triangle
        // it crosses, so walking the cells under it and solving each piece finds the first downward crossing exactly.
        var ox = (origin.X - Origin.X) / CellSize;
        var oz = (origin.Z - Origin.Z) / CellSize;
        var dx = direction.X / CellSize;
        var dz = direction.Z / CellSize;
        // A short, steep ray (a wheel's) mostly stays over one cell: no clipping to the grid or to the heights, and no walk.
        var i = (int)MathF.Floor(ox);
        var j = (int)MathF.Floor(oz);
        if (i >= 0 && j >= 0 && i < CountX - 1 && j < CountZ - 1
            && (int)MathF.Floor(ox + dx * maxDistance) == i && (int)MathF.Floor(oz + dz * maxDistance) == j)
        {
            var fromAbove = false;
            return CrossCell(i, j, origin, direction, ox, oz, dx, dz, 0f, maxDistance, radius, ref fromAbove, out distance, out normal);
        }
        var start = 0f;
        var end = maxDistance;
        if (!ClipAxis(ox, dx, CountX - 1, ref start, ref end) || !ClipAxis(oz, dz, CountZ - 1, ref start, ref end))
        {
            return false;
        }
        // Above the top (grown by how far a sphere's centre stays off the steepest triangle) nothing can be hit; below the
        // bottom everything is under ground. A ray that comes down through the top was above the ground just before.
        var top = Origin.Y + _maxHeight + radius / _minNormalY + BoundsMargin;
        var bottom = Origin.Y + _minHeight - BoundsMargin;
        var above = false;
        if (MathF.Abs(direction.Y) > 1e-9f)
        {
            var tTop = (top - origin.Y) / direction.Y;
            var tBottom = (bottom - origin.Y) / direction.Y;
            if (direction.Y < 0f)
            {
                above = tTop >= start;
                start = MathF.Max(start, tTop);
                end = MathF.Min(end, tBottom);
            }
            else
            {
                end = MathF.Min(end, tTop);
                start = MathF.Max(start, tBottom);
            }
        }
        else if (origin.Y > top || origin.Y < bottom)
        {
            return false;
        }
        if (start > end)
        {
            return false;
        }
        return Walk(origin, direction, ox, oz, dx, dz, start, end, radius, above, out distance, out normal);
    }

    /// <summary>A ray of unit length straight up or down: only the triangle under it can be crossed, where the ground is.</summary>
    private bool CastVertical(Vector3 origin, float directionY, float maxDistance, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        // Going up, a ray starts under the ground (inside it, so no hit) or never meets it.
        if (!(directionY < 0f) || !TryTriangle(origin.X, origin.Z, out var height, out var slopeX, out var slopeZ))
        {
            return false;
        }
        var drop = origin.Y - height;
        var length = 0f;
        if (radius > 0f)
        {
            // A sphere stops where its centre is a radius off the triangle's plane: radius / cos(tilt) above the surface.
            length = MathF.Sqrt(slopeX * slopeX + CellSize * CellSize + slopeZ * slopeZ);
            drop -= radius * length / CellSize;
        }
        if (!(drop > 0f && drop <= maxDistance))
        {
            return false;
        }
        if (length == 0f)
        {
            length = MathF.Sqrt(slopeX * slopeX + CellSize * CellSize + slopeZ * slopeZ);
        }
        distance = drop;
        normal = new Vector3(-slopeX, CellSize, -slopeZ) / length;
        return true;
    }

    /// <summary>Narrows [start, end] to where the ray's grid coordinate o + d·t lies in [0, last]; false when nothing is left.</summary>
    private static bool ClipAxis(float o, float d, float last, ref float start, ref float end)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= 0f && o <= last;
        }
        var t0 = -o / d;
        var t1 = (last - o) / d;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        start = MathF.Max(start, t0);
        end = MathF.Min(end, t1);
        return start <= end;
    }

    /// <summary>The cells under the ray from <paramref name="start"/> to <paramref name="end"/>, in order (a 2D DDA).</summary>
    private bool Walk(Vector3 origin, Vector3 direction, float ox, float oz, float dx, float dz, float start, float end, float radius,
        bool above, out float distance, out Vector3 normal)
    {
        var i = Math.Clamp((int)MathF.Floor(ox + dx * start), 0, CountX - 2);
        var j = Math.Clamp((int)MathF.Floor(oz + dz * start), 0, CountZ - 2);
        var stepI = dx > 0f ? 1 : -1;
        var stepJ = dz > 0f ? 1 : -1;
        var deltaI = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaJ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var nextI = dx != 0f ? (i + (dx > 0f ? 1 : 0) - ox) / dx : float.PositiveInfinity;
        var nextJ = dz != 0f ? (j + (dz > 0f ? 1 : 0) - oz) / dz : float.PositiveInfinity;
        var s = start;
        while (true)
        {
            var e = MathF.Min(MathF.Min(nextI, nextJ), end);
            if (CrossCell(i, j, origin, direction, ox, oz, dx, dz, s, MathF.Max(s, e), radius, ref above, out distance, out normal))
            {
                return true;
            }
            if (e >= end)
            {
                return false;
            }
            if (nextI <= nextJ)
            {
                i += stepI;
                nextI += deltaI;
            }
            else
            {
                j += stepJ;
                nextJ += deltaJ;
            }
            if (i < 0 || j < 0 || i > CountX - 2 || j > CountZ - 2)
            {
                return false;
            }
            s = e;
        }
    }

    /// <summary>The piece of the ray over cell (i, j), split where it crosses the cell's diagonal.</summary>
    private bool CrossCell(int i, int j, Vector3 origin, Vector3 direction, float ox, float oz, float dx, float dz, float s, float e, float radius,
        ref bool above, out float distance, out Vector3 normal)
    {
        // The diagonal fx = fz: (ox + dx·t − i) − (oz + dz·t − j) changes sign at most once along the ray.
        var offset = ox - i - (oz - j);
        var rate = dx - dz;
        if (rate != 0f)
        {
            var t = -offset / rate;
            if (t > s && t < e)
            {
                return CrossTriangle(i, j, origin, direction, ox, oz, dx, dz, s, t, radius, ref above, out distance, out normal)
                    || CrossTriangle(i, j, origin, direction, ox, oz, dx, dz, t, e, radius, ref above, out distance, out normal);
            }
        }
        return CrossTriangle(i, j, origin, direction, ox, oz, dx, dz, s, e, radius, ref above, out distance, out normal);
    }

    private bool CrossTriangle(int i, int j, Vector3 origin, Vector3 direction, float ox, float oz, float dx, float dz, float s, float e, float radius,
        ref bool above, out float distance, out Vector3 normal)
    {
        var middle = (s + e) * 0.5f;
        var lower = ox + dx * middle - i >= oz + dz * middle - j;
        var h00 = _heights[j * CountX + i];
        float slopeX;
        float slopeZ;
        if (lower)
        {
            // Triangle (0,0) (1,0) (1,1).
            slopeX = _heights[j * CountX + i + 1] - h00;
            slopeZ = _heights[(j + 1) * CountX + i + 1] - _heights[j * CountX + i + 1];
        }
        else
        {
            // Triangle (0,0) (1,1) (0,1).
            slopeX = _heights[(j + 1) * CountX + i + 1] - _heights[(j + 1) * CountX + i];
            slopeZ = _heights[(j + 1) * CountX + i] - h00;
        }
        // The gap's sign and where it changes do not depend on its scale, so a plain ray skips the square root.
        var scale = radius > 0f ? CellSize / MathF.Sqrt(slopeX * slopeX + CellSize * CellSize + slopeZ * slopeZ) : 1f;
        var gapS = Gap(s);
        var gapE = Gap(e);
        if ((above || gapS > 0f) && gapE <= 0f)
        {
            distance = gapS > 0f ? s + (e - s) * (gapS / (gapS - gapE)) : s;
            normal = Vector3.Normalize(new Vector3(-slopeX, CellSize, -slopeZ));
            return true;
        }
        above = gapE > 0f;
        distance = 0f;
        normal = Vector3.UnitY;
        return false;

        float Gap(float t)
        {
            var height = Origin.Y + h00 + slopeX * (ox + dx * t - i) + slopeZ * (oz + dz * t - j);
            return (origin.Y + direction.Y * t - height) * scale - radius;
        }
    }
}
