namespace Eggbloom.Platform;

/// <summary>
/// A sound source: plays clips once (one-shots, which may overlap) and can be muted. Mute silences
/// what already sounds too. <see cref="IsPlaying"/> is true while any one-shot still sounds,
/// counted in real time so a paused game does not keep sounds "playing" forever.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _mute;
    private double _soundingUntil;

    public float Volume { get; set; } = 1f;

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

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var engine = Engine;
        if (engine is null)
        {
            return;
        }

        _soundingUntil = Math.Max(_soundingUntil, engine.Time.RealNow + clip.Duration);
        engine.Audio.PlayOneShot(this, clip, volume * Volume);
    }

    protected internal override void OnLeaveWorld(Engine engine) => engine.Audio.StopAll(this);
}
