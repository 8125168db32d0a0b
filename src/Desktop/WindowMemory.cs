using System.Globalization;
using System.Numerics;
using System.Text;
using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>Where and how big the window was: its windowed size and position, and whether it was fullscreen.</summary>
internal readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>A monitor's rectangle on the desktop, in pixels.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Keeps the window's size, position and fullscreen between runs in a small text file in the data
/// folder, replaced atomically (written beside it, flushed to disk, renamed over it). A damaged or
/// strange file is ignored. The command line wins over the memory: --size picks the size and a
/// windowed start, --fullscreen a fullscreen one. A remembered size larger than the monitor shrinks
/// to fit, and a position off every monitor is dropped.
/// </summary>
internal sealed class WindowMemory
{
    public const string FileName = "window.cfg";
    public const int MinSide = 160;
    public const int MaxSide = 16384;

    // The file is a handful of short lines; anything bigger is not ours.
    private const int MaxFileBytes = 4096;

    // How often the windowed placement is read back while the game runs (each read asks the X server).
    private const int ObserveEveryFrames = 30;

    // A position counts as on a monitor when this corner of the title bar is on it.
    private const int GripInset = 40;

    private readonly string _path;
    private readonly GameLog _log;
    private WindowPlacement _current;

    private WindowMemory(string path, GameLog log, WindowPlacement start)
    {
        _path = path;
        _log = log;
        _current = start;
    }

    public string FilePath => _path;

    /// <summary>The placement the window opens with (before it is fitted to a monitor).</summary>
    public WindowPlacement Start => _current;

    /// <summary>
    /// The memory kept in <paramref name="dataDir"/> with the command line over it: --size (even
    /// at the default size) and --fullscreen, as typed, win; the option's size is the default.
    /// </summary>
    public static WindowMemory Open(string dataDir, GameLog log, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var size = options.SizeGiven ? (options.Width, options.Height) : ((int, int)?)null;
        var defaults = new WindowPlacement(options.Width, options.Height, null, null, false);
        return Open(dataDir, log, size, options.Fullscreen, defaults);
    }

    /// <summary>The memory kept in <paramref name="dataDir"/>, with the command line applied over what was saved.</summary>
    public static WindowMemory Open(string dataDir, GameLog log, (int Width, int Height)? requestedSize, bool requestedFullscreen, WindowPlacement defaults)
    {
        var path = Path.Combine(dataDir, FileName);
        var saved = Load(path, log);
        return new WindowMemory(path, log, Choose(saved, requestedSize, requestedFullscreen, defaults, []));
    }

    /// <summary>
    /// The placement to open with: the command line's size or fullscreen where given, else the saved
    /// placement, else the defaults; fitted to the monitors when they are known.
    /// </summary>
    public static WindowPlacement Choose(WindowPlacement? saved, (int Width, int Height)? requestedSize, bool requestedFullscreen,
        WindowPlacement defaults, IReadOnlyList<MonitorArea> monitors)
    {
        WindowPlacement p;
        if (requestedSize is { } size)
        {
            // An explicit size is taken as it is, windowed unless --fullscreen says so too.
            p = new WindowPlacement(size.Width, size.Height, saved?.X, saved?.Y, requestedFullscreen);
            return Fit(p, monitors, clampSize: false);
        }

        p = saved ?? defaults;
        if (requestedFullscreen)
        {
            p = p with { Fullscreen = true };
        }

        return Fit(p, monitors, clampSize: true);
    }

    /// <summary>
    /// Keeps a position only when the window's title bar lands on a monitor, and shrinks a size that
    /// is larger than that monitor (or the first one when there is no position).
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement p, IReadOnlyList<MonitorArea> monitors, bool clampSize)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return p;
        }

        MonitorArea? on = null;
        if (p is { X: { } x, Y: { } y })
        {
            foreach (var m in monitors)
            {
                if (m.Contains(x + GripInset, y + GripInset / 2))
                {
                    on = m;
                    break;
                }
            }

            if (on is null)
            {
                p = p with { X = null, Y = null };
            }
        }

        var monitor = on ?? monitors[0];
        if (clampSize)
        {
            p = p with
            {
                Width = Math.Clamp(p.Width, MinSide, Math.Max(MinSide, monitor.Width)),
                Height = Math.Clamp(p.Height, MinSide, Math.Max(MinSide, monitor.Height)),
            };
        }

        // Pull a kept position back so the whole window is on its monitor where it fits.
        if (on is { } m2 && p is { X: { } px, Y: { } py })
        {
            var nx = Math.Max(m2.X, Math.Min(px, m2.X + m2.Width - p.Width));
            var ny = Math.Max(m2.Y, Math.Min(py, m2.Y + m2.Height - p.Height));
            p = p with { X = nx, Y = ny };
        }

        return p;
    }

    /// <summary>Reads a saved placement; null when there is none or it cannot be trusted.</summary>
    public static WindowPlacement? Load(string path, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length > MaxFileBytes)
            {
                log.Write($"Window memory ignored: {path} is too large to be ours");
                return null;
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Window memory ignored: {path} could not be read ({e.Message.ReplaceLineEndings(" ")})");
            return null;
        }

        var placement = Parse(text);
        if (placement is null)
        {
            log.Write($"Window memory ignored: {path} is damaged");
        }

        return placement;
    }

    /// <summary>The placement in the file's text, or null when a size is missing or out of range.</summary>
    public static WindowPlacement? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int? width = null, height = null, x = null, y = null;
        var fullscreen = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                return null;
            }

            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            var ok = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n);
            switch (key)
            {
                case "width" when ok && n is >= MinSide and <= MaxSide:
                    width = n;
                    break;
                case "height" when ok && n is >= MinSide and <= MaxSide:
                    height = n;
                    break;
                case "x" when ok && Math.Abs(n) <= MaxSide * 4:
                    x = n;
                    break;
                case "y" when ok && Math.Abs(n) <= MaxSide * 4:
                    y = n;
                    break;
                case "fullscreen" when ok && n is 0 or 1:
                    fullscreen = n == 1;
                    break;
                case "width" or "height" or "x" or "y" or "fullscreen":
                    return null;
                default:
                    // A key from a later version: not ours to judge.
                    break;
            }
        }

        if (width is not { } w || height is not { } h)
        {
            return null;
        }

        // A position needs both coordinates.
        return x is not null && y is not null
            ? new WindowPlacement(w, h, x, y, fullscreen)
            : new WindowPlacement(w, h, null, null, fullscreen);
    }

    public static string Format(WindowPlacement p)
    {
        var s = new StringBuilder();
        s.Append("# The game's window when it last closed; delete this file to forget it.\n");
        s.Append(CultureInfo.InvariantCulture, $"width={p.Width}\nheight={p.Height}\n");
        if (p is { X: { } x, Y: { } y })
        {
            s.Append(CultureInfo.InvariantCulture, $"x={x}\ny={y}\n");
        }

        s.Append(CultureInfo.InvariantCulture, $"fullscreen={(p.Fullscreen ? 1 : 0)}\n");
        return s.ToString();
    }

    /// <summary>Writes the placement atomically: a reader sees the old file or the new one, never a part.</summary>
    public static bool Save(string path, WindowPlacement p, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            var bytes = Encoding.UTF8.GetBytes(Format(p));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Window memory not saved: {e.Message.ReplaceLineEndings(" ")}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the old file, if any, is still whole.
            }

            return false;
        }
    }

    /// <summary>
    /// Fits the start placement to the monitors now that the window exists, moves the window there
    /// and goes fullscreen when it should.
    /// </summary>
    public void Apply()
    {
        var count = Raylib.GetMonitorCount();
        var monitors = new List<MonitorArea>(count);
        for (var i = 0; i < count; i++)
        {
            var pos = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var fitted = Fit(_current, monitors, clampSize: true);
        if (fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }

        if (fitted is { X: { } x, Y: { } y })
        {
            Raylib.SetWindowPosition(x, y);
        }

        _current = fitted;
        if (fitted.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Reads the windowed placement back now and then, and always before going fullscreen.</summary>
    public void Observe(int frame, bool aboutToToggle)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen && (aboutToToggle || frame % ObserveEveryFrames == 0))
        {
            ReadWindowed();
        }
    }

    /// <summary>Saves the placement the window has as the game closes.</summary>
    public void SaveOnClose()
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen)
        {
            ReadWindowed();
        }

        _current = _current with { Fullscreen = fullscreen };
        Save(_path, _current, _log);
    }

    private void ReadWindowed()
    {
        if (Raylib.IsWindowMinimized())
        {
            return;
        }

        Vector2 pos = Raylib.GetWindowPosition();
        _current = _current with
        {
            Width = Math.Clamp(Raylib.GetScreenWidth(), MinSide, MaxSide),
            Height = Math.Clamp(Raylib.GetScreenHeight(), MinSide, MaxSide),
            X = (int)pos.X,
            Y = (int)pos.Y,
        };
    }
}
