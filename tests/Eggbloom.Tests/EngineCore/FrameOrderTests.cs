/*
 * Pins the order in which a frame runs begin hooks, physics steps, trigger entries, clicks, frame
 * hooks, sequences and after-frame hooks, and when added roots join. The tests build scenes whose
 * Probe behaviours, sequences and click handlers write to one shared journal, step the host and
 * compare or count the entries. The journal is often cleared first, to drop what set-up or an
 * earlier frame wrote. Where the exact order matters, FrameTime is set to a multiple of
 * GameTime.FixedStep, which fixes the number of physics steps in a frame.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class FrameOrderTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_within_a_frame()
    {
        var journal = new List<string>();
        // The first part runs as soon as the probe's OnBegin starts the sequence, so seq.first
        // precedes that frame's physics. The two yields move the rest into the second frame: one
        // entry between the frame and after-frame hooks, the other behind both.
        IEnumerator<Wait> Seq()
        {
            journal.Add("seq.first");
            yield return Wait.NextFrame;
            journal.Add("seq.next-frame");
            yield return Wait.EndOfFrame;
            journal.Add("seq.end-of-frame");
        }

        var host = TestWorld.Host(("A", _ => [TestWorld.With("p", new Probe(journal, "p") { SequenceOnBegin = Seq })]));
        // TestWorld.Host has already started the scene, so created has run before any Step, while
        // begin waits for the first frame.
        Assert.Equal(["p.created"], journal);

        host.FrameTime = GameTime.FixedStep; // exactly one physics step per frame
        journal.Clear();
        host.Step();
        Assert.Equal(["p.begin", "seq.first", "p.physics", "p.frame", "p.after"], journal);

        journal.Clear();
        host.Step();
        Assert.Equal(["p.physics", "p.frame", "seq.next-frame", "p.after", "seq.end-of-frame"], journal);
    }

    [Fact]
    public void Trigger_entries_come_after_the_physics_step_that_found_them_and_before_the_frame_hooks()
    {
        var journal = new List<string>();
        var host = TestWorld.Host(("A", _ =>
        {
            var zone = TestWorld.With("zone", new Probe(journal, "zone"));
            zone.Add(new BoxCollider2D { IsTrigger = true });
            var mover = TestWorld.With("mover", new Probe(journal, "mover"));
            mover.Add(new CircleCollider2D());
            mover.Add(new RigidBody2D { IsKinematic = true });
            return [zone, mover];
        }
        ));
        // With two physics steps in the frame, the trigger entries must fall between them: the
        // first step finds the overlap and tells both sides, and the second adds no further entry
        // for it.
        host.FrameTime = 2 * GameTime.FixedStep;
        journal.Clear();
        host.Step();
        Assert.Equal(
            ["zone.begin", "mover.begin", "zone.physics", "mover.physics", "zone.trigger:mover", "mover.trigger:zone", "zone.physics", "mover.physics", "zone.frame", "mover.frame", "zone.after", "mover.after"],
            journal);
    }

    [Fact]
    public void A_click_arrives_after_the_physics_steps_and_before_the_every_frame_hooks()
    {
        var journal = new List<string>();
        var host = TestWorld.Host("A", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add(new Canvas());
            var button = new SceneObject("Button", canvas);
            button.Add(new UiRect().Stretch());
            button.Add(new UiImage());
            button.Add(new UiButton()).OnClick(() => journal.Add("click"));
            return [TestWorld.With("p", new Probe(journal, "p")), canvas];
        });
        host.FrameTime = GameTime.FixedStep;
        host.Step();
        // The press gets a frame of its own, cleared from the journal afterwards, so the compared
        // frame holds only the release, which is what fires the click.
        host.PointerDown(new System.Numerics.Vector2(100, 100));
        host.Step();
        journal.Clear();
        host.PointerUp();
        host.Step();
        Assert.Equal(["p.physics", "click", "p.frame", "p.after"], journal);
    }

    private sealed class Adder(List<string> journal) : Behaviour
    {
        public SceneObject? Added { get; private set; }

        protected override void OnFrame()
        {
            // OnFrame runs every frame, so Added also serves as the guard that makes the add
            // happen once.
            if (Added is null)
            {
                Added = World.Add(TestWorld.With("added", new Probe(journal, "added")));
                // Read right after World.Add, the count is still 2, for p and adder, which shows
                // that the new root has not joined yet.
                journal.Add($"adder.frame roots:{World.Roots.Count}");
            }
        }
    }

    [Fact]
    public void A_root_added_during_a_frame_joins_at_the_frame_end_and_begins_in_the_next()
    {
        var journal = new List<string>();
        var adder = new Adder(journal);
        var host = TestWorld.Host(("A", _ => [TestWorld.With("p", new Probe(journal, "p")), TestWorld.With("adder", adder)]));
        host.FrameTime = GameTime.FixedStep;
        journal.Clear();
        host.Step();
        Assert.Equal(["p.begin", "p.physics", "p.frame", "adder.frame roots:2", "p.after", "added.created"], journal);
        Assert.Same(adder.Added, host.Find("added"));

        // The new root now gets its begin before the physics step and then follows p in each
        // phase. The adder writes nothing this time, since its guard is set.
        journal.Clear();
        host.Step();
        Assert.Equal(["added.begin", "p.physics", "added.physics", "p.frame", "added.frame", "p.after", "added.after"], journal);
    }

    /// <summary>
    /// Adds a root and moves it under home within one frame hook, while the add is still waiting
    /// for the end of the frame.
    /// </summary>
    private sealed class AdoptingAdder(List<string> journal, SceneObject home) : Behaviour
    {
        public SceneObject? Added { get; private set; }

        protected override void OnFrame()
        {
            if (Added is null)
            {
                // As a revealed toy is spawned and at once put under the point that lifts it.
                Added = World.Add(TestWorld.With("added", new Probe(journal, "added")));
                Added.SetParent(home, keepWorld: true);
            }
        }
    }

    [Fact]
    public void A_root_added_and_put_under_a_live_parent_in_the_same_frame_joins_once_as_that_child()
    {
        var journal = new List<string>();
        var home = new SceneObject("home");
        var adder = new AdoptingAdder(journal, home);
        var host = TestWorld.Host(("A", _ => [home, TestWorld.With("adder", adder)]));
        host.FrameTime = GameTime.FixedStep;
        host.Step();
        journal.Clear();
        host.Step();

        Assert.DoesNotContain(adder.Added!, host.Engine.Roots);
        Assert.Same(adder.Added, host.Find("home/added"));
        // An object entered both as a root and as a child would get its hooks twice a frame. One
        // frame with one physics step must therefore show exactly one entry of each kind.
        Assert.Equal(1, journal.Count(l => l == "added.frame"));
        Assert.Equal(1, journal.Count(l => l == "added.physics"));
    }

    [Fact]
    public void Begin_runs_once_before_the_first_frame_and_created_waits_for_activation()
    {
        var journal = new List<string>();
        SceneObject? late = null;
        var host = TestWorld.Host("A", _ =>
        {
            late = TestWorld.With("late", new Probe(journal, "late"));
            // Switched off before the scene starts, so even its created hook is held back, and
            // three frames pass without an entry from it.
            late.Active = false;
            return [TestWorld.With("p", new Probe(journal, "p")), late];
        });
        host.Step(3);
        Assert.Equal(1, journal.Count(l => l == "p.begin"));
        Assert.DoesNotContain(journal, l => l.StartsWith("late", StringComparison.Ordinal));

        // Created runs inside this setter, with no step in between; begin still waits for the next
        // frame.
        late!.Active = true;
        Assert.Equal("late.created", journal[^1]);
        host.Step();
        Assert.Contains("late.begin", journal);
        Assert.True(journal.IndexOf("late.begin") < journal.LastIndexOf("late.frame"));
    }

    [Fact]
    public void Physics_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        var journal = new List<string>();
        var host = TestWorld.Host(("A", _ => [TestWorld.With("p", new Probe(journal, "p"))]));
        host.FrameTime = 0.05f; // 2.5 steps a frame on average
        host.Step(4);
        // Four frames of 2.5 steps make 10 only if the half step left over by one frame carries
        // into the next; dropping it would give 4 x 2 = 8.
        Assert.Equal(10, journal.Count(l => l == "p.physics"));

        journal.Clear();
        // A scale of zero stops game time but not the frames, so ten steps still bring ten frame
        // hooks.
        host.Engine.Time.Scale = 0f;
        host.Step(10);
        Assert.DoesNotContain("p.physics", journal);
        Assert.Equal(10, journal.Count(l => l == "p.frame"));
    }

    [Fact]
    public void App_pause_and_resume_reach_live_behaviours_once_each()
    {
        var journal = new List<string>();
        var host = TestWorld.Host(("A", _ => [TestWorld.With("p", new Probe(journal, "p"))]));
        host.Step();
        host.SetAppPaused(true);
        // The repeated pause must leave no second entry, since only a change of state is passed on
        // to behaviours.
        host.SetAppPaused(true);
        host.SetAppPaused(false);
        Assert.Equal(["p.pause:True", "p.pause:False"], journal.Where(l => l.Contains("pause", StringComparison.Ordinal)));
    }
}
