namespace Eggbloom.Platform;

/// <summary>Where sounds are heard. The desktop plays them; headless runs use a silent device.</summary>
public interface IAudioDevice
{
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Silences or restores a source, including its one-shots that are already sounding.</summary>
    void SetMuted(AudioSource source, bool muted);

    /// <summary>Stops everything a source plays (its object was destroyed).</summary>
    void StopAll(AudioSource source);
}

/// <summary>Hears nothing; remembers the most recent clips asked for so tests can see them.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<string> _played = [];

    /// <summary>Names of the clips asked for while not muted (the most recent 1000).</summary>
    public IReadOnlyList<string> Played => _played;

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (source.Mute)
        {
            return;
        }

        if (_played.Count >= 1000)
        {
            _played.RemoveAt(0);
        }

        _played.Add(clip.Name);
    }

    public void SetMuted(AudioSource source, bool muted)
    {
    }

    public void StopAll(AudioSource source)
    {
    }
}
