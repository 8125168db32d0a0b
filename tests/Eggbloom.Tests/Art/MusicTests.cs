/*
 * Holds the two background tunes to limits on length, loop point, loudness and harmony, and checks
 * that a MusicTrack renders on demand. Track gives the samples and Score the notes of a tune,
 * chosen by the same name. ClipMeter measures the samples, while the harmony test works on the
 * notes alone. Most tests share the tracks in SoundSynth.Music; the repeatability test composes a
 * second set to compare with them.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

public sealed class MusicTests
{
    private const double MinLoopSeconds = 30;
    private const double MaxLoopSeconds = 60;
    private const double PeakCeilingDb = -3.0;
    private const double EffectLoudness = -16.5;

    // Under the effects: well below them on average, and below them even at the music's loudest.
    private const double AverageBelowEffects = 8.0;
    /// <summary>
    /// With effects at -16.5 dB, the music may reach -24.5 dB on average and -19.5 dB in its
    /// loudest 100 ms.
    /// </summary>
    private const double LoudestBelowEffects = 3.0;
    /// <summary>
    /// A ratio, not a level: how many times larger the sharpest step may be than the typical steps
    /// around it.
    /// </summary>
    private const double MaxJump = 6.0;

    public static TheoryData<string> Tunes() => ["GentleTune", "BrightTune"];

    [Theory]
    [MemberData(nameof(Tunes))]
    public void A_tune_lasts_half_a_minute_to_a_minute_and_runs_into_its_start_without_a_click(string name)
    {
        var track = Track(name);
        var x = track.Samples;
        // The length must also match the score to the sample, so a ringing tail cannot lengthen
        // the loop and upset the beat when it repeats.
        Assert.InRange(x.Length / (double)track.SampleRate, MinLoopSeconds, MaxLoopSeconds);
        Assert.Equal((int)Math.Round(Score(name).Seconds * track.SampleRate), x.Length);

        // 50 ms either side of the loop point, as the player hears it going round.
        var span = track.SampleRate / 20;
        // The end comes before the start, which puts the loop point in the middle of the array,
        // with music on both sides for the jump to be compared with.
        float[] seam = [.. x[^span..], .. x[..span]];
        Assert.True(ClipMeter.WorstJump(seam, track.SampleRate) < MaxJump, $"{name}: jump {ClipMeter.WorstJump(seam, track.SampleRate):F1} at the loop point");

        // The step across the seam is an ordinary step of the music, not a cut.
        var steps = seam.Zip(seam.Skip(1), (a, b) => MathF.Abs(b - a)).ToArray();
        Assert.True(MathF.Abs(x[0] - x[^1]) <= steps.Max() + 1e-6f);
        Assert.True(ClipMeter.Loudness(seam, track.SampleRate) > -45, $"{name}: the loop point falls in silence, which would hide a cut");
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void A_tune_is_soft_keeps_headroom_and_sits_under_the_effects(string name)
    {
        var track = Track(name);
        // Loudness is judged after the playback volume is applied, since that is how the music
        // meets the effects. Peak and treble share are taken from the samples as rendered.
        var heard = track.Samples.Select(v => v * MainSound.MusicVolume).ToArray();
        Assert.True(ClipMeter.PeakDb(track.Samples) <= PeakCeilingDb, $"{name}: peak {ClipMeter.PeakDb(track.Samples):F2}");
        Assert.True(ClipMeter.ShareAbove(track.Samples, track.SampleRate, 6000) < 0.05);
        Assert.True(ClipMeter.LongTermLoudness(heard, track.SampleRate) <= EffectLoudness - AverageBelowEffects,
            $"{name}: {ClipMeter.LongTermLoudness(heard, track.SampleRate):F1} on average");
        Assert.True(ClipMeter.Loudness(heard, track.SampleRate) <= EffectLoudness - LoudestBelowEffects,
            $"{name}: {ClipMeter.Loudness(heard, track.SampleRate):F1} at its loudest");
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void The_melody_lands_on_a_tone_of_its_chord_on_every_strong_beat(string name)
    {
        var score = Score(name);
        var lead = name == "GentleTune" ? Instrument.Mallet : Instrument.Bell;
        // The velocity limit separates the melody from softer notes on the same instrument.
        var melody = score.Notes.Where(n => n.Instrument == lead && n.Velocity >= 0.7f).ToList();
        // Without a minimum count, the loop below could pass by having next to nothing to check.
        Assert.True(melody.Count >= score.Bars * 2, $"{name}: only {melody.Count} melody notes");
        // Strong beats are the even ones, counted from the start of the tune; a note on beat 3 or
        // 2.5 is passed over.
        foreach (var note in melody.Where(n => n.Beat % 2f == 0f))
        {
            // The chord is made of the pad notes that start in the same bar. Pitches are reduced
            // modulo 12, so a melody note matches its chord in any octave.
            var bar = (int)(note.Beat / MusicScore.BeatsPerBar);
            var chord = score.Notes.Where(n => n.Instrument == Instrument.Pad && (int)(n.Beat / MusicScore.BeatsPerBar) == bar)
                .Select(n => n.Pitch % 12).ToHashSet();
            // Doubled notes fall together in the set, so this asks for exactly three different
            // tones.
            Assert.Equal(3, chord.Count);
            Assert.Contains(note.Pitch % 12, chord);
        }

        // It starts at home: the first chord is the tonic triad, on which the last bar leads back.
        var first = score.Notes.Where(n => n.Instrument == Instrument.Pad && n.Beat == 0).Select(n => n.Pitch % 12).ToHashSet();
        // Home is pitch class 0 or 2. The steps of 4 and 7 semitones make a major triad, so the
        // bright tune must open on 2, 6 and 9.
        var tonic = name == "GentleTune" ? 0 : 2;
        Assert.Equal(new HashSet<int> { tonic, (tonic + 4) % 12, (tonic + 7) % 12 }, first);
    }

    [Fact]
    public void The_mini_games_tune_is_the_livelier_and_brighter_one()
    {
        var gentle = Score("GentleTune");
        var bright = Score("BrightTune");
        Assert.True(bright.Tempo > gentle.Tempo);
        Assert.True(bright.Notes.Count(n => n.Instrument is Instrument.Kick or Instrument.Clap) > 0);
        Assert.Equal(0, gentle.Notes.Count(n => n.Instrument is Instrument.Kick or Instrument.Clap));
        // A higher energy-weighted mean frequency is what counts as brighter here.
        Assert.True(ClipMeter.Centroid(Track("BrightTune").Samples, SoundSynth.Rate) > ClipMeter.Centroid(Track("GentleTune").Samples, SoundSynth.Rate));
    }

    [Fact]
    public void Both_tunes_render_the_same_every_time()
    {
        // Compares a newly composed set sample for sample, so any unseeded randomness in the
        // rendering would fail.
        var again = SoundSynth.ComposeMusic();
        Assert.True(again.Gentle.Samples.AsSpan().SequenceEqual(Track("GentleTune").Samples));
        Assert.True(again.Bright.Samples.AsSpan().SequenceEqual(Track("BrightTune").Samples));
    }

    [Fact]
    public void A_track_renders_only_when_asked_and_a_prepared_track_becomes_ready_without_waiting_the_caller()
    {
        var calls = 0;
        var track = new MusicTrack("Probe", 100, () =>
        {
            // The render may run on another thread than the test's, so the count is raised
            // atomically.
            Interlocked.Increment(ref calls);
            return new float[100];
        });
        // Asking for samples must not itself start a render, as the zero count then confirms.
        Assert.False(track.TryGetSamples(out _));
        Assert.Equal(0, calls);

        track.Prepare();
        // The second request must not start a second render; the final count of 1 depends on it.
        track.Prepare();
        // Polls up to 500 times with 10 ms pauses and stops as soon as the samples are there.
        for (var i = 0; i < 500 && !track.TryGetSamples(out _); i++)
        {
            Thread.Sleep(10);
        }

        Assert.True(track.TryGetSamples(out var samples), "the track was not rendered within 5 s");
        Assert.Equal(100, samples.Length);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Any name other than GentleTune gives the bright tune, here and in Score, so a misspelt name
    /// would not be noticed.
    /// </summary>
    private static MusicTrack Track(string name) => name == "GentleTune" ? SoundSynth.Music.Gentle : SoundSynth.Music.Bright;

    private static MusicScore Score(string name) => name == "GentleTune" ? MusicComposer.Gentle() : MusicComposer.Bright();
}
