using System.Globalization;
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The menu scene's controller: holds the game for consent on the first run, plays the opening
/// burst of the dragon egg, lifts the bottom bar above the ad banner, keeps the sound button in
/// line with the stored setting and serves the menu's buttons.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>Presses of play since the last interstitial offer; lives for the app's run.</summary>
    public static int ShowAds;

    /// <summary>The privacy policy's address, copied for the consent panel's link.</summary>
    public static string? GDPRPrivacyPolicy;

    /// <summary>The loading logo, shown 0.5 s after play.</summary>
    public SceneObject LogoLoad = null!;

    private const float BurstDelay = 4f;
    private const float FragmentScale = 50f;
    private const float ExplosionForce = 40f;
    private const float ExplosionRadius = 0f;
    private const float LiftSpeed = 2f;
    private const int SpinMin = -45;
    private const int SpinMaxExclusive = 45;
    private const string NextAnimation = "Next Animation";

    /// <summary>The dragon egg: child 0 the whole egg, children 1 on the shell fragments.</summary>
    public SceneObject? EggsDragon;

    /// <summary>The dragon, inactive until the burst.</summary>
    public SceneObject Dragon = null!;

    /// <summary>The settings panel, driven by its trigger "Next Animation".</summary>
    public SceneObject Settings = null!;

    /// <summary>The rating prompt, carrying <see cref="Rate"/>; inactive until the rating button.</summary>
    public SceneObject Rating = null!;

    /// <summary>Screen filter switched off by play.</summary>
    public SceneObject FilterOpen = null!;

    /// <summary>Screen filter switched on by play; inactive until then.</summary>
    public SceneObject FilterClose = null!;

    /// <summary>The consent panel; inactive at start.</summary>
    public SceneObject GDPR = null!;

    /// <summary>Menu elements that animate away when play is pressed.</summary>
    public SceneObject[] UIAnimation = [];

    // The menu's copy of the sound setting: true while sound is off.
    private bool MuteSound;

    /// <summary>The privacy policy's address.</summary>
    public string PrivacyPolicy = "";

    /// <summary>The sound button.</summary>
    public UiButton ButtonSound = null!;

    /// <summary>Entry 0 the sound-on picture, entry 1 the sound-off picture.</summary>
    public Picture[] SoundImage = [];

    /// <summary>The bottom bar that must not lie under the ad banner.</summary>
    public UiRect BottomBanner = null!;

    protected override void OnCreated()
    {
        if (World.Preferences.GetInt(StoreKeys.Consent) != 0)
        {
            return;
        }

        // No consent yet: everything in game time stands still until the consent panel's Ok.
        World.Time.Scale = 0f;
        GDPR.Active = true;
        GDPRPrivacyPolicy = PrivacyPolicy;
    }

    protected override void OnBegin()
    {
        RunSequence(ExploadEggsDragon());
        switch (World.Preferences.GetInt(StoreKeys.Sound))
        {
            case 0:
                SoundButtonImage.Picture = SoundImage[0];
                MuteSound = false;
                break;
            case 1:
                SoundButtonImage.Picture = SoundImage[1];
                MuteSound = true;
                break;
        }

        RunSequence(ResizeBottomBanner());
    }

    private UiImage SoundButtonImage => ButtonSound.Object.Get<UiImage>()!;

    /// <summary>The opening animation: 4 s after the start the egg bursts and the dragon shows.</summary>
    public IEnumerator<Wait> ExploadEggsDragon()
    {
        yield return Wait.Seconds(BurstDelay);
        Dragon.Active = true;
        if (EggsDragon is null)
        {
            yield break;
        }

        EggsDragon.GetChild(0).Active = false;
        var center = EggsDragon.Position;
        for (var i = 1; i < EggsDragon.ChildCount; i++)
        {
            var fragment = EggsDragon.GetChild(i);
            fragment.LocalScale = new Vector3(FragmentScale);
            var body = fragment.Get<RigidBody3D>()!;
            body.IsKinematic = false;
            body.AddExplosionForce(ExplosionForce, center, ExplosionRadius);
            body.Velocity = Vector3.UnitY * LiftSpeed;

            // The spin is a look: it comes from the looks stream and leaves gameplay draws alone.
            var a = World.LooksRandom.Range(SpinMin, SpinMaxExclusive);
            var b = World.LooksRandom.Range(SpinMin, SpinMaxExclusive);
            var c = World.LooksRandom.Range(SpinMin, SpinMaxExclusive);
            body.AngularVelocity = new Vector3(a, b, c);
        }
    }

    /// <summary>The banner lift: once the ad manager has a banner, the bar moves up above it.</summary>
    public IEnumerator<Wait> ResizeBottomBanner()
    {
        // No manager in the scene reads as no banner yet.
        while (AdsManager.instance is not { HeightBanner: not 0f })
        {
            yield return Wait.EndOfFrame;
        }

        var ads = AdsManager.instance;
        var h = ads.HeightBanner / (World.Screen.Height / ads.MainRect.Height);
        if (BottomBanner.AnchoredPosition.Y < h)
        {
            World.Log.Write(h.ToString(CultureInfo.InvariantCulture));
            BottomBanner.AnchoredPosition = new Vector2(0f, h);
        }
    }

    /// <summary>Play: to the egg scene with its toy list open, behind the loading logo.</summary>
    public void Play()
    {
        ManageToys.OpenList = true;
        RunSequence(LoadScene());
        FilterOpen.Active = false;
        FilterClose.Active = true;
        RunSequence(LoadLogo());
        MainSound.MS!.Play(MainSound.MS.ClickButton);
        foreach (var element in UIAnimation)
        {
            element.Get<Animator>()!.SetTrigger(NextAnimation);
        }

        InterstitialOffer.Press(ref ShowAds);
    }

    /// <summary>Sound on or off, stored under "Sound" (0 on, 1 off).</summary>
    public void Sound()
    {
        var wasMuted = MuteSound;
        MuteSound = !MuteSound;
        if (wasMuted)
        {
            World.Preferences.SetInt(StoreKeys.Sound, 0);
            SoundButtonImage.Picture = SoundImage[0];
            MainSound.MS!.ManageSound();
            MainSound.MS.Play(MainSound.MS.ClickButton);
        }
        else
        {
            World.Preferences.SetInt(StoreKeys.Sound, 1);
            SoundButtonImage.Picture = SoundImage[1];
            MainSound.MS!.ManageSound();
        }
    }

    /// <summary>Shares this app's store page (Android only), once a grown-up has passed the gate.</summary>
    public void Share()
    {
        MainSound.MS!.Play(MainSound.MS.ClickButton);
        var world = World;
        if (world.App.Platform != RuntimePlatform.Android)
        {
            return;
        }

        ParentalGate.Ask(world, () => Intent.IntentShareText(world, StorePage.Address(world)));
    }

    /// <summary>Opens the privacy policy.</summary>
    public void Privacy()
    {
        MainSound.MS!.Play(MainSound.MS.ClickButton);
        World.Urls.Open(PrivacyPolicy);
    }

    /// <summary>Opens the rating prompt.</summary>
    public void Rates()
    {
        Rating.Active = true;
        Rating.Get<Rate>()!.Enabled();
        MainSound.MS!.Play(MainSound.MS.ClickButton);
    }

    /// <summary>Opens or closes the settings panel.</summary>
    public void Setting()
    {
        MainSound.MS!.Play(MainSound.MS.ClickButton);
        Settings.Get<Animator>()!.SetTrigger(NextAnimation);
    }

    /// <summary>After 1.5 s of game time, loads the egg scene.</summary>
    public IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Seconds(1.5f);
        World.LoadScene(SceneNames.Eggs);
    }

    /// <summary>After 0.5 s of game time, shows the loading logo and plays the scene-change sound.</summary>
    public IEnumerator<Wait> LoadLogo()
    {
        yield return Wait.Seconds(0.5f);
        LogoLoad.Active = true;
        MainSound.MS!.Play(MainSound.MS.GoToScene);
    }
}
