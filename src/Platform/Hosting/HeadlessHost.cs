using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Eggbloom.Platform;

/// <summary>
/// Runs the game without a window: frame by frame at a fixed frame time, with scripted pointer and
/// key input. Tests and benchmarks drive the game only through this host.
/// </summary>
public sealed class HeadlessHost
{
    private InputFrame _next;
    private Vector2 _pointer;
    private bool _held;
    private Exception? _fault;

    /// <summary>Makes a host over the build's scenes; nothing runs until <see cref="Start(string?)"/>.</summary>
    public HeadlessHost(IReadOnlyList<ISceneBuilder> scenes, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Audio = new SilentAudioDevice();
        Urls = new RecordingUrlOpener();
        Engine = new Engine(new EngineOptions
        {
            Scenes = scenes,
            Preferences = options.Preferences ?? new MemoryPreferences(),
            Random = new SeededRandom(options.Seed),
            LooksRandom = new SeededRandom(options.Seed, SeededRandom.LooksStream),
            App = options.App ?? AppInfo.Default(RuntimePlatform.Headless),
            Settings = options.Settings ?? new Settings(),
            Audio = Audio,
            Urls = Urls,
        });
        Engine.Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        Engine.HookFaulted += e => _fault ??= e;
        FrameTime = options.FrameTime;
        options.SetUp?.Invoke(Engine);
    }

    /// <summary>The engine being driven.</summary>
    public Engine Engine { get; }

    /// <summary>The silent audio device, which remembers the clips asked for.</summary>
    public SilentAudioDevice Audio { get; }

    /// <summary>The address opener, which remembers the addresses asked for.</summary>
    public RecordingUrlOpener Urls { get; }

    /// <summary>Seconds per frame for <see cref="Step"/>; 1/60 by default.</summary>
    public float FrameTime { get; set; }

    /// <summary>The engine's preferences store.</summary>
    public IPreferences Preferences => Engine.Preferences;
    /// <summary>The engine's log.</summary>
    public GameLog Log => Engine.Log;
    /// <summary>The name of the scene running now.</summary>
    public string SceneName => Engine.ActiveSceneName;

    /// <summary>Loads the first scene (the build's first, or the one named) before any frame.</summary>
    public HeadlessHost Start(string? scene = null) => Start(scene, static (engine, name) => engine.StartAt(name));

    /// <summary>Loads the first scene through the game's own start (which may set up what a player would find there).</summary>
    public HeadlessHost Start(string? scene, Action<Engine, string> startAt)
    {
        ArgumentNullException.ThrowIfNull(startAt);
        startAt(Engine, scene ?? Engine.SceneList[0].Name);
        ThrowFault();
        return this;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames at <see cref="FrameTime"/>. A hook that throws does not
    /// stop its frame (the engine logs it and goes on); the first such exception is rethrown once
    /// that frame is over, so a test fails on it.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var input = _next;
            input.PointerHeld = _held;
            input.PointerPosition = _pointer;
            _next = default;
            Engine.Frame(FrameTime, input);
            ThrowFault();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Puts the pointer down at a screen point (pixels, origin bottom-left) for the next frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        _pointer = screen;
        _held = true;
        _next.PointerPressed = true;
    }

    /// <summary>Moves the pointer for the next frame (held or not).</summary>
    public void PointerMove(Vector2 screen) => _pointer = screen;

    /// <summary>Lifts the pointer in the next frame.</summary>
    public void PointerUp()
    {
        _held = false;
        _next.PointerReleased = true;
    }

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        PointerUp();
        Step();
    }

    /// <summary>The centre of a UI element in screen pixels.</summary>
    public Vector2 ScreenPointOf(string path)
    {
        var obj = Require(path);
        var rect = obj.Get<UiRect>() ?? throw new InvalidOperationException($"{path} has no UI rectangle");
        return rect.ScreenRect(Engine.Screen).Center;
    }

    /// <summary>Taps the centre of a UI element found by path; fails if something else would take the press.</summary>
    public void TapUi(string path)
    {
        var obj = Require(path);
        var p = ScreenPointOf(path);
        var hit = Engine.HitTestUi(p);
        if (hit is null || hit.Object != obj)
        {
            throw new InvalidOperationException($"a press at {path} would reach {hit?.Object.Path ?? "no button"}");
        }

        Tap(p);
    }

    /// <summary>
    /// Plays a pointer script (the window's <c>--script</c> format) from its first frame to its
    /// last, through this host's frames. There is no window to photograph here: each "shot" line
    /// is handed to <paramref name="shot"/> with its file name after its frame, when given.
    /// </summary>
    public void Play(InputScript script, Action<string>? shot = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        for (var frame = 1; frame <= script.LastFrame; frame++)
        {
            Engine.Frame(FrameTime, script.InputFor(frame, Engine));
            ThrowFault();
            foreach (var file in script.ShotsAt(frame))
            {
                shot?.Invoke(file);
            }
        }
    }

    /// <summary>Presses a letter key in the next frame.</summary>
    public void KeyDown(char letter) => _next.KeysPressed |= InputFrame.KeyBit(letter);

    /// <summary>Releases a letter key in the next frame.</summary>
    public void KeyUp(char letter) => _next.KeysReleased |= InputFrame.KeyBit(letter);

    /// <summary>Presses a key that is not a letter in the next frame.</summary>
    public void KeyDown(SpecialKey key) => _next.SpecialKeysPressed |= InputFrame.KeyBit(key);

    /// <summary>Presses the back key (Escape) in the next frame.</summary>
    public void Back() => _next.BackPressed = true;

    /// <summary>The app goes to the background (true) or comes back (false), between frames.</summary>
    public void SetAppPaused(bool paused)
    {
        Engine.SetAppPaused(paused);
        ThrowFault();
    }

    /// <summary>The object at a path of names from a scene root, or null.</summary>
    public SceneObject? Find(string path) => Engine.Find(path);

    /// <summary>The object at a path; throws with the path when it is missing.</summary>
    public SceneObject Require(string path) => Engine.Find(path) ?? throw new InvalidOperationException($"no object at {path}");

    private void ThrowFault()
    {
        if (_fault is { } fault)
        {
            _fault = null;
            ExceptionDispatchInfo.Throw(fault);
        }
    }
}

/// <summary>How a <see cref="HeadlessHost"/> is set up; a copy with one change is <c>options with { ... }</c>.</summary>
public sealed record HeadlessOptions
{
    /// <summary>The store; a fresh in-memory one when null.</summary>
    public IPreferences? Preferences { get; init; }

    /// <summary>Seed of the engine's gameplay random source.</summary>
    public ulong Seed { get; init; } = 12345;

    /// <summary>The app's identity; the headless default when null.</summary>
    public AppInfo? App { get; init; }

    /// <summary>The text settings; none when null.</summary>
    public Settings? Settings { get; init; }

    /// <summary>Screen size in pixels.</summary>
    public int ScreenWidth { get; init; } = 1280;

    /// <inheritdoc cref="ScreenWidth"/>
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Seconds per frame.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Runs on the new engine before any scene loads (the game installs its services here).</summary>
    public Action<Engine>? SetUp { get; init; }
}
