/*
 * Checks the geometry that MeshBuilder produces and the input that MeshData refuses. The builder
 * tests add boxes, quads or single vertices, call Build, and inspect the arrays of the finished
 * meshes: counts, bounds, normals, colours, winding and the split at the vertex limit. The
 * MeshData tests pass bad arrays straight to the constructor and expect an ArgumentException.
 */
using System.Numerics;
using Quellary.Engine.Rendering;

namespace Quellary.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    [Fact]
    public void A_box_has_outward_normals_and_its_own_top_colour()
    {
        var builder = new MeshBuilder();
        builder.AddBox(Matrix4x4.CreateScale(2f, 4f, 6f) * Matrix4x4.CreateTranslation(10f, 0f, 0f), Color.White, Color.Black);
        var mesh = Assert.Single(builder.Build());
        // Six faces with four corners of their own make 24 vertices, since corners with different
        // normals cannot be shared. Two triangles a face make 12.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(new Vector3(9f, -2f, -3f), mesh.BoundsMin);
        Assert.Equal(new Vector3(11f, 2f, 3f), mesh.BoundsMax);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Measured from the box's centre at x = 10; measured from the world origin, the face
            // at x = 9 would seem to point inward.
            var outward = mesh.Positions[i] - new Vector3(10f, 0f, 0f);
            Assert.True(Vector3.Dot(outward, mesh.Normals[i]) > 0f);
            var isTop = mesh.Normals[i].Y > 0.9f;
            // Colours take four bytes a vertex, so 4 * i is the vertex's first one: 0 for the
            // black top, 255 for the white sides and bottom.
            Assert.Equal(isTop ? 0 : 255, mesh.Colors[4 * i]);
        }
    }

    [Fact]
    public void A_mesh_that_would_pass_the_vertex_limit_is_split()
    {
        var builder = new MeshBuilder();
        // Ten quads more than fit in one mesh, which overshoots the limit by 37 to 40 vertices
        // depending on the rounding and so needs exactly two meshes.
        var quads = MeshData.MaxVertices / 4 + 10;
        for (var i = 0; i < quads; i++)
        {
            builder.AddQuad(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitZ, Vector3.UnitY, Color.White);
        }
        var meshes = builder.Build();
        Assert.Equal(2, meshes.Count);
        Assert.Equal(quads * 4, meshes.Sum(m => m.VertexCount));
        // Indices count from the start of their own mesh, so those in the second mesh must start
        // again from zero.
        Assert.All(meshes, m => Assert.All(m.Indices, index => Assert.True(index < m.VertexCount)));
        // Build hands over what was gathered and leaves the builder empty.
        Assert.Empty(builder.Build());
    }

    /// <summary>
    /// Three positions need three normals and 12 colour bytes. The rows are one normal short, one
    /// byte short and four bytes over.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 12)]
    [InlineData(3, 3, 11)]
    [InlineData(3, 3, 16)]
    public void Mesh_data_refuses_mismatched_arrays(int positions, int normals, int colours)
    {
        var ex = Assert.Throws<ArgumentException>(() =>
            new MeshData(new Vector3[positions], new Vector3[normals], new byte[colours], [0, 1, 2]));
        Assert.Contains("one normal and four colour bytes", ex.Message);
    }

    [Fact]
    public void Mesh_data_refuses_an_index_past_its_vertices() =>
        Assert.Throws<ArgumentException>(() => new MeshData(new Vector3[3], new Vector3[3], new byte[12], [0, 1, 3]));

    [Fact]
    public void Triangles_face_along_their_normals_whatever_order_their_corners_come_in()
    {
        // The renderer culls by winding, so a face wound against its normal would vanish from the side it is seen from.
        var builder = new MeshBuilder();
        builder.AddBox(Matrix4x4.CreateScale(2f, 1f, 3f), Color.White, Color.White);
        // These corners wind towards -Y, against the given normal, so the builder has to reverse
        // them. The next quad's corners already wind towards +Y and must stay as they are.
        builder.AddQuad(new(0, 5, 0), new(1, 5, 0), new(1, 5, 1), new(0, 5, 1), Vector3.UnitY, Color.White);
        builder.AddQuad(new(0, 6, 0), new(0, 6, 1), new(1, 6, 1), new(1, 6, 0), Vector3.UnitY, Color.White);
        // A skirt hangs below the ground but is lit like it: its order is kept.
        var first = builder.Reserve(3);
        // The triangle's face points along +Z, at right angles to its +Y normal, so the normal
        // favours neither winding.
        builder.AddVertex(new(0, 0, 0), Vector3.UnitY, Color.White);
        builder.AddVertex(new(0, -4, 0), Vector3.UnitY, Color.White);
        builder.AddVertex(new(1, 0, 0), Vector3.UnitY, Color.White);
        builder.AddTriangle(first, first + 1, first + 2);
        var mesh = builder.Build()[0];

        // The strict bound leaves out the last triangle, the skirt, whose dot product with its
        // normal is 0.
        for (var t = 0; t + 3 < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0f, $"triangle {t / 3} faces {face} against its normal {mesh.Normals[a]}");
        }
        Assert.Equal([first, first + 1, first + 2], mesh.Indices[^3..].Select(i => (int)i));
    }
}
