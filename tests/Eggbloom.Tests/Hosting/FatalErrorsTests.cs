/*
 * Checks that FatalErrors.Report turns an exception into one console line and a non-zero exit
 * code, with a log, without one, and with a log whose sink throws. The console and the exit are
 * passed in as delegates, so the tests collect the line and the code while the test process keeps
 * running.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.Hosting;

public sealed class FatalErrorsTests
{
    private static readonly AppInfo App = AppInfo.Default(RuntimePlatform.Headless);

    /// <summary>
    /// Throwing fills in the stack trace, which an exception that was only constructed lacks;
    /// without it the later check for "   at " would prove nothing.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unhandled_error_ends_with_one_line_with_the_version_and_a_non_zero_exit(bool withLog)
    {
        var log = withLog ? new GameLog() : null;
        var console = new List<string>();
        // The console is also a sink of the log here, so a line sent both ways would appear twice
        // and fail Assert.Single.
        log?.AddSink(console.Add);
        int? exit = null;

        FatalErrors.Report(App, Thrown(new InvalidOperationException("the egg\nfell over")), log, console.Add, c => exit = c);

        var line = Assert.Single(console);
        Assert.StartsWith($"{App.ProductName} {App.Version}: fatal error: InvalidOperationException: the egg fell over", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", line, StringComparison.Ordinal);
        Assert.NotEqual(0, exit);
        Assert.Equal(FatalErrors.ExitCode, exit);
        if (log is not null)
        {
            Assert.Equal(line, Assert.Single(log.Lines));
        }
    }

    [Fact]
    public void A_log_sink_that_fails_still_lets_the_line_reach_the_console()
    {
        var log = new GameLog();
        log.AddSink(_ => throw new IOException("disk full"));
        var console = new List<string>();
        int? exit = null;

        FatalErrors.Report(App, new FormatException("bad"), log, console.Add, c => exit = c);

        Assert.Contains("fatal error: FormatException: bad", Assert.Single(console), StringComparison.Ordinal);
        Assert.Equal(FatalErrors.ExitCode, exit);
    }
}
