/*
 * Checks that a gamepad can stand in for the mouse: a mouse frame and a faked pad state go into
 * GamepadPointer.Apply, and the resulting InputFrame is either run through the engine or inspected
 * directly. The pointer remembers its position and the previous buttons, so presses, releases and
 * back depend on the order of the Apply calls. The first test plays the real game without a
 * window; the others need just a ScreenInfo. View coordinates have y growing upwards, opposite to
 * the stick.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Desktop.Tests;

/// <summary>The gamepad reaches the game through the same input frame as the mouse; the pad's state is faked.</summary>
public sealed class GamepadPointerTests
{
    private const float Dt = 1f / 60f;
    private const string TickBox = "Canvas/GDPR/Card/Accept";
    private const string Ok = "Canvas/GDPR/Card/Ok";
    /// <summary>
    /// At Dt per frame this allows ten simulated seconds before steering counts as failed.
    /// </summary>
    private const int FrameCap = 600;

    // A mouse lying still in a corner of the view.
    private static readonly InputFrame StillMouse = new() { PointerPosition = new Vector2(4f, 4f) };

    private static GamepadState Stick(float x, float y) => new(true, new Vector2(x, y), false, false, false, false, false, false);

    private static GamepadState Buttons(bool south = false, bool east = false) => GamepadState.None with { Connected = true, South = south, East = east };

    /// <summary>Steers the pointer with the stick until it is over <paramref name="target"/>, running the game each frame.</summary>
    private static void SteerTo(Engine engine, GamepadPointer pad, Vector2 target)
    {
        for (var frame = 0; Vector2.Distance(pad.Position, target) > 6f; frame++)
        {
            Assert.True(frame < FrameCap, $"the pointer did not reach {target} in {FrameCap} frames (at {pad.Position})");
            var to = target - pad.Position;
            // Full tilt while far away, then a gentler one for the last 80 units, to make stepping
            // across the 6-unit target circle less likely.
            var tilt = to.Length() > 80f ? 1f : 0.6f;
            // A target straight above gives to = (0, 100) and a stick of (0, -1). Normalising
            // cannot meet a zero vector, because the loop runs only while the distance is over 6.
            var dir = Vector2.Normalize(new Vector2(to.X, -to.Y)) * tilt; // the stick's y points down
            engine.Frame(Dt, pad.Apply(StillMouse, Stick(dir.X, dir.Y), engine.Screen, Dt));
        }
    }

    [Fact]
    public void A_south_press_reaches_the_game_as_a_pointer_press_at_the_soft_pointer()
    {
        var host = EggbloomGame.Headless();
        host.Step();
        var engine = host.Engine;
        // Ok must start out disabled, or its state at the end would prove nothing about the tap.
        var ok = host.Require(Ok).Get<UiButton>()!;
        Assert.False(ok.Interactable);
        var pad = new GamepadPointer();

        SteerTo(engine, pad, host.ScreenPointOf(TickBox));
        Assert.True(pad.Visible);

        // A tap takes two frames: the pointer is pressed on the first with south down, and
        // released on the next with south up.
        var press = pad.Apply(StillMouse, Buttons(south: true), engine.Screen, Dt);
        engine.Frame(Dt, press);
        Assert.True(engine.Input.PointerPressed, "the game saw no press");
        Assert.Equal(pad.Position, engine.Input.PointerPosition);
        Assert.Equal(host.Require(TickBox).Get<UiButton>(), engine.HitTestUi(engine.Input.PointerPosition));

        engine.Frame(Dt, pad.Apply(StillMouse, Buttons(), engine.Screen, Dt));
        Assert.True(engine.Input.PointerReleased);

        // The tap ticked the box, so the consent's Ok can now be pressed.
        Assert.True(ok.Interactable);
    }

    [Fact]
    public void Holding_south_while_steering_drags_and_lets_go_where_the_pointer_is()
    {
        var screen = new ScreenInfo();
        var pad = new GamepadPointer();
        var frames = new List<InputFrame>
        {
            pad.Apply(StillMouse, Buttons(south: true), screen, Dt),
        };
        for (var i = 0; i < 20; i++)
        {
            frames.Add(pad.Apply(StillMouse, Stick(1f, 0f) with { South = true }, screen, Dt));
        }

        // Entry 0 is the press, 1 to 20 are the drag and 21 is the release, made with the stick at
        // rest so the pointer stays where the drag ended.
        frames.Add(pad.Apply(StillMouse, Buttons(), screen, Dt));

        Assert.True(frames[0].PointerPressed && frames[0].PointerHeld);
        Assert.All(frames.Skip(1).SkipLast(1), f => Assert.True(f.PointerHeld && !f.PointerPressed && !f.PointerReleased));
        // Twenty frames are a third of a second, so full tilt has to average more than 300 units a
        // second.
        Assert.True(frames[^2].PointerPosition.X > frames[0].PointerPosition.X + 100f, "the held pointer did not move right");
        Assert.Equal(frames[0].PointerPosition.Y, frames[^2].PointerPosition.Y);
        Assert.True(frames[^1].PointerReleased && !frames[^1].PointerHeld);
        Assert.Equal(frames[^2].PointerPosition, frames[^1].PointerPosition);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_pointer_and_gives_the_mouse_its_frames_back()
    {
        var screen = new ScreenInfo();
        var pad = new GamepadPointer();
        pad.Apply(StillMouse, Stick(0f, -1f), screen, Dt);
        Assert.True(pad.Visible);
        // The mouse reports the same place as in the call before, so the pad keeps control even
        // with its stick at rest.
        var still = pad.Apply(StillMouse, Buttons(), screen, Dt);
        Assert.True(pad.Visible, "a mouse that stays put must not hide the pointer");
        Assert.Equal(pad.Position, still.PointerPosition);

        var moved = StillMouse with { PointerPosition = new Vector2(300f, 200f) };
        var frame = pad.Apply(moved, Buttons(), screen, Dt);
        Assert.False(pad.Visible);
        Assert.Equal(moved, frame);

        // The next press of the pad's south button brings it back, where it was left.
        var where = pad.Position;
        // The mouse position is repeated, so it counts as still and the press alone decides who
        // has the pointer.
        var press = pad.Apply(moved, Buttons(south: true), screen, Dt);
        Assert.True(pad.Visible && press.PointerPressed);
        Assert.Equal(where, press.PointerPosition);
    }

    [Fact]
    public void East_is_back_once_per_press()
    {
        var screen = new ScreenInfo();
        var pad = new GamepadPointer();
        bool[] east = [false, true, true, true, false, true];
        // Apply changes the pad's state, so ToArray runs the lazy query exactly once, in order.
        // The held frames 2 and 3 give no back, and letting go in frame 4 arms the next one.
        var back = east.Select(e => pad.Apply(StillMouse, Buttons(east: e), screen, Dt).BackPressed).ToArray();
        Assert.Equal([false, true, false, false, false, true], back);
    }

    [Theory]
    [InlineData(0.15f, 0f, false, 0f, 0f)] // inside the dead zone: the resting stick's noise
    [InlineData(1f, 0f, true, 1f, 0f)]
    [InlineData(0f, 1f, true, 0f, -1f)] // stick down is screen down
    [InlineData(-0.7f, -0.7f, true, -1f, 1f)]
    public void The_stick_moves_the_pointer_its_way_and_ignores_a_resting_tilt(float x, float y, bool moves, float dirX, float dirY)
    {
        var screen = new ScreenInfo();
        var pad = new GamepadPointer();
        pad.Apply(StillMouse, Buttons(), screen, Dt);
        // Taken after one idle frame, so any placement done by the first Apply is not counted as
        // movement.
        var start = pad.Position;
        for (var i = 0; i < 10; i++)
        {
            pad.Apply(StillMouse, Stick(x, y), screen, Dt);
        }

        var d = pad.Position - start;
        Assert.Equal(moves, pad.Visible);
        Assert.Equal(moves, d.Length() > 1f);
        if (moves)
        {
            // Rounding to three decimals turns tiny float drift into 0, so a stick of (1, 0) must
            // give signs of exactly 1 and 0.
            Assert.Equal(MathF.Sign(dirX), MathF.Sign(MathF.Round(d.X, 3)));
            Assert.Equal(MathF.Sign(dirY), MathF.Sign(MathF.Round(d.Y, 3)));
        }
    }

    [Fact]
    public void The_pointer_stays_inside_the_view_and_the_d_pad_moves_it_too()
    {
        var screen = new ScreenInfo();
        var pad = new GamepadPointer();
        var upLeft = GamepadState.None with { Connected = true, Up = true, Left = true };
        // Five simulated seconds of up and left run the pointer into the corner, which is (0,
        // Height) because y grows upwards.
        for (var i = 0; i < 300; i++)
        {
            pad.Apply(StillMouse, upLeft, screen, Dt);
        }

        Assert.Equal(new Vector2(0f, screen.Height), pad.Position);
    }
}
