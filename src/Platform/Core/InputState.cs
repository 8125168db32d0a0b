using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// The raw input of one frame as a host sees it: the primary pointer (mouse button 0 or the first
/// touch), letter keys and a few other keys. Positions are screen pixels with the origin at the bottom-left.
/// </summary>
public struct InputFrame
{
    /// <summary>The pointer is down this frame.</summary>
    public bool PointerHeld;
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed;
    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased;
    /// <summary>Where the pointer is, in screen pixels from the bottom-left.</summary>
    public Vector2 PointerPosition;

    /// <summary>Bit n set: letter 'A' + n went down this frame.</summary>
    public uint KeysPressed;

    /// <summary>Bit n set: letter 'A' + n went up this frame.</summary>
    public uint KeysReleased;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed;

    /// <summary>Bit n set: the <see cref="SpecialKey"/> with value n went down this frame.</summary>
    public uint SpecialKeysPressed;

    /// <summary>The bit of a key that is not a letter in <see cref="SpecialKeysPressed"/>.</summary>
    public static uint KeyBit(SpecialKey key) => 1u << (int)key;

    /// <summary>The bit of a letter key in <see cref="KeysPressed"/> and <see cref="KeysReleased"/>.</summary>
    public static uint KeyBit(char letter)
    {
        var c = char.ToUpperInvariant(letter);
        if (c is < 'A' or > 'Z')
        {
            throw new ArgumentOutOfRangeException(nameof(letter), "only letter keys are tracked");
        }

        return 1u << (c - 'A');
    }
}

/// <summary>Keys other than letters that the game listens to.</summary>
public enum SpecialKey
{
    /// <summary>The space bar.</summary>
    Space,

    /// <summary>The up arrow.</summary>
    Up,

    /// <summary>The down arrow.</summary>
    Down,

    /// <summary>The left arrow.</summary>
    Left,

    /// <summary>The right arrow.</summary>
    Right,
}

/// <summary>The input the game reads during a frame.</summary>
public sealed class InputState
{
    /// <summary>
    /// "Mouse X" per pixel of sideways pointer motion in one frame, for a screen 720 pixels high
    /// (scaled by height so the feel does not change with the window). A still or slowly moving
    /// finger (under 2 px a frame at 720 p, about 120 px a second) stays inside ±0.1; a sweep leaves it.
    /// </summary>
    public const float PointerAxisPerPixel = 0.05f;

    private InputFrame _frame;
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    /// <summary>The pointer is down this frame.</summary>
    public bool PointerHeld => _frame.PointerHeld;
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed => _frame.PointerPressed;
    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased => _frame.PointerReleased;
    /// <summary>Where the pointer is, in screen pixels from the bottom-left.</summary>
    public Vector2 PointerPosition => _frame.PointerPosition;
    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => _frame.BackPressed;

    /// <summary>Sideways pointer motion this frame, see <see cref="PointerAxisPerPixel"/>.</summary>
    public float PointerAxisX { get; private set; }

    /// <summary>Upward pointer motion this frame, same scale.</summary>
    public float PointerAxisY { get; private set; }

    /// <summary>The named input axes: "Mouse X" and "Mouse Y".</summary>
    public float Axis(string name) => name switch
    {
        "Mouse X" => PointerAxisX,
        "Mouse Y" => PointerAxisY,
        _ => throw new ArgumentException($"unknown input axis \"{name}\"", nameof(name)),
    };

    /// <summary>Whether the letter key went down this frame.</summary>
    public bool KeyPressed(char letter) => (_frame.KeysPressed & InputFrame.KeyBit(letter)) != 0;

    /// <summary>Whether the letter key went up this frame.</summary>
    public bool KeyReleased(char letter) => (_frame.KeysReleased & InputFrame.KeyBit(letter)) != 0;

    /// <summary>True if a key that is not a letter went down this frame.</summary>
    public bool KeyPressed(SpecialKey key) => (_frame.SpecialKeysPressed & InputFrame.KeyBit(key)) != 0;

    internal void Sample(in InputFrame frame, int screenHeight)
    {
        _frame = frame;
        var scale = PointerAxisPerPixel * 720f / Math.Max(1, screenHeight);
        if (_hasPrevious && !frame.PointerPressed)
        {
            var d = frame.PointerPosition - _previousPosition;
            PointerAxisX = d.X * scale;
            PointerAxisY = d.Y * scale;
        }
        else
        {
            PointerAxisX = 0f;
            PointerAxisY = 0f;
        }

        _previousPosition = frame.PointerPosition;
        _hasPrevious = true;
    }
}
