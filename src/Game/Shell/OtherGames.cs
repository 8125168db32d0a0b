using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The studio's other games, as the more-games panel promotes them: the same games, titles and
/// pictures as the house ads. A game's store address is the setting "games.&lt;slug&gt;.url", by
/// default its page on the store host.
/// </summary>
public static class OtherGames
{
    /// <summary>The games' titles, in the order of the house ads.</summary>
    public static string[] Titles() => [.. HouseAds.Creatives.Select(c => c.Title)];

    /// <summary>One icon per game, in the same order.</summary>
    public static Picture[] Icons() => [.. HouseAds.Creatives.Select(c => c.Picture ?? throw new InvalidOperationException($"the house ad \"{c.Title}\" has no picture"))];

    /// <summary>One store address per game, in the same order.</summary>
    public static string[] Links(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return [.. HouseAds.Creatives.Select(c => engine.Settings.Get(LinkSetting(c.Title), StorePage.Address(engine, Identifier(c.Title))))];
    }

    /// <summary>"Balloon Parade" → "balloonparade".</summary>
    public static string Slug(string title) => new([.. title.ToLowerInvariant().Where(char.IsAsciiLetterOrDigit)]);

    public static string LinkSetting(string title) => "games." + Slug(title) + ".url";

    public static string Identifier(string title) => "org.puddlejump." + Slug(title);
}
