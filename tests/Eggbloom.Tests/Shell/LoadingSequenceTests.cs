/*
 * Checks the timed sequences that controllers run before they change scene or switch a logo, and
 * the static fields that live through those changes. A table row names a scene, a controller type
 * and a method; the theory starts the scene through Host, finds the controller in the object tree,
 * runs the method's enumerator and steps to the frame before the wait ends, then one more. The
 * remaining tests cover a stopped time scale, the reset by NewRun and the ad counter.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Shell;

public sealed class LoadingSequenceTests
{
    /// <summary>Where each sequence's controller lives, how long it waits and what it does then.</summary>
    public static TheoryData<string, string, string, float, string> Table => new()
    {
        { SceneNames.Menu, nameof(MainMenu), nameof(MainMenu.LoadScene), 1.5f, "load " + SceneNames.Eggs },
        { SceneNames.Menu, nameof(MainMenu), nameof(MainMenu.LoadLogo), 0.5f, "logo on" },
        { SceneNames.Eggs, nameof(Eggs), nameof(Eggs.LoadScene), 1f, "reload" },
        { SceneNames.Eggs, nameof(ManageToys), nameof(ManageToys.LoadLogo), 1f, "logo off" },
        { SceneNames.Coloring, nameof(ManageColoring), nameof(ManageColoring.LoadLevel), 1f, "load " + SceneNames.Eggs },
        { SceneNames.FlyingDragon, nameof(ManageFlappyDragon), nameof(ManageFlappyDragon.LoadLevel), 1f, "load " + SceneNames.Eggs },
        { SceneNames.FlyingDragon, nameof(ManageFlappyDragon), nameof(ManageFlappyDragon.LoadScene), 1f, "reload" },
        { "Probe", nameof(MiniGames), nameof(MiniGames.LoadLevel), 1f, "load " + SceneNames.FlyingDragon },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_loading_sequence_waits_its_game_time_then_acts_once(string scene, string controller, string sequence, float wait, string action)
    {
        // Host has already stepped one frame, so the controller can be looked up by type name
        // straight away. Single fails if the scene holds two of them or none.
        var host = Host(scene);
        var behaviour = host.Engine.Roots.SelectMany(Tree).SelectMany(o => o.Components).OfType<Behaviour>()
            .Single(b => b.GetType().Name == controller);
        var logo = Logo(behaviour);
        if (action == "logo off")
        {
            // The logo has to be showing beforehand, or its being off at the end would prove
            // nothing.
            logo.Active = true;
        }

        var routine = (IEnumerator<Wait>)behaviour.GetType().GetMethod(sequence)!.Invoke(behaviour, null)!;
        // Counted before RunSequence, since the sound may come as soon as the sequence starts. The
        // "logo on" case then expects exactly one more.
        var whooshes = host.Audio.Played.Count(n => n == "GoToScene");
        behaviour.RunSequence(routine);

        // At 60 frames a second a wait of 1.5 becomes 90 frames: 89 steps must change nothing and
        // the 90th must act. Rounding keeps a small float error from dropping a frame.
        var frames = (int)MathF.Round(wait * 60f);
        host.Step(frames - 1);
        Assert.Equal(scene, host.SceneName);
        Assert.False(behaviour.Object.IsDestroyed);
        // Before the last frame the logo is still in its starting state: on for "logo off", where
        // it was switched on above, and off for the other actions.
        Assert.Equal(action == "logo off", logo.Active);

        host.Step();
        switch (action)
        {
            // A reload ends under the same scene name, so the destroyed controller is what shows
            // that the scene was really built anew.
            case "reload":
                Assert.Equal(scene, host.SceneName);
                Assert.True(behaviour.Object.IsDestroyed);
                break;
            case "logo on":
                Assert.True(logo.Active);
                Assert.Equal(whooshes + 1, host.Audio.Played.Count(n => n == "GoToScene"));
                Assert.Equal(scene, host.SceneName);
                break;
            case "logo off":
                Assert.False(logo.Active);
                Assert.Equal(scene, host.SceneName);
                Assert.False(behaviour.Object.IsDestroyed);
                break;
            default:
                // Cuts the prefix from the action text and leaves the scene name that must now be
                // current.
                Assert.Equal(action["load ".Length..], host.SceneName);
                break;
        }
    }

    [Fact]
    public void A_sequence_started_at_time_scale_zero_waits_until_the_scale_is_raised()
    {
        var host = Host(SceneNames.Coloring);
        var c = host.Engine.BehavioursOf<ManageColoring>().Single();
        // The wait counts scaled time. At scale 0 even 300 frames, five seconds of stepping, do
        // not use up its one second; once the scale is 1, 60 frames do.
        host.Engine.Time.Scale = 0f;
        c.RunSequence(c.LoadLevel());
        host.Step(300);
        Assert.Equal(SceneNames.Coloring, host.SceneName);
        host.Engine.Time.Scale = 1f;
        host.Step(60);
        Assert.Equal(SceneNames.Eggs, host.SceneName);
    }

    [Fact]
    public void Class_wide_fields_survive_loads_and_a_new_run_starts_them_over()
    {
        var host = Host(SceneNames.Menu);
        // Set away from their reset values, so that both surviving the two loads and being cleared
        // by NewRun can be seen.
        MainMenu.ShowAds = 1;
        Eggs.ShowAds = 1;
        ManageFlappyDragon.OpenMenu = true;
        host.Engine.LoadScene(SceneNames.Coloring);
        host.Step();
        host.Engine.LoadScene(SceneNames.Menu);
        host.Step();
        Assert.Equal(SceneNames.Menu, host.SceneName);
        Assert.Equal(1, MainMenu.ShowAds);
        Assert.Equal(1, Eggs.ShowAds);
        Assert.True(ManageFlappyDragon.OpenMenu);

        EggbloomGame.NewRun();
        Assert.Equal(0, MainMenu.ShowAds);
        Assert.Equal(0, Eggs.ShowAds);
        Assert.False(ManageFlappyDragon.OpenMenu);
        Assert.False(ManageToys.OpenList);
        Assert.Null(MainSound.MS);
    }

    /// <summary>
    /// The count goes 1, 0, 1, 0 over four presses: the second press brings it to two and back to
    /// zero. It is passed by reference, so the caller keeps it between presses.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void The_interstitial_counter_returns_to_zero_at_every_second_press_without_an_ad(int presses, int left)
    {
        EggbloomGame.NewRun();
        var counter = 0;
        for (var i = 0; i < presses; i++)
        {
            InterstitialOffer.Press(ref counter);
        }

        Assert.Equal(left, counter);
    }

    /// <summary>
    /// Starts a headless game in the given scene and steps one frame. The extra "Probe" scene gives
    /// MiniGames a place to run by itself; FlyingDragon comes first in its Scene array and is the
    /// scene the table expects LoadLevel to open.
    /// </summary>
    private static HeadlessHost Host(string scene)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("GDPR", 1);
        SceneBuilder probe = new("Probe", _ =>
        {
            var o = new SceneObject("MiniGames");
            var canvas = UiKit.Canvas();
            o.Add(new MiniGames { Scene = [SceneNames.FlyingDragon, SceneNames.Coloring], LoadLogo = SceneKit.LoadingLogo(canvas) });
            return [SceneKit.SoundPlayer(), o, canvas];
        });
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = prefs }, scene, [probe]);
        host.Step();
        return host;
    }

    /// <summary>
    /// Controllers keep the logo under one of two field names, so LogoLoad is tried first and
    /// LoadLogo second. A class with a method called LoadLogo cannot also have a field of that
    /// name. GetField finds public fields only, and a controller with neither makes this throw.
    /// </summary>
    private static SceneObject Logo(Behaviour b) =>
        (SceneObject)(b.GetType().GetField("LogoLoad")?.GetValue(b) ?? b.GetType().GetField("LoadLogo")!.GetValue(b))!;

    private static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));
}
