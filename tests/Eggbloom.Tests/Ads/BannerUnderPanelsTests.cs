/*
 * Runs the menu with the threaded house ad network and checks when a press on its banner may
 * count. MenuWithBanner steps frames until the banner shows, a test then opens a panel or taps the
 * banner, and Settle lets the network's events arrive before anything is read. The outcome is
 * judged by the manager's log lines for an opened ad and for leaving the application, which Seen
 * counts over the host's whole log.
 */
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Menu;

namespace Eggbloom.Tests.Ads;

/// <summary>The house banner in the menu: quiet under modal panels, and behind the gate when pressed.</summary>
public class BannerUnderPanelsTests
{
    private const string Banner = "AdOverlay/Banner";
    private const int FrameCap = 600;

    private static (HeadlessHost Host, SimulatedAdNetwork Network) MenuWithBanner()
    {
        // Filled in by the callback during Start, so that the network is in place before the first
        // frame runs.
        SimulatedAdNetwork? network = null;
        var host = MenuFixture.Start(beforeFirstFrame: h => network = HouseAds.Install(h.Engine, "fill"));
        for (var i = 0; !host.Require(Banner).ActiveInTree; i++)
        {
            Assert.True(i < FrameCap, "the banner never showed");
            // Waiting before each step lets the network's pending work finish, so the number of
            // frames needed does not depend on thread timing.
            Assert.True(network!.WaitIdle());
            host.Step();
        }

        return (host, network!);
    }

    private static int Seen(HeadlessHost host, string line) => host.Log.Lines.Count(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>
    /// The first wait takes in events already raised, the step lets the host act on them, and the
    /// second wait takes in what that frame set off. Checking that a line is absent means little
    /// before this has run.
    /// </summary>
    private static void Settle(HeadlessHost host, SimulatedAdNetwork network)
    {
        Assert.True(network.WaitIdle());
        host.Step();
        Assert.True(network.WaitIdle());
    }

    [Theory]
    [InlineData("rating")]
    [InlineData("more games")]
    [InlineData("gate")]
    public void Under_a_modal_panel_the_banner_dims_and_a_press_on_it_does_nothing(string panel)
    {
        var (host, network) = MenuWithBanner();
        var bannerPoint = host.ScreenPointOf(Banner);
        // Shows that the point does hit the banner while no panel is open, so the null result
        // further down is due to the panel.
        Assert.Same(host.Require(Banner).Get<UiButton>(), host.Engine.HitTestUi(bannerPoint));
        switch (panel)
        {
            case "rating":
                host.Menu().Rates();
                break;
            case "more games":
                host.TapUi("Canvas/MoreGamesCorner/GamesAd");
                break;
            default:
                host.Engine.Urls.Open("https://puddlejump.example.org/privacy");
                break;
        }

        host.Step();

        Assert.True(host.Require(Banner).Get<UiRect>()!.Alpha < 0.5f, "the banner steps back under the panel");
        Assert.Null(host.Engine.HitTestUi(bannerPoint));
        // In the "gate" case the gate is itself the panel and is already up, so the test compares
        // before and after instead of expecting it to be down.
        var gateWasUp = host.GateShowing();
        host.Tap(bannerPoint);
        Settle(host, network);
        Assert.Equal(0, Seen(host, "HandleAdOpened"));
        Assert.Equal(0, Seen(host, "HandleAdLeftApplication"));
        Assert.Equal(gateWasUp, host.GateShowing());
    }

    [Fact]
    public void A_banner_press_leaves_the_game_only_through_the_gate()
    {
        var (host, network) = MenuWithBanner();
        Assert.Equal(1f, host.Require(Banner).Get<UiRect>()!.Alpha, 3);

        host.TapUi(Banner);
        Settle(host, network);
        Assert.True(host.GateShowing());
        // The press alone only brings up the gate; the ad's events must wait until the gate has
        // been passed.
        Assert.Equal(0, Seen(host, "HandleAdLeftApplication"));

        host.PassGate();
        Settle(host, network);
        Assert.Equal(1, Seen(host, "HandleAdOpened"));
        Assert.Equal(1, Seen(host, "HandleAdLeftApplication"));
        Assert.Equal(1f, host.Require(Banner).Get<UiRect>()!.Alpha, 3);
    }

    [Fact]
    public void A_cancelled_gate_keeps_the_child_in_the_game()
    {
        var (host, network) = MenuWithBanner();
        host.TapUi(Banner);

        host.TapUi("ParentalGate/Card/Cancel");
        Settle(host, network);

        Assert.Equal(0, Seen(host, "HandleAdOpened"));
        Assert.Equal(0, Seen(host, "HandleAdLeftApplication"));
    }
}
