namespace Quellary.Engine.Particles;

/// <summary>How the renderer mixes an emitter's particles into the frame; each value is drawn as one batch.</summary>
public enum ParticleBlend
{
    /// <summary>Covers what lies behind by the particle's alpha (smoke, steam, water).</summary>
    Alpha,

    /// <summary>Adds light to what lies behind (fire, sparks, glow).</summary>
    Additive,
}
