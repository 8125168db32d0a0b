using System.Runtime.InteropServices;

namespace Eggbloom.Desktop;

/// <summary>
/// Checks that an X display can be reached before the window library is touched: without one
/// that library ends the process with a segmentation fault that .NET cannot catch.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a display answers; otherwise why not, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display: DISPLAY is not set (the game needs an X11 desktop, or run it under xvfb-run)";
        }

        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero)
            {
                return $"no display: cannot open the X display \"{name}\"";
            }

            _ = XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "no display: libX11.so.6 is missing (install libx11-6)";
        }
        catch (EntryPointNotFoundException)
        {
            return "no display: libX11.so.6 has no XOpenDisplay";
        }
    }
}

/// <summary>Points file descriptor 2 at /dev/null for a while (the sound system's driver chatter).</summary>
internal static partial class StderrMute
{
    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>Runs <paramref name="action"/> with stderr silenced, then restores it.</summary>
    public static void Around(Action action)
    {
        var saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                saved = Dup(2);
                var nul = Open("/dev/null", 1 /* O_WRONLY */);
                if (saved >= 0 && nul >= 0)
                {
                    _ = Dup2(nul, 2);
                }

                if (nul >= 0)
                {
                    _ = Close(nul);
                }
            }
            catch (DllNotFoundException)
            {
                saved = -1;
            }
        }

        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, 2);
                _ = Close(saved);
            }
        }
    }
}
