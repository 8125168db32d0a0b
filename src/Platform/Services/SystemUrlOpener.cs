using System.ComponentModel;
using System.Diagnostics;

namespace Eggbloom.Platform;

/// <summary>
/// Opens web addresses in the desktop's browser through "xdg-open" ("open" on macOS). The address
/// is handed over as one argument, never through a shell, and only http and https addresses go out.
/// A missing opener fails at once; an opener that starts and then gives up (no browser) is
/// reported as failed when it exits, from a background thread.
/// </summary>
public sealed class SystemUrlOpener(GameLog log) : IUrlOpener
{
    /// <summary>Starts the opener on an http or https address; <paramref name="done"/> hears the outcome, maybe from another thread.</summary>
    public void Open(string url, Action<UrlOutcome>? done = null)
    {
        if (!WebAddress.IsWeb(url))
        {
            log.Write($"Refused to open \"{url}\": only http and https addresses are opened");
            done?.Invoke(UrlOutcome.Failed);
            return;
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            log.Write($"Could not open {url}: {e.Message}");
            done?.Invoke(UrlOutcome.Failed);
            return;
        }

        if (process is null)
        {
            log.Write($"Could not open {url}: the opener did not start");
            done?.Invoke(UrlOutcome.Failed);
            return;
        }

        log.Write($"Opened {url}");
        done?.Invoke(UrlOutcome.Opened);
        _ = WatchAsync(process, url, done);
    }

    private async Task WatchAsync(Process process, string url, Action<UrlOutcome>? done)
    {
        using (process)
        {
            // Read both pipes so a chatty opener never blocks on them.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            await Task.WhenAll(output, errors).ConfigureAwait(false);
            if (process.ExitCode != 0)
            {
                var why = errors.Result.Trim().Split('\n')[0];
                log.Write($"Could not open {url}: the opener ended with code {process.ExitCode}{(why.Length > 0 ? ": " + why : "")}");
                done?.Invoke(UrlOutcome.Failed);
            }
        }
    }
}

/// <summary>The one test of which addresses may leave the game.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWeb(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        uri.Host.Length > 0;
}
