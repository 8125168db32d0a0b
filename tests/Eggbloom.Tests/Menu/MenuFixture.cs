/*
 * Gives the menu tests a common way to start the game and to work its panels and the parental
 * gate. Start builds a headless host, puts in the services a test supplies, runs the test's own
 * changes and steps one frame; the extension methods then tap controls by scene path. PassGate
 * ties the gate helpers together by reading the sum from the question and typing it on the keys.
 */
using System.Globalization;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Menu;

/// <summary>Starts the game in the menu scene and drives its panels and the parental gate.</summary>
internal static class MenuFixture
{
    public const string Canvas = "Canvas";
    public const string SettingButton = "Canvas/SettingsCorner/Setting";
    public const string SettingsPanel = "Canvas/SettingsCorner/Settings";
    public const string Consent = "Canvas/GDPR";
    public const string Rating = "Canvas/Rating";
    public const string RatingCard = "Canvas/Rating/Card";
    public const string MoreGamesPanel = "Canvas/PanelMoreGames";
    public const string MoreGamesCard = "Canvas/PanelMoreGames/Card";
    public const string Play = "Canvas/BottomBanner/PlayHolder/Play";
    public const string GateQuestion = "ParentalGate/Card/Question";

    /// <summary>A fresh run; with consent already given unless <paramref name="firstRun"/>.</summary>
    public static HeadlessHost Start(bool firstRun = false, MemoryPreferences? preferences = null, AppInfo? app = null, int screenHeight = 720, IAdSdk? ads = null, Action<HeadlessHost>? beforeFirstFrame = null)
    {
        // A preferences object passed in is used as it is and written to: unless firstRun is set,
        // its GDPR value becomes 1. Sharing one object between two calls therefore carries saved
        // settings from run to run.
        preferences ??= new MemoryPreferences();
        if (!firstRun)
        {
            preferences.SetInt("GDPR", 1);
        }

        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = preferences, App = app, ScreenHeight = screenHeight });
        if (ads is not null)
        {
            host.Engine.SetService(ads);
        }

        // Runs after the ad service is set and before the first frame, so changes made here are in
        // place when that frame runs.
        beforeFirstFrame?.Invoke(host);
        host.Step();
        return host;
    }

    public static MainMenu Menu(this HeadlessHost host) => host.Require("MainMenu").Get<MainMenu>()!;

    public static MoreGame MoreGame(this HeadlessHost host) => host.Require("MoreGame").Get<MoreGame>()!;

    public static Rate Rate(this HeadlessHost host) => host.Require(Rating).Get<Rate>()!;

    public static void Seconds(this HeadlessHost host, float seconds) => host.StepSeconds(seconds);

    /// <summary>Ticks the consent box and presses Ok.</summary>
    public static void GiveConsent(this HeadlessHost host)
    {
        // The order matters, because Ok is not interactable until the box is ticked.
        host.TapUi(Consent + "/Card/Accept");
        host.TapUi(Consent + "/Card/Ok");
    }

    /// <summary>Opens the settings drawer and waits for it to slide out.</summary>
    public static void OpenSettings(this HeadlessHost host)
    {
        host.TapUi(SettingButton);
        host.Seconds(0.5f);
    }

    /// <summary>
    /// Find gives null when there is no such object, and the pattern then yields false, so this can
    /// be asked at any time.
    /// </summary>
    public static bool GateShowing(this HeadlessHost host) => host.Find("ParentalGate/Card") is { ActiveInTree: true };

    /// <summary>The sum the gate asks for, read from its question ("7 + 8 = ?").</summary>
    public static int GateSum(this HeadlessHost host)
    {
        // Splitting "7 + 8 = ?" at the spaces gives 7, +, 8, = and ?, so the numbers are parts 0
        // and 2 and the sum is 15.
        var parts = host.Require(GateQuestion).Get<UiText>()!.Text.Split(' ');
        return int.Parse(parts[0], CultureInfo.InvariantCulture) + int.Parse(parts[2], CultureInfo.InvariantCulture);
    }

    /// <summary>Types an answer on the gate's number keys.</summary>
    public static void AnswerGate(this HeadlessHost host, int answer)
    {
        // Taps one key per digit from left to right, Key1 and then Key5 for 15. No confirming key
        // follows, as the gate reacts to the digits themselves.
        foreach (var digit in answer.ToString(CultureInfo.InvariantCulture))
        {
            host.TapUi("ParentalGate/Card/Keys/Key" + digit);
        }
    }

    public static void PassGate(this HeadlessHost host)
    {
        // The gate must already be showing; this fails with a clear message before the question is
        // looked up.
        Assert.True(host.GateShowing(), "the parental gate should be showing");
        host.AnswerGate(host.GateSum());
    }

    /// <summary>
    /// Counts from the start of the run, so tests take the number before an action and compare it
    /// afterwards.
    /// </summary>
    public static int ClicksPlayed(this HeadlessHost host, string clip = "Click") => host.Audio.Played.Count(c => c == clip);
}
