using System.Numerics;

namespace Quellary.Engine.Rendering;

/// <summary>A triangle mesh in local space: positions, normals, RGBA vertex colours and 16-bit indices.</summary>
/// <remarks>Vertex colour alpha below 255 makes the vertex glow: 0 is fully self-lit (lit windows, lamps).</remarks>
public sealed class MeshData
{
    /// <summary>The most vertices one mesh may hold, so that its indices fit 16 bits.</summary>
    public const int MaxVertices = 65535;

    public MeshData(Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices)
    {
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, not {positions.Length}.", nameof(positions));
        }
        if (normals.Length != positions.Length || colors.Length != positions.Length * 4)
        {
            throw new ArgumentException("Every vertex needs one normal and four colour bytes.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes.", nameof(indices));
        }
        foreach (var index in indices)
        {
            if (index >= positions.Length)
            {
                throw new ArgumentException($"Index {index} is past the {positions.Length} vertices.", nameof(indices));
            }
        }
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        if (positions.Length == 0)
        {
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>Four bytes per vertex: red, green, blue, and alpha as "how lit by the sun" (255 lit, 0 self-lit).</summary>
    public byte[] Colors { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Smallest corner of the local bounding box.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Largest corner of the local bounding box.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>Grows whenever vertices move after the mesh was made, so a copy uploaded to the GPU knows to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Folds <paramref name="count"/> vertices from <paramref name="first"/> onto the first, so their triangles draw nothing.</summary>
    /// <remarks>The bounds stay as they were: a part taken out of a baked mesh leaves it no larger than before.</remarks>
    public void CollapseVertices(int first, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(first + count, VertexCount, nameof(count));
        if (count == 0)
        {
            return;
        }
        Positions.AsSpan(first, count).Fill(Positions[first]);
        Version++;
    }

    /// <summary>Centre of the local bounding box.</summary>
    public Vector3 BoundsCentre => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of a sphere around the local bounding box.</summary>
    public float BoundingRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    /// <summary>One mesh holding every part moved by its offset, or null when together they pass <see cref="MaxVertices"/>.</summary>
    public static MeshData? Combine(IReadOnlyList<(MeshData Mesh, Vector3 Offset)> parts)
    {
        var vertices = parts.Sum(p => p.Mesh.VertexCount);
        if (vertices > MaxVertices)
        {
            return null;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new byte[vertices * 4];
        var indices = new ushort[parts.Sum(p => p.Mesh.Indices.Length)];
        var vertex = 0;
        var index = 0;
        foreach (var (mesh, offset) in parts)
        {
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions[vertex + i] = mesh.Positions[i] + offset;
            }
            mesh.Normals.CopyTo(normals, vertex);
            mesh.Colors.CopyTo(colors, vertex * 4);
            foreach (var i in mesh.Indices)
            {
                indices[index++] = (ushort)(i + vertex);
            }
            vertex += mesh.VertexCount;
        }
        return new MeshData(positions, normals, colors, indices);
    }
}
