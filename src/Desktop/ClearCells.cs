using System.Numerics;
using System.Runtime.CompilerServices;
using Eggbloom.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Eggbloom.Desktop;

/// <summary>
/// Large UI pictures drawn without their fully transparent parts. A full-view overlay such as the
/// menu's vignette is clear in the middle, yet a software rasteriser blends every pixel of its
/// quad; drawn as runs of the cells that hold any colour, the clear ones cost nothing and the
/// picture comes out the same (a clear pixel blended changes nothing).
/// </summary>
internal static class ClearCells
{
    /// <summary>Cell size in picture pixels.</summary>
    internal const int Cell = 16;

    /// <summary>On-screen area from which splitting pays for the extra quads.</summary>
    private const float MinScreenPixels = 256f * 256f;

    /// <summary>Per picture version: for each cell row, the runs of cells to draw (first cell, cell count).</summary>
    internal sealed class Runs
    {
        public int Version = -1;
        public int Columns, Rows;
        public readonly List<(int Row, int First, int Count)> Items = [];
        public bool Worth;
    }

    private static readonly ConditionalWeakTable<Picture, Runs> Cache = [];

    /// <summary>The cells of a picture that hold colour, worked out again when it changes.</summary>
    internal static Runs Of(Picture picture)
    {
        var runs = Cache.GetOrCreateValue(picture);
        if (runs.Version == picture.Version)
        {
            return runs;
        }

        runs.Version = picture.Version;
        runs.Items.Clear();
        runs.Columns = (picture.Width + Cell - 1) / Cell;
        runs.Rows = (picture.Height + Cell - 1) / Cell;
        var px = picture.Pixels;
        var clear = 0;
        for (var row = 0; row < runs.Rows; row++)
        {
            var first = -1;
            for (var col = 0; col <= runs.Columns; col++)
            {
                var empty = col == runs.Columns || Clear(px, picture.Width, picture.Height, col, row);
                if (!empty && first < 0)
                {
                    first = col;
                }
                else if (empty && first >= 0)
                {
                    runs.Items.Add((row, first, col - first));
                    first = -1;
                }

                if (empty && col < runs.Columns)
                {
                    clear++;
                }
            }
        }

        // Worth it only when a good share is clear.
        runs.Worth = clear * 4 >= runs.Columns * runs.Rows;
        return runs;
    }

    /// <summary>A cell is clear when it and the ring of pixels around it (filtering reads them) have alpha 0.</summary>
    private static bool Clear(byte[] px, int width, int height, int col, int row)
    {
        var x0 = Math.Max(0, col * Cell - 1);
        var y0 = Math.Max(0, row * Cell - 1);
        var x1 = Math.Min(width, (col + 1) * Cell + 1);
        var y1 = Math.Min(height, (row + 1) * Cell + 1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (px[(y * width + x) * 4 + 3] != 0)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Draws the whole picture into <paramref name="dest"/> (y down) as its runs of coloured cells;
    /// false when that is not worth it here (the caller draws one quad).
    /// </summary>
    public static bool TryDraw(Picture picture, Texture2D tex, Rectangle dest, RColor color)
    {
        if (dest.Width * dest.Height < MinScreenPixels)
        {
            return false;
        }

        var runs = Of(picture);
        if (!runs.Worth)
        {
            return false;
        }

        var sx = dest.Width / picture.Width;
        var sy = dest.Height / picture.Height;
        foreach (var (row, first, count) in runs.Items)
        {
            var x0 = first * Cell;
            var y0 = row * Cell;
            var x1 = Math.Min(picture.Width, (first + count) * Cell);
            var y1 = Math.Min(picture.Height, (row + 1) * Cell);
            var src = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            // Both edges from the same formula, so neighbouring runs meet without a gap or an overlap.
            var left = dest.X + x0 * sx;
            var top = dest.Y + y0 * sy;
            var dst = new Rectangle(left, top, dest.X + x1 * sx - left, dest.Y + y1 * sy - top);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
        }

        return true;
    }
}
