/*
 * Turns a score into audio in two passes. Play walks the notes, converts beats and pitch into
 * sample positions and hertz, and lets a Loop voice add each note into one shared buffer; Level
 * then scales that buffer in place. Levelling has to come last because its gain is measured from
 * the whole mix. Pitched voices draw their waves from Partial or Oscillator, while claps and
 * shakers filter one shared noise stream.
 */
namespace Eggbloom.Game;

/// <summary>
/// Plays a <see cref="MusicScore"/> into one seamless loop of mono samples. Notes that ring past
/// the loop's end are wrapped round onto its start, exactly as they sound when the loop repeats,
/// so the last sample leads straight into the first. Constant-pitch tones use a recursive
/// oscillator and decays a running product, which keeps a 40-second loop to a few tens of
/// milliseconds of work.
/// </summary>
public static class MusicRenderer
{
    /// <summary>The loop's overall level before the player's music volume (about -20 dBFS RMS).</summary>
    private const float TargetRms = 0.1f;

    /// <summary>
    /// After the gain, samples up to the knee pass unchanged; louder ones bend toward the ceiling
    /// and cannot exceed it.
    /// </summary>
    private const float TipKnee = 0.55f;
    private const float TipCeiling = 0.7f;

    // The balance of the band.
    private const float MalletLevel = 0.5f;
    private const float BellLevel = 0.42f;
    private const float PadLevel = 0.11f;
    private const float PluckLevel = 0.28f;
    private const float BassLevel = 0.34f;
    private const float KickLevel = 0.5f;
    private const float ClapLevel = 0.6f;
    private const float ShakerLevel = 0.25f;

    public static float[] Render(MusicScore score, int rate, ulong noiseSeed)
    {
        var loop = Play(score, rate, noiseSeed);
        loop.Level(TargetRms, TipKnee, TipCeiling);
        return loop.Samples;
    }

    /// <summary>The notes played into the loop at the band's balance, before levelling.</summary>
    internal static float[] Unlevelled(MusicScore score, int rate, ulong noiseSeed) => Play(score, rate, noiseSeed).Samples;

    private static Loop Play(MusicScore score, int rate, ulong noiseSeed)
    {
        var loop = new Loop(new float[(int)Math.Round(score.Seconds * rate)], rate);
        var samplesPerBeat = rate * 60.0 / score.Tempo;
        // One stream serves every clap and shaker, so adding, removing or reordering such notes
        // changes the noise that later ones draw.
        var noise = new Noise(noiseSeed);
        foreach (var note in score.Notes)
        {
            // Rounded from the note's own beat, not summed from note to note, so rounding errors
            // don't build up. The remainder sends a note that rounds onto the loop's end to sample
            // 0.
            var start = (int)Math.Round(note.Beat * samplesPerBeat) % loop.Length;
            var held = (float)(note.Beats * 60.0 / score.Tempo);
            // Equal temperament around pitch 69 at 440 Hz: pitch 60 is nine semitones lower, about
            // 261.6 Hz. Kick, clap and shaker ignore it.
            var hz = 440.0 * Math.Pow(2.0, (note.Pitch - 69) / 12.0);
            var v = note.Velocity;
            switch (note.Instrument)
            {
                case Instrument.Mallet:
                    loop.Tone(start, hz, held, v * MalletLevel, 0.003f, 0.12f, [1f, 2f, 4f], [1f, 0.08f, 0.18f], [0.35f, 0.12f, 0.05f]);
                    break;
                case Instrument.Bell:
                    loop.Tone(start, hz, held, v * BellLevel, 0.002f, 0.35f, [1f, 2.76f, 5.4f], [1f, 0.28f, 0.08f], [0.6f, 0.2f, 0.07f]);
                    break;
                case Instrument.Pluck:
                    loop.Tone(start, hz, held, v * PluckLevel, 0.002f, 0.06f, [1f, 2f, 3f], [1f, 0.35f, 0.12f], [0.18f, 0.09f, 0.05f]);
                    break;
                case Instrument.Bass:
                    loop.Tone(start, hz, held, v * BassLevel, 0.006f, 0.05f, [1f, 2f, 3f], [1f, 0.35f, 0.15f], [0.6f, 0.4f, 0.25f]);
                    break;
                case Instrument.Pad:
                    loop.Pad(start, hz, held, v * PadLevel);
                    break;
                case Instrument.Kick:
                    loop.Kick(start, v * KickLevel);
                    break;
                case Instrument.Clap:
                    loop.Clap(start, v * ClapLevel, noise);
                    break;
                case Instrument.Shaker:
                    loop.Shaker(start, v * ShakerLevel, noise);
                    break;
            }
        }

        return loop;
    }

    /// <summary>
    /// Copies of this struct share the same array, so what the voices and Level write shows in
    /// every copy.
    /// </summary>
    private readonly struct Loop(float[] samples, int rate)
    {
        public float[] Samples => samples;
        public int Length => samples.Length;

        /// <summary>
        /// Mixes one sample in, wrapping past the end: in a loop of 1000, start 990 with i 15 lands
        /// on 5. A single subtraction is enough only while start is below the length and i does not
        /// exceed it.
        /// </summary>
        private void Add(int start, int i, float value)
        {
            var at = start + i;
            if (at >= samples.Length)
            {
                at -= samples.Length;
            }

            samples[at] += value;
        }

        /// <summary>
        /// A struck or plucked tone: partials at frequency ratios, each with its own level and decay,
        /// damped over <paramref name="release"/> once the note is let go.
        /// </summary>
        public void Tone(int start, double hz, float held, float level, float attack, float release,
            ReadOnlySpan<float> ratios, ReadOnlySpan<float> gains, ReadOnlySpan<float> taus)
        {
            // Kept shorter than the loop so a long note wraps at most once and never overlaps its
            // own start.
            var n = Math.Min(samples.Length - 1, (int)((held + release) * rate));
            var attackSamples = Math.Max(1, (int)(attack * rate));
            var releaseStart = (int)(held * rate);
            var releaseSamples = Math.Max(1, (int)(release * rate));
            for (var p = 0; p < ratios.Length; p++)
            {
                var f = hz * ratios[p];
                // Partials near or above half the sample rate would fold back as false pitches, so
                // high ones are dropped: at 44100 Hz, those above 14112 Hz.
                if (f > rate * 0.32)
                {
                    continue;
                }

                var osc = new Partial(f, rate);
                // The factor per sample that brings the level to 1/e (about 37%) after the
                // partial's tau in seconds.
                var decay = MathF.Exp(-1f / (taus[p] * rate));
                var amp = level * gains[p];
                for (var i = 0; i < n; i++)
                {
                    var shape = i < attackSamples ? Smooth(i / (float)attackSamples) : 1f;
                    if (i > releaseStart)
                    {
                        // The fraction is capped at 1 because Smooth turns down again beyond it,
                        // which would let the sound swell back.
                        shape *= 1f - Smooth(Math.Min(1f, (i - releaseStart) / (float)releaseSamples));
                    }

                    Add(start, i, osc.Next() * amp * shape);
                    // Decay runs from the first sample, during the attack too, and carries on
                    // through the release.
                    amp *= decay;
                }
            }
        }

        /// <summary>A soft held chord tone: two slightly detuned voices and an octave, breathing slowly.</summary>
        public void Pad(int start, double hz, float held, float level)
        {
            const float Attack = 0.35f;
            const float Release = 0.6f;
            var n = Math.Min(samples.Length - 1, (int)((held + Release) * rate));
            // The two voices lie 0.6% apart and so beat slowly against each other, about 1.2 times
            // a second at 200 Hz.
            var low = new Partial(hz * 0.997, rate);
            var high = new Partial(hz * 1.003, rate);
            var octave = new Partial(hz * 2.0, rate);
            var breath = new Partial(0.7, rate);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)rate;
                var shape = Envelope.Held(t, held, Attack, Release) * (1f + 0.1f * breath.Next());
                Add(start, i, (low.Next() + high.Next() + 0.15f * octave.Next()) * 0.5f * level * shape);
            }
        }

        public void Kick(int start, float level)
        {
            var n = (int)(0.35f * rate);
            var osc = new Oscillator(rate);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)rate;
                // The pitch drops from 130 Hz toward 50 Hz, passing about 79 Hz after 0.03 s. A
                // gliding pitch needs Oscillator, since Partial's frequency is fixed.
                var hz = 50f + 80f * MathF.Exp(-t / 0.03f);
                // The exponential is still near 5% of its peak at 0.3 s, so the last 0.05 s fades
                // to zero to avoid a click at the cut.
                Add(start, i, osc.Next(hz) * level * Envelope.Strike(t, 0.002f, 0.1f) * (1f - Smooth(Math.Max(0f, (t - 0.3f) / 0.05f))));
            }
        }

        public void Clap(int start, float level, Noise noise)
        {
            var n = (int)(0.25f * rate);
            var band = Biquad.BandPass(rate, 1300, 0.9);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)rate;
                // Three bursts, at 0, 9 and 19 ms, the last with a longer tail. Strike gives 0 for
                // negative time, which keeps the later bursts silent until their turn.
                var env = Envelope.Strike(t, 0.0005f, 0.004f) + Envelope.Strike(t - 0.009f, 0.0005f, 0.004f)
                    + Envelope.Strike(t - 0.019f, 0.001f, 0.05f) * 0.8f;
                Add(start, i, band.Process(noise.Next()) * level * env * (1f - Smooth(Math.Max(0f, (t - 0.2f) / 0.05f))));
            }
        }

        public void Shaker(int start, float level, Noise noise)
        {
            var n = (int)(0.12f * rate);
            // Filters are made afresh for each hit, so no ringing carries over from the one
            // before.
            var band = Biquad.BandPass(rate, 4500, 1.4);
            var soft = Biquad.LowPass(rate, 6000, 0.7);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)rate;
                Add(start, i, soft.Process(band.Process(noise.Next())) * level * Envelope.Strike(t, 0.004f, 0.02f) * (1f - Smooth(Math.Max(0f, (t - 0.1f) / 0.02f))));
            }
        }

        /// <summary>Brings the loop to a set RMS and rounds off any rare tip above the knee.</summary>
        public void Level(float targetRms, float knee, float ceiling)
        {
            var sum = 0.0;
            foreach (var v in samples)
            {
                sum += v * v;
            }

            var rms = Math.Sqrt(sum / Math.Max(1, samples.Length));
            // A silent loop gets gain 0 and stays silent instead of dividing by zero.
            var gain = rms > 0 ? (float)(targetRms / rms) : 0f;
            var room = ceiling - knee;
            for (var i = 0; i < samples.Length; i++)
            {
                var v = samples[i] * gain;
                if (MathF.Abs(v) > knee)
                {
                    // The curve leaves the knee at slope 1, so there is no corner: 0.7 becomes
                    // 0.55 + 0.15 × tanh(1), about 0.664.
                    v = MathF.CopySign(knee + room * MathF.Tanh((MathF.Abs(v) - knee) / room), v);
                }

                samples[i] = v;
            }
        }

        /// <summary>
        /// Expects x in 0..1; the slope is zero at both ends, so fades start and stop without a
        /// kink.
        /// </summary>
        private static float Smooth(float x) => x * x * (3f - 2f * x);
    }

    /// <summary>A sine of fixed frequency by recursion: two multiplies a sample, starting at phase zero.</summary>
    private struct Partial
    {
        private readonly double _c;
        private double _y1;
        private double _y2;

        public Partial(double hz, int rate)
        {
            var w = 2.0 * Math.PI * hz / rate;
            _c = 2.0 * Math.Cos(w);
            // The sine's values one and two samples before time zero, which make the first Next
            // return 0.
            _y1 = Math.Sin(-w);
            _y2 = Math.Sin(-2.0 * w);
        }

        public float Next()
        {
            // Uses sin(a + w) = 2 cos(w) sin(a) − sin(a − w), so each sample follows from the
            // previous two and calls no sine function.
            var y = _c * _y1 - _y2;
            _y2 = _y1;
            _y1 = y;
            return (float)y;
        }
    }
}
