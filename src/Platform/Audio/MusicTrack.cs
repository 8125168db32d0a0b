namespace Eggbloom.Platform;

/// <summary>
/// A piece of music that repeats without a seam: mono samples whose last sample runs straight into
/// the first. The samples are rendered on first need, so a track costs nothing until a device that
/// really plays sound asks for it; <see cref="Prepare"/> starts that work on a worker thread so the
/// frame thread never waits for it.
/// </summary>
public sealed class MusicTrack
{
    private readonly Lazy<float[]> _samples;
    private int _preparing;

    /// <summary>A track whose samples <paramref name="render"/> makes when first needed; they must loop seamlessly.</summary>
    public MusicTrack(string name, int sampleRate, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The track's name, as the silent device records it.</summary>
    public string Name { get; }
    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>The loop's samples, rendered on this thread if no one has rendered them yet.</summary>
    public float[] Samples => _samples.Value;

    /// <summary>Starts rendering on the thread pool, once; returns at once.</summary>
    public void Prepare()
    {
        if (_samples.IsValueCreated || Interlocked.Exchange(ref _preparing, 1) != 0)
        {
            return;
        }

        ThreadPool.QueueUserWorkItem(static lazy =>
        {
            try
            {
                _ = lazy.Value;
            }
            catch (Exception)
            {
                // A track that cannot be rendered stays silent; TryGetSamples keeps answering false.
            }
        }, _samples, preferLocal: false);
    }

    /// <summary>The samples when they are ready; never waits and never renders.</summary>
    public bool TryGetSamples(out float[] samples)
    {
        if (_samples.IsValueCreated)
        {
            samples = _samples.Value;
            return samples.Length > 0;
        }

        samples = [];
        return false;
    }
}
