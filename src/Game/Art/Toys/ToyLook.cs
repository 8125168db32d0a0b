/*
 * Holds the data that toy figures and portraits are made from: enums that choose a shape for each
 * feature, a record that joins those choices to colours, and two fixed tables of looks. Each table
 * is built once, when ToyLooks is initialised, by a build method that pairs a row's features with
 * the palette colours of the same index. A row's position is therefore the toy's index, which
 * ToyArt uses to order its templates and portraits. Adding an enum value changes no figure until
 * ToyModel has a branch that draws it.
 */
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Covers whatever grows from the top or sides of the head, so dragon horns and the frog's raised
/// eyes are chosen here too. A toy has exactly one value, so it can't combine, say, horns with
/// ears.
/// </summary>
public enum EarKind
{
    None,
    Long,
    Round,
    BigRound,
    Pointed,
    PigFlaps,
    Floppy,
    Tufts,
    FrogEyes,
    Crest,
    Horns,
    Unicorn,
    CurlyHorns,
}

/// <summary>Extra markings painted on the head that set look-alike toys apart.</summary>
public enum FaceMark
{
    None,
    OwlDiscs,
    PenguinMask,
    Whiskers,
    Spots,
}

/// <summary>
/// The Dragon value does more than pick a muzzle: IsDragon tests for it, and ToyModel then adds
/// wing meshes, belly bars and dragon arms.
/// </summary>
public enum SnoutKind
{
    Button,
    Pig,
    Beak,
    Trunk,
    Fox,
    Smile,
    Dragon,
}

public enum TailKind
{
    None,
    Puff,
    Curly,
    Long,
    Bushy,
    Shell,
    Dragon,
}

/// <summary>
/// What makes one toy that toy: its name, colours and features. Both the 3D figure and its 2D
/// portrait are read from the same look, so they always match.
/// </summary>
public sealed record ToyLook(
    string Name,
    Color Main,
    Color Accent,
    EarKind Ears,
    SnoutKind Snout,
    TailKind Tail,
    bool Wings = false,
    bool Belly = true,
    bool WebbedFeet = false,
    int Spikes = 0,
    FaceMark Mark = FaceMark.None)
{
    /// <summary>
    /// Colours that don't come from the palette, so toys share them. ToyModel also paints webbed
    /// feet with Beak, so changing it recolours both.
    /// </summary>
    public static readonly Color Dark = Color.FromHex(0x2B2340);
    public static readonly Color Blush = Color.FromHex(0xFF8FAB);
    public static readonly Color Cream = Color.FromHex(0xFFF8EE);
    public static readonly Color Beak = Color.FromHex(0xFFA726);

    /// <summary>True for the dragon collection (wings, horns, spikes on the back).</summary>
    public bool IsDragon => Snout == SnoutKind.Dragon;
}

/// <summary>The two collections' looks, in toy-index order, coloured from <see cref="ToyPalette"/>.</summary>
public static class ToyLooks
{
    public static IReadOnlyList<ToyLook> Normal { get; } = BuildNormal();

    public static IReadOnlyList<ToyLook> Dragons { get; } = BuildDragons();

    private static ToyLook[] BuildNormal()
    {
        var looks = new (string Name, EarKind Ears, SnoutKind Snout, TailKind Tail, bool Wings, bool Webbed, FaceMark Mark)[]
        {
            ("Bunny", EarKind.Long, SnoutKind.Button, TailKind.Puff, false, false, FaceMark.None),
            ("Fox", EarKind.Pointed, SnoutKind.Fox, TailKind.Bushy, false, false, FaceMark.None),
            ("Chick", EarKind.Crest, SnoutKind.Beak, TailKind.None, true, true, FaceMark.None),
            ("Frog", EarKind.FrogEyes, SnoutKind.Smile, TailKind.None, false, true, FaceMark.None),
            ("Penguin", EarKind.None, SnoutKind.Beak, TailKind.None, true, true, FaceMark.PenguinMask),
            ("Elephant", EarKind.Floppy, SnoutKind.Trunk, TailKind.Long, false, false, FaceMark.None),
            ("Owl", EarKind.Tufts, SnoutKind.Beak, TailKind.None, true, false, FaceMark.OwlDiscs),
            ("Cat", EarKind.Pointed, SnoutKind.Button, TailKind.Long, false, false, FaceMark.Whiskers),
            ("Pig", EarKind.PigFlaps, SnoutKind.Pig, TailKind.Curly, false, false, FaceMark.None),
            ("Bear", EarKind.Round, SnoutKind.Button, TailKind.Puff, false, false, FaceMark.None),
            ("Turtle", EarKind.None, SnoutKind.Smile, TailKind.Shell, false, false, FaceMark.None),
            ("Mouse", EarKind.BigRound, SnoutKind.Button, TailKind.Long, false, false, FaceMark.None),
        };
        var result = new ToyLook[looks.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            var l = looks[i];
            // The same i picks the row and its two palette colours, so moving a row recolours that
            // toy and, through ToyArt's alternation, can change its layer. Spikes keeps its
            // default of 0.
            result[i] = new ToyLook(l.Name, ToyPalette.Main(ToyPalette.NormalKind, i), ToyPalette.Accent(ToyPalette.NormalKind, i),
                l.Ears, l.Snout, l.Tail, l.Wings, Belly: true, l.Webbed, Mark: l.Mark);
        }

        return result;
    }

    private static ToyLook[] BuildDragons()
    {
        // Row 0 is also the look ToyArt uses for the menu's dragon, so reordering these rows
        // changes that figure as well.
        var looks = new (string Name, EarKind Horns, int Spikes)[]
        {
            ("Dragon Leaf", EarKind.Horns, 4),
            ("Dragon Ember", EarKind.Horns, 5),
            ("Dragon Star", EarKind.Unicorn, 3),
            ("Dragon Splash", EarKind.CurlyHorns, 4),
            ("Dragon Sunny", EarKind.Unicorn, 5),
            ("Dragon Berry", EarKind.CurlyHorns, 3),
        };
        var result = new ToyLook[looks.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            // Odd indices get spots: Ember (1), Splash (3) and Berry (5) are spotted, while Leaf,
            // Star and Sunny stay plain.
            result[i] = new ToyLook(looks[i].Name, ToyPalette.Main(ToyPalette.DragonKind, i), ToyPalette.Accent(ToyPalette.DragonKind, i),
                looks[i].Horns, SnoutKind.Dragon, TailKind.Dragon, Wings: true, Belly: true, Spikes: looks[i].Spikes, Mark: i % 2 == 1 ? FaceMark.Spots : FaceMark.None);
        }

        return result;
    }
}
