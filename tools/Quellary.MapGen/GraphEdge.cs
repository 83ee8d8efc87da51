using System.Numerics;

namespace Quellary.MapGen;

/// <summary>One road between two nodes, drawn as a single cubic between its trimmed ends.</summary>
internal sealed class GraphEdge
{
    public required GraphNode A { get; init; }

    public required GraphNode B { get; init; }

    /// <summary>Plan positions of the two nodes as this edge sees them (on a wrapping map one may lie past an edge).</summary>
    public required Vector2 PositionA { get; init; }

    public required Vector2 PositionB { get; init; }

    /// <summary>Unit plan direction leaving A along the road.</summary>
    public required Vector2 DirectionA { get; init; }

    /// <summary>Unit plan direction leaving B along the road (back towards A).</summary>
    public required Vector2 DirectionB { get; init; }

    public float Width { get; init; } = 9f;

    /// <summary>Only A to B (roundabout rings).</summary>
    public bool OneWay { get; init; }

    /// <summary>Handle length as a fraction of the chord; 1/3 unless a bend needs more.</summary>
    public float Handle { get; init; } = 1f / 3f;

    public bool Town { get; init; }

    public bool Level { get; init; }

    public int RoadId { get; set; } = -1;

    /// <summary>Centre line P0..P3 after trimming, in 3-D.</summary>
    public Vector3[] Centre { get; } = new Vector3[4];

    public GraphNode Other(GraphNode node) => node == A ? B : A;

    public Vector2 PositionAt(GraphNode node) => node == A ? PositionA : PositionB;

    public Vector2 DirectionAt(GraphNode node) => node == A ? DirectionA : DirectionB;
}
