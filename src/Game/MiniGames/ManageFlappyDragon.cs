using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The flying-dragon scene's controller: the home screen or a flight at once, the endless world of
/// background tiles and obstacle groups, the camera on the dragon, pause, the end of a flight
/// (camera shake, game-over panel with score and best score) and the ways out.
/// </summary>
/// <remarks>
/// The pause panel's Home and Restart set the time scale back to 1 before they start their
/// one-second wait, which would never end at 0. Losing the app's focus pauses a running flight.
/// </remarks>
public sealed class ManageFlappyDragon : Behaviour
{
    /// <summary>World units between two background tiles.</summary>
    public const float TileWidth = 21.6f;

    /// <summary>The x of the first tile of a flight.</summary>
    public const float FirstTileX = 5.4f;

    /// <summary>ObstaclePosX at scene start; each group adds <see cref="GroupSpacing"/> before it is placed.</summary>
    public const int FirstObstacleX = 5;

    public const int GroupSpacing = 4;

    /// <summary>Lowest and one past the highest height of a group.</summary>
    public const int LowestGroup = -2;

    public const int HighestGroupExclusive = 2;

    /// <summary>The camera keeps this far ahead of the dragon.</summary>
    public const float CameraLead = 2f;

    public const float CastleTurn = -40f;
    public const float TransparentTurn = -20f;

    public const float ShakeStep = 0.025f;
    public const float ShakeLength = 0.5f;
    public const float ShakeX = 0.15f;
    public const float ShakeY = 0.1f;
    public const float GameOverDelay = 2f;
    public const float LoadDelay = 1f;

    public SceneObject PanelHome = null!;
    public SceneObject PanelPause = null!;
    public SceneObject PanelGameOver = null!;
    public SceneObject PanelMenu = null!;
    public SceneObject PanelGames = null!;
    public SceneObject LoadLogo = null!;
    public SceneObject Dragon = null!;
    public SceneObject Obstacles = null!;
    public SceneObject Rock = null!;
    public SceneObject BG = null!;
    private SceneObject? LastBG;
    public SceneObject DragonCastle = null!;
    public SceneObject Transparent = null!;

    /// <summary>Seconds of game time between two obstacle groups.</summary>
    public float Timer = 2.28f;

    private float Rate;
    private int ObstaclePosX;

    /// <summary>Restarts since the last interstitial offer; lives for the app's run.</summary>
    public static int ShowAds;

    private Vector3 PosCamera;

    /// <summary>Open the flying-dragon scene on its home screen.</summary>
    public static bool OpenMenu;

    /// <summary>The flight has ended.</summary>
    public static bool DragonOver;

    private bool Stop;
    private bool StopingShackCamera;
    public UiText Score = null!;
    public UiText BestScore = null!;
    public UiRect Bottom = null!;

    /// <summary>The x of the group created last.</summary>
    public int LastObstacleX => ObstaclePosX;

    /// <summary>The game time at which the next group is due.</summary>
    public float NextGroupAt => Rate;

    /// <summary>The most recent background tile; none before the first flight.</summary>
    public SceneObject? LastTile => LastBG;

    /// <summary>Where the camera stood when the flight ended; the shake's centre.</summary>
    public Vector3 ShakeCentre => PosCamera;

    protected override void OnBegin()
    {
        if (!OpenMenu)
        {
            PanelHome.Active = false;
            PanelMenu.Active = false;
            PanelGames.Active = true;
            Dragon.Active = true;
            Rock.Active = true;
            LastBG = World.Spawn(BG, new Vector3(FirstTileX, 0f, 0f), Quaternion.Identity);
        }

        ObstaclePosX = FirstObstacleX;
        DragonOver = false;

        var h = BannerHeight();
        if (Bottom.AnchoredPosition.Y < h)
        {
            Bottom.AnchoredPosition = new Vector2(0f, h);
        }
    }

    protected override void OnFrame()
    {
        var camera = World.MainCamera!.Object;
        if (LastBG is not null && camera.Position.X > LastBG.Position.X)
        {
            LastBG = World.Spawn(BG, new Vector3(LastBG.Position.X + TileWidth, 0f, 0f), Quaternion.Identity);
        }

        if (OpenMenu)
        {
            var dt = World.Time.FrameDelta;
            DragonCastle.Turn(new Vector3(0f, CastleTurn * dt, 0f));
            Transparent.Turn(new Vector3(0f, 0f, TransparentTurn * dt));
        }

        if (Dragon.ActiveInTree && !Stop && World.Time.Now >= Rate)
        {
            ObstaclePosX += GroupSpacing;
            var y = World.Random.Range(LowestGroup, HighestGroupExclusive);
            World.Spawn(Obstacles, new Vector3(ObstaclePosX, y, 0f), Quaternion.Identity);
            Rate = (float)World.Time.Now + Timer;
        }

        if (DragonOver && !Stop)
        {
            Stop = true;
            PosCamera = camera.Position;
            RunSequence(StartShackCamera());
            RunSequence(StopShackCamera());
            RunSequence(YouFail());
        }
    }

    protected override void OnAfterFrame()
    {
        if (!DragonOver)
        {
            var camera = World.MainCamera!.Object;
            var p = camera.Position;
            camera.Position = new Vector3(Dragon.Position.X + CameraLead, p.Y, p.Z);
        }
    }

    protected override void OnAppPause(bool paused)
    {
        // Desktop habit: a window that loses focus pauses a running flight (no sound: nobody is looking).
        if (paused && Dragon.ActiveInTree && !Stop && !PanelPause.ActiveInTree && World.Time.Scale > 0f)
        {
            ShowPause();
        }
    }

    /// <summary>One shake step: after a short wait, unless the shake is over, jolt the camera and go again.</summary>
    public IEnumerator<Wait> StartShackCamera()
    {
        yield return Wait.Seconds(ShakeStep);
        if (StopingShackCamera)
        {
            yield break;
        }

        var camera = World.MainCamera!.Object;
        var rng = World.Random;
        camera.Position = new Vector3(
            rng.Range(PosCamera.X - ShakeX, PosCamera.X + ShakeX),
            rng.Range(PosCamera.Y - ShakeY, PosCamera.Y + ShakeY),
            camera.Position.Z);
        RunSequence(StartShackCamera());
    }

    /// <summary>Ends the shake after half a second and puts the camera back where the flight ended.</summary>
    public IEnumerator<Wait> StopShackCamera()
    {
        yield return Wait.Seconds(ShakeLength);
        StopingShackCamera = true;
        World.MainCamera!.Object.Position = PosCamera;
    }

    /// <summary>Two seconds after the end: the game-over panel with the score and the best score.</summary>
    public IEnumerator<Wait> YouFail()
    {
        yield return Wait.Seconds(GameOverDelay);
        PanelGameOver.Active = true;
        var prefs = World.Preferences;
        Score.Text = prefs.GetInt(StoreKeys.Score).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (prefs.GetInt(StoreKeys.Score) > prefs.GetInt(StoreKeys.BestScore))
        {
            prefs.SetInt(StoreKeys.BestScore, prefs.GetInt(StoreKeys.Score));
        }

        BestScore.Text = prefs.GetInt(StoreKeys.BestScore).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The home screen's play button and the pause panel's resume button.</summary>
    public void Play()
    {
        OpenMenu = false;
        PanelHome.Active = false;
        PanelMenu.Active = false;
        PanelGames.Active = true;
        if (PanelPause.ActiveInTree)
        {
            World.Time.Scale = 1f;
            PanelPause.Active = false;
        }
        else
        {
            LastBG = World.Spawn(BG, new Vector3(FirstTileX, 0f, 0f), Quaternion.Identity);
            Dragon.Active = true;
            Rock.Active = true;
        }

        PlaySound(MainSound.MS?.ClickButton);
    }

    /// <summary>The running flight's pause button.</summary>
    public void Pause()
    {
        ShowPause();
        PlaySound(MainSound.MS?.ClickButton);
    }

    /// <summary>The replay button: every second restart offers an interstitial, then the scene reloads.</summary>
    public void Restart()
    {
        World.Time.Scale = 1f;
        InterstitialOffer.Press(ref ShowAds);
        PlaySound(MainSound.MS?.GoToScene);
        RunSequence(LoadScene());
        LoadLogo.Active = true;
    }

    /// <summary>Back to the egg scene, with its toy list open.</summary>
    public void Home()
    {
        World.Time.Scale = 1f;
        LoadLogo.Active = true;
        RunSequence(LoadLevel());
        ManageToys.OpenList = true;
        PlaySound(MainSound.MS?.GoToScene);
    }

    /// <summary>After 1 s of game time, loads the egg scene.</summary>
    public IEnumerator<Wait> LoadLevel()
    {
        yield return Wait.Seconds(LoadDelay);
        World.LoadScene(SceneNames.Eggs);
    }

    /// <summary>After 1 s of game time, reloads this scene by its build index.</summary>
    public IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Seconds(LoadDelay);
        World.LoadScene(World.ActiveSceneIndex);
    }

    private void ShowPause()
    {
        World.Time.Scale = 0f;
        PanelPause.Active = true;
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            MainSound.MS!.Play(clip);
        }
    }

    /// <summary>The banner's height in canvas units; 0 while there is no ad manager or no banner yet.</summary>
    private float BannerHeight()
    {
        if (AdsManager.instance is not { } ads)
        {
            return 0f;
        }

        return ads.HeightBanner / (World.Screen.Height / ads.MainRect.Height);
    }
}
