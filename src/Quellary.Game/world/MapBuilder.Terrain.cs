/*
 * Turns the map's height grid into the drawn ground and the collider under it. BuildTerrain walks
 * the grid in square chunks and writes each one into a terrain batch picked by position, with
 * vertex colours from GroundColor. It then copies the same heights into a single height field for
 * the whole map, so the drawn ground and the solid ground agree.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Maps;

namespace Quellary.World;

public static partial class MapBuilder
{
    /// <summary>Grid cells per terrain chunk along each side (256 m at 8 m cells).</summary>
    public const int ChunkCells = 32;

    private static readonly Color Sand = new(0.76f, 0.7f, 0.5f);
    private static readonly Color LowGrass = new(0.36f, 0.55f, 0.24f);
    private static readonly Color HighGrass = new(0.42f, 0.52f, 0.3f);
    private static readonly Color Rock = new(0.47f, 0.45f, 0.42f);

    /// <summary>Ground colour from height above the water, slope (0 flat, 1 vertical) and a little scatter.</summary>
    public static Color GroundColor(float heightAboveWater, float slope, float scatter)
    {
        var grass = Mix(LowGrass, HighGrass, Math.Clamp(heightAboveWater / 90f, 0f, 1f));
        grass = Mix(grass, new Color(0.3f, 0.47f, 0.2f), scatter * 0.5f);
        // Sand fades to grass between 0.6 and 1.6 m above the water: at 1.1 m the factor is 0.5.
        // At 1.6 m it reaches 1, so the colour does not jump where the branch changes.
        var color = heightAboveWater < 1.6f ? Mix(Sand, grass, Math.Clamp(heightAboveWater - 0.6f, 0f, 1f)) : grass;
        // Rock begins at slope 0.14 and is complete from 0.39, since (0.39 - 0.14) * 4 = 1. It is
        // mixed in last, so steep sand turns to rock too.
        return Mix(color, Rock, Math.Clamp((slope - 0.14f) * 4f, 0f, 1f));
    }

    internal static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static void BuildTerrain(Scene scene, Transform colliders, MapData map, CellBatches batches)
    {
        var ground = map.Ground;
        // The highest water surface counts, centre plus half the height. With no water the level
        // is float.MinValue, so the ground lies far above it and gets no sand.
        var waterLevel = map.File.Water.Count == 0 ? float.MinValue : map.File.Water.Min(w => w.Center[1] + w.Size[1] * 0.5f);
        // A wrapping grid's last cell closes back onto column 0.
        var cellsX = ground.Wraps ? ground.Columns : ground.Columns - 1;
        var cellsZ = ground.Wraps ? ground.Rows : ground.Rows - 1;
        for (var chunkZ = 0; chunkZ < cellsZ; chunkZ += ChunkCells)
        {
            for (var chunkX = 0; chunkX < cellsX; chunkX += ChunkCells)
            {
                // There is one more vertex than cells, so neighbouring chunks both hold their
                // shared edge: 70 cells give chunks of 33, 33 and 7 vertices.
                var countX = Math.Min(ChunkCells, cellsX - chunkX) + 1;
                var countZ = Math.Min(ChunkCells, cellsZ - chunkZ) + 1;
                var centreX = ground.OriginX + (chunkX + countX / 2f) * ground.CellSize;
                var centreZ = ground.OriginZ + (chunkZ + countZ / 2f) * ground.CellSize;
                var builder = batches.At(centreX, centreZ, BatchKind.Terrain);
                var first = builder.Reserve(countX * countZ);
                for (var r = 0; r < countZ; r++)
                {
                    for (var c = 0; c < countX; c++)
                    {
                        var column = chunkX + c;
                        var row = chunkZ + r;
                        var h = ground.GetHeight(column, row);
                        // Slopes come from the grid neighbours on both sides, not from the chunk's
                        // own triangles, so an edge vertex held by two chunks gets the same normal
                        // in both and no seam shows. At the rim this asks GetHeight for index -1
                        // and for one past the last sample.
                        var dx = ground.GetHeight(column + 1, row) - ground.GetHeight(column - 1, row);
                        var dz = ground.GetHeight(column, row + 1) - ground.GetHeight(column, row - 1);
                        var normal = Vector3.Normalize(new Vector3(-dx, 2f * ground.CellSize, -dz));
                        var position = new Vector3(ground.OriginX + column * ground.CellSize, h, ground.OriginZ + row * ground.CellSize);
                        builder.AddVertex(position, normal, GroundColor(h - waterLevel, 1f - normal.Y * 1.0f, Hash(column, row)));
                    }
                }
                for (var r = 0; r < countZ - 1; r++)
                {
                    for (var c = 0; c < countX - 1; c++)
                    {
                        // Vertices were added row by row, so a + countX is the same column one row
                        // on. Both triangles are wound to face up.
                        var a = first + r * countX + c;
                        builder.AddTriangle(a, a + countX, a + countX + 1);
                        builder.AddTriangle(a, a + countX + 1, a + 1);
                    }
                }
            }
        }
        var terrain = scene.CreateObject("Terrain", colliders);
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = new Vector3(ground.OriginX, 0f, ground.OriginZ);
        var samplesX = cellsX + 1;
        var samplesZ = cellsZ + 1;
        var heights = new float[samplesX * samplesZ];
        for (var r = 0; r < samplesZ; r++)
        {
            for (var c = 0; c < samplesX; c++)
            {
                heights[r * samplesX + c] = ground.GetHeight(c, r);
            }
        }
        terrain.AddComponent<HeightFieldCollider>(h => h.SetHeights(heights, samplesX, samplesZ, ground.CellSize));
    }
}
