using System.Numerics;

namespace Eggbloom.Game;

/// <summary>
/// A coloring picture as it is drawn: shapes in paint order on a sheet of <see cref="Width"/> ×
/// <see cref="Height"/> units (origin top-left, y down). Each <see cref="Region"/> is one area a
/// child can fill; a later region covers what it overlaps of earlier ones, so the region a pixel
/// belongs to is the last one drawn over it. <see cref="Mark"/>s are dark line-art details (eyes,
/// smiles, whiskers) drawn with the outlines; they are not regions. Parts of the sheet no region
/// covers stay blank paper.
/// </summary>
public sealed class ColoringSketch(string name)
{
    public const int Width = 960;
    public const int Height = 720;

    /// <summary>Width of the ink lines in sheet units.</summary>
    public const float LineWidth = 12f;

    private readonly List<Func<Vector2, float>> _regions = [];
    private readonly List<Func<Vector2, float>> _marks = [];

    public string Name { get; } = name;

    /// <summary>Region shapes (signed distance, negative inside), in paint order.</summary>
    public IReadOnlyList<Func<Vector2, float>> Regions => _regions;

    /// <summary>Dark details, as filled shapes.</summary>
    public IReadOnlyList<Func<Vector2, float>> Marks => _marks;

    public ColoringSketch Region(Func<Vector2, float> shape)
    {
        _regions.Add(shape);
        return this;
    }

    public ColoringSketch Mark(Func<Vector2, float> shape)
    {
        _marks.Add(shape);
        return this;
    }

    /// <summary>A dark dot (an eye, a button).</summary>
    public ColoringSketch Dot(Vector2 at, float radius) => Mark(Sdf.Circle(at, radius));

    /// <summary>An ink line through the points, as wide as the outlines unless told.</summary>
    public ColoringSketch Ink(float width, params Vector2[] points) => Mark(Sdf.Polyline(width, points));

    /// <summary>An ink arc (degrees clockwise from +x on the sheet).</summary>
    public ColoringSketch InkArc(Vector2 centre, float radius, float from, float to, float width = LineWidth * 0.8f) =>
        Mark(Sdf.Arc(centre, radius, from, to, width));
}
