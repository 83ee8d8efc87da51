using System.Numerics;
using Quellary.Game.Traffic;

namespace Quellary.Game.Maps;

/// <summary>A loaded, validated map: its stored records, the decoded ground and the traffic network.</summary>
public sealed class MapData
{
    public MapData(string fileName, MapFile file, HeightField ground, MapTrafficData traffic)
    {
        FileName = fileName;
        File = file;
        Ground = ground;
        Traffic = traffic;
        IntersectionCount = traffic.RoadData.Where(r => r.IntersectionID >= 0).Select(r => r.IntersectionID).Distinct().Count();
    }

    public string FileName { get; }

    public MapFile File { get; }

    public HeightField Ground { get; }

    public MapTrafficData Traffic { get; }

    public int IntersectionCount { get; }

    public float Size => File.Size;

    public float HalfSize => File.Size * 0.5f;

    /// <summary>The network's lane count over all roads.</summary>
    public int LaneCount => Traffic.RoadData.Sum(r => r.LaneCount);

    /// <summary>On a wrapping map, the same place brought into [-half, half) on x and z; elsewhere the position itself.</summary>
    public Vector3 Wrap(Vector3 position)
    {
        if (!File.Wraps)
        {
            return position;
        }
        return new Vector3(WrapCoordinate(position.X, File.Size), position.Y, WrapCoordinate(position.Z, File.Size));
    }

    /// <summary>Brings a coordinate into [-size/2, size/2).</summary>
    public static float WrapCoordinate(float value, float size)
    {
        var half = size * 0.5f;
        var shifted = (value + half) % size;
        if (shifted < 0f)
        {
            shifted += size;
        }
        return shifted - half;
    }
}
