using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The shared look of the button icons: a soft drop shadow, a white outline, a fill and a glossy
/// highlight, all from one signed distance function, so every icon reads over any background.
/// </summary>
public static class IconKit
{
    public const int Size = 192;
    public const float Outline = 8f;
    public static readonly Vector2 Center = new(Size * 0.5f, Size * 0.5f);
    public const float ButtonRadius = 74f;

    private static readonly Vector2 ShadowOffset = new(0f, 5f);
    private const float ShadowBlur = 7f;

    /// <summary>A darker shade of a colour, for shadows and rims.</summary>
    public static Color Shade(Color c, float amount = 0.25f) => Color.Lerp(c, Color.Black, amount) with { A = c.A };

    /// <summary>A lighter tint of a colour, for highlights.</summary>
    public static Color Tint(Color c, float amount = 0.35f) => Color.Lerp(c, Color.White, amount) with { A = c.A };

    /// <summary>Fills a shape with softened edges: the edge spreads over <paramref name="softness"/> pixels.</summary>
    public static Painter Soft(this Painter p, Func<Vector2, float> shape, Color color, float softness) =>
        p.Shape(q => shape(q) / softness, color);

    /// <summary>A soft shadow below the shape.</summary>
    public static Painter DropShadow(this Painter p, Func<Vector2, float> shape, float strength = 0.3f) =>
        p.Soft(Sdf.Offset(Sdf.Grow(shape, 1f), ShadowOffset), new Color(0.1f, 0.05f, 0.2f, strength), ShadowBlur);

    /// <summary>Shadow, white outline and fill: the sticker look of every icon.</summary>
    public static Painter Sticker(this Painter p, Func<Vector2, float> shape, Color fill, float outline = Outline)
    {
        var outer = Sdf.Grow(shape, outline);
        p.DropShadow(outer);
        p.Shape(outer, Color.White);
        return p.Shape(shape, fill);
    }

    /// <summary>A glossy highlight over the upper part of a shape.</summary>
    public static Painter Gloss(this Painter p, Func<Vector2, float> shape, Vector2 c, Vector2 r, float strength = 0.35f) =>
        p.Shape(Sdf.Intersect(shape, Sdf.Ellipse(c, r)), Color.White.WithAlpha(strength));

    /// <summary>A glyph in white with a slightly darker under-shadow, for symbols on coloured buttons.</summary>
    public static Painter Glyph(this Painter p, Func<Vector2, float> shape, Color button, Color? color = null)
    {
        p.Shape(Sdf.Offset(shape, new Vector2(0f, 4f)), Shade(button, 0.35f).WithAlpha(0.55f));
        return p.Shape(shape, color ?? Color.White);
    }

    /// <summary>A round coloured button with outline, shadow, darker rim and gloss; the glyph goes on top.</summary>
    public static Painter RoundButton(string name, Color color)
    {
        var p = Painter.New(Size, Size, name, Color.Clear);
        var disc = Sdf.Circle(Center, ButtonRadius);
        p.Sticker(disc, Shade(color, 0.18f));
        p.Shape(Sdf.Circle(Center - new Vector2(0f, 4f), ButtonRadius - 6f), color);
        p.Gloss(disc, Center - new Vector2(0f, 44f), new Vector2(56f, 30f), 0.3f);
        return p;
    }
}
