namespace Eggbloom.Platform;

/// <summary>A sound as mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    /// <summary>A clip of mono samples in -1..1 at <paramref name="sampleRate"/> samples a second.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, as the silent device records it.</summary>
    public string Name { get; }
    /// <summary>The samples; the clip does not copy them, so callers must not change them.</summary>
    public float[] Samples { get; }
    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }
    /// <summary>Length in seconds at its own pitch.</summary>
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>
    /// Other renderings of the same sound under the same name. A player may pick one per play so a
    /// sound heard many times in a row does not repeat exactly; empty for most clips.
    /// </summary>
    public IReadOnlyList<AudioClip> Takes { get; init; } = [];

    /// <summary>How far a player may shift the pitch per play, as a fraction (0.04 is ±4 %).</summary>
    public float PitchSpread { get; init; }
}
