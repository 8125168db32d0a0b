using System.Globalization;
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>
/// Writes a window script (the desktop's <c>--script</c> format) that plays the flying-dragon game
/// from the toy list: open the mini-games menu, choose the dragon, press play, fly through
/// <see cref="GroupsToPass"/> obstacle groups, then bump into the next pillar and wait for the
/// game-over panel, with screenshots on the way. The taps are found by playing the same
/// frames headless first, with the seed, frame time and ads mode the window uses for scripts, so
/// the window sees the very same flight.
/// </summary>
internal static class FlightScript
{
    public const int GroupsToPass = 5;

    /// <summary>Taps this far under an opening's middle: a kick then carries the dragon up through the diamond.</summary>
    private const float TapBelow = 0.55f;
    private const int TapHold = 2;
    private const float BumpAbove = 2.6f;
    private const int MaxFrames = 6000;
    private static readonly Vector2 TapPoint = new(1120f, 560f);

    public static int Run(TextWriter output, string[] args)
    {
        if (args.Length < 2)
        {
            output.WriteLine("usage: flight-script SCRIPT_FILE SHOT_FOLDER");
            return 2;
        }

        var lines = new List<string>();
        var shots = args[1];
        var settings = EggbloomGame.DefaultSettings();
        settings = new Settings(new Dictionary<string, string> { ["ads.mode"] = "off", ["store.host"] = settings.Get("store.host", ""), ["privacy.url"] = settings.Get("privacy.url", "") });
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences(), Seed = 1, Settings = settings, FrameTime = 1f / 60f }, SceneNames.Eggs);
        var frame = 0;
        var releaseAt = -1;

        void Frame()
        {
            frame++;
            if (frame == releaseAt)
            {
                host.PointerUp();
            }

            host.Step();
        }

        void TapUi(string path)
        {
            lines.Add($"{frame + 1} tap @{path}");
            host.PointerDown(host.ScreenPointOf(path));
            releaseAt = frame + 1 + TapHold;
            Frame();
        }

        void Wait(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Frame();
            }
        }

        void Shot(string name) => lines.Add($"{frame} shot {Path.Combine(shots, name)}");

        Wait(4);
        TapUi("Canvas/BackToListe");
        Wait(30);
        TapUi("Canvas/ListToys/Bottom/OpenMiniGames");
        Wait(40);
        Shot("flight-0-menu.png");
        TapUi("Canvas/PanelMiniGames/Card/FlyingDragon");
        Wait(110);
        if (host.SceneName != SceneNames.FlyingDragon)
        {
            output.WriteLine($"the mini-games menu did not open the flight (scene {host.SceneName})");
            return 1;
        }

        Wait(60);
        Shot("flight-1-home.png");
        TapUi("Canvas/PanelHome/Play");
        var dragonObject = host.Require("Dragon");
        var dragon = dragonObject.Get<DragonCastle>()!;
        var body = dragonObject.Get<RigidBody2D>()!;
        var passedGroups = new HashSet<SceneObject>();
        var passed = 0;
        var shotInFlight = false;
        while (!ManageFlappyDragon.DragonOver && frame < MaxFrames)
        {
            var x = dragonObject.Position.X;
            foreach (var r in host.Engine.Roots)
            {
                if (r.Name == "Obstacles" && r.Position.X + 1f < x)
                {
                    passedGroups.Add(r);
                }
            }

            passed = passedGroups.Count;
            // Past the groups to pass, it aims at the next top pillar, to show the bump.
            var aim = Aim(host, x) + (passed < GroupsToPass ? 0f : BumpAbove);
            if (frame > releaseAt && (body.IsKinematic || (dragonObject.Position.Y < aim - TapBelow && body.Velocity.Y < 0.6f)))
            {
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{frame + 1} tap {TapPoint.X:F0} {720f - TapPoint.Y:F0}"));
                host.PointerDown(TapPoint);
                releaseAt = frame + 1 + TapHold;
            }

            Frame();
            if (!shotInFlight && passed >= 2)
            {
                Shot("flight-2-flying.png");
                shotInFlight = true;
            }
        }

        if (!ManageFlappyDragon.DragonOver)
        {
            output.WriteLine("the flight did not end");
            return 1;
        }

        Wait(20);
        Shot("flight-3-ending.png");
        Wait(150);
        Shot("flight-4-game-over.png");
        if (!host.Require("Canvas/PanelGameOver").ActiveInTree)
        {
            output.WriteLine("the game-over panel did not show");
            return 1;
        }

        Wait(10);
        File.WriteAllLines(args[0], lines);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{lines.Count} lines, {frame} frames; {passed} groups passed, {dragon.Collected} diamonds; score {host.Preferences.GetInt("Score")}"));
        return 0;
    }

    private static float Aim(HeadlessHost host, float x)
    {
        var best = float.MaxValue;
        var y = 0f;
        foreach (var r in host.Engine.Roots)
        {
            if (r.Name == "Obstacles" && !r.IsDestroyed && r.Position.X + 1f > x && r.Position.X < best)
            {
                best = r.Position.X;
                y = r.Position.Y;
            }
        }

        return y;
    }
}
