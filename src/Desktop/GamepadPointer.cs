using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Desktop;

/// <summary>
/// A large, soft pointer that a gamepad moves: the left stick or the d-pad glide it over the view,
/// the south button holds it down (a tap, or a drag while the stick moves), the east button is back.
/// It feeds the same <see cref="InputFrame"/> the mouse does, so the game cannot tell them apart. It
/// shows while the gamepad is used and hides as soon as the mouse moves or clicks.
/// </summary>
internal sealed class GamepadPointer
{
    /// <summary>Stick tilt below this is noise from a resting stick.</summary>
    public const float DeadZone = 0.22f;

    /// <summary>Speed at full tilt, in view heights per second.</summary>
    public const float FullSpeed = 1.1f;

    /// <summary>The drawn pointer's radius, as a fraction of the view height (32 px at 720 p).</summary>
    public const float RadiusPerHeight = 0.045f;

    // The mouse takes over once it has moved this far (pixels) since the last frame.
    private const float MouseWake = 2.5f;

    private Vector2? _lastMouse;
    private bool _southWas;
    private bool _eastWas;
    private bool _placed;

    /// <summary>Where the pointer is, in view pixels (origin bottom-left).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the pointer is drawn and drives the game's pointer.</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether the south button holds the pointer down.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// The frame the game sees: <paramref name="mouse"/> as read from the mouse and keys, with the
    /// pointer taken over by the gamepad while its pointer is visible, and back added for east.
    /// </summary>
    public InputFrame Apply(in InputFrame mouse, in GamepadState pad, ScreenInfo screen, float dt)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var size = new Vector2(screen.Width, screen.Height);
        if (!_placed)
        {
            Position = size * 0.5f;
            _placed = true;
        }

        var mouseMoved = _lastMouse is { } last && Vector2.Distance(last, mouse.PointerPosition) > MouseWake;
        _lastMouse = mouse.PointerPosition;

        // The mouse wins the moment it is used, unless the pad is holding its pointer down.
        if ((mouseMoved || mouse.PointerPressed) && !Held)
        {
            Visible = false;
        }

        var move = Steer(pad);
        if (move != Vector2.Zero)
        {
            Visible = true;
            Position = Vector2.Clamp(Position + (move * FullSpeed * screen.Height * dt), Vector2.Zero, size);
        }

        var south = pad.Connected && pad.South;
        var east = pad.Connected && pad.East;
        var pressed = south && !_southWas;
        var released = !south && _southWas && Held;
        _southWas = south;
        var back = east && !_eastWas;
        _eastWas = east;
        if (pressed)
        {
            Visible = true;
        }

        var frame = mouse;
        frame.BackPressed |= back;
        if (!Visible)
        {
            Held = false;
            return frame;
        }

        Held = south;
        frame.PointerPosition = Position;
        frame.PointerHeld = Held;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
        return frame;
    }

    /// <summary>Stick beyond the dead zone, eased so small tilts aim finely; the d-pad at full speed. Y up.</summary>
    private static Vector2 Steer(in GamepadState pad)
    {
        if (!pad.Connected)
        {
            return Vector2.Zero;
        }

        var dpad = new Vector2((pad.Right ? 1f : 0f) - (pad.Left ? 1f : 0f), (pad.Up ? 1f : 0f) - (pad.Down ? 1f : 0f));
        if (dpad != Vector2.Zero)
        {
            return Vector2.Normalize(dpad);
        }

        var stick = new Vector2(pad.Stick.X, -pad.Stick.Y);
        var tilt = MathF.Min(1f, stick.Length());
        if (tilt < DeadZone)
        {
            return Vector2.Zero;
        }

        var eased = (tilt - DeadZone) / (1f - DeadZone);
        return stick / stick.Length() * (eased * eased);
    }
}
