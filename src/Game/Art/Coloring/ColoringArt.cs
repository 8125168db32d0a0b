using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// A coloring picture made from its <see cref="ColoringSketch"/>: which region each pixel of the
/// sheet belongs to, every region's outline (pulled in from the ink so a tap on a line paints
/// nothing) with its triangles, a centre point well inside it, the ink lines as a picture, and the
/// small copy the picture buttons show. Coordinates are in sheet units (y down) unless told.
/// </summary>
public sealed class ColoringArt
{
    /// <summary>Sheet units per pixel of the region map.</summary>
    public const int MapScale = 2;
    public const int MapWidth = ColoringSketch.Width / MapScale;
    public const int MapHeight = ColoringSketch.Height / MapScale;

    /// <summary>Map value of paper that no region covers.</summary>
    public const byte Paper = 255;

    /// <summary>Most regions a picture may have.</summary>
    public const int MaxRegions = 30;

    /// <summary>How far (map pixels) a region's fill and hit area stay inside its border: under the ink, short of its middle.</summary>
    public const int Inset = 2;

    /// <summary>Small copy size in pixels (a quarter of the map each way is too coarse; half it is).</summary>
    public const int ThumbWidth = MapWidth / 2;
    public const int ThumbHeight = MapHeight / 2;

    /// <summary>Most corners of a convex part: the 2D physics library's limit for one shape.</summary>
    public const int MaxPartCorners = 8;

    public static readonly Color Ink = Color.FromHex(0x2A2038);

    internal ColoringArt(string name, byte[] map, int regionCount)
    {
        Name = name;
        Map = map;
        RegionCount = regionCount;
        Outlines = new Vector2[regionCount][];
        Triangles = new int[regionCount][];
        Parts = new Vector2[regionCount][][];
        Centres = new Vector2[regionCount];
        CentreDepth = new float[regionCount];
        ThumbAreas = new PictureArea[regionCount];
        ThumbBoxes = new Rect[regionCount];
        LineArt = null!;
        ThumbAtlas = null!;
        ThumbLines = null!;
    }

    public string Name { get; }

    /// <summary>Region index of each map pixel (row by row, top first), <see cref="Paper"/> where none.</summary>
    public byte[] Map { get; }

    public int RegionCount { get; }

    /// <summary>Each region's fill and hit outline, inset from its border, in sheet units.</summary>
    public Vector2[][] Outlines { get; }

    /// <summary>Triangle indices into <see cref="Outlines"/>.</summary>
    public int[][] Triangles { get; }

    /// <summary>Each region's outline cut into small convex parts (at most <see cref="MaxPartCorners"/> corners), for its hit shape.</summary>
    public Vector2[][][] Parts { get; }

    /// <summary>A point of each region as far from its border as any (sheet units): where a finger lands best.</summary>
    public Vector2[] Centres { get; }

    /// <summary>How far each centre is from the region's border, in sheet units.</summary>
    public float[] CentreDepth { get; }

    /// <summary>The ink lines over the whole sheet, transparent elsewhere.</summary>
    public Picture LineArt { get; internal set; }

    /// <summary>The ink lines of the small copy.</summary>
    public Picture ThumbLines { get; internal set; }

    /// <summary>Every region of the small copy as a white shape on clear, side by side in one picture.</summary>
    public Picture ThumbAtlas { get; internal set; }

    /// <summary>Where each region's shape (cropped to <see cref="ThumbBoxes"/>) is in <see cref="ThumbAtlas"/>.</summary>
    public PictureArea[] ThumbAreas { get; }

    /// <summary>Where each cropped region sits in the small copy, as fractions (x, y of the lower-left corner, y up).</summary>
    public Rect[] ThumbBoxes { get; }

    /// <summary>The region under a sheet point, or -1 on paper or off the sheet.</summary>
    public int RegionAt(Vector2 sheet)
    {
        var x = (int)MathF.Floor(sheet.X / MapScale);
        var y = (int)MathF.Floor(sheet.Y / MapScale);
        if (x < 0 || y < 0 || x >= MapWidth || y >= MapHeight)
        {
            return -1;
        }

        var v = Map[y * MapWidth + x];
        return v == Paper ? -1 : v;
    }

    /// <summary>
    /// The picture painted in <paramref name="colors"/> (one per region) with its ink on top, at
    /// sheet size, on white paper: what "keep my picture" saves.
    /// </summary>
    public Picture Render(IReadOnlyList<Color> colors, string name)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var pic = new Picture(ColoringSketch.Width, ColoringSketch.Height, name);
        var px = pic.Pixels;
        var lines = LineArt.Pixels;
        for (var y = 0; y < ColoringSketch.Height; y++)
        {
            var row = y / MapScale * MapWidth;
            for (var x = 0; x < ColoringSketch.Width; x++)
            {
                var v = Map[row + x / MapScale];
                var c = v == Paper || v >= colors.Count ? Color.White : colors[v];
                var i = (y * ColoringSketch.Width + x) * 4;
                var a = lines[i + 3] / 255f;
                px[i] = Mix(c.R, lines[i], a);
                px[i + 1] = Mix(c.G, lines[i + 1], a);
                px[i + 2] = Mix(c.B, lines[i + 2], a);
                px[i + 3] = 255;
            }
        }

        pic.MarkChanged();
        return pic;
    }

    private static byte Mix(float under, byte ink, float a) =>
        (byte)Math.Clamp((int)MathF.Round((under * (1f - a) + ink / 255f * a) * 255f), 0, 255);
}
