using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// Plays the game's sounds through the sound card: one mono stream that the sound card's thread
/// fills from our own <see cref="AudioMixer"/> (one-shots, music, ducking, master gain, soft
/// limiter). The frame thread only hands the mixer short commands. With no sound card every call
/// does nothing.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The rate of every clip and track the game makes; the sound card converts it.</summary>
    public const int MixRate = 22050;

    // The sound card's callback is a static function, so the one open device's mixer lives here.
    private static AudioMixer? _openMixer;

    private readonly AudioMixer? _mixer;
    private AudioStream _stream;
    private bool _closed;

    private RaylibAudioDevice(AudioMixer? mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
    }

    public bool Ready => _mixer is not null;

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
            return new RaylibAudioDevice(null, default);
        }

        var mixer = new AudioMixer(MixRate);
        var stream = Raylib.LoadAudioStream(MixRate, 32, 1);
        Volatile.Write(ref _openMixer, mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioDevice(mixer, stream);
    }

    /// <summary>Runs on the sound card's thread: the next block of the mix, or silence.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (Volatile.Read(ref _openMixer) is { } mixer)
            {
                mixer.Render(output);
                return;
            }
        }
        catch (Exception)
        {
            // An exception must not cross into native code; this block stays silent instead.
        }

        output.Clear();
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (source.Mute)
        {
            return;
        }

        _mixer?.Play(source, clip, volume, pitch);
    }

    public void SetMuted(AudioSource source, bool muted) => _mixer?.SetMuted(source, muted);

    public void StopAll(AudioSource source) => _mixer?.Stop(source);

    public void PlayMusic(AudioSource source, MusicTrack? track, float volume)
    {
        if (_mixer is null)
        {
            return;
        }

        track?.Prepare();
        _mixer.SetMusic(source, track, volume);
    }

    public void DuckMusic(AudioSource source, float gain, float seconds) => _mixer?.Duck(source, gain, seconds);

    public void Dispose()
    {
        if (_mixer is null || _closed)
        {
            return;
        }

        _closed = true;
        Raylib.StopAudioStream(_stream);
        Volatile.Write(ref _openMixer, null);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
