using System.Numerics;

namespace Eggbloom.Desktop;

/// <summary>
/// Keeps the pointer's presses and releases in the order they happened, however many arrive between
/// two frames, and hands the game at most one of them per frame: a quick click (press and release
/// before the next frame) becomes a press in one frame and its release in the next, so every
/// button and every touch on the world sees it. Events that contradict the state they follow (a
/// release while up, a press while down) are dropped, so the game always sees press, release,
/// press, release.
/// </summary>
internal sealed class PointerQueue
{
    /// <summary>Events kept at most; a burst beyond this (a stuck device) drops its newest presses.</summary>
    public const int Capacity = 64;

    private readonly Queue<PointerEvent> _pending = new();

    // Whether the pointer is down once every queued event has been handed out.
    private bool _downAfterQueue;

    /// <summary>Whether the game has been told the pointer is down.</summary>
    public bool Held { get; private set; }

    /// <summary>Whether the pointer is down once every waiting event has been handed out.</summary>
    public bool HeldAfterQueue => _downAfterQueue;

    /// <summary>Events waiting for a frame.</summary>
    public int Pending => _pending.Count;

    public void Push(PointerEvent e)
    {
        if (e.Down == _downAfterQueue)
        {
            return;
        }

        // A full queue refuses a new press, and with it the release that would follow.
        if (e.Down && _pending.Count >= Capacity - 1)
        {
            return;
        }

        _pending.Enqueue(e);
        _downAfterQueue = e.Down;
    }

    /// <summary>
    /// The pointer for the next frame: the oldest waiting press or release, at its own position, or
    /// no change at <paramref name="livePosition"/> (the pointer where it is now, in window pixels).
    /// </summary>
    public PointerSample Next(Vector2 livePosition)
    {
        if (_pending.TryDequeue(out var e))
        {
            Held = e.Down;
            return new PointerSample(e.Down, e.Down, !e.Down, e.Position);
        }

        return new PointerSample(Held, false, false, livePosition);
    }
}

/// <summary>The pointer as one frame sees it, in window pixels (origin top-left).</summary>
internal readonly record struct PointerSample(bool Held, bool Pressed, bool Released, Vector2 Position)
{
    /// <summary>Writes this pointer into a frame's input, its position mapped into <paramref name="view"/>.</summary>
    public void WriteTo(ref Platform.InputFrame frame, ViewRect view)
    {
        frame.PointerHeld = Held;
        frame.PointerPressed = Pressed;
        frame.PointerReleased = Released;
        frame.PointerPosition = view.ToView(Position);
    }
}
