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
    private readonly List<Sequence> _sequences = [];
    private readonly List<(SceneObject? Obj, Component? Comp, double At)> _destroys = [];
    private readonly Dictionary<Type, object> _services = [];
    private int _pendingScene = -1;
    private bool _removedComponents;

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
        App = options.App;
        Settings = options.Settings;
        Audio = options.Audio;
        Urls = options.Urls;
        Pictures = options.Pictures;
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public IPreferences Preferences { get; }
    public GameLog Log { get; }
    public IRandomSource Random { get; }
    public AppInfo App { get; }
    public Settings Settings { get; }
    public IAudioDevice Audio { get; }
    public IUrlOpener Urls { get; set; }
    public IPictureWriter Pictures { get; }
    public Vibration Vibration { get; } = new();
    public PhysicsWorld3D Physics3D { get; } = new();
    public PhysicsWorld2D Physics2D { get; } = new();

    /// <summary>Drawn over everything and given input first while it shows (ads).</summary>
    public IInputOverlay? Overlay { get; set; }

    /// <summary>The build's scenes; a scene's index is its position here.</summary>
    public IReadOnlyList<ISceneBuilder> SceneList { get; }

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => ActiveSceneIndex < 0 ? "" : SceneList[ActiveSceneIndex].Name;

    /// <summary>The scene's root objects, persistent ones included, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public IReadOnlyList<Canvas> Canvases => _canvases;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public bool AppPaused { get; private set; }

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

    /// <summary>Registers a service that game code finds by type (ad network, bridges).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds with the given input.</summary>
    public void Frame(float realDelta, in InputFrame input, Action? draw = null)
    {
        if (ActiveSceneIndex < 0)
        {
            throw new InvalidOperationException("no scene is loaded: call StartAt first");
        }

        Time.BeginFrame(Math.Max(0f, realDelta));

        // 1. Input: a full-screen overlay takes it first; otherwise the UI and the world both see it.
        if (Overlay is { } overlay && overlay.Capture(input, Screen))
        {
            Input.Sample(default(InputFrame) with { PointerPosition = input.PointerPosition }, Screen.Height);
            ReleaseHeldButton();
        }
        else
        {
            Input.Sample(input, Screen.Height);
            DeliverUiPointer();
        }

        // 2. Begin hooks of behaviours that have not had a frame yet.
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Begun && b.Created && b.IsLive)
            {
                b.Begun = true;
                RunHook(b, Hook.Begin);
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

        // 4. Every-frame hooks.
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Begun && b.IsLive)
            {
                RunHook(b, Hook.Frame);
            }
        }

        // 5. Sequences whose wait is over, then animators.
        ResumeSequences(endOfFrame: false);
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
        ResumeSequences(endOfFrame: true);
        ApplyDestroys(all: false);
        ApplyPendingLoad();
        Compact();
    }

    /// <summary>Loads the first scene at once, before any frame (the host's start).</summary>
    public void StartAt(string sceneName)
    {
        _pendingScene = IndexOf(sceneName);
        ApplyPendingLoad();
    }

    /// <summary>Loads the named scene at the end of this frame.</summary>
    public void LoadScene(string name) => _pendingScene = IndexOf(name);

    /// <summary>Loads the scene with this build index at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SceneList.Count);
        _pendingScene = index;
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

    /// <summary>Tells every live behaviour that the app went to the background or came back.</summary>
    public void SetAppPaused(bool paused)
    {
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
    }

    /// <summary>Adds an object built at run time as a scene root; its created hooks run now.</summary>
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

        _roots.Add(root);
        Register(root);
        RunCreated(root);
        return root;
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
