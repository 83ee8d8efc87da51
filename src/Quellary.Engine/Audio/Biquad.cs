/*
 * Filters a signal one sample at a time. The tuning methods get coefficients through Prepare, and
 * Process applies them to the last two inputs and outputs, a history each struct copy carries
 * separately.
 */
namespace Quellary.Engine.Audio;

/// <summary>A second-order filter section (the usual cookbook low-pass and band-pass shapes).</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float cutoff, float q, int sampleRate)
    {
        var filter = new Biquad();
        filter.SetLowPass(cutoff, q, sampleRate);
        return filter;
    }

    public static Biquad BandPass(float centre, float q, int sampleRate)
    {
        var filter = new Biquad();
        filter.SetBandPass(centre, q, sampleRate);
        return filter;
    }

    /// <summary>Retunes without clearing the history, so a sweeping cutoff does not click.</summary>
    public void SetLowPass(float cutoff, float q, int sampleRate)
    {
        var (cos, alpha) = Prepare(cutoff, q, sampleRate);
        var a0 = 1f + alpha;
        // Dividing by a0 here spares Process the division; the b terms together give a steady
        // input a gain of 1.
        _b0 = (1f - cos) * 0.5f / a0;
        _b1 = (1f - cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public void SetBandPass(float centre, float q, int sampleRate)
    {
        var (cos, alpha) = Prepare(centre, q, sampleRate);
        var a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b1 = 0f;
        // Cancels _b0, so a steady input settles to zero.
        _b2 = -alpha / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older slot is filled first, or both would hold the newest sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (float Cos, float Alpha) Prepare(float frequency, float q, int sampleRate)
    {
        // Stays below half the sample rate: at 44100, 30000 becomes 19845.
        var f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        var w = 2f * MathF.PI * f / sampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * q));
    }
}
