namespace Eggbloom.Platform;

/// <summary>What a timed sequence waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>A number of seconds of game time (stands still at time scale 0).</summary>
    Seconds,

    /// <summary>The next frame's sequence phase.</summary>
    NextFrame,

    /// <summary>The end of the current frame, after drawing.</summary>
    EndOfFrame,
}

/// <summary>A small wait value yielded by timed sequences; a struct so waiting allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    /// <summary>Waits until this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Waits for the next frame's sequence stage.</summary>
    public static readonly Wait NextFrame = new(WaitKind.NextFrame, 0f);

    /// <summary>Waits for the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0f);
}
