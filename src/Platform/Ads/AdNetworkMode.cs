namespace Eggbloom.Platform;

/// <summary>How the simulated network answers loads (setting "ads.mode", option --ads).</summary>
public enum AdNetworkMode
{
    /// <summary>Every load succeeds after a short latency.</summary>
    Fill,

    /// <summary>Every load fails with a message after a short latency.</summary>
    Fail,

    /// <summary>Every load succeeds after a long latency.</summary>
    Slow,

    /// <summary>No load is ever answered.</summary>
    Off,
}

/// <summary>Latency (seconds of real time) and the share of loads that fail.</summary>
public sealed record AdNetworkTuning(float MinLatency, float MaxLatency, float FailureChance)
{
    /// <summary>The timings and odds of a mode.</summary>
    public static AdNetworkTuning For(AdNetworkMode mode) => mode switch
    {
        AdNetworkMode.Fail => new(0.3f, 1.2f, 1f),
        AdNetworkMode.Slow => new(4f, 8f, 0f),
        _ => new(0.3f, 1.2f, 0f),
    };
}
