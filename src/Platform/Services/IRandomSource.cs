namespace Eggbloom.Platform;

/// <summary>Random numbers for game code; always injected so runs can be repeated exactly.</summary>
public interface IRandomSource
{
    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>).</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    float Range(float min, float max);

    /// <summary>A float in [0, 1).</summary>
    float Next01();
}

/// <summary>PCG32: small, fast and the same on every machine for a given seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private readonly ulong _increment;

    /// <summary>The stream of the looks-only random source, apart from the gameplay stream (54).</summary>
    public const ulong LooksStream = 77;

    /// <summary>A generator for a seed; a different <paramref name="stream"/> gives an unrelated sequence for the same seed.</summary>
    public SeededRandom(ulong seed, ulong stream = 54)
    {
        _increment = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + _increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <inheritdoc/>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var span = (uint)(maxExclusive - min);
        // Rejection keeps the draw uniform.
        var limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do
        {
            r = NextUInt();
        }
        while (r >= limit);

        return min + (int)(r % span);
    }

    /// <inheritdoc/>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <inheritdoc/>
    public float Range(float min, float max) => min + (max - min) * Next01();
}
