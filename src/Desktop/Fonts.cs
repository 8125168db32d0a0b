using System.Diagnostics;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// The UI font: a bold sans face found through fontconfig, rasterised at a few sizes on demand;
/// the library's own font when there is none.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, Font> _bySize = [];
    private readonly string? _path;
    private readonly Font _fallback;

    public Fonts(string? path)
    {
        _path = path;
        _fallback = Raylib.GetFontDefault();
    }

    // fontconfig is asked once a run, on a worker thread, while the window opens.
    private static readonly Lazy<Task<string?>> Lookup = new(() => Task.Run(FindSystemFont));

    /// <summary>Starts looking for the system font in the background; <see cref="SystemFont"/> gives the answer.</summary>
    public static void StartLookup() => _ = Lookup.Value;

    /// <summary>The system font's path (waiting for the lookup if it is still running), or null.</summary>
    public static string? SystemFont() => Lookup.Value.GetAwaiter().GetResult();

    /// <summary>The path of the system's bold sans face, or null when fontconfig has none.</summary>
    public static string? FindSystemFont()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                return null;
            }

            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return file.Length > 0 && File.Exists(file) &&
                   (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? file
                : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public bool UsesSystemFont => _path is not null;

    /// <summary>The font to draw text of <paramref name="pixels"/> height with.</summary>
    public Font For(float pixels)
    {
        if (_path is null)
        {
            return _fallback;
        }

        var bucket = Bucket(pixels);
        if (_bySize.TryGetValue(bucket, out var f))
        {
            return f;
        }

        var since = Stopwatch.GetTimestamp();

        // Tall accented capitals make the loader warn at small sizes; they still draw.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        f = Raylib.LoadFontEx(_path, bucket, Codepoints, Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            f = _fallback;
        }
        else
        {
            // Glyphs are rasterised at the size bucket they are drawn at: no mipmaps needed (and
            // the GL's mipmap generation is slow to start under a software rasteriser).
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }

        _bySize[bucket] = f;
        UploadCosts.AddFonts(since);
        return f;
    }

    // Glyphs are rasterised at the next size up in steps, so scaled text stays sharp.
    private static int Bucket(float pixels)
    {
        var px = Math.Clamp((int)MathF.Ceiling(pixels), 8, 256);
        var step = px <= 32 ? 4 : px <= 96 ? 8 : 16;
        return (px + step - 1) / step * step;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x25B6]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var f in _bySize.Values)
        {
            if (f.Texture.Id != _fallback.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }

        _bySize.Clear();
    }
}
