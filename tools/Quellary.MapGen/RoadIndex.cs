using System.Numerics;

namespace Quellary.MapGen;

/// <summary>Samples of every road and junction in a coarse grid, for "how far is the nearest road" questions.</summary>
internal sealed class RoadIndex
{
    private const float Reach = 64f;
    private readonly float _cell;
    private readonly int _foldCells;
    private readonly Dictionary<(int, int), List<(Vector2 Point, float HalfWidth)>> _cells = [];
    private readonly RoadGraph _graph;

    public RoadIndex(RoadGraph graph)
    {
        _graph = graph;
        // On a wrapping map the cells divide the side exactly, so folding keys across the seam keeps neighbours adjacent.
        _foldCells = (int)MathF.Round(graph.Size / 32f);
        _cell = graph.Wraps ? graph.Size / _foldCells : 32f;
        foreach (var edge in graph.Edges)
        {
            var length = Vector3.Distance(edge.Centre[0], edge.Centre[3]);
            var steps = Math.Max(2, (int)(length / 3f));
            for (var i = 0; i <= steps; i++)
            {
                var p = Quellary.Game.Traffic.Bezier.GetPoint(edge.Centre[0], edge.Centre[1], edge.Centre[2], edge.Centre[3], (float)i / steps);
                Add(new Vector2(p.X, p.Z), edge.Width / 2f);
            }
        }
        foreach (var node in graph.Nodes)
        {
            if (node.Radius > 0f)
            {
                Add(node.Position, node.Radius + 2f);
            }
        }
    }

    /// <summary>Metres from <paramref name="p"/> to the nearest road surface edge (negative on the road), capped at 64.</summary>
    public float Clearance(Vector2 p)
    {
        var best = Reach;
        var cx = (int)MathF.Floor(p.X / _cell);
        var cz = (int)MathF.Floor(p.Y / _cell);
        var span = (int)MathF.Ceiling(Reach / _cell);
        for (var z = cz - span; z <= cz + span; z++)
        {
            for (var x = cx - span; x <= cx + span; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var samples))
                {
                    continue;
                }
                foreach (var (point, halfWidth) in samples)
                {
                    var d = Vector2.Distance(_graph.NearestImage(point, p), p) - halfWidth;
                    best = MathF.Min(best, d);
                }
            }
        }
        return best;
    }

    private void Add(Vector2 p, float halfWidth)
    {
        p = _graph.Canonical(p);
        var key = Key((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell));
        if (!_cells.TryGetValue(key, out var list))
        {
            _cells[key] = list = [];
        }
        list.Add((p, halfWidth));
    }

    private (int, int) Key(int x, int z)
    {
        if (!_graph.Wraps)
        {
            return (x, z);
        }
        var n = _foldCells;
        return (((x % n) + n) % n, ((z % n) + n) % n);
    }
}
