/*
 * Checks that ScenePreload holds back a scene until its meshes and pictures are uploaded, but not
 * for ever. NewScene builds a small object tree and keeps hold of its assets, so a test can ask
 * the GpuCache about each one. FramesUntilReady plays the window's part by alternating between
 * asking Ready and pumping the cache. CountingGpu stands behind the cache, records calls and can
 * hold back the picture chains.
 */
using System.Numerics;
using Eggbloom.Platform;
using PMesh = Eggbloom.Platform.Mesh;

namespace Eggbloom.Desktop.Tests;

public class ScenePreloadTests
{
    private const int FrameCap = 200;

    private static PMesh NewMesh(string name) =>
        new(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);

    private sealed record Scene(IReadOnlyList<SceneObject> Roots, PMesh Shown, PMesh Hidden, Picture Surface, Picture Bumps, Picture Sprite, Picture Ui);

    /// <summary>A shown mesh with a texture and a normal map, a sprite, a UI picture, and a mesh under a switched-off object.</summary>
    private static Scene NewScene()
    {
        var shown = NewMesh("shown");
        var hidden = NewMesh("hidden");
        var surface = new Picture(8, 8, "surface");
        var bumps = new Picture(8, 8, "bumps");
        var sprite = new Picture(16, 4, "sprite");
        var ui = new Picture(4, 4, "ui");

        var world = new SceneObject("World");
        var material = new Material { MainTexture = surface };
        material.SetTexture("_BumpMap", bumps);
        new SceneObject("Egg", world).Add(new MeshView(shown, material));
        new SceneObject("Cloud", world).Add(new SpriteView { Sprite = sprite });
        // Only this parent is switched off; Toy below it is active itself, so a walk that skips
        // inactive branches would miss its mesh.
        var later = new SceneObject("Later", world) { Active = false };
        new SceneObject("Toy", later).Add(new MeshView(hidden, new Material()));
        var canvas = new SceneObject("Canvas");
        new SceneObject("Icon", canvas).Add(new UiImage { Picture = ui });
        return new Scene([world, canvas], shown, hidden, surface, bumps, sprite, ui);
    }

    /// <summary>Frames as the window runs them while a load waits: the engine asks, the next draw uploads.</summary>
    private static int FramesUntilReady(ScenePreload preload, GpuCache cache, IReadOnlyList<SceneObject> roots)
    {
        // Returns the number of the ask that succeeded: 1 means ready at once, 2 means one pump
        // was needed. The loop has no end condition and leaves through the return or the failed
        // assertion.
        for (var frame = 1; ; frame++)
        {
            if (preload.Ready(roots))
            {
                return frame;
            }

            Assert.True(frame < FrameCap, $"the scene was not ready to show within {FrameCap} frames");
            cache.Pump(2.0);
            // Lets work on other threads move on between two frames.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_scene_about_to_be_shown_has_all_its_pictures_and_meshes_on_the_GPU_first()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var preload = new ScenePreload(cache);
        var scene = NewScene();

        var frames = FramesUntilReady(preload, cache, scene.Roots);

        Assert.True(frames > 1, "the first ask only starts the work");
        Assert.True(cache.IsUploaded(scene.Shown));
        Assert.True(cache.IsUploaded(scene.Hidden), "an object switched off now is prepared too");
        Assert.All([scene.Surface, scene.Bumps, scene.Sprite], p => Assert.True(cache.HasChain(p)));
        Assert.True(cache.IsUploaded(scene.Ui));
        Assert.False(cache.HasChain(scene.Ui), "UI pictures go without smaller levels");

        // The first frame of the scene only draws.
        var calls = gpu.Calls.Count;
        _ = cache.Mesh(scene.Shown);
        _ = cache.Texture(scene.Surface);
        // Asks without mipmaps, the way the preload uploaded this picture, so the call finds it
        // ready and adds nothing to the count.
        _ = cache.Texture(scene.Ui, mipmaps: false);
        Assert.Equal(calls, gpu.Calls.Count);
    }

    [Fact]
    public void A_load_waits_no_more_than_a_few_frames_for_uploads_that_do_not_come()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var preload = new ScenePreload(cache);
        gpu.ChainsMayFinish.Reset();
        try
        {
            // With the chains blocked, Ready must still give in on ask number MaxFrames. FrameCap
            // has to stay above that number, or the helper would fail first.
            Assert.Equal(ScenePreload.MaxFrames, FramesUntilReady(preload, cache, NewScene().Roots));
        }
        finally
        {
            // This runs before the using declaration disposes the cache, so chain work is no
            // longer held back by then.
            gpu.ChainsMayFinish.Set();
        }
    }

    [Fact]
    public void A_different_load_asked_for_meanwhile_starts_its_own_wait()
    {
        var gpu = new CountingGpu();
        using var cache = new GpuCache(gpu);
        var preload = new ScenePreload(cache);
        var first = NewScene();
        var second = NewScene();

        // One ask starts the first wait, which is then abandoned. The second scene has its own
        // meshes and pictures, so nothing prepared for the first can make it ready.
        Assert.False(preload.Ready(first.Roots));
        var frames = FramesUntilReady(preload, cache, second.Roots);

        Assert.True(frames > 1);
        Assert.True(cache.IsUploaded(second.Shown));
        Assert.True(cache.HasChain(second.Surface));
    }
}
