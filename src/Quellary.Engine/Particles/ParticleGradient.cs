using Quellary.Engine.Rendering;

namespace Quellary.Engine.Particles;

/// <summary>A colour factor over a particle's life (0 at birth, 1 at death), linear between its keys; alpha fades with it.</summary>
public sealed class ParticleGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys as (life fraction, colour) pairs in rising life order.</summary>
    public ParticleGradient(params ReadOnlySpan<(float Time, Color Color)> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Gradient keys must be in rising time order.", nameof(keys));
            }
            _times[i] = keys[i].Time;
            _colors[i] = keys[i].Color;
        }
    }

    /// <summary>White all the way, fading from full alpha at birth to none at death.</summary>
    public static ParticleGradient FadeOut { get; } = new((0f, Color.White), (1f, Color.White.WithAlpha(0f)));

    public static ParticleGradient Constant(Color color) => new((0f, color));

    public Color Evaluate(float life)
    {
        switch (KeyLerp.Evaluate(_times, life, out var index, out var t))
        {
            case KeyLerp.Place.Before:
                return _colors[0];
            case KeyLerp.Place.After:
                return _colors[^1];
            default:
                var a = _colors[index];
                var b = _colors[index + 1];
                return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
        }
    }
}
