namespace Quellary.MapGen;

/// <summary>Smooth value noise on a lattice that repeats after a whole number of cells, so wrapped ground tiles.</summary>
internal sealed class PeriodicNoise
{
    private readonly float[] _values;
    private readonly int _cells;
    private readonly float _period;

    public PeriodicNoise(Random random, int cells, float period)
    {
        _cells = cells;
        _period = period;
        _values = new float[cells * cells];
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = (float)(random.NextDouble() * 2.0 - 1.0);
        }
    }

    /// <summary>Noise in -1..1 at a position; the pattern repeats every period metres on both axes.</summary>
    public float Sample(float x, float z)
    {
        var gx = x / _period * _cells;
        var gz = z / _period * _cells;
        var ix = (int)MathF.Floor(gx);
        var iz = (int)MathF.Floor(gz);
        var fx = Smooth(gx - ix);
        var fz = Smooth(gz - iz);
        var a = Value(ix, iz) + (Value(ix + 1, iz) - Value(ix, iz)) * fx;
        var b = Value(ix, iz + 1) + (Value(ix + 1, iz + 1) - Value(ix, iz + 1)) * fx;
        return a + (b - a) * fz;
    }

    private float Value(int ix, int iz)
    {
        ix %= _cells;
        iz %= _cells;
        if (ix < 0) { ix += _cells; }
        if (iz < 0) { iz += _cells; }
        return _values[iz * _cells + ix];
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
