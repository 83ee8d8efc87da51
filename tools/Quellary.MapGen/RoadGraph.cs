using System.Numerics;

namespace Quellary.MapGen;

/// <summary>The roads of a map as nodes and single-cubic edges; a wrapping map keeps every edge inside the square.</summary>
internal sealed class RoadGraph
{
    public RoadGraph(float size, bool wraps)
    {
        Size = size;
        Wraps = wraps;
    }

    public float Size { get; }

    public bool Wraps { get; }

    public List<GraphNode> Nodes { get; } = [];

    public List<GraphEdge> Edges { get; } = [];

    public GraphNode AddNode(Vector2 position, bool town = false, bool merge = false)
    {
        var node = new GraphNode { Id = Nodes.Count, Position = Canonical(position), Town = town, Merge = merge };
        Nodes.Add(node);
        return node;
    }

    /// <summary>The node at a position, made if there is none within a metre.</summary>
    public GraphNode NodeAt(Vector2 position, bool town = false)
    {
        var canonical = Canonical(position);
        foreach (var node in Nodes)
        {
            if (Vector2.Distance(node.Position, canonical) < 1f)
            {
                return node;
            }
        }
        return AddNode(position, town);
    }

    /// <summary>The plan position in the map square (wrapping maps bring it into [-half, half)).</summary>
    public Vector2 Canonical(Vector2 p) => Wraps ? new Vector2(WrapCoordinate(p.X), WrapCoordinate(p.Y)) : p;

    /// <summary>The copy of <paramref name="p"/> nearest to <paramref name="reference"/>.</summary>
    public Vector2 NearestImage(Vector2 p, Vector2 reference)
    {
        if (!Wraps)
        {
            return p;
        }
        var d = p - reference;
        return reference + new Vector2(WrapCoordinate(d.X), WrapCoordinate(d.Y));
    }

    public GraphEdge AddEdge(GraphNode a, GraphNode b, Vector2 directionA, Vector2 directionB, float width, bool town = false,
        bool oneWay = false, float handle = 1f / 3f, bool level = false)
    {
        var pa = a.Position;
        var pb = NearestImage(b.Position, pa);
        // Shift the pair so that the edge's middle lies in the square: an edge then never leaves it by more than half its length.
        var mid = (pa + pb) / 2f;
        var shift = Canonical(mid) - mid;
        var edge = new GraphEdge
        {
            A = a,
            B = b,
            PositionA = pa + shift,
            PositionB = pb + shift,
            DirectionA = Vector2.Normalize(directionA),
            DirectionB = Vector2.Normalize(directionB),
            Width = width,
            Town = town,
            OneWay = oneWay,
            Handle = handle,
            Level = level,
        };
        a.Edges.Add(edge);
        b.Edges.Add(edge);
        Edges.Add(edge);
        return edge;
    }

    /// <summary>A straight road between two nodes.</summary>
    public GraphEdge AddStraight(GraphNode a, GraphNode b, float width, bool town = false, bool level = false)
    {
        var d = Vector2.Normalize(NearestImage(b.Position, a.Position) - a.Position);
        return AddEdge(a, b, d, -d, width, town, level: level);
    }

    /// <summary>
    /// A smooth road from <paramref name="start"/> to <paramref name="end"/> through the given plan points (in
    /// <paramref name="start"/>'s frame, unwrapped), leaving the ends along the given arm directions.
    /// </summary>
    public void AddChain(GraphNode start, GraphNode end, IReadOnlyList<Vector2> via, Vector2 startArm, Vector2 endArm, float width)
    {
        var points = new List<Vector2> { start.Position };
        points.AddRange(via);
        points.Add(NearestImage(end.Position, via.Count > 0 ? via[^1] : start.Position));
        var nodes = new List<GraphNode> { start };
        for (var i = 0; i < via.Count; i++)
        {
            nodes.Add(NodeAt(via[i]));
        }
        nodes.Add(end);
        var tangents = new Vector2[points.Count];
        tangents[0] = Vector2.Normalize(startArm);
        tangents[^1] = -Vector2.Normalize(endArm);
        for (var i = 1; i < points.Count - 1; i++)
        {
            tangents[i] = Vector2.Normalize(points[i + 1] - points[i - 1]);
        }
        for (var i = 0; i < nodes.Count - 1; i++)
        {
            AddEdge(nodes[i], nodes[i + 1], tangents[i], -tangents[i + 1], width);
        }
    }

    public float WrapCoordinate(float v)
    {
        var half = Size / 2f;
        var s = (v + half) % Size;
        if (s < 0f)
        {
            s += Size;
        }
        return s - half;
    }
}
