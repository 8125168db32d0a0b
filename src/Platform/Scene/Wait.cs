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
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    public static readonly Wait NextFrame = new(WaitKind.NextFrame, 0f);

    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0f);
}
