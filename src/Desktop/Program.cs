using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Desktop;

internal static class Program
{
    private static readonly AppInfo App = AppInfo.Default(RuntimePlatform.LinuxDesktop);
    private static GameLog? _log;

    private static int Main(string[] args)
    {
        // An error that nothing caught, on any thread, ends the run with one line and a non-zero exit.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            FatalErrors.Report(App, e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"), _log, Console.Error.WriteLine, Environment.Exit);
        try
        {
            return Run(args);
        }
#pragma warning disable CA1031 // the last resort: one line with the version instead of a runtime dump
        catch (Exception e)
        {
            FatalErrors.Report(App, e, _log, Console.Error.WriteLine, _ => { });
            return FatalErrors.ExitCode;
        }
#pragma warning restore CA1031
    }

    private static int Run(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options is null)
        {
            return Fail(error, 2);
        }

        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage(EggbloomGame.SceneNameList));
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine($"{App.ProductName} {App.Version}");
            return 0;
        }

        var start = options.Scene ?? SceneNames.Menu;
        if (!EggbloomGame.SceneNameList.Contains(start))
        {
            return Fail($"--scene: no scene \"{start}\" (scenes: {string.Join(", ", EggbloomGame.SceneNameList)})", 2);
        }

        InputScript? script = null;
        if (options.Script is { } scriptPath && (script = InputScript.Load(scriptPath, out var scriptError)) is null)
        {
            return Fail(scriptError, 2);
        }

        if (DisplayProbe.Problem() is { } noDisplay)
        {
            return Fail(noDisplay, 1);
        }

        var settings = EggbloomGame.DefaultSettings();
        if (options.AdsMode is { } ads)
        {
            settings.Set("ads.mode", ads);
        }

        var log = _log = new GameLog();
        log.AddSink(Console.WriteLine);
        using var logFile = FileLogSink.Attach(log, DataDirectories.ResolveState(DataDirectories.ProcessEnvironment), Console.Error);

        // The store opens before the window so a folder that cannot be used stops the game with one line.
        var storage = StorageOpener.Open(options.DataDir, log);
        if (storage.Store is not { } store)
        {
            return Fail(storage.Error ?? "the preferences store could not be opened", 1);
        }

        using var storeLifetime = store;
        using var window = Window.Open(App.ProductName, options.Width, options.Height, options.Fullscreen);
        using var audio = RaylibAudioDevice.Open(log);
        var seed = options.Frames > 0 || script is not null ? 1UL : (ulong)Environment.TickCount64;
        var engine = EggbloomGame.NewEngine(new EngineOptions
        {
            Scenes = EggbloomGame.Scenes,
            Preferences = store,
            Log = log,
            Random = new SeededRandom(seed),
            LooksRandom = new SeededRandom(seed, SeededRandom.LooksStream),
            App = App,
            Settings = settings,
            Audio = audio,
            Urls = new SystemUrlOpener(log),
        }, houseAds: true);
        EggbloomGame.StartAt(engine, start);
        var frames = script is null ? options.Frames : Math.Max(options.Frames, script.LastFrame);
        return window.Run(engine, frames, options.Screenshot, script, e => Console.Error.WriteLine($"eggbloom: {e}"));
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine($"eggbloom: {message}");
        return code;
    }
}
