namespace Eggbloom.Platform;

/// <summary>Where sounds are heard. The desktop plays them; headless runs use a silent device.</summary>
public interface IAudioDevice
{
    /// <summary>Plays a clip once at a volume and a pitch (1 is as recorded).</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);

    /// <summary>Silences or restores a source, its one-shots that are already sounding and its music.</summary>
    void SetMuted(AudioSource source, bool muted);

    /// <summary>Stops everything a source plays, music included (its object was destroyed).</summary>
    void StopAll(AudioSource source);

    /// <summary>Starts looping a track on a source, fading over from its previous music; none fades the music out.</summary>
    void PlayMusic(AudioSource source, MusicTrack? track, float volume);

    /// <summary>Lowers a source's music to a gain for a while, then lets it back up.</summary>
    void DuckMusic(AudioSource source, float gain, float seconds);
}
