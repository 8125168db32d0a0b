/*
 * Paints four square pictures in code, pairs each with a title, a tagline and a colour, and hands
 * the list to the simulated ad network. The list is built on first read and then shared, whether
 * that read comes from the menu's background art work or from the install step. Installing creates
 * the network with those pictures and then registers it with the engine as its ad service. Each
 * painter layers shapes on a rounded card, so the order of its calls decides what hides what.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The house ads: our other games, painted here, served by the simulated ad network. A host calls
/// <see cref="Install"/> once, after making its engine.
/// </summary>
public static class HouseAds
{
    /// <summary>
    /// The default Lazy mode lets one thread paint while others wait for the same list. An
    /// exception thrown while painting is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<AdCreative>> Painted = new(PaintAll);

    /// <summary>The games the ads show, with their pictures.</summary>
    public static IReadOnlyList<AdCreative> Creatives => Painted.Value;

    /// <summary>
    /// Makes the simulated network for <paramref name="mode"/> (else the setting "ads.mode",
    /// default "fill"), adds its overlay and registers it as the engine's <see cref="IAdSdk"/>.
    /// </summary>
    public static SimulatedAdNetwork Install(Engine engine, string? mode = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Reading Creatives here paints the pictures, or waits for a worker already painting them.
        // Only a null mode falls back to the setting; an empty string is passed on as it is.
        var network = SimulatedAdNetwork.Create(mode ?? engine.Settings.Get("ads.mode", "fill"), engine, Creatives);
        engine.SetService<IAdSdk>(network);
        return network;
    }

    private static IReadOnlyList<AdCreative> PaintAll() =>
    [
        new("Balloon Parade", "Pop the colours of the sky!", Balloons(), Color.FromHex(0x6EC6FF)),
        new("Dragon Egg Dash", "Hatch a dragon, race the clouds!", DragonEgg(), Color.FromHex(0x8BD67A)),
        new("Starlight Hatchlings", "Baby chicks under the stars", Hatchlings(), Color.FromHex(0x9C7BEA)),
        new("Rainbow Nest", "Build the comfiest nest ever", Nest(), Color.FromHex(0xFF9EC7)),
    ];

    /// <summary>
    /// Sets the canvas only: the coordinates below are written for 256 and do not scale with it.
    /// The card, 8 + 240 = 248, leaves a margin of 8 on each side.
    /// </summary>
    private const int Size = 256;

    private static Picture Balloons()
    {
        var p = Painter.New(Size, Size, "AdBalloons");
        p.RoundRect(8, 8, 240, 240, 40, Color.FromHex(0xDDF3FF));
        p.Circle(new Vector2(196, 56), 22, Color.FromHex(0xFFF3A6));
        (Vector2 At, uint Rgb)[] balloons = [(new(80, 96), 0xFF5C7A), (new(134, 78), 0xFFD23F), (new(184, 108), 0x5CC8FF)];
        foreach (var (at, rgb) in balloons)
        {
            // The string starts 44 below the centre, just past the balloon's 42 half-height, and
            // all three strings meet at (128, 220).
            p.Line(at + new Vector2(0, 44), new Vector2(128, 220), 3, Color.FromHex(0x7A6A8A));
            p.Ellipse(at, new Vector2(34, 42), Color.FromHex(rgb));
            p.Ellipse(at + new Vector2(-11, -14), new Vector2(8, 12), Color.White.WithAlpha(0.6f));
        }

        return p.Done();
    }

    private static Picture DragonEgg()
    {
        var p = Painter.New(Size, Size, "AdDragonEgg");
        p.RoundRect(8, 8, 240, 240, 40, Color.FromHex(0xE4F8DA));
        // The wings come before the egg so that its body covers their inner corners.
        p.Polygon([new(70, 120), new(20, 70), new(52, 140)], Color.FromHex(0x4FAF5A));
        p.Polygon([new(186, 120), new(236, 70), new(204, 140)], Color.FromHex(0x4FAF5A));
        p.Egg(new Vector2(128, 140), 130, 170, Color.FromHex(0x6BCB77));
        p.Circle(new Vector2(104, 120), 12, Color.White);
        p.Circle(new Vector2(152, 120), 12, Color.White);
        p.Circle(new Vector2(106, 122), 6, Color.FromHex(0x3B2A4A));
        p.Circle(new Vector2(150, 122), 6, Color.FromHex(0x3B2A4A));
        p.Star(new Vector2(128, 186), 18, 8, Color.FromHex(0xFFD23F));
        return p.Done();
    }

    private static Picture Hatchlings()
    {
        var p = Painter.New(Size, Size, "AdHatchlings");
        p.RoundRect(8, 8, 240, 240, 40, Color.FromHex(0x3D2C6B));
        p.Star(new Vector2(56, 56), 14, 6, Color.FromHex(0xFFF3A6));
        p.Star(new Vector2(196, 44), 10, 4, Color.FromHex(0xFFF3A6));
        p.Star(new Vector2(212, 112), 8, 3, Color.FromHex(0xFFF3A6));
        p.Circle(new Vector2(128, 132), 48, Color.FromHex(0xFFD23F));
        p.Circle(new Vector2(112, 124), 7, Color.FromHex(0x3B2A4A));
        p.Circle(new Vector2(144, 124), 7, Color.FromHex(0x3B2A4A));
        p.Polygon([new(118, 142), new(138, 142), new(128, 156)], Color.FromHex(0xFF8A3D));
        // Drawn last to hide the chick's lower edge: the shell's points reach up to y = 160, while
        // the body ends at 132 + 48 = 180 and the beak at 156 stays visible.
        p.Polygon([new(60, 180), new(84, 160), new(108, 184), new(128, 160), new(148, 184), new(172, 160), new(196, 180), new(190, 222), new(66, 222)], Color.White);
        return p.Done();
    }

    private static Picture Nest()
    {
        var p = Painter.New(Size, Size, "AdNest");
        p.RoundRect(8, 8, 240, 240, 40, Color.FromHex(0xFFE3F0));
        uint[] rainbow = [0xFF5C7A, 0xFF9F40, 0xFFD23F, 0x6BCB77, 0x5CC8FF, 0x9C7BEA];
        for (var i = 0; i < rainbow.Length; i++)
        {
            // The radius shrinks by the band's width, from 100 at i = 0 to 50 at i = 5, so
            // neighbouring colours touch.
            p.Arch(new Vector2(128, 184), 100 - i * 10, 10, Color.FromHex(rainbow[i]));
        }

        p.Ellipse(new Vector2(128, 190), new Vector2(92, 36), Color.FromHex(0xB07A4A));
        p.Egg(new Vector2(100, 160), 44, 58, Color.FromHex(0x7FD8FF));
        p.Egg(new Vector2(156, 160), 44, 58, Color.FromHex(0xFFB4D2));
        p.Egg(new Vector2(128, 150), 46, 60, Color.FromHex(0xFFF3A6));
        // The front rim follows the eggs and overlaps the tips of the outer two, which makes them
        // sit inside the nest.
        p.Ellipse(new Vector2(128, 206), new Vector2(96, 22), Color.FromHex(0x8A5A34));
        return p.Done();
    }
}
