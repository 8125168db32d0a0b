/*
 * Checks that a timed sequence of a Behaviour runs on game time and ends with its object. Setup
 * puts a Waiter into a hosted world; a test then starts the iterator with RunSequence and steps
 * frames by hand. DoneAt stays null until the code after the wait has run, so it serves as the
 * record of completion. The counts take 60 frames as one second.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class SequenceTests
{
    private sealed class Waiter : Behaviour
    {
        public double? DoneAt;

        public IEnumerator<Wait> WaitOneSecond()
        {
            yield return Wait.Seconds(1f);
            DoneAt = World.Time.Now;
        }
    }

    private static (HeadlessHost Host, Waiter W) Setup()
    {
        var w = new Waiter();
        var host = TestWorld.Host(("A", _ => [TestWorld.With("w", w)]));
        host.Step();
        return (host, w);
    }

    [Fact]
    public void A_wait_ends_at_the_first_frame_after_its_game_time_has_passed()
    {
        var (host, w) = Setup();
        var started = host.Engine.Time.Now;
        w.RunSequence(w.WaitOneSecond());
        host.Step(59);
        // Frame 59 is just short of one second and frame 60 reaches it, so a wait ending a frame
        // early or late fails here.
        Assert.Null(w.DoneAt);
        host.Step();
        Assert.NotNull(w.DoneAt);
        Assert.InRange(w.DoneAt!.Value - started, 1.0, 1.0 + host.FrameTime);
    }

    [Fact]
    public void Waits_stand_still_at_time_scale_zero_and_go_on_when_it_is_raised()
    {
        var (host, w) = Setup();
        host.Engine.Time.Scale = 0f;
        w.RunSequence(w.WaitOneSecond());
        host.Step(600);
        Assert.Null(w.DoneAt);
        host.Engine.Time.Scale = 1f;
        host.Step(60);
        Assert.NotNull(w.DoneAt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sequence_ends_without_its_remaining_steps_when_its_object_is_deactivated_or_destroyed(bool destroy)
    {
        var (host, w) = Setup();
        w.RunSequence(w.WaitOneSecond());
        host.Step(10);
        if (destroy)
        {
            host.Engine.Destroy(w.Object);
        }
        else
        {
            w.Object.Active = false;
        }

        host.Step(5);
        // Reactivating tells an ended sequence from a suspended one: about 50 frames of the wait
        // were left, and the next 120 would have finished it.
        w.Object.Active = true;
        host.Step(120);
        Assert.Null(w.DoneAt);
    }

    [Fact]
    public void A_sequence_ends_when_a_parent_is_deactivated()
    {
        var w = new Waiter();
        var parent = new SceneObject("parent");
        new SceneObject("child", parent).Add(w);
        var host = TestWorld.Host(("A", _ => [parent]));
        host.Step();
        var s = w.RunSequence(w.WaitOneSecond());
        parent.Active = false;
        // No frame is stepped in between, so the sequence has to be done as soon as the setter
        // returns.
        Assert.True(s!.IsDone);
    }
}
