using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Eggbloom.Desktop;
using Eggbloom.Game;
using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.RenderBench;

/// <summary>
/// Whole drawn frames (game, drawing and present) through the scene changes a player meets, in a
/// fresh process as the window runs them: the code compiled ahead from the start, the other scenes'
/// art built in the background after the first frame, loads waiting for it. Each phase prints its
/// frames, median, 99th percentile and worst frame, and how many frames took longer than 16.7 ms.
/// </summary>
internal static class LoadFrames
{
    private const float Dt = 1f / 60f;
    private const double FrameGoalMs = 16.7;
    private const int MaxLoadFrames = 900;
    private const int AfterLoad = 60;

    public static int Run(Window window)
    {
        using var gcTrace = new GcTrace();
        window.PrepareTargets(); // as the window does while the game starts
        _ = Engine.RehearsePhysics();
        var preferences = new MemoryPreferences();
        preferences.SetInt(StoreKeys.Consent, 1);
        var engine = EggbloomGame.NewEngine(new EngineOptions
        {
            Scenes = EggbloomGame.Scenes,
            Settings = EggbloomGame.DefaultSettings(),
            Preferences = preferences,
        }, houseAds: false);
        engine.LoadsWaitForContent = true;
        window.Attach(engine);
        EggbloomGame.StartAt(engine, SceneNames.Menu);

        // As the window does while it opens: the first scene's own code is compiled for its first frame.
        CodeWarmUp.PrepareScene(engine);
        var player = new Player(window, engine);

        var phases = new List<(string Name, List<Timed> Frames)>();

        // As in the window: the first frame makes its text sizes at once, later ones over a few frames.
        window.MakeTextAtOnce(true);
        var menu = player.Frames(1);
        window.MakeTextAtOnce(false);
        // The first picture is up: background work starts, served after the frames, as in the window.
        window.AfterFirstFrame(engine);
        _ = EggbloomGame.WarmUpCode();
        menu.AddRange(player.Frames(299));
        phases.Add(("menu, start and its egg burst", menu));
        Console.WriteLine($"Drawn frames through scene changes at {window.View.Width}x{window.View.Height} (game + drawing + present, one fresh process)");
        Console.WriteLine($"{"phase",-44} {"frames",6} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"> 16.7",7} {"draw ms",8}  slowest");

        phases.Add(("Play, first load of the egg scene", player.Tap("Canvas/BottomBanner/PlayHolder/Play").Concat(player.Until(SceneNames.Eggs)).ToList()));
        phases.Add(("a toy chosen, its egg shown", player.Tap("Canvas/ListToys/Normal/Toy0").Concat(player.Frames(120)).ToList()));

        ManageToys.OpenList = true;
        engine.LoadScene(SceneNames.Eggs);
        phases.Add(("later load of the egg scene", player.Until(SceneNames.Eggs, reload: true)));

        phases.Add(("mini-games, first load of the coloring book", player.Tap("Canvas/ListToys/Bottom/OpenMiniGames")
            .Concat(player.Tap("Canvas/PanelMiniGames/Card/Coloring")).Concat(player.Until(SceneNames.Coloring)).ToList()));

        ManageToys.OpenList = true;
        engine.LoadScene(SceneNames.Eggs);
        _ = player.Until(SceneNames.Eggs);
        phases.Add(("mini-games, first load of the flight", player.Tap("Canvas/ListToys/Bottom/OpenMiniGames")
            .Concat(player.Tap("Canvas/PanelMiniGames/Card/FlyingDragon")).Concat(player.Until(SceneNames.FlyingDragon)).ToList()));

        engine.LoadScene(SceneNames.Demo);
        phases.Add(("first load of the animation demo", player.Until(SceneNames.Demo)));
        engine.LoadScene(SceneNames.Menu);
        phases.Add(("later load of the menu", player.Until(SceneNames.Menu)));

        foreach (var (name, frames) in phases)
        {
            var sorted = frames.Select(f => f.Ms).Order().ToArray();
            double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            var over = frames.Select((f, i) => (f, i)).Where(x => x.f.Ms > FrameGoalMs).ToList();
            var draw = frames.Max(f => f.SceneMs + f.UiMs);
            var worst = over.OrderByDescending(x => x.f.Ms).Take(4)
                .Select(x => string.Create(CultureInfo.InvariantCulture, $"frame {x.i}: {x.f.Ms:F0} ms, game {x.f.GameMs:F1}, scene {x.f.SceneMs:F1}, ui {x.f.UiMs:F1}, present {x.f.PresentMs:F1}, fonts {x.f.FontMs:F1}, textures {x.f.TextureMs:F1}, meshes {x.f.MeshMs:F1}, ahead {x.f.AheadMs:F1}, GC pause {x.f.GcMs:F1}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-44} {sorted.Length,6} {At(0.5),8:F2} {At(0.99),8:F2} {sorted[^1],8:F2} {over.Count,7} {draw,8:F1}  {string.Join("; ", worst)}"));
        }

        var all = phases.SelectMany(p => p.Frames).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"GC pauses inside frames: {all.Sum(f => f.GcMs):F0} ms in all, {all.Count(f => f.GcMs > 2):D} frames held over 2 ms, longest {all.Max(f => f.GcMs):F1} ms"));
        var collections = gcTrace.Collections;
        if (collections.Count > 0)
        {
            var byGeneration = collections.GroupBy(c => (c.Generation, c.Background)).OrderBy(g => g.Key)
                .Select(g => string.Create(CultureInfo.InvariantCulture,
                    $"gen{g.Key.Generation}{(g.Key.Background ? " background" : "")} {g.Count()} (longest stop {g.Max(c => c.PauseMs):F1} ms, kept up to {g.Max(c => c.KeptKb) / 1024:F1} MB)"));
            Console.WriteLine($"Collections: {string.Join(", ", byGeneration)}");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Font sizes rasterised on worker threads: {UploadCosts.RasterMs:F0} ms in all"));
        Console.WriteLine("Load phases run from the press to 60 frames after the new scene's first frame. Goal: no frame over 16.7 ms.");
        return 0;
    }

    /// <summary>One frame's whole time and the game's part of it (the rest is drawing and presenting), in milliseconds.</summary>
    private readonly record struct Timed(double Ms, double GameMs, double SceneMs, double UiMs, double PresentMs, double FontMs, double TextureMs, double MeshMs, double AheadMs, double GcMs);

    /// <summary>Draws the game's frames as the window does and times each whole frame.</summary>
    private sealed class Player(Window window, Engine engine)
    {
        private readonly Stopwatch _clock = new();

        public List<Timed> Frames(int count)
        {
            var ms = new List<Timed>(count);
            for (var i = 0; i < count; i++)
            {
                ms.Add(Frame(default));
            }

            return ms;
        }

        /// <summary>A press on the UI element's centre in one frame and its release in the next.</summary>
        public List<Timed> Tap(string path)
        {
            var obj = engine.Find(path) ?? throw new InvalidOperationException($"no object at {path}");
            var centre = obj.Get<UiRect>()!.ScreenRect(engine.Screen).Center;
            return
            [
                Frame(new InputFrame { PointerPosition = centre, PointerHeld = true, PointerPressed = true }),
                Frame(new InputFrame { PointerPosition = centre, PointerReleased = true }),
            ];
        }

        /// <summary>Frames until <paramref name="scene"/> runs (a new load of it for a reload), then 60 more.</summary>
        public List<Timed> Until(string scene, bool reload = false)
        {
            var ms = new List<Timed>();

            // A scene's camera goes with it: a reload has happened once the old one is gone.
            var before = engine.MainCamera?.Object;
            while (engine.ActiveSceneName != scene || (reload && before is { IsDestroyed: false }))
            {
                if (ms.Count > MaxLoadFrames)
                {
                    throw new InvalidOperationException($"{scene} did not load within {MaxLoadFrames} frames");
                }

                ms.Add(Frame(default));
            }

            ms.AddRange(Frames(AfterLoad));
            return ms;
        }

        private Timed Frame(InputFrame input)
        {
            var pausedBefore = GC.GetTotalPauseDuration();
            _clock.Restart();
            window.PrepareView(engine);
            Raylib.BeginDrawing();
            double drawStart = 0, between = 0, drawEnd = 0;
            engine.Frame(Dt, input, () =>
            {
                drawStart = _clock.Elapsed.TotalMilliseconds;
                window.DrawView(engine, () => between = _clock.Elapsed.TotalMilliseconds);
                drawEnd = _clock.Elapsed.TotalMilliseconds;
            });
            var beforePresent = _clock.Elapsed.TotalMilliseconds;
            var game = beforePresent - (drawEnd - drawStart);
            window.Composite();
            Raylib.EndDrawing();
            var total = _clock.Elapsed.TotalMilliseconds;
            var (fonts, textures, meshes, ahead) = UploadCosts.Take();
            return new Timed(total, game, between - drawStart, drawEnd - between, total - beforePresent, fonts, textures, meshes, ahead,
                (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds);
        }
    }
}
