using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>A size's glyphs packed into one grey-and-alpha picture, in memory the maker owns.</summary>
internal class GlyphRaster(int width, int height)
{
    public const int BytesPerPixel = 2;

    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// <summary>How <see cref="Fonts"/> makes its sizes: rasterising on any thread, the GPU steps on the frame thread.</summary>
internal interface IGlyphAtlases
{
    /// <summary>The glyphs at <paramref name="size"/> pixels, CPU only (a worker thread); null when the face cannot be read.</summary>
    GlyphRaster? Rasterise(int size);

    /// <summary>An empty texture the picture's rows are put into.</summary>
    Texture2D Create(int width, int height);

    /// <summary>Puts <paramref name="rows"/> rows from <paramref name="y"/> of the picture into the texture.</summary>
    void Upload(Texture2D texture, GlyphRaster raster, int y, int rows);

    /// <summary>The font over the finished texture; the picture's memory is freed, the glyphs pass to the font.</summary>
    Font Finish(GlyphRaster raster, Texture2D texture, int size);

    void Unload(Font font);

    /// <summary>Frees a size that never finished.</summary>
    void Free(GlyphRaster raster, Texture2D texture);
}

/// <summary>The system's TrueType face through the library's own glyph loader and atlas packer.</summary>
internal sealed unsafe class TrueTypeAtlases(string path) : IGlyphAtlases
{
    // The library's own glyph padding in its atlases.
    private const int Padding = 4;

    private static readonly int[] Codepoints = BuildCodepoints();
    private static int _quietLoads;
    private readonly Lazy<byte[]?> _file = new(() => ReadFile(path), LazyThreadSafetyMode.ExecutionAndPublication);

    private sealed class Raster(GlyphInfo* glyphs, Rectangle* recs, Image image) : GlyphRaster(image.Width, image.Height)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Image = image;
    }

    public GlyphRaster? Rasterise(int size)
    {
        var file = _file.Value;
        if (file is null)
        {
            return null;
        }

        // Tall accented capitals make the loader warn at small sizes; they still draw.
        if (Interlocked.Increment(ref _quietLoads) == 1)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }

        try
        {
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* codepoints = Codepoints)
            {
                glyphs = Raylib.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
            }

            if (glyphs is null)
            {
                return null;
            }

            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, Padding, 0);
            if (image.Data is null || recs is null || image.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Raylib.UnloadImage(image);
                Raylib.MemFree(recs);
                Raylib.UnloadFontData(glyphs, Codepoints.Length);
                return null;
            }

            return new Raster(glyphs, recs, image);
        }
        finally
        {
            if (Interlocked.Decrement(ref _quietLoads) == 0)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
    }

    public Texture2D Create(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    public void Upload(Texture2D texture, GlyphRaster raster, int y, int rows)
    {
        var r = (Raster)raster;
        var rowBytes = (long)r.Width * GlyphRaster.BytesPerPixel;
        Raylib.UpdateTextureRec(texture, new Rectangle(0, y, r.Width, rows), (byte*)r.Image.Data + y * rowBytes);
    }

    public Font Finish(GlyphRaster raster, Texture2D texture, int size)
    {
        var r = (Raster)raster;

        // Glyphs are rasterised at the size they are drawn at: no mipmaps needed.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(r.Image);
        return new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
    }

    public void Unload(Font font) => Raylib.UnloadFont(font);

    public void Free(GlyphRaster raster, Texture2D texture)
    {
        var r = (Raster)raster;
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.UnloadImage(r.Image);
        Raylib.UnloadFontData(r.Glyphs, Codepoints.Length);
        Raylib.MemFree(r.Recs);
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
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

}
