using System.Diagnostics;
using System.Globalization;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>
/// The audio layer's cost per frame with music playing: for each 1/60 s, the commands the frame
/// thread hands the mixer (one-shots, music, ducking) and the mixing the sound card's thread does
/// for that sixtieth of a second (in 10 ms blocks, as a sound card asks), timed and their
/// allocations counted. The desktop device adds nothing to this but handing the mixer's blocks to
/// the sound card. Also times rendering each music loop, which happens once, off the frame thread.
/// </summary>
internal static class AudioBench
{
    private const int FramesPerSecond = 60;
    private const int Rate = SoundSynth.Rate;
    private const int BlockSamples = Rate / 100;
    private const int MusicFrames = 1800;
    private const int FramesBetweenCracks = 8;
    private const int Cracks = 14;

    public static int Run(TextWriter output)
    {
        var renders = new List<(string Name, double Ms)>();
        foreach (var track in new[] { SoundSynth.ComposeMusic().Gentle, SoundSynth.ComposeMusic().Bright })
        {
            var start = Stopwatch.GetTimestamp();
            _ = track.Samples;
            renders.Add((track.Name, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        }

        // Once through unmeasured, so the JIT's first compilations are not counted.
        _ = Play(measure: false);
        var phases = Play(measure: true);

        output.WriteLine($"Audio layer, per-frame cost with music playing (mix at {Rate} Hz mono, 60 frames a second)");
        output.WriteLine($"{"phase",-30} {"frames",6} {"cmd ms",8} {"mix mean",9} {"mix p99",8} {"mix max",8} {"B/frame",8} {"0-B frames",10}");
        foreach (var p in phases)
        {
            output.WriteLine(p.Format());
        }

        output.WriteLine("cmd ms: the frame thread's commands to the mixer, worst frame. mix: the mixing for that frame's 1/60 s, in ms.");
        output.WriteLine("B/frame: bytes allocated by both, mean over the phase (GC.GetAllocatedBytesForCurrentThread).");
        foreach (var (name, ms) in renders)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Rendering {name} once (on a worker thread in the game): {ms:F0} ms"));
        }

        return phases.Any(p => p.Allocated) ? 1 : 0;
    }

    private static List<Phase> Play(bool measure)
    {
        var sounds = SoundSynth.Sounds;
        var music = SoundSynth.Music;
        _ = music.Gentle.Samples;
        _ = music.Bright.Samples;
        var mixer = new AudioMixer(Rate);
        var source = new AudioSource();
        var random = new SeededRandom(11);
        var phases = new List<Phase>();

        mixer.SetMusic(source, music.Gentle, MainSound.MusicVolume);
        var calm = new Phase("music only", measure, mixer);
        for (var i = 0; i < MusicFrames; i++)
        {
            calm.Frame(null);
        }

        phases.Add(calm);

        var egg = new Phase("music, egg opening sounds", measure, mixer);
        for (var k = 0; k < Cracks; k++)
        {
            egg.Frame(() =>
            {
                var pick = random.Range(0, sounds.Crack.Takes.Count + 1);
                var take = pick == 0 ? sounds.Crack : sounds.Crack.Takes[pick - 1];
                mixer.Play(source, take, 1f, 1f + random.Range(-sounds.Crack.PitchSpread, sounds.Crack.PitchSpread));
            });
            for (var i = 1; i < FramesBetweenCracks; i++)
            {
                egg.Frame(null);
            }
        }

        egg.Frame(() => mixer.Play(source, sounds.Chocolate, 1f, 1f));
        for (var i = 0; i < 120; i++)
        {
            egg.Frame(null);
        }

        egg.Frame(() =>
        {
            mixer.Play(source, sounds.Candy, 1f, 1f);
            mixer.Duck(source, MainSound.RewardDuckGain, sounds.Candy.Duration + MainSound.RewardDuckHoldSeconds);
        });
        for (var i = 0; i < 120; i++)
        {
            egg.Frame(null);
        }

        phases.Add(egg);

        var change = new Phase("change of tune (cross-fade)", measure, mixer);
        change.Frame(() =>
        {
            mixer.Play(source, sounds.Whoosh, 1f, 1f);
            mixer.SetMusic(source, music.Bright, MainSound.MusicVolume);
        });
        for (var i = 0; i < 120; i++)
        {
            change.Frame(null);
        }

        phases.Add(change);

        var pile = new Phase("music, 32 one-shots at once", measure, mixer);
        pile.Frame(() =>
        {
            for (var k = 0; k < AudioMixer.MaxVoices; k++)
            {
                mixer.Play(source, k % 2 == 0 ? sounds.Candy : sounds.Chocolate, 1f, 1f);
            }
        });
        for (var i = 0; i < 60; i++)
        {
            pile.Frame(null);
        }

        phases.Add(pile);
        if (mixer.RenderedSamples == 0)
        {
            throw new InvalidOperationException("nothing was mixed: the benchmark no longer measures what it claims to");
        }

        return phases;
    }

    /// <summary>Per-frame times and allocations of one phase.</summary>
    private sealed class Phase(string name, bool measure, AudioMixer mixer)
    {
        private readonly List<double> _commandMs = [];
        private readonly List<double> _mixMs = [];
        private readonly List<long> _bytes = [];
        private readonly float[] _block = new float[BlockSamples];
        private long _due;

        public bool Allocated => _bytes.Any(b => b > 0);

        /// <summary>One frame: its commands, then as many 10 ms blocks as the sound card takes in 1/60 s.</summary>
        public void Frame(Action? commands)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            commands?.Invoke();
            var mid = Stopwatch.GetTimestamp();
            _due += Rate;
            while (_due >= BlockSamples * (long)FramesPerSecond)
            {
                mixer.Render(_block);
                _due -= BlockSamples * (long)FramesPerSecond;
            }

            var end = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!measure)
            {
                return;
            }

            // The phase's own closures are made before the frame starts; what is counted is the audio layer's.
            _bytes.Add(allocated);
            _commandMs.Add(Stopwatch.GetElapsedTime(start, mid).TotalMilliseconds);
            _mixMs.Add(Stopwatch.GetElapsedTime(mid, end).TotalMilliseconds);
        }

        public string Format()
        {
            var mix = _mixMs.Order().ToArray();
            double At(double q) => mix[Math.Min(mix.Length - 1, (int)(q * mix.Length))];
            return string.Create(CultureInfo.InvariantCulture,
                $"{name,-30} {mix.Length,6} {_commandMs.Max(),8:F3} {mix.Average(),9:F4} {At(0.99),8:F4} {mix[^1],8:F4} {_bytes.Average(),8:F0} {_bytes.Count(b => b == 0),10}");
        }
    }
}
