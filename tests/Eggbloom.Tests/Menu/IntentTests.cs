/*
 * Checks which Android bridge calls a share makes, in which order, and when it makes none. A
 * recording bridge is installed as the engine's IAndroidBridge service before the first frame, and
 * its Calls list is compared as text. Intent holds its handles in static state: the first share
 * makes them, later shares reuse them and EggbloomGame.NewRun drops them. A share from the menu
 * waits for the parental gate, while a direct call to IntentShareText does not.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Menu;

public class IntentTests
{
    private const string ShareButton = "Canvas/SettingsCorner/Settings/Share";
    private const string StoreAddress = "https://play.example-store.org/store/apps/details?id=org.puddlejump.eggbloom";

    private static (HeadlessHost Host, RecordingAndroidBridge Bridge) Android()
    {
        var bridge = new RecordingAndroidBridge("org.example.HostActivity");
        // The platform is what turns sharing on, not the bridge alone: the desktop test installs a
        // bridge too and sees no calls.
        var host = MenuFixture.Start(app: AppInfo.Default(RuntimePlatform.Android), beforeFirstFrame: h => h.Engine.SetService<IAndroidBridge>(bridge));
        return (host, bridge);
    }

    [Fact]
    public void The_desktop_menu_has_no_share_button_and_a_share_does_nothing()
    {
        var bridge = new RecordingAndroidBridge();
        var host = MenuFixture.Start(beforeFirstFrame: h => h.Engine.SetService<IAndroidBridge>(bridge));
        Assert.Null(host.Find(ShareButton));

        // Called directly because there is no button to tap; the method itself must do nothing on
        // this platform.
        host.Menu().Share();

        Assert.Empty(bridge.Calls);
        Assert.False(Intent.IsInitialized);
    }

    [Fact]
    public void The_first_share_on_android_makes_the_handles_once_and_sends_the_store_page()
    {
        var (host, bridge) = Android();
        host.OpenSettings();

        host.TapUi(ShareButton);
        Assert.Empty(bridge.Calls);
        host.PassGate();

        // A number after # is the handle from an earlier call: #1 the Intent class, #2 the new
        // Intent, #3 the activity class, #4 the current activity.
        Assert.Equal(
        [
            "GetClass android.content.Intent",
            "NewObject android.content.Intent()",
            "GetClass org.example.HostActivity",
            "GetStaticObject #3.currentActivity",
            "GetStaticText #1.ACTION_SEND",
            "CallObject #2.setAction(\"ACTION_SEND\")",
            "GetStaticText #1.EXTRA_TEXT",
            $"CallObject #2.putExtra(\"EXTRA_TEXT\", \"{StoreAddress}\")",
            "CallObject #2.setType(\"text/plain\")",
            "Call #4.startActivity(#2)",
        ], bridge.Calls);
        Assert.True(Intent.IsInitialized);
    }

    [Fact]
    public void A_later_share_reuses_the_handles_and_sends_its_own_text()
    {
        var (host, bridge) = Android();
        host.Menu().Share();
        host.PassGate();
        // Skipping this many entries leaves only the second share's calls, which start at
        // ACTION_SEND because the four calls that make handles are not repeated.
        var first = bridge.Calls.Count;

        Intent.IntentShareText(host.Engine, "a second text");

        Assert.Equal(
        [
            "GetStaticText #1.ACTION_SEND",
            "CallObject #2.setAction(\"ACTION_SEND\")",
            "GetStaticText #1.EXTRA_TEXT",
            "CallObject #2.putExtra(\"EXTRA_TEXT\", \"a second text\")",
            "CallObject #2.setType(\"text/plain\")",
            "Call #4.startActivity(#2)",
        ], bridge.Calls.Skip(first));
    }

    [Fact]
    public void A_share_waits_for_the_grown_ups_gate_and_a_cancelled_gate_shares_nothing()
    {
        var (host, bridge) = Android();
        host.Menu().Share();
        host.Step();
        Assert.True(host.GateShowing());

        host.TapUi("ParentalGate/Card/Cancel");

        // Not even the handles are made, so the gate comes before any use of Intent.
        Assert.Empty(bridge.Calls);
        Assert.False(Intent.IsInitialized);
    }

    [Fact]
    public void A_new_run_of_the_game_starts_without_handles()
    {
        var (host, _) = Android();
        host.Menu().Share();
        host.PassGate();
        Assert.True(Intent.IsInitialized);

        EggbloomGame.NewRun();

        Assert.False(Intent.IsInitialized);
        Assert.Null(Intent.currentActivity);
    }
}
