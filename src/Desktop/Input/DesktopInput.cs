using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// Turns what the window saw into the game's input, one frame at a time: pointer presses and
/// releases from every pointer source through one <see cref="PointerQueue"/>, letter keys, the
/// space bar, the arrows and Escape through one <see cref="KeyQueue"/>, so nothing that happened
/// between two frames is lost. Also reports the fullscreen toggle (F11, Alt+Enter), which the game
/// never sees, and the keys that move the keyboard focus (<see cref="Navigation"/>): the arrows,
/// which the game sees too, and Enter.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private static readonly KeyboardKey[] Tracked = BuildTracked();

    private readonly WindowPointerSource _window;
    private readonly List<IPointerEventSource> _sources = [];
    private readonly List<int> _pressedThisPoll = [];
    private readonly Action<int, bool> _applyKey;
    private InputFrame _frame;
    private bool _toggle;

    public DesktopInput(Action<string> log)
    {
        _window = new WindowPointerSource(log);
        _sources.Add(_window);
        _applyKey = ApplyKey;
    }

    public PointerQueue Pointer { get; } = new();

    public KeyQueue Keys { get; } = new();

    /// <summary>The arrows and Enter (without Alt) that went down in the last <see cref="Read"/>.</summary>
    public NavKeys Navigation { get; private set; }

    /// <summary>Adds another pointer (a gamepad cursor, say) that feeds the same queue after the mouse.</summary>
    public void AddSource(IPointerEventSource source) => _sources.Add(source);

    /// <summary>Call just before the window library polls its events (before the end of drawing).</summary>
    public void BeforePoll() => _window.BeforePoll();

    /// <summary>This frame's input for a game drawn into <paramref name="view"/>.</summary>
    public InputFrame Read(ViewRect view, out bool toggleFullscreen)
    {
        foreach (var source in _sources)
        {
            source.Collect(Pointer);
        }

        CollectKeys();
        _frame = default;
        _toggle = false;
        Navigation = default;
        Keys.Next(_applyKey);
        Pointer.Next(Raylib.GetMousePosition()).WriteTo(ref _frame, view);
        toggleFullscreen = _toggle;
        return _frame;
    }

    private void CollectKeys()
    {
        _pressedThisPoll.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (Array.IndexOf(Tracked, (KeyboardKey)k) >= 0)
            {
                _pressedThisPoll.Add(k);
            }
        }

        for (var i = 0; i < _pressedThisPoll.Count; i++)
        {
            var key = _pressedThisPoll[i];
            Keys.Push(key, true);
            // A later press of the same key in this poll means it went up in between; the last
            // press is still down only if the key is down now.
            if (_pressedThisPoll.IndexOf(key, i + 1) >= 0 || !Raylib.IsKeyDown((KeyboardKey)key))
            {
                Keys.Push(key, false);
            }
        }

        foreach (var key in Tracked)
        {
            if (Keys.HeldAfterQueue((int)key) && !Raylib.IsKeyDown(key))
            {
                Keys.Push((int)key, false);
            }
        }
    }

    private void ApplyKey(int key, bool down)
    {
        var k = (KeyboardKey)key;
        if (k is >= KeyboardKey.A and <= KeyboardKey.Z)
        {
            var bit = 1u << (k - KeyboardKey.A);
            if (down)
            {
                _frame.KeysPressed |= bit;
            }
            else
            {
                _frame.KeysReleased |= bit;
            }

            return;
        }

        if (!down)
        {
            return;
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        switch (k)
        {
            case KeyboardKey.Space:
                _frame.SpecialKeysPressed |= InputFrame.KeyBit(SpecialKey.Space);
                break;
            case KeyboardKey.Up:
                _frame.SpecialKeysPressed |= InputFrame.KeyBit(SpecialKey.Up);
                Navigation = Navigation with { Up = true };
                break;
            case KeyboardKey.Down:
                _frame.SpecialKeysPressed |= InputFrame.KeyBit(SpecialKey.Down);
                Navigation = Navigation with { Down = true };
                break;
            case KeyboardKey.Left:
                _frame.SpecialKeysPressed |= InputFrame.KeyBit(SpecialKey.Left);
                Navigation = Navigation with { Left = true };
                break;
            case KeyboardKey.Right:
                _frame.SpecialKeysPressed |= InputFrame.KeyBit(SpecialKey.Right);
                Navigation = Navigation with { Right = true };
                break;
            case KeyboardKey.Escape:
                _frame.BackPressed = true;
                break;
            case KeyboardKey.F11:
            case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                _toggle = !_toggle;
                break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                Navigation = Navigation with { Enter = true };
                break;
        }
    }

    private static KeyboardKey[] BuildTracked()
    {
        var keys = new List<KeyboardKey>
        {
            KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.Enter, KeyboardKey.KpEnter,
            KeyboardKey.Space, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        };
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++)
        {
            keys.Add(k);
        }

        return [.. keys];
    }

    public void Dispose() => _window.Dispose();
}
