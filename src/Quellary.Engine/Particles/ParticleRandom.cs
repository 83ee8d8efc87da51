namespace Quellary.Engine.Particles;

/// <summary>A small seeded xorshift source, so an emitter's draws repeat from run to run without allocating.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(int seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : (uint)seed;
    }

    /// <summary>A value in [0, 1).</summary>
    public float NextUnit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public float Next(in ParticleRange range) => range.Lerp(NextUnit());
}
