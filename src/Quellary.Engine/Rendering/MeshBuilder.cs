using System.Numerics;

namespace Quellary.Engine.Rendering;

/// <summary>Collects triangles with colours into meshes, starting a new mesh whenever one would pass 65 535 vertices.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<byte> _colors = [];
    private readonly List<ushort> _indices = [];
    private readonly List<MeshData> _finished = [];
    private readonly List<(MeshSpan Span, int First)> _openSpans = [];

    /// <summary>Vertices in the mesh being filled.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>True when nothing has been added since the builder was made or last built.</summary>
    public bool IsEmpty => _positions.Count == 0 && _finished.Count == 0;

    /// <summary>Makes room for a block of vertices that index only each other; returns the index of the block's first vertex.</summary>
    public int Reserve(int vertexCount)
    {
        if (vertexCount > MeshData.MaxVertices)
        {
            throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, "A block must fit one mesh.");
        }
        if (_positions.Count + vertexCount > MeshData.MaxVertices)
        {
            Flush();
        }
        return _positions.Count;
    }

    /// <summary>
    /// Like <see cref="Reserve"/>, for a block whose vertices the caller adds next (triangles of their own may reserve
    /// inside it); the span learns the mesh it lands in when the builder builds.
    /// </summary>
    public MeshSpan ReserveSpan(int vertexCount)
    {
        var span = new MeshSpan(vertexCount);
        _openSpans.Add((span, Reserve(vertexCount)));
        return span;
    }

    public void AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(ToByte(color.R));
        _colors.Add(ToByte(color.G));
        _colors.Add(ToByte(color.B));
        _colors.Add(ToByte(color.A));
    }

    /// <summary>
    /// A triangle of vertices already added, by absolute index in the current mesh, wound to face along its vertices'
    /// normals (cross(b − a, c − a) points their way) so the renderer can cull faces turned from the eye. A triangle
    /// whose normals lie nearly across it (a skirt lit like the ground above) keeps the order given.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, normal) < -0.2f * face.Length() * normal.Length())
        {
            (b, c) = (c, b);
        }
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A flat four-cornered face with one normal and colour, corners in order around the face.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        var first = Reserve(4);
        AddVertex(a, normal, color);
        AddVertex(b, normal, color);
        AddVertex(c, normal, color);
        AddVertex(d, normal, color);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first, first + 2, first + 3);
    }

    /// <summary>A box: the unit cube (corners at ±0.5) through <paramref name="world"/>, its top face in its own colour.</summary>
    public void AddBox(Matrix4x4 world, Color sides, Color top)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            c[i] = Vector3.Transform(local, world);
        }
        var centre = world.Translation;
        AddFace(c[2], c[3], c[7], c[6], top, centre);
        AddFace(c[0], c[4], c[5], c[1], sides, centre);
        AddFace(c[1], c[5], c[7], c[3], sides, centre);
        AddFace(c[0], c[2], c[6], c[4], sides, centre);
        AddFace(c[4], c[6], c[7], c[5], sides, centre);
        AddFace(c[0], c[1], c[3], c[2], sides, centre);
    }

    /// <summary>An upright cone or frustum of <paramref name="sides"/> faces from a base circle to a top circle.</summary>
    public void AddFrustum(Vector3 baseCentre, float baseRadius, float topRadius, float height, int sides, Color color)
    {
        var first = Reserve(sides * 2);
        var slope = (baseRadius - topRadius) / MathF.Max(height, 0.001f);
        for (var i = 0; i < sides; i++)
        {
            var angle = i * MathF.Tau / sides;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var normal = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            AddVertex(baseCentre + dir * baseRadius, normal, color);
            AddVertex(baseCentre + dir * topRadius + new Vector3(0f, height, 0f), normal, color);
        }
        for (var i = 0; i < sides; i++)
        {
            var a = first + 2 * i;
            var b = first + 2 * ((i + 1) % sides);
            AddTriangle(a, b, b + 1);
            AddTriangle(a, b + 1, a + 1);
        }
    }

    /// <summary>The meshes filled so far; the builder starts empty again.</summary>
    public List<MeshData> Build()
    {
        Flush();
        var meshes = new List<MeshData>(_finished);
        _finished.Clear();
        return meshes;
    }

    private void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        var normal = Vector3.Cross(b - a, c - a);
        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
        // Point the normal away from the solid, whatever the winding.
        if (Vector3.Dot(normal, (a + c) * 0.5f - inside) < 0f)
        {
            normal = -normal;
        }
        AddQuad(a, b, c, d, normal, color);
    }

    private void Flush()
    {
        if (_positions.Count == 0)
        {
            return;
        }
        var mesh = new MeshData([.. _positions], [.. _normals], [.. _colors], [.. _indices]);
        _finished.Add(mesh);
        foreach (var (span, first) in _openSpans)
        {
            span.AddPlace(mesh, first);
        }
        _openSpans.Clear();
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
