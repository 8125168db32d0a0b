/*
 * Measures the synthesised sound clips with ClipMeter: loudness, peak, high-frequency share,
 * clicks, pitch and the character of the crack and chocolate sounds. AllClips turns a SoundSet
 * into labelled clips and takes; the theories receive only labels, and Find looks the clip up
 * again. Most tests read the shared SoundSynth.Sounds, while the repeatability test renders two
 * new sets and compares them with each other. The click meter is itself tried on artificial
 * signals, with the same MaxJump limit the real clips must meet.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

public sealed class SoundClipTests
{
    // The level plan: every clip about as loud as the others, the reward a touch louder, headroom kept.
    private const double PeakCeilingDb = -3.0;
    private const double EffectLoudness = -16.5;
    private const double RewardLoudness = -15.0;
    private const double LoudnessTolerance = 1.0;
    /// <summary>
    /// The lead needs its own check: with a tolerance of 1 on both targets, a reward at -16 and an
    /// effect at -15.5 would each pass alone although the reward is the quieter one.
    /// </summary>
    private const double RewardLeadMin = 0.75;
    private const double RewardLeadMax = 3.0;

    // Soft, not harsh: hardly any energy high up.
    private const double HarshHz = 6000;
    private const double MaxHarshShare = 0.05;

    // A clean clip's sharpest jump stays within a few times the jumps around it.
    private const double MaxJump = 6.0;

    /// <summary>Every clip and every take of a clip, by a readable label.</summary>
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var (label, _) in AllClips(SoundSynth.Sounds))
        {
            data.Add(label);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_keeps_headroom_sits_at_its_loudness_and_is_not_harsh(string label)
    {
        var clip = Find(label);
        // Compares the clip's name and not its label, so a take that carries the same name is held
        // to the same target.
        var target = clip.Name == "OpenCandy" ? RewardLoudness : EffectLoudness;

        Assert.True(ClipMeter.PeakDb(clip.Samples) <= PeakCeilingDb, $"{label}: peak {ClipMeter.PeakDb(clip.Samples):F2} dBFS");
        Assert.InRange(ClipMeter.Loudness(clip.Samples, clip.SampleRate), target - LoudnessTolerance, target + LoudnessTolerance);
        Assert.True(ClipMeter.ShareAbove(clip.Samples, clip.SampleRate, HarshHz) <= MaxHarshShare,
            $"{label}: {ClipMeter.ShareAbove(clip.Samples, clip.SampleRate, HarshHz):P1} of its energy above 6 kHz");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void No_clip_clicks_anywhere_and_each_starts_and_ends_at_silence(string label)
    {
        var clip = Find(label);
        Assert.True(ClipMeter.WorstJump(clip.Samples, clip.SampleRate) < MaxJump, $"{label}: jump {ClipMeter.WorstJump(clip.Samples, clip.SampleRate):F1}");
        // Playback starts from and returns to silence, so a first or last sample far from zero
        // would be heard as a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, label);
    }

    /// <summary>Tones keep their phase through glides and steps, so they reach the pitch they aim for.</summary>
    [Theory]
    [InlineData("Click", 0.065, 0.085, 820)]
    [InlineData("Close", 0.01, 0.065, 880)]
    [InlineData("Close", 0.085, 0.15, 660)]
    public void Tones_sound_at_the_pitch_they_aim_for(string name, double from, double to, double hz)
    {
        var clip = name == "Click" ? SoundSynth.Sounds.Click : SoundSynth.Sounds.Close;
        // Cuts out a stretch where the pitch should be settled. The Click window of 0.02 s holds
        // about 16 periods at 820 Hz.
        var x = clip.Samples.AsSpan((int)(from * clip.SampleRate), (int)((to - from) * clip.SampleRate));
        var first = -1;
        var last = -1;
        var crossings = 0;
        for (var i = 1; i < x.Length; i++)
        {
            // A step from below zero to zero or above happens once per period of a plain tone, so
            // these crossings count periods.
            if (x[i - 1] < 0f && x[i] >= 0f)
            {
                first = first < 0 ? i : first;
                last = i;
                crossings++;
            }
        }

        // N crossings enclose N - 1 periods: 16 crossings mean 15 periods between first and last.
        // The 3% of slack allows 795 to 845 Hz around 820.
        var measured = (crossings - 1) * clip.SampleRate / (double)(last - first);
        Assert.InRange(measured, hz * 0.97, hz * 1.03);
    }

    [Fact]
    public void The_reward_is_a_little_louder_than_the_interface_sounds()
    {
        var s = SoundSynth.Sounds;
        var reward = ClipMeter.Loudness(s.Candy.Samples, SoundSynth.Rate);
        foreach (var ui in new[] { s.Click, s.Close })
        {
            Assert.InRange(reward - ClipMeter.Loudness(ui.Samples, SoundSynth.Rate), RewardLeadMin, RewardLeadMax);
        }
    }

    [Fact]
    public void The_crack_is_a_light_high_snap_and_the_chocolate_a_lower_break_of_uneven_snaps()
    {
        var s = SoundSynth.Sounds;
        foreach (var take in AllClips(s).Where(c => c.Clip.Name == "EggCrack").Select(c => c.Clip))
        {
            Assert.InRange(ClipMeter.Centroid(take.Samples, SoundSynth.Rate), 1000, 5000);
            Assert.InRange(take.Duration, 0.05f, 0.2f);
        }

        var chocolate = s.Chocolate.Samples;
        Assert.InRange(ClipMeter.Centroid(chocolate, SoundSynth.Rate), 300, 1000);
        Assert.True(ClipMeter.Centroid(s.Crack.Samples, SoundSynth.Rate) > 2 * ClipMeter.Centroid(chocolate, SoundSynth.Rate));

        var onsets = ClipMeter.Onsets(chocolate, SoundSynth.Rate);
        Assert.InRange(onsets.Count, 3, 6);
        // Pairs each onset with the next one. At least three onsets are ensured above, so there
        // are at least two gaps to compare.
        var gaps = onsets.Zip(onsets.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Max() - gaps.Min() > 0.02, $"snaps evenly spaced: {string.Join(", ", gaps.Select(g => g.ToString("F3")))}");
    }

    [Fact]
    public void The_crack_has_several_takes_that_differ()
    {
        var crack = SoundSynth.Sounds.Crack;
        Assert.InRange(crack.Takes.Count, 2, 8);
        Assert.InRange(crack.PitchSpread, 0.01f, 0.1f);
        // Takes holds only the extra versions, so the clip itself is put in front to be compared
        // as well.
        AudioClip[] takes = [crack, .. crack.Takes];
        Assert.All(takes, t => Assert.Equal("EggCrack", t.Name));
        for (var a = 0; a < takes.Length; a++)
        {
            for (var b = a + 1; b < takes.Length; b++)
            {
                Assert.NotEqual(takes[a].Samples, takes[b].Samples);
            }
        }
    }

    [Fact]
    public void Every_clip_renders_the_same_every_time()
    {
        var first = AllClips(SoundSynth.Render()).ToList();
        var second = AllClips(SoundSynth.Render()).ToList();
        // Equal labels in equal order make it valid to pair the two lists by index below.
        Assert.Equal(first.Select(c => c.Label), second.Select(c => c.Label));
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(first[i].Clip.Samples.AsSpan().SequenceEqual(second[i].Clip.Samples), first[i].Label);
        }

        // And the same as the set the game uses.
        Assert.True(first[0].Clip.Samples.AsSpan().SequenceEqual(SoundSynth.Sounds.Click.Samples));
    }

    /// <summary>The meter must see the faults it guards against, or the tests above prove nothing.</summary>
    [Theory]
    [InlineData("a steady tone", false)]
    [InlineData("a tone that switches pitch without keeping its phase", true)]
    [InlineData("a tone that glides keeping its phase", false)]
    [InlineData("decaying noise", false)]
    [InlineData("decaying noise with one spike", true)]
    public void The_click_meter_tells_a_click_from_a_clean_sound(string signal, bool clicks)
    {
        const int Rate = 22050;
        var x = new float[Rate / 5];
        // A fixed seed keeps the noise, and so the verdict, the same on each run.
        var random = new SeededRandom(3);
        var phase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            // At the switch the 880 Hz wave has run 61.86 cycles and the 660 Hz wave 46.40, so the
            // signal leaps to another point of its cycle.
            var hz = t < 0.0703f ? 880.0 : 660.0;
            // The glide adds up its phase sample by sample, falling from 1250 Hz to 850 Hz over
            // the 0.2 s without a break. Both noise signals use the last case.
            x[i] = signal switch
            {
                "a steady tone" => 0.5f * MathF.Sin(2 * MathF.PI * 880 * t),
                "a tone that switches pitch without keeping its phase" => 0.5f * (float)Math.Sin(2 * Math.PI * hz * t),
                "a tone that glides keeping its phase" => 0.5f * (float)Math.Sin(2 * Math.PI * (phase += (1250 - 2000 * t) / Rate)),
                _ => (random.Next01() * 2 - 1) * 0.5f * MathF.Exp(-t / 0.05f),
            };
        }

        if (signal.EndsWith("spike", StringComparison.Ordinal))
        {
            // The middle is at 0.1 s, where the noise has decayed to at most about 0.07, so a
            // spike of 0.4 stands well clear of it.
            x[x.Length / 2] += 0.4f;
        }

        Assert.Equal(clicks, ClipMeter.WorstJump(x, Rate) >= MaxJump);
    }

    /// <summary>
    /// Single throws on a missing or repeated label, so labels must be unique over clips and takes.
    /// </summary>
    private static AudioClip Find(string label) => AllClips(SoundSynth.Sounds).Single(c => c.Label == label).Clip;

    /// <summary>
    /// A clip must be listed here to be covered by the tests that walk all clips. Takes are
    /// numbered from 2 because the clip itself counts as the first.
    /// </summary>
    private static IEnumerable<(string Label, AudioClip Clip)> AllClips(SoundSet s)
    {
        foreach (var clip in new[] { s.Click, s.Close, s.Crack, s.Chocolate, s.Candy, s.Whoosh })
        {
            yield return (clip.Name, clip);
            for (var k = 0; k < clip.Takes.Count; k++)
            {
                yield return ($"{clip.Name} take {k + 2}", clip.Takes[k]);
            }
        }
    }
}
