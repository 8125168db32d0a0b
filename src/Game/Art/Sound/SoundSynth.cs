using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The game's sounds, synthesized at start-up: short, soft and distinct, mono at 22 050 Hz. Every
/// clip comes out the same on every run (each draws its noise from its own fixed seed) and is
/// levelled so they all sound about as loud, the reward a little louder, every peak under -3 dBFS.
/// The two music loops are composed here too and rendered only when a device really plays them.
/// </summary>
public static partial class SoundSynth
{
    public const int Rate = 22050;

    // One fixed seed per noisy clip, so a clip never changes from run to run.
    private const ulong CrackSeed = 0xC4AC_0001;
    private const int CrackTakes = 4;
    private const float CrackPitchSpread = 0.05f;
    private const ulong ChocolateSeed = 0xC0C0_0002;
    private const ulong WhooshSeed = 0x5CE4_0003;

    // Output gains, set by measuring each clip's loudest 100 ms (see the clip tests).
    private const float ClickGain = 0.607f;
    private const float CloseGain = 0.389f;
    private const float CrackGain = 1.08f;
    private const float ChocolateGain = 0.748f;
    private const float CandyGain = 0.803f;
    private const float WhooshGain = 0.641f;

    // Noise bursts have a few stray spikes well above their body; these clips round off just
    // those tips (above TipKnee, never past TipCeiling, about -3.4 dBFS).
    private const float TipKnee = 0.5f;
    private const float TipCeiling = 0.68f;

    private static readonly Lazy<SoundSet> Cache = new(Render);

    /// <summary>The six clips of the sound player, built once per process.</summary>
    public static SoundSet Sounds => Cache.Value;

    /// <summary>A fresh rendering of the six clips (the cached set is <see cref="Sounds"/>).</summary>
    public static SoundSet Render()
    {
        var crack = new AudioClip[CrackTakes];
        for (var k = 0; k < CrackTakes; k++)
        {
            crack[k] = Finish("EggCrack", Crack(CrackSeed + (ulong)k), CrackGain, roundTips: true);
        }

        return new SoundSet(
            Click: Finish("Click", Click(), ClickGain),
            Close: Finish("Close", Close(), CloseGain),
            Crack: new AudioClip(crack[0].Name, crack[0].Samples, Rate) { Takes = crack[1..], PitchSpread = CrackPitchSpread },
            Chocolate: Finish("GiantChocolat", Chocolate(), ChocolateGain, roundTips: true),
            Candy: Finish("OpenCandy", Candy(), CandyGain),
            Whoosh: Finish("GoToScene", Whoosh(), WhooshGain));
    }

    /// <summary>A button press: a short bright tick that glides down and settles.</summary>
    private static float[] Click()
    {
        var x = new float[Samples(0.09f)];
        var osc = new Oscillator(Rate);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var hz = 1250f + (820f - 1250f) * Math.Min(1f, t / 0.06f);
            var phase = osc.Phase;
            var tone = osc.Next(hz) + 0.15f * Oscillator.Harmonic(phase, 2);
            x[i] = tone * Envelope.Strike(t, 0.0015f, 0.022f);
        }

        return x;
    }

    /// <summary>A close or back press: two falling notes, the second softer.</summary>
    private static float[] Close()
    {
        const float Step = 0.07f;
        const float StepGlide = 0.006f;
        var x = new float[Samples(0.16f)];
        var osc = new Oscillator(Rate);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var along = Math.Clamp((t - Step) / StepGlide, 0f, 1f);
            var hz = 880f + (660f - 880f) * along * along * (3f - 2f * along);
            var phase = osc.Phase;
            var tone = osc.Next(hz) + 0.24f * Oscillator.Harmonic(phase, 2);
            var env = Envelope.Strike(t, 0.003f, 0.04f) + 0.6f * Envelope.Strike(t - Step, 0.004f, 0.045f);
            x[i] = tone * env;
        }

        return x;
    }

    /// <summary>
    /// A shell piece snapping off: a quick burst of noise kept to 1-5 kHz with two or three tiny
    /// after-cracks, over a short ring of the shell and a light knock. Each seed is one take.
    /// </summary>
    private static float[] Crack(ulong seed)
    {
        const int MaxAfter = 4;
        var noise = new Noise(seed);
        var x = new float[Samples(0.12f)];
        var high = Biquad.HighPass(Rate, 1000, 0.7);
        var low1 = Biquad.LowPass(Rate, 5000, 0.6);
        var low2 = Biquad.LowPass(Rate, 5000, 0.6);
        var ring = noise.Range(1700f, 2300f);
        var overtone = ring * noise.Range(1.45f, 1.65f);
        var knock = noise.Range(560f, 720f);
        var afterCount = 3 + (int)noise.Range(0f, 1.99f);
        Span<float> afterAt = stackalloc float[MaxAfter];
        Span<float> afterGain = stackalloc float[MaxAfter];
        for (var k = 0; k < afterCount; k++)
        {
            afterAt[k] = noise.Range(0.006f, 0.045f);
            afterGain[k] = noise.Range(0.3f, 0.6f);
        }

        var ringOsc = new Oscillator(Rate);
        var overtoneOsc = new Oscillator(Rate);
        var knockOsc = new Oscillator(Rate);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var burst = Envelope.Strike(t, 0.0004f, 0.012f);
            for (var k = 0; k < afterCount; k++)
            {
                burst += afterGain[k] * Envelope.Strike(t - afterAt[k], 0.0003f, 0.006f);
            }

            // A gentle saturation takes the tallest noise spikes off, so the snap can sit as loud
            // as the other sounds without its peaks going over.
            var grit = MathF.Tanh(2f * low2.Process(low1.Process(high.Process(noise.Next()))) * burst) * 0.5f;
            // The shell rings a moment after it snaps, so the ring does not stack on the first spike.
            var body = ringOsc.Next(ring) * 0.3f * Envelope.Strike(t - 0.0015f, 0.0015f, 0.014f)
                + overtoneOsc.Next(overtone) * 0.12f * Envelope.Strike(t - 0.0015f, 0.0015f, 0.008f)
                + knockOsc.Next(knock) * 0.25f * Envelope.Strike(t - 0.001f, 0.002f, 0.012f);
            x[i] = grit + body;
        }

        return x;
    }

    /// <summary>
    /// The chocolate breaking: four snaps at uneven times, each a short dark crackle over a woody
    /// body of three modes between 300 and 800 Hz, the first with a soft thump under it.
    /// </summary>
    private static float[] Chocolate()
    {
        ReadOnlySpan<float> at = [0f, 0.055f, 0.16f, 0.275f];
        ReadOnlySpan<float> gain = [1f, 0.65f, 0.85f, 0.5f];
        ReadOnlySpan<float> modeRatio = [1f, 1.52f, 1.97f];
        ReadOnlySpan<float> modeGain = [0.5f, 0.3f, 0.18f];
        ReadOnlySpan<float> modeTau = [0.03f, 0.022f, 0.015f];
        var noise = new Noise(ChocolateSeed);
        var x = new float[Samples(0.5f)];
        for (var k = 0; k < at.Length; k++)
        {
            var start = Samples(at[k]);
            var root = noise.Range(330f, 405f);
            var band = Biquad.BandPass(Rate, noise.Range(950f, 1250f), 0.9);
            var low = Biquad.LowPass(Rate, 2500, 0.7);
            Span<Oscillator> modes = [new(Rate), new(Rate), new(Rate)];
            var thump = new Oscillator(Rate);
            for (var i = start; i < x.Length; i++)
            {
                var t = (i - start) / (float)Rate;
                var crackle = low.Process(band.Process(noise.Next())) * 1.6f * Envelope.Strike(t, 0.0005f, 0.006f);
                var body = 0f;
                for (var m = 0; m < modes.Length; m++)
                {
                    body += modes[m].Next(Math.Min(800f, root * modeRatio[m])) * modeGain[m] * Envelope.Strike(t, 0.0008f, modeTau[m]);
                }

                if (k == 0)
                {
                    body += thump.Next(150f - 40f * Math.Min(1f, t / 0.08f)) * 0.35f * Envelope.Strike(t, 0.002f, 0.045f);
                }

                x[i] += (crackle + body) * gain[k];
            }
        }

        return x;
    }

    /// <summary>The capsule opening: a rising pop and four sparkling notes going up.</summary>
    private static float[] Candy()
    {
        ReadOnlySpan<float> notes = [1046.5f, 1318.5f, 1568f, 2093f];
        var x = new float[Samples(0.8f)];
        var pop = new Oscillator(Rate);
        Span<Oscillator> bells = [new(Rate), new(Rate), new(Rate), new(Rate)];
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var rise = Math.Min(1f, t / 0.06f);
            var value = pop.Next(300f + 600f * rise * (2f - rise)) * 0.7f * Envelope.Strike(t, 0.001f, 0.03f);
            for (var k = 0; k < notes.Length; k++)
            {
                var start = 0.07f + k * 0.075f;
                if (t < start)
                {
                    continue;
                }

                var phase = bells[k].Phase;
                var tone = bells[k].Next(notes[k]);
                if (notes[k] * 2f < 5000f)
                {
                    tone += 0.2f * Oscillator.Harmonic(phase, 2);
                }

                value += tone * 0.3f * Envelope.Strike(t - start, 0.003f, 0.1f);
            }

            x[i] = value;
        }

        return x;
    }

    /// <summary>A scene change: soft air sweeping up and back down under a rising hum.</summary>
    private static float[] Whoosh()
    {
        const float Length = 0.5f;
        var noise = new Noise(WhooshSeed);
        var x = new float[Samples(Length)];
        var air = new SweptFilter(Rate, 1.1f);
        var soft1 = Biquad.LowPass(Rate, 3000, 0.7);
        var soft2 = Biquad.LowPass(Rate, 3000, 0.7);
        var hum = new Oscillator(Rate);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var sweep = MathF.Sin(MathF.PI * t / Length);
            var value = soft2.Process(soft1.Process(air.Band(noise.Next(), 350f + 1400f * sweep))) + hum.Next(220f + 1000f * t) * 0.08f;
            x[i] = value * sweep;
        }

        return x;
    }

    /// <summary>
    /// Scales a clip, rounds off its tallest tips when asked, and fades its very ends (less than a
    /// millisecond in, 5 ms out) so it starts and stops cleanly.
    /// </summary>
    private static AudioClip Finish(string name, float[] x, float gain, bool roundTips = false)
    {
        const int FadeIn = 8;
        const float Room = TipCeiling - TipKnee;
        var fadeOut = Samples(0.005f);
        for (var i = 0; i < x.Length; i++)
        {
            var edge = Math.Min(1f, Math.Min(i / (float)FadeIn, (x.Length - 1 - i) / (float)fadeOut));
            var v = x[i] * gain;
            if (roundTips && MathF.Abs(v) > TipKnee)
            {
                v = MathF.CopySign(TipKnee + Room * MathF.Tanh((MathF.Abs(v) - TipKnee) / Room), v);
            }

            x[i] = v * edge;
        }

        return new AudioClip(name, x, Rate);
    }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);
}

/// <summary>The sound player's six clips.</summary>
public sealed record SoundSet(AudioClip Click, AudioClip Close, AudioClip Crack, AudioClip Chocolate, AudioClip Candy, AudioClip Whoosh);
