namespace Eggbloom.Platform;

/// <summary>A rectangle of a picture's pixels: left and top edge, width and height (rows run top down).</summary>
public readonly record struct PictureArea(int X, int Y, int Width, int Height);
