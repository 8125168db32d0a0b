using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// Runs the game: the current scene's objects, their behaviours and timed sequences, game time,
/// input, UI presses, physics and scene loads. The host calls <see cref="Frame"/> once per frame;
/// that method is the one place where the order of a frame is written (see <see cref="Behaviour"/>).
/// </summary>
public sealed partial class Engine
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Animator> _animators = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Canvas> _canvases = [];
    private readonly SequenceScheduler _sequences;
    private readonly UiPointerRouter _ui;
    private readonly List<(SceneObject? Obj, Component? Comp, double At)> _destroys = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<SceneObject> _adds = [];
    private int _pendingScene = -1;
    private bool _inFrame;
    private bool _removedComponents;

    /// <summary>Makes an engine from its parts; nothing runs until <see cref="StartAt"/>.</summary>
    public Engine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Scenes.Count == 0)
        {
            throw new ArgumentException("the build needs at least one scene", nameof(options));
        }

        SceneList = options.Scenes;
        Preferences = options.Preferences;
        Log = options.Log;
        Random = options.Random;
        LooksRandom = options.LooksRandom;
        App = options.App;
        Settings = options.Settings;
        Audio = options.Audio;
        Urls = options.Urls;
        Pictures = options.Pictures;
        _sequences = new SequenceScheduler(Time, TryMoveNext);
        _ui = new UiPointerRouter(_canvases, Input, Screen, RunClick);
    }

    /// <summary>Game time: frame and physics clocks, time scale.</summary>
    public GameTime Time { get; } = new();
    /// <summary>The input of the frame being run.</summary>
    public InputState Input { get; } = new();
    /// <summary>The screen's size in pixels.</summary>
    public ScreenInfo Screen { get; } = new();
    /// <summary>The preferences store.</summary>
    public IPreferences Preferences { get; }
    /// <summary>The log game code writes to.</summary>
    public GameLog Log { get; }
    /// <summary>The gameplay random source: draws that decide what happens.</summary>
    public IRandomSource Random { get; }

    /// <summary>The random source of looks only (particles and other decoration).</summary>
    public IRandomSource LooksRandom { get; }
    /// <summary>The app's identity (name, version, platform).</summary>
    public AppInfo App { get; }
    /// <summary>The text settings (embedded defaults and host overrides).</summary>
    public Settings Settings { get; }
    /// <summary>The sound output.</summary>
    public IAudioDevice Audio { get; }
    /// <summary>Opens addresses outside the game; the game puts its grown-up's gate in front.</summary>
    public IUrlOpener Urls { get; set; }
    /// <summary>Keeps the pictures the player asks to keep (a PNG in the pictures folder; recorded headless).</summary>
    public IPictureWriter Pictures { get; }
    /// <summary>Vibration requests (recorded on desktops).</summary>
    public Vibration Vibration { get; } = new();
    /// <summary>The 3D physics world of the running scene.</summary>
    public PhysicsWorld3D Physics3D { get; } = new();
    /// <summary>The 2D physics world of the running scene, stepped right after the 3D world.</summary>
    public PhysicsWorld2D Physics2D { get; } = new();

    /// <summary>Drawn over everything and given input first while it shows (ads).</summary>
    public IInputOverlay? Overlay { get; set; }

    /// <summary>The build's scenes; a scene's index is its position here.</summary>
    public IReadOnlyList<ISceneBuilder> SceneList { get; }

    /// <summary>Build index of the running scene; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;
    /// <summary>Name of the running scene; empty before the first load.</summary>
    public string ActiveSceneName => ActiveSceneIndex < 0 ? "" : SceneList[ActiveSceneIndex].Name;

    /// <summary>The scene's root objects, persistent ones included, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The registered canvases, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;
    /// <summary>The registered cameras, in registration order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>
    /// Whether the app is in the background, or a full-screen ad covers it (as on a phone, where
    /// the ad's own screen sends the game to the background until it closes).
    /// </summary>
    public bool AppPaused { get; private set; }

    private bool _hostPaused;
    private bool _coveredByOverlay;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in _cameras)
            {
                if (!c.IsLive)
                {
                    continue;
                }

                if (c.Object.Tag == "MainCamera")
                {
                    return c;
                }

                any ??= c;
            }

            return any;
        }
    }

    /// <summary>
    /// The button that a press at this screen point would reach, or null when the topmost element
    /// there is not a button (or nothing is there).
    /// </summary>
    public UiButton? HitTestUi(Vector2 screenPoint) => _ui.HitTest(screenPoint);

    /// <summary>Registers a service that game code finds by type (ad network, bridges).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The service registered for <typeparamref name="T"/>, or null.</summary>
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds with the given input. This is the one
    /// place the order of a frame is written:
    /// <list type="number">
    /// <item>input is sampled (a full-screen overlay may take it all);</item>
    /// <item><see cref="Behaviour.OnBegin"/> of behaviours not yet begun;</item>
    /// <item>the physics steps due (fixed 0.02 s of game time, a few at most): for each,
    /// <see cref="Behaviour.OnPhysicsStep"/>, then the 3D and the 2D worlds step, then the 2D
    /// trigger overlaps that step found go to <see cref="Behaviour.OnTriggerEntered2D"/>;</item>
    /// <item>UI presses and clicks are delivered, then <see cref="Behaviour.OnFrame"/>;</item>
    /// <item>timed sequences whose wait is over are resumed, then animators step;</item>
    /// <item><see cref="Behaviour.OnAfterFrame"/>;</item>
    /// <item>the view draws (<paramref name="draw"/>; it only reads the scene);</item>
    /// <item>sequences waiting for the end of the frame are resumed;</item>
    /// <item>root objects added during the frame join the scene (their created hooks run), then
    /// deferred destroys are applied, then a pending scene load.</item>
    /// </list>
    /// </summary>
    public void Frame(float realDelta, in InputFrame input, Action? draw = null)
    {
        if (ActiveSceneIndex < 0)
        {
            throw new InvalidOperationException("no scene is loaded: call StartAt first");
        }

        Time.BeginFrame(Math.Max(0f, realDelta));
        _inFrame = true;

        // 1. Input: a full-screen overlay takes it first; otherwise the UI and the world both see it.
        var uiSeesInput = !(Overlay is { } overlay && overlay.Capture(input, Screen));

        // A full-screen ad counts as the app being in the background while it is up.
        _coveredByOverlay = !uiSeesInput;
        ApplyPause();
        if (uiSeesInput)
        {
            Input.Sample(input, Screen.Height);
        }
        else
        {
            Input.Sample(default(InputFrame) with { PointerPosition = input.PointerPosition }, Screen.Height);
            _ui.ReleaseHeld();
        }

        // 2. Begin hooks of behaviours that have not had a frame yet. One that begins while the app
        //    is paused (a scene loaded behind a full-screen ad) is told so at once, as the others were.
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Begun && b.Created && b.IsLive)
            {
                b.Begun = true;
                RunHook(b, Hook.Begin);
                if (AppPaused && b.IsLive)
                {
                    RunAppPause(b, true);
                }
            }
        }

        // 3. Fixed physics steps due in game time.
        var steps = 0;
        while (Time.Accumulator >= GameTime.FixedStep - 1e-6f && steps < GameTime.MaxStepsPerFrame)
        {
            Time.InPhysicsStep = true;
            for (var i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (b.Begun && b.IsLive)
                {
                    RunHook(b, Hook.PhysicsStep);
                }
            }

            Physics3D.Step(GameTime.FixedStep);
            Physics2D.Step(GameTime.FixedStep);
            DeliverTriggers2D();
            Time.InPhysicsStep = false;
            Time.AdvancePhysics();
            steps++;
        }

        if (steps == GameTime.MaxStepsPerFrame && Time.Accumulator >= GameTime.FixedStep)
        {
            Time.Accumulator = 0f;
        }

        // 4. UI presses and clicks, after the physics steps: a click that switches something on
        // (a new egg) is not also seen by this frame's physics as a press on it. Then every-frame hooks.
        if (uiSeesInput)
        {
            _ui.Deliver();
        }

        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Begun && b.IsLive)
            {
                RunHook(b, Hook.Frame);
            }
        }

        // 5. Sequences whose wait is over, then animators.
        _sequences.Resume(endOfFrame: false);
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsLive)
            {
                a.Step(a.UnscaledTime ? Time.UnscaledDelta : Time.FrameDelta);
            }
        }

        // 6. After-frame hooks.
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Begun && b.IsLive)
            {
                RunHook(b, Hook.AfterFrame);
            }
        }

        // 7. Drawing reads the scene.
        draw?.Invoke();

        // 8. End-of-frame waits, then 9. deferred destroys and a pending load.
        _sequences.Resume(endOfFrame: true);
        _inFrame = false;
        ApplyAdds();
        ApplyDestroys(all: false);
        ApplyPendingLoad();
        Compact();
    }

    /// <summary>Loads the first scene at once, before any frame (the host's start).</summary>
    public void StartAt(string sceneName)
    {
        _pendingScene = IndexOf(sceneName);
        ApplyPendingLoad(now: true);
    }

    /// <summary>
    /// When set, a scene load waits at the end of each frame until the scene's content
    /// (<see cref="ISceneBuilder.Prepare(Engine)"/>) and then its objects
    /// (<see cref="ISceneBuilder.Build(Engine)"/>) are built off the frame thread, and the current
    /// scene runs on meanwhile, so no frame freezes while art is made and the load's frame only
    /// swaps the objects in. The window sets it; headless runs leave it off so every load lands on
    /// the same frame.
    /// </summary>
    public bool LoadsWaitForContent { get; set; }

    /// <summary>
    /// When set, a load that waits for content (<see cref="LoadsWaitForContent"/>) is swapped in,
    /// once its objects are built, only when this says the view is ready to draw them: the window
    /// uploads their pictures and meshes a little each frame meanwhile, while the current scene
    /// plays on. It is asked at the load's point of each frame, with the same objects until it
    /// says yes, and must say yes within a few frames: it is all the load then waits for.
    /// </summary>
    public Func<IReadOnlyList<SceneObject>, bool>? ReadyToShow { get; set; }

    /// <summary>Loads the named scene at the end of this frame.</summary>
    public void LoadScene(string name) => LoadScene(IndexOf(name));

    /// <summary>Loads the scene with this build index at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SceneList.Count);
        _pendingScene = index;
        if (LoadsWaitForContent)
        {
            StartPrebuild(index);
        }
    }

    /// <summary>Starts building a scene's content in the background now (the scene a player will likely open next).</summary>
    public Task PrepareScene(string name) => SceneList[IndexOf(name)].Prepare(this);

    /// <summary>
    /// Starts stepping a small throwaway physics world on a worker, so the physics library's code
    /// (much of it reached only through interfaces, which compiling ahead does not follow) is
    /// ready before the first real contact, and then a few frames of a throwaway engine, so the
    /// first scene's first frames find the frame and the physics wrappers compiled. Every world's
    /// next step waits for it to end; the window starts it at launch, long before the first step.
    /// </summary>
    public static Task RehearsePhysics() => PhysicsWorld3D.StartRehearsal();

    /// <summary>Starts building every other scene's content in the background (once the first frame is on screen).</summary>
    public Task PrepareOtherScenes()
    {
        var work = new List<Task>();
        for (var i = 0; i < SceneList.Count; i++)
        {
            if (i != ActiveSceneIndex)
            {
                work.Add(SceneList[i].Prepare(this));
            }
        }

        return Task.WhenAll(work);
    }

    /// <summary>The build index of a scene name.</summary>
    public int IndexOf(string sceneName)
    {
        for (var i = 0; i < SceneList.Count; i++)
        {
            if (SceneList[i].Name == sceneName)
            {
                return i;
            }
        }

        throw new ArgumentException($"the build has no scene \"{sceneName}\"", nameof(sceneName));
    }

    /// <summary>How long going to the background waits for the preferences store to save what is queued.</summary>
    public static readonly TimeSpan PauseSaveWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Tells every live behaviour that the app went to the background or came back (a full-screen
    /// ad keeps it in the background until it closes, whatever the host says); going to the
    /// background then waits (at most <see cref="PauseSaveWait"/>) until the store has saved
    /// everything, the pause hooks' own writes included, since a paused app may be ended unasked.
    /// </summary>
    public void SetAppPaused(bool paused)
    {
        _hostPaused = paused;
        ApplyPause();
    }

    private void ApplyPause()
    {
        var paused = _hostPaused || _coveredByOverlay;
        if (AppPaused == paused)
        {
            return;
        }

        AppPaused = paused;
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Created && b.IsLive)
            {
                RunAppPause(b, paused);
            }
        }

        if (paused)
        {
            Preferences.Flush(PauseSaveWait);
        }
    }

    /// <summary>
    /// Adds an object built at run time as a scene root. Between frames it joins at once; during a
    /// frame it joins at the frame's end (see <see cref="Frame"/>), so no hook loop of the frame
    /// sees the scene change under it. Its created hooks run when it joins.
    /// </summary>
    public SceneObject Add(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Engine is not null)
        {
            throw new InvalidOperationException($"{root.Name} is already in the scene");
        }

        if (root.Parent is not null)
        {
            throw new InvalidOperationException($"{root.Name} has a parent; add the root instead");
        }

        if (_adds.Contains(root))
        {
            throw new InvalidOperationException($"{root.Name} is already being added");
        }

        if (_inFrame)
        {
            _adds.Add(root);
            return root;
        }

        Join(root);
        return root;
    }

    private void Join(SceneObject root)
    {
        _roots.Add(root);
        Register(root);
        RunCreated(root);
    }

    // The roots added during the frame; created hooks that add more are joined in the same pass.
    private void ApplyAdds()
    {
        for (var i = 0; i < _adds.Count; i++)
        {
            // A root put under a live parent (or destroyed) in the frame it was added has joined
            // that way already: joining it again would list it as a root too and run it twice.
            var root = _adds[i];
            if (root.Parent is null && !root.IsDestroyed && root.Engine is null)
            {
                Join(root);
            }
        }

        _adds.Clear();
    }

    /// <summary>A new instance of a template at a world placement, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = TemplateCloner.Clone(template);
        if (parent is null)
        {
            copy.LocalPosition = position;
            copy.LocalRotation = rotation;
            return Add(copy);
        }

        parent.AddChildRaw(copy, parent.ChildCount);
        copy.Position = position;
        copy.Rotation = rotation;
        if (parent.Engine is not null)
        {
            Register(copy);
            RunCreated(copy);
        }

        return copy;
    }

    /// <summary>Marks a root object to live on across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.KeepsAcrossLoads = true;
    }

    /// <summary>Destroys an object at the end of the frame in which <paramref name="delay"/> seconds of game time have passed.</summary>
    public void Destroy(SceneObject obj, float delay = 0f) => _destroys.Add((obj, null, Time.Now + delay));

    /// <summary>Removes a component at the end of the frame in which <paramref name="delay"/> seconds of game time have passed.</summary>
    public void Destroy(Component component, float delay = 0f) => _destroys.Add((null, component, Time.Now + delay));

    /// <summary>The object at a path of names from a root ("Canvas/Menu/Play"), inactive ones included; null if none.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed)
            {
                continue;
            }

            var found = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live behaviour of type <typeparamref name="T"/>.</summary>
    public IEnumerable<T> BehavioursOf<T>() where T : Behaviour
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && !b.Object.IsDestroyed)
            {
                yield return t;
            }
        }
    }
}
