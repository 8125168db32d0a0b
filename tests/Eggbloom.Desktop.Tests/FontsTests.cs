using System.Collections.Concurrent;
using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.Desktop.Tests;

public class FontsTests
{
    /// <summary>Glyph pictures of a chosen height per size, held back until the test releases them.</summary>
    private sealed class FakeAtlases : IGlyphAtlases
    {
        private readonly ConcurrentDictionary<int, ManualResetEventSlim> _gates = new();
        public readonly ConcurrentBag<int> Rasterised = [];
        public readonly List<(int Size, int Y, int Rows)> Uploads = [];
        public readonly List<int> Unloaded = [];
        public int Width = 512;
        public int Height = 256;
        public bool Fails;
        public bool Throws;
        private uint _nextId = 1;

        private ManualResetEventSlim Gate(int size) => _gates.GetOrAdd(size, _ => new ManualResetEventSlim(false));

        public void Release(int size) => Gate(size).Set();

        public void ReleaseAll(params int[] sizes)
        {
            foreach (var s in sizes)
            {
                Release(s);
            }
        }

        public GlyphRaster? Rasterise(int size)
        {
            Assert.True(Gate(size).Wait(TimeSpan.FromSeconds(10)), $"size {size} was never released");
            Rasterised.Add(size);
            if (Throws)
            {
                throw new InvalidOperationException("the face is broken");
            }

            return Fails ? null : new SizedRaster(size, Width, Height);
        }

        /// <summary>For each texture made, how many strips had been put up before it.</summary>
        public readonly List<int> CreatedAfterUploads = [];

        public Texture2D Create(int width, int height)
        {
            CreatedAfterUploads.Add(Uploads.Count);
            return new() { Id = _nextId++, Width = width, Height = height, Mipmaps = 1 };
        }

        public void Upload(Texture2D texture, GlyphRaster raster, int y, int rows) => Uploads.Add((((SizedRaster)raster).Size, y, rows));

        public Font Finish(GlyphRaster raster, Texture2D texture, int size) => new() { BaseSize = size, Texture = texture };

        public void Unload(Font font) => Unloaded.Add(font.BaseSize);

        public void Free(GlyphRaster raster, Texture2D texture)
        {
        }

        private sealed class SizedRaster(int size, int width, int height) : GlyphRaster(width, height)
        {
            public readonly int Size = size;
        }
    }

    private static readonly Font Fallback = new() { BaseSize = -1 };

    /// <summary>Frames until text of <paramref name="px"/> is drawn with its own size; fails past the cap.</summary>
    private static int FramesUntilOwn(Fonts fonts, float px, int cap = 200)
    {
        for (var frame = 0; frame < cap; frame++)
        {
            var f = fonts.For(px);
            fonts.EndFrame();
            if (f.BaseSize == Fonts.Bucket(px))
            {
                return frame;
            }

            Thread.Sleep(1);
        }

        Assert.Fail($"text of {px} px never got its own size in {cap} frames");
        return -1;
    }

    [Fact]
    public void The_first_size_waits_then_new_sizes_stand_in_with_the_nearest_until_theirs_is_up()
    {
        var maker = new FakeAtlases();
        using var fonts = new Fonts(maker, Fallback);

        // Nothing yet: the first text waits for its own size, all of it put up at once.
        maker.Release(24);
        Assert.Equal(24, fonts.For(24).BaseSize);
        Assert.Equal([(24, 0, 256)], maker.Uploads);
        fonts.EndFrame();

        // A new size, not rasterised yet: drawn from the size that is there.
        Assert.Equal(24, fonts.For(60).BaseSize);
        fonts.EndFrame();
        maker.Release(64);
        Assert.InRange(FramesUntilOwn(fonts, 60), 0, 200);
        Assert.Equal(1, maker.Rasterised.Count(s => s == 64));
    }

    [Fact]
    public void A_large_size_goes_up_a_strip_per_frame_within_the_budget()
    {
        var maker = new FakeAtlases { Width = 2048, Height = 2048 };
        using var fonts = new Fonts(maker, Fallback);
        maker.ReleaseAll(16, 128);
        Assert.Equal(16, fonts.For(16).BaseSize);
        fonts.EndFrame();

        // Frames as the window draws them, noting which frame put up what: making the texture is
        // a frame's whole share, so no strip goes up in the frame that makes it.
        var framesWithStrips = new List<int>();
        var madeIn = -1;
        var own = false;
        for (var frame = 0; frame < 200 && !own; frame++)
        {
            var uploads = maker.Uploads.Count;
            var made = maker.CreatedAfterUploads.Count;
            own = fonts.For(128).BaseSize == 128;
            fonts.EndFrame();
            if (maker.Uploads.Count > uploads)
            {
                framesWithStrips.Add(frame);
            }

            if (maker.CreatedAfterUploads.Count > made)
            {
                madeIn = frame;
            }

            Thread.Sleep(1);
        }

        Assert.True(own, "text of 128 px never got its own size");
        Assert.True(madeIn >= 0);
        Assert.DoesNotContain(madeIn, framesWithStrips);

        var strips = maker.Uploads.Where(u => u.Size == 128).ToList();
        var rowBytes = 2048L * GlyphRaster.BytesPerPixel;
        Assert.All(strips, s => Assert.True(s.Rows * rowBytes <= Fonts.UploadBytesPerFrame, $"a strip of {s.Rows} rows is over the frame's budget"));
        Assert.Equal(2048 * rowBytes / Fonts.UploadBytesPerFrame, strips.Count);

        // The strips cover the picture once, top to bottom.
        var y = 0;
        foreach (var s in strips)
        {
            Assert.Equal(y, s.Y);
            y += s.Rows;
        }

        Assert.Equal(2048, y);
    }

    [Fact]
    public void A_size_made_ahead_goes_up_in_the_frames_spare_budget_before_it_is_drawn()
    {
        var maker = new FakeAtlases { Width = 1024, Height = 1024 };
        using var fonts = new Fonts(maker, Fallback);
        maker.ReleaseAll(16, 96);
        _ = fonts.For(16);
        fonts.EndFrame();

        // A hidden panel's text size: made ahead, never asked for while the panel is closed.
        fonts.Prepare(96);
        for (var f = 0; f < 200 && maker.Uploads.Sum(u => u.Size == 96 ? u.Rows : 0) < 1024; f++)
        {
            fonts.EndFrame();
            Thread.Sleep(1);
        }

        Assert.Equal(1024, maker.Uploads.Sum(u => u.Size == 96 ? u.Rows : 0));
        Assert.Equal(96, fonts.For(96).BaseSize);
    }

    [Fact]
    public void A_scene_waiting_to_be_shown_has_its_text_sizes_made_ahead_at_the_view_size()
    {
        var maker = new FakeAtlases();
        using var fonts = new Fonts(maker, Fallback);
        using var cache = new GpuCache(new CountingGpu());
        var preload = new ScenePreload(cache, fonts);

        // A hidden panel's title, 40 units high on a 1280 x 720 canvas, in a view twice that size.
        var canvas = new SceneObject("Canvas");
        canvas.Add(new Canvas());
        var panel = new SceneObject("Panel", canvas) { Active = false };
        var title = new SceneObject("Title", panel);
        title.Add(new UiRect());
        title.Add(new UiText { Text = "Well done!", FontSize = 40f });
        var screen = new ScreenInfo();
        screen.Resize(2560, 1440);

        // The scene waits while the size is rasterised and then put up, within the frames' budget.
        Assert.False(preload.Ready([canvas], screen));
        maker.ReleaseAll(80);
        var ready = false;
        for (var f = 0; f < 200 && !ready; f++)
        {
            fonts.EndFrame();
            Thread.Sleep(1);
            ready = preload.Ready([canvas], screen);
            Assert.True(ready || f < ScenePreload.MaxFrames, "the scene waited past its frame cap");
        }

        Assert.True(ready);
        Assert.Equal([80], maker.Rasterised);
        Assert.Equal(256, maker.Uploads.Sum(u => u.Size == 80 ? u.Rows : 0));
    }

    [Theory]
    [InlineData(48, 40, 56, 56)] // a tie goes to the larger size
    [InlineData(48, 40, 64, 40)]
    [InlineData(20, 40, 64, 40)]
    [InlineData(200, 40, 64, 64)]
    public void A_size_not_up_yet_is_drawn_from_the_nearest_that_is(float wanted, int a, int b, int expected)
    {
        var maker = new FakeAtlases();
        using var fonts = new Fonts(maker, Fallback) { Immediate = true };
        maker.ReleaseAll(a, b);
        _ = fonts.For(a);
        _ = fonts.For(b);
        fonts.Immediate = false;
        Assert.Equal(expected, fonts.For(wanted).BaseSize);
        maker.Release(Fonts.Bucket(wanted));
    }

    [Fact]
    public void Made_at_once_when_asked_to_and_freed_after_going_undrawn()
    {
        var maker = new FakeAtlases();
        using var fonts = new Fonts(maker, Fallback);
        maker.ReleaseAll(24, 48);
        _ = fonts.For(24);
        fonts.Immediate = true;
        Assert.Equal(48, fonts.For(48).BaseSize);
        fonts.Immediate = false;

        // Only the first is drawn from now on: the second is freed once it has gone undrawn long enough.
        for (var f = 0; f <= Fonts.KeepFrames + 240; f++)
        {
            _ = fonts.For(24);
            fonts.EndFrame();
        }

        Assert.Equal([48], maker.Unloaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the loader throws instead of giving nothing
    public void A_face_that_cannot_be_read_draws_with_the_built_in_font_and_is_not_tried_again(bool throws)
    {
        var maker = new FakeAtlases { Fails = !throws, Throws = throws };
        using var fonts = new Fonts(maker, Fallback);
        maker.ReleaseAll(24, 32);
        for (var f = 0; f < 5; f++)
        {
            Assert.Equal(-1, fonts.For(24).BaseSize);
            Assert.Equal(-1, fonts.For(30).BaseSize);
            fonts.EndFrame();
        }

        Assert.Equal(2, maker.Rasterised.Count);
        Assert.Empty(maker.Uploads);
    }
}
