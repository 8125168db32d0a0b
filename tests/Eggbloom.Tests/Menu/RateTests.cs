/*
 * Plays the rating prompt of the settings corner through a headless menu. Opened brings the prompt
 * up; the tests then tap stars and buttons by path and read visibility, star colours and the
 * "Rating" preference. One or two stars bring the thanks at once, while three or more go through
 * the parental gate to the store and get their thanks when the app is paused. The preference
 * carries that debt: 1 once a rating is sent, 0 after a pause with the prompt open.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Menu;

public class RateTests
{
    private const string Card = MenuFixture.RatingCard;
    private const string StoreAddress = "https://play.example-store.org/store/apps/details?id=org.puddlejump.eggbloom";

    /// <summary>
    /// The 0.4 seconds waited here already count towards the delay of the NotNow button, so tests
    /// of that delay must add them to their own waits.
    /// </summary>
    private static HeadlessHost Opened()
    {
        var host = MenuFixture.Start();
        host.OpenSettings();
        host.TapUi("Canvas/SettingsCorner/Settings/Rates");
        host.Seconds(0.4f);
        return host;
    }

    /// <summary>
    /// Reads ActiveInTree, which is false when any parent is off. Once the prompt has closed this
    /// is false for the whole card, so the tests then read an object's own Active flag instead.
    /// </summary>
    private static bool Shown(HeadlessHost host, string name) => host.Require(Card + "/" + name).ActiveInTree;

    private static Color StarColor(HeadlessHost host, int k) => host.Require(Card + "/Star" + k).Get<UiImage>()!.Color;

    [Fact]
    public void The_rating_button_opens_the_prompt_with_every_star_unlit_and_no_rate_button()
    {
        var host = Opened();
        var rate = host.Rate();

        Assert.True(host.Require(MenuFixture.Rating).ActiveInTree);
        // Entry 0 of ColorsEtoile is the colour of an unlit star and entry 1 that of a lit one.
        Assert.All(Enumerable.Range(1, 5), k => Assert.Equal(rate.ColorsEtoile[0], StarColor(host, k)));
        Assert.False(Shown(host, "Rates"));
        Assert.False(Shown(host, "NotNow"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void One_or_two_stars_thank_the_player_and_close_the_prompt_two_seconds_later(int stars)
    {
        var host = Opened();
        host.TapUi(Card + "/Star" + stars);
        host.TapUi(Card + "/Rates");

        Assert.True(Shown(host, "ThankYou"));
        Assert.False(Shown(host, "Rates"));
        Assert.All(Enumerable.Range(1, 5), k => Assert.False(Shown(host, "Star" + k)));
        Assert.Equal(1, host.Preferences.GetInt("Rating"));
        // The prompt must still be open at 1.9 seconds and closed at 2.1, which brackets the
        // two-second delay.
        host.Seconds(1.9f);
        Assert.True(host.Require(MenuFixture.Rating).Active);
        host.Seconds(0.2f);
        Assert.False(host.Require(MenuFixture.Rating).Active);
        // Closing also puts the card back for its next use, with Rates on and ThankYou off. The
        // prompt itself is off, so only their own flags can show this.
        Assert.True(host.Require(Card + "/Rates").Active);
        Assert.False(host.Require(Card + "/ThankYou").Active);
        Assert.False(host.GateShowing());
        Assert.Empty(host.Urls.Opened);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Three_stars_or_more_open_the_store_page_and_the_pause_brings_the_thanks(int stars)
    {
        var host = Opened();
        host.TapUi(Card + "/Star" + stars);
        host.TapUi(Card + "/Rates");
        host.PassGate();

        Assert.Equal([StoreAddress], host.Urls.Opened);
        Assert.Equal(1, host.Preferences.GetInt("Rating"));
        // Opening the store does not change the card. The thanks waits for the pause, which also
        // takes the preference from 1 back to 0.
        Assert.True(Shown(host, "Rates"));
        Assert.False(Shown(host, "ThankYou"));

        host.SetAppPaused(true);
        Assert.True(Shown(host, "ThankYou"));
        Assert.Equal(0, host.Preferences.GetInt("Rating"));
        host.SetAppPaused(false);
        Assert.True(Shown(host, "ThankYou"));
        host.Seconds(2.1f);
        Assert.False(host.Require(MenuFixture.Rating).Active);
    }

    [Fact]
    public void The_low_rating_owes_a_thank_you_at_the_next_pause_while_the_prompt_is_open()
    {
        var host = Opened();
        host.TapUi(Card + "/Star1");
        host.TapUi(Card + "/Rates");
        host.Seconds(2.1f);
        // The prompt is closed by now, so this pause must leave the preference at 1. Only the
        // pause after reopening shows the thanks and clears it.
        host.SetAppPaused(true);
        host.SetAppPaused(false);
        Assert.Equal(1, host.Preferences.GetInt("Rating"));

        host.TapUi("Canvas/SettingsCorner/Settings/Rates");
        host.SetAppPaused(true);

        Assert.True(Shown(host, "ThankYou"));
        Assert.Equal(0, host.Preferences.GetInt("Rating"));
    }

    [Fact]
    public void Not_now_appears_after_two_seconds_without_a_star_and_a_later_star_hides_it()
    {
        var host = Opened();
        // With the 0.4 seconds from Opened this is 1.8 seconds, still too early for the button;
        // the next 0.3 make it 2.1.
        host.Seconds(1.4f);
        Assert.False(Shown(host, "NotNow"));
        host.Seconds(0.3f);
        Assert.True(Shown(host, "NotNow"));

        host.TapUi(Card + "/Star4");

        Assert.False(Shown(host, "NotNow"));
        Assert.True(Shown(host, "Rates"));
    }

    [Fact]
    public void A_star_within_two_seconds_means_no_not_now_in_that_opening()
    {
        var host = Opened();
        host.TapUi(Card + "/Star2");
        host.Seconds(3f);

        Assert.False(Shown(host, "NotNow"));
    }

    [Fact]
    public void Another_star_relights_the_row_from_the_first()
    {
        var host = Opened();
        var colors = host.Rate().ColorsEtoile;
        host.TapUi(Card + "/Star4");
        host.TapUi(Card + "/Star2");

        // Going from four stars to two must darken the third and fourth again, so a tap that only
        // lit stars would fail here.
        Color[] expected = [colors[1], colors[1], colors[0], colors[0], colors[0]];
        Assert.Equal(expected, Enumerable.Range(1, 5).Select(k => StarColor(host, k)));
        Assert.Equal(2, host.Rate().LengthEtoile);
    }

    [Fact]
    public void Not_now_closes_and_a_reopening_unlights_the_stars_but_keeps_not_now_as_it_was()
    {
        var host = Opened();
        host.Seconds(2.1f);
        host.TapUi(Card + "/NotNow");
        Assert.False(host.Require(MenuFixture.Rating).Active);
        Assert.Contains("Close", host.Audio.Played);

        host.TapUi("Canvas/SettingsCorner/Settings/Rates");

        // Reopening clears the stars and hides Rates but leaves NotNow's own flag alone, so the
        // button shows at once, without the two-second wait of a first opening.
        Assert.True(host.Require(Card + "/NotNow").Active);
        Assert.False(Shown(host, "Rates"));
        Assert.Equal(0, host.Rate().LengthEtoile);
    }
}
