/*
 * Runs GpuCache frame by frame on the test thread against CountingGpu, which logs uploads and can
 * hold the workers back. Content is asked for either with Texture and Mesh, which must answer at
 * once, or with Prepare, which leaves the work to workers; Pump then puts up what they have
 * finished. Tests that need a certain order of events shut a gate before asking and open it
 * afterwards. The call log and the live counts show what went up and whether everything was
 * released.
 */
using System.Numerics;
using Eggbloom.Platform;
using PMesh = Eggbloom.Platform.Mesh;

namespace Eggbloom.Desktop.Tests;

public class GpuCacheTests
{
    private const int FrameCap = 200;

    private static Picture NewPicture(int size = 8) => new(size, size, "test");

    /// <summary>
    /// One triangle, which CountingGpu turns into a single part; hence the lengths of 1 expected
    /// from cache.Mesh.
    /// </summary>
    private static PMesh NewMesh(string name = "tri") =>
        new(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);

    /// <summary>Frames (each a pump and an end) until <paramref name="done"/>, with a cap; returns how many it took.</summary>
    private static int PumpUntil(GpuCache cache, Func<bool> done, string what, double budgetMs = 2.0)
    {
        for (var frame = 0; ; frame++)
        {
            // Checked before the pump, so a condition that already holds costs 0 frames, and the
            // condition is evaluated once more than the cache is pumped.
            if (done())
            {
                return frame;
            }

            Assert.True(frame < FrameCap, $"{what} did not happen within {FrameCap} frames");
            cache.Pump(budgetMs);
            cache.EndFrame();
            // Gives the workers real time; without it the capped frames could run out before a
            // worker finishes.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_3D_picture_drawn_before_its_chain_is_made_gets_stand_in_levels_then_its_chain()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var picture = NewPicture();
        // Shut before Texture is called, since that call is what sets a worker going on the chain.
        gpu.ChainsMayFinish.Reset();

        var first = cache.Texture(picture);
        cache.Pump(2.0);

        Assert.Equal(["upload with stand-in levels"], gpu.Calls);
        Assert.False(cache.HasChain(picture));
        Assert.True(first.Mipmaps > 1, "the stand-in has levels, so it is sampled as the chained texture will be");

        gpu.ChainsMayFinish.Set();
        PumpUntil(cache, () => cache.HasChain(picture), "the chain's upload");

        Assert.Equal(["upload with stand-in levels", "levels v0"], gpu.Calls);
        // The chain goes into the texture that is already there, so the id handed out earlier
        // stays valid.
        Assert.Equal(first.Id, cache.Texture(picture).Id);
        Assert.Equal(0, gpu.LiveChains);
    }

    [Fact]
    public void A_changed_picture_gets_its_new_pixels_at_once_and_its_new_chain_soon_after()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var picture = NewPicture();
        _ = cache.Texture(picture);
        PumpUntil(cache, () => cache.HasChain(picture), "the first chain");

        picture.MarkChanged();
        _ = cache.Texture(picture);
        Assert.Equal("update with stand-in levels", gpu.Calls[^1]);
        // The chain from version 0 no longer counts once the picture is at version 1.
        Assert.False(cache.HasChain(picture));
        PumpUntil(cache, () => cache.HasChain(picture), "the new chain");

        Assert.Equal(["upload with stand-in levels", "levels v0", "update with stand-in levels", "levels v1"], gpu.Calls);
        Assert.Equal(1, gpu.LiveTextures);
        Assert.Equal(0, gpu.LiveChains);
    }

    [Fact]
    public void A_chain_of_pixels_that_changed_while_it_was_made_is_thrown_away_and_made_again()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var picture = NewPicture();
        gpu.ChainsMayFinish.Reset();
        _ = cache.Texture(picture);
        // Waits until a worker has read version 0. Otherwise it might start after both changes and
        // read version 2 straight away, and no outdated chain would ever be made.
        for (var i = 0; gpu.ChainsStarted == 0; i++)
        {
            Assert.True(i < FrameCap, "the first chain was never started");
            Thread.Sleep(1);
        }

        // Painted twice while the first chain is still being made.
        picture.MarkChanged();
        _ = cache.Texture(picture);
        picture.MarkChanged();
        _ = cache.Texture(picture);
        gpu.ChainsMayFinish.Set();
        PumpUntil(cache, () => cache.HasChain(picture), "the chain of the last pixels");

        // The changes take the version from 0 to 2, so the held chain comes out as v0 and must not
        // go up. The filter skips the update calls, whose text starts differently.
        Assert.Equal(["levels v2"], gpu.Calls.Where(c => c.StartsWith("levels", StringComparison.Ordinal)));
        Assert.Equal(0, gpu.LiveChains);
    }

    [Fact]
    public void A_UI_picture_is_uploaded_as_it_is_and_never_waits_for_a_chain()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var picture = NewPicture();

        var tex = cache.Texture(picture, mipmaps: false);
        picture.MarkChanged();
        _ = cache.Texture(picture, mipmaps: false);
        // Pumping would put up a finished chain, had one been made for this picture.
        for (var i = 0; i < 5; i++)
        {
            cache.Pump(2.0);
        }

        Assert.Equal(1, tex.Mipmaps);
        Assert.Equal(["upload", "update"], gpu.Calls);
        Assert.Equal(0, gpu.LiveChains);
    }

    [Fact]
    public void Content_asked_for_ahead_is_made_off_the_frame_thread_and_uploaded_a_little_each_frame()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var meshes = Enumerable.Range(0, 6).Select(i => NewMesh($"m{i}")).ToArray();
        var pictures = Enumerable.Range(0, 4).Select(_ => NewPicture()).ToArray();
        foreach (var m in meshes)
        {
            cache.Prepare(m);
        }

        foreach (var p in pictures)
        {
            cache.Prepare(p, mipmaps: true);
        }

        Assert.True(cache.HasComing);
        // Prepare makes no GL call itself; uploads wait for a pump.
        Assert.Empty(gpu.Calls);

        // With no time to spare, one upload a frame: ten items take ten frames of uploads.
        var uploadsPerFrame = new List<int>();
        // The condition doubles as a sampler: it runs before each pump and notes the total number
        // of calls so far.
        PumpUntil(cache, () =>
        {
            uploadsPerFrame.Add(gpu.Calls.Count);
            return !cache.HasComing;
        }, "the uploads of content asked for ahead", budgetMs: 0);

        // Turns running totals into calls per frame: 0, 1, 1, 2 becomes 1, 0, 1. A 0 is allowed
        // because a worker may have nothing ready in that frame.
        var steps = uploadsPerFrame.Zip(uploadsPerFrame.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.InRange(s, 0, 1));
        // Six meshes and four pictures. A picture whose chain is ready takes one call, not an
        // upload followed by its levels.
        Assert.Equal(10, gpu.Calls.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, gpu.MeshThreads);

        // Drawn now, they are on the GPU already, with their chains.
        var before = gpu.Calls.Count;
        foreach (var m in meshes)
        {
            Assert.Equal(1, cache.Mesh(m).Length);
        }

        foreach (var p in pictures)
        {
            _ = cache.Texture(p);
            Assert.True(cache.HasChain(p));
        }

        Assert.Equal(before, gpu.Calls.Count);
    }

    [Fact]
    public void A_mesh_drawn_before_its_arrays_are_made_is_made_at_once_and_the_late_arrays_are_freed()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var mesh = NewMesh();
        gpu.MeshesMayFinish.Reset();
        cache.Prepare(mesh);

        // Made on the frame thread, which the shut gate does not hold, so the draw need not wait
        // for the worker.
        Assert.Equal(1, cache.Mesh(mesh).Length);
        Assert.Equal(["mesh"], gpu.Calls);
        Assert.Single(gpu.MeshThreads, Environment.CurrentManagedThreadId);

        gpu.MeshesMayFinish.Set();
        // LiveArrays is already 0 here, as the upload used up the first arrays. The second thread
        // entry is what shows that the late ones were made at all.
        PumpUntil(cache, () => gpu.LiveArrays == 0 && gpu.MeshThreads.Count == 2, "the late arrays being freed");

        Assert.Equal(["mesh"], gpu.Calls);
        Assert.Equal(1, gpu.LiveMeshes);
    }

    [Fact]
    public void Nothing_is_left_when_content_goes_undrawn_or_the_cache_is_closed()
    {
        var gpu = new CountingGpu();
        // Not a using declaration, because the test closes the cache itself and then checks the
        // counts.
        var cache = new GpuCache(gpu);
        var drawn = NewPicture();
        var mesh = NewMesh();
        _ = cache.Texture(drawn);
        _ = cache.Mesh(mesh);
        foreach (var p in Enumerable.Range(0, 3).Select(_ => NewPicture()))
        {
            cache.Prepare(p, mipmaps: true);
        }

        cache.Prepare(NewMesh("ahead"));
        PumpUntil(cache, () => !cache.HasComing, "the uploads ahead");
        // One drawn and three prepared pictures, and one drawn and one prepared mesh.
        Assert.Equal(4, gpu.LiveTextures);
        Assert.Equal(2, gpu.LiveMeshes);

        // Ten seconds and more without being drawn: every copy goes.
        const int Frames = 1000;
        for (var i = 0; cache.TextureCount + cache.MeshCount > 0; i++)
        {
            Assert.True(i < Frames, $"undrawn copies were still kept after {Frames} frames");
            cache.Pump(2.0);
            cache.EndFrame();
        }

        Assert.Equal(0, gpu.LiveTextures);
        Assert.Equal(0, gpu.LiveMeshes);

        // Closed with a chain and arrays still being made: they are freed once made.
        gpu.ChainsMayFinish.Reset();
        gpu.MeshesMayFinish.Reset();
        // Leaves work of each kind in progress: a chain for a picture already drawn, a chain for
        // one only prepared, and the arrays of a mesh.
        _ = cache.Texture(NewPicture());
        cache.Prepare(NewPicture(), mipmaps: true);
        cache.Prepare(NewMesh("late"));
        // The gates are opened from another thread because Dispose occupies this one and has to
        // wait for the held workers. The short sleep makes it likely that Dispose is already
        // waiting by then.
        _ = Task.Run(() =>
        {
            Thread.Sleep(30);
            gpu.ChainsMayFinish.Set();
            gpu.MeshesMayFinish.Set();
        });
        cache.Dispose();

        Assert.Equal(0, gpu.LiveTextures);
        Assert.Equal(0, gpu.LiveMeshes);
        // Zero right after Dispose returns means that it waited for the late chains and arrays and
        // freed them itself, without another pump.
        Assert.Equal(0, gpu.LiveChains);
        Assert.Equal(0, gpu.LiveArrays);
    }
}
