/*
 * Paints a sketch's region shapes into a byte map in list order, so a later shape overwrites an
 * earlier one and a region's list index is its map value. Small stray pieces are then merged into
 * their neighbours, and only after that are centres, inset outlines with their triangles and
 * convex parts, ink borders and thumbnail cut-outs derived from the settled map. Build drives
 * these steps and passes arrays between them; the map is row-major, with pixel x, y at y * w + x.
 * Positions found in map pixels are multiplied by MapScale to reach sheet units.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Turns a <see cref="ColoringSketch"/> into <see cref="ColoringArt"/>: paints the region map
/// (shapes tested block by block, pixel by pixel only near their edges), traces and simplifies the
/// outlines, strokes the ink and cuts the small copy.
/// </summary>
public static class ColoringArtBuilder
{
    private const int Block = 8;
    /// <summary>
    /// Both tolerances are in map pixels, since outlines are simplified before they are scaled by
    /// MapScale.
    /// </summary>
    private const float SimplifyTolerance = 0.6f;
    private const float InkSimplifyTolerance = 0.5f;
    private const int InkSmoothing = 1;
    private const float InkStep = 6f;
    private const int ThumbStep = 4;

    // Offsets inside a disc of radius Inset: a pixel keeps its region only if all of these share it.
    private static readonly (int X, int Y)[] InsetDisc = BuildDisc(ColoringArt.Inset);

    /// <summary>
    /// Runs the whole conversion for one sketch. The region index r links the results: it is the
    /// value in the map and the slot in Outlines, Triangles, Parts, Centres and the thumbnail
    /// arrays.
    /// </summary>
    public static ColoringArt Build(ColoringSketch sketch)
    {
        ArgumentNullException.ThrowIfNull(sketch);
        // Checked before painting because the index is narrowed to a byte to become a map value.
        if (sketch.Regions.Count is 0 or > ColoringArt.MaxRegions)
        {
            throw new ArgumentException($"{sketch.Name} has {sketch.Regions.Count} regions; a picture has 1 to {ColoringArt.MaxRegions}", nameof(sketch));
        }

        const int w = ColoringArt.MapWidth, h = ColoringArt.MapHeight;
        var map = new byte[w * h];
        Array.Fill(map, ColoringArt.Paper);
        for (var r = 0; r < sketch.Regions.Count; r++)
        {
            PaintRegion(map, sketch.Regions[r], (byte)r);
        }

        // A crumb that joins a neighbour can leave that neighbour's value in two pieces; a few rounds settle it.
        for (var round = 0; round < CrumbRounds && AbsorbCrumbs(map); round++)
        {
        }

        var art = new ColoringArt(sketch.Name, map, sketch.Regions.Count);
        FindCentres(art);
        // Insetting can split a region at a narrow neck, so the inset map is labelled afresh and
        // just the largest piece of each region is outlined below.
        var inset = Label(InsetMap(map));
        var largest = new int[art.RegionCount];
        Array.Fill(largest, -1);
        for (var a = 0; a < inset.Count; a++)
        {
            var v = inset.Value[a];
            if (v != ColoringArt.Paper && (largest[v] < 0 || inset.Size[a] > inset.Size[largest[v]]))
            {
                largest[v] = a;
            }
        }

        for (var r = 0; r < art.RegionCount; r++)
        {
            // No piece is left when later shapes hid the region or when it is too thin to hold the
            // inset disc. Empty arrays fill its slots so region numbers still line up.
            if (largest[r] < 0)
            {
                art.Outlines[r] = [];
                art.Triangles[r] = [];
                art.Parts[r] = [];
                continue;
            }

            // An area's first pixel in row order has no pixel of that area above it or to its
            // left, so it lies on the border and can start the trace.
            var ring = Outlines.Trace(inset.Id, w, h, largest[r], inset.First[largest[r]]);
            var simple = Outlines.Simplify(ring, SimplifyTolerance);
            for (var i = 0; i < simple.Length; i++)
            {
                simple[i] *= ColoringArt.MapScale;
            }

            art.Outlines[r] = simple;
            art.Triangles[r] = Outlines.Triangulate(simple);
            art.Parts[r] = Outlines.ConvexParts(simple, art.Triangles[r], ColoringArt.MaxPartCorners);
        }

        // The ink follows the full map, not the inset one, so lines run along the real borders,
        // including those of paper areas.
        art.LineArt = StrokeInk(sketch, Label(map));
        art.ThumbLines = Shrink(art.LineArt, ThumbStep, sketch.Name + " lines");
        CutThumbRegions(art);
        return art;
    }

    /// <summary>The 4-connected areas of equal value in a map.</summary>
    public sealed class AreaMap(int[] id, int count, byte[] value, int[] size, int[] first)
    {
        /// <summary>Area number of each pixel.</summary>
        public int[] Id { get; } = id;

        /// <summary>
        /// Number of areas. Value, Size and First are parallel arrays indexed by area number, and
        /// numbers follow the row order of each area's first pixel.
        /// </summary>
        public int Count { get; } = count;

        /// <summary>Map value of each area.</summary>
        public byte[] Value { get; } = value;

        /// <summary>Pixels in each area.</summary>
        public int[] Size { get; } = size;

        /// <summary>Each area's first pixel in row order.</summary>
        public int[] First { get; } = first;

        /// <summary>How many areas have this value.</summary>
        public int AreasOf(byte v) => Value.Take(Count).Count(x => x == v);
    }

    /// <summary>Numbers the 4-connected areas of equal value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AreaMap Label(byte[] map)
    {
        // Flood fills from each unnumbered pixel with an explicit stack, so a large area can't
        // exhaust the call stack. An id of -1 means not reached yet.
        const int w = ColoringArt.MapWidth, h = ColoringArt.MapHeight;
        var id = new int[map.Length];
        Array.Fill(id, -1);
        // One slot per pixel is enough: a pixel gets its id before it is pushed, so it is pushed
        // once at most.
        var stack = new int[map.Length];
        var values = new List<byte>();
        var sizes = new List<int>();
        var firsts = new List<int>();
        for (var i = 0; i < map.Length; i++)
        {
            if (id[i] >= 0)
            {
                continue;
            }

            var a = values.Count;
            var v = map[i];
            var top = 0;
            var size = 0;
            id[i] = a;
            stack[top++] = i;
            while (top > 0)
            {
                var p = stack[--top];
                size++;
                int x = p % w, y = p / w;
                // The x and y tests stop the fill from wrapping: at x = 0, p - 1 is the last pixel
                // of the row above.
                if (x > 0 && id[p - 1] < 0 && map[p - 1] == v)
                {
                    id[p - 1] = a;
                    stack[top++] = p - 1;
                }

                if (x < w - 1 && id[p + 1] < 0 && map[p + 1] == v)
                {
                    id[p + 1] = a;
                    stack[top++] = p + 1;
                }

                if (y > 0 && id[p - w] < 0 && map[p - w] == v)
                {
                    id[p - w] = a;
                    stack[top++] = p - w;
                }

                if (y < h - 1 && id[p + w] < 0 && map[p + w] == v)
                {
                    id[p + w] = a;
                    stack[top++] = p + w;
                }
            }

            values.Add(v);
            sizes.Add(size);
            firsts.Add(i);
        }

        return new AreaMap(id, values.Count, [.. values], [.. sizes], [.. firsts]);
    }

    /// <summary>
    /// Where shapes nearly meet they leave crumbs: small stray pieces of a region cut off from
    /// its main part. Each crumb joins the region it borders most, so every region is one piece.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AbsorbCrumbs(byte[] map)
    {
        // Keeps the largest piece of each map value, paper included, and recolours the other
        // pieces of up to CrumbLimit pixels. The result tells Build whether another round may be
        // needed.
        const int w = ColoringArt.MapWidth, h = ColoringArt.MapHeight;
        var areas = Label(map);
        var main = new Dictionary<byte, int>();
        for (var a = 0; a < areas.Count; a++)
        {
            var v = areas.Value[a];
            if (!main.TryGetValue(v, out var m) || areas.Size[a] > areas.Size[m])
            {
                main[v] = a;
            }
        }

        var votes = new Dictionary<byte, int>();
        var pixels = new List<int>();
        var changed = false;
        for (var a = 0; a < areas.Count; a++)
        {
            // A main piece stays however small it is, and a stray piece above CrumbLimit stays as
            // a separate area.
            if (main[areas.Value[a]] == a || areas.Size[a] > CrumbLimit)
            {
                continue;
            }

            votes.Clear();
            pixels.Clear();
            for (var i = areas.First[a]; i < map.Length && pixels.Count < areas.Size[a]; i++)
            {
                if (areas.Id[i] != a)
                {
                    continue;
                }

                pixels.Add(i);
                int x = i % w, y = i / w;
                // Each side that touches another area is one vote, so votes measure shared border
                // length. With 12 sides against region 3 and 5 against paper, the crumb becomes
                // region 3.
                Vote(x > 0, i - 1);
                Vote(x < w - 1, i + 1);
                Vote(y > 0, i - w);
                Vote(y < h - 1, i + w);
            }

            if (votes.Count == 0)
            {
                continue;
            }

            var into = votes.MaxBy(kv => kv.Value).Key;
            // Written straight into the map while areas keeps the old numbering, so a crumb
            // handled later votes with its neighbour's new value.
            foreach (var i in pixels)
            {
                map[i] = into;
            }

            changed = true;

            void Vote(bool inside, int q)
            {
                if (inside && areas.Id[q] != a)
                {
                    votes[map[q]] = votes.GetValueOrDefault(map[q]) + 1;
                }
            }
        }

        return changed;
    }

    /// <summary>Pieces up to this many map pixels count as crumbs.</summary>
    private const int CrumbLimit = 800;
    private const int CrumbRounds = 4;

    /// <summary>
    /// Writes value wherever the shape's distance is negative, replacing whatever earlier regions
    /// put there. Shapes are sampled in sheet units at pixel centres, hence the added half and the
    /// factor s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRegion(byte[] map, Func<Vector2, float> shape, byte value)
    {
        const int w = ColoringArt.MapWidth, h = ColoringArt.MapHeight;
        const float s = ColoringArt.MapScale;

        // A shape's distance bounds how far its edge can be, so a block whose centre is far
        // outside (or inside) is wholly out (or in). The margin allows for approximate distances.
        var reach = Block * 0.5f * s * MathF.Sqrt(2f) * 1.3f + s;
        for (var by = 0; by < h; by += Block)
        {
            for (var bx = 0; bx < w; bx += Block)
            {
                var centre = new Vector2((bx + Block * 0.5f) * s, (by + Block * 0.5f) * s);
                var d = shape(centre);
                // The reach is about 8.35 map pixels (4 * 1.414 * 1.3 + 1), while a block's corner
                // is 5.66 from its centre, so the test still holds for distances that are somewhat
                // off.
                if (d > reach)
                {
                    continue;
                }

                var whole = d < -reach;
                var yEnd = Math.Min(h, by + Block);
                var xEnd = Math.Min(w, bx + Block);
                for (var y = by; y < yEnd; y++)
                {
                    for (var x = bx; x < xEnd; x++)
                    {
                        if (whole || shape(new Vector2((x + 0.5f) * s, (y + 0.5f) * s)) < 0f)
                        {
                            map[y * w + x] = value;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Each region's deepest point, by a two-pass chamfer distance from every border between regions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FindCentres(ColoringArt art)
    {
        // Distances start at the borders and spread in two sweeps. Pixels on a boundary start at
        // half a pixel, so a strip five pixels wide ends up as 0.5, 1.5, 2.5, 1.5, 0.5.
        const int w = ColoringArt.MapWidth, h = ColoringArt.MapHeight;
        const float diagonal = 1.4142135f;
        var map = art.Map;
        var dist = new float[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                var v = map[i];
                // The four edge tests come first so the neighbour reads after them stay inside the
                // array and the row.
                var edge = x == 0 || y == 0 || x == w - 1 || y == h - 1 ||
                           map[i - 1] != v || map[i + 1] != v || map[i - w] != v || map[i + w] != v;
                dist[i] = edge ? 0.5f : float.MaxValue;
            }
        }

        for (var y = 1; y < h; y++)
        {
            for (var x = 1; x < w - 1; x++)
            {
                var i = y * w + x;
                var d = dist[i];
                d = MathF.Min(d, dist[i - 1] + 1f);
                d = MathF.Min(d, dist[i - w] + 1f);
                d = MathF.Min(d, dist[i - w - 1] + diagonal);
                d = MathF.Min(d, dist[i - w + 1] + diagonal);
                dist[i] = d;
            }
        }

        // Runs the other way over the first sweep's results, adding the routes that come from the
        // right and from below.
        for (var y = h - 2; y >= 0; y--)
        {
            for (var x = w - 2; x >= 1; x--)
            {
                var i = y * w + x;
                var d = dist[i];
                d = MathF.Min(d, dist[i + 1] + 1f);
                d = MathF.Min(d, dist[i + w] + 1f);
                d = MathF.Min(d, dist[i + w + 1] + diagonal);
                d = MathF.Min(d, dist[i + w - 1] + diagonal);
                dist[i] = d;
            }
        }

        for (var i = 0; i < map.Length; i++)
        {
            var v = map[i];
            if (v != ColoringArt.Paper && dist[i] > art.CentreDepth[v])
            {
                art.CentreDepth[v] = dist[i];
                art.Centres[v] = new Vector2((i % w + 0.5f) * ColoringArt.MapScale, (i / w + 0.5f) * ColoringArt.MapScale);
            }
        }

        // Scaled only once the search is over, since scaling earlier would mix sheet units into
        // the comparison above.
        for (var r = 0; r < art.RegionCount; r++)
        {
            art.CentreDepth[r] *= ColoringArt.MapScale;
        }
    }

    /// <summary>The map with every pixel closer than <see cref="ColoringArt.Inset"/> to another region (or the sheet's edge) turned to paper.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] InsetMap(byte[] map)
    {
        const int w = ColoringArt.MapWidth, h = ColoringArt.MapHeight;
        var inset = new byte[map.Length];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var v = map[y * w + x];
                var keep = v != ColoringArt.Paper;
                foreach (var (dx, dy) in InsetDisc)
                {
                    if (!keep)
                    {
                        break;
                    }

                    int nx = x + dx, ny = y + dy;
                    keep = nx >= 0 && ny >= 0 && nx < w && ny < h && map[ny * w + nx] == v;
                }

                inset[y * w + x] = keep ? v : ColoringArt.Paper;
            }
        }

        return inset;
    }

    /// <summary>The ink: every area's border smoothed and stroked, the dark details, and a frame round the sheet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Picture StrokeInk(ColoringSketch sketch, AreaMap areas)
    {
        // Collects coverage from 0 to 1 per sheet pixel first and turns it into alpha at the end,
        // so borders, marks and frame combine by maximum in one buffer.
        const int sw = ColoringSketch.Width, sh = ColoringSketch.Height;
        var cover = new float[sw * sh];
        for (var a = 0; a < areas.Count; a++)
        {
            var traced = Outlines.Trace(areas.Id, ColoringArt.MapWidth, ColoringArt.MapHeight, a, areas.First[a]);
            var ring = Outlines.Smooth(Outlines.Subdivide(Outlines.Simplify(traced, InkSimplifyTolerance), InkStep), InkSmoothing);
            for (var i = 0; i < ring.Length; i++)
            {
                // The modulo joins the last point to the first. A border between two areas is
                // traced from both, which does not darken it because coverage takes the maximum.
                StrokeSegment(cover, ring[i] * ColoringArt.MapScale, ring[(i + 1) % ring.Length] * ColoringArt.MapScale, ColoringSketch.LineWidth);
            }
        }

        // The rectangle is smaller than the sheet by one line width, so a band reaching half a
        // width to either side ends at the sheet's edge.
        var frame = Sdf.RoundRect(new Vector2(sw * 0.5f, sh * 0.5f), new Vector2(sw - ColoringSketch.LineWidth, sh - ColoringSketch.LineWidth), 18f);
        foreach (var mark in sketch.Marks.Append(p => MathF.Abs(frame(p)) - ColoringSketch.LineWidth * 0.5f))
        {
            FillMark(cover, mark);
        }

        var pic = new Picture(sw, sh, sketch.Name + " ink");
        var px = pic.Pixels;
        // The ink colour goes into every pixel, uncovered ones too, and only alpha varies, so
        // blending between pixels brings in no other colour at the line edges.
        byte r = ToByte(ColoringArt.Ink.R), g = ToByte(ColoringArt.Ink.G), b = ToByte(ColoringArt.Ink.B);
        for (var i = 0; i < cover.Length; i++)
        {
            px[i * 4] = r;
            px[i * 4 + 1] = g;
            px[i * 4 + 2] = b;
            px[i * 4 + 3] = ToByte(cover[i]);
        }

        pic.MarkChanged();
        return pic;
    }

    /// <summary>
    /// Strokes one segment with round ends, because coverage depends only on the distance to the
    /// segment.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void StrokeSegment(float[] cover, Vector2 a, Vector2 b, float width)
    {
        const int sw = ColoringSketch.Width, sh = ColoringSketch.Height;
        var half = width * 0.5f;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1f));
        var x1 = Math.Min(sw - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1f));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1f));
        var y1 = Math.Min(sh - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1f));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = Outlines.DistanceToSegment(new Vector2(x + 0.5f, y + 0.5f), a, b);
                // Gives a ramp one pixel wide over the edge. With width 8, a distance of 3.5 gives
                // 1, 4 gives 0.5 and 4.5 gives 0.
                var c = half + 0.5f - d;
                if (c > 0f)
                {
                    ref var slot = ref cover[y * sw + x];
                    slot = MathF.Max(slot, MathF.Min(1f, c));
                }
            }
        }
    }

    /// <summary>
    /// Adds a distance shape to the coverage, skipping blocks whose centre is farther out than
    /// reach: about 15.7 sheet pixels, against 11.3 to a block's corner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillMark(float[] cover, Func<Vector2, float> shape)
    {
        const int sw = ColoringSketch.Width, sh = ColoringSketch.Height;
        const int block = 16;
        var reach = block * 0.5f * MathF.Sqrt(2f) * 1.3f + 1f;
        for (var by = 0; by < sh; by += block)
        {
            for (var bx = 0; bx < sw; bx += block)
            {
                var d = shape(new Vector2(bx + block * 0.5f, by + block * 0.5f));
                if (d > reach)
                {
                    continue;
                }

                for (var y = by; y < Math.Min(sh, by + block); y++)
                {
                    for (var x = bx; x < Math.Min(sw, bx + block); x++)
                    {
                        // Half coverage falls exactly on the shape's edge, matching the ramp of
                        // StrokeSegment.
                        var c = 0.5f - shape(new Vector2(x + 0.5f, y + 0.5f));
                        if (c > 0f)
                        {
                            ref var slot = ref cover[y * sw + x];
                            slot = MathF.Max(slot, MathF.Min(1f, c));
                        }
                    }
                }
            }
        }
    }

    /// <summary>A picture shrunk by a whole factor, averaging (colour weighted by alpha).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Picture Shrink(Picture source, int step, string name)
    {
        var w = source.Width / step;
        var h = source.Height / step;
        var pic = new Picture(w, h, name);
        var src = source.Pixels;
        var dst = pic.Pixels;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var j = 0; j < step; j++)
                {
                    for (var i = 0; i < step; i++)
                    {
                        var k = ((y * step + j) * source.Width + x * step + i) * 4;
                        var al = src[k + 3];
                        // Weighting by alpha keeps the colour of transparent pixels out of the
                        // average.
                        r += src[k] * al;
                        g += src[k + 1] * al;
                        b += src[k + 2] * al;
                        a += al;
                    }
                }

                var o = (y * w + x) * 4;
                // A fully transparent square has no colour to average and would divide by zero.
                // Alpha is set regardless: a mean alpha of 100 gives 135, and means from 189 up
                // reach 255.
                if (a > 0f)
                {
                    dst[o] = (byte)(r / a);
                    dst[o + 1] = (byte)(g / a);
                    dst[o + 2] = (byte)(b / a);
                }

                // Thin lines fade when averaged; a little boost keeps them bold in the small copy.
                dst[o + 3] = (byte)Math.Min(255f, a / (step * step) * 1.35f);
            }
        }

        pic.MarkChanged();
        return pic;
    }

    /// <summary>Each region of the small copy as white coverage cropped to its box, all in one picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CutThumbRegions(ColoringArt art)
    {
        // Finds each region's box in thumbnail pixels, packs the boxes into one atlas, then fills
        // them with coverage. ThumbAreas says where a region sits in the atlas and ThumbBoxes
        // where it belongs in the small picture.
        const int w = ColoringArt.MapWidth;
        const int tw = ColoringArt.ThumbWidth, th = ColoringArt.ThumbHeight;
        const int k = MapPerThumb;
        var map = art.Map;
        var boxes = new (int X0, int Y0, int X1, int Y1)[art.RegionCount];
        // An inside-out box lets the first pixel set all four sides through Min and Max, and X1
        // stays -1 for a region with no pixels.
        Array.Fill(boxes, (tw, th, -1, -1));
        for (var i = 0; i < map.Length; i++)
        {
            var v = map[i];
            if (v == ColoringArt.Paper)
            {
                continue;
            }

            int tx = i % w / k, ty = i / w / k;
            ref var b = ref boxes[v];
            b = (Math.Min(b.X0, tx), Math.Min(b.Y0, ty), Math.Max(b.X1, tx), Math.Max(b.Y1, ty));
        }

        // Shelf packing, tallest first, with a clear gap so filtering never mixes neighbours.
        var order = Enumerable.Range(0, art.RegionCount).OrderByDescending(r => boxes[r].Y1 - boxes[r].Y0).ToArray();
        var areas = new PictureArea[art.RegionCount];
        int shelfX = AtlasGap, shelfY = AtlasGap, shelfHeight = 0;
        foreach (var r in order)
        {
            var (x0, y0, x1, y1) = boxes[r];
            var bw = Math.Max(1, x1 - x0 + 1);
            var bh = Math.Max(1, y1 - y0 + 1);
            // Starts a new shelf when the box and its gap would pass the width: at shelfX 400 a
            // box 104 wide needs 508 and fits, while one of 110 needs 514 and wraps.
            if (shelfX + bw + AtlasGap > AtlasWidth)
            {
                shelfX = AtlasGap;
                shelfY += shelfHeight + AtlasGap;
                shelfHeight = 0;
            }

            areas[r] = new PictureArea(shelfX, shelfY, bw, bh);
            shelfX += bw + AtlasGap;
            shelfHeight = Math.Max(shelfHeight, bh);
        }

        var atlas = new Picture(AtlasWidth, shelfY + shelfHeight + AtlasGap, $"{art.Name} regions");
        for (var r = 0; r < art.RegionCount; r++)
        {
            var (x0, y0, x1, y1) = boxes[r];
            var area = areas[r];
            art.ThumbAreas[r] = area;
            if (x1 < 0)
            {
                art.ThumbBoxes[r] = new Rect(0f, 0f, 0f, 0f);
                continue;
            }

            for (var ty = y0; ty <= y1; ty++)
            {
                for (var tx = x0; tx <= x1; tx++)
                {
                    // Counts the map pixels of this region under one thumbnail pixel; a quarter of
                    // them gives alpha 0.25. A pixel shared by two regions is therefore partly
                    // covered in both.
                    var n = 0;
                    for (var j = 0; j < k; j++)
                    {
                        for (var i = 0; i < k; i++)
                        {
                            if (map[(ty * k + j) * w + tx * k + i] == r)
                            {
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        atlas.SetPixel(area.X + tx - x0, area.Y + ty - y0, Color.White.WithAlpha(n / (float)(k * k)));
                    }
                }
            }

            // Stored as fractions of the small picture with y measured from the bottom: a box that
            // ends on the last row, y1 = th - 1, gets y 0.
            art.ThumbBoxes[r] = new Rect(x0 / (float)tw, 1f - (y1 + 1) / (float)th, (x1 - x0 + 1) / (float)tw, (y1 - y0 + 1) / (float)th);
        }

        atlas.MarkChanged();
        art.ThumbAtlas = atlas;
    }

    private const int AtlasWidth = 512;
    private const int AtlasGap = 4;
    /// <summary>
    /// Used across and down alike, so map height has to be the same multiple of thumbnail height.
    /// </summary>
    private const int MapPerThumb = ColoringArt.MapWidth / ColoringArt.ThumbWidth;

    /// <summary>
    /// Lists the offsets within the radius, centre included. Radius 1 gives five: the centre and
    /// its four neighbours, since a diagonal has 1 + 1 &gt; 1.
    /// </summary>
    private static (int X, int Y)[] BuildDisc(int radius)
    {
        var list = new List<(int, int)>();
        for (var y = -radius; y <= radius; y++)
        {
            for (var x = -radius; x <= radius; x++)
            {
                if (x * x + y * y <= radius * radius)
                {
                    list.Add((x, y));
                }
            }
        }

        return [.. list];
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
