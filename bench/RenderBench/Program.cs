/*
 * Opens one window and runs the mode that the first argument selects, falling back to the
 * benchmark. The benchmark measures a fresh engine per round and hands the draw list recorded in
 * its last frame to a plain replay, so both sides draw the same content. The projection check
 * renders coloured spheres and compares three answers for each point: the camera's, the matrices'
 * and the pixels'. All modes drive frames in the same order: prepare the view, begin drawing, run
 * the engine with drawing as its callback, composite, end drawing. The exit code is 0 on success
 * and 1 on a reported failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Eggbloom.Desktop;
using Eggbloom.Game;
using Eggbloom.Platform;
using Raylib_cs;
using PColor = Eggbloom.Platform.Color;

namespace Eggbloom.RenderBench;

/// <summary>
/// Under an X display (Xvfb in CI):
///   RenderBench                 drawn frame time and frames a second per scene at 1280×720, beside a plain
///                               library replay of the same frame's draw list
///   RenderBench --parts         the same scenes' frame split into scene pass, UI pass, blit and present
///   ... --scene NAME            only the scenes whose name starts with NAME (with or without --parts)
///   RenderBench --loads         whole drawn frames through the scene changes of a first run, worst frame beside 16.7 ms
///   RenderBench --check         checks that meshes land where the camera's own projection says
///   RenderBench --demo FILE [--size WxH]   writes a picture of a scene that uses every drawable kind
/// </summary>
internal static class Program
{
    private const int Warmup = 30;
    private const int Measured = 120;
    private const int Rounds = 3;
    private const int GoalFps = 60;

    /// <summary>
    /// Only the first argument picks a mode, while --size and --scene are found at any position.
    /// The display is probed before the window opens, so a missing display ends in a message and
    /// exit code 1.
    /// </summary>
    private static int Main(string[] args)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine($"RenderBench: {problem}");
            return 1;
        }

        var width = 1280;
        var height = 720;
        var size = Array.IndexOf(args, "--size");
        // The value is split at a lower-case x, so 1920x1080 gives 1920 and 1080; text that is not
        // a number makes int.Parse throw.
        if (size >= 0 && size + 1 < args.Length)
        {
            var wh = args[size + 1].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
        }

        // Null, meaning no filter, when --scene is absent or is the last argument with no name
        // after it.
        var only = Array.IndexOf(args, "--scene") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        using var window = Window.Open("Eggbloom", width, height, fullscreen: false);
        // Zero lifts raylib's frame cap; otherwise EndDrawing would wait out the rest of each
        // frame and that wait would be measured as present time.
        Raylib.SetTargetFPS(0);
        if (args.Length > 0 && args[0] == "--check")
        {
            return ProjectionCheck.Run(window);
        }

        if (args.Length > 1 && args[0] == "--demo")
        {
            return Demo(window, args[1]);
        }

        if (args.Length > 0 && args[0] == "--loads")
        {
            return LoadFrames.Run(window);
        }

        if (args.Length > 0 && args[0] == "--parts")
        {
            return PartsProfile.Run(window, Cases(only), Warmup, Measured);
        }

        return Bench(window, Cases(only));
    }

    /// <summary>
    /// Pairs names with factories rather than engines, so nothing is built until a case is run and
    /// each call of Build gives a new engine in its starting state.
    /// </summary>
    private static List<(string Name, Func<Engine> Build)> Cases(string? only)
    {
        var cases = EggbloomGame.Scenes.Select(s => (s.Name, Build: (Func<Engine>)(() => NewEngine(EggbloomGame.Scenes, s.Name, game: true)))).ToList();
        cases.Add(("Coloring, the fish open", ColoringWithPictureOpen));
        cases.Add((DemoScene.Name + " (+40 meshes, +60 sprites)",
            () => NewEngine([new SceneBuilder(DemoScene.Name, e => DemoScene.Build(e, 40, 60))], DemoScene.Name)));
        // Matches the start of the name and ignores case, so "color" keeps the coloring book both
        // closed and with its fish open. A name that matches nothing leaves an empty list, and the
        // table then has only its heading.
        return only is null ? cases : cases.FindAll(c => c.Name.StartsWith(only, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The coloring book with its fifth picture (the fish) open, as after a tap on its button.</summary>
    private static Engine ColoringWithPictureOpen()
    {
        var engine = NewEngine(EggbloomGame.Scenes, SceneNames.Coloring, game: true);
        // One frame runs before the behaviour is looked up. Single throws unless exactly one
        // ManageColoring exists, so a changed scene fails here rather than being measured with no
        // picture open.
        engine.Frame(1f / 60f, default);
        engine.BehavioursOf<ManageColoring>().Single().SelectColoring(5);
        return engine;
    }

    /// <summary>
    /// The engine's maker and its start call go together: game engines come from EggbloomGame and
    /// start through it, while plain ones, used for the demo scene, skip both.
    /// </summary>
    private static Engine NewEngine(IReadOnlyList<ISceneBuilder> scenes, string start, bool game = false)
    {
        var options = new EngineOptions { Scenes = scenes, Settings = EggbloomGame.DefaultSettings() };
        var engine = game ? EggbloomGame.NewEngine(options, houseAds: false) : new Engine(options);
        if (game)
        {
            EggbloomGame.StartAt(engine, start);
        }
        else
        {
            engine.StartAt(start);
        }

        return engine;
    }

    /// <summary>
    /// Renders 40 frames and saves the last. The pointer rests on the play button throughout, is
    /// pressed in frame 30 and stays held, so the picture shows the button after ten frames of
    /// being held down.
    /// </summary>
    private static int Demo(Window window, string file)
    {
        var engine = NewEngine([new SceneBuilder(DemoScene.Name, e => DemoScene.Build(e, 0, 0))], DemoScene.Name);
        for (var i = 0; i < 40; i++)
        {
            window.PrepareView(engine);
            var input = new InputFrame { PointerPosition = DemoScene.PlayButtonCentre(engine), PointerHeld = i >= 30, PointerPressed = i == 30 };
            Raylib.BeginDrawing();
            engine.Frame(1f / 60f, input, () => window.DrawView(engine));
            window.Composite();
            if (i == 39)
            {
                // Pending batches must reach GL before the pixels are read, and the read comes
                // before EndDrawing because the back buffer's content is not guaranteed after the
                // swap.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                var ok = Raylib.ExportImage(image, file);
                Raylib.UnloadImage(image);
                if (!ok)
                {
                    Console.Error.WriteLine($"RenderBench: could not write {file}");
                    return 1;
                }
            }

            Raylib.EndDrawing();
        }

        Console.WriteLine($"wrote {file}");
        return 0;
    }

    /// <summary>
    /// Counts are means per measured frame, times are medians in milliseconds, and Calls holds the
    /// draw list of the last frame only.
    /// </summary>
    private sealed record Result(string Scene, double Meshes, double Flats, double Ui, double FrameMs, double DrawMs, DrawList Calls);

    private static int Bench(Window window, List<(string Name, Func<Engine> Build)> cases)
    {
        // The first frames of a process pay for JIT and GL shader builds: burn them before measuring.
        Measure(window, NewEngine([new SceneBuilder(DemoScene.Name, e => DemoScene.Build(e, 40, 60))], DemoScene.Name), "warm-up");

        Console.WriteLine($"Drawn frame time at {window.View.Width}x{window.View.Height}: median ms of {Rounds} rounds of {Measured} frames, ours and bare interleaved");
        Console.WriteLine($"{"scene",-42} {"meshes",7} {"sprites",8} {"ui",5} {"frame",8} {"draw",8} {"bare",8} {"ratio",7} {"fps",6}  goal >= {GoalFps} fps");
        foreach (var (name, build) in cases)
        {
            var ours = new List<Result>();
            var bare = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                // Each round measures ours and then replays that very round's list, so a slow
                // spell of the machine tends to touch both sides of the ratio.
                var r = Measure(window, build(), name);
                ours.Add(r);
                bare.Add(BareLoop(window, r.Calls));
            }

            var first = ours[0];
            // A median of the round medians: with three rounds, one disturbed round cannot set the
            // figure.
            var frame = Median([.. ours.Select(o => o.FrameMs)]);
            var draw = Median([.. ours.Select(o => o.DrawMs)]);
            var bareMs = Median(bare);
            // A bare time of zero would divide by zero, so the ratio becomes NaN.
            var ratio = bareMs > 0 ? draw / bareMs : double.NaN;
            // The verdict uses the unrounded rate: a 16.7 ms frame is 59.88 fps, which prints as
            // 60 but reads UNDER.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-42} {first.Meshes,7:0} {first.Flats,8:0} {first.Ui,5:0} {frame,8:0.00} {draw,8:0.00} {bareMs,8:0.00} {ratio,7:0.00} {1000.0 / frame,6:0}  {(1000.0 / frame >= GoalFps ? "ok" : "UNDER")}"));
        }

        Console.WriteLine("frame: whole frame (game + drawing + present); draw: drawing + present; bare: a plain library loop");
        Console.WriteLine("replaying the same frame's draw list (meshes, shader, textures, sprites, UI, sky and view copy) redrawn whole; ratio = draw / bare");
        return 0;
    }

    /// <summary>
    /// Runs the warm-up frames and then the measured ones on the given engine. PrepareView is
    /// called before the clock restarts, so its cost is in neither the frame time nor the draw
    /// time.
    /// </summary>
    private static Result Measure(Window window, Engine engine, string name)
    {
        var frames = new List<double>();
        var draws = new List<double>();
        double meshes = 0, flats = 0, ui = 0;
        var calls = new DrawList();
        var sw = new Stopwatch();
        for (var i = 0; i < Warmup + Measured; i++)
        {
            window.PrepareView(engine);
            // The last frame is written down for the plain replay.
            var last = i == Warmup + Measured - 1;
            // Recording is on for one frame only, so its extra cost falls on a single sample out
            // of 120 and hardly moves the median.
            window.Scene.Record = last ? calls : null;
            window.Ui.Record = last ? calls : null;
            double drawStart = 0, drawEnd = 0;
            sw.Restart();
            Raylib.BeginDrawing();
            engine.Frame(1f / 60f, default, () =>
            {
                drawStart = sw.Elapsed.TotalMilliseconds;
                window.DrawView(engine);
                drawEnd = sw.Elapsed.TotalMilliseconds;
            });
            var afterFrame = sw.Elapsed.TotalMilliseconds;
            window.Composite();
            Raylib.EndDrawing();
            var total = sw.Elapsed.TotalMilliseconds;
            if (i < Warmup)
            {
                continue;
            }

            frames.Add(total);
            // Drawing happens in two stretches, the callback and then the composite with the
            // present. With readings of 2, 7, 8 and 11 ms this is 5 + 3 = 8 ms, and the other 3 ms
            // belong to the game.
            draws.Add(drawEnd - drawStart + (total - afterFrame));
            meshes += window.Scene.MeshesDrawn;
            flats += window.Scene.FlatsDrawn;
            ui += window.Ui.ElementsDrawn;
        }

        // The window outlives this engine, so recording is switched off here to keep later frames
        // out of the returned list.
        window.Scene.Record = null;
        window.Ui.Record = null;
        return new Result(name, meshes / Measured, flats / Measured, ui / Measured, Median(frames), Median(draws), calls);
    }

    /// <summary>
    /// The floor our renderers are measured against: the same frame's draw list (same meshes, shader,
    /// textures, sprites, UI and full-screen layers) played back with plain library calls.
    /// </summary>
    private static double BareLoop(Window window, DrawList calls)
    {
        // Matches the view's size so the replay fills as many pixels as the real frame. It is
        // loaded and released outside the timed loop.
        var target = Raylib.LoadRenderTexture(window.View.Width, window.View.Height);
        var times = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i < Warmup + Measured; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            calls.Replay(target);
            Raylib.EndDrawing();
            if (i >= Warmup)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        Raylib.UnloadRenderTexture(target);
        return Median(times);
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle value for an even count: index
    /// 60 of 120. An empty list gives 0.
    /// </summary>
    private static double Median(List<double> xs)
    {
        if (xs.Count == 0)
        {
            return 0;
        }

        xs.Sort();
        return xs[xs.Count / 2];
    }
}

/// <summary>
/// Draws small glowing spheres at known world points and finds them in the picture: each must sit
/// where <see cref="Camera.WorldToScreenPoint"/> puts it, for a perspective and an orthographic camera.
/// </summary>
internal static class ProjectionCheck
{
    /// <summary>
    /// Points and Glows are paired by index, and that index is also the colour channel searched for
    /// in the picture: point 0 glows red, 1 green, 2 blue. A fourth point would have no channel of
    /// its own.
    /// </summary>
    private static readonly Vector3[] Points = [new(-2.5f, 1.8f, 3f), new(2.8f, -0.6f, 1.5f), new(0.4f, 0.9f, 6f)];
    private static readonly PColor[] Glows = [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];

    /// <summary>
    /// Failures are counted rather than thrown, so one run reports every mismatch before the exit
    /// code is decided.
    /// </summary>
    public static int Run(Window window)
    {
        var failures = 0;

        // The view rectangle maps window points back to view points (origin bottom-left).
        var fit = ViewRect.Fit(1000, 500);
        var centre = fit.ToView(new Vector2(500f, 250f));
        // The middle of a 1000 by 500 window has to land in the middle of the view, at about 444.5
        // by 250. The horizontal tolerance is a whole pixel, which leaves room for offsets rounded
        // to whole pixels.
        if (fit.Width != 889 || fit.Height != 500 || MathF.Abs(centre.X - fit.Width / 2f) > 1f || MathF.Abs(centre.Y - 250f) > 0.01f)
        {
            Console.WriteLine($"FAIL letterbox: {fit} maps the window centre to {centre}");
            failures++;
        }

        foreach (var ortho in new[] { false, true })
        {
            var engine = new Engine(new EngineOptions { Scenes = [new SceneBuilder("Probe", e => Build(ortho))] });
            engine.StartAt("Probe");
            Image image = default;
            for (var i = 0; i < 3; i++)
            {
                window.PrepareView(engine);
                Raylib.BeginDrawing();
                engine.Frame(1f / 60f, default, () => window.DrawView(engine));
                window.Composite();
                if (i == 2)
                {
                    // Only the third frame is captured, flushed first and read before the swap.
                    Rlgl.DrawRenderBatchActive();
                    image = Raylib.LoadImageFromScreen();
                }

                Raylib.EndDrawing();
            }

            var camera = engine.MainCamera!;
            var view = window.View;
            // The aspect ratio comes from the view rectangle, not the window, since the expected
            // positions are in view pixels too.
            var (v, p, _) = ViewMath.CameraMatrices(camera, view.Width / (float)view.Height);
            for (var k = 0; k < Points.Length; k++)
            {
                var expected = camera.WorldToScreenPoint(Points[k]);
                var math = ViewMath.Project(Points[k], v, p, view.Width, view.Height);
                var found = Centroid(image, k, view);
                var kind = ortho ? "orthographic" : "perspective";
                // Compares two calculations with no drawing involved, hence the tight tolerance. A
                // failure here points at the matrices; a failure in the next test alone points at
                // the drawing.
                if (Vector2.Distance(math, new Vector2(expected.X, expected.Y)) > 0.01f)
                {
                    Console.WriteLine($"FAIL {kind} matrices put {Points[k]} at {math}, the camera at {expected}");
                    failures++;
                }

                // Allows 2 pixels, as the centre is averaged from whole pixels. A sphere that was
                // not found counts as a failure as well.
                if (found is not { } f || Vector2.Distance(f, new Vector2(expected.X, expected.Y)) > 2f)
                {
                    Console.WriteLine($"FAIL {kind}: {Points[k]} drawn at {found?.ToString() ?? "nowhere"}, the camera says {expected}");
                    failures++;
                }
                else
                {
                    Console.WriteLine($"ok   {kind}: {Points[k]} drawn at {f}, the camera says ({expected.X:0.0}, {expected.Y:0.0})");
                }
            }

            Raylib.UnloadImage(image);
        }

        Console.WriteLine(failures == 0 ? "projection check passed" : $"projection check: {failures} failed");
        return failures == 0 ? 0 : 1;
    }

    private static IReadOnlyList<SceneObject> Build(bool ortho)
    {
        // Position and all three angles are non-zero, so a swapped axis or a wrong sign shifts the
        // points instead of cancelling out.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(1f, 2f, -8f), LocalEulerAngles = new Vector3(8f, -12f, 4f) };
        cam.Add(new Camera { FieldOfView = 50f, Orthographic = ortho, OrthographicSize = 4f, Background = PColor.Black, BackgroundBottom = PColor.Black });
        var roots = new List<SceneObject> { cam };
        var sphere = Meshes.Sphere(16, 24);
        for (var k = 0; k < Points.Length; k++)
        {
            // A black surface without gloss leaves the emission as the sphere's colour, and with
            // the black background each sphere stands out in one channel only.
            var o = DemoScene.MeshObject("P" + k, sphere, Points[k], new Vector3(0.3f), PColor.Black, gloss: 0f);
            o.Get<MeshView>()!.Material.Emission = Glows[k];
            roots.Add(o);
        }

        return roots;
    }

    /// <summary>The mean position of the pixels glowing in one channel, in view pixels (origin bottom-left).</summary>
    private static unsafe Vector2? Centroid(Image image, int channel, ViewRect view)
    {
        var px = (byte*)image.Data;
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // Assumes four bytes per pixel, as raylib's screen capture delivers, with rows
                // from the top: in a 1280 wide image, pixel (3, 2) starts at (2 * 1280 + 3) * 4 =
                // 10252.
                var i = (y * image.Width + x) * 4;
                var c = px[i + channel];
                // The remainder wraps round to the two other channels: for blue, channel 2, these
                // are 0 and 1.
                var o1 = px[i + (channel + 1) % 3];
                var o2 = px[i + (channel + 2) % 3];
                // The other two channels must stay low, so white or grey pixels are not counted
                // for any sphere.
                if (c > 180 && o1 < 120 && o2 < 120)
                {
                    // Adds half a pixel to use the pixel's centre: a lone hit at x = 10 averages
                    // to 10.5.
                    sx += x + 0.5;
                    sy += y + 0.5;
                    n++;
                }
            }
        }

        if (n == 0)
        {
            return null;
        }

        // The mean is in window pixels from the top left; ToView turns it into the view
        // coordinates that the camera's answer uses.
        return view.ToView(new Vector2((float)(sx / n), (float)(sy / n)));
    }
}
