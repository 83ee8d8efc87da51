/*
 * Turns the map's height grid into ground to draw and ground to collide with. BuildTerrain cuts
 * the grid into chunks and has ChunkMesh sample each one twice, at full detail and at FarStride,
 * then hands both meshes to the shared batches; they reach the scene only when those are emitted.
 * Collision uses one height field for the whole map. GroundColor tints each vertex from its
 * height, slope and a repeatable scatter, so rebuilding a map gives the same colours.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

public static partial class MapBuilder
{
    /// <summary>Grid cells per terrain chunk along each side (256 m at 8 m cells).</summary>
    public const int ChunkCells = 32;

    /// <summary>Grid cells per vertex step of a chunk's coarse copy.</summary>
    public const int FarStride = 4;

    /// <summary>Beyond this distance a chunk is drawn from its coarse copy; the fog softens the change.</summary>
    public const float TerrainFarDistance = 320f;

    private static readonly Color Sand = new(0.76f, 0.7f, 0.5f);
    private static readonly Color LowGrass = new(0.36f, 0.55f, 0.24f);
    private static readonly Color HighGrass = new(0.42f, 0.52f, 0.3f);
    private static readonly Color Rock = new(0.56f, 0.53f, 0.47f);

    /// <summary>Ground colour from height above the water, slope (0 flat, 1 vertical) and a little scatter.</summary>
    public static Color GroundColor(float heightAboveWater, float slope, float scatter)
    {
        var grass = Mix(LowGrass, HighGrass, Math.Clamp(heightAboveWater / 90f, 0f, 1f));
        grass = Mix(grass, new Color(0.3f, 0.47f, 0.2f), scatter * 0.5f);
        // Pure sand up to 0.6 above the water, an even blend at 1.1 and full grass at 1.6, where
        // the two branches meet without a visible step.
        var color = heightAboveWater < 1.6f ? Mix(Sand, grass, Math.Clamp(heightAboveWater - 0.6f, 0f, 1f)) : grass;
        // Rock starts at slope 0.22 and stops at 85% from about 0.5, so some ground colour shows
        // even on cliffs.
        return Mix(color, Rock, Math.Clamp((slope - 0.22f) * 3f, 0f, 0.85f));
    }

    internal static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static void BuildTerrain(Scene scene, Transform colliders, MapData map, CellBatches batches)
    {
        var ground = map.Ground;
        // Without water the level is so low that every height counts as far above it: no sand, and
        // the high grass tint throughout. With several waters the lowest surface decides.
        var waterLevel = map.File.Water.Count == 0 ? float.MinValue : map.File.Water.Min(w => w.Center[1] + w.Size[1] * 0.5f);
        // A wrapping grid's last cell closes back onto column 0.
        var cellsX = ground.Wraps ? ground.Columns : ground.Columns - 1;
        var cellsZ = ground.Wraps ? ground.Rows : ground.Rows - 1;
        for (var chunkZ = 0; chunkZ < cellsZ; chunkZ += ChunkCells)
        {
            for (var chunkX = 0; chunkX < cellsX; chunkX += ChunkCells)
            {
                // One more sample than cells, so neighbouring chunks share their border samples.
                // With 70 cells the last chunk starts at 64 and has 6 cells, 7 samples.
                var countX = Math.Min(ChunkCells, cellsX - chunkX) + 1;
                var countZ = Math.Min(ChunkCells, cellsZ - chunkZ) + 1;
                var near = ChunkMesh(ground, waterLevel, chunkX, chunkZ, countX, countZ, 1);
                var far = ChunkMesh(ground, waterLevel, chunkX, chunkZ, countX, countZ, FarStride);
                batches.AddLevelled($"Terrain {chunkX / ChunkCells},{chunkZ / ChunkCells}", near, far, TerrainFarDistance);
            }
        }
        var terrain = scene.CreateObject("Terrain", colliders);
        terrain.Layer = GameLayers.Terrain;
        terrain.Transform.Position = ground.ColliderOrigin;
        var heights = ground.ColliderSamples(out var samplesX, out var samplesZ);
        terrain.AddComponent<HeightFieldCollider>(h => h.SetHeights(heights, samplesX, samplesZ, ground.CellSize));
    }

    /// <summary>One chunk's grid at every <paramref name="stride"/>-th sample; a coarse chunk gets skirts that hide cracks at its edges.</summary>
    private static MeshData ChunkMesh(HeightField ground, float waterLevel, int chunkX, int chunkZ, int countX, int countZ, int stride)
    {
        // Rounds up so a partial last step still gets a vertex: 33 samples at stride 4 give 9
        // vertices, 7 samples give 3.
        var vx = (countX - 1 + stride - 1) / stride + 1;
        var vz = (countZ - 1 + stride - 1) / stride + 1;
        var ring = new List<int>();
        if (stride > 1)
        {
            // Walks the four sides in turn and ends on vertex 0 again, so the skirt closes without
            // a special case.
            for (var c = 0; c < vx; c++) ring.Add(c);
            for (var r = 1; r < vz; r++) ring.Add(r * vx + vx - 1);
            for (var c = vx - 2; c >= 0; c--) ring.Add((vz - 1) * vx + c);
            for (var r = vz - 2; r >= 0; r--) ring.Add(r * vx);
        }
        var builder = new MeshBuilder();
        builder.Reserve(vx * vz + ring.Count);
        var positions = new Vector3[vx * vz];
        var normals = new Vector3[vx * vz];
        var colours = new Color[vx * vz];
        for (var r = 0; r < vz; r++)
        {
            for (var c = 0; c < vx; c++)
            {
                // The clamp puts the last vertex on the chunk's edge when the stride overshoots: 7
                // samples at stride 4 use offsets 0, 4 and 6.
                var column = chunkX + Math.Min(c * stride, countX - 1);
                var row = chunkZ + Math.Min(r * stride, countZ - 1);
                var h = ground.GetHeight(column, row);
                // Slopes come from the full grid whatever the stride, so near and far copies agree
                // on normals and colours at shared samples. At the grid's edge this asks for
                // indices one outside it.
                var dx = ground.GetHeight(column + 1, row) - ground.GetHeight(column - 1, row);
                var dz = ground.GetHeight(column, row + 1) - ground.GetHeight(column, row - 1);
                var i = r * vx + c;
                normals[i] = Vector3.Normalize(new Vector3(-dx, 2f * ground.CellSize, -dz));
                positions[i] = new Vector3(ground.OriginX + column * ground.CellSize, h, ground.OriginZ + row * ground.CellSize);
                colours[i] = GroundColor(h - waterLevel, 1f - normals[i].Y, Hash(column, row));
                builder.AddVertex(positions[i], normals[i], colours[i]);
            }
        }
        for (var r = 0; r < vz - 1; r++)
        {
            for (var c = 0; c < vx - 1; c++)
            {
                var a = r * vx + c;
                builder.AddTriangle(a, a + vx, a + vx + 1);
                builder.AddTriangle(a, a + vx + 1, a + 1);
            }
        }
        // Skirt vertices follow the grid's, in ring order: low + i hangs 4 units below ring[i].
        var low = vx * vz;
        foreach (var index in ring)
        {
            builder.AddVertex(positions[index] - new Vector3(0f, 4f, 0f), normals[index], colours[index]);
        }
        for (var i = 0; i + 1 < ring.Count; i++)
        {
            builder.AddTriangle(ring[i], ring[i + 1], low + i + 1);
            builder.AddTriangle(ring[i], low + i + 1, low + i);
        }
        return builder.Build()[0];
    }
}
