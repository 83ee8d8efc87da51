namespace Quellary.Engine.Particles;

/// <summary>A value drawn at random between two bounds for each new particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);

    internal float Lerp(float t) => Min + (Max - Min) * t;
}
