using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// The letter keys of the real keyboard, pressed and released in the frame, and the back key
/// (Escape) pressed in the frame. The library keeps keys
/// as this poll's and the last poll's state, so a press and a release that land in one poll (a
/// very quick tap, or a synthesized key stroke) show as neither; its queue of pressed keys still
/// holds the press. Such a key is reported pressed in this frame and released in the next one, so
/// the game sees both events, in order; a quick back key counts as pressed.
/// </summary>
internal sealed class KeyboardInput
{
    private const int Letters = 26;

    private uint _releaseNext;

    public void Read(ref InputFrame input)
    {
        var pressed = 0u;
        var released = _releaseNext;
        _releaseNext = 0u;
        for (var k = 0; k < Letters; k++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.A + k))
            {
                pressed |= 1u << k;
            }

            if (Raylib.IsKeyReleased(KeyboardKey.A + k))
            {
                released |= 1u << k;
            }
        }

        var back = Raylib.IsKeyPressed(KeyboardKey.Escape);

        // Presses the state missed: queued this poll, yet the key is already up again.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            back |= key == (int)KeyboardKey.Escape;
            var k = key - (int)KeyboardKey.A;
            if (k is < 0 or >= Letters)
            {
                continue;
            }

            var bit = 1u << k;
            if ((pressed & bit) == 0 && !Raylib.IsKeyDown(KeyboardKey.A + k))
            {
                pressed |= bit;
                _releaseNext |= bit;
            }
        }

        input.KeysPressed |= pressed;
        input.KeysReleased |= released;
        input.BackPressed |= back;
    }
}
