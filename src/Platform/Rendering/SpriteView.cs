using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>Draws a picture as a flat sprite in the world, centred on its object, facing the camera axis.</summary>
public sealed class SpriteView : Component
{
    /// <summary>The picture drawn.</summary>
    public Picture? Sprite { get; set; }
    /// <summary>A colour multiplied with it.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Sprites draw in ascending order; equal orders keep scene order.</summary>
    public int Order { get; set; }

    /// <summary>Draw it mirrored left to right.</summary>
    public bool FlipX { get; set; }
}

/// <summary>A filled polygon with an outline, in the object's local x-y plane: 2D art and coloring regions.</summary>
public sealed class PolygonView : Component
{
    /// <summary>Outline points, in order; may be concave.</summary>
    public Vector2[] Points { get; set; } = [];

    /// <summary>Triangle indices into <see cref="Points"/> for the fill (views fan-fill when empty).</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>False: an open line through the points (drawn as an outline only, never filled).</summary>
    public bool Closed { get; set; } = true;

    /// <summary>The shape's fill colour.</summary>
    public Color Fill { get; set; } = Color.White;
    /// <summary>The shape's outline colour.</summary>
    public Color Outline { get; set; } = Color.Black;
    /// <summary>The outline's width in world units.</summary>
    public float OutlineWidth { get; set; } = 0.05f;
    /// <summary>Drawing order among flat views: higher is drawn later, on top.</summary>
    public int Order { get; set; }
}
