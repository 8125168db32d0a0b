/*
 * Checks the corner button that cycles through icons of other games and the panel that pages
 * through the same games. The two keep separate positions: LengthNewGames follows the timer on the
 * button, while LengthGames follows the arrows in the panel and decides what Download opens. Tests
 * either tap the controls or call Next and Back directly where an arrow is hidden, and they time
 * the cycle from the start of the run.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Menu;

public class MoreGameTests
{
    private const string Card = MenuFixture.MoreGamesCard;

    /// <summary>
    /// The 0.4 seconds let the panel open, and they also count towards the button's three-second
    /// cycle.
    /// </summary>
    private static HeadlessHost OpenPanel()
    {
        var host = MenuFixture.Start();
        host.TapUi("Canvas/MoreGamesCorner/GamesAd");
        host.Seconds(0.4f);
        return host;
    }

    [Fact]
    public void The_button_shows_the_next_icon_every_three_seconds_with_both_animations()
    {
        var host = MenuFixture.Start();
        var more = host.MoreGame();
        var n = more.GamesIcon.Length;
        Assert.True(n >= 3);
        Assert.Same(more.GamesIcon[0], more.NewGameIcon.Picture);
        host.Seconds(2.9f);
        Assert.Same(more.GamesIcon[0], more.NewGameIcon.Picture);

        // Runs one step past the wrap: with five icons the targets are 1, 2, 3, 4, 0 and 1.
        for (var step = 1; step <= n + 1; step++)
        {
            var target = step % n;
            // Steps until the index changes, for at most 400 frames; if it never does, the picture
            // check below fails.
            for (var i = 0; i < 400 && more.LengthNewGames != target; i++)
            {
                host.Step();
            }

            Assert.Same(more.GamesIcon[target], more.NewGameIcon.Picture);
            // Each change is measured from the start of the run, so small delays may not add up:
            // the fourth must fall between 12.0 and 12.05 seconds.
            Assert.InRange(host.Engine.Time.Now, 3.0 * step, 3.0 * step + 0.05);
            Assert.Equal("Pop", more.NewGameIcon.Object.Get<Animator>()!.CurrentState);
            Assert.Equal("Pop", more.GamesAd.Get<Animator>()!.CurrentState);
        }
    }

    [Fact]
    public void Paging_stops_at_both_ends_and_the_arrows_follow()
    {
        var host = OpenPanel();
        var more = host.MoreGame();
        var n = more.GamesLink.Length;
        Assert.True(host.Require(Card + "/NextSelect").Active);
        Assert.False(host.Require(Card + "/BackSelect").Active);
        Assert.Same(more.GamesIcon[0], more.GameIcon.Picture);
        Assert.Equal(more.GamesTitle[0], more.GameTitle!.Text);

        var clicks = host.ClicksPlayed();
        // At the first game Back still clicks but leaves the position at 0. It is called directly
        // because its arrow is hidden there.
        more.Back();
        Assert.Equal(0, more.LengthGames);
        Assert.Equal(clicks + 1, host.ClicksPlayed());

        host.TapUi(Card + "/NextSelect");
        Assert.True(host.Require(Card + "/BackSelect").Active);
        // Starts at 2 because one tap has already been made. With five games it adds three more,
        // which reaches index 4.
        for (var i = 2; i < n; i++)
        {
            host.TapUi(Card + "/NextSelect");
        }

        Assert.Equal(n - 1, more.LengthGames);
        Assert.Same(more.GamesIcon[n - 1], more.GameIcon.Picture);
        Assert.Equal(more.GamesTitle[n - 1], more.GameTitle!.Text);
        Assert.False(host.Require(Card + "/NextSelect").Active);
        more.Next();
        Assert.Equal(n - 1, more.LengthGames);

        host.TapUi(Card + "/BackSelect");
        Assert.True(host.Require(Card + "/NextSelect").Active);
        Assert.Equal(n - 2, more.LengthGames);
    }

    [Fact]
    public void Download_opens_the_game_shown_in_the_panel_not_the_one_on_the_button()
    {
        var host = OpenPanel();
        var more = host.MoreGame();
        host.TapUi(Card + "/NextSelect");
        host.TapUi(Card + "/NextSelect");
        // Waits until 3.1 seconds after the start, just past the button's first change. The panel
        // then stands at 2 and the button at 1, so opening the wrong one would show.
        host.Seconds(3.1f - (float)host.Engine.Time.Now);
        Assert.Equal((2, 1), (more.LengthGames, more.LengthNewGames));

        host.TapUi(Card + "/Download");
        host.PassGate();

        Assert.Equal([more.GamesLink[2]], host.Urls.Opened);
        Assert.StartsWith("https://play.example-store.org/store/apps/details?id=org.puddlejump.", more.GamesLink[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Closing_and_reopening_shows_the_same_game()
    {
        var host = OpenPanel();
        host.TapUi(Card + "/NextSelect");
        host.TapUi(Card + "/Close");
        Assert.False(host.Require(MenuFixture.MoreGamesPanel).Active);

        host.TapUi("Canvas/MoreGamesCorner/GamesAd");

        // One step forward before closing means index 1, which reopening must not reset to the
        // first game.
        Assert.Same(host.MoreGame().GamesIcon[1], host.MoreGame().GameIcon.Picture);
    }

    [Fact]
    public void With_one_game_the_arrows_only_click_and_the_cycle_repeats_its_icon()
    {
        // The lists are cut to one entry before the first frame, so the menu never runs with the
        // full set.
        var host = MenuFixture.Start(beforeFirstFrame: h =>
        {
            var m = h.MoreGame();
            m.GamesIcon = [m.GamesIcon[2]];
            m.GamesLink = ["https://example.org/only"];
            m.NextSelect.Active = false;
        });
        var more = host.MoreGame();
        var clicks = host.ClicksPlayed();

        more.Next();
        more.Back();
        // With one icon the next index is (0 + 1) % 1 = 0, so the picture cannot change. The Pop
        // state checked below is what shows that the cycle went round.
        host.Seconds(3.05f);

        Assert.Equal(0, more.LengthGames);
        Assert.Equal(clicks + 2, host.ClicksPlayed());
        Assert.Same(more.GamesIcon[0], more.NewGameIcon.Picture);
        Assert.Equal("Pop", more.GamesAd.Get<Animator>()!.CurrentState);
    }

    [Fact]
    public void The_games_are_the_house_ads_games_with_an_address_setting_each()
    {
        var host = MenuFixture.Start();
        // Set after the menu has started, so the address can only appear if Links reads the
        // settings when it is called.
        host.Engine.Settings.Set(OtherGames.LinkSetting(HouseAds.Creatives[0].Title), "https://example.org/first");

        var links = OtherGames.Links(host.Engine);

        Assert.Equal(HouseAds.Creatives.Count, links.Length);
        Assert.Equal("https://example.org/first", links[0]);
        // Compares whole sequences, so the icons must also be in the creatives' order, which keeps
        // each picture beside its link.
        Assert.Equal(HouseAds.Creatives.Select(c => c.Picture), OtherGames.Icons());
    }
}
