namespace Eggbloom.Platform;

/// <summary>
/// Keeps a mix under a ceiling without clicks. It looks a millisecond and a half ahead: the gain
/// starts to fall before a loud peak arrives and reaches what that peak needs exactly when it
/// passes, so the gain never jumps (a jump is heard as a click). Below the knee the signal passes
/// untouched; above it the level bends softly toward the ceiling and never passes it. The price is
/// the look-ahead as latency.
/// </summary>
public sealed class SoftLimiter
{
    private const float LookaheadSeconds = 0.0015f;
    private const float ReleaseSeconds = 0.12f;

    private readonly float _knee;
    private readonly float _ceiling;
    private readonly float _release;
    private readonly float[] _delay;
    private readonly float[] _need;
    private readonly float[] _held;
    private int _at;
    private float _hold = 1f;
    private double _heldSum;

    /// <summary>A limiter that leaves levels up to <paramref name="knee"/> alone and keeps its output at or under <paramref name="ceiling"/>.</summary>
    public SoftLimiter(int sampleRate, float knee, float ceiling)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(knee > 0f && knee < ceiling))
        {
            throw new ArgumentOutOfRangeException(nameof(knee), "the knee must lie between 0 and the ceiling");
        }

        _knee = knee;
        _ceiling = ceiling;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        var window = Math.Max(2, (int)(LookaheadSeconds * sampleRate) + 1);
        _delay = new float[window];
        _need = new float[window];
        _held = new float[window];
        Array.Fill(_need, 1f);
        Array.Fill(_held, 1f);
        _heldSum = window;
    }

    /// <summary>How many samples late the output comes.</summary>
    public int Latency => _delay.Length - 1;

    /// <summary>Takes the next input sample and gives the output sample of <see cref="Latency"/> samples ago.</summary>
    public float Process(float x)
    {
        // The gain this sample needs, then the smallest any sample within the look-ahead needs.
        var a = MathF.Abs(x);
        var need = a <= _knee ? 1f : Shape(a) / a;
        _delay[_at] = x;
        _need[_at] = need;
        var lowest = need;
        foreach (var n in _need)
        {
            lowest = MathF.Min(lowest, n);
        }

        // Held at that, let back up slowly, and averaged over the look-ahead so it glides down in
        // time for the peak rather than stepping.
        _hold = MathF.Min(lowest, _hold + (1f - _hold) * _release);
        _heldSum += _hold - _held[_at];
        _held[_at] = _hold;
        _at = _at + 1 == _delay.Length ? 0 : _at + 1;

        // Out goes the sample from a look-ahead ago: every gain in the average was chosen knowing it.
        var gain = (float)(_heldSum / _held.Length);
        return _delay[_at] * gain;
    }

    private float Shape(float a)
    {
        var room = _ceiling - _knee;
        return _knee + room * MathF.Tanh((a - _knee) / room);
    }
}
