/*
 * Checks MeshSpan, which tracks a reserved run of vertices through to the meshes it ends up in and
 * can later fold that run to a point. A span is reserved just before its vertices are added, and
 * Build fills in its place. Copies made by MeshData.Combine are added by hand with AddPlace, after
 * which Collapse changes all places at once.
 */
using System.Numerics;
using Quellary.Engine.Rendering;

namespace Quellary.Engine.Tests.Rendering;

public sealed class MeshSpanTests
{
    [Fact]
    public void A_span_lands_in_the_mesh_its_vertices_went_to_even_when_the_builder_starts_a_new_mesh_for_it()
    {
        var builder = new MeshBuilder();
        // Fill the first mesh to a few vertices short of full, so the span must open a second.
        var filler = builder.Reserve(MeshData.MaxVertices - 4);
        for (var i = 0; i < MeshData.MaxVertices - 4; i++)
        {
            builder.AddVertex(new Vector3(i, 0f, 0f), Vector3.UnitY, Color.White);
        }
        Assert.Equal(0, filler);
        var span = builder.ReserveSpan(10);
        // Five sides give two rings of five vertices, the ten that were reserved. Four slots are
        // left in the first mesh, so all ten go to the second.
        builder.AddFrustum(new Vector3(0f, 0f, 5f), 1f, 0f, 2f, 5, Color.White);

        var meshes = builder.Build();

        Assert.Equal(2, meshes.Count);
        var (mesh, first) = Assert.Single(span.Places);
        Assert.Same(meshes[1], mesh);
        Assert.Equal(0, first);
        Assert.Equal(10, span.Count);
    }

    [Fact]
    public void Collapsing_folds_only_the_span_in_every_place_and_counts_up_each_mesh_version()
    {
        var builder = new MeshBuilder();
        builder.AddFrustum(Vector3.Zero, 1f, 0.5f, 2f, 4, Color.White);
        var span = builder.ReserveSpan(8);
        builder.AddFrustum(new Vector3(5f, 0f, 0f), 1f, 0.5f, 2f, 4, Color.White);
        builder.AddFrustum(new Vector3(10f, 0f, 0f), 1f, 0.5f, 2f, 4, Color.White);
        var mesh = builder.Build().Single();
        var copy = MeshData.Combine([(mesh, new Vector3(0f, 0f, 100f))])!;
        // Combine keeps the vertex order, so the span starts at 8 in the copy too, after the first
        // frustum's eight vertices.
        span.AddPlace(copy, 8);
        // Taken as a copy because Collapse writes into the mesh's own array.
        var before = mesh.Positions.ToArray();
        var (lowest, highest) = (mesh.BoundsMin, mesh.BoundsMax);

        span.Collapse();

        Assert.True(span.IsCollapsed);
        foreach (var place in new[] { mesh, copy })
        {
            Assert.Equal(1, place.Version);
            Assert.All(place.Positions.AsSpan(8, 8).ToArray(), p => Assert.Equal(place.Positions[8], p));
        }
        Assert.Equal(before[..8], mesh.Positions[..8]);
        Assert.Equal(before[16..], mesh.Positions[16..]);
        // The folded frustum lies between the two others, so the outer ones still set the bounds.
        Assert.Equal((lowest, highest), (mesh.BoundsMin, mesh.BoundsMax));
    }

    /// <summary>
    /// The mesh has 8 vertices, valid at 0 to 7. The rows start before the first, ask for nine, and
    /// run from 5 to 8.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 9)]
    [InlineData(5, 4)]
    public void A_place_or_a_fold_past_the_mesh_is_refused(int first, int count)
    {
        var builder = new MeshBuilder();
        builder.AddFrustum(Vector3.Zero, 1f, 0.5f, 2f, 4, Color.White);
        var mesh = builder.Build().Single();

        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new MeshSpan(count).AddPlace(mesh, first));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => mesh.CollapseVertices(first, count));
        // A refused fold must not raise the version, which would signal a change that did not
        // happen.
        Assert.Equal(0, mesh.Version);
    }
}
