using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Writes the game's two tunes: a short melody over simple major-key chords in four-bar phrases
/// (a phrase, its answer, a middle part, the phrase again), so the tune is easy to hum and its
/// last chord leads back to its first. Melodies move mostly by step, land on chord tones on the
/// strong beats and repeat their opening rhythm; every choice comes from a fixed seed, so the
/// same tune comes out every time.
/// </summary>
public static class MusicComposer
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>What shapes one tune.</summary>
    internal sealed record Style(
        string Name,
        int Tonic,
        float Tempo,
        ulong Seed,
        int[][] Sections,
        char[] Form,
        float[][] Rhythms,
        float[][] Cadences,
        int Low,
        int High,
        Instrument Lead,
        bool Bright);

    /// <summary>The menu's and the egg scene's tune: unhurried, in C major, 40 seconds.</summary>
    public static MusicScore Gentle() => Compose(new Style(
        Name: "GentleTune",
        Tonic: 60,
        Tempo: 96f,
        Seed: 0x6E71_1E01,
        Sections:
        [
            [0, 5, 3, 4], // A: I vi IV V
            [0, 5, 3, 0], // answer: I vi IV I
            [3, 4, 2, 5], // middle: IV V iii vi
        ],
        Form: ['A', 'a', 'B', 'A'],
        Rhythms:
        [
            [1f, 1f, 1f, 1f],
            [1f, 1f, 2f],
            [2f, 1f, 1f],
            [1.5f, 0.5f, 2f],
            [1f, 0.5f, 0.5f, 2f],
            [1.5f, 0.5f, 1f, 1f],
        ],
        Cadences: [[1f, 1f, 2f], [2f, 2f]],
        Low: 7,
        High: 14,
        Lead: Instrument.Mallet,
        Bright: false));

    /// <summary>The mini games' tune: livelier, in D major, with a light beat, 40 seconds.</summary>
    public static MusicScore Bright() => Compose(new Style(
        Name: "BrightTune",
        Tonic: 62,
        Tempo: 120f,
        Seed: 0xB416_7702,
        Sections:
        [
            [0, 4, 5, 3], // A: I V vi IV
            [0, 4, 3, 0], // answer: I V IV I
            [3, 0, 3, 4], // middle: IV I IV V
            [3, 0, 1, 4], // middle again: IV I ii V
        ],
        Form: ['A', 'a', 'B', 'C', 'A'],
        Rhythms:
        [
            [1f, 0.5f, 0.5f, 1f, 1f],
            [0.5f, 0.5f, 1f, 0.5f, 0.5f, 1f],
            [1f, 1f, 0.5f, 0.5f, 1f],
            [1.5f, 0.5f, 1f, 1f],
            [0.5f, 0.5f, 0.5f, 0.5f, 2f],
            [1f, 1f, 1f, 1f],
        ],
        Cadences: [[1f, 1f, 2f], [0.5f, 0.5f, 1f, 2f]],
        Low: 7,
        High: 14,
        Lead: Instrument.Bell,
        Bright: true));

    private static MusicScore Compose(Style style)
    {
        var random = new SeededRandom(style.Seed);
        var notes = new List<MusicNote>();
        var chords = new List<int>();
        var melodies = new Dictionary<char, List<(float Beat, float Beats, int Degree)>>();
        var bar = 0;
        foreach (var part in style.Form)
        {
            var sectionChords = SectionChords(style, part);
            List<(float Beat, float Beats, int Degree)> melody;
            if (part == 'A' && melodies.TryGetValue('A', out var again))
            {
                melody = again;
            }
            else if (part == 'a' && melodies.TryGetValue('A', out var phrase))
            {
                // The answer keeps the phrase's first three bars and ends on the home note.
                melody = [.. phrase.Where(n => n.Beat < 3 * MusicScore.BeatsPerBar)];
                var last = melody.Count > 0 ? melody[^1].Degree : style.Low;
                melody.AddRange(Cadence(style, random, last, 3, sectionChords[3]));
            }
            else
            {
                melody = Phrase(style, random, sectionChords);
            }

            melodies.TryAdd(part, melody);
            var offset = bar * MusicScore.BeatsPerBar;
            foreach (var (beat, beats, degree) in melody)
            {
                var strong = beat % 2f == 0f;
                notes.Add(new MusicNote(offset + beat, beats * 0.92f, Pitch(style.Tonic, degree), strong ? 0.9f : 0.75f, style.Lead));
            }

            chords.AddRange(sectionChords);
            bar += sectionChords.Length;
        }

        for (var b = 0; b < chords.Count; b++)
        {
            Accompany(style, notes, b, chords[b]);
        }

        return new MusicScore(style.Name, style.Tempo, chords.Count, notes);
    }

    private static int[] SectionChords(Style style, char part) => part switch
    {
        'A' => style.Sections[0],
        'a' => style.Sections[1],
        'B' => style.Sections[2],
        _ => style.Sections[3],
    };

    /// <summary>
    /// Four bars of melody. Bar 3 repeats bar 1's rhythm and shape moved to its chord, bar 4 ends on
    /// a tone of the last chord; the line climbs in the first half and settles in the second.
    /// </summary>
    private static List<(float Beat, float Beats, int Degree)> Phrase(Style style, SeededRandom random, int[] chords)
    {
        var result = new List<(float, float, int)>();
        var first = style.Rhythms[random.Range(0, style.Rhythms.Length)];
        var second = style.Rhythms[(Array.IndexOf(style.Rhythms, first) + random.Range(1, style.Rhythms.Length)) % style.Rhythms.Length];
        var previous = style.Low + ChordTone(random, chords[0]);
        var opening = new List<int>();
        for (var b = 0; b < 3; b++)
        {
            var rhythm = b == 1 ? second : first;
            var beat = 0f;
            for (var k = 0; k < rhythm.Length; k++)
            {
                int degree;
                if (b == 2 && k < opening.Count)
                {
                    degree = Moved(style, opening[k], chords[2] - chords[0]);
                }
                else
                {
                    var target = b < 2 ? style.High - 1 : style.Low + 2;
                    degree = NextDegree(style, random, previous, beat, chords[b], target, b == 0 && k == 0);
                }

                if (b == 0)
                {
                    opening.Add(degree);
                }

                result.Add((b * MusicScore.BeatsPerBar + beat, rhythm[k], degree));
                previous = degree;
                beat += rhythm[k];
            }
        }

        result.AddRange(Cadence(style, random, previous, 3, chords[3]));
        return result;
    }

    /// <summary>The last bar of a phrase: steps toward a tone of its chord and holds it.</summary>
    private static IEnumerable<(float Beat, float Beats, int Degree)> Cadence(Style style, SeededRandom random, int previous, int bar, int chord)
    {
        var rhythm = style.Cadences[random.Range(0, style.Cadences.Length)];
        var beat = 0f;
        for (var k = 0; k < rhythm.Length; k++)
        {
            var last = k == rhythm.Length - 1;
            var degree = last ? NearestChordTone(style, previous, chord, chord) : NextDegree(style, random, previous, beat, chord, style.Low + 2, false);
            yield return (bar * MusicScore.BeatsPerBar + beat, rhythm[k], degree);
            previous = degree;
            beat += rhythm[k];
        }
    }

    /// <summary>
    /// The next melody note as a scale step: near the last (mostly one or two steps), a chord tone
    /// on the strong beats and after a leap, leaning toward <paramref name="target"/>.
    /// </summary>
    internal static int NextDegree(Style style, SeededRandom random, int previous, float beat, int chord, int target, bool start)
    {
        Span<float> weights = stackalloc float[7];
        var total = 0f;
        for (var d = -3; d <= 3; d++)
        {
            var degree = previous + d;
            var w = 0f;
            if (degree >= style.Low && degree <= style.High)
            {
                w = Math.Abs(d) switch
                {
                    0 => start ? 2f : 0.5f,
                    1 => 3f,
                    2 => 2f,
                    _ => 0.7f,
                };
                var onChord = IsChordTone(degree, chord);
                var strong = beat % 2f == 0f;
                // Strong beats and leaps land on chord tones; steps may pass through others.
                w *= strong || Math.Abs(d) >= 2 ? (onChord ? 1f : 0f) : (onChord ? 1.5f : 1f);
                if (d != 0 && Math.Sign(d) == Math.Sign(target - previous))
                {
                    w *= 1.6f;
                }
            }

            weights[d + 3] = w;
            total += w;
        }

        var pick = random.Range(0f, total);
        for (var i = 0; i < weights.Length; i++)
        {
            pick -= weights[i];
            if (pick < 0f && weights[i] > 0f)
            {
                return previous + i - 3;
            }
        }

        return NearestChordTone(style, previous, chord, chord);
    }

    /// <summary>A degree moved by a chord change, up or down by the same letter, whichever stays in range.</summary>
    private static int Moved(Style style, int degree, int shift)
    {
        var up = degree + ((shift % 7) + 7) % 7;
        var down = up - 7;
        return up <= style.High && (up - degree <= degree - down || down < style.Low) ? up : Math.Max(style.Low, down);
    }

    private static int NearestChordTone(Style style, int from, int chord, int fallback)
    {
        for (var d = 0; d <= 3; d++)
        {
            foreach (var candidate in (ReadOnlySpan<int>)[from - d, from + d])
            {
                if (candidate >= style.Low && candidate <= style.High && IsChordTone(candidate, chord))
                {
                    return candidate;
                }
            }
        }

        return style.Low + fallback;
    }

    private static int ChordTone(SeededRandom random, int chord) => chord + 2 * random.Range(0, 3);

    private static bool IsChordTone(int degree, int chord)
    {
        var step = ((degree - chord) % 7 + 7) % 7;
        return step is 0 or 2 or 4;
    }

    private static int Pitch(int tonic, int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return tonic + 12 * octave + Major[degree - 7 * octave];
    }

    /// <summary>One bar of chords, bass and beat under the melody.</summary>
    private static void Accompany(Style style, List<MusicNote> notes, int bar, int chord)
    {
        var at = bar * MusicScore.BeatsPerBar;
        var root = Pitch(style.Tonic - 12, chord);
        var third = Pitch(style.Tonic - 12, chord + 2);
        var fifth = Pitch(style.Tonic - 12, chord + 4);
        // Chord tones kept in one octave around the middle of the keyboard, so chords move smoothly.
        int Near(int p) => p >= style.Tonic + 8 ? p - 12 : p < style.Tonic - 5 ? p + 12 : p;

        foreach (var p in (ReadOnlySpan<int>)[root, third, fifth])
        {
            notes.Add(new MusicNote(at, MusicScore.BeatsPerBar, Near(p), 0.8f, Instrument.Pad));
        }

        var bass = root - 12;
        if (!style.Bright)
        {
            notes.Add(new MusicNote(at, 1.8f, bass, 0.9f, Instrument.Bass));
            notes.Add(new MusicNote(at + 2, 1.8f, bass + 7, 0.7f, Instrument.Bass));
            ReadOnlySpan<int> broken = [root, fifth, third, fifth];
            for (var k = 0; k < 4; k++)
            {
                notes.Add(new MusicNote(at + k + 0.5f, 0.45f, Near(broken[k]), 0.45f, Instrument.Mallet));
            }

            for (var k = 0; k < 8; k++)
            {
                notes.Add(new MusicNote(at + k * 0.5f, 0.1f, 0, k % 2 == 1 ? 0.5f : 0.25f, Instrument.Shaker));
            }

            return;
        }

        for (var k = 0; k < 8; k++)
        {
            notes.Add(new MusicNote(at + k * 0.5f, 0.4f, k % 2 == 0 ? bass : bass + 12, k % 2 == 0 ? 0.9f : 0.6f, Instrument.Bass));
            notes.Add(new MusicNote(at + k * 0.5f, 0.1f, 0, k % 2 == 1 ? 0.7f : 0.4f, Instrument.Shaker));
        }

        for (var k = 0; k < 4; k++)
        {
            foreach (var p in (ReadOnlySpan<int>)[root, third, fifth])
            {
                notes.Add(new MusicNote(at + k + 0.5f, 0.3f, Near(p), 0.5f, Instrument.Pluck));
            }
        }

        notes.Add(new MusicNote(at, 0.5f, 0, 0.8f, Instrument.Kick));
        notes.Add(new MusicNote(at + 2, 0.5f, 0, 0.7f, Instrument.Kick));
        notes.Add(new MusicNote(at + 1, 0.3f, 0, 0.6f, Instrument.Clap));
        notes.Add(new MusicNote(at + 3, 0.3f, 0, 0.6f, Instrument.Clap));
    }
}
