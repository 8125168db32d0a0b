/*
 * Plays the demo scene through the headless host, from the settings drawer into the scene and back
 * to the menu. Tests that enter through the menu start from MenuFixture, tap the Demo button and
 * wait with StepUntilScene; the others start in the scene with DemoHost. What the player would see
 * is read from scene objects by path, so renaming a node under Canvas breaks these tests. Colours
 * are compared with each other and not with fixed values, which leaves the palette free to change.
 */
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Ads;
using Eggbloom.Tests.Menu;

namespace Eggbloom.Tests.Demo;

/// <summary>The demo scene: how it is reached and left, and what its legend and state name show.</summary>
public sealed class DemoSceneTests
{
    private const string DemoButton = MenuFixture.SettingsPanel + "/Demo";
    private const string ShareButton = MenuFixture.SettingsPanel + "/Share";

    /// <summary>
    /// Looks at the scene name before each step, so a scene already reached costs no frame. After
    /// 240 frames the loop gives up and the assertion reports where the host got stuck.
    /// </summary>
    private static void StepUntilScene(HeadlessHost host, string scene)
    {
        for (var i = 0; i < DemoHost.FrameCap && host.SceneName != scene; i++)
        {
            host.Step();
        }

        Assert.True(host.SceneName == scene, $"still in {host.SceneName} after {DemoHost.FrameCap} frames, waiting for {scene}");
    }

    [Fact]
    public void The_demo_comes_last_in_the_build_and_the_settings_drawer_opens_it_without_a_gate()
    {
        Assert.Equal(SceneNames.Demo, EggbloomGame.Scenes[^1].Name);

        var host = MenuFixture.Start();
        host.OpenSettings();
        // Counted once the drawer is open, so the + 1 below stands for the tap on Demo alone.
        var clicks = host.ClicksPlayed();
        host.TapUi(DemoButton);
        // Has to be looked at before any further step, while the menu is still the running scene.
        Assert.True(host.Require("Canvas/LoadingLogo").ActiveInTree, "the loading logo should cover the change");
        Assert.False(host.GateShowing());
        StepUntilScene(host, "Demo");
        Assert.Empty(host.Urls.Opened);
        Assert.Equal(clicks + 1, host.ClicksPlayed());
        Assert.True(host.Require("Kid").Get<Animator>()!.IsInState("Idle"));
    }

    [Fact]
    public void Come_from_the_menu_with_an_ad_banner_the_legend_and_the_state_name_stay_above_it()
    {
        const float banner = 110f;
        var host = MenuFixture.Start(ads: new ScriptedAdNetwork { BannerHeight = banner });
        host.OpenSettings();
        host.TapUi(DemoButton);
        StepUntilScene(host, "Demo");
        // Makes sure the banner height still applies after the change of scene; with a height of 0
        // the check against the banner below would prove nothing.
        Assert.Equal(banner, AdsManager.instance!.HeightBanner);
        host.Step();
        var screen = host.Engine.Screen;
        foreach (var path in "WQERTYUIOPASDF".Select(k => $"Canvas/Layout/Legend/Key{k}").Append("Canvas/Layout/State"))
        {
            var r = host.Require(path).Get<UiRect>()!.ScreenRect(screen);
            // Y counts up from the bottom edge, where the banner sits. The half pixel allows for
            // rounding: 109.5 passes, 109 does not.
            Assert.True(r.Y >= banner - 0.5f, $"{path} reaches down to {r.Y} px, into the {banner} px banner");
            Assert.True(r.YMax <= screen.Height, $"{path} reaches up to {r.YMax} px, off the screen");
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxDesktop, true)]
    [InlineData(RuntimePlatform.WindowsDesktop, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void Only_a_platform_with_a_keyboard_offers_the_demo(RuntimePlatform platform, bool offered)
    {
        var host = MenuFixture.Start(app: AppInfo.Default(platform));
        Assert.Equal(offered, host.Find(DemoButton) is not null);
        // Demo and Share exclude each other: each platform tried here gets exactly one of the two.
        Assert.Equal(!offered, host.Find(ShareButton) is not null);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void The_back_button_and_the_back_key_return_to_the_menu_once(string how)
    {
        var demo = DemoHost.Start();
        var host = demo.Host;
        if (how == "button")
        {
            host.TapUi("Canvas/Back");
        }
        else
        {
            // The back key is only taken in by a stepped frame, whereas the tap above shows its
            // effect without one.
            host.Back();
            host.Step();
        }

        Assert.True(host.Require("Canvas/LoadingLogo").ActiveInTree);

        // The logo covers the button now; the back key still reaches the screen, and changes nothing.
        host.Back();
        host.Step();
        StepUntilScene(host, SceneNames.Menu);
        // Two requests to go back were made, but only the first may play the sound; a second
        // "Close" would mean that leaving had been started twice.
        Assert.Equal(1, host.Audio.Played.Count(c => c == "Close"));
    }

    [Fact]
    public void A_window_script_holding_keys_plays_the_same_in_the_headless_host()
    {
        var demo = DemoHost.Start();
        var states = new List<string>();
        // The leading number is the frame. F is let go one frame after the first shot, so that
        // shot still sees the held state; the shot at 120 falls within the walk, and by 180 the
        // kid has to be idle again.
        var script = InputScript.Parse(["10 keydown F", "60 shot sit.png", "61 keyup F", "100 key W 40", "120 shot walk.png", "180 shot idle.png"], "demo.script", out var error);
        Assert.True(script is not null, error);
        // The callback notes the kid's state at each shot instead of writing a picture, giving
        // three entries in script order.
        demo.Host.Play(script, _ => states.Add(demo.Kid.CurrentState));
        Assert.Equal(["FallSitted", "Walk", "Idle"], states);
    }

    [Fact]
    public void The_state_name_and_the_lit_legend_entry_follow_the_kid()
    {
        var demo = DemoHost.Start();
        var host = demo.Host;
        var name = host.Require("Canvas/Layout/State/StateName").Get<UiText>()!;
        Assert.Equal("Idle", name.Text);

        demo.Press('D');
        demo.KidReaches("Collect");
        // The label is read one frame after the state is reached, so it need not change in the
        // same frame as the animator.
        host.Step();
        Assert.Equal("Collect", name.Text);
        var lit = host.Require("Canvas/Layout/Legend/KeyD").Get<UiImage>()!.Color;
        var capDown = host.Require("Canvas/Layout/Legend/KeyD/Cap").Get<UiImage>()!.Color;
        // D is left out of this list, since it is the lit entry the other thirteen are compared
        // with.
        foreach (var key in "WQERTYUIOPASF")
        {
            Assert.NotEqual(lit, host.Require($"Canvas/Layout/Legend/Key{key}").Get<UiImage>()!.Color);
            Assert.NotEqual(capDown, host.Require($"Canvas/Layout/Legend/Key{key}/Cap").Get<UiImage>()!.Color);
        }

        demo.Release('D');
        demo.KidReaches("Idle");
        host.Step();
        Assert.Equal("Idle", name.Text);
        // W was not pressed in this test, so its entry serves as the sample of an unlit one.
        Assert.Equal(host.Require("Canvas/Layout/Legend/KeyW").Get<UiImage>()!.Color, host.Require("Canvas/Layout/Legend/KeyD").Get<UiImage>()!.Color);
        Assert.Equal(host.Require("Canvas/Layout/Legend/KeyW/Cap").Get<UiImage>()!.Color, host.Require("Canvas/Layout/Legend/KeyD/Cap").Get<UiImage>()!.Color);
    }

    [Fact]
    public void The_legend_has_every_key_with_its_letter_an_icon_and_a_word_on_screen()
    {
        var demo = DemoHost.Start();
        var host = demo.Host;
        var screen = new System.Numerics.Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height);
        var icons = new HashSet<Picture>();
        foreach (var key in "WQERTYUIOPASDF")
        {
            var entry = host.Require($"Canvas/Layout/Legend/Key{key}");
            Assert.Equal(key.ToString(), entry.Find("Cap/Letter")!.Get<UiText>()!.Text);
            Assert.NotEqual("", entry.Find("Word")!.Get<UiText>()!.Text);
            // Add returns false for a picture already in the set, so a repeated icon fails at the
            // second key that uses it.
            Assert.True(icons.Add(entry.Find("Icon")!.Get<UiImage>()!.Picture!), $"the icon of {key} is shared with another key");
            var r = entry.Get<UiRect>()!.ScreenRect(host.Engine.Screen);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= screen.X && r.YMax <= screen.Y, $"the entry of {key} lies off screen: {r}");
        }
    }
}
