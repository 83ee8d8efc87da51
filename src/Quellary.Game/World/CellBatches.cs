using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.World;

/// <summary>Bakes a map's static geometry into a few meshes per square cell and kind, so the renderer culls whole cells.</summary>
/// <remarks>On a wrapping map every cell near an edge is also placed a map's width away, so the far side shows across the seam.</remarks>
public sealed class CellBatches(float mapSize, bool wraps, float cellSize = CellBatches.DefaultCellSize)
{
    public const float DefaultCellSize = 256f;

    /// <summary>How far past the edge the copies of a wrapping map reach: the fog hides what lies beyond.</summary>
    public const float WrapMargin = 1200f;

    /// <summary>Cells per side of a block whose far copies are merged into one mesh.</summary>
    public const int FarBlockCells = 2;

    private readonly Dictionary<(int X, int Z, BatchKind Kind), MeshBuilder> _builders = [];
    private readonly Dictionary<(int X, int Z, BatchKind Kind), MeshBuilder> _farBuilders = [];
    private readonly Dictionary<BatchKind, float> _farDistances = [];
    private readonly List<(string Name, MeshData Near, MeshData Far, float FarDistance)> _levelled = [];
    private readonly List<MeshSpan> _farSpans = [];

    public float CellSize { get; } = cellSize;

    /// <summary>The builder of the cell that holds (x, z) for one kind of geometry.</summary>
    public MeshBuilder At(float x, float z, BatchKind kind) => BuilderAt(_builders, x, z, kind);

    /// <summary>The builder of the coarse copy of a cell's geometry, drawn beyond <paramref name="farDistance"/> instead of the fine one.</summary>
    public MeshBuilder FarAt(float x, float z, BatchKind kind, float farDistance)
    {
        _farDistances[kind] = farDistance;
        return BuilderAt(_farBuilders, x, z, kind);
    }

    private MeshBuilder BuilderAt(Dictionary<(int X, int Z, BatchKind Kind), MeshBuilder> builders, float x, float z, BatchKind kind)
    {
        var half = mapSize * 0.5f;
        var key = ((int)MathF.Floor((x + half) / CellSize), (int)MathF.Floor((z + half) / CellSize), kind);
        if (!builders.TryGetValue(key, out var builder))
        {
            builder = new MeshBuilder();
            builders[key] = builder;
        }
        return builder;
    }

    /// <summary>
    /// Follows a part reserved in a builder from <see cref="FarAt"/> into the far group its cell is merged into, so
    /// taking the part out takes it out of the group too. (Wrap copies share their cell's mesh and need nothing.)
    /// </summary>
    public void TrackFar(MeshSpan span) => _farSpans.Add(span);

    /// <summary>A finished terrain chunk with a coarse copy drawn beyond <paramref name="farDistance"/>.</summary>
    public void AddLevelled(string name, MeshData near, MeshData far, float farDistance) => _levelled.Add((name, near, far, farDistance));

    /// <summary>Makes one object per baked mesh under <paramref name="root"/>, plus the wrap copies; returns the renderers made.</summary>
    public List<StaticMeshRenderer> Emit(Scene scene, Transform root)
    {
        var made = new List<StaticMeshRenderer>();
        var materials = new Dictionary<BatchKind, Material>();
        var ground = MaterialFor(BatchKind.Terrain);
        foreach (var (name, near, far, farDistance) in _levelled)
        {
            foreach (var offset in Offsets(near))
            {
                var placed = Place(scene, root, offset == Vector3.Zero ? name : name + " wrapped", near, BatchKind.Terrain, ground, offset);
                placed.FarMesh = far;
                placed.FarDistance = farDistance;
                made.Add(placed);
            }
        }
        _levelled.Clear();
        foreach (var ((x, z, kind), builder) in _builders.OrderBy(b => (b.Key.Kind, b.Key.Z, b.Key.X)))
        {
            var material = materials.TryGetValue(kind, out var m) ? m : materials[kind] = MaterialFor(kind);
            var meshes = builder.Build();
            // A coarse copy pairs with its fine mesh only when both fit one mesh each.
            var far = _farBuilders.TryGetValue((x, z, kind), out var farBuilder) ? farBuilder.Build() : [];
            var farMesh = meshes.Count == 1 && far.Count == 1 ? far[0] : null;
            foreach (var mesh in meshes)
            {
                var name = $"{kind} {x},{z}";
                foreach (var offset in Offsets(mesh))
                {
                    var placed = Place(scene, root, offset == Vector3.Zero ? name : name + " wrapped", mesh, kind, material, offset);
                    if (farMesh is not null)
                    {
                        placed.FarMesh = farMesh;
                        placed.FarDistance = _farDistances[kind];
                    }
                    made.Add(placed);
                }
            }
        }
        _builders.Clear();
        _farBuilders.Clear();
        made.AddRange(GroupFarCopies(scene, root, made));
        _farSpans.Clear();
        return made;
    }

    /// <summary>Merges the far copies of neighbouring cells, per block and material, into far groups drawn in one go.</summary>
    private IEnumerable<StaticMeshRenderer> GroupFarCopies(Scene scene, Transform root, List<StaticMeshRenderer> cells)
    {
        var blockSize = CellSize * FarBlockCells;
        var blocks = cells
            .Where(r => r.FarMesh is not null)
            .GroupBy(r => (r.Material, r.FarDistance, r.SceneObject.Layer,
                X: (int)MathF.Floor(r.WorldCentre.X / blockSize), Z: (int)MathF.Floor(r.WorldCentre.Z / blockSize)))
            .ToList();
        var spansByMesh = _farSpans
            .SelectMany(span => span.Places.Select(place => (span, place.Mesh, place.First)))
            .ToLookup(p => p.Mesh, p => (p.span, p.First));
        foreach (var block in blocks)
        {
            var members = block.ToList();
            var merged = members.Count < 2 ? null : MeshData.Combine(members.Select(m => (m.FarMesh!, m.Transform.Position)).ToList());
            if (merged is null)
            {
                continue;
            }
            // The merged mesh holds the members' vertices one after the other, in the members' order.
            var start = 0;
            foreach (var member in members)
            {
                foreach (var (span, first) in spansByMesh[member.FarMesh!])
                {
                    span.AddPlace(merged, start + first);
                }
                start += member.FarMesh!.VertexCount;
            }
            var group = scene.CreateObject($"Far {members[0].SceneObject.Name.Split(' ')[0]} {block.Key.X},{block.Key.Z}", root);
            group.Layer = block.Key.Layer;
            var renderer = group.AddComponent<StaticMeshRenderer>(r =>
            {
                r.Mesh = merged;
                r.Material = block.Key.Material;
                r.ShownBeyond = block.Key.FarDistance;
            });
            foreach (var member in members)
            {
                member.FarGroup = renderer;
            }
            yield return renderer;
        }
    }

    /// <summary>The scene layer of a kind of geometry.</summary>
    public static int LayerOf(BatchKind kind) => kind switch
    {
        BatchKind.Terrain => GameLayers.Terrain,
        BatchKind.Road => GameLayers.Road,
        BatchKind.Buildings => GameLayers.Buildings,
        BatchKind.Trees => GameLayers.Buildings,
        _ => GameLayers.Terrain,
    };

    private static Material MaterialFor(BatchKind kind) => kind switch
    {
        BatchKind.Water => new Material { Kind = MaterialKind.Water, Color = new Color(0.16f, 0.36f, 0.5f, 0.82f), Shininess = 0.8f },
        BatchKind.Buildings => new Material { Shininess = 0.1f },
        BatchKind.Road => new Material { Shininess = 0.05f },
        _ => new Material(),
    };

    /// <summary>Where a mesh is placed: where it is, and on a wrapping map a map's width away wherever that lies near the map.</summary>
    private IEnumerable<Vector3> Offsets(MeshData mesh)
    {
        yield return Vector3.Zero;
        if (!wraps)
        {
            yield break;
        }
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var offset = new Vector3(dx * mapSize, 0f, dz * mapSize);
                if ((dx != 0 || dz != 0) && NearMap(mesh, offset))
                {
                    yield return offset;
                }
            }
        }
    }

    private bool NearMap(MeshData mesh, Vector3 offset)
    {
        var half = mapSize * 0.5f;
        var min = mesh.BoundsMin + offset;
        var max = mesh.BoundsMax + offset;
        var gapX = MathF.Max(0f, MathF.Max(min.X - half, -half - max.X));
        var gapZ = MathF.Max(0f, MathF.Max(min.Z - half, -half - max.Z));
        return MathF.Sqrt(gapX * gapX + gapZ * gapZ) < WrapMargin;
    }

    private static StaticMeshRenderer Place(Scene scene, Transform root, string name, MeshData mesh, BatchKind kind, Material material,
        Vector3 offset)
    {
        var part = scene.CreateObject(name, root);
        part.Layer = LayerOf(kind);
        part.Transform.LocalPosition = offset;
        return part.AddComponent<StaticMeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }
}
