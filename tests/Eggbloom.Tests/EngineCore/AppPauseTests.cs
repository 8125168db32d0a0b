/*
 * Checks how the engine combines two reasons to be paused: an overlay that captures input, and the
 * pause flag reported by the window. The app runs only when neither holds. Probe objects write the
 * pause messages they receive into a journal, so the tests can check the notifications as well as
 * the engine's flag.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class AppPauseTests
{
    private sealed class Cover : IInputOverlay
    {
        public bool Up { get; set; }

        /// <summary>
        /// The input is ignored: the overlay captures each frame for as long as the test keeps Up
        /// true.
        /// </summary>
        public bool Capture(in InputFrame input, ScreenInfo screen) => Up;
    }

    [Fact]
    public void A_full_screen_ad_keeps_the_app_paused_until_it_closes_whatever_the_window_says()
    {
        var journal = new List<string>();
        var host = TestWorld.Host("A", _ => [TestWorld.With("p", new Probe(journal, "p"))]);
        var cover = new Cover();
        host.Engine.Overlay = cover;
        host.Step();

        cover.Up = true;
        host.Step();
        Assert.True(host.Engine.AppPaused);

        // The window still has focus and says so every frame: the ad keeps the game paused.
        host.SetAppPaused(false);
        host.Step();
        Assert.True(host.Engine.AppPaused);

        cover.Up = false;
        host.Step();
        Assert.False(host.Engine.AppPaused);
        // Exactly two messages are expected, so the window's report in between must not cause a
        // resume or a repeated pause.
        Assert.Equal(["p.pause:True", "p.pause:False"], journal.Where(l => l.Contains("pause", StringComparison.Ordinal)));

        // A window that loses focus while an ad is up stays paused after the ad closes.
        cover.Up = true;
        host.Step();
        host.SetAppPaused(true);
        cover.Up = false;
        host.Step();
        Assert.True(host.Engine.AppPaused);
    }

    [Fact]
    public void A_scene_that_starts_behind_a_full_screen_ad_is_told_the_app_is_paused_and_then_that_it_is_back()
    {
        var journal = new List<string>();
        var host = TestWorld.Host(
            ("A", _ => [TestWorld.With("a", new Probe(journal, "a"))]),
            ("B", _ => [TestWorld.With("b", new Probe(journal, "b"))]));
        var cover = new Cover();
        host.Engine.Overlay = cover;
        host.Step();

        // A restart shows an ad; the scene loads behind it.
        cover.Up = true;
        host.Step();
        host.Engine.LoadScene("B");
        // Loading may take several steps. The limit of ten keeps a load that never completes from
        // looping forever, and the scene name assertion below then fails.
        for (var f = 0; f < 10 && host.Engine.ActiveSceneName != "B"; f++)
        {
            host.Step();
        }

        host.Step();
        Assert.Equal("B", host.Engine.ActiveSceneName);
        Assert.Contains("b.pause:True", journal);

        cover.Up = false;
        host.Step();
        Assert.Equal("b.pause:False", journal.Last(l => l.Contains("pause", StringComparison.Ordinal)));
    }
}
