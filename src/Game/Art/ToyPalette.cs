using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The colours that tie a toy to its egg: a toy is painted mostly in its main colour with its accent
/// for details, and its egg's shell uses the same pair. Kind 0 is the normal collection, 1 the dragons
/// (the same numbers as the egg kind); indices wrap around the table.
/// </summary>
public static class ToyPalette
{
    public const int NormalKind = 0;
    public const int DragonKind = 1;

    private static readonly Color[] NormalMain =
    [
        Color.FromHex(0xFF5A6E), // strawberry
        Color.FromHex(0xFF9A3C), // tangerine
        Color.FromHex(0xFFD43B), // sunshine
        Color.FromHex(0x7ED957), // apple green
        Color.FromHex(0x2EC4B6), // lagoon
        Color.FromHex(0x4DA8FF), // sky
        Color.FromHex(0x6C7BFF), // periwinkle
        Color.FromHex(0xA66CFF), // grape
        Color.FromHex(0xFF6FC8), // bubble gum
        Color.FromHex(0xFFB086), // peach
        Color.FromHex(0x5FE0B0), // mint
        Color.FromHex(0xC9A4FF), // lilac
    ];

    private static readonly Color[] NormalAccent =
    [
        Color.FromHex(0xFFF3B0),
        Color.FromHex(0x6FD6FF),
        Color.FromHex(0xFF7AA8),
        Color.FromHex(0xFFE66D),
        Color.FromHex(0xFFFFFF),
        Color.FromHex(0xFFD93D),
        Color.FromHex(0xFFB3E0),
        Color.FromHex(0x9DF2C0),
        Color.FromHex(0xFFF07A),
        Color.FromHex(0x7A6CFF),
        Color.FromHex(0xFF8FB1),
        Color.FromHex(0xFFE9A8),
    ];

    private static readonly Color[] DragonMain =
    [
        Color.FromHex(0x34C46A), // emerald
        Color.FromHex(0xF2464B), // ember red
        Color.FromHex(0x8A4FFF), // royal purple
        Color.FromHex(0x2B8CFF), // ocean blue
        Color.FromHex(0xFFB020), // gold
        Color.FromHex(0xFF4FA3), // magenta
    ];

    private static readonly Color[] DragonAccent =
    [
        Color.FromHex(0xFFE15A),
        Color.FromHex(0xFFC94A),
        Color.FromHex(0x7CF0E0),
        Color.FromHex(0xBFF0FF),
        Color.FromHex(0xFF7A3D),
        Color.FromHex(0xFFE3F2),
    ];

    public static int NormalCount => NormalMain.Length;
    public static int DragonCount => DragonMain.Length;

    public static int Count(int kind) => kind == DragonKind ? DragonCount : NormalCount;

    /// <summary>The toy's body colour.</summary>
    public static Color Main(int kind, int index) => Pick(kind == DragonKind ? DragonMain : NormalMain, index);

    /// <summary>The toy's detail colour (spots, belly, wings, trim).</summary>
    public static Color Accent(int kind, int index) => Pick(kind == DragonKind ? DragonAccent : NormalAccent, index);

    private static Color Pick(Color[] table, int index) => table[((index % table.Length) + table.Length) % table.Length];
}
