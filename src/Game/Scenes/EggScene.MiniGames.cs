using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

// The toy list's mini-games button and its panel of picture cards.
public static partial class EggScene
{
    private const float MiniGamesButton = 128f;
    private const float MiniGamesCard = 260f;

    /// <summary>The mini games by index: entry 0 the coloring book, entry 1 the flying dragon.</summary>
    public static readonly string[] MiniGameScenes = [SceneNames.Coloring, SceneNames.FlyingDragon];

    /// <summary>The menu's button in the list's bottom bar and its panel (under the loading logo, which the caller adds after).</summary>
    private static MiniGames BuildMiniGames(SceneObject canvas, SceneObject bottomBar)
    {
        var menu = new SceneObject("MiniGames", canvas);
        menu.Add(new UiRect().Stretch());
        var games = menu.Add(new MiniGames { Scene = MiniGameScenes });

        var open = UiKit.Button(bottomBar, "OpenMiniGames", FlightPictures.MiniGamesIcon.Value, UiKit.BottomCenter, new Vector2(-200f, BarMargin - 10f), new Vector2(MiniGamesButton, MiniGamesButton), games.OpenMiniGames);
        open.Add(new Animator(PulseGraph()));

        var panel = UiKit.Panel(canvas, "PanelMiniGames", Color.FromHex(0x2A1F3D).WithAlpha(0.6f));
        panel.Active = false;
        var card = UiKit.Box(panel, "Card", UiKit.Center, Vector2.Zero, new Vector2(720f, 420f));
        card.Add(new UiImage { Color = Color.FromHex(0xFFF6FB), CornerRadius = 48f });
        UiKit.Button(card, "Coloring", FlightPictures.ColoringCard.Value, UiKit.Center, new Vector2(-170f, -10f), new Vector2(MiniGamesCard, MiniGamesCard), games.PlayNowMiniGames, 0);
        UiKit.Button(card, "FlyingDragon", FlightPictures.FlightCard.Value, UiKit.Center, new Vector2(170f, -10f), new Vector2(MiniGamesCard, MiniGamesCard), games.PlayNowMiniGames, 1);
        UiKit.Button(card, "Close", Icons.Close.Value, UiKit.TopRight, new Vector2(24f, 24f), new Vector2(96f, 96f), games.CloseMiniGames);
        panel.Add(new ModalPanel { OnBack = games.CloseMiniGames });
        games.PanelMiniGames = panel;
        return games;
    }
}
