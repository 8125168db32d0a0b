namespace Eggbloom.Platform;

/// <summary>The size in pixels of the area the game is drawn into (the letterboxed view).</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}
