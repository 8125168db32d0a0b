namespace Eggbloom.Platform;

/// <summary>
/// Mixes one-shots and looping music of a few sources into one mono stream, then applies a master
/// gain and a <see cref="SoftLimiter"/>, so any pile of overlapping sounds stays below full scale
/// without a hard clip. Commands come from the frame thread; <see cref="Render"/> runs on the sound card's thread.
/// Both take one short lock; neither allocates once a source has been seen.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>One-shots that can sound at once; one more replaces the one that has sounded longest.</summary>
    public const int MaxVoices = 32;
    /// <summary>Sources the mixer keeps apart (for mute and music) at once.</summary>
    public const int MaxSources = 8;
    /// <summary>The master gain a new mixer starts with: a little room before the limiter.</summary>
    public const float DefaultMasterGain = 0.85f;

    /// <summary>Below this level the limiter leaves the signal untouched.</summary>
    public const float LimiterKnee = 0.7f;

    /// <summary>The limiter's output never goes past this level.</summary>
    public const float LimiterCeiling = 0.95f;

    private const float MuteRampSeconds = 0.006f;
    private const float StopRampSeconds = 0.005f;
    private const float MusicFadeInSeconds = 0.8f;
    private const float MusicFadeOutSeconds = 0.5f;
    private const float DuckAttackSeconds = 0.04f;
    private const float DuckReleaseSeconds = 0.4f;
    private const float Silent = 1e-4f;
    private const int Chunk = 256;

    private struct Voice
    {
        public float[]? Samples;
        public double Position;
        public double Step;
        public float Gain;
        public float Fade;
        public float FadeStep;
        public int Source;
        public long Started;
    }

    private struct MusicSlot
    {
        public MusicTrack? Track;
        public double Position;
        public double Step;
        public float Volume;
        public float Fade;
        public float FadeStep;
    }

    private sealed class SourceState
    {
        public AudioSource? Owner;
        public bool Muted;
        public float MuteGain = 1f;
        public MusicSlot Music;
        public MusicSlot Leaving;
        public float DuckTarget = 1f;
        public float DuckGain = 1f;
        public long DuckUntil;
    }

    private readonly Lock _gate = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly SourceState[] _sources = new SourceState[MaxSources];
    private readonly float[] _mix = new float[Chunk];
    private readonly float[] _bus = new float[Chunk];
    private readonly float[] _muteCurve = new float[Chunk];
    private readonly float[] _duckCurve = new float[Chunk];
    private readonly float _muteCoeff;
    private readonly float _duckAttackCoeff;
    private readonly float _duckReleaseCoeff;
    private readonly SoftLimiter _limiter;
    private long _clock;
    private long _starts;

    /// <summary>A mixer whose output runs at <paramref name="sampleRate"/>; clips and tracks of other rates are converted.</summary>
    public AudioMixer(int sampleRate, float masterGain = DefaultMasterGain)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        MasterGain = masterGain;
        for (var i = 0; i < MaxSources; i++)
        {
            _sources[i] = new SourceState();
        }

        _muteCoeff = OnePole(MuteRampSeconds);
        _duckAttackCoeff = OnePole(DuckAttackSeconds);
        _duckReleaseCoeff = OnePole(DuckReleaseSeconds);
        _limiter = new SoftLimiter(sampleRate, LimiterKnee, LimiterCeiling);
    }

    /// <summary>Output samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>How many samples late the mix comes out (the limiter's look-ahead).</summary>
    public int LatencySamples => _limiter.Latency;

    /// <summary>Gain applied to the whole mix before the limiter.</summary>
    public float MasterGain { get; set; }

    /// <summary>Samples rendered so far.</summary>
    public long RenderedSamples
    {
        get
        {
            lock (_gate)
            {
                return _clock;
            }
        }
    }

    /// <summary>One-shots still sounding (for tests and benchmarks).</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                foreach (ref readonly var v in _voices.AsSpan())
                {
                    n += v.Samples is null ? 0 : 1;
                }

                return n;
            }
        }
    }

    /// <summary>Starts a one-shot of <paramref name="source"/> at a volume (0..1) and a pitch (1 as recorded).</summary>
    public void Play(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Samples.Length == 0)
        {
            return;
        }

        lock (_gate)
        {
            var s = SourceIndex(source);
            if (s < 0)
            {
                return;
            }

            // A free voice, or else the one that has sounded longest.
            var slot = 0;
            for (var i = 0; i < MaxVoices; i++)
            {
                if (_voices[i].Samples is null)
                {
                    slot = i;
                    break;
                }

                if (_voices[i].Started < _voices[slot].Started)
                {
                    slot = i;
                }
            }

            _voices[slot] = new Voice
            {
                Samples = clip.Samples,
                Step = Math.Clamp(pitch, 0.25f, 4f) * clip.SampleRate / (double)SampleRate,
                Gain = Math.Clamp(volume, 0f, 1f),
                Fade = 1f,
                Source = s,
                Started = ++_starts,
            };
        }
    }

    /// <summary>Mutes or unmutes a source over a few milliseconds; what it plays runs on silently meanwhile.</summary>
    public void SetMuted(AudioSource source, bool muted)
    {
        lock (_gate)
        {
            // A source never heard before needs a slot only to remember that it is muted.
            var s = muted ? SourceIndex(source) : Find(source);
            if (s >= 0)
            {
                _sources[s].Muted = muted;
            }
        }
    }

    /// <summary>Ends a source's one-shots and music with a few milliseconds of fade, and forgets the source.</summary>
    public void Stop(AudioSource source)
    {
        lock (_gate)
        {
            var s = Find(source);
            if (s < 0)
            {
                return;
            }

            var step = -1f / (StopRampSeconds * SampleRate);
            for (var i = 0; i < MaxVoices; i++)
            {
                if (_voices[i].Samples is not null && _voices[i].Source == s)
                {
                    _voices[i].FadeStep = step;
                }
            }

            var st = _sources[s];
            st.Music.FadeStep = step;
            st.Leaving.FadeStep = step;
            st.Owner = null;
        }
    }

    /// <summary>Loops a track on a source (none fades its music out); the same track keeps its place.</summary>
    public void SetMusic(AudioSource source, MusicTrack? track, float volume)
    {
        lock (_gate)
        {
            var s = track is null ? Find(source) : SourceIndex(source);
            if (s < 0)
            {
                return;
            }

            var st = _sources[s];
            if (track is not null && st.Music.Track == track)
            {
                st.Music.Volume = Math.Clamp(volume, 0f, 1f);
                st.Music.FadeStep = 1f / (MusicFadeInSeconds * SampleRate);
                return;
            }

            if (st.Music.Track is not null && st.Music.Fade > Silent)
            {
                st.Leaving = st.Music;
                st.Leaving.FadeStep = -1f / (MusicFadeOutSeconds * SampleRate);
            }

            st.Music = track is null ? default : new MusicSlot
            {
                Track = track,
                Step = track.SampleRate / (double)SampleRate,
                Volume = Math.Clamp(volume, 0f, 1f),
                FadeStep = 1f / (MusicFadeInSeconds * SampleRate),
            };
        }
    }

    /// <summary>Lowers a source's music to <paramref name="gain"/> for <paramref name="seconds"/>, then lets it back up.</summary>
    public void Duck(AudioSource source, float gain, float seconds)
    {
        lock (_gate)
        {
            var s = Find(source);
            if (s < 0)
            {
                return;
            }

            var st = _sources[s];
            st.DuckTarget = Math.Clamp(gain, 0f, 1f);
            st.DuckUntil = Math.Max(st.DuckUntil, _clock + (long)(seconds * SampleRate));
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        lock (_gate)
        {
            while (output.Length > 0)
            {
                var n = Math.Min(Chunk, output.Length);
                RenderChunk(output[..n]);
                output = output[n..];
            }
        }
    }

    private void RenderChunk(Span<float> output)
    {
        var n = output.Length;
        var mix = _mix.AsSpan(0, n);
        mix.Clear();
        for (var s = 0; s < MaxSources; s++)
        {
            var st = _sources[s];
            if (st.Owner is null && !HasVoices(s) && st.Music.Track is null && st.Leaving.Track is null)
            {
                continue;
            }

            FillMuteCurve(st, n);
            var bus = _bus.AsSpan(0, n);
            bus.Clear();
            AddVoices(s, bus);
            for (var i = 0; i < n; i++)
            {
                mix[i] += bus[i] * _muteCurve[i];
            }

            bus.Clear();
            var heard = AddMusic(ref st.Music, bus);
            heard |= AddMusic(ref st.Leaving, bus);
            FillDuckCurve(st, n);
            if (heard)
            {
                for (var i = 0; i < n; i++)
                {
                    mix[i] += bus[i] * _muteCurve[i] * _duckCurve[i];
                }
            }
        }

        var gain = MasterGain;
        for (var i = 0; i < n; i++)
        {
            output[i] = _limiter.Process(mix[i] * gain);
        }

        _clock += n;
    }

    private bool HasVoices(int source)
    {
        foreach (ref readonly var v in _voices.AsSpan())
        {
            if (v.Samples is not null && v.Source == source)
            {
                return true;
            }
        }

        return false;
    }

    private void FillMuteCurve(SourceState st, int n)
    {
        var target = st.Muted ? 0f : 1f;
        var g = st.MuteGain;
        for (var i = 0; i < n; i++)
        {
            g += (target - g) * _muteCoeff;
            _muteCurve[i] = g;
        }

        st.MuteGain = MathF.Abs(g - target) < Silent ? target : g;
    }

    private void FillDuckCurve(SourceState st, int n)
    {
        var g = st.DuckGain;
        var until = st.DuckUntil - _clock;
        for (var i = 0; i < n; i++)
        {
            var target = i < until ? st.DuckTarget : 1f;
            g += (target - g) * (target < g ? _duckAttackCoeff : _duckReleaseCoeff);
            _duckCurve[i] = g;
        }

        st.DuckGain = g;
    }

    private void AddVoices(int source, Span<float> bus)
    {
        for (var k = 0; k < MaxVoices; k++)
        {
            ref var v = ref _voices[k];
            if (v.Samples is not { } x || v.Source != source)
            {
                continue;
            }

            var last = x.Length - 1;
            for (var i = 0; i < bus.Length; i++)
            {
                var at = (int)v.Position;
                if (at >= last || v.Fade <= 0f)
                {
                    v = default;
                    break;
                }

                var f = (float)(v.Position - at);
                bus[i] += (x[at] + (x[at + 1] - x[at]) * f) * v.Gain * v.Fade;
                v.Position += v.Step;
                v.Fade = Math.Min(1f, v.Fade + v.FadeStep);
            }
        }
    }

    /// <summary>Adds a music slot into the bus; false when it was silent throughout.</summary>
    private static bool AddMusic(ref MusicSlot m, Span<float> bus)
    {
        if (m.Track is null)
        {
            return false;
        }

        if (!m.Track.TryGetSamples(out var x))
        {
            // Not rendered yet: it starts from its beginning once it is, unless it was let go meanwhile.
            if (m.FadeStep < 0f)
            {
                m = default;
            }

            return false;
        }

        var length = x.Length;
        for (var i = 0; i < bus.Length; i++)
        {
            m.Fade = Math.Clamp(m.Fade + m.FadeStep, 0f, 1f);
            var at = (int)m.Position;
            var next = at + 1 == length ? 0 : at + 1;
            var f = (float)(m.Position - at);
            bus[i] += (x[at] + (x[next] - x[at]) * f) * m.Volume * m.Fade;
            m.Position += m.Step;
            if (m.Position >= length)
            {
                m.Position -= length;
            }
        }

        if (m.FadeStep < 0f && m.Fade <= 0f)
        {
            m = default;
        }

        return true;
    }

    private int Find(AudioSource source)
    {
        for (var i = 0; i < MaxSources; i++)
        {
            if (_sources[i].Owner == source)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The source's slot, taken on first use; -1 when every slot is busy.</summary>
    private int SourceIndex(AudioSource source)
    {
        var found = Find(source);
        if (found >= 0)
        {
            return found;
        }

        for (var i = 0; i < MaxSources; i++)
        {
            var st = _sources[i];
            if (st.Owner is null && !HasVoices(i) && st.Music.Track is null && st.Leaving.Track is null)
            {
                _sources[i] = new SourceState { Owner = source };
                return i;
            }
        }

        return -1;
    }

    private float OnePole(float seconds) => 1f - MathF.Exp(-1f / (seconds * SampleRate));
}
