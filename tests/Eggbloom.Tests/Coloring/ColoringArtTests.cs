/*
 * Checks the coloring pictures as built data, with no scene running: region map, outlines, ink and
 * thumbnail atlas. Theories take a picture index from Pictures and read the finished art through
 * ColoringPictures.Get, while two facts call ColoringArtBuilder.Build to compare a fresh build or
 * to see one refused. Two grids are in play: the sheet, whose y grows downward, and the coarser
 * region map, where one pixel spans ColoringArt.MapScale sheet units. Most checks sample a grid
 * and compare counts, so they allow small errors along the edges.
 */
using System.Numerics;
using Eggbloom.Game;

namespace Eggbloom.Tests.Coloring;

/// <summary>The pictures the book is drawn from: regions a child can fill, with lines where they meet.</summary>
public sealed class ColoringArtTests
{
    /// <summary>
    /// Indices come from the book's own count, so a picture added there is tested with no change
    /// here.
    /// </summary>
    public static TheoryData<int> Pictures()
    {
        var data = new TheoryData<int>();
        for (var p = 0; p < ColoringPictures.Count; p++)
        {
            data.Add(p);
        }

        return data;
    }

    [Fact]
    public void The_book_has_eight_to_ten_pictures_with_distinct_names()
    {
        Assert.InRange(ColoringPictures.Count, 8, ColoringPictures.MaxPictures);
        var names = Enumerable.Range(0, ColoringPictures.Count).Select(p => ColoringPictures.Get(p).Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_region_is_one_piece_with_nothing_inside_it_and_room_for_a_finger(int p)
    {
        var art = ColoringPictures.Get(p);
        Assert.InRange(art.RegionCount, 8, 30);
        var areas = ColoringArtBuilder.Label(art.Map);
        for (var r = 0; r < art.RegionCount; r++)
        {
            Assert.True(areas.AreasOf((byte)r) == 1, $"{art.Name} region {r} is in {areas.AreasOf((byte)r)} pieces");
            Assert.True(art.CentreDepth[r] >= 14f, $"{art.Name} region {r} is only {art.CentreDepth[r]} units deep");
            // Tests that tap a region aim at its centre, so the centre must map back to the same
            // region.
            Assert.Equal(r, art.RegionAt(art.Centres[r]));

            // Everything that is not this region, the space round the sheet included, is one piece:
            // so no other region lies wholly inside this one and one outline ring describes it.
            var others = new byte[art.Map.Length];
            for (var i = 0; i < others.Length; i++)
            {
                var x = i % ColoringArt.MapWidth;
                var y = i / ColoringArt.MapWidth;
                // Rim pixels count as outside even where the region reaches the edge. Without
                // this, a band running from the left edge to the right would cut the rest in two
                // and fail, though it surrounds nothing.
                var rim = x == 0 || y == 0 || x == ColoringArt.MapWidth - 1 || y == ColoringArt.MapHeight - 1;
                others[i] = art.Map[i] == r && !rim ? (byte)1 : (byte)0;
            }

            Assert.True(ColoringArtBuilder.Label(others).AreasOf(0) == 1, $"{art.Name} region {r} surrounds another");
        }
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_outline_lies_inside_its_region_covers_most_of_it_and_its_parts_cover_the_outline(int p)
    {
        var art = ColoringPictures.Get(p);
        for (var r = 0; r < art.RegionCount; r++)
        {
            var ring = art.Outlines[r];
            Assert.True(ring.Length >= 3, $"{art.Name} region {r} has no outline");
            int inOutline = 0, inRegion = 0, strays = 0, covered = 0;
            for (var y = 1f; y < ColoringSketch.Height; y += 4f)
            {
                for (var x = 1f; x < ColoringSketch.Width; x += 4f)
                {
                    var point = new Vector2(x, y);
                    var inside = Outlines.Contains(ring, point);
                    inRegion += art.RegionAt(point) == r ? 1 : 0;
                    if (!inside)
                    {
                        continue;
                    }

                    inOutline++;
                    strays += art.RegionAt(point) == r ? 0 : 1;
                    covered += art.Parts[r].Any(part => Outlines.Contains(part, point)) ? 1 : 0;
                }
            }

            // The division is whole-number: 250 outline points allow 250 / 100 + 1 = 3 strays, and
            // a tiny outline still gets one.
            Assert.True(strays <= inOutline / 100 + 1, $"{art.Name} region {r}: {strays} of {inOutline} outline points fall in other regions");
            // The outline may be smaller than the region, but of 500 region points it must hold at
            // least 300.
            Assert.True(inOutline >= inRegion * 0.6, $"{art.Name} region {r}: the outline holds {inOutline} of the region's {inRegion} points");
            Assert.True(covered >= inOutline * 0.99, $"{art.Name} region {r}: its parts cover {covered} of {inOutline} points");
            Assert.All(art.Parts[r], part => Assert.InRange(part.Length, 3, ColoringArt.MaxPartCorners));
        }
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Ink_runs_along_every_border_and_leaves_the_middle_of_regions_clear(int p)
    {
        var art = ColoringPictures.Get(p);
        const int w = ColoringArt.MapWidth;
        var borders = 0;
        var inked = 0;
        for (var i = w; i < art.Map.Length - w; i += 7)
        {
            if (art.Map[i] == art.Map[i + 1])
            {
                continue;
            }

            // The crack between two map pixels, at sheet resolution.
            var sx = (i % w + 1) * ColoringArt.MapScale;
            // Dividing before multiplying drops the column and gives the top of the map row; the
            // added 1 moves just inside it.
            var sy = (i / w) * ColoringArt.MapScale + 1;
            borders++;
            inked += art.LineArt.GetPixel(sx, sy).A > 0.6f ? 1 : 0;
        }

        // Without enough borders found, the share of inked ones below would prove little; with
        // none it would pass as 0 >= 0.
        Assert.True(borders > 50);
        Assert.True(inked >= borders * 0.97, $"{art.Name}: ink on {inked} of {borders} border points");
        var pixels = new int[art.RegionCount];
        var dark = new int[art.RegionCount];
        for (var y = 1; y < ColoringSketch.Height; y += 3)
        {
            for (var x = 1; x < ColoringSketch.Width; x += 3)
            {
                var r = art.RegionAt(new Vector2(x, y));
                if (r >= 0)
                {
                    pixels[r]++;
                    dark[r] += art.LineArt.GetPixel(x, y).A > 0.5f ? 1 : 0;
                }
            }
        }

        for (var r = 0; r < art.RegionCount; r++)
        {
            // The comparison is strict, so a region that no sample point hit fails too, since 0 <
            // 0 is false.
            Assert.True(dark[r] < pixels[r] * 0.6, $"{art.Name} region {r}: {dark[r]} of {pixels[r]} points under ink");
        }
    }

    [Fact]
    public void The_same_sketch_always_makes_the_same_picture()
    {
        for (var p = 0; p < ColoringPictures.Count; p += 3)
        {
            var a = ColoringArtBuilder.Build(ColoringPictures.Sketch(p));
            var b = ColoringPictures.Get(p);
            Assert.Equal(b.Map, a.Map);
            Assert.Equal(b.LineArt.Pixels, a.LineArt.Pixels);
            Assert.Equal(b.Outlines.SelectMany(o => o), a.Outlines.SelectMany(o => o));
        }
    }

    [Fact]
    public void The_small_copy_places_each_region_where_it_is_on_the_sheet()
    {
        var art = ColoringPictures.Get(0);
        for (var r = 0; r < art.RegionCount; r++)
        {
            var box = art.ThumbBoxes[r];
            var c = art.Centres[r];
            var fx = c.X / ColoringSketch.Width;
            // Thumbnail boxes are fractions of the sheet with y upward, so the sheet's y is
            // flipped: a centre a quarter of the way down gives 0.75.
            var fy = 1f - c.Y / ColoringSketch.Height;
            Assert.InRange(fx, box.X - 0.01f, box.XMax + 0.01f);
            Assert.InRange(fy, box.Y - 0.01f, box.YMax + 0.01f);
            var area = art.ThumbAreas[r];
            var px = area.X + (int)((fx - box.X) / box.Width * area.Width);
            // Atlas rows are counted from the top of the box. With fy 0.75 in a box from 0.5 to
            // 0.9, the point is 0.15 / 0.4 = 0.375 of the area's height down.
            var py = area.Y + (int)((box.YMax - fy) / box.Height * area.Height);
            Assert.True(art.ThumbAtlas.GetPixel(px, py).A > 0.9f, $"region {r} is clear at its centre");
        }
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_small_copies_regions_do_not_overlap_in_their_shared_picture(int p)
    {
        var art = ColoringPictures.Get(p);
        var a = art.ThumbAreas;
        for (var i = 0; i < a.Length; i++)
        {
            Assert.True(a[i].X >= 0 && a[i].Y >= 0 && a[i].X + a[i].Width <= art.ThumbAtlas.Width && a[i].Y + a[i].Height <= art.ThumbAtlas.Height);
            for (var j = i + 1; j < a.Length; j++)
            {
                // Strict comparisons demand a gap of at least one pixel: an area at X 0 with width
                // 10 needs its right-hand neighbour to start at 11, not 10.
                var apart = a[i].X + a[i].Width < a[j].X || a[j].X + a[j].Width < a[i].X || a[i].Y + a[i].Height < a[j].Y || a[j].Y + a[j].Height < a[i].Y;
                Assert.True(apart, $"{art.Name}: regions {i} and {j} touch in the shared picture");
            }
        }
    }

    [Fact]
    public void A_picture_with_too_many_regions_is_refused()
    {
        var sketch = new ColoringSketch("Crowded");
        // The <= makes one region more than the limit. Centres 30 apart with radius 14 leave 2
        // units between circles, so none covers another.
        for (var i = 0; i <= ColoringArt.MaxRegions; i++)
        {
            sketch.Region(Sdf.Circle(new Vector2(30 * i + 20, 300), 14));
        }

        Assert.Throws<ArgumentException>(() => ColoringArtBuilder.Build(sketch));
    }
}
