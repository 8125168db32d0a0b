using System.Numerics;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// The game window's pointer (mouse button 0). Presses and releases come from the X server's raw
/// button events when it offers them (<see cref="X11RawButtons"/>), so none is lost between two
/// polls; positions come from the window library. Without raw events, or when they turn out not to
/// follow the library (a press the library saw that never came raw), it falls back to the
/// library's once-a-frame button state.
/// </summary>
internal sealed class WindowPointerSource : IPointerEventSource, IDisposable
{
    // A press the library saw must come raw within this many frames (the two connections are read
    // at slightly different moments).
    private const int RawPressLag = 4;

    // Frames the library must report the button up, with no release on its way, before the
    // pointer is let go anyway (a release that never came raw).
    private const int StuckFrames = 20;

    private readonly List<bool> _raw = [];
    private readonly Action<bool> _addRaw;
    private readonly Action<string> _log;
    private X11RawButtons? _buttons;
    private bool _polledHeld;
    private int _framesSinceRawPress = int.MaxValue / 2;
    private int _unmatchedLibraryPress = -1;
    private int _upFrames;

    public WindowPointerSource(Action<string> log)
    {
        _log = log;
        _addRaw = _raw.Add;
        _buttons = X11RawButtons.Open(out var why);
        if (_buttons is null)
        {
            log($"Pointer: no raw X button events ({why}); a press and release between two frames may be missed");
        }
    }

    /// <summary>Whether presses come from the raw X events.</summary>
    public bool UsesRawEvents => _buttons is not null;

    /// <summary>
    /// Reads the raw events that have arrived; called just before the window library polls, so the
    /// library's pointer position and enter state are at least as new as every event read here.
    /// </summary>
    public void BeforePoll() => _buttons?.Drain(_addRaw);

    public void Collect(PointerQueue queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        var at = Raylib.GetMousePosition();
        var libraryPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var libraryDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_buttons is null)
        {
            CollectPolled(queue, at, libraryPressed, libraryDown);
            return;
        }

        _framesSinceRawPress++;
        foreach (var down in _raw)
        {
            if (!down)
            {
                queue.Push(PointerEvent.Release(at));
                continue;
            }

            _framesSinceRawPress = 0;
            _unmatchedLibraryPress = -1;
            // A press elsewhere on the desktop (another window, or one covering ours) is not ours.
            if (Raylib.IsCursorOnScreen())
            {
                queue.Push(PointerEvent.Press(at));
            }
        }

        _raw.Clear();
        CheckAgainstLibrary(queue, at, libraryPressed, libraryDown);
    }

    private void CheckAgainstLibrary(PointerQueue queue, Vector2 at, bool libraryPressed, bool libraryDown)
    {
        if (libraryPressed && _framesSinceRawPress > RawPressLag)
        {
            _unmatchedLibraryPress = 0;
        }
        else if (_unmatchedLibraryPress >= 0 && ++_unmatchedLibraryPress > RawPressLag)
        {
            _log("Pointer: the raw X button events do not follow the window; using the window's own button state");
            _buttons?.Dispose();
            _buttons = null;
            _polledHeld = queue.HeldAfterQueue;
            CollectPolled(queue, at, false, libraryDown);
            return;
        }

        _upFrames = queue.HeldAfterQueue && !libraryDown ? _upFrames + 1 : 0;
        if (_upFrames > StuckFrames)
        {
            queue.Push(PointerEvent.Release(at));
            _upFrames = 0;
        }
    }

    private void CollectPolled(PointerQueue queue, Vector2 at, bool pressed, bool down)
    {
        if (pressed || (down && !_polledHeld))
        {
            queue.Push(PointerEvent.Press(at));
        }

        if (!down && (_polledHeld || Raylib.IsMouseButtonReleased(MouseButton.Left)))
        {
            queue.Push(PointerEvent.Release(at));
        }

        _polledHeld = down;
    }

    public void Dispose()
    {
        _buttons?.Dispose();
        _buttons = null;
    }
}
