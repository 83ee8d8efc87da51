using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>Debug lines in world space: each pair of points is one segment, drawn unlit and without depth fog.</summary>
public sealed class LineRenderer : Component
{
    private static readonly SceneRegistry<LineRenderer> EnabledOnes = new();

    /// <summary>Segment end points, two per segment, in world space.</summary>
    public Vector3[] Segments { get; set; } = [];

    public Color Color { get; set; } = Color.White;

    /// <summary>Centre of the segments' bounds; with <see cref="Radius"/> it lets the renderer skip far sets.</summary>
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = float.MaxValue;

    /// <summary>Sets whose bounds lie farther than this from the camera are not drawn.</summary>
    public float DrawDistance { get; set; } = 600f;

    /// <summary>The enabled line sets of a scene on active objects.</summary>
    public static IReadOnlyList<LineRenderer> EnabledIn(Scene.Scene scene) => EnabledOnes.In(scene);

    /// <summary>Sets the segments and works out their bounds.</summary>
    public void SetSegments(Vector3[] segments)
    {
        Segments = segments;
        if (segments.Length == 0)
        {
            Centre = Vector3.Zero;
            Radius = 0f;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in segments)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Centre = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
    }

    protected internal override void OnEnable()
    {
        EnabledOnes.Add(this);
    }

    protected internal override void OnDisable()
    {
        EnabledOnes.Remove(this);
    }

    internal override void MovedFrom(Scene.Scene from) => EnabledOnes.Move(this, from);
}
