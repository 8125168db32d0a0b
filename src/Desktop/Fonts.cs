using System.Diagnostics;
using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// The UI font: a bold sans face found through fontconfig, rasterised at a few sizes on demand;
/// the library's own font when there is none. A new size is rasterised on a worker thread and
/// put on the GPU a strip per frame; until it is there, text of that size is drawn scaled from the
/// nearest size that is (only when no size is there yet does a frame wait).
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Bytes of glyph pictures put on the GPU per frame, at most (about a millisecond under a software GL).</summary>
    internal const long UploadBytesPerFrame = 1L << 20;

    /// <summary>Frames a size may go undrawn before it is freed.</summary>
    internal const long KeepFrames = 1800;

    /// <summary>One size: rasterised on a worker, then put on the GPU a strip per frame.</summary>
    private sealed class Atlas(int size, Task<GlyphRaster?> making)
    {
        public readonly int Size = size;
        public readonly Task<GlyphRaster?> Making = making;
        public Texture2D Texture;
        public int RowsUploaded;
        public bool Ready;
        public bool Failed;
        public Font Font;
        public long LastUsed;
    }

    private readonly Dictionary<int, Atlas> _bySize = [];
    private readonly List<int> _stale = [];
    private readonly IGlyphAtlases? _maker;
    private readonly Font _fallback;
    private long _frame;
    private long _budget = UploadBytesPerFrame;

    public Fonts(string? path)
        : this(path is null ? null : new TrueTypeAtlases(path), Raylib.GetFontDefault())
    {
    }

    internal Fonts(IGlyphAtlases? maker, Font fallback)
    {
        _maker = maker;
        _fallback = fallback;
    }

    /// <summary>
    /// When set, a size is made whole on the frame that first asks for it. Scripted runs set it (their
    /// pictures must not depend on the machine's speed), and so does the window's first frame.
    /// </summary>
    public bool Immediate { get; set; }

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

    public bool UsesSystemFont => _maker is not null;

    /// <summary>True while a size asked for is still being rasterised or put on the GPU.</summary>
    public bool HasComing
    {
        get
        {
            foreach (var atlas in _bySize.Values)
            {
                if (!atlas.Ready && !atlas.Failed)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Starts rasterising the size that text of <paramref name="pixels"/> height needs, if it is not made or being made.</summary>
    public void Prepare(float pixels)
    {
        if (_maker is not null)
        {
            _ = AtlasFor(Bucket(pixels));
        }
    }

    /// <summary>
    /// The font to draw text of <paramref name="pixels"/> height with: its own size when that is on
    /// the GPU, else the nearest size that is (its own comes a few frames later).
    /// </summary>
    public Font For(float pixels)
    {
        if (_maker is null)
        {
            return _fallback;
        }

        var atlas = AtlasFor(Bucket(pixels));
        atlas.LastUsed = _frame;
        if (atlas.Ready)
        {
            return atlas.Font;
        }

        if (!atlas.Failed && (Immediate || Nearest(atlas.Size) is null))
        {
            // Nothing to stand in for it: wait for this size and put all of it up now.
            ((IAsyncResult)atlas.Making).AsyncWaitHandle.WaitOne();
            _ = Upload(atlas, long.MaxValue);
        }
        else if (!atlas.Failed && atlas.Making.IsCompleted && _budget > 0)
        {
            _budget -= Upload(atlas, _budget);
        }

        if (atlas.Ready)
        {
            return atlas.Font;
        }

        var near = Nearest(atlas.Size);
        if (near is null)
        {
            return _fallback;
        }

        near.LastUsed = _frame;
        return near.Font;
    }

    /// <summary>
    /// Ends a drawn frame: what is left of its upload budget goes to sizes made ahead (so a panel's
    /// text is there when it opens), the budget is renewed, and now and then sizes not drawn for a
    /// while are freed.
    /// </summary>
    public void EndFrame()
    {
        foreach (var atlas in _bySize.Values)
        {
            if (_budget <= 0)
            {
                break;
            }

            if (!atlas.Ready && !atlas.Failed && atlas.Making.IsCompleted)
            {
                atlas.LastUsed = _frame;
                _budget -= Upload(atlas, _budget);
            }
        }

        _frame++;
        _budget = UploadBytesPerFrame;
        if (_frame % 120 != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (size, atlas) in _bySize)
        {
            if (atlas.Ready && _frame - atlas.LastUsed > KeepFrames)
            {
                _stale.Add(size);
            }
        }

        foreach (var size in _stale)
        {
            if (_bySize.Remove(size, out var atlas))
            {
                _maker!.Unload(atlas.Font);
            }
        }
    }

    private Atlas AtlasFor(int size)
    {
        if (!_bySize.TryGetValue(size, out var atlas))
        {
            var maker = _maker!;
            atlas = new Atlas(size, Task.Run(() =>
            {
                BackgroundWork.Lower();
                var since = Stopwatch.GetTimestamp();
                var made = maker.Rasterise(size);
                UploadCosts.AddRaster(since);
                return made;
            }));
            _bySize[size] = atlas;
        }

        return atlas;
    }

    // The ready size closest to the wanted one; a larger one wins a tie (scaled down it stays sharp).
    private Atlas? Nearest(int size)
    {
        Atlas? best = null;
        foreach (var atlas in _bySize.Values)
        {
            if (!atlas.Ready)
            {
                continue;
            }

            var d = Math.Abs(atlas.Size - size);
            var bestD = best is null ? int.MaxValue : Math.Abs(best.Size - size);
            if (d < bestD || (d == bestD && atlas.Size > best!.Size))
            {
                best = atlas;
            }
        }

        return best;
    }

    // Frame thread: puts up to `budget` bytes of the size's picture on the GPU; returns the bytes put.
    private long Upload(Atlas atlas, long budget)
    {
        // A size whose rasterising failed, or threw, is drawn from the others from now on.
        var raster = atlas.Making.IsCompletedSuccessfully ? atlas.Making.Result : null;
        if (raster is null)
        {
            atlas.Failed = true;
            return 0;
        }

        var since = Stopwatch.GetTimestamp();
        if (atlas.Texture.Id == 0)
        {
            // Making a large texture costs as much as a frame's strips (3-4 ms for a 2048-pixel
            // one under a software GL): unless the size is wanted whole now, it is a frame's whole
            // upload, in a frame that has put nothing up yet.
            var wholeNow = budget == long.MaxValue;
            if (!wholeNow && budget < UploadBytesPerFrame)
            {
                return 0;
            }

            atlas.Texture = _maker!.Create(raster.Width, raster.Height);
            if (!wholeNow)
            {
                UploadCosts.AddFonts(since);
                return budget;
            }
        }

        var rowBytes = (long)raster.Width * GlyphRaster.BytesPerPixel;
        var rows = (int)Math.Clamp(budget / rowBytes, 1, raster.Height - atlas.RowsUploaded);
        _maker!.Upload(atlas.Texture, raster, atlas.RowsUploaded, rows);
        atlas.RowsUploaded += rows;
        if (atlas.RowsUploaded == raster.Height)
        {
            atlas.Font = _maker.Finish(raster, atlas.Texture, atlas.Size);
            atlas.Ready = true;
        }

        UploadCosts.AddFonts(since);
        return rows * rowBytes;
    }

    // Glyphs are rasterised at the next size up in steps, so scaled text stays sharp.
    internal static int Bucket(float pixels)
    {
        var px = Math.Clamp((int)MathF.Ceiling(pixels), 8, 256);
        var step = px <= 32 ? 4 : px <= 96 ? 8 : 16;
        return (px + step - 1) / step * step;
    }

    public void Dispose()
    {
        foreach (var atlas in _bySize.Values)
        {
            if (atlas.Ready)
            {
                _maker!.Unload(atlas.Font);
                continue;
            }

            // Sizes still on their way: wait for the worker, then free what it made.
            ((IAsyncResult)atlas.Making).AsyncWaitHandle.WaitOne();
            if (atlas.Making.IsCompletedSuccessfully && atlas.Making.Result is { } raster)
            {
                _maker!.Free(raster, atlas.Texture);
            }
        }

        _bySize.Clear();
    }
}
