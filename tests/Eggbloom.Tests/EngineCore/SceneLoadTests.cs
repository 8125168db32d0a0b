using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class SceneLoadTests
{
    private sealed class Loader : Behaviour
    {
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
        Assert.Equal(["b.created"], journal);
        host.Step();
        Assert.Equal(["b.created", "b.begin", "b.frame", "b.after"], journal.Where(l => !l.EndsWith("physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_delayed_destroy_counts_game_time()
    {
        var victim = new SceneObject("victim");
        var host = TestWorld.Host(("A", _ => [victim]));
        host.Engine.Destroy(victim, 2f);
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
        var link = template.Add(new Linker { Target = arm, Anim = anim });
        var host = TestWorld.Host(("A", _ => []));
        var copy = host.Engine.Spawn(template, new Vector3(0, 1, 0), Quaternion.Identity);

        var copiedLink = copy.Get<Linker>()!;
        Assert.NotSame(link, copiedLink);
        Assert.Same(copy.GetChild(0), copiedLink.Target);
        Assert.Same(copy.Get<Animator>(), copiedLink.Anim);
        Assert.Equal(10, copy.Layer);
        Assert.Null(template.Engine);
        Assert.Equal(1, copiedLink.CreatedCount);
        Assert.Equal(0, link.CreatedCount);
    }

    private sealed class Linker : Behaviour
    {
        public SceneObject? Target;
        public Animator? Anim;
        public int CreatedCount;

        protected override void OnCreated() => CreatedCount++;
    }
}
