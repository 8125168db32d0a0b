namespace Eggbloom.Platform;

/// <summary>Hears nothing; remembers what would be heard so tests can see it.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private const int Remembered = 1000;
    private readonly List<string> _played = [];
    private readonly List<OneShot> _heard = [];
    private readonly List<string> _musicStarted = [];
    private readonly Dictionary<AudioSource, MusicTrack> _music = [];
    private readonly HashSet<AudioSource> _muted = [];

    /// <summary>Names of the clips asked for while not muted (the most recent 1000).</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>The one-shots asked for while not muted, with the take, volume and pitch of each (the most recent 1000).</summary>
    public IReadOnlyList<OneShot> Heard => _heard;

    /// <summary>Names of the music tracks started, in order (the most recent 1000).</summary>
    public IReadOnlyList<string> MusicStarted => _musicStarted;

    /// <summary>How many times music was ducked under another sound.</summary>
    public int Ducks { get; private set; }

    /// <summary>The name of the music that would be heard now: none while its source is muted.</summary>
    public string? AudibleMusic
    {
        get
        {
            foreach (var (source, track) in _music)
            {
                if (!_muted.Contains(source))
                {
                    return track.Name;
                }
            }

            return null;
        }
    }

    /// <inheritdoc />
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (source.Mute)
        {
            return;
        }

        Remember(_played, clip.Name);
        Remember(_heard, new OneShot(clip, volume, pitch));
    }

    /// <inheritdoc />
    public void SetMuted(AudioSource source, bool muted)
    {
        if (muted)
        {
            _muted.Add(source);
        }
        else
        {
            _muted.Remove(source);
        }
    }

    /// <inheritdoc />
    public void StopAll(AudioSource source)
    {
        _music.Remove(source);
        _muted.Remove(source);
    }

    /// <inheritdoc />
    public void PlayMusic(AudioSource source, MusicTrack? track, float volume)
    {
        if (track is null)
        {
            _music.Remove(source);
            return;
        }

        if (_music.TryGetValue(source, out var playing) && playing == track)
        {
            return;
        }

        _music[source] = track;
        Remember(_musicStarted, track.Name);
    }

    /// <inheritdoc />
    public void DuckMusic(AudioSource source, float gain, float seconds)
    {
        if (_music.ContainsKey(source) && !_muted.Contains(source))
        {
            Ducks++;
        }
    }

    private static void Remember<T>(List<T> list, T item)
    {
        if (list.Count >= Remembered)
        {
            list.RemoveAt(0);
        }

        list.Add(item);
    }
}

/// <summary>One clip played once: the very take, and the volume and pitch it was played at.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch);
