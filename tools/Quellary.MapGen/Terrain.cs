using System.Numerics;

namespace Quellary.MapGen;

/// <summary>The height grid being shaped: natural ground first, then flattened and carved for towns, roads and sites.</summary>
internal sealed class Terrain
{
    private const int VergeSmoothingPasses = 12;

    public Terrain(float size, float cellSize, bool wraps)
    {
        Size = size;
        CellSize = cellSize;
        Wraps = wraps;
        Origin = -size / 2f;
        var cells = (int)MathF.Round(size / cellSize);
        Columns = wraps ? cells : cells + 1;
        Rows = Columns;
        Heights = new float[Columns * Rows];
    }

    public float Size { get; }

    public float CellSize { get; }

    public bool Wraps { get; }

    public float Origin { get; }

    public int Columns { get; }

    public int Rows { get; }

    public float[] Heights { get; }

    /// <summary>Grid points shaped for a purpose (a yard) that later smoothing leaves alone.</summary>
    private bool[] Held => _held ??= new bool[Heights.Length];

    private bool[]? _held;

    /// <summary>Keeps the ground within <paramref name="radius"/> of a point as it is now through later smoothing.</summary>
    public void Hold(Vector2 centre, float radius) => ForEachInfluenced(centre, radius, radius + 0.01f, (index, _, _) => Held[index] = true);

    public Vector2 CellPosition(int column, int row) => new(Origin + column * CellSize, Origin + row * CellSize);

    public void Fill(Func<Vector2, float> height)
    {
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                Heights[r * Columns + c] = height(CellPosition(c, r));
            }
        }
    }

    public float Sample(Vector2 p)
    {
        var gx = (p.X - Origin) / CellSize;
        var gz = (p.Y - Origin) / CellSize;
        var c = (int)MathF.Floor(gx);
        var r = (int)MathF.Floor(gz);
        var fx = gx - c;
        var fz = gz - r;
        var a = Get(c, r) + (Get(c + 1, r) - Get(c, r)) * fx;
        var b = Get(c, r + 1) + (Get(c + 1, r + 1) - Get(c, r + 1)) * fx;
        return a + (b - a) * fz;
    }

    /// <summary>Pulls the ground towards <paramref name="target"/> around a point: fully within <paramref name="inner"/>, fading out to <paramref name="outer"/>.</summary>
    public void Blend(Vector2 centre, float inner, float outer, float target) =>
        ForEachInfluenced(centre, inner, outer, (index, _, w) => Heights[index] += (target - Heights[index]) * w);

    /// <summary>
    /// Shapes the ground to many overlapping targets at once: each grid point follows the target that holds it
    /// most firmly (the nearest road, say), so a later road never drags the ground out from under an earlier one.
    /// </summary>
    public void Carve(IEnumerable<(Vector2 Centre, float Inner, float Outer, float Target)> targets)
    {
        var weight = new float[Heights.Length];
        var distance = new float[Heights.Length];
        var target = new float[Heights.Length];
        Array.Fill(distance, float.MaxValue);
        foreach (var (centre, inner, outer, height) in targets)
        {
            ForEachInfluenced(centre, inner, outer, (index, d, w) =>
            {
                if (w > weight[index] || (w == weight[index] && d < distance[index]))
                {
                    weight[index] = w;
                    distance[index] = d;
                    target[index] = height;
                }
            });
        }
        for (var i = 0; i < Heights.Length; i++)
        {
            Heights[i] += (target[i] - Heights[i]) * weight[i];
        }
        SmoothVerges(weight);
    }

    /// <summary>
    /// Where two verges meet, the ground switches from one road's pull to the other's and may leave a step: a few
    /// passes of neighbour averaging over the verges (never under a road, nor on held ground) round the steps off.
    /// </summary>
    private void SmoothVerges(float[] weight)
    {
        var next = new float[Heights.Length];
        for (var pass = 0; pass < VergeSmoothingPasses; pass++)
        {
            Array.Copy(Heights, next, Heights.Length);
            for (var r = 0; r < Rows; r++)
            {
                for (var c = 0; c < Columns; c++)
                {
                    var i = r * Columns + c;
                    if (weight[i] is <= 0f or >= 1f || Held[i])
                    {
                        continue;
                    }
                    var left = Index(c - 1, r);
                    var right = Index(c + 1, r);
                    var down = Index(c, r - 1);
                    var up = Index(c, r + 1);
                    if (left < 0 || right < 0 || down < 0 || up < 0)
                    {
                        continue;
                    }
                    next[i] = (Heights[left] + Heights[right] + Heights[down] + Heights[up]) * 0.25f;
                }
            }
            Array.Copy(next, Heights, Heights.Length);
        }
    }

    /// <summary>
    /// Visits every grid point within <paramref name="outer"/> of a point with its distance and weight:
    /// 1 within <paramref name="inner"/>, easing to 0 at <paramref name="outer"/>.
    /// </summary>
    private void ForEachInfluenced(Vector2 centre, float inner, float outer, Action<int, float, float> visit)
    {
        var reach = (int)MathF.Ceiling(outer / CellSize) + 1;
        var cc = (int)MathF.Round((centre.X - Origin) / CellSize);
        var cr = (int)MathF.Round((centre.Y - Origin) / CellSize);
        for (var r = cr - reach; r <= cr + reach; r++)
        {
            for (var c = cc - reach; c <= cc + reach; c++)
            {
                var index = Index(c, r);
                if (index < 0)
                {
                    continue;
                }
                var d = Vector2.Distance(new Vector2(Origin + c * CellSize, Origin + r * CellSize), centre);
                if (d >= outer)
                {
                    continue;
                }
                visit(index, d, d <= inner ? 1f : 1f - Smooth((d - inner) / (outer - inner)));
            }
        }
    }

    private float Get(int c, int r)
    {
        if (Wraps)
        {
            return Heights[Index(c, r)];
        }
        return Heights[Math.Clamp(r, 0, Rows - 1) * Columns + Math.Clamp(c, 0, Columns - 1)];
    }

    private int Index(int c, int r)
    {
        if (Wraps)
        {
            c = ((c % Columns) + Columns) % Columns;
            r = ((r % Rows) + Rows) % Rows;
            return r * Columns + c;
        }
        return c < 0 || r < 0 || c >= Columns || r >= Rows ? -1 : r * Columns + c;
    }

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
