namespace Quellary.Engine.Rendering;

/// <summary>A block of vertices baked into shared meshes, and where each copy of it lies, so the part can be taken out later.</summary>
/// <remarks>Made by <see cref="MeshBuilder.ReserveSpan"/>; a mesh merged from others gains a place through <see cref="AddPlace"/>.</remarks>
public sealed class MeshSpan(int count)
{
    private readonly List<(MeshData Mesh, int First)> _places = [];

    /// <summary>Vertices in the block.</summary>
    public int Count { get; } = count;

    /// <summary>Every mesh holding a copy of the block, with the index of the block's first vertex there.</summary>
    public IReadOnlyList<(MeshData Mesh, int First)> Places => _places;

    public bool IsCollapsed { get; private set; }

    /// <summary>Records one more copy of the block in <paramref name="mesh"/>, starting at vertex <paramref name="first"/>.</summary>
    public void AddPlace(MeshData mesh, int first)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(first + Count, mesh.VertexCount, nameof(first));
        _places.Add((mesh, first));
    }

    /// <summary>Takes the block out of every mesh it is in: its triangles shrink to nothing.</summary>
    public void Collapse()
    {
        foreach (var (mesh, first) in _places)
        {
            mesh.CollapseVertices(first, Count);
        }
        IsCollapsed = true;
    }
}
