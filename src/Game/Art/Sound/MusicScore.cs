namespace Eggbloom.Game;

/// <summary>The soft instruments the music is played on.</summary>
public enum Instrument
{
    /// <summary>A warm wooden mallet: the gentle tune's melody and its broken chords.</summary>
    Mallet,

    /// <summary>A small bell: the bright tune's melody.</summary>
    Bell,

    /// <summary>Soft held chords under everything.</summary>
    Pad,

    /// <summary>Short plucked chords on the off-beats.</summary>
    Pluck,

    /// <summary>A round, soft bass.</summary>
    Bass,

    /// <summary>A soft low thump.</summary>
    Kick,

    /// <summary>A light hand clap.</summary>
    Clap,

    /// <summary>A quiet shaker.</summary>
    Shaker,
}

/// <summary>One note: when it starts and how long it lasts, in beats; its pitch as a MIDI number.</summary>
public readonly record struct MusicNote(float Beat, float Beats, int Pitch, float Velocity, Instrument Instrument);

/// <summary>A whole loop as notes: it lasts exactly <see cref="Bars"/> bars of four beats and then starts over.</summary>
public sealed record MusicScore(string Name, float Tempo, int Bars, IReadOnlyList<MusicNote> Notes)
{
    public const int BeatsPerBar = 4;

    public float Seconds => Bars * BeatsPerBar * 60f / Tempo;
}
