using System.Numerics;

namespace Quellary.MapGen;

/// <summary>A point of the road graph: a junction, a bend, or a point a road passes through.</summary>
internal sealed class GraphNode
{
    public required int Id { get; init; }

    /// <summary>Plan position (x, z) inside the map square.</summary>
    public required Vector2 Position { get; init; }

    public float Y { get; set; }

    /// <summary>A roundabout entry: joining and circulating paths both wait for each other.</summary>
    public bool Merge { get; init; }

    public bool Town { get; init; }

    /// <summary>How far the road ends stop short of the node; 0 where roads pass straight through.</summary>
    public float Radius { get; set; }

    /// <summary>The network intersection this node's paths form, or -1.</summary>
    public int IntersectionId { get; set; } = -1;

    public List<GraphEdge> Edges { get; } = [];
}
