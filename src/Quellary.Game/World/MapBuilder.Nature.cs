using System.Numerics;
using Quellary.Engine.Audio;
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

    private const int TrunkSides = 5;
    private const int ConiferSides = 7;
    private const int CrownSides = 8;
    private const int FarTreeSides = 5;

    private static readonly Color Bark = new(0.36f, 0.26f, 0.17f);

    private static void BuildTrees(Scene scene, CellGroups colliders, Transform felledParent, MapData map, CellBatches batches)
    {
        var trees = map.File.Trees;
        for (var i = 0; i + 3 < trees.Length; i += 4)
        {
            var basePoint = new Vector3(trees[i], trees[i + 1], trees[i + 2]);
            var height = trees[i + 3];
            var seed = i / 4;
            var near = AddTree(batches.At(basePoint.X, basePoint.Z, BatchKind.Trees), basePoint, height, seed);
            var far = AddFarTree(batches.FarAt(basePoint.X, basePoint.Z, BatchKind.Trees, TreeFarDistance), basePoint, height, seed);
            batches.TrackFar(far);
            var trunk = scene.CreateObject("Tree", colliders.At(basePoint.X, basePoint.Z));
            trunk.Layer = GameLayers.Buildings;
            trunk.Transform.Position = basePoint + new Vector3(0f, 1.5f, 0f);
            trunk.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 3f, 0.5f));
            trunk.AddComponent<TreeSnap>(t =>
            {
                t.BasePoint = basePoint;
                t.Height = height;
                t.Seed = seed;
                t.NearSpan = near;
                t.FarSpan = far;
                t.FelledParent = felledParent;
            });
        }
    }

    /// <summary>A conifer (stacked cones) or a broadleaf tree (a rounded crown), chosen and tinted by the seed; returns its vertices.</summary>
    internal static MeshSpan AddTree(MeshBuilder builder, Vector3 basePoint, float height, int seed)
    {
        var (conifer, crownColour) = TreeKind(seed);
        var span = builder.ReserveSpan(2 * TrunkSides + (conifer ? 2 * 2 * ConiferSides : 3 * 2 * CrownSides));
        var trunkHeight = height * (conifer ? 0.25f : 0.4f);
        builder.AddFrustum(basePoint - new Vector3(0f, 0.3f, 0f), height * 0.035f + 0.12f, height * 0.025f + 0.08f, trunkHeight + 0.3f, TrunkSides, Bark);
        if (conifer)
        {
            var radius = height * 0.28f;
            builder.AddFrustum(basePoint + new Vector3(0f, trunkHeight, 0f), radius, radius * 0.35f, height * 0.45f, ConiferSides, crownColour);
            builder.AddFrustum(basePoint + new Vector3(0f, trunkHeight + height * 0.35f, 0f), radius * 0.7f, 0f, height * 0.4f, ConiferSides,
                Mix(crownColour, new Color(0.2f, 0.4f, 0.2f), 0.3f));
            return span;
        }
        var crown = height * 0.33f;
        var bottom = basePoint + new Vector3(0f, trunkHeight - crown * 0.2f, 0f);
        builder.AddFrustum(bottom, crown * 0.55f, crown, crown * 0.7f, CrownSides, Mix(crownColour, Color.Black, 0.15f));
        builder.AddFrustum(bottom + new Vector3(0f, crown * 0.7f, 0f), crown, crown * 0.75f, crown * 0.6f, CrownSides, crownColour);
        builder.AddFrustum(bottom + new Vector3(0f, crown * 1.3f, 0f), crown * 0.75f, 0.1f, crown * 0.5f, CrownSides, Mix(crownColour, Color.White, 0.08f));
        return span;
    }

    /// <summary>A distant tree: one five-sided cone in the crown's colour; returns its vertices.</summary>
    internal static MeshSpan AddFarTree(MeshBuilder builder, Vector3 basePoint, float height, int seed)
    {
        var span = builder.ReserveSpan(2 * FarTreeSides);
        builder.AddFrustum(basePoint, height * 0.3f, 0f, height, FarTreeSides, TreeKind(seed).CrownColour);
        return span;
    }

    /// <summary>
    /// A copy of a snapped tree on a body of its own, standing where the tree stood and already tipping the way the
    /// truck was going, about its foot; it cracks, sheds leaves, and thuds when it lands.
    /// </summary>
    internal static FelledTree BuildFelledTree(Scene scene, Transform parent, Vector3 basePoint, float height, int seed, Vector3 hitVelocity)
    {
        // Felled trees lie on the ground and against walls; the trucks and the traffic drive through them.
        var layers = PhysicsWorld.Of(scene).LayerCollisions;
        for (var layer = 0; layer < 32; layer++)
        {
            var lies = layer is GameLayers.Terrain or GameLayers.Road or GameLayers.Buildings or GameLayers.FelledTrees;
            layers.IgnoreLayerCollision(GameLayers.FelledTrees, layer, !lies);
        }
        var mesh = new MeshBuilder();
        AddTree(mesh, Vector3.Zero, height, seed);
        var tree = scene.CreateObject("Felled Tree", parent);
        tree.Layer = GameLayers.FelledTrees;
        tree.Transform.Position = basePoint;
        tree.AddComponent<StaticMeshRenderer>(r => r.Mesh = mesh.Build()[0]);
        // Lifted a little off the foot, so the box starts clear of sloping ground; narrower than the crown, so the trunk
        // comes to lie near the ground with the branches flattened under it rather than propped up on the crown.
        var box = tree.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(height * 0.1f, height * 0.9f, height * 0.1f);
            c.Center = new Vector3(0f, 0.3f + height * 0.45f, 0f);
        });
        var body = tree.AddComponent<RigidBody>(b =>
        {
            b.Mass = 50f * height;
            b.AngularDrag = 0.3f;
            b.Interpolation = RigidBodyInterpolation.Interpolate;
        });
        var along = hitVelocity.LengthSquared() > 0f ? Vector3.Normalize(hitVelocity) : Vector3.UnitZ;
        // A faster hit throws it down faster; the foot stays put as it starts to tip.
        var spin = Vector3.Cross(Vector3.UnitY, along) * Math.Clamp(hitVelocity.Length() / height * 0.35f, 0.3f, 1.2f);
        body.AngularVelocity = spin;
        body.Velocity = Vector3.Cross(spin, box.Center);
        var leaves = scene.Instantiate(Effects.EffectTemplates.TreeLeaves, tree.Transform);
        leaves.Transform.LocalPosition = new Vector3(0f, height * 0.7f, 0f);
        var (crack, thud) = GameClips.TreeSounds;
        return tree.AddComponent<FelledTree>(f =>
        {
            f.Body = body;
            f.Sound = tree.AddComponent<AudioSource>(a => a.Spatial = true);
            f.Leaves = leaves.GetComponent<Engine.Particles.ParticleEmitter>();
            f.Crack = crack;
            f.Thud = thud;
        });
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
