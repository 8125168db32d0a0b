/*
 * Drives the mini-games panel of the egg scene on the headless host: opening and closing it,
 * choosing a card, and choosing twice. Each test starts its own egg host with the toy list open,
 * taps UI paths and steps frames, so waits are measured in engine time.
 * ManageFlappyDragon.OpenMenu is static and outlives a test, so the tests that check it clear it
 * before they tap. StepUntilScene supplies the frame-by-frame wait for a scene change.
 */
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.EggOpening;

namespace Eggbloom.Tests.Flight;

public sealed class MiniGamesTests
{
    private const string Open = "Canvas/ListToys/Bottom/OpenMiniGames";
    private const string Panel = "Canvas/PanelMiniGames";
    private const string Coloring = "Canvas/PanelMiniGames/Card/Coloring";
    private const string Dragon = "Canvas/PanelMiniGames/Card/FlyingDragon";

    [Fact]
    public void Opening_and_closing_the_panel_plays_the_click_and_the_close_and_changes_nothing_else()
    {
        var egg = EggHost.Start(openList: true);
        var host = egg.Host;
        Assert.False(host.Require(Panel).ActiveInTree);

        host.TapUi(Open);
        Assert.True(host.Require(Panel).ActiveInTree);
        Assert.Equal(MainSound.MS!.ClickButton.Name, host.Audio.Played[^1]);

        host.TapUi("Canvas/PanelMiniGames/Card/Close");
        Assert.False(host.Require(Panel).ActiveInTree);
        Assert.Equal(MainSound.MS!.CloseButton.Name, host.Audio.Played[^1]);

        // The back key closes it too.
        host.TapUi(Open);
        host.Back();
        host.Step();
        Assert.False(host.Require(Panel).ActiveInTree);
        // Longer than the one-second wait before a chosen game loads, so a load started by closing
        // the panel would have shown by now.
        host.StepSeconds(1.5f);
        Assert.Equal(SceneNames.Eggs, host.SceneName);
        Assert.False(host.Require("Canvas/LoadingLogo").ActiveInTree);
        Assert.True(host.Require("Canvas/ListToys").ActiveInTree);
    }

    [Theory]
    [InlineData(Dragon, SceneNames.FlyingDragon, true)]
    [InlineData(Coloring, SceneNames.Coloring, false)]
    public void A_choice_covers_the_screen_and_loads_its_game_a_second_later(string card, string scene, bool homeScreen)
    {
        var egg = EggHost.Start(openList: true);
        var host = egg.Host;
        ManageFlappyDragon.OpenMenu = false;
        host.TapUi(Open);

        host.TapUi(card);
        Assert.True(host.Require("Canvas/LoadingLogo").ActiveInTree);
        Assert.True(host.Require(Panel).ActiveInTree); // left open under the logo
        Assert.Equal(MainSound.MS!.GoToScene.Name, host.Audio.Played[^1]);
        Assert.Equal(homeScreen, ManageFlappyDragon.OpenMenu);
        // The two steps bracket the one-second wait: after 0.9 s the egg scene must still be
        // there, and after 1.1 s the game must have replaced it.
        host.StepSeconds(0.9f);
        Assert.Equal(SceneNames.Eggs, host.SceneName);

        host.StepSeconds(0.2f);
        Assert.Equal(scene, host.SceneName);
        if (homeScreen)
        {
            host.Step();
            Assert.True(host.Require("Canvas/PanelHome").ActiveInTree);
            Assert.False(host.Require("Dragon").Active);
            host.TapUi("Canvas/PanelHome/Play");
            Assert.False(ManageFlappyDragon.OpenMenu);
        }
    }

    [Fact]
    public void Two_choices_within_a_second_load_the_second_when_the_first_wait_ends()
    {
        var egg = EggHost.Start(openList: true);
        var host = egg.Host;
        ManageFlappyDragon.OpenMenu = false;
        host.TapUi(Open);
        var menu = host.Engine.BehavioursOf<MiniGames>().Single();

        host.TapUi(Dragon);
        var first = host.Engine.Time.Now;
        host.StepSeconds(0.4f);
        menu.PlayNowMiniGames(0); // the logo covers the cards, so a second press reaches the menu directly

        Assert.Equal(0, menu.Chosen);
        host.StepUntilScene(SceneNames.Coloring, 90);
        // The wait runs from the first choice. Had the second press at 0.4 s restarted it, the
        // load would come at about 1.4 s, outside this range.
        Assert.InRange(host.Engine.Time.Now - first, 1.0, 1.1);
        Assert.True(ManageFlappyDragon.OpenMenu); // set by the first choice, not cleared by the second
    }
}

internal static class SceneSteps
{
    public static void StepUntilScene(this HeadlessHost host, string scene, int maxFrames)
    {
        // The scene is checked before each step, so a host already there does not advance; running
        // out of frames falls through to the assertion, which names both scenes.
        for (var i = 0; i < maxFrames && host.SceneName != scene; i++)
        {
            host.Step();
        }

        Assert.Equal(scene, host.SceneName);
    }
}
