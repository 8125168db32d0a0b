using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The game's sounds, synthesized at start-up: short, soft and distinct. Each is a few
/// milliseconds to half a second of mono samples at 22 050 Hz, built from sines, noise and envelopes.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    private static readonly Lazy<SoundSet> Cache = new(Build);

    /// <summary>The six clips of the sound player, built once per process.</summary>
    public static SoundSet Sounds => Cache.Value;

    private static SoundSet Build() => new(
        Click: Clip("Click", 0.09f, (t, n) => Sine(t, Glide(t, 0.09f, 1250f, 820f)) * Env(t, 0.002f, 0.08f) * 0.5f),
        Close: Clip("Close", 0.16f, (t, n) =>
            (Sine(t, t < 0.07f ? 880f : 660f) * 0.5f + Sine(t, t < 0.07f ? 1760f : 1320f) * 0.12f) * Env(t, 0.003f, 0.15f) * 0.5f),
        Crack: Clip("EggCrack", 0.14f, (t, n) =>
            (n.Next() * 0.8f * Env(t, 0.001f, 0.05f) + Sine(t, 420f - t * 1500f) * 0.35f * Env(t, 0.001f, 0.1f)) * 0.6f),
        Chocolate: Clip("GiantChocolat", 0.45f, (t, n) =>
        {
            var crunch = 0f;
            for (var k = 0; k < 4; k++)
            {
                var start = k * 0.09f;
                if (t >= start)
                {
                    crunch += n.Next() * Env(t - start, 0.002f, 0.07f) * (1f - k * 0.18f);
                }
            }

            return (crunch * 0.5f + Sine(t, 140f) * 0.3f * Env(t, 0.005f, 0.35f)) * 0.6f;
        }),
        Candy: Clip("OpenCandy", 0.6f, (t, n) =>
        {
            var pop = Sine(t, Glide(t, 0.06f, 300f, 900f)) * Env(t, 0.001f, 0.06f) * 0.7f;
            var sparkle = 0f;
            float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
            for (var k = 0; k < notes.Length; k++)
            {
                var start = 0.07f + k * 0.08f;
                if (t >= start)
                {
                    sparkle += Sine(t - start, notes[k]) * Env(t - start, 0.004f, 0.25f) * 0.25f;
                }
            }

            return (pop + sparkle) * 0.6f;
        }),
        Whoosh: Clip("GoToScene", 0.5f, (t, n) =>
        {
            var sweep = MathF.Sin(MathF.PI * t / 0.5f);
            return (n.Smooth(0.05f + 0.4f * sweep) * 0.9f + Sine(t, 220f + 500f * t) * 0.08f) * sweep * 0.5f;
        }));

    private static AudioClip Clip(string name, float seconds, Func<float, Noise, float> f)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var noise = new Noise((uint)name.GetHashCode(StringComparison.Ordinal) | 1u);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // A short fade at both ends keeps every clip free of clicks.
            var edge = Math.Min(1f, Math.Min(i, n - 1 - i) / 64f);
            samples[i] = Math.Clamp(f(t, noise) * edge, -1f, 1f);
        }

        return new AudioClip(name, samples, Rate);
    }

    private static float Sine(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);

    private static float Glide(float t, float length, float from, float to) => from + (to - from) * Math.Min(1f, t / length);

    /// <summary>Attack then exponential-ish decay to silence at <paramref name="decay"/> seconds.</summary>
    private static float Env(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < attack)
        {
            return t / attack;
        }

        var d = 1f - (t - attack) / decay;
        return d <= 0f ? 0f : d * d;
    }

    /// <summary>Deterministic white noise with a one-pole low-pass for softer textures.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _s = seed;
        private float _lp;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }

        public float Smooth(float amount)
        {
            _lp += (Next() - _lp) * Math.Clamp(amount, 0.01f, 1f);
            return _lp;
        }
    }
}

/// <summary>The sound player's six clips.</summary>
public sealed record SoundSet(AudioClip Click, AudioClip Close, AudioClip Crack, AudioClip Chocolate, AudioClip Candy, AudioClip Whoosh);
