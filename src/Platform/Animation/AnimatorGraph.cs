namespace Eggbloom.Platform;

/// <summary>How a transition condition reads its parameter.</summary>
public enum ConditionKind
{
    IsTrue,
    IsFalse,

    /// <summary>The trigger is set; taking the transition consumes it.</summary>
    Trigger,
}

public readonly record struct Condition(string Parameter, ConditionKind Kind);

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another when every
/// condition holds and, with an exit time, once the state has played that fraction of its clip.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, Condition[] Conditions, float? ExitTime = null);

public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);

/// <summary>
/// The shared description of a state machine: its states (the first is the default), its
/// transitions (tested in order: any-state transitions first) and its parameters.
/// </summary>
public sealed class AnimatorGraph
{
    public AnimatorGraph(AnimatorState[] states, AnimatorTransition[] transitions, string[] bools, string[] triggers)
    {
        if (states.Length == 0)
        {
            throw new ArgumentException("a state machine needs at least one state", nameof(states));
        }

        States = states;
        Transitions = [.. transitions.Where(t => t.From is null), .. transitions.Where(t => t.From is not null)];
        Bools = bools;
        Triggers = triggers;
    }

    public AnimatorState[] States { get; }
    public AnimatorTransition[] Transitions { get; }
    public string[] Bools { get; }
    public string[] Triggers { get; }

    public AnimatorState? State(string name) => Array.Find(States, s => s.Name == name);
}
