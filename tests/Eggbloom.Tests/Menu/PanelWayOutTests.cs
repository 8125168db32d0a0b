/*
 * Checks that the rating prompt and the more-games panel can be left, and that the consent panel
 * cannot be skipped with the back key. The rating tests share one path: four stars and the rate
 * button bring up the parental gate, which is then cancelled, passed or closed with the back key.
 * What the prompt offers and stores afterwards depends on whether the store page was really handed
 * over.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Menu;

/// <summary>Every panel of the menu has a way out, whatever the grown-up's gate or the system does.</summary>
public class PanelWayOutTests
{
    private const string Card = MenuFixture.RatingCard;
    private const string StoreAddress = "https://play.example-store.org/store/apps/details?id=org.puddlejump.eggbloom";

    /// <summary>
    /// Returns with the gate showing and unanswered, so each test decides how it ends. With canOpen
    /// false the address is refused once the gate is passed.
    /// </summary>
    private static HeadlessHost ReviewWithFourStars(bool canOpen = true)
    {
        var host = MenuFixture.Start();
        host.Urls.CanOpen = canOpen;
        host.OpenSettings();
        host.TapUi("Canvas/SettingsCorner/Settings/Rates");
        host.Seconds(0.4f);
        host.TapUi(Card + "/Star4");
        host.TapUi(Card + "/Rates");
        Assert.True(host.GateShowing(), "four stars send the player to the store through the gate");
        return host;
    }

    /// <summary>
    /// Asks for visibility through all parents, so a button inside a closed panel counts as not
    /// shown.
    /// </summary>
    private static bool Shown(HeadlessHost host, string path) => host.Require(path).ActiveInTree;

    [Fact]
    public void After_a_cancelled_gate_the_prompt_offers_not_now_and_owes_no_thanks()
    {
        var host = ReviewWithFourStars();

        host.TapUi("ParentalGate/Card/Cancel");

        Assert.True(Shown(host, Card + "/NotNow"));
        // A cancelled gate leaves Rating at 0, so the visit is not recorded as a rating.
        Assert.Equal(0, host.Preferences.GetInt("Rating"));
        host.TapUi(Card + "/NotNow");
        Assert.False(Shown(host, MenuFixture.Rating));
    }

    [Fact]
    public void When_the_store_page_cannot_open_the_prompt_offers_not_now_and_the_note_shows_the_address()
    {
        var host = ReviewWithFourStars(canOpen: false);

        host.PassGate();

        Assert.True(Shown(host, Card + "/NotNow"));
        Assert.Equal(0, host.Preferences.GetInt("Rating"));
        Assert.True(Shown(host, "ParentalGate/Note"));
        // The engine's opener is the gate itself, while host.Urls records what gets through it.
        // The refused address is therefore read from the gate's note.
        Assert.Equal(StoreAddress, Assert.IsType<ParentalGate>(host.Engine.Urls).NoteAddress);
    }

    [Fact]
    public void Rating_is_written_only_once_the_store_page_was_handed_over()
    {
        var host = ReviewWithFourStars();
        // Pressing the rate button alone stores nothing; the 1 appears only after the gate is
        // passed and the address opened.
        Assert.Equal(0, host.Preferences.GetInt("Rating"));

        host.PassGate();

        Assert.Equal([StoreAddress], host.Urls.Opened);
        Assert.Equal(1, host.Preferences.GetInt("Rating"));
    }

    [Fact]
    public void The_back_key_closes_the_topmost_panel_first_the_gate_then_the_prompt()
    {
        var host = ReviewWithFourStars();

        host.Back();
        // The extra frame would let the prompt react to the same key press if the gate had not
        // used it up.
        host.Step();
        Assert.False(host.GateShowing());
        Assert.True(Shown(host, MenuFixture.Rating), "one back press closes one panel");

        host.Back();
        host.Step();
        Assert.False(Shown(host, MenuFixture.Rating));
        Assert.Contains("Close", host.Audio.Played);
    }

    [Fact]
    public void The_back_key_closes_the_more_games_panel()
    {
        var host = MenuFixture.Start();
        host.TapUi("Canvas/MoreGamesCorner/GamesAd");
        Assert.True(Shown(host, MenuFixture.MoreGamesPanel));

        host.Back();
        host.Step();

        Assert.False(Shown(host, MenuFixture.MoreGamesPanel));
    }

    [Fact]
    public void The_back_key_does_not_skip_the_consent_of_a_first_run()
    {
        var host = MenuFixture.Start(firstRun: true);
        Assert.True(Shown(host, MenuFixture.Consent));

        host.Back();
        host.Step();

        Assert.True(Shown(host, MenuFixture.Consent));
        // With GDPR still at 0, dismissing the panel by key cannot pass for consent.
        Assert.Equal(0, host.Preferences.GetInt("GDPR"));
    }
}
