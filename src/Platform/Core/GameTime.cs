namespace Eggbloom.Platform;

/// <summary>
/// Game time, advanced only by the host's frame time (the injected clock). The time scale scales
/// game time, physics and sequence waits; at 0 they stand still while every-frame hooks and the UI
/// keep running.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame; extra time is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private float _scale = 1f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public float Delta => InPhysicsStep ? FixedStep : FrameDelta;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame, not touched by the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Game time since the engine started, in seconds.</summary>
    public double Now { get; private set; }

    /// <summary>Real time since the engine started, in seconds (sound lengths, UI animations).</summary>
    public double RealNow { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the physics-step hooks and the world step run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Multiplier of game time; 0 freezes it.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            }

            _scale = value;
        }
    }

    internal float Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        UnscaledDelta = realDelta;
        FrameDelta = realDelta * _scale;
        Now += FrameDelta;
        RealNow += realDelta;
        Accumulator += FrameDelta;
        FrameCount++;
    }

    internal void AdvancePhysics() => Accumulator -= FixedStep;
}
