/*
 * Drives the first-run consent panel through a headless host and checks its texts, tick box, Ok
 * button and privacy link. Each test passes firstRun, so the fixture stores no consent beforehand,
 * then taps controls by scene path and reads back the scene, the preferences or the scripted ad
 * network. Ticking the box enables Ok, and pressing Ok is what stores consent, lets time run and
 * starts the ad loads.
 */
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Ads;

namespace Eggbloom.Tests.Menu;

public class ConsentTests
{
    private const string Card = MenuFixture.Consent + "/Card";

    private static UiImage Box(HeadlessHost host) => host.Require(Card + "/Accept").Get<UiImage>()!;

    private static UiButton Ok(HeadlessHost host) => host.Require(Card + "/Ok").Get<UiButton>()!;

    [Fact]
    public void The_panel_names_the_app_and_the_company_as_they_are_set()
    {
        var app = new AppInfo(RuntimePlatform.Headless, "org.example.tiny", "Tiny Hatch", "Acme Kids Ltd", "1.0");
        var host = MenuFixture.Start(firstRun: true, app: app);

        Assert.Equal("Tiny Hatch GDPR", host.Require(Card + "/Title").Get<UiText>()!.Text);
        Assert.Equal("Acme Kids Ltd / Privacy Policy", host.Require(Card + "/PrivacyPolicy").Get<UiText>()!.Text);
        Assert.Equal(
            "I hereby consent to Acme Kids Ltd processing of my personal data to personalize and improve the game and serving targeted advertisements in the game through advertising networks and their partners based on my personal preferences.",
            host.Require(Card + "/Statement").Get<UiText>()!.Text);
    }

    [Fact]
    public void Ticking_unticking_and_ticking_again_enables_disables_and_enables_ok()
    {
        var host = MenuFixture.Start(firstRun: true);
        var gdpr = host.Require(MenuFixture.Consent).Get<MainGDPR>()!;
        Assert.False(Ok(host).Interactable);
        // Accepted[1] is the picture of the empty box and Accepted[0] that of the ticked one, so
        // the index runs opposite to the enabled flag.
        Assert.Same(gdpr.Accepted[1], Box(host).Picture);

        // Expected state after each of three taps: ticked with picture 0, empty with picture 1,
        // ticked again with picture 0.
        bool[] enabled = [true, false, true];
        int[] shown = [0, 1, 0];
        for (var i = 0; i < enabled.Length; i++)
        {
            host.TapUi(Card + "/Accept");
            Assert.Equal(enabled[i], Ok(host).Interactable);
            Assert.Same(gdpr.Accepted[shown[i]], Box(host).Picture);
        }
    }

    [Fact]
    public void Ok_does_nothing_before_the_box_is_ticked()
    {
        var host = MenuFixture.Start(firstRun: true);

        host.TapUi(Card + "/Ok");

        Assert.True(host.Require(MenuFixture.Consent).Active);
        Assert.Equal(0, host.Preferences.GetInt("GDPR"));
        Assert.Equal(0f, host.Engine.Time.Scale);
    }

    [Fact]
    public void Ok_stores_consent_releases_time_and_requests_the_three_ads_in_order()
    {
        var sdk = new ScriptedAdNetwork();
        var prefs = new MemoryPreferences();
        var host = MenuFixture.Start(firstRun: true, preferences: prefs, ads: sdk);
        // A second of frames without consent shows that the ads wait for Ok and not merely for a
        // short delay.
        host.Seconds(1f);
        Assert.Empty(sdk.Calls);

        host.GiveConsent();

        Assert.False(host.Require(MenuFixture.Consent).Active);
        Assert.Equal(1, prefs.GetInt("GDPR"));
        Assert.Equal(1f, host.Engine.Time.Scale);
        Assert.Equal(["load rewarded video house-unit-rewarded", "load interstitial 1", "load banner 1"], sdk.Loads);

        // With firstRun set the fixture writes nothing, so the stored 1 this second run finds can
        // only come from the Ok press above.
        var next = MenuFixture.Start(firstRun: true, preferences: prefs);
        Assert.False(next.Require(MenuFixture.Consent).Active);
        Assert.Equal(1f, next.Engine.Time.Scale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_privacy_link_opens_the_menus_privacy_address_with_the_box_in_either_state(bool ticked)
    {
        var host = MenuFixture.Start(firstRun: true);
        if (ticked)
        {
            host.TapUi(Card + "/Accept");
        }

        host.TapUi(Card + "/PrivacyPolicy");
        host.PassGate();

        // The address goes out only after the gate is passed, and following the link neither gives
        // consent nor closes the panel.
        Assert.Equal([host.Menu().PrivacyPolicy], host.Urls.Opened);
        Assert.True(host.Require(MenuFixture.Consent).Active);
    }
}
