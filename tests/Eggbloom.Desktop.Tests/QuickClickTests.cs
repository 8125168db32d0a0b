using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Desktop.Tests;

/// <summary>
/// The real game, fed the way the window feeds it: a pointer source that, like a touchpad tap or an
/// input tool, delivers a press and its release together between two frames.
/// </summary>
public class QuickClickTests
{
    private const int FrameCap = 600;

    /// <summary>Hands over, at its next collection, whatever was clicked since the last one.</summary>
    private sealed class BetweenFramesSource : IPointerEventSource
    {
        private readonly List<PointerEvent> _waiting = [];

        public void Click(Vector2 windowPoint)
        {
            _waiting.Add(PointerEvent.Press(windowPoint));
            _waiting.Add(PointerEvent.Release(windowPoint));
        }

        public void Collect(PointerQueue queue)
        {
            foreach (var e in _waiting)
            {
                queue.Push(e);
            }

            _waiting.Clear();
        }
    }

    private sealed class Rig
    {
        private readonly PointerQueue _queue = new();
        private readonly ViewRect _view = ViewRect.Fit(1280, 720);

        public Rig()
        {
            AdsManager.instance = null;
            Host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences() });
        }

        public HeadlessHost Host { get; }

        public BetweenFramesSource Source { get; } = new();

        /// <summary>A UI element's centre as a window point (origin top-left).</summary>
        public Vector2 WindowPointOf(string path)
        {
            var p = Host.ScreenPointOf(path);
            return new Vector2(p.X + _view.X, _view.Y + _view.Height - p.Y);
        }

        public void Frame()
        {
            Source.Collect(_queue);
            var input = default(InputFrame);
            _queue.Next(new Vector2(-1, -1)).WriteTo(ref input, _view);
            Host.Engine.Frame(Host.FrameTime, input);
        }

        /// <summary>Frames until the queue is empty and the game has seen its last release.</summary>
        public void Settle()
        {
            for (var i = 0; i < 3 || _queue.Pending > 0; i++)
            {
                Assert.True(i < FrameCap, "the pointer queue did not empty");
                Frame();
            }
        }
    }

    [Fact]
    public void Quick_clicks_on_the_consent_box_and_ok_store_the_consent()
    {
        var rig = new Rig();
        rig.Frame();
        Assert.True(rig.Host.Require("Canvas/GDPR").ActiveInTree, "a first run shows the consent panel");
        var accept = rig.Host.Require("Canvas/GDPR/Card/Accept").Get<UiButton>()!;

        rig.Source.Click(rig.WindowPointOf("Canvas/GDPR/Card/Accept"));
        rig.Frame();
        Assert.True(accept.IsHeld, "the press reaches the box in the first frame");
        rig.Frame();
        Assert.False(accept.IsHeld);
        Assert.True(rig.Host.Require("Canvas/GDPR/Card/Ok").Get<UiButton>()!.Interactable, "the release in the next frame ticks the box");

        rig.Source.Click(rig.WindowPointOf("Canvas/GDPR/Card/Ok"));
        rig.Settle();

        Assert.Equal(1, rig.Host.Preferences.GetInt("GDPR"));
        Assert.False(rig.Host.Require("Canvas/GDPR").ActiveInTree);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Several_quick_clicks_between_two_frames_each_toggle_the_box(int clicks)
    {
        var rig = new Rig();
        rig.Frame();
        var box = rig.WindowPointOf("Canvas/GDPR/Card/Accept");
        for (var i = 0; i < clicks; i++)
        {
            rig.Source.Click(box);
        }

        rig.Settle();

        Assert.Equal(clicks % 2 == 1, rig.Host.Require("Canvas/GDPR/Card/Ok").Get<UiButton>()!.Interactable);
    }
}
