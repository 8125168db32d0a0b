namespace Eggbloom.Platform;

/// <summary>
/// An RGBA8 image held in memory: sprites, UI pictures and material textures. Pixels run row by row
/// from the top-left corner. Drawing code uploads it once per <see cref="Version"/>; bump the version
/// after editing pixels so the view uploads the change.
/// </summary>
public sealed class Picture
{
    /// <summary>A transparent picture of this size.</summary>
    public Picture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The picture's name, for caches and logs.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Raised by <see cref="MarkChanged"/>; views compare it to their uploaded copy.</summary>
    public int Version { get; private set; }

    /// <summary>Tells views that the pixels changed, so they upload them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Sets one pixel; 0, 0 is the top-left.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>One pixel; 0, 0 is the top-left.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets every pixel.</summary>
    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, c);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
