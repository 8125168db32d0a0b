using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Ads;

/// <summary>
/// A small two-scene build that carries the ad manager the way the menu scene does: its own
/// object, wired to the scene's canvas, plus a game button to see whether presses reach the game.
/// </summary>
internal static class AdsScene
{
    public const string First = "AdsFirst";
    public const string Second = "AdsSecond";

    /// <summary>Presses that reached the game's button since the host was made.</summary>
    public static int GamePresses { get; private set; }

    public static HeadlessHost Host(IAdSdk? sdk, int gdpr = 1, int screenHeight = 720)
    {
        AdsManager.instance = null;
        GamePresses = 0;
        var preferences = new MemoryPreferences();
        preferences.SetInt("GDPR", gdpr);
        ISceneBuilder[] scenes = [new SceneBuilder(First, Build), new SceneBuilder(Second, Build)];
        var host = new HeadlessHost(scenes, new HeadlessOptions
        {
            Preferences = preferences,
            ScreenWidth = screenHeight * 16 / 9,
            ScreenHeight = screenHeight,
        });
        if (sdk is not null)
        {
            host.Engine.SetService(sdk);
        }

        if (sdk is ScriptedAdNetwork scripted)
        {
            scripted.Sink = host.Log.Write;
        }

        return host.Start();
    }

    /// <summary>A host over the threaded house network in a mode.</summary>
    public static (HeadlessHost Host, SimulatedAdNetwork Network) Simulated(string mode, int gdpr = 1, int screenHeight = 720)
    {
        var host = Host(null, gdpr, screenHeight);
        var network = HouseAds.Install(host.Engine, mode);
        return (host, network);
    }

    public static AdsManager Manager => AdsManager.instance ?? throw new InvalidOperationException("no ad manager registered");

    private static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        var canvas = UiKit.Canvas();
        UiKit.Button(canvas, "Play", null, UiKit.Center, Vector2.Zero, new Vector2(1280, 720), () => GamePresses++);
        return [AdsObjects.Manager(canvas, engine.Settings), canvas];
    }
}
