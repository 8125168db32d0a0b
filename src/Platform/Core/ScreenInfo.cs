namespace Eggbloom.Platform;

/// <summary>The size in pixels of the area the game is drawn into (the letterboxed view).</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1280;
    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Sets the size the host draws at.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}
