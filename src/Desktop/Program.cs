/*
 * Starts the desktop game and turns each outcome into an exit code. Main installs the process-wide
 * error handler before anything else, then calls Run, which deals with bad options, help and
 * version itself and passes the rest to DesktopHost.Run.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Desktop;

internal static class Program
{
    private static readonly AppInfo App = AppInfo.Default(RuntimePlatform.LinuxDesktop);
    /// <summary>
    /// Null until DesktopHost.Run calls back with a log, so an earlier error is reported without
    /// one.
    /// </summary>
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
            // The exit action is empty because Main returns the code itself; the handler above has
            // nothing to return and passes Environment.Exit.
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

        return DesktopHost.Run(options, App, log => _log = log, Fail);
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine($"eggbloom: {message}");
        return code;
    }
}
