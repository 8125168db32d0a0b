using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Builds the "FlyingDragon" scene: the sky, the far layer, the castle on its hill with its turning
/// halo, the launch rock, the dragon, the remover behind the camera, the controller and its panels.
/// </summary>
/// <remarks>
/// The view is 10 units tall (about 17.8 wide) around y = 0. The dragon starts at x = −3, so the
/// camera (2 units ahead of it) shows up to x = 7.9; each new obstacle group then appears about 12
/// units ahead of the dragon, just past the right edge, and never pops up in plain sight. The
/// remover rides 10.4 units left of the camera, past the left edge, where passed tiles and groups
/// run into it.
/// </remarks>
public static class FlyingDragonScene
{
    public static readonly Vector3 DragonStart = new(-3f, 0.5f, 0f);
    public const float ViewHalfHeight = 5f;
    public const float CameraZ = -10f;

    /// <summary>The remover's distance behind the camera: past the left edge of the view.</summary>
    public const float RemoverOffset = -10.4f;

    public const float CastleX = -6.8f;

    private static readonly Color Dim = Color.FromHex(0x2A1F3D).WithAlpha(0.55f);
    private static readonly Color Card = Color.FromHex(0xFFF6FB);
    private static readonly Color Ink = Color.FromHex(0x5B3F7A);

    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var camera = Camera();
        var sound = SceneKit.SoundPlayer(SoundSynth.Music.Bright);
        var canvas = UiKit.Canvas();
        var ads = AdsObjects.Manager(canvas, engine.Settings);

        var controllerObject = new SceneObject("ManageFlappyDragon");
        var game = controllerObject.Add(new ManageFlappyDragon());

        var far = new SceneObject("Far");
        far.Add(new FlightParallax());
        for (var i = 0; i < 3; i++)
        {
            FlightWorld.FarStrip($"Strip{i}").SetParent(far, keepWorld: false);
        }

        var home = HomeStage(game);
        var rock = FlightWorld.LaunchRock(DragonStart + new Vector3(0f, -0.55f, 0f));
        var (dragonObject, dragon) = FlightWorld.Dragon(DragonStart);
        var tile = FlightWorld.Tile();
        var group = FlightWorld.ObstacleGroup();
        var pickup = FlightWorld.Pickup();
        var crash = FlightWorld.Crash();

        game.Dragon = dragonObject;
        game.Rock = rock;
        game.BG = tile;
        game.Obstacles = group;
        dragon.Diamond = pickup;
        dragon.DestroyDragon = crash;

        BuildUi(canvas, game, dragon);
        return [sound, ads, controllerObject, camera, far, home, rock, dragonObject, canvas];
    }

    private static SceneObject Camera()
    {
        var camera = SceneKit.MainCamera(new Vector3(DragonStart.X + ManageFlappyDragon.CameraLead, 0f, CameraZ), Vector3.Zero);
        var cam = camera.Get<Camera>()!;
        cam.Orthographic = true;
        cam.OrthographicSize = ViewHalfHeight;
        cam.Background = Color.FromHex(0x74C7FF);
        cam.BackgroundBottom = Color.FromHex(0xFFF1D8);

        // The sun stays put in the sky: it rides with the camera, far behind everything.
        var sun = new SceneObject("Sun", camera) { LocalPosition = new Vector3(6.3f, 3.2f, 19f) };
        sun.Add(new SpriteView { Sprite = FlightPictures.Sun.Value, Size = new Vector2(2.4f, 2.4f), Order = FlightWorld.OrderRays - 5 });

        // The remover: a tall trigger behind the camera's left edge, moved with the camera.
        var remover = new SceneObject("DestroyObjects", camera) { LocalPosition = new Vector3(RemoverOffset, 0f, 0f) };
        remover.Add(new RigidBody2D { IsKinematic = true, GravityScale = 0f });
        remover.Add(new BoxCollider2D { Size = new Vector2(0.5f, 40f), IsTrigger = true });
        remover.Add(new DestroyObjects());
        return camera;
    }

    /// <summary>The castle on its hill with the halo of rays behind it: what the home screen shows, left behind when the dragon flies off.</summary>
    private static SceneObject HomeStage(ManageFlappyDragon game)
    {
        var stage = new SceneObject("Home");
        var rays = new SceneObject("Transparent", stage) { LocalPosition = new Vector3(CastleX, 0.2f, 7.5f) };
        rays.Add(new SpriteView { Sprite = FlightPictures.Rays.Value, Size = new Vector2(12f, 12f), Order = FlightWorld.OrderRays });
        FlightWorld.CastleHill(CastleX).SetParent(stage, keepWorld: false);
        FlightWorld.HomeClouds().SetParent(stage, keepWorld: false);
        var castle = new SceneObject("DragonCastle", stage) { LocalPosition = new Vector3(CastleX, -1.45f, 2.5f), LocalScale = new Vector3(1.15f) };
        castle.Add(new MeshView(FlightShapes.Castle.Value, new Material { Gloss = 0.25f }));
        game.DragonCastle = castle;
        game.Transparent = rays;
        return stage;
    }

    private static void BuildUi(SceneObject canvas, ManageFlappyDragon game, DragonCastle dragon)
    {
        // The flight: pause, the live score, the tap hint; a press anywhere else flies.
        var games = UiKit.Panel(canvas, "PanelGames");
        games.Active = false;
        UiKit.Button(games, "Pause", FlightPictures.PauseIcon.Value, UiKit.TopLeft, new Vector2(24f, -24f), new Vector2(110f, 110f), game.Pause).Add(new BackKeyButton());
        // Top right and low enough: the dragon flies on the left third of the view, so at the top of
        // the sky it stays in sight, and the highest gap's upper pillar still shows below the count.
        var score = UiKit.Box(games, "Score", UiKit.TopRight, new Vector2(-24f, -16f), new Vector2(230f, 88f));
        score.Add(new UiImage { Color = Color.White.WithAlpha(0.95f), CornerRadius = 44f, BlocksPresses = false });
        UiKit.Image(score, "Gem", FlightPictures.Diamond.Value, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(70f, 70f)).Get<UiImage>()!.BlocksPresses = false;
        var live = UiKit.Text(score, "Scores", "0", 64f, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(120f, 84f), Ink);
        score.Active = false;
        var hint = UiKit.Image(games, "Hint", FlightPictures.TapHand.Value, UiKit.Center, new Vector2(-90f, -120f), new Vector2(150f, 150f));
        hint.Get<UiImage>()!.BlocksPresses = false;
        hint.Add(new Animator(Pulse(1.16f, 0.8f)));
        games.Add(new TapToFly { Dragon = dragon, Hint = hint });
        dragon.Score = score;
        dragon.Scores = live.Get<UiText>()!;
        game.PanelGames = games;

        // The home screen: a big play button, and the way back to the toy list.
        var homePanel = UiKit.Panel(canvas, "PanelHome");
        var play = UiKit.Button(homePanel, "Play", Icons.Play.Value, UiKit.Center, new Vector2(250f, -10f), new Vector2(250f, 250f), game.Play);
        play.Add(new Animator(Pulse(1.08f, 1.1f)));
        UiKit.Image(homePanel, "Dragon", FlightPictures.FlightCard.Value, UiKit.Center, new Vector2(250f, 205f), new Vector2(170f, 170f)).Get<UiImage>()!.BlocksPresses = false;
        game.PanelHome = homePanel;
        var menu = UiKit.Panel(canvas, "PanelMenu");
        UiKit.Button(menu, "Home", Icons.Home.Value, UiKit.TopLeft, new Vector2(24f, -24f), new Vector2(110f, 110f), game.Home).Add(new BackKeyButton());
        game.PanelMenu = menu;

        // Pause: carry on, start again, or go home.
        var pause = UiKit.Panel(canvas, "PanelPause", Dim);
        pause.Active = false;
        var pauseCard = UiKit.Box(pause, "Card", UiKit.Center, Vector2.Zero, new Vector2(660f, 330f));
        pauseCard.Add(new UiImage { Color = Card, CornerRadius = 48f });
        UiKit.Button(pauseCard, "Home", Icons.Home.Value, UiKit.Center, new Vector2(-210f, -10f), new Vector2(140f, 140f), game.Home);
        UiKit.Button(pauseCard, "Play", Icons.Play.Value, UiKit.Center, new Vector2(0f, 0f), new Vector2(220f, 220f), game.Play)
            .Add(new Animator(Pulse(1.08f, 1.1f)));
        UiKit.Button(pauseCard, "Restart", FlightPictures.RestartIcon.Value, UiKit.Center, new Vector2(210f, -10f), new Vector2(140f, 140f), game.Restart);
        pause.Add(new ModalPanel { OnBack = game.Play });
        game.PanelPause = pause;

        // Game over: diamonds of this flight and the best, in big digits; again or home.
        var over = UiKit.Panel(canvas, "PanelGameOver", Dim);
        over.Active = false;
        var card = UiKit.Box(over, "Card", UiKit.Center, new Vector2(0f, 70f), new Vector2(620f, 380f));
        card.Add(new UiImage { Color = Card, CornerRadius = 48f });
        UiKit.Image(card, "Gem", FlightPictures.Diamond.Value, UiKit.Center, new Vector2(-150f, 80f), new Vector2(140f, 140f));
        var scoreText = UiKit.Text(card, "Score", "0", 120f, UiKit.Center, new Vector2(90f, 80f), new Vector2(300f, 140f), Ink);
        UiKit.Image(card, "Trophy", FlightPictures.Trophy.Value, UiKit.Center, new Vector2(-150f, -90f), new Vector2(140f, 140f));
        var bestText = UiKit.Text(card, "BestScore", "0", 120f, UiKit.Center, new Vector2(90f, -90f), new Vector2(300f, 140f), Color.FromHex(0xE08A00));
        var bottom = UiKit.Box(over, "Bottom", UiKit.BottomCenter, Vector2.Zero, new Vector2(620f, 190f));
        UiKit.Button(bottom, "Home", Icons.Home.Value, UiKit.Center, new Vector2(-150f, 0f), new Vector2(140f, 140f), game.Home);
        UiKit.Button(bottom, "Restart", FlightPictures.RestartIcon.Value, UiKit.Center, new Vector2(90f, 0f), new Vector2(180f, 180f), game.Restart)
            .Add(new Animator(Pulse(1.08f, 1.1f)));
        over.Add(new ModalPanel { OnBack = game.Home });
        game.PanelGameOver = over;
        game.Score = scoreText.Get<UiText>()!;
        game.BestScore = bestText.Get<UiText>()!;
        game.Bottom = bottom.Get<UiRect>()!;

        game.LoadLogo = SceneKit.LoadingLogo(canvas);
    }

    private static AnimatorGraph Pulse(float size, float seconds)
    {
        var clip = new AnimationClip("Pulse", seconds, true,
        [
            new AnimationTrack("", AnimatedProperty.Scale, [Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(seconds * 0.5f, size, size, 1f), Keyframe.At(seconds, 1f, 1f, 1f)]),
        ]);
        return new AnimatorGraph([new AnimatorState("Pulse", clip)], [], [], []);
    }
}
