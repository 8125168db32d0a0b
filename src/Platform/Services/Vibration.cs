namespace Eggbloom.Platform;

/// <summary>
/// Vibration services: the plain handheld vibration and the haptics pulse (40 ms by default).
/// Desktops have no motor, so the requests are recorded for tests and the log.
/// </summary>
public sealed class Vibration
{
    /// <summary>Length of a haptic pulse when none is given.</summary>
    public const int DefaultHapticMilliseconds = 40;

    private readonly List<int> _pulses = [];

    /// <summary>Number of plain handheld vibrations asked for.</summary>
    public int HandheldCount { get; private set; }

    /// <summary>Durations of the haptic pulses asked for, in order (the most recent 1000).</summary>
    public IReadOnlyList<int> HapticPulses => _pulses;

    /// <summary>Asks for the plain handheld vibration.</summary>
    public void Handheld() => HandheldCount++;

    /// <summary>Asks for a haptic pulse of this many milliseconds.</summary>
    public void Haptic(int milliseconds = DefaultHapticMilliseconds)
    {
        if (_pulses.Count >= 1000)
        {
            _pulses.RemoveAt(0);
        }

        _pulses.Add(milliseconds);
    }
}
