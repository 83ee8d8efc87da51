/*
 * Pairs each MeshData with a Raylib mesh, built by Upload on the first Get and returned by later
 * ones. A changed Version makes Get resend the positions alone through RefreshPositions. Meshes
 * stay on the GPU until Dispose, so both need a live GL context, and Get must not be called after
 * Dispose.
 */
using System.Runtime.CompilerServices;
using Quellary.Engine.Rendering;
using Raylib_cs;

namespace Quellary.Desktop.Rendering;

/// <summary>Uploads each baked mesh to the GPU the first time it is drawn and keeps it until the renderer goes.</summary>
/// <remarks>A mesh whose vertices moved since (a part taken out) has its positions sent again when it is next drawn.</remarks>
public sealed unsafe class StaticMeshCache : IDisposable
{
    /// <summary>
    /// Weak keys let unused MeshData be collected; _all still holds the mesh for Dispose.
    /// </summary>
    private readonly ConditionalWeakTable<MeshData, Box> _uploaded = new();
    private readonly List<Mesh> _all = [];

    public Mesh Get(MeshData data)
    {
        if (_uploaded.TryGetValue(data, out var box))
        {
            if (box.Version != data.Version)
            {
                RefreshPositions(box.Mesh, data);
                box.Version = data.Version;
            }
            return box.Mesh;
        }
        var mesh = Upload(data);
        _uploaded.Add(data, new Box(mesh) { Version = data.Version });
        _all.Add(mesh);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _all)
        {
            Raylib.UnloadMesh(mesh);
        }
        _all.Clear();
    }

    /// <summary>
    /// The struct is a copy, but its Vertices pointer leads to the buffer allocated in Upload. That
    /// buffer has room for the original vertex count, so positions may change but vertices must not
    /// be added. Buffer 0 is Raylib's position buffer.
    /// </summary>
    private static void RefreshPositions(Mesh mesh, MeshData data)
    {
        CopyPositions(mesh, data);
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, data.VertexCount * 3 * sizeof(float), 0);
    }

    private static void CopyPositions(Mesh mesh, MeshData data)
    {
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            mesh.Vertices[3 * i] = p.X;
            mesh.Vertices[3 * i + 1] = p.Y;
            mesh.Vertices[3 * i + 2] = p.Z;
        }
    }

    /// <summary>
    /// Copies the data into native memory: three vertices take 36 bytes each for positions and
    /// normals and 12 for colours, at four bytes a vertex. Indices are 16-bit, so a mesh can
    /// address at most 65536 vertices.
    /// </summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };
        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(data.VertexCount * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        CopyPositions(mesh, data);
        for (var i = 0; i < data.VertexCount; i++)
        {
            var n = data.Normals[i];
            mesh.Normals[3 * i] = n.X;
            mesh.Normals[3 * i + 1] = n.Y;
            mesh.Normals[3 * i + 2] = n.Z;
        }
        for (var i = 0; i < data.Colors.Length; i++)
        {
            mesh.Colors[i] = data.Colors[i];
        }
        for (var i = 0; i < data.Indices.Length; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }
        // Writes the GPU buffer ids into the struct, so it must run before Get stores copies of
        // it.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private sealed class Box(Mesh mesh)
    {
        public Mesh Mesh { get; } = mesh;

        public int Version { get; set; }
    }
}
