/*
 * Renders the mixer's output into arrays and examines the samples, with no sound device involved.
 * Tone and Loop synthesise known sine waves, Render pulls them through the mixer block by block,
 * and the tests compare the result sample by sample, by loudness or by the worst jump between
 * samples. Mixer state carries over from one Render call to the next, so the order and length of
 * the calls set the time at which each event happens. Exact comparisons shift by LatencySamples,
 * because output trails input by that much.
 */
using Eggbloom.Platform;
using Eggbloom.Tests.Art;

namespace Eggbloom.Tests.EngineCore;

public sealed class AudioMixerTests
{
    private const int Rate = 22050;
    /// <summary>
    /// The limit for ClipMeter.WorstJump: a result below it passes as free of clicks.
    /// </summary>
    private const double MaxJump = 6.0;

    /// <summary>
    /// The tone ramps up over its first 64 samples and down over its last 64, so the clip itself
    /// starts and ends at zero and any click found must come from the mixer.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, float amplitude, float hz = 440f)
    {
        var x = new float[(int)(seconds * Rate)];
        for (var i = 0; i < x.Length; i++)
        {
            var edge = Math.Min(1f, Math.Min(i, x.Length - 1 - i) / 64f);
            x[i] = amplitude * edge * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        }

        return new AudioClip(name, x, Rate);
    }

    /// <summary>A one-second loop of a steady tone: a whole number of periods, so it repeats seamlessly.</summary>
    private static MusicTrack Loop(string name, float hz, float amplitude = 0.5f)
    {
        var track = new MusicTrack(name, Rate, () =>
        {
            var x = new float[Rate];
            for (var i = 0; i < x.Length; i++)
            {
                x[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
            }

            return x;
        });
        // Reading Samples makes the track render itself now. Without this the tune could still be
        // unready when the mixer asks for it, and the mixer would play silence.
        _ = track.Samples;
        return track;
    }

    private static float[] Render(AudioMixer mixer, float seconds)
    {
        // At 22050 samples a second a block of 441 is 20 ms; the last block is cut to whatever
        // remains.
        var x = new float[(int)(seconds * Rate)];
        // In device-sized blocks, as the sound card asks for them.
        for (var at = 0; at < x.Length; at += 441)
        {
            mixer.Render(x.AsSpan(at, Math.Min(441, x.Length - at)));
        }

        return x;
    }

    private static double Rms(ReadOnlySpan<float> x)
    {
        var e = 0.0;
        foreach (var v in x)
        {
            e += v * v;
        }

        // Dividing by at least 1 makes an empty span give 0 instead of NaN.
        return Math.Sqrt(e / Math.Max(1, x.Length));
    }

    [Fact]
    public void A_lone_clip_comes_out_scaled_by_the_master_gain_and_nothing_else()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Tone("Beep", 0.1f, 0.5f);
        mixer.Play(new AudioSource(), clip, 1f, 1f);
        var x = Render(mixer, 0.2f);
        var late = mixer.LatencySamples;
        // The delay must be at least one sample and at most 110, which is 5 ms at this rate.
        Assert.InRange(late, 1, Rate / 200);
        Assert.All(x[..late], v => Assert.Equal(0f, v));
        for (var i = 0; i < clip.Samples.Length - 1; i++)
        {
            Assert.Equal(clip.Samples[i] * AudioMixer.DefaultMasterGain, x[i + late], 1e-5f);
        }

        Assert.All(x[(clip.Samples.Length + late)..], v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_pile_of_loud_overlapping_clips_is_limited_softly_and_never_reaches_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSource();
        // Twelve tones from 300 to 740 Hz at amplitude 0.9 could add up to 10.8 before gain, far
        // above full scale.
        for (var k = 0; k < 12; k++)
        {
            mixer.Play(source, Tone("Loud", 0.3f, 0.9f, 300f + 40f * k), 1f, 1f);
        }

        var x = Render(mixer, 0.4f);
        var peak = x.Max(MathF.Abs);
        Assert.True(peak <= AudioMixer.LimiterCeiling + 1e-6f, $"peak {peak}");
        Assert.True(peak > AudioMixer.LimiterKnee, "the pile should drive the limiter, or this test shows nothing");
        Assert.True(ClipMeter.WorstJump(x, Rate) < MaxJump);
    }

    [Fact]
    public void Muting_silences_effects_and_music_together_and_unmuting_brings_the_music_back()
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSource();
        mixer.SetMusic(source, Loop("Tune", 220f), 1f);
        _ = Render(mixer, 1f); // past the fade-in
        // The two-second clip outlasts the 0.8 s rendered from here on, so it should still be
        // sounding when the loudness is compared after unmuting.
        mixer.Play(source, Tone("Long", 2f, 0.5f), 1f, 1f);
        var before = Rms(Render(mixer, 0.2f));

        mixer.SetMuted(source, true);
        // The first 50 ms are kept apart because the level is still falling there; they are
        // checked for clicks, and only what follows must be silent.
        var ramp = Render(mixer, 0.05f);
        var muted = Render(mixer, 0.3f);
        Assert.True(muted.Max(MathF.Abs) < 1e-3f, "muted output is not silent");
        Assert.True(ClipMeter.WorstJump([.. ramp], Rate) < MaxJump, "muting clicked");

        mixer.SetMuted(source, false);
        _ = Render(mixer, 0.05f);
        // Both come back where they would be: the music ran on under the mute, and so did the clip.
        Assert.InRange(Rms(Render(mixer, 0.2f)), before * 0.95, before * 1.05);
    }

    [Fact]
    public void Music_loops_through_its_end_sample_for_sample()
    {
        var mixer = new AudioMixer(Rate, masterGain: 1f);
        var track = Loop("Tune", 441f, 0.4f);
        mixer.SetMusic(new AudioSource(), track, 1f);
        var x = Render(mixer, 3.2f);
        var loop = track.Samples;
        // After the fade-in, every sample is the loop's, going round twice.
        for (var i = Rate + 10; i < x.Length; i++)
        {
            Assert.Equal(loop[(i - mixer.LatencySamples) % loop.Length], x[i], 1e-5f);
        }
    }

    [Fact]
    public void The_reward_ducks_the_music_for_a_while_then_lets_it_back_up()
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSource();
        mixer.SetMusic(source, Loop("Tune", 220f), 1f);
        _ = Render(mixer, 1f);
        var full = Rms(Render(mixer, 0.2f));

        mixer.Duck(source, 0.3f, 0.6f);
        var dip = Render(mixer, 0.6f);
        // The first 0.2 s are skipped while the level drops. The rest should sit near 0.3 of the
        // full loudness, and the bounds of 0.27 and 0.36 leave room for the ramp.
        Assert.InRange(Rms(dip.AsSpan(Rate / 5)), full * 0.27, full * 0.36);
        Assert.True(ClipMeter.WorstJump(dip, Rate) < MaxJump, "ducking clicked");

        _ = Render(mixer, 2f);
        Assert.InRange(Rms(Render(mixer, 0.2f)), full * 0.97, full * 1.03);
    }

    [Fact]
    public void A_new_tune_fades_over_from_the_old_one_and_the_same_tune_plays_on()
    {
        var mixer = new AudioMixer(Rate, masterGain: 1f);
        var source = new AudioSource();
        var first = Loop("First", 220f);
        var second = Loop("Second", 330f);
        mixer.SetMusic(source, first, 1f);
        var start = Render(mixer, 1.5f);

        // Asking again for the playing tune neither restarts nor fades it.
        mixer.SetMusic(source, first, 1f);
        var onward = Render(mixer, 0.1f);
        for (var i = 0; i < onward.Length; i++)
        {
            // Counting on from the 1.5 s already rendered proves that the tune kept its place; a
            // restart would shift the phase and a fade would lower the values.
            Assert.Equal(first.Samples[(start.Length + i - mixer.LatencySamples) % Rate], onward[i], 1e-5f);
        }

        mixer.SetMusic(source, second, 1f);
        var change = Render(mixer, 1.5f);
        Assert.True(ClipMeter.WorstJump(change, Rate) < MaxJump, "the change of tune clicked");
        var settled = Render(mixer, 0.1f);
        // The new tune's position is counted from the request, so it began at its first sample
        // while the old one was fading out.
        var offset = change.Length;
        for (var i = 0; i < settled.Length; i++)
        {
            Assert.Equal(second.Samples[(offset + i - mixer.LatencySamples) % Rate], settled[i], 1e-5f);
        }
    }

    [Fact]
    public void A_tune_not_rendered_yet_is_silent_then_starts_from_its_beginning_when_ready()
    {
        var mixer = new AudioMixer(Rate, masterGain: 1f);
        // The samples are deliberately not read here, so the mixer meets a track that is not
        // ready.
        var track = new MusicTrack("Late", Rate, () => [.. Enumerable.Range(0, Rate).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 220 * i / Rate))]);
        mixer.SetMusic(new AudioSource(), track, 1f);
        Assert.All(Render(mixer, 0.5f), v => Assert.Equal(0f, v));

        _ = track.Samples;
        var x = Render(mixer, 1f);
        Assert.True(x.Take(mixer.LatencySamples + 2).All(v => MathF.Abs(v) < 1e-3f));
        // The last tenth of the second is past most of the fade-in. A sine of amplitude 0.5 has an
        // RMS of about 0.35, so 0.3 shows it is nearly at full level.
        Assert.True(Rms(x.AsSpan(Rate * 9 / 10)) > 0.3);
    }

    [Fact]
    public void A_clip_at_twice_the_pitch_lasts_half_as_long()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Tone("Beep", 0.2f, 0.5f);
        mixer.Play(new AudioSource(), clip, 1f, 2f);
        var x = Render(mixer, 0.3f);
        var last = Array.FindLastIndex(x, v => v != 0f) - mixer.LatencySamples;
        // The clip has 4410 samples, so at double speed the last audible one should fall between
        // 2202 and 2205. The slack covers the silent end of the tone's ramp.
        Assert.InRange(last, clip.Samples.Length / 2 - 3, clip.Samples.Length / 2);
    }

    [Fact]
    public void Stopping_a_source_fades_its_sounds_out_within_milliseconds_without_a_click()
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSource();
        var other = new AudioSource();
        mixer.SetMusic(source, Loop("Tune", 220f), 1f);
        mixer.Play(source, Tone("Long", 2f, 0.5f), 1f, 1f);
        mixer.Play(other, Tone("Other", 2f, 0.3f, 660f), 1f, 1f);
        var before = Render(mixer, 0.5f);

        mixer.Stop(source);
        var after = Render(mixer, 0.2f);
        // The end of the earlier block is joined to the start of the next, so that a jump exactly
        // at the moment of stopping is measured too.
        Assert.True(ClipMeter.WorstJump([.. before[^200..], .. after[..400]], Rate) < MaxJump);
        Assert.Equal(1, mixer.ActiveVoices);
        // What is left is the other source's clip alone.
        var rest = after.AsSpan(Rate / 50);
        // A sine's RMS is its amplitude over √2, here about 0.21 before the master gain. The first
        // 20 ms are left out because the stopped sounds are still fading there.
        Assert.InRange(Rms(rest), 0.3 / Math.Sqrt(2) * AudioMixer.DefaultMasterGain * 0.95, 0.3 / Math.Sqrt(2) * AudioMixer.DefaultMasterGain * 1.05);
    }
}
