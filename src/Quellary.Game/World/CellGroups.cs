using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

/// <summary>One parent object per 256 m cell, so a <see cref="PropStreamer"/> can bring a whole cell in or out at once.</summary>
public sealed class CellGroups(Scene scene, Transform parent, string name, MapData map)
{
    private readonly Dictionary<(int X, int Z), SceneObject> _cells = [];

    /// <summary>The parent for things standing at (x, z).</summary>
    public Transform At(float x, float z, int layer = GameLayers.Default)
    {
        var size = CellBatches.DefaultCellSize;
        var key = ((int)MathF.Floor((x + map.HalfSize) / size), (int)MathF.Floor((z + map.HalfSize) / size));
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = scene.CreateObject($"{name} {key.Item1},{key.Item2}", parent);
            cell.Layer = layer;
            _cells[key] = cell;
        }
        return cell.Transform;
    }

    /// <summary>Hands every cell to a streamer that brings it in near the camera.</summary>
    public void StreamWith(PropStreamer streamer)
    {
        var size = CellBatches.DefaultCellSize;
        foreach (var ((x, z), cell) in _cells)
        {
            streamer.AddCell(cell, new Vector3((x + 0.5f) * size - map.HalfSize, 0f, (z + 0.5f) * size - map.HalfSize));
        }
    }
}
