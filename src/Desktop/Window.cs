using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// The game window: draws the game into a 16:9 view centred in the window (bars around it),
/// turns the mouse and keys into the frame's input, and reports focus changes as app pauses.
/// </summary>
internal sealed class Window : IDisposable
{
    private const float MaxFrameTime = 0.1f;

    /// <summary>Time a frame may spend handing the GL content made ahead (at least one upload a frame).</summary>
    private const double UploadBudgetMs = 2.0;

    private readonly GpuCache _cache = new();
    private readonly ScenePreload _preload;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly Fonts _fonts;
    private readonly DesktopInput _input;
    private readonly GamepadPointer _pad = new();
    private readonly KeyboardNavigation _keys = new();
    private RenderTexture2D _target;

    // Painted on a worker while the window opens; set once painted, after the first frame (the
    // window's first picture does not wait for its icon).
    private Task<Picture[]>? _icons;
    private ViewRect _view;

    // The window's drawing and the small library types it reads (the engine's own come with them).
    private static readonly Type[] FrameCode =
    [
        typeof(Window), typeof(SceneRenderer), typeof(UiRenderer), typeof(DrawList), typeof(Backdrop), typeof(Fonts),
        typeof(LitShader), typeof(OverlayRenderer), typeof(MeshFaces), typeof(OutlineShape), typeof(ClearCells),
        typeof(FramebufferCopy), typeof(GpuCache), typeof(RaylibGpu), typeof(MipChains), typeof(MeshArrays),
        typeof(ScenePreload), typeof(TrueTypeAtlases), typeof(GlyphRaster), typeof(UploadCosts), typeof(ViewMath),
        typeof(KeyboardNavigation), typeof(GamepadPointer),
        typeof(ViewRect), typeof(Raylib_cs.Mesh), typeof(CBool), typeof(Raylib_cs.Color), typeof(Rectangle),
    ];

    private Window(string title, int width, int height, bool fullscreen, Action<string> log)
    {
        Fonts.StartLookup();
        _icons = WindowIcon.PaintAsync();

        // The first frame runs the window's drawing code (uploads, the scene and UI passes): it is
        // compiled meanwhile, with the generic code it calls; that frame then compiles about 20
        // methods (3 ms) instead of about 250 (25-30 ms).
        _ = Task.Run(static () => CodeWarmUp.PrepareFrameCode(FrameCode));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // The window class follows the first title, so the title never changes.
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _fonts = new Fonts(Fonts.SystemFont());
        _scene = new SceneRenderer(_cache);
        _preload = new ScenePreload(_cache, _fonts, roots => _scene.Prebake(roots, _view.Width, _view.Height));
        _ui = new UiRenderer(_cache, _fonts);
        _input = new DesktopInput(log);
    }

    /// <summary>Opens the window; <paramref name="log"/> hears how input is read (once, at start).</summary>
    public static Window Open(string title, int width, int height, bool fullscreen, Action<string>? log = null) =>
        new(title, width, height, fullscreen, log ?? (_ => { }));

    /// <summary>Where the pointer and keys come from; more pointer sources can be added to it.</summary>
    public DesktopInput Input => _input;

    public SceneRenderer Scene => _scene;
    public UiRenderer Ui => _ui;
    public ViewRect View => _view;

    /// <summary>Remembers the window's size, place and fullscreen for the next run; null in scripted runs.</summary>
    public WindowMemory? Memory { get; set; }

    /// <summary>
    /// Runs the game until the window closes, or for <paramref name="frames"/> frames when that is
    /// above 0 (each then one 60th of a second, so a run gives the same pictures on any machine).
    /// With <paramref name="screenshot"/>, the last frame is written there as a PNG. A
    /// <paramref name="script"/> replaces the mouse and writes the screenshots it asks for. Returns the exit code.
    /// </summary>
    // Whether the window itself is minimised or without focus (a full-screen ad pauses the game too, inside the engine).
    private bool _windowPaused;

    /// <summary>Called once, when the first frame is on screen: background work that would slow the start waits for it.</summary>
    public Action? FirstFrameShown { get; set; }

    public int Run(Engine engine, int frames, string? screenshot, InputScript? script, Action<string> error)
    {
        Attach(engine);
        Raylib.SetTargetFPS(frames > 0 ? 0 : 120);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = frames > 0 ? 1f / 60f : (float)Math.Min(MaxFrameTime, now - last);
            last = now;

            PrepareView(engine);
            var input = _input.Read(_view, out var toggleFullscreen);
            Memory?.Observe(frame, aboutToToggle: toggleFullscreen);
            if (toggleFullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            input = script is not null ? script.InputFor(frame, engine) : ReadDevices(input, engine, dt);

            // Scripted runs ignore focus: their pictures must not depend on the desktop.
            var paused = frames == 0 && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());
            if (paused != _windowPaused)
            {
                _windowPaused = paused;
                engine.Log.Write(paused ? "The window lost focus: the game is paused" : "The window is back: the game goes on");
                engine.SetAppPaused(paused);
            }

            // Scripted runs and the first frame make each new text size at once; later frames
            // draw a size not yet made from the nearest one that is, for the few frames it takes.
            MakeTextAtOnce(frames > 0 || frame == 1);
            Raylib.BeginDrawing();
            engine.Frame(dt, input, () => DrawView(engine));
            Composite();
            var last1 = frames > 0 && frame >= frames;
            foreach (var shot in script?.ShotsAt(frame) ?? [])
            {
                if (!Capture(shot, error))
                {
                    Raylib.EndDrawing();
                    return 1;
                }
            }

            if (last1 && screenshot is not null && !Capture(screenshot, error))
            {
                Raylib.EndDrawing();
                return 1;
            }

            _input.BeforePoll();
            Raylib.EndDrawing();
            _cache.EndFrame();
            if (frame == 1)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                engine.Log.Write(string.Create(CultureInfo.InvariantCulture, $"First frame on screen {sinceStart.TotalMilliseconds:F0} ms after the process started"));

                AfterFirstFrame(engine);
                FirstFrameShown?.Invoke();
            }

            if (_icons is { IsCompleted: true } icons && frame > 1)
            {
                _icons = null;
                WindowIcon.Set(icons.GetAwaiter().GetResult());
            }

            if (last1)
            {
                break;
            }
        }

        Memory?.SaveOnClose();
        return 0;
    }

    /// <summary>The mouse's frame with the gamepad's soft pointer and the keyboard's focus taps laid over it.</summary>
    private InputFrame ReadDevices(in InputFrame mouse, Engine engine, float dt)
    {
        var withPad = _pad.Apply(mouse, GamepadState.Read(), engine.Screen, dt);
        return _keys.Apply(withPad, _input.Navigation, engine);
    }

    /// <summary>
    /// The first picture is up: background work starts, served after the frames: the other
    /// scenes' art, and the GPU copies of what the first scene shows later.
    /// </summary>
    public void AfterFirstFrame(Engine engine)
    {
        BackgroundWork.Start();
        _preload.Ahead([.. engine.Roots], engine.Screen);
        _ = engine.PrepareOtherScenes();
    }

    /// <summary>Has the engine's loads wait, once built, until their pictures and meshes are on the GPU (a few frames at most).</summary>
    public void Attach(Engine engine) => engine.ReadyToShow = roots => _preload.Ready(roots, engine.Screen);

    /// <summary>Whether a text size not yet on the GPU is made before the frame is drawn, rather than over the next frames.</summary>
    public void MakeTextAtOnce(bool atOnce) => _fonts.Immediate = atOnce;

    /// <summary>Fits the view to the window and tells the game its size.</summary>
    public void PrepareView(Engine engine)
    {
        var view = FitTarget();
        _view = view;
        engine.Screen.Resize(view.Width, view.Height);
    }

    /// <summary>
    /// Makes the view's target and the scene's still-picture targets at the window's size and
    /// draws into each once. Call it before the first frame, while the game starts: the software
    /// rasteriser's first drawing into a new target costs it several milliseconds each.
    /// </summary>
    public void PrepareTargets()
    {
        var view = FitTarget();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Raylib.EndTextureMode();
        _scene.PrepareTargets(view.Width, view.Height);
    }

    private ViewRect FitTarget()
    {
        var view = ViewRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (view.Width != _target.Texture.Width || view.Height != _target.Texture.Height || _target.Id == 0)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(view.Width, view.Height);
            // The view is copied pixel for pixel, so nearest sampling gives the same picture, cheaper.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        }

        return view;
    }

    /// <summary>
    /// Draws the scene and the UI into the view texture; <paramref name="betweenPasses"/> runs
    /// between the two (the bench times the passes apart).
    /// </summary>
    public void DrawView(Engine engine, Action? betweenPasses = null)
    {
        _cache.Pump(UploadBudgetMs);
        Raylib.BeginTextureMode(_target);
        _scene.Draw(engine, _view.Width, _view.Height);
        betweenPasses?.Invoke();
        _ui.Draw(engine);
        OverlayRenderer.Draw(engine.Screen, _keys.Focus, _pad);
        Raylib.EndTextureMode();
        _fonts.EndFrame();
    }

    /// <summary>Puts the view texture in the window, with black bars around it.</summary>
    public void Composite()
    {
        // The view is copied as it is, pixel for pixel: no blending (its alpha would darken it),
        // no shader, and the bars are cleared only when there are any.
        var screenHeight = Raylib.GetScreenHeight();
        if (_view.X > 0 || _view.Y > 0 || _view.Width < Raylib.GetScreenWidth() || _view.Height < screenHeight)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        var tex = _target.Texture;
        FramebufferCopy.Copy(_target.Id, 0, _view.X, screenHeight - _view.Y - tex.Height, tex.Width, tex.Height, FramebufferCopy.Color);
    }

    private static unsafe bool Capture(string path, Action<string> error)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (!Raylib.ExportImage(image, path))
            {
                error($"--screenshot: could not write {path}");
                return false;
            }
        }
        catch (IOException e)
        {
            error($"--screenshot: could not write {path}: {e.Message}");
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            error($"--screenshot: could not write {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return true;
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _input.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _cache.Dispose();
        Raylib.CloseWindow();
    }
}
