using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The toy collection: the lists of normal and dragon toys (locked or unlocked), the egg that a
/// locked choice prepares (a dragon egg after a rewarded video), the toy created when a capsule
/// bursts, the viewer for unlocked toys, other games' icons, and the ways back.
/// </summary>
public sealed class ManageToys : Behaviour
{
    /// <summary>Open the egg scene on its toy list when it next starts.</summary>
    public static bool OpenList;

    /// <summary>Prepare the next locked normal toy's egg when the egg scene next starts.</summary>
    public static bool NextSkins;

    /// <summary>Egg kind: 0 normal, 1 dragon.</summary>
    public static int LengthEggsControlle;

    /// <summary>The loading logo, shown while an egg is prepared.</summary>
    public SceneObject LogoLoad = null!;

    /// <summary>Where the toy viewer shows an unlocked toy.</summary>
    public static readonly Vector3 ViewerPosition = new(0f, 0f, -1.4f);

    /// <summary>Degrees per unit of drag in the viewer.</summary>
    public const float ViewerTurnFactor = -50f;

    private static readonly int NextAnimationId = Animator.ParameterId("Next Animation");

    /// <summary>Normal toy templates, by toy index.</summary>
    public SceneObject[] Toys = [];

    /// <summary>Dragon toy templates, by toy index.</summary>
    public SceneObject[] ToysDragon = [];

    /// <summary>Buttons of the normal list; children tagged "Toys" are the unlocked look.</summary>
    public SceneObject[] NormalButton = [];

    /// <summary>Buttons of the dragon list; child 0's image is the toy's picture.</summary>
    public SceneObject[] DragonButton = [];

    public SceneObject NormalEggs = null!;
    public SceneObject DragonEggs = null!;
    public SceneObject ListToys = null!;
    public SceneObject BackToListe = null!;
    public SceneObject BackToHome = null!;

    /// <summary>The rewarded-video panel; child 1 of its child 0 shows the offered toy.</summary>
    public SceneObject PanelAds = null!;

    /// <summary>The toy viewer's instance; none until an unlocked toy is chosen.</summary>
    public SceneObject? Skins;

    /// <summary>The toy last created by <see cref="SpawnToys"/>.</summary>
    public SceneObject? Ts;

    public Eggs Egg = null!;

    /// <summary>Spawn points: 0 for layer-10 toys, 1 for layer-11 toys.</summary>
    public SceneObject[] PointToys = new SceneObject[2];

    public bool IsDrag;
    public Vector3 OffSet;
    public Vector3 EndSet;
    public Vector3 Mouse;
    public Vector3 Look;

    /// <summary>Only y is used: the viewer toy's base yaw in degrees.</summary>
    public Vector3 SkinsRotation;

    public Picture[] AlbedoNormalTexture = [];
    public Picture[] AlbedoDragonTexture = [];
    public Picture[] NormalMapDragonTexture = [];

    public Picture[] GamesIcon = [];
    public string[] GamesLink = [];
    public UiImage[] NewGames = [];

    /// <summary>The bottom bar, lifted above the banner.</summary>
    public UiRect Bottom = null!;

    /// <summary>
    /// Shown instead of an empty meadow when Next finds every normal toy unlocked: the whole
    /// collection stands together and dances. Optional.
    /// </summary>
    public SceneObject? AllCollected;

    protected override void OnBegin()
    {
        NormalList();
        DragonList();
        ManageNewGames();
        if (NextSkins)
        {
            NextToys();
            NextSkins = false;
        }

        if (OpenList)
        {
            ListToys.Active = true;
            BackToListe.Active = false;
            BackToHome.Active = true;
            OpenList = false;
        }
        else
        {
            HideList();
        }

        Bottom.OffsetMin = new Vector2(Bottom.OffsetMin.X, BannerLift());
    }

    /// <summary>The banner's height in canvas units; 0 while there is no ad manager or banner.</summary>
    private float BannerLift()
    {
        if (AdsManager.instance is not { } ads)
        {
            return 0f;
        }

        return ads.HeightBanner / (World.Screen.Height / ads.MainRect.Height);
    }

    /// <summary>Unlocked normal toys show their "Toys" children.</summary>
    public void NormalList() => ShowUnlocked(NormalButton, StoreKeys.NormalToyPrefix);

    /// <summary>Unlocked dragon toys show their "Toys" children.</summary>
    public void DragonList() => ShowUnlocked(DragonButton, StoreKeys.DragonToyPrefix);

    private void ShowUnlocked(SceneObject[] buttons, string prefix)
    {
        for (var n = 0; n < buttons.Length; n++)
        {
            if (World.Preferences.GetInt(PrefKeys.Indexed(prefix, n)) != 1)
            {
                continue;
            }

            var button = buttons[n];
            for (var i = 0; i < button.ChildCount; i++)
            {
                var child = button.GetChild(i);
                child.Active = child.Tag == "Toys";
            }
        }
    }

    /// <summary>Shows the other games' icons.</summary>
    public void ManageNewGames()
    {
        for (var i = 0; i < NewGames.Length; i++)
        {
            NewGames[i].Picture = GamesIcon[i];
        }
    }

    /// <summary>Opens another game's store page.</summary>
    public void Games(int Links)
    {
        PlayClip(MainSound.MS!.ClickButton);
        World.Urls.Open(GamesLink[Links]);
    }

    /// <summary>After a Next: the egg of the lowest-numbered normal toy still locked, if any.</summary>
    public void NextToys()
    {
        var n = 0;
        while (n < Toys.Length && World.Preferences.GetInt(StoreKeys.NormalToy(n)) != 0)
        {
            n++;
        }

        if (n == Toys.Length)
        {
            if (AllCollected is not null)
            {
                AllCollected.Active = true;
            }

            return;
        }

        PrepareNormalEgg(n);
    }

    /// <summary>A normal toy's button: a locked toy's egg, or the unlocked toy in the viewer.</summary>
    public void NormalToys(int Length)
    {
        if (World.Preferences.GetInt(StoreKeys.NormalToy(Length)) == 0)
        {
            PrepareNormalEgg(Length);
            if (AdsManager.instance is { IsInterstitialLoaded: true } ads)
            {
                ads.ShowInterstitial();
            }

            CoverWithLogo();
            PlayClip(MainSound.MS!.GoToScene);
            HideList();
        }
        else
        {
            ShowInViewer(Toys[Length]);
            PlayClip(MainSound.MS!.ClickButton);
            HideList();
        }
    }

    /// <summary>A dragon toy's button: the rewarded-video offer for a locked toy, or the viewer.</summary>
    public void DragonToys(int Length)
    {
        if (World.Preferences.GetInt(StoreKeys.DragonToy(Length)) == 0)
        {
            LengthEggsControlle = 1;
            World.Preferences.SetInt(StoreKeys.ChosenDragonToy, Length);
            PanelAds.Active = true;
            OfferedToyImage.Picture = DragonButton[Length].GetChild(0).Get<UiImage>()!.Picture;
            PlayClip(MainSound.MS!.ClickButton);
        }
        else
        {
            ShowInViewer(ToysDragon[Length]);
            HideList();
            PlayClip(MainSound.MS!.ClickButton);
        }
    }

    /// <summary>Says on the offer that there is no video to watch yet, when the scene has one.</summary>
    public UiNote? NoVideoNote;

    /// <summary>The note's line.</summary>
    public const string NoVideoText = "No video just now. Try again soon!";

    /// <summary>
    /// The panel's watch button: with a video loaded, shows it and prepares the dragon egg; without
    /// one, a note says so (the button would otherwise seem broken).
    /// </summary>
    public void OpenAds()
    {
        if (AdsManager.instance is not { IsRewardedVideoLoaded: true } ads)
        {
            NoVideoNote?.Show(NoVideoText);
            return;
        }

        ads.ShowVideoReward();
        PanelAds.Active = false;
        DragonEggs.Active = true;
        PlayClip(MainSound.MS!.ClickButton);
        Egg.GenerateEgg();
        var k = World.Preferences.GetInt(StoreKeys.ChosenDragonToy);
        for (var i = 1; i < DragonEggs.ChildCount; i++)
        {
            var material = DragonEggs.GetChild(i).Get<MeshView>()!.Material;
            material.MainTexture = AlbedoDragonTexture[k];
            material.SetTexture("_BumpMap", NormalMapDragonTexture[k]);
        }

        HideList();
        CoverWithLogo();
    }

    /// <summary>The panel's close button: the offer goes, nothing is prepared.</summary>
    public void CloseAds()
    {
        PanelAds.Active = false;
        PlayClip(MainSound.MS!.CloseButton);
        OfferedToyImage.Picture = null;
    }

    /// <summary>Creates the current egg's toy at its spawn point and records it as unlocked.</summary>
    public void SpawnToys()
    {
        var prefs = World.Preferences;
        if (LengthEggsControlle == 1)
        {
            SpawnAtPoint(ToysDragon[prefs.GetInt(StoreKeys.ChosenDragonToy)]);
            prefs.SetInt(StoreKeys.DragonToy(prefs.GetInt(StoreKeys.ChosenDragonToy)), 1);
        }
        else
        {
            SpawnAtPoint(Toys[prefs.GetInt(StoreKeys.ChosenNormalToy)]);
            prefs.SetInt(StoreKeys.NormalToy(prefs.GetInt(StoreKeys.ChosenNormalToy)), 1);
        }

        Egg.Toys = Ts;
    }

    /// <summary>Back to the list: reloads the egg scene at once with the list open.</summary>
    public void BackToList()
    {
        OpenList = true;
        PlayClip(MainSound.MS!.CloseButton);
        World.LoadScene(World.ActiveSceneIndex);
    }

    /// <summary>Home: the menu scene, at once.</summary>
    public void Home()
    {
        PlayClip(MainSound.MS!.CloseButton);
        World.LoadScene(SceneNames.Menu);
    }

    /// <summary>The toy viewer: each press steps the toy's animation, a drag turns it.</summary>
    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.PointerPressed && Skins is not null)
        {
            IsDrag = true;
            Skins.Get<Animator>()?.SetTrigger(NextAnimationId);
            SkinsRotation.Y = Skins.Layer switch
            {
                Eggs.ToyLayerFront => Eggs.FrontYaw,
                Eggs.ToyLayerSide => Eggs.SideYaw,
                _ => SkinsRotation.Y,
            };
            DragTurn.Press(DragTurn.DragPoint(World), Mouse, out OffSet);
        }
        else if (input.PointerReleased)
        {
            IsDrag = false;
            return;
        }

        if (IsDrag && Skins is not null)
        {
            DragTurn.Turn(Skins, DragTurn.DragPoint(World), World.Time.FrameDelta, SkinsRotation.Y, ViewerTurnFactor, OffSet, ref EndSet, ref Mouse, ref Look);
        }
    }

    private UiImage OfferedToyImage => PanelAds.GetChild(0).GetChild(1).Get<UiImage>()!;

    private void PrepareNormalEgg(int n)
    {
        LengthEggsControlle = 0;
        World.Preferences.SetInt(StoreKeys.ChosenNormalToy, n);
        NormalEggs.Active = true;
        Egg.GenerateEgg();
        for (var i = 1; i < NormalEggs.ChildCount; i++)
        {
            NormalEggs.GetChild(i).Get<MeshView>()!.Material.MainTexture = AlbedoNormalTexture[n];
        }
    }

    private void ShowInViewer(SceneObject template)
    {
        if (SpawnPointOf(template) is { } point)
        {
            Skins = World.Spawn(template, ViewerPosition, Euler.ToQuaternion(point.LocalEulerAngles));
        }
    }

    private void SpawnAtPoint(SceneObject template)
    {
        if (SpawnPointOf(template) is { } point)
        {
            Ts = World.Spawn(template, point.Position, Euler.ToQuaternion(point.LocalEulerAngles));
        }
    }

    private SceneObject? SpawnPointOf(SceneObject template) => template.Layer switch
    {
        Eggs.ToyLayerFront => PointToys[0],
        Eggs.ToyLayerSide => PointToys[1],
        _ => null,
    };

    private void CoverWithLogo()
    {
        LogoLoad.Active = true;
        RunSequence(LoadLogo());
    }

    private void HideList()
    {
        ListToys.Active = false;
        BackToListe.Active = true;
        BackToHome.Active = false;
    }

    private static void PlayClip(AudioClip clip) => MainSound.MS!.Play(clip);

    /// <summary>After 1 s of game time, hides the loading logo; the scene stays.</summary>
    public IEnumerator<Wait> LoadLogo()
    {
        yield return Wait.Seconds(1f);
        LogoLoad.Active = false;
    }
}
