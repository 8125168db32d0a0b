/*
 * Checks that removing a behaviour from an object that lives on ends its sequences and its hooks,
 * and that a behaviour put back is called again. Both tests remove it with Engine.Destroy and step
 * once so that the removal is applied. Only then do they take a baseline, a tick count or a
 * cleared journal, for the frames that follow.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class SequenceOwnerTests
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        public IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                // Counted after the yield, so starting the sequence adds nothing and three steps
                // give exactly 3.
                Ticks++;
            }
        }
    }

    [Fact]
    public void A_sequence_ends_when_its_behaviour_is_removed_from_a_live_object()
    {
        var ticker = new Ticker();
        var host = TestWorld.Host(("A", _ => [TestWorld.With("t", ticker)]));
        host.Step();
        var s = ticker.RunSequence(ticker.Tick())!;
        host.Step(3);
        Assert.Equal(3, ticker.Ticks);

        host.Engine.Destroy(ticker);
        host.Step();
        var ticks = ticker.Ticks;
        host.Step(5);

        Assert.True(s.IsDone);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.False(ticker.Object.IsDestroyed);
    }

    [Fact]
    public void A_removed_behaviour_gets_no_frames_and_one_put_back_on_its_object_keeps_them_through_later_removals()
    {
        var journal = new List<string>();
        var probe = new Probe(journal, "p");
        var other = new SceneObject("other");
        other.Add(new Ticker());
        var host = TestWorld.Host(("A", _ => [TestWorld.With("p", probe), other]));
        host.Step();

        host.Engine.Destroy(probe);
        host.Step();
        journal.Clear();
        host.Step(2);
        Assert.DoesNotContain("p.frame", journal);
        Assert.Empty(host.Engine.BehavioursOf<Probe>());

        // Back on its object; then another removal makes the engine sweep its lists.
        probe.Object.Add(probe);
        probe.Enabled = true;
        host.Engine.Destroy(other);
        host.Step(2);
        journal.Clear();
        host.Step(2);
        // Exactly one call a frame: the sweep must not drop the returned probe, nor may it be
        // listed twice.
        Assert.Equal(2, journal.Count(j => j == "p.frame"));
        Assert.Same(probe, host.Engine.BehavioursOf<Probe>().Single());
    }
}
