using System.Numerics;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// One frame of the first gamepad, as the input layer sees it: the left stick (x right, y down,
/// each -1 to 1), the d-pad, and the south and east face buttons (held down or not). Tests fake this.
/// </summary>
internal readonly record struct GamepadState(bool Connected, Vector2 Stick, bool Up, bool Down, bool Left, bool Right, bool South, bool East)
{
    private const int Pads = 4;

    public static readonly GamepadState None = default;

    /// <summary>The first connected gamepad through the window library, or <see cref="None"/>.</summary>
    public static GamepadState Read()
    {
        for (var pad = 0; pad < Pads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }

            return new GamepadState(
                true,
                new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight));
        }

        return None;
    }
}
