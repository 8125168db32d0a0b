using System.Numerics;

namespace Eggbloom.Desktop;

/// <summary>A press or a release of the primary pointer, at a window point (pixels, origin top-left).</summary>
internal readonly record struct PointerEvent(bool Down, Vector2 Position)
{
    public static PointerEvent Press(Vector2 at) => new(true, at);

    public static PointerEvent Release(Vector2 at) => new(false, at);
}

/// <summary>
/// Something that sees the pointer's presses and releases as they happen (the windowing layer, a
/// gamepad pointer, a test) and hands them on in order, once per frame.
/// </summary>
internal interface IPointerEventSource
{
    /// <summary>Adds to <paramref name="queue"/>, in order, every press and release seen since the last call.</summary>
    void Collect(PointerQueue queue);
}
