using System.Numerics;

namespace Eggbloom.Desktop.Tests;

public class PointerQueueTests
{
    private static readonly Vector2 Live = new(500, 400);

    /// <summary>
    /// Runs a timeline: each entry is what the windowing layer saw before that frame ("P" press,
    /// "R" release, in order; "" nothing); returns what each frame handed the game ("P", "R",
    /// "H" held, "-" up), for as many frames as given plus enough to empty the queue.
    /// </summary>
    private static string Play(params string[] beforeFrames)
    {
        var queue = new PointerQueue();
        var frames = new List<string>();
        for (var f = 0; f < beforeFrames.Length || queue.Pending > 0; f++)
        {
            if (f < beforeFrames.Length)
            {
                foreach (var c in beforeFrames[f])
                {
                    queue.Push(c == 'P' ? PointerEvent.Press(new Vector2(f, 1)) : PointerEvent.Release(new Vector2(f, 2)));
                }
            }

            var s = queue.Next(Live);
            frames.Add(s.Pressed ? "P" : s.Released ? "R" : s.Held ? "H" : "-");
            Assert.False(s.Pressed && s.Released, "one frame never gets both a press and a release");
        }

        return string.Join(" ", frames);
    }

    [Theory]
    // A quick click between two frames: press in one frame, release in the next.
    [InlineData(new[] { "PR", "" }, "P R")]
    // Three quick clicks in one gap: each press and release gets its own frame, in order.
    [InlineData(new[] { "PRPRPR" }, "P R P R P R")]
    // A slow click, one event per gap, is passed straight through.
    [InlineData(new[] { "P", "", "", "R", "" }, "P H H R -")]
    // A release that was never pressed, and a second press while down, are dropped.
    [InlineData(new[] { "R", "PP", "", "RR", "" }, "- P H R -")]
    // Clicks that keep arriving while earlier ones wait are queued behind them.
    [InlineData(new[] { "PR", "PR", "" }, "P R P R")]
    public void Every_press_and_release_reaches_the_game_in_order_one_per_frame(string[] timeline, string expected)
    {
        Assert.Equal(expected, Play(timeline));
    }

    [Fact]
    public void Each_frame_carries_the_position_of_its_own_event_and_then_the_live_pointer()
    {
        var queue = new PointerQueue();
        queue.Push(PointerEvent.Press(new Vector2(10, 20)));
        queue.Push(PointerEvent.Release(new Vector2(30, 40)));

        Assert.Equal(new PointerSample(true, true, false, new Vector2(10, 20)), queue.Next(Live));
        Assert.Equal(new PointerSample(false, false, true, new Vector2(30, 40)), queue.Next(Live));
        Assert.Equal(new PointerSample(false, false, false, Live), queue.Next(Live));
    }

    [Fact]
    public void A_flood_of_clicks_is_capped_and_never_leaves_the_pointer_down()
    {
        var queue = new PointerQueue();
        for (var i = 0; i < PointerQueue.Capacity * 3; i++)
        {
            queue.Push(PointerEvent.Press(Live));
            queue.Push(PointerEvent.Release(Live));
        }

        Assert.True(queue.Pending <= PointerQueue.Capacity);
        Assert.False(queue.HeldAfterQueue);
        var frames = 0;
        while (queue.Pending > 0)
        {
            Assert.True(++frames <= PointerQueue.Capacity, "the queue should empty within its capacity in frames");
            queue.Next(Live);
        }

        Assert.False(queue.Held);
    }

    [Fact]
    public void Samples_are_mapped_into_the_letterboxed_view_with_y_up()
    {
        var view = ViewRect.Fit(1000, 500);
        var frame = default(Platform.InputFrame);

        new PointerSample(true, true, false, new Vector2(view.X + 100, view.Y + 50)).WriteTo(ref frame, view);

        Assert.True(frame.PointerPressed && frame.PointerHeld && !frame.PointerReleased);
        Assert.Equal(new Vector2(100, view.Height - 50), frame.PointerPosition);
    }
}
