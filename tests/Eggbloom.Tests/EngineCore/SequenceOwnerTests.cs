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
}
