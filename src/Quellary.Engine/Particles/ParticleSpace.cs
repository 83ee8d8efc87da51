namespace Quellary.Engine.Particles;

/// <summary>Where an emitter's particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>Particles move with the emitter's object, like flames on a car.</summary>
    Local,

    /// <summary>Particles stay where they were emitted while the emitter moves on, like a smoke trail.</summary>
    World,
}
