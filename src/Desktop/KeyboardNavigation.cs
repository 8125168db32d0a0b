using Eggbloom.Platform;

namespace Eggbloom.Desktop;

/// <summary>
/// The navigation keys that went down this frame: the arrows and Enter (without Alt, which toggles
/// fullscreen). <see cref="DesktopInput"/> reads them from the same key queue as the game's keys.
/// </summary>
internal readonly record struct NavKeys(bool Up, bool Down, bool Left, bool Right, bool Enter)
{
    public bool AnyArrow => Up || Down || Left || Right;
}

/// <summary>
/// Plays the game from the keyboard: the arrows move the focus between the front panel's buttons
/// (<see cref="UiFocus"/>), Enter presses the focused one as a tap at its centre (down this frame,
/// up the next), so it does exactly what a click there does. Moving the mouse hides the ring.
/// </summary>
internal sealed class KeyboardNavigation
{
    // The mouse hides the ring once it has moved this far (pixels) since the last frame.
    private const float MouseWake = 2.5f;

    private System.Numerics.Vector2? _lastMouse;
    private System.Numerics.Vector2? _releaseAt;

    public UiFocus Focus { get; } = new();

    public InputFrame Apply(in InputFrame input, in NavKeys keys, Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var frame = input;
        var mouseMoved = _lastMouse is { } last && System.Numerics.Vector2.Distance(last, input.PointerPosition) > MouseWake;
        _lastMouse = input.PointerPosition;
        if (mouseMoved || input.PointerPressed)
        {
            Focus.Shown = false;
        }

        // The second half of an Enter tap: up where it went down.
        if (_releaseAt is { } at)
        {
            _releaseAt = null;
            frame.PointerPosition = at;
            frame.PointerHeld = false;
            frame.PointerReleased = true;
            frame.PointerPressed = false;
            return frame;
        }

        // While the game plays with the arrows (a flight), they neither show nor move the ring.
        if (keys.AnyArrow && !UiFocus.ArrowsTaken(engine))
        {
            Focus.Shown = true;
            var dir = keys.Up ? FocusMove.Up : keys.Down ? FocusMove.Down : keys.Left ? FocusMove.Left : FocusMove.Right;
            Focus.Move(engine, dir);
        }
        else if (Focus.Shown)
        {
            Focus.Refresh(engine);
        }

        if (keys.Enter)
        {
            Focus.Shown = true;
            if (Focus.Refresh(engine) is { } button)
            {
                var centre = UiFocus.CentreOf(button, engine.Screen);
                frame.PointerPosition = centre;
                frame.PointerHeld = true;
                frame.PointerPressed = true;
                frame.PointerReleased = false;
                _releaseAt = centre;
            }
            else
            {
                Focus.Move(engine, FocusMove.Down);
            }
        }

        return frame;
    }
}
