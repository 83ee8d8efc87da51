/*
 * Keys are checked and copied once into parallel time and value arrays, which KeyLerp then
 * searches on each evaluation to pick the values to blend.
 */
namespace Quellary.Engine.Particles;

/// <summary>A factor over a particle's life (0 at birth, 1 at death), linear between its keys.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys as (life fraction, value) pairs in rising life order.</summary>
    public ParticleCurve(params ReadOnlySpan<(float Time, float Value)> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // Equal times pass and make a step: with keys (0.5, 1) and (0.5, 0) the value drops
            // from 1 to 0 there.
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Curve keys must be in rising time order.", nameof(keys));
            }
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
    }

    public static ParticleCurve Constant(float value) => new((0f, value));

    public static ParticleCurve Linear(float atBirth, float atDeath) => new((0f, atBirth), (1f, atDeath));

    /// <summary>
    /// Holds the end values outside the keys, so index + 1 is read only when a later key exists.
    /// Linear(2, 4) at 0.25 gives 2 + 2 * 0.25 = 2.5.
    /// </summary>
    public float Evaluate(float life) => KeyLerp.Evaluate(_times, life, out var index, out var t) switch
    {
        KeyLerp.Place.Before => _values[0],
        KeyLerp.Place.After => _values[^1],
        _ => _values[index] + (_values[index + 1] - _values[index]) * t,
    };
}
