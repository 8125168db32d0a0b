using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The game as the hosts see it, and the one place a run of it is put together: the scene list
/// (the menu first), the embedded settings, the services every run needs (the grown-up's gate in
/// front of every address, the physics layers, the house ads where the host wants them) and a
/// fresh start of the class-wide fields. The window and the headless host both start here.
/// </summary>
public static class EggbloomGame
{
    /// <summary>The scenes of the build, in build order; a scene's index is its place here. New scenes go at the end.</summary>
    public static IReadOnlyList<ISceneBuilder> Scenes { get; } =
    [
        new SceneBuilder(SceneNames.Menu, MainMenuScene.Build),
        new SceneBuilder(SceneNames.Eggs, EggScene.Build, ArtPreparation.EggScene),
        new SceneBuilder(SceneNames.Coloring, ColoringScene.Build, ArtPreparation.Coloring),
        new SceneBuilder(SceneNames.FlyingDragon, FlyingDragonScene.Build, ArtPreparation.Flight),
        new SceneBuilder(SceneNames.Demo, DemoScene.Build, ArtPreparation.Demo),
    ];

    /// <summary>The scene names, in build order.</summary>
    public static IEnumerable<string> SceneNameList => Scenes.Select(s => s.Name);

    /// <summary>The embedded defaults of every text setting; a host may override any of them.</summary>
    public static Settings DefaultSettings() => new(new Dictionary<string, string>
    {
        ["store.host"] = "play.example-store.org",
        ["privacy.url"] = "https://puddlejump.example.org/privacy",
        ["ads.mode"] = "fill",
    });

    /// <summary>
    /// Starts the class-wide fields over, as a fresh start of the app does. Every new engine
    /// made here calls it; tests call it to begin a new run.
    /// </summary>
    public static void NewRun() => GameStatics.Reset();

    /// <summary>
    /// Starts compiling the engine's and the game's code on worker threads (a quarter of the
    /// cores, at least one), so the first frames, the first burst and each first scene do not
    /// stop for the JIT.
    /// </summary>
    public static Task<int> WarmUpCode()
    {
        // The game's own code goes right after the engine and the 3D physics, before the 2D
        // library that only the mini-games use.
        var engine = CodeWarmUp.EngineAssemblies;
        return CodeWarmUp.Start([engine[0], engine[1], typeof(EggbloomGame).Assembly, .. engine.Skip(2)],
            Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
    }

    /// <summary>
    /// Makes the engine for a new run over <paramref name="options"/> (which name the scenes;
    /// normally <see cref="Scenes"/>) and sets up its services. With <paramref name="houseAds"/>
    /// the simulated house-ad network is installed in the mode of the setting "ads.mode".
    /// </summary>
    public static Engine NewEngine(EngineOptions options, bool houseAds)
    {
        ArgumentNullException.ThrowIfNull(options);
        NewRun();
        var engine = new Engine(options);
        SetUp(engine, houseAds);
        return engine;
    }

    /// <summary>The services of a run, on an engine just made: the gate, the physics layers and, if asked, the house ads.</summary>
    public static void SetUp(Engine engine, bool houseAds)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // Every address that leaves the game passes a grown-up's gate first.
        ParentalGate.Guard(engine);
        SetUpPhysicsLayers(engine.Physics3D);
        if (houseAds)
        {
            HouseAds.Install(engine);
        }
    }

    /// <summary>
    /// Loads the first scene. A scene other than the menu is opened as a player would find it
    /// coming from the menu: the egg scene shows its toy list.
    /// </summary>
    public static void StartAt(Engine engine, string scene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (scene == SceneNames.Eggs)
        {
            ManageToys.OpenList = true;
        }

        engine.StartAt(scene);
    }

    /// <summary>
    /// A headless host over a fresh run of the game, started in <paramref name="scene"/> (the menu
    /// unless named), with the embedded settings unless the options carry their own. No ad network
    /// is installed; a test that wants one installs it. <paramref name="extraScenes"/> are added
    /// after the game's own.
    /// </summary>
    public static HeadlessHost Headless(HeadlessOptions? options = null, string? scene = null, IEnumerable<ISceneBuilder>? extraScenes = null)
    {
        options ??= new HeadlessOptions();
        var hostSetUp = options.SetUp;
        options = options with
        {
            Settings = options.Settings ?? DefaultSettings(),
            SetUp = engine =>
            {
                SetUp(engine, houseAds: false);
                hostSetUp?.Invoke(engine);
            },
        };
        NewRun();
        var scenes = extraScenes is null ? Scenes : [.. Scenes, .. extraScenes];
        var host = new HeadlessHost(scenes, options);
        host.Start(scene ?? SceneNames.Menu, StartAt);
        return host;
    }

    /// <summary>
    /// Knocked-off shell pieces (layer 13) meet only the ground, so they never jam against the egg
    /// or each other; chocolate chunks meet the ground and the capsule but not each other.
    /// </summary>
    private static void SetUpPhysicsLayers(PhysicsWorld3D physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer != EggScene.GroundLayer)
            {
                physics.IgnoreLayerCollision(Eggs.FallenPieceLayer, layer);
            }
        }

        physics.IgnoreLayerCollision(EggScene.ChocolateLayer, EggScene.ChocolateLayer);
    }
}
