using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>A rectangle in canvas units or pixels: x, y of the lower-left corner, width, height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float XMax => X + Width;
    /// <summary>The top edge.</summary>
    public float YMax => Y + Height;
    /// <summary>The middle.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether a point is inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// The root of a UI tree, laid out in a reference resolution (canvas units) that is scaled to the
/// screen. Its children carry <see cref="UiRect"/>s; later siblings draw on top.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The size the layout is made for; the canvas scales it to the screen.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>Canvases draw in ascending order; higher is on top and gets presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The canvas rectangle in canvas units.</summary>
    public Rect Rect => new(0f, 0f, ReferenceResolution.X, ReferenceResolution.Y);

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public Vector2 ScaleTo(ScreenInfo screen) =>
        new(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
}
