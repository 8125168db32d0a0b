namespace Eggbloom.Platform;

/// <summary>How a transition condition reads its parameter.</summary>
public enum ConditionKind
{
    /// <summary>The bool parameter is true.</summary>
    IsTrue,
    /// <summary>The bool parameter is false.</summary>
    IsFalse,

    /// <summary>The trigger is set; taking the transition consumes it.</summary>
    Trigger,
}

/// <summary>One condition of a transition: a parameter and how it is read.</summary>
public readonly record struct Condition(string Parameter, ConditionKind Kind);

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another when every
/// condition holds and, with an exit time, once the state has played that fraction of its clip.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, Condition[] Conditions, float? ExitTime = null);

/// <summary>A state: its name, the clip it plays (none for an empty state) and its playback speed.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);

/// <summary>
/// The shared description of a state machine: its states (the first is the default), its
/// transitions (tested in order: any-state transitions first) and its parameters.
/// </summary>
public sealed class AnimatorGraph
{
    /// <summary>A graph from its states (the first is the default), transitions and parameter names.</summary>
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

    /// <summary>The states; the first is the default.</summary>
    public AnimatorState[] States { get; }
    /// <summary>The transitions, tested in order.</summary>
    public AnimatorTransition[] Transitions { get; }
    /// <summary>The names of the bool parameters.</summary>
    public string[] Bools { get; }
    /// <summary>The names of the triggers.</summary>
    public string[] Triggers { get; }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? State(string name) => Array.Find(States, s => s.Name == name);
}
