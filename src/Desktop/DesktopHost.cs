using System.Diagnostics;
using System.Globalization;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Desktop;

/// <summary>
/// The game in a window: checks what the options name, opens the log, the store, the window and
/// the audio device, makes the run through <see cref="EggbloomGame"/> and plays it to the end.
/// </summary>
internal static class DesktopHost
{
    /// <summary>Runs the game; returns the exit code. <paramref name="fail"/> prints one line and gives the code back.</summary>
    public static int Run(GameOptions options, AppInfo app, Action<GameLog> logCreated, Func<string, int, int> fail)
    {
        // SQLite loads on a worker from the start: the store opens later, beside the window.
        _ = StorageOpener.WarmUp();
        var start = options.Scene ?? SceneNames.Menu;
        if (!EggbloomGame.SceneNameList.Contains(start))
        {
            return fail($"--scene: no scene \"{start}\" (scenes: {string.Join(", ", EggbloomGame.SceneNameList)})", 2);
        }

        InputScript? script = null;
        if (options.Script is { } scriptPath && (script = InputScript.Load(scriptPath, out var scriptError)) is null)
        {
            return fail(scriptError, 2);
        }

        if (DisplayProbe.Problem() is { } noDisplay)
        {
            return fail(noDisplay, 1);
        }

        // The menu's art is painted, the physics rehearsed and fontconfig asked for the font, on
        // worker threads while the store and the window open.
        _ = ArtPreparation.Menu();
        _ = Engine.RehearsePhysics();
        Fonts.StartLookup();

        var settings = EggbloomGame.DefaultSettings();
        if (options.AdsMode is { } ads)
        {
            settings.Set("ads.mode", ads);
        }

        var log = new GameLog();
        logCreated(log);
        log.AddSink(Console.WriteLine);
        using var logFile = FileLogSink.Attach(log, DataDirectories.ResolveState(DataDirectories.ProcessEnvironment), Console.Error, TimeProvider.System, app.Version);

        // The store, the audio device and the game itself are made on a worker thread while the
        // window opens: each takes a good part of the start-up and none needs the window. A folder
        // that cannot be used still stops the game with one line.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var seed = options.Frames > 0 || script is not null ? 1UL : (ulong)Environment.TickCount64;
        var making = Task.Run(() => Make(options, app, settings, log, seed, start));
        WindowMemory? memory;
        Window window;
        try
        {
            memory = RememberWindow(options, script is not null, log);
            var place = memory?.Start ?? new WindowPlacement(options.Width, options.Height, null, null, options.Fullscreen);

            // With a memory the window opens windowed and goes fullscreen once placed, so leaving
            // fullscreen brings back the remembered window.
            window = Window.Open(app.ProductName, place.Width, place.Height, memory is null && place.Fullscreen, log.Write);
        }
        catch
        {
            making.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    t.Result.Dispose();
                }
            }, TaskScheduler.Default).Wait();
            throw;
        }

        using var windowLifetime = window;
        memory?.Apply();
        window.Memory = memory;

        // Once the first frame is up, the code is compiled ahead on worker threads, so the first
        // burst, the first knock and each first scene do not stop for the JIT. Started earlier,
        // beside the window and the store, it held the first frame back by 0.1-0.2 s.
        window.FirstFrameShown = () =>
        {
            var compiling = Stopwatch.StartNew();
            _ = EggbloomGame.WarmUpCode().ContinueWith(t => log.Write(string.Create(CultureInfo.InvariantCulture,
                $"Code compiled ahead on worker threads: {t.Result} methods in {compiling.ElapsedMilliseconds} ms")), TaskScheduler.Default);
        };
        window.PrepareTargets();
        using var made = making.GetAwaiter().GetResult();
        if (made.Engine is not { } engine)
        {
            return fail(made.Error ?? "the preferences store could not be opened", 1);
        }

        var frames = script is null ? options.Frames : Math.Max(options.Frames, script.LastFrame);
        return window.Run(engine, frames, options.Screenshot, script, e => Console.Error.WriteLine($"eggbloom: {e}"));
    }

    /// <summary>The store, the audio device and the engine started at its first scene; or why not.</summary>
    private sealed class Made : IDisposable
    {
        public Engine? Engine;
        public string? Error;
        public IDisposable? Store;
        public RaylibAudioDevice? Audio;

        public void Dispose()
        {
            Audio?.Dispose();
            Store?.Dispose();
        }
    }

    private static Made Make(GameOptions options, AppInfo app, Settings settings, GameLog log, ulong seed, string start)
    {
        var made = new Made();
        var storage = StorageOpener.Open(options.DataDir, log);
        if (storage.Store is not { } store)
        {
            made.Error = storage.Error;
            return made;
        }

        made.Store = store;
        try
        {
            var audio = made.Audio = RaylibAudioDevice.Open(log);
            var engine = EggbloomGame.NewEngine(new EngineOptions
            {
                Scenes = EggbloomGame.Scenes,
                Preferences = store,
                Log = log,
                Random = new SeededRandom(seed),
                LooksRandom = new SeededRandom(seed, SeededRandom.LooksStream),
                App = app,
                Settings = settings,
                Audio = audio,
                Urls = new SystemUrlOpener(log),
                Pictures = PicturesFolderWriter.ForUser(DataDirectories.ProcessEnvironment) ?? (IPictureWriter)new NowherePictureWriter(),
            }, houseAds: true);

            // A save that fails shows the grown-up a short notice; play goes on.
            SaveNotice.Install(engine, store);

            // Scene loads wait for art built off the frame thread rather than freezing a frame for it.
            engine.LoadsWaitForContent = true;
            EggbloomGame.StartAt(engine, start);

            // Still beside the window's opening: the first scene's own code is compiled for its first frame.
            CodeWarmUp.PrepareScene(engine);
            made.Engine = engine;
            return made;
        }
        catch
        {
            made.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The window memory in the data folder; none for runs of fixed length or scripted input, whose
    /// pictures must not depend on how the window was last left.
    /// </summary>
    private static WindowMemory? RememberWindow(GameOptions options, bool scripted, GameLog log)
    {
        if (options.Frames > 0 || scripted || DataDirectories.ResolveData(options.DataDir, DataDirectories.ProcessEnvironment) is not { } dir)
        {
            return null;
        }

        return WindowMemory.Open(dir, log, options);
    }
}
