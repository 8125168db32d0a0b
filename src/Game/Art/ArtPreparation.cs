using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Builds a scene's heavy art (egg meshes with their collider data, shell textures, toy models
/// and portraits, stage art) on worker threads, so the frame that loads the scene only puts
/// objects together. Every piece of art is a thread-safe lazy value: a frame that needs one before
/// its worker is done waits for that one only, and each is built once whoever asks first.
/// </summary>
public static class ArtPreparation
{
    private static readonly Lazy<Task> MenuArt = new(() => Task.Run(BuildMenuArt));
    private static readonly Once EggSceneWork = new();
    private static readonly Once ColoringWork = new();
    private static readonly Once FlightWork = new();
    private static readonly Once DemoWork = new();

    /// <summary>
    /// The menu's art (its icons, stage, dragon, house-ad pictures, sounds) started on worker
    /// threads at once: the window opens meanwhile, and the menu's build then finds it made or
    /// being made. The same work on every call.
    /// </summary>
    public static Task Menu() => MenuArt.Value;

    /// <summary>
    /// The egg scene's art, started on first call, then one rehearsal build of the scene whose
    /// objects are dropped (builders only build objects, so it changes nothing): it compiles the
    /// builder's code, so the real load is as quick as every later one. The same work on every call.
    /// </summary>
    public static Task EggScene(Engine engine) => EggSceneWork.Start(engine, e =>
    {
        BuildEggSceneArt();
        _ = Game.EggScene.Build(e);
    });

    /// <summary>The coloring book: its pictures, then a rehearsal build, so the book opens without a pause.</summary>
    public static Task Coloring(Engine engine) => ColoringWork.Start(engine, e =>
    {
        _ = ColoringPictures.All();
        _ = ColoringScene.Build(e);
    });

    /// <summary>The flight: a rehearsal build makes its tiles, pillars, dragon and panels' art off the frame thread.</summary>
    public static Task Flight(Engine engine) => FlightWork.Start(engine, e => _ = FlyingDragonScene.Build(e));

    /// <summary>The animation demo: a rehearsal build makes the kid, its clips and the stage off the frame thread.</summary>
    public static Task Demo(Engine engine) => DemoWork.Start(engine, e => _ = DemoScene.Build(e));

    /// <summary>A piece of background work started by its first caller; later callers get the same task.</summary>
    private sealed class Once
    {
        private readonly Lock _gate = new();
        private Task? _task;

        public Task Start(Engine engine, Action<Engine> work)
        {
            ArgumentNullException.ThrowIfNull(engine);
            lock (_gate)
            {
                return _task ??= BackgroundWork.Run(() => work(engine));
            }
        }
    }

    // A job that runs behind the first frame's back at background priority.
    private static Action Lowered(Action job) => () =>
    {
        BackgroundWork.Lower();
        job();
    };

    private static void BuildMenuArt()
    {
        var jobs = new List<Action>
        {
            () => _ = ToyArt.MenuDragon(),
            () => _ = ToyAnimations.MenuDragonGraph,
            () => _ = HouseAds.Creatives,
            () => _ = SoundSynth.Sounds,
            () => _ = MenuStageArt.EggTexture.Value,
            () =>
            {
                _ = MenuStageArt.EggFragments.Value;
                _ = MenuStageArt.EggWhole.Value;
                _ = MenuStageArt.UnitSphere.Value;
            },
            () => _ = MenuStageArt.Vignette.Value,
            () => _ = EggStageArt.LoadingEgg.Value,
        };
        foreach (var icon in Icons.All)
        {
            jobs.Add(() => _ = icon.Value);
        }

        Parallel.Invoke(new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1), TaskScheduler = BackgroundWork.Scheduler }, [.. jobs.Select(Lowered)]);
    }

    private static void BuildEggSceneArt()
    {
        var jobs = new List<Action>
        {
            () => _ = EggPieces.Normal,
            () => _ = EggPieces.Dragon,
            () => _ = ToyArt.NormalTemplates(),
            () => _ = ToyArt.DragonTemplates(),
            () => _ = ToyArt.NormalPortrait(0),
            () => _ = ToyArt.DragonPortrait(0),
            () =>
            {
                _ = EggStageArt.Ground.Value;
                _ = EggStageArt.Shadow.Value;
                _ = EggStageArt.Sunburst.Value;
                _ = EggStageArt.MysteryDragonEgg.Value;
                _ = EggStageArt.Sparkle.Value;
                _ = EggStageArt.LitFrame.Value;
                _ = EggStageArt.ListBackground.Value;
                _ = EggStageArt.LoadingEgg.Value;
            },
        };
        for (var i = 0; i < ShellTextures.NormalCount; i++)
        {
            var toy = i;
            jobs.Add(() => _ = ShellTextures.Normal(toy));
        }

        for (var i = 0; i < ShellTextures.DragonCount; i++)
        {
            var toy = i;
            jobs.Add(() => _ = ShellTextures.Dragon(toy));
            jobs.Add(() => _ = ShellTextures.DragonNormalMap(toy));
        }

        // Leave a core for the frame thread and one for the software rasteriser's own threads.
        Parallel.Invoke(new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 2), TaskScheduler = BackgroundWork.Scheduler }, [.. jobs.Select(Lowered)]);
    }
}
