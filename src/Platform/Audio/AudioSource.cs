namespace Eggbloom.Platform;

/// <summary>
/// A sound source: plays clips once (one-shots, which may overlap), can carry one looping piece of
/// music, and can be muted. Mute silences what already sounds too, music included.
/// <see cref="IsPlaying"/> is true while any one-shot still sounds (the music does not count),
/// measured in real time so a paused game does not keep sounds "playing" forever.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _mute;
    private double _soundingUntil;

    /// <summary>Scales every one-shot and the music of this source (1 as recorded).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Silences the source at once: its one-shots, those already sounding, and its music.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
            {
                return;
            }

            _mute = value;
            Engine?.Audio.SetMuted(this, value);
        }
    }

    /// <summary>True while a one-shot of this source is still sounding (muted or not).</summary>
    public bool IsPlaying => Engine is { } e && e.Time.RealNow < _soundingUntil;

    /// <summary>The music this source loops, or none.</summary>
    public MusicTrack? Music { get; private set; }

    /// <summary>The loudness the music was asked for, before <see cref="Volume"/>.</summary>
    public float MusicVolume { get; private set; }

    /// <summary>Plays a clip once; <paramref name="pitch"/> above 1 plays it higher and shorter.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var engine = Engine;
        if (engine is null)
        {
            return;
        }

        pitch = Math.Clamp(pitch, 0.25f, 4f);
        _soundingUntil = Math.Max(_soundingUntil, engine.Time.RealNow + clip.Duration / pitch);
        engine.Audio.PlayOneShot(this, clip, volume * Volume, pitch);
    }

    /// <summary>
    /// Loops <paramref name="track"/> from its start, fading over from any other music. Asking for the
    /// track that already plays only changes its volume, so it runs on across scene changes.
    /// </summary>
    public void PlayMusic(MusicTrack track, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (Music == track && MusicVolume == volume)
        {
            return;
        }

        Music = track;
        MusicVolume = volume;
        Engine?.Audio.PlayMusic(this, track, volume * Volume);
    }

    /// <summary>Fades the music out.</summary>
    public void StopMusic()
    {
        if (Music is null)
        {
            return;
        }

        Music = null;
        Engine?.Audio.PlayMusic(this, null, 0f);
    }

    /// <summary>Lowers this source's music to <paramref name="gain"/> for <paramref name="seconds"/>, then lets it back up.</summary>
    public void DuckMusic(float gain, float seconds) => Engine?.Audio.DuckMusic(this, Math.Clamp(gain, 0f, 1f), Math.Max(0f, seconds));

    /// <summary>Tells the device of a mute and music set before the source joined the engine.</summary>
    protected internal override void OnEnterWorld(Engine engine)
    {
        if (_mute)
        {
            engine.Audio.SetMuted(this, true);
        }

        if (Music is { } music)
        {
            engine.Audio.PlayMusic(this, music, MusicVolume * Volume);
        }
    }

    /// <summary>Stops everything the source plays.</summary>
    protected internal override void OnLeaveWorld(Engine engine) => engine.Audio.StopAll(this);
}
