namespace Quellary.Engine.Particles;

/// <summary>Which way an emitter's particle quads face.</summary>
public enum ParticleAlignment
{
    /// <summary>Toward the eye (smoke, flames, sparks).</summary>
    Billboard,

    /// <summary>Flat on the ground, facing up, turned by the particle's rotation (puddles, light cast on the ground).</summary>
    Horizontal,
}
