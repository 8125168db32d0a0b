/*
 * Throws from frame hooks, a sequence and a click handler, and checks that host.Step passes the
 * exception on while the engine keeps working. For hooks, a Thrower sits between two probes whose
 * shared journal shows whether the behaviours on both sides still ran. For sequences, a Sequencer
 * runs a faulty and a counting one side by side. Each test then looks at the same frame or later
 * ones to see that nothing else stopped.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

/// <summary>
/// A hook that throws must not take the frame down: the rest of the frame runs, the log names the
/// fault, and the headless host reports it after the frame so a test still fails on it.
/// </summary>
public sealed class HookFaultTests
{
    private sealed class Thrower : Behaviour
    {
        public string? ThrowIn;

        public void Throw(string hook)
        {
            if (ThrowIn == hook)
            {
                // Cleared before the throw, as nothing after it would run. One setting thus gives
                // one fault, and the frame after it runs clean.
                ThrowIn = null;
                throw new InvalidOperationException("boom in " + hook);
            }
        }

        protected override void OnBegin() => Throw("begin");

        protected override void OnPhysicsStep() => Throw("physics");

        protected override void OnFrame() => Throw("frame");

        protected override void OnAfterFrame() => Throw("after");
    }

    /// <summary>
    /// Puts the thrower between two probes, so an entry from last shows that the hooks behind the
    /// fault were still called. One fixed step per frame gives each probe a single physics entry.
    /// </summary>
    private static (HeadlessHost Host, Thrower Thrower, List<string> Journal) Scene(string? throwIn)
    {
        var journal = new List<string>();
        var thrower = new Thrower { ThrowIn = throwIn };
        var host = TestWorld.Host(("A", _ =>
            [TestWorld.With("first", new Probe(journal, "first")), TestWorld.With("thrower", thrower), TestWorld.With("last", new Probe(journal, "last"))]));
        host.FrameTime = GameTime.FixedStep;
        return (host, thrower, journal);
    }

    [Theory]
    [InlineData("begin")]
    [InlineData("physics")]
    [InlineData("frame")]
    [InlineData("after")]
    public void A_throwing_hook_is_logged_and_reported_after_the_rest_of_the_frame_ran(string hook)
    {
        var (host, _, journal) = Scene(null);
        // A clean first frame gets the begin hooks over with, so the frames compared below hold
        // only physics, frame and after entries.
        host.Step();
        journal.Clear();
        // This thrower has already begun and will not begin again, so the begin case leaves it
        // alone and uses the late object instead.
        host.Find("thrower")!.Get<Thrower>()!.ThrowIn = hook == "begin" ? null : hook;
        if (hook == "begin")
        {
            // A fresh behaviour begins in the next frame.
            host.Engine.Add(TestWorld.With("late", new Thrower { ThrowIn = "begin" }));
        }

        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("boom in " + hook, e.Message);
        // The late object carries no probe, so the same six entries are expected in the begin case
        // too.
        Assert.Equal(["first.physics", "last.physics", "first.frame", "last.frame", "first.after", "last.after"], journal);
        // Either object name will do: the faulty object is late in the begin case and thrower in
        // the others.
        Assert.Contains(host.Log.Lines, l => l.Contains("boom in " + hook, StringComparison.Ordinal) && (l.Contains("thrower", StringComparison.Ordinal) || l.Contains("late", StringComparison.Ordinal)));

        journal.Clear();
        host.Step();
        Assert.Equal(["first.physics", "last.physics", "first.frame", "last.frame", "first.after", "last.after"], journal);
    }

    private sealed class Sequencer : Behaviour
    {
        public int Steps;

        public IEnumerator<Wait> Faulty()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom in a sequence");
        }

        public IEnumerator<Wait> Counting()
        {
            while (true)
            {
                Steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_throwing_sequence_ends_and_the_other_sequences_go_on()
    {
        var s = new Sequencer();
        var host = TestWorld.Host(("A", _ => [TestWorld.With("s", s)]));
        host.Step();
        var faulty = s.RunSequence(s.Faulty())!;
        s.RunSequence(s.Counting());
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("boom in a sequence", e.Message);
        Assert.True(faulty.IsDone);
        // One count came when RunSequence ran Counting up to its first yield, the other in the
        // step that threw. Three more steps then bring it to 5.
        Assert.Equal(2, s.Steps);
        host.Step(3);
        Assert.Equal(5, s.Steps);
    }

    [Fact]
    public void A_throwing_click_handler_leaves_the_loop_running()
    {
        var journal = new List<string>();
        var host = TestWorld.Host("A", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add(new Canvas());
            var button = new SceneObject("Button", canvas);
            button.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)));
            button.Add(new UiImage());
            button.Add(new UiButton()).OnClick(() => throw new InvalidOperationException("boom in a click"));
            return [canvas, TestWorld.With("p", new Probe(journal, "p"))];
        });
        host.Step();
        journal.Clear();
        host.PointerDown(host.ScreenPointOf("Canvas/Button"));
        host.Step();
        host.PointerUp();
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("boom in a click", e.Message);
        Assert.Contains("p.frame", journal);
        // One entry belongs to the press frame and one to the frame whose click threw, so the
        // throwing frame must have run through to its after-frame hooks.
        Assert.Equal(2, journal.Count(l => l == "p.after"));
    }
}
