namespace Eggbloom.Platform;

/// <summary>A sound as mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>
    /// Other renderings of the same sound under the same name. A player may pick one per play so a
    /// sound heard many times in a row does not repeat exactly; empty for most clips.
    /// </summary>
    public IReadOnlyList<AudioClip> Takes { get; init; } = [];

    /// <summary>How far a player may shift the pitch per play, as a fraction (0.04 is ±4 %).</summary>
    public float PitchSpread { get; init; }
}
