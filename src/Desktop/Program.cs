using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var app = AppInfo.Default(RuntimePlatform.LinuxDesktop);
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            return Fail(error, 2);
        }

        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine($"{app.ProductName} {app.Version}");
            return 0;
        }

        var scenes = GameBuild.Scenes();
        var start = options.Scene ?? SceneNames.Menu;
        if (!scenes.Any(s => s.Name == start))
        {
            return Fail($"--scene: no scene \"{start}\" (scenes: {string.Join(", ", scenes.Select(s => s.Name))})", 2);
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

        var settings = GameBuild.DefaultSettings();
        if (options.AdsMode is { } ads)
        {
            settings.Set("ads.mode", ads);
        }

        var log = new GameLog();
        log.AddSink(Console.WriteLine);
        using var logFile = FileLogSink.Attach(log, DataDirectories.ResolveState(DataDirectories.ProcessEnvironment), Console.Error);

        // The store opens before the window so a folder that cannot be used stops the game with one line.
        var storage = StorageOpener.Open(options.DataDir, log);
        if (storage.Store is not { } store)
        {
            return Fail(storage.Error ?? "the preferences store could not be opened", 1);
        }

        using var storeLifetime = store;
        var memory = RememberWindow(options, script is not null, log);
        var place = memory?.Start ?? new WindowPlacement(options.Width, options.Height, null, null, options.Fullscreen);
        // With a memory the window opens windowed and goes fullscreen once placed, so leaving
        // fullscreen brings back the remembered window.
        using var window = Window.Open(app.ProductName, place.Width, place.Height, memory is null && place.Fullscreen);
        memory?.Apply();
        window.Memory = memory;
        using var audio = RaylibAudioDevice.Open(log);
        var engine = new Engine(new EngineOptions
        {
            Scenes = scenes,
            Preferences = store,
            Log = log,
            Random = new SeededRandom(options.Frames > 0 || script is not null ? 1UL : (ulong)Environment.TickCount64),
            App = app,
            Settings = settings,
            Audio = audio,
            Urls = new SystemUrlOpener(log),
        });

        // Every address that leaves the game passes a grown-up's gate first.
        ParentalGate.Guard(engine);
        HouseAds.Install(engine);
        engine.StartAt(start);
        var frames = script is null ? options.Frames : Math.Max(options.Frames, script.LastFrame);
        return window.Run(engine, frames, options.Screenshot, script, e => Console.Error.WriteLine($"eggbloom: {e}"));
    }

    /// <summary>
    /// The window memory in the data folder; none for runs of fixed length or scripted input, whose
    /// pictures must not depend on how the window was last left.
    /// </summary>
    private static WindowMemory? RememberWindow(Options options, bool scripted, GameLog log)
    {
        if (options.Frames > 0 || scripted || DataDirectories.ResolveData(options.DataDir, DataDirectories.ProcessEnvironment) is not { } dir)
        {
            return null;
        }

        var size = options.SizeGiven ? (options.Width, options.Height) : ((int, int)?)null;
        var defaults = new WindowPlacement(options.Width, options.Height, null, null, false);
        return WindowMemory.Open(dir, log, size, options.Fullscreen, defaults);
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine($"eggbloom: {message}");
        return code;
    }
}
