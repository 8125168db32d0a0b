namespace Eggbloom.Platform;

/// <summary>
/// The last word of a run that failed in a way nothing else caught: one line naming the version
/// and the error, written to the log (and so to its file) and to the console, then a non-zero exit.
/// Never a bare runtime dump.
/// </summary>
public static class FatalErrors
{
    /// <summary>The exit code of a run ended by an unhandled error.</summary>
    public const int ExitCode = 70;

    /// <summary>The one line that reports <paramref name="error"/>.</summary>
    public static string Line(AppInfo app, Exception error)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(error);
        var inner = error is AggregateException { InnerExceptions.Count: 1 } a ? a.InnerExceptions[0] : error;
        var at = inner.TargetSite is { } site ? $" in {site.DeclaringType?.Name}.{site.Name}" : "";
        return $"{app.ProductName} {app.Version}: fatal error: {inner.GetType().Name}: {inner.Message.ReplaceLineEndings(" ")}{at}";
    }

    /// <summary>
    /// Reports an error: the line goes to <paramref name="log"/> when there is one (its sinks reach
    /// the console and the file), else to <paramref name="console"/>; then <paramref name="exit"/>
    /// is called with <see cref="ExitCode"/>.
    /// </summary>
    public static void Report(AppInfo app, Exception error, GameLog? log, Action<string> console, Action<int> exit)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(exit);
        var line = Line(app, error);
        try
        {
            if (log is not null)
            {
                log.Write(line);
            }
            else
            {
                console(line);
            }
        }
#pragma warning disable CA1031 // the report must reach the console even when a log sink fails
        catch (Exception)
        {
            console(line);
        }
#pragma warning restore CA1031

        exit(ExitCode);
    }
}
