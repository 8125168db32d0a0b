using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// Plays clips through the sound card. Each clip gets a few voices (the sound and aliases that
/// share its samples) so one-shots overlap. With no sound card every call does nothing.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Voice
    {
        public Sound Sound;
        public AudioSource? Owner;
        public float Volume;
    }

    private sealed class ClipVoices
    {
        public readonly Voice[] Voices = new Voice[VoicesPerClip];
        public int Next;
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = [];

    private RaylibAudioDevice(bool ready) => Ready = ready;

    public bool Ready { get; }

    /// <summary>Opens the sound card quietly; logs one line and stays silent when there is none.</summary>
    public static RaylibAudioDevice Open(GameLog log)
    {
        var ready = false;
        var level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        StderrMute.Around(() =>
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        });
        Raylib.SetTraceLogLevel(level);
        if (!ready)
        {
            log.Write("No audio device: the game runs silent");
        }

        return new RaylibAudioDevice(ready);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!Ready || source.Mute || clip.Samples.Length == 0)
        {
            return;
        }

        var voices = VoicesOf(clip);
        Voice? voice = null;
        for (var i = 0; i < VoicesPerClip; i++)
        {
            if (!Raylib.IsSoundPlaying(voices.Voices[i].Sound))
            {
                voice = voices.Voices[i];
                break;
            }
        }

        // All busy: the oldest voice starts over.
        if (voice is null)
        {
            voice = voices.Voices[voices.Next];
            voices.Next = (voices.Next + 1) % VoicesPerClip;
            Raylib.StopSound(voice.Sound);
        }

        voice.Owner = source;
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(voice.Sound, voice.Volume);
        Raylib.PlaySound(voice.Sound);
    }

    public void SetMuted(AudioSource source, bool muted)
    {
        foreach (var v in SoundingVoicesOf(source))
        {
            Raylib.SetSoundVolume(v.Sound, muted ? 0f : v.Volume);
        }
    }

    public void StopAll(AudioSource source)
    {
        foreach (var v in SoundingVoicesOf(source))
        {
            Raylib.StopSound(v.Sound);
            v.Owner = null;
        }
    }

    private IEnumerable<Voice> SoundingVoicesOf(AudioSource source)
    {
        if (!Ready)
        {
            yield break;
        }

        foreach (var cv in _clips.Values)
        {
            foreach (var v in cv.Voices)
            {
                if (v.Owner == source && Raylib.IsSoundPlaying(v.Sound))
                {
                    yield return v;
                }
            }
        }
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cv))
        {
            return cv;
        }

        cv = new ClipVoices();
        Sound main;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            main = Raylib.LoadSoundFromWave(wave);
        }

        cv.Voices[0] = new Voice { Sound = main };
        for (var i = 1; i < VoicesPerClip; i++)
        {
            cv.Voices[i] = new Voice { Sound = Raylib.LoadSoundAlias(main) };
        }

        _clips[clip] = cv;
        return cv;
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        foreach (var cv in _clips.Values)
        {
            for (var i = VoicesPerClip - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(cv.Voices[i].Sound);
            }

            Raylib.UnloadSound(cv.Voices[0].Sound);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
