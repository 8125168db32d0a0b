/*
 * Presses the back key in the egg and flight scenes and checks which screen or panel each press
 * leaves. Each press closes just the topmost thing: a panel before the list, the egg before the
 * list, the list before the menu. The tests step the host after each press, for a single frame
 * where the answer is immediate and for 2.5 s where a scene change needs time to finish.
 */
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.EggOpening;
using Eggbloom.Tests.Flight;

namespace Eggbloom.Tests.EngineCore;

/// <summary>The back key (Escape) takes the same way out as the screen's own back or home button.</summary>
public class BackKeyTests
{
    [Fact]
    public void In_the_egg_scene_back_leaves_the_egg_for_the_list_and_the_list_for_the_menu()
    {
        var h = EggHost.WithNormalEgg(3);
        Assert.False(h.Toys.ListToys.ActiveInTree);

        h.Host.Back();
        h.Host.Step();
        Assert.True(h.Toys.ListToys.ActiveInTree, "back from the egg shows the toy list");
        Assert.Equal(SceneNames.Eggs, h.Host.SceneName);

        // The second press comes only after 1.5 s, well clear of the change from egg to list.
        h.Host.StepSeconds(1.5f);
        h.Host.Back();
        h.Host.StepSeconds(2.5f);
        Assert.Equal(SceneNames.Menu, h.Host.SceneName);
    }

    [Fact]
    public void With_a_panel_up_back_closes_only_the_panel()
    {
        var h = EggHost.Start(openList: true);
        h.Host.TapUi("Canvas/ListToys/Bottom/OpenMiniGames");

        h.Host.Back();
        h.Host.StepSeconds(2.5f);

        Assert.False(h.Host.Require("Canvas/PanelMiniGames").ActiveInTree);
        Assert.Equal(SceneNames.Eggs, h.Host.SceneName);
        // Had the press also reached the list behind the panel, the scene would have changed to
        // the menu within the wait.
        Assert.True(h.Toys.ListToys.ActiveInTree);
    }

    [Fact]
    public void In_flight_back_pauses_and_back_again_resumes()
    {
        var f = FlightHost.Start();
        f.MakeUntouchable();
        f.Host.StepSeconds(0.5f);

        f.Host.Back();
        f.Host.Step();
        Assert.Equal(0f, f.Engine.Time.Scale);
        Assert.True(f.Host.Require(FlightHost.PausePanel).ActiveInTree, "the same press must not also resume");

        // Time scale is 0 at this point, so the key has to work without game time advancing.
        f.Host.Back();
        f.Host.Step();
        Assert.Equal(1f, f.Engine.Time.Scale);
        Assert.False(f.Host.Require(FlightHost.PausePanel).ActiveInTree);
    }

    [Fact]
    public void On_the_flight_home_screen_back_returns_to_the_toy_list()
    {
        var f = FlightHost.Start(home: true);

        f.Host.Back();
        f.Host.StepSeconds(2.5f);

        Assert.Equal(SceneNames.Eggs, f.Host.SceneName);
        Assert.True(f.Host.Require("Canvas/ListToys").ActiveInTree);
    }
}
