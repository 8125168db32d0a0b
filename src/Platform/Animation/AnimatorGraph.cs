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
/// With a <see cref="Duration"/> the two clips cross-fade over that many seconds; until the fade is
/// over the layer is still in the state it started from, and it takes no other transition.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, Condition[] Conditions, float? ExitTime = null, float Duration = 0f);

/// <summary>A state: its name, the clip it plays (none for an empty state) and its playback speed.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);

/// <summary>
/// One layer of a state machine: its states (the first is the default) and its transitions, tested
/// in order with the any-state transitions first. Layers run side by side on the same parameters;
/// a later layer's clips are applied over an earlier one's.
/// </summary>
public sealed class AnimatorLayer
{
    /// <summary>A layer from its name, its states (the first is the default) and its transitions.</summary>
    public AnimatorLayer(string name, AnimatorState[] states, AnimatorTransition[] transitions)
    {
        if (states.Length == 0)
        {
            throw new ArgumentException("a state machine layer needs at least one state", nameof(states));
        }

        foreach (var t in transitions)
        {
            if (t.Duration < 0f || !float.IsFinite(t.Duration))
            {
                throw new ArgumentException($"the transition to \"{t.To}\" has a blend time of {t.Duration} s", nameof(transitions));
            }
        }

        Name = name;
        States = states;
        Transitions = [.. transitions.Where(t => t.From is null), .. transitions.Where(t => t.From is not null)];
    }

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>The states; the first is the default.</summary>
    public AnimatorState[] States { get; }

    /// <summary>The transitions, any-state ones first, tested in order.</summary>
    public AnimatorTransition[] Transitions { get; }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? State(string name)
    {
        // A plain loop: a lambda capturing the name would allocate on every state change.
        foreach (var state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }
}

/// <summary>
/// The shared description of a state machine: its layers (layer 0 first) and its parameters. The
/// short constructor makes a machine of one layer.
/// </summary>
public sealed class AnimatorGraph
{
    /// <summary>A graph of one layer from its states (the first is the default), transitions and parameter names.</summary>
    public AnimatorGraph(AnimatorState[] states, AnimatorTransition[] transitions, string[] bools, string[] triggers)
        : this([new AnimatorLayer("Base", states, transitions)], bools, triggers)
    {
    }

    /// <summary>A graph from its layers (layer 0 first) and parameter names.</summary>
    public AnimatorGraph(AnimatorLayer[] layers, string[] bools, string[] triggers)
    {
        if (layers.Length == 0)
        {
            throw new ArgumentException("a state machine needs at least one layer", nameof(layers));
        }

        Layers = layers;
        Bools = bools;
        Triggers = triggers;
    }

    /// <summary>The layers, layer 0 first; later layers' clips are applied over earlier ones'.</summary>
    public AnimatorLayer[] Layers { get; }

    /// <summary>The states of layer 0.</summary>
    public AnimatorState[] States => Layers[0].States;

    /// <summary>The transitions of layer 0, any-state ones first.</summary>
    public AnimatorTransition[] Transitions => Layers[0].Transitions;

    /// <summary>The names of the bool parameters.</summary>
    public string[] Bools { get; }

    /// <summary>The names of the triggers.</summary>
    public string[] Triggers { get; }

    /// <summary>A state of layer 0 by name.</summary>
    public AnimatorState? State(string name) => Layers[0].State(name);
}
