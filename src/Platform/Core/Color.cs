namespace Eggbloom.Platform;

/// <summary>A colour with float channels in 0..1; used for tints, materials and UI.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color White = new(1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>Fully transparent.</summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Builds a colour from 0..255 channels, as art tables are written.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Builds an opaque colour from 0xRRGGBB.</summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>This colour with another alpha.</summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>The colour <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, every channel.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel-by-channel product (a tint).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
