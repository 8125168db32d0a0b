/*
 * Drives pointer and key input through a headless host and checks what buttons, UI rectangles and
 * the input axes make of it. Scene builds a canvas with two buttons and a hidden full-screen
 * cover, and a Counter on a separate object records clicks as well as the presses seen by the
 * world. Input calls only take effect for game code when a frame is stepped, so the tests pair
 * them with Step or use the tap helpers.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class UiAndInputTests
{
    private sealed class Counter : Behaviour
    {
        public int Clicks;
        /// <summary>
        /// Starts at -1, which no binding here passes, so an untouched value differs from a real
        /// pick.
        /// </summary>
        public int LastIndex = -1;
        public int WorldPresses;

        public void Click() => Clicks++;

        public void Pick(int i) => LastIndex = i;

        protected override void OnFrame()
        {
            if (World.Input.PointerPressed)
            {
                // Counts frames that report a press, whether or not the pointer was over a button.
                WorldPresses++;
            }
        }
    }

    private static (HeadlessHost, Counter) Scene()
    {
        var counter = new Counter();
        var host = TestWorld.Host("A", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add(new Canvas());
            var a = new SceneObject("A", canvas);
            a.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(100, 100)));
            a.Add(new UiImage());
            a.Add(new UiButton()).OnClick(counter.Click);
            var b = new SceneObject("B", canvas);
            b.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(100, 100)));
            b.Add(new UiImage());
            b.Add(new UiButton()).OnClick(counter.Pick, 7);
            // The cover is the last child of the canvas and starts inactive, so it blocks nothing
            // until a test switches it on.
            var cover = new SceneObject("Cover", canvas) { Active = false };
            cover.Add(new UiRect().Stretch());
            cover.Add(new UiImage());
            return [TestWorld.With("counter", counter), canvas];
        });
        host.Step();
        return (host, counter);
    }

    [Fact]
    public void A_click_calls_its_binding_and_the_world_sees_the_press_too()
    {
        var (host, counter) = Scene();
        host.TapUi("Canvas/A");
        host.TapUi("Canvas/B");
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(7, counter.LastIndex);
        Assert.Equal(2, counter.WorldPresses);
    }

    [Fact]
    public void Releasing_elsewhere_or_a_disabled_button_or_a_covering_panel_gives_no_click()
    {
        var (host, counter) = Scene();
        host.PointerDown(host.ScreenPointOf("Canvas/A"));
        host.Step();
        // The press began on button A, but the pointer is far from it at release, so the pair must
        // not count as a click.
        host.PointerMove(new Vector2(5, 5));
        host.PointerUp();
        host.Step();

        host.Require("Canvas/A").Get<UiButton>()!.Interactable = false;
        host.Tap(host.ScreenPointOf("Canvas/A"));
        // The button is made usable again so that only the cover can be what stops the next tap.
        host.Require("Canvas/A").Get<UiButton>()!.Interactable = true;

        host.Require("Canvas/Cover").Active = true;
        host.Tap(host.ScreenPointOf("Canvas/A"));
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void The_lower_left_offset_moves_only_the_lower_edge()
    {
        var rect = new UiRect().Place(new Vector2(0.5f, 0f), new Vector2(30, 0), new Vector2(400, 120), new Vector2(0.5f, 0f));
        _ = new SceneObject("bar").Add(rect);
        // The pivot is on the lower edge, so the rectangle spans y 0 to 120. Raising the lower
        // edge to 50 leaves 120 - 50 = 70 of height, and the upper edge stays at 120.
        rect.OffsetMin = rect.OffsetMin with { Y = 50 };
        Assert.Equal(new Vector2(400, 70), rect.SizeDelta);
        Assert.Equal(120, rect.OffsetMax.Y);
        rect.AnchoredPosition = new Vector2(0, 90);
        Assert.Equal(new Vector2(0, 90), rect.AnchoredPosition);
        Assert.Equal(new Vector2(400, 70), rect.SizeDelta);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.05f)]
    [InlineData(-1.5f, -0.075f)]
    [InlineData(40f, 2f)]
    public void Mouse_x_is_the_sideways_motion_scaled_to_a_720_pixel_screen(float pixels, float expected)
    {
        var (host, _) = Scene();
        host.PointerDown(new Vector2(600, 300));
        // This frame takes in the starting position, so the next one measures only the move of the
        // given pixels. In these cases one pixel gives 0.05, and 40 pixels give 2.
        host.Step();
        host.PointerMove(new Vector2(600 + pixels, 300));
        host.Step();
        Assert.Equal(expected, host.Engine.Input.Axis("Mouse X"), 4);
    }

    [Fact]
    public void Letter_keys_are_seen_only_in_the_frame_they_change()
    {
        var (host, _) = Scene();
        host.KeyDown('w');
        host.Step();
        // The key went down as a lower-case letter and is asked for in upper case, so the lookup
        // must ignore case.
        Assert.True(host.Engine.Input.KeyPressed('W'));
        Assert.False(host.Engine.Input.KeyReleased('W'));
        host.Step();
        // The key is still held here; only the change counts, not the state.
        Assert.False(host.Engine.Input.KeyPressed('W'));
    }
}
