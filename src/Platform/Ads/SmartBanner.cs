namespace Eggbloom.Platform;

/// <summary>
/// The smart banner's size: as wide as the screen and a fixed share of its height, 90 of the view's
/// 720 units. The game's screen is the letterboxed view, whatever the window's size, so the banner
/// covers the same part of the game in a small window as in a large one, and its text scales with it.
/// </summary>
public static class SmartBanner
{
    /// <summary>The view's height in its own units.</summary>
    public const float ViewUnits = 720f;

    /// <summary>The banner's height in the view's units.</summary>
    public const float HeightInViewUnits = 90f;

    /// <summary>The banner's height in pixels on a screen (view) this many pixels high.</summary>
    public static float HeightFor(int screenHeight) => HeightInViewUnits * Math.Max(0, screenHeight) / ViewUnits;
}
