using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>One of the studio's other games, promoted in the more-games panel.</summary>
public sealed record OtherGame(string Slug, string Title, Func<Picture> PaintIcon)
{
    /// <summary>The setting that holds the game's store address.</summary>
    public string LinkSetting => "games." + Slug + ".url";

    /// <summary>The application identifier of the game in the store.</summary>
    public string Identifier => "org.puddlejump." + Slug;
}

/// <summary>
/// The studio's other games (our own inventions): titles, painted icons and store addresses.
/// An address is the setting "games.&lt;slug&gt;.url", by default the game's page on the store host.
/// </summary>
public static class OtherGames
{
    private const int IconSize = 192;

    public static readonly IReadOnlyList<OtherGame> All =
    [
        new("puddlerocket", "Puddle Rocket", PaintRocket),
        new("cupcakecarousel", "Cupcake Carousel", PaintCupcake),
        new("sleepysheep", "Sleepy Sheep", PaintSheep),
        new("bubblefish", "Bubble Fish", PaintFish),
    ];

    private static readonly Lazy<Picture[]> IconCache = new(() => [.. All.Select(g => g.PaintIcon())]);

    /// <summary>The icons, one per game in the order of <see cref="All"/>; painted once.</summary>
    public static Picture[] Icons() => IconCache.Value;

    /// <summary>The store addresses, one per game in the order of <see cref="All"/>.</summary>
    public static string[] Links(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return [.. All.Select(g => engine.Settings.Get(g.LinkSetting, StorePage.Address(engine, g.Identifier)))];
    }

    private static Painter Tile(string name, uint top, uint bottom)
    {
        var p = Painter.New(IconSize, IconSize, name);
        var bg = Painter.New(IconSize, IconSize, name + "Ground").VerticalGradient(Color.FromHex(top), Color.FromHex(bottom)).Done();
        // The gradient shows only inside a rounded tile: copy it through a rounded mask.
        var mask = Painter.New(IconSize, IconSize, name + "Mask").RoundRect(6, 6, IconSize - 12, IconSize - 12, 40, Color.White).Done();
        for (var y = 0; y < IconSize; y++)
        {
            for (var x = 0; x < IconSize; x++)
            {
                p.Target.SetPixel(x, y, bg.GetPixel(x, y).WithAlpha(mask.GetPixel(x, y).A));
            }
        }

        return p;
    }

    private static Picture PaintRocket()
    {
        var p = Tile("GameRocket", 0x6EC6FF, 0x2F7DE1);
        p.Circle(new Vector2(40, 44), 5, Color.White).Circle(new Vector2(150, 36), 4, Color.White).Circle(new Vector2(160, 120), 3, Color.White);
        p.Ellipse(new Vector2(96, 168), new Vector2(62, 14), Color.FromHex(0x9ED8FF));
        p.Polygon([new(66, 120), new(48, 152), new(76, 142)], Color.FromHex(0xFF6B6B));
        p.Polygon([new(126, 120), new(144, 152), new(116, 142)], Color.FromHex(0xFF6B6B));
        p.Ellipse(new Vector2(96, 92), new Vector2(30, 62), Color.FromHex(0xFFFFFF));
        p.Circle(new Vector2(96, 82), 15, Color.FromHex(0x2F7DE1)).Circle(new Vector2(96, 82), 10, Color.FromHex(0xBDE7FF));
        p.Polygon([new(84, 148), new(108, 148), new(96, 174)], Color.FromHex(0xFFC940));
        return p.Done();
    }

    private static Picture PaintCupcake()
    {
        var p = Tile("GameCupcake", 0xFFC1DE, 0xFF7BB5);
        p.Polygon([new(52, 104), new(140, 104), new(126, 164), new(66, 164)], Color.FromHex(0x9B6BE0));
        p.Line(new Vector2(80, 110), new Vector2(84, 160), 5, Color.FromHex(0xB994F0));
        p.Line(new Vector2(112, 110), new Vector2(108, 160), 5, Color.FromHex(0xB994F0));
        p.Circle(new Vector2(70, 96), 24, Color.White).Circle(new Vector2(122, 96), 24, Color.White).Circle(new Vector2(96, 78), 30, Color.White);
        p.Circle(new Vector2(96, 44), 12, Color.FromHex(0xFF3B5C));
        p.Circle(new Vector2(80, 86), 4, Color.FromHex(0xFFD23F)).Circle(new Vector2(110, 74), 4, Color.FromHex(0x4ADE80)).Circle(new Vector2(124, 98), 4, Color.FromHex(0x60A5FA));
        return p.Done();
    }

    private static Picture PaintSheep()
    {
        var p = Tile("GameSheep", 0x8E7BEF, 0x4B3CA8);
        p.Circle(new Vector2(146, 48), 20, Color.FromHex(0xFFE98A)).Circle(new Vector2(156, 40), 18, Color.FromHex(0x6E5CCB));
        p.Star(new Vector2(44, 46), 10, 4, Color.FromHex(0xFFE98A)).Star(new Vector2(92, 30), 7, 3, Color.FromHex(0xFFE98A));
        p.Line(new Vector2(72, 140), new Vector2(72, 164), 10, Color.FromHex(0x3B2A4A)).Line(new Vector2(118, 140), new Vector2(118, 164), 10, Color.FromHex(0x3B2A4A));
        foreach (var c in new Vector2[] { new(70, 116), new(96, 100), new(122, 114), new(84, 134), new(112, 134), new(96, 118) })
        {
            p.Circle(c, 24, Color.White);
        }

        p.Ellipse(new Vector2(140, 104), new Vector2(20, 17), Color.FromHex(0x3B2A4A));
        p.Line(new Vector2(134, 102), new Vector2(140, 105), 3, Color.White).Line(new Vector2(146, 102), new Vector2(152, 105), 3, Color.White);
        return p.Done();
    }

    private static Picture PaintFish()
    {
        var p = Tile("GameFish", 0x7EF0D8, 0x1FA7B8);
        p.Circle(new Vector2(150, 52), 10, Color.White.WithAlpha(0.8f)).Circle(new Vector2(136, 30), 6, Color.White.WithAlpha(0.8f)).Circle(new Vector2(40, 150), 8, Color.White.WithAlpha(0.6f));
        p.Polygon([new(52, 100), new(22, 70), new(22, 130)], Color.FromHex(0xFF9F43));
        p.Ellipse(new Vector2(100, 100), new Vector2(56, 40), Color.FromHex(0xFFB547));
        p.Line(new Vector2(86, 66), new Vector2(86, 134), 8, Color.FromHex(0xFF8A3D));
        p.Circle(new Vector2(126, 92), 11, Color.White).Circle(new Vector2(129, 92), 6, Color.FromHex(0x3B2A4A));
        p.Line(new Vector2(132, 114), new Vector2(144, 110), 4, Color.FromHex(0xC2562A));
        return p.Done();
    }
}
