/*
 * Runs the main menu frame by frame in a headless host and checks its opening, sound setting,
 * scene change, interstitial count, banner lift, settings drawer and dragon. Most tests start with
 * consent stored, so time runs at once and the egg bursts after four seconds; the first-start
 * tests begin with time held at scale zero until consent is given. Taps go in by scene path, and
 * results are read from scene objects, preferences, played sounds, log lines and the scripted ad
 * network. MainMenu.ShowAds is static, so the play count carries over from one visit of the menu
 * scene to the next.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Ads;

namespace Eggbloom.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// Child 0 is left out because the shell pieces start at index 1: an egg with 12 children gives
    /// children 1 to 11. The egg must have at least one child, since Enumerable.Range throws on a
    /// negative count.
    /// </summary>
    private static SceneObject[] Pieces(HeadlessHost host)
    {
        var egg = host.Require("EggsDragon");
        return [.. Enumerable.Range(1, egg.ChildCount - 1).Select(egg.GetChild)];
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no step. It gives up
    /// silently after maxFrames, so the caller's own assertions must catch a condition that was
    /// never met.
    /// </summary>
    private static void StepUntil(HeadlessHost host, Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            host.Step();
        }
    }

    [Fact]
    public void A_first_start_holds_the_game_at_time_scale_zero_behind_the_consent_panel()
    {
        var host = MenuFixture.Start(firstRun: true);
        // Six seconds is longer than the four the egg needs, so an unbroken egg here shows that
        // the zero time scale holds the opening back.
        host.Seconds(6f);

        Assert.Equal(0f, host.Engine.Time.Scale);
        Assert.True(host.Require(MenuFixture.Consent).ActiveInTree);
        Assert.Equal("https://puddlejump.example.org/privacy", MainMenu.GDPRPrivacyPolicy);
        Assert.False(host.Require("Dragon").Active);
        Assert.True(host.Require("EggsDragon/Whole").Active);
        Assert.All(Pieces(host), p => Assert.Equal(Vector3.Zero, p.LocalScale));
    }

    [Fact]
    public void The_egg_bursts_four_seconds_after_consent_and_its_pieces_fly_and_fall()
    {
        var host = MenuFixture.Start(firstRun: true);
        // Time spent behind the panel must not count towards the burst, which is measured from
        // okAt below.
        host.Seconds(2f);
        host.GiveConsent();
        var okAt = host.Engine.Time.Now;
        host.Seconds(3.8f);
        Assert.False(host.Require("Dragon").Active);

        StepUntil(host, () => host.Require("Dragon").Active);

        // The 0.05 seconds of room are for frame steps, as the burst can only happen on a frame.
        Assert.InRange(host.Engine.Time.Now - okAt, 4.0, 4.05);
        Assert.False(host.Require("EggsDragon/Whole").Active);
        var pieces = Pieces(host);
        Assert.True(pieces.Length >= 10);
        var spins = new HashSet<Vector3>();
        foreach (var piece in pieces)
        {
            var body = piece.Get<RigidBody3D>()!;
            Assert.Equal(new Vector3(50f), piece.LocalScale);
            Assert.False(body.IsKinematic);
            Assert.Equal(new Vector3(0f, 2f, 0f), body.Velocity);
            foreach (var c in new[] { body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z })
            {
                // Each component must be a whole number from -45 to 44, the range of an integer
                // draw with 45 as its excluded upper bound.
                Assert.Equal(MathF.Round(c), c);
                Assert.InRange(c, -45f, 44f);
            }

            spins.Add(body.AngularVelocity);
        }

        // Random draws may coincide, so only more than half must differ: 10 pieces need at least 6
        // distinct spins.
        Assert.True(spins.Count > pieces.Length / 2, "the spins are drawn anew for every piece");
        var start = pieces.Select(p => p.Position).ToArray();
        host.Seconds(0.5f);
        Assert.All(pieces.Select((p, i) => Vector3.Distance(p.Position, start[i])), d => Assert.True(d > 0.05f));
        host.Seconds(4f);
        // The average height is compared, so one piece that lies higher than the others does not
        // decide the result.
        Assert.True(pieces.Average(p => p.Position.Y) < MainMenuScene.EggCenter.Y, "the pieces fall back to the meadow");
    }

    [Fact]
    public void Shell_pieces_at_the_burst_scale_are_their_true_size_on_the_egg()
    {
        var host = MenuFixture.Start();
        foreach (var piece in Pieces(host))
        {
            var mesh = piece.Get<MeshView>()!.Mesh!;
            // Before the burst the pieces have scale zero, so their size is worked out from the
            // mesh at the burst scale of 50. A mesh diagonal of 0.02 gives 1.0, inside the allowed
            // 0.2 to 2.2.
            var size = (mesh.BoundsMax - mesh.BoundsMin) * 50f;
            Assert.InRange(size.Length(), 0.2f, 2.2f);
            Assert.InRange(piece.LocalPosition.Length(), 0.3f, 1.1f);
        }
    }

    [Fact]
    public void With_consent_stored_there_is_no_pause_and_the_egg_bursts_four_seconds_after_the_start()
    {
        var host = MenuFixture.Start();
        Assert.Equal(1f, host.Engine.Time.Scale);
        Assert.False(host.Require(MenuFixture.Consent).Active);
        // The checks at 3.9 and 4.1 seconds bracket the burst at four.
        host.Seconds(3.9f);
        Assert.False(host.Require("Dragon").Active);
        host.Seconds(0.2f);
        Assert.True(host.Require("Dragon").Active);
    }

    [Fact]
    public void Without_an_egg_the_opening_still_shows_the_dragon()
    {
        // Only the menu's reference is cleared; the egg stays in the scene. Its whole shell
        // therefore remains visible, since the menu has nothing to hide, while the dragon must
        // still appear on time.
        var host = MenuFixture.Start(beforeFirstFrame: h => h.Menu().EggsDragon = null);
        host.Seconds(4.1f);

        Assert.True(host.Require("Dragon").Active);
        Assert.True(host.Require("EggsDragon/Whole").Active);
    }

    /// <summary>
    /// A stored 1 means muted, and any other value counts as sound on. In the second case 1 starts
    /// muted with picture 1; the tap writes 0, shows picture 0 and unmutes. A stored 7 sets no
    /// picture at the start, leaves the sound on and is toggled to 1. The click is heard only when
    /// the tap leaves the sound on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, true, false)]
    [InlineData(1, 1, 0, 0, false, true)]
    [InlineData(7, -1, 1, 1, true, false)]
    public void The_sound_button_follows_the_stored_setting_and_toggles_it(
        int stored, int pictureAtStart, int written, int pictureAfter, bool mutedAfter, bool clickHeard)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Sound", stored);
        var host = MenuFixture.Start(preferences: prefs);
        var menu = host.Menu();
        var image = menu.ButtonSound.Object.Get<UiImage>()!;
        // -1: the button keeps the picture the scene gave it (the sound-on one).
        Assert.Same(pictureAtStart < 0 ? menu.SoundImage[0] : menu.SoundImage[pictureAtStart], image.Picture);
        Assert.Equal(stored == 1, MainSound.MS!.AS.Mute);
        host.OpenSettings();
        // Counted after the drawer is open, so that a click from opening it is not taken for the
        // sound button's.
        var clicks = host.ClicksPlayed();

        host.TapUi("Canvas/SettingsCorner/Settings/Sound");

        Assert.Equal(written, host.Preferences.GetInt("Sound"));
        Assert.Same(menu.SoundImage[pictureAfter], image.Picture);
        Assert.Equal(mutedAfter, MainSound.MS.AS.Mute);
        Assert.Equal(clickHeard ? clicks + 1 : clicks, host.ClicksPlayed());
    }

    [Fact]
    public void Play_opens_the_toy_list_in_the_egg_scene_behind_the_loading_logo()
    {
        var host = MenuFixture.Start();
        var menu = host.Menu();
        var clicks = host.ClicksPlayed();

        host.TapUi(MenuFixture.Play);

        Assert.True(ManageToys.OpenList);
        Assert.False(menu.FilterOpen.Active);
        Assert.True(menu.FilterClose.Active);
        Assert.Equal(clicks + 1, host.ClicksPlayed());
        Assert.All(menu.UIAnimation, e => Assert.Equal("Away", e.Get<Animator>()!.CurrentState));
        Assert.False(menu.LogoLoad.Active);
        host.Seconds(0.5f);
        Assert.True(menu.LogoLoad.Active);
        Assert.Contains("GoToScene", host.Audio.Played);
        // This brings the time since the tap to 1.4 seconds with the menu still loaded; the next
        // 0.2 must complete the change, so the scene switches between 1.4 and 1.6 seconds.
        host.Seconds(0.9f);
        Assert.Equal("MainMenu", host.SceneName);
        host.Seconds(0.2f);
        Assert.Equal("Unlimited", host.SceneName);
    }

    /// <summary>
    /// Waits 1.6 seconds, long enough for the toy scene to load, then loads the menu directly. The
    /// last step runs a frame of the new menu, so the next call can tap Play again.
    /// </summary>
    private static void PlayAndComeBack(HeadlessHost host)
    {
        host.TapUi(MenuFixture.Play);
        host.Seconds(1.6f);
        Assert.Equal("Unlimited", host.SceneName);
        host.Engine.LoadScene("MainMenu");
        host.Step();
    }

    /// <summary>
    /// ShowAds goes from 0 to 1 on the first play and back to 0 on the second, which is the one
    /// that shows the ad. The third play makes it 1 again and shows nothing, even with an ad
    /// loaded.
    /// </summary>
    [Fact]
    public void Every_second_play_shows_the_interstitial_when_one_is_loaded()
    {
        var sdk = new ScriptedAdNetwork();
        var host = MenuFixture.Start(ads: sdk);
        sdk.Interstitials[0].RaiseLoaded();

        PlayAndComeBack(host);
        Assert.Equal(1, MainMenu.ShowAds);
        Assert.DoesNotContain("show interstitial 1", sdk.Calls);

        PlayAndComeBack(host);
        Assert.Equal(0, MainMenu.ShowAds);
        Assert.Contains("show interstitial 1", sdk.Calls);

        // The last entry is the newest interstitial, so the test need not know how many the scene
        // changes have created.
        sdk.Interstitials[^1].RaiseLoaded();
        PlayAndComeBack(host);
        Assert.Equal(1, MainMenu.ShowAds);
        Assert.DoesNotContain(sdk.Calls, c => c == $"show interstitial {sdk.Interstitials[^1].Number}");
    }

    [Fact]
    public void An_unloaded_interstitial_at_the_second_play_is_skipped_and_the_count_starts_again()
    {
        var sdk = new ScriptedAdNetwork();
        var host = MenuFixture.Start(ads: sdk);

        // The second play resets the count although no ad was ready, so a missed turn is not made
        // up later. The ad loaded afterwards is held back on play three and shown on play four.
        PlayAndComeBack(host);
        PlayAndComeBack(host);

        Assert.Equal(0, MainMenu.ShowAds);
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("show interstitial", StringComparison.Ordinal));
        sdk.Interstitials[^1].RaiseLoaded();
        PlayAndComeBack(host);
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("show interstitial", StringComparison.Ordinal));
        PlayAndComeBack(host);
        Assert.Contains(sdk.Calls, c => c.StartsWith("show interstitial", StringComparison.Ordinal));
    }

    /// <summary>
    /// The banner height comes in screen pixels and is divided by the screen's scale against 720:
    /// 101 pixels at a height of 1080 give 101 / 1.5 = 67.333336. The lift also puts x back to 0,
    /// as the second case shows with its starting x of 25.
    /// </summary>
    [Theory]
    [InlineData(1080, 101f, 0f, 0f, "67.333336")]
    [InlineData(720, 50f, 25f, 10f, "50")]
    public void The_bottom_bar_lower_than_the_banner_is_lifted_and_the_height_logged(int screenHeight, float banner, float x, float y, string logged)
    {
        var sdk = new ScriptedAdNetwork { BannerHeight = banner };
        var host = MenuFixture.Start(screenHeight: screenHeight, ads: sdk, beforeFirstFrame: h => h.Menu().BottomBanner.AnchoredPosition = new Vector2(x, y));

        var expected = banner / (screenHeight / 720f);
        Assert.Equal(new Vector2(0f, expected), host.Menu().BottomBanner.AnchoredPosition);
        Assert.Contains(logged, host.Log.Lines);
    }

    [Fact]
    public void A_bottom_bar_already_above_the_banner_stays_and_nothing_is_logged()
    {
        var sdk = new ScriptedAdNetwork { BannerHeight = 50f };
        // The bar starts at exactly the banner height, the edge case: equal counts as high enough.
        // The x of 30 would become 0 if the bar were lifted after all.
        var host = MenuFixture.Start(ads: sdk, beforeFirstFrame: h => h.Menu().BottomBanner.AnchoredPosition = new Vector2(30f, 50f));
        host.Step(5);

        Assert.Equal(new Vector2(30f, 50f), host.Menu().BottomBanner.AnchoredPosition);
        Assert.DoesNotContain("50", host.Log.Lines);
    }

    [Fact]
    public void On_a_first_start_the_bar_waits_for_the_banner_that_consent_brings()
    {
        var sdk = new ScriptedAdNetwork { BannerHeight = 60f };
        var host = MenuFixture.Start(firstRun: true, ads: sdk);
        host.Seconds(1f);
        // The scripted height is known from the start, but no banner is requested before consent,
        // so the bar has nothing to make room for.
        Assert.Equal(Vector2.Zero, host.Menu().BottomBanner.AnchoredPosition);

        host.GiveConsent();

        Assert.Equal(new Vector2(0f, 60f), host.Menu().BottomBanner.AnchoredPosition);
        Assert.Contains("60", host.Log.Lines);
    }

    [Fact]
    public void The_settings_button_slides_the_drawer_open_and_closed()
    {
        var host = MenuFixture.Start();
        var drawer = host.Require(MenuFixture.SettingsPanel);
        // The sign of x tells the drawer's place: negative is slid away, positive is slid out.
        Assert.True(drawer.Get<UiRect>()!.AnchoredPosition.X < 0f);

        host.OpenSettings();
        Assert.Equal("Open", drawer.Get<Animator>()!.CurrentState);
        Assert.True(drawer.Get<UiRect>()!.AnchoredPosition.X > 0f);

        host.TapUi(MenuFixture.SettingButton);
        host.Seconds(0.5f);
        Assert.Equal("Closed", drawer.Get<Animator>()!.CurrentState);
        Assert.True(drawer.Get<UiRect>()!.AnchoredPosition.X < 0f);

        // The back key closes it too, and does nothing to a closed drawer.
        host.OpenSettings();
        host.Back();
        host.Seconds(0.5f);
        Assert.Equal("Closed", drawer.Get<Animator>()!.CurrentState);
        // A back key that merely toggled the drawer would open it again here.
        host.Back();
        host.Seconds(0.5f);
        Assert.Equal("Closed", drawer.Get<Animator>()!.CurrentState);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_policy_after_the_gate()
    {
        var host = MenuFixture.Start();
        host.OpenSettings();

        host.TapUi("Canvas/SettingsCorner/Settings/Privacy");
        Assert.Empty(host.Urls.Opened);
        host.PassGate();

        Assert.Equal(["https://puddlejump.example.org/privacy"], host.Urls.Opened);
    }

    [Fact]
    public void Tapping_the_hatched_dragon_plays_its_happy_dance_and_tapping_the_sky_does_not()
    {
        var host = MenuFixture.Start();
        // Four seconds bring the hatch, and the other two let the dragon settle into its idle
        // state.
        host.Seconds(6f);
        var dragon = host.Require("Dragon");
        var figure = host.Require("Dragon/Figure").Get<Animator>()!;
        Assert.Equal(ToyAnimations.Idle, figure.CurrentState);

        host.Tap(new Vector2(60f, 400f));
        Assert.Equal(ToyAnimations.Idle, figure.CurrentState);

        // Projects a point one unit above the dragon's position through the camera, so the tap
        // lands on the body without relying on fixed pixels.
        var body = host.Engine.MainCamera!.WorldToScreenPoint(dragon.Position + new Vector3(0f, 1f, 0f));
        host.Tap(new Vector2(body.X, body.Y));
        Assert.Equal(ToyAnimations.Happy, figure.CurrentState);
        // A count of one also proves that the earlier tap on the sky was not counted.
        Assert.Equal(1, dragon.Get<TapToPlay>()!.Taps);
    }
}
