namespace Eggbloom.Platform;

/// <summary>
/// The smart banner's size on a screen: as wide as the screen; 50 pixels high on screens under 720
/// pixels high, 90 pixels from 720 up (the two steps phone and tablet banners take).
/// </summary>
public static class SmartBanner
{
    public const int TallScreen = 720;
    public const float ShortHeight = 50f;
    public const float TallHeight = 90f;

    public static float HeightFor(int screenHeight) => screenHeight >= TallScreen ? TallHeight : ShortHeight;
}
