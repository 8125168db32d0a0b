/*
 * Assembles the menu scene as a tree of objects and connects its buttons to the behaviours that
 * answer them. Build creates the world objects and the controllers first, because the button
 * builders bind methods of MainMenu, DemoDoor and MoreGame and so need the instances to exist.
 * Each helper adds its part under the shared canvas and either returns the object or stores it in
 * a controller's field. Those fields are how the controllers find the interface later, so a part
 * that is built but not assigned can't be driven. Panels that open on demand are built complete
 * and left inactive.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Builds the "MainMenu" scene: a sunny meadow with the dragon egg of the opening burst and the
/// dragon it holds, the menu's picture buttons, the settings drawer, the rating prompt, the
/// more-games panel, the consent panel, the two screen filters and the loading logo.
/// </summary>
public static partial class MainMenuScene
{
    /// <summary>Where the egg's centre stands; the burst pushes the pieces away from here.</summary>
    public static readonly Vector3 EggCenter = new(0f, 1.12f, 0f);

    /// <summary>
    /// Backdrop of the rating, more-games and consent panels, translucent so the meadow stays
    /// visible behind their cards.
    /// </summary>
    private static readonly Color ShadeColor = new(0.2f, 0.12f, 0.3f, 0.55f);
    private static readonly Color CardColor = Color.FromHex(0xFFF7EC);
    /// <summary>
    /// Starting colour of the star buttons and also entry 0 of Rate.ColorsEtoile, so the stars
    /// begin in the state that entry stands for.
    /// </summary>
    private static readonly Color UnlitStar = Color.FromHex(0xD9D2E6);
    private static readonly Color LitStar = Color.FromHex(0xFFC93C);
    /// <summary>
    /// Same text as the trigger that MainMenu.Play and MainMenu.Setting set. The two constants are
    /// separate, so they must change together.
    /// </summary>
    private const string NextAnimation = "Next Animation";
    /// <summary>
    /// Offset from the bar's centre: the 200-unit button covers 230 to 430 units right of the
    /// middle.
    /// </summary>
    private static readonly Vector2 PlayBesideDragon = new(330f, 0f);

    /// <summary>
    /// Returns only the root objects; the interface parts hang under the canvas and come along with
    /// it.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        var sound = SceneKit.SoundPlayer(SoundSynth.Music.Gentle);
        var canvas = UiKit.Canvas();
        var ads = AdsObjects.Manager(canvas, engine.Settings);
        var camera = SceneKit.MainCamera(new Vector3(0f, 2.05f, -5.9f), new Vector3(9f, 0f, 0f), 50f);
        camera.Get<Camera>()!.Background = Color.FromHex(0x7CCBFF);
        camera.Get<Camera>()!.BackgroundBottom = Color.FromHex(0xFFF0D0);
        var stage = BuildStage();
        var egg = BuildEgg();
        var dragon = BuildDragon();

        var menuObject = new SceneObject("MainMenu");
        // The remaining fields are filled further down as their parts are built. SoundImage
        // follows the stored sound setting, 0 for on and 1 for off, because MainMenu picks the
        // picture by that number.
        var menu = menuObject.Add(new MainMenu
        {
            EggsDragon = egg,
            Dragon = dragon,
            PrivacyPolicy = engine.Settings.Get("privacy.url", ""),
            SoundImage = [Icons.SoundOn.Value, Icons.SoundOff.Value],
        });

        menu.FilterOpen = UiKit.Panel(canvas, "FilterOpen");
        // Covers the whole view while the menu is in use, so it must let presses through to the
        // buttons.
        menu.FilterOpen.Add(new UiImage { Picture = MenuStageArt.Vignette.Value, BlocksPresses = false });

        var title = UiKit.Text(canvas, "Title", engine.App.ProductName, 88, UiKit.TopCenter, new Vector2(0, -22), new Vector2(700, 110), Color.FromHex(0xFF5A8A));
        title.Get<UiText>()!.Outline = true;
        // Added before the drawer is built because the Demo button binds door.Open; its logo is
        // assigned once that exists.
        var door = menuObject.Add(new DemoDoor());
        var settingsCorner = BuildSettings(canvas, engine, menu, door);
        var moreGameObject = new SceneObject("MoreGame");
        var moreGamesCorner = BuildMoreGamesButton(canvas, moreGameObject.Add(new MoreGame()));

        // The size has no width of its own: the anchors set next span the parent from left to
        // right, while both stay at the bottom so the height remains 210. It starts at y 0, and
        // MainMenu.ResizeBottomBanner raises it when the ad banner's height is greater.
        var bar = UiKit.Box(canvas, "BottomBanner", UiKit.BottomCenter, Vector2.Zero, new Vector2(0, 210));
        var barRect = bar.Get<UiRect>()!;
        barRect.AnchorMin = Vector2.Zero;
        barRect.AnchorMax = new Vector2(1f, 0f);
        menu.BottomBanner = barRect;
        // Play stands beside the hatched dragon, not in front of it.
        var playHolder = UiKit.Box(bar, "PlayHolder", UiKit.Center, PlayBesideDragon, new Vector2(200, 200));
        // The button pulses while its holder carries the slide away, so the two animators work on
        // different objects.
        var play = UiKit.Button(playHolder, "Play", Icons.Play.Value, UiKit.Center, Vector2.Zero, new Vector2(200, 200), menu.Play);
        play.Add(new Animator(PulseGraph.Value));
        // Paired by index with the offsets below: title up, settings left, more-games right, play
        // down. An element added without an offset gets no Animator here, and MainMenu.Play
        // expects one on each element.
        menu.UIAnimation = [title, settingsCorner, moreGamesCorner, playHolder];
        Vector2[] away = [new(0, 200), new(-260, 0), new(260, 0), new(0, -260)];
        for (var i = 0; i < away.Length; i++)
        {
            var element = menu.UIAnimation[i];
            // Reads the resting position now, so the element must already be in its final place;
            // the title, for example, passes (0, -22) with the offset (0, 200).
            element.Add(new Animator(AwayGraph(element.Get<UiRect>()!.AnchoredPosition, away[i])));
        }

        menu.Rating = BuildRating(canvas);
        BuildMoreGamesPanel(canvas, engine, moreGameObject.Get<MoreGame>()!);
        menu.GDPR = BuildConsent(canvas);

        // Stays inactive until MainMenu.Play switches it on. Alpha 0 keeps the cover invisible at
        // that moment, leaving the fade to its animator.
        menu.FilterClose = UiKit.Panel(canvas, "FilterClose", Color.FromHex(0xFFD8E8));
        menu.FilterClose.Get<UiRect>()!.Alpha = 0f;
        menu.FilterClose.Add(new Animator(FadeInGraph.Value));
        menu.FilterClose.Active = false;
        menu.LogoLoad = SceneKit.LoadingLogo(canvas);
        // The menu and the demo door share one logo object, since either can leave this scene.
        door.LogoLoad = menu.LogoLoad;

        return [sound, ads, camera, stage, egg, dragon, menuObject, moreGameObject, canvas];
    }

    /// <summary>The gear and the drawer of secondary buttons it slides open and closed.</summary>
    private static SceneObject BuildSettings(SceneObject canvas, Engine engine, MainMenu menu, DemoDoor door)
    {
        // Holds both gear and drawer, so the one slide on Play takes them away together.
        var corner = UiKit.Box(canvas, "SettingsCorner", UiKit.TopLeft, Vector2.Zero, new Vector2(180, 720));
        UiKit.Button(corner, "Setting", Icons.Settings.Value, UiKit.TopLeft, new Vector2(24, -24), new Vector2(124, 124), menu.Setting);

        // List order is the order from top to bottom in the drawer.
        var buttons = new List<(string Name, Picture Icon, Action OnClick)>
        {
            ("Sound", Icons.SoundOn.Value, menu.Sound),
            ("Privacy", Icons.Privacy.Value, menu.Privacy),
            ("Rates", Icons.Rate.Value, menu.Rates),
        };
        // Only a platform that can share gets a share button; the animation demo is played with
        // letter keys, so only the others (which have a keyboard) get its button.
        if (engine.App.Platform == RuntimePlatform.Android)
        {
            buttons.Add(("Share", Icons.Share.Value, menu.Share));
        }
        else
        {
            buttons.Add(("Demo", KidIcons.DemoButton.Value, door.Open));
        }

        // Four buttons still end above the ad banner along the bottom.
        const float step = 112f;
        // One platform button is added in either case, so there are four: the height is 4 × 112 +
        // 18 = 466. The last button ends 166 + 350 + 104 = 620 units below the top, 100 above the
        // bottom of a 720-unit view.
        var panel = UiKit.Box(corner, "Settings", UiKit.TopLeft, SettingsClosed, new Vector2(140, buttons.Count * step + 18));
        panel.Add(new UiImage { Color = Color.White.WithAlpha(0.7f), CornerRadius = 40f });
        panel.Get<UiRect>()!.Alpha = 0f;
        for (var i = 0; i < buttons.Count; i++)
        {
            var (name, icon, onClick) = buttons[i];
            // Each button starts 112 below the one before and is 104 high, which leaves gaps of 8.
            var b = UiKit.Button(panel, name, icon, UiKit.TopCenter, new Vector2(0, -14 - i * step), new Vector2(104, 104), onClick);
            // MainMenu swaps this button's picture, so the name here must match the list entry;
            // otherwise ButtonSound stays null and MainMenu.OnBegin fails.
            if (name == "Sound")
            {
                menu.ButtonSound = b.Get<UiButton>()!;
            }
        }

        panel.Add(new Animator(DrawerGraph.Value));
        // Gets the same toggle as the gear, because MainMenu.Setting both opens and closes by
        // firing one trigger.
        panel.Add(new DrawerBackKey { Close = menu.Setting });
        menu.Settings = panel;
        return corner;
    }

    /// <summary>
    /// Just under the gear, which ends at 24 + 124 = 148 units from the top.
    /// </summary>
    private static readonly Vector2 SettingsOpen = new(24, -166);
    /// <summary>
    /// Pivoted at its left edge and 140 wide, the closed drawer spans x -190 to -50, wholly outside
    /// the view.
    /// </summary>
    private static readonly Vector2 SettingsClosed = new(-190, -166);

    /// <summary>The more-games button, whose icon changes to the next game every few seconds.</summary>
    private static SceneObject BuildMoreGamesButton(SceneObject canvas, MoreGame more)
    {
        // Three nested objects, each with its own animator: the corner slides away on Play, while
        // the button and the icon animate separately.
        var corner = UiKit.Box(canvas, "MoreGamesCorner", UiKit.TopRight, new Vector2(-24, -24), new Vector2(150, 150));
        var button = UiKit.Button(corner, "GamesAd", null, UiKit.Center, Vector2.Zero, new Vector2(150, 150), more.GameAd, Color.White);
        button.Get<UiImage>()!.CornerRadius = 42f;
        button.Add(new Animator(PopGraph.Value));
        var icon = UiKit.Image(button, "NewGameIcon", null, UiKit.Center, Vector2.Zero, new Vector2(128, 128));
        // The icon lies on top of the button and would otherwise take the presses meant for it.
        icon.Get<UiImage>()!.BlocksPresses = false;
        // Set by hand because UiKit.Image turns it off when it is given no picture, and the icon's
        // picture arrives later.
        icon.Get<UiImage>()!.PreserveAspect = true;
        icon.Add(new Animator(PopGraph.Value));
        more.GamesAd = button;
        more.NewGameIcon = icon.Get<UiImage>()!;
        return corner;
    }

    private static void BuildMoreGamesPanel(SceneObject canvas, Engine engine, MoreGame more)
    {
        var panel = UiKit.Panel(canvas, "PanelMoreGames", ShadeColor);
        panel.Active = false;
        panel.Add(new ModalPanel { OnBack = more.Close });
        // Above the ad banner (the lower 90 units of the view).
        var home = new Vector2(0, 45);
        // 600 high and raised by 45, the card spans 105 to 705 units from the bottom, clear of the
        // banner.
        var card = UiKit.Box(panel, "Card", UiKit.Center, home, new Vector2(760, 600));
        card.Add(new UiImage { Color = CardColor, CornerRadius = 48f });
        // Icons, links and titles are separate lists of the same games, so their order must agree.
        // At least one icon is required, as entry 0 is read at once.
        more.GamesIcon = OtherGames.Icons();
        more.GamesLink = OtherGames.Links(engine);
        more.GameIcon = UiKit.Image(card, "GameIcon", more.GamesIcon[0], UiKit.Center, new Vector2(0, 78), new Vector2(280, 280)).Get<UiImage>()!;
        more.GamesTitle = OtherGames.Titles();
        more.GameTitle = UiKit.Text(card, "GameTitle", "", 46f, UiKit.Center, new Vector2(0, -100), new Vector2(520, 60), Color.FromHex(0xE0559A)).Get<UiText>()!;
        more.BackSelect = UiKit.Button(card, "BackSelect", Icons.Back.Value, UiKit.Center, new Vector2(-290, 50), new Vector2(120, 120), more.Back);
        // The panel starts on the first game, so there is nothing to go back to, and Next shows
        // only with a second link.
        more.BackSelect.Active = false;
        more.NextSelect = UiKit.Button(card, "NextSelect", Icons.Next.Value, UiKit.Center, new Vector2(290, 50), new Vector2(120, 120), more.Next);
        more.NextSelect.Active = more.GamesLink.Length > 1;
        UiKit.Button(card, "Download", Icons.Download.Value, UiKit.BottomCenter, new Vector2(0, 28), new Vector2(150, 150), more.Download);
        UiKit.Button(card, "Close", Icons.Close.Value, UiKit.TopRight, new Vector2(-18, -18), new Vector2(100, 100), more.Close);
        // This card rests off centre and needs a graph made for its position; the rating and
        // consent cards rest at zero and share CardGraph.
        card.Add(new Animator(CardGraphAt(home)));
        more.PanelMoreGames = panel;
    }

    /// <summary>The rating prompt: stars, the rate button, not-now and the thank-you.</summary>
    private static SceneObject BuildRating(SceneObject canvas)
    {
        var prompt = UiKit.Panel(canvas, "Rating", ShadeColor);
        prompt.Active = false;
        // Rate sits on the prompt itself because MainMenu.Rates activates that object and then
        // fetches Rate from it.
        var rate = prompt.Add(new Rate { LikeTheGame = prompt, ColorsEtoile = [UnlitStar, LitStar] });
        prompt.Add(new ModalPanel { OnBack = rate.Later });
        var card = UiKit.Box(prompt, "Card", UiKit.Center, Vector2.Zero, new Vector2(840, 480));
        card.Add(new UiImage { Color = CardColor, CornerRadius = 48f });
        card.Add(new Animator(CardGraph.Value));
        UiKit.Image(card, "Heart", Icons.Heart.Value, UiKit.TopCenter, new Vector2(0, -18), new Vector2(130, 130));
        var stars = new SceneObject[5];
        for (var k = 1; k <= stars.Length; k++)
        {
            // Stars are numbered from 1 for rate.Etoile but stored from 0. Star 3 is centred, and
            // stars 1 and 5 stand at -284 and 284.
            stars[k - 1] = UiKit.Button(card, "Star" + k, Icons.Star.Value, UiKit.Center, new Vector2((k - 3) * 142, 10), new Vector2(128, 128), rate.Etoile, k, UnlitStar);
        }

        rate.Etoiles = stars;
        rate.Rates = UiKit.Button(card, "Rates", Icons.Ok.Value, UiKit.BottomCenter, new Vector2(0, 24), new Vector2(130, 130), rate.Review);
        rate.Rates.Active = false;
        rate.NotNow = UiKit.Button(card, "NotNow", Icons.Close.Value, UiKit.TopRight, new Vector2(-18, -18), new Vector2(96, 96), rate.Later);
        rate.NotNow.Active = false;
        var thanks = UiKit.Box(card, "ThankYou", UiKit.Center, new Vector2(0, -10), new Vector2(700, 220));
        UiKit.Image(thanks, "BigHeart", Icons.Heart.Value, UiKit.Center, new Vector2(0, 40), new Vector2(170, 170));
        UiKit.Text(thanks, "Thanks", "Thank you!", 52, UiKit.BottomCenter, new Vector2(0, -40), new Vector2(600, 70), Color.FromHex(0xE0559A));
        thanks.Active = false;
        rate.ThankYou = thanks;
        return prompt;
    }

    /// <summary>The consent panel of the first run; its behaviour fills the texts.</summary>
    private static SceneObject BuildConsent(SceneObject canvas)
    {
        var panel = UiKit.Panel(canvas, "GDPR", ShadeColor);
        panel.Active = false;
        // Modal, with no back action: the first run waits for the consent.
        panel.Add(new ModalPanel());
        // The ticked picture comes first because MainGDPR.Accept shows entry 0 on the first press;
        // the box itself starts with the empty picture, entry 1.
        var gdpr = panel.Add(new MainGDPR { GDPR = panel, Accepted = [Icons.TickBoxTicked.Value, Icons.TickBoxEmpty.Value] });
        var card = UiKit.Box(panel, "Card", UiKit.Center, Vector2.Zero, new Vector2(1000, 600));
        card.Add(new UiImage { Color = CardColor, CornerRadius = 52f });
        // MainMenu.OnCreated sets the time scale to 0 while consent is awaited, so an animator on
        // game time would stand still here.
        card.Add(new Animator(CardGraph.Value) { UnscaledTime = true });
        UiKit.Image(card, "Shield", Icons.Privacy.Value, UiKit.TopLeft, new Vector2(30, -26), new Vector2(110, 110));
        gdpr.NameGameGDPR = UiKit.Text(card, "Title", "", 54, UiKit.TopCenter, new Vector2(0, -40), new Vector2(700, 80), Color.FromHex(0xE0559A)).Get<UiText>()!;
        gdpr.TextGDPR = UiKit.Text(card, "Statement", "", 30, UiKit.Center, new Vector2(0, 50), new Vector2(880, 230)).Get<UiText>()!;
        gdpr.IAccept = UiKit.Button(card, "Accept", Icons.TickBoxEmpty.Value, UiKit.BottomLeft, new Vector2(60, 40), new Vector2(140, 140), gdpr.Accept);
        var link = UiKit.Box(card, "PrivacyPolicy", UiKit.BottomCenter, new Vector2(0, 80), new Vector2(520, 64));
        link.Add(new UiButton()).OnClick(gdpr.PrivacyPolicy);
        gdpr.NameCompany = link.Add(new UiText { FontSize = 30, Color = Color.FromHex(0x3F6FD8) });
        gdpr.Okay = UiKit.Button(card, "Ok", Icons.Ok.Value, UiKit.BottomRight, new Vector2(-60, 40), new Vector2(150, 150), gdpr.Ok);
        // Matches MainGDPR's unticked start; from then on Accept sets it at each press of the box.
        gdpr.Okay.Get<UiButton>()!.Interactable = false;
        gdpr.Okay.Add(new DimmedWhileDisabled());
        return panel;
    }
}
