using System.Numerics;

namespace Quellary.Engine.Navigation;

/// <summary>The storage of an A* search over a mesh's polygons, sized once for the mesh and reused by every search.</summary>
internal sealed class PathSearch
{
    public PathSearch(int polygons, int links)
    {
        Cost = new float[polygons];
        Entry = new Vector3[polygons];
        Parent = new int[polygons];
        ParentLink = new int[polygons];
        Seen = new int[polygons];
        Closed = new int[polygons];
        HeapCost = new float[links + 1];
        HeapPolygon = new int[links + 1];
        Left = new Vector3[polygons + 1];
        Right = new Vector3[polygons + 1];
        Chain = new int[polygons];
    }

    public float[] Cost { get; }

    /// <summary>Where the search entered each polygon: the start, or the middle of the opening it came through.</summary>
    public Vector3[] Entry { get; }

    public int[] Parent { get; }

    public int[] ParentLink { get; }

    public int[] Seen { get; }

    public int[] Closed { get; }

    /// <summary>The open list as a binary heap; a polygon may sit in it more than once, stale entries are skipped.</summary>
    public float[] HeapCost { get; }

    public int[] HeapPolygon { get; }

    public int HeapCount { get; set; }

    /// <summary>The openings along the found corridor, for the funnel.</summary>
    public Vector3[] Left { get; }

    public Vector3[] Right { get; }

    public int[] Chain { get; }

    public int Stamp { get; set; }

    public void Push(float cost, int polygon)
    {
        var i = HeapCount++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (HeapCost[parent] <= cost)
            {
                break;
            }
            HeapCost[i] = HeapCost[parent];
            HeapPolygon[i] = HeapPolygon[parent];
            i = parent;
        }
        HeapCost[i] = cost;
        HeapPolygon[i] = polygon;
    }

    public int Pop()
    {
        var top = HeapPolygon[0];
        var count = --HeapCount;
        var cost = HeapCost[count];
        var polygon = HeapPolygon[count];
        var i = 0;
        while (true)
        {
            var child = i * 2 + 1;
            if (child >= count)
            {
                break;
            }
            if (child + 1 < count && HeapCost[child + 1] < HeapCost[child])
            {
                child++;
            }
            if (HeapCost[child] >= cost)
            {
                break;
            }
            HeapCost[i] = HeapCost[child];
            HeapPolygon[i] = HeapPolygon[child];
            i = child;
        }
        HeapCost[i] = cost;
        HeapPolygon[i] = polygon;
        return top;
    }
}
