using System.Diagnostics;

namespace Eggbloom.Desktop;

/// <summary>
/// Time the frame thread spent making GPU copies (font atlases, textures, meshes), summed since
/// the last <see cref="Take"/>: the load bench names what a slow frame's drawing went on.
/// </summary>
internal static class UploadCosts
{
    private static long _fonts;
    private static long _textures;
    private static long _meshes;
    private static long _ahead;
    private static long _raster;

    public static void AddFonts(long since) => _fonts += Stopwatch.GetTimestamp() - since;

    public static void AddTextures(long since) => _textures += Stopwatch.GetTimestamp() - since;

    /// <summary>Font rasterising on worker threads (not part of any frame).</summary>
    public static void AddRaster(long since) => Interlocked.Add(ref _raster, Stopwatch.GetTimestamp() - since);

    /// <summary>All the font rasterising done on workers so far, in milliseconds.</summary>
    public static double RasterMs => Ms(Interlocked.Read(ref _raster));

    public static void AddMeshes(long since) => _meshes += Stopwatch.GetTimestamp() - since;

    /// <summary>Uploads of content made ahead, spread over frames under a budget (<see cref="GpuCache.Pump"/>).</summary>
    public static void AddAhead(long since) => _ahead += Stopwatch.GetTimestamp() - since;

    /// <summary>The milliseconds summed since the last call, and the sums cleared.</summary>
    public static (double Fonts, double Textures, double Meshes, double Ahead) Take()
    {
        var r = (Ms(_fonts), Ms(_textures), Ms(_meshes), Ms(_ahead));
        _fonts = _textures = _meshes = _ahead = 0;
        return r;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
