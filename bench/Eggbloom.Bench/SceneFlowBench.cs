using System.Diagnostics;
using System.Globalization;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>
/// The frames a player feels, in the order a first run meets them: the menu before, during and
/// after its egg bursts, Play and the first load of the egg scene (its art is built then unless it
/// was built in the background), the toy list, the frame a toy is chosen, a later load of the egg
/// scene, and the parade of a full collection. Runs first in a fresh process, so first loads are
/// really first (JIT, art, collider data included).
/// </summary>
internal static class SceneFlowBench
{
    private const float FrameTime = 1f / 60f;
    private const int MaxLoadFrames = 600;
    private const int BackgroundBudgetSeconds = 4;
    private static readonly TimeSpan WindowFirstFrame = TimeSpan.FromMilliseconds(450);

    public static int Run(TextWriter output)
    {
        FramePhase.RealTime = true;
        try
        {
            return Play(output);
        }
        finally
        {
            FramePhase.RealTime = false;
        }
    }

    private static int Play(TextWriter output)
    {
        var phases = new List<FramePhase>();

        // As in the window: the physics is rehearsed on a worker while the window opens (its first
        // frame comes about 0.45 s after the start), and the code is compiled ahead once the
        // first frame is up.
        var rehearsalStart = Stopwatch.GetTimestamp();
        var rehearsalMs = 0.0;
        var rehearsal = Engine.RehearsePhysics().ContinueWith(_ => rehearsalMs = Stopwatch.GetElapsedTime(rehearsalStart).TotalMilliseconds, TaskScheduler.Default);

        // The window compiles the engine's per-frame types beside its opening (with its own drawing).
        _ = Task.Run(static () => CodeWarmUp.PrepareFrameCode([]));
        _ = rehearsal.Wait(WindowFirstFrame);
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = Consented(), FrameTime = FrameTime }, SceneNames.Menu);

        // As the window does once it has started the first scene, off the frame thread.
        var sceneStart = Stopwatch.GetTimestamp();
        var sceneMethods = CodeWarmUp.PrepareScene(host.Engine);
        var sceneMs = Stopwatch.GetElapsedTime(sceneStart).TotalMilliseconds;

        // As the window runs it: loads wait for art built in the background, started after the first frame.
        host.Engine.LoadsWaitForContent = true;
        var opening = new FramePhase("menu, first second", true);
        opening.Step(host);
        BackgroundWork.Start();
        var warmStart = Stopwatch.GetTimestamp();
        var warmUp = EggbloomGame.WarmUpCode();
        var warmMs = 0.0;
        var warmed = warmUp.ContinueWith(_ => warmMs = Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds, TaskScheduler.Default);
        var started = Stopwatch.GetTimestamp();
        var background = host.Engine.PrepareOtherScenes();
        opening.Steps(host, 59);
        phases.Add(opening);

        // Headless frames run far faster than the window's: the window shows 4 s of menu before
        // the burst, so here the background work is given the time it would have had.
        if (!background.Wait(TimeSpan.FromSeconds(BackgroundBudgetSeconds)))
        {
            throw new InvalidOperationException($"the background preparation took more than {BackgroundBudgetSeconds} s");
        }

        var backgroundMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        // ... and the runtime the same wall time to promote the code the menu runs hot, as it
        // would by the burst (the menu's frames before it run in the window's 4 s).
        var left = TimeSpan.FromSeconds(BackgroundBudgetSeconds) - Stopwatch.GetElapsedTime(started);
        if (left > TimeSpan.Zero)
        {
            Task.Delay(left).Wait();
        }

        var before = new FramePhase("menu, before the burst", true, steady: true);
        before.Steps(host, 170);
        phases.Add(before);

        // The burst comes 4 s after the start; these frames hold it and the fragments flying.
        var burst = new FramePhase("menu egg burst", true);
        burst.Steps(host, 100);
        phases.Add(burst);

        var after = new FramePhase("menu after the burst", true, steady: true);
        after.Steps(host, 400);
        phases.Add(after);

        var firstLoad = new FramePhase("Play, first load of the egg scene", true);
        host.TapUi(PathOf(host, "Play"));
        UntilScene(host, firstLoad, SceneNames.Eggs);
        firstLoad.Steps(host, 30);
        phases.Add(firstLoad);

        var list = new FramePhase("toy list", true, steady: true);
        list.Steps(host, 120);
        phases.Add(list);

        var choice = new FramePhase("a toy chosen, its egg shown", true);
        host.TapUi("Canvas/ListToys/Normal/Toy0");
        choice.Steps(host, 90);
        phases.Add(choice);

        var laterLoad = new FramePhase("later load of the egg scene", true);
        ManageToys.OpenList = true;
        var shown = host.Engine.BehavioursOf<ManageToys>().Single().Object;
        host.Engine.LoadScene(SceneNames.Eggs);
        Until(host, laterLoad, () => shown.IsDestroyed, "the egg scene did not load again");
        laterLoad.Steps(host, 30);
        phases.Add(laterLoad);

        phases.Add(MiniGame(host, "coloring", "Coloring", SceneNames.Coloring));
        ManageToys.OpenList = true;
        host.Engine.LoadScene(SceneNames.Eggs);
        UntilScene(host, new FramePhase("", false), SceneNames.Eggs);
        phases.Add(MiniGame(host, "flight", "FlyingDragon", SceneNames.FlyingDragon));

        var demo = new FramePhase("first load of the animation demo", true);
        host.Engine.LoadScene(SceneNames.Demo);
        UntilScene(host, demo, SceneNames.Demo);
        demo.Steps(host, 30);
        phases.Add(demo);

        var menuAgain = new FramePhase("later load of the menu", true);
        host.Engine.LoadScene(SceneNames.Menu);
        UntilScene(host, menuAgain, SceneNames.Menu);
        menuAgain.Steps(host, 30);
        phases.Add(menuAgain);

        // A full collection: the egg scene after a Next shows every toy dancing in a line.
        var all = Consented();
        for (var i = 0; i < ToyArt.NormalTemplates().Length; i++)
        {
            all.SetInt(StoreKeys.NormalToy(i), 1);
        }

        var paradeHost = EggbloomGame.Headless(new HeadlessOptions { Preferences = all, FrameTime = FrameTime }, SceneNames.Menu);
        ManageToys.OpenList = false;
        ManageToys.NextSkins = true;
        paradeHost.Engine.LoadScene(SceneNames.Eggs);

        // Every dancer dances once first (a wave step each 0.45 s): a first dance looks up its
        // animation targets once; the steady parade is what follows.
        paradeHost.Step(330);
        if (paradeHost.Engine.BehavioursOf<ToyParade>().SingleOrDefault() is not { Object.ActiveInTree: true })
        {
            throw new InvalidOperationException("the parade did not show: the benchmark no longer plays the scene it claims to measure");
        }

        var parade = new FramePhase("parade of the whole collection", true, steady: true);
        parade.Steps(paradeHost, 600);
        phases.Add(parade);

        if (JitNames.Current is not null)
        {
            JitNames.Settle();
        }

        output.WriteLine("Scene flow, per-frame game cost (headless, no drawing), 1280 x 720, 60 frames a second");
        output.WriteLine(FramePhase.Header);
        foreach (var p in phases)
        {
            output.WriteLine(p.Format());
        }

        output.WriteLine("Steady phases (marked) must allocate nothing in any frame; load phases count from the tap to 30 frames after the new scene runs.");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Background preparation (the other scenes' art and rehearsal builds) took {backgroundMs:F0} ms of wall time, against the {BackgroundBudgetSeconds} s the menu plays before its burst."));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The first scene's components' code ({sceneMethods} methods) was compiled in {sceneMs:F0} ms before its first frame."));
        rehearsal.Wait();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The launch's rehearsal (physics and engine frames) took {rehearsalMs:F0} ms, against the {WindowFirstFrame.TotalMilliseconds:F0} ms before the window's first frame."));
        warmed.Wait();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{warmUp.Result} methods were compiled ahead in {warmMs:F0} ms, from the first frame on."));
        return 0;
    }

    /// <summary>
    /// Waits until the runtime has stopped compiling methods in the background (the optimised
    /// versions of the code that ran often), as it does in the window within the first seconds
    /// of play; a headless pass runs too fast for that to happen while it plays.
    /// </summary>
    public static void AwaitTieredCompilation()
    {
        const int QuietMs = 500;
        const int MaxWaitMs = 20_000;
        var started = Stopwatch.GetTimestamp();
        var count = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = Stopwatch.GetTimestamp();
        using var never = new ManualResetEventSlim();
        while (Stopwatch.GetElapsedTime(quietSince).TotalMilliseconds < QuietMs && Stopwatch.GetElapsedTime(started).TotalMilliseconds < MaxWaitMs)
        {
            never.Wait(50);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != count)
            {
                count = now;
                quietSince = Stopwatch.GetTimestamp();
            }
        }
    }

    /// <summary>From the toy list through the mini-games menu's card into its scene, and 30 frames there.</summary>
    private static FramePhase MiniGame(HeadlessHost host, string name, string card, string scene)
    {
        var phase = new FramePhase($"mini-games, first load of the {name}", true);
        host.TapUi("Canvas/ListToys/Bottom/OpenMiniGames");
        phase.Steps(host, 10);
        host.TapUi($"Canvas/PanelMiniGames/Card/{card}");
        UntilScene(host, phase, scene);
        phase.Steps(host, 30);
        return phase;
    }

    private static MemoryPreferences Consented()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(StoreKeys.Consent, 1);
        return prefs;
    }

    private static void UntilScene(HeadlessHost host, FramePhase phase, string scene) =>
        Until(host, phase, () => host.SceneName == scene, $"{scene} did not load");

    /// <summary>
    /// Plays frames until a load has happened. The scene's objects are built on a worker thread
    /// meanwhile; headless frames take microseconds, so each waiting frame leaves a millisecond
    /// between it and the next, as the window's frames leave far more.
    /// </summary>
    private static void Until(HeadlessHost host, FramePhase phase, Func<bool> loaded, string failure)
    {
        using var never = new ManualResetEventSlim();
        for (var i = 0; !loaded(); i++)
        {
            if (i > MaxLoadFrames)
            {
                throw new InvalidOperationException($"{failure} within {MaxLoadFrames} frames");
            }

            phase.Step(host);
            never.Wait(1);
        }
    }

    private static string PathOf(HeadlessHost host, string name)
    {
        foreach (var root in host.Engine.Roots)
        {
            if (Find(root, name) is { } found)
            {
                return found.Path;
            }
        }

        throw new InvalidOperationException($"no object named {name}");
    }

    private static SceneObject? Find(SceneObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }

        foreach (var child in obj.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
