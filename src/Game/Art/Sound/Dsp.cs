using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// A sine oscillator that keeps its phase from sample to sample, so its frequency can glide or
/// step without a jump in the wave (a jump is heard as a click).
/// </summary>
internal struct Oscillator(int rate)
{
    private readonly double _inverseRate = 1.0 / rate;
    private double _phase;

    /// <summary>The next sample, then advances the phase by one sample at <paramref name="hz"/>.</summary>
    public float Next(double hz)
    {
        var value = MathF.Sin((float)(_phase * 2.0 * Math.PI));
        _phase += hz * _inverseRate;
        _phase -= Math.Floor(_phase);
        return value;
    }

    /// <summary>The current phase in turns (0..1), for adding harmonics in step with the fundamental.</summary>
    public readonly double Phase => _phase;

    /// <summary>The <paramref name="n"/>th harmonic of a wave at <paramref name="phase"/> turns.</summary>
    public static float Harmonic(double phase, int n) => MathF.Sin((float)((phase * n - Math.Floor(phase * n)) * 2.0 * Math.PI));
}

/// <summary>A two-pole filter (the audio cookbook's low-pass, high-pass and band-pass shapes).</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(int rate, double hz, double q = 0.7071) => Make(rate, hz, q, Shape.Low);

    public static Biquad HighPass(int rate, double hz, double q = 0.7071) => Make(rate, hz, q, Shape.High);

    /// <summary>A band-pass whose peak passes at unit gain.</summary>
    public static Biquad BandPass(int rate, double hz, double q) => Make(rate, hz, q, Shape.Band);

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private enum Shape
    {
        Low,
        High,
        Band,
    }

    private static Biquad Make(int rate, double hz, double q, Shape shape)
    {
        var w = 2.0 * Math.PI * Math.Min(hz, rate * 0.45) / rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2.0 * q);
        var a0 = 1.0 + alpha;
        double b0, b1, b2;
        switch (shape)
        {
            case Shape.Low:
                b0 = (1.0 - cos) / 2.0;
                b1 = 1.0 - cos;
                b2 = b0;
                break;
            case Shape.High:
                b0 = (1.0 + cos) / 2.0;
                b1 = -(1.0 + cos);
                b2 = b0;
                break;
            default:
                b0 = alpha;
                b1 = 0.0;
                b2 = -alpha;
                break;
        }

        return new Biquad
        {
            _b0 = (float)(b0 / a0),
            _b1 = (float)(b1 / a0),
            _b2 = (float)(b2 / a0),
            _a1 = (float)(-2.0 * cos / a0),
            _a2 = (float)((1.0 - alpha) / a0),
        };
    }
}

/// <summary>Envelope shapes, in seconds.</summary>
internal static class Envelope
{
    /// <summary>A smooth rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float Strike(float t, float attack, float tau)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < attack)
        {
            var x = t / attack;
            return x * x * (3f - 2f * x);
        }

        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Rises over <paramref name="attack"/>, holds, and falls to zero over <paramref name="release"/> after <paramref name="length"/>.</summary>
    public static float Held(float t, float length, float attack, float release)
    {
        if (t < 0f || t >= length + release)
        {
            return 0f;
        }

        var rise = t < attack ? Smooth(t / attack) : 1f;
        var fall = t > length ? 1f - Smooth((t - length) / release) : 1f;
        return rise * fall;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}

/// <summary>White noise in -1..1 from the game's seeded random, so every rendering is the same.</summary>
internal sealed class Noise(ulong seed)
{
    private readonly SeededRandom _random = new(seed);

    public float Next() => _random.Next01() * 2f - 1f;

    public float Range(float min, float max) => _random.Range(min, max);
}

/// <summary>
/// A state-variable filter whose centre may move every sample without the artefacts a two-pole
/// filter shows when its coefficients change under it; <see cref="Band"/> gives the band-pass.
/// </summary>
internal struct SweptFilter(int rate, float damping)
{
    private readonly float _rate = rate;
    private float _low;
    private float _band;

    public float Band(float x, float hz)
    {
        var f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, _rate / 6f) / _rate);
        _low += f * _band;
        var high = x - _low - damping * _band;
        _band += f * high;
        return _band;
    }
}
