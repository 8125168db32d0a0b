/*
 * Covers what becomes of objects around scene loads: when destroys and loads take effect, what is
 * torn down or kept, how a template is copied, when created hooks run and whether destroyed
 * objects can be collected. Changes are requested through the engine or from inside a behaviour's
 * hook, and most are applied at the end of a frame, so the tests step the host before they check
 * the result. Loader, Switcher and Linker are small behaviours that act or count inside a hook.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class SceneLoadTests
{
    private sealed class Loader : Behaviour
    {
        /// <summary>
        /// Both fields are requests that a test sets between frames. The next OnFrame carries them
        /// out and clears them, so each runs once.
        /// </summary>
        public string? LoadOnFrame;
        public SceneObject? DestroyOnFrame;

        protected override void OnFrame()
        {
            if (DestroyOnFrame is { } d)
            {
                World.Destroy(d);
                DestroyOnFrame = null;
                Assert.False(d.IsDestroyed); // deferred to the end of the frame
            }

            if (LoadOnFrame is { } s)
            {
                World.LoadScene(s);
                LoadOnFrame = null;
                Assert.Equal("A", World.ActiveSceneName); // deferred to the end of the frame
            }
        }
    }

    [Fact]
    public void Destroy_and_load_apply_at_the_end_of_the_frame_and_old_objects_are_gone()
    {
        var loader = new Loader();
        var victim = new SceneObject("victim");
        var journal = new List<string>();
        var host = TestWorld.Host(
            ("A", _ => [TestWorld.With("loader", loader), victim]),
            ("B", _ => [TestWorld.With("b", new Probe(journal, "b"))]));
        host.Step();

        loader.DestroyOnFrame = victim;
        host.Step();
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.Find("victim"));

        loader.LoadOnFrame = "B";
        host.Step();
        Assert.Equal("B", host.SceneName);
        Assert.True(loader.Object.IsDestroyed);
        // The new scene's created hook has run at the end of the loading frame, but begin, frame
        // and after wait for the next one.
        Assert.Equal(["b.created"], journal);
        host.Step();
        // Physics entries are filtered out because FrameTime is not set here, and the number of
        // physics steps in a frame is not what is being tested.
        Assert.Equal(["b.created", "b.begin", "b.frame", "b.after"], journal.Where(l => !l.EndsWith("physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_delayed_destroy_counts_game_time()
    {
        var victim = new SceneObject("victim");
        var host = TestWorld.Host(("A", _ => [victim]));
        host.Engine.Destroy(victim, 2f);
        // At 1/60 s a frame, 2 s take 120 frames. Checking after 119 and after 121 leaves a frame
        // on either side, so rounding in the summed time cannot decide the result.
        host.Step(119);
        Assert.False(victim.IsDestroyed);
        host.Step(2);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void Persistent_objects_survive_a_load_with_their_state()
    {
        var keeper = new SceneObject("keeper") { LocalPosition = new Vector3(1, 2, 3) };
        var built = 0;
        var host = TestWorld.Host("A", _ =>
        {
            built++;
            // The second build returns a different root, so keeper can be found after the load
            // only if it came through it.
            return built == 1 ? [keeper] : [new SceneObject("fresh")];
        });
        host.Engine.KeepAcrossLoads(keeper);
        host.Engine.LoadScene(0);
        host.Step();
        Assert.Same(keeper, host.Find("keeper"));
        Assert.NotNull(host.Find("fresh"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(new Vector3(1, 2, 3), keeper.LocalPosition);
    }

    [Fact]
    public void Loading_an_unknown_scene_name_is_refused_at_the_call()
    {
        var host = TestWorld.Host(("A", _ => []));
        var e = Assert.Throws<ArgumentException>(() => host.Engine.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_spawned_template_is_a_deep_copy_with_inner_references_repointed()
    {
        var template = new SceneObject("toy") { Layer = 10 };
        var arm = new SceneObject("arm", template);
        var anim = template.Add(new Animator());
        // Both references point inside the template. The copy must hold its own arm and its own
        // Animator, or a spawned toy would drive the template's parts.
        var link = template.Add(new Linker { Target = arm, Anim = anim });
        var host = TestWorld.Host(("A", _ => []));
        var copy = host.Engine.Spawn(template, new Vector3(0, 1, 0), Quaternion.Identity);

        var copiedLink = copy.Get<Linker>()!;
        Assert.NotSame(link, copiedLink);
        Assert.Same(copy.GetChild(0), copiedLink.Target);
        Assert.Same(copy.Get<Animator>(), copiedLink.Anim);
        Assert.Equal(10, copy.Layer);
        // The template itself never joins a world, so its created hook stays at 0 calls, while the
        // copy's has run once by the time Spawn returns.
        Assert.Null(template.Engine);
        Assert.Equal(1, copiedLink.CreatedCount);
        Assert.Equal(0, link.CreatedCount);
    }

    [Fact]
    public void A_load_tears_down_all_the_scene_gained_at_run_time_and_keeps_what_hangs_under_a_kept_root()
    {
        var journal = new List<string>();
        var keeper = new SceneObject("keeper");
        var scene = new SceneObject("scene");
        var moved = new SceneObject("moved", scene);
        var stray = new SceneObject("stray", keeper);
        var built = 0;
        var host = TestWorld.Host("A", _ => ++built == 1 ? [keeper, scene] : [new SceneObject("fresh")]);
        host.Engine.KeepAcrossLoads(keeper);
        host.Step();

        // Four objects are gained after the build: one spawned under scene, a ball below it, a new
        // root, and a child of the kept root. The load must judge them by the root they hang
        // under, as it does the objects that were built with the scene.
        var spawned = host.Engine.Spawn(TestWorld.With("spawned", new Probe(journal, "spawned")), Vector3.Zero, Quaternion.Identity, parent: scene);
        var ball = new SceneObject("ball", spawned) { LocalPosition = new Vector3(0f, 0f, 5f) };
        ball.Add(new SphereCollider3D());
        var added = host.Engine.Add(TestWorld.With("added", new Probe(journal, "added")));
        var keptChild = new SceneObject("kept child", keeper);
        // Moved goes under the kept root and stray leaves it, so the two show that the parent at
        // the time of the load decides, not the one an object was built with.
        moved.SetParent(keeper);
        stray.SetParent(scene);
        host.Step();
        // The ray along +Z meets the ball 5 units out. The same ray must miss after the load,
        // which shows that the collider left the physics world with its object.
        Assert.True(host.Engine.Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        host.Engine.LoadScene(0);
        host.Step();
        Assert.NotNull(host.Find("fresh"));
        foreach (var gone in new[] { scene, spawned, ball, added, stray })
        {
            Assert.True(gone.IsDestroyed, gone.Name);
            Assert.Null(gone.Engine);
        }

        foreach (var kept in new[] { keeper, moved, keptChild })
        {
            Assert.False(kept.IsDestroyed, kept.Name);
            Assert.Same(host.Engine, kept.Engine);
        }

        Assert.False(host.Engine.Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Three more frames must add nothing, or a probe that was torn down would still be getting
        // hooks.
        var heard = journal.Count;
        host.Step(3);
        Assert.Equal(heard, journal.Count);

        // What stayed is torn down once it no longer hangs under the kept root.
        moved.SetParent(null);
        // The keeper is not marked again before this second load; being kept once is enough for it
        // and its child to stay.
        host.Engine.LoadScene(0);
        host.Step();
        Assert.True(moved.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
    }

    [Fact]
    public void A_scenes_created_hooks_run_in_tree_order_and_wait_for_what_an_earlier_hook_switched_off()
    {
        var journal = new List<string>();
        var late = TestWorld.With("late", new Probe(journal, "late"));
        var first = TestWorld.With("first", new Switcher(late, journal));
        var child = new SceneObject("child", first);
        child.Add(new Probe(journal, "child"));
        var host = TestWorld.Host("A", _ => [first, TestWorld.With("second", new Probe(journal, "second")), late]);
        // The created hook of first switches late off before its turn in the tree comes, so late
        // has no entry, although it was active when the scene was built.
        Assert.Equal(["switcher.created", "child.created", "second.created"], journal);

        late.Active = true;
        Assert.Equal("late.created", journal[^1]);
        host.Step();
        Assert.Contains("late.frame", journal);
    }

    [Fact]
    public void Objects_spawned_and_destroyed_during_a_scene_are_let_go()
    {
        var host = TestWorld.Host(("A", _ => []));
        var gone = SpawnAndDestroy(host, 300);
        // Lets the engine finish its frame-end work before collecting, so an object still alive
        // below is one that something goes on holding.
        host.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Collects again for objects that became free only once the finalizers had run.
        GC.Collect();
        Assert.DoesNotContain(gone, w => w.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary of the calling test still holds a spawned
    /// object when the collector runs; only weak references leave the method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> SpawnAndDestroy(HeadlessHost host, int count)
    {
        var refs = new List<WeakReference>();
        for (var i = 0; i < count; i++)
        {
            var obj = host.Engine.Add(new SceneObject($"spark {i}"));
            // Destroyed before a frame has run, so an object's add and destroy are both
            // outstanding when the next step comes.
            host.Engine.Destroy(obj);
            refs.Add(new WeakReference(obj));
            // Steps after each batch of 50. For 300 objects the last step falls at i = 299, so no
            // destroy is left waiting when the method returns.
            if (i % 50 == 49)
            {
                host.Step();
            }
        }

        return refs;
    }

    private sealed class Switcher(SceneObject target, List<string> journal) : Behaviour
    {
        protected override void OnCreated()
        {
            journal.Add("switcher.created");
            // Runs while the scene's created hooks are still being called, so it can switch off an
            // object whose own hook has not had its turn.
            target.Active = false;
        }
    }

    private sealed class Linker : Behaviour
    {
        public SceneObject? Target;
        public Animator? Anim;
        public int CreatedCount;

        protected override void OnCreated() => CreatedCount++;
    }
}
