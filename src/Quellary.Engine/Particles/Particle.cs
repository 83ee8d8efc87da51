using System.Numerics;
using Quellary.Engine.Rendering;

namespace Quellary.Engine.Particles;

/// <summary>One live particle, in its emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds since birth.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds from birth to death.</summary>
    public float Lifetime { get; internal set; }

    /// <summary>Side of the particle's quad, in metres, after the size-over-life factor.</summary>
    public float Size { get; internal set; }

    /// <summary>Colour after the colour-over-life factor.</summary>
    public Color Color { get; internal set; }

    /// <summary>Turn of the quad about the view axis, in radians.</summary>
    public float Rotation { get; internal set; }

    internal float StartSize;
    internal Color StartColor;
    internal float Spin;

    /// <summary>World point up to which this particle's path has been tested for collisions.</summary>
    internal Vector3 CheckedFrom;

    public readonly float LifeFraction => Lifetime > 0f ? Age / Lifetime : 1f;
}
