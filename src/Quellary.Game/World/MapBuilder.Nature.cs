using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

public static partial class MapBuilder
{
    /// <summary>Metres between the vertices of a water surface; the waves move them.</summary>
    public const float WaterStep = 16f;

    /// <summary>Beyond this distance a cell's trees are drawn as single cones.</summary>
    public const float TreeFarDistance = 380f;

    private static readonly Color Bark = new(0.36f, 0.26f, 0.17f);

    private static void BuildTrees(Scene scene, CellGroups colliders, MapData map, CellBatches batches)
    {
        var trees = map.File.Trees;
        for (var i = 0; i + 3 < trees.Length; i += 4)
        {
            var basePoint = new Vector3(trees[i], trees[i + 1], trees[i + 2]);
            var height = trees[i + 3];
            AddTree(batches.At(basePoint.X, basePoint.Z, BatchKind.Trees), basePoint, height, i / 4);
            AddFarTree(batches.FarAt(basePoint.X, basePoint.Z, BatchKind.Trees, TreeFarDistance), basePoint, height, i / 4);
            var trunk = scene.CreateObject("Tree", colliders.At(basePoint.X, basePoint.Z));
            trunk.Layer = GameLayers.Buildings;
            trunk.Transform.Position = basePoint + new Vector3(0f, 1.5f, 0f);
            trunk.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 3f, 0.5f));
        }
    }

    /// <summary>A conifer (stacked cones) or a broadleaf tree (a rounded crown), chosen and tinted by the seed.</summary>
    internal static void AddTree(MeshBuilder builder, Vector3 basePoint, float height, int seed)
    {
        var (conifer, crownColour) = TreeKind(seed);
        var trunkHeight = height * (conifer ? 0.25f : 0.4f);
        builder.AddFrustum(basePoint - new Vector3(0f, 0.3f, 0f), height * 0.035f + 0.12f, height * 0.025f + 0.08f, trunkHeight + 0.3f, 5, Bark);
        if (conifer)
        {
            var radius = height * 0.28f;
            builder.AddFrustum(basePoint + new Vector3(0f, trunkHeight, 0f), radius, radius * 0.35f, height * 0.45f, 7, crownColour);
            builder.AddFrustum(basePoint + new Vector3(0f, trunkHeight + height * 0.35f, 0f), radius * 0.7f, 0f, height * 0.4f, 7,
                Mix(crownColour, new Color(0.2f, 0.4f, 0.2f), 0.3f));
            return;
        }
        var crown = height * 0.33f;
        var bottom = basePoint + new Vector3(0f, trunkHeight - crown * 0.2f, 0f);
        builder.AddFrustum(bottom, crown * 0.55f, crown, crown * 0.7f, 8, Mix(crownColour, Color.Black, 0.15f));
        builder.AddFrustum(bottom + new Vector3(0f, crown * 0.7f, 0f), crown, crown * 0.75f, crown * 0.6f, 8, crownColour);
        builder.AddFrustum(bottom + new Vector3(0f, crown * 1.3f, 0f), crown * 0.75f, 0.1f, crown * 0.5f, 8, Mix(crownColour, Color.White, 0.08f));
    }

    /// <summary>A distant tree: one five-sided cone in the crown's colour.</summary>
    internal static void AddFarTree(MeshBuilder builder, Vector3 basePoint, float height, int seed)
    {
        builder.AddFrustum(basePoint, height * 0.3f, 0f, height, 5, TreeKind(seed).CrownColour);
    }

    /// <summary>Whether a tree is a conifer and the colour of its crown, both from its seed, so near and far copies agree.</summary>
    private static (bool Conifer, Color CrownColour) TreeKind(int seed)
    {
        var tint = Hash(seed, 7);
        return Hash(seed, 11) < 0.45f
            ? (true, new Color(0.13f + tint * 0.08f, 0.3f + tint * 0.12f, 0.16f))
            : (false, new Color(0.24f + tint * 0.14f, 0.42f + tint * 0.14f, 0.17f + tint * 0.04f));
    }

    private static void BuildWater(Scene scene, Transform colliders, MapData map, CellBatches batches)
    {
        foreach (var water in map.File.Water)
        {
            var centre = Point(water.Center);
            var size = Point(water.Size);
            var top = centre.Y + size.Y * 0.5f;
            var builder = batches.At(centre.X, centre.Z, BatchKind.Water);
            var countX = Math.Max(2, (int)MathF.Ceiling(size.X / WaterStep) + 1);
            var countZ = Math.Max(2, (int)MathF.Ceiling(size.Z / WaterStep) + 1);
            // Big seas are split into strips that each fit one mesh.
            var rowsPerBlock = Math.Max(2, MeshData.MaxVertices / countX);
            for (var startRow = 0; startRow < countZ - 1; startRow += rowsPerBlock - 1)
            {
                var rows = Math.Min(rowsPerBlock, countZ - startRow);
                var first = builder.Reserve(countX * rows);
                for (var r = 0; r < rows; r++)
                {
                    for (var c = 0; c < countX; c++)
                    {
                        var x = centre.X - size.X * 0.5f + size.X * c / (countX - 1);
                        var z = centre.Z - size.Z * 0.5f + size.Z * (startRow + r) / (countZ - 1);
                        builder.AddVertex(new Vector3(x, top, z), Vector3.UnitY, Color.White);
                    }
                }
                for (var r = 0; r < rows - 1; r++)
                {
                    for (var c = 0; c < countX - 1; c++)
                    {
                        var a = first + r * countX + c;
                        builder.AddTriangle(a, a + countX, a + countX + 1);
                        builder.AddTriangle(a, a + countX + 1, a + 1);
                    }
                }
            }
            var volume = scene.CreateObject(water.Name, colliders);
            volume.Tag = water.Tag;
            volume.Transform.Position = centre;
            volume.AddComponent<BoxCollider>(c =>
            {
                c.Size = size;
                c.IsTrigger = true;
            });
        }
    }
}
