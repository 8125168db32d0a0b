using System.ComponentModel;
using System.Diagnostics;

namespace Eggbloom.Platform;

/// <summary>
/// Opens web addresses in the desktop's browser through "xdg-open" ("open" on macOS). The address
/// is handed over as one argument, never through a shell, and only http and https addresses go out.
/// </summary>
public sealed class SystemUrlOpener(GameLog log) : IUrlOpener
{
    public void Open(string url)
    {
        if (!WebAddress.IsWeb(url))
        {
            log.Write($"Refused to open \"{url}\": only http and https addresses are opened");
            return;
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            log.Write($"Opened {url}");
        }
        catch (Win32Exception e)
        {
            log.Write($"Could not open {url}: {e.Message}");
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
